using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Tangleleap.Bench;

// Two kinds of benchmark, both run by name: classes implementing IBenchmark print their own lines; the classes in
// Measured run on BenchmarkDotNet (in this process, with its memory diagnoser), which reports time and bytes per
// operation. `all` runs every one of the first kind.
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Tangleleap.Bench <name>|all [arguments]");
    foreach (var b in benches) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    foreach (var (name, (_, description)) in Measured.All) Console.WriteLine($"  {name,-16} {description} (BenchmarkDotNet; --quick for fewer iterations)");
    return 0;
}

if (Measured.All.TryGetValue(args[0], out var measured))
{
    var summary = BenchmarkRunner.Run(measured.Type, Measured.Config(quick: args.Contains("--quick")));
    return summary.HasCriticalValidationErrors || summary.Reports.Any(r => !r.Success) ? 1 : 0;
}

var chosen = args[0] == "all" ? benches : benches.Where(b => b.Name == args[0]).ToList();
if (chosen.Count == 0)
{
    Console.Error.WriteLine($"unknown benchmark '{args[0]}'");
    return 1;
}
foreach (var b in chosen)
{
    Console.WriteLine($"== {b.Name}: {b.Description}");
    b.Run(args.Skip(1).ToArray());
}
return 0;

namespace Tangleleap.Bench
{
    /// <summary>The benchmarks run on BenchmarkDotNet, by name, and the configuration they run with.</summary>
    public static class Measured
    {
        public static readonly IReadOnlyDictionary<string, (Type Type, string Description)> All =
            new SortedDictionary<string, (Type, string)>(StringComparer.Ordinal)
            {
                ["enemy-crowd"] = (typeof(EnemyCrowdBenchmark), "a level step with 63 awake enemies of every kind around the standing character: time and bytes per step"),
                ["level-scale"] = (typeof(LevelScaleBenchmark), "level step with the first level's enemies and coins copied 1x/4x/16x: time and bytes per step"),
                ["physics-step"] = (typeof(PhysicsStepBenchmark), "the physics scene: a tick with one physics step, and a character's queries"),
            };

        /// <summary>
        /// In this process (the engine's statics and resources are set up once), with the memory diagnoser. A
        /// benchmark with an iteration setup (a fresh run of a level) gets one invocation per iteration.
        /// </summary>
        public static IConfig Config(bool quick)
        {
            var job = Job.Default
                .WithToolchain(InProcessEmitToolchain.Instance)
                .WithWarmupCount(quick ? 1 : 3)
                .WithIterationCount(quick ? 5 : 15);
            return DefaultConfig.Instance
                .AddJob(job)
                .AddDiagnoser(MemoryDiagnoser.Default)
                .WithOptions(ConfigOptions.DisableOptimizationsValidator)
                .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "tangleleap-bench"));
        }
    }
}
