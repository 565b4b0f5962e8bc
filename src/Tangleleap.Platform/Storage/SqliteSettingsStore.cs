using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Platform.Storage;

/// <summary>
/// The durable settings store: one SQLite database file (normally <c>settings.db</c> in the
/// <see cref="DataFolder"/>), read once at open into an in-memory copy that serves every getter.
/// </summary>
/// <remarks>
/// <para><b>Guarantee</b> (default <see cref="StoreDurability.PerWrite"/>): once a setter, <see cref="DeleteKey"/>
/// or <see cref="DeleteAll"/> has returned, the change is committed to the database's write-ahead log, so
/// killing the process at any moment (kill -9, a crash) loses nothing and corrupts nothing. Against a power cut
/// or an OS crash the guarantee is weaker: changes since the last <see cref="Save"/> may be lost (never
/// corrupted), because <see cref="Save"/> is the point where the log is synced to the disk and folded into the
/// database file. With <see cref="StoreDurability.Batched"/> the same holds for everything before the last
/// <see cref="Commit"/> or <see cref="Save"/>.</para>
/// <para><b>Reads</b> never touch the file: a getter is one dictionary look-up under a lock, with no allocation.
/// A setter that writes the value a key already has does nothing.</para>
/// <para><b>Values</b>: integers are stored as SQLite integers, floats as their 32-bit pattern (so every float,
/// NaN and -0 included, comes back bit for bit), texts as UTF-8 text; a text that is not well-formed UTF-16
/// (a lone surrogate) or holds a NUL character is stored as UTF-16 bytes so that it too comes back exactly.
/// Keys are always bound as parameters.</para>
/// <para><b>Failures never crash the game and never hide what was saved.</b> A damaged or foreign file (not a
/// database, another program's database, a failed integrity check) is renamed to <c>settings.db.broken-N</c> (with
/// its <c>-wal</c> and <c>-shm</c> files), every row that can still be read from it is salvaged into a fresh
/// database, and one error line is logged, so the next start opens normally. When the database cannot be opened
/// for writing (read-only folder or file, a folder that cannot be made), whatever the file holds is read, changes
/// live in memory, <see cref="Trouble"/> says that progress cannot be saved and the store keeps trying to open the
/// file for writing. A write that fails later (disk full) is logged once, kept in memory and retried every
/// <see cref="RetryInterval"/> (and at every write, <see cref="Commit"/> and <see cref="Save"/>) until it lands.
/// Every message is one line; long file names are shortened.</para>
/// <para>All members are safe to call from any thread.</para>
/// </remarks>
public sealed class SqliteSettingsStore : ISettingsStore
{
    /// <summary>The file name of the database inside the data folder.</summary>
    public const string FileName = "settings.db";

    /// <summary>Written into the database header to tell our files from other programs' databases ("TLLP").</summary>
    internal const int ApplicationId = 0x544C4C50;

    internal const int SchemaVersion = 1;

    private enum Kind : byte { Int = 1, Float = 2, Text = 3 }

    private readonly record struct Entry(Kind Kind, int Number, string? Text);

    private readonly object _gate = new();
    private readonly Log _log;
    private readonly Dictionary<string, Entry> _values = new(StringComparer.Ordinal);

    // Keys whose in-memory value (or absence) is not yet in the file; a clear of the table comes first.
    private readonly HashSet<string> _pending = new(StringComparer.Ordinal);
    private bool _pendingClear;
    private bool _writeFailing;
    private bool _disposed;
    private StoreTrouble _trouble;
    private Timer? _retryTimer;
    private long _lastReopenTicks;

    private SqliteConnection? _connection;
    private SqliteCommand? _upsert;
    private SqliteCommand? _delete;
    private SqliteCommand? _clear;

    /// <summary>Opens (or creates) the store in <c>settings.db</c> of <paramref name="folder"/>.</summary>
    public SqliteSettingsStore(DataFolder folder, Log log, StoreDurability durability = StoreDurability.PerWrite)
        : this(folder.SettingsDatabasePath, log, durability)
    {
    }

    /// <summary>
    /// Opens (or creates) the store in the database file at <paramref name="databasePath"/>, creating its folder.
    /// Never throws for a damaged file or an unusable location; see the class remarks.
    /// </summary>
    public SqliteSettingsStore(string databasePath, Log log, StoreDurability durability = StoreDurability.PerWrite)
    {
        ArgumentException.ThrowIfNullOrEmpty(databasePath);
        ArgumentNullException.ThrowIfNull(log);
        DatabasePath = Path.GetFullPath(databasePath);
        Durability = durability;
        _log = log;
        Open();
    }

    /// <summary>Full path of the database file.</summary>
    public string DatabasePath { get; }

    public StoreDurability Durability { get; }

    /// <summary>False while no database is open for writing and changes live in memory only.</summary>
    public bool IsPersistent { get { lock (_gate) return _connection is not null; } }

    /// <summary>Where a damaged or foreign file found at open was moved; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

    /// <summary>How many rows were salvaged from the damaged file that was moved aside.</summary>
    public int SalvagedRows { get; private set; }

    /// <summary>Whether the changes made so far reach the file; see the class remarks.</summary>
    public StoreTrouble Trouble { get { lock (_gate) return _trouble; } }

    /// <summary>How often a store in trouble tries again on its own (opening the file, writing what is pending).</summary>
    /// <remarks>Zero or less: no retries of its own (only at writes, <see cref="Commit"/> and <see cref="Save"/>).</remarks>
    public TimeSpan RetryInterval
    {
        get { lock (_gate) return _retryInterval; }
        set
        {
            lock (_gate)
            {
                _retryInterval = value;
                _retryTimer?.Dispose();
                _retryTimer = null;
                SetTrouble(_trouble); // restarts the timer at the new pace while there is trouble
            }
        }
    }

    private TimeSpan _retryInterval = TimeSpan.FromSeconds(2);

    /// <summary>The file name as messages show it.</summary>
    private string Name => PathText.Short(DatabasePath);

    public int GetInt(string key, int defaultValue = 0)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Int ? e.Number : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Float
                ? BitConverter.Int32BitsToSingle(e.Number)
                : defaultValue;
    }

    public string GetString(string key, string defaultValue = "")
    {
        lock (_gate)
            return _values.TryGetValue(key, out var e) && e.Kind == Kind.Text ? e.Text! : defaultValue;
    }

    public bool HasKey(string key)
    {
        lock (_gate) return _values.ContainsKey(key);
    }

    public void SetInt(string key, int value) => Set(key, new Entry(Kind.Int, value, null));

    public void SetFloat(string key, float value) =>
        Set(key, new Entry(Kind.Float, BitConverter.SingleToInt32Bits(value), null));

    public void SetString(string key, string value) => Set(key, new Entry(Kind.Text, 0, value ?? string.Empty));

    public void DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (!_values.Remove(key) && !_pending.Contains(key)) return;
            _pending.Add(key);
            if (Durability == StoreDurability.PerWrite) WritePending();
        }
    }

    public void DeleteAll()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            _values.Clear();
            _pending.Clear();
            _pendingClear = true;
            if (Durability == StoreDurability.PerWrite) WritePending();
        }
    }

    /// <summary>
    /// Writes every pending change in one transaction. With <see cref="StoreDurability.Batched"/> the engine calls
    /// this once per frame; with <see cref="StoreDurability.PerWrite"/> it only retries writes that failed.
    /// </summary>
    public void Commit()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection is null) TryReopen(throttled: true);
            WritePending();
        }
    }

    /// <summary>Tries at once what the retry timer tries: opening the file for writing, then writing what is pending.</summary>
    internal void RetryNow()
    {
        lock (_gate)
        {
            if (_disposed) return;
            if (_connection is null) TryReopen(throttled: false);
            else if (_trouble == StoreTrouble.DiskFull) TruncateLog();
            WritePending();
        }
    }

    /// <summary>
    /// Folds the write-ahead log into the database and cuts it to nothing: on a full disk the log's own size may be
    /// what the pending changes need. Failing is fine; the retry goes on.
    /// </summary>
    private void TruncateLog()
    {
        try { Exec(_connection!, "PRAGMA wal_checkpoint(TRUNCATE)"); }
        catch (SqliteException) { }
    }

    /// <summary>
    /// Commits pending changes and folds the write-ahead log into the database file, syncing both to the disk:
    /// after it returns, everything written so far survives a power cut too. Called on the flush requests of the
    /// game, when the app goes to the background and when it quits. Costs a disk sync; do not call it per frame.
    /// </summary>
    public void Save()
    {
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_connection is null) TryReopen(throttled: true);
            if (!WritePending() || _connection is null) return;
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.Error($"Settings store: syncing {Name} failed ({OneLine(e.Message)}).");
            }
        }
    }

    /// <summary>Writes what is pending and closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            _retryTimer?.Dispose();
            _retryTimer = null;
            if (_connection is null) TryReopen(throttled: false);
            if (!WritePending())
                _log.Error($"Settings store: closing with {_pending.Count + (_pendingClear ? 1 : 0)} change(s) that could not be saved to {Name}.");
            CloseConnection();
            _disposed = true;
        }
    }

    private void Set(string key, Entry entry)
    {
        ArgumentNullException.ThrowIfNull(key);
        lock (_gate)
        {
            ThrowIfDisposed();
            if (_values.TryGetValue(key, out var old) && old == entry && !_pending.Contains(key)) return;
            _values[key] = entry;
            _pending.Add(key);
            if (Durability == StoreDurability.PerWrite) WritePending();
        }
    }

    /// <summary>Writes the pending changes in one transaction; returns false when that failed (and logs once).</summary>
    private bool WritePending()
    {
        // Without a file the changes stay pending until the retry opens one.
        if (_connection is null) return _pending.Count == 0 && !_pendingClear;
        if (_pending.Count == 0 && !_pendingClear) return true;
        SqliteTransaction? tx = null;
        try
        {
            // A single change commits on its own; several share one transaction.
            if (_pending.Count + (_pendingClear ? 1 : 0) > 1) tx = _connection.BeginTransaction();
            if (_pendingClear) Run(_clear!, tx);
            foreach (var key in _pending)
            {
                if (_values.TryGetValue(key, out var e)) Upsert(key, e, tx);
                else { _delete!.Parameters[0].Value = key; Run(_delete, tx); }
            }
            tx?.Commit();
            _pending.Clear();
            _pendingClear = false;
            if (_writeFailing) _log.Info($"Settings store: writing to {Name} works again; everything kept in memory is saved.");
            _writeFailing = false;
            SetTrouble(StoreTrouble.None);
            return true;
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            var trouble = IsFull(e) ? StoreTrouble.DiskFull : StoreTrouble.CannotSave;
            if (!_writeFailing || trouble != _trouble)
                _log.Error(trouble == StoreTrouble.DiskFull
                    ? $"Settings store: the disk is full, writing to {Name} failed; the changes are kept in memory and retried {RetryText}."
                    : $"Settings store: writing to {Name} failed ({OneLine(e.Message)}); the changes are kept in memory and retried {RetryText}.");
            _writeFailing = true;
            SetTrouble(trouble);
            return false;
        }
        finally
        {
            tx?.Dispose();
        }
    }

    private static bool IsFull(SqliteException e) => e.SqliteErrorCode == 13; // SQLITE_FULL (SQLite maps ENOSPC to it)

    private string RetryText => _retryInterval > TimeSpan.Zero
        ? $"every {_retryInterval.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture)} s"
        : "at the next write";

    /// <summary>Records the store's trouble and keeps the retry timer running exactly while there is one.</summary>
    private void SetTrouble(StoreTrouble trouble)
    {
        _trouble = trouble;
        if (trouble == StoreTrouble.None)
        {
            _retryTimer?.Dispose();
            _retryTimer = null;
        }
        else if (_retryTimer is null && !_disposed && _retryInterval > TimeSpan.Zero)
        {
            _retryTimer = new Timer(static s => ((SqliteSettingsStore)s!).RetryNow(), this, _retryInterval, _retryInterval);
        }
    }

    /// <summary>One line of a message: line breaks become spaces.</summary>
    private static string OneLine(string message) =>
        message.Contains('\n') || message.Contains('\r') ? message.ReplaceLineEndings(" ").Trim() : message;

    private void Upsert(string key, in Entry e, SqliteTransaction? tx)
    {
        var p = _upsert!.Parameters;
        p[0].Value = key;
        p[1].Value = (int)e.Kind;
        p[2].Value = e.Kind switch
        {
            Kind.Text => TextCodec.NeedsBytes(e.Text!) ? TextCodec.ToBytes(e.Text!) : e.Text!,
            _ => e.Number,
        };
        Run(_upsert, tx);
    }

    private static void Run(SqliteCommand cmd, SqliteTransaction? tx)
    {
        cmd.Transaction = tx;
        cmd.ExecuteNonQuery();
    }

    /// <summary>Runs a statement on the open connection (tests use it to limit the file's size as a full disk would).</summary>
    internal void ExecuteForTests(string sql)
    {
        lock (_gate) Exec(_connection ?? throw new InvalidOperationException("no database is open"), sql);
    }

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---- opening, validation and fallback ----

    private enum OpenResult { Opened, Damaged, Unusable }

    private void Open()
    {
        if (!TryCreateFolder(out string folderProblem))
        {
            _log.Error($"Settings store: cannot create the folder of {Name} ({folderProblem}); progress cannot be saved, changes are kept in memory and saving is retried.");
            SetTrouble(StoreTrouble.CannotSave);
            return;
        }

        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        var result = TryOpen(loaded, out string problem);
        if (result == OpenResult.Damaged)
        {
            string? movedTo = MoveAside(out string moveProblem);
            if (movedTo is null)
            {
                // The file stays where it is; what can be read from it is used for the run.
                Salvage(DatabasePath, loaded);
                Adopt(loaded);
                _log.Error($"Settings store: {Name} is damaged or not ours ({problem}) and could not be moved aside ({OneLine(moveProblem)}); read {SalvagedRows} row(s) from it; progress cannot be saved.");
                SetTrouble(StoreTrouble.CannotSave);
                return;
            }
            MovedAsidePath = movedTo;
            string damage = problem;
            loaded.Clear();
            Salvage(movedTo, loaded);
            var salvaged = new Dictionary<string, Entry>(loaded, StringComparer.Ordinal);
            loaded.Clear();
            result = TryOpen(loaded, out problem);
            if (result == OpenResult.Opened)
            {
                Adopt(salvaged);
                foreach (var key in salvaged.Keys) _pending.Add(key);
                bool written = WritePending();
                _log.Error($"Settings store: {Name} is damaged or not ours ({damage}); moved it to {PathText.Short(movedTo)}, "
                    + $"salvaged {SalvagedRows} readable row(s) into a fresh store{(written ? "" : " (kept in memory until they can be written)")}.");
                return;
            }
            // A fresh file cannot be made where the damaged one was: the salvaged rows live in memory and are
            // written once the retry can open a file.
            Adopt(salvaged);
            foreach (var key in salvaged.Keys) _pending.Add(key);
            _log.Error($"Settings store: {Name} is damaged or not ours ({damage}); moved it to {PathText.Short(movedTo)} and salvaged {SalvagedRows} readable row(s), "
                + $"but a fresh store cannot be made ({problem}); progress cannot be saved, changes are kept in memory and saving is retried.");
            SetTrouble(StoreTrouble.CannotSave);
            return;
        }
        if (result == OpenResult.Opened) { Adopt(loaded); return; }

        // The file may be fine but refuses writes: read what it holds so that nothing saved is hidden.
        loaded.Clear();
        bool read = TryReadOnly(loaded, out string readProblem);
        Adopt(loaded);
        _log.Error(read
            ? $"Settings store: cannot open {Name} for writing ({problem}); read {_values.Count} saved value(s), but progress cannot be saved; changes are kept in memory and saving is retried."
            : $"Settings store: cannot open {Name} ({problem}; reading it: {readProblem}); progress cannot be saved; changes are kept in memory and saving is retried.");
        SetTrouble(StoreTrouble.CannotSave);
    }

    private bool TryCreateFolder(out string problem)
    {
        problem = "";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            problem = OneLine(e.Message);
            return false;
        }
    }

    private void Adopt(Dictionary<string, Entry> loaded)
    {
        _values.Clear();
        foreach (var (k, v) in loaded) _values[k] = v;
    }

    /// <summary>
    /// With no file open for writing: tries to open it again (at most once per <see cref="RetryInterval"/> when
    /// <paramref name="throttled"/>). On success the file's values are the base and the changes made meanwhile go on top.
    /// </summary>
    private bool TryReopen(bool throttled)
    {
        long now = Environment.TickCount64;
        if (throttled && now - _lastReopenTicks < (long)_retryInterval.TotalMilliseconds) return false;
        _lastReopenTicks = now;
        if (!TryCreateFolder(out _)) return false;
        var loaded = new Dictionary<string, Entry>(StringComparer.Ordinal);
        if (TryOpen(loaded, out _) != OpenResult.Opened) return false;
        if (!_pendingClear)
            foreach (var (k, v) in loaded)
                if (!_pending.Contains(k)) _values[k] = v;
        if (_pending.Count == 0 && !_pendingClear)
        {
            _log.Info($"Settings store: {Name} can be written again.");
            _writeFailing = false;
            SetTrouble(StoreTrouble.None);
        }
        else
        {
            _writeFailing = true; // the write that follows says that it works again and ends the trouble
        }
        return true;
    }

    private OpenResult TryOpen(Dictionary<string, Entry> loaded, out string problem)
    {
        problem = "";
        var connection = new SqliteConnection(new SqliteConnectionStringBuilder
        {
            DataSource = DatabasePath,
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = false, // the file must be closed for real when we close it (moving aside, tests)
        }.ToString());
        bool validating = true;
        try
        {
            connection.Open();
            Exec(connection, "PRAGMA busy_timeout = 2000");
            // A file that is not a database fails on this first read of the header.
            long appId = Scalar(connection, "PRAGMA application_id");
            long objects = Scalar(connection, "SELECT count(*) FROM sqlite_master");
            if (appId == 0 && objects == 0)
            {
                validating = false;
                Initialise(connection);
                validating = true;
            }
            else if (Validate(connection, out problem) is { } bad)
            {
                return bad;
            }
            // Reading every row also proves the table is ours; nothing is changed in the file before that.
            Load(connection, loaded);
            validating = false;
            string mode = ScalarText(connection, "PRAGMA journal_mode = WAL");
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                return Fail(OpenResult.Unusable, $"journal mode is {mode}", out problem);
            Exec(connection, "PRAGMA synchronous = NORMAL");
            // A file that refuses writes opens read-only without complaint; find out now, not at the first write.
            if (SQLitePCL.raw.sqlite3_db_readonly(connection.Handle, "main") == 1)
                return Fail(OpenResult.Unusable, "the file refuses writes", out problem);
            PrepareCommands(connection);
            _connection = connection;
            connection = null;
            return OpenResult.Opened;
        }
        catch (SqliteException e)
        {
            problem = OneLine(e.Message);
            return IsDamage(e, validating) ? OpenResult.Damaged : OpenResult.Unusable;
        }
        finally
        {
            if (connection is not null) { loaded.Clear(); connection.Dispose(); }
        }
    }

    /// <summary>The header marks and the integrity check of an existing file; null when they are ours and sound.</summary>
    private static OpenResult? Validate(SqliteConnection c, out string problem)
    {
        problem = "";
        long appId = Scalar(c, "PRAGMA application_id");
        if (appId != ApplicationId)
            return Fail(OpenResult.Damaged, $"application id 0x{appId:X8}, not a settings database of this game", out problem);
        long version = Scalar(c, "PRAGMA user_version");
        if (version != SchemaVersion)
            return Fail(OpenResult.Damaged, $"schema version {version}, expected {SchemaVersion}", out problem);
        string check = QuickCheck(c);
        if (check != "ok")
            return Fail(OpenResult.Damaged, $"integrity check: {OneLine(check)}", out problem);
        return null;
    }

    /// <summary>
    /// Reads the file without writing anything: first through SQLite's read-only mode, then, where that needs files
    /// it cannot create beside the database (a read-only folder), as an immutable file. Nothing is kept open.
    /// </summary>
    private bool TryReadOnly(Dictionary<string, Entry> loaded, out string problem)
    {
        problem = "no file";
        if (!File.Exists(DatabasePath)) return false;
        foreach (var source in new[] { DatabasePath, "file:" + Uri.EscapeDataString(DatabasePath).Replace("%2F", "/", StringComparison.Ordinal) + "?immutable=1" })
        {
            loaded.Clear();
            try
            {
                using var c = new SqliteConnection(new SqliteConnectionStringBuilder
                {
                    DataSource = source,
                    Mode = SqliteOpenMode.ReadOnly,
                    Pooling = false,
                }.ToString());
                c.Open();
                long objects = Scalar(c, "SELECT count(*) FROM sqlite_master");
                if (objects == 0) return true; // an empty file: nothing was saved
                if (Validate(c, out problem) is not null)
                {
                    Salvage(DatabasePath, loaded);
                    return true;
                }
                Load(c, loaded);
                return true;
            }
            catch (SqliteException e)
            {
                problem = OneLine(e.Message);
                if (IsDamage(e, validating: true)) { Salvage(DatabasePath, loaded); return true; }
            }
        }
        loaded.Clear();
        return false;
    }

    private static OpenResult Fail(OpenResult result, string message, out string problem)
    {
        problem = message;
        return result;
    }

    private static bool IsDamage(SqliteException e, bool validating) => e.SqliteErrorCode switch
    {
        11 or 26 => true,   // SQLITE_CORRUPT, SQLITE_NOTADB
        1 => validating,    // SQLITE_ERROR while reading an existing file: a table or column that is not ours
        _ => false,         // cannot open, read-only, I/O, busy: the file may be fine, leave it alone
    };

    private static void Initialise(SqliteConnection c)
    {
        // The table and the header marks go in together, so an interrupted first start leaves an empty file
        // that the next start initialises again.
        using var tx = c.BeginTransaction();
        using var cmd = c.CreateCommand();
        cmd.Transaction = tx;
        cmd.CommandText =
            "CREATE TABLE settings (key TEXT PRIMARY KEY NOT NULL, kind INTEGER NOT NULL, value) WITHOUT ROWID;" +
            $"PRAGMA application_id = {ApplicationId};" +
            $"PRAGMA user_version = {SchemaVersion};";
        cmd.ExecuteNonQuery();
        tx.Commit();
    }

    private void Load(SqliteConnection c, Dictionary<string, Entry> loaded)
    {
        loaded.Clear();
        int skipped = 0;
        using var cmd = c.CreateCommand();
        cmd.CommandText = "SELECT key, kind, value FROM settings";
        using var r = cmd.ExecuteReader();
        while (r.Read())
        {
            if (r.IsDBNull(0) || r.IsDBNull(2)) { skipped++; continue; }
            string key = r.GetString(0);
            long kind = r.GetInt64(1);
            string type = r.GetDataTypeName(2);
            if (kind == (long)Kind.Int && type == "INTEGER")
            {
                long v = r.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) { loaded[key] = new Entry(Kind.Int, (int)v, null); continue; }
            }
            else if (kind == (long)Kind.Float && type == "INTEGER")
            {
                long v = r.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) { loaded[key] = new Entry(Kind.Float, (int)v, null); continue; }
            }
            else if (kind == (long)Kind.Text && type == "TEXT")
            {
                loaded[key] = new Entry(Kind.Text, 0, r.GetString(2));
                continue;
            }
            else if (kind == (long)Kind.Text && type == "BLOB")
            {
                loaded[key] = new Entry(Kind.Text, 0, TextCodec.FromBytes((byte[])r.GetValue(2)));
                continue;
            }
            skipped++;
        }
        if (skipped > 0)
            _log.Warning($"Settings store: ignored {skipped} unreadable row(s) in {Name}.");
    }

    /// <summary>Reads the rows that can still be read from a damaged file into <paramref name="into"/>.</summary>
    private void Salvage(string path, Dictionary<string, Entry> into)
    {
        into.Clear();
        foreach (var row in StoreSalvage.Read(path, ApplicationId))
        {
            into[row.Key] = row.Kind switch
            {
                (int)Kind.Int => new Entry(Kind.Int, (int)row.Number, null),
                (int)Kind.Float => new Entry(Kind.Float, (int)row.Number, null),
                _ => new Entry(Kind.Text, 0, row.Text ?? TextCodec.FromBytes(row.Bytes!)),
            };
        }
        SalvagedRows = into.Count;
    }

    private void PrepareCommands(SqliteConnection c)
    {
        _upsert = c.CreateCommand();
        _upsert.CommandText =
            "INSERT INTO settings (key, kind, value) VALUES ($key, $kind, $value) " +
            "ON CONFLICT (key) DO UPDATE SET kind = excluded.kind, value = excluded.value";
        _upsert.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _upsert.Parameters.Add(new SqliteParameter("$kind", SqliteType.Integer));
        _upsert.Parameters.Add(new SqliteParameter { ParameterName = "$value" });
        _upsert.Prepare();

        _delete = c.CreateCommand();
        _delete.CommandText = "DELETE FROM settings WHERE key = $key";
        _delete.Parameters.Add(new SqliteParameter("$key", SqliteType.Text));
        _delete.Prepare();

        _clear = c.CreateCommand();
        _clear.CommandText = "DELETE FROM settings";
        _clear.Prepare();
    }

    private string? MoveAside(out string problem)
    {
        problem = "";
        try
        {
            int n = 1;
            while (File.Exists($"{DatabasePath}.broken-{n}")) n++;
            string target = $"{DatabasePath}.broken-{n}";
            File.Move(DatabasePath, target);
            // A log or shared-memory file left by the damaged database must not be replayed into the fresh one.
            foreach (var suffix in new[] { "-wal", "-shm", "-journal" })
                if (File.Exists(DatabasePath + suffix))
                    File.Move(DatabasePath + suffix, target + suffix, overwrite: true);
            return target;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return null;
        }
    }

    private void CloseConnection()
    {
        _upsert?.Dispose();
        _delete?.Dispose();
        _clear?.Dispose();
        _connection?.Dispose(); // closing the last connection folds the log into the file and removes it
        _connection = null;
    }

    private static string QuickCheck(SqliteConnection c)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = "PRAGMA quick_check(3)";
        using var r = cmd.ExecuteReader();
        var lines = new List<string>();
        while (r.Read()) lines.Add(r.GetString(0));
        return string.Join("; ", lines);
    }

    private static void Exec(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        cmd.ExecuteNonQuery();
    }

    private static long Scalar(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToInt64(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture);
    }

    private static string ScalarText(SqliteConnection c, string sql)
    {
        using var cmd = c.CreateCommand();
        cmd.CommandText = sql;
        return Convert.ToString(cmd.ExecuteScalar(), System.Globalization.CultureInfo.InvariantCulture) ?? "";
    }
}
