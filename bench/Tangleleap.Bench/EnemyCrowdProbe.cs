using Tangleleap.Platform.Core;
using Tangleleap.World;

namespace Tangleleap.Bench;

/// <summary>
/// The crowded level of <see cref="EnemyCrowdBenchmark"/> played for a while in one run: which enemies are awake,
/// and the time and bytes per step over many runs (long enough for a profiler to see where the bytes go).
/// </summary>
/// <remarks>
/// Arguments: [runs, default 20] [steps of the long run, default 2000]. Each run is a fresh start, the warm frames,
/// then the measured frames; the long run then plays 500 frames and measures the given number of steps.
/// </remarks>
public sealed class EnemyCrowdProbe : IBenchmark
{
    public string Name => "enemy-crowd-probe";
    public string Description => "the crowded enemy level: awake enemies by kind, µs and bytes per step over many runs";

    public void Run(string[] args)
    {
        int runs = args.Length > 0 && int.TryParse(args[0], out var r) && r > 0 ? r : 20;
        int steady = args.Length > 1 && int.TryParse(args[1], out var s) && s > 0 ? s : 2000;
        using var engine = LevelRun.MakeLevel("Maps/enemies_crowd.tmx");
        var run = new EnemyCrowdBenchmark.CrowdRun(engine);
        run.FreshRun();
        for (int i = 0; i < EnemyCrowdBenchmark.WarmFrames; i++) run.Frame();
        var asleep = GameObject.FindObjectsOfType<EnemyControllerBase>().Where(e => e.IsAlive && !e.isDead() && !e.Started())
            .Select(e => $"{e.GameObject.Name} at {e.Transform.Position.X:0.#},{e.Transform.Position.Y:0.#}");
        Console.WriteLine($"{run.Enemies()} enemies, {run.AwakeEnemies()} awake; asleep: {string.Join("; ", asleep)}");
        var byKind = GameObject.FindObjectsOfType<EnemyControllerBase>().Where(e => e.IsAlive && !e.isDead() && e.Started())
            .GroupBy(e => e.GameObject.Name).OrderBy(g => g.Key, StringComparer.Ordinal).Select(g => $"{g.Key} {g.Count()}");
        Console.WriteLine("awake by kind: " + string.Join(", ", byKind));

        double micros = 0, bytes = 0;
        for (int k = 0; k < runs; k++)
        {
            run.FreshRun();
            for (int i = 0; i < EnemyCrowdBenchmark.WarmFrames; i++) run.Frame();
            var (us, b) = Measure.Loop(EnemyCrowdBenchmark.Steps, run.Frame, warmup: 0);
            micros += us;
            bytes += b;
        }
        Console.WriteLine($"{runs} runs of {EnemyCrowdBenchmark.Steps} steps: {micros / runs:0.0} µs and {bytes / runs:0.0} bytes per step; {run.AwakeEnemies()} awake at the end");

        // One long run: the first 10 s fill every list and pool, then steady play.
        run.FreshRun();
        var (lus, lb) = Measure.Loop(steady, run.Frame, warmup: 500);
        Console.WriteLine($"one run, steps 500-{500 + steady}: {lus:0.0} µs and {lb:0.0} bytes per step; {run.AwakeEnemies()} awake at the end, {run.Restarts} restarts");
    }
}
