/*
 * Plays the revive offer through real deaths in a level with a scriptable ad network. Each test
 * calls Playing to seed the store and set a checkpoint, then Die to reach either the offer or the
 * game over panel, and answers through the offer's buttons. The outcome is read from the
 * character's isDead flag, the manager's numberRevive and the panel left showing.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Input;
using Tangleleap.Player;
using Tangleleap.Progression;
using static Tangleleap.Tests.Level.PanelsKit;

namespace Tangleleap.Tests.Level;

/// <summary>The revive offer: the free first revive of skin 6, the two-revive limit, coins, video and the countdown.</summary>
public class ReviveOfferTests
{
    private static PanelRevive Offer(LevelHarness h) => h.Menus.PanelRevive!.GetComponent<PanelRevive>()!;

    // A level in play with a checkpoint where the character stands.
    private static (LevelHarness H, Platform.Services.Ads.FakeAdNetwork Ads, PlayerController P) Playing(Action<Platform.Storage.MemorySettingsStore>? seed = null)
    {
        // The seed goes in here because the store has to hold the skin or coins before the level
        // is built.
        var (h, ads) = WithAds(seed: seed);
        h.StartPlay();
        var p = h.Player!;
        h.Manager.checkpointReached = true;
        h.Manager.checkpointPosition = new Vector2(p.Transform.Position.X, p.Transform.Position.Y);
        return (h, ads, p);
    }

    // The character dies by a hit (or by the clock) and the run goes on until the offer or a death panel shows.
    private static void Die(LevelHarness h, PlayerController p, bool byTime)
    {
        // With the clock at zero the same DecreaseLife call counts as a timeout, which shows later
        // as the title "TIMEOUT" instead of "YOU DIED !".
        if (byTime) p.time = 0;
        p.DecreaseLife();
        // Either panel ends the wait, so the caller must still assert which one came up.
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.PanelRevive) || h.IsShown(h.Menus.TimeoutGUI), 400), "neither the offer nor a death panel");
    }

    [Theory]
    [InlineData(false, "YOU DIED !")]
    [InlineData(true, "TIMEOUT")]
    public void WithSkinSixTheFirstReviveIsFreeTheSecondNeedsAVideoAndTheThirdDeathEndsTheRun(bool byTime, string title)
    {
        var (h, ads, p) = Playing(s => s.SetInt("CurrentSkin", PanelRevive.FreeReviveSkin));
        // Playing returns a tuple, so this second variable is what disposes the harness when the
        // test ends.
        using var _h = h;
        var offer = Offer(h);

        Die(h, p, byTime: false);
        // Counts the revives left, not those used: 2 with none taken, then 1 after the free one.
        Assert.Equal("(2/2)", offer.textNumberReviveLeft!.Text);
        Assert.True(Visible(offer.buttonFree));
        Assert.False(Visible(offer.buttonAd) || Visible(offer.buttonCoin));
        offer.buttonFree!.Press();
        Assert.False(p.isDead);
        Assert.Equal(1, h.Manager.numberRevive);
        h.Steps(200); // past the revive's protection

        Die(h, p, byTime: false);
        Assert.Equal("(1/2)", offer.textNumberReviveLeft.Text);
        Assert.False(Visible(offer.buttonFree));
        Assert.True(Visible(offer.buttonAd) && Visible(offer.buttonCoin));
        // Calls the handler directly, since the button is hidden by now; the refusal has to come
        // from the handler itself.
        offer.OnClickFree(); // no second free revive, whatever presses it
        Assert.True(p.isDead);
        offer.buttonAd!.Press();
        Finish(h, ads, Video.Watched);
        Assert.False(p.isDead);
        Assert.Equal(2, h.Manager.numberRevive);
        h.Steps(200);

        // Only this last death varies with byTime. With numberRevive at 2 the offer is skipped,
        // and the title must still tell the cause of death.
        Die(h, p, byTime);
        Assert.False(h.IsShown(h.Menus.PanelRevive));
        Assert.True(h.IsShown(h.Menus.TimeoutGUI));
        Assert.Equal(title, h.Menus.TimeoutText!.Text);
    }

    /// <summary>
    /// The two rows sit on either side of the price: 300 coins leave 0 and revive, while 299 stay
    /// 299 and bring up the "NOT ENOUGH" popup over the open offer.
    /// </summary>
    [Theory]
    [InlineData(299, false)]
    [InlineData(300, true)]
    public void TheCoinReviveTakesThreeHundredOrAsksForMoreAndChangesNothing(int coins, bool revived)
    {
        var (h, _, p) = Playing(s => s.SetInt("COINS", coins));
        using var _h = h;
        // The manager carries its own coin count beside the stored one, so both are set to the
        // same amount.
        h.Manager.coins = coins;
        Die(h, p, byTime: false);
        Offer(h).buttonCoin!.Press();
        h.Steps(1);

        Assert.Equal(revived, !p.isDead);
        Assert.Equal(revived ? 0 : coins, Coins(h));
        Assert.Equal(revived ? 1 : 0, h.Manager.numberRevive);
        Assert.Equal(revived ? null : "NOT ENOUGH", PopupTitle);
        Assert.Equal(!revived, h.IsShown(h.Menus.PanelRevive));
        var spent = AchievementCounter.Instance.GetAchievementData(ACHIEVEMENT.SPEND_COIN)!;
        // A paid revive also counts as 300 towards the coin spending achievement; a refused one
        // must add nothing.
        Assert.Equal(revived ? 300 : 0, AchievementCounter.Instance.GetCurrentAchivementValue(spent.id));
    }

    [Fact]
    public void TheCountdownRunsWhileTheOfferIsOnTopAndClosesItAtZero()
    {
        var (h, _, p) = Playing();
        using var _h = h;
        Die(h, p, byTime: false);
        var offer = Offer(h);
        Assert.Equal("10", offer.textCountdown!.Text);
        // The extra 0.1 puts the reading just past the third tick, so 10 has become 7.
        h.Seconds(3.1f);
        Assert.Equal("7", offer.textCountdown.Text);

        // A notice over the offer holds the count.
        ConfirmPopup.Ask(PopupTexts.VideoNotAvailable);
        // Longer than the 7 seconds left, so a count that kept running under the popup would have
        // closed the offer.
        h.Seconds(12f);
        Assert.True(h.IsShown(h.Menus.PanelRevive));
        ConfirmPopup.Instance!.buttonYes!.Press();
        h.Steps(1);
        Assert.Equal("7", offer.textCountdown.Text);

        // Finishes the remaining 7: about 10.2 seconds uncovered in all, just over the full count.
        h.Seconds(7.1f);
        Assert.False(h.IsShown(h.Menus.PanelRevive));
        Assert.True(h.IsShown(h.Menus.TimeoutGUI));
        Assert.Equal("YOU DIED !", h.Menus.TimeoutText!.Text);
        Assert.Equal(0, h.Manager.numberRevive);
        Assert.True(p.isDead);
    }

    [Fact]
    public void AnAnswerStopsTheCountdownSoTheOfferWaitsForThePlayer()
    {
        var (h, _, p) = Playing(s => s.SetInt("COINS", 10));
        using var _h = h;
        Die(h, p, byTime: false);
        var offer = Offer(h);
        // Pressing the coin button is the answer that stops the count, even though 10 coins cannot
        // pay and Escape then dismisses the question.
        offer.buttonCoin!.Press(); // too few coins: the question comes
        h.Tap(Key.Escape);
        h.Steps(1);
        Assert.False(offer.textCountdown!.GameObject.ActiveSelf);
        // Outlasts the full count of 10, so the offer still showing proves the countdown did not
        // resume.
        h.Seconds(12f);
        Assert.True(h.IsShown(h.Menus.PanelRevive));
        offer.buttonClose!.Press();
        Assert.True(h.IsShown(h.Menus.TimeoutGUI));
    }
}
