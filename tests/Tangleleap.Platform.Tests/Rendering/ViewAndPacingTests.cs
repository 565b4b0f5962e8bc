using System.Diagnostics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tests.Rendering;

public sealed class ViewAndPacingTests
{
    [Fact]
    public void A_camera_takes_its_aspect_from_the_view_the_host_reports_unless_it_was_fixed()
    {
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() });
        var camera = new GameObject("camera", engine).AddComponent<Camera>();
        var fixedCamera = new GameObject("fixed", engine).AddComponent<Camera>();
        fixedCamera.Aspect = 1f;
        Assert.Equal(16f / 9f, camera.Aspect); // no host yet

        var view = engine.GetOrAddSystem<ViewSurface>();
        view.Resize(1000, 500);
        Assert.Equal(2f, camera.Aspect);
        Assert.Equal(2f * 2f * camera.OrthographicSize, camera.ViewWidth, 3);

        view.Resize(0, 500); // a minimised window reports nothing usable: the last size holds
        Assert.Equal(2f, camera.Aspect);
        view.Resize(600, 800);
        Assert.Equal(0.75f, camera.Aspect);
        Assert.Equal(1f, fixedCamera.Aspect);
    }

    [Theory]
    [InlineData(1280, 720, 1920, 1080, 1280, 720)]
    [InlineData(100000, 100000, 1920, 1080, 1920, 1080)]
    [InlineData(2147483647, 2147483647, 1920, 1080, 1920, 1080)]
    [InlineData(100000, 300, 1920, 1080, 1920, 300)]
    [InlineData(10, 10, 1920, 1080, 320, 180)]
    [InlineData(0, 0, 1920, 1080, 1280, 720)]            // missing: the default
    [InlineData(-5, 900, 1920, 1080, 1280, 720)]         // damaged: the default, both sides
    [InlineData(5000, 5000, 0, 0, 5000, 5000)]           // no known limit
    [InlineData(1280, 720, 800, 600, 800, 600)]          // the default is clamped too
    [InlineData(1280, 720, 200, 100, 320, 180)]          // a display below the smallest size: the smallest
    public void Window_sizes_are_kept_between_the_smallest_and_what_the_display_allows(long w, long h, int maxW, int maxH, int expectedW, int expectedH)
    {
        Assert.Equal((expectedW, expectedH), WindowSize.Clamp(w, h, maxW, maxH));
    }

    /// <summary>A probe fed frames <paramref name="frameMs"/> apart.</summary>
    private static VsyncProbe Probe(double refreshHz, double frameMs, int frames)
    {
        var probe = new VsyncProbe(refreshHz, warmUpFrames: 5, measuredFrames: 20);
        long t = 0;
        for (int i = 0; i < frames; i++)
        {
            probe.Frame(t);
            t += (long)(frameMs * Stopwatch.Frequency / 1000);
        }
        return probe;
    }

    [Theory]
    [InlineData(60, 16.67, true)]      // vsync holds a 60 Hz display
    [InlineData(144, 6.94, true)]      // and a 144 Hz one: no cap below the refresh
    [InlineData(60, 4.1, false)]       // 244 frames per second on a 60 Hz display: the swap does not wait
    [InlineData(0, 4.1, false)]        // refresh unknown: 60 assumed
    [InlineData(60, 40, true)]         // slow frames are not a vsync failure
    public void The_probe_tells_whether_vsync_holds_the_rate(double refreshHz, double frameMs, bool holds)
    {
        var probe = Probe(refreshHz, frameMs, 40);
        Assert.Equal(holds, probe.VsyncHolds);
        Assert.Equal(1000 / frameMs, probe.MeasuredRate, 1000 / frameMs * 0.02);
    }

    [Fact]
    public void A_slow_frame_among_the_measured_ones_does_not_hide_a_swap_that_does_not_wait()
    {
        var probe = new VsyncProbe(60, warmUpFrames: 5, measuredFrames: 20);
        long t = 0, ms = Stopwatch.Frequency / 1000;
        for (int i = 0; i < 30; i++)
        {
            probe.Frame(t);
            t += i == 12 ? 900 * ms : 4 * ms; // a scene load of 0.9 s in the middle of 250 frames per second
        }
        Assert.False(probe.VsyncHolds);
    }

    [Fact]
    public void A_first_window_of_slow_frames_does_not_end_the_watch_for_a_swap_that_does_not_wait()
    {
        // The first level loads through the first window (frames of 30 ms look held), then plays at 250 frames
        // per second: the next window finds that out, and the answer then stays whatever the frames do.
        var probe = new VsyncProbe(60, warmUpFrames: 5, measuredFrames: 20);
        long t = 0, ms = Stopwatch.Frequency / 1000;
        for (int i = 0; i < 26; i++) { probe.Frame(t); t += 30 * ms; }
        Assert.True(probe.VsyncHolds);
        for (int i = 0; i < 19; i++) { probe.Frame(t); t += 4 * ms; }
        Assert.True(probe.VsyncHolds); // the second window is not complete yet
        probe.Frame(t);
        t += 4 * ms;
        Assert.False(probe.VsyncHolds);
        Assert.Equal(250, probe.MeasuredRate, 1);
        for (int i = 0; i < 40; i++) { probe.Frame(t); t += 17 * ms; }
        Assert.False(probe.VsyncHolds);
    }

    [Fact]
    public void The_probe_decides_only_after_warm_up_and_measurement_and_starts_over_on_restart()
    {
        var probe = Probe(60, 4, 25); // 5 warm-up + 20 measured need 26 frames
        Assert.Null(probe.VsyncHolds);
        probe.Frame(1_000_000_000);
        Assert.NotNull(probe.VsyncHolds);
        probe.Restart();
        Assert.Null(probe.VsyncHolds);
    }

    /// <summary>A pacer on a fake clock: sleeping moves the clock by the time slept plus an overshoot.</summary>
    private sealed class FakeClock
    {
        public long Now;
        public double SleptMs;
        public double OvershootMs = 0.3;
        public void Sleep(TimeSpan t)
        {
            SleptMs += t.TotalMilliseconds;
            Advance(t.TotalMilliseconds + OvershootMs);
        }
        public void Advance(double ms) => Now += (long)(ms * Stopwatch.Frequency / 1000);
        public double Seconds => Now / (double)Stopwatch.Frequency;
    }

    [Theory]
    [InlineData(1.0)]   // a light frame: most of the time is slept
    [InlineData(12.0)]  // a heavy one: less sleep, still on rate
    public void The_pacer_holds_the_mean_rate_by_sleeping(double workMs)
    {
        var clock = new FakeClock();
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        pacer.Wait();
        double start = clock.Seconds;
        const int frames = 600;
        for (int i = 0; i < frames; i++)
        {
            clock.Advance(workMs);
            pacer.Wait();
        }
        double rate = frames / (clock.Seconds - start);
        Assert.InRange(rate, 59.0, 61.0);
        // The waiting is sleep, not spinning: about the frame time minus the work.
        Assert.InRange(clock.SleptMs / frames, 16.67 - workMs - 1.5, 16.67 - workMs + 0.01);
    }

    [Fact]
    public void A_frame_later_than_a_whole_period_restarts_the_schedule_instead_of_rushing()
    {
        var clock = new FakeClock { OvershootMs = 0 };
        var pacer = new FramePacer(60, () => clock.Now, clock.Sleep);
        pacer.Wait();
        clock.Advance(100); // a hitch of six frames
        pacer.Wait();
        clock.SleptMs = 0;
        clock.Advance(1);
        pacer.Wait();
        // The next frame waits its full period again rather than running unpaced to make up the hitch.
        Assert.InRange(clock.SleptMs, 14, 16.67);
    }

    [Fact]
    public void A_pacer_needs_a_positive_rate()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(0));
        Assert.Throws<ArgumentOutOfRangeException>(() => new FramePacer(double.NaN));
    }
}
