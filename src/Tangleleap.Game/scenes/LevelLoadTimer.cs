using System.Diagnostics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Scenes;

/// <summary>
/// Measures the level's load time: wall-clock time from the start of the level scene's build to the end of its first
/// frame. Diagnostics only (a log line and the state dump); nothing in play reads it.
/// </summary>
public sealed class LevelLoadTimer : Component
{
    private static readonly Stopwatch Clock = new();

    /// <summary>Load time of the last level scene in milliseconds; null before its first frame.</summary>
    public static double? LastLoadMs { get; private set; }

    /// <summary>Called first thing when the level scene starts building.</summary>
    public static void BeginLoad()
    {
        LastLoadMs = null;
        Clock.Restart();
    }

    protected override void LateUpdate()
    {
        LastLoadMs = Clock.Elapsed.TotalMilliseconds;
        Engine.Log.Info($"level {Level.GameManager.Instance.CurrentLevel} ready {LastLoadMs:F0} ms after the scene switch");
        Enabled = false;
    }
}
