using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>
/// The fire chain: an anchor with a spiked ball on a chain of links, turning about the anchor once awake. Unless
/// <see cref="StaticSpeed"/>, each chain draws its way (left or right, even odds) and its speed (a whole number of
/// degrees per second from <see cref="minTurnSpeed"/> to <see cref="maxTurnSpeed"/>) from the game's seeded random
/// source when it starts, so two chains side by side rarely keep step.
/// </summary>
/// <remarks>It turns by game time in each frame: paused, it holds still.</remarks>
public sealed class EnemyChain : Component
{
    /// <summary>Degrees per second (drawn at start unless <see cref="StaticSpeed"/>).</summary>
    public float rotateAngle = 1f;
    public bool StaticSpeed;
    public int minTurnSpeed = 50;
    public int maxTurnSpeed = 79;

    // ---- run-time ----
    /// <summary>1 turns clockwise (the angle falls), −1 anticlockwise.</summary>
    public int direction = 1;
    public EnemyControllerBase? baseScript;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        if (StaticSpeed) return;
        var random = Engine.Random;
        direction = random.Range(0, 2) == 0 ? -1 : 1;
        rotateAngle = random.Range(minTurnSpeed, maxTurnSpeed + 1);
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || baseScript is null || !baseScript.Started()) return;
        Transform.Rotation -= Time.DeltaTime * rotateAngle * direction;
    }
}

/// <summary>
/// A harmful part of an enemy away from its body (a chain's ball): hands its trigger contacts (bullets, chiefly) to
/// the enemy it belongs to, keeping its own size and place. The player's contact finds the enemy through the parent.
/// </summary>
public sealed class EnemyPartTrigger : Component
{
    private EnemyControllerBase? _enemy;

    protected override void Start() => _enemy = GetComponentInParent<EnemyControllerBase>();

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_enemy is null) return;
        _enemy.TriggerEnter2D(other);
        _enemy.TriggerStay2D(other);
    }

    protected override void OnTriggerStay2D(Collider2D other) => _enemy?.TriggerStay2D(other);
}
