using System.Text.Json;
using Tangleleap.LevelGen;
using Tangleleap.Player;

namespace Tangleleap.Tests.Level;

/// <summary>
/// Every level played headless along its route plan through the real engine, physics and world objects, with the
/// game's own damage: the main route reaches the flag (or beats the boss) with time left, and a level with a bonus
/// area is also finished by a route that goes through the area and back.
/// </summary>
public class LevelRouteTests
{
    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public LevelRouteTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    public static IEnumerable<object[]> Levels => Enumerable.Range(1, LevelSpec.LevelCount).Select(n => new object[] { n });

    public static IEnumerable<object[]> BonusLevels =>
        Enumerable.Range(1, LevelSpec.LevelCount).Where(n => LevelSpec.For(n).Bonus != BonusKind.None).Select(n => new object[] { n });

    internal static RoutePlan Plan(int level) =>
        RoutePlan.FromJson(File.ReadAllText(LevelFiles.RoutePath(Directory.GetParent(TestGame.ResourcesRoot)!.FullName, level)));

    internal static RouteResult Play(int level, bool bonus, Xunit.Abstractions.ITestOutputHelper? output = null)
    {
        var plan = Plan(level);
        var steps = bonus ? plan.Bonus ?? throw new InvalidOperationException($"level {level} has no bonus route") : plan.Main;
        using var h = LevelHarness.Recording(level, settings: TutorialSeen);
        var runner = new RouteRunner(h);
        runner.StartPlay();
        var result = runner.Run(steps);
        if (output is not null) foreach (var line in result.Log) output.WriteLine(line);
        RouteReport.Write(level, bonus, result, h);
        return result with { Recording = h.Recorder!.Recording };
    }

    private static readonly Dictionary<string, int> TutorialSeen = new() { ["ShowGemTutorial"] = 1 };

    [Theory]
    [InlineData(1, false)]  // the lesson, the flag
    [InlineData(5, true)]   // the balloon to the clouds and back
    [InlineData(10, false)] // the first castle and its boss
    [InlineData(21, true)]  // a pipe to the water area and back
    public void A_routes_recording_replays_to_the_same_finish(int level, bool bonus)
    {
        var played = Play(level, bonus);
        Assert.True(played.Finished, played.Why);
        var back = InputRecording.Read(new StringReader(played.Recording!.ToString()));
        using var r = LevelHarness.Replay(back);
        r.Steps(back.StepCount - 1); // the first step ran as the harness was made
        Assert.True(r.Replaying!.Finished);
        Assert.True(r.IsShown(r.Menus.LevelFinishGUI), "the replay reaches the level-complete panel too");
        Assert.Equal(played.Score, r.Manager.score);
    }

    private static void AssertFinished(int level, RouteResult r, string route)
    {
        Assert.True(r.Finished, $"level {level}, {route} route: {r.Why}");
        Assert.True(r.TimeLeft > 0, $"level {level}, {route} route: the time ran out");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void The_main_route_finishes_the_level_with_time_left(int level)
    {
        var r = Play(level, bonus: false, _out);
        AssertFinished(level, r, "main");
        Assert.False(r.WentThroughBonus);
    }

    [Theory]
    [MemberData(nameof(BonusLevels))]
    public void The_bonus_route_goes_through_the_bonus_area_and_back_and_finishes(int level)
    {
        var r = Play(level, bonus: true, _out);
        AssertFinished(level, r, "bonus");
        Assert.True(r.WentThroughBonus, "the route went into the bonus area");
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void A_route_earns_three_stars(int level)
    {
        var main = Play(level, bonus: false);
        var best = main;
        if (Tangleleap.Player.PlayerController.StarsFor(main.Score, main.MaxScore) < 3 && Plan(level).Bonus is not null)
            best = Play(level, bonus: true);
        Assert.True(best.Finished, best.Why);
        Assert.True(Tangleleap.Player.PlayerController.StarsFor(best.Score, best.MaxScore) == 3,
            $"level {level}: the best route scores {best.Score} of {best.MaxScore} ({100f * best.Score / best.MaxScore:0}%)");
    }
}

/// <summary>Route results for the level table, written when TANGLELEAP_ROUTE_REPORT names a folder.</summary>
internal static class RouteReport
{
    public static void Write(int level, bool bonus, RouteResult r, LevelHarness h)
    {
        var dir = Environment.GetEnvironmentVariable("TANGLELEAP_ROUTE_REPORT");
        if (string.IsNullOrEmpty(dir)) return;
        Directory.CreateDirectory(dir);
        var json = JsonSerializer.Serialize(new
        {
            level, bonus, r.Finished, r.Why, seconds = r.Steps * LevelHarness.Step, r.Score, r.MaxScore, r.TimeLeft, r.FlagY,
            mapWidth = h.Manager.mapWidth, log = r.Log,
            coinsLeft = Platform.Core.GameObject.FindObjectsOfType<Platform.Physics.Collider2D>()
                .Where(c => c.GameObject.Tag == Tangleleap.Foundation.Tags.Coin && c.GameObject.ActiveInHierarchy)
                .Select(c => $"{c.Transform.Position.X:0.#},{c.Transform.Position.Y:0.#}").ToList(),
        });
        File.WriteAllText(Path.Combine(dir, $"level{level}.{(bonus ? "bonus" : "main")}.json"), json);
        // The route as a recording, to watch it in the window: Tangleleap --replay FILE.
        if (h.Recorder is { } rec)
            File.WriteAllText(Path.Combine(dir, $"level{level}.{(bonus ? "bonus" : "main")}.rec"), rec.Recording.ToString());
    }
}

/// <summary>The route runner reports what really happened: a route that fails is a failure, saying where and why.</summary>
public class RouteRunnerTests
{
    [Theory]
    // Stopping over the first gap of the hand-made level one (40 to 43): the character falls to its death.
    [InlineData("Bump", 41.5f, "died")]
    // A pipe where there is none: the step cannot be done.
    [InlineData("Pipe", 60f, "Pipe to 60 failed")]
    public void A_route_that_cannot_be_played_fails_and_says_where(string action, float x, string why)
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(1), level: 1, seed: FlowTestKit.TutorialSeen);
        var runner = new RouteRunner(h);
        runner.StartPlay();
        var r = runner.Run(new[] { new RouteStep(Enum.Parse<RouteAction>(action), x), new RouteStep(RouteAction.Finish) });
        Assert.False(r.Finished);
        Assert.Contains(why, r.Why);
        Assert.Contains("at x ", r.Why);
    }

    [Theory]
    [InlineData(1, 1, false, BonusKind.Under)]
    [InlineData(2, 1, false, BonusKind.None)]
    [InlineData(10, 1, true, BonusKind.None)]
    [InlineData(21, 2, false, BonusKind.Water)]
    [InlineData(41, 3, false, BonusKind.Cloud)]
    [InlineData(80, 4, true, BonusKind.None)]
    public void The_world_design_places_a_level_in_its_world_with_its_castle_and_bonus_area(int level, int world, bool castle, BonusKind bonus)
    {
        var spec = LevelSpec.For(level);
        Assert.Equal(world, spec.World);
        Assert.Equal(castle, spec.Castle);
        Assert.Equal(bonus, spec.Bonus);
        if (castle) Assert.Equal(level / 10, spec.Boss);
        // Later levels may use everything earlier ones did.
        if (level > 1 && !castle) Assert.Superset(LevelSpec.For(level - 1).Walkers.ToHashSet(), spec.Walkers.ToHashSet());
    }

    [Theory]
    [InlineData(0)]
    [InlineData(81)]
    public void There_is_no_level_outside_1_to_80(int level) =>
        Assert.Throws<ArgumentOutOfRangeException>(() => LevelSpec.For(level));
}
