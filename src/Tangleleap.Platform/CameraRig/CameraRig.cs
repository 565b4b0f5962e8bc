using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tangleleap.Platform.CameraRig;

/// <summary>Behaviour added to a camera rig (parallax, shake …): put it on the camera object; the rig restarts it on <see cref="CameraRig.Reset"/>.</summary>
public interface ICameraRigAddOn
{
    /// <summary>The rig was reset: start over from the camera's new position and size.</summary>
    void OnRigReset(CameraRig rig);
}

/// <summary>A target the rig follows.</summary>
public sealed class CameraTarget
{
    internal float Weight;        // 0..1: fades in on add, out on remove
    internal float FadeRate;      // weight per second, signed
    internal bool Removing;

    internal CameraTarget(Transform transform) => Transform = transform;

    /// <summary>The followed transform.</summary>
    public Transform Transform { get; }

    /// <summary>How much the target pulls the camera horizontally, against the other targets (0: not at all).</summary>
    public float HorizontalInfluence { get; set; } = 1f;

    /// <summary>How much the target pulls the camera vertically, against the other targets (0: not at all).</summary>
    public float VerticalInfluence { get; set; } = 1f;

    /// <summary>Added to the target's position.</summary>
    public Vector2 Offset { get; set; }

    /// <summary>Current share of the target after its add or remove transition (0–1).</summary>
    public float Weight01 => Weight;
}

/// <summary>
/// Moves its object's <see cref="Camera"/> after the frame's callbacks: towards the influence-weighted centre of its
/// targets, smoothed, with the view kept inside the numeric boundaries; also zooms over a duration.
/// </summary>
/// <remarks>
/// <para>Smoothing is exponential per axis: each frame the camera closes the fraction 1 − e^(−dt / smoothness) of its
/// distance to the goal (dt: the frame's scaled time), so the path depends on time, not on the frame rate, and the same
/// frames give the same positions. Smoothness 0 snaps.</para>
/// <para>Boundaries clamp the view's edges: with the left one on, the view's left edge (x − half width) never goes
/// below <see cref="LeftBoundary"/>. When the view is wider than the space between two active boundaries, the
/// left (or bottom) one wins.</para>
/// <para>An axis on which the targets' influences add up to 0 (or that has no targets) keeps its position. While a
/// target fades in or out, the missing share of the pull holds the camera where the transition began.</para>
/// </remarks>
public sealed class CameraRig : Component
{
    private readonly List<CameraTarget> _targets = new(4);
    private Camera? _camera;
    private float _startSize = -1f;
    private float _zoomFrom, _zoomTo, _zoomTime, _zoomDuration;
    private bool _zooming;
    private Vector2 _anchor; // camera centre when the last target transition began

    /// <summary>Seconds of horizontal follow lag (0: snap).</summary>
    public float HorizontalFollowSmoothness { get; set; } = 0.15f;

    /// <summary>Seconds of vertical follow lag (0: snap).</summary>
    public float VerticalFollowSmoothness { get; set; } = 0.15f;

    /// <summary>Follow horizontally at all.</summary>
    public bool FollowHorizontal { get; set; } = true;

    /// <summary>Follow vertically at all.</summary>
    public bool FollowVertical { get; set; } = true;

    /// <summary>Offset of the whole view from the targets' centre.</summary>
    public Vector2 OverallOffset { get; set; }

    public bool UseLeftBoundary { get; set; }
    /// <summary>World x the view's left edge may not go below.</summary>
    public float LeftBoundary { get; set; }
    public bool UseRightBoundary { get; set; }
    /// <summary>World x the view's right edge may not go beyond.</summary>
    public float RightBoundary { get; set; }
    public bool UseTopBoundary { get; set; }
    /// <summary>World y the view's top edge may not go beyond.</summary>
    public float TopBoundary { get; set; }
    public bool UseBottomBoundary { get; set; }
    /// <summary>World y the view's bottom edge may not go below.</summary>
    public float BottomBoundary { get; set; }

    /// <summary>The followed targets (including those fading out).</summary>
    public IReadOnlyList<CameraTarget> CameraTargets => _targets;

    /// <summary>The camera this rig moves (on the same object).</summary>
    public Camera Camera => _camera ??= GetComponent<Camera>() ?? throw new InvalidOperationException($"camera rig on '{Name}' needs a Camera on its object");

    /// <summary>The half-height <see cref="Reset"/> restores (the camera's size when the rig started, or as set).</summary>
    public float StartSize
    {
        get => _startSize > 0f ? _startSize : Camera.OrthographicSize;
        set => _startSize = value;
    }

    /// <summary>Whether a zoom is running.</summary>
    public bool IsZooming => _zooming;

    // ---- targets ----

    /// <summary>Follows <paramref name="target"/>; with a transition time its pull fades in over that many seconds.</summary>
    public CameraTarget AddCameraTarget(Transform target, float horizontalInfluence = 1f, float verticalInfluence = 1f,
        float duration = 0f, Vector2 offset = default)
    {
        ArgumentNullException.ThrowIfNull(target);
        var t = Find(target);
        if (t is null) { t = new CameraTarget(target); _targets.Add(t); t.Weight = duration > 0f ? 0f : 1f; }
        t.HorizontalInfluence = horizontalInfluence;
        t.VerticalInfluence = verticalInfluence;
        t.Offset = offset;
        t.Removing = false;
        t.FadeRate = duration > 0f ? 1f / duration : 0f;
        if (duration <= 0f) t.Weight = 1f;
        else MarkAnchor();
        return t;
    }

    /// <summary>Stops following <paramref name="target"/>, at once or fading its pull out over <paramref name="duration"/> seconds.</summary>
    public void RemoveCameraTarget(Transform target, float duration = 0f)
    {
        var t = Find(target);
        if (t is null) return;
        if (duration <= 0f) { _targets.Remove(t); return; }
        t.Removing = true;
        t.FadeRate = -1f / duration;
        MarkAnchor();
    }

    private void MarkAnchor()
    {
        var p = Transform.Position;
        _anchor = new Vector2(p.X, p.Y);
    }

    /// <summary>Stops following every target (at once by default).</summary>
    public void RemoveAllCameraTargets(float duration = 0f)
    {
        if (duration <= 0f) { _targets.Clear(); return; }
        foreach (var t in _targets) { t.Removing = true; t.FadeRate = -1f / duration; }
        MarkAnchor();
    }

    /// <summary>The target entry of <paramref name="target"/>, if followed.</summary>
    public CameraTarget? GetCameraTarget(Transform target) => Find(target);

    private CameraTarget? Find(Transform target)
    {
        foreach (var t in _targets) if (t.Transform == target) return t;
        return null;
    }

    // ---- size ----

    /// <summary>Changes the camera's half-height to <paramref name="orthographicSize"/> over <paramref name="duration"/> seconds (0: at once).</summary>
    public void Zoom(float orthographicSize, float duration = 0f)
    {
        if (!(orthographicSize > 0f)) throw new ArgumentOutOfRangeException(nameof(orthographicSize), orthographicSize, "size must be positive");
        if (duration <= 0f) { _zooming = false; Camera.OrthographicSize = orthographicSize; return; }
        _zoomFrom = Camera.OrthographicSize;
        _zoomTo = orthographicSize;
        _zoomTime = 0f;
        _zoomDuration = duration;
        _zooming = true;
    }

    // ---- reset ----

    /// <summary>
    /// Centres the camera on its targets along the axes it follows (inside the boundaries, no smoothing; an axis it
    /// does not follow keeps its value, clamped), restores <see cref="StartSize"/>, finishes transitions and
    /// restarts the add-ons (<see cref="ICameraRigAddOn"/> components on the camera object).
    /// </summary>
    public void Reset(bool centerOnTargets = true, bool resetSize = true)
    {
        if (resetSize) { _zooming = false; Camera.OrthographicSize = StartSize; }
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.Removing) _targets.RemoveAt(i);
            else { t.Weight = 1f; t.FadeRate = 0f; }
        }
        var p = Transform.Position;
        var now = new Vector2(p.X, p.Y);
        var goal = centerOnTargets ? Goal(now) : now;
        // An axis the rig does not follow keeps its place: centring it on the targets would freeze the view at
        // whatever height the target had at the reset.
        MoveCameraInstantlyToPosition(new Vector2(FollowHorizontal ? goal.X : now.X, FollowVertical ? goal.Y : now.Y));
        var comps = GameObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is ICameraRigAddOn addOn && !comps[i].PendingDestroy) addOn.OnRigReset(this);
    }

    /// <summary>Puts the camera at <paramref name="position"/> (clamped by the boundaries) without smoothing.</summary>
    public void MoveCameraInstantlyToPosition(Vector2 position)
    {
        var c = Clamp(position);
        var p = Transform.Position;
        Transform.Position = new Vector3(c.X, c.Y, p.Z);
    }

    // ---- the frame ----

    /// <inheritdoc />
    protected internal override void Start()
    {
        if (_startSize <= 0f) _startSize = Camera.OrthographicSize;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Engine.GetOrAddSystem<CameraRigSystem>().Add(this);

    /// <inheritdoc />
    protected internal override void OnDisable() => Engine.GetOrAddSystem<CameraRigSystem>().Remove(this);

    /// <summary>One frame of follow and zoom (run by the rig system after the late callbacks).</summary>
    internal void Step(float dt)
    {
        if (dt < 0f) dt = 0f;
        if (_zooming)
        {
            _zoomTime += dt;
            float k = MathF.Min(1f, _zoomTime / _zoomDuration);
            k = k * k * (3f - 2f * k); // ease in and out
            Camera.OrthographicSize = _zoomFrom + (_zoomTo - _zoomFrom) * k;
            if (_zoomTime >= _zoomDuration) { Camera.OrthographicSize = _zoomTo; _zooming = false; }
        }
        for (int i = _targets.Count - 1; i >= 0; i--)
        {
            var t = _targets[i];
            if (t.FadeRate == 0f) continue;
            t.Weight = Math.Clamp(t.Weight + t.FadeRate * dt, 0f, 1f);
            if (t.Removing && t.Weight <= 0f) _targets.RemoveAt(i);
            else if (!t.Removing && t.Weight >= 1f) t.FadeRate = 0f;
        }

        var p = Transform.Position;
        var now = new Vector2(p.X, p.Y);
        var goal = Goal(now);
        var next = new Vector2(
            FollowHorizontal ? Approach(now.X, goal.X, HorizontalFollowSmoothness, dt) : now.X,
            FollowVertical ? Approach(now.Y, goal.Y, VerticalFollowSmoothness, dt) : now.Y);
        next = Clamp(next);
        if (next != now) Transform.Position = new Vector3(next.X, next.Y, p.Z);
    }

    private static float Approach(float from, float to, float smoothness, float dt)
    {
        if (smoothness <= 0f) return to;
        return from + (to - from) * (1f - MathF.Exp(-dt / smoothness));
    }

    /// <summary>Where the camera heads: the influence-weighted centre of the targets, clamped.</summary>
    private Vector2 Goal(Vector2 current)
    {
        float sx = 0, wx = 0, sy = 0, wy = 0;
        foreach (var t in _targets)
        {
            if (t.Transform.GameObject.IsDestroyed) continue;
            var tp = t.Transform.Position;
            float hx = t.HorizontalInfluence * t.Weight, hy = t.VerticalInfluence * t.Weight;
            sx += (tp.X + t.Offset.X) * hx; wx += hx;
            sy += (tp.Y + t.Offset.Y) * hy; wy += hy;
        }
        // While the pulls add up to less than 1 (a target fading in or out) the rest holds the camera where the
        // transition began, so the camera travels across during the transition time.
        float gx = wx > 0f ? (sx + _anchor.X * MathF.Max(0f, 1f - wx)) / MathF.Max(wx, 1f) : current.X;
        float gy = wy > 0f ? (sy + _anchor.Y * MathF.Max(0f, 1f - wy)) / MathF.Max(wy, 1f) : current.Y;
        if (wx > 0f) gx += OverallOffset.X;
        if (wy > 0f) gy += OverallOffset.Y;
        return Clamp(new Vector2(gx, gy));
    }

    /// <summary>Keeps the view's edges inside the active boundaries.</summary>
    public Vector2 Clamp(Vector2 centre)
    {
        var cam = Camera;
        float hw = cam.HalfWidth, hh = cam.OrthographicSize;
        float x = centre.X, y = centre.Y;
        if (UseRightBoundary && x + hw > RightBoundary) x = RightBoundary - hw;
        if (UseLeftBoundary && x - hw < LeftBoundary) x = LeftBoundary + hw; // left wins when the space is too narrow
        if (UseTopBoundary && y + hh > TopBoundary) y = TopBoundary - hh;
        if (UseBottomBoundary && y - hh < BottomBoundary) y = BottomBoundary + hh;
        return new Vector2(x, y);
    }
}

/// <summary>Runs the camera rigs once per frame after the LateUpdate callbacks.</summary>
public sealed class CameraRigSystem : EngineSystem
{
    private readonly List<CameraRig> _rigs = new(2);

    /// <summary>After the other systems' late work.</summary>
    public override int Order => 100;

    internal void Add(CameraRig rig) { if (!_rigs.Contains(rig)) _rigs.Add(rig); }
    internal void Remove(CameraRig rig) => _rigs.Remove(rig);

    /// <inheritdoc />
    protected internal override void OnLateFrame()
    {
        float dt = Engine.Time.ScaledFrameDelta;
        for (int i = 0; i < _rigs.Count; i++)
        {
            var rig = _rigs[i];
            if (!rig.IsActiveAndEnabled) continue;
            try { rig.Step(dt); }
            catch (Exception e) { Engine.ReportException(rig, "CameraRig", e); }
        }
    }
}
