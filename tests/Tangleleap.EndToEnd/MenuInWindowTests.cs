namespace Tangleleap.EndToEnd;

/// <summary>
/// A new player's way in, in the real window: the start-up scene, the consent notice, the main menu, the first world
/// page and level 1, by keyboard alone; and quitting from the menu.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class MenuInWindowTests(DesktopProgram program)
{
    private static void Tap(DesktopProgram.Running run, string key, int after = 600)
    {
        run.Xdotool("keydown", key);
        Thread.Sleep(100);
        run.Xdotool("keyup", key);
        Thread.Sleep(after);
    }

    // Waits for the menu behind the start-up scene's bar (a few seconds on the first starts).
    private const int StartUpMs = 10000;

    [Fact]
    public void A_fresh_start_leads_through_the_consent_notice_and_the_menu_into_level_1_by_keyboard()
    {
        var dir = program.TempDir();
        string dump = Path.Combine(dir, "state.json");
        using var run = program.Start(["--scene", "FirstLoadScene", "--size", "1280x720", "--dump-state", dump]);
        run.FocusWindow();
        Thread.Sleep(StartUpMs);
        Tap(run, "Return");   // the consent notice's OK
        Tap(run, "Return");   // PLAY
        Tap(run, "Return");   // level 1, focused on the page
        Thread.Sleep(2500);
        Assert.Equal(0, run.Stop(TimeSpan.FromSeconds(10)));
        var state = StateDump.Read(dump);
        Assert.Equal("GameScene", state.GetProperty("scene").GetString());
        Assert.Equal(1, state.GetProperty("game").GetProperty("level").GetInt32());
    }

    [Theory]
    [InlineData("Escape", new[] { "Left", "Return" }, true)]
    [InlineData("Escape", new[] { "Return" }, false)]      // No is chosen when the question opens
    [InlineData("BackSpace", new[] { "Escape" }, false)]
    public void Quitting_from_the_menu_asks_first(string ask, string[] answer, bool quits)
    {
        var dir = program.TempDir();
        string dump = Path.Combine(dir, "state.json");
        using var run = program.Start(["--scene", "FirstLoadScene", "--size", "1280x720", "--dump-state", dump]);
        run.FocusWindow();
        Thread.Sleep(StartUpMs);
        Tap(run, "Return");   // the consent notice
        Tap(run, ask);
        foreach (var key in answer) Tap(run, key, 400);
        var exit = run.WaitForExit(TimeSpan.FromSeconds(quits ? 10 : 1));
        if (quits) Assert.Equal(0, exit);
        else
        {
            Assert.Null(exit);
            Assert.Equal(0, run.Stop(TimeSpan.FromSeconds(10)));
            var state = StateDump.Read(dump);
            Assert.Equal("MenuScene", state.GetProperty("scene").GetString());
            Assert.Equal("buttonAdventure", state.GetProperty("game").GetProperty("focus").GetString());
        }
    }
}
