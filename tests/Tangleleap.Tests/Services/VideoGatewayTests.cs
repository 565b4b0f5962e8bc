/*
 * Presses the rewarded-video button through Context.ShowVideoAds and plays out what an ad network
 * could answer, checking callbacks, popups, events and counters. AdsRig supplies a game with a
 * fake network: Fill makes a video ready, Showing returns the one on screen, and Steps runs the
 * frames in which answers are delivered. A test therefore fills first, presses, steps, sends the
 * ad's signals and steps again before it asserts. The last tests cover the start-up in
 * Context.Init and the real-time delay of Context.IECallback.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>The rewarded-video gateway: one answer per press, payment only for a video watched to its end.</summary>
public class VideoGatewayTests
{
    /// <summary>
    /// Only Earn counts as watching to the end. PaidThenClosedEarly sends the network's paid report
    /// without Earn and must be answered like an early close; EarnedButFailed sends Earn but then a
    /// failure, and the failure wins.
    /// </summary>
    public enum Ending { WatchedThenClosed, ClosedEarly, FailsToShow, FailsWhileShowing, EarnedButFailed, ClosedTwice, PaidThenClosedEarly }

    /// <summary>
    /// A null title and message mean that no popup may appear, which is expected only for the paid
    /// endings.
    /// </summary>
    [Theory]
    [InlineData(Ending.WatchedThenClosed, true, null, null)]
    [InlineData(Ending.ClosedTwice, true, null, null)]
    [InlineData(Ending.ClosedEarly, false, "Notice", "you have to watch until ending video")]
    [InlineData(Ending.PaidThenClosedEarly, false, "Notice", "you have to watch until ending video")]
    [InlineData(Ending.FailsToShow, false, "Error", "Watching ad failed. Try again!")]
    [InlineData(Ending.FailsWhileShowing, false, "Error", "Watching ad failed. Try again!")]
    [InlineData(Ending.EarnedButFailed, false, "Error", "Watching ad failed. Try again!")]
    public void EveryShownVideoGivesExactlyOneAnswerAndPaysOnlyWhenWatchedToTheEnd(Ending ending, bool paid, string? title, string? message)
    {
        using var rig = new AdsRig();
        rig.Fill(AdFormat.Rewarded);
        int watchAchievement = AchievementCounter.Instance.achievementValue[(int)ACHIEVEMENT.WATCH_VIDEO];
        int success = 0, failed = 0;

        // The failure has to be armed on the loaded ad before the press, because showing it is
        // what consumes the setting.
        if (ending == Ending.FailsToShow) rig.Ads.Ads.Last(a => a.Format == AdFormat.Rewarded).FailNextShow = "broken";
        Context.ShowVideoAds("double_coin", () => success++, () => failed++);
        rig.Steps(2);
        var ad = rig.Ads.Showing(AdFormat.Rewarded);
        // While the video is on screen neither callback may have run; the answer belongs to its
        // end. In the FailsToShow case there is no showing ad, and the answer may already be in.
        if (ad is not null) Assert.Equal(0, success + failed);
        // The step after Earn puts the reward and the close in different frames, so the reward has
        // to be remembered until the close. ClosedTwice sends three close signals in all, two in
        // one frame and one a frame later, and still expects a single payment.
        switch (ending)
        {
            case Ending.WatchedThenClosed: ad!.Earn(); rig.Steps(1); ad.Close(); break;
            case Ending.ClosedTwice: ad!.Earn(); rig.Steps(1); ad.Close(); ad.Close(); rig.Steps(1); ad.Close(); break;
            case Ending.ClosedEarly: ad!.Close(); break;
            case Ending.PaidThenClosedEarly: ad!.ReportPaid(); rig.Steps(1); ad.Close(); break;
            case Ending.FailsToShow: Assert.Null(ad); break;
            case Ending.FailsWhileShowing: ad!.FailWhileShowing(); break;
            case Ending.EarnedButFailed: ad!.Earn(); rig.Steps(1); ad.FailWhileShowing(); ad.Close(); break;
        }
        rig.Steps(5);

        Assert.Equal(paid ? 1 : 0, success);
        // Exactly one of the two counters ends at 1, so a missing answer and a double answer both
        // fail here.
        Assert.Equal(paid ? 0 : 1, failed);
        Assert.Equal(title, rig.Popup?.Title);
        Assert.Equal(message, rig.Popup?.Message);
        Assert.Equal(watchAchievement + (paid ? 1 : 0), AchievementCounter.Instance.achievementValue[(int)ACHIEVEMENT.WATCH_VIDEO]);
        Assert.Contains("video_double_coin", rig.Events);
        Assert.False(rig.Manager.PauseByAds);
        // The next video is asked for at once.
        Assert.Equal(1, rig.Ads.Pending(AdFormat.Rewarded));
    }

    // The id of the watch-video mission in the shipped missions file.
    private const int WatchVideoMissionId = 9;

    [Fact]
    public void AWatchedVideoCountsOnceTowardsTheWatchVideoMissionAndIsStored()
    {
        // The mission ids are seeded before the rig starts the game, so the watch-video mission is
        // among those in play when the video ends.
        using var rig = new AdsRig(seed: s => s.SetString(DataManager.KeyMissionID, WatchVideoMissionId + ":1:2"));
        rig.Fill(AdFormat.Rewarded);
        int before = MissionCounter.Instance.GetMissionValue(WatchVideoMissionId);
        Context.ShowVideoAds("free_coin", null, null);
        rig.Steps(1);
        rig.Ads.Showing(AdFormat.Rewarded)!.Earn();
        rig.Steps(1);
        rig.Ads.Showing(AdFormat.Rewarded)!.Close();
        rig.Steps(3);
        Assert.Equal(before + 1, MissionCounter.Instance.GetMissionValue(WatchVideoMissionId));
        // The in-memory progress and the stored text must agree a few frames after the close,
        // without an explicit save in the test.
        Assert.Equal(MissionCounter.Instance.stringMissionValue, rig.Game.Store.GetString(DataManager.KeyMissionData, ""));
    }

    [Fact]
    public void WithNoVideoReadyThePressGetsTheNoticeAndNothingElse()
    {
        using var rig = new AdsRig();
        int calls = 0;
        Context.ShowVideoAds("revive", () => calls++, () => calls++);
        rig.Steps(3);
        Assert.Equal(("Notice", "Video not available now. Wait a second and Try again!"), rig.Popup);
        // Having no video is not a failed video: neither the success nor the failure callback
        // runs, and no "video_" event is logged.
        Assert.Equal(0, calls);
        Assert.DoesNotContain(rig.Events, e => e.StartsWith("video_", StringComparison.Ordinal));
        Assert.Equal(0, rig.Ads.ShownCount(AdFormat.Rewarded));
    }

    [Fact]
    public void ARunWithoutAnAdNetworkNeverHasAVideoAndShowsTheNotice()
    {
        // Uses a plain TestGame instead of AdsRig, so no ad network is installed. The boot code is
        // registered and an empty scene loaded before Context.Init, and the popup is read from the
        // real ConfirmPopup.
        using var game = new TestGame();
        Scenes.GameBoot.Register(game.Engine);
        game.LoadScene("Plain", _ => { });
        Context.Init();
        game.Frames(5);
        Assert.False(AdsManager.Instance.CheckVideoRewardReady());
        Assert.False(AdsManager.Instance.CheckInterstitial());
        AdsManager.Instance.ShowBanner();
        bool paid = false;
        Context.ShowVideoAds("free_coin_menu", () => paid = true, null);
        game.Frames(2);
        Assert.False(paid);
        Assert.Equal("Notice", ConfirmPopup.Instance!.textTitle!.Text);
    }

    /// <summary>
    /// The second press must not replace the waiting callbacks. If it did, the reward would go to
    /// the shop bullet although the player started the video for the star item; it also logs no
    /// event of its own.
    /// </summary>
    [Fact]
    public void APressWhileAVideoIsOnScreenPaysNobodyAndTheFirstCallerIsPaidOnce()
    {
        using var rig = new AdsRig();
        rig.Fill(AdFormat.Rewarded);
        int first = 0, second = 0;
        Context.ShowVideoAds("shop_item_STAR", () => first++, null);
        rig.Steps(1);
        Context.ShowVideoAds("shop_bullet_3", () => second++, null);
        rig.Steps(1);
        var ad = rig.Ads.Showing(AdFormat.Rewarded)!;
        ad.Earn();
        rig.Steps(1);
        ad.Close();
        rig.Steps(3);
        Assert.Equal((1, 0), (first, second));
        Assert.Equal(new[] { "video_shop_item_STAR" }, rig.Events.Where(e => e.StartsWith("video_", StringComparison.Ordinal)));
    }

    [Fact]
    public void TheStartUpRunsOncePerProcess()
    {
        // The rig has already run the start-up once, taking the stored count from 4 to 5. The two
        // further calls must leave it there; without the guard it would read 7.
        using var rig = new AdsRig(seed: s => s.SetInt("NUMBER_PLAY", 4));
        Context.Init();
        Context.Init();
        Assert.Equal(5, rig.Game.Store.GetInt("NUMBER_PLAY", 0));
        Assert.True(rig.Ads.InitializeCalled);
        Assert.Equal(AdsManager.MediationConsents, rig.Ads.Consents);
        Assert.Equal(new[] { AdsManager.ExtraMediation }, rig.Ads.Mediations);
        Assert.Equal(new[] { "SIMULATOR", "" }, rig.Ads.TestDevices);
    }

    [Theory]
    [InlineData(true, RemoteServicesStatus.Available)]
    [InlineData(false, RemoteServicesStatus.UnavailableMissing)]
    public void TheRemoteConfigurationIsFetchedOnlyWhenTheRemoteServicesAreAvailable(bool installed, RemoteServicesStatus status)
    {
        var remote = new Platform.Services.RemoteConfig.FakeRemoteConfigService();
        // The rig skips its own start-up here, so the service is in place, or absent, before the
        // explicit Context.Init makes its check.
        using var rig = new AdsRig(init: false, setup: e => { if (installed) Platform.Services.OutsideServices.Of(e).RemoteConfig = remote; });
        Context.Init();
        // dependencyStatus stays null until the background check has answered, so the later
        // assertions are meaningful only after this wait.
        Assert.True(SpinUntil(rig, () => Context.dependencyStatus is not null));
        Assert.Equal(status, Context.dependencyStatus);
        Assert.Equal(installed ? 1 : 0, remote.FetchCount);
        Assert.Equal(!installed, rig.Game.Log.History.Any(l => l.Message.Contains("Could not resolve all remote service dependencies: UnavailableMissing")));
    }

    // The check runs in the background; its answer comes at a later frame.
    private static bool SpinUntil(AdsRig rig, Func<bool> done)
    {
        // Runs at most 500 steps with a 2 ms pause between them, and returns false on giving up so
        // that the caller's assertion fails.
        for (int i = 0; i < 500 && !done(); i++)
        {
            rig.Steps(1);
            if (!done()) Thread.Sleep(2);
        }
        return done();
    }

    [Fact]
    public void TheDelayedCallbackWaitsInRealTimeWhilePlayIsStopped()
    {
        using var rig = new AdsRig();
        var holder = new Platform.Core.GameObject("holder").AddComponent<Holder>();
        // A blocking hold on the panel stack stops play, so a wait counted in play time would not
        // finish below.
        Platform.Core.PanelStack.Of(rig.Engine).Hold(holder, "stop", "test", Platform.Core.PanelEffect.Blocking);
        bool done = false;
        holder.StartCoroutine(Context.IECallback(0.4f, () => done = true));
        rig.Seconds(0.3f);
        Assert.False(done);
        // The total is now 0.44 s against a delay of 0.4 s. The narrow margin checks both ends:
        // not done at 0.3 s, and not late by more than a few frames.
        rig.Seconds(0.14f);
        Assert.True(done);
    }

    private sealed class Holder : Platform.Core.Component { }
}
