/*
 * Drives the app-open ad rules through AdsRig, whose scriptable network leaves loads, clicks and
 * closings to the test. Most tests fill the waiting app-open load, announce a trip to the
 * background and back, and run a few frames before looking at what shows. Two flags on the manager
 * hold ads off: IsRate is used up by one return, while PauseByAds lasts through the banner's
 * content and about three seconds beyond.
 */
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>App-open ads: at start-up from the third start on, and on returns from the background.</summary>
public class AppOpenAdTests
{
    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    [InlineData(7, true)]
    public void TheFirstAppOpenAdShowsAtOnceInTheStartUpSceneFromTheThirdStartOn(int earlierStarts, bool shown)
    {
        // The store is seeded before the start-up code runs, so NUMBER_PLAY holds the earlier
        // starts only: with 2 stored this is the third start and the ad shows, with 1 it is the
        // second and none does.
        using var rig = new AdsRig(AdNetworkAdapter.StartUpScene, s => s.SetInt("NUMBER_PLAY", earlierStarts));
        rig.Fill(AdFormat.AppOpen);
        rig.Steps(4);
        Assert.Equal(shown, rig.Ads.Showing(AdFormat.AppOpen) is not null);
        Assert.Equal(shown, rig.Events.Contains("app_open_start_game"));
    }

    [Fact]
    public void AnAppOpenAdThatLoadsAfterTheStartUpSceneWaitsForTheNextReturn()
    {
        // Five earlier starts are enough for a start-up ad, which leaves the scene as the reason
        // that none shows yet.
        using var rig = new AdsRig("MenuScene", s => s.SetInt("NUMBER_PLAY", 5));
        rig.Fill(AdFormat.AppOpen);
        rig.Steps(2);
        Assert.Null(rig.Ads.Showing(AdFormat.AppOpen));
        rig.Engine.App.NotifyWentToBackground();
        rig.Engine.App.NotifyCameBack();
        rig.Steps(3);
        Assert.NotNull(rig.Ads.Showing(AdFormat.AppOpen));
        Assert.Contains("app_open_paused", rig.Events);
    }

    public enum Away { Plain, AfterOutsidePage, DuringRewardedVideo, DuringInterstitial, DuringBannerContent }

    [Theory]
    [InlineData(Away.Plain, true)]
    [InlineData(Away.AfterOutsidePage, false)]
    [InlineData(Away.DuringRewardedVideo, false)]
    [InlineData(Away.DuringInterstitial, false)]
    [InlineData(Away.DuringBannerContent, false)]
    public void AReturnFromTheBackgroundShowsAnAppOpenAdUnlessThePlayerWasSentOutOrAnAdIsUp(Away away, bool shown)
    {
        using var rig = new AdsRig("MenuScene");
        // Without spacing between ads the interstitial case can open its ad at once; otherwise
        // nothing would be on screen to hold the app-open ad off.
        GameAdConfig.TIME_SHOW_AD = 0;
        rig.Fill(AdFormat.AppOpen);
        rig.Fill(AdFormat.Interstitial);
        rig.Fill(AdFormat.Rewarded);
        rig.Manager.ShowBanner();
        rig.Ads.Banner!.CompleteLoad();
        rig.Steps(1);
        // Plain has no case because it changes nothing: it proves that the ad does show under this
        // same setup, so the other rows fail to show one only because of what their case did.
        switch (away)
        {
            case Away.AfterOutsidePage: rig.Manager.IsRate = true; break;
            case Away.DuringRewardedVideo: Context.ShowVideoAds("free_coin", null, null); break;
            case Away.DuringInterstitial: rig.Manager.ShowInterstitial(null); break;
            case Away.DuringBannerContent: rig.Ads.Banner!.Click(); break;
        }
        rig.Steps(2);
        rig.Engine.App.NotifyWentToBackground();
        rig.Engine.App.NotifyCameBack();
        rig.Steps(2);
        Assert.Equal(shown, rig.Ads.Showing(AdFormat.AppOpen) is not null);
        if (away != Away.AfterOutsidePage) return;
        // The flag is used up: the following return shows one.
        rig.Engine.App.NotifyWentToBackground();
        rig.Engine.App.NotifyCameBack();
        rig.Steps(2);
        Assert.NotNull(rig.Ads.Showing(AdFormat.AppOpen));
    }

    [Fact]
    public void ABannerClickSendsThePlayerOutAndItsContentHoldsOffAppOpenAdsUntilThreeSecondsAfterItCloses()
    {
        using var rig = new AdsRig("MenuScene");
        rig.Manager.ShowBanner();
        var banner = rig.Ads.Banner!;
        banner.CompleteLoad();
        rig.Steps(1);
        Assert.True(banner.IsVisible);
        banner.Click();
        rig.Steps(1);
        Assert.True(rig.Manager.IsRate);
        Assert.True(rig.Manager.PauseByAds);
        banner.CloseContent();
        // At 0.02 s a frame this is 145 frames, just short of the three seconds; the 10 frames
        // after it bring the total to 3.1 s.
        rig.Seconds(2.9f);
        Assert.True(rig.Manager.PauseByAds);
        rig.Seconds(0.2f);
        Assert.False(rig.Manager.PauseByAds);
    }

    [Fact]
    public void AClosedAppOpenAdBringsTheBannerBackAndTheNextAppOpenAdIsAskedFor()
    {
        using var rig = new AdsRig("MenuScene");
        rig.Fill(AdFormat.AppOpen);
        rig.Manager.ShowBanner();
        rig.Ads.Banner!.CompleteLoad();
        rig.Steps(1);
        rig.Adapter.ShowAppOpenAd();
        rig.Steps(1);
        Assert.False(rig.Ads.Banner!.IsVisible);
        Assert.True(rig.Adapter.isShowingAppOpenAd);
        rig.Ads.Showing(AdFormat.AppOpen)!.Close();
        rig.Steps(2);
        Assert.True(rig.Ads.Banner!.IsVisible);
        Assert.False(rig.Adapter.isShowingAppOpenAd);
        // The first load was used by the ad just closed, so the one waiting now must be a new
        // request.
        Assert.Equal(1, rig.Ads.Pending(AdFormat.AppOpen));
    }

    [Fact]
    public void TwoReturnsInOneFrameShowOneAppOpenAdAndLeaveItOnScreen()
    {
        using var rig = new AdsRig("MenuScene");
        rig.Fill(AdFormat.AppOpen);
        rig.Steps(2);
        // No frame runs between the two returns, so both requests are open when the next frame
        // comes.
        for (int i = 0; i < 2; i++)
        {
            rig.Engine.App.NotifyWentToBackground();
            rig.Engine.App.NotifyCameBack();
        }
        rig.Steps(3);
        Assert.NotNull(rig.Ads.Showing(AdFormat.AppOpen));
        // A request left over here could act on the ad already showing, so the counter has to be
        // back at zero as well as the ad still up.
        Assert.Equal(0, rig.Adapter.numReqAppOpen);
        Assert.Equal(1, rig.Ads.ShownCount(AdFormat.AppOpen));
    }
}
