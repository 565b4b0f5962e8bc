using System.Globalization;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Services.Ads;

/// <summary>
/// Our own ad network for the desktop: it serves house cards drawn in the game window as game UI, so they work the
/// same headless. A banner strip at the bottom of the screen; interstitial and app-open ads as full-screen cards whose
/// close control works after <see cref="AdNetworkSettings.CloseDelaySeconds"/>; rewarded videos as a full-screen
/// countdown of <see cref="AdNetworkSettings.RewardedSeconds"/> that earns its reward only when it runs out, with a
/// skip control that closes it unrewarded. Every full-screen card is a blocking panel on the panel stack.
/// </summary>
/// <remarks>
/// <para>Loads take <see cref="AdNetworkSettings.LoadSeconds"/> of real time and fill with the chance
/// <see cref="AdNetworkSettings.FillRate"/> (else they fail with "No fill"); a show fails before opening with the
/// chance <see cref="AdNetworkSettings.ShowFailureRate"/>. The chances come from the network's own random source,
/// seeded from the run's seed, so the game's random sequence is not disturbed and a seeded run repeats.</para>
/// <para>Keys: confirm (Enter, Space, the gamepad's A or Start) presses the card's button when it can be pressed;
/// back (Escape, Backspace, the gamepad's B) skips a rewarded video or closes a card that may be closed. The pointer
/// presses the button, and clicking the banner or a card's body counts as a click on the ad.</para>
/// </remarks>
public sealed class LocalAdNetwork : AdNetworkBase
{
    private readonly Rng _random;
    private LocalAdViews? _views;

    public LocalAdNetwork(AdNetworkSettings settings, ulong seed)
    {
        Settings = settings ?? throw new ArgumentNullException(nameof(settings));
        _random = new Rng(seed ^ 0xAD5EED5UL);
    }

    public AdNetworkSettings Settings { get; }

    public override string AppId => Settings.AppId;

    public override AdUnitIds Units => Settings.Units;

    /// <summary>The views the network draws with (made on first use).</summary>
    public LocalAdViews Views => _views ??= LocalAdViews.Create(Engine, this);

    /// <summary>Whether a full-screen card is on screen now.</summary>
    public bool IsShowingFullScreen => _views is { } v && v.CardShown;

    public override void Initialize(Action completed) => After(0.1f, completed);

    public override IBannerAd CreateBanner(string unitId) => new LocalBannerAd(this, unitId);

    public override void Load(AdFormat format, string unitId, Action<IFullScreenAd?, string?> completed)
    {
        if (format == AdFormat.Banner) throw new ArgumentException("banners are loaded through CreateBanner", nameof(format));
        After((float)Settings.LoadSeconds, () =>
        {
            if (Fills()) completed(new LocalFullScreenAd(this, format, unitId), null);
            else completed(null, "No fill");
        });
    }

    internal bool Fills() => _random.Value < Settings.FillRate;

    internal bool ShowFails() => _random.Value < Settings.ShowFailureRate;

    internal void Later(Action action) => RunOnMainThread(action);

    internal void LaterBy(float seconds, Action action) => After(seconds, action);

    protected internal override void OnRemoved() => _views = null;
}

/// <summary>A banner of the <see cref="LocalAdNetwork"/>: the strip at the bottom of the screen.</summary>
public sealed class LocalBannerAd : BannerAdBase
{
    private readonly LocalAdNetwork _network;
    private bool _loaded, _wanted = true, _loading;

    internal LocalBannerAd(LocalAdNetwork network, string unitId) : base(network, unitId) => _network = network;

    public override bool IsVisible => _loaded && _wanted && !IsDestroyed;

    public override void Load()
    {
        if (IsDestroyed || _loading) return;
        _loading = true;
        _network.LaterBy((float)_network.Settings.LoadSeconds, () =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (!_network.Fills())
            {
                RaiseLoadFailed("No fill");
                return;
            }
            _loaded = true;
            Refresh();
            RaiseLoaded();
        });
    }

    public override void Show()
    {
        _wanted = true;
        Refresh();
    }

    public override void Hide()
    {
        _wanted = false;
        Refresh();
    }

    public override void Destroy()
    {
        if (IsDestroyed) return;
        base.Destroy();
        Refresh();
    }

    private void Refresh() => _network.Views.SetBanner(this, IsVisible);

    /// <summary>The player clicked the strip: the advertiser's page opens over the game until the player goes back.</summary>
    internal void OnClicked()
    {
        if (!IsVisible || _network.IsShowingFullScreen) return;
        RaiseClicked();
        _network.Views.OpenCard(LocalAdViews.CardKind.BannerPage, UnitId, 0f, onEnd: _ => LaterContentClosed(), onClick: null);
        LaterContentOpened();
    }
}

/// <summary>A full-screen ad of the <see cref="LocalAdNetwork"/>.</summary>
public sealed class LocalFullScreenAd : FullScreenAdBase
{
    private readonly LocalAdNetwork _network;
    private bool _used;

    internal LocalFullScreenAd(LocalAdNetwork network, AdFormat format, string unitId) : base(network, format, unitId) => _network = network;

    public override bool CanShow => !_used && !IsDestroyed && !_network.IsShowingFullScreen;

    public override void Show(Action? earnedReward = null)
    {
        if (!CanShow)
        {
            LaterFailedToShow(_used ? "the ad was shown already" : IsDestroyed ? "the ad was destroyed" : "another ad is on screen");
            return;
        }
        _used = true;
        if (_network.ShowFails())
        {
            LaterFailedToShow("The ad could not be shown (simulated failure)");
            return;
        }
        var kind = Format switch
        {
            AdFormat.Rewarded => LocalAdViews.CardKind.Rewarded,
            AdFormat.AppOpen => LocalAdViews.CardKind.AppOpen,
            _ => LocalAdViews.CardKind.Interstitial,
        };
        float seconds = (float)(Format == AdFormat.Rewarded ? _network.Settings.RewardedSeconds : _network.Settings.CloseDelaySeconds);
        _network.Views.OpenCard(kind, UnitId, seconds,
            onEnd: watched =>
            {
                // The reward comes before the closing, as a network reports them.
                if (watched && Format == AdFormat.Rewarded) _network.Later(() => earnedReward?.Invoke());
                LaterClosed();
            },
            onClick: LaterClicked);
        // A network reports the impression's revenue as the ad starts, before anything is watched.
        LaterOpened("USD", 0);
    }

    /// <summary>The seconds a shown card counts down, as text ("5", "4", …).</summary>
    internal static string Seconds(float left) => ((int)MathF.Ceiling(Math.Max(0f, left))).ToString(CultureInfo.InvariantCulture);
}
