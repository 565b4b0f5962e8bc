using Tangleleap.Foundation;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Player;

/// <summary>
/// What a recorded run starts from, shared by the host's <c>--record</c> and <c>--replay</c> and by the tests: the
/// map it plays under the name a recording gives it, the map's digest, and the store it starts on (empty but for the
/// recording's settings, so that a replay starts exactly as the recorded run did, whatever the player has saved).
/// </summary>
public static class RecordedRun
{
    /// <summary>
    /// The name a recording gives the map of a run: the level's own "Maps/levelN.tmx"; a file inside the resources
    /// folder, relative to it ("Maps/gallery.tmx"); any other file, its full path.
    /// </summary>
    public static string MapName(string resourcesRoot, int level, string? mapFile)
    {
        if (mapFile is null) return InputRecording.LevelMapFile(level);
        string root = Path.GetFullPath(resourcesRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string full = Path.IsPathRooted(mapFile) ? Path.GetFullPath(mapFile) : File.Exists(mapFile) ? Path.GetFullPath(mapFile) : Path.Combine(root, mapFile);
        return full.StartsWith(root, StringComparison.Ordinal) ? Path.GetRelativePath(root, full).Replace('\\', '/') : full;
    }

    /// <summary>Where the file of a map named by <see cref="MapName"/> lies.</summary>
    public static string MapPath(string resourcesRoot, string mapName) =>
        Path.IsPathRooted(mapName) ? mapName : Path.Combine(resourcesRoot, mapName);

    /// <summary>The digest of the named map's file; empty when the file cannot be read (the level's load reports that).</summary>
    public static string DigestOf(string resourcesRoot, string mapName)
    {
        try { return InputRecording.DigestOf(MapPath(resourcesRoot, mapName)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return ""; }
    }

    /// <summary>A new, empty recording of a run of <paramref name="level"/> on <paramref name="mapFile"/> (null: the level's own map).</summary>
    public static InputRecording Begin(string resourcesRoot, int level, string? mapFile, ulong seed)
    {
        string name = MapName(resourcesRoot, level, mapFile);
        return new InputRecording(level, name, DigestOf(resourcesRoot, name), seed);
    }

    /// <summary>
    /// Null when <paramref name="recording"/> may be replayed as a run of <paramref name="level"/> on
    /// <paramref name="mapFile"/> with <paramref name="seed"/> (null: the recording's own); else why not.
    /// </summary>
    public static string? Refusal(InputRecording recording, string resourcesRoot, int level, string? mapFile, ulong? seed)
    {
        string name = MapName(resourcesRoot, level, mapFile);
        string path = MapPath(resourcesRoot, name);
        string? digest = File.Exists(path) ? DigestOf(resourcesRoot, name) : null;
        return recording.RefusalFor(GameVersion.Current, level, name, digest, seed);
    }

    /// <summary>The map file a replay of <paramref name="recording"/> plays when none is given: null for the level's own map.</summary>
    public static string? MapFileOf(InputRecording recording) =>
        recording.MapFile == InputRecording.LevelMapFile(recording.Level) ? null : recording.MapFile;

    /// <summary>An empty store with the recording's settings: the store a recorded run starts on.</summary>
    public static MemorySettingsStore StoreFor(InputRecording recording)
    {
        var store = new MemorySettingsStore();
        Apply(recording, store);
        return store;
    }

    /// <summary>Writes the recording's settings into <paramref name="store"/>.</summary>
    public static void Apply(InputRecording recording, ISettingsStore store)
    {
        foreach (var (key, value) in recording.Settings) store.SetInt(key, value);
    }
}
