using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>The enemy's contact area: a trigger the size of its body that hands every contact to the enemy.</summary>
public class EnemyTriggerController : Component
{
    /// <summary>The enemy object (the parent when not set).</summary>
    public GameObject? enemy;

    /// <summary>Own trigger box.</summary>
    public BoxCollider2D? collider;

    private EnemyControllerBase? _enemy;

    protected override void Start()
    {
        enemy ??= Transform.Parent?.GameObject;
        collider ??= GetComponent<BoxCollider2D>();
        _enemy = enemy?.GetComponent<EnemyControllerBase>();
        var body = enemy?.GetComponent<BoxCollider2D>();
        if (collider is not null && body is not null)
        {
            collider.Size = body.Size;
            collider.Offset = body.Offset;
            collider.IsTrigger = true;
        }
        if (enemy is not null) Transform.Position = enemy.Transform.Position;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_enemy is null) return;
        _enemy.TriggerEnter2D(other);
        _enemy.TriggerStay2D(other);
    }

    protected override void OnTriggerStay2D(Collider2D other) => _enemy?.TriggerStay2D(other);
}
