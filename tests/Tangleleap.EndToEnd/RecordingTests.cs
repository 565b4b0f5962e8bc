/*
 * Makes recordings with --record, feeds them back with --replay and compares dumped states, exit
 * codes and error text. The first test types keys into a window and expects two replays to reach
 * the state that run ended in. The refusal tests either spoil a short headless recording in one
 * way or combine options that clash, and expect exit code 2 with a telling message. The last test
 * covers a target folder that does not exist and what a recorded run leaves on disk.
 */
namespace Tangleleap.EndToEnd;

/// <summary>
/// Input recordings through the program: a run played by keys in the window is recorded, and its replay, headless and
/// in the window, ends in the same state; recordings that do not fit the run are refused before it starts.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class RecordingTests(DesktopProgram program)
{
    /// <summary>
    /// The map belongs to another test project's folder, so a change to it there also changes the
    /// ground the key presses below are played on.
    /// </summary>
    private string FixtureMap => Path.Combine(program.RepoRoot, "tests", "Tangleleap.Tests", "World", "Maps", "collect.tmx");

    /// <summary>The level's state at the end (score, coins, time, the character's place, the panel), without the load time.</summary>
    private static string GameState(string dump)
    {
        var game = StateDump.Read(dump).GetProperty("game");
        // Values are compared as raw JSON text in the dump's order, so numbers must match digit
        // for digit, and a property added to the game state joins the comparison by itself.
        return string.Join(", ", game.EnumerateObject().Where(p => p.Name != "levelLoadMs").Select(p => $"{p.Name}={p.Value.GetRawText()}"));
    }

    [Fact]
    public void A_run_recorded_by_keys_in_the_window_replays_to_the_same_end_state_headless_and_in_the_window()
    {
        string dir = program.TempDir();
        string rec = Path.Combine(dir, "run.rec"), played = Path.Combine(dir, "played.json");
        using (var run = program.Start(["--record", rec, "--map", FixtureMap, "--level", "2", "--seed", "31", "--dump-state", played]))
        {
            run.FocusWindow();
            Thread.Sleep(3000);
            // Each entry is an action, its key and the milliseconds to wait afterwards. Right goes
            // down in the fifth entry and comes up in the last, so the jumps, the press of Left
            // and the z all happen while it is held.
            foreach (var (action, key, ms) in new[]
            {
                ("keydown", "Return", 120), ("keyup", "Return", 1500),   // the gem tip, then the level-start panel
                ("keydown", "Return", 120), ("keyup", "Return", 1200),
                ("keydown", "Right", 700), ("keydown", "space", 300), ("keyup", "space", 400),
                ("keydown", "space", 60), ("keyup", "space", 60), ("keydown", "space", 200), ("keyup", "space", 300),
                ("keydown", "Left", 300), ("keyup", "Left", 400), ("keydown", "z", 100), ("keyup", "z", 500),
                ("keyup", "Right", 600),
            })
            {
                run.Xdotool(action, key);
                Thread.Sleep(ms);
            }
            // The dump and the recording are read only after the program has ended with code 0.
            Assert.Equal(0, run.Stop());
        }
        string recorded = GameState(played);
        // Without this, a run that never got past the opening panels could match its replays and
        // prove nothing about play.
        Assert.Contains("gameStarted=true", recorded);
        string text = File.ReadAllText(rec);
        Assert.StartsWith("tangleleap-recording 1\n", text);
        // Shows that the keys sent to the window reached the recording.
        Assert.Contains(" Right", text);

        string headless = Path.Combine(dir, "headless.json");
        // Map, level and seed are not given again, so the replay has to get them from the
        // recording to reach the same state.
        var r = program.Run(["--replay", rec, "--headless", "--dump-state", headless], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.Equal(recorded, GameState(headless));
        var recording = StateDump.Read(headless).GetProperty("recording");
        Assert.True(recording.GetProperty("finished").GetBoolean());

        string windowed = Path.Combine(dir, "window.json");
        using var replay = program.Start(["--replay", rec, "--dump-state", windowed]);
        // Nothing stops this run from outside: it must end by itself when the recording is over.
        // WaitForExit gives null for a program still running, which fails the comparison with 0.
        Assert.Equal(0, replay.WaitForExit(TimeSpan.FromSeconds(90)));
        Assert.Equal(recorded, GameState(windowed));
    }

    /// <summary>
    /// Ways to make a recording and its replay disagree. Seed, Level and Map change the options of
    /// the replay; those from ChangedMap on change files on disk.
    /// </summary>
    public enum Spoil { None, Seed, Level, Map, ChangedMap, Version, CutShort, NotARecording, Missing, Folder }

    /// <summary>
    /// The start must follow the program's name directly, while the reason may stand anywhere in
    /// the line. The start tells the kinds of refusal apart: a readable recording that does not
    /// fit, a damaged one, or a path that cannot be used.
    /// </summary>
    [Theory]
    [InlineData(Spoil.Seed, "cannot replay", "the recording was made with seed 8, and this run has seed 9")]
    [InlineData(Spoil.Level, "cannot replay", "the recording is of level 2, and this run plays level 3")]
    [InlineData(Spoil.Map, "cannot replay", "and this run plays Maps/gallery.tmx")]
    [InlineData(Spoil.ChangedMap, "cannot replay", "made on another version of the map")]
    [InlineData(Spoil.Version, "cannot replay", "the recording was made with Tangleleap 0.0.1, and this is Tangleleap 0.1.0")]
    [InlineData(Spoil.CutShort, "recording ", "cut short after")]
    [InlineData(Spoil.NotARecording, "recording ", "is not a Tangleleap input recording")]
    [InlineData(Spoil.Missing, "option --replay", "no such file")]
    [InlineData(Spoil.Folder, "option --replay", "is a folder, not a recording")]
    public void A_recording_that_does_not_fit_is_refused_with_one_line_before_the_run(Spoil spoil, string start, string reason)
    {
        string dir = program.TempDir();
        string map = Path.Combine(dir, "mine.tmx"), rec = Path.Combine(dir, "run.rec");
        // The recording is made on a copy because ChangedMap appends to the map, and the shared
        // fixture must stay as it is.
        File.Copy(FixtureMap, map);
        var made = program.Run(["--record", rec, "--map", map, "--level", "2", "--seed", "8", "--headless", "--frames", "30"], display: false);
        Assert.True(made.ExitCode == 0, made.Output);

        string[] extra = [];
        switch (spoil)
        {
            case Spoil.Seed: extra = ["--seed", "9"]; break;
            case Spoil.Level: extra = ["--level", "3"]; break;
            case Spoil.Map: extra = ["--map", Path.Combine(program.RepoRoot, "resources", "Maps", "gallery.tmx")]; break;
            // An XML comment after the root element leaves the map well-formed and its tiles
            // unchanged, so the refusal must come from the file's text having changed.
            case Spoil.ChangedMap: File.AppendAllText(map, "<!-- moved a coin -->\n"); break;
            // Replace does nothing when the text is not found. When the game's version changes,
            // this text and the expected message must change with it, or the recording stays valid
            // and is not refused.
            case Spoil.Version: File.WriteAllText(rec, File.ReadAllText(rec).Replace("game 0.1.0", "game 0.0.1")); break;
            case Spoil.CutShort: File.WriteAllText(rec, File.ReadAllText(rec).Replace("end\n", "")); break;
            case Spoil.NotARecording: File.WriteAllText(rec, "{\"steps\": 3}"); break;
            case Spoil.Missing: File.Delete(rec); break;
            // The file has to go first, since CreateDirectory throws where a file of that name
            // exists.
            case Spoil.Folder: File.Delete(rec); Directory.CreateDirectory(rec); break;
        }
        var r = program.Run(["--replay", rec, "--headless", .. extra], display: false);
        Assert.True(r.ExitCode == 2, $"exit code {r.ExitCode}:\n{r.Output}");
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, r.Stderr);
        Assert.StartsWith("Tangleleap: " + start, lines[0]);
        Assert.Contains(reason, lines[0]);
        Assert.False(File.Exists(Path.Combine(r.DataDir, "settings.db")), "the run started");
    }

    [Theory]
    [InlineData("--record a.rec --replay b.rec", "options --record and --replay cannot both be given")]
    [InlineData("--record a.rec --scene Showcase", "option --record plays the level scene: it cannot be combined with --scene")]
    [InlineData("--replay b.rec --warp 20", "option --replay cannot be combined with --warp")]
    [InlineData("--replay b.rec --headless --frames 5", "option --replay lasts as long as its recording: it cannot be combined with --frames")]
    public void Record_and_replay_options_that_cannot_go_together_are_refused(string args, string message)
    {
        // The arguments are split at single spaces, so none of them may contain one. The tests
        // here do not create a.rec or b.rec: the clash of options must be reported before a
        // missing recording is.
        var r = program.Run(args.Split(' '), display: false);
        Assert.True(r.ExitCode == 2, r.Output);
        Assert.Contains(message, r.Stderr);
    }

    [Fact]
    public void A_recording_that_cannot_be_written_fails_the_run_with_one_line_and_keeps_the_player_store_untouched()
    {
        string dir = program.TempDir();
        // The folder named missing is never created, so the refusal concerns the folder and not
        // the file.
        var refused = program.Run(["--record", Path.Combine(dir, "missing", "run.rec"), "--level", "1", "--headless", "--frames", "5"], display: false);
        Assert.Equal(2, refused.ExitCode);
        Assert.Contains("option --record: the folder", refused.Stderr);

        var r = program.Run(["--record", Path.Combine(dir, "run.rec"), "--level", "1", "--headless", "--frames", "5"], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.False(File.Exists(Path.Combine(r.DataDir, "settings.db")), "a recorded run wrote the player's store");
        // Five headless frames give five recorded steps. The line break in the expected text keeps
        // a count such as 50 from matching.
        Assert.Contains("steps 5\n", File.ReadAllText(Path.Combine(dir, "run.rec")));
    }
}
