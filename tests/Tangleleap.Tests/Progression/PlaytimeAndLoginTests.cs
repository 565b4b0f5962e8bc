/*
 * Runs the playtime counter against a fake device clock and pays login gifts into a test store.
 * The constructor installs the clock before a test asks for the counter, and a test writes its
 * stored state before calling Counter(), since the start compares the saved day with the clock's.
 * Frames or direct Count calls then add play time, while the date moves through the fake clock's
 * fields, so the two can be driven apart. A new day clears the count and the claims and also
 * redraws the missions.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Clock;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Tests.Progression;

/// <summary>The playtime day on the trusted clock, its thresholds, and the login gift table.</summary>
public sealed class PlaytimeAndLoginTests : IDisposable
{
    private readonly TestGame _game = new();
    /// <summary>
    /// Starts one minute before midnight UTC, so 61 s of Monotonic are enough to reach the next
    /// day.
    /// </summary>
    private readonly FakeClockSource _device = new() { DeviceUtcNow = new DateTime(2026, 12, 24, 23, 59, 0, DateTimeKind.Utc) };

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so clock and store start
    /// fresh. The clock must be in place before PlayTimeCounter.Init needs the current day.
    /// </summary>
    public PlaytimeAndLoginTests()
    {
        _game.Engine.MakeCurrent();
        OutsideServices.Of(_game.Engine).Clock = new TrustedClock(_device, null);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Init picks up the saved day, total and claims, so fill the store before calling this.
    /// </summary>
    private PlayTimeCounter Counter()
    {
        var c = PlayTimeCounter.Instance;
        c.Init();
        return c;
    }

    [Fact]
    public void The_first_threshold_fires_once_after_five_minutes_of_real_time_even_while_play_is_stopped()
    {
        // Saving the clock's own day keeps the start from counting as a new day.
        _game.Store.SetString(DataManager.KeyLastTimePlay, "24/12/2026");
        int events = 0;
        Action onTime = () => events++;
        // The event is static, so a handler left on it would outlive this test; the finally block
        // removes it even when an assertion fails.
        GameDelegate.onTimeRewardCompleted += onTime;
        try
        {
            var counter = Counter();
            PanelStack.Of(_game.Engine).Hold(this, "pause", "test", PanelEffect.Blocking);
            Assert.Equal(0f, _game.Engine.Time.TimeScale);
            // 1196 frames of 0.25 s make 299 s, one second short of the threshold. The eight
            // frames after that reach 301 s. TimeScale is 0 throughout, so the count cannot come
            // from scaled game time.
            _game.Frames(4 * 299, 0.25f);
            Assert.Equal(0, events);
            _game.Frames(4 * 2, 0.25f);
            Assert.Equal(1, events);
            Assert.True(counter.hasRewardNotClaimed);
            Assert.Equal(1, counter.indexCountReward);
            // Written at the threshold, and at most 30 s behind while counting on.
            Assert.InRange(DataManager.TotalTimePlay, 300f, 302f);
            // Another 400 s bring the count to about 701 s, by which a second threshold has
            // passed.
            _game.Frames(4 * 400, 0.25f);
            Assert.InRange(DataManager.TotalTimePlay, counter.totalTime - 30.5f, counter.totalTime);
            Assert.Equal(2, events);
        }
        finally { GameDelegate.onTimeRewardCompleted -= onTime; }
    }

    [Fact]
    public void After_thirty_minutes_the_count_stops_for_the_day()
    {
        _game.Store.SetString(DataManager.KeyLastTimePlay, "24/12/2026");
        var counter = Counter();
        // One call of 31 minutes already exceeds the daily limit. After five of them the index is
        // 5, and a further minute must leave the total unchanged.
        for (int i = 0; i < 5; i++) counter.Count(31 * 60f);
        Assert.Equal(5, counter.indexCountReward);
        float total = counter.totalTime;
        counter.Count(60f);
        Assert.Equal(total, counter.totalTime);
    }

    // Stored state at start → whether a new day begins.
    [Theory]
    [InlineData("24/12/2026", 600f, false)]
    [InlineData("23/12/2026", 600f, true)]
    [InlineData("", 600f, true)]
    [InlineData("not a date", 600f, true)]
    [InlineData("24/12/2026", float.NaN, false)]
    public void A_start_on_a_later_date_resets_the_count_and_the_claims_and_draws_new_missions(string lastPlay, float total, bool newDay)
    {
        _game.Store.SetString(DataManager.KeyLastTimePlay, lastPlay);
        _game.Store.SetFloat("TotalTimePlay", total);
        _game.Store.SetInt("IndexClaimedTimeReward", 2);
        _game.Store.SetString("MissionID", "7:8:9");
        var counter = Counter();
        // An empty or unreadable saved day counts as a new day. When the saved day is today but
        // the total is NaN, the total restarts at 0 while the claims and missions stay.
        Assert.Equal(newDay, DataManager.MissionID != "7:8:9");
        Assert.Equal(newDay ? 0 : 2, DataManager.IndexClaimedTimeReward);
        Assert.Equal(newDay || float.IsNaN(total) ? 0f : total, counter.totalTime);
        Assert.Equal("24/12/2026", _game.Store.GetString(DataManager.KeyLastTimePlay, ""));
    }

    [Fact]
    public void The_day_changes_at_the_trusted_midnight_even_when_the_device_clock_is_moved_back()
    {
        _game.Store.SetString(DataManager.KeyLastTimePlay, "24/12/2026");
        var counter = Counter();
        // 400 s lie past the first threshold of five minutes, so the zero index expected after
        // midnight shows a real reset.
        counter.Count(400f);
        var missions = MissionCounter.Instance;
        missions.Init();
        // Progress is made non-zero and the flag is cleared, so the zeros and the set flag checked
        // later must come from the day change.
        missions.missionValue = new[] { 5, 5, 5 };
        missions.SaveData();
        missions.hasMissionNotClaimed = false;
        int newDays = 0;
        Action onDay = () => newDays++;
        PlayTimeCounter.onNewDay += onDay;
        try
        {
            // The player sets the device clock back a day while the game runs: nothing changes yet.
            _device.DeviceUtcNow = _device.DeviceUtcNow.AddDays(-1);
            _game.Frames(5);
            Assert.Equal(0, newDays);
            // Real time passes midnight.
            _device.Monotonic += TimeSpan.FromSeconds(61);
            // One frame is enough for the counter to notice the new date. That frame's own time
            // may already be counted, so the total is checked to be below 1 s and not exactly 0.
            _game.Frames(1);
            Assert.Equal(1, newDays);
            Assert.Equal(0, counter.indexCountReward);
            Assert.True(counter.totalTime < 1f);
            Assert.Equal("25/12/2026", _game.Store.GetString(DataManager.KeyLastTimePlay, ""));
            // The same day change replaces the missions, from zero.
            Assert.Equal("0:0:0", DataManager.CurrentMissionData);
            Assert.True(missions.hasMissionNotClaimed);
            // The new date is saved by now, so further frames must not start the day again.
            _game.Frames(10);
            Assert.Equal(1, newDays);
        }
        finally { PlayTimeCounter.onNewDay -= onDay; }
    }

    // Gift index → what it pays (coins, weapon owned, bullets, mushrooms).
    [Theory]
    [InlineData(0, 100, -1, 0, 0)]
    [InlineData(1, 0, 4, 0, 0)]
    [InlineData(2, 0, -1, 1, 0)]
    [InlineData(3, 400, -1, 0, 0)]
    [InlineData(4, 0, 3, 0, 0)]
    [InlineData(5, 0, -1, 2, 0)]
    [InlineData(6, 1000, -1, 0, 0)]
    [InlineData(7, 100, -1, 0, 0)]
    [InlineData(8, 0, -1, 0, 1)]
    [InlineData(9, 0, -1, 1, 0)]
    [InlineData(11, 0, -1, 0, 2)]
    [InlineData(13, 1000, -1, 0, 0)]
    [InlineData(15, 0, -1, 0, 1)]
    public void Each_login_gift_pays_by_its_week_table(int index, int coins, int weapon, int bullets, int mushrooms)
    {
        // Store and manager both start at 50 and the expected balance is 50 plus the gift, so a
        // payment that replaced the balance would fail.
        _game.Store.SetInt(StaticStrings.PrefsCoins, 50);
        _game.Manager.coins = 50;
        // The first week has its own table: index 8 pays a mushroom where index 1 pays a weapon.
        // Index 15 pays the same as index 8, seven days before it.
        DailyGifts.Pay(DailyGifts.Of(index));
        Assert.Equal(50 + coins, _game.Store.GetInt(StaticStrings.PrefsCoins, 0));
        Assert.Equal(bullets, DataManager.GetNumberItem(TypeBoost.BULLET));
        Assert.Equal(mushrooms, DataManager.GetNumberItem(TypeBoost.MUSHROOM));
        // A weapon of -1 matches neither id, so a gift without a weapon must leave both unowned.
        foreach (int w in new[] { 3, 4 }) Assert.Equal(w == weapon, DataManager.HasWeapon(w));
    }

    [Fact]
    public void Every_weapon_gift_is_a_weapon_the_shop_sells()
    {
        var shop = Tangleleap.Menus.ShopData.Of(_game.Engine);
        foreach (var gift in DailyGifts.FirstWeek.Concat(DailyGifts.LaterWeeks).Where(g => g.Kind == DailyGiftKind.Weapon))
            Assert.InRange(gift.WeaponId, 1, shop.weapons.Count - 1);
    }
}
