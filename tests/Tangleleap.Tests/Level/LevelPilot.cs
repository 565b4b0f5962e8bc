using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>
/// A scripted player for end-to-end runs: it holds Right and presses Space, on the ground, when a gap, a wall or an
/// enemy comes up ahead. The run is deterministic (fixed step, fixed seed), so the same map gives the same run.
/// </summary>
internal sealed class LevelPilot
{
    private readonly LevelHarness _h;
    private readonly List<Collider2D> _hits = new();
    private int _releaseJumpAt = -1;
    private int _step;

    public LevelPilot(LevelHarness h) => _h = h;

    /// <summary>Seconds of closing time at which an enemy ahead makes the pilot jump.</summary>
    public float EnemyLead = 0.36f;

    /// <summary>Jumps made, with what made them.</summary>
    public List<string> Log { get; } = new();

    /// <summary>Flies for up to <paramref name="maxSteps"/> steps, until <paramref name="done"/> holds; returns whether it did.</summary>
    public bool Run(Func<bool> done, int maxSteps)
    {
        _h.Press(Key.Right);
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    private void Step()
    {
        var p = _h.Manager.playerController!;
        _step++;
        if (_step == _releaseJumpAt) { _h.Release(Key.Space); _releaseJumpAt = -1; }
        if (!p.isDead && !p.levelFinished && !p.isEnteringBonus && p.feetContact > 0 && _releaseJumpAt < 0 && Why(p) is { } why)
        {
            Log.Add($"{_step}: {why} at x {p.Transform.Position.X:F1}");
            _h.Press(Key.Space);
            _releaseJumpAt = _step + 8;
        }
        _h.Steps(1);
    }

    private string? Why(Tangleleap.Player.PlayerController p)
    {
        var box = p.GetComponent<BoxCollider2D>()!;
        float bottom = p.Transform.Position.Y - box.Size.Y * MathF.Abs(p.Transform.LossyScale.Y) / 2f;
        float x = p.Transform.Position.X;
        if (!Solid(new Vector2(x + 1f, bottom - 0.3f))) return "gap";
        if (Solid(new Vector2(x + 1f, bottom + 0.3f))) return "wall";
        foreach (var e in GameObject.FindObjectsOfType<EnemyControllerBase>())
        {
            if (e.isDead() || !e.GameObject.ActiveInHierarchy) continue;
            float dx = e.Transform.Position.X - x;
            if (dx <= 0f || MathF.Abs(e.Transform.Position.Y - bottom) > 1.5f) continue;
            float closing = MathF.Max(2f, p.Rigid.Velocity.X - e.GetComponent<Rigidbody2D>()!.Velocity.X);
            if (dx < closing * EnemyLead) return e.GameObject.Name;
        }
        return null;
    }

    private bool Solid(Vector2 point)
    {
        _hits.Clear();
        Physics2D.OverlapBox(point, new Vector2(0.1f, 0.1f), 0f, _hits, includeTriggers: false);
        foreach (var c in _hits) if (c.GameObject.Tag == "Physics") return true;
        return false;
    }
}
