using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The bird: flies to and fro over the <see cref="changeDirectionAfterDistance"/> units left of where it was placed,
/// turning (through the enemy base) at either end.
/// </summary>
/// <remarks>
/// It turns only when it is past an end and still flying away from it: a bird that overshot an end in one step
/// comes back instead of turning again on every step while it is still beyond it.
/// </remarks>
public sealed class EnemyBird : Component
{
    public int changeDirectionAfterDistance = 5;

    // ---- run-time ----
    public float initX;

    private EnemyControllerBase? _base;

    protected override void Start()
    {
        _base = GetComponent<EnemyControllerBase>();
        initX = Transform.Position.X;
    }

    protected override void FixedUpdate()
    {
        if (_base is not { rigid: { } rigid } || !_base.Started() || _base.isDead()) return;
        float x = Transform.Position.X, vx = rigid.Velocity.X;
        if ((x < initX - changeDirectionAfterDistance && vx < 0f) || (x > initX && vx > 0f)) _base.Flip();
    }
}
