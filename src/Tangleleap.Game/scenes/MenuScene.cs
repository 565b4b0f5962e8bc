/*
 * Builds the main menu scene entirely in code. Register stores Build under the scene's name; Build
 * then makes the camera, the music object and two canvases, puts StartGame on the menu canvas, and
 * passes it to the methods that create the screens. Those methods fill StartGame's fields with
 * widgets and panels and connect some clicks directly. Panels stored as factories are made later,
 * when invoked, and may read fields that Build sets after storing them. The small helpers for
 * buttons, badges and the Box frame also serve the reward panels, and the lookup S gives them
 * their sprites.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;

namespace Tangleleap.Scenes;

/// <summary>
/// "MenuScene": the main menu (<see cref="StartGame"/>) over the first world's picture, the level selection with its
/// four world pages, the panels opened from the menu, the consent notice, the loading screen and the menu music on
/// "MenuController". Every screen moves its focus with the arrows or the D-pad; Enter or A presses, Escape or B goes
/// back (in the main menu: asks to quit).
/// </summary>
public static partial class MenuScene
{
    /// <summary>
    /// Taken from GameMenusController so that registering the scene and loading it use the same
    /// string.
    /// </summary>
    public const string Name = GameMenusController.MenuSceneName;

    private static readonly Color Ink = new(0.15f, 0.12f, 0.1f);
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Gold = new(1f, 0.84f, 0.2f);

    /// <summary>
    /// Nothing is built here. Build is handed over as a callback to run for this scene.
    /// </summary>
    public static void Register(Engine engine) => engine.Scenes.Register(Name, Build);

    private static void Build(Engine engine)
    {
        var sprites = AssetLibrary.Of(engine).Sprites;
        // The result may be null, and the builders take a nullable sprite, so it is passed on
        // unchecked.
        Sprite? S(string name) => sprites.Get(name);

        var camera = new GameObject("Main Camera") { Tag = Tags.MainCamera };
        camera.AddComponent<Camera>().OrthographicSize = GameScene.CameraSize;
        camera.Transform.Position = new Vector3(0, 0, -10);

        // Named through StartGame's constant, so the object and the code that refers to it by name
        // cannot drift apart.
        var music = new GameObject(StartGame.MenuControllerName);
        var source = music.AddComponent<AudioSource>();
        source.Clip = AudioLibrary.Cue("MenuMusic");
        source.Loop = true;
        source.IsMusic = true;

        // Sort order 30 against the menu's 10 puts dialogs above the menu and its panels. The
        // canvas starts inactive, and StartGame holds the reference needed to turn it on.
        var dialogs = Ui.Canvas("DialogGUI", sortOrder: 30);
        dialogs.Add<DialogGUIController>();

        var root = Ui.Canvas("MenuCanvas", sortOrder: 10);
        // Must come before the Build methods below, since they store widgets in this component and
        // bind its methods as click actions.
        var menu = root.Add<StartGame>();
        menu.DialogGUI = dialogs.Active(false);

        // The order matters: BuildPanels attaches a click to buttonMoregame, which
        // BuildLevelSelect creates. With the two swapped, the null-conditional call there would
        // skip the listener silently.
        BuildMainMenu(root, menu, S);
        BuildLevelSelect(root, menu, S);
        BuildPanels(root, menu, S);
        menu.CookiesGUI = BuildCookies(root, S);
        menu.LoadingGUI = LoadingCanvas.Build(root, "LoadingGUI");
        // The game manager gets the same loading screen as the menu, not a second one.
        // GameManager.Instance has to exist before this scene is built.
        GameManager.Instance.loadingGUIMenu = menu.LoadingGUI;

        // Runs once the screens exist. Panels from factories and rows from templates are created
        // later and need their own pass.
        PlaySoundOnClick.AttachAll(root);
        PromotionTemplates.PlaceIcon(engine);
    }

    // ---- the main menu ----

    private static void BuildMainMenu(UIBuilder root, StartGame menu, Func<string, Sprite?> S)
    {
        var main = root.Empty("MenuGUI");
        // The second argument is the back action, so Escape or B here does the same as the quit
        // button.
        FocusScope.On(main, menu.Quit);
        menu.MenuGUI = main;
        main.Image("Background", GameBackground.Picture("world1_back"), raycastTarget: true).Stretch();
        main.Image("Logo", S("title_logo"), raycastTarget: false).At(Anchor.UpperCenter, 0, -40, 600, 120);

        // Balances, top left.
        var coins = main.Image("Coins", S("panel_small"), raycastTarget: false).At(Anchor.UpperLeft, 24, -24, 230, 56);
        coins.Image("Icon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 12, 0, 36, 36);
        menu.textCoins = coins.Text("Text", "x0", 30, Ink, Anchor.MiddleLeft).Stretch(56, 0, 48, 0).Get<UIText>();
        // The store with its free coins, from the plus beside the balance.
        menu.buttonStore = coins.Button("buttonStore", "+", menu.ShowStore, S("button_green"), labelSize: 34, labelColor: Color.White)
            .At(Anchor.MiddleRight, -6, 0, 44, 44).Get<UIButton>();
        var gems = main.Image("Gems", S("panel_small"), raycastTarget: false).At(Anchor.UpperLeft, 24, -90, 190, 56);
        gems.Image("Icon", S("icon_gem"), raycastTarget: false).At(Anchor.MiddleLeft, 12, 0, 36, 36);
        menu.textGems = gems.Text("Text", "x0", 30, Ink, Anchor.MiddleLeft).Stretch(56, 0, 8, 0).Get<UIText>();

        // Sound, rate, quit: top right.
        var sound = RoundButton(main, "SoundButton", S("icon_sound_on"), menu.MuteSounds, S).At(Anchor.UpperRight, -216, -24, 80, 80);
        // Relies on RoundButton naming its picture "Icon". StartGame gets that image, not the
        // button, so that it can swap the sprite.
        menu.SoundButton = sound.Find("Icon")!.Get<UIImage>();
        // Index 0 is the sound-on picture, index 1 the sound-off one; code that picks from the
        // array depends on this order.
        menu.soundSprites = new[] { S("icon_sound_on"), S("icon_sound_off") };
        RoundButton(main, "RateButton", S("icon_star"), menu.RateButton, S).At(Anchor.UpperRight, -120, -24, 80, 80);
        RoundButton(main, "SettingsButton", S("icon_settings"), menu.ShowSettings, S).At(Anchor.UpperRight, -312, -24, 80, 80);
        // The four corner buttons are 80 wide and 96 apart, at -24, -120, -216 and -312 from the
        // right edge, which leaves gaps of 16. The next free place is -408.
        RoundButton(main, "QuitButton", S("icon_close"), menu.Quit, S).At(Anchor.UpperRight, -24, -24, 80, 80);

        // The play buttons in two layouts: side by side, or one above the other.
        var play1 = main.Empty("panelPlay1");
        // The two layouts have separate buttons in separate fields, although the object names
        // repeat. None has a click action yet, so a change to what PLAY or ENDLESS does must reach
        // both pairs. Side by side, centres 360 apart and widths of 320 leave a gap of 40.
        menu.buttonAdventure = WideButton(play1, "buttonAdventure", "PLAY", S("button_green")).At(Anchor.MiddleCenter, -180, -10, 320, 96).Get<UIButton>();
        menu.buttonEndless = WideButton(play1, "buttonEndless", "ENDLESS", S("button_orange")).At(Anchor.MiddleCenter, 180, -10, 320, 96).Get<UIButton>();
        menu.panelPlay1 = play1;
        var play2 = main.Empty("panelPlay2");
        // Stacked, the centres are 116 apart and the buttons 96 high, which leaves a gap of 20.
        menu.buttonAdventure2 = WideButton(play2, "buttonAdventure", "PLAY", S("button_green")).At(Anchor.MiddleCenter, 0, 40, 360, 96).Get<UIButton>();
        menu.buttonEndless2 = WideButton(play2, "buttonEndless", "ENDLESS", S("button_orange")).At(Anchor.MiddleCenter, 0, -76, 360, 96).Get<UIButton>();
        menu.panelPlay2 = play2;

        // Free coins, left of the play buttons.
        var free = main.Button("buttonFreeCoin", null, null, S("button_blue")).At(Anchor.MiddleLeft, 40, -10, 200, 96);
        free.Image("Icon", S("icon_video"), raycastTarget: false).At(Anchor.MiddleLeft, 14, 0, 48, 48);
        menu.textFreeCoin = free.Text("Text", FreeCoinOffer.FreeLabel, 32, Color.White).Stretch(66, 0, 8, 0).Get<UIText>();
        free.Text("Caption", "FREE COINS", 20, Color.White).At(Anchor.LowerCenter, 0, -30, 200, 28);
        menu.buttonFreeCoin = free.Get<UIButton>();

        // The row of panels along the foot.
        var row = new (string Name, string Label, string Icon)[]
        {
            ("buttonShop", "SHOP", "icon_shop"), ("buttonSkin", "SKINS", "icon_skin"), ("buttonSpin", "SPIN", "lucky_wheel"),
            ("buttonMission", "MISSIONS", "icon_check"), ("buttonAchievement", "AWARDS", "icon_badge_gold"),
            ("buttonTimeReward", "GIFTS", "icon_clock"), ("buttonDailyLogin", "DAILY", "icon_gift"),
        };
        const float step = 150f;
        // Centres the row for any number of entries. Seven give -150 * 6 / 2 = -450, so the
        // buttons stand from -450 to 450, and one more entry moves the start to -525.
        float x0 = -step * (row.Length - 1) / 2f;
        // Keeps the buttons by object name for the wiring below. A name that is not in the row
        // throws KeyNotFoundException while the scene is built, so renaming an entry means
        // changing its lookups too.
        var made = new Dictionary<string, UIBuilder>();
        for (int i = 0; i < row.Length; i++)
        {
            var (name, label, icon) = row[i];
            var b = RoundButton(main, name, S(icon), null, S).At(Anchor.LowerCenter, x0 + i * step, RowHeight, 96, 96);
            // As wide as the step of 150, so neighbouring labels meet but do not overlap. It hangs
            // 34 units below the button.
            b.Text("Label", label, 22, Color.White).At(Anchor.LowerCenter, 0, -34, 150, 30);
            made[name] = b;
        }
        // Shop and daily login have panels that are built with the scene, and their clicks are
        // bound here. The other five open panels that come from factories, and their buttons go to
        // StartGame's fields without a listener.
        made["buttonShop"].Get<UIButton>()!.OnClick.AddListener(menu.ShowShop);
        made["buttonDailyLogin"].Get<UIButton>()!.OnClick.AddListener(menu.ShowDailyLogin);
        menu.buttonSkin = made["buttonSkin"].Get<UIButton>();
        menu.buttonSpin = made["buttonSpin"].Get<UIButton>();
        menu.buttonMission = made["buttonMission"].Get<UIButton>();
        menu.buttonAchievement = made["buttonAchievement"].Get<UIButton>();
        menu.buttonTimeReward = made["buttonTimeReward"].Get<UIButton>();
        menu.alertSpin = Badge(made["buttonSpin"], "alertSpin", S);
        menu.alertMission = Badge(made["buttonMission"], "alertMission", S);
        menu.alertAchievement = Badge(made["buttonAchievement"], "alertAchievement", S);
        menu.alertTimeReward = Badge(made["buttonTimeReward"], "alertTimeReward", S);
    }

    // The row of panel buttons stands clear of the banner along the foot of the screen.
    private const float RowHeight = 150f;

    /// <summary>
    /// The child name "Icon" is part of the contract, because the sound button looks it up. The
    /// inset of 16 on each side gives a 48 unit icon on an 80 unit button and 64 on a 96 unit one.
    /// The picture takes no pointer hits, so a click lands on the button itself. A null onClick
    /// leaves the wiring to the caller.
    /// </summary>
    private static UIBuilder RoundButton(UIBuilder parent, string name, Sprite? icon, Action? onClick, Func<string, Sprite?> S)
    {
        var b = parent.Button(name, null, onClick, S("button_round"));
        b.Image("Icon", icon, raycastTarget: false).Stretch(16, 16, 16, 16).Get<UIImage>()!.PreserveAspect = true;
        return b;
    }

    private static UIBuilder WideButton(UIBuilder parent, string name, string label, Sprite? sprite) =>
        parent.Button(name, label, null, sprite, labelSize: 40, labelColor: Color.White);

    /// <summary>
    /// Sits 6 units beyond the button's upper right corner and starts hidden, until the owner of
    /// the alert field turns it on.
    /// </summary>
    private static GameObject Badge(UIBuilder button, string name, Func<string, Sprite?> S) =>
        button.Image(name, S("icon_badge_gold"), raycastTarget: false).At(Anchor.UpperRight, 6, 6, 36, 36).Active(false);

    // ---- level selection ----

    private static void BuildLevelSelect(UIBuilder root, StartGame menu, Func<string, Sprite?> S)
    {
        // Opaque, unlike the dimmed panels, so the main menu does not show through.
        var select = root.Panel("LevelSelectGUI", new Color(0.1f, 0.1f, 0.15f, 1f));
        FocusScope.On(select, menu.ShowMainMenuGUI);
        // Both fields refer to the same object, so turning one off turns off the other.
        menu.LevelSelectGUI = select;
        menu.canvasLevelGUI = select;
        var strip = select.Empty("ButtonsGUI");
        menu.ButtonsGUI = strip.Rect;
        // Loaded once and shared by the pages that the factory below builds. Index 0 is the first
        // world, so the order must follow the worlds.
        var pageBackgrounds = new[] { "world1_back", "world2_back", "world3_back", "world4_back" }.Select(n => (Sprite?)GameBackground.Picture(n)).ToArray();
        menu.levelSelectWorldView = parent => BuildPage(parent, pageBackgrounds, S);
        menu.buttonBack = RoundButton(select, "buttonBack", S("icon_home"), menu.ShowMainMenuGUI, S).At(Anchor.UpperLeft, 24, -24, 80, 80);
        // Gets no action here, because the panel it opens does not exist yet. BuildPanels adds the
        // listener.
        menu.buttonMoregame = RoundButton(select, "buttonMoregame", S("app_icon_small"), null, S).At(Anchor.UpperLeft, 120, -24, 80, 80);
        select.Active(false);
    }

    /// <summary>
    /// Builds the frame of one world page. The view receives the background list, the grid and a
    /// template for level buttons, and fills them in itself. The arrows have no click action here
    /// either.
    /// </summary>
    private static LevelSelectWorldView BuildPage(UIBuilder strip, Sprite?[] backgrounds, Func<string, Sprite?> S)
    {
        var page = strip.Empty("World");
        var view = page.Add<LevelSelectWorldView>();
        view.BackgroundObject = page.Image("Background", null, raycastTarget: true).Stretch().Get<UIImage>();
        view.backgroundSprites = backgrounds;
        var title = page.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, -28, 340, 70);
        view.textWorld = title.Text("Text", "World", 38, Color.White).Get<UIText>();
        // The size is written out for five columns and four rows: 5 * 100 + 4 * 34 = 636 by 4 *
        // 110 + 3 * 14 = 482. A different WorldPages.Columns, cell size or gap must be matched in
        // these sums, or the grid will sit off centre.
        var grid = page.Grid("Levels", new Vector2(100, 110), new Vector2(34, 14), columns: WorldPages.Columns)
            .At(Anchor.MiddleCenter, 0, -40, 5 * 100 + 4 * 34, 4 * 110 + 3 * 14);
        view.container = grid;
        view.buttonTemplate = parent => BuildLevelButton(parent, S);
        view.prevButton = RoundButton(page, "prevButton", S("icon_arrow_left"), null, S).At(Anchor.MiddleLeft, 60, -40, 96, 96).Get<UIButton>();
        view.nextButton = RoundButton(page, "nextButton", S("icon_arrow_right"), null, S).At(Anchor.MiddleRight, -60, -40, 96, 96).Get<UIButton>();
        return view;
    }

    private static LevelButton BuildLevelButton(UIBuilder parent, Func<string, Sprite?> S)
    {
        var b = parent.Button("Level", null, null, S("level_button_0star"));
        var level = b.Add<LevelButton>();
        level.normalSprite = S("level_button_0star");
        level.lockedSprite = S("level_button_locked");
        level.bossLevelSprite = S("level_button_castle");
        // The art's star row is the foot of the button pictures.
        var starsImage = b.Image("Stars", null, raycastTarget: false);
        // The anchors span the full width and the lowest 30/88 of the height, and a zero SizeDelta
        // makes the image fill exactly that area. On a button 110 high the strip is 37.5 high and
        // follows the button if its size changes.
        starsImage.Rect.AnchorMin = new Vector2(0, 0);
        starsImage.Rect.AnchorMax = new Vector2(1, StarRowFraction);
        starsImage.Rect.SizeDelta = Vector2.Zero;
        starsImage.Rect.AnchoredPosition = Vector2.Zero;
        level.stars = starsImage.Get<UIImage>();
        // One star is at index 0, so n stars are found at n - 1. No stars has no entry.
        level.starsSprites = new[] { StarRow(S("level_button_1star")), StarRow(S("level_button_2star")), StarRow(S("level_button_3star")) };
        level.textObject = b.Text("Text", "", 40, Ink).At(Anchor.MiddleCenter, 0, 8, 100, 60).Get<UIText>();
        // The best time on a plate along the button's top edge.
        var best = b.Image("BestTime", null, new Color(0f, 0f, 0f, 0.55f), raycastTarget: false).At(Anchor.UpperCenter, 0, 10, 96, 24);
        level.bestTimeText = best.Text("Text", "", 19, Color.White).Get<UIText>();
        level.bestTimePlate = best.Active(false);
        // The label's position without stars equals the one it was created with; with stars it
        // moves up 4 units, away from the star row.
        level.posNoStar = new Vector3(0, 8, 0);
        level.posStar = new Vector3(0, 12, 0);
        return level;
    }

    /// <summary>
    /// Used both to cut the strip out of the button picture and to place it on the button. The
    /// shared value makes the cut stars land exactly where the full picture has them.
    /// </summary>
    private const float StarRowFraction = 30f / 88f;

    /// <summary>
    /// Cuts the lowest part out of a button picture. For a height of 88 the strip is 30 high and
    /// starts 58 below the picture's top; for 100 it is 34 high after rounding. The with expression
    /// makes a new sprite and leaves the original as it was. A missing picture stays null.
    /// </summary>
    private static Sprite? StarRow(Sprite? button)
    {
        if (button is null) return null;
        int h = (int)MathF.Round(button.Height * StarRowFraction);
        return button with { Y = button.Y + button.Height - h, Height = h };
    }

    // ---- panels ----

    private static void BuildPanels(UIBuilder root, StartGame menu, Func<string, Sprite?> S)
    {
        menu.panelShop = ShopScreens.BuildShop(root, "panelShop", S, inGame: false).GameObject;
        menu.panelStore = ShopScreens.BuildStore(root, "panelStore", StoreFreeCoins, S, inMenu: true).GameObject;
        BuildRewardPanels(root, menu, S);
        menu.panelSkin = () => ShopScreens.BuildSkinPanel(root, S).GameObject;
        menu.panelSettings = SettingsScreen.Build(root, S).GameObject;
        // Has to be a factory: EndlessPanel reads menu.LoadingGUI, which Build assigns only after
        // BuildPanels has returned. Called directly here, it would read the field too early.
        menu.panelEndless = () => EndlessPanel(root, menu, S);
        var more = HonestPanel(root, "panelMoreGames", "MORE GAMES", () => "There are no other games to show.", S).Active(false);
        // The listener keeps the builder and looks up the MenuPanel when clicked. Showing goes
        // through MenuPanel.Show, so that the panel's onShown runs.
        menu.buttonMoregame?.GetComponent<UIButton>()?.OnClick.AddListener(() => more.Get<MenuPanel>()!.Show());
    }

    /// <summary>Coins the store's free-coins offer pays per video.</summary>
    public const int StoreFreeCoins = 100;

    /// <summary>
    /// A panel of the menu: a dimmed backdrop, a box with a title, <paramref name="text"/> (read each time the panel
    /// shows) and a close button. Back closes it.
    /// </summary>
    private static UIBuilder HonestPanel(UIBuilder root, string name, string title, Func<string> text, Func<string, Sprite?> S)
    {
        var panel = Box(root, name, title, S, out var box, out var close);
        // The bottom inset of 130 keeps the text above the OK button, whose top edge is 40 + 80 =
        // 120 from the foot.
        var body = box.Text("Text", "", 30, Ink).Stretch(60, 120, 60, 130).Get<UIText>()!;
        var ok = box.Button("ButtonOk", "OK", null, S("button_green"), labelSize: 34, labelColor: Color.White).At(Anchor.LowerCenter, 0, 40, 240, 80);
        var p = panel.Get<MenuPanel>()!;
        // The text comes from a function and is evaluated at each showing, so it can change
        // between openings without rebuilding the panel.
        p.onShown = () => body.Text = text();
        ok.Get<UIButton>()!.OnClick.AddListener(p.Close);
        panel.Get<FocusScope>()!.DefaultFocus = ok.Get<UIButton>();
        PlaySoundOnClick.AttachAll(panel);
        return panel;
    }

    /// <summary>
    /// Makes the common frame of the menu's panels. It returns the outer panel, which takes
    /// components and is shown or hidden, and gives out the box for content and the close button
    /// for controllers that need it. Back and the close button both call MenuPanel.Close. The panel
    /// is still active on return, so the caller has to turn it off.
    /// </summary>
    private static UIBuilder Box(UIBuilder root, string name, string title, Func<string, Sprite?> S, out UIBuilder box, out UIBuilder close,
        float width = 760, float height = 480)
    {
        var panel = root.Panel(name, Dim);
        panel.Add<MenuPanel>();
        box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, 0, width, height);
        // The title plate rises 30 units above the box and covers its upper 54, so content has to
        // start below that.
        var head = box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 30, 420, 84);
        head.Text("Text", title, 40, Color.White);
        var p = panel.Get<MenuPanel>()!;
        FocusScope.On(panel, p.Close);
        close = RoundButton(box, "ButtonClose", S("icon_close"), p.Close, S).At(Anchor.UpperRight, 24, 24, 72, 72);
        return panel;
    }

    private static GameObject EndlessPanel(UIBuilder root, StartGame menu, Func<string, Sprite?> S)
    {
        var panel = Box(root, "panelEndless", "ENDLESS", S, out var box, out var close);
        var c = panel.Add<PanelEndlessModeController>();
        // Read when the panel is opened through its factory, by which time Build has set the
        // loading screen.
        c.loadingGUI = menu.LoadingGUI;
        var preview = CharacterCustomGUI.Build(box, "Character", 160);
        preview.GetComponent<UIRect>()!.SetRect(0, 40, 160, 160, Anchor.MiddleCenter);
        c.characterCustomGUIs.Add(preview);
        c.buttonSkating = WideButton(box, "buttonSkating", "RUN", S("button_green")).At(Anchor.LowerCenter, -160, 50, 280, 90).Get<UIButton>();
        c.buttonJetpack = WideButton(box, "buttonJetpack", "JETPACK", S("button_orange")).At(Anchor.LowerCenter, 160, 50, 280, 90).Get<UIButton>();
        c.buttonClose = close.Get<UIButton>();
        panel.Get<FocusScope>()!.DefaultFocus = c.buttonSkating;
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }

    // ---- dialogs ----

    private static GameObject BuildCookies(UIBuilder root, Func<string, Sprite?> S)
    {
        // Built without Box, so it has no MenuPanel and no close button; the controller gets the
        // panel as gui and handles closing itself.
        var panel = root.Panel("CookiesGUI", Dim);
        var c = panel.Add<CookiesGUIController>();
        c.gui = panel;
        var box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, 0, 860, 460);
        c.TitleText = box.Image("Title", S("panel_title"), raycastTarget: false).At(Anchor.UpperCenter, 0, 30, 420, 84)
            .Text("Text", "", 40, Color.White).Get<UIText>();
        c.messageText = box.Text("Text", "", 26, Ink).Stretch(50, 90, 50, 140).Get<UIText>();
        // The label is empty and not null, because the "Text" child of the button is looked up
        // below and receives its words from the controller.
        var more = box.Button("ButtonReadMore", "", c.OpenBrowserAndReadMore, S("button_blue"), labelSize: 32, labelColor: Color.White).At(Anchor.LowerCenter, -150, 40, 260, 80);
        var ok = box.Button("ButtonOk", "", c.CloseDialog, S("button_green"), labelSize: 32, labelColor: Color.White).At(Anchor.LowerCenter, 150, 40, 260, 80);
        c.readmoreButton = more.Find("Text")!.Get<UIText>();
        c.okButton = ok.Find("Text")!.Get<UIText>();
        // Back closes the notice just as OK does, and OK has the focus when it opens.
        FocusScope.On(panel, c.CloseDialog, ok.Get<UIButton>());
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }

    /// <summary>The "quit?" question of the main menu (No is focused).</summary>
    public static ConfirmPopup AskToQuit()
    {
        var popup = ConfirmPopup.Ask(PopupTexts.Quit, yes: () => Engine.Current.App.Quit());
        // Moves the focus to No, so pressing Enter or A straight away does not quit the game.
        popup.Focus(popup.buttonNo);
        return popup;
    }
}
