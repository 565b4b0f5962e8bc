using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Storage;

public sealed class DamagedStoreTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("settings.db");

    public static TheoryData<string> Damage => new()
    {
        "garbage bytes beside the log file of another store",
        "text file",
        "database of another program",
        "our header over another table",
        "our database truncated",
        "our database with a page overwritten",
    };

    /// <summary>Writes the damaged file; returns its bytes as they were before the store saw them.</summary>
    private byte[] MakeDamage(string kind)
    {
        switch (kind)
        {
            case "garbage bytes beside the log file of another store":
                var junk = new byte[10_000];
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                // Replaying this log into the fresh file would bring back COINS = 999.
                using (var other = new SqliteSettingsStore(_dir.File("other.db"), new Log { Echo = false }))
                {
                    other.SetInt("COINS", 999);
                    File.Copy(_dir.File("other.db") + "-wal", DbPath + "-wal");
                }
                break;
            case "text file":
                File.WriteAllText(DbPath, "COINS=100\nGem=5\n");
                break;
            case "database of another program":
                RawSql("CREATE TABLE players (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO players VALUES (1, 'x');");
                break;
            case "our header over another table":
                RawSql($"CREATE TABLE settings (a, b); PRAGMA application_id = {SqliteSettingsStore.ApplicationId}; PRAGMA user_version = 1;");
                break;
            case "our database truncated":
                WriteManyValues();
                using (var f = new FileStream(DbPath, FileMode.Open)) f.SetLength(f.Length / 2);
                break;
            case "our database with a page overwritten":
                WriteManyValues();
                using (var f = new FileStream(DbPath, FileMode.Open))
                {
                    f.Position = 4096 * 3;
                    f.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
        }
        return File.ReadAllBytes(DbPath);
    }

    private void WriteManyValues()
    {
        using var s = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        for (int i = 0; i < 2000; i++) s.SetString("key_" + i, new string('v', 40));
    }

    private void RawSql(string sql)
    {
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    [Theory, MemberData(nameof(Damage))]
    public void A_damaged_or_foreign_file_is_moved_aside_with_one_error_line_and_a_fresh_store_starts(string kind)
    {
        byte[] original = MakeDamage(kind);

        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            Assert.True(store.IsPersistent);
            Assert.Equal(DbPath + ".broken-1", store.MovedAsidePath);
            // SQLite folds a leftover log into whatever file it opened, so only a lone file is kept byte for byte.
            if (!kind.Contains("log file")) Assert.Equal(original, File.ReadAllBytes(DbPath + ".broken-1"));
            var line = Assert.Single(_log.History);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains(DbPath + ".broken-1", line.Message);
            Assert.False(store.HasKey("key_0"));
            Assert.False(store.HasKey("COINS"));
            store.SetInt("COINS", 42);
        }

        // The next start opens the fresh file quietly and keeps what was written after the fallback.
        _log.Clear();
        using var next = new SqliteSettingsStore(DbPath, _log);
        Assert.Null(next.MovedAsidePath);
        Assert.Empty(_log.History);
        Assert.Equal(42, next.GetInt("COINS"));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_moved_aside()
    {
        File.WriteAllText(DbPath + ".broken-1", "kept");
        File.WriteAllText(DbPath, "not a database either");

        using var store = new SqliteSettingsStore(DbPath, _log);

        Assert.Equal(DbPath + ".broken-2", store.MovedAsidePath);
        Assert.Equal("kept", File.ReadAllText(DbPath + ".broken-1"));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_and_not_damage()
    {
        File.WriteAllBytes(DbPath, []);

        using (var store = new SqliteSettingsStore(DbPath, _log)) store.SetInt("a", 1);
        using var back = new SqliteSettingsStore(DbPath, _log);

        Assert.Equal(1, back.GetInt("a"));
        Assert.Empty(_log.History);
        Assert.False(File.Exists(DbPath + ".broken-1"));
    }

    [Fact]
    public void An_unusable_location_gives_a_working_memory_store_and_one_error_line()
    {
        // A folder cannot be created under a regular file, whoever runs the test.
        File.WriteAllText(_dir.File("blocker"), "");
        string path = Path.Combine(_dir.File("blocker"), "sub", "settings.db");

        using var store = new SqliteSettingsStore(path, _log);
        store.SetInt("COINS", 5);
        store.SetString("t", "x");
        store.Save();

        Assert.False(store.IsPersistent);
        Assert.Equal(5, store.GetInt("COINS"));
        Assert.Equal("x", store.GetString("t"));
        var line = Assert.Single(_log.History);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("in memory", line.Message);
    }

    [Fact]
    public void A_missing_folder_is_created()
    {
        string path = Path.Combine(_dir.Path, "a", "b", "settings.db");

        using (var store = new SqliteSettingsStore(path, _log)) store.SetFloat("TotalTimePlay", 12.5f);
        using var back = new SqliteSettingsStore(path, _log);

        Assert.True(back.IsPersistent);
        Assert.Equal(12.5f, back.GetFloat("TotalTimePlay"));
    }
}
