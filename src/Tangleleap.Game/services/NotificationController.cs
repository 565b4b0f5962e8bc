using System.Collections;
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Notifications;

namespace Tangleleap.Services;

/// <summary>
/// The return reminders: once per start the schedule is replaced by one reminder per delay of the stored list
/// ("TimeLocalNoti", hours separated by ":"), each with a random text and id.
/// </summary>
public static class NotificationController
{
    /// <summary>The device's local time the delays count from (tests set it).</summary>
    public static Func<DateTime> LocalNow { get; set; } = () => DateTime.Now;

    /// <summary>
    /// The set-up routine (start it from the start-up scene): waits for the scheduler, cancels every earlier reminder,
    /// then schedules one per delay. A piece of the list that is not a whole number stops it there (the reminders
    /// before it stay); a delay that is negative or beyond the calendar is skipped with a log line.
    /// </summary>
    public static IEnumerator SetupNotification()
    {
        var scheduler = Scheduler;
        if (scheduler is null) yield break;
        var init = scheduler.InitializeAsync();
        yield return new WaitUntil(() => init.IsCompleted);
        if (init.IsFaulted)
        {
            Engine.Current.Log.Warning($"reminders: the scheduler could not start ({init.Exception?.GetBaseException().Message}); none scheduled");
            yield break;
        }
        scheduler.CancelAll();
        foreach (var piece in DataManager.TimeLocalNoti.Split(':'))
        {
            if (!int.TryParse(piece, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int hours))
            {
                Engine.Current.Log.Warning($"reminders: '{piece}' in the delay list is not a whole number of hours; the later reminders are not scheduled");
                yield break;
            }
            int index = Rand.Range(0, MessageManager.message.Length);
            int id = Rand.Range(0, int.MaxValue);
            SendMessage(id, MessageManager.Title, MessageManager.message[index], hours);
        }
    }

    /// <summary>Schedules one reminder <paramref name="timeDelay"/> hours from now.</summary>
    public static void SendMessage(int id, string title, string message, int timeDelay)
    {
        var scheduler = Scheduler;
        if (scheduler is null) return;
        var now = LocalNow();
        if (timeDelay < 0 || (DateTime.MaxValue - now).TotalHours <= timeDelay)
        {
            Engine.Current.Log.Warning($"reminders: a delay of {timeDelay} hours cannot be scheduled; skipped");
            return;
        }
        var entry = scheduler.Schedule(id, title, message, now.AddHours(timeDelay));
        scheduler.SetReschedule(entry, true);
    }

    private static INotificationScheduler? Scheduler =>
        Engine.CurrentOrNull is { } e ? OutsideServices.Of(e).Notifications : null;

    public static void Reset() => LocalNow = () => DateTime.Now;
}
