using System.Text;
using System.Text.Json;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Downloads;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services.RemoteConfig;

/// <summary>Where the remote parameters come from and the limits on fetching them.</summary>
public sealed record RemoteConfigOptions
{
    /// <summary>An http(s) address, a file:// address or an absolute path of a JSON object of parameters.</summary>
    public string Source { get; init; } = "";

    /// <summary>A fetch that has not finished by then fails.</summary>
    public TimeSpan Timeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>A parameter set larger than this is refused.</summary>
    public long MaxBytes { get; init; } = 256 * 1024;
}

/// <summary>
/// The desktop's remote configuration: a JSON object of parameters (<c>{"max_revive": 3, "time_noti": "24:48"}</c>)
/// read from a file or an http(s) address. The active set is kept in a file of the data folder, so that values
/// activated in one run are there at the next start, as with a hosted service.
/// </summary>
/// <remarks>
/// A source that is unreachable, too slow, too large or not a JSON object fails the fetch with one log line and
/// changes nothing. Values may be strings, numbers, true/false; arrays and objects are kept as their JSON text.
/// </remarks>
public sealed class RemoteConfigService : IRemoteConfigService
{
    /// <summary>Name of the file that keeps the active set.</summary>
    public const string ActiveFileName = "remote_config_active.json";

    private readonly RemoteConfigOptions _options;
    private readonly string? _activeFile;
    private readonly Log _log;
    private readonly HttpClient? _http;
    private readonly Func<DateTime> _utcNow;
    private readonly object _gate = new();
    private readonly Action<Action>? _activationScheduler;
    private Dictionary<string, RemoteValue> _active = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue>? _fetched;
    private RemoteFetchStatus _status;
    private DateTime _fetchTime = DateTime.MinValue;
    private string _failure = "";

    /// <param name="options">The source and its limits.</param>
    /// <param name="stateFolder">Folder for the active set's file; nothing is kept across runs when null.</param>
    /// <param name="log">Where a failed fetch is reported.</param>
    /// <param name="http">Client for http(s) sources (one shared by the process); file sources need none.</param>
    /// <param name="utcNow">The clock for fetch times and the cache expiry; the system's when null.</param>
    /// <param name="activationScheduler">Runs the activation's work later (the engine's main-thread queue, so that
    /// an activation requested in a frame takes effect after that frame's reads, as with a hosted service); a
    /// background task when null.</param>
    public RemoteConfigService(RemoteConfigOptions options, string? stateFolder, Log log, HttpClient? http = null,
        Func<DateTime>? utcNow = null, Action<Action>? activationScheduler = null)
    {
        _activationScheduler = activationScheduler;
        _options = options ?? throw new ArgumentNullException(nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _http = http;
        _utcNow = utcNow ?? (() => DateTime.UtcNow);
        _activeFile = stateFolder is null ? null : Path.Combine(stateFolder, ActiveFileName);
        LoadActive();
    }

    public IReadOnlyCollection<string> ActiveKeys { get { lock (_gate) return _active.Keys.ToArray(); } }
    public RemoteFetchStatus LastFetchStatus { get { lock (_gate) return _status; } }
    public DateTime LastFetchTime { get { lock (_gate) return _fetchTime; } }
    public string LastFailure { get { lock (_gate) return _failure; } }

    public bool TryGetValue(string key, out RemoteValue value)
    {
        lock (_gate) return _active.TryGetValue(key, out value);
    }

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        lock (_gate)
        {
            if (_status == RemoteFetchStatus.Success && _utcNow() - _fetchTime < cacheExpiration) return Task.CompletedTask;
        }
        return Task.Run(FetchNowAsync);
    }

    private async Task FetchNowAsync()
    {
        try
        {
            var uri = BoundedFetch.Resolve(_options.Source, out string reason)
                      ?? throw new FetchException(reason);
            byte[] bytes = await BoundedFetch.ReadAsync(uri, _options.MaxBytes, _options.Timeout, _http).ConfigureAwait(false);
            var set = Parse(bytes);
            lock (_gate)
            {
                _fetched = set;
                _status = RemoteFetchStatus.Success;
                _fetchTime = _utcNow();
                _failure = "";
            }
        }
        catch (Exception e) when (e is FetchException or FormatException)
        {
            Fail(e.Message);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail($"{e.GetType().Name}: {e.Message}");
        }
    }

    private void Fail(string why)
    {
        lock (_gate)
        {
            _status = RemoteFetchStatus.Failure;
            _failure = why;
        }
        _log.Warning($"remote configuration: fetch from {Describe(_options.Source)} failed ({why}); the earlier values stay");
    }

    public Task<bool> ActivateAsync()
    {
        if (_activationScheduler is null) return Task.Run(Activate);
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _activationScheduler(() => done.TrySetResult(Activate()));
        return done.Task;
    }

    private bool Activate()
    {
        Dictionary<string, RemoteValue> set;
        lock (_gate)
        {
            if (_fetched is null) return false;
            set = _fetched;
            _active = set;
            _fetched = null;
        }
        SaveActive(set);
        return true;
    }

    /// <summary>The parameters of a JSON object; throws <see cref="FormatException"/> for anything else.</summary>
    public static Dictionary<string, RemoteValue> Parse(ReadOnlySpan<byte> json)
    {
        // The JSON reader checks the structure only: a name or a text that is not UTF-8 would fail later, as another
        // exception, when it is turned into a string.
        if (!System.Text.Unicode.Utf8.IsValid(json))
            throw new FormatException($"not JSON: the text is not valid UTF-8 (at byte {InvalidUtf8At(json).ToString(System.Globalization.CultureInfo.InvariantCulture)})");
        try
        {
            using var doc = JsonDocument.Parse(json.ToArray(), new JsonDocumentOptions { MaxDepth = 32, AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new FormatException($"the parameters must be a JSON object, not {doc.RootElement.ValueKind}");
            var set = new Dictionary<string, RemoteValue>(StringComparer.Ordinal);
            foreach (var p in doc.RootElement.EnumerateObject()) set[p.Name] = RemoteValue.FromJson(p.Value);
            return set;
        }
        catch (JsonException e)
        {
            throw new FormatException($"not JSON: {e.Message}");
        }
    }

    private static int InvalidUtf8At(ReadOnlySpan<byte> bytes)
    {
        int at = 0;
        while (at < bytes.Length)
        {
            if (System.Text.Rune.DecodeFromUtf8(bytes[at..], out _, out int used) != System.Buffers.OperationStatus.Done) return at;
            at += used;
        }
        return at;
    }

    private void LoadActive()
    {
        if (_activeFile is null || !File.Exists(_activeFile)) return;
        try
        {
            var set = Parse(File.ReadAllBytes(_activeFile));
            lock (_gate) _active = set;
        }
        catch (Exception e) when (e is FormatException or IOException or UnauthorizedAccessException)
        {
            _log.Warning($"remote configuration: the kept values in {PathText.Short(_activeFile)} cannot be read ({e.Message}); starting without them");
        }
    }

    private void SaveActive(Dictionary<string, RemoteValue> set)
    {
        if (_activeFile is null) return;
        try
        {
            using var buffer = new MemoryStream();
            using (var w = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
            {
                w.WriteStartObject();
                foreach (var (key, value) in set) w.WriteString(key, value.Text);
                w.WriteEndObject();
            }
            Directory.CreateDirectory(Path.GetDirectoryName(_activeFile)!);
            AtomicFile.Write(_activeFile, buffer.ToArray());
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"remote configuration: the active values could not be kept in {PathText.Short(_activeFile)} ({e.Message})");
        }
    }

    private static string Describe(string source) => source.Length > 120 ? source[..120] + "…" : source;
}
