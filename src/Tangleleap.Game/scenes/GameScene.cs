using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Rig = Tangleleap.Platform.CameraRig.CameraRig;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>
/// The level scene "GameScene": everything a level holds besides what its map brings, built in one place.
/// </summary>
/// <remarks>
/// Order matters: objects wake in the order they are made, and the player (made by the map loader) expects the
/// music player and the level flow controller to be registered in <see cref="GameManager"/> when it starts. So the
/// music player and the screens come first, then the camera and the helpers, and the map loader last.
/// </remarks>
public static class GameScene
{
    public const string Name = GameMenusController.GameSceneName;

    /// <summary>Orthographic half-height of the main camera (the map's top edge is at world y = this).</summary>
    public const float CameraSize = 12f;

    /// <summary>
    /// A TMX file every load of the scene uses instead of the level's own map (hand-made maps, test fixtures);
    /// null for the level's own. A path relative to the resources folder or absolute.
    /// </summary>
    public static string? MapFileOverride { get; set; }

    /// <summary>Whether the frame-rate readout is shown (the host's debug switch).</summary>
    public static bool ShowFps { get; set; }

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        LevelLoadTimer.BeginLoad();
        new GameObject("LevelLoadTimer").AddComponent<LevelLoadTimer>();
        var sprites = AssetLibrary.Of(engine).Sprites;

        // 1. The music player and the level flow with its HUD and panels register before the player starts.
        var music = new GameObject("GameMusicManager");
        var source = music.AddComponent<AudioSource>();
        source.Loop = true;
        source.IsMusic = true;
        music.AddComponent<GameMusicManager>();

        var flow = new GameObject("GameMenusController");
        var menus = flow.AddComponent<GameMenusController>();
        LevelScreens.Build(menus, sprites);

        // 2. The main camera: it follows the player, and carries the two scenery layers.
        var cameraObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        camera.OrthographicSize = CameraSize;
        // The view starts at the map's left edge; its height and the rig's vertical settings are CameraFollowPlayer's.
        var rig = cameraObject.AddComponent<Rig>();
        rig.UseLeftBoundary = true;
        rig.LeftBoundary = 0f;
        var follow = cameraObject.AddComponent<CameraFollowPlayer>();
        var background = cameraObject.AddComponent<GameBackground>();
        // The far picture drifts slowest; each repeats to cover the view however wide the window is.
        background.background = Layer(cameraObject, "Background", SortingLayers.Background, 20f, BackgroundSpriteMove.FarRate);
        background.foreground = Layer(cameraObject, "Foreground", SortingLayers.BackgroundFar, 19f, BackgroundSpriteMove.NearRate);
        background.UseArtSet();
        follow.background1 = background.background.GameObject;
        follow.background2 = background.foreground.GameObject;

        // 3. Helpers of the level.
        var objects = new GameObject("ObjectManager");
        objects.AddComponent<ObjectManager>().gem = engine.Templates.TryGet("Level/Gem");

        var fps = Ui.Canvas("FPS", sortOrder: 100);
        var fpsText = fps.Text("FPSText", "", 20, Color.White, Anchor.UpperLeft).At(Anchor.UpperLeft, 10, -80, 240, 30);
        fpsText.Add<FPSScript>();
        fps.Active(ShowFps);

        // 4. The map loader builds the level (and the player) from the map.
        var loaderObject = new GameObject("MapLoader");
        var loader = loaderObject.AddComponent<MapLoader>();
        SetTemplates(loader, engine.Templates);
        loader.isInitBound = true;
        if (MapFileOverride is { } file)
        {
            // Every level plays the one map, so restarts and the next level stay on it.
            loader.Maps = Enumerable.Repeat(file, MapLoader.LevelCount).ToList();
        }
        menus.mapLoader = loader;
    }

    /// <summary>The map loader's object templates from the catalogue, by the map kinds' paths (listed in scenes/README.md).</summary>
    public static void SetTemplates(MapLoader m, TemplateCatalog t) => MapKinds.SetTemplates(m, t);

    /// <summary>A scenery layer on the camera: a picture renderer that repeats and scrolls at <paramref name="rate"/>.</summary>
    internal static SpriteRenderer Layer(GameObject camera, string name, int sortingLayer, float depth, float rate)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(camera.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, depth);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = sortingLayer;
        go.AddComponent<BackgroundSpriteMove>().rate = rate;
        return sr;
    }
}
