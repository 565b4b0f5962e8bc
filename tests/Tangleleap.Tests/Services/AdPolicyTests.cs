/*
 * Drives the ad manager and its adapter against a fake ad network in which the test decides when a
 * load succeeds or fails and when an ad closes. After such an outcome a test runs a few frames
 * with Steps, so that it is handled before the result is checked. Longer waits use Seconds or Tick
 * to pass the retry delays and the spacing between interstitials. The limits in GameAdConfig are
 * static fields, and a test that depends on special values sets them after creating the rig.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>The ad policy: the spacing of interstitials in game time and the retry rule with its caps.</summary>
public class AdPolicyTests
{
    /// <summary>
    /// Has no behaviour of its own; it gives the panel hold an owner by which it can be released.
    /// </summary>
    private sealed class Holder : Component { }

    // Runs frames of a quarter second until the network has more requests of the format than before, or the limit.
    private static float SecondsUntilNextRequest(AdsRig rig, AdFormat format, float limit)
    {
        // Results are multiples of 0.25 s. Reaching the limit without a new request gives
        // infinity, so a caller must choose a limit above the delay it expects.
        int before = Requests(rig, format);
        float waited = 0;
        while (waited < limit && Requests(rig, format) == before)
        {
            rig.Engine.Tick(0.25f);
            waited += 0.25f;
        }
        return Requests(rig, format) == before ? float.PositiveInfinity : waited;
    }

    /// <summary>
    /// Banners carry their own load counts, summed here over the banners made so far; requests of
    /// the other formats are counted in the network's list.
    /// </summary>
    private static int Requests(AdsRig rig, AdFormat format) => format == AdFormat.Banner
        ? rig.Ads.Banners.Sum(b => b.LoadCount)
        : rig.Ads.LoadRequests.Count(r => r.Format == format);

    /// <summary>
    /// For the other formats the assertion makes sure that a request was waiting to fail. Without
    /// it, a test could measure a delay after a failure that did not happen.
    /// </summary>
    private static void FailCurrent(AdsRig rig, AdFormat format)
    {
        if (format == AdFormat.Banner) rig.Ads.Banner!.FailLoad();
        else Assert.True(rig.Ads.FailLoad(format));
    }

    [Theory]
    [InlineData(AdFormat.Banner, "max_request_banner")]
    [InlineData(AdFormat.Interstitial, "max_request_inter")]
    [InlineData(AdFormat.Rewarded, "max_request_video")]
    [InlineData(AdFormat.AppOpen, "limit app open")]
    public void FailedLoadsAreRetriedOnTheGrowingScheduleUpToTheCapThenGivenUp(AdFormat format, string capEvent)
    {
        using var rig = new AdsRig();
        GameAdConfig.MAX_REQUEST_BANNER = GameAdConfig.MAX_REQUEST_INTER = GameAdConfig.MAX_REQUEST_VIDEO = GameAdConfig.MAX_REQUEST_APP_OPEN = 5;
        // The banner's first request comes from ShowBanner; the other formats already have one
        // waiting once the rig exists.
        if (format == AdFormat.Banner) rig.Manager.ShowBanner();
        var delays = new List<float>();
        for (int failure = 1; failure <= 6; failure++)
        {
            FailCurrent(rig, format);
            rig.Steps(1);
            // The limit of 130 s lies above the longest expected delay of 100 s, so infinity here
            // means that no retry is coming.
            delays.Add(SecondsUntilNextRequest(rig, format, 130f));
        }
        // The delay is 20 s times the number of failures, so the third waits 60 s. With the cap at
        // 5, the sixth failure brings no request. Rounding absorbs the frame spent in Steps and
        // the quarter-second grid.
        Assert.Equal(new[] { 20f, 40f, 60f, 80f, 100f, float.PositiveInfinity }, delays.Select(d => MathF.Round(d)).ToArray());
        Assert.Equal(1, rig.Events.Count(e => e == capEvent));
    }

    [Theory]
    [InlineData(AdFormat.Rewarded, 2)]
    [InlineData(AdFormat.Interstitial, 1)]
    [InlineData(AdFormat.Banner, 2)]
    public void OnlyTheBannerAndRewardedCountersStartAgainWhenAnAdLoads(AdFormat format, int retriesAfterALoad)
    {
        using var rig = new AdsRig();
        GameAdConfig.MAX_REQUEST_BANNER = GameAdConfig.MAX_REQUEST_INTER = GameAdConfig.MAX_REQUEST_VIDEO = 2;
        // Removes the spacing, so the interstitial can be shown without waiting a minute.
        GameAdConfig.TIME_SHOW_AD = 0;
        if (format == AdFormat.Banner) rig.Manager.ShowBanner();
        // One failure, one retry that loads; the ad is used up so that the next one is asked for.
        FailCurrent(rig, format);
        rig.Steps(1);
        Assert.Equal(20f, SecondsUntilNextRequest(rig, format, 30f));
        if (format == AdFormat.Banner)
        {
            rig.Ads.Banner!.CompleteLoad();
            rig.Steps(1);
            // A banner is not closed like the other formats here, so the next load is asked for
            // directly.
            rig.Adapter.RequestBannerAd();
        }
        else
        {
            rig.Fill(format);
            if (format == AdFormat.Interstitial) rig.Manager.ShowInterstitial(null);
            else Context.ShowVideoAds("free_coin", null, null);
            rig.Steps(1);
            rig.Ads.Showing(format)!.Close();
            rig.Steps(3);
        }
        // The cap is 2 and one retry was spent before the load. A counter that starts again allows
        // two more, one that carries on allows one. The 70 s limit covers the longest delay here,
        // 40 s.
        int retries = 0;
        for (int i = 0; i < 4; i++)
        {
            FailCurrent(rig, format);
            rig.Steps(1);
            if (float.IsPositiveInfinity(SecondsUntilNextRequest(rig, format, 70f))) break;
            retries++;
        }
        Assert.Equal(retriesAfterALoad, retries);
    }

    [Fact]
    public void ALoadWithNeitherAdNorErrorCountsAsAFailure()
    {
        using var rig = new AdsRig();
        // The load ends without an ad and without an error. It has to count like an ordinary
        // failure, so numReqInter goes to 1.
        Assert.True(rig.Ads.CompleteEmpty(AdFormat.Interstitial));
        rig.Steps(1);
        Assert.Equal(1, rig.Adapter.numReqInter);
        Assert.Contains(rig.Game.Log.History, l => l.Message.Contains("Unexpected error: Interstitial load event fired with null ad and null error."));
    }

    [Fact]
    public void NoInterstitialInTheFirstMinuteOfGameTimeAndStoppedTimeDoesNotCount()
    {
        using var rig = new AdsRig();
        rig.Fill(AdFormat.Interstitial);
        var holder = new GameObject("stop").AddComponent<Holder>();
        // 120 s pass while time is stopped. If they counted, the first minute would be over before
        // the release; as it is, 59 s afterwards are too few and 60.5 s are enough.
        PanelStack.Of(rig.Engine).Hold(holder, "stop", "test", PanelEffect.Blocking);
        rig.Seconds(120f);
        Assert.False(rig.Manager.CheckInterstitial());
        PanelStack.Of(rig.Engine).Release(holder);
        rig.Seconds(59f);
        Assert.False(rig.Manager.CheckInterstitial());
        rig.Seconds(1.5f);
        Assert.True(rig.Manager.CheckInterstitial());
    }

    [Fact]
    public void InterstitialsKeepTheirSpacingAndARewardedVideoDoesNotResetIt()
    {
        using var rig = new AdsRig();
        rig.Fill(AdFormat.Interstitial);
        rig.Fill(AdFormat.Rewarded);
        // Gets past the opening minute, so that the first interstitial is allowed.
        rig.Seconds(61f);
        int closed = 0;
        rig.Manager.ShowInterstitial(() => closed++);
        rig.Steps(1);
        Assert.True(rig.Manager.PauseByAds);
        rig.Ads.Showing(AdFormat.Interstitial)!.Close();
        rig.Steps(2);
        Assert.Equal(1, closed);
        Assert.False(rig.Manager.PauseByAds);
        rig.Fill(AdFormat.Interstitial);

        // The video plays between the two interstitials. About 50 s after the first one a show is
        // refused, and 11 s later it is allowed. Had the video restarted the spacing, only about
        // 31 s would have passed by then and the second show would be refused too.
        rig.Seconds(30f);
        Context.ShowVideoAds("free_coin", null, null);
        rig.Steps(1);
        rig.Ads.Showing(AdFormat.Rewarded)!.Earn();
        rig.Steps(1);
        rig.Ads.Showing(AdFormat.Rewarded)!.Close();
        rig.Steps(3);
        rig.Seconds(20f);
        rig.Manager.ShowInterstitial(() => closed++);
        rig.Steps(2);
        Assert.Equal(1, rig.Ads.ShownCount(AdFormat.Interstitial));
        rig.Seconds(11f);
        rig.Manager.ShowInterstitial(() => closed++);
        rig.Steps(2);
        Assert.Equal(2, rig.Ads.ShownCount(AdFormat.Interstitial));
        // Still 1, because the refused call dropped its callback and the second interstitial has
        // not been closed.
        Assert.Equal(1, closed);
    }

    [Fact]
    public void AnInterstitialThatIsNotAllowedNeverCallsItsCompletion()
    {
        using var rig = new AdsRig();
        rig.Fill(AdFormat.Interstitial);
        bool called = false;
        // Refused because the first minute has not passed. The callback is dropped and not
        // postponed, so code that must continue either way cannot rely on it.
        rig.Manager.ShowInterstitial(() => called = true);
        rig.Seconds(5f);
        Assert.False(called);
        Assert.Equal(0, rig.Ads.ShownCount(AdFormat.Interstitial));
    }

    [Fact]
    public void AnInterstitialThatFailsToShowStillCompletesAndTheNextIsAskedFor()
    {
        using var rig = new AdsRig();
        GameAdConfig.TIME_SHOW_AD = 0;
        rig.Fill(AdFormat.Interstitial);
        rig.Steps(1);
        // Makes the loaded ad fail when shown. The callback must still run and PauseByAds must be
        // cleared, or the caller would wait for an ad that is not there. The one pending request
        // at the end is the replacement.
        rig.Ads.Ads.Last(a => a.Format == AdFormat.Interstitial).FailNextShow = "broken";
        int closed = 0;
        rig.Manager.ShowInterstitial(() => closed++);
        rig.Steps(3);
        Assert.Equal(1, closed);
        Assert.False(rig.Manager.PauseByAds);
        Assert.Equal(1, rig.Ads.Pending(AdFormat.Interstitial));
    }
}
