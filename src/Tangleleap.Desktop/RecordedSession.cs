using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Player;

namespace Tangleleap.Desktop;

/// <summary>
/// The recording or replay of a run (<c>--record</c>, <c>--replay</c>): which level and map it plays with which seed,
/// the store it starts on, and, once the game runs, the capture of every frame's actions or the feeding of the
/// recorded ones. Such a run goes exactly one physics step per frame, so that a frame's actions are a step's.
/// </summary>
internal sealed class RecordedSession
{
    private InputRecorder? _recorder;
    private InputReplay? _replay;

    private RecordedSession(int level, string? mapFile, ulong seed, InputRecording? replaying, string? recordFile, string? replayFile = null)
    {
        ReplayFile = replayFile;
        Level = level;
        MapFile = mapFile;
        Seed = seed;
        Replaying = replaying;
        RecordFile = recordFile;
    }

    /// <summary>The level the run plays.</summary>
    public int Level { get; }

    /// <summary>The map file the run plays; null for the level's own.</summary>
    public string? MapFile { get; }

    public ulong Seed { get; }

    /// <summary>The recording played back, in a replay.</summary>
    public InputRecording? Replaying { get; }

    /// <summary>The recording's file, in a replay.</summary>
    public string? ReplayFile { get; }

    /// <summary>Where the recording goes, in a recorded run.</summary>
    public string? RecordFile { get; }

    /// <summary>Whether the replay has fed its last step.</summary>
    public bool Finished => _replay?.Finished == true;

    /// <summary>
    /// The recorded run the command line asks for, null when it asks for none; throws <see cref="ArgumentException"/>
    /// with one line when the recording cannot be read or may not be replayed here.
    /// </summary>
    public static RecordedSession? Plan(HostOptions options, string resourcesRoot)
    {
        if (options.Record is { } record)
        {
            int level = options.Level ?? 1;
            return new RecordedSession(level, options.Map, options.Seed ?? (ulong)Environment.TickCount64, null, record);
        }
        if (options.Replay is not { } file) return null;
        if (Directory.Exists(file)) throw new ArgumentException($"option --replay: {PathText.Short(file)} is a folder, not a recording");
        if (!File.Exists(file)) throw new ArgumentException($"option --replay: {PathText.Short(file)}: no such file");
        InputRecording rec;
        try { rec = InputRecording.Load(file); }
        catch (RecordingException e) { throw new ArgumentException(e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ArgumentException($"option --replay: {PathText.Short(file)} cannot be read: {OutputFiles.Reason(e, file)}");
        }
        int playLevel = options.Level ?? rec.Level;
        string? map = options.Map ?? RecordedRun.MapFileOf(rec);
        if (options.Map is null && map is not null && !File.Exists(RecordedRun.MapPath(resourcesRoot, map)))
            throw new ArgumentException($"cannot replay {PathText.Short(file)}: the map it was recorded on, {PathText.Short(map)}, is not here (give its file with --map)");
        if (RecordedRun.Refusal(rec, resourcesRoot, playLevel, map, options.Seed) is { } refusal)
            throw new ArgumentException($"cannot replay {PathText.Short(file)}: {refusal}");
        return new RecordedSession(playLevel, map is null ? null : RecordedRun.MapPath(resourcesRoot, map), rec.Seed, rec, null, file);
    }

    /// <summary>The store the run starts on: empty but for the recording's settings, so that the player's own progress plays no part and is left alone.</summary>
    public ISettingsStore CreateStore() => Replaying is { } rec ? RecordedRun.StoreFor(rec) : new MemorySettingsStore();

    /// <summary>Starts capturing or feeding; called once the first scene is loaded, before the first frame.</summary>
    public void Begin(Engine engine)
    {
        // A run that could not start (its data files are damaged) has no actions to record or feed.
        if (Scenes.GameBoot.DataProblems(engine).Count > 0) return;
        if (Replaying is { } rec) _replay = new InputReplay(rec).AttachTo(engine);
        else _recorder = new InputRecorder(RecordedRun.Begin(engine.ResourcesRoot, Level, MapFile, Seed));
    }

    /// <summary>After the engine's frame: the frame's actions go into the recording.</summary>
    public void AfterFrame(Engine engine)
    {
        if (_recorder is not null && engine.Input.Actions is { } actions) _recorder.Capture(actions);
    }

    /// <summary>Writes the recording; false (with one line on standard error) when it cannot be written.</summary>
    public bool WriteRecording()
    {
        if (_recorder is null || RecordFile is null) return true;
        return OutputFiles.TryWrite("recording", RecordFile, p => _recorder.Recording.Save(p));
    }

    /// <summary>What the state dump tells of the recording or replay.</summary>
    public object Describe() => Replaying is { } rec
        ? new Dictionary<string, object?> { ["replay"] = ReplayFile, ["steps"] = rec.StepCount, ["stepsPlayed"] = _replay?.StepsPlayed ?? 0, ["finished"] = Finished }
        : new Dictionary<string, object?> { ["record"] = RecordFile, ["steps"] = _recorder?.Recording.StepCount ?? 0 };
}
