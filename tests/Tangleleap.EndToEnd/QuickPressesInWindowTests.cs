namespace Tangleleap.EndToEnd;

/// <summary>
/// Clicks and key taps in the real window as quick as a touchpad's tap: xdotool's click, and its key with no delay,
/// send the press and the release together, so both reach the program between two frames.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class QuickPressesInWindowTests(DesktopProgram program)
{
    private string PanelAfter(string[] args, params (int X, int Y)[] clicks)
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = program.Start([.. args, "--dump-state", dump]);
        var window = run.FocusWindow();
        Thread.Sleep(5000);
        run.Xdotool("keydown", "Return"); // the gem tip of the first start
        Thread.Sleep(150);
        run.Xdotool("keyup", "Return");
        Thread.Sleep(1200);
        foreach (var (x, y) in clicks)
        {
            // The 1280×720 window shows the canvas one to one.
            run.Xdotool("mousemove", "--window", window, x.ToString(), y.ToString());
            Thread.Sleep(200);
            run.Xdotool("click", "1");
            Thread.Sleep(900);
        }
        Assert.Equal(0, run.Stop());
        return StateDump.Read(dump).GetProperty("game").GetProperty("panel").GetString()!;
    }

    [Fact]
    public void A_quick_click_on_the_pause_button_pauses_and_one_on_resume_resumes()
    {
        Assert.Equal("PauseGUI", PanelAfter(["--level", "1", "--size", "1280x720"], (1212, 35)));
        Assert.Equal("MainGUI", PanelAfter(["--level", "1", "--size", "1280x720"], (1212, 35), (640, 340)));
    }

    [Fact]
    public void A_quick_click_on_the_down_button_takes_the_pipe()
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = program.Start(["--level", "1", "--size", "1280x720", "--warp", "30.5", "--dump-state", dump]);
        var window = run.FocusWindow();
        Thread.Sleep(5000);
        run.Xdotool("keydown", "Return");
        Thread.Sleep(150);
        run.Xdotool("keyup", "Return");
        Thread.Sleep(1500); // onto the pipe's mouth; the small DOWN hint shows right beside the pipe, at head height
        run.Xdotool("mousemove", "--window", window, "740", "474");
        Thread.Sleep(200);
        run.Xdotool("click", "1");
        Thread.Sleep(3000);
        Assert.Equal(0, run.Stop());
        var x = StateDump.Read(dump).GetProperty("game").GetProperty("player").GetProperty("x").GetDouble();
        Assert.True(x > 150, $"the character stayed on the course at x = {x}, not in the bonus area");
    }

    [Fact]
    public void A_quick_tap_of_escape_pauses_and_another_resumes()
    {
        string PanelAfterTaps(int taps)
        {
            var dump = Path.Combine(program.TempDir(), "state.json");
            using var run = program.Start(["--level", "1", "--dump-state", dump]);
            run.FocusWindow();
            Thread.Sleep(5000);
            run.Xdotool("key", "--delay", "0", "Return"); // the gem tip of the first start
            Thread.Sleep(1200);
            for (int i = 0; i < taps; i++)
            {
                run.Xdotool("key", "--delay", "0", "Escape");
                Thread.Sleep(700);
            }
            Assert.Equal(0, run.Stop());
            return StateDump.Read(dump).GetProperty("game").GetProperty("panel").GetString()!;
        }
        Assert.Equal("PauseGUI", PanelAfterTaps(1));
        Assert.Equal("MainGUI", PanelAfterTaps(2));
    }
}
