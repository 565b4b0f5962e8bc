using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// The lava fireball: waits below the view (1.25 view half-heights under the middle), then leaps up to 0.75 half-heights
/// above it in 1 s and drops back in 1 s upside down, resting <see cref="delay"/> s between leaps. Its first leap waits
/// a random part of a second, so a row of fireballs does not leap as one.
/// </summary>
/// <remarks>It moves on the physics step, so it stands still while the game is paused. It waits below the level's kill
/// floor on purpose; its enemy base is told to let it live there.</remarks>
public sealed class EnemyFireball : Component
{
    /// <summary>Half the view's height used when the level has no camera yet.</summary>
    public const float DefaultHalfHeight = 12f;
    public const float LeapSeconds = 1f;

    public float delay = 2f;

    // ---- run-time ----
    public bool started;
    public EnemyControllerBase? baseScript;
    public float initY;
    public float moveTo;
    public SpriteRenderer? render;
    /// <summary>The rest before the next leap: a random part of a second at first, then <see cref="delay"/>.</summary>
    public float delayInit;

    private enum Phase { Resting, Rising, Falling }
    private Phase _phase;
    private float _inPhase;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        render ??= GetComponent<SpriteRenderer>();
        float h = Camera.Main?.OrthographicSize ?? DefaultHalfHeight;
        moveTo = 0.75f * h;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, -1.25f * h, 0f);
        initY = Transform.Position.Y;
        delayInit = Engine.Random.Value;
    }

    protected override void FixedUpdate()
    {
        if (baseScript is null || !baseScript.Started() || baseScript.isDead()) return;
        if (!started)
        {
            started = true;
            Rest();
        }
        _inPhase += Time.DeltaTime;
        switch (_phase)
        {
            case Phase.Resting:
                if (_inPhase < delayInit) return;
                _inPhase -= delayInit;
                delayInit = delay;
                _phase = Phase.Rising;
                goto case Phase.Rising;
            case Phase.Rising:
                if (_inPhase >= LeapSeconds)
                {
                    _inPhase -= LeapSeconds;
                    _phase = Phase.Falling;
                    if (render is not null) render.FlipY = true;
                    goto case Phase.Falling;
                }
                SetY(initY + (moveTo - initY) * (_inPhase / LeapSeconds));
                return;
            case Phase.Falling:
                if (_inPhase >= LeapSeconds)
                {
                    SetY(initY);
                    Rest();
                    return;
                }
                SetY(moveTo + (initY - moveTo) * (_inPhase / LeapSeconds));
                return;
        }
    }

    private void Rest()
    {
        _phase = Phase.Resting;
        _inPhase = 0f;
        if (render is not null) render.FlipY = false;
    }

    private void SetY(float y)
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, y, p.Z);
    }

    /// <summary>Whether it is on its way down (drawn upside down).</summary>
    public bool IsFalling => _phase == Phase.Falling;
}
