using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>
/// A stone dropped by an enemy's shot: it falls straight down at <see cref="FallSpeed"/> and hurts what it meets (its
/// tag is "Enemy"); it breaks on the ground, or leaves once it is below the view. Neither counts as a kill.
/// </summary>
/// <remarks>Stones come from the pool (each shot takes one): breaking hands it back, and taking it again drops it anew.</remarks>
public sealed class EnemyStone : Component
{
    public static readonly Vector2 FallSpeed = new(0f, -15f);
    /// <summary>Below this it is out of sight (the view's bottom is at −12), above the kill floor where enemies count as killed.</summary>
    public const float GoneBelowY = EnemyControllerBase.KillFloorY + 1f;

    private Rigidbody2D? _rigid;
    private EnemyControllerBase? _base;

    protected override void Awake()
    {
        _rigid = GetComponent<Rigidbody2D>();
        _base = GetComponent<EnemyControllerBase>();
    }

    /// <summary>Dropped (made, or taken again from the pool).</summary>
    protected override void OnEnable()
    {
        if (_base?.IsNearCamera() ?? false) GameManager.Instance.MusicManager?.PlayEnemyStoneSound();
        if (_rigid is not null) _rigid.Velocity = FallSpeed;
    }

    protected override void FixedUpdate()
    {
        if (Transform.Position.Y < GoneBelowY) Break();
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (collision.GameObject.CompareTag(Tags.Physics)) Break();
    }

    private void Break()
    {
        if (!IsAlive || !GameObject.ActiveSelf) return;
        SimplePool.Despawn(GameObject);
    }
}
