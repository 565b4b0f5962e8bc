namespace Tangleleap.Endless;

/// <summary>
/// A scripted player for the endless runs (the tests' and the benchmark's): every <see cref="Chunk"/> steps it looks ahead on copies of the run,
/// trying the control held and not for the next second, and takes the choice that still lives at the end of it
/// (letting go when both do). A course with a stretch that cannot be passed kills it; one that can, never does.
/// </summary>
public sealed class EndlessPilot
{
    /// <summary>Steps one choice lasts.</summary>
    public const int Chunk = 5;

    /// <summary>Choices looked ahead (Chunk × Depth steps, one second).</summary>
    public const int Depth = 10;

    private bool _choice;
    private int _left;

    /// <summary>Whether to hold the control for the next step of <paramref name="sim"/>.</summary>
    public bool Next(EndlessSim sim)
    {
        if (_left == 0)
        {
            bool first = Prefers(sim);
            _choice = Survives(sim, first, Depth) ? first : !first;
            _left = Chunk;
        }
        _left--;
        return _choice;
    }

    private static bool Survives(EndlessSim sim, bool held, int depth)
    {
        var copy = sim.Clone();
        for (int i = 0; i < Chunk; i++)
        {
            copy.Advance(held);
            if (!copy.Alive) return false;
        }
        if (depth <= 1) return true;
        bool first = Prefers(copy);
        return Survives(copy, first, depth - 1) || Survives(copy, !first, depth - 1);
    }

    // What a player would try first: on foot, not to jump; in the air, to steer for the middle of the next opening.
    private static bool Prefers(EndlessSim sim)
    {
        if (sim is not JetpackSim fly) return false;
        float aim = (JetpackCourse.Floor + JetpackCourse.Ceiling) / 2f;
        foreach (var w in fly.Course.Walls)
        {
            if (w.X + JetpackCourse.WallWidth < fly.X - EndlessSim.Width / 2f) continue;
            aim = (w.GapBottom + w.GapTop) / 2f;
            break;
        }
        return fly.Y + EndlessSim.Height / 2f + fly.VelocityY * 0.25f < aim;
    }

    /// <summary>Flies <paramref name="sim"/> for <paramref name="steps"/> steps (forgetting the course behind it as the game does); returns the steps survived.</summary>
    public static int Fly(EndlessSim sim, int steps)
    {
        var pilot = new EndlessPilot();
        for (int i = 0; i < steps; i++)
        {
            sim.Advance(pilot.Next(sim));
            sim.Forget(sim.X - 40f);
            if (!sim.Alive) return i;
        }
        return steps;
    }
}
