/*
 * Checks how the best time of a level is measured, kept and shown. Times are stored as whole
 * milliseconds under BestTimes.KeyOf(level), and a value of zero or less counts as no record.
 * FlowTestKit drives a level with keys and simulated seconds up to its finish panel, while MenuKit
 * opens the level selection over a store filled beforehand.
 */
using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Input;
using Tangleleap.Tests.Menus;

namespace Tangleleap.Tests.Level;

/// <summary>The best time of a finished level: measured in play, stored only when better, shown where the player looks.</summary>
public sealed class BestTimeTests
{
    [Theory]
    [InlineData(0, true)]            // none yet
    [InlineData(999_999, true)]      // slower before
    [InlineData(1, false)]           // faster before: kept
    [InlineData(-5, true)]           // damaged: reads as none
    public void A_finished_level_stores_its_time_only_when_it_is_better_and_the_panel_says_which(int before, bool isNew)
    {
        // A before of 0 writes nothing, so the first row tests a missing key and not a stored
        // zero.
        using var h = FlowTestKit.Playing(2, s => { if (before != 0) s.SetInt(BestTimes.KeyOf(2), before); });
        h.Seconds(2f);
        // A pause stops the clock.
        h.Tap(Key.Escape);
        double beforePause = h.Player!.playTime;
        h.Seconds(2f);
        Assert.Equal(beforePause, h.Player.playTime);
        h.Tap(Key.Escape);
        h.Seconds(1f);
        double played = h.Player.playTime;
        // Two seconds before the pause and one after it make about 3. Counting the two paused
        // seconds would give about 5.
        Assert.InRange(played, 2.9, 3.1);

        h.Player.LevelFinished(false);
        // The panel counts up first, so the result is read once that has ended.
        Assert.True(h.RunUntil(() => h.Player.CountUpFinished, 2000));
        int ms = (int)Math.Round(played * 1000);
        Assert.Equal(isNew ? ms : before, h.Game.Store.GetInt(BestTimes.KeyOf(2), 0));
        Assert.Equal(isNew, h.Player.NewBestTime);
        var line = h.Menus.BestTimeText!;
        Assert.True(h.IsShown(line.GameObject));
        // The one row that keeps its record holds 1 ms, which is less than a hundredth and so
        // reads as 0:00.00.
        Assert.Equal(isNew ? $"TIME {BestTimes.Format(ms)}  NEW BEST TIME!" : $"TIME {BestTimes.Format(ms)}  BEST 0:00.00", line.Text);
    }

    /// <summary>
    /// Hundredths are cut, not rounded: 9 ms stays 0:00.00. 65,320 ms is 1 minute, 5 seconds and 32
    /// hundredths.
    /// </summary>
    [Theory]
    [InlineData(0, "0:00.00")]
    [InlineData(9, "0:00.00")]
    [InlineData(65_320, "1:05.32")]
    [InlineData(600_000, "10:00.00")]
    public void Times_read_as_minutes_seconds_and_hundredths(int ms, string text) => Assert.Equal(text, BestTimes.Format(ms));

    [Fact]
    public void The_level_selection_shows_the_best_time_on_each_finished_levels_button_only()
    {
        using var kit = new MenuKit(g =>
        {
            g.Store.SetInt(StaticStrings.PrefsMaxUnlockedLvl, 3);
            g.Store.SetInt(StaticStrings.UnlockedLevelKey(2), 1);
            g.Store.SetInt(StaticStrings.UnlockedLevelKey(3), 1);
            g.Store.SetInt(BestTimes.KeyOf(1), 41_230);
            g.Store.SetInt(BestTimes.KeyOf(2), 65_320);
            g.Store.SetInt(BestTimes.KeyOf(4), 5_000);   // locked: not shown
        });
        kit.Menu.ShowLevelSelectGUI();
        kit.Game.Frames(2);
        var buttons = kit.Engine.Objects.Select(o => o.GetComponent<LevelButton>()).Where(b => b is not null).ToDictionary(b => b!.Level, b => b!);
        // A text object that exists but is inactive counts as not shown.
        string? Shown(int level) => buttons[level].bestTimeText is { GameObject.ActiveInHierarchy: true } t ? t.Text : null;
        Assert.Equal("0:41.23", Shown(1));
        Assert.Equal("1:05.32", Shown(2));
        Assert.Null(Shown(3));
        Assert.Null(Shown(4));
    }
}
