using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>A solid box of the level with a turn-around marker half a unit outside each of its top corners.</summary>
public class PhysicsColliderObject : Component
{
    public GameObject? leftEnemyObstacle;
    public GameObject? rightEnemyObstacle;
    public BoxCollider2D? coll;

    /// <summary>Puts the markers beside the box's top corners; called once the box has its size.</summary>
    public void setEnemyObstaclesPositions()
    {
        coll ??= GetComponent<BoxCollider2D>();
        if (coll is null) return;
        var p = Transform.Position;
        float cx = p.X + coll.Offset.X, cy = p.Y + coll.Offset.Y;
        float w = coll.Size.X, h = coll.Size.Y;
        if (leftEnemyObstacle is not null) leftEnemyObstacle.Transform.Position = new Vector3(cx - w / 2f - 0.5f, cy + h / 2f + 0.5f, 0f);
        if (rightEnemyObstacle is not null) rightEnemyObstacle.Transform.Position = new Vector3(cx + w / 2f + 0.5f, cy + h / 2f + 0.5f, 0f);
    }
}
