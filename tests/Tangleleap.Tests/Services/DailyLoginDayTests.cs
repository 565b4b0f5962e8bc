using Tangleleap.Foundation;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Clock;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>The login gift's day test on the trusted clock, over several starts with the device clock moved about.</summary>
public sealed class DailyLoginDayTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly FakeClockSource _device = new() { DeviceUtcNow = new DateTime(2026, 12, 24, 20, 0, 0, DateTimeKind.Utc) };
    private readonly string _state = Path.Combine(Path.GetTempPath(), "tangleleap-login-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        _game.Dispose();
        try { Directory.Delete(_state, true); } catch (IOException) { }
    }

    // A new start of the app: a new clock over the kept mark.
    private void Restart()
    {
        _device.Monotonic = TimeSpan.Zero;
        OutsideServices.Of(_game.Engine).Clock = new TrustedClock(_device, _state);
    }

    private DailyLoginDay.Result ClaimIfDue()
    {
        var r = DailyLoginDay.GetLastTimeClaimed();
        if (r.HasDailyReward) DailyLoginDay.ClaimDailyReward(r.IndexDailyGift);
        return r;
    }

    [Fact]
    public void Setting_the_device_clock_back_never_offers_a_day_twice_and_each_real_day_offers_the_next_gift()
    {
        Restart();
        Assert.Equal(new DailyLoginDay.Result(true, 0, DateTime.MinValue), ClaimIfDue());
        Assert.Equal("24/12/2026", DataManager.GetString(DataManager.KeyLastTimeClaimed));

        // Same day, the clock set back a week: nothing due, the panel shows today's claimed gift.
        _device.DeviceUtcNow = _device.DeviceUtcNow.AddDays(-7);
        Restart();
        var sameDay = DailyLoginDay.GetLastTimeClaimed();
        Assert.False(sameDay.HasDailyReward);
        Assert.Equal(0, sameDay.IndexDailyGift);

        // Real time passes to the next day from the set-back clock: still before the mark, still nothing due.
        _device.Pass(TimeSpan.FromDays(1));
        Restart();
        Assert.False(DailyLoginDay.GetLastTimeClaimed().HasDailyReward);

        // The device clock is right again, one day after the claim: Day 2 is due.
        _device.DeviceUtcNow = new DateTime(2026, 12, 25, 9, 0, 0, DateTimeKind.Utc);
        Restart();
        Assert.Equal((true, 1), (ClaimIfDue() is var r ? (r.HasDailyReward, r.IndexDailyGift) : default));

        // Set back to the first day after claiming Day 2: the trusted date stays the 25th, no gift.
        _device.DeviceUtcNow = new DateTime(2026, 12, 24, 21, 0, 0, DateTimeKind.Utc);
        Restart();
        Assert.False(DailyLoginDay.GetLastTimeClaimed().HasDailyReward);
        Assert.Equal(2, DataManager.IndexDailyGift);
    }

    [Fact]
    public void A_day_that_begins_while_the_game_runs_counts_even_if_the_device_clock_is_set_back_meanwhile()
    {
        Restart();
        ClaimIfDue();
        _device.DeviceUtcNow = _device.DeviceUtcNow.AddYears(-1);
        _device.Monotonic += TimeSpan.FromHours(5); // the game stays open past midnight
        Assert.Equal(1, TrustedTime.DaysSince(DataManager.LastTimeClaimed));
        Assert.True(DailyLoginDay.GetLastTimeClaimed().HasDailyReward);
    }

    [Theory]
    [InlineData("")]
    [InlineData("31/02/2026")]
    [InlineData("2026-12-24")]
    [InlineData("../..")]
    public void A_missing_or_unreadable_claim_date_counts_as_long_past(string stored)
    {
        Restart();
        DataManager.SetString(DataManager.KeyLastTimeClaimed, stored);
        DataManager.IndexDailyGift = 5;
        var r = DailyLoginDay.GetLastTimeClaimed();
        Assert.True(r.HasDailyReward);
        Assert.Equal(5, r.IndexDailyGift);
    }
}
