using BenchmarkDotNet.Attributes;
using Tangleleap.Platform.Core;

namespace Tangleleap.Bench;

/// <summary>
/// How the cost of a level step grows with the level: the first level with every enemy and coin copied 1, 4 and 16
/// times (copies standing on their original's place), the player running right and jumping. Each iteration starts a
/// fresh run and plays <see cref="Steps"/> frames of one physics step; BenchmarkDotNet reports the time and the bytes
/// allocated per step.
/// </summary>
[MemoryDiagnoser]
public class LevelScaleBenchmark
{
    /// <summary>Frames per iteration (10 s of game time).</summary>
    public const int Steps = 500;

    private Engine _engine = null!;
    private LevelRun.Driver _driver = null!;

    [Params(1, 4, 16)]
    public int Copies { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _engine = LevelRun.MakeLevel("Maps/level1.tmx");
        _driver = new LevelRun.Driver(_engine, Copies);
        _driver.FreshRun();
        Console.WriteLine($"// {Copies}x: {_engine.Objects.Count} objects in the level");
    }

    [IterationSetup]
    public void FreshRun()
    {
        _driver.FreshRun();
        // Lists, caches and pools fill in the first frames.
        for (int i = 0; i < 30; i++) _driver.Frame();
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "level step")]
    public void Step()
    {
        for (int i = 0; i < Steps; i++) _driver.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
