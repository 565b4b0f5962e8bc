using BenchmarkDotNet.Attributes;
using Tangleleap.Platform.Core;

namespace Tangleleap.Bench;

/// <summary>
/// How the cost of a level step grows with the level: the first level with every enemy and coin copied 1, 4 and 16
/// times (copies standing on their original's place), the player running right and jumping. Each iteration starts a
/// fresh run and plays <see cref="Steps"/> frames of one physics step; BenchmarkDotNet reports the time and the bytes
/// allocated per step.
/// </summary>
/// <remarks>
/// The driven run ends in a gap about 350 frames after it starts, so an iteration (30 frames of warm-up, then
/// <see cref="Steps"/>) ends before that: no level reload falls among the measured frames (a line says so if one does).
/// </remarks>
[MemoryDiagnoser]
public class LevelScaleBenchmark
{
    /// <summary>Frames per iteration (6 s of game time).</summary>
    public const int Steps = 300;

    private int _restartsBefore;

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
        _restartsBefore = _driver.Restarts;
    }

    [IterationCleanup]
    public void CheckNoRestart()
    {
        if (_driver.Restarts != _restartsBefore)
            Console.WriteLine($"// warning: the run ended and the level was reloaded inside the measured frames ({Copies}x)");
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "level step")]
    public void Step()
    {
        for (int i = 0; i < Steps; i++) _driver.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
