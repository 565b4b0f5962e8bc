namespace Tangleleap.Platform.Services.Analytics;

/// <summary>One logged event: its name, its one optional integer parameter, and when it happened (UTC).</summary>
public readonly record struct AnalyticsEvent(string Name, string? Parameter, int Value, DateTime Time);

/// <summary>
/// The analytics service: named events with no parameter or one integer parameter. Logging never blocks the
/// caller; delivery is the service's own background work.
/// </summary>
public interface IAnalyticsService
{
    /// <summary>Logs an event without parameters.</summary>
    void LogEvent(string name);

    /// <summary>Logs an event with one named integer parameter.</summary>
    void LogEvent(string name, string parameter, int value);

    /// <summary>
    /// Waits (at most <paramref name="timeout"/>) until every event logged so far is on disk; true when it is.
    /// The host calls it when the app goes to the background and when it quits.
    /// </summary>
    bool Flush(TimeSpan timeout);
}

/// <summary>Analytics for tests and for runs without a data folder: the events are kept in memory, in order.</summary>
public sealed class FakeAnalyticsService : IAnalyticsService
{
    private readonly List<AnalyticsEvent> _events = new();

    public IReadOnlyList<AnalyticsEvent> Events { get { lock (_events) return _events.ToArray(); } }

    /// <summary>The names logged so far, in order.</summary>
    public IReadOnlyList<string> Names { get { lock (_events) return _events.Select(e => e.Name).ToArray(); } }

    public int FlushCount { get; private set; }

    public void LogEvent(string name) { lock (_events) _events.Add(new AnalyticsEvent(name, null, 0, DateTime.UtcNow)); }

    public void LogEvent(string name, string parameter, int value)
    {
        lock (_events) _events.Add(new AnalyticsEvent(name, parameter, value, DateTime.UtcNow));
    }

    public bool Flush(TimeSpan timeout) { FlushCount++; return true; }

    public void Clear() { lock (_events) _events.Clear(); }
}
