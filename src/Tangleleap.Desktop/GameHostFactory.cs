using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Desktop;

/// <summary>Builds the engine the way the desktop program runs it, and starts the game in it.</summary>
internal static class GameHostFactory
{
    public static Engine CreateEngine(HostOptions options, DataFolder folder, RecordedSession? recorded = null)
    {
        var log = new Log();
        // A recorded run starts on a store of its own, so that its replay starts the same and the saved progress is left alone.
        ISettingsStore store = recorded?.CreateStore() ?? new SqliteSettingsStore(folder, log);
        var engine = new Engine(new EngineOptions
        {
            Seed = recorded?.Seed ?? options.Seed ?? (ulong)Environment.TickCount64,
            Settings = store,
            Log = log,
        });
        log.Info($"resources: {engine.ResourcesRoot}; data: {folder.Root}");
        Platform.Services.LocalServices.Install(engine, folder);
        return engine;
    }

    /// <summary>
    /// Null when the game has a scene named <paramref name="scene"/>; else one line saying it has not. Asked of a
    /// bare engine of its own, so that a misspelt name stops the program before the real one opens the store.
    /// </summary>
    public static string? CheckScene(string scene)
    {
        using var probe = new Engine(new EngineOptions { Log = new Log { Echo = false } });
        // Registering also checks the resources; a fault there is the real start's to report, with its own message.
        try { GameBoot.Register(probe); }
        catch (Exception) { return null; }
        if (probe.Scenes.Exists(scene)) return null;
        var names = string.Join(", ", probe.Scenes.Names.Order(StringComparer.Ordinal));
        return $"option --scene: no scene named '{PathText.Short(scene)}' (the scenes are {names})";
    }

    /// <summary>Null when <paramref name="path"/> is a file the level scene can be started on; else one line saying why not.</summary>
    public static string? CheckMapFile(string path)
    {
        if (Directory.Exists(path)) return $"option --map: {PathText.Short(path)} is a folder, not a map file";
        if (!File.Exists(path)) return $"option --map: {PathText.Short(path)}: no such file";
        return null;
    }

    public static void StartGame(Engine engine, HostOptions options, HostSession session, DataFolder folder)
    {
        GameBoot.Register(engine);
        var recorded = session.Recorded;
        // Ads are drawn in the window; a headless run has none, and neither has a recorded or replayed run (an ad would
        // stop play under the recording's inputs).
        if (!options.Headless && recorded is null) Services.AdsSetup.InstallLocal(engine, folder.Root);
        string? mapFile = recorded is null ? options.Map : recorded.MapFile;
        // A map of the command line is played at every level, from the level scene (see GameScene.MapFileOverride).
        if (mapFile is { } map) GameScene.MapFileOverride = Path.GetFullPath(map);
        int? level = recorded?.Level ?? (options.Map is null ? options.Level : options.Level ?? 1);
        // A recorded or replayed run repeats exactly: no start-up work whose background answers land at any frame.
        GameBoot.Start(engine, options.Scene, level, startUp: recorded is null);
        recorded?.Begin(engine);
        session.GameStateProbe = () => GameBoot.DescribeState(engine);
    }
}
