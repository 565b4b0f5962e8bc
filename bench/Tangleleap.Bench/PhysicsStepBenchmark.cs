using System.Numerics;
using BenchmarkDotNet.Attributes;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Bench;

/// <summary>
/// The scene of the <c>physics</c> bench on BenchmarkDotNet: one player with a feet trigger, 60 walking dynamic
/// enemies and 400 static boxes. One engine tick with one physics step, and the queries a character makes each step.
/// </summary>
[MemoryDiagnoser]
public class PhysicsStepBenchmark
{
    private Engine _engine = null!;
    private readonly List<Collider2D> _hits = new(16);
    private float _dt;

    [GlobalSetup]
    public void Setup()
    {
        _engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() });
        _dt = _engine.Time.FixedDeltaTime;
        PhysicsBench.BuildScene(_engine);
        for (int i = 0; i < 300; i++) _engine.Tick(_dt); // settle, and fill the pools
    }

    [Benchmark(Description = "tick with one physics step")]
    public void Tick() => _engine.Tick(_dt);

    [Benchmark(Description = "2 box overlaps, a point, a ray")]
    public void Queries()
    {
        _engine.MakeCurrent();
        _hits.Clear();
        Physics2D.OverlapBox(new Vector2(40.5f, 0.05f), new Vector2(0.8f, 0.2f), 0f, _hits);
        Physics2D.OverlapBox(new Vector2(40.5f, 0.05f), new Vector2(0.8f, 0.2f), 30f);
        Physics2D.OverlapPoint(new Vector2(40.5f, -0.5f));
        Physics2D.Raycast(new Vector2(40.5f, 0.5f), new Vector2(1f, -0.2f), 20f);
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();
}
