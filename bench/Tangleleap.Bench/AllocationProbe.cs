using System.Diagnostics.Tracing;

namespace Tangleleap.Bench;

/// <summary>
/// Where steady play allocates: a level run headless for many frames while the runtime's allocation sampling (one
/// event per about 100 KB allocated) counts the types sampled; the types that show up most are what the hot paths
/// allocate. Frames with a level load (a restart) are left out of the byte count, not out of the samples.
/// </summary>
/// <remarks>Arguments: [map file relative to resources/, default the crowded enemy map] [frames, default 100000] [--stand: the character stands still, kept from harm, instead of running right].</remarks>
public sealed class AllocationProbe : IBenchmark
{
    public string Name => "alloc-probe";
    public string Description => "steady play of a level: bytes per frame and the types the runtime's allocation sampling sees most";

    public void Run(string[] args)
    {
        string map = args.Length > 0 ? args[0] : "Maps/enemies_crowd.tmx";
        int frames = args.Length > 1 && int.TryParse(args[1], out var f) && f > 0 ? f : 100_000;
        bool stand = args.Contains("--stand");
        using var engine = LevelRun.MakeLevel(map);
        var run = new LevelRun.Driver(engine);
        var crowd = new EnemyCrowdBenchmark.CrowdRun(engine);
        Action frame = stand ? crowd.Frame : run.Frame;
        Func<int> restartsOf = stand ? () => crowd.Restarts : () => run.Restarts;
        if (stand) crowd.FreshRun();
        for (int i = 0; i < 600; i++) frame();

        using var listener = new AllocationListener();
        long bytes = 0;
        int counted = 0;
        for (int i = 0; i < frames; i++)
        {
            int restarts = restartsOf();
            long before = GC.GetAllocatedBytesForCurrentThread();
            frame();
            if (restartsOf() != restarts) continue;
            bytes += GC.GetAllocatedBytesForCurrentThread() - before;
            counted++;
        }
        Console.WriteLine($"map {map}: {bytes / (double)Math.Max(1, counted):F1} bytes per frame over {counted} frames without a restart " +
                          $"({frames - counted} frames with one left out)");
        foreach (var (type, n) in listener.Samples.OrderByDescending(p => p.Value).Take(25))
            Console.WriteLine($"  {n,6} samples  {type}");
    }

    private sealed class AllocationListener : EventListener
    {
        public readonly Dictionary<string, int> Samples = new(StringComparer.Ordinal);

        protected override void OnEventSourceCreated(EventSource source)
        {
            // The runtime's GC events at verbose level carry the allocation samples (keyword 0x1: GC).
            if (source.Name == "Microsoft-Windows-DotNETRuntime") EnableEvents(source, EventLevel.Verbose, (EventKeywords)0x1);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (e.EventName is not { } name || !name.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames is null) return;
            int i = e.PayloadNames.IndexOf("TypeName");
            string type = i >= 0 && e.Payload?[i] is string t ? t : "?";
            lock (Samples) Samples[type] = Samples.GetValueOrDefault(type) + 1;
        }
    }
}
