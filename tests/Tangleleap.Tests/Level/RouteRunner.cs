using Tangleleap.LevelGen;
using Tangleleap.Player;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Tests.World;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>How a route ended.</summary>
internal sealed record RouteResult(bool Finished, string Why, int Steps, int Score, int MaxScore, int TimeLeft, bool WentThroughBonus, List<string> Log, float? FlagY)
{
    /// <summary>The route's inputs as played, step by step.</summary>
    public InputRecording? Recording { get; init; }
}

/// <summary>
/// Plays a level's route plan headless: each step turns into keys held per physics step, reading the character's
/// state as it goes (closed loop). Nothing is switched off: enemies, hazards and damage are the game's own, so a
/// route that dies fails.
/// </summary>
internal sealed class RouteRunner
{
    private readonly LevelHarness _h;
    private readonly LevelPilot _pilot;
    private int _steps;
    private bool _bonus;
    public List<string> Log { get; } = new();
    /// <summary>The character's height when it touched the flag pole (null: it did not).</summary>
    public float? FlagY { get; private set; }

    /// <summary>Steps a whole route may take (5 minutes of play).</summary>
    public int Budget = 15000;

    public RouteRunner(LevelHarness h)
    {
        _h = h;
        _pilot = new LevelPilot(h);
    }

    private Tangleleap.Player.PlayerController P => _h.Manager.playerController!;
    private float X => P.Transform.Position.X;
    private bool Grounded => P.feetContact > 0;
    private bool Finished => _h.IsShown(_h.Menus.LevelFinishGUI);

    /// <summary>
    /// Gets past the level start with keys only, as a player does (and as a recording replays it): the get-ready banner
    /// passes by itself, the level-start panel takes Enter.
    /// </summary>
    public void StartPlay()
    {
        for (int i = 0; i < 500 && !_h.Menus.PlayStarted; i++)
        {
            if (_h.IsShown(_h.Menus.BoostingGUI)) _h.Hold(2, Key.Enter);
            else _h.Steps(1);
        }
        if (!_h.Menus.PlayStarted) throw new InvalidOperationException($"play did not start (panel: {_h.ShownPanel})");
        _h.Steps(1);
    }

    public RouteResult Run(IEnumerable<RouteStep> route)
    {
        string why = "ran out of steps";
        try
        {
            foreach (var s in route)
            {
                Log.Add($"{_steps}: {s.Do} {s.X:0.#} from x {X:0.0}, y {P.Transform.Position.Y:0.0}, score {_h.Manager.score}");
                if (!Do(s)) { why = $"{s.Do} to {s.X:0.#} failed at x {X:0.0}, y {P.Transform.Position.Y:0.0}"; break; }
                if (Finished) { why = "finished"; break; }
            }
        }
        catch (RouteFailed f) { why = f.Message; }
        _h.Release(Key.Right, Key.Left, Key.Space, Key.Down);
        bool done = Finished && !P.isDead;
        return new RouteResult(done, done ? "finished" : why, _steps, _h.Manager.score, _h.Manager.maxScore, P.time, _bonus, Log, FlagY);
    }

    private sealed class RouteFailed(string message) : Exception(message);

    /// <summary>One physics step with whatever is held; fails the route when the character dies or time runs out.</summary>
    private void Tick(bool pilot = false)
    {
        int before = _h.Manager.score;
        if (pilot) _pilot.Step(); else _h.Steps(1);
        _steps++;
        if (P.levelFinished && FlagY is null)
        {
            FlagY = P.Transform.Position.Y;
            Log.Add($"{_steps}: on the pole, the flag gave {_h.Manager.score - before}");
        }
        if (P.isDead) throw new RouteFailed($"died at x {X:0.0}, y {P.Transform.Position.Y:0.0} after {_steps} steps{Nearest()}");
        if (_steps > Budget) throw new RouteFailed($"out of steps at x {X:0.0}");
    }

    /// <summary>The enemy nearest the character, to name what a failed route met.</summary>
    private string Nearest()
    {
        var pos = P.Transform.Position;
        var e = GameObject.FindObjectsOfType<EnemyControllerBase>()
            .OrderBy(e => System.Numerics.Vector3.DistanceSquared(e.Transform.Position, pos)).FirstOrDefault();
        return e is null ? "" : $", nearest enemy {e.GameObject.Name} at ({e.Transform.Position.X:0.0}, {e.Transform.Position.Y:0.0})";
    }

    private bool Until(Func<bool> done, int max, bool pilot = false)
    {
        for (int i = 0; i < max; i++)
        {
            if (done()) return true;
            Tick(pilot);
        }
        return done();
    }

    private bool Walk(float x) { _pilot.Resume(); return Until(() => X >= x || Finished, Budget, pilot: true); }

    private bool Do(RouteStep s)
    {
        switch (s.Do)
        {
            case RouteAction.Run:
                return Walk(s.X);
            case RouteAction.Jump:
                if (!Walk(s.X - 3f)) return false;
                _h.Release(Key.Space);
                _h.Press(Key.Right);
                // Walk on to the take-off point without the pilot's own jumps.
                if (!Until(() => X >= s.X && Grounded || Finished, 400)) return false;
                if (Finished) return true;
                _h.Press(Key.Space);
                for (int i = 0; i < (int)MathF.Round(s.Hold / LevelHarness.Step); i++) Tick();
                _h.Release(Key.Space);
                return Until(() => Grounded || Finished || P.levelFinished, 300);
            case RouteAction.Pipe:
                return Pipe(s.X);
            case RouteAction.Bump:
                return Bump(s.X, out _);
            case RouteAction.Balloon:
                return Balloon(s.X);
            case RouteAction.Swim:
                return Swim(s.X, s.Row);
            case RouteAction.Lure:
                return Lure(s.X);
            case RouteAction.Dodge:
                return Dodge(s.X);
            case RouteAction.Ride:
                return Ride(s.X);
            case RouteAction.LeaveArea:
                _h.Press(Key.Right);
                return Until(() => P.exitedBonus && Grounded && !P.isEnteringBonus, 3000);
            case RouteAction.Finish:
                _pilot.Resume();
                return Until(() => Finished, 3000, pilot: !P.levelFinished);
            case RouteAction.Boss:
                return Boss();
            default:
                return false;
        }
    }

    /// <summary>Steps onto the pipe at <paramref name="pipeX"/>, goes down and waits to stand at the other end.</summary>
    private bool Pipe(float pipeX)
    {
        bool inWater = _h.Manager.BonusLevelType == Tangleleap.Foundation.Enums.BonusLevelType.Water && X > _h.Manager.bonusMapPosition;
        if (!inWater && !Walk(pipeX - 2.4f)) return false;
        _h.Release(Key.Space);
        _h.Press(Key.Right);
        if (!Until(() => X >= pipeX - 2.4f, 1000)) return false;
        _h.Press(Key.Space);
        if (!Until(() => X >= pipeX + 0.9f, 150)) return false;
        _h.Release(Key.Right, Key.Space);
        if (!Until(() => P.collidesWithBonusEnter || P.collidesWithBonusExit, 150)) return false;
        Until(() => Grounded && MathF.Abs(P.Rigid.Velocity.X) < 0.05f, 100);
        _h.Press(Key.Down);
        Tick();
        _h.Release(Key.Down);
        if (!P.isEnteringBonus) return false;
        _bonus = true;
        return Until(() => !P.isEnteringBonus && (Grounded || inWater), 600);
    }

    /// <summary>Walks under the block at <paramref name="blockX"/> and jumps into it.</summary>
    private bool Bump(float blockX, out float standX)
    {
        standX = blockX + 0.5f;
        if (!Walk(blockX - 3f)) return false;
        _h.Release(Key.Space);
        _h.Press(Key.Right);
        if (!Until(() => X >= blockX + 0.1f, 300)) return false;
        _h.Release(Key.Right);
        Until(() => Grounded && MathF.Abs(P.Rigid.Velocity.X) < 0.05f, 200);
        standX = X;
        _h.Press(Key.Space);
        for (int i = 0; i < 12; i++) Tick();
        _h.Release(Key.Space);
        return Until(() => Grounded, 200);
    }

    private bool Balloon(float blockX)
    {
        if (!Bump(blockX, out _)) return false;
        Baloon_Bonus_Block? balloon = null;
        if (!Until(() => (balloon = GameObject.FindObjectsOfType<Baloon_Bonus_Block>().FirstOrDefault()) is not null, 60)) return false;
        if (!Until(() => balloon!.Catchable, 300)) return false;
        // A jump from the ground just left of the block reaches it.
        _h.Press(Key.Left);
        if (!Until(() => X <= blockX - 0.5f, 100)) return false;
        _h.Release(Key.Left);
        Until(() => Grounded && MathF.Abs(P.Rigid.Velocity.X) < 0.05f, 100);
        _h.Press(Key.Space);
        bool caught = Until(() => P.isEnteringBonus, 40);
        _h.Release(Key.Space);
        if (!caught) return false;
        _bonus = true;
        return Until(() => !P.isEnteringBonus, 400) && Until(() => Grounded, 300);
    }

    /// <summary>Swims right with a stroke whenever the character sinks below <paramref name="row"/>.</summary>
    private bool Swim(float x, int row)
    {
        float keepAbove = 12f - row;
        _h.Press(Key.Right);
        int cooldown = 0;
        return Until(() =>
        {
            if (X >= x) return true;
            if (cooldown > 0) cooldown--;
            if (P.Transform.Position.Y < keepAbove && cooldown == 0)
            {
                _h.Press(Key.Space);
                cooldown = 12;
            }
            else if (cooldown == 8) _h.Release(Key.Space);
            return false;
        }, 3000);
    }

    /// <summary>Makes the flying fish at <paramref name="fishX"/> leap, waits back from the pool until it is down again.</summary>
    private bool Lure(float fishX)
    {
        var fish = GameObject.FindObjectsOfType<EnemyFlyingFish>().OrderBy(f => MathF.Abs(f.Transform.Position.X - fishX)).FirstOrDefault();
        if (fish is null) return Walk(fishX);
        if (!Walk(fishX - 6f)) return false;
        _h.Release(Key.Space);
        _h.Press(Key.Right);
        bool leapt = Until(() => fish.started || X >= fishX - 3.6f, 300);
        _h.Release(Key.Right);
        if (!leapt) return false;
        Until(() => fish.started, 20);
        _h.Press(Key.Left);
        Until(() => X <= fishX - 6f, 100);
        _h.Release(Key.Left);
        return Until(() => !fish.started, 1000);
    }

    /// <summary>Waits short of the fireball at <paramref name="x"/> until it has fallen back into its pit.</summary>
    private bool Dodge(float x)
    {
        var ball = GameObject.FindObjectsOfType<EnemyFireball>().OrderBy(f => MathF.Abs(f.Transform.Position.X - x)).FirstOrDefault();
        if (ball is null) return Walk(x);
        if (!Walk(x - 5f)) return false;
        _h.Release(Key.Right, Key.Space);
        Until(() => Grounded && MathF.Abs(P.Rigid.Velocity.X) < 0.05f, 100);
        // Wait for a fall to end: then it rests in the lava for its whole delay.
        bool fell = Until(() => ball.IsFalling, 300);
        return fell && Until(() => !ball.IsFalling, 100);
    }

    /// <summary>Waits at the edge of the pit at <paramref name="pitX"/> for its platform to rest there, rides it over and walks off.</summary>
    private bool Ride(float pitX)
    {
        var platform = GameObject.FindObjectsOfType<MovingPlatformHorizontal>().OrderBy(p => MathF.Abs(p.initX - pitX)).FirstOrDefault();
        if (platform is null) return false;
        if (!Walk(pitX - 3f)) return false;
        _h.Release(Key.Space);
        _h.Press(Key.Right);
        if (!Until(() => X >= pitX - 0.8f, 200)) return false;
        _h.Release(Key.Right);
        Until(() => Grounded && MathF.Abs(P.Rigid.Velocity.X) < 0.05f, 100);
        // It rests at each end of its way: step on while it rests at this one.
        if (!Until(() => MathF.Abs(platform.Transform.Position.X - platform.initX) < 0.05f && MathF.Abs(platform.rigid!.Velocity.X) < 0.01f, 1500)) return false;
        _h.Press(Key.Right);
        bool on = Until(() => X >= pitX + 1.4f, 100);
        _h.Release(Key.Right);
        if (!on) return false;
        if (!Until(() => platform.Transform.Position.X >= platform.maxX - 0.05f, 1500)) return false;
        return Walk(platform.maxX + 5f);
    }

    private bool Boss()
    {
        var boss = BossTests.Boss();
        if (boss is null) return false;
        var stage = boss.GetComponent<EnemyBossBase>()!;
        _pilot.Resume();
        if (!Until(() => stage.WarningShown, 4000, pilot: true)) return false;
        _h.Release(Key.Right, Key.Space);
        for (int i = 0; i < (int)(3.1f / LevelHarness.Step); i++) Tick();
        // The boss tutorial's OK, pressed as a player does (so a recording of the route replays it).
        for (int i = 0; i < 5 && _h.IsShown(_h.Menus.panelBossTutorial); i++) { _h.Hold(2, Key.Enter); _steps += 3; }
        if (_h.IsShown(_h.Menus.panelBossTutorial)) throw new RouteFailed("the boss tutorial does not close with Enter");
        var fight = new BossPilot(_h);
        bool won = fight.Run(() => Finished, 60 * 50);
        _steps += 60 * 50;
        Log.AddRange(fight.Log);
        if (P.isDead) throw new RouteFailed($"the boss won at x {X:0.0}");
        return won;
    }
}
