using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Bench;

/// <summary>
/// Settings store costs: writes per second under each durability mode, the cost of a Save (disk sync), and reads.
/// Usage: store [--dir PATH] [--writes N]. PATH should be on the disk the game uses (not a RAM disk), since sync
/// costs are what separates the modes.
/// </summary>
public sealed class StoreBench : IBenchmark
{
    public string Name => "store";
    public string Description => "settings store: writes/s per durability mode, save cost, read cost";

    public void Run(string[] args)
    {
        string root = Option(args, "--dir") ?? Path.Combine(Path.GetTempPath(), "tangleleap-bench-" + Environment.ProcessId);
        int writes = int.Parse(Option(args, "--writes") ?? "20000", System.Globalization.CultureInfo.InvariantCulture);
        Directory.CreateDirectory(root);
        var log = new Log();
        try
        {
            Console.WriteLine($"folder {root}, {writes} writes per mode");

            // The default: each setter commits before it returns (WAL, synchronous=NORMAL): safe against kill -9.
            using (var s = Fresh(root, "perwrite.db", log, StoreDurability.PerWrite))
                Report("per-write commit, WAL, synchronous=NORMAL (default)", writes, i => s.SetInt(Key(i), i));

            // The same per-write commit with a disk sync each time: safe against power loss too.
            RawFullSync(root, Math.Max(200, writes / 20));

            // Batched: setters touch memory; one commit per frame.
            foreach (int perFrame in new[] { 1, 10 })
                using (var s = Fresh(root, $"batched{perFrame}.db", log, StoreDurability.Batched))
                    Report($"batched, commit every {perFrame} write(s) (one commit per frame)", writes, i =>
                    {
                        s.SetInt(Key(i), i);
                        if (i % perFrame == perFrame - 1) s.Commit();
                    });

            // Save: the flush requests, going to the background, quitting.
            using (var s = Fresh(root, "save.db", log, StoreDurability.PerWrite))
            {
                int n = 0;
                var (us, _) = Measure.Loop(200, () => { s.SetInt(Key(n), n++); s.Save(); }, warmup: 10);
                Console.WriteLine($"  set + Save (checkpoint with disk sync): {us,10:F1} us each");
            }

            using (var s = Fresh(root, "reads.db", log, StoreDurability.PerWrite))
            {
                for (int i = 0; i < 64; i++) { s.SetInt(Key(i), i); s.SetFloat("f" + i, i); s.SetString("t" + i, "x" + i); }
                int sink = 0;
                var (ri, rb) = Measure.Loop(1_000_000, () => sink += s.GetInt("k17"));
                var (rf, fb) = Measure.Loop(1_000_000, () => sink += (int)s.GetFloat("f17"));
                var (rs, sb) = Measure.Loop(1_000_000, () => sink += s.GetString("t17").Length);
                var (rm, mb) = Measure.Loop(1_000_000, () => sink += s.GetInt("missing", 3));
                Console.WriteLine($"  read GetInt {ri * 1000,6:F0} ns {rb:F0} B, GetFloat {rf * 1000,6:F0} ns {fb:F0} B, " +
                                  $"GetString {rs * 1000,6:F0} ns {sb:F0} B, missing key {rm * 1000,6:F0} ns {mb:F0} B  (sink {sink & 1})");
            }
        }
        finally
        {
            try { Directory.Delete(root, recursive: true); } catch (IOException) { }
        }
    }

    private static string Key(int i) => KeyNames[i & 63];
    private static readonly string[] KeyNames = Enumerable.Range(0, 64).Select(i => "k" + i).ToArray();

    private static SqliteSettingsStore Fresh(string root, string file, Log log, StoreDurability durability)
    {
        string path = Path.Combine(root, file);
        foreach (var f in Directory.GetFiles(root, file + "*")) File.Delete(f);
        return new SqliteSettingsStore(path, log, durability);
    }

    private static void Report(string mode, int writes, Action<int> write)
    {
        for (int i = 0; i < 200; i++) write(i);
        long bytes0 = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < writes; i++) write(i + 200);
        sw.Stop();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytes0;
        Console.WriteLine($"  {mode}: {writes / sw.Elapsed.TotalSeconds,10:N0} writes/s, " +
                          $"{sw.Elapsed.TotalMilliseconds * 1000 / writes,8:F1} us/write, {(double)bytes / writes:F0} B/write");
    }

    // The store does not offer this mode; the same statement on a raw connection shows what it would cost.
    private static void RawFullSync(string root, int writes)
    {
        string path = Path.Combine(root, "full.db");
        using var c = new SqliteConnection($"Data Source={path};Pooling=False");
        c.Open();
        using (var setup = c.CreateCommand())
        {
            setup.CommandText = "PRAGMA journal_mode=WAL; PRAGMA synchronous=FULL;" +
                                "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;";
            setup.ExecuteNonQuery();
        }
        using var cmd = c.CreateCommand();
        cmd.CommandText = "INSERT INTO settings (key, kind, value) VALUES ($k, 1, $v) ON CONFLICT (key) DO UPDATE SET value = excluded.value";
        var k = cmd.Parameters.Add("$k", SqliteType.Text);
        var v = cmd.Parameters.Add("$v", SqliteType.Integer);
        cmd.Prepare();
        Report("per-write commit, WAL, synchronous=FULL (fsync per write)", writes, i =>
        {
            k.Value = Key(i);
            v.Value = i;
            cmd.ExecuteNonQuery();
        });
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
