using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Player;
using Tangleleap.Progression;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>
/// The one place where the game's scenes and object templates are registered with an engine, and where a run
/// picks its first scene.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene a run opens when the command line names none: the start-up scene, which leads to the menu.</summary>
    public const string DefaultScene = StartupScene.Name;

    /// <summary>Checks the sound cue table and registers every scene and template of the game with <paramref name="engine"/>.</summary>
    /// <exception cref="Platform.Assets.AssetException">A clip of the cue table is missing or cannot be read.</exception>
    /// <remarks>The control bindings are set up by <see cref="Start"/>, once the data files (theirs too) are read and sound.</remarks>
    public static void Register(Engine engine)
    {
        AudioLibrary.Load(engine);
        PlayerTemplate.Register(engine);
        BulletTemplates.Register(engine);
        LevelTemplates.Register(engine);
        EffectTemplates.Register(engine);
        PopupTemplates.Register(engine);
        PromotionTemplates.Register(engine);
        ShowcaseScene.Register(engine);
        StartupScene.Register(engine);
        MenuScene.Register(engine);
        GameScene.Register(engine);
        EndlessScenes.Register(engine);
        DataErrorScene.Register(engine);
    }

    /// <summary>Every data file of the game, read at boot so that a broken one is found before anything starts.</summary>
    public static readonly (string File, Action<DataAssets> Load)[] DataFiles =
    {
        (MissionManager.FileName, d => d.Load<MissionManager>(MissionManager.FileName)),
        (AchievementManager.FileName, d => d.Load<AchievementManager>(AchievementManager.FileName)),
        (PlaytimeRewardData.FileName, d => d.Load<PlaytimeRewardData>(PlaytimeRewardData.FileName)),
        (LuckySpinData.FileName, d => d.Load<LuckySpinData>(LuckySpinData.FileName)),
        (CharacterSkinManager.FileName, d => d.Load<CharacterSkinManager>(CharacterSkinManager.FileName)),
        (Menus.ShopData.FileName, d => Menus.ShopData.LoadChecked(d)),
        (InputBindingsData.FileName, d => d.Load<InputBindingsData>(InputBindingsData.FileName)),
        (Platform.Services.Ads.AdNetworkSettings.FileName, d => d.Load<Platform.Services.Ads.AdNetworkSettings>(Platform.Services.Ads.AdNetworkSettings.FileName)),
        (AirEnemyData.FileOf("bee"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("bee"))),
        (AirEnemyData.FileOf("bird"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("bird"))),
        (AirEnemyData.FileOf("vbird"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("vbird"))),
        (AirEnemyData.FileOf("chain"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("chain"))),
        (AirEnemyData.FileOf("chain2"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("chain2"))),
        (AirEnemyData.FileOf("fireball"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("fireball"))),
        (AirEnemyData.FileOf("saw"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("saw"))),
        (AirEnemyData.FileOf("snowman"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("snowman"))),
        (AirEnemyData.FileOf("cannon_ball"), d => d.Load<AirEnemyData>(AirEnemyData.FileOf("cannon_ball"))),
        (SeaFishData.FileName, d => d.Load<SeaFishData>(SeaFishData.FileName)),
        (FlyingFishData.FileName, d => d.Load<FlyingFishData>(FlyingFishData.FileName)),
        (OctopusData.FileName, d => d.Load<OctopusData>(OctopusData.FileName)),
        (SeaBombData.FileName, d => d.Load<SeaBombData>(SeaBombData.FileName)),
        (World.CactusSettings.FileName, d => d.Load<World.CactusSettings>(World.CactusSettings.FileName)),
        (World.FrogSettings.FileName, d => d.Load<World.FrogSettings>(World.FrogSettings.FileName)),
        (World.SpiderSettings.FileName, d => d.Load<World.SpiderSettings>(World.SpiderSettings.FileName)),
        (World.FallingBlockSettings.FileName, d => d.Load<World.FallingBlockSettings>(World.FallingBlockSettings.FileName)),
        (World.GhostSettings.FileName, d => d.Load<World.GhostSettings>(World.GhostSettings.FileName)),
        (World.StoneSettings.FileName, d => d.Load<World.StoneSettings>(World.StoneSettings.FileName)),
        (World.BossSettings.FileName(1), d => d.Load<World.BossSettings>(World.BossSettings.FileName(1))),
        (World.BossSettings.FileName(2), d => d.Load<World.BossSettings>(World.BossSettings.FileName(2))),
        (World.BossSettings.FileName(3), d => d.Load<World.BossSettings>(World.BossSettings.FileName(3))),
        (World.BossSettings.FileName(4), d => d.Load<World.BossSettings>(World.BossSettings.FileName(4))),
        (World.BossSettings.FileName(5), d => d.Load<World.BossSettings>(World.BossSettings.FileName(5))),
        (World.BossSettings.FileName(6), d => d.Load<World.BossSettings>(World.BossSettings.FileName(6))),
        (World.BossSettings.FileName(7), d => d.Load<World.BossSettings>(World.BossSettings.FileName(7))),
        (World.BossSettings.FileName(8), d => d.Load<World.BossSettings>(World.BossSettings.FileName(8))),
    };

    /// <summary>What boot found wrong with the data files of an engine.</summary>
    private sealed class BootData : EngineSystem
    {
        public List<string> Problems = new();
    }

    /// <summary>
    /// Reads every data file into the engine's cache (so the game's later loads are served from memory); returns one
    /// message per broken file, naming file, field and problem. Never throws for a bad file.
    /// </summary>
    public static IReadOnlyList<string> LoadData(Engine engine)
    {
        var problems = engine.GetOrAddSystem<BootData>().Problems;
        problems.Clear();
        foreach (var (file, load) in DataFiles)
        {
            try { load(engine.Data); }
            catch (DataAssetException e) { problems.Add(e.Message); }
            catch (Exception e) when (e is not OutOfMemoryException)
            {
                problems.Add($"Data/{file}: cannot be read ({e.GetType().Name}: {e.Message.ReplaceLineEndings(" ")})");
            }
        }
        return problems;
    }

    /// <summary>The problems boot found in the data files; empty when they are all sound (or boot has not run).</summary>
    public static IReadOnlyList<string> DataProblems(Engine engine) =>
        engine.GetSystem<BootData>()?.Problems ?? (IReadOnlyList<string>)Array.Empty<string>();

    /// <summary>
    /// Opens the first scene: the named one; the level scene at <paramref name="level"/> when a level is given
    /// (and no other scene is named); else the menu.
    /// </summary>
    /// <param name="startUp">
    /// Whether a run that opens a scene other than the start-up scene gets the once-per-process start-up (ads, trackers,
    /// remote services) here; false for runs that must repeat exactly (a recorded or replayed level).
    /// </param>
    public static void Start(Engine engine, string? scene, int? level, bool startUp = true)
    {
        engine.MakeCurrent();
        if (GameObject.Find(StoreNotice.ObjectName) is null) StoreNotice.Create(engine);
        var problems = LoadData(engine);
        if (problems.Count > 0)
        {
            // One line for the log; the screen lists each file on its own.
            engine.Log.Error("the game cannot start, its data files are damaged: " + string.Join(" | ", problems));
            engine.Scenes.LoadSceneImmediately(DataErrorScene.Name);
            return;
        }
        // The player's settings (volumes, scaling, the stored window) take effect before the first scene.
        GameSettings.ApplyAll(engine);
        GameInput.Install(engine);
        if (level is { } n)
        {
            if (n < 1 || n > StaticStrings.LevelsCount)
                engine.Log.Error($"level {n} does not exist (1 to {StaticStrings.LevelsCount}); opening level 1");
            GameManager.Instance.CurrentLevel = n is >= 1 and <= StaticStrings.LevelsCount ? n : 1;
            scene ??= GameScene.Name;
        }
        var name = scene ?? DefaultScene;
        if (!engine.Scenes.Exists(name))
        {
            engine.Log.Error($"no scene named '{name}'; opening {DefaultScene}");
            name = DefaultScene;
        }
        // The start-up scene runs the once-per-process start-up (ads, trackers, remote services) itself; a run that
        // opens another scene first (a level of the command line) gets it here.
        if (startUp && name != Services.AdNetworkAdapter.StartUpScene) Services.Context.Init();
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
        if (DataProblems(engine) is { Count: > 0 } problems) state["dataError"] = problems.ToArray();
        if (engine.Settings.Trouble != Platform.Storage.StoreTrouble.None) state["storeTrouble"] = engine.Settings.Trouble.ToString();
        // What the keys act on now: the top panel and the focused control.
        if (PanelStack.Of(engine).TopName is { } top) state["panel"] = top;
        if (Platform.UI.FocusNavigator.Of(engine).Current is { IsAlive: true } focused) state["focus"] = focused.GameObject.Name;
        if (Endless.EndlessGame.Find(engine) is { } endless) state["endless"] = endless.Describe();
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
    public static string? ShownPanel(GameMenusController m) => m.ShownPanelName;

}
