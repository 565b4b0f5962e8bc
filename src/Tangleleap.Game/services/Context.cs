using System.Collections;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Progression;

namespace Tangleleap.Services;

/// <summary>
/// Start-up state of the process and the rewarded-video gateway. <see cref="Init"/> runs the once-per-process
/// start-up; <see cref="ShowVideoAds"/> is the one way every reward button shows a rewarded video.
/// </summary>
/// <remarks>
/// <para>The gateway gives exactly one answer per press: no video ready gives the "Notice" popup and calls neither
/// callback; a shown video calls the success callback only when it was watched to its end, and otherwise shows the
/// matching popup and calls the failure callback. Callers change no state before the answer comes.</para>
/// </remarks>
/// <example>
/// <code>
/// Context.ShowVideoAds("double_coin", DoubleCoinCollect, null);
/// </code>
/// </example>
public static partial class Context
{
    /// <summary>The free-coin offers' shared cool-down, in seconds of real time.</summary>
    public const float FreeCoinCooldownSeconds = 90f;

    /// <summary><see cref="Init"/> has run in this process.</summary>
    public static bool IsInit;
    /// <summary>Real time since app start at which <see cref="Init"/> ran.</summary>
    public static float timeStartGame;
    /// <summary>Real time of the last free-coin reward (the offer is available at once at start).</summary>
    public static float timeLastFreeCoin = -FreeCoinCooldownSeconds;
    /// <summary>The remote services' final status, once known.</summary>
    public static RemoteServicesStatus? dependencyStatus;
    /// <summary>Success callback of the video shown now.</summary>
    public static Action? CallbackVideoSuccess;
    /// <summary>Failure callback of the video shown now.</summary>
    public static Action? CallbackVideoFailed;

    /// <summary>
    /// The once-per-process start-up: play counter, the ads, the progress trackers and the remote
    /// services. Later calls do nothing.
    /// </summary>
    public static void Init()
    {
        if (IsInit) return;
        var engine = Engine.Current;
        // The frame rate is left to the host: it follows the display (vsync), or paces to 60 where vsync does not
        // hold. Asking for StaticStrings.TargetFrameRate would make a virtual display spin at 300 frames a second.
        IsInit = true;
        DataManager.NumberPlay += 1;
        timeStartGame = (float)engine.Time.RealtimeSinceStartup;
        AdsManager.Instance.LoadAd();
        PlayTimeCounter.Instance.Init();
        AchievementCounter.Instance.Init();
        MissionCounter.Instance.Init();
        // Decided in the background, reported on the main thread; without them the stored values stay in force.
        RemoteServices.CheckDependencies(OnRemoteServicesStatus);
    }

    private static void OnRemoteServicesStatus(RemoteServicesStatus status)
    {
        dependencyStatus = status;
        if (status == RemoteServicesStatus.Available) InitializeRemoteServices();
        else Engine.CurrentOrNull?.Log.Warning($"Could not resolve all remote service dependencies: {status}");
    }

    /// <summary>The remote services are available: the remote configuration's fetch starts.</summary>
    public static void InitializeRemoteServices() => RemoteConfigController.FetchData();

    /// <summary>
    /// Shows a rewarded video for the offer <paramref name="reason"/> or, when none is ready, the "Notice" popup.
    /// <paramref name="callbackSuccess"/> runs only for a video watched to its end; <paramref name="callbackFailed"/>
    /// after the popup of a skipped or failed one. A new call replaces the callbacks of an earlier one.
    /// </summary>
    public static void ShowVideoAds(string reason, Action? callbackSuccess, Action? callbackFailed)
    {
        var ads = AdsManager.Instance;
        if (!ads.CheckVideoRewardReady())
        {
            ConfirmPopup.Ask(PopupTexts.VideoNotAvailable);
            return;
        }
        AdsTrace.Log("event video_" + reason);
        FBAnalytics.LogVideoAd(reason);
        CallbackVideoSuccess = callbackSuccess;
        CallbackVideoFailed = callbackFailed;
        ads.ShowVideoReward(HandleVideoReward);
    }

    /// <summary>The result of the video shown: pays, or says why not. Delivered once per shown video.</summary>
    public static void HandleVideoReward(ShowResult result)
    {
        // Taken and cleared first: a result can pay the callbacks of its own video once only.
        var success = CallbackVideoSuccess;
        var failed = CallbackVideoFailed;
        switch (result)
        {
            case ShowResult.Finished:
                CallbackVideoSuccess = CallbackVideoFailed = null;
                success?.Invoke();
                var achievements = AchievementCounter.Instance;
                achievements.AddAchievement(ACHIEVEMENT.WATCH_VIDEO, 1);
                achievements.SaveAchievementData();
                var missions = MissionCounter.Instance;
                missions.AddMission(MISSION.WATCH_VIDEO, 1);
                missions.SaveData();
                break;
            case ShowResult.Skipped:
                CallbackVideoSuccess = CallbackVideoFailed = null;
                ConfirmPopup.Ask(PopupTexts.VideoSkipped);
                failed?.Invoke();
                break;
            case ShowResult.Failed:
                CallbackVideoSuccess = CallbackVideoFailed = null;
                ConfirmPopup.Ask(PopupTexts.VideoFailed);
                failed?.Invoke();
                break;
        }
    }

    /// <summary>A routine that waits <paramref name="time"/> seconds of real time, then runs <paramref name="callback"/>.</summary>
    /// <example><code>StartCoroutine(Context.IECallback(0.4f, () => AdsManager.Instance.ShowInterstitial(null)));</code></example>
    public static IEnumerator IECallback(float time, Action? callback)
    {
        yield return new WaitForSecondsRealtime(time);
        callback?.Invoke();
    }

    /// <summary>Back to the state of a fresh process (tests).</summary>
    public static void Reset()
    {
        IsInit = false;
        timeStartGame = 0;
        timeLastFreeCoin = -FreeCoinCooldownSeconds;
        dependencyStatus = null;
        CallbackVideoSuccess = CallbackVideoFailed = null;
        ResetDailyLogin();
        GameAdConfig.Reset();
    }
}
