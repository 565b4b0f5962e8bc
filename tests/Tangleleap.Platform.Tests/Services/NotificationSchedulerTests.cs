/*
 * Checks the reminder scheduler and the presenter that hands reminders to notify-send. Start
 * builds a scheduler on the test's folder, so a second call acts as the next start of the program
 * and sees only what was saved. Time is the field _now, which the tests move forward before they
 * call DeliverDue or Start again. Recorder and RecordingStarter stand at the two outer ends, so no
 * notification is shown and no process is run.
 */
using System.Diagnostics;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Notifications;
using Tangleleap.Platform.Tests.Storage;

namespace Tangleleap.Platform.Tests.Services;

public sealed class NotificationSchedulerTests : IDisposable
{
    /// <summary>
    /// Reports every reminder as shown and keeps it, so the tests can see what was presented and
    /// how often.
    /// </summary>
    private sealed class Recorder : INotificationPresenter
    {
        public readonly List<ScheduledNotification> Shown = new();
        public bool Show(ScheduledNotification n) { Shown.Add(n); return true; }
    }

    private sealed class RecordingStarter : Platform.Services.Application.IUrlLauncher
    {
        public readonly List<ProcessStartInfo> Started = new();
        public void Launch(ProcessStartInfo info) => Started.Add(info);
    }

    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { Echo = false };
    private readonly Recorder _shown = new();
    private DateTime _now = new(2026, 12, 24, 12, 0, 0, DateTimeKind.Utc);

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The lambda reads the field at each call, so changing _now also moves the clock of schedulers
    /// made earlier.
    /// </summary>
    private LocalNotificationScheduler Start() => new(_dir.Path, _log, _shown, () => _now);

    /// <summary>
    /// Without SetReschedule an entry is good for the current run only; the first test relies on
    /// this for reminder 4.
    /// </summary>
    private static void Add(LocalNotificationScheduler s, int id, DateTime dueUtc, bool reschedule = true)
    {
        var e = s.Schedule(id, "Title " + id, "Body " + id, dueUtc);
        if (reschedule) s.SetReschedule(e, true);
    }

    [Fact]
    public void Reminders_due_while_running_are_shown_once_and_those_due_while_closed_are_listed_at_the_next_start()
    {
        var s = Start();
        Add(s, 1, _now.AddHours(1));
        Add(s, 2, _now.AddHours(5));
        Add(s, 3, _now.AddHours(30));
        Add(s, 4, _now.AddHours(40), reschedule: false);

        // Two hours in, only reminder 1 (due after one hour) has come due. The second DeliverDue
        // returns 0 because a delivered reminder is not delivered again.
        _now = _now.AddHours(2);
        Assert.Equal(1, s.DeliverDue());
        Assert.Equal(0, s.DeliverDue());
        Assert.Equal([1], _shown.Shown.Select(n => n.Id));

        _now = _now.AddHours(10); // closed meanwhile: reminder 2 fell due
        var next = Start();
        Assert.Equal([2], next.MissedWhileClosed.Select(n => n.Id));
        Assert.Equal([3], next.Scheduled.Select(n => n.Id)); // 4 was not marked to survive a restart
        Assert.Contains(_log.History, l => l.Message.Contains("Body 2"));
        // A reminder missed while closed is listed and logged but not passed to the presenter, so
        // the shown list still holds only reminder 1.
        Assert.Equal([1], _shown.Shown.Select(n => n.Id));

        // The cancellation has to reach the file, since the scheduler that is checked next is a
        // new one.
        next.CancelAll();
        Assert.Empty(Start().Scheduled);
    }

    /// <summary>
    /// Three kinds of damage: no JSON at all, an object where a list is expected, and a list whose
    /// entries are null or have an id that is not a number.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("{\"id\": 1}")]
    [InlineData("[null, {\"id\": \"x\"}]")]
    public void A_damaged_schedule_starts_empty_with_one_line(string content)
    {
        File.WriteAllText(Path.Combine(_dir.Path, LocalNotificationScheduler.FileName), content);
        var s = Start();
        Assert.Empty(s.Scheduled);
        Assert.Single(_log.History);
        // A damaged file must not block later saves: the new reminder is read back by another
        // start.
        Add(s, 9, _now.AddHours(1));
        Assert.Single(Start().Scheduled);
    }

    [Fact]
    public void Notify_send_gets_title_and_text_as_single_arguments_after_the_end_of_its_options()
    {
        string bin = Path.Combine(_dir.Path, "bin");
        Directory.CreateDirectory(bin);
        string program = Path.Combine(bin, NotifySendPresenter.Program);
        File.WriteAllText(program, "#!/bin/sh\n");
        if (!OperatingSystem.IsWindows()) File.SetUnixFileMode(program, UnixFileMode.UserRead | UnixFileMode.UserExecute);
        var starter = new RecordingStarter();
        // The first entry of the search path is relative; the program expected below is the one in
        // the absolute folder.
        var presenter = new NotifySendPresenter(_log, starter, "relative/bin" + Path.PathSeparator + bin);

        // The title looks like an option and the text is full of shell syntax; both must arrive
        // unchanged.
        Assert.True(presenter.Show(new ScheduledNotification(1, "--help", "$(rm -rf ~); `id` 'x' \"y\"", _now, true)));

        var info = Assert.Single(starter.Started);
        Assert.Equal(program, info.FileName);
        Assert.False(info.UseShellExecute);
        // The "--" ends the options, so "--help" is taken as the title. Each list element is
        // passed as one argument with no shell in between, so nothing in the text is expanded.
        Assert.Equal(["--app-name=Tangleleap", "--", "--help", "$(rm -rf ~); `id` 'x' \"y\""], info.ArgumentList);
    }

    [Fact]
    public void Without_notify_send_reminders_go_to_the_log_with_one_notice()
    {
        var starter = new RecordingStarter();
        var presenter = new NotifySendPresenter(_log, starter, _dir.Path);
        Assert.Null(presenter.ProgramPath);
        Assert.False(presenter.Show(new ScheduledNotification(1, "t", "b", _now, true)));
        Assert.False(presenter.Show(new ScheduledNotification(2, "t", "b", _now, true)));
        Assert.Empty(starter.Started);
        // Both calls return false, but the missing program is reported only once.
        Assert.Single(_log.History);
    }
}
