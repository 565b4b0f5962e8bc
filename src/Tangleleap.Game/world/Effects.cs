using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// The short-lived looks the world raises on game time: each comes from its pool and hands itself back when it has
/// played, so a run of landings and turns makes no new objects once the pool is warm.
/// </summary>
public static class Effects
{
    /// <summary>Template path of the dust puff.</summary>
    public const string DustPuffTemplate = "Level/Effects/DustPuff";
    /// <summary>Template path of the glint a block's coin vanishes in.</summary>
    public const string CoinSparkleTemplate = "Level/Effects/CoinSparkle";

    /// <summary>Raises the glint of a coin vanishing at <paramref name="at"/>. False when no template is registered.</summary>
    public static bool CoinSparkle(Vector3 at)
    {
        if (Resources.Load(CoinSparkleTemplate) is not { } template) return false;
        SimplePool.Spawn(template, at).GetComponent<OneShotEffect>()?.Play(false);
        return true;
    }

    /// <summary>
    /// Raises a dust puff standing on <paramref name="feet"/> (the point under the feet), mirrored when
    /// <paramref name="flipX"/>. False when no puff template is registered (a bare test world).
    /// </summary>
    public static bool Dust(Vector3 feet, bool flipX)
    {
        if (Resources.Load(DustPuffTemplate) is not { } template) return false;
        var go = SimplePool.Spawn(template, new Vector3(feet.X, feet.Y + DustPuff.HalfHeight, feet.Z));
        go.GetComponent<DustPuff>()?.Play(flipX);
        return true;
    }
}

/// <summary>A puff of dust: plays its three frames once, then goes back to its pool.</summary>
public class DustPuff : OneShotEffect
{
    /// <summary>Animator state and clip of the puff.</summary>
    public const string Clip = "dust_puff";

    /// <summary>How long a puff shows: its three frames at 12 a second.</summary>
    public const float Seconds = 0.25f;

    /// <summary>Half the puff's height: the puff is raised by this so that its bottom is at the feet.</summary>
    public const float HalfHeight = 0.25f;

    public DustPuff()
    {
        clip = Clip;
        seconds = Seconds;
    }
}

/// <summary>A pooled look that plays its clip once, then goes back to its pool.</summary>
public class OneShotEffect : Component
{
    /// <summary>Animator state and clip it plays.</summary>
    public string clip = "";

    /// <summary>How long it shows.</summary>
    public float seconds;

    private float _age;
    private SpriteRenderer? _render;
    private Animator? _animator;

    /// <summary>Seconds of game time since the puff started.</summary>
    public float Age => _age;

    public void Play(bool flipX)
    {
        _render ??= GetComponent<SpriteRenderer>();
        _animator ??= GetComponent<Animator>();
        _age = 0f;
        if (_render is not null) _render.FlipX = flipX;
        _animator?.Play(clip);
    }

    protected override void Update()
    {
        _age += Engine.Time.ScaledFrameDelta;
        if (_age >= seconds) SimplePool.Despawn(GameObject);
    }
}

/// <summary>
/// Flattens a stomped enemy: wider and lower in <see cref="Seconds"/>, standing on the same bottom line, and it stays
/// flat while its death plays out. The enemy gets one the first time it is squashed and keeps it.
/// </summary>
public class StompSquash : Component
{
    /// <summary>The flattened scale, relative to the enemy's own.</summary>
    public static readonly Vector2 Flat = new(1.35f, 0.45f);

    /// <summary>How long the squash takes to flatten.</summary>
    public const float Seconds = 0.08f;

    private float _time = float.PositiveInfinity;
    private Vector3 _baseScale = Vector3.One;
    private SpriteRenderer? _render;

    public bool IsSquashing => _time < Seconds;

    /// <summary>Squashes <paramref name="target"/> (an enemy just stomped to death).</summary>
    public static StompSquash On(GameObject target)
    {
        var squash = target.GetComponent<StompSquash>() ?? target.AddComponent<StompSquash>();
        squash.Play();
        return squash;
    }

    /// <summary>The scale, relative to the enemy's own, <paramref name="t"/> seconds into the squash.</summary>
    public static Vector2 ScaleAt(float t)
    {
        float k = Math.Clamp(t / Seconds, 0f, 1f);
        return Vector2.Lerp(Vector2.One, Flat, k);
    }

    public void Play()
    {
        _render ??= GetComponent<SpriteRenderer>();
        if (!IsSquashing) _baseScale = Transform.LocalScale;
        _time = 0f;
    }

    protected override void Update()
    {
        if (_time >= Seconds) return;
        _time += Engine.Time.ScaledFrameDelta;
        float bottom = _render is not null ? _render.Bounds.Min.Y : 0f;
        var s = ScaleAt(_time);
        Transform.LocalScale = new Vector3(_baseScale.X * s.X, _baseScale.Y * s.Y, _baseScale.Z);
        if (_render is null) return;
        var p = Transform.Position;
        Transform.Position = p with { Y = p.Y + bottom - _render.Bounds.Min.Y };
    }

    // A copy reused later starts at its own size.
    protected override void OnDisable()
    {
        if (_time == float.PositiveInfinity) return;
        Transform.LocalScale = _baseScale;
        _time = float.PositiveInfinity;
    }
}
