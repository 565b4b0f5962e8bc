using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Desktop;

/// <summary>Builds the engine the way the desktop program runs it, and starts the game in it.</summary>
internal static class GameHostFactory
{
    public static Engine CreateEngine(HostOptions options, DataFolder folder)
    {
        var log = new Log();
        var store = new SqliteSettingsStore(folder, log);
        var engine = new Engine(new EngineOptions
        {
            Seed = options.Seed ?? (ulong)Environment.TickCount64,
            Settings = store,
            Log = log,
        });
        log.Info($"resources: {engine.ResourcesRoot}; data: {folder.Root}");
        return engine;
    }

    public static void StartGame(Engine engine, HostOptions options, HostSession session)
    {
        GameBoot.Register(engine);
        GameBoot.Start(engine, options.Scene, options.Level);
        session.GameStateProbe = () => GameBoot.DescribeState(engine);
    }
}
