/*
 * Registers the start-up scene and builds its object tree in code. Register hands Build to the
 * engine's scene registry, which keeps it under Name. Build makes the camera and the canvas, then
 * links two components: the loader gets the progress fill, and the start-up controller gets the
 * loader.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Scenes;

/// <summary>
/// "FirstLoadScene", the start-up scene: the game's logo over the first world's picture and a progress bar while the
/// menu scene loads in the background (<see cref="FirstLoadScene"/>), and the once-per-process start-up
/// (<see cref="StartGameController"/>).
/// </summary>
public static class StartupScene
{
    /// <summary>
    /// AdNetworkAdapter.StartUpScene repeats this text and is compared with the active scene's
    /// name. Change both together, or the ad code no longer recognises this scene.
    /// </summary>
    public const string Name = "FirstLoadScene";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var sprites = AssetLibrary.Of(engine).Sprites;
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().OrthographicSize = GameScene.CameraSize;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var root = Ui.Canvas("FirstLoadGUI", sortOrder: 10);
        root.Panel("Back", new Color(0.05f, 0.05f, 0.1f, 1f));
        root.Image("Background", GameBackground.Picture("world1_back"), raycastTarget: false).Stretch();
        root.Image("Logo", sprites.Get("title_logo"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 120, 600, 120);
        var bar = root.Image("ProgressBack", sprites.Get("progress_bar_back"), raycastTarget: false).At(Anchor.LowerCenter, 0, 90, 620, 48);
        var fill = bar.Image("ProgressFill", sprites.Get("progress_bar_fill"), raycastTarget: false).Stretch(8, 6, 8, 6).Get<UIImage>()!;
        // Filled mode is set so that progress shows through FillAmount while the image's rectangle
        // stays fixed; it starts at 0, an empty bar.
        fill.Type = UIImageType.Filled;
        fill.FillMethod = UIFillMethod.Horizontal;
        fill.FillAmount = 0f;
        root.Text("Text", Foundation.StaticStrings.loadingText, 32, Color.White).At(Anchor.LowerCenter, 0, 30, 600, 50);

        var loader = root.Add<FirstLoadScene>();
        loader.progressBar = fill;
        // The loader is assigned only after AddComponent returns, so nothing that runs during the
        // add can rely on it.
        var startUp = new GameObject("StartGameController").AddComponent<StartGameController>();
        startUp.loader = loader;
    }
}
