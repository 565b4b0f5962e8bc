namespace Tangleleap.Services;

/// <summary>The process-wide state of the services, forgotten all at once (a new process; tests).</summary>
public static class ServiceState
{
    public static void ResetAll()
    {
        GameAdConfig.Reset();
        RemoteConfigController.Reset();
        RemoteServices.Reset();
        NotificationController.Reset();
    }
}
