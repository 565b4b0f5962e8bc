/*
 * Runs RemoteConfigController.FetchData against a fake remote service and checks what reaches
 * DataManager, GameAdConfig and the promotion receiver. A fetch completes off the main thread, its
 * continuation is queued for a later frame, and there the values are read, converted and stored
 * before activation is requested. Tests therefore have to run frames until FetchApplied is raised
 * or Applied is set. Values given to SetActive count as already active, while those passed to
 * CompleteFetch are newly fetched and take effect later.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.RemoteConfig;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

public sealed class RemoteConfigControllerTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly FakeRemoteConfigService _remote = new();

    public RemoteConfigControllerTests() => OutsideServices.Of(_game.Engine).RemoteConfig = _remote;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Subscribes before fetching, so the event can't be missed. Handlers from earlier calls stay
    /// attached, but each one raises only its own local counter, so a second call in the same test
    /// still waits for its own fetch. Activation is completed last, after the values have been
    /// read.
    /// </summary>
    private void FetchAndApply()
    {
        int applied = 0;
        RemoteConfigController.FetchApplied += () => applied++;
        RemoteConfigController.FetchData();
        RunUntil(() => applied > 0);
        _remote.CompleteActivation();
    }

    // The continuation comes from a pool thread through the main-thread queue: run frames until it has.
    private void RunUntil(Func<bool> done)
    {
        // Up to 400 frames with a 5 ms pause after each unsuccessful one, roughly two seconds of
        // real time, before the assertion reports a lost continuation.
        for (int i = 0; i < 400 && !done(); i++) { _game.Frames(1); if (!done()) Thread.Sleep(5); }
        Assert.True(done(), "the fetch's continuation never ran");
    }

    [Fact]
    public void Before_any_fetch_the_built_in_policy_and_stored_defaults_hold_and_an_empty_set_writes_every_default()
    {
        // The built-in values differ from the defaults a fetch writes: the banner request limit is
        // 10 here and 5 after an empty fetch, and TypeGamePlay goes from 0 to 1. A player who
        // never gets a fetch through therefore runs on a different policy.
        Assert.Equal(10, GameAdConfig.MAX_REQUEST_BANNER);
        Assert.Equal(60f, GameAdConfig.TIME_SHOW_AD);
        Assert.False(GameAdConfig.SHOW_BANNER_INGAME);
        Assert.Equal(DataManager.DefaultTimeLocalNoti, DataManager.TimeLocalNoti);
        Assert.Equal(0, DataManager.TypeGamePlay);

        FetchAndApply();

        Assert.Equal(1, DataManager.ShowBonus);
        Assert.Equal(1, DataManager.TypeGamePlay);
        Assert.Equal(3, DataManager.NumberShowAppOpen);
        Assert.Equal("24:72:120", DataManager.TimeLocalNoti);
        Assert.Equal(60f, DataManager.DelayFullBanner);
        Assert.Equal(0.75f, DataManager.PercentShowCross);
        Assert.Equal(DataManager.DefaultLinkUpdate, DataManager.LinkUpdate);
        Assert.Equal([5, 5, 5, 5], new[] { GameAdConfig.MAX_REQUEST_BANNER, GameAdConfig.MAX_REQUEST_INTER, GameAdConfig.MAX_REQUEST_VIDEO, GameAdConfig.MAX_REQUEST_APP_OPEN });
        Assert.Equal(60f, GameAdConfig.TIME_SHOW_AD);
        Assert.True(GameAdConfig.SHOW_BANNER_INGAME);
        Assert.Equal(TimeSpan.FromSeconds(1), _remote.LastCacheExpiration);
    }

    // key, remote text, what is read back from its target, whether the text could be converted
    public static TheoryData<string, string, Func<object>, object, bool> Conversions => new()
    {
        { "max_revive", "4", () => DataManager.MaxRevive, 4, true },
        { "max_revive", "four", () => DataManager.MaxRevive, 2, false },
        { "max_revive", "2.5", () => DataManager.MaxRevive, 2, false },
        { "max_revive", "4294967297", () => DataManager.MaxRevive, 2, false }, // would wrap to 1 if narrowed blindly
        { "MaxRequestBanner", "-3", () => GameAdConfig.MAX_REQUEST_BANNER, -3, true },
        { "DelayFullBanner", "30.5", () => GameAdConfig.TIME_SHOW_AD, 30.5f, true },
        { "DelayFullBanner", "1e60", () => GameAdConfig.TIME_SHOW_AD, 60f, false }, // beyond single precision
        { "DelayFullBanner", "soon", () => DataManager.DelayFullBanner, 60f, false },
        { "ShowBannerIngame", "2", () => GameAdConfig.SHOW_BANNER_INGAME, false, true },
        { "ShowBannerIngame", "1", () => GameAdConfig.SHOW_BANNER_INGAME, true, true },
        { "ShowBannerAdIngame", "2", () => DataManager.ShowBannerIngame, 2, true },
        { "show_ad_quit", "1", () => DataManager.ShowAdQuit, true, true },
        { "show_ad_quit", "yes", () => DataManager.ShowAdQuit, false, false },
        { "time_noti", "1:2", () => DataManager.TimeLocalNoti, "1:2", true },
        { "PercentShowStart", "0.25", () => DataManager.PercentShowStart, 0.25f, true },
    };

    /// <summary>
    /// Two pairs of rows are easy to confuse. "DelayFullBanner" feeds both
    /// DataManager.DelayFullBanner and GameAdConfig.TIME_SHOW_AD, while "ShowBannerIngame" sets the
    /// GameAdConfig flag and "ShowBannerAdIngame" sets DataManager.ShowBannerIngame. For that flag
    /// only 1 gives true: "2" converts without a warning and gives false.
    /// </summary>
    [Theory]
    [MemberData(nameof(Conversions))]
    public void Each_value_reaches_its_target_converted_and_one_that_cannot_be_converted_gives_the_default_with_one_line(
        string key, string text, Func<object> read, object expected, bool convertible)
    {
        _remote.SetActive(key, text);
        FetchAndApply();
        Assert.Equal(expected, read());
        // Matches on key and text together, so warnings about other matters don't disturb the
        // count.
        int lines = _game.Log.History.Count(l => l.Level == LogLevel.Warning && l.Message.Contains($"'{key}' = '{text}'"));
        Assert.Equal(convertible ? 0 : 1, lines);
    }

    [Fact]
    public void The_fetch_never_holds_up_a_frame_and_its_continuation_runs_on_the_main_thread()
    {
        _remote.HoldFetches = true;
        _remote.SetActive("TypeGamePlay", "2");
        int mainThread = Environment.CurrentManagedThreadId;
        int? appliedOn = null;
        RemoteConfigController.FetchApplied += () => appliedOn = Environment.CurrentManagedThreadId;

        RemoteConfigController.FetchData();
        // Ten frames pass with the fetch still open; nothing may block, and nothing may be stored
        // yet.
        _game.Frames(10);
        Assert.False(RemoteConfigController.Applied);
        Assert.Equal(0, DataManager.TypeGamePlay);

        // Completing from a second thread makes the thread check meaningful: if the continuation
        // ran directly on the completing thread, appliedOn would differ from mainThread. Join
        // makes sure the answer has been given before frames run.
        var other = new Thread(() => _remote.CompleteFetch(new() { ["TypeGamePlay"] = "3" }));
        other.Start();
        other.Join();
        RunUntil(() => appliedOn is not null);

        Assert.Equal(mainThread, appliedOn);
        // Read before the activation took effect: the fetched 3 applies from the next fetch on.
        Assert.Equal(2, DataManager.TypeGamePlay);
        Assert.Equal(1, _remote.ActivateCount);
        // Without this the next fetch would be held as well, and FetchAndApply would fail in
        // RunUntil.
        _remote.HoldFetches = false;
        FetchAndApply();
        Assert.Equal(3, DataManager.TypeGamePlay);
    }

    [Fact]
    public void A_fetch_that_times_out_leaves_the_earlier_active_values_in_force_and_requests_no_activation()
    {
        // The 7 is active before the fetch fails. The failure still runs the apply step, which
        // stores 7 and sets Applied, but requests no activation because nothing new arrived.
        _remote.SetActive("level_show_ad", "7");
        _remote.HoldFetches = true;
        RemoteConfigController.FetchData();
        _remote.FailFetch("no answer within 10 s");
        RunUntil(() => RemoteConfigController.Applied);

        Assert.Equal(7, DataManager.LevelShowAd);
        Assert.Equal(0, _remote.ActivateCount);
        Assert.Contains(_game.Log.History, l => l.Message == "Completed Fetch Data");
    }

    [Fact]
    public void Without_a_service_nothing_is_fetched_and_the_stored_values_stay()
    {
        OutsideServices.Of(_game.Engine).RemoteConfig = null;
        DataManager.TypeGamePlay = 4;
        RemoteConfigController.FetchData();
        // Applied stays false without a service, so the test runs a fixed two frames instead of
        // waiting for a continuation.
        _game.Frames(2);
        Assert.False(RemoteConfigController.Applied);
        Assert.Equal(4, DataManager.TypeGamePlay);
        Assert.Equal(4, RemoteConfigController.GetIntValue("TypeGamePlay", 4));
    }

    [Fact]
    public void The_promotion_list_is_stored_and_handed_on_only_when_not_empty()
    {
        var received = new List<string>();
        RemoteConfigController.PromotionDataReceiver = received.Add;
        DataManager.AppPromotionData = "[earlier]";

        // No promotion text is set for this fetch. Unlike the other keys, an empty value must not
        // overwrite what is stored, so the earlier list survives and the receiver isn't called.
        FetchAndApply();
        Assert.Equal("[earlier]", DataManager.AppPromotionData);
        Assert.Empty(received);

        _remote.SetActive("AppPromotion", "[{\"id\":\"x\"}]");
        FetchAndApply();
        Assert.Equal("[{\"id\":\"x\"}]", DataManager.AppPromotionData);
        // The receiver gets the same raw text that was stored, not a parsed form.
        Assert.Equal(["[{\"id\":\"x\"}]"], received);
    }

    [Fact]
    public void Every_key_is_listed_once()
    {
        var names = RemoteConfigController.Keys.Select(k => k.Name).ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Adding or removing a key means changing this count. The promotion key stays outside the
        // list because it follows its own rule for empty values.
        Assert.Equal(25, names.Count);
        Assert.DoesNotContain(RemoteConfigController.KeyAppPromotion, names);
    }
}
