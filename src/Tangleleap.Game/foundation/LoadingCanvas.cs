using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Foundation;

/// <summary>
/// The loading screen shown while a scene loads in the background: the picture of the world of the level about to
/// start (one picture per world of 20 levels) and "LOADING...".
/// </summary>
public sealed class LoadingCanvas : Component
{
    /// <summary>Levels in one world; the pictures go by world.</summary>
    public const int LevelsPerWorld = 20;

    /// <summary>Reason the loading screen stands in the panel stack with.</summary>
    public const string PanelReason = "loading";

    public UIImage? background;
    public UIText? text;
    /// <summary>One picture per world, the first world first.</summary>
    public Sprite?[] backgrounds = Array.Empty<Sprite?>();

    protected override void Start() => ShowLevel();

    // Shown again in the same scene (the next level after the twentieth), it must show the new level's world.
    protected override void OnEnable() => ShowLevel();

    /// <summary>Shows the picture of the current level's world and the loading text.</summary>
    public void ShowLevel()
    {
        if (background is not null && backgrounds.Length > 0)
            background.Sprite = backgrounds[WorldIndex(GameManager.Instance.CurrentLevel, backgrounds.Length)];
        if (text is not null) text.Text = StaticStrings.loadingText;
    }

    /// <summary>The picture index of <paramref name="level"/>: 0 for levels 1 to 20, 1 for 21 to 40 and so on, kept within the <paramref name="count"/> pictures there are.</summary>
    public static int WorldIndex(int level, int count) => Math.Clamp((level - 1) / LevelsPerWorld, 0, Math.Max(0, count - 1));

    /// <summary>
    /// Shows <paramref name="overlay"/> (a loading screen) as a blocking panel and loads <paramref name="scene"/> in the
    /// background; the scene switches once it is loaded, and the overlay goes with the old scene.
    /// </summary>
    public static void LoadInBackground(GameObject? overlay, string scene)
    {
        var engine = Engine.Current;
        if (overlay is { IsAlive: true })
        {
            // Over every screen of its canvas, whichever was made after it (the unloadable map's message).
            overlay.Transform.SetAsLastSibling();
            PanelStack.Of(engine).Open(overlay, PanelReason);
        }
        engine.Scenes.LoadSceneAsync(scene);
    }

    /// <summary>Names of the world pictures in the art set's backgrounds.</summary>
    public static readonly IReadOnlyList<string> PictureNames = new[] { "loading_world1", "loading_world2", "loading_world3", "loading_world4" };

    /// <summary>
    /// Builds a loading screen, hidden, as a full-screen panel under <paramref name="parent"/>: the world picture
    /// cut to the screen's width and the text on a dark band at its foot.
    /// </summary>
    public static GameObject Build(UIBuilder parent, string name)
    {
        var panel = parent.Panel(name, new Color(0.05f, 0.05f, 0.1f, 1f));
        var picture = panel.Image("Background", null, raycastTarget: false).Stretch();
        // The band sits at the very foot, below the character the pictures show.
        panel.Image("Band", null, new Color(0f, 0f, 0f, 0.55f), raycastTarget: false).At(Anchor.LowerCenter, 0, 0, 1280, 70);
        var label = panel.Text("Text", StaticStrings.loadingText, 40, Color.White).At(Anchor.LowerCenter, 0, 0, 1200, 70);
        var loading = panel.Add<LoadingCanvas>();
        loading.background = picture.Get<UIImage>();
        loading.text = label.Get<UIText>();
        loading.backgrounds = PictureNames.Select(n => FitToScreen(GameBackground.Picture(n))).ToArray();
        return panel.Active(false);
    }

    // The pictures are 4:3 and the canvas 16:9: the middle band of the picture fills the screen.
    private static Sprite FitToScreen(Sprite picture)
    {
        int height = (int)MathF.Round(picture.Width * 720f / 1280f);
        if (height >= picture.Height) return picture;
        return picture with { Y = picture.Y + (picture.Height - height) / 2, Height = height };
    }
}
