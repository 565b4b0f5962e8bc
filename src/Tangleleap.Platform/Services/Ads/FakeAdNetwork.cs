namespace Tangleleap.Platform.Services.Ads;

/// <summary>
/// An ad network that tests script: every load waits until the test fills it or fails it (or fills at once when
/// <see cref="AutoFill"/> is set), and every shown ad waits until the test closes it, earns its reward or fails it.
/// Callbacks come at the next frame update, as a real network's do.
/// </summary>
/// <example>
/// <code>
/// var ads = AdNetworks.Install(engine, new FakeAdNetwork());
/// ads.CompleteInit();                          // the network is ready: the adapter asks for its ads
/// ads.Fill(AdFormat.Rewarded);                 // the waiting rewarded load brings an ad
/// // ... the game shows it ...
/// ads.Showing(AdFormat.Rewarded)!.Earn();      // watched to the end
/// ads.Showing(AdFormat.Rewarded)!.Close();
/// </code>
/// </example>
public sealed class FakeAdNetwork : AdNetworkBase
{
    private readonly List<Action> _initWaiting = new();
    private readonly List<PendingLoad> _pending = new();

    public sealed record PendingLoad(AdFormat Format, string UnitId, Action<IFullScreenAd?, string?> Completed);

    public override string AppId => "fake-app";

    public override AdUnitIds Units { get; } = new()
    {
        Banner = "fake-banner", Interstitial = "fake-interstitial", Rewarded = "fake-rewarded", AppOpen = "fake-app-open",
    };

    /// <summary>Loads of full-screen ads made so far, oldest first (for checking what was asked and when).</summary>
    public List<(AdFormat Format, string UnitId, double RealTime)> LoadRequests { get; } = new();

    /// <summary>The banners made so far, oldest first.</summary>
    public List<FakeBannerAd> Banners { get; } = new();

    /// <summary>The full-screen ads handed out so far.</summary>
    public List<FakeFullScreenAd> Ads { get; } = new();

    /// <summary>Loads fill at the next frame without waiting for the test (banners too).</summary>
    public bool AutoFill { get; set; }

    /// <summary>Whether <see cref="Initialize"/> was called.</summary>
    public bool InitializeCalled { get; private set; }

    public override void Initialize(Action completed)
    {
        InitializeCalled = true;
        _initWaiting.Add(completed);
        if (AutoFill) CompleteInit();
    }

    /// <summary>The network reports that it is ready (at the next frame).</summary>
    public void CompleteInit()
    {
        var waiting = _initWaiting.ToArray();
        _initWaiting.Clear();
        foreach (var done in waiting) RunOnMainThread(done);
    }

    public override IBannerAd CreateBanner(string unitId)
    {
        var banner = new FakeBannerAd(this, unitId);
        Banners.Add(banner);
        return banner;
    }

    /// <summary>The banner made last that is not destroyed, or null.</summary>
    public FakeBannerAd? Banner => Banners.LastOrDefault(b => !b.IsDestroyed);

    public override void Load(AdFormat format, string unitId, Action<IFullScreenAd?, string?> completed)
    {
        if (format == AdFormat.Banner) throw new ArgumentException("banners are loaded through CreateBanner", nameof(format));
        LoadRequests.Add((format, unitId, Engine?.Time.RealtimeSinceStartup ?? 0));
        var load = new PendingLoad(format, unitId, completed);
        if (AutoFill) Complete(load, ok: true, error: null);
        else _pending.Add(load);
    }

    /// <summary>Loads of <paramref name="format"/> waiting for the test.</summary>
    public int Pending(AdFormat format) => _pending.Count(p => p.Format == format);

    /// <summary>The oldest waiting load of <paramref name="format"/> brings an ad (at the next frame). False when none waits.</summary>
    public bool Fill(AdFormat format) => CompleteOldest(format, ok: true, error: null);

    /// <summary>The oldest waiting load of <paramref name="format"/> fails with <paramref name="error"/>. False when none waits.</summary>
    public bool FailLoad(AdFormat format, string error = "No fill") => CompleteOldest(format, ok: false, error);

    /// <summary>The oldest waiting load of <paramref name="format"/> reports neither an ad nor an error.</summary>
    public bool CompleteEmpty(AdFormat format) => CompleteOldest(format, ok: false, error: null);

    private bool CompleteOldest(AdFormat format, bool ok, string? error)
    {
        int i = _pending.FindIndex(p => p.Format == format);
        if (i < 0) return false;
        var load = _pending[i];
        _pending.RemoveAt(i);
        Complete(load, ok, error);
        return true;
    }

    private void Complete(PendingLoad load, bool ok, string? error)
    {
        if (ok)
        {
            var ad = new FakeFullScreenAd(this, load.Format, load.UnitId);
            Ads.Add(ad);
            RunOnMainThread(() => load.Completed(ad, null));
        }
        else RunOnMainThread(() => load.Completed(null, error));
    }

    /// <summary>The ad of <paramref name="format"/> on screen now, or null.</summary>
    public FakeFullScreenAd? Showing(AdFormat format) => Ads.LastOrDefault(a => a.Format == format && a.IsShowing);

    /// <summary>How many ads of <paramref name="format"/> were shown so far.</summary>
    public int ShownCount(AdFormat format) => Ads.Count(a => a.Format == format && a.WasShown);
}

/// <summary>A banner of the <see cref="FakeAdNetwork"/>.</summary>
public sealed class FakeBannerAd : BannerAdBase
{
    private bool _wanted = true;

    internal FakeBannerAd(FakeAdNetwork network, string unitId) : base(network, unitId) { }

    public bool IsLoaded { get; private set; }
    public override bool IsVisible => IsLoaded && _wanted && !IsDestroyed;
    /// <summary>Load calls so far.</summary>
    public int LoadCount { get; private set; }

    public override void Load()
    {
        LoadCount++;
        if (((FakeAdNetwork)Network).AutoFill) CompleteLoad();
    }

    /// <summary>The banner's load brings an ad (at the next frame).</summary>
    public void CompleteLoad() => Network.RunOnMainThread(() =>
    {
        if (IsDestroyed) return;
        IsLoaded = true;
        RaiseLoaded();
    });

    /// <summary>The banner's load fails (at the next frame).</summary>
    public void FailLoad(string error = "No fill") => Network.RunOnMainThread(() => RaiseLoadFailed(error));

    /// <summary>The player clicks the banner: it is clicked and its content opens (at the next frame).</summary>
    public void Click() => Network.RunOnMainThread(() =>
    {
        RaiseClicked();
        RaiseContentOpened();
    });

    /// <summary>The banner's opened content closes (at the next frame).</summary>
    public void CloseContent() => LaterContentClosed();

    public override void Show() => _wanted = true;
    public override void Hide() => _wanted = false;
}

/// <summary>A full-screen ad of the <see cref="FakeAdNetwork"/>; the test decides how its showing ends.</summary>
public sealed class FakeFullScreenAd : FullScreenAdBase
{
    private Action? _earned;

    internal FakeFullScreenAd(FakeAdNetwork network, AdFormat format, string unitId) : base(network, format, unitId) { }

    public bool WasShown { get; private set; }
    public bool IsShowing { get; private set; }
    /// <summary>The next <see cref="Show"/> fails with this error instead of opening.</summary>
    public string? FailNextShow { get; set; }
    public override bool CanShow => !IsDestroyed && !WasShown;

    public override void Show(Action? earnedReward = null)
    {
        if (!CanShow)
        {
            LaterFailedToShow("The ad was shown already or destroyed.");
            return;
        }
        WasShown = true;
        if (FailNextShow is { } error)
        {
            FailNextShow = null;
            LaterFailedToShow(error);
            return;
        }
        IsShowing = true;
        _earned = earnedReward;
        LaterOpened("USD", 0);
    }

    /// <summary>The video reached its end: the reward is earned and the impression paid (at the next frame).</summary>
    public void Earn()
    {
        var earned = _earned;
        Network.RunOnMainThread(() => earned?.Invoke());
        LaterPaid("USD", 1000);
    }

    /// <summary>The impression is paid, as networks report it when the ad starts (at the next frame).</summary>
    public void ReportPaid(string currency = "USD", long value = 1000) => LaterPaid(currency, value);

    /// <summary>The player clicks the ad (at the next frame).</summary>
    public void Click() => LaterClicked();

    /// <summary>The player closes the ad (at the next frame).</summary>
    public void Close()
    {
        IsShowing = false;
        LaterClosed();
    }

    /// <summary>The ad on screen fails (at the next frame).</summary>
    public void FailWhileShowing(string error = "Ad failed to show.")
    {
        IsShowing = false;
        LaterFailedToShow(error);
    }

    public override void Destroy()
    {
        base.Destroy();
        IsShowing = false;
    }
}
