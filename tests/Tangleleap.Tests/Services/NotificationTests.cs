/*
 * Drives NotificationController's setup coroutine against a fake scheduler and a pinned local
 * clock, and checks the notifications it queues. The constructor installs both before a test body
 * runs, so setup sees them from its first frame. RunSetup starts the coroutine on a new host
 * object and runs three frames, then Delays turns the scheduler's absolute due times back into
 * hours. A test that needs another delay list must store it before calling RunSetup.
 */
using System.Collections;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Notifications;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

public sealed class NotificationTests : IDisposable
{
    private sealed class RoutineHost : Component { }

    private readonly TestGame _game = new();
    private readonly FakeNotificationScheduler _scheduler = new();
    private readonly DateTime _now = new(2026, 12, 24, 18, 30, 0, DateTimeKind.Local);

    public NotificationTests()
    {
        OutsideServices.Of(_game.Engine).Notifications = _scheduler;
        NotificationController.LocalNow = () => _now;
    }

    public void Dispose() => _game.Dispose();

    private void RunSetup()
    {
        var host = new GameObject("start").AddComponent<RoutineHost>();
        host.StartCoroutine(NotificationController.SetupNotification());
        _game.Frames(3);
    }

    /// <summary>
    /// Both sides are in UTC, so the result doesn't depend on the machine's time zone: an entry due
    /// at 21:30 local time gives 3.0.
    /// </summary>
    private double[] Delays() => _scheduler.Scheduled.Select(e => (e.DueUtc - _now.ToUniversalTime()).TotalHours).ToArray();

    [Fact]
    public void A_fresh_install_schedules_the_eight_stored_delays_and_the_next_start_replaces_them()
    {
        RunSetup();
        Assert.Equal([3.0, 12, 24, 36, 48, 72, 120, 144], Delays());
        Assert.All(_scheduler.Scheduled, e =>
        {
            Assert.Equal("Tangleleap Vavuzor", e.Title);
            Assert.Contains(e.Body, MessageManager.message);
            Assert.True(e.Reschedule);
            Assert.InRange(e.Id, 0, int.MaxValue - 1);
        });

        // Eight entries after two runs, rather than sixteen, show that the second setup cleared
        // the first one's.
        RunSetup();
        Assert.Equal(2, _scheduler.CancelAllCount);
        Assert.Equal(8, _scheduler.Scheduled.Count);
    }

    /// <summary>
    /// A piece that is not a whole number ends the list, so "3:x:5" gives only 3. A whole number
    /// that can't be used is merely skipped: "-1:5" still gives 5, and "2147483647:1" still gives
    /// 1.
    /// </summary>
    [Theory]
    [InlineData("24:72:120", new double[] { 24, 72, 120 })]
    [InlineData("3:x:5", new double[] { 3 })]
    [InlineData("3:12:", new double[] { 3, 12 })]
    [InlineData("", new double[0])]
    [InlineData("1.5:2", new double[0])]
    [InlineData("-1:5", new double[] { 5 })]
    [InlineData("2147483647:1", new double[] { 1 })]
    public void The_delay_list_schedules_up_to_its_first_piece_that_is_not_a_whole_number(string list, double[] hours)
    {
        DataManager.TimeLocalNoti = list;
        RunSetup();
        Assert.Equal(hours, Delays());
    }

    [Fact]
    public void Nothing_is_cancelled_or_scheduled_before_the_scheduler_is_ready()
    {
        _scheduler.HoldInitialization = true;
        RunSetup();
        Assert.Equal(0, _scheduler.CancelAllCount);
        _scheduler.FinishInitialization();
        // Setup may resume some frames after the scheduler reports ready, so this polls up to 100
        // times; if nothing arrives, the assertions below fail.
        for (int i = 0; i < 100 && _scheduler.Scheduled.Count == 0; i++) { Thread.Sleep(2); _game.Frames(1); }
        Assert.Equal(1, _scheduler.CancelAllCount);
        Assert.Equal(8, _scheduler.Scheduled.Count);
    }

    [Fact]
    public void The_texts_keep_their_apostrophes()
    {
        Assert.Equal(10, MessageManager.message.Length);
        Assert.Contains("isn't over", MessageManager.message[2]);
        Assert.Contains("isn\u2019t the same", MessageManager.message[9]);
    }
}
