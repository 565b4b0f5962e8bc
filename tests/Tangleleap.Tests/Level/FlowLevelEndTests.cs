/*
 * Checks the panels that end a level: completion, the optional bonus before it, and the two death
 * panels. Most tests open a panel directly on a playing level instead of running to the flag, then
 * call the menu methods that fill it in and compare texts, stored coins and button states. Rewards
 * count up over time, so those tests let the harness run before reading the result.
 */
using Tangleleap.Level;

namespace Tangleleap.Tests.Level;

/// <summary>The level-complete panel: the coin reward with the skin-5 rule, stars, texts and buttons.</summary>
public class FlowLevelEndTests
{
    /// <summary>
    /// The coins and skin are seeded into the store before the level loads, so the level starts
    /// with them. The caller owns the returned harness and disposes it.
    /// </summary>
    private static LevelHarness AtLevelEnd(int coins, int skin, int level = 2)
    {
        var h = FlowTestKit.Playing(level, s => { s.SetInt("COINS", coins); s.SetInt("CurrentSkin", skin); });
        h.Menus.LevelFinishShow();
        return h;
    }

    /// <summary>
    /// One, two and three stars pay 30, 50 and 70. Skin 5 doubles that, so two stars on a balance
    /// of 40 end at 40 + 100 = 140, while skin 6 gets the plain 50.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 30)]
    [InlineData(2, 0, 50)]
    [InlineData(3, 0, 70)]
    [InlineData(2, 5, 100)]
    [InlineData(3, 5, 140)]
    [InlineData(2, 6, 50)]
    public void TheCoinRewardGoesIntoTheStoredBalanceAndSkinFiveGetsItTwice(int stars, int skin, int reward)
    {
        using var h = AtLevelEnd(coins: 40, skin: skin);
        h.Menus.UpdateCoinCollect(stars);
        h.Seconds(GameMenusController.CoinCountSeconds * 2 + 0.5f);

        Assert.Equal(40 + reward, h.Game.Store.GetInt("COINS", 0));
        Assert.Equal(40 + reward, h.Manager.coins);
        Assert.Equal("x" + reward, h.Menus.textCoinCollect!.Text);
        Assert.Equal("x" + (40 + reward), h.Menus.CoinsText!.Text);
        // The bonus coin panel tells the player about the doubling, so it must stay hidden for
        // other skins.
        Assert.Equal(skin == 5, h.IsShown(h.Menus.PanelBonusCoinFinish));
    }

    /// <summary>
    /// Two stars first show 50, and the extra reward adds twice that again: 50 + 100 = 150. With
    /// skin 5 the shown amount is already 100, so the total is 300.
    /// </summary>
    [Theory]
    [InlineData(0, 150)]
    [InlineData(5, 300)]
    public void TheDoubleCoinRewardTriplesWhatWasShown(int skin, int total)
    {
        using var h = AtLevelEnd(coins: 0, skin: skin);
        h.Menus.UpdateCoinCollect(2);
        // Lets the first count finish before the second reward is added on top.
        h.Seconds(3f);
        h.Menus.DoubleCoinCollect();
        h.Seconds(1.5f);
        Assert.Equal(total, h.Game.Store.GetInt("COINS", 0));
        Assert.Equal("x" + total, h.Menus.textCoinCollect!.Text);
    }

    [Fact]
    public void TheCountUpRunsWhileTheGameIsStopped()
    {
        using var h = AtLevelEnd(coins: 0, skin: 0);
        // With game time stopped, the count can reach 70 only if it runs on unscaled time.
        h.Engine.Time.TimeScale = 0f;
        h.Menus.UpdateCoinCollect(3);
        h.Seconds(1.5f);
        Assert.Equal("x70", h.Menus.textCoinCollect!.Text);
    }

    [Fact]
    public void TheFirstStarIsLitFromTheStartAndTheCountUpLightsTheOthers()
    {
        using var h = AtLevelEnd(0, 0);
        var m = h.Menus;
        Assert.Same(m.StarEnabledSprite, m.LevelFinishStars[0]!.Sprite);
        Assert.NotSame(m.StarEnabledSprite, m.LevelFinishStars[1]!.Sprite);
        Assert.NotSame(m.StarEnabledSprite, m.LevelFinishStars[2]!.Sprite);
        // The argument is a zero-based index, so 1 and 2 light the second and third stars. The
        // first needs no call.
        m.UpdateLevelFinishStars(1);
        m.UpdateLevelFinishStars(2);
        m.UpdateLevelFinishStars(3); // out of range: ignored
        Assert.Same(m.StarEnabledSprite, m.LevelFinishStars[2]!.Sprite);
    }

    [Fact]
    public void TheButtonsWaitForTheCountUpAndTheTextsReadAsShown()
    {
        using var h = AtLevelEnd(0, 0);
        var m = h.Menus;
        Assert.True(h.IsShown(m.LevelFinishGUI));
        Assert.False(m.buttonNext!.IsInteractable());
        Assert.False(m.buttonRestart!.IsInteractable());
        Assert.False(m.buttonMenu!.IsInteractable());
        Assert.False(h.IsShown(m.HighscoreText!.GameObject));

        // These calls stand in for the level-end sequence, which is not running here. The buttons
        // stay locked until the last of them.
        m.UpdateLevelFinishScoreText(1234);
        m.ShowLevelFinishHighScoreText();
        m.UpdateLevelFinishHighScoreText("NEW HIGHSCORE!!!");
        m.EnableLevelFinishButtons();

        Assert.Equal("Score: 1234", m.ScoreLevelFinishText!.Text);
        Assert.Equal("NEW HIGHSCORE!!!", m.HighscoreText.Text);
        Assert.True(h.IsShown(m.HighscoreText.GameObject));
        Assert.True(m.buttonNext.IsInteractable() && m.buttonRestart.IsInteractable() && m.buttonMenu.IsInteractable());
        Assert.Equal("LEVEL COMPLETE", m.LevelCompleteText!.Text);
    }

    [Fact]
    public void TheLastLevelSaysGameFinishedAndHasNoNextButtonEvenWithoutTheBonusPanel()
    {
        using var h = FlowTestKit.Playing(80);
        h.Manager.playerController = null; // no level-end sequence: the panel opens directly
        // The bonus is not switched on in this store, so the call passes straight through to the
        // level-complete panel. The game-complete flag must survive that path to change the title
        // and hide the next button.
        h.Menus.LevelBonusShow(gameComplete: true);
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
        Assert.Equal("GAME FINISHED", h.Menus.LevelCompleteText!.Text);
        Assert.False(h.IsShown(h.Menus.levelCompleteNextLevelButton));
    }

    [Fact]
    public void WithTheBonusSwitchedOnTheBonusPanelStopsPlayUntilItCloses()
    {
        using var h = FlowTestKit.Playing(seed: s => s.SetInt("ShowBonus", 1));
        h.Manager.playerController = null;
        h.Menus.LevelBonusShow(false);
        Assert.True(h.IsShown(h.Menus.BonusGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.False(h.IsShown(h.Menus.LevelFinishGUI));

        // Closing the bonus both opens the level-complete panel and restarts time, which the
        // count-up tests' panel leaves running.
        h.Menus.CloseBonus();
        Assert.False(h.IsShown(h.Menus.BonusGUI));
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
        Assert.Equal(1f, h.Engine.Time.TimeScale);
    }

    [Theory]
    [InlineData(false, "YOU DIED !")]
    [InlineData(true, "TIMEOUT")]
    public void TheDeathPanelsStopPlayAndNameTheCause(bool timeout, string title)
    {
        using var h = FlowTestKit.Playing(seed: s => s.SetInt("Gem", 0));
        // Set on the manager after a load with no stored gems, so the alert icons checked below
        // are tested with 150 gems in hand.
        h.Manager.gems = 150;
        if (timeout) h.Menus.TimeoutShow(); else h.Menus.GameOverShow();
        Assert.True(h.IsShown(h.Menus.TimeoutGUI));
        Assert.False(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(title, h.Menus.TimeoutText!.Text);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.All(h.Menus.iconAlertMenu, b => Assert.True(b.ActiveSelf));
    }
}
