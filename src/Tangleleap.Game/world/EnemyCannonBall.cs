using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// The snowman cannon's ball: flies left at <see cref="speed"/> from the moment it is fired, spinning
/// <see cref="spinPerFrame"/> degrees a frame, with its launch sound when that is within hearing of the view. Balls
/// come from the pool: one that has flown out of every view goes back to it, as does one fired where no view has seen
/// it for <see cref="UnseenSeconds"/> s.
/// </summary>
/// <remarks>Paused (time scale 0) it neither spins nor ages; its body holds still with the physics.</remarks>
public sealed class EnemyCannonBall : Component
{
    /// <summary>How long a ball no view has seen yet flies before it goes back to the pool.</summary>
    public const float UnseenSeconds = 3f;

    /// <summary>The launch sound.</summary>
    public AudioClip? audioClip;
    public float speed = 10f;
    public float spinPerFrame = 5f;

    /// <summary>What spins: the ball's picture.</summary>
    public SpriteRenderer? look;

    // ---- run-time ----
    /// <summary>It has lived a frame since it was fired.</summary>
    public bool started;
    private bool _seen;
    private float _unseen;
    private Rigidbody2D? _rigid;
    private EnemyControllerBase? _base;

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody2D>();
        _base = GetComponent<EnemyControllerBase>();
    }

    /// <summary>Fired (made, or taken again from the pool).</summary>
    protected override void OnEnable()
    {
        started = false;
        _seen = false;
        _unseen = 0f;
        if (look is not null) look.Transform.LocalRotation = 0f;
        if (_rigid is not null) _rigid.Velocity = new Vector2(-speed, 0f);
        if (_base is not null && _base.IsNearCamera()) GameManager.Instance.MusicManager?.PlayClip(audioClip);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        if (!started)
        {
            started = true;
            return;
        }
        if (look is not null) look.Transform.LocalRotation += spinPerFrame;
        bool visible = look is not null ? look.IsVisibleToAnyCamera : _base?.render?.IsVisibleToAnyCamera ?? false;
        if (visible)
        {
            _seen = true;
            return;
        }
        _unseen += Time.DeltaTime;
        if (_seen || _unseen >= UnseenSeconds) SimplePool.Despawn(GameObject);
    }
}
