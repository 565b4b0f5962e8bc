using Tangleleap.Platform.Input;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// A scripted player for the boss fights, reading the boss as a player would: it keeps to its spot, jumps when the
/// boss comes within reach (a walker or jumper on the ground, a swooper nearing the bottom of its arc), steers to come
/// down on it, and after the stomp's bounce lands behind it. No damage is switched off: one touch from the side ends
/// the run. Deterministic (fixed step, fixed seed).
/// </summary>
internal sealed class BossPilot
{
    private readonly LevelHarness _h;
    private int _jumpHeld;
    private float _lastBossX = float.NaN;

    public BossPilot(LevelHarness h) => _h = h;

    /// <summary>Where the pilot waits for the boss.</summary>
    public float Spot = 52f;
    /// <summary>Gap (centre to centre) at which it jumps a boss coming along the ground.</summary>
    public float GroundLead = 4.5f;
    /// <summary>Seconds before a swooper reaches the pilot at which it jumps.</summary>
    public float SwoopLead = 0.45f;
    /// <summary>Steps the jump button is held (a full jump).</summary>
    public int JumpSteps = 14;

    public List<string> Log { get; } = new();

    public bool Run(Func<bool> done, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            if (_h.Player is not { isDead: false }) return false;
            Step(i);
        }
        return done();
    }

    private void Step(int step)
    {
        var p = _h.Player!;
        var boss = BossTests.Boss();
        if (boss is null || boss.isDead()) { Keys(0); _h.Steps(1); return; }
        float px = p.Transform.Position.X, bx = boss.Transform.Position.X;
        float bvx = float.IsNaN(_lastBossX) ? 0f : (bx - _lastBossX) / LevelHarness.Step;
        _lastBossX = bx;
        bool grounded = p.feetContact > 0;
        var swoop = boss.GetComponent<EnemyBoss6>();
        bool swooper = swoop is not null;
        // A swooper is met under the bottom of its dip.
        if (swoop is { path1.Length: > 4 }) Spot = swoop.path1[4].X;
        float dx = bx - px;

        if (_jumpHeld > 0 && --_jumpHeld == 0) _h.Release(Key.Space);
        if (grounded && _jumpHeld == 0 && !boss.isProtected && ShouldJump(boss, dx, bvx, swooper))
        {
            Log.Add($"{step}: jump at {px:F1}, boss at {bx:F1} moving {bvx:F1}");
            _h.Press(Key.Space);
            _jumpHeld = JumpSteps;
        }

        int dir;
        if (grounded) dir = MathF.Abs(Spot - px) > 0.4f && !Closing(dx, bvx, 7f) ? MathF.Sign(Spot - px) : 0;
        else if (p.Rigid.Velocity.Y > 0f && boss.isProtected)
            // Bounced off it: over its back, away from where it is heading.
            dir = bvx == 0f ? MathF.Sign(px - bx) : -MathF.Sign(bvx);
        else if (p.Rigid.Velocity.Y < 0f && !boss.isProtected && MathF.Abs(dx) > 0.3f) dir = MathF.Sign(dx);
        else dir = 0;
        Keys(dir);
        _h.Steps(1);
    }

    private static bool Closing(float dx, float bvx, float within) => MathF.Abs(dx) < within && dx * bvx < 0f;

    private bool ShouldJump(EnemyControllerBase boss, float dx, float bvx, bool swooper)
    {
        if (swooper)
        {
            if (MathF.Abs(bvx) < 1f || dx * bvx >= 0f) return false;
            return MathF.Abs(dx) / MathF.Abs(bvx) <= SwoopLead;
        }
        bool airborne = MathF.Abs(boss.rigid!.Velocity.Y) > 0.5f;
        return !airborne && MathF.Abs(dx) < GroundLead && (dx * bvx < 0f || MathF.Abs(bvx) < 0.5f);
    }

    private int _dir;

    private void Keys(int dir)
    {
        if (dir == _dir) return;
        if (_dir < 0) _h.Release(Key.Left);
        if (_dir > 0) _h.Release(Key.Right);
        if (dir < 0) _h.Press(Key.Left);
        if (dir > 0) _h.Press(Key.Right);
        _dir = dir;
    }
}
