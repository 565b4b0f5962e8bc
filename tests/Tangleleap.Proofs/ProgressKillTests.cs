using System.Globalization;
using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Proofs;

/// <summary>
/// Kill -9 rounds on a game writing progress: the helper pays coins in, finishes levels and buys in the shop through the
/// game's own code on the durable store, and is killed with SIGKILL after a seeded random delay. After every round the
/// file passes SQLite's integrity check, opens without being set aside, and holds every value whose write had
/// returned; a key of the step in flight at the kill holds its old or its new value. Several lanes run side by side,
/// each on its own file over its rounds (every child goes on from what the file holds).
/// </summary>
public sealed class ProgressKillTests : IDisposable
{
    private const int Lanes = 8;
    private const int RoundsPerLane = 60;
    private const int Seed = 2026;

    private readonly string _dir = Directory.CreateTempSubdirectory("tangleleap-killproof-").FullName;

    public void Dispose()
    {
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task Every_returned_write_survives_a_kill_at_a_random_moment_and_the_file_stays_intact()
    {
        var lanes = Enumerable.Range(0, Lanes).Select(lane => Task.Factory.StartNew(() => RunLane(lane), TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(lanes);
        var results = lanes.Select(t => t.Result).ToList();
        int rounds = results.Sum(r => r.Rounds);
        Assert.True(rounds >= 200, $"{rounds} rounds");
        // Kills landed all over the writing: mostly after some steps had returned, some in the middle of a step.
        Assert.True(results.Sum(r => r.Done) > rounds * 10, $"{results.Sum(r => r.Done)} steps returned in {rounds} rounds");
        Assert.True(results.Sum(r => r.InFlight) > rounds / 2, $"only {results.Sum(r => r.InFlight)} kills in the middle of a step");
    }

    private sealed record LaneResult(int Rounds, int Done, int InFlight);

    private LaneResult RunLane(int lane)
    {
        string db = Path.Combine(_dir, $"lane{lane}", "settings.db");
        Directory.CreateDirectory(Path.GetDirectoryName(db)!);
        var random = new Random(Seed * 31 + lane);
        var known = new Dictionary<string, int>(StringComparer.Ordinal);
        int done = 0, inFlight = 0;
        for (int round = 0; round < RoundsPerLane; round++)
        {
            string where = $"lane {lane}, round {round}";
            var acked = new Dictionary<string, int>(known, StringComparer.Ordinal);
            Dictionary<string, int>? pending = null;
            int delay = random.Next(0, 300);
            using (var child = Child.Start(["progress", db, Child.ResourcesRoot, (Seed + lane * 1000 + round).ToString(CultureInfo.InvariantCulture)]))
            {
                string? first = child.ReadLine(TimeSpan.FromSeconds(60));
                // (The message is built only on failure: the child's error output is complete only once it ended.)
                if (first != "ready") Assert.Fail($"{where}: the helper said '{first}' ({child.Errors})");
                Thread.Sleep(delay);
                child.Kill();
                foreach (var line in child.RestOfOutput())
                {
                    Assert.False(line.StartsWith("crash", StringComparison.Ordinal), $"{where}: {line}");
                    if (line.StartsWith("begin", StringComparison.Ordinal)) pending = Values(line);
                    else if (line.StartsWith("done", StringComparison.Ordinal))
                    {
                        Assert.NotNull(pending);
                        foreach (var (k, v) in Values(line)) acked[k] = v;
                        pending = null;
                        done++;
                    }
                }
            }
            if (pending is not null) inFlight++;

            using (var c = new SqliteConnection($"Data Source={db};Pooling=False"))
            {
                c.Open();
                using var cmd = c.CreateCommand();
                cmd.CommandText = "PRAGMA integrity_check";
                Assert.Equal("ok", cmd.ExecuteScalar() as string);
            }
            var log = new Log { Echo = false };
            using (var store = new SqliteSettingsStore(db, log))
            {
                Assert.Null(store.MovedAsidePath);
                Assert.DoesNotContain(log.History, e => e.Level == LogLevel.Error);
                var keys = acked.Keys.Union(pending?.Keys ?? Enumerable.Empty<string>()).ToList();
                foreach (var key in keys)
                {
                    int stored = store.GetInt(key, -1);
                    bool old = acked.TryGetValue(key, out int a) ? stored == a : stored == -1;
                    bool next = pending is not null && pending.TryGetValue(key, out int p) && stored == p;
                    Assert.True(old || next,
                        $"{where} (kill after {delay} ms): {key} is {stored}; its last returned write was {(acked.TryGetValue(key, out a) ? a : -1)}"
                        + (pending is not null && pending.TryGetValue(key, out p) ? $", the step in flight writes {p}" : ""));
                    known[key] = stored;
                }
            }
            SqliteConnection.ClearAllPools();
        }
        return new LaneResult(RoundsPerLane, done, inFlight);
    }

    private static Dictionary<string, int> Values(string line)
    {
        var values = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var pair in line.Split(' ').Skip(1))
        {
            int eq = pair.IndexOf('=');
            values[pair[..eq]] = int.Parse(pair[(eq + 1)..], CultureInfo.InvariantCulture);
        }
        return values;
    }
}
