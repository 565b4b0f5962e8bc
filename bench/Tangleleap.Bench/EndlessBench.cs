using Tangleleap.Endless;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Bench;

/// <summary>
/// The endless scenes in play: the scripted pilot flies each mode (a new run when one ends) and the bytes allocated
/// and the time spent inside the engine's frames are reported per frame (the pilot's look-ahead is not counted).
/// </summary>
/// <remarks>Arguments: [frames measured per mode, default 3000].</remarks>
public sealed class EndlessBench : IBenchmark
{
    public string Name => "endless";
    public string Description => "EndlessRun and JetpackFly flown by the scripted pilot: bytes and microseconds per frame";

    public void Run(string[] args)
    {
        int frames = args.Length > 0 && int.TryParse(args[0], out var n) && n > 0 ? n : 3000;
        foreach (var scene in new[] { EndlessModes.RunScene, EndlessModes.JetpackScene })
        {
            var (bytes, micros, runs) = Measure(scene, frames);
            Console.WriteLine($"{scene}: {bytes:F1} bytes and {micros:F1} us per frame over {frames} frames ({runs} runs)");
        }
    }

    private static (double Bytes, double Micros, int Runs) Measure(string scene, int frames)
    {
        using var engine = new Engine(new EngineOptions { Seed = 7, Settings = new MemorySettingsStore(), Log = new Log { Echo = false } });
        GameBoot.Register(engine);
        engine.Scenes.LoadSceneImmediately(scene);
        engine.Tick(LevelRun.Step);
        var game = EndlessGame.Find(engine)!;
        var pilot = new EndlessPilot();
        long bytes = 0;
        var sw = new System.Diagnostics.Stopwatch();
        void Frame(bool measured)
        {
            if (game.State == EndlessState.Ready) game.Begin();
            else if (game.State == EndlessState.Over && game.GameOverGUI!.ActiveInHierarchy)
            {
                game.Retry();
                pilot = new EndlessPilot();
            }
            bool held = game.State == EndlessState.Playing && game.Sim.Alive && pilot.Next(game.Sim);
            engine.Input.SetKey(Key.Space, held);
            long b0 = GC.GetAllocatedBytesForCurrentThread();
            if (measured) sw.Start();
            engine.Tick(LevelRun.Step);
            if (measured) sw.Stop();
            if (measured) bytes += GC.GetAllocatedBytesForCurrentThread() - b0;
        }
        // Warm-up: the shown objects' pools fill, the JIT settles.
        for (int i = 0; i < 600; i++) Frame(false);
        int runsBefore = game.Runs;
        GC.Collect();
        for (int i = 0; i < frames; i++) Frame(true);
        return (bytes / (double)frames, sw.Elapsed.TotalMilliseconds * 1000.0 / frames, game.Runs - runsBefore + 1);
    }
}
