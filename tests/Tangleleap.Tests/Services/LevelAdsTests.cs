/*
 * Plays the level scene with an ad network installed and checks which ads appear, when, and what
 * they pay. LevelAdsTests uses the scriptable network, where loads fill by themselves but the test
 * earns and closes each ad; LevelLocalAdsTests uses the local network, whose cards run on the
 * clock and are closed by key presses. Both Level helpers install the network and run Context.Init
 * in the harness's setup callback, then let time pass so that loads can finish. Tests call the
 * menus directly, run frames, and read the network, the panels or the stored coins.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Services;
using Tangleleap.Tests.Level;

namespace Tangleleap.Tests.Services;

/// <summary>The level's ads: the banner, the interstitials around deaths and the level end, the paid videos.</summary>
public class LevelAdsTests
{
    // The level scene on the plain fixture map with the scriptable network filling every load at once.
    private static (LevelHarness H, FakeAdNetwork Ads) Level(Action<Platform.Storage.MemorySettingsStore>? seed = null, int level = 2)
    {
        // Assigned inside the setup callback, which runs while the harness is being built; the
        // null-forgiving return relies on that.
        FakeAdNetwork? ads = null;
        var h = LevelHarness.Map(FlowTestKit.FixtureMap, level, s => { FlowTestKit.TutorialSeen(s); seed?.Invoke(s); }, e =>
        {
            ads = AdNetworks.Install(e, new FakeAdNetwork { AutoFill = true });
            Context.Init();
        });
        h.Steps(3);
        return (h, ads!);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void TheBannerComesWithTheLevelAndStaysInPlayOnlyWhenThePolicySaysSo(bool inGame, bool visibleInPlay)
    {
        var (h, ads) = Level();
        using var _ = h;
        GameAdConfig.SHOW_BANNER_INGAME = inGame;
        Assert.True(ads.Banner!.IsVisible, "the banner is up while the level-start panel shows");
        h.StartPlay();
        Assert.Equal(visibleInPlay, ads.Banner!.IsVisible);
        h.Menus.PauseGame();
        // Forces the banner up during the pause, so the last check proves that resuming applies
        // the policy again and doesn't just keep what was there.
        ads.Banner.Show();
        h.Menus.ResumeGame();
        Assert.Equal(visibleInPlay, ads.Banner.IsVisible);
    }

    [Fact]
    public void TheGameOverInterstitialComesAFractionOfASecondLaterAndTheBannerAfterIt()
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        // Takes away the minimum spacing between ads, which would otherwise block an interstitial
        // this early in the level.
        GameAdConfig.TIME_SHOW_AD = 0;
        AdsManager.Instance.HideBanner();
        h.Menus.GameOverShow();
        // The ad must be absent after 0.3 s and up by 0.5 s, so the delay lies between the two.
        h.Seconds(0.3f);
        Assert.Null(ads.Showing(AdFormat.Interstitial));
        h.Seconds(0.2f);
        var ad = ads.Showing(AdFormat.Interstitial)!;
        Assert.False(ads.Banner!.IsVisible);
        ad.Close();
        h.Steps(2);
        Assert.True(ads.Banner.IsVisible);
        Assert.True(h.IsShown(h.Menus.TimeoutGUI));
    }

    [Fact]
    public void DeathPanelsBeforeTheSpacingHasPassedShowNoInterstitial()
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        // TIME_SHOW_AD is left alone here, unlike in the test above, so the spacing itself is what
        // keeps the ad away.
        h.Menus.TimeoutShow();
        h.Seconds(1f);
        Assert.Equal(0, ads.ShownCount(AdFormat.Interstitial));
    }

    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 2, true)]
    [InlineData(0, 1, false)]
    [InlineData(0, 0, false)]
    public void TheLevelEndShowsAnInterstitialWhereTheStoredChoiceSays(int showBonus, int typeShowFullBanner, bool shown)
    {
        // Two stored values decide together: with ShowBonus 1 a TypeShowFullBanner of 1 brings the
        // ad, while with ShowBonus 0 it takes 2, and 1 brings none.
        var (h, ads) = Level(s => { s.SetInt("ShowBonus", showBonus); s.SetInt("TypeShowFullBanner", typeShowFullBanner); });
        using var _ = h;
        h.StartPlay();
        GameAdConfig.TIME_SHOW_AD = 0;
        h.Steps(2);
        h.Menus.LevelBonusShow(false);
        h.Steps(2);
        Assert.Equal(shown ? 1 : 0, ads.ShownCount(AdFormat.Interstitial));
    }

    public enum Video { Watched, Skipped, NotReady }

    [Theory]
    [InlineData(Video.Watched, 150, null)]
    [InlineData(Video.Skipped, 50, "Notice")]
    [InlineData(Video.NotReady, 50, "Notice")]
    public void TheDoubleCoinButtonPaysTwiceMoreOnlyForAWatchedVideo(Video video, int coins, string? popup)
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        h.Menus.LevelFinishShow();
        h.Menus.UpdateCoinCollect(2);
        h.Seconds(3f);
        Assert.True(h.IsShown(h.Menus.buttonDoubleCoin!.GameObject));
        // Destroying the newest rewarded ad leaves the button with nothing to show, so the block
        // that earns and closes an ad is skipped for this case.
        if (video == Video.NotReady) ads.Ads.Last(a => a.Format == AdFormat.Rewarded).Destroy();
        h.Menus.buttonDoubleCoin.Press();
        h.Steps(2);
        // Only the level's own 50 coins are stored while the video is up; a watched one adds 100
        // to make 150, and the other cases stay at 50.
        Assert.Equal(50, h.Game.Store.GetInt("COINS", 0));
        if (ads.Showing(AdFormat.Rewarded) is { } ad)
        {
            if (video == Video.Watched) ad.Earn();
            h.Steps(1);
            ad.Close();
        }
        h.Seconds(2f);
        Assert.Equal(coins, h.Game.Store.GetInt("COINS", 0));
        Assert.Equal(popup, ConfirmPopup.Instance is { GameObject.ActiveSelf: true } p ? p.textTitle!.Text : null);
        // The button goes away only once it has paid, so a skipped or missing video can be tried
        // again.
        Assert.Equal(video != Video.Watched, h.IsShown(h.Menus.buttonDoubleCoin.GameObject));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheReviveVideoRevivesOnlyWhenWatchedToTheEnd(bool watched)
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        h.Menus.ShowRevive(false);
        var panel = h.Menus.PanelRevive!.GetComponent<PanelRevive>()!;
        panel.OnClickVideo();
        h.Steps(2);
        var ad = ads.Showing(AdFormat.Rewarded)!;
        // The reward is reported before the ad closes; closing without it is how the test plays a
        // player who skips.
        if (watched) ad.Earn();
        h.Steps(1);
        ad.Close();
        h.Steps(3);
        Assert.Equal(watched ? 1 : 0, h.Manager.numberRevive);
        Assert.Equal(!watched, h.IsShown(h.Menus.PanelRevive));
    }

    [Fact]
    public void PausingBringsAnInterstitialUnlessThePlayerWasJustSentOut()
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        GameAdConfig.TIME_SHOW_AD = 0;
        // Stands for a player just sent to an outside page. The first pause uses the flag up
        // instead of showing an ad, so the second pause brings one.
        AdsManager.Instance.IsRate = true;
        h.Menus.PauseByPlayer();
        h.Steps(2);
        Assert.Equal(0, ads.ShownCount(AdFormat.Interstitial));
        Assert.False(AdsManager.Instance.IsRate);
        h.Menus.ResumeGame();
        h.Steps(2);
        h.Menus.PauseByPlayer();
        h.Steps(2);
        Assert.Equal(1, ads.ShownCount(AdFormat.Interstitial));
        Assert.True(h.IsShown(h.Menus.PauseGUI));
    }
}

/// <summary>The local ad network's cards in the level scene: they stop play, take the keys, and outlive a scene change.</summary>
public class LevelLocalAdsTests
{
    /// <summary>
    /// Short times keep the tests quick, and the waits below depend on them: a load takes 0.1 s, a
    /// card can be closed after 1 s and a video earns after 2 s.
    /// </summary>
    private static AdNetworkSettings Settings => new()
    {
        AppId = "app",
        Units = new AdUnitIds { Banner = "b", Interstitial = "i", Rewarded = "r", AppOpen = "o" },
        LoadSeconds = 0.1,
        CloseDelaySeconds = 1,
        RewardedSeconds = 2,
    };

    private static (LevelHarness H, LocalAdNetwork Ads) Level()
    {
        LocalAdNetwork? ads = null;
        var h = LevelHarness.Map(FlowTestKit.FixtureMap, 2, FlowTestKit.TutorialSeen, e =>
        {
            ads = AdNetworks.Install(e, new LocalAdNetwork(Settings, 1));
            Context.Init();
        });
        h.Seconds(0.5f);
        return (h, ads!);
    }

    [Fact]
    public void AnInterstitialOnLeavingTheLevelCompletePanelStaysOverTheNextLevelUntilClosed()
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        GameAdConfig.TIME_SHOW_AD = 0;
        h.Menus.LevelFinishShow();
        h.Menus.EnableLevelFinishButtons();
        h.Menus.buttonNext!.Press();
        h.StepsThroughLoad();
        h.Seconds(0.3f);
        Assert.Equal(3, h.Manager.CurrentLevel);
        Assert.True(ads.Views.CardShown);
        // Game time stands still under the card, yet its closing delay still has to run out during
        // the next second.
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        // Together with the 0.3 s above this passes the 1 s closing delay, so Escape is accepted.
        h.Seconds(1f);
        h.Tap(Platform.Input.Key.Escape);
        h.Steps(2);
        Assert.False(ads.Views.CardShown);
        Assert.True(h.IsShown(h.Menus.BoostingGUI), $"the level-start panel of the new level shows (top: {h.ShownPanel})");
    }

    [Fact]
    public void TheKeyThatEndsAVideoIsNotSeenByThePanelBeneath()
    {
        var (h, ads) = Level();
        using var _ = h;
        h.StartPlay();
        h.Menus.LevelFinishShow();
        h.Menus.EnableLevelFinishButtons();
        h.Menus.UpdateCoinCollect(1);
        h.Seconds(2f);
        h.Menus.OnClickDoubleCoin();
        // Just over the 2 s a video needs, so the reward is earned before Enter closes the card.
        h.Seconds(2.2f);
        Assert.True(ads.Views.Earned);
        h.Tap(Platform.Input.Key.Enter);
        h.Steps(3);
        Assert.False(ads.Views.CardShown);
        // Had Enter also reached the finish panel, it could have pressed a button there and left
        // the level, so the level number and the panel are both checked.
        Assert.Equal(2, h.Manager.CurrentLevel);
        Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
        h.Seconds(1.5f);
        Assert.Equal(90, h.Game.Store.GetInt("COINS", 0));
    }
}
