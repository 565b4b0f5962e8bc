namespace Tangleleap.Platform.Services.RemoteConfig;

/// <summary>How the last fetch went.</summary>
public enum RemoteFetchStatus
{
    /// <summary>No fetch has finished in this process.</summary>
    NoFetchYet,
    /// <summary>The last fetch delivered a new parameter set (waiting to be activated).</summary>
    Success,
    /// <summary>The last fetch failed (unreachable, too slow, too large, not a parameter set); nothing changed.</summary>
    Failure,
}

/// <summary>
/// The remote configuration service: a set of named parameters fetched from outside. Fetched values wait until
/// <see cref="ActivateAsync"/> makes them the active set; reads always see the active set.
/// </summary>
/// <remarks>
/// Implementations are safe to call from any thread. <see cref="FetchAsync"/> never throws and never blocks the
/// caller: its task completes when the fetch has finished one way or the other, and <see cref="LastFetchStatus"/>
/// says how. The game moves its continuation to the main thread itself.
/// </remarks>
public interface IRemoteConfigService
{
    /// <summary>The keys of the active set.</summary>
    IReadOnlyCollection<string> ActiveKeys { get; }

    /// <summary>The active value of <paramref name="key"/>, if the active set has it.</summary>
    bool TryGetValue(string key, out RemoteValue value);

    /// <summary>
    /// Fetches the parameter set unless the one fetched last is younger than <paramref name="cacheExpiration"/>.
    /// The task completes (never faults) when the fetch is over.
    /// </summary>
    Task FetchAsync(TimeSpan cacheExpiration);

    /// <summary>Makes the last fetched set the active one; the task's result says whether anything changed.</summary>
    Task<bool> ActivateAsync();

    /// <summary>How the last finished fetch went.</summary>
    RemoteFetchStatus LastFetchStatus { get; }

    /// <summary>When the last successful fetch finished (UTC); <see cref="DateTime.MinValue"/> before any.</summary>
    DateTime LastFetchTime { get; }

    /// <summary>Why the last fetch failed, for the log; empty after a success.</summary>
    string LastFailure { get; }
}
