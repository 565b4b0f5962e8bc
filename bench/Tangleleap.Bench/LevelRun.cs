using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Bench;

/// <summary>A level scene run headless, for the level benchmarks: the engine, and a player that runs right.</summary>
public static class LevelRun
{
    /// <summary>Fixed step of the runs (one physics step per frame).</summary>
    public const float Step = 0.02f;

    /// <summary>An engine with the game registered and the level scene of <paramref name="map"/> (relative to resources/) up.</summary>
    public static Engine MakeLevel(string map)
    {
        var engine = new Engine(new EngineOptions { Seed = 7, Settings = new MemorySettingsStore(), Log = new Log { Echo = false } });
        engine.Settings.SetInt("ShowGemTutorial", 1);
        GameBoot.Register(engine);
        GameScene.MapFileOverride = map;
        GameManager.Instance.CurrentLevel = 1;
        engine.Scenes.LoadSceneImmediately(GameScene.Name);
        return engine;
    }

    /// <summary>
    /// Adds <paramref name="copies"/> − 1 copies of every enemy and coin of the level, each on its original's place
    /// (so copies stand together, as crowded maps put them).
    /// </summary>
    public static void CopyEnemiesAndCoins(Engine engine, int copies)
    {
        if (copies <= 1) return;
        engine.MakeCurrent();
        var originals = new List<GameObject>();
        foreach (var go in engine.Objects)
            if (!go.IsDestroyed && (go.Tag == Tags.Enemy || go.Tag == Tags.Coin) && go.Transform.Parent?.GameObject.Tag is not (Tags.Enemy or Tags.Coin))
                originals.Add(go);
        foreach (var go in originals)
            for (int i = 1; i < copies; i++)
            {
                var copy = GameObject.Instantiate(go, null, null, go.Transform.Parent);
                copy.Transform.Position = go.Transform.Position;
            }
    }

    /// <summary>
    /// Restarts the level of <paramref name="menus"/> and ticks until the new scene is up and its play has started:
    /// the scene loads in the background, so the old scene (its panels, its play) lasts a few frames after the call.
    /// </summary>
    public static void Restart(Engine engine, GameMenusController menus)
    {
        menus.RestartLevel();
        for (int i = 0; i < 400; i++)
        {
            engine.Tick(Step);
            if (GameManager.Instance.gameMenusController is { PlayStarted: true } now && !ReferenceEquals(now, menus)) return;
        }
        throw new InvalidOperationException("the restarted level did not start within 400 frames");
    }

    /// <summary>Runs right, jumps in a steady rhythm, and restarts the level when a run ends.</summary>
    public sealed class Driver
    {
        private readonly Engine _engine;
        private int _frame;

        public Driver(Engine engine, int copies = 1)
        {
            _engine = engine;
            Copies = copies;
        }

        /// <summary>How many of each enemy and coin a fresh run has (<see cref="FreshRun"/> makes the copies).</summary>
        public int Copies { get; }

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
            Restart(_engine, menus);
            CopyEnemiesAndCoins(_engine, Copies);
        }
    }
}
