/*
 * Drives the real window through mode switches, extreme sizes and a close request, then checks
 * that the result survives into the next start. A typical test runs the program once, reads its
 * state dump, and runs it again on the same data folder without naming a size, so that the stored
 * settings decide how it opens. Sizes are cross-checked from outside through xwininfo or the
 * dimensions of a screenshot. The nested X11 class sends the close request straight through
 * libX11, since no window manager is there to do it.
 */
using System.Runtime.InteropServices;

namespace Tangleleap.EndToEnd;

/// <summary>
/// The window's own controls in the real program: switching full screen on and off, the size it remembers, and
/// closing it from the window's close control.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class FullscreenTests(DesktopProgram program)
{
    /// <summary>
    /// Must match the screen the fixture's display has. When an already running display is used
    /// instead, it needs this size too, or the full-screen comparisons fail.
    /// </summary>
    private const int DisplayWidth = 1920, DisplayHeight = 1080;

    /// <summary>
    /// The window starts windowed, so an even count ends windowed and an odd one full screen: 10
    /// toggles give 1280x720, 9 give 1920x1080.
    /// </summary>
    [Theory]
    [InlineData(10, false)]
    [InlineData(9, true)]
    public void Toggling_full_screen_many_times_keeps_running_and_remembers_the_last_mode(int toggles, bool endsFullScreen)
    {
        var dir = program.TempDir();
        string dump = Path.Combine(dir, "state.json");
        using var run = program.Start(["--windowed", "--size", "1280x720", "--dump-state", dump]);
        var id = run.FocusWindow();
        for (int i = 0; i < toggles; i++)
        {
            // Both shortcuts, in turn.
            if (i % 2 == 0) run.Xdotool("key", "F11");
            else run.Xdotool("key", "alt+Return");
            // Gives each switch time to finish before the next key arrives.
            Thread.Sleep(400);
        }
        Thread.Sleep(500);
        var (w, h) = endsFullScreen ? (DisplayWidth, DisplayHeight) : (1280, 720);
        // What is shown is the whole picture: the window on the display has the back buffer's size.
        Assert.Equal((w, h), WindowGeometry(id));
        // A polite kill still ends the program promptly after the mode switches.
        Assert.Equal(0, run.Stop(TimeSpan.FromSeconds(5)));
        Assert.DoesNotContain("Stack overflow", run.Output);

        var state = StateDump.Read(dump);
        // The program's own idea of its size must agree with what the X server reported above.
        Assert.Equal(new[] { w, h }, WindowOf(state));
        Assert.Empty(state.Strings("errors"));

        // The next start, with no mode or size given, opens the way the window was last shown.
        var shot = Path.Combine(dir, "next.png");
        // The first run has been stopped by now, so its data folder holds the final settings.
        // Naming that folder keeps Run from passing a fresh one.
        var next = program.Run(["--data-dir", run.DataDir, "--screenshot", shot, "--after-frames", "10"]);
        Assert.True(next.ExitCode == 0, next.Output);
        var png = Png.Read(shot);
        Assert.Equal((w, h), (png.Width, png.Height));
    }

    [Fact]
    public void A_size_larger_than_the_display_is_clamped_now_and_at_the_next_start()
    {
        var dir = program.TempDir();
        string dump = Path.Combine(dir, "state.json"), shot = Path.Combine(dir, "shot.png");
        // The largest size the command line takes is far beyond the display (and the renderer's 4096).
        var first = program.Run(["--windowed", "--size", "16384x16384", "--screenshot", shot, "--after-frames", "10", "--dump-state", dump]);
        Assert.True(first.ExitCode == 0, first.Output);
        AssertFitsTheDisplay(WindowOf(StateDump.Read(dump)));

        // The first run named no data folder, so its DataDir is the one it really used. With no
        // size given here, the stored one applies.
        var next = program.Run(["--data-dir", first.DataDir, "--windowed", "--screenshot", shot, "--after-frames", "10", "--dump-state", dump]);
        Assert.True(next.ExitCode == 0, next.Output);
        AssertFitsTheDisplay(WindowOf(StateDump.Read(dump)));
    }

    /// <summary>
    /// The cases cover the largest int, a negative and a zero, and a pair where only the width is
    /// out of range while 300 is an acceptable height.
    /// </summary>
    [Theory]
    [InlineData(2147483647, 2147483647)]
    [InlineData(-5, 0)]
    [InlineData(100000, 300)]
    public void A_damaged_stored_size_opens_a_window_that_fits(int storedWidth, int storedHeight)
    {
        var dir = program.TempDir();
        string data = Path.Combine(dir, "data"), dump = Path.Combine(dir, "state.json"), shot = Path.Combine(dir, "shot.png");
        // A first run makes the store; then its window size is overwritten.
        var made = program.Run(["--data-dir", data, "--windowed", "--screenshot", shot, "--after-frames", "2"]);
        Assert.True(made.ExitCode == 0, made.Output);
        // The key names must match those the program reads, and the values go in by column
        // position. The first run has ended, so it cannot write its own size over these.
        var sql = DesktopProgram.Exec("sqlite3", [Path.Combine(data, "settings.db"),
            $"INSERT OR REPLACE INTO settings VALUES ('host.window.width', 1, {storedWidth}); " +
            $"INSERT OR REPLACE INTO settings VALUES ('host.window.height', 1, {storedHeight});"], null, TimeSpan.FromSeconds(10));
        Assert.True(sql.ExitCode == 0, sql.Output);

        var r = program.Run(["--data-dir", data, "--windowed", "--screenshot", shot, "--after-frames", "10", "--dump-state", dump]);
        Assert.True(r.ExitCode == 0, r.Output);
        var size = WindowOf(StateDump.Read(dump));
        AssertFitsTheDisplay(size);
        // The upper limit alone would let the second case through, since -5 and 0 are both below
        // the display's size.
        Assert.True(size[0] >= 320 && size[1] >= 180, $"window {size[0]}x{size[1]} is below the smallest size");
    }

    [Fact]
    public void The_window_close_control_ends_the_program_and_keeps_what_it_stored()
    {
        var dir = program.TempDir();
        string dump = Path.Combine(dir, "state.json");
        using var run = program.Start(["--windowed", "--size", "1280x720", "--dump-state", dump]);
        var id = run.FocusWindow();
        run.Xdotool("key", "F11");
        Thread.Sleep(800);
        // xdotool prints window ids as decimal numbers, so the id parses directly.
        X11.Close(program.Display, ulong.Parse(id));

        // The program ends by itself, without any signal, and writes what it was asked to.
        Assert.True(run.WaitForExit(TimeSpan.FromSeconds(10)) == 0, "closing the window did not end the program cleanly:\n" + run.Output);
        Assert.Empty(StateDump.Read(dump).Strings("errors"));

        // Full screen was stored before the close.
        var shot = Path.Combine(dir, "next.png");
        // No mode is passed, so a full-screen picture can only come from the setting stored by the
        // closed run.
        var next = program.Run(["--data-dir", run.DataDir, "--screenshot", shot, "--after-frames", "10"]);
        Assert.True(next.ExitCode == 0, next.Output);
        Assert.Equal((DisplayWidth, DisplayHeight), (Png.Read(shot).Width, Png.Read(shot).Height));
    }

    /// <summary>The size of the program's window on the X display.</summary>
    private (int Width, int Height) WindowGeometry(string id)
    {
        var r = DesktopProgram.Exec("xwininfo", ["-id", id], new Dictionary<string, string?> { ["DISPLAY"] = program.Display }, TimeSpan.FromSeconds(10));
        Assert.True(r.ExitCode == 0, r.Output);
        // Takes the first line that starts with the name once trimmed, and the number after its
        // colon: "  Width: 1280" gives 1280. A missing line makes First throw.
        int Value(string name) => int.Parse(r.Stdout.Split('\n').First(l => l.Trim().StartsWith(name + ":")).Split(':')[1].Trim());
        return (Value("Width"), Value("Height"));
    }

    /// <summary>
    /// The dump holds width first, then height; callers index it in that order.
    /// </summary>
    private static int[] WindowOf(System.Text.Json.JsonElement state) =>
        state.GetProperty("window").EnumerateArray().Select(e => e.GetInt32()).ToArray();

    /// <summary>
    /// Checks the upper bounds only, and a size equal to the display passes.
    /// </summary>
    private static void AssertFitsTheDisplay(int[] size) =>
        Assert.True(size[0] <= DisplayWidth && size[1] <= DisplayHeight, $"window {size[0]}x{size[1]} is larger than the display");

    /// <summary>What a window manager sends when the window's close control is used: WM_DELETE_WINDOW.</summary>
    private static class X11
    {
        /// <summary>
        /// Mirrors Xlib's XClientMessageEvent where a C long is 8 bytes, hence the gaps after the
        /// int fields. The size is that of the whole XEvent union, 24 longs or 192 bytes, because
        /// XSendEvent takes a pointer to a full XEvent.
        /// </summary>
        [StructLayout(LayoutKind.Explicit, Size = 192)]
        private struct ClientMessage
        {
            [FieldOffset(0)] public int Type;
            [FieldOffset(8)] public ulong Serial;
            [FieldOffset(16)] public int SendEvent;
            [FieldOffset(24)] public IntPtr Display;
            [FieldOffset(32)] public ulong Window;
            [FieldOffset(40)] public ulong MessageType;
            [FieldOffset(48)] public int Format;
            [FieldOffset(56)] public long Data0;
            [FieldOffset(64)] public long Data1;
        }

        /// <summary>
        /// The ClientMessage event number from X.h.
        /// </summary>
        private const int ClientMessageType = 33;

        [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
        [DllImport("libX11.so.6")] private static extern ulong XInternAtom(IntPtr display, string name, bool onlyIfExists);
        [DllImport("libX11.so.6")] private static extern int XSendEvent(IntPtr display, ulong window, bool propagate, long mask, ref ClientMessage e);
        [DllImport("libX11.so.6")] private static extern int XFlush(IntPtr display);
        [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);

        /// <summary>
        /// Uses its own connection to the display, separate from the program's. This works because
        /// atoms and window ids are shared by all clients of one X server.
        /// </summary>
        public static void Close(string displayName, ulong window)
        {
            var d = XOpenDisplay(displayName);
            Assert.True(d != IntPtr.Zero, $"cannot open display {displayName}");
            try
            {
                // A close request is a WM_PROTOCOLS message whose first data item is the
                // WM_DELETE_WINDOW atom. Format 32 marks the data as long items, matching Data0
                // and Data1.
                var e = new ClientMessage
                {
                    Type = ClientMessageType,
                    Display = d,
                    Window = window,
                    MessageType = XInternAtom(d, "WM_PROTOCOLS", false),
                    Format = 32,
                    Data0 = (long)XInternAtom(d, "WM_DELETE_WINDOW", false),
                    Data1 = 0, // CurrentTime
                };
                // With an empty event mask and no propagation, the server delivers the event to
                // the client that created the window. A zero return means the event could not be
                // converted for sending.
                Assert.NotEqual(0, XSendEvent(d, window, false, 0, ref e));
                // XSendEvent only queues the request, and the flush pushes it out to the server.
                XFlush(d);
            }
            finally { XCloseDisplay(d); }
        }
    }
}
