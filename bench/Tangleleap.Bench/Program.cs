using System.Reflection;
using Tangleleap.Bench;

// Every class implementing IBenchmark is a benchmark; run one by name, or all of them.
var benches = typeof(IBenchmark).Assembly.GetTypes()
    .Where(t => typeof(IBenchmark).IsAssignableFrom(t) && !t.IsAbstract && !t.IsInterface)
    .Select(t => (IBenchmark)Activator.CreateInstance(t)!)
    .OrderBy(b => b.Name, StringComparer.Ordinal)
    .ToList();

if (args.Length == 0 || args[0] is "-h" or "--help")
{
    Console.WriteLine("usage: Tangleleap.Bench <name>|all");
    foreach (var b in benches) Console.WriteLine($"  {b.Name,-16} {b.Description}");
    return 0;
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
    /// <summary>A benchmark the bench program can run by name. Print results as plain lines.</summary>
    public interface IBenchmark
    {
        string Name { get; }
        string Description { get; }
        void Run(string[] args);
    }

    /// <summary>Small timing helpers shared by the benchmarks.</summary>
    public static class Measure
    {
        /// <summary>Runs <paramref name="body"/> <paramref name="iterations"/> times after a warm-up and
        /// returns microseconds and bytes allocated per iteration on this thread.</summary>
        public static (double MicrosPerIteration, double BytesPerIteration) Loop(int iterations, Action body, int warmup = 50)
        {
            for (int i = 0; i < warmup; i++) body();
            GC.Collect();
            long bytes0 = GC.GetAllocatedBytesForCurrentThread();
            var sw = System.Diagnostics.Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++) body();
            sw.Stop();
            long bytes1 = GC.GetAllocatedBytesForCurrentThread();
            return (sw.Elapsed.TotalMilliseconds * 1000.0 / iterations, (double)(bytes1 - bytes0) / iterations);
        }
    }
}
