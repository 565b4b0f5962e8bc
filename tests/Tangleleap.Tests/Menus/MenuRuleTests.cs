using Tangleleap.Foundation;
using Tangleleap.Menus;

namespace Tangleleap.Tests.Menus;

/// <summary>The menus' rules on their own: the free-coin clock, the world pages, a level button's state, the rate question's turn, the spin badge.</summary>
public class MenuRuleTests
{
    [Theory]
    [InlineData(0f, -90f, "Free")]     // a fresh process: open at once
    [InlineData(10f, 10f, "01:30")]    // just claimed
    [InlineData(35f, 10f, "01:05")]
    [InlineData(99.5f, 10f, "00:01")]
    [InlineData(40.5f, 10f, "01:00")]  // 59.5 s left reads a whole minute, never "00:60"
    [InlineData(100f, 10f, "Free")]    // 90 s later
    public void TheFreeCoinLabelCountsDownTheSharedCoolDown(float now, float lastClaim, string label)
    {
        Assert.Equal(label, FreeCoinOffer.Label(now, lastClaim));
        Assert.Equal(label == "Free", FreeCoinOffer.IsAvailable(now, lastClaim));
    }

    [Theory]
    [InlineData(0, 0)]
    [InlineData(-7, 0)]
    [InlineData(1, 0)]
    [InlineData(20, 0)]
    [InlineData(21, 1)]
    [InlineData(80, 3)]
    [InlineData(500, 3)]   // beyond the last level: the last page
    public void TheSelectionOpensOnThePageOfTheHighestUnlockedLevel(int maxUnlocked, int page) =>
        Assert.Equal(page, WorldPages.StartPage(maxUnlocked));

    [Fact]
    public void PagesHoldTwentyLevelsInRowsOfFiveAndALastShortPageStopsAtTheLastLevel()
    {
        Assert.Equal(4, WorldPages.PageCount(80));
        Assert.Equal(Enumerable.Range(21, 20), WorldPages.Levels(1));
        Assert.Equal(4, WorldPages.PageCount(70));
        Assert.Equal(Enumerable.Range(61, 10), WorldPages.Levels(3, levels: 70));
    }

    // (level, unlock flag or null, stars or null) → look, stars.
    [Theory]
    [InlineData(1, null, null, LevelLook.Number, 0)]      // level 1 is always open
    [InlineData(2, null, null, LevelLook.Locked, 0)]
    [InlineData(2, 0, 3, LevelLook.Locked, 0)]           // stars of a locked level are not shown
    [InlineData(7, 1, 2, LevelLook.Number, 2)]
    [InlineData(10, 1, 1, LevelLook.Castle, 1)]
    [InlineData(20, null, null, LevelLook.Locked, 0)]    // a locked castle shows only the lock
    [InlineData(30, 1, 9, LevelLook.Castle, 3)]          // a damaged count is kept within 0 to 3
    [InlineData(5, 1, -2, LevelLook.Number, 0)]
    public void ALevelButtonReadsItsStoredUnlockAndStars(int level, int? unlocked, int? stars, LevelLook look, int shown)
    {
        using var game = new TestGame();
        game.Engine.MakeCurrent();
        if (unlocked is { } u) game.Store.SetInt(StaticStrings.UnlockedLevelKey(level), u);
        if (stars is { } s) game.Store.SetInt(StaticStrings.StarsKey(level), s);
        var state = LevelButtonState.Read(level);
        Assert.Equal((look, shown), (state.Look, state.Stars));
    }

    // Completed levels in a row with the switch and the stored answer; "R" where the question comes.
    [Theory]
    [InlineData(true, 0, 0, "....R....R..")]
    [InlineData(false, 0, 0, "............")]
    [InlineData(true, 1, 0, "............")]   // rated or "never": not again
    [InlineData(true, 0, 3, ".R....R")]        // the count goes on from the stored one
    [InlineData(true, 0, -4, "....R")]         // a damaged count starts over
    [InlineData(true, 0, 999, "....R")]
    public void TheRateQuestionComesWithEveryFifthCompletedLevel(bool enabled, int rateDone, int count, string expected)
    {
        using var game = new TestGame();
        game.Engine.MakeCurrent();
        RateDialogTurn.Enabled = enabled;
        game.Store.SetInt(StaticStrings.PrefsRateWasDone, rateDone);
        game.Store.SetInt(StaticStrings.PrefsRateDialog, count);
        var seen = string.Concat(expected.Select(_ => RateDialogTurn.CountCompletedLevel() ? 'R' : '.'));
        Assert.Equal(expected, seen);
        // Switched off, the stored count is not touched.
        if (!enabled) Assert.Equal(count, game.Store.GetInt(StaticStrings.PrefsRateDialog, 0));
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(150, false)]
    [InlineData(151, true)]
    public void TheSpinBadgeNeedsMoreGemsThanASpinCosts(int gems, bool lit) => Assert.Equal(lit, MenuBadges.SpinLit(gems));
}
