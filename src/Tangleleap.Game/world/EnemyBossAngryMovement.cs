using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// Makes a boss fiercer as it loses lives: after each life lost, the first threshold of <see cref="lifeAngry"/> at or
/// above the lives left picks the walking speed of <see cref="speedAngry"/> and, for a boss that jumps or swoops, the
/// pause between its moves of <see cref="waitAngry"/>. With the thresholds rising, the boss speeds up as it weakens;
/// above the highest threshold nothing changes.
/// </summary>
public class EnemyBossAngryMovement : Component
{
    public List<float> lifeAngry = new();
    /// <summary>Walking speeds, one per threshold (empty: the speed stays).</summary>
    public List<float> speedAngry = new();
    /// <summary>Seconds between jumps or swoops, one per threshold (empty: the beat stays).</summary>
    public List<float> waitAngry = new();
    public EnemyControllerBase? enemyControllerBase;

    private EnemyBoss2? _jumper;
    private EnemyBoss6? _swooper;

    protected override void Start()
    {
        enemyControllerBase ??= GetComponent<EnemyControllerBase>();
        _jumper = GetComponent<EnemyBoss2>();
        _swooper = GetComponent<EnemyBoss6>();
        if (enemyControllerBase is not null) enemyControllerBase.OnBossDecreaseLife += OnBossDecreaseLife;
    }

    protected override void OnDestroy()
    {
        if (enemyControllerBase is not null) enemyControllerBase.OnBossDecreaseLife -= OnBossDecreaseLife;
    }

    /// <summary>The threshold index for <paramref name="lives"/> left, or −1 when it is above them all.</summary>
    public int IndexFor(int lives)
    {
        for (int i = 0; i < lifeAngry.Count; i++)
            if (lifeAngry[i] >= lives) return i;
        return -1;
    }

    public void OnBossDecreaseLife()
    {
        var e = enemyControllerBase;
        if (e is null || e.lifes <= 0) return;
        int i = IndexFor(e.lifes);
        if (i < 0) return;
        if (i < speedAngry.Count)
        {
            float speed = speedAngry[i];
            e.movementVelocity = speed;
            if (_jumper is not null) _jumper.xVel = speed;
            // Walking now: the new speed shows at once, not only from its next turn.
            if (!e.paused && e.rigid is { } rb && rb.Velocity.X != 0f)
                rb.Velocity = new System.Numerics.Vector2(MathF.Sign(rb.Velocity.X) * speed, rb.Velocity.Y);
        }
        if (i < waitAngry.Count)
        {
            _jumper?.SetJumpEvery(waitAngry[i]);
            if (_swooper is not null) _swooper.waitSeconds = waitAngry[i];
        }
    }
}
