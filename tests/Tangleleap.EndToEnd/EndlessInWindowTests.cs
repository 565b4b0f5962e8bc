namespace Tangleleap.EndToEnd;

/// <summary>The endless scenes in the real window: started by keys, run, paused, and left for the menu.</summary>
[Collection(ProgramCollection.Name)]
public sealed class EndlessInWindowTests(DesktopProgram program)
{
    private static void Tap(DesktopProgram.Running run, string key, int afterMs)
    {
        run.Xdotool("keydown", key);
        Thread.Sleep(120);
        run.Xdotool("keyup", key);
        Thread.Sleep(afterMs);
    }

    // Space starts the run, which runs (or flies) on its own over the safe first stretch; Escape pauses it.
    [Theory]
    [InlineData("EndlessRun")]
    [InlineData("JetpackFly")]
    public void Space_starts_a_run_and_escape_pauses_it(string scene)
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = program.Start(["--scene", scene, "--dump-state", dump]);
        run.FocusWindow();
        Thread.Sleep(2500);
        Tap(run, "space", 1800);
        Tap(run, "Escape", 600);
        Assert.Equal(0, run.Stop());
        var endless = StateDump.Read(dump).GetProperty("game").GetProperty("endless");
        Assert.Equal(scene, endless.GetProperty("mode").GetString());
        Assert.Equal("Playing", endless.GetProperty("state").GetString());
        Assert.Equal("PauseGUI", endless.GetProperty("panel").GetString());
        Assert.True(endless.GetProperty("distance").GetDouble() > 5, endless.ToString());
    }

    // From the pause, Right twice chooses MENU and Enter goes back to the menu scene.
    [Theory]
    [InlineData("EndlessRun")]
    [InlineData("JetpackFly")]
    public void The_pause_leads_back_to_the_menu(string scene)
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = program.Start(["--scene", scene, "--dump-state", dump]);
        run.FocusWindow();
        Thread.Sleep(2500);
        Tap(run, "space", 800);
        Tap(run, "Escape", 500);
        Tap(run, "Right", 200);
        Tap(run, "Right", 200);
        Tap(run, "Return", 2500);
        Assert.Equal(0, run.Stop());
        Assert.Equal("MenuScene", StateDump.Read(dump).GetProperty("game").GetProperty("scene").GetString());
    }
}
