namespace Tangleleap.Platform.Services.RemoteConfig;

/// <summary>
/// A remote configuration for tests: the active set is set directly, and each fetch ends the way the test says,
/// either at once (<see cref="NextFetch"/>) or when the test calls <see cref="CompleteFetch"/>. As with a hosted
/// service, activation is not immediate: it takes effect when the test calls <see cref="CompleteActivation"/>, or at
/// the latest when the next fetch begins.
/// </summary>
public sealed class FakeRemoteConfigService : IRemoteConfigService
{
    private readonly Dictionary<string, RemoteValue> _active = new(StringComparer.Ordinal);
    private Dictionary<string, RemoteValue>? _fetched;
    private TaskCompletionSource? _pending;

    /// <summary>
    /// What each fetch delivers when <see cref="HoldFetches"/> is off: a parameter set, or null for an unchanged
    /// server (the fetch succeeds with the active set as it is).
    /// </summary>
    public Dictionary<string, string>? NextFetch { get; set; }

    /// <summary>When on, fetches fail at once (an unreachable source).</summary>
    public bool FailFetches { get; set; }

    /// <summary>When on, fetches stay open until <see cref="CompleteFetch"/> or <see cref="FailFetch"/>.</summary>
    public bool HoldFetches { get; set; }

    private TaskCompletionSource<bool>? _pendingActivation;

    public int FetchCount { get; private set; }
    public int ActivateCount { get; private set; }
    public TimeSpan LastCacheExpiration { get; private set; }

    /// <summary>Puts a value into the active set.</summary>
    public void SetActive(string key, string text) => _active[key] = new RemoteValue(text);

    public IReadOnlyCollection<string> ActiveKeys => _active.Keys.ToArray();
    public RemoteFetchStatus LastFetchStatus { get; private set; }
    public DateTime LastFetchTime { get; private set; } = DateTime.MinValue;
    public string LastFailure { get; private set; } = "";

    /// <summary>The time reported for successful fetches.</summary>
    public DateTime Now { get; set; } = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    public bool TryGetValue(string key, out RemoteValue value) => _active.TryGetValue(key, out value);

    public Task FetchAsync(TimeSpan cacheExpiration)
    {
        CompleteActivation();
        FetchCount++;
        LastCacheExpiration = cacheExpiration;
        if (HoldFetches)
        {
            _pending = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
            return _pending.Task;
        }
        if (FailFetches) Finish(null, "unreachable");
        else Finish(NextFetch ?? _active.ToDictionary(p => p.Key, p => p.Value.Text, StringComparer.Ordinal));
        return Task.CompletedTask;
    }

    /// <summary>Ends a held fetch with <paramref name="set"/>.</summary>
    public void CompleteFetch(Dictionary<string, string> set)
    {
        Finish(set);
        _pending?.TrySetResult();
    }

    /// <summary>Ends a held fetch as failed (a timeout, an unreachable source).</summary>
    public void FailFetch(string why = "timed out")
    {
        Finish(null, why);
        _pending?.TrySetResult();
    }

    private void Finish(Dictionary<string, string>? set, string why = "failed")
    {
        if (set is null)
        {
            LastFetchStatus = RemoteFetchStatus.Failure;
            LastFailure = why;
            return;
        }
        _fetched = set.ToDictionary(p => p.Key, p => new RemoteValue(p.Value), StringComparer.Ordinal);
        LastFetchStatus = RemoteFetchStatus.Success;
        LastFetchTime = Now;
        LastFailure = "";
    }

    public Task<bool> ActivateAsync()
    {
        ActivateCount++;
        _pendingActivation ??= new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        return _pendingActivation.Task;
    }

    /// <summary>Completes a requested activation now: the fetched set becomes the active one.</summary>
    public void CompleteActivation()
    {
        var pending = _pendingActivation;
        if (pending is null) return;
        _pendingActivation = null;
        pending.TrySetResult(Activate());
    }

    private bool Activate()
    {
        if (_fetched is null) return false;
        _active.Clear();
        foreach (var (k, v) in _fetched) _active[k] = v;
        _fetched = null;
        return true;
    }
}
