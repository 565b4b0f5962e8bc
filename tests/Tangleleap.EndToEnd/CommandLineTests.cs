/*
 * Starts the built program as a process of its own and judges it from outside: by its exit code,
 * its two output streams and the files it writes or leaves alone. The tests share one
 * DesktopProgram, which runs the program to its end (Run) or hands back a running one (Start), and
 * makes their temporary folders. Refused command lines end in AssertRefused, which holds the
 * common rule for them; accepted ones are checked through the state dump or the printed text. The
 * second class turns the checks on the fixture, with a virtual display and a whole second fixture
 * that must clear up after themselves.
 */
namespace Tangleleap.EndToEnd;

/// <summary>The program's command line, run without a display where no window is needed.</summary>
[Collection(ProgramCollection.Name)]
public sealed class CommandLineTests(DesktopProgram program)
{
    /// <summary>
    /// The two help rows look for different options, so each proves only a part of the text, while
    /// the two version rows must give the same answer. The text is sought on standard output, so
    /// help printed on standard error would fail.
    /// </summary>
    [Theory]
    [InlineData("--help", 0, "--check-map <FILE>")]
    [InlineData("-h", 0, "--dump-state <FILE>")]
    [InlineData("--version", 0, "Tangleleap 0.1.0")]
    [InlineData("-V", 0, "Tangleleap 0.1.0")]
    public void Informational_options_answer_without_a_display(string args, int exitCode, string expected)
    {
        var r = program.Run(args.Split(' '), display: false);
        Assert.Equal(exitCode, r.ExitCode);
        Assert.Contains(expected, r.Stdout);
    }

    /// <summary>
    /// Every bad value is refused before anything starts: exit code 2 and exactly one line on standard error, nothing
    /// on standard output, and no run (a run would log and write its store).
    /// </summary>
    [Theory]
    [InlineData("--level 99", "option --level needs a whole number from 1 to 80, not '99'")]
    [InlineData("--level 0", "option --level needs a whole number from 1 to 80, not '0'")]
    [InlineData("--level=81", "option --level needs a whole number from 1 to 80, not '81'")]
    [InlineData("--level abc", "option --level needs a whole number from 1 to 80, not 'abc'")]
    [InlineData("--level", "option --level needs a value")]
    [InlineData("--level --headless", "option --level needs a value")]
    [InlineData("--dump-state --headless", "option --dump-state needs a value")]
    [InlineData("--level 3 --level=4", "option --level is given more than once")]
    [InlineData("--seed -1", "option --seed needs a whole number from 0 to")]
    [InlineData("--seed 1.5", "option --seed needs a whole number from 0 to")]
    [InlineData("--headless --frames -1", "option --frames needs a whole number from 0 to 10000000, not '-1'")]
    [InlineData("--headless --frames 99999999999", "option --frames needs a whole number from 0 to 10000000, not '99999999999'")]
    [InlineData("--after-frames 0", "option --after-frames needs a whole number from 1 to 10000000, not '0'")]
    [InlineData("--quit-after x", "option --quit-after needs a whole number from 1 to 10000000, not 'x'")]
    [InlineData("--warp nan", "option --warp needs a number from -100000 to 100000, not 'nan'")]
    [InlineData("--warp 1e9", "option --warp needs a number from -100000 to 100000, not '1e9'")]
    [InlineData("--size 0x0", "option --size needs WIDTHxHEIGHT from 320x180 to 16384x16384, not '0x0'")]
    [InlineData("--size -5x10", "option --size needs WIDTHxHEIGHT from 320x180 to 16384x16384, not '-5x10'")]
    [InlineData("--size abc", "option --size needs WIDTHxHEIGHT from 320x180 to 16384x16384, not 'abc'")]
    [InlineData("--size 1280x", "option --size needs WIDTHxHEIGHT from 320x180 to 16384x16384, not '1280x'")]
    [InlineData("--size 100000x100000", "option --size needs WIDTHxHEIGHT from 320x180 to 16384x16384, not '100000x100000'")]
    [InlineData("--size=10x10", "option --size needs WIDTHxHEIGHT from 320x180 to 16384x16384, not '10x10'")]
    [InlineData("--frobnicate", "unknown option '--frobnicate' (see --help)")]
    [InlineData("stray", "unexpected argument 'stray' (see --help)")]
    [InlineData("--headless true", "unexpected argument 'true' (see --help)")]
    [InlineData("--fullscreen --windowed", "options --fullscreen and --windowed cannot both be given")]
    [InlineData("--headless --screenshot shot.png", "option --screenshot needs a window: it cannot be combined with --headless")]
    [InlineData("--screenshot shot.png --after-frames 50 --quit-after 5", "option --quit-after 5 ends the run before the screenshot after --after-frames 50")]
    [InlineData("--scene Nope --headless", "option --scene: no scene named 'Nope' (the scenes are ")]
    [InlineData("--scene= --headless", "option --scene needs a value")]
    public void Bad_values_are_refused_with_one_line_and_exit_code_2(string args, string message)
    {
        // Splitting at spaces makes "--level 99" two arguments and leaves "--level=81" as one, so
        // the rows cover both forms. A value that is empty or holds a space cannot be written as a
        // separate argument this way; the tests below pass such values as array elements.
        var r = program.Run(args.Split(' '), display: false);
        // The message need only be contained in the line, so a row may stop early: the --seed rows
        // end at "from 0 to" and leave the upper limit open.
        AssertRefused(r, 2, message);
        Assert.False(File.Exists(Path.Combine(r.DataDir, "settings.db")), "the run started: its store was written");
    }

    /// <summary>
    /// Attribute arguments must be compile-time constants, but the real paths depend on a temporary
    /// folder made at run time. A row therefore names the kind of place and the test builds the
    /// path. The enum is public because a public test method takes it as a parameter.
    /// </summary>
    public enum Place { Folder, MissingFolder, UnderAFile, ProcNoFile, Empty, Blank, VeryLong }

    /// <summary>Output files that can be seen to be unwritable before the run: refused at once, exit code 2.</summary>
    [Theory]
    [InlineData("--dump-state", Place.Folder, "is a folder, not a file")]
    [InlineData("--frame-times", Place.Folder, "is a folder, not a file")]
    [InlineData("--alloc-report", Place.Folder, "is a folder, not a file")]
    [InlineData("--screenshot", Place.Folder, "is a folder, not a file")]
    [InlineData("--sound-check", Place.Folder, "is a folder, not a file")]
    [InlineData("--dump-state", Place.MissingFolder, "does not exist")]
    [InlineData("--frame-times", Place.MissingFolder, "does not exist")]
    [InlineData("--alloc-report", Place.MissingFolder, "does not exist")]
    [InlineData("--screenshot", Place.MissingFolder, "does not exist")]
    [InlineData("--dump-state", Place.UnderAFile, "is a file, not a folder")]
    [InlineData("--dump-state", Place.ProcNoFile, "cannot be written: no file can be made there")]
    [InlineData("--screenshot", Place.ProcNoFile, "cannot be written: no file can be made there")]
    [InlineData("--dump-state", Place.Empty, "option --dump-state needs a file name, not \"\"")]
    [InlineData("--frame-times", Place.Empty, "option --frame-times needs a file name, not \"\"")]
    [InlineData("--alloc-report", Place.Empty, "option --alloc-report needs a file name, not \"\"")]
    [InlineData("--screenshot", Place.Empty, "option --screenshot needs a file name, not \"\"")]
    [InlineData("--check-map", Place.Empty, "option --check-map needs a file name, not \"\"")]
    [InlineData("--dump-state", Place.Blank, "option --dump-state needs a file name, not ' '")]
    [InlineData("--alloc-report", Place.VeryLong, "cannot be written: the name is too long")]
    public void Unwritable_output_files_are_refused_before_the_run(string option, Place place, string message)
    {
        var dir = program.TempDir();
        // This file serves as a parent folder in the UnderAFile case: "a-file/out.json" can never
        // be created, because a file has no entries.
        File.WriteAllText(Path.Combine(dir, "a-file"), "");
        Directory.CreateDirectory(Path.Combine(dir, "a-folder"));
        // VeryLong has no arm of its own and takes the last one, as would any value added to the
        // enum without an arm here. Its name is 300 + 5 = 305 characters, over the 255 bytes that
        // common Linux file systems allow for one name. /proc/self does exist as a folder, but
        // takes no new files, so a check that the folder exists is not enough to refuse it.
        string path = place switch
        {
            Place.Folder => Path.Combine(dir, "a-folder"),
            Place.MissingFolder => Path.Combine(dir, "no-such-folder", "out.json"),
            Place.UnderAFile => Path.Combine(dir, "a-file", "out.json"),
            Place.ProcNoFile => "/proc/self/tangleleap-out.json",
            Place.Empty => "",
            Place.Blank => " ",
            _ => Path.Combine(dir, new string('n', 300) + ".json"),
        };
        // The screenshot needs a window, the others are checked the same way in a headless run.
        string[] mode = option == "--screenshot" ? ["--after-frames", "5"] : ["--headless", "--frames", "5"];
        // The path is passed as its own array element, so "" and " " reach the program as real
        // arguments. A screenshot row must not run with --headless, since that pair is refused
        // with a different message.
        var r = program.Run([.. mode, option, path], display: option == "--screenshot");
        // The length limit after this check matters for the VeryLong row: the name alone has 305
        // characters, so a line under 220 is possible only if the name is cut.
        AssertRefused(r, 2, message);
        // Long names are shortened in the message.
        Assert.True(r.Stderr.Trim().Length < 220, $"the line is {r.Stderr.Trim().Length} characters long");
    }

    /// <summary>Writes that fail only at the end (a full device, a file that takes no writing) still end in one line and a non-zero exit.</summary>
    [Theory]
    [InlineData("--dump-state", "/dev/full", false, "the state dump could not be written to /dev/full: no space left on device")]
    [InlineData("--alloc-report", "/dev/full", false, "the allocation report could not be written to /dev/full: no space left on device")]
    [InlineData("--frame-times", "/dev/full", true, "the frame times could not be written to /dev/full: no space left on device")]
    [InlineData("--screenshot", "/dev/full", true, "screenshot /dev/full could not be written: no space left on device")]
    [InlineData("--dump-state", "/proc/version", false, "/proc/version")]
    public void Writes_that_fail_at_the_end_give_one_line_and_a_non_zero_exit(string option, string path, bool window, string message)
    {
        // The window run quits at frame 10, after the screenshot at frame 5, so the shot falls due
        // within the run and its failure comes from the write itself.
        string[] mode = window ? ["--quit-after", "10", "--after-frames", "5"] : ["--headless", "--frames", "5"];
        var r = program.Run([.. mode, option, path], display: window);
        // /dev/full can be opened for writing but fails each write for lack of space, so the
        // failure comes at the write and not at the checks before the run. Only a non-zero code is
        // asked for, not a certain one.
        Assert.True(r.ExitCode != 0, $"exit code 0:\n{r.Output}");
        // An uncaught .NET exception also ends with a non-zero code, so the exit code alone would
        // let a crash pass. These two texts mark the runtime's crash report and its stack trace
        // lines.
        Assert.DoesNotContain("Unhandled exception", r.Output);
        Assert.DoesNotContain("   at ", r.Output);
        // Exactly one line must hold the message, but other lines are allowed beside it.
        // AssertRefused is stricter, as there no run has started that could log anything.
        Assert.Single(r.Stderr.Split('\n'), l => l.Contains(message));
    }

    [Fact]
    public void A_screenshot_is_written_even_on_the_frame_the_run_quits_and_a_run_that_ends_before_it_fails()
    {
        var dir = program.TempDir();
        string shot = Path.Combine(dir, "shot.png");
        // Equal numbers are the boundary of the rule that refuses --quit-after 5 with
        // --after-frames 50: quitting on the frame of the screenshot is still accepted, and the
        // file must be there.
        var r = program.Run(["--screenshot", shot, "--after-frames", "5", "--quit-after", "5"]);
        Assert.True(r.ExitCode == 0, r.Output);
        Assert.True(File.Exists(shot), "the screenshot asked for on the last frame was not written");

        string late = Path.Combine(dir, "late.png");
        // A million frames is within the option's range, so the run is accepted, yet far more than
        // it plays before it is stopped. The using declaration releases the process even when a
        // check below throws.
        using var run = program.Start(["--screenshot", late, "--after-frames", "1000000"]);
        run.FocusWindow();
        // The code is 1 and not 2, which these tests expect for a command line refused before the
        // run: here the run did start and then failed to deliver its screenshot.
        Assert.Equal(1, run.Stop());
        Assert.False(File.Exists(late));
        Assert.Contains("before the screenshot", run.Output);
    }

    [Fact]
    public void The_checks_before_the_run_leave_no_file_behind_and_refuse_one_file_named_twice()
    {
        var dir = program.TempDir();
        string dump = Path.Combine(dir, "state.json");
        // The usable path comes first and the bad one second, so a check that creates the dump
        // file to try it out has the chance to leave it behind when the second option is refused.
        var r = program.Run(["--headless", "--dump-state", dump, "--frame-times", Path.Combine(dir, "missing", "t.txt")], display: false);
        AssertRefused(r, 2, "the folder");
        Assert.False(File.Exists(dump), "the check of the state dump left an empty file");

        // Path.Combine does not resolve the ".", so the two arguments are different strings for
        // one file. Comparing them as plain text would miss the clash.
        r = program.Run(["--headless", "--dump-state", dump, "--alloc-report", Path.Combine(dir, ".", "state.json")], display: false);
        AssertRefused(r, 2, "options --dump-state and --alloc-report name the same file");

        // An existing file is checked without being emptied.
        File.WriteAllText(dump, "kept");
        // The refused --level 0 keeps the run from starting, so no dump is due, and a change to
        // the file's text could only come from the checks.
        r = program.Run(["--headless", "--dump-state", dump, "--level", "0"], display: false);
        AssertRefused(r, 2, "option --level");
        Assert.Equal("kept", File.ReadAllText(dump));
    }

    [Theory]
    [InlineData("empty", "option --data-dir needs a folder, not \"\"")]
    [InlineData("blank", "option --data-dir needs a folder, not ' '")]
    [InlineData("file", "is a file, not a folder")]
    public void A_bad_data_folder_is_an_error_and_never_the_default_folder(string kind, string message)
    {
        var home = program.TempDir();
        var file = Path.Combine(home, "a-file");
        File.WriteAllText(file, "");
        string value = kind switch { "empty" => "", "blank" => " ", _ => file };
        // Both variables point into the temporary folder, so a wrong fall back to the default
        // folder shows up there and does not touch the home of whoever runs the tests.
        var env = new Dictionary<string, string> { ["HOME"] = home, ["XDG_DATA_HOME"] = Path.Combine(home, "data") };
        var r = program.Run(["--data-dir", value, "--headless", "--frames", "5"], display: false, env: env);
        AssertRefused(r, 2, message);
        // The two checks cover both ways to a default folder: the one named by XDG_DATA_HOME, and
        // ~/.local, where the XDG convention puts data when that variable is not used.
        Assert.False(Directory.Exists(Path.Combine(home, "data")), "the default data folder was used");
        Assert.False(Directory.Exists(Path.Combine(home, ".local")), "the default data folder was used");
    }

    /// <summary>
    /// The last two columns list texts that must appear on standard output and on standard error.
    /// Warnings alone do not fail a map: faults.tmx has four and still exits with 0, while a layer
    /// with 17 tiles for 18 places exits with 1.
    /// </summary>
    [Theory]
    [InlineData("good.tmx", 0, new[] { "size 6 x 3 tiles", "tile size 32 x 32 px", "'blocks' firstgid 1", "tile layer 'ground' (id 1): 8 non-empty cells", "object layer 'coins' (id 2): 1 objects" }, new string[0])]
    [InlineData("faults.tmx", 0, new[] { "vocabulary: 4 warnings",
        "warning: layer 'enemies', object 3 'first' at (10, 19): property \"1\" (the enemy kind): \"wrom\" is not a word the game knows (did you mean \"worm\"?)",
        "warning: layer 'enemies', object 4 at (12, 19): property \"1\" (the enemy kind) is missing",
        "warning: layer 'destroyable_blocks', object 5 at (14, 15): property \"1\" (the brick's look (the index of its sprite set)) must be a whole number",
        "warning: tile set 'blocks': is kept inside the map" }, new string[0])]
    [InlineData("bad.tmx", 1, new string[0], new[] { "error: bad.tmx, line 7: layer 'ground' (id 1): data has 17 tiles, expected 18" })]
    [InlineData("missing.tmx", 1, new string[0], new[] { "error:", "missing.tmx: no such file" })]
    [InlineData("", 1, new string[0], new[] { "error:", "is a directory, not a map file" })]
    public void Check_map_prints_the_summary_or_the_error_on_standard_error(string file, int exitCode, string[] stdout, string[] stderr)
    {
        // An empty name stands for the fixture folder itself, which gives the row where a
        // directory is passed as a map.
        var r = program.Run(["--check-map", file.Length == 0 ? program.Fixture("") : program.Fixture(file)], display: false);
        Assert.Equal(exitCode, r.ExitCode);
        foreach (var line in stdout) Assert.Contains(line, r.Stdout);
        foreach (var line in stderr) Assert.Contains(line, r.Stderr);
        // A failed check must print nothing on standard output, so a summary there always belongs
        // to a map that was read. Standard error is not restricted when the check succeeds.
        if (exitCode != 0) Assert.Equal("", r.Stdout);
    }

    /// <summary>A map of the command line is played in the level scene; a path that is no map file is refused before the run.</summary>
    [Theory]
    [InlineData("missing", "option --map:", "no such file")]
    [InlineData("folder", "option --map:", "is a folder, not a map file")]
    [InlineData("with-scene", "option --map starts the level scene", "cannot be combined with --scene")]
    public void A_map_file_that_cannot_be_played_is_refused(string place, string start, string message)
    {
        var dir = program.TempDir();
        // The last arm uses a map that does exist and is played by a test below, so the refusal
        // can only come from combining it with --scene.
        string[] args = place switch
        {
            "missing" => ["--map", Path.Combine(dir, "missing.tmx"), "--level", "1"],
            "folder" => ["--map", dir, "--level", "1"],
            _ => ["--map", Path.Combine(program.RepoRoot, "resources", "Maps", "gallery.tmx"), "--scene", "MenuScene"],
        };
        // The headless mode and five frames keep the run short should the program wrongly accept
        // the map.
        var r = program.Run([.. args, "--headless", "--frames", "5"], display: false);
        AssertRefused(r, 2, message);
        // The start and the reason are sought separately, which leaves open what stands between
        // them, such as the path.
        Assert.Contains(start, r.Stderr);
    }

    [Fact]
    public void The_gallery_map_plays_in_the_level_scene()
    {
        var dir = program.TempDir();
        var dump = Path.Combine(dir, "state.json");
        var r = program.Run(["--map", Path.Combine(program.RepoRoot, "resources", "Maps", "gallery.tmx"), "--level", "2", "--data-dir", dir,
            "--headless", "--frames", "60", "--dump-state", dump], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        // The dump is searched as plain text here, so the quotes and the space after the colon
        // must match the way the program writes its JSON.
        var state = File.ReadAllText(dump);
        Assert.Contains("\"scene\": \"GameScene\"", state);
        Assert.DoesNotContain("map error", state, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_prop_gallery_map_plays_in_the_level_scene()
    {
        var dir = program.TempDir();
        var dump = Path.Combine(dir, "state.json");
        var r = program.Run(["--map", Path.Combine(program.RepoRoot, "resources", "Maps", "props.tmx"), "--level", "1", "--data-dir", dir,
            "--headless", "--frames", "300", "--warp", "20.5", "--dump-state", dump], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        var state = File.ReadAllText(dump);
        Assert.Contains("\"scene\": \"GameScene\"", state);
        Assert.DoesNotContain("map error", state, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void The_ground_enemies_map_loads_in_the_level_scene()
    {
        var dir = program.TempDir();
        var dump = Path.Combine(dir, "state.json");
        var map = Path.Combine(program.RepoRoot, "tests", "Tangleleap.Tests", "World", "Maps", "ground.tmx");
        // 900 frames are 15 seconds at 60 frames a second, long enough for the enemies to act on a
        // character that was warped to 56.5 and gets no input.
        var r = program.Run(["--map", map, "--level", "1", "--data-dir", dir,
            "--headless", "--frames", "900", "--warp", "56.5", "--dump-state", dump], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        var state = File.ReadAllText(dump);
        Assert.Contains("\"scene\": \"GameScene\"", state);
        Assert.DoesNotContain("map error", state, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("\"isDead\": false", state);
        // Still being at the warp position shows that the character was neither moved nor put back
        // at a start. Only the leading digits are compared: 56.52 would pass, 56.49 would not.
        Assert.Contains("\"x\": 56.5", state);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Headless_run_simulates_the_frames_and_dumps_its_state_without_a_display(bool equalsForm)
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        // Both forms carry the same values and must give the same result, so the checks below do
        // not depend on which one was used.
        string[] args = equalsForm
            ? ["--headless", "--frames=60", "--seed=7", $"--dump-state={dump}"]
            : ["--headless", "--frames", "60", "--seed", "7", "--dump-state", dump];
        var r = program.Run(args, display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        var state = StateDump.Read(dump);
        Assert.Equal(60, state.GetProperty("frames").GetInt32());
        // No scene, level or map is given, so this also fixes the scene that a headless run starts
        // in by default.
        Assert.Equal("Showcase", state.GetProperty("scene").GetString());
        // 60 frames must make 1.0 second of game time to three decimals, however fast they were
        // computed: time advances by a fixed 1/60 second per frame, not by the clock.
        Assert.Equal(1.0, state.GetProperty("gameTime").GetDouble(), 3);
        Assert.Empty(state.Strings("errors"));
    }

    [Fact]
    public void The_readme_shows_the_help_text_the_program_prints()
    {
        // Line endings are made equal on both sides, so a checkout with Windows line endings
        // compares the same.
        var readme = File.ReadAllText(Path.Combine(program.RepoRoot, "README.md")).ReplaceLineEndings("\n");
        int section = readme.IndexOf("\n## Command line\n", StringComparison.Ordinal);
        Assert.True(section >= 0, "README.md has no Command line section");
        // The 4 skips the three backticks and the line break. The opening fence must therefore
        // carry no language name, or this search would run on to a later fence.
        int start = readme.IndexOf("```\n", section, StringComparison.Ordinal) + 4;
        int end = readme.IndexOf("\n```", start, StringComparison.Ordinal);
        var r = program.Run(["--help"], display: false);
        Assert.Equal(0, r.ExitCode);
        Assert.Equal(r.Stdout.ReplaceLineEndings("\n").TrimEnd(), readme[start..end].TrimEnd());
    }

    /// <summary>
    /// Holds the rule for a refusal: the given exit code, one line on standard error that contains
    /// the message, and an empty standard output. The exit code comes first because its failure
    /// text shows the whole output, which explains most about a run that was not refused.
    /// </summary>
    private static void AssertRefused(RunResult r, int exitCode, string message)
    {
        Assert.True(r.ExitCode == exitCode, $"exit code {r.ExitCode}, not {exitCode}:\n{r.Output}");
        // Dropping empty entries keeps the final line break from counting as a second line:
        // "message\n" gives one entry, not two.
        var lines = r.Stderr.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.True(lines.Length == 1, $"{lines.Length} lines on standard error, not one:\n{r.Stderr}");
        Assert.Contains(message, lines[0]);
        Assert.Equal("", r.Stdout);
    }
}

/// <summary>The test fixture itself: what it starts it stops, and what it makes it removes.</summary>
[Collection(ProgramCollection.Name)]
public sealed class FixtureTests(DesktopProgram program)
{
    /// <summary>Display numbers far from the ones people and the fixture use by default.</summary>
    private const int SpareDisplays = 900;

    [Fact]
    public void A_stopped_display_removes_its_lock_and_socket()
    {
        var display = VirtualDisplay.Start(SpareDisplays);
        // The paths are read before Dispose, so the checks afterwards do not have to ask a
        // disposed display for them.
        string lockFile = display.LockFile, socket = display.Socket;
        // Without this check, the absence of the file after Dispose would prove nothing.
        Assert.True(File.Exists(lockFile), $"no lock {lockFile} while the display runs");
        display.Dispose();
        Assert.False(File.Exists(lockFile), $"the lock {lockFile} is left behind");
        Assert.False(File.Exists(socket), $"the socket {socket} is left behind");
    }

    /// <summary>
    /// A second fixture, whose temporary folder (TMPDIR) is an empty folder of its own while it lives: its build, a
    /// headless run, and a window it leaves running (killed at the end) make their files there, and none is left.
    /// </summary>
    [Fact]
    public void A_finished_fixture_leaves_nothing_in_the_temporary_folder()
    {
        var tempBase = program.TempDir();
        // Declared outside the try block because it is checked after the fixture is gone. It stays
        // null when the fixture started no display of its own, and the lock check is then skipped.
        string? lockFile = null;
        var saved = System.Environment.GetEnvironmentVariable("TMPDIR");
        // The variable holds for the whole test process and is inherited by the programs it
        // starts, so this relies on tests not running in parallel. It must be set before
        // Path.GetTempPath is called below, which reads it on Unix.
        System.Environment.SetEnvironmentVariable("TMPDIR", tempBase);
        try
        {
            // The using declaration sits inside the try block, so the fixture is disposed before
            // the finally block restores TMPDIR, and its clean-up still sees the folder it started
            // with.
            using var fixture = new DesktopProgram(Path.GetTempPath(), SpareDisplays);
            lockFile = fixture.StartedDisplay?.LockFile;
            var dump = Path.Combine(fixture.TempDir(), "state.json");
            var r = fixture.Run(["--headless", "--frames", "5", "--dump-state", dump], display: false);
            Assert.True(r.ExitCode == 0, r.Output);
            Assert.True(File.Exists(dump));
            // Deliberately neither stopped nor disposed here: ending this process is left to the
            // fixture's Dispose, which is what the test is about.
            var running = fixture.Start([]);
            running.FocusWindow();
        }
        finally
        {
            System.Environment.SetEnvironmentVariable("TMPDIR", saved);
        }
        // Runs only after the fixture was disposed. Files and folders both count, so even an empty
        // folder left behind fails the test.
        Assert.Empty(Directory.EnumerateFileSystemEntries(tempBase));
        if (lockFile is not null) Assert.False(File.Exists(lockFile), $"the lock {lockFile} is left behind");
    }
}
