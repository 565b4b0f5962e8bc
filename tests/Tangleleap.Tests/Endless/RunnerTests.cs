using Tangleleap.Endless;

namespace Tangleleap.Tests.Endless;

/// <summary>The runner of "EndlessRun" on small hand-made courses: what ends a run, what a jump and a stomp do.</summary>
public class RunnerTests
{
    private static RunGround G(float x0, float x1, float top) => new(0, x0, x1, top);

    private static EndlessItem Enemy(int id, float x, float top) =>
        new() { Id = id, Kind = EndlessItemKind.Enemy, X = x, Y = top, MinX = x, MaxX = x };

    private static EndlessItem Coin(int id, float x, float y) => new() { Id = id, Kind = EndlessItemKind.Coin, X = x, Y = y };

    private static RunSim Course(RunGround[] ground, params EndlessItem[] items) => new(RunCourse.Fixed(ground, items));

    /// <summary>Runs without touching the control until the run ends or <paramref name="steps"/> pass.</summary>
    private static RunSim RunIdle(RunSim sim, int steps = 400)
    {
        for (int i = 0; i < steps && sim.Alive; i++) sim.Advance(false);
        return sim;
    }

    public static TheoryData<string, RunGround[], EndlessItem[], string> Endings() => new()
    {
        // name, ground, items, what ends the run ("" = it goes on)
        { "flat ground", new[] { G(-10, 200, 0) }, Array.Empty<EndlessItem>(), "" },
        { "a gap", new[] { G(-10, 12, 0), G(15, 200, 0) }, Array.Empty<EndlessItem>(), "fell" },
        { "a step up", new[] { G(-10, 12, 0), G(12, 200, 1) }, Array.Empty<EndlessItem>(), "crashed" },
        { "a step down", new[] { G(-10, 12, 0), G(12, 200, -3) }, Array.Empty<EndlessItem>(), "" },
        { "an enemy in the way", new[] { G(-10, 200, 0) }, new[] { Enemy(1, 14, 0) }, "enemy" },
    };

    [Theory]
    [MemberData(nameof(Endings))]
    public void WhatEndsARunThatNeverJumps(string name, RunGround[] ground, EndlessItem[] items, string cause)
    {
        var sim = RunIdle(Course(ground, items));
        Assert.True(cause == "" == sim.Alive, name);
        Assert.Equal(cause, sim.Cause);
        if (!sim.Alive) Assert.Equal(EndlessEvents.Died, sim.Events & EndlessEvents.Died);
    }

    // A held jump clears a gap a tap does not, and rises higher: the hold is what makes the long jump.
    [Fact]
    public void AHeldJumpGoesFurtherThanATap()
    {
        float Apex(int holdSteps, out RunSim sim)
        {
            sim = Course(new[] { G(-10, 8, 0), G(12, 200, 0) });
            float apex = 0f;
            // Jump from the last moment on the first stretch.
            while (sim.X < 7.4f) sim.Advance(false);
            for (int i = 0; i < 120 && sim.Alive; i++)
            {
                sim.Advance(i < holdSteps);
                apex = Math.Max(apex, sim.Y);
            }
            return apex;
        }
        float tap = Apex(1, out var tapped);
        float held = Apex(30, out var heldRun);
        Assert.False(tapped.Alive);
        Assert.True(heldRun.Alive);
        Assert.True(held > 3f && held < 3.5f, $"a held jump rises {held}");
        Assert.True(tap < held * 0.6f, $"a tap rises {tap}, a held jump {held}");
    }

    // Landing on an enemy from above beats it: the score, a bounce, the enemy gone and the run going on; the
    // same enemy met on foot ends the run.
    [Fact]
    public void LandingOnAnEnemyStompsIt()
    {
        RunSim? stomped = null;
        for (int jumpAt = 0; jumpAt < 60 && stomped is null; jumpAt++)
        {
            var sim = Course(new[] { G(-10, 200, 0) }, Enemy(7, 14, 0));
            bool sawStomp = false;
            float bounce = 0f;
            for (int i = 0; i < 200 && sim.Alive; i++)
            {
                sim.Advance(i >= jumpAt && i < jumpAt + 3);
                if ((sim.Events & EndlessEvents.Stomp) != 0)
                {
                    sawStomp = true;
                    bounce = sim.VelocityY;
                }
            }
            if (!sawStomp) continue;
            Assert.True(sim.Alive);
            Assert.True(sim.Gone(7));
            Assert.Equal(RunSim.StompScore, sim.Bonus);
            Assert.Equal(1, sim.Stomps);
            Assert.Equal(RunSim.BounceSpeed, bounce, 3);
            stomped = sim;
        }
        Assert.NotNull(stomped);
    }

    // Coins on the way are taken once each and count in the score.
    [Fact]
    public void CoinsAreTakenOnceAndScore()
    {
        var coins = Enumerable.Range(0, 5).Select(i => Coin(10 + i, 6 + i * 1.5f, 0.8f)).ToArray();
        var sim = RunIdle(Course(new[] { G(-10, 200, 0) }, coins), 200);
        Assert.True(sim.Alive);
        Assert.Equal(5, sim.Coins);
        Assert.Equal((int)MathF.Floor(sim.Distance) + 5 * EndlessSim.CoinScore, sim.Score);
    }

    // The speed rises by steps with the distance run, and each gap is made for the speed it will be met at.
    [Fact]
    public void SpeedRisesWithDistanceAndGapsFitTheSpeed()
    {
        var course = new RunCourse(5);
        course.MakeTo(RunCourse.StepLength * RunCourse.Speeds.Length + 100f);
        Assert.Equal(RunCourse.Speeds[0], course.SpeedAt(10f));
        Assert.Equal(RunCourse.Speeds[1], course.SpeedAt(RunCourse.StepLength + 1f));
        Assert.Equal(RunCourse.Speeds[^1], course.SpeedAt(1e6f));
        var g = course.Ground;
        for (int i = 1; i < g.Count; i++)
        {
            float gap = g[i].X0 - g[i - 1].X1;
            Assert.True(gap >= 0f, $"stretches overlap at {g[i].X0}");
            Assert.True(gap <= RunCourse.MaxGap(course.SpeedAt(g[i - 1].X1)), $"gap {gap} at {g[i].X0}");
            Assert.True(g[i].Top - g[i - 1].Top <= 2f, $"step up {g[i].Top - g[i - 1].Top} at {g[i].X0}");
            Assert.False(gap > 0f && g[i].Top > g[i - 1].Top, $"a step up after a gap at {g[i].X0}");
            Assert.InRange(g[i].Top, RunCourse.LowestTop, RunCourse.HighestTop);
        }
    }
}
