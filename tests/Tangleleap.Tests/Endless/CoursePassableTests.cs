using Tangleleap.Endless;

namespace Tangleleap.Tests.Endless;

/// <summary>
/// Every stretch of both courses can be passed: the scripted pilot lives through the first 60 seconds of a run
/// started at each step of speed (the run) or of opening size (the jetpack), for several seeds.
/// </summary>
public class CoursePassableTests
{
    private const int SixtySeconds = 3000;
    private static readonly ulong[] Seeds = { 1, 77, 9001 };

    public static TheoryData<int> RunSteps() => new(Enumerable.Range(0, RunCourse.Speeds.Length));
    public static TheoryData<int> JetpackSteps() => new(Enumerable.Range(0, JetpackCourse.Openings.Length));

    [Theory]
    [MemberData(nameof(RunSteps))]
    public void TheRunSurvivesSixtySecondsAtEachSpeed(int step)
    {
        foreach (var seed in Seeds)
        {
            var sim = new RunSim(new RunCourse(seed, step));
            int lived = EndlessPilot.Fly(sim, SixtySeconds);
            Assert.True(sim.Alive, $"seed {seed}, speed step {step}: {sim.Cause} after {lived * EndlessSim.Step:0.00} s at x {sim.X:0.0}");
            // It did run at the speed of its step: 60 s at the slowest step's speed at least.
            Assert.True(sim.Distance >= RunCourse.Speeds[step] * 59f, $"ran only {sim.Distance}");
            Assert.True(sim.Level >= step);
        }
    }

    [Theory]
    [MemberData(nameof(JetpackSteps))]
    public void TheJetpackSurvivesSixtySecondsAtEachOpening(int step)
    {
        foreach (var seed in Seeds)
        {
            var sim = new JetpackSim(new JetpackCourse(seed, step));
            int lived = EndlessPilot.Fly(sim, SixtySeconds);
            Assert.True(sim.Alive, $"seed {seed}, step {step}: {sim.Cause} after {lived * EndlessSim.Step:0.00} s at x {sim.X:0.0}, y {sim.Y:0.0}");
            Assert.True(sim.WallsPassed > 30, $"passed only {sim.WallsPassed} walls");
        }
    }
}
