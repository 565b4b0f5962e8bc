using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Scenes;

/// <summary>
/// "DataError": what a run shows instead of the game when a data file under resources/Data is missing or broken.
/// It names each file, field and problem, says what to do, and quits with its button, Enter, Space or Escape.
/// </summary>
public static class DataErrorScene
{
    public const string Name = "DataError";

    public const string Title = "The game cannot start: its data files are damaged";
    public const string Advice = "Reinstall the game, or put the original files back into resources/Data.";

    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().OrthographicSize = GameScene.CameraSize;
        camera.Transform.Position = new Vector3(0, 0, -10);

        var root = Ui.Canvas("DataErrorGUI", sortOrder: 10);
        root.Panel("Back", new Color(0.12f, 0.03f, 0.03f));
        root.Text("Title", Title, 40, Color.White).At(Anchor.UpperCenter, 0, -40, 1200, 60);
        var text = root.Text("Problems", string.Join("\n", GameBoot.DataProblems(engine)), 20, new Color(1f, 0.85f, 0.8f), Anchor.UpperLeft)
            .At(Anchor.UpperCenter, 0, -130, 1160, 400).Get<UIText>()!;
        text.HorizontalOverflow = HorizontalWrapMode.Wrap;
        root.Text("Advice", Advice, 20, Color.White).At(Anchor.LowerCenter, 0, 150, 1200, 40);
        var screen = root.Add<DataErrorScreen>();
        root.Button("ButtonQuit", "Quit", screen.Quit, AssetLibrary.Of(engine).Sprites.Get("button_orange"), labelSize: 30, labelColor: Color.White)
            .At(Anchor.LowerCenter, 0, 50, 300, 80);
    }
}

/// <summary>The data error screen's keys: Enter, Space or Escape quit.</summary>
public sealed class DataErrorScreen : Component
{
    public void Quit() => Engine.App.Quit();

    protected override void Update()
    {
        var input = Engine.Input;
        if (input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space) || input.GetKeyDown(Key.Escape)) Quit();
    }
}
