using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Platform.Services.Clock;
using Tangleleap.Platform.Services.Downloads;
using Tangleleap.Platform.Services.Notifications;
using Tangleleap.Platform.Services.RemoteConfig;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services;

/// <summary>
/// The outside services one engine's game talks to: remote configuration, analytics, the reminder scheduler, the
/// trusted clock, the image downloader and the installed-app query. The host (or a test) puts the implementations in
/// before the game starts; what it leaves out the game treats as unavailable.
/// </summary>
public sealed class OutsideServices : EngineSystem
{
    /// <summary>The services of <paramref name="engine"/>, made on first use (main thread).</summary>
    public static OutsideServices Of(Engine engine) => engine.GetOrAddSystem<OutsideServices>();

    /// <summary>The remote configuration; null when there is none (the remote services count as unavailable).</summary>
    public IRemoteConfigService? RemoteConfig { get; set; }

    /// <summary>Where the remote parameters come from; relative picture addresses in them lead beside it.</summary>
    public Uri? RemoteConfigBase { get; set; }

    /// <summary>Analytics; events are kept in memory only unless the host puts a real service in.</summary>
    public IAnalyticsService Analytics { get; set; } = new FakeAnalyticsService();

    /// <summary>The trusted clock of the daily logic; the machine's clocks without a kept mark unless the host sets one.</summary>
    public ITrustedClock Clock { get; set; } = new TrustedClock(new SystemClockSource(), null);

    /// <summary>The reminder scheduler; null when there is none (reminders are then not scheduled).</summary>
    public INotificationScheduler? Notifications { get; set; }

    /// <summary>The picture downloader of the promotion widgets; null when there is none (nothing is downloaded).</summary>
    public IImageDownloader? Images { get; set; }

    /// <summary>The installed-app query; nothing counts as installed unless the host says otherwise.</summary>
    public IInstalledApps InstalledApps { get; set; } = new ListedInstalledApps();

    /// <summary>The folder of the game's own files (the picture caches "Apps/" and "AppsPromotion/"); none when null.</summary>
    public DataFolder? Files { get; set; }

    private float _sinceDelivery;

    /// <summary>Due reminders of the desktop's scheduler are shown about once a second of real time.</summary>
    protected internal override void OnFrame()
    {
        if (Notifications is not LocalNotificationScheduler local) return;
        _sinceDelivery += Engine.Time.UnscaledDeltaTime;
        if (_sinceDelivery < 1f) return;
        _sinceDelivery = 0f;
        local.DeliverDue();
    }
}
