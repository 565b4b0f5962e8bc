using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Services.Ads;

/// <summary>The four kinds of ad an ad network serves.</summary>
public enum AdFormat
{
    /// <summary>A strip at the bottom of the screen, shown and hidden while the game goes on.</summary>
    Banner,
    /// <summary>A full-screen card between two screens of the game, closable after a short delay.</summary>
    Interstitial,
    /// <summary>A full-screen video that earns a reward when watched to its end.</summary>
    Rewarded,
    /// <summary>A full-screen card at start-up or when the app comes back from the background.</summary>
    AppOpen,
}

/// <summary>
/// What the player agreed to, told to one mediation network: a named consent key with its value (for example
/// "gdpr.consent" = true), an optional consent-string version, or a plain flag (no key).
/// </summary>
public sealed record AdConsent(string Network, bool Granted, string? Key = null, string? Version = null);

/// <summary>
/// An ad network as the game's ad adapter drives it. Every callback and event reaches the game on the main thread
/// (the engine's frame loop), never inside the call that caused it.
/// </summary>
/// <remarks>
/// <para>Two implementations: <see cref="LocalAdNetwork"/>, which serves our own cards drawn in the game window as
/// game UI (and so also works headless), and <see cref="FakeAdNetwork"/>, which tests script step by step. A run
/// without an ad network installed (see <see cref="AdNetworkSlot"/>) shows no ads at all.</para>
/// <para>Full-screen ads open on the engine's <see cref="PanelStack"/> as blocking panels: play stands still while
/// one is on screen.</para>
/// </remarks>
public interface IAdNetwork
{
    /// <summary>The ad network's identifier of this app.</summary>
    string AppId { get; }

    /// <summary>Tells a mediation network what the player consented to.</summary>
    void SetConsent(AdConsent consent);

    /// <summary>Starts one further mediation network.</summary>
    void InitializeMediation(string network);

    /// <summary>The devices that are served test ads only.</summary>
    void SetTestDevices(IReadOnlyList<string> deviceIds);

    /// <summary>Whether the app is paused while a full-screen ad shows, where the platform offers that.</summary>
    void SetPauseAppWhileFullScreen(bool pause);

    /// <summary>Starts the network; <paramref name="completed"/> runs once when it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>A banner of full screen width at the bottom for the unit <paramref name="unitId"/>, not loaded yet.</summary>
    IBannerAd CreateBanner(string unitId);

    /// <summary>
    /// Loads one full-screen ad (any format but <see cref="AdFormat.Banner"/>) for the unit. <paramref name="completed"/>
    /// runs once, with the ad, or with null and the error text when nothing could be loaded.
    /// </summary>
    void Load(AdFormat format, string unitId, Action<IFullScreenAd?, string?> completed);

    /// <summary>Runs <paramref name="action"/> on the main thread at the next frame update.</summary>
    void RunOnMainThread(Action action);
}

/// <summary>A banner view. Its events come on the main thread.</summary>
public interface IBannerAd
{
    string UnitId { get; }

    /// <summary>The banner is on screen now.</summary>
    bool IsVisible { get; }

    /// <summary>The banner was destroyed; it shows nothing and raises nothing any more.</summary>
    bool IsDestroyed { get; }

    event Action? Loaded;
    event Action<string>? LoadFailed;
    event Action? Clicked;
    /// <summary>The banner's content (the advertiser's page) opened over the game.</summary>
    event Action? ContentOpened;
    /// <summary>The banner's content closed.</summary>
    event Action? ContentClosed;

    /// <summary>Requests its ad; the banner shows when it has loaded unless it was hidden meanwhile.</summary>
    void Load();
    void Show();
    void Hide();
    void Destroy();
}

/// <summary>A loaded full-screen ad (interstitial, rewarded or app-open). Showing it uses it up.</summary>
public interface IFullScreenAd
{
    AdFormat Format { get; }
    string UnitId { get; }

    /// <summary>The ad is loaded, not shown yet and not destroyed.</summary>
    bool CanShow { get; }

    event Action? Opened;
    event Action? Closed;
    event Action<string>? FailedToShow;
    event Action? Clicked;
    event Action? Impression;
    /// <summary>The impression earned money: the currency code and the value in millionths.</summary>
    event Action<string, long>? Paid;

    /// <summary>
    /// Shows the ad. For a rewarded ad, <paramref name="earnedReward"/> runs when the reward is earned (the video
    /// ran to its end), before <see cref="Closed"/>.
    /// </summary>
    void Show(Action? earnedReward = null);

    void Destroy();
}

/// <summary>
/// Where a run's ad network is installed: the network is an engine system of its own. A run without one (headless
/// runs and tests that do not ask) shows no ads: the game's ad code then does nothing.
/// </summary>
public static class AdNetworks
{
    /// <summary>The ad network installed in <paramref name="engine"/>, or null when the run has none.</summary>
    public static AdNetworkBase? Of(Engine engine) => engine.GetSystem<AdNetworkBase>();

    /// <summary>Installs <paramref name="network"/> as the ad network of <paramref name="engine"/>.</summary>
    public static T Install<T>(Engine engine, T network) where T : AdNetworkBase
    {
        if (Of(engine) is not null) throw new InvalidOperationException("an ad network is installed already");
        return engine.AddSystem(network);
    }
}

/// <summary>
/// What every ad network shares: actions for the main thread (the engine's <see cref="MainThreadQueue"/>, run at the
/// next frame update before the Update callbacks) and waits in real time, which go on while a panel holds game time
/// at 0.
/// </summary>
public abstract class AdNetworkBase : EngineSystem, IAdNetwork
{
    private readonly List<(double Due, Action Action)> _timers = new();
    private MainThreadQueue? _mainThread;

    /// <summary>Consents told so far, in order.</summary>
    public List<AdConsent> Consents { get; } = new();

    /// <summary>Mediation networks started so far.</summary>
    public List<string> Mediations { get; } = new();

    /// <summary>The test devices last set.</summary>
    public IReadOnlyList<string> TestDevices { get; private set; } = Array.Empty<string>();

    /// <summary>Whether the app pauses while a full-screen ad shows.</summary>
    public bool PausesAppWhileFullScreen { get; private set; }

    public abstract string AppId { get; }

    /// <summary>The unit identifiers of this app's four formats.</summary>
    public abstract AdUnitIds Units { get; }

    public virtual void SetConsent(AdConsent consent) => Consents.Add(consent);
    public virtual void InitializeMediation(string network) => Mediations.Add(network);
    public virtual void SetTestDevices(IReadOnlyList<string> deviceIds) => TestDevices = deviceIds.ToArray();
    public virtual void SetPauseAppWhileFullScreen(bool pause) => PausesAppWhileFullScreen = pause;

    public abstract void Initialize(Action completed);
    public abstract IBannerAd CreateBanner(string unitId);
    public abstract void Load(AdFormat format, string unitId, Action<IFullScreenAd?, string?> completed);

    /// <summary>Queues <paramref name="action"/> for the next frame update. Safe from any thread once installed.</summary>
    public void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        (_mainThread ?? throw new InvalidOperationException("the ad network is not installed in an engine")).Post(action);
    }

    protected internal override void OnAdded() => _mainThread = MainThreadQueue.Of(Engine);

    /// <summary>Runs <paramref name="action"/> on the main thread after <paramref name="seconds"/> of real time.</summary>
    protected void After(float seconds, Action action) =>
        _timers.Add((Engine.Time.RealtimeSinceStartup + Math.Max(0f, seconds), action));

    protected internal override void OnBeforeUpdate()
    {
        double now = Engine.Time.RealtimeSinceStartup;
        for (int i = 0; i < _timers.Count; i++)
        {
            if (_timers[i].Due > now) continue;
            var action = _timers[i].Action;
            _timers.RemoveAt(i--);
            try { action(); }
            catch (Exception e) { Engine.ReportException(null, "ad network timer", e); }
        }
    }
}
