using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;

namespace Tangleleap.Scenes;

/// <summary>
/// The one place where the game's scenes and object templates are registered with an engine, and where a run
/// picks its first scene.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene a run opens when the command line names none.</summary>
    public const string DefaultScene = MenuScene.Name;

    /// <summary>Checks the sound cue table, sets up the control bindings and registers every scene and template of the game with <paramref name="engine"/>.</summary>
    /// <exception cref="Platform.Assets.AssetException">A clip of the cue table is missing or cannot be read.</exception>
    /// <exception cref="DataAssetException">The control bindings file is missing or wrong.</exception>
    public static void Register(Engine engine)
    {
        AudioLibrary.Load(engine);
        Player.GameInput.Install(engine);
        PlayerTemplate.Register(engine);
        LevelTemplates.Register(engine);
        ShowcaseScene.Register(engine);
        MenuScene.Register(engine);
        GameScene.Register(engine);
    }

    /// <summary>
    /// Opens the first scene: the named one; the level scene at <paramref name="level"/> when a level is given
    /// (and no other scene is named); else the menu.
    /// </summary>
    public static void Start(Engine engine, string? scene, int? level)
    {
        if (level is { } n)
        {
            if (n < 1 || n > StaticStrings.LevelsCount)
                engine.Log.Error($"level {n} does not exist (1 to {StaticStrings.LevelsCount}); opening level 1");
            GameManager.Instance.CurrentLevel = Math.Clamp(n, 1, StaticStrings.LevelsCount);
            scene ??= GameScene.Name;
        }
        var name = scene ?? DefaultScene;
        if (!engine.Scenes.Exists(name))
        {
            engine.Log.Error($"no scene named '{name}'; opening {DefaultScene}");
            name = DefaultScene;
        }
        engine.Scenes.LoadSceneImmediately(name);
    }

    /// <summary>A few facts about the running game for state dumps: the scene and, in a level, the level's state.</summary>
    /// <summary>
    /// Puts the level's character at x (a little above the ground it finds there) once it has started; for trying
    /// out the end of a level by hand. Returns false while there is no character yet.
    /// </summary>
    public static bool WarpPlayer(Engine engine, float x)
    {
        var player = Level.GameManager.Instance.playerController;
        if (player is null || !player.IsAlive || engine.Time.FrameCount < 3) return false;
        var p = player.Transform.Position;
        player.Transform.Position = new System.Numerics.Vector3(x, Math.Max(p.Y, 0f), p.Z);
        return true;
    }

    public static object DescribeState(Engine engine)
    {
        var state = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.ActiveSceneName,
            ["timeScale"] = engine.Time.TimeScale,
        };
        if (engine.Scenes.ActiveSceneName != GameScene.Name) return state;
        var gm = GameManager.Instance;
        state["level"] = gm.CurrentLevel;
        state["score"] = gm.score;
        state["coins"] = gm.coins;
        state["gems"] = gm.gems;
        state["gameStarted"] = gm.gameStarted;
        state["checkpointReached"] = gm.checkpointReached;
        if (LevelLoadTimer.LastLoadMs is { } loadMs) state["levelLoadMs"] = Math.Round(loadMs, 1);
        if (gm.playerController is { IsAlive: true } player)
        {
            var p = player.Transform.Position;
            state["time"] = player.time;
            state["player"] = new Dictionary<string, object?>
            {
                ["x"] = Math.Round(p.X, 3),
                ["y"] = Math.Round(p.Y, 3),
                ["lifes"] = player.lifes,
                ["isDead"] = player.isDead,
                ["levelFinished"] = player.levelFinished,
            };
        }
        if (gm.gameMenusController is { IsAlive: true } menus)
        {
            state["panel"] = ShownPanel(menus);
            if (menus.MapErrorShown) state["mapError"] = menus.mapLoader?.LoadError;
        }
        return state;
    }

    /// <summary>The name of the panel on top now ("MainGUI" during play, null when nothing shows).</summary>
    public static string? ShownPanel(GameMenusController m)
    {
        // Most specific first: the panels that cover play, then the start panels, then the HUD.
        GameObject?[] order =
        {
            m.MapErrorGUI, m.LoadingGUI, m.panelGemTutorial, m.panelBossTutorial, m.PanelRevive, m.TimeoutGUI,
            m.LevelFinishGUI, m.BonusGUI, m.StoreGUI, m.PauseGUI, m.BoostingGUI, m.GetReadyGUI, m.MainGUI,
        };
        foreach (var go in order)
            if (GameMenusController.IsShown(go)) return go!.Name;
        return null;
    }

}
