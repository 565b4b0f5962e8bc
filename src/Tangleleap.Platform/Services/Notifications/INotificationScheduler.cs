namespace Tangleleap.Platform.Services.Notifications;

/// <summary>One scheduled reminder.</summary>
/// <param name="Id">The id the game gave it.</param>
/// <param name="Title">Its title.</param>
/// <param name="Body">Its text.</param>
/// <param name="DueUtc">When it is delivered (UTC).</param>
/// <param name="Reschedule">Whether it is kept when the program restarts before it falls due (on the desktop every
/// kept entry survives restarts; one without the flag is dropped at the next start).</param>
public sealed record ScheduledNotification(int Id, string Title, string Body, DateTime DueUtc, bool Reschedule);

/// <summary>
/// The local-notification scheduler: reminders the app schedules for later; they are delivered at their time while
/// the app runs, or, when they fell due while it was closed, reported at the next start.
/// </summary>
public interface INotificationScheduler
{
    /// <summary>Gets the scheduler ready (permissions, channels); the task completes when it is.</summary>
    Task InitializeAsync();

    /// <summary>Cancels every reminder the app scheduled.</summary>
    void CancelAll();

    /// <summary>Schedules a reminder and returns the scheduled entry.</summary>
    ScheduledNotification Schedule(int id, string title, string body, DateTime dueLocal);

    /// <summary>Sets the reschedule flag of a scheduled entry; returns the entry as now kept.</summary>
    ScheduledNotification SetReschedule(ScheduledNotification entry, bool reschedule);

    /// <summary>The reminders still to come, by due time.</summary>
    IReadOnlyList<ScheduledNotification> Scheduled { get; }

    /// <summary>The reminders that fell due while the app was closed, found at this start.</summary>
    IReadOnlyList<ScheduledNotification> MissedWhileClosed { get; }
}
