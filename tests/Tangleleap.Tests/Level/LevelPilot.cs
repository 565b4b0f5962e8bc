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
        _rightHeld = true;
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            Step();
        }
        return done();
    }

    /// <summary>Takes over again after other inputs were held: Right down, no jump pending.</summary>
    internal void Resume()
    {
        _h.Release(Key.Space);
        _releaseJumpAt = -1;
        _h.Press(Key.Right);
        _rightHeld = true;
    }

    /// <summary>One physics step of the walk right, with its jumps and steering.</summary>
    internal void Step()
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
        Steer(p);
        _h.Steps(1);
    }

    /// <summary>
    /// In the air, as a player would: holds Right or lets go of it so that the landing comes down on a walker that can
    /// be stomped and not just in front of one that cannot (or of one that walks into the character as it lands). Lets
    /// go only where there is ground to land on. On the ground it always holds Right.
    /// </summary>
    private void Steer(Tangleleap.Player.PlayerController p)
    {
        bool hold = true;
        if (!p.isDead && !p.levelFinished && !p.isEnteringBonus && p.feetContact == 0 && Target(p) is { } e)
        {
            var box = p.GetComponent<BoxCollider2D>()!;
            float half = box.Size.X * MathF.Abs(p.Transform.LossyScale.X) / 2f;
            float bottom = p.Transform.Position.Y - box.Size.Y * MathF.Abs(p.Transform.LossyScale.Y) / 2f;
            var eBox = e.GetComponent<BoxCollider2D>()!;
            float eHalf = eBox.Size.X * MathF.Abs(e.Transform.LossyScale.X) / 2f;
            float eTop = e.Transform.Position.Y + eBox.Offset.Y + eBox.Size.Y / 2f;
            float eGround = e.Transform.Position.Y;
            float x = p.Transform.Position.X, ex = e.Transform.Position.X;
            float eVx = e.GetComponent<Rigidbody2D>()!.Velocity.X;
            // The walk's real speed (the body's drag takes a little off the set speed).
            float walk = p.Rigid.Velocity.X > 1f ? p.Rigid.Velocity.X : p.moveVelocity * 0.95f;
            float tTop = TimeToFall(p.Rigid.Velocity.Y, bottom - eTop);
            // Where the walker is, seen from the character, when the feet come down to its top (held, let go).
            float relHeld = ex + eVx * tTop - (x + walk * tTop);
            float relFree = ex + eVx * tTop - x;
            float reach = half + eHalf;
            bool groundFree = Solid(new Vector2(x, eGround - 0.3f));
            bool stompable = e.isKillableByStomp && e.isKillable;
            // Landing within reach of its middle stomps it; landing beside it, or in front of it as it comes on, is a hit.
            bool Hurts(float rel) => rel > -reach - 0.5f && rel < reach + SafeGap && !(stompable && MathF.Abs(rel) < reach - 0.15f);
            bool Stomps(float rel) => stompable && MathF.Abs(rel) < reach - 0.15f;
            if (Hurts(relHeld) && !Hurts(relFree) && groundFree) hold = false;
            // Like a player, it would rather stomp a walker (and take its gem) than pass it.
            else if (!Stomps(relHeld) && Stomps(relFree) && groundFree) hold = false;
        }
        // Coming down (from a jump or a stomp's bounce) towards a pit while there is still ground under it: as a player
        // would, it lets go and lands before the edge, to jump the pit from the ground.
        if (hold && !p.isDead && !p.levelFinished && !p.isEnteringBonus && p.feetContact == 0 && p.Rigid.Velocity.Y < 4f)
        {
            float x = p.Transform.Position.X, bottom = Bottom(p);
            if (GroundUnder(x + 0.3f, bottom) && !GroundUnder(x + PitLookAhead, bottom)) hold = false;
        }
        if (hold && !_rightHeld) { _h.Press(Key.Right); _rightHeld = true; }
        else if (!hold && _rightHeld) { _h.Release(Key.Right); _rightHeld = false; }
    }

    private bool _rightHeld = true;

    /// <summary>How far ahead, in the air, the pilot looks for a pit to stop short of.</summary>
    public float PitLookAhead = 1.5f;

    private static float Bottom(Tangleleap.Player.PlayerController p)
    {
        var box = p.GetComponent<BoxCollider2D>()!;
        return p.Transform.Position.Y - box.Size.Y * MathF.Abs(p.Transform.LossyScale.Y) / 2f;
    }

    // Any ground below the point within a fall the character survives (the world ends at y = -14).
    private bool GroundUnder(float x, float bottom)
    {
        for (float y = bottom - 0.3f; y > -14f; y -= 0.5f)
            if (Solid(new Vector2(x, y))) return true;
        return false;
    }

    /// <summary>Room the pilot wants in front of a walker when it lands, to jump it from the ground.</summary>
    public float SafeGap = 2f;

    /// <summary>The nearest living walker ahead on the ground within a jump's reach, when it is worth steering for.</summary>
    private static EnemyControllerBase? Target(Tangleleap.Player.PlayerController p)
    {
        EnemyControllerBase? best = null;
        float x = p.Transform.Position.X, bestDx = 9f;
        foreach (var e in GameObject.FindObjectsOfType<EnemyControllerBase>())
        {
            if (e.isDead() || !e.GameObject.ActiveInHierarchy || !e.started || e.isSliding) continue;
            float dx = e.Transform.Position.X - x;
            if (dx < -1f || dx >= bestDx || e.Transform.Position.Y > p.Transform.Position.Y) continue;
            best = e;
            bestDx = dx;
        }
        return best;
    }

    /// <summary>Seconds until a body rising at <paramref name="vy"/> has come down by <paramref name="drop"/> below where it is now.</summary>
    private static float TimeToFall(float vy, float drop)
    {
        const float dt = LevelHarness.Step;
        float g = MathF.Abs(Physics2D.Gravity.Y), y = 0f, t = 0f;
        for (int i = 0; i < 200 && y > -drop; i++)
        {
            vy -= g * dt;
            if (vy < 0f) vy -= 1.5f;
            else vy *= 1f / (1f + dt * 3f);
            y += vy * dt;
            t += dt;
        }
        return t;
    }

    private string? Why(Tangleleap.Player.PlayerController p)
    {
        var box = p.GetComponent<BoxCollider2D>()!;
        float bottom = p.Transform.Position.Y - box.Size.Y * MathF.Abs(p.Transform.LossyScale.Y) / 2f;
        float x = p.Transform.Position.X;
        if (!Solid(new Vector2(x + 1f, bottom - 0.3f)) && !GroundBelow(x + 1f, bottom, p.Rigid.Velocity.X)) return "gap";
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

    /// <summary>
    /// Whether ground lies within <see cref="SafeDrop"/> below <paramref name="bottom"/> at <paramref name="x"/> and
    /// still under the character where a fall at <paramref name="speed"/> would land: a step down to walk off, not a pit.
    /// </summary>
    private bool GroundBelow(float x, float bottom, float speed)
    {
        for (float d = 0.5f; d <= SafeDrop; d += 0.5f)
        {
            if (!Solid(new Vector2(x, bottom - d))) continue;
            float travel = speed * MathF.Sqrt(2f * d / FallGravity);
            return Solid(new Vector2(x + travel + 0.5f, bottom - d - 0.3f));
        }
        return false;
    }

    // Roughly the world gravity and the extra fall speed together, enough to tell where a walk-off lands.
    private const float FallGravity = 78f;

    /// <summary>How far below its feet the pilot walks off a ledge instead of jumping it.</summary>
    public float SafeDrop = 5f;

    private bool Solid(Vector2 point)
    {
        _hits.Clear();
        Physics2D.OverlapBox(point, new Vector2(0.1f, 0.1f), 0f, _hits, includeTriggers: false);
        foreach (var c in _hits) if (c.GameObject.Tag == "Physics") return true;
        return false;
    }
}
