/*
 * Builds the two endless scenes with one shared routine that takes the mode as its argument. Build
 * makes the camera and scenery, the audio sources, the course with its view, and the runner, then
 * hands them to an EndlessGame. BuildScreens then fills that same game's fields with the texts and
 * panels it works with, and binds the buttons to its methods. The game component therefore has to
 * exist before the screens are built. The jetpack's extra parts are added only when the view is a
 * JetpackView.
 */
using System.Numerics;
using Tangleleap.Endless;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Scenes;

/// <summary>
/// The endless-mode scenes "EndlessRun" and "JetpackFly": the camera with its scenery, the character in the player's
/// skin, the mode's course look, the HUD and the panels (start prompt, pause, game over, loading), and the
/// <see cref="EndlessGame"/> that runs them. One builder for both; the modes differ by their row of
/// <see cref="EndlessModes"/> and their look.
/// </summary>
public static class EndlessScenes
{
    /// <summary>Orthographic half-height of the endless scenes' camera: a closer view than a level's.</summary>
    public const float CameraSize = 9f;

    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Gold = new(1f, 0.84f, 0.2f);
    private static readonly Color Ink = new(0.15f, 0.12f, 0.1f);

    public static void Register(Engine engine)
    {
        // The lambda only captures the mode; the scene's objects are made when the registered
        // builder is called, with the engine passed to it then.
        engine.Scenes.Register(EndlessModes.RunScene, e => Build(e, EndlessModes.Run));
        engine.Scenes.Register(EndlessModes.JetpackScene, e => Build(e, EndlessModes.Jetpack));
    }

    private static void Build(Engine engine, EndlessMode mode)
    {
        var sprites = AssetLibrary.Of(engine).Sprites;
        // Compared by identity: a separate mode object with the same values as Jetpack would still
        // get the run's scenery and view.
        bool jetpack = ReferenceEquals(mode, EndlessModes.Jetpack);

        var cameraObject = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        var camera = cameraObject.AddComponent<Camera>();
        // The scenery's scale below follows from this size: 9 against a level's 12 gives 0.75 on
        // both layers.
        camera.OrthographicSize = CameraSize;
        // A prefix for two pictures: "clouds" asks for "clouds_back" and "clouds_fore", so a new
        // scenery needs both names.
        string scenery = jetpack ? "clouds" : "world1";
        var back = GameScene.Layer(cameraObject, "Background", SortingLayers.Background, 20f, BackgroundSpriteMove.FarRate);
        back.Sprite = GameBackground.Picture(scenery + "_back");
        var fore = GameScene.Layer(cameraObject, "Foreground", SortingLayers.BackgroundFar, 19f, BackgroundSpriteMove.NearRate);
        fore.Sprite = GameBackground.Picture(scenery + "_fore");
        // The pictures are made for a level's view (half-height 12): shrunk to this one's.
        back.Transform.LocalScale = fore.Transform.LocalScale = new Vector3(CameraSize / GameScene.CameraSize, CameraSize / GameScene.CameraSize, 1f);

        var audio = new GameObject("EndlessAudio");
        var musicSource = audio.AddComponent<AudioSource>();
        // Sounds get a source of their own, on a separate object, so that the game can control
        // them apart from the music.
        var soundSource = new GameObject("EndlessSounds").AddComponent<AudioSource>();

        var course = new GameObject("Course");
        // The rest of the code holds the view by its base type; the check further down finds the
        // jetpack view again to add its parts.
        EndlessView view = jetpack ? course.AddComponent<JetpackView>() : course.AddComponent<RunView>();
        var runner = new GameObject("Runner");
        // The scale sits on the runner itself, so the parts hung on it below take it too: their
        // positions and sizes are in the runner's local units.
        runner.Transform.LocalScale = new Vector3(EndlessView.RunnerScale, EndlessView.RunnerScale, 1f);
        var (_, custome, pose) = PlayerTemplate.BuildLooks(runner);
        view.runner = runner;
        view.custome = custome;
        view.pose = pose;
        if (view is JetpackView fly)
        {
            fly.MakeGround(course);
            // Pack and flame share the player's layer and are told apart by order: the flame at -2
            // is drawn behind the pack at -1.
            var pack = Part(runner, "Jetpack", Sprite.Whole("jetpack", "builtin:white", 14, 26), SortingLayers.Player, -1);
            pack.Color = new Color(0.38f, 0.42f, 0.5f);
            pack.Transform.LocalPosition = new Vector3(-0.52f, 0.15f, 0f);
            var flame = Part(runner, "Flame", sprites.Get("fireball_0"), SortingLayers.Player, -2);
            flame.Transform.LocalPosition = new Vector3(-0.52f, -0.75f, 0f);
            flame.Transform.LocalScale = new Vector3(0.7f, 0.7f, 1f);
            // Only the renderer is switched off; the flame's object stays active, and the view
            // gets the renderer itself to switch on. The shield is handled the same way.
            flame.Enabled = false;
            fly.flame = flame;
            var bubble = Part(runner, "Shield", sprites.Get("bubble_0"), SortingLayers.Effects, 0);
            float size = bubble.Sprite?.WorldSize.Y ?? 1f;
            // Scales the bubble to a height of 2.6 local units whatever its picture's size: a
            // picture 1.3 high gives k = 2. A missing sprite counts as 1 high, giving 2.6. The
            // floor of 0.1 prevents a division by zero and keeps k at 26 or less.
            float k = 2.6f / Math.Max(0.1f, size);
            bubble.Transform.LocalScale = new Vector3(k, k, 1f);
            bubble.Color = new Color(1f, 0.9f, 0.45f, 0.85f);
            bubble.Enabled = false;
            fly.shield = bubble;
        }

        var flow = new GameObject("EndlessGame");
        var game = flow.AddComponent<EndlessGame>();
        game.mode = mode;
        game.view = view;
        game.mainCamera = camera;
        game.music = musicSource;
        game.sounds = soundSource;
        BuildScreens(game, mode, sprites);
    }

    /// <summary>
    /// Hangs a new sprite object on the parent, keeping its local transform, so it starts at the
    /// parent's point and follows its position and scale. The renderer is returned so that the
    /// caller can tint, move or hide the part.
    /// </summary>
    private static SpriteRenderer Part(GameObject parent, string name, Sprite? sprite, int sortingLayer, int order)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.Sprite = sprite;
        r.SortingLayer = sortingLayer;
        r.SortingOrder = order;
        return r;
    }

    /// <summary>
    /// Builds every screen under one canvas and stores in the game the parts it has to change
    /// later. Texts made with "" have no content until they are set through those fields. The
    /// start, pause and game over panels are handed over hidden; the HUD is not.
    /// </summary>
    private static void BuildScreens(EndlessGame g, EndlessMode mode, SpriteLibrary sprites)
    {
        Sprite? S(string name) => sprites.Get(name);
        var root = Ui.Canvas("EndlessGUI", sortOrder: 10);

        // The HUD: the tap area under everything, the counters along the top, the pause button.
        var hud = root.Empty("MainGUI");
        g.MainGUI = hud;
        // Alpha 0 keeps the area invisible while it covers the whole HUD. It is added before the
        // bar, so the pause button lies above it.
        var tap = hud.Image("TapArea", null, new Color(0f, 0f, 0f, 0f)).Stretch();
        g.tapArea = tap.Add<EndlessTapArea>();
        var bar = hud.Child("TopBar", stretch: false).At(Anchor.UpperCenter, 0, 0, 1280, 70);
        // The left-hand items follow one another by offset plus width: the score ends at 24 + 300
        // = 324, before the distance at 330, which ends at 530, before the coin icon at 540.
        // Widening one means moving those after it.
        g.ScoreText = bar.Text("ScoreText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 24, 0, 300, 60).Get<UIText>();
        g.DistanceText = bar.Text("DistanceText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 330, 0, 200, 60).Get<UIText>();
        bar.Image("CoinIcon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 540, 0, 40, 40);
        g.CoinsText = bar.Text("CoinsText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 588, 0, 140, 60).Get<UIText>();
        g.LevelText = bar.Text("LevelText", "", 26, Gold, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 740, 0, 160, 60).Get<UIText>();
        // Measured from the right edge, past the pause button, which takes 40 to 96. In the 1280
        // wide bar this text starts at 1280 - 100 - 260 = 920, clear of the level text's end at
        // 740 + 160 = 900.
        g.BestText = bar.Text("BestText", "", 26, Color.White, Anchor.MiddleRight).At(Anchor.MiddleRight, -100, 0, 260, 60).Get<UIText>();
        bar.Button("ButtonPause", null, g.Pause, S("icon_pause")).At(Anchor.MiddleRight, -40, 0, 56, 56);
        g.LevelUpGUI = hud.Text("LevelUpText", mode.LevelUpText, 72, Gold).At(Anchor.MiddleCenter, 0, 150, 900, 120).Active(false);
        g.TouchHint = hud.Text("TouchHint", mode.TouchHint, 28, new Color(1f, 1f, 1f, 0.8f)).At(Anchor.LowerCenter, 0, 30, 600, 44).Active(false);

        // The start prompt: anywhere on it (or the jump) starts; Escape goes back to the menu.
        var start = root.Panel("StartGUI", new Color(0f, 0f, 0f, 0.35f));
        // An invisible button over the whole panel is what makes a tap anywhere start the run.
        start.Button("TapToStart", null, g.Begin, null, new Color(0f, 0f, 0f, 0f)).Stretch();
        // The box is no raycast target, so a tap on its picture reaches the full-size button
        // behind it instead of being stopped.
        var startBox = start.Image("Box", S("panel"), raycastTarget: false).At(Anchor.UpperCenter, 0, -40, 760, 380);
        startBox.Text("Title", mode.Title, 60, Ink).At(Anchor.UpperCenter, 0, -40, 700, 80);
        startBox.Text("Hint", mode.StartHint, 28, Ink).At(Anchor.MiddleCenter, 0, 20, 700, 100);
        g.StartBestText = startBox.Text("Best", "", 30, new Color(0.8f, 0.4f, 0f)).At(Anchor.MiddleCenter, 0, -60, 700, 44).Get<UIText>();
        startBox.Text("Start", "Press Space, A or tap to start", 32, new Color(0.1f, 0.45f, 0.1f)).At(Anchor.LowerCenter, 0, 40, 700, 50);
        g.StartGUI = start.Active(false);

        var pause = root.Panel("PauseGUI", Dim);
        var pauseBox = pause.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 620, 420);
        pauseBox.Text("PauseText", StaticStrings.pauseText, 60, Ink).At(Anchor.UpperCenter, 0, -50, 580, 90);
        var resume = PanelButton(pauseBox, "ButtonResume", "RESUME", g.Resume, S("button_green")).At(Anchor.MiddleCenter, 0, 10, 320, 84);
        var restart = PanelButton(pauseBox, "ButtonRetry", "RETRY", g.Retry, S("button_blue")).At(Anchor.LowerCenter, -150, 60, 240, 80);
        var menu = PanelButton(pauseBox, "ButtonMenu", "MENU", g.GoToMenu, S("button_orange")).At(Anchor.LowerCenter, 150, 60, 240, 80);
        // The buttons are passed in the order they are read, top one first and then left to right.
        // Going back from the pause resumes the run rather than leaving it.
        PanelKeys.On(pause, resume.Get<UIButton>()!, restart.Get<UIButton>()!, menu.Get<UIButton>()!).onBack = g.Resume;
        g.PauseGUI = pause.Active(false);

        var over = root.Panel("GameOverGUI", Dim);
        var overBox = over.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 700, 560);
        overBox.Text("Title", "GAME OVER", 60, new Color(0.75f, 0.1f, 0.1f)).At(Anchor.UpperCenter, 0, -40, 660, 80);
        g.OverScoreText = overBox.Text("Score", "", 40, Ink).At(Anchor.UpperCenter, 0, -125, 660, 50).Get<UIText>();
        g.OverDistanceText = overBox.Text("Distance", "", 32, Ink).At(Anchor.UpperCenter, 0, -180, 660, 44).Get<UIText>();
        g.OverBestText = overBox.Text("Best", "", 32, Ink).At(Anchor.UpperCenter, 0, -230, 660, 44).Get<UIText>();
        // Hidden on its own, apart from the panel, so the game over screen can appear with or
        // without it.
        g.NewBestMark = overBox.Text("NewBest", StaticStrings.newHighscoreText, 32, new Color(0.8f, 0.4f, 0f)).At(Anchor.UpperCenter, 0, -280, 660, 44).Active(false);
        overBox.Image("CoinIcon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleCenter, -50, -70, 48, 48);
        // Left-aligned in a box centred at 60 and 160 wide, so the number starts at 60 - 80 = -20,
        // just right of the icon, which ends at -50 + 24 = -26.
        g.OverCoinsText = overBox.Text("Coins", "", 36, Ink, Anchor.MiddleLeft).At(Anchor.MiddleCenter, 60, -70, 160, 60).Get<UIText>();
        var overMenu = PanelButton(overBox, "ButtonMenu", "MENU", g.GoToMenu, S("button_orange")).At(Anchor.LowerCenter, -140, 40, 240, 84);
        var retry = PanelButton(overBox, "ButtonRetry", "RETRY", g.Retry, S("button_green")).At(Anchor.LowerCenter, 140, 40, 240, 84);
        // Left to right as they stand; RETRY is chosen first.
        var overKeys = PanelKeys.On(over, overMenu.Get<UIButton>()!, retry.Get<UIButton>()!);
        // An index into the buttons as passed to On: 0 is MENU, 1 is RETRY. Reordering those
        // arguments would move the first choice to the other button.
        overKeys.firstSelected = 1;
        // There is no run left to resume here, so going back leads to the menu, unlike on the
        // pause panel.
        overKeys.onBack = g.GoToMenu;
        g.GameOverGUI = over.Active(false);

        g.LoadingGUI = LoadingCanvas.Build(root, "LoadingGUI");
        // Called once the panels stand under the root, so that their buttons can be found from it;
        // add new buttons before this call.
        PlaySoundOnClick.AttachAll(root);
    }

    /// <summary>
    /// Gives the pause and game over buttons one label style. The builder is returned unplaced, and
    /// the caller sets its position and size with At.
    /// </summary>
    private static UIBuilder PanelButton(UIBuilder parent, string name, string label, Action? onClick, Sprite? sprite) =>
        parent.Button(name, label, onClick, sprite, labelSize: 32, labelColor: Color.White);
}
