/*
 * Drives a simulated ad network frame by frame on an engine that has no window. Install puts the
 * network on the engine over an empty scene, and Shown loads an ad, records its events in a list
 * and shows it; the tests then compare that list in order. Run, Press and Pad move time on by
 * ticking the engine in steps of a sixtieth of a second. The waits are chosen to fall just before
 * or just after a limit from Settings, so changing a duration there means changing the waits too.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Services.Ads;

namespace Tangleleap.Platform.Tests.Services;

/// <summary>The local ad network: loads with its fill rate, the cards it draws, their timing and their keys.</summary>
public sealed class LocalAdNetworkTests : IDisposable
{
    private const float Frame = 1f / 60f;
    private readonly Engine _engine = new(new EngineOptions { Log = new Log { Echo = false } }) { RethrowExceptions = true };

    public void Dispose() => _engine.Dispose();

    /// <summary>
    /// The defaults always fill and never fail to show, so a test names only the value it is about.
    /// LoadSeconds is fixed at 1, which is why the tests run 1.1 seconds to have an ad in hand.
    /// </summary>
    private static AdNetworkSettings Settings(double fill = 1, double showFailure = 0, double rewarded = 5, double closeDelay = 3) => new()
    {
        AppId = "app-1",
        Units = new AdUnitIds { Banner = "b", Interstitial = "i", Rewarded = "r", AppOpen = "o" },
        FillRate = fill,
        ShowFailureRate = showFailure,
        LoadSeconds = 1,
        RewardedSeconds = rewarded,
        CloseDelaySeconds = closeDelay,
    };

    /// <summary>
    /// Call this once at the start of a test, before Shown or Run. The fixed seed 7 keeps the
    /// random choices the same from run to run.
    /// </summary>
    private LocalAdNetwork Install(AdNetworkSettings settings)
    {
        _engine.MakeCurrent();
        _engine.Scenes.Register("Plain", _ => { });
        _engine.Scenes.LoadSceneImmediately("Plain");
        return AdNetworks.Install(_engine, new LocalAdNetwork(settings, 7));
    }

    /// <summary>
    /// Ticks whole frames until their sum reaches the given time, so the engine may run up to about
    /// one frame longer than asked.
    /// </summary>
    private void Run(float seconds)
    {
        for (float t = 0; t < seconds; t += Frame) _engine.Tick(Frame);
    }

    /// <summary>
    /// The key is held for one tick and released for another, so a press costs two frames, and two
    /// presses in a row count as separate ones.
    /// </summary>
    private void Press(Key key)
    {
        _engine.Input.SetKey(key, true);
        _engine.Tick(Frame);
        _engine.Input.SetKey(key, false);
        _engine.Tick(Frame);
    }

    private void Pad(GamepadButton button)
    {
        _engine.Input.SetButton(button, true);
        _engine.Tick(Frame);
        _engine.Input.SetButton(button, false);
        _engine.Tick(Frame);
    }

    // Loads one ad of the format and shows it; the ad's events are recorded in order.
    private (IFullScreenAd Ad, List<string> Events) Shown(LocalAdNetwork network, AdFormat format)
    {
        // The callback runs during a later tick, not inside Load, so the ad is picked up only
        // after the run.
        IFullScreenAd? loaded = null;
        network.Load(format, "u", (ad, _) => loaded = ad);
        Run(1.1f);
        Assert.NotNull(loaded);
        var events = new List<string>();
        // The handlers are attached before Show, so an event raised by Show itself is not missed.
        // The tick that follows gives the card its first frame.
        loaded!.Opened += () => events.Add("opened");
        loaded.Closed += () => events.Add("closed");
        loaded.FailedToShow += e => events.Add("failed");
        loaded.Show(() => events.Add("earned"));
        _engine.Tick(Frame);
        return (loaded, events);
    }

    [Theory]
    [InlineData(1.0, 20, 0)]
    [InlineData(0.0, 0, 20)]
    public void LoadsFillAsTheFillRateSaysAfterTheirLoadTime(double fill, int filled, int failed)
    {
        var network = Install(Settings(fill));
        int ads = 0, errors = 0;
        for (int i = 0; i < 20; i++)
            network.Load(AdFormat.Interstitial, "i", (ad, error) => { if (ad is not null) ads++; if (error == "No fill") errors++; });
        // At 0.9 seconds no load of 1 second may have answered, neither with an ad nor with an
        // error; the further 0.2 seconds take all twenty past it.
        Run(0.9f);
        Assert.Equal(0, ads + errors);
        Run(0.2f);
        Assert.Equal((filled, failed), (ads, errors));
    }

    [Fact]
    public void AHalfFillRateFillsAboutHalfAndTheSameSeedRepeats()
    {
        // Each call builds its own engine and network with the seed 99, so nothing carries over
        // and equal counts show that the seed alone decides. The 70 frames last about 1.17
        // seconds, enough for the load time of 1.
        int Count()
        {
            using var engine = new Engine(new EngineOptions { Log = new Log { Echo = false } });
            engine.MakeCurrent();
            var network = AdNetworks.Install(engine, new LocalAdNetwork(Settings(0.5), 99));
            int ads = 0;
            for (int i = 0; i < 200; i++) network.Load(AdFormat.Rewarded, "r", (ad, _) => { if (ad is not null) ads++; });
            for (int f = 0; f < 70; f++) engine.Tick(Frame);
            return ads;
        }
        int first = Count();
        // Of 200 loads at a rate of one half, about 100 should fill; the range leaves 30 on either
        // side.
        Assert.InRange(first, 70, 130);
        Assert.Equal(first, Count());
        // Count made its own engines current and disposed of them, so the fixture's engine is made
        // current again before the test ends.
        _engine.MakeCurrent();
    }

    [Fact]
    public void ARewardedVideoWatchedToItsEndEarnsBeforeItClosesAndStopsPlayMeanwhile()
    {
        var network = Install(Settings(rewarded: 5));
        var (_, events) = Shown(network, AdFormat.Rewarded);
        var views = network.Views;
        Assert.True(views.CardShown);
        // Play stands still while the card is up, yet the video runs to its end below, so its
        // countdown must not depend on scaled time.
        Assert.Equal(0f, _engine.Time.TimeScale);
        Assert.Equal(LocalAdViews.CardName, PanelStack.Of(_engine).TopName);
        Assert.Equal("Skip", views.buttonLabel!.Text);
        // Together with the tick in Shown this is just over 4.8 seconds, short of the 5 the video
        // lasts; the next 0.3 seconds take it past the end.
        Run(4.8f);
        Assert.False(views.Earned);
        Run(0.3f);
        Assert.True(views.Earned);
        Assert.Equal("Close", views.buttonLabel.Text);
        // Enter works here because the button now says Close. While it says Skip, confirm keys do
        // nothing, as the next test shows.
        Press(Key.Enter);
        Assert.Equal(new[] { "opened", "earned", "closed" }, events);
        Assert.False(views.CardShown);
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    /// <summary>
    /// Each row names either a key or a pad button and leaves the other at None, which picks the
    /// branch at the end. The confirm inputs are tried first and must leave the card up, so a
    /// player tapping them cannot lose the reward by accident.
    /// </summary>
    [Theory]
    [InlineData(Key.Escape, GamepadButton.None)]
    [InlineData(Key.Backspace, GamepadButton.None)]
    [InlineData(Key.None, GamepadButton.B)]
    public void TheSkipControlClosesAVideoUnearnedAndConfirmNeverSkips(Key skip, GamepadButton padSkip)
    {
        var network = Install(Settings(rewarded: 5));
        var (_, events) = Shown(network, AdFormat.Rewarded);
        Run(1f);
        Press(Key.Enter);
        Press(Key.Space);
        Pad(GamepadButton.A);
        Assert.True(network.Views.CardShown);
        if (skip != Key.None) Press(skip);
        else Pad(padSkip);
        Assert.Equal(new[] { "opened", "closed" }, events);
    }

    /// <summary>
    /// Escape is already down when the card appears and is released a frame later. The close delay
    /// is 0, so the delay cannot be what keeps the card open: the card has to ignore a key held
    /// from before.
    /// </summary>
    [Fact]
    public void TheKeyThatOpenedACardDoesNotCloseIt()
    {
        var network = Install(Settings(rewarded: 5, closeDelay: 0));
        IFullScreenAd? loaded = null;
        network.Load(AdFormat.Interstitial, "i", (ad, _) => loaded = ad);
        Run(1.1f);
        _engine.Input.SetKey(Key.Escape, true);
        loaded!.Show();
        _engine.Tick(Frame);
        _engine.Input.SetKey(Key.Escape, false);
        _engine.Tick(Frame);
        Assert.True(network.Views.CardShown);
    }

    [Theory]
    [InlineData(AdFormat.Interstitial)]
    [InlineData(AdFormat.AppOpen)]
    public void AFullScreenCardCanBeClosedOnlyAfterItsDelay(AdFormat format)
    {
        var network = Install(Settings(closeDelay: 3));
        var (ad, events) = Shown(network, format);
        var views = network.Views;
        Assert.False(views.ButtonEnabled);
        Assert.Equal("Close in 3", views.buttonLabel!.Text);
        Press(Key.Escape);
        // Calling the handler directly goes past the disabled button, so the handler itself must
        // refuse to close before the delay is over.
        views.OnButton();
        // The card has had about 0.05 seconds from Shown and Press, so this brings it to some 2.55
        // of the 3 seconds, and the next 0.6 to about 3.15.
        Run(2.5f);
        Assert.True(views.CardShown);
        Run(0.6f);
        Assert.True(views.ButtonEnabled);
        Press(Key.Escape);
        Assert.Equal(new[] { "opened", "closed" }, events);
        // An ad is good for one show; another one has to be loaded for the next.
        Assert.False(ad.CanShow);
    }

    [Fact]
    public void AShowThatFailsOpensNothingAndSaysSo()
    {
        var network = Install(Settings(showFailure: 1));
        var (_, events) = Shown(network, AdFormat.Rewarded);
        Run(0.1f);
        Assert.Equal(new[] { "failed" }, events);
        Assert.False(network.Views.CardShown);
        Assert.Equal(1f, _engine.Time.TimeScale);
    }

    /// <summary>
    /// Clearing the panel stack removes the card without its button. The ad must still report
    /// closed, or a game waiting for that event would hang, and it reports no reward since the
    /// video did not finish.
    /// </summary>
    [Fact]
    public void ACardTakenOffTheScreenByOthersStillEnds()
    {
        var network = Install(Settings());
        var (_, events) = Shown(network, AdFormat.Rewarded);
        PanelStack.Of(_engine).Clear();
        Run(0.1f);
        Assert.Equal(new[] { "opened", "closed" }, events);
    }

    [Fact]
    public void TheBannerShowsAtTheBottomWhenLoadedAndAClickOpensItsPageUntilThePlayerGoesBack()
    {
        var network = Install(Settings());
        var banner = network.CreateBanner("b");
        var events = new List<string>();
        banner.Loaded += () => events.Add("loaded");
        banner.Clicked += () => events.Add("clicked");
        banner.ContentOpened += () => events.Add("opened");
        banner.ContentClosed += () => events.Add("closed");
        banner.Load();
        Run(1.1f);
        var views = network.Views;
        Assert.True(views.BannerShown);
        var rect = views.banner!.GetComponent<Platform.UI.UIRect>()!.ScreenRect;
        // The lower edge of the banner lies at 720, the height of the screen in this test,
        // compared to one decimal.
        Assert.Equal(720f, rect.Y + rect.Height, 1);
        banner.Hide();
        Assert.False(views.BannerShown);
        banner.Show();
        views.bannerButton!.Press();
        // The page gets a few frames to open before its kind is read and before Escape is pressed,
        // so that the press is a fresh one for the page.
        Run(0.3f);
        Assert.Equal(LocalAdViews.CardKind.BannerPage, views.ShownKind);
        Press(Key.Escape);
        Assert.Equal(new[] { "loaded", "clicked", "opened", "closed" }, events);
        banner.Destroy();
        Assert.False(views.BannerShown);
    }

    [Fact]
    public void ABannerThatDoesNotFillSaysSoAndShowsNothing()
    {
        var network = Install(Settings(fill: 0));
        var banner = network.CreateBanner("b");
        string? error = null;
        banner.LoadFailed += e => error = e;
        banner.Load();
        // Show is called before the load has answered. The wish to show must not make an unfilled
        // banner visible once the load fails.
        banner.Show();
        Run(1.1f);
        Assert.Equal("No fill", error);
        Assert.False(banner.IsVisible);
    }
}
