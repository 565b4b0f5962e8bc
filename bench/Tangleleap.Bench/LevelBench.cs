using System.Diagnostics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Bench;

/// <summary>
/// A whole level run headless: 200 s of game time on a busy map (default the first level's map) with the
/// character running right and jumping, restarted whenever the run ends. Reports the wall time and its ratio to
/// the game time, and the bytes allocated per frame in steady play.
/// </summary>
/// <remarks>Arguments: [map file relative to resources/] [seconds of game time].</remarks>
public sealed class LevelBench : IBenchmark
{
    private const float Step = 0.02f;

    public string Name => "level";
    public string Description => "headless level: 200 s of game time on a busy map, wall-time ratio and allocations per frame";

    public void Run(string[] args)
    {
        string map = args.Length > 0 ? args[0] : "Maps/level1.tmx";
        float seconds = args.Length > 1 && float.TryParse(args[1], System.Globalization.CultureInfo.InvariantCulture, out var s) ? s : 200f;
        int frames = (int)MathF.Round(seconds / Step);

        using var engine = MakeLevel(map);
        var play = new Driver(engine);

        // Warm-up: the first frames fill lists, caches and the JIT.
        for (int i = 0; i < 300; i++) play.Frame();

        int restarts = play.Restarts;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < frames; i++) play.Frame();
        sw.Stop();
        double wall = sw.Elapsed.TotalSeconds;
        Console.WriteLine($"map {map}: {seconds:F0} s of game time in {wall:F2} s of wall time, {seconds / wall:F1}x real time " +
                          $"({wall * 1000.0 / frames:F3} ms per frame of one physics step), {play.Restarts - restarts} restarts, " +
                          $"{engine.Objects.Count} objects now");

        // Steady play: a stretch without scene changes.
        play.FreshRun();
        for (int i = 0; i < 120; i++) play.Frame();
        const int window = 500;
        GC.Collect();
        long before = GC.GetAllocatedBytesForCurrentThread();
        int r0 = play.Restarts;
        for (int i = 0; i < window; i++) play.Frame();
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        string note = play.Restarts != r0 ? " (a restart fell in the window)" : "";
        Console.WriteLine($"steady play: {bytes / (double)window:F0} bytes allocated per frame over {window} frames{note}");
        if (engine.Log.History.Count(e => e.Level == LogLevel.Error) is var errors and > 0)
            Console.WriteLine($"log: {errors} errors, first: {engine.Log.History.First(e => e.Level == LogLevel.Error).Message}");
    }

    private static Engine MakeLevel(string map)
    {
        var engine = new Engine(new EngineOptions { Seed = 7, Settings = new MemorySettingsStore(), Log = new Log { Echo = false } });
        engine.Settings.SetInt("ShowGemTutorial", 1);
        GameBoot.Register(engine);
        GameScene.MapFileOverride = map;
        GameManager.Instance.CurrentLevel = 1;
        engine.Scenes.LoadSceneImmediately(GameScene.Name);
        return engine;
    }

    /// <summary>Runs right, jumps in a steady rhythm, and restarts the level when a run ends.</summary>
    private sealed class Driver
    {
        private readonly Engine _engine;
        private int _frame;

        public Driver(Engine engine) => _engine = engine;

        public int Restarts { get; private set; }

        public void Frame()
        {
            var menus = GameManager.Instance.gameMenusController;
            if (menus is not null)
            {
                if (GameMenusController.IsShown(menus.BoostingGUI)) menus.BoostingGUI!.GetComponent<PanelBoost2Controller>()?.OnClickStart();
                if (GameMenusController.IsShown(menus.TimeoutGUI) || GameMenusController.IsShown(menus.LevelFinishGUI) || menus.MapErrorShown)
                    FreshRun();
                else if (GameMenusController.IsShown(menus.PanelRevive)) menus.PanelRevive!.GetComponent<PanelRevive>()?.OnClickClose();
            }
            // Kept from harm so that a run lasts; the map's gaps and the level's end still end it.
            if (GameManager.Instance.playerController is { IsAlive: true } player) player.isProtected = true;
            var input = _engine.Input;
            input.SetKey(Key.Right, true);
            input.SetKey(Key.Z, true);
            input.SetKey(Key.Space, _frame % 30 < 22);
            _engine.Tick(Step);
            _frame++;
        }

        public void FreshRun()
        {
            var menus = GameManager.Instance.gameMenusController;
            if (menus is null) return;
            Restarts++;
            // Every run starts with the keys up and the jump rhythm from its beginning, so the runs are alike.
            _engine.Input.SetKey(Key.Right, false);
            _engine.Input.SetKey(Key.Z, false);
            _engine.Input.SetKey(Key.Space, false);
            _frame = 0;
            menus.RestartLevel();
            _engine.Tick(Step);
            // Past the get-ready banner.
            for (int i = 0; i < 200 && GameManager.Instance.gameMenusController is { PlayStarted: false }; i++) _engine.Tick(Step);
        }
    }
}
