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
/// <para><b>Failures never crash the game.</b> A damaged or foreign file (not a database, another program's
/// database, a failed integrity check) is renamed to <c>settings.db.broken-N</c> (with its <c>-wal</c> and
/// <c>-shm</c> files), one error line is logged and a fresh database is created, so the next start opens
/// normally. When no database can be opened at all (folder cannot be created, read-only location), the store
/// keeps values in memory for the run and logs one error line; <see cref="IsPersistent"/> is then false.
/// A write that fails later (disk full) is logged once, kept in memory and retried at the next
/// <see cref="Commit"/> or <see cref="Save"/>.</para>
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

    /// <summary>False when no database could be opened and values live in memory only for this run.</summary>
    public bool IsPersistent => _connection is not null;

    /// <summary>Where a damaged or foreign file found at open was moved; null when none was.</summary>
    public string? MovedAsidePath { get; private set; }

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
            WritePending();
        }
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
            if (!WritePending() || _connection is null) return;
            try
            {
                using var cmd = _connection.CreateCommand();
                cmd.CommandText = "PRAGMA wal_checkpoint(PASSIVE)";
                cmd.ExecuteNonQuery();
            }
            catch (SqliteException e)
            {
                _log.Error($"Settings store: syncing {DatabasePath} failed ({e.Message}).");
            }
        }
    }

    /// <summary>Writes what is pending and closes the database.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed) return;
            WritePending();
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
        if (_connection is null) { _pending.Clear(); _pendingClear = false; return true; }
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
            if (_writeFailing) _log.Info($"Settings store: writing to {DatabasePath} works again.");
            _writeFailing = false;
            return true;
        }
        catch (SqliteException e)
        {
            try { tx?.Rollback(); } catch (SqliteException) { }
            if (!_writeFailing)
                _log.Error($"Settings store: writing to {DatabasePath} failed ({e.Message}); the values are kept in memory and retried.");
            _writeFailing = true;
            return false;
        }
        finally
        {
            tx?.Dispose();
        }
    }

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

    private void ThrowIfDisposed() => ObjectDisposedException.ThrowIf(_disposed, this);

    // ---- opening, validation and fallback ----

    private enum OpenResult { Opened, Damaged, Unusable }

    private void Open()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(DatabasePath)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _log.Error($"Settings store: cannot create the folder of {DatabasePath} ({e.Message}); settings are kept in memory for this run and will not be saved.");
            return;
        }

        var result = TryOpen(out string problem);
        if (result == OpenResult.Damaged)
        {
            string? movedTo = MoveAside(out string moveProblem);
            if (movedTo is null)
            {
                _log.Error($"Settings store: {DatabasePath} is damaged or not ours ({problem}) and could not be moved aside ({moveProblem}); settings are kept in memory for this run and will not be saved.");
                return;
            }
            MovedAsidePath = movedTo;
            _log.Error($"Settings store: {DatabasePath} is damaged or not ours ({problem}); moved it to {movedTo} and started a fresh store.");
            result = TryOpen(out problem);
        }
        if (result != OpenResult.Opened)
            _log.Error($"Settings store: cannot open {DatabasePath} ({problem}); settings are kept in memory for this run and will not be saved.");
    }

    private OpenResult TryOpen(out string problem)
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
            else
            {
                if (appId != ApplicationId)
                    return Fail(OpenResult.Damaged, $"application id 0x{appId:X8}, not a settings database of this game", out problem);
                long version = Scalar(connection, "PRAGMA user_version");
                if (version != SchemaVersion)
                    return Fail(OpenResult.Damaged, $"schema version {version}, expected {SchemaVersion}", out problem);
                string check = QuickCheck(connection);
                if (check != "ok")
                    return Fail(OpenResult.Damaged, $"integrity check: {check}", out problem);
            }
            // Reading every row also proves the table is ours; nothing is changed in the file before that.
            Load(connection);
            validating = false;
            string mode = ScalarText(connection, "PRAGMA journal_mode = WAL");
            if (!mode.Equals("wal", StringComparison.OrdinalIgnoreCase))
                return Fail(OpenResult.Unusable, $"journal mode is {mode}", out problem);
            Exec(connection, "PRAGMA synchronous = NORMAL");
            PrepareCommands(connection);
            _connection = connection;
            connection = null;
            return OpenResult.Opened;
        }
        catch (SqliteException e)
        {
            problem = e.Message;
            return IsDamage(e, validating) ? OpenResult.Damaged : OpenResult.Unusable;
        }
        finally
        {
            if (connection is not null) { _values.Clear(); connection.Dispose(); }
        }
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

    private void Load(SqliteConnection c)
    {
        _values.Clear();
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
                if (v is >= int.MinValue and <= int.MaxValue) { _values[key] = new Entry(Kind.Int, (int)v, null); continue; }
            }
            else if (kind == (long)Kind.Float && type == "INTEGER")
            {
                long v = r.GetInt64(2);
                if (v is >= int.MinValue and <= int.MaxValue) { _values[key] = new Entry(Kind.Float, (int)v, null); continue; }
            }
            else if (kind == (long)Kind.Text && type == "TEXT")
            {
                _values[key] = new Entry(Kind.Text, 0, r.GetString(2));
                continue;
            }
            else if (kind == (long)Kind.Text && type == "BLOB")
            {
                _values[key] = new Entry(Kind.Text, 0, TextCodec.FromBytes((byte[])r.GetValue(2)));
                continue;
            }
            skipped++;
        }
        if (skipped > 0)
            _log.Warning($"Settings store: ignored {skipped} unreadable row(s) in {DatabasePath}.");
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
