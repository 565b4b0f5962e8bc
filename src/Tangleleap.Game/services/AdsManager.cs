using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Ads;

namespace Tangleleap.Services;

/// <summary>
/// The ad facade: the one thing game code calls for ads. The banner at the bottom, interstitials between game
/// states under the spacing rule (<see cref="GameAdConfig.TIME_SHOW_AD"/> seconds of game time), rewarded videos for
/// the rewarded-video gateway (<see cref="Context.ShowVideoAds"/>) only, and app-open ads when the app comes back
/// from the background. Lives for the whole process; in a run without an ad network every call does nothing and
/// no ad is ever ready.
/// </summary>
/// <example>
/// <code>
/// AdsManager.Instance.ShowBanner();
/// if (AdsManager.Instance.CheckInterstitial()) AdsManager.Instance.ShowInterstitial(() => AdsManager.Instance.ShowBanner());
/// </code>
/// </example>
public sealed class AdsManager : PersistentSingleton<AdsManager>
{
    /// <summary>The mediation networks told the player's consent at start-up, and the one started on its own.</summary>
    public static readonly AdConsent[] MediationConsents =
    {
        new("mediation.a", true, Key: "gdpr.consent"),
        new("mediation.b", true, Key: "consent", Version: "v1.0.0"),
        new("mediation.c", true),
        new("mediation.d", true),
    };

    public const string ExtraMediation = "mediation.e";

    /// <summary>A full-screen ad or the banner's opened content is on screen (no app-open ad on return then).</summary>
    public bool PauseByAds;
    /// <summary>Game time of the last interstitial shown, or of ad start-up.</summary>
    public float lastTimeAds;
    /// <summary>The player was sent to an outside page; the next return from the background shows no app-open ad.</summary>
    public bool IsRate;
    /// <summary>Completion of the interstitial being shown.</summary>
    public Action? callbackShowInterstitial;

    private Action? _cameBack;

    private static AdNetworkAdapter Adapter => AdNetworkAdapter.Instance;

    protected override void OnSingletonAwake()
    {
        _cameBack = OnCameBack;
        Engine.App.CameBack += _cameBack;
    }

    protected override void OnSingletonDestroy()
    {
        if (_cameBack is not null) Engine.App.CameBack -= _cameBack;
    }

    /// <summary>Ad start-up: the mediation networks get the player's consent, the adapter starts, the spacing starts now.</summary>
    public void LoadAd()
    {
        if (AdNetworks.Of(Engine) is { } network)
        {
            foreach (var consent in MediationConsents) network.SetConsent(consent);
            network.InitializeMediation(ExtraMediation);
        }
        Adapter.Setup();
        lastTimeAds = Time.GameTime;
    }

    /// <summary>Shows the banner, requesting it first if there is none.</summary>
    public void ShowBanner()
    {
        AdsTrace.Log("Show Banner");
        Adapter.ShowBannerAd();
    }

    /// <summary>Hides the banner if one exists.</summary>
    public void HideBanner() => Adapter.HideBannerAd();

    /// <summary>
    /// Whether an interstitial may be shown now: more than <see cref="GameAdConfig.TIME_SHOW_AD"/> seconds of game
    /// time since the last one (or ad start-up), and one is loaded.
    /// </summary>
    public bool CheckInterstitial()
    {
        if (Time.GameTime - lastTimeAds <= GameAdConfig.TIME_SHOW_AD)
        {
            AdsTrace.Log("Not enough time");
            return false;
        }
        return Adapter.IsInterstitialReady;
    }

    /// <summary>
    /// Shows an interstitial when <see cref="CheckInterstitial"/> allows; <paramref name="callback"/> runs when it
    /// closes. When it is not allowed nothing happens and the callback never runs.
    /// </summary>
    public void ShowInterstitial(Action? callback = null)
    {
        if (!CheckInterstitial()) return;
        callbackShowInterstitial = callback;
        if (!Adapter.IsInterstitialReady) return;
        HideBanner();
        Adapter.ShowInterstitialAd(OnInterstitialClosed);
        lastTimeAds = Time.GameTime;
    }

    private void OnInterstitialClosed() => callbackShowInterstitial?.Invoke();

    /// <summary>Whether a rewarded video is loaded and can be shown now.</summary>
    public bool CheckVideoRewardReady() => Adapter.IsRewardedReady;

    /// <summary>
    /// Shows a rewarded video when one can be shown (the banner goes meanwhile); <paramref name="callback"/> gets its
    /// one result. Only the rewarded-video gateway calls this.
    /// </summary>
    public void ShowVideoReward(Action<ShowResult>? callback)
    {
        AdsTrace.Log("Show Video Reward");
        if (!Adapter.IsRewardedReady) return;
        AdsTrace.Log("Video Reward ready");
        HideBanner();
        Adapter.ShowRewardedAd(callback);
    }

    /// <summary>The app is back from the background: an app-open ad, unless the player had been sent out or an ad is up.</summary>
    public void OnCameBack()
    {
        if (IsRate)
        {
            IsRate = false;
            return;
        }
        if (PauseByAds || Engine.Scenes.ActiveSceneName == AdNetworkAdapter.StartUpScene) return;
        AdsTrace.Log("Show Ad Open");
        Adapter.ShowAppOpenAd();
    }
}
