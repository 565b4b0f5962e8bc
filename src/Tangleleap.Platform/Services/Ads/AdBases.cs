namespace Tangleleap.Platform.Services.Ads;

/// <summary>
/// What every network's full-screen ad shares: its format and unit, its events, and raising them on the main thread
/// at the next frame update (never inside the call that caused them).
/// </summary>
public abstract class FullScreenAdBase : IFullScreenAd
{
    protected FullScreenAdBase(AdNetworkBase network, AdFormat format, string unitId)
    {
        Network = network;
        Format = format;
        UnitId = unitId;
    }

    protected AdNetworkBase Network { get; }
    public AdFormat Format { get; }
    public string UnitId { get; }
    public bool IsDestroyed { get; private set; }
    public abstract bool CanShow { get; }

    public event Action? Opened;
    public event Action? Closed;
    public event Action<string>? FailedToShow;
    public event Action? Clicked;
    public event Action? Impression;
    public event Action<string, long>? Paid;

    public abstract void Show(Action? earnedReward = null);

    public virtual void Destroy() => IsDestroyed = true;

    /// <summary>The ad opened, its impression counted and paid (at the next frame).</summary>
    protected void LaterOpened(string currency, long value) => Network.RunOnMainThread(() =>
    {
        Opened?.Invoke();
        Impression?.Invoke();
        Paid?.Invoke(currency, value);
    });

    protected void LaterClosed() => Network.RunOnMainThread(() => Closed?.Invoke());
    protected void LaterFailedToShow(string error) => Network.RunOnMainThread(() => FailedToShow?.Invoke(error));
    protected void LaterClicked() => Network.RunOnMainThread(() => Clicked?.Invoke());
    protected void LaterPaid(string currency, long value) => Network.RunOnMainThread(() => Paid?.Invoke(currency, value));
}

/// <summary>What every network's banner shares: its unit, its events, and raising them on the main thread.</summary>
public abstract class BannerAdBase : IBannerAd
{
    protected BannerAdBase(AdNetworkBase network, string unitId)
    {
        Network = network;
        UnitId = unitId;
    }

    protected AdNetworkBase Network { get; }
    public string UnitId { get; }
    public abstract bool IsVisible { get; }
    public bool IsDestroyed { get; private set; }

    public event Action? Loaded;
    public event Action<string>? LoadFailed;
    public event Action? Clicked;
    public event Action? ContentOpened;
    public event Action? ContentClosed;

    public abstract void Load();
    public abstract void Show();
    public abstract void Hide();

    public virtual void Destroy() => IsDestroyed = true;

    // Raised at once: callers are already on the main thread's queue or timers.
    protected void RaiseLoaded() { if (!IsDestroyed) Loaded?.Invoke(); }
    protected void RaiseLoadFailed(string error) { if (!IsDestroyed) LoadFailed?.Invoke(error); }
    protected void RaiseClicked() => Clicked?.Invoke();
    protected void RaiseContentOpened() => ContentOpened?.Invoke();

    protected void LaterContentOpened() => Network.RunOnMainThread(() => ContentOpened?.Invoke());
    protected void LaterContentClosed() => Network.RunOnMainThread(() => ContentClosed?.Invoke());
}
