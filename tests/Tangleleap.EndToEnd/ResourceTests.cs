/*
 * Copies the repository's resources into a temporary folder, deletes one sound clip from the copy,
 * and runs the program headless against it to check that the start ends with exit code 1 and one
 * readable error line.
 */
namespace Tangleleap.EndToEnd;

/// <summary>The program against a resources folder that lacks a file it cannot run without.</summary>
[Collection(ProgramCollection.Name)]
public sealed class ResourceTests(DesktopProgram program)
{
    [Fact]
    public void A_missing_sound_clip_stops_the_start_with_one_line_naming_cue_and_file()
    {
        var resources = Path.Combine(program.TempDir(), "resources");
        // The deletion below must hit a copy, because other tests read the repository's own
        // resources folder.
        Copy(Path.Combine(program.RepoRoot, "resources"), resources);
        File.Delete(Path.Combine(resources, "Sounds", "shot.wav"));

        var r = program.Run(["--headless", "--frames", "30", "--level", "1"], display: false,
            env: new Dictionary<string, string> { ["TANGLELEAP_RESOURCES"] = resources });

        Assert.True(r.ExitCode == 1, r.Output);
        // Matching with a forward slash requires the message to give the clip's path as the
        // resources name it.
        var lines = r.Stderr.Split('\n').Where(l => l.Contains("Sounds/shot.wav")).ToList();
        Assert.True(lines.Count == 1, r.Output);
        Assert.Contains("shotClip", lines[0]);
        Assert.DoesNotContain("   at ", r.Stderr); // a message, not a stack trace
    }

    private static void Copy(string from, string to)
    {
        // File.Copy does not create folders, so the target must exist before its files are copied.
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
