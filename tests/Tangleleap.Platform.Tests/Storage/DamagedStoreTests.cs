/*
 * Checks what the settings store does when its file is damaged, foreign, empty or cannot be
 * created. The damage tests first write a file, using a real store or raw SQL, then spoil its
 * bytes, and only then open it with the store under test. That store must move the file aside
 * under a numbered ".broken" name, log one error, start a fresh database and copy in what can
 * still be read of its own rows. Most tests open the path a second time to show that the result is
 * on disk. Helper stores get a Log of their own, so _log holds only lines from the stores being
 * checked.
 */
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

    /// <summary>
    /// These texts are also the case labels in MakeDamage, and the test looks for "log file" and
    /// "our database" in them to choose its checks. A changed text must be changed in those places
    /// too.
    /// </summary>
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
                // The fixed seed gives the same bytes in every run, so a failure can be repeated.
                new Random(7).NextBytes(junk);
                File.WriteAllBytes(DbPath, junk);
                // Replaying this log into the fresh file would bring back COINS = 999.
                using (var other = new SqliteSettingsStore(_dir.File("other.db"), new Log { Echo = false }))
                {
                    other.SetInt("COINS", 999);
                    // Copied while the other store is still open, because SQLite normally folds
                    // the log into the database and deletes it when the last connection closes.
                    File.Copy(_dir.File("other.db") + "-wal", DbPath + "-wal");
                }
                break;
            case "text file":
                File.WriteAllText(DbPath, "COINS=100\nGem=5\n");
                break;
            case "database of another program":
                // A sound SQLite file without our application id and with a table we do not know.
                RawSql("CREATE TABLE players (id INTEGER PRIMARY KEY, name TEXT); INSERT INTO players VALUES (1, 'x');");
                break;
            case "our header over another table":
                // The application id and version are ours but the columns of the settings table
                // are not, so checking the header alone would accept this file.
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
                    // Offset 12,288 is the start of the fourth page when pages are 4,096 bytes,
                    // and exactly that page is overwritten.
                    f.Position = 4096 * 3;
                    f.Write(Enumerable.Repeat((byte)0x5A, 4096).ToArray());
                }
                break;
        }
        return File.ReadAllBytes(DbPath);
    }

    /// <summary>
    /// The store is disposed before the caller damages the file, so the values are in the database
    /// file itself and not in a log beside it. Two thousand rows make it long enough to cut in half
    /// or lose a whole page.
    /// </summary>
    private void WriteManyValues()
    {
        using var s = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        for (int i = 0; i < 2000; i++) s.SetString("key_" + i, new string('v', 40));
    }

    private void RawSql(string sql)
    {
        // Without pooling, disposing the connection really closes the file, so no handle is left
        // when the store opens or moves it.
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
            // Rows of another program's file or of a foreign log never come in; our own damaged file gives back
            // what can still be read of it (see the salvage test below), each value exactly as written.
            Assert.False(store.HasKey("COINS"));
            // The three foreign kinds must give back nothing. The two that start with "our
            // database" may give back any number of rows, so no count is checked for them.
            if (!kind.StartsWith("our database", StringComparison.Ordinal)) Assert.Equal(0, store.SalvagedRows);
            // A missing key is allowed here; a key that did come back with a changed value is not.
            for (int i = 0; i < 2000; i++)
                if (store.HasKey("key_" + i)) Assert.Equal(new string('v', 40), store.GetString("key_" + i));
            // Written to the fresh store so that the second opening can show it really is saved
            // under the old path.
            store.SetInt("COINS", 42);
        }

        // The next start opens the fresh file quietly and keeps what was written after the fallback.
        _log.Clear();
        using var next = new SqliteSettingsStore(DbPath, _log);
        Assert.Null(next.MovedAsidePath);
        Assert.Empty(_log.History);
        Assert.Equal(42, next.GetInt("COINS"));
    }

    /// <summary>A store as the game leaves it: a few hundred keys of every kind, some texts long enough to overflow a page.</summary>
    private static Dictionary<string, object> WriteGameLikeStore(string path)
    {
        // Records each value next to the call that stores it: 80 levels with three keys each and
        // five single keys make the 245 rows that Salvageable counts on. Adding a key here changes
        // that number.
        var expected = new Dictionary<string, object>();
        using var s = new SqliteSettingsStore(path, new Log { Echo = false });
        for (int level = 1; level <= 80; level++)
        {
            s.SetInt("POINTS" + level, level * 1000); expected["POINTS" + level] = level * 1000;
            s.SetInt("STARS" + level, level % 3 + 1); expected["STARS" + level] = level % 3 + 1;
            s.SetInt("UNLOCKED_LEVELS" + level, 1); expected["UNLOCKED_LEVELS" + level] = 1;
        }
        s.SetInt("COINS", 777); expected["COINS"] = 777;
        s.SetFloat("TotalTimePlay", -0f); expected["TotalTimePlay"] = -0f;
        s.SetString("MissionData", "5:-1:0"); expected["MissionData"] = "5:-1:0";
        // The numbers 0 to 899, each with a semicolon, make 3,490 characters, far longer than the
        // other values.
        string longText = string.Concat(Enumerable.Range(0, 900).Select(i => i + ";"));
        s.SetString("APP_PROMOTION_DATA", longText); expected["APP_PROMOTION_DATA"] = longText;
        // A zero character and half of a surrogate pair. Plain UTF-8 encoding would replace the
        // lone half, so this row shows that salvage keeps even such text exactly.
        s.SetString("odd", "a\0b\uD800"); expected["odd"] = "a\0b\uD800";
        // Deleted again and left out of the expected values: bytes of the old row may still lie in
        // the file, and salvage must not revive it.
        s.SetInt("gone", 1); s.DeleteKey("gone");
        return expected;
    }

    /// <summary>
    /// The type of the expected value picks the getter, and null means that the key is absent. The
    /// defaults are values never stored here, so a getter that falls back on one shows up as a
    /// mismatch and not as a lost row.
    /// </summary>
    private static object? Read(SqliteSettingsStore s, string key, object like) => like switch
    {
        int => s.HasKey(key) ? s.GetInt(key, int.MinValue) : null,
        float => s.HasKey(key) ? s.GetFloat(key, float.NaN) : null,
        _ => s.HasKey(key) ? s.GetString(key, "\u0001missing") : null,
    };

    // what is damaged, the fewest rows (of 245) that must come back
    public static TheoryData<string, int> Salvageable => new()
    {
        { "a few bytes among the rows of a page", 200 },
        { "the schema page", 245 },
        { "the root page of the table", 200 },
        { "the file cut after its third page", 1 },
    };

    /// <summary>
    /// The second argument is a lower limit, because how many rows share the damaged page depends
    /// on the layout of the file.
    /// </summary>
    [Theory, MemberData(nameof(Salvageable))]
    public void The_readable_rows_of_a_damaged_file_are_salvaged_into_the_fresh_store_and_the_file_is_kept_aside(string damage, int atLeast)
    {
        var expected = WriteGameLikeStore(DbPath);
        using (var f = new FileStream(DbPath, FileMode.Open))
        {
            switch (damage)
            {
                case "a few bytes among the rows of a page":
                    // Offset 12,248 is 40 bytes before the end of the third page. SQLite fills a
                    // page with rows from its end, so these eight bytes hit row content and not
                    // the page header.
                    f.Position = 3 * 4096 - 40; f.Write(new byte[] { 0xFF, 0x00, 0xFF, 0x13, 0x37, 0xFF, 0x00, 0xEE });
                    break;
                case "the schema page":
                    // The first 100 bytes are the database header and stay intact, so the file
                    // still passes for SQLite while its schema is gone. No row lies on this page,
                    // which is why all 245 must come back.
                    f.Position = 100; f.Write(Enumerable.Repeat((byte)0xA5, 4096 - 100).ToArray());
                    break;
                case "the root page of the table":
                    // The second page begins at 4,096. Zeroing its first 64 bytes removes the page
                    // header and the start of its cell pointers, so rows can no longer be reached
                    // from the root and must be found on the other pages.
                    f.Position = 4096; f.Write(Enumerable.Repeat((byte)0x00, 64).ToArray());
                    break;
                case "the file cut after its third page":
                    // Leaves 12,288 bytes. Later pages are lost for good, so a single salvaged row
                    // is enough here.
                    f.SetLength(3 * 4096);
                    break;
            }
        }
        // Taken after the damage and before the store opens the file, so it can prove that the
        // file moved aside was not altered.
        byte[] damaged = File.ReadAllBytes(DbPath);

        using (var store = new SqliteSettingsStore(DbPath, _log))
        {
            Assert.Equal(DbPath + ".broken-1", store.MovedAsidePath);
            Assert.Equal(damaged, File.ReadAllBytes(DbPath + ".broken-1"));
            int back = 0;
            foreach (var (key, value) in expected)
            {
                var got = Read(store, key, value);
                // A lost row is only left out of the count; a row that came back wrong fails the
                // test on the next line.
                if (got is null) continue;
                Assert.Equal(value, got);
                back++;
            }
            Assert.True(back >= atLeast, $"{back} of {expected.Count} rows salvaged");
            // The store's own count must equal the rows found here, so a row counted but not
            // readable, or one that was never expected, would show.
            Assert.Equal(back, store.SalvagedRows);
            Assert.False(store.HasKey("gone"));
            var line = Assert.Single(_log.History);
            Assert.Contains($"salvaged {back} readable row(s)", line.Message);
            Assert.DoesNotContain("not ours ()", line.Message); // the problem found is named
        }
        // The salvaged rows are in the fresh file, not only in memory.
        using var next = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        Assert.Null(next.MovedAsidePath);
        // One surviving key is enough to show that the salvaged rows outlast the store that
        // salvaged them.
        if (expected.Keys.FirstOrDefault(k => next.HasKey(k)) is { } any) Assert.Equal(expected[any], Read(next, any, expected[any]));
    }

    [Fact]
    public void A_second_damaged_file_does_not_replace_the_first_one_moved_aside()
    {
        // The name with number 1 is already taken, so the store has to go on to 2 and leave the
        // earlier file as it is.
        File.WriteAllText(DbPath + ".broken-1", "kept");
        File.WriteAllText(DbPath, "not a database either");

        using var store = new SqliteSettingsStore(DbPath, _log);

        Assert.Equal(DbPath + ".broken-2", store.MovedAsidePath);
        Assert.Equal("kept", File.ReadAllText(DbPath + ".broken-1"));
    }

    [Fact]
    public void An_empty_file_is_a_new_store_and_not_damage()
    {
        // SQLite takes a file of zero length as a new database, so nothing is moved aside and
        // nothing is logged.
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
        // Saving with no file behind the store must neither throw nor add a second line to the
        // log.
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
        // Two levels are missing, so creating only the last folder would not be enough.
        string path = Path.Combine(_dir.Path, "a", "b", "settings.db");

        // Disposed before the path is opened again, so the value read below comes from disk.
        using (var store = new SqliteSettingsStore(path, _log)) store.SetFloat("TotalTimePlay", 12.5f);
        using var back = new SqliteSettingsStore(path, _log);

        Assert.True(back.IsPersistent);
        Assert.Equal(12.5f, back.GetFloat("TotalTimePlay"));
    }
}
