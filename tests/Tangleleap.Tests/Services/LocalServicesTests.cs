/*
 * Runs the remote configuration and analytics that LocalServices.Install sets up, with a temporary
 * folder as the data folder and a dictionary in place of environment variables.
 * RemoteServices.StartOnce begins the work, and RunUntil ticks the game until the awaited state is
 * reached. Fetched values are stored in one start and applied in the next, so the first test plays
 * two starts over the same folder.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Platform.Services.RemoteConfig;
using Tangleleap.Platform.Storage;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>The desktop's own services, as the host puts them in, working together with the game.</summary>
public sealed class LocalServicesTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly string _root = Path.Combine(Path.GetTempPath(), "tangleleap-local-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // Quitting is announced while the game still exists, and the folder the services write to
        // is deleted last.
        _game.Engine.App.NotifyQuitting();
        _game.Dispose();
        try { Directory.Delete(_root, true); } catch (IOException) { }
    }

    private OutsideServices Install(Dictionary<string, string> env) =>
        LocalServices.Install(_game.Engine, new DataFolder(_root), k => env.GetValueOrDefault(k));

    private void RunUntil(Func<bool> done)
    {
        // The sleep gives work outside the game loop time to finish and the frame lets the game
        // pick it up. A thousand rounds make a limit of at least about 3 s, after which the assert
        // fails instead of hanging.
        for (int i = 0; i < 1000 && !done(); i++) { Thread.Sleep(3); _game.Frames(1); }
        Assert.True(done());
    }

    [Fact]
    public void With_no_settings_the_shipped_parameters_are_fetched_and_take_effect_from_the_next_start()
    {
        var services = Install(new());
        Assert.IsType<RemoteConfigService>(services.RemoteConfig);
        Assert.IsType<LocalAnalyticsService>(services.Analytics);

        RemoteServices.StartOnce();
        RemoteServices.StartOnce(); // only the first call acts
        RunUntil(() => RemoteConfigController.Applied);
        Assert.Equal(RemoteServicesStatus.Available, RemoteServices.Status);
        Assert.Equal(1, RemoteConfigController.FetchCount);
        Assert.Equal(RemoteFetchStatus.Success, services.RemoteConfig!.LastFetchStatus);
        RunUntil(() => _game.Log.Contains(Platform.Diagnostics.LogLevel.Info, "Remote data loaded and ready"));
        Assert.True(File.Exists(Path.Combine(_root, "services", RemoteConfigService.ActiveFileName)));
        // Read before the activation took effect: this start applies the defaults ...
        Assert.Equal(0, DataManager.ShowCross);

        // ... and the next start applies the values activated in this one (the shipped file sets ShowCross to 1).
        RemoteConfigController.Reset();
        // Both resets are needed to play a second start in one process, since StartOnce acts only
        // on its first call; the folder is kept so that the activated values are found.
        RemoteServices.Reset();
        Install(new());
        RemoteServices.StartOnce();
        RunUntil(() => RemoteConfigController.Applied);
        Assert.Equal(1, DataManager.ShowCross);
    }

    [Fact]
    public void Off_runs_without_remote_values_and_a_bad_collector_address_is_refused_with_one_line()
    {
        var services = Install(new() { [LocalServices.RemoteConfigVariable] = "off", [LocalServices.AnalyticsVariable] = "ftp://x" });
        Assert.Null(services.RemoteConfig);
        Assert.Single(_game.Log.History, l => l.Message.Contains(LocalServices.AnalyticsVariable));

        // A value set beforehand shows that a start without remote configuration leaves the stored
        // choice as it was.
        DataManager.TypeGamePlay = 2;
        RemoteServices.StartOnce();
        RunUntil(() => RemoteServices.Status is not null);
        Assert.Equal(RemoteServicesStatus.UnavailableMissing, RemoteServices.Status);
        Assert.Equal(2, DataManager.TypeGamePlay);

        FBAnalytics.LogVideoAd("revive");
        // The event has to be flushed to the log file before that file is read.
        Assert.True(services.Analytics.Flush(TimeSpan.FromSeconds(5)));
        Assert.Contains("video_revive", File.ReadAllText(Path.Combine(_root, "services", LocalAnalyticsService.LogFileName)));
    }
}
