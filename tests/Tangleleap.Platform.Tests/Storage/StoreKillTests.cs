using System.Diagnostics;
using System.Globalization;
using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Storage;

/// <summary>
/// Runs the StoreKillChild helper, which writes numbered values and prints each number once its values are
/// durable, kills it with SIGKILL in the middle of its writes and checks the file: intact, and holding every
/// number the child printed. Several rounds on one file, each child going on from the last stored number.
/// </summary>
public sealed class StoreKillTests : IDisposable
{
    private const int Rounds = 3;
    private const int LinesBeforeKill = 300;

    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Theory]
    [InlineData(StoreDurability.PerWrite)]
    [InlineData(StoreDurability.Batched)]
    public void Killing_the_writer_loses_no_acknowledged_value_and_leaves_the_file_intact(StoreDurability durability)
    {
        string db = _dir.File("settings.db");
        var acknowledged = new List<int>();

        for (int round = 0; round < Rounds; round++)
        {
            acknowledged.AddRange(RunChildAndKill(db, durability));

            Assert.Equal("ok", IntegrityCheck(db));
            var log = new Log { Echo = false };
            using var store = new SqliteSettingsStore(db, log);
            Assert.Null(store.MovedAsidePath);
            Assert.DoesNotContain(log.History, e => e.Level == LogLevel.Error);
            foreach (int n in acknowledged)
            {
                Assert.Equal(n, store.GetInt("int_" + n, -1));
                Assert.Equal(n + 0.25f, store.GetFloat("float_" + n, -1f));
                Assert.Equal("värde " + n.ToString(CultureInfo.InvariantCulture), store.GetString("text_" + n));
            }
            Assert.True(store.GetInt("last", -1) >= acknowledged[^1]);
        }
        Assert.True(acknowledged.Count >= Rounds * LinesBeforeKill);
        Assert.Equal(acknowledged.Count, acknowledged.Distinct().Count());
    }

    private static List<int> RunChildAndKill(string db, StoreDurability durability)
    {
        using var process = KillChild.Start(db, durability.ToString());
        var errors = process.StandardError.ReadToEndAsync();
        var printed = new List<int>();
        var deadline = Stopwatch.StartNew();
        try
        {
            while (printed.Count < LinesBeforeKill)
            {
                string? line = process.StandardOutput.ReadLine();
                if (line is null) break;
                printed.Add(int.Parse(line, CultureInfo.InvariantCulture));
                Assert.True(deadline.Elapsed < TimeSpan.FromMinutes(2), "child too slow");
            }
        }
        finally
        {
            // SIGKILL on Unix: no handler, no finaliser, no chance to flush anything.
            if (!process.HasExited) process.Kill();
        }
        // Lines printed before the kill landed were acknowledged too.
        string? rest;
        while ((rest = process.StandardOutput.ReadLine()) is not null)
            if (int.TryParse(rest, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n)) printed.Add(n);
        process.WaitForExit();
        Assert.True(printed.Count >= LinesBeforeKill, $"child stopped early (exit {process.ExitCode}): {errors.Result}");
        return printed;
    }

    private static string IntegrityCheck(string db)
    {
        using var c = new SqliteConnection($"Data Source={db};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA integrity_check";
        return (string)cmd.ExecuteScalar()!;
    }
}
