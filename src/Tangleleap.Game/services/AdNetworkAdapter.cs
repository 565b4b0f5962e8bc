using System.Collections;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Ads;

namespace Tangleleap.Services;

/// <summary>
/// Drives the run's ad network for the ad facade (<see cref="AdsManager"/>): loads one ad of each format, retries
/// failed loads on a growing schedule up to the format's cap, shows the ads and turns their events into the facade's
/// results. Lives for the whole process. Without an ad network installed in the run it does nothing.
/// </summary>
/// <remarks>
/// <para>Retry rule (every format): after a failed load, while the format's counter is below its cap
/// (<see cref="GameAdConfig"/>), the counter goes up by one and a new request follows after
/// 20 × counter seconds of real time (20, 40, 60, …). At the cap the format is given up for the process and an
/// analytics event says so. The banner and rewarded counters return to 0 when an ad of theirs loads; the
/// interstitial and app-open counters never do, so their caps bound the failures of the whole process.</para>
/// <para>A rewarded video delivers exactly one result for each time it is shown: <see cref="ShowResult.Finished"/> when
/// it was closed after its reward was earned (the video ran to its end), <see cref="ShowResult.Skipped"/> when it was
/// closed before, <see cref="ShowResult.Failed"/> when it could not be shown. The result comes at the end of the
/// frame in which the video closed.</para>
/// </remarks>
public sealed class AdNetworkAdapter : PersistentSingleton<AdNetworkAdapter>
{
    /// <summary>The scene in which the first app-open ad of a process may show at once.</summary>
    public const string StartUpScene = "FirstLoadScene";

    /// <summary>The test devices the network serves test ads to.</summary>
    public static readonly string[] TestDevices = { "SIMULATOR", "" };

    public IFullScreenAd? appOpenAd, interstitialAd, rewardedAd;
    public IBannerAd? bannerView;
    public bool isShowingAppOpenAd;
    public int numReqBanner, numReqInter, numReqVideo, numReqAppOpen;
    /// <summary>Called when the interstitial closes or fails to show.</summary>
    public Action? callbackInterAdClosed;
    /// <summary>Receives the result of the rewarded video on screen.</summary>
    public Action<ShowResult>? callbackRewardedAdClosed;
    /// <summary>The reward of the video on screen has been earned.</summary>
    public bool hasReceivedRewardedAd;
    /// <summary>The first app-open ad of the process has loaded.</summary>
    public bool isFirstTimeOpen;

    // The ads whose showing has not delivered its end yet: each delivers once.
    private IFullScreenAd? _interShowing, _rewardedShowing;
    private bool _setUp;

    /// <summary>The run's ad network, or null when the run shows no ads.</summary>
    public IAdNetwork? Network => AdNetworks.Of(Engine);

    private AdUnitIds Units => AdNetworks.Of(Engine)?.Units ?? new AdUnitIds();

    private static AdsManager Facade => AdsManager.Instance;

    // ---- set-up ----

    /// <summary>
    /// Starts the network: the app pauses while a full-screen ad shows, the test devices are set, and once the
    /// network is ready the interstitial, rewarded and app-open ads are requested in that order. The banner is
    /// requested on its first show. Later calls do nothing.
    /// </summary>
    public void Setup()
    {
        var network = Network;
        if (network is null)
        {
            AdsTrace.Log("no ad network in this run: no ads are shown");
            return;
        }
        if (_setUp) return;
        _setUp = true;
        network.SetPauseAppWhileFullScreen(true);
        network.SetTestDevices(TestDevices);
        network.Initialize(() => network.RunOnMainThread(() =>
        {
            RequestAndLoadInterstitialAd();
            RequestAndLoadRewardedAd();
            RequestAndLoadAppOpenAd();
        }));
    }

    // ---- banner ----

    /// <summary>Shows the banner view if there is one; otherwise requests one.</summary>
    public void ShowBannerAd()
    {
        if (Network is null) return;
        if (bannerView is { IsDestroyed: false } view) view.Show();
        else RequestBannerAd();
    }

    /// <summary>A new banner view at the bottom, replacing any earlier one, and its load.</summary>
    public void RequestBannerAd()
    {
        if (Network is not { } network) return;
        bannerView?.Destroy();
        var view = network.CreateBanner(Units.Banner);
        bannerView = view;
        view.Loaded += () => { if (ReferenceEquals(bannerView, view)) numReqBanner = 0; };
        view.LoadFailed += error =>
        {
            if (!ReferenceEquals(bannerView, view)) return;
            AdsTrace.Log("Banner failed to load: " + error);
            Retry(ref numReqBanner, GameAdConfig.MAX_REQUEST_BANNER, GameAdConfig.TIME_RELOAD_BANNER, RequestBannerAd,
                "Reload Banner", "max_request_banner", "max_request_banner");
        };
        view.Clicked += () =>
        {
            Facade.IsRate = true;
            AdsTrace.Log("Click");
        };
        view.ContentOpened += () =>
        {
            Facade.PauseByAds = true;
            AdsTrace.Log("Content Opened");
        };
        view.ContentClosed += () => StartCoroutine(AfterRealtime(3f, () =>
        {
            Facade.PauseByAds = false;
            AdsTrace.Log("Content Closed");
        }));
        view.Load();
    }

    /// <summary>Hides the banner if one exists.</summary>
    public void HideBannerAd() => bannerView?.Hide();

    // ---- interstitial ----

    /// <summary>Drops any interstitial held and loads a new one.</summary>
    public void RequestAndLoadInterstitialAd()
    {
        if (Network is not { } network) return;
        interstitialAd?.Destroy();
        interstitialAd = null;
        network.Load(AdFormat.Interstitial, Units.Interstitial, (ad, error) =>
        {
            if (error is not null) AdsTrace.Log("Interstitial ad failed to load an ad with error : " + error);
            else if (ad is null) AdsTrace.Log("Unexpected error: Interstitial load event fired with null ad and null error.");
            if (ad is null || error is not null)
            {
                Retry(ref numReqInter, GameAdConfig.MAX_REQUEST_INTER, GameAdConfig.TIME_RELOAD_INTER, RequestAndLoadInterstitialAd,
                    "Reload Inter", "max_request_inter", "max_request_inter");
                Facade.PauseByAds = false;
                return;
            }
            interstitialAd = ad;
            ad.Closed += () => OnInterstitialEnded(ad);
            ad.FailedToShow += e =>
            {
                AdsTrace.Log("Interstitial ad failed to show: " + e);
                OnInterstitialEnded(ad);
            };
        });
    }

    /// <summary>Whether an interstitial is loaded and can be shown now.</summary>
    public bool IsInterstitialReady => interstitialAd is { CanShow: true };

    /// <summary>Shows the interstitial, if one can be shown; <paramref name="handler"/> runs when it closes or fails to show.</summary>
    public void ShowInterstitialAd(Action? handler)
    {
        callbackInterAdClosed = handler;
        if (interstitialAd is not { CanShow: true } ad) return;
        Facade.PauseByAds = true;
        _interShowing = ad;
        ad.Show();
    }

    private void OnInterstitialEnded(IFullScreenAd ad)
    {
        if (!ReferenceEquals(_interShowing, ad)) return;
        _interShowing = null;
        callbackInterAdClosed?.Invoke();
        StartCoroutine(AtEndOfFrame(() =>
        {
            Facade.PauseByAds = false;
            RequestAndLoadInterstitialAd();
        }));
    }

    // ---- rewarded video ----

    /// <summary>Drops any rewarded ad held and loads a new one.</summary>
    public void RequestAndLoadRewardedAd()
    {
        if (Network is not { } network) return;
        rewardedAd?.Destroy();
        rewardedAd = null;
        network.Load(AdFormat.Rewarded, Units.Rewarded, (ad, error) =>
        {
            if (error is not null) AdsTrace.Log("Rewarded ad failed to load an ad with error : " + error);
            else if (ad is null) AdsTrace.Log("Unexpected error: Rewarded load event fired with null ad and null error.");
            if (ad is null || error is not null)
            {
                Retry(ref numReqVideo, GameAdConfig.MAX_REQUEST_VIDEO, GameAdConfig.TIME_RELOAD_VIDEO, RequestAndLoadRewardedAd,
                    "Reload Video", "max_request_video", "max_request_video");
                Facade.PauseByAds = false;
                return;
            }
            rewardedAd = ad;
            numReqVideo = 0;
            ad.FailedToShow += e => OnRewardedFailed(ad, e);
            ad.Closed += () => OnRewardedClosed(ad);
            // Revenue is reported for the impression, which comes when the video starts: it earns no reward, or a
            // video skipped at once would pay.
            ad.Paid += (_, _) => AdsTrace.Log("Earn Reward");
        });
    }

    /// <summary>Whether a rewarded video is loaded and can be shown now.</summary>
    public bool IsRewardedReady => rewardedAd is { CanShow: true };

    /// <summary>Shows the rewarded video, if one can be shown; <paramref name="callback"/> receives its one result.</summary>
    public void ShowRewardedAd(Action<ShowResult>? callback)
    {
        AdsTrace.Log("Showing Reward ad");
        if (rewardedAd is not { CanShow: true } ad) return;
        callbackRewardedAdClosed = callback;
        hasReceivedRewardedAd = false;
        Facade.PauseByAds = true;
        _rewardedShowing = ad;
        ad.Show(() =>
        {
            if (!ReferenceEquals(_rewardedShowing, ad)) return;
            hasReceivedRewardedAd = true;
            AdsTrace.Log("Has Received rewarded");
        });
    }

    private void OnRewardedClosed(IFullScreenAd ad)
    {
        if (!ReferenceEquals(_rewardedShowing, ad)) return;
        _rewardedShowing = null;
        AdsTrace.Log("Reward Closed");
        var handler = callbackRewardedAdClosed;
        RequestAndLoadRewardedAd();
        StartCoroutine(AtEndOfFrame(() =>
        {
            AdsTrace.Log("Wait For End Of Frame");
            var result = hasReceivedRewardedAd ? ShowResult.Finished : ShowResult.Skipped;
            hasReceivedRewardedAd = false;
            Facade.PauseByAds = false;
            handler?.Invoke(result);
        }));
    }

    private void OnRewardedFailed(IFullScreenAd ad, string error)
    {
        if (!ReferenceEquals(_rewardedShowing, ad)) return;
        _rewardedShowing = null;
        AdsTrace.Log("Rewarded ad failed to show: " + error);
        var handler = callbackRewardedAdClosed;
        RequestAndLoadRewardedAd();
        Facade.PauseByAds = false;
        hasReceivedRewardedAd = false;
        handler?.Invoke(ShowResult.Failed);
    }

    // ---- app-open ----

    /// <summary>Loads an app-open ad.</summary>
    public void RequestAndLoadAppOpenAd()
    {
        if (Network is not { } network) return;
        network.Load(AdFormat.AppOpen, Units.AppOpen, (ad, error) =>
        {
            if (ad is null || error is not null)
            {
                network.RunOnMainThread(() =>
                {
                    AdsTrace.Log("AppOpenAd load failed, error: " + (error ?? "no ad"));
                    if (numReqAppOpen < GameAdConfig.MAX_REQUEST_APP_OPEN)
                    {
                        numReqAppOpen++;
                        StartCoroutine(AfterRealtime(GameAdConfig.TIME_RELOAD_APP_OPEN * numReqAppOpen, RequestAndLoadAppOpenAd));
                    }
                    else AdsTrace.Event("limit app open");
                });
                return;
            }
            appOpenAd = ad;
            network.RunOnMainThread(() =>
            {
                AdsTrace.Log("AppOpenAd loaded. Please background the app and return.");
                if (isFirstTimeOpen) return;
                isFirstTimeOpen = true;
                if (Engine.Scenes.ActiveSceneName == StartUpScene && DataManager.NumberPlay >= DataManager.NumberShowAppOpen)
                    ShowAppOpenAd();
            });
        });
    }

    /// <summary>Shows the loaded app-open ad, unless one shows already.</summary>
    public void ShowAppOpenAd()
    {
        if (isShowingAppOpenAd) return;
        if (appOpenAd is not { CanShow: true } ad)
        {
            AdsTrace.Log("AppOpenAd not loaded.");
            return;
        }
        var network = Network!;
        Facade.HideBanner();
        bool ended = false;
        ad.Opened += () =>
        {
            isShowingAppOpenAd = true;
            network.RunOnMainThread(() =>
            {
                AdsTrace.Log("AppOpenAd presented.");
                AdsTrace.Event(Engine.Scenes.ActiveSceneName == StartUpScene ? "app_open_start_game" : "app_open_paused");
            });
        };
        ad.Impression += () => network.RunOnMainThread(() => AdsTrace.Log("AppOpenAd recorded an impression."));
        ad.Paid += (currency, value) => network.RunOnMainThread(() =>
            AdsTrace.Log(string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} (currency: {1}, value: {2}",
                "AppOpenAd received a paid event.", currency, value)));
        ad.Closed += () =>
        {
            if (ended) return;
            ended = true;
            isShowingAppOpenAd = false;
            network.RunOnMainThread(() =>
            {
                AdsTrace.Log("AppOpenAd dismissed.");
                DropAppOpen(ad);
                RequestAndLoadAppOpenAd();
            });
        };
        ad.FailedToShow += error =>
        {
            if (ended) return;
            ended = true;
            isShowingAppOpenAd = false;
            network.RunOnMainThread(() =>
            {
                AdsTrace.Log("AppOpenAd present failed, error: " + error);
                DropAppOpen(ad);
                Retry(ref numReqAppOpen, GameAdConfig.MAX_REQUEST_APP_OPEN, GameAdConfig.TIME_RELOAD_APP_OPEN, RequestAndLoadAppOpenAd,
                    null, "max_request_app_open", "max_request_app_open");
            });
        };
        ad.Show();
    }

    private void DropAppOpen(IFullScreenAd ad)
    {
        ad.Destroy();
        if (ReferenceEquals(appOpenAd, ad)) appOpenAd = null;
        if (Engine.Scenes.ActiveSceneName != StartUpScene) Facade.ShowBanner();
    }

    // ---- helpers ----

    // The retry rule: below the cap, count one more failure and ask again after that many steps; at the cap give up.
    private void Retry(ref int counter, int cap, int step, Action request, string? retryLog, string capLog, string capEvent)
    {
        if (counter < cap)
        {
            counter++;
            if (retryLog is not null) AdsTrace.Log(retryLog);
            StartCoroutine(AfterRealtime(step * counter, request));
            return;
        }
        AdsTrace.Log(capLog);
        AdsTrace.Event(capEvent);
    }

    private static IEnumerator AfterRealtime(float seconds, Action action)
    {
        yield return new WaitForSecondsRealtime(seconds);
        action();
    }

    private static IEnumerator AtEndOfFrame(Action action)
    {
        yield return WaitForEndOfFrame.Instance;
        action();
    }
}
