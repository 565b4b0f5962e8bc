/*
 * Runs the real program headless against two kinds of bad disk state and checks what it reports.
 * Each test prepares its own folder under the fixture's scratch folder, runs the program to its
 * end, then compares the exit code, the error output and the state dump written on exit. Broken
 * data must fail the run, while an unwritable store must not.
 */
using System.Diagnostics;

namespace Tangleleap.EndToEnd;

/// <summary>The real program with a broken data file and with a data folder that refuses writes.</summary>
[Collection(ProgramCollection.Name)]
public sealed class DataAndStoreTests(DesktopProgram program)
{
    [Fact]
    public void A_broken_data_file_opens_the_data_error_screen_with_one_line_and_the_run_fails()
    {
        var resources = Path.Combine(program.TempDir(), "resources");
        Copy(Path.Combine(program.RepoRoot, "resources"), resources);
        // The damage goes into a private copy, so the checkout's resources stay intact for the
        // other tests. The array's only element is null, which is why the messages below name
        // index 0.
        File.WriteAllText(Path.Combine(resources, "Data", "skins.json"), "{\"characterSkin\":[null]}");
        var dump = Path.Combine(program.TempDir(), "state.json");

        var r = program.Run(["--headless", "--frames", "30", "--level", "1", "--dump-state", dump], display: false,
            env: new Dictionary<string, string> { ["TANGLELEAP_RESOURCES"] = resources });

        Assert.True(r.ExitCode == 1, r.Output);
        var lines = r.Stderr.Split('\n').Where(l => l.Contains("Data/skins.json")).ToList();
        Assert.True(lines.Count == 1, r.Output);
        Assert.Contains("characterSkin[0]: missing (null)", lines[0]);
        Assert.DoesNotContain("   at ", r.Stderr);
        var state = StateDump.Read(dump).GetProperty("game");
        Assert.Equal("DataError", state.GetProperty("scene").GetString());
        Assert.Contains("Data/skins.json: characterSkin[0]: missing (null)", state.Strings("dataError"));
    }

    [Fact]
    public void A_read_only_data_folder_still_shows_the_saved_coins_and_says_progress_cannot_be_saved()
    {
        var data = Path.Combine(program.TempDir(), "data");
        var dump = Path.Combine(program.TempDir(), "state.json");
        // The block closes the store before the folder is locked, so the 777 coins are already on
        // disk when the program opens it.
        using (var saved = new Platform.Storage.SqliteSettingsStore(Path.Combine(data, "settings.db"), new Platform.Diagnostics.Log { Echo = false }))
            saved.SetInt("COINS", 777);
        if (!Chattr("+i", data)) return; // no immutable attribute on this file system: nothing can refuse root's writes
        try
        {
            var r = DesktopProgram.Exec(program.Executable, ["--headless", "--frames", "60", "--level", "1", "--data-dir", data, "--dump-state", dump],
                null, TimeSpan.FromSeconds(60));

            Assert.True(r.ExitCode == 0, r.Output);
            var state = StateDump.Read(dump).GetProperty("game");
            Assert.Equal(777, state.GetProperty("coins").GetInt32());
            Assert.Equal("CannotSave", state.GetProperty("storeTrouble").GetString());
            // One line says so; the run's own changes (the start counter) get their line when the store closes unsaved.
            var line = Assert.Single(r.Stderr.Split('\n'), l => l.Contains("Settings store") && l.Contains("cannot open"));
            Assert.Contains("progress cannot be saved", line);
        }
        finally
        {
            // The flag must come off even when an assertion fails: the fixture deletes the scratch
            // folder at the end and throws if it still cannot after ten tries.
            Chattr("-i", data);
        }
    }

    /// <summary>
    /// Returns false both when chattr exits with an error and when it cannot be started at all, so
    /// the caller can treat either as not supported.
    /// </summary>
    private static bool Chattr(string flag, string path)
    {
        try
        {
            using var p = Process.Start(new ProcessStartInfo("chattr", [flag, path]) { RedirectStandardError = true, RedirectStandardOutput = true })!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }

    /// <summary>
    /// Copies a folder tree by calling itself for each subfolder. File.Copy does not overwrite, so
    /// the target must not already hold the same files.
    /// </summary>
    private static void Copy(string from, string to)
    {
        Directory.CreateDirectory(to);
        foreach (var file in Directory.GetFiles(from)) File.Copy(file, Path.Combine(to, Path.GetFileName(file)));
        foreach (var dir in Directory.GetDirectories(from)) Copy(dir, Path.Combine(to, Path.GetFileName(dir)));
    }
}
