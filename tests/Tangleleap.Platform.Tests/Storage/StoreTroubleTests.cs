/*
 * Drives the store through places that refuse writes, a damaged file and a full disk, and checks
 * three things together: the values it answers, the Trouble it reports and the log lines it
 * writes. Most tests first save something, then cause the trouble, change values while it lasts,
 * and finally reopen the file to see what arrived. Refusal comes from ReadOnlyPlace, a full disk
 * from a page limit set on the store's own connection. A failure should be logged once, as a
 * single line, however many writes it affects.
 */
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Storage;

/// <summary>The store on a place that refuses writes or runs out of space: nothing saved is hidden, nothing earned is lost.</summary>
public sealed class StoreTroubleTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly ReadOnlyPlace _place = new();
    private readonly Log _log = new() { Echo = false };

    /// <summary>
    /// Locks go first: an immutable file or folder cannot be deleted, so the temporary folder could
    /// not be removed while they hold.
    /// </summary>
    public void Dispose()
    {
        _place.Dispose();
        _dir.Dispose();
    }

    /// <summary>
    /// A subfolder, so that locking it leaves the temporary folder around it writable.
    /// </summary>
    private string Folder => Path.Combine(_dir.Path, "data");
    private string DbPath => Path.Combine(Folder, "settings.db");

    /// <summary>
    /// Uses a log of its own, so _log holds just the entries of the store under test, and closes
    /// the store so that the progress is in the file before anything is locked or damaged.
    /// </summary>
    private void SaveProgress()
    {
        using var s = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        s.SetInt("COINS", 777);
        s.SetFloat("TotalTimePlay", 12.5f);
        s.SetString("MissionData", "5:-1:0");
    }

    private static void AssertOneLine(LogEntry line)
    {
        Assert.DoesNotContain('\n', line.Message);
        Assert.DoesNotContain('\r', line.Message);
    }

    public static TheoryData<string> RefusingPlaces => new() { "folder", "file", "folder and file" };

    [ReadOnlyPlaceTheory, MemberData(nameof(RefusingPlaces))]
    public void A_place_that_refuses_writes_shows_the_saved_progress_says_it_cannot_save_and_saves_once_it_can(string what)
    {
        SaveProgress();
        // The two checks are independent, so "folder and file" matches both and locks both. A
        // locked folder refuses new files beside the database; a locked file refuses changes to
        // the database itself.
        if (what.Contains("folder")) _place.Lock(Folder);
        if (what.Contains("file")) _place.Lock(DbPath);

        using (var store = new SqliteSettingsStore(DbPath, _log) { RetryInterval = TimeSpan.Zero })
        {
            Assert.Equal(777, store.GetInt("COINS"));
            Assert.Equal(12.5f, store.GetFloat("TotalTimePlay"));
            Assert.Equal("5:-1:0", store.GetString("MissionData"));
            Assert.Equal(StoreTrouble.CannotSave, store.Trouble);
            Assert.False(store.IsPersistent);
            // Opening and three reads produce one entry in total, not one per access.
            var line = Assert.Single(_log.History);
            Assert.Equal(LogLevel.Error, line.Level);
            Assert.Contains("cannot be saved", line.Message);
            AssertOneLine(line);

            // The run goes on in memory; a retry while the place still refuses changes nothing.
            store.SetInt("COINS", 800);
            store.SetInt("Gem", 3);
            store.RetryNow();
            Assert.Equal(StoreTrouble.CannotSave, store.Trouble);
            Assert.Equal(800, store.GetInt("COINS"));

            // The place takes writes again: the next retry saves everything kept in memory.
            _place.UnlockAll();
            // The test triggers the retry itself instead of waiting for a timer.
            store.RetryNow();
            Assert.Equal(StoreTrouble.None, store.Trouble);
            Assert.True(store.IsPersistent);
        }
        using var back = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        Assert.Equal(800, back.GetInt("COINS"));
        Assert.Equal(3, back.GetInt("Gem"));
        // This value was never changed during the trouble, so the late save must add to the old
        // progress and not replace it.
        Assert.Equal("5:-1:0", back.GetString("MissionData"));
        // The refused file was continued, not set aside as damaged.
        Assert.Null(back.MovedAsidePath);
    }

    /// <summary>
    /// The argument is a label that the test ignores: the skipping attribute derives from
    /// TheoryAttribute, which needs at least one data row.
    /// </summary>
    [ReadOnlyPlaceTheory, InlineData("absent")]
    public void A_read_only_folder_without_a_database_starts_empty_and_says_so_once(string _)
    {
        // The folder has to exist before it can be locked; after that no database file can be
        // created in it.
        Directory.CreateDirectory(Folder);
        _place.Lock(Folder);

        using var store = new SqliteSettingsStore(DbPath, _log) { RetryInterval = TimeSpan.Zero };
        store.SetInt("COINS", 5);
        store.Save();

        Assert.Equal(StoreTrouble.CannotSave, store.Trouble);
        Assert.Equal(5, store.GetInt("COINS"));
        // The failed opening, the write and the explicit Save together log one error.
        AssertOneLine(Assert.Single(_log.History, e => e.Level == LogLevel.Error));
    }

    [ReadOnlyPlaceTheory, InlineData("schema page overwritten")]
    public void A_damaged_file_in_a_folder_that_refuses_writes_is_left_in_place_and_read_as_far_as_it_can_be(string _)
    {
        SaveProgress();
        using (var f = new FileStream(DbPath, FileMode.Open))
        {
            // Skips the 100-byte SQLite header and overwrites the other 3996 bytes of a 4096-byte
            // first page, where the schema is kept. The file still looks like a database, and rows
            // on later pages stay intact for the store to recover.
            f.Position = 100;
            f.Write(Enumerable.Repeat((byte)0xA5, 4096 - 100).ToArray());
        }
        byte[] damaged = File.ReadAllBytes(DbPath);
        // A locked folder also forbids renaming, so the damaged file cannot be moved aside.
        _place.Lock(Folder);

        using var store = new SqliteSettingsStore(DbPath, _log) { RetryInterval = TimeSpan.Zero };

        Assert.Equal(777, store.GetInt("COINS"));
        Assert.Equal("5:-1:0", store.GetString("MissionData"));
        Assert.Equal(StoreTrouble.CannotSave, store.Trouble);
        // Reading what is left must not alter a single byte of the damaged file.
        Assert.Equal(damaged, File.ReadAllBytes(DbPath));
        AssertOneLine(Assert.Single(_log.History, e => e.Level == LogLevel.Error));
    }

    /// <summary>Fills the file's page budget as a full disk would, so that new rows no longer fit.</summary>
    private static void FillDisk(SqliteSettingsStore store)
    {
        // SQLite does not lower the limit below the current size, so asking for 1 page means the
        // file cannot grow any further.
        store.ExecuteForTests("PRAGMA max_page_count = 1");
    }

    [Fact]
    public void A_full_disk_keeps_every_change_in_memory_says_so_and_writes_it_when_space_returns()
    {
        using (var store = new SqliteSettingsStore(DbPath, _log) { RetryInterval = TimeSpan.FromMilliseconds(20) })
        {
            store.SetInt("COINS", 100);
            FillDisk(store);
            // 200 values of 50 characters are about 10,000 bytes, more than two 4096-byte pages,
            // so free space inside existing pages cannot take them all.
            for (int i = 0; i < 200; i++) store.SetString("POINTS" + i, new string('x', 50));
            // An overwrite and a delete made while the disk is full must be kept as well, not just
            // new rows.
            store.SetInt("COINS", 250);
            store.DeleteKey("POINTS7");

            Assert.Equal(StoreTrouble.DiskFull, store.Trouble);
            Assert.Equal(250, store.GetInt("COINS"));
            Assert.False(store.HasKey("POINTS7"));
            var errors = _log.History.Where(e => e.Level == LogLevel.Error).ToList();
            var line = Assert.Single(errors);
            Assert.Contains("disk is full", line.Message);
            AssertOneLine(line);

            // Space comes back: the store's own retry writes what was kept, without another write from the game.
            store.ExecuteForTests("PRAGMA max_page_count = 1073741823");
            // Polls because the retry runs on its own every 20 ms. After 20 seconds the loop gives
            // up and the assertion below reports the failure.
            var waited = System.Diagnostics.Stopwatch.StartNew();
            while (store.Trouble != StoreTrouble.None && waited.Elapsed < TimeSpan.FromSeconds(20)) Thread.Sleep(10);
            Assert.Equal(StoreTrouble.None, store.Trouble);
        }
        using var back = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        Assert.Equal(250, back.GetInt("COINS"));
        Assert.Equal(new string('x', 50), back.GetString("POINTS199"));
        Assert.False(back.HasKey("POINTS7"));
    }

    [Fact]
    public void A_disk_that_is_still_full_at_the_close_says_what_could_not_be_saved_and_keeps_what_was()
    {
        // Not a using declaration: Dispose is the step under test, and the log is read after it.
        var store = new SqliteSettingsStore(DbPath, _log) { RetryInterval = TimeSpan.Zero };
        store.SetInt("COINS", 1);
        FillDisk(store);
        for (int i = 0; i < 100; i++) store.SetString("STARS" + i, new string('3', 60));
        store.Save();
        Assert.Equal(StoreTrouble.DiskFull, store.Trouble);
        Assert.Equal(new string('3', 60), store.GetString("STARS99"));
        store.Dispose();

        var last = _log.History[^1];
        Assert.Equal(LogLevel.Error, last.Level);
        // Requires a count above zero but not an exact one, since some rows may still have fitted
        // into free space before the file was full.
        Assert.Matches(@"closing with [1-9][0-9]* change\(s\) that could not be saved", last.Message);
        using var back = new SqliteSettingsStore(DbPath, new Log { Echo = false });
        // Written before the disk filled, so the failed changes must not take it along.
        Assert.Equal(1, back.GetInt("COINS"));
    }

    [Fact]
    public void Messages_about_a_very_long_file_name_stay_one_short_line()
    {
        string deep = _dir.Path;
        // Twelve names of 30 letters plus separators add 372 characters, so a message under 400
        // has hardly any room left for the full path.
        for (int i = 0; i < 12; i++) deep = Path.Combine(deep, new string((char)('a' + i), 30));
        Directory.CreateDirectory(deep);
        string db = Path.Combine(deep, "settings.db");
        // Text instead of a SQLite header makes the store report the file, which produces the
        // message to be checked.
        File.WriteAllText(db, "this is not a database\nsecond line\n");

        using var store = new SqliteSettingsStore(db, _log);

        var line = Assert.Single(_log.History);
        AssertOneLine(line);
        Assert.DoesNotContain(db, line.Message);
        // The message has to carry the shortened form, so the file can still be recognised.
        Assert.Contains(PathText.Short(db), line.Message);
        Assert.True(line.Message.Length < 400, line.Message);
    }
}
