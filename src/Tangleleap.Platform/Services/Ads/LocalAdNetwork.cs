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
public sealed class LocalBannerAd : IBannerAd
{
    private readonly LocalAdNetwork _network;
    private bool _loaded, _wanted = true, _loading;

    internal LocalBannerAd(LocalAdNetwork network, string unitId)
    {
        _network = network;
        UnitId = unitId;
    }

    public string UnitId { get; }
    public bool IsVisible => _loaded && _wanted && !IsDestroyed;
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Clicked;
    public event Action? ContentOpened;
    public event Action? ContentClosed;

    public void Load()
    {
        if (IsDestroyed || _loading) return;
        _loading = true;
        _network.LaterBy((float)_network.Settings.LoadSeconds, () =>
        {
            _loading = false;
            if (IsDestroyed) return;
            if (!_network.Fills())
            {
                LoadFailed?.Invoke("No fill");
                return;
            }
            _loaded = true;
            Refresh();
            Loaded?.Invoke();
        });
    }

    public void Show()
    {
        _wanted = true;
        Refresh();
    }

    public void Hide()
    {
        _wanted = false;
        Refresh();
    }

    public void Destroy()
    {
        if (IsDestroyed) return;
        IsDestroyed = true;
        Refresh();
    }

    private void Refresh() => _network.Views.SetBanner(this, IsVisible);

    /// <summary>The player clicked the strip: the advertiser's page opens over the game until the player goes back.</summary>
    internal void OnClicked()
    {
        if (!IsVisible || _network.IsShowingFullScreen) return;
        Clicked?.Invoke();
        _network.Views.OpenCard(LocalAdViews.CardKind.BannerPage, UnitId, 0f, onEnd: _ => _network.Later(() => ContentClosed?.Invoke()), onClick: null);
        _network.Later(() => ContentOpened?.Invoke());
    }
}

/// <summary>A full-screen ad of the <see cref="LocalAdNetwork"/>.</summary>
public sealed class LocalFullScreenAd : IFullScreenAd
{
    private readonly LocalAdNetwork _network;
    private bool _used;

    internal LocalFullScreenAd(LocalAdNetwork network, AdFormat format, string unitId)
    {
        _network = network;
        Format = format;
        UnitId = unitId;
    }

    public AdFormat Format { get; }
    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public bool CanShow => !_used && !IsDestroyed && !_network.IsShowingFullScreen;

    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow;
    public event Action? Clicked;
    public event Action? Impression;
    public event Action<string, long>? Paid;

    public void Show(Action? earnedReward = null)
    {
        if (!CanShow)
        {
            string why = _used ? "the ad was shown already" : IsDestroyed ? "the ad was destroyed" : "another ad is on screen";
            _network.Later(() => FailedToShow?.Invoke(why));
            return;
        }
        _used = true;
        if (_network.ShowFails())
        {
            _network.Later(() => FailedToShow?.Invoke("The ad could not be shown (simulated failure)"));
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
                _network.Later(() => Closed?.Invoke());
            },
            onClick: () => _network.Later(() => Clicked?.Invoke()));
        _network.Later(() =>
        {
            Opened?.Invoke();
            Impression?.Invoke();
            Paid?.Invoke("USD", 0);
        });
    }

    public void Destroy() => IsDestroyed = true;

    /// <summary>The seconds a shown card counts down, as text ("5", "4", …).</summary>
    internal static string Seconds(float left) => ((int)MathF.Ceiling(Math.Max(0f, left))).ToString(CultureInfo.InvariantCulture);
}
