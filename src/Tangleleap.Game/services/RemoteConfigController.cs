using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.RemoteConfig;

namespace Tangleleap.Services;

/// <summary>
/// Fetches the remote parameters once per process and copies each into the ad policy (<see cref="GameAdConfig"/>)
/// or its stored setting (<see cref="DataManager"/>), from where the rest of the game reads them. A key the active
/// set lacks gets its default, so after each finished fetch every target holds a remote value or its default.
/// </summary>
/// <remarks>
/// The fetch runs in the service's background work and never holds up a frame; <see cref="FetchCompleted"/> runs on
/// the main thread. A value that cannot be read as its kind (a word for a number, a fraction for a whole number, a
/// number beyond the 32-bit range) is treated as missing: the default is used and one log line names key and value.
/// </remarks>
public static class RemoteConfigController
{
    /// <summary>Cache expiry of the fetch: short, so that every start fetches fresh values.</summary>
    public static readonly TimeSpan CacheExpiration = TimeSpan.FromSeconds(1);

    public const string KeyAppPromotion = "AppPromotion";

    /// <summary>How a remote value is read.</summary>
    public enum Kind { Integer, Number, Flag, Text }

    /// <summary>One remote key: how it is read, its default, and where its value goes.</summary>
    public sealed record Key(string Name, Kind Kind, string Default, Action<string> Apply);

    private static Key Int(string name, int d, Action<int> set) => new(name, Kind.Integer, Decimal(d), v => set(ParseIntDefault(v)));
    private static Key Flag(string name, bool d, Action<bool> set) => new(name, Kind.Flag, d ? "1" : "0", v => set(ParseIntDefault(v) == 1));
    private static Key Number(string name, float d, Action<float> set) => new(name, Kind.Number, d.ToString(CultureInfo.InvariantCulture), v => set(float.Parse(v, CultureInfo.InvariantCulture)));
    private static Key Text(string name, string d, Action<string> set) => new(name, Kind.Text, d, set);

    /// <summary>Every remote key with a default, in the order they are read and applied.</summary>
    public static readonly Key[] Keys =
    {
        Int("max_revive", 2, v => DataManager.MaxRevive = v),
        Int("type_boost", 0, v => DataManager.TypeBoost = v),
        Int("load_video", 1, v => DataManager.LoadVideo = v),
        Int("level_show_ad", 2, v => DataManager.LevelShowAd = v),
        Flag("show_ad_quit", false, v => DataManager.ShowAdQuit = v),
        Flag("show_ad_bonus", false, v => DataManager.ShowAdBonus = v),
        Text("time_noti", "24:72:120", v => DataManager.TimeLocalNoti = v),
        Int("EventID", 0, v => DataManager.EventID = v),
        Int("Version_force_install", 0, v => DataManager.VersionForceUpdate = v),
        Text("Link_Install", DataManager.DefaultLinkUpdate, v => DataManager.LinkUpdate = v),
        Number("DelayFullBanner", 60f, v => { GameAdConfig.TIME_SHOW_AD = v; DataManager.DelayFullBanner = v; }),
        Int("ShowBannerAdIngame", 1, v => DataManager.ShowBannerIngame = v),
        Number("PercentShowStart", 0.75f, v => DataManager.PercentShowStart = v),
        Number("PercentShowCross", 0.75f, v => DataManager.PercentShowCross = v),
        Int("ShowCross", 0, v => DataManager.ShowCross = v),
        Int("TestMap", 1, v => DataManager.TestMap = v),
        Int("ShowBonus", 1, v => DataManager.ShowBonus = v),
        Int("TypeShowFullBanner", 0, v => DataManager.TypeShowFullBanner = v),
        Int("MaxRequestBanner", 5, v => GameAdConfig.MAX_REQUEST_BANNER = v),
        Int("MaxRequestInter", 5, v => GameAdConfig.MAX_REQUEST_INTER = v),
        Int("MaxRequestVideo", 5, v => GameAdConfig.MAX_REQUEST_VIDEO = v),
        Int("MaxRequestAppOpen", 5, v => GameAdConfig.MAX_REQUEST_APP_OPEN = v),
        Flag("ShowBannerIngame", true, v => GameAdConfig.SHOW_BANNER_INGAME = v),
        Int("TypeGamePlay", 1, v => DataManager.TypeGamePlay = v),
        Int("NumberShowAppOpen", 3, v => DataManager.NumberShowAppOpen = v),
    };

    /// <summary>Fetches started in this process.</summary>
    public static int FetchCount { get; private set; }

    /// <summary>Whether a fetch's continuation has applied the values in this process.</summary>
    public static bool Applied { get; private set; }

    /// <summary>Raised on the main thread after the values have been applied (the promotion list, tests).</summary>
    public static event Action? FetchApplied;

    /// <summary>Takes a non-empty promotion list instead of <see cref="GetAppPromotion"/> (tests).</summary>
    public static Action<string>? PromotionDataReceiver { get; set; }

    /// <summary>
    /// Starts a fetch and returns at once; its continuation runs on the main thread. Without a remote
    /// configuration service there is nothing to fetch and the stored values stay.
    /// </summary>
    public static void FetchData()
    {
        var engine = Engine.Current;
        var service = OutsideServices.Of(engine).RemoteConfig;
        if (service is null)
        {
            engine.Log.Warning("remote configuration: no service; the stored values stay");
            return;
        }
        FetchCount++;
        var queue = MainThreadQueue.Of(engine);
        Task fetch;
        try { fetch = service.FetchAsync(CacheExpiration); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            fetch = Task.FromException(e);
        }
        fetch.ContinueWith(t => queue.Post(() => FetchCompleted(t)), CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>The fetch's continuation (main thread): activation of what was fetched, then every key applied.</summary>
    public static void FetchCompleted(Task task)
    {
        var engine = Engine.Current;
        var service = OutsideServices.Of(engine).RemoteConfig;
        if (service is null) return;
        var log = engine.Log;
        if (task.IsCompleted) log.Info("<color=green>Fetch Completed</color>");
        if (service.LastFetchStatus == RemoteFetchStatus.Success)
        {
            var queue = MainThreadQueue.Of(engine);
            var fetchTime = service.LastFetchTime;
            service.ActivateAsync().ContinueWith(_ => queue.Post(() =>
                    log.Info(string.Format(CultureInfo.InvariantCulture, "Remote data loaded and ready (last fetch time {0}).", fetchTime))),
                CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            log.Info("Active");
        }

        foreach (var key in Keys) key.Apply(ReadApplied(service, key, log));
        Applied = true;

        string promotion = GetStringValue(KeyAppPromotion, "");
        if (promotion.Length > 0)
        {
            DataManager.AppPromotionData = promotion;
            log.Info(promotion.Length > 500 ? promotion[..500] + "…" : promotion);
            if (PromotionDataReceiver is { } receiver) receiver(promotion);
            else if (!GetAppPromotion.Instance.ConvertDataToAppData(promotion)) return; // a bad list ends the step here
        }
        FetchApplied?.Invoke();
        log.Info("Completed Fetch Data");
    }

    // The value of a key in the form its Apply reads: invariant decimal text, or the text itself.
    private static string ReadApplied(IRemoteConfigService service, Key key, Platform.Diagnostics.Log log) => key.Kind switch
    {
        Kind.Integer or Kind.Flag => Decimal(GetIntValue(service, key.Name, ParseIntDefault(key.Default), log)),
        Kind.Number => GetFloatValue(service, key.Name, float.Parse(key.Default, CultureInfo.InvariantCulture), log).ToString("R", CultureInfo.InvariantCulture),
        _ => GetStringValue(service, key.Name, key.Default),
    };

    /// <summary>The active value of <paramref name="key"/> as a 32-bit whole number, or <paramref name="defaultValue"/>.</summary>
    public static int GetIntValue(string key, int defaultValue) =>
        OutsideServices.Of(Engine.Current).RemoteConfig is { } s ? GetIntValue(s, key, defaultValue, Engine.Current.Log) : defaultValue;

    /// <summary>The active value of <paramref name="key"/> as a single-precision number, or <paramref name="defaultValue"/>.</summary>
    public static float GetFloatValue(string key, float defaultValue) =>
        OutsideServices.Of(Engine.Current).RemoteConfig is { } s ? GetFloatValue(s, key, defaultValue, Engine.Current.Log) : defaultValue;

    /// <summary>The active value of <paramref name="key"/> as text, or <paramref name="defaultValue"/>.</summary>
    public static string GetStringValue(string key, string defaultValue) =>
        OutsideServices.Of(Engine.Current).RemoteConfig is { } s ? GetStringValue(s, key, defaultValue) : defaultValue;

    private static int GetIntValue(IRemoteConfigService s, string key, int defaultValue, Platform.Diagnostics.Log log)
    {
        if (!s.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetLong(out long l) && l is >= int.MinValue and <= int.MaxValue) return (int)l;
        log.Warning($"remote configuration: '{key}' = '{Short(v.Text)}' is not a whole number of 32 bits; using {defaultValue}");
        return defaultValue;
    }

    private static float GetFloatValue(IRemoteConfigService s, string key, float defaultValue, Platform.Diagnostics.Log log)
    {
        if (!s.TryGetValue(key, out var v)) return defaultValue;
        if (v.TryGetDouble(out double d) && float.IsFinite((float)d)) return (float)d;
        log.Warning($"remote configuration: '{key}' = '{Short(v.Text)}' is not a number; using {defaultValue.ToString(CultureInfo.InvariantCulture)}");
        return defaultValue;
    }

    private static string GetStringValue(IRemoteConfigService s, string key, string defaultValue) =>
        s.TryGetValue(key, out var v) ? v.Text : defaultValue;

    private static int ParseIntDefault(string v) => int.Parse(v, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    private static string Decimal(int v) => v.ToString(CultureInfo.InvariantCulture);
    private static string Short(string s) => s.Length > 80 ? s[..80] + "…" : s;

    /// <summary>Forgets this process's fetch (a new process; tests).</summary>
    public static void Reset()
    {
        FetchCount = 0;
        Applied = false;
        FetchApplied = null;
        PromotionDataReceiver = null;
    }
}
