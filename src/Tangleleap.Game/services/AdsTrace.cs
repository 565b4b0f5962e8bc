using Tangleleap.Platform.Core;

namespace Tangleleap.Services;

/// <summary>
/// The ad code's trace lines and analytics events. Trace lines go to the engine's log (they carry no behaviour);
/// events go to the analytics service.
/// </summary>
internal static class AdsTrace
{
    /// <summary>Writes one trace line of the ad code.</summary>
    public static void Log(string message)
    {
        if (Engine.CurrentOrNull is { } engine) engine.Log.Info("ads: " + message);
    }

    /// <summary>Logs the analytics event <paramref name="name"/> without parameters.</summary>
    public static void Event(string name)
    {
        Log("event " + name);
        FBAnalytics.LogEvent(name);
    }
}
