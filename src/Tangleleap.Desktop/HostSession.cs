using System.Text.Json;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Desktop;

/// <summary>
/// What one run of the program does around the engine, window or not: counting frames, the scripted screenshot and
/// quit, remembering the keys the engine saw (for the state dump), frame times, and the background events.
/// </summary>
internal sealed class HostSession
{
    private readonly HostOptions _options;
    private readonly Engine _engine;
    private readonly HashSet<Key> _keysSeen = new();
    private readonly List<double> _frameTimes = new(4096);
    private readonly string _dataDir;
    private string? _pendingScreenshot;
    private bool _scriptedScreenshotDone;
    private int _backgroundCount;
    private bool _warped;

    public HostSession(HostOptions options, Engine engine, string dataDir, RecordedSession? recorded = null)
    {
        _options = options;
        _engine = engine;
        _dataDir = dataDir;
        Recorded = recorded;
    }

    /// <summary>The recording or replay of this run, if it is one.</summary>
    public RecordedSession? Recorded { get; }

    public int Frames { get; private set; }
    private volatile bool _quitRequested;

    /// <summary>The run ends after this frame (set from the frame loop or from a signal handler).</summary>
    public bool QuitRequested { get => _quitRequested; set => _quitRequested = value; }
    public string? LastScreenshot { get; private set; }
    public DateTime StartedAt { get; } = DateTime.UtcNow;
    public double? FirstFrameMs { get; private set; }

    /// <summary>
    /// The window lost focus: the game goes to the background (its handlers run, then the store is flushed). Not in a
    /// recorded run: its pause on losing focus is no action of the recording, and the replay would part from the run.
    /// </summary>
    public void WentToBackground()
    {
        _backgroundCount++;
        if (Recorded is null) _engine.App.NotifyWentToBackground();
    }

    /// <summary>The window has focus again.</summary>
    public void CameBack()
    {
        if (Recorded is null) _engine.App.NotifyCameBack();
    }

    public void RequestScreenshot(string? path)
    {
        _pendingScreenshot = path ?? Path.Combine(_dataDir, "screenshots", $"tangleleap-{DateTime.Now:yyyyMMdd-HHmmss-fff}.png");
    }

    /// <summary>After the engine's frame (before drawing).</summary>
    public void AfterFrame()
    {
        Frames++;
        if (Recorded is { } recorded)
        {
            recorded.AfterFrame(_engine);
            if (recorded.Finished) QuitRequested = true;
        }
        if (_options.Warp is { } x && !_warped && Scenes.GameBoot.WarpPlayer(_engine, x)) _warped = true;
        var input = _engine.Input;
        for (int k = 1; k < (int)Key.Count; k++)
            if (input.GetKey((Key)k)) _keysSeen.Add((Key)k);
        if (_options.Screenshot is { } shot && !_scriptedScreenshotDone && Frames >= _options.AfterFrames)
        {
            _scriptedScreenshotDone = true;
            RequestScreenshot(shot);
        }
        // A screenshot asked for on this very frame is drawn and written before the run ends.
        if (_options.QuitAfterFrames is { } q && Frames >= q && _pendingScreenshot is null) QuitRequested = true;
        if (_engine.App.IsQuitRequested) QuitRequested = true;
    }

    /// <summary>After drawing, before the frame is shown.</summary>
    public void OnDrawn(DesktopGame game)
    {
        if (FirstFrameMs is null)
        {
            FirstFrameMs = (DateTime.UtcNow - StartedAt).TotalMilliseconds;
            _engine.Log.Info($"first frame drawn after {FirstFrameMs:0} ms");
        }
        if (_pendingScreenshot is not { } path) return;
        _pendingScreenshot = null;
        try
        {
            game.SaveScreenshot(path);
            LastScreenshot = path;
            _engine.Log.Info($"screenshot written to {path}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"screenshot {Platform.Diagnostics.PathText.Short(path)} could not be written: {OutputFiles.Reason(e, path)}");
            // A screenshot the command line asked for is an output of the run: the run then fails.
            if (path == _options.Screenshot) OutputFailed = true;
        }
        if (_options.Screenshot is not null && path == _options.Screenshot) QuitRequested = true;
    }

    public void RecordFrameTime(double ms)
    {
        _frameTimes.Add(ms);
        _allocations.Frame();
        _cpu.Frame();
    }

    private readonly Platform.Diagnostics.CpuMeter _cpu = new(warmUpFrames: 120);

    private readonly AllocationMeter _allocations = new(warmUpFrames: 120);

    /// <summary>Bytes allocated per frame on the frame loop's thread after the warm-up.</summary>
    public AllocationMeter Allocations => _allocations;

    /// <summary>An output the command line asked for could not be written (the program then exits non-zero).</summary>
    public bool OutputFailed { get; private set; }

    /// <summary>
    /// Writes the state dump, frame times and allocation report the command line asked for. A file that cannot be
    /// written gets one line on standard error and sets <see cref="OutputFailed"/>; the others are still written.
    /// </summary>
    public void WriteOutputs((int Width, int Height)? window, bool? audioAvailable)
    {
        // A run that ended (a signal, the game's quit) before the screenshot it was asked for has not done its job.
        if (_options.Screenshot is { } shot && !_options.Headless && LastScreenshot != shot && !OutputFailed)
        {
            Console.Error.WriteLine($"Tangleleap: the run ended after {Frames} frames, before the screenshot {Platform.Diagnostics.PathText.Short(shot)} after {_options.AfterFrames}");
            OutputFailed = true;
        }
        if (_options.FrameTimes is { } ft && !OutputFiles.TryWrite("frame times", ft, p =>
                File.WriteAllLines(p, _frameTimes.Select(t => t.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)))))
            OutputFailed = true;
        if (_options.AllocReport is { } report && !OutputFiles.TryWrite("allocation report", report, p =>
                File.WriteAllText(p, JsonSerializer.Serialize(_allocations.Summary(), new JsonSerializerOptions { WriteIndented = true }))))
            OutputFailed = true;
        if (_options.CpuReport is { } cpu)
        {
            _cpu.Stop();
            if (!OutputFiles.TryWrite("CPU report", cpu, p =>
                    File.WriteAllText(p, JsonSerializer.Serialize(_cpu.Summary(), new JsonSerializerOptions { WriteIndented = true }))))
                OutputFailed = true;
        }
        if (Recorded is { } recorded && !recorded.WriteRecording()) OutputFailed = true;
        if (_options.DumpState is not { } dump) return;
        var audio = _engine.GetSystem<AudioSystem>();
        var state = new Dictionary<string, object?>
        {
            ["frames"] = Frames,
            ["scene"] = _engine.Scenes.ActiveSceneName,
            ["gameTime"] = _engine.Time.GameTimeExact,
            ["timeScale"] = _engine.Time.TimeScale,
            ["keysSeen"] = _keysSeen.Select(k => k.ToString()).OrderBy(s => s, StringComparer.Ordinal).ToArray(),
            ["objects"] = _engine.Objects.Count,
            ["soundsPlayed"] = audio?.Played.Select(p => p.Clip).ToArray() ?? Array.Empty<string>(),
            ["audioDevice"] = audioAvailable,
            ["window"] = window is { } w ? new[] { w.Width, w.Height } : null,
            ["backgroundCount"] = _backgroundCount,
            ["firstFrameMs"] = FirstFrameMs,
            ["allocatedBytesPerFrame"] = _allocations.Frames > 0 ? _allocations.MeanBytes : null,
            ["screenshot"] = LastScreenshot,
            ["errors"] = _engine.Log.History.Where(l => l.Level == Platform.Diagnostics.LogLevel.Error).Select(l => l.Message).ToArray(),
            ["game"] = GameStateProbe?.Invoke(),
            ["recording"] = Recorded?.Describe(),
        };
        string json = JsonSerializer.Serialize(state, new JsonSerializerOptions { WriteIndented = true });
        if (!OutputFiles.TryWrite("state dump", dump, p => File.WriteAllText(p, json))) OutputFailed = true;
    }

    /// <summary>Extra state the game adds to the dump (score, player position …).</summary>
    public Func<object?>? GameStateProbe { get; set; }
}
