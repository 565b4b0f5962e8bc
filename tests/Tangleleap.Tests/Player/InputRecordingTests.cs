/*
 * Tests the text format of input recordings and the check that decides whether a recording fits a
 * run. Sample builds a small recording, which is written, read back and compared, both in memory
 * and through a file. Damaged derives broken texts from it or from a bare header, and each must
 * end in a RecordingException with a fitting message. Refusals and the last test ask RefusalFor
 * about version, level, map and seed, where null means the recording may be played.
 */
using Tangleleap.Foundation;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

/// <summary>The recording file: what is written reads back the same, and every damaged or hostile file is one clear error.</summary>
public class InputRecordingTests
{
    /// <summary>
    /// It has 64 hex digits, the length the reader insists on; a shorter text would make Sample
    /// unreadable.
    /// </summary>
    private const string Digest = "5e0c8a1b2c3d4e5f60718293a4b5c6d7e8f90123456789abcdef0123456789ab";

    /// <summary>
    /// Builds a new recording on each call, so a test can extend its own. It makes six runs of 12,
    /// 30, 20, 1, 5 and 5 steps. The last two hold the same actions in opposite press order, and
    /// the single step marks Jump as pressed anew while Right is held.
    /// </summary>
    private static InputRecording Sample() =>
        new InputRecording(3, "Maps/level3.tmx", Digest, 77, "0.1.0")
            .WithSetting("ShowGemTutorial", 1)
            .Hold(12)
            .Hold(30, GameAction.Right)
            .Hold(20, GameAction.Right, GameAction.Jump)
            .Add(ActionFrame.Of(GameAction.Right).WithPressedAnew(GameAction.Jump))
            .Hold(5, GameAction.Left, GameAction.Right)
            .Hold(5, GameAction.Right, GameAction.Left);

    [Fact]
    public void A_recording_reads_back_as_written_with_equal_steps_run_length_coded()
    {
        var rec = Sample().Hold(3, GameAction.Right); // joins nothing: the step before has Right and Left
        rec.Hold(2, GameAction.Right);                  // joins the run just added
        string text = rec.ToString();
        var back = InputRecording.Read(new StringReader(text));

        Assert.Equal(text, back.ToString());
        Assert.Equal((3, "Maps/level3.tmx", Digest, 77UL, "0.1.0"), (back.Level, back.MapFile, back.MapDigest, back.Seed, back.GameVersion));
        Assert.Equal(1, back.Settings["ShowGemTutorial"]);
        // The final 5 is the 3 and 2 steps of Right added above, joined into one run; the total is
        // 78.
        Assert.Equal(12 + 30 + 20 + 1 + 5 + 5 + 5, back.StepCount);
        Assert.Equal(rec.Steps(), back.Steps());
        // Six runs from Sample and the one joined run. Eight would mean that equal neighbouring
        // steps were not merged.
        Assert.Equal(7, back.Runs.Count);
        Assert.Equal(new ActionRun(5, ActionFrame.Of(GameAction.Right)), back.Runs[^1]);
        // The press order is kept: Left then Right differs from Right then Left, and a press anew is kept apart.
        Assert.NotEqual(back.Runs[4].Frame, back.Runs[5].Frame);
        // The line is a run of one step, and the star marks the action that was pressed anew.
        Assert.Contains("\n1 Right *Jump\n", text);
        Assert.EndsWith("\nend\n", text);
    }

    [Fact]
    public void A_saved_recording_replaces_the_old_file_whole_and_loads_back()
    {
        string dir = Directory.CreateTempSubdirectory("tangleleap-rec").FullName;
        try
        {
            string path = Path.Combine(dir, "run.rec");
            // Old content at the path makes this a replacement and not a first save.
            File.WriteAllText(path, "old");
            Sample().Save(path);
            Assert.Equal(Sample().ToString(), InputRecording.Load(path).ToString());
            // Finding run.rec alone shows that saving leaves no helper file behind.
            Assert.Equal(new[] { "run.rec" }, Directory.GetFiles(dir).Select(Path.GetFileName));
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Pairs a broken text with a part of the message it must cause. Declared and actual steps are
    /// compared both ways: 4 steps under "steps 3" are too many, and 4 under "steps 10" too few.
    /// Action names must match exactly, so 'right' is refused, and so are '1' and 'Left,Right',
    /// which Enum.TryParse would accept.
    /// </summary>
    public static TheoryData<string, string> Damaged()
    {
        // Rows that edit this text rely on Replace finding its target. If the format changed and
        // nothing was replaced, the text would stay valid and the test would fail for lack of an
        // exception.
        string good = Sample().ToString();
        // Correct up to the line before "steps", so a row can add its own steps and be wrong in
        // one place only.
        string head = "tangleleap-recording 1\ngame 0.1.0\nlevel 3\nmap Maps/level3.tmx\nseed 77\n";
        return new TheoryData<string, string>
        {
            { "", "the file is empty" },
            { "hello world\n", "not a Tangleleap input recording" },
            { "{\"steps\": []}\n", "not a Tangleleap input recording" },
            { good.Replace("tangleleap-recording 1", "tangleleap-recording 2"), "this game reads format 1" },
            { good[..good.IndexOf("\nend", StringComparison.Ordinal)], "cut short after" },
            { head, "before its \"steps\" line" },
            { "tangleleap-recording 1\ngame 0.1.0\n", "before its \"level\" line" },
            { head + "steps 10\n4 Right\nend\n", "holds 4 steps, and it declares 10" },
            { head + "steps 3\n4 Right\nend\n", "add up to more than the 3" },
            { head + "steps 3\n3 Right Fly\nend\n", "'Fly' is not an action" },
            { head + "steps 3\n3 right\nend\n", "'right' is not an action" },
            { head + "steps 3\n3 1\nend\n", "'1' is not an action" },
            { head + "steps 3\n3 Left,Right\nend\n", "'Left,Right' is not an action" },
            { head + "steps 3\n3 *\nend\n", "'*' is not an action" },
            { head + "steps 3\n3 Right Right\nend\n", "Right is listed twice" },
            { head + "steps 3\n0 Right\n3\nend\n", "a step count must be a whole number from 1" },
            { head + "steps 3\n-3 Right\nend\n", "a step count must be a whole number from 1" },
            { head + "steps 3\n99999999999 Right\nend\n", "a step count must be a whole number from 1" },
            { head + "steps 20000000\n", "steps must be a whole number from 0 to 10000000" },
            { head + "steps 1\n1\nend\n1 Jump\n", "more after the \"end\" line" },
            { head.Replace("level 3", "level 99"), "level must be a whole number from 1 to 80" },
            { head.Replace("level 3", "level three"), "level must be a whole number" },
            { head.Replace("seed 77", "seed -1"), "the seed must be a whole number" },
            { head.Replace("seed 77", "map-digest xyz\nseed 77"), "the map digest must be 64 hex digits" },
            { head.Replace("map Maps/level3.tmx", "map Maps/\u0001.tmx"), "control characters" },
            { head.Replace("map Maps/level3.tmx", "map  "), "the map file: it is empty" },
            { head + "setting ../../x 1\nsteps 0\nend\n", "a setting line is" },
            { head + "setting A 1\nsetting A 2\nsteps 0\nend\n", "the setting A is given twice" },
            { head + "setting A one\nsteps 0\nend\n", "the setting A needs a whole number" },
            { head + "steps 1\n1 " + new string('x', 5000) + "\nend\n", "longer than 4096 characters" },
        };
    }

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_or_hostile_recording_is_one_clear_error_naming_file_and_line(string text, string expected)
    {
        var e = Assert.Throws<RecordingException>(() => InputRecording.Read(new StringReader(text), "run.rec"));
        Assert.Contains(expected, e.Message);
        Assert.StartsWith("recording run.rec", e.Message);
        // The message must stay on one line whatever the broken text contains.
        Assert.DoesNotContain('\n', e.Message);
    }

    [Fact]
    public void Bytes_that_are_not_text_and_oversized_files_are_refused_before_reading_on()
    {
        string dir = Directory.CreateTempSubdirectory("tangleleap-rec").FullName;
        try
        {
            string binary = Path.Combine(dir, "bin.rec");
            // The first line is correct, so the refusal must come from the bytes after it. In
            // UTF-8, 0xC3 opens a two-byte character that 0x28 cannot complete, and 0xFF never
            // occurs.
            File.WriteAllBytes(binary, [.. "tangleleap-recording 1\ngame "u8.ToArray(), 0xC3, 0x28, 0xFF, (byte)'\n']);
            Assert.Contains("not UTF-8 text", Assert.Throws<RecordingException>(() => InputRecording.Load(binary)).Message);

            string huge = Path.Combine(dir, "huge.rec");
            // One byte over the limit is the smallest size to be refused. The using statement
            // closes the file before Load opens it.
            using (var f = File.Create(huge)) f.SetLength(InputRecording.MaxFileBytes + 1); // sparse: no disk to speak of
            Assert.Contains("more than a recording can be", Assert.Throws<RecordingException>(() => InputRecording.Load(huge)).Message);
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// The first five columns describe the run that wants to play, and the last is part of the
    /// refusal, or null when it is accepted. A null digest or seed means the run has none to
    /// compare, so rows 1 and 3 are accepted although the recording carries seed 77. Each refused
    /// row differs from an accepted one in a single value.
    /// </summary>
    public static TheoryData<string, int, string, string?, ulong?, string?> Refusals() => new()
    {
        { GameVersion.Current, 3, "Maps/level3.tmx", Digest, null, null },
        { GameVersion.Current, 3, "Maps/level3.tmx", Digest, 77UL, null },
        { GameVersion.Current, 3, "Maps/level3.tmx", null, null, null },
        { "9.9.9", 3, "Maps/level3.tmx", Digest, null, "made with Tangleleap " + GameVersion.Current + ", and this is Tangleleap 9.9.9" },
        { GameVersion.Current, 4, "Maps/level3.tmx", Digest, null, "the recording is of level 3, and this run plays level 4" },
        { GameVersion.Current, 3, "Maps/gallery.tmx", Digest, null, "the recording is of the map Maps/level3.tmx, and this run plays Maps/gallery.tmx" },
        { GameVersion.Current, 3, "Maps/level3.tmx", new string('0', 64), null, "another version of the map Maps/level3.tmx" },
        { GameVersion.Current, 3, "Maps/level3.tmx", Digest, 78UL, "the recording was made with seed 77, and this run has seed 78" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_recording_of_another_version_level_map_or_seed_is_refused_saying_which(
        string version, int level, string map, string? digest, ulong? seed, string? expected)
    {
        // No version is given here, and the rows expect the recording to count as made with
        // GameVersion.Current.
        var rec = new InputRecording(3, "Maps/level3.tmx", Digest, 77);
        var refusal = rec.RefusalFor(version, level, map, digest, seed);
        if (expected is null) Assert.Null(refusal);
        else Assert.Contains(expected, refusal);
    }

    [Fact]
    public void A_map_outside_the_resources_is_known_by_its_name_and_contents_wherever_it_lies()
    {
        var rec = new InputRecording(1, "/home/ann/maps/mine.tmx", Digest, 1);
        // The folders differ, but the file name and digest agree, which is enough to accept the
        // map.
        Assert.Null(rec.RefusalFor(GameVersion.Current, 1, "/tmp/copy/mine.tmx", Digest, null));
        // The same name with another digest is refused as a changed map.
        Assert.Contains("another version of the map", rec.RefusalFor(GameVersion.Current, 1, "/tmp/copy/mine.tmx", new string('1', 64), null));
        // The digest agrees here, yet a different file name is still refused.
        Assert.Contains("this run plays /tmp/copy/yours.tmx", rec.RefusalFor(GameVersion.Current, 1, "/tmp/copy/yours.tmx", Digest, null));
    }
}
