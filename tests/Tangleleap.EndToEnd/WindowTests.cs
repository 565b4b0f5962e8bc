/*
 * Starts the program with a real window and checks it from outside, through its screenshot, its
 * state dump, its output and a recorded wave file. Tests that only need a picture or a dump use
 * Run with a frame limit and get a finished result. Tests that send input use Start, then focus
 * the window, press keys through PressAndRelease, and call Stop before they read what the program
 * wrote.
 */
namespace Tangleleap.EndToEnd;

/// <summary>The program in a real window on the virtual display: what it draws, the keys it gets, the sound it makes.</summary>
[Collection(ProgramCollection.Name)]
public sealed class WindowTests(DesktopProgram program)
{
    [Theory]
    [InlineData("--windowed", 1280, 720)]
    [InlineData("--fullscreen", 1920, 1080)]
    public void First_frames_draw_a_picture_that_is_not_blank(string mode, int width, int height)
    {
        var dir = program.TempDir();
        string shot = Path.Combine(dir, "shot.png"), dump = Path.Combine(dir, "state.json");
        var r = program.Run([mode, "--screenshot", shot, "--after-frames", "30", "--dump-state", dump]);
        Assert.True(r.ExitCode == 0, r.Output);

        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        // Sky, tiles, sprites and antialiasing-free text still give dozens of colours; a blank or one-colour frame fails.
        Assert.True(png.DistinctColours() >= 16, $"only {png.DistinctColours()} colours");
        // A count of colours alone would pass a nearly blank picture with a few colourful pixels,
        // so the share of the commonest colour is limited too.
        Assert.True(png.LargestFlatShare() < 0.9, $"{png.LargestFlatShare():P0} of the picture is one colour");
        // Each quarter holds a drawn scene: a frame drawn into only part of the window leaves a flat quarter.
        for (int q = 0; q < 4; q++)
        {
            // The products are evaluated left to right, so at 1280 by 720 quarter 3 starts at x =
            // 1 * 1280 / 2 = 640 and y = 1 * 720 / 2 = 360.
            int colours = png.DistinctColours(q % 2 * width / 2, q / 2 * height / 2, width / 2, height / 2);
            Assert.True(colours >= 8, $"quarter {q} of the picture has only {colours} colours");
        }

        var state = StateDump.Read(dump);
        Assert.True(state.GetProperty("firstFrameMs").GetDouble() > 0);
        Assert.Equal(new[] { width, height }, state.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()).ToArray());
        Assert.Empty(state.Strings("errors"));
    }

    [Fact]
    public void Keys_sent_to_the_window_reach_the_engine_and_space_plays_the_click()
    {
        var dump = Path.Combine(program.TempDir(), "state.json");
        using var run = program.Start(["--dump-state", dump]);
        // Key presses go to the window that has the focus, so this comes before any key is sent.
        run.FocusWindow();
        PressAndRelease(run, "Right", "Left", "Down", "z", "space");
        Assert.Equal(0, run.Stop());

        var state = StateDump.Read(dump);
        var keys = state.Strings("keysSeen");
        // The names differ from those sent: xdotool is given "z" and "space", while the dump lists
        // "Z" and "Space".
        foreach (var k in new[] { "Right", "Left", "Down", "Z", "Space" }) Assert.Contains(k, keys);
        Assert.Contains("click", state.Strings("soundsPlayed"));
    }

    [Fact]
    public void Sound_played_in_the_window_reaches_the_wave_writer()
    {
        var dir = program.TempDir();
        string wav = Path.Combine(dir, "out.wav"), conf = Path.Combine(dir, "alsoft.conf");
        // This configuration makes OpenAL Soft write its mix to a file instead of a sound card, so
        // the test can measure what was played.
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        using var run = program.Start([], new Dictionary<string, string> { ["ALSOFT_CONF"] = conf });
        run.FocusWindow();
        PressAndRelease(run, "space");
        // Leaves time for the sound to be mixed into the recording before the program is stopped.
        Thread.Sleep(500);
        Assert.Equal(0, run.Stop());

        var (peak, seconds) = Wave.Peak(wav);
        Assert.True(seconds > 0.2, $"the wave file holds only {seconds:0.000} s");
        Assert.True(peak > 0.05, $"the loudest sample is {peak:0.0000} of full scale: silence\n{run.Output}");
    }

    [Fact]
    public void Without_an_audio_device_the_game_runs_silent_and_says_so_once()
    {
        var dir = program.TempDir();
        string shot = Path.Combine(dir, "shot.png"), dump = Path.Combine(dir, "state.json");
        // Naming a driver that does not exist leaves OpenAL Soft with no device to open, even on a
        // machine that has one.
        var r = program.Run(["--screenshot", shot, "--after-frames", "20", "--dump-state", dump],
            env: new Dictionary<string, string> { ["ALSOFT_DRIVERS"] = "no-such-driver" });
        Assert.True(r.ExitCode == 0, r.Output);
        var state = StateDump.Read(dump);
        Assert.False(state.GetProperty("audioDevice").GetBoolean());
        // Single fails on no match as well as on two, so the message must appear and must not
        // repeat.
        Assert.Single(r.Output.Split('\n'), l => l.Contains("no audio device"));
    }

    /// <summary>
    /// Presses the keys one after another, never together; each takes at least 200 ms, so five keys
    /// need about a second.
    /// </summary>
    private static void PressAndRelease(DesktopProgram.Running run, params string[] keys)
    {
        // Held for several frames each, so that even a slow frame sees every key down.
        foreach (var k in keys)
        {
            run.Xdotool("keydown", k);
            Thread.Sleep(150);
            run.Xdotool("keyup", k);
            Thread.Sleep(50);
        }
    }
}
