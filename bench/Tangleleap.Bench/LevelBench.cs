using System.Diagnostics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Bench;

/// <summary>
/// A whole level run headless: 200 s of game time on a busy map (default the first level's map) with the
/// character running right and jumping, restarted whenever the run ends. Reports the wall time and its ratio to
/// the game time, and the bytes allocated per frame in steady play.
/// </summary>
/// <remarks>Arguments: [map file relative to resources/] [seconds of game time] [copies of every enemy and coin, default 1].</remarks>
public sealed class LevelBench : IBenchmark
{
    private const float Step = 0.02f;

    public string Name => "level";
    public string Description => "headless level: 200 s of game time on a busy map, wall-time ratio and allocations per frame";

    public void Run(string[] args)
    {
        string map = args.Length > 0 ? args[0] : "Maps/level1.tmx";
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 200f;
        int copies = args.Length > 2 && int.TryParse(args[2], out var k) && k > 0 ? k : 1;
        int frames = (int)MathF.Round(seconds / Step);

        using var engine = LevelRun.MakeLevel(map);
        var play = new LevelRun.Driver(engine, copies);
        if (copies > 1) play.FreshRun(); // the copies are made for a fresh run

        // Warm-up: the first frames fill lists, caches and the JIT.
        for (int i = 0; i < 300; i++) play.Frame();

        // Whole run, restarts (a level load each) included; and the steady frames alone, in stretches of 50 frames
        // with no restart in them.
        const int chunk = 50;
        int restarts = play.Restarts;
        long steadyTicks = 0, totalTicks = 0;
        int steadyFrames = 0;
        for (int done = 0; done < frames; done += chunk)
        {
            int r0 = play.Restarts;
            long t0 = Stopwatch.GetTimestamp();
            for (int i = 0; i < chunk; i++) play.Frame();
            long t = Stopwatch.GetTimestamp() - t0;
            totalTicks += t;
            if (play.Restarts == r0) { steadyTicks += t; steadyFrames += chunk; }
        }
        double wall = totalTicks / (double)Stopwatch.Frequency;
        double steadyMs = steadyTicks * 1000.0 / Stopwatch.Frequency / Math.Max(1, steadyFrames);
        Console.WriteLine($"map {map}: {seconds:F0} s of game time in {wall:F2} s of wall time, {seconds / wall:F1}x real time " +
                          $"({wall * 1000.0 / frames:F3} ms per frame of one physics step, {play.Restarts - restarts} restarts included); " +
                          $"steady play {steadyMs:F3} ms per frame, {Step * 1000 / steadyMs:F0}x real time ({steadyFrames} frames); " +
                          $"{engine.Objects.Count} objects now");

        // Steady play: a stretch without scene changes (tried again when a restart falls in it).
        const int window = 200;
        for (int attempt = 0; ; attempt++)
        {
            // A fresh run, 60 frames in (the driven runs end in a gap a few hundred frames after they start).
            play.FreshRun();
            for (int i = 0; i < 60; i++) play.Frame();
            GC.Collect();
            long before = GC.GetAllocatedBytesForCurrentThread();
            int r0 = play.Restarts;
            for (int i = 0; i < window; i++) play.Frame();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            if (play.Restarts != r0 && attempt < 10) continue;
            string note = play.Restarts != r0 ? " (a restart fell in the window)" : "";
            Console.WriteLine($"steady play: {bytes / (double)window:F1} bytes allocated per frame over {window} frames{note}");
            break;
        }
        if (engine.Log.History.Count(e => e.Level == LogLevel.Error) is var errors and > 0)
            Console.WriteLine($"log: {errors} errors, first: {engine.Log.History.First(e => e.Level == LogLevel.Error).Message}");
    }
}
