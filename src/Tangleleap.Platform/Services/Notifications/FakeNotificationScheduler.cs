/*
 * Holds reminders in a list in the order they were scheduled, with no clock or file, so entries
 * leave only through CancelAll and missed ones appear only when a caller adds them to Missed.
 */
namespace Tangleleap.Platform.Services.Notifications;

/// <summary>A scheduler for tests: keeps what is scheduled in memory and delivers nothing.</summary>
public sealed class FakeNotificationScheduler : INotificationScheduler
{
    private readonly List<ScheduledNotification> _scheduled = new();

    /// <summary>When on, initialisation waits for <see cref="FinishInitialization"/>.</summary>
    public bool HoldInitialization { get; set; }
    private TaskCompletionSource? _init;

    public int CancelAllCount { get; private set; }
    public List<ScheduledNotification> Missed { get; } = new();

    public Task InitializeAsync()
    {
        if (!HoldInitialization) return Task.CompletedTask;
        // Continuations run asynchronously, so code awaiting this task does not run inside the
        // FinishInitialization call.
        _init = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        return _init.Task;
    }

    /// <summary>
    /// Does nothing before a held InitializeAsync, and that early call is not remembered.
    /// </summary>
    public void FinishInitialization() => _init?.TrySetResult();

    public void CancelAll() { CancelAllCount++; _scheduled.Clear(); }

    public ScheduledNotification Schedule(int id, string title, string body, DateTime dueLocal)
    {
        var e = new ScheduledNotification(id, title, body, dueLocal.ToUniversalTime(), false);
        _scheduled.Add(e);
        return e;
    }

    public ScheduledNotification SetReschedule(ScheduledNotification entry, bool reschedule)
    {
        // Records compare by value, so an entry from before a flag change no longer matches; the
        // list then stays as it was, yet a changed copy is still returned.
        int i = _scheduled.IndexOf(entry);
        var changed = entry with { Reschedule = reschedule };
        if (i >= 0) _scheduled[i] = changed;
        return changed;
    }

    public IReadOnlyList<ScheduledNotification> Scheduled => _scheduled.ToArray();
    public IReadOnlyList<ScheduledNotification> MissedWhileClosed => Missed;
}
