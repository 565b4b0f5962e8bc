using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Platform.Services.Clock;
using Tangleleap.Platform.Services.Downloads;
using Tangleleap.Platform.Services.Notifications;
using Tangleleap.Platform.Services.RemoteConfig;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services;

/// <summary>
/// The settings of the desktop's outside services, read from the environment, and the putting in place of their
/// local implementations.
/// </summary>
/// <remarks>
/// <list type="bullet">
/// <item><description><c>TANGLELEAP_REMOTE_CONFIG</c>: where the remote parameters are fetched from, an http(s)
/// address, a file:// address or an absolute path; the shipped <c>resources/Remote/remote_config.json</c> when unset.
/// <c>off</c> runs without remote configuration.</description></item>
/// <item><description><c>TANGLELEAP_ANALYTICS_URL</c>: an http(s) collector the events are posted to in batches;
/// none when unset (the events are only written to the local log).</description></item>
/// <item><description><c>TANGLELEAP_INSTALLED_APPS</c>: package identifiers (comma-separated) that count as
/// installed, so that the promotion leaves them out.</description></item>
/// </list>
/// The services keep their state in <see cref="StateFolderName"/> of the data folder.
/// </remarks>
public static class LocalServices
{
    public const string RemoteConfigVariable = "TANGLELEAP_REMOTE_CONFIG";
    public const string AnalyticsVariable = "TANGLELEAP_ANALYTICS_URL";
    public const string InstalledAppsVariable = "TANGLELEAP_INSTALLED_APPS";
    public const string StateFolderName = "services";
    public const string DefaultRemoteConfigFile = "Remote/remote_config.json";

    /// <summary>The http client the services share (one per process; each request carries its own time limit).</summary>
    public static readonly HttpClient Http = new() { Timeout = Timeout.InfiniteTimeSpan };

    /// <summary>The folder the services keep their state in.</summary>
    public static string StateFolder(DataFolder folder) => Path.Combine(folder.Root, StateFolderName);

    /// <summary>
    /// Puts the local implementations into <paramref name="engine"/>'s <see cref="OutsideServices"/>, as the
    /// environment says; a bad setting is reported in one log line and that service runs as if unset.
    /// </summary>
    public static OutsideServices Install(Engine engine, DataFolder folder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        var services = OutsideServices.Of(engine);
        var log = engine.Log;
        string state = StateFolder(folder);

        string? source = environment(RemoteConfigVariable);
        if (!string.Equals(source, "off", StringComparison.OrdinalIgnoreCase))
        {
            if (string.IsNullOrWhiteSpace(source)) source = Path.Combine(engine.ResourcesRoot, DefaultRemoteConfigFile);
            services.RemoteConfig = new RemoteConfigService(new RemoteConfigOptions { Source = source }, state, log, Http,
                activationScheduler: MainThreadQueue.Of(engine).Post);
            log.Info($"remote configuration: {source}");
            services.RemoteConfigBase = Downloads.BoundedFetch.Resolve(source, out _);
        }

        Uri? collector = null;
        string? url = environment(AnalyticsVariable);
        if (!string.IsNullOrWhiteSpace(url))
        {
            if (Uri.TryCreate(url, UriKind.Absolute, out var u) && u.Scheme is "http" or "https") collector = u;
            else log.Warning($"{AnalyticsVariable}: '{url}' is not an http(s) address; events are only written locally");
        }
        var analytics = new LocalAnalyticsService(new AnalyticsOptions { Folder = state, Collector = collector }, log, Http);
        services.Analytics = analytics;
        engine.App.WentToBackground += () => analytics.Flush(TimeSpan.FromSeconds(2));
        engine.App.Quitting += analytics.Dispose;

        var clock = new TrustedClock(new SystemClockSource(), state, log);
        if (clock.WasBehindMark) log.Warning("clock: the device clock is behind the time already reached; the game's days go on from there");
        services.Clock = clock;
        engine.App.WentToBackground += clock.Save;
        engine.App.Quitting += clock.Save;

        services.Notifications = new LocalNotificationScheduler(state, log, new NotifySendPresenter(log));

        services.Files = folder;
        services.Images = new ImageDownloader(Http);
        services.InstalledApps = ListedInstalledApps.FromSetting(environment(InstalledAppsVariable));
        return services;
    }
}
