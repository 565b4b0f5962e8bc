/*
 * Checks the settings store's contract: typed reads, exact round trips, arbitrary keys, deletes,
 * and when a write reaches the file. The tests share one pattern: write through a store, then read
 * through a second one on the same path, so that the answer comes from the database and not from
 * the writer's memory. Closing the writer first tests persistence; leaving it open tests what is
 * already committed. The last test bypasses the store and inspects the file with plain SQL.
 */
using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Storage;

public sealed class SqliteSettingsStoreTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so every case starts with an empty folder
    /// and an empty log history.
    /// </summary>
    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    private string DbPath => _dir.File("settings.db");

    private SqliteSettingsStore Open(StoreDurability durability = StoreDurability.PerWrite) => new(DbPath, _log, durability);

    /// <summary>
    /// Builds a store the named way and applies <paramref name="write"/>; "reopened" closes the store after the
    /// writes and opens the file again, so the values have to come back from the database.
    /// </summary>
    private ISettingsStore Make(string how, Action<ISettingsStore> write)
    {
        ISettingsStore store = how switch
        {
            "memory" => new MemorySettingsStore(),
            "sqlite" or "sqlite reopened" => Open(),
            "sqlite batched reopened" => Open(StoreDurability.Batched),
            _ => throw new ArgumentException(how),
        };
        write(store);
        if (!how.EndsWith("reopened", StringComparison.Ordinal)) return store;
        store.Dispose();
        // The second store is per-write even after a batched one. Make never calls Commit or Save,
        // so the batched values read here depend on Dispose having written them.
        return Open();
    }

    /// <summary>
    /// These names must match the switch in Make, which throws on an unknown one.
    /// </summary>
    public static TheoryData<string> Stores => new() { "memory", "sqlite", "sqlite reopened", "sqlite batched reopened" };

    [Theory, MemberData(nameof(Stores))]
    public void A_key_answers_only_the_getter_of_its_type_and_otherwise_the_default(string how)
    {
        using var s = Make(how, st =>
        {
            st.SetInt("i", -7);
            st.SetFloat("f", 1.5f);
            st.SetString("t", "x");
            // The same key is written with two types: the later write must replace the number, not
            // leave both readable.
            st.SetInt("retyped", 3);
            st.SetString("retyped", "now text");
            st.SetInt("gone", 1);
            st.DeleteKey("gone");
        });

        // key, GetInt(key, 99), GetFloat(key, 42), GetString(key, "d"), HasKey
        var table = new (string Key, int Int, float Float, string Text, bool Has)[]
        {
            ("i", -7, 42f, "d", true),
            ("f", 99, 1.5f, "d", true),
            ("t", 99, 42f, "x", true),
            ("retyped", 99, 42f, "now text", true),
            ("gone", 99, 42f, "d", false),
            ("never", 99, 42f, "d", false),
        };
        // The defaults 99, 42 and "d" differ from every stored value, so a default cannot pass for
        // a hit. HasKey ignores the type: "i" exists although GetFloat answers 42 for it.
        foreach (var row in table)
        {
            Assert.True(row.Int == s.GetInt(row.Key, 99), $"GetInt({row.Key})");
            Assert.True(row.Float == s.GetFloat(row.Key, 42f), $"GetFloat({row.Key})");
            Assert.True(row.Text == s.GetString(row.Key, "d"), $"GetString({row.Key})");
            Assert.True(row.Has == s.HasKey(row.Key), $"HasKey({row.Key})");
        }
        // Without an explicit default, a missing key reads as 0 or the empty string.
        Assert.Equal(0, s.GetInt("never"));
        Assert.Equal("", s.GetString("never"));
    }

    [Fact]
    public void Values_come_back_exactly_after_reopening()
    {
        float[] floats = [0.1f, 1f / 3f, -0f, float.Epsilon, float.MaxValue, float.MinValue, float.NegativeInfinity, float.NaN,
            BitConverter.Int32BitsToSingle(0x7FC0_1234)];
        int[] ints = [int.MinValue, -1, 0, int.MaxValue];
        string[] texts = ["", " ", "é", "日本語のテキスト", "🎮👾", "e\u0301", "line\r\nbreak\ttab", "nul\0inside", "lone \uD800 surrogate",
            "\uDC00", "x'); DROP TABLE settings; --", "0:1:2", new string('ß', 100_000)];

        using (var s = Open())
        {
            for (int i = 0; i < floats.Length; i++) s.SetFloat("f" + i, floats[i]);
            for (int i = 0; i < ints.Length; i++) s.SetInt("i" + i, ints[i]);
            for (int i = 0; i < texts.Length; i++) s.SetString("t" + i, texts[i]);
        }

        using var back = Open();
        // Compared by bits, because -0f equals 0f and NaNs with different payloads count as equal,
        // so a value comparison would miss a lost sign or payload.
        for (int i = 0; i < floats.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(floats[i]), BitConverter.SingleToInt32Bits(back.GetFloat("f" + i, 7f)));
        for (int i = 0; i < ints.Length; i++) Assert.Equal(ints[i], back.GetInt("i" + i, 7));
        for (int i = 0; i < texts.Length; i++) Assert.Equal(texts[i], back.GetString("t" + i, "default"));
        // Neither the writing nor the reopening may log anything, not even for the odd texts.
        Assert.Empty(_log.History);
    }

    [Fact]
    public void Keys_are_data_whatever_they_contain()
    {
        // Values are index plus one, so none equals the 0 that GetInt gives for a missing key:
        // "COINS" holds 2 and "coins" holds 3, which proves they are separate rows.
        string[] keys = ["", "COINS", "coins", "item_BULLET", "k'); DROP TABLE settings; --", "k\" OR 1=1 --", "$key", "ключ", "🔑", "a\0b"];
        using (var s = Open())
            for (int i = 0; i < keys.Length; i++) s.SetInt(keys[i], i + 1);

        using var back = Open();
        for (int i = 0; i < keys.Length; i++) Assert.Equal(i + 1, back.GetInt(keys[i]));
        // A third casing that was never written must miss, so lookup is case-sensitive.
        Assert.False(back.HasKey("Coins"));
    }

    [Fact]
    public void Deletes_persist_and_the_store_goes_on_after_delete_all()
    {
        using (var s = Open())
        {
            s.SetInt("a", 1);
            s.SetInt("b", 2);
            s.DeleteKey("a");
        }
        using (var s = Open())
        {
            Assert.False(s.HasKey("a"));
            Assert.Equal(2, s.GetInt("b"));
            // The write after DeleteAll is in the same session, so it must survive the clearing
            // when the file is reopened.
            s.DeleteAll();
            s.SetString("after", "yes");
        }
        using var back = Open();
        Assert.False(back.HasKey("b"));
        Assert.Equal("yes", back.GetString("after"));
    }

    [Fact]
    public void A_per_write_setter_is_in_the_file_when_it_returns()
    {
        using var writer = Open();
        writer.SetInt("COINS", 10);
        writer.SetString("MissionID", "3:4:5");
        // Deleting a key that does not exist must pass quietly.
        writer.DeleteKey("absent");

        // A second connection sees only what is committed to the file.
        using var reader = new SqliteSettingsStore(DbPath, _log);
        // The writer is still open here, so its Dispose cannot be what put these values in the
        // file.
        Assert.Equal(10, reader.GetInt("COINS"));
        Assert.Equal("3:4:5", reader.GetString("MissionID"));
    }

    [Fact]
    public void A_batched_store_writes_at_commit_and_save_only()
    {
        using var writer = Open(StoreDurability.Batched);
        writer.SetInt("committed", 1);
        writer.Commit();
        writer.SetInt("saved", 2);
        writer.Save();
        // From here on nothing is committed: both the new key and the delete stay with the writer.
        writer.SetInt("pending", 3);
        writer.DeleteKey("committed");

        using var reader = Open();
        // Still 1, because the delete of this key is as pending as the write of "pending".
        Assert.Equal(1, reader.GetInt("committed"));
        Assert.Equal(2, reader.GetInt("saved"));
        Assert.False(reader.HasKey("pending"));
        Assert.Equal(3, writer.GetInt("pending")); // the writer itself reads its own pending value
    }

    [Fact]
    public void The_file_is_a_plain_table_with_our_header_marks()
    {
        using (var s = Open()) s.SetString("Gem", "5");

        // Without pooling, disposing the connection really closes the file, so the temporary
        // folder can be removed; read-only mode keeps the check from creating or changing it.
        using var c = new SqliteConnection($"Data Source={DbPath};Pooling=False;Mode=ReadOnly");
        c.Open();
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA application_id";
        // SQLite integers arrive boxed as long and must be unboxed as exactly that type.
        Assert.Equal((long)SqliteSettingsStore.ApplicationId, (long)cmd.ExecuteScalar()!);
        cmd.CommandText = "PRAGMA journal_mode";
        // WAL mode is recorded in the file itself, so a fresh connection reports it.
        Assert.Equal("wal", (string)cmd.ExecuteScalar()!);
        cmd.CommandText = "SELECT value FROM settings WHERE key = 'Gem'";
        Assert.Equal("5", (string)cmd.ExecuteScalar()!);
    }
}
