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
