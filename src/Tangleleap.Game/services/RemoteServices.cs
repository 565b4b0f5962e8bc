using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;

namespace Tangleleap.Services;

/// <summary>Result of the remote services' dependency check.</summary>
public enum RemoteServicesStatus
{
    /// <summary>The remote configuration and analytics can be used.</summary>
    Available,
    /// <summary>No remote configuration service is installed (a run without one, a test).</summary>
    UnavailableMissing,
}

/// <summary>
/// The start-up check of the remote services: whether they can be used, decided in the background and reported on
/// the main thread. The app's start-up runs it once and, when they are available, starts the remote-configuration
/// fetch (<see cref="StartOnce"/> does both).
/// </summary>
public static class RemoteServices
{
    /// <summary>The result of the check in this process; null until it has reported.</summary>
    public static RemoteServicesStatus? Status { get; private set; }

    /// <summary>
    /// Checks in the background; <paramref name="onMainThread"/> gets the final status on the main thread. A status
    /// other than available is checked once more first, as a platform that repairs itself would need.
    /// </summary>
    public static void CheckDependencies(Action<RemoteServicesStatus> onMainThread)
    {
        var engine = Engine.Current;
        var queue = MainThreadQueue.Of(engine);
        var services = OutsideServices.Of(engine);
        Task.Run(() =>
        {
            var status = Check(services);
            if (status != RemoteServicesStatus.Available) status = Check(services);
            queue.Post(() =>
            {
                Status = status;
                onMainThread(status);
            });
        });
    }

    private static RemoteServicesStatus Check(OutsideServices s) =>
        s.RemoteConfig is null ? RemoteServicesStatus.UnavailableMissing : RemoteServicesStatus.Available;

    private static bool _started;

    /// <summary>
    /// The dependency check followed, when the services are available, by the remote-configuration fetch; otherwise
    /// one log line naming the status, and the stored values stay in force. Only the first call in a process acts.
    /// </summary>
    public static void StartOnce()
    {
        if (_started) return;
        _started = true;
        CheckDependencies(status =>
        {
            if (status == RemoteServicesStatus.Available) RemoteConfigController.FetchData();
            else Engine.Current.Log.Warning($"Could not resolve all remote service dependencies: {status}");
        });
    }

    public static void Reset()
    {
        Status = null;
        _started = false;
    }
}
