using System.Text.Json;
using Tangleleap.Platform.Input;
using Tangleleap.Player;
using Tangleleap.Scenes;
using Tangleleap.Tests.World;

namespace Tangleleap.Tests.Player;

/// <summary>
/// Runs recorded headless through the real level and played back: the replay ends in the very state the recorded run
/// did, and capturing the replay gives the recording back step for step.
/// </summary>
public class RecordedRunTests
{
    private static readonly Dictionary<string, int> TutorialSeen = new() { ["ShowGemTutorial"] = 1 };

    /// <summary>The state a run ends in: scene, level, score, coins, gems, the time left, the character's place and lives.</summary>
    private static string EndState(LevelHarness h)
    {
        var state = (Dictionary<string, object?>)GameBoot.DescribeState(h.Engine);
        state.Remove("levelLoadMs"); // how long the load took: a measurement, not part of the run
        return JsonSerializer.Serialize(state);
    }

    /// <summary>A few seconds of play by keys: the start panel by Enter, runs, jumps, a tap after a tap, both directions at once, fire.</summary>
    private static void Play(LevelHarness h)
    {
        h.StartPlayByKeys();           // Enter on the level-start panel
        h.Steps(40);
        h.Hold(40, Key.Right);
        h.Press(Key.Right, Key.Space);
        h.Steps(25);
        h.Release(Key.Space);
        h.Tap(Key.Space);
        h.Tap(Key.Space);              // pressed anew right after a tap
        h.Press(Key.Left);             // both directions held: the later press walks
        h.Steps(15);
        h.Release(Key.Left);
        h.Steps(30);
        h.Hold(3, Key.Z);
        h.Steps(70);
        h.Release(Key.Right);
        h.Steps(40);
    }

    public static TheoryData<string, int> Fixtures() => new()
    {
        { "collect.tmx", 2 },   // coins, walkers, a saw
        { "ground.tmx", 2 },    // the ground enemies
        { "air.tmx", 3 },       // the flying ones, on their own random paths
    };

    [Theory]
    [MemberData(nameof(Fixtures))]
    public void A_recorded_run_replays_to_the_identical_end_state(string map, int level)
    {
        string file = Path.Combine(WorldFixture.MapsFolder, map);
        InputRecording recording;
        string recorded;
        using (var h = LevelHarness.Recording(level, file, randomSeed: 4242, settings: TutorialSeen))
        {
            string still = EndState(h);
            Play(h);
            recording = h.Recorder!.Recording;
            recorded = EndState(h);
            Assert.True(h.Menus.PlayStarted, "the run never got past the start panel");
            Assert.NotEqual(still, recorded);
        }

        // Through the file, as a replay would get it.
        var back = InputRecording.Read(new StringReader(recording.ToString()));
        using var r = LevelHarness.Replay(back);
        r.Recorder = new InputRecorder(RecordedRun.Begin(TestGame.ResourcesRoot, level, file, back.Seed));
        r.Steps(back.StepCount - 1); // the first step ran as the harness was made
        Assert.True(r.Replaying!.Finished);
        Assert.Equal(recorded, EndState(r));
        // Capturing the replay gives every step back, press order and presses anew included (the first step aside).
        Assert.Equal(back.Steps().Skip(1), r.Recorder.Recording.Steps());
    }

    [Fact]
    public void A_route_written_as_held_actions_replays_the_same_every_time_and_differs_from_another()
    {
        string file = Path.Combine(WorldFixture.MapsFolder, "collect.tmx");
        var route = RecordedRun.Begin(TestGame.ResourcesRoot, 1, file, 9).WithSetting("ShowGemTutorial", 1)
            .Hold(120)
            .Hold(50, GameAction.Right)
            .Hold(20, GameAction.Right, GameAction.Jump)
            .Hold(80, GameAction.Right);
        var other = RecordedRun.Begin(TestGame.ResourcesRoot, 1, file, 9).WithSetting("ShowGemTutorial", 1)
            .Hold(120)
            .Hold(150, GameAction.Right);

        string Run(InputRecording rec)
        {
            using var h = LevelHarness.Replay(rec);
            h.Steps(rec.StepCount - 1);
            return EndState(h);
        }

        string first = Run(route);
        Assert.Equal(first, Run(route));
        Assert.NotEqual(first, Run(other));
    }

    [Fact]
    public void Replaying_under_another_seed_level_or_changed_map_is_refused_with_the_reason()
    {
        string dir = Directory.CreateTempSubdirectory("tangleleap-rec").FullName;
        try
        {
            string map = Path.Combine(dir, "mine.tmx");
            File.Copy(Path.Combine(WorldFixture.MapsFolder, "collect.tmx"), map);
            var rec = RecordedRun.Begin(TestGame.ResourcesRoot, 2, map, 5).Hold(10, GameAction.Right);
            string root = TestGame.ResourcesRoot;

            Assert.Null(RecordedRun.Refusal(rec, root, 2, map, null));
            Assert.Null(RecordedRun.Refusal(rec, root, 2, map, 5));
            Assert.Contains("made with seed 5, and this run has seed 6", RecordedRun.Refusal(rec, root, 2, map, 6));
            Assert.Contains("is of level 2, and this run plays level 1", RecordedRun.Refusal(rec, root, 1, map, null));
            Assert.Contains("is of the map " + map, RecordedRun.Refusal(rec, root, 2, null, null));
            File.AppendAllText(map, "\n");
            Assert.Contains("another version of the map", RecordedRun.Refusal(rec, root, 2, map, null));
        }
        finally { Directory.Delete(dir, true); }
    }
}
