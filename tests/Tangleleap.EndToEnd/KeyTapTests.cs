namespace Tangleleap.EndToEnd;

/// <summary>
/// Quick key taps in the real window: xdotool's <c>key</c> presses and releases a key a few milliseconds apart,
/// usually both between two frames, and every such tap must still count.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class KeyTapTests(DesktopProgram program)
{
    // Level 1 from its first start in a 1280×720 window: Enter closes the gem tip, then play runs.
    private DesktopProgram.Running StartLevel(string dump) => StartLevel(dump, out _);

    private DesktopProgram.Running StartLevel(string dump, out string window)
    {
        var run = program.Start(["--level", "1", "--size", "1280x720", "--dump-state", dump]);
        window = run.FocusWindow();
        Thread.Sleep(3500); // the get-ready banner, then the tip
        run.Xdotool("keydown", "Return");
        Thread.Sleep(150);
        run.Xdotool("keyup", "Return");
        Thread.Sleep(1500);
        return run;
    }

    // Takes a screenshot with F12 (held long enough to be seen by any build) and tells whether the pause panel shows:
    // the middle of the window below its buttons is the panel's cream (red well above blue) only while paused; in play
    // it is the sky and the hills (blue above red).
    private static bool PausedOnScreen(DesktopProgram.Running run, int index)
    {
        var folder = Path.Combine(run.DataDir, "screenshots");
        int before = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png").Length : 0;
        run.Xdotool("keydown", "F12");
        Thread.Sleep(120);
        run.Xdotool("keyup", "F12");
        var until = DateTime.UtcNow.AddSeconds(5);
        string[] shots;
        while ((shots = Directory.Exists(folder) ? Directory.GetFiles(folder, "*.png") : []).Length <= before)
        {
            Assert.True(DateTime.UtcNow < until, $"no screenshot {index} was written:\n{run.Output}");
            Thread.Sleep(50);
        }
        var newest = shots.OrderBy(f => f, StringComparer.Ordinal).Last();
        Thread.Sleep(200); // let the file be written through
        var png = Png.Read(newest);
        Assert.Equal((1280, 720), (png.Width, png.Height));
        long r = 0, b = 0, n = 0;
        var d = png.Image.Data;
        for (int y = 395; y < 425; y++)
            for (int x = 600; x < 680; x++)
            {
                int i = (y * png.Width + x) * 3;
                r += d[i];
                b += d[i + 2];
                n++;
            }
        return (r - b) / n > 0;
    }

    [Fact]
    public void Twenty_quick_escape_taps_toggle_the_pause_twenty_times()
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = StartLevel(dump);
        Assert.False(PausedOnScreen(run, 0), "the level did not start in play");
        var seen = new List<string>();
        var expected = new List<string>();
        for (int tap = 1; tap <= 20; tap++)
        {
            run.Xdotool("key", "Escape");
            Thread.Sleep(1000);
            seen.Add(PausedOnScreen(run, tap) ? "paused" : "play");
            expected.Add(tap % 2 == 1 ? "paused" : "play");
        }
        Assert.Equal(0, run.Stop());
        Assert.Equal(string.Join(' ', expected), string.Join(' ', seen));
        var game = StateDump.Read(dump).GetProperty("game");
        Assert.Equal("MainGUI", game.GetProperty("panel").GetString());
        Assert.Equal(1.0, game.GetProperty("timeScale").GetDouble());
    }

    [Fact]
    public void A_quick_space_tap_hops()
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = StartLevel(dump);
        run.Xdotool("key", "space");
        // A low hop rises for about a fifth of a second: the run is ended while the character is still in the air.
        Thread.Sleep(120);
        Assert.Equal(0, run.Stop());
        var state = StateDump.Read(dump);
        var player = state.GetProperty("game").GetProperty("player");
        float y = (float)player.GetProperty("y").GetDouble();
        Assert.Contains("Space", state.Strings("keysSeen"));
        // Standing on the ground of level 1 the character is at y = -6.2.
        Assert.True(y > -5.7f, $"the character stood at y = {y} after a Space tap");
    }

    [Fact]
    public void Quick_clicks_on_the_pause_button_and_on_resume_each_count()
    {
        // xdotool's click presses and releases the button at once, between two frames.
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = StartLevel(dump, out var window);
        var seen = new List<string>();
        var expected = new List<string>();
        for (int click = 1; click <= 10; click++)
        {
            // The pause button at the top right of the HUD; the pause panel's Resume in the middle.
            bool pause = click % 2 == 1;
            run.Xdotool("mousemove", "--window", window, pause ? "1210" : "640", pause ? "32" : "334");
            Thread.Sleep(300);
            run.Xdotool("click", "1");
            Thread.Sleep(800);
            seen.Add(PausedOnScreen(run, click) ? "paused" : "play");
            expected.Add(pause ? "paused" : "play");
        }
        Assert.Equal(0, run.Stop());
        Assert.Equal(string.Join(' ', expected), string.Join(' ', seen));
    }
}
