using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tweening;

/// <summary>
/// The tweens of one engine. Get it with <c>engine.GetOrAddSystem&lt;TweenSystem&gt;()</c>, or use the
/// <see cref="Tweens"/> facade and the extension methods in <see cref="TweenExtensions"/>.
/// </summary>
/// <remarks>
/// <para>The tween pass runs once per frame in the systems' frame hook: after the Update callbacks, delayed calls
/// and routines, before the LateUpdate callbacks. Tweens are stepped in the order they were made; a tween made
/// during the pass (say, in a completion callback) is first stepped in the next frame.</para>
/// <para>Two tweens on the same target and property both run: starting a tween does not stop another one. The one
/// made later writes last in each pass, so it wins while both run. Kill the old one (<see cref="Kill"/>) when
/// that is not wanted.</para>
/// <para>A tween whose target (a component, transform or object) has been destroyed ends quietly at its next step:
/// no further writes, no completion callback. Tweens keep running while their object is switched off.</para>
/// <para>The pass allocates nothing; a tween allocates once when it is made.</para>
/// </remarks>
public sealed class TweenSystem : EngineSystem
{
    private readonly List<Tween> _tweens = new(256);
    private bool _dirty;

    /// <summary>Whether tweens made from now on run on real time (true) or game time (false, the initial choice).</summary>
    public bool DefaultRealTime { get; set; }

    /// <summary>The ease of tweens made from now on (initially <see cref="Ease.OutQuad"/>).</summary>
    public Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Number of active tweens.</summary>
    public int Count
    {
        get
        {
            int n = 0;
            for (int i = 0; i < _tweens.Count; i++) if (_tweens[i].IsActive) n++;
            return n;
        }
    }

    internal T Add<T>(T tween) where T : Tween
    {
        _tweens.Add(tween);
        return tween;
    }

    internal void MarkDirty() => _dirty = true;

    protected internal override void OnFrame()
    {
        int count = _tweens.Count;
        for (int i = 0; i < count; i++) _tweens[i].Step();
        if (!_dirty) return;
        _dirty = false;
        _tweens.RemoveAll(static t => !t.IsActive);
    }

    // ---- kill and query ----

    /// <summary>
    /// Kills the active tweens of <paramref name="target"/>: those made on it, and when it is a
    /// <see cref="GameObject"/>, also those on its transform and components (not on its children).
    /// With <paramref name="complete"/> each first jumps to its end and runs its completion callback.
    /// </summary>
    /// <returns>The number of tweens killed.</returns>
    public int Kill(object target, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(target);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !t.Matches(target)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills the active tweens whose id equals <paramref name="id"/>.</summary>
    public int KillById(object id, bool complete = false)
    {
        ArgumentNullException.ThrowIfNull(id);
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive || !Equals(t.Id, id)) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Kills every active tween.</summary>
    public int KillAll(bool complete = false)
    {
        int n = 0;
        int count = _tweens.Count;
        for (int i = 0; i < count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            t.Kill(complete);
            n++;
        }
        return n;
    }

    /// <summary>Whether an active tween runs on <paramref name="target"/> (matched as in <see cref="Kill"/>).</summary>
    public bool IsTweening(object target)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && _tweens[i].Matches(target)) return true;
        return false;
    }

    /// <summary>Whether an active tween has the id.</summary>
    public bool IsTweeningId(object id)
    {
        for (int i = 0; i < _tweens.Count; i++)
            if (_tweens[i].IsActive && Equals(_tweens[i].Id, id)) return true;
        return false;
    }

    // ---- plain values ----

    /// <summary>Tweens a float read by <paramref name="getter"/> (at start) and written by <paramref name="setter"/>.</summary>
    /// <param name="target">What kill-by-target and the destroyed-target check look at (may be null).</param>
    public Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        Add(new FloatTween(this, target, getter, 0f, setter, end, duration));

    public Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        Add(new Vector3Tween(this, target, getter, default, setter, end, duration));

    public Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        Add(new ColorTween(this, target, getter, default, setter, end, duration));

    /// <summary>Tweens a number from <paramref name="from"/> to <paramref name="to"/>, handing each value to <paramref name="onValue"/>.</summary>
    public Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null) =>
        Add(new FloatTween(this, target, null, from, onValue, to, duration));

    // ---- transforms and sprites (see TweenExtensions) ----

    internal Tween Move(Transform t, TransformChannel channel, Vector3 end, float duration) =>
        Add(new TransformTween(this, t, channel, end, duration));

    internal Tween Rotate(Transform t, float end, RotateMode mode, float duration) =>
        Add(new RotationTween(this, t, end, mode, duration));

    internal Tween Path(Transform t, IReadOnlyList<Vector3> waypoints, PathType type, float duration) =>
        Add(new PathTween(this, t, waypoints, type, duration));

    internal Tween SpriteColor(SpriteRenderer r, Color end, bool alphaOnly, float duration) =>
        Add(new SpriteColorTween(this, r, end, alphaOnly, duration));
}
