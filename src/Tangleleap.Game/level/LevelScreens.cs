using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;

namespace Tangleleap.Level;

/// <summary>
/// Builds the level scene's HUD and panels (1280×720 canvas units) and hands every screen object, text and button to
/// the <see cref="GameMenusController"/>, wiring the buttons to its operations. Panels start hidden; the controller's
/// set-up decides which one shows first.
/// </summary>
public static class LevelScreens
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);
    private static readonly Color Gold = new(1f, 0.84f, 0.2f);
    private static readonly Color Ink = new(0.15f, 0.12f, 0.1f);

    public static void Build(GameMenusController c, SpriteLibrary sprites)
    {
        Sprite? S(string name) => sprites.Get(name);
        var root = Ui.Canvas("GUIS", sortOrder: 10);
        c.GUIS = root;

        BuildHud(c, root, S);
        BuildStartPanels(c, root, S);
        BuildPause(c, root, S);
        BuildTimeout(c, root, S);
        BuildLevelFinish(c, root, S);
        BuildLevelEndBonus(c, root, S);
        BuildShopAndRevive(c, root, S);
        BuildTutorials(c, root, S);
        BuildNotification(c, root, S);

        c.LoadingGUI = LoadingCanvas.Build(root, "LoadingGUI");

        var error = root.Panel("MapErrorGUI", new Color(0.08f, 0.02f, 0.02f, 0.95f));
        c.MapErrorText = error.Text("Message", "", 30, Color.White).At(Anchor.MiddleCenter, 0, 80, 1100, 260).Get<UIText>();
        var back = PanelButton(error, "ButtonMenu", "Back to menu", c.GoToMenu, S("button_orange")).At(Anchor.MiddleCenter, 0, -120, 360, 90);
        PanelKeys.On(error, back.Get<UIButton>()!);
        c.MapErrorGUI = error.Active(false);
        LinkBanner(c);
        PlaySoundOnClick.AttachAll(root);
    }

    /// <summary>The mark beside the weapon icon while shots cost coins.</summary>
    public static string ShotPriceText => "= " + GameConst.SHOT_PRICE.ToString(System.Globalization.CultureInfo.InvariantCulture) + " coins";

    private static void BuildHud(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        var hud = root.Empty("MainGUI");
        c.MainGUI = hud;

        var bar = hud.Child("TopBar", stretch: false).At(Anchor.UpperCenter, 0, 0, 1280, 70);
        c.ScoreText = bar.Text("ScoreText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 24, 0, 320, 60).Get<UIText>();
        bar.Image("CoinIcon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 380, 0, 40, 40);
        c.CoinsText = bar.Text("CoinsText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 428, 0, 160, 60).Get<UIText>();
        c.CoinsText!.AddComponent<CounterPulse>();
        bar.Image("GemIcon", S("icon_gem"), raycastTarget: false).At(Anchor.MiddleLeft, 600, 0, 40, 40);
        c.GemText = bar.Text("GemText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 648, 0, 160, 60).Get<UIText>();
        c.GemText!.AddComponent<CounterPulse>();
        // Right-anchored elements are placed by their right edges.
        bar.Image("TimeIcon", S("icon_clock"), raycastTarget: false).At(Anchor.MiddleRight, -215, 0, 40, 40);
        c.TimeText = bar.Text("TimeText", "", 30, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleRight, -100, 0, 105, 60).Get<UIText>();
        bar.Button("ButtonPause", null, c.PauseByPlayer, S("icon_pause")).At(Anchor.MiddleRight, -40, 0, 56, 56);
        // The level's own play time, while the setting asks for it.
        var playTime = bar.Text("PlayTimeText", "", 30, Gold, Anchor.MiddleRight).At(Anchor.MiddleRight, -268, 0, 170, 60);
        c.PlayTimeText = playTime.Get<UIText>();
        playTime.Add<LevelTimerText>();
        // The boost offer during play, below the pause button (also on its key, see GameMenusController.ShowBoostIngame).
        hud.Button("ButtonBoost", null, c.ShowBoostIngame, S("icon_mushroom")).At(Anchor.UpperRight, -40, -78, 56, 56);

        // Shown while every shot costs coins.
        var fire = hud.Child("panelCoinFire", stretch: false).At(Anchor.UpperLeft, 380, -70, 220, 40);
        fire.Image("Icon", S("icon_weapon"), raycastTarget: false).At(Anchor.MiddleLeft, 20, 0, 32, 32);
        c.textShotPrice = fire.Text("Text", ShotPriceText, 22, Gold, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 60, 0, 160, 40).Get<UIText>();
        c.panelCoinFire = fire;

        var hurry = hud.Child("HurryUpGUI", stretch: false).At(Anchor.MiddleCenter, 0, 150, 900, 120);
        c.HurryUpText = hurry.Text("HurryUpText", StaticStrings.hurryUpText, 72, new Color(1f, 0.3f, 0.2f)).Get<UIText>();
        c.HurryUpGUI = hurry.Active(false);

        var controls = hud.Empty("ControlsGUI");
        c.ControlsGUI = controls;
        hud.Add<OnScreenControlsVisibility>().controls = controls;
        var pad = controls.Image("DPad", S("dpad")).At(Anchor.LowerLeft, 30, 30, 240, 240);
        var dpad = pad.Add<DPadTouchController>();
        dpad.normalSprite = S("dpad");
        dpad.leftArrow = S("dpad_left");
        dpad.rightArrow = S("dpad_right");
        var ab = controls.Child("ABButtons", stretch: false).At(Anchor.LowerRight, -30, 30, 340, 200);
        var abMain = ab.Add<ABButtonsController>();
        var a = ab.Image("A_Button", S("button_a")).At(Anchor.LowerLeft, 0, 0, 140, 140).Group();
        var b = ab.Image("B_Button", S("button_b")).At(Anchor.UpperRight, 0, 0, 140, 140).Group();
        abMain.A_Button = a;
        abMain.B_Button = b;
        abMain.A_Sprites = new[] { S("button_a"), S("button_a_pressed") };
        abMain.B_Sprites = new[] { S("button_b"), S("button_b_pressed") };
        var aClick = a.Add<AB_ButtonClick>();
        aClick.AButton = true;
        aClick.AB_ButtonMain = abMain;
        var bClick = b.Add<AB_ButtonClick>();
        bClick.AButton = false;
        bClick.AB_ButtonMain = abMain;

        // The player shows it while on a pipe it can go down; it sits beside the pipe, names the device's down
        // control, and pressing it goes down the pipe.
        var down = hud.Button("buttonDown", "DOWN", () => GameManager.Instance.playerController?.Squat(), S("button_round"), labelSize: 16)
            .At(Anchor.LowerLeft, 0, 0, 120, 44);
        down.Add<PipeDownHint>();
        c.buttonDown = down.Active(false);
    }

    private static void BuildStartPanels(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        var ready = root.Empty("GetReadyGUI");
        var text = ready.Text("Text", StaticStrings.getReadyText, 96, Gold).At(Anchor.MiddleCenter, 0, 40, 1000, 160);
        var banner = ready.Add<AnimateStartGame>();
        banner.text = text.Get<UIText>();
        c.GetReadyGUI = ready.Active(false);

        var boost = root.Panel("BoostingGUI", Dim);
        var box = boost.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 900, 600);
        var textLevel = box.Text("textLevel", "", 56, Ink).At(Anchor.UpperCenter, 0, -40, 820, 80);
        // Growth, then fire power, then the star: each offer comes forward once the one before it is used.
        var kinds = new[] { TypeBoost.MUSHROOM, TypeBoost.BULLET, TypeBoost.STAR };
        var offers = new List<FrameItemBoost>();
        var keysOrder = new List<UIButton>();
        for (int i = 0; i < kinds.Length; i++)
            offers.Add(BoostOffer(box, kinds[i], (i - 1) * 270, 5, S, keysOrder));
        Chain(offers);
        var start = PanelButton(box, "buttonStart", "START", null, S("button_green")).At(Anchor.LowerCenter, 0, 40, 300, 90);
        var panel = boost.Add<PanelBoost2Controller>();
        panel.textLevel = textLevel.Get<UIText>();
        panel.buttonStart = start.Get<UIButton>();
        panel.items = offers;
        keysOrder.Add(start.Get<UIButton>()!);
        // START is chosen first, so that confirm at once starts the level as before.
        PanelKeys.On(boost, keysOrder.ToArray()).firstSelected = keysOrder.Count - 1;
        c.BoostingGUI = boost.Active(false);

        var ingame = root.Panel("BoostIngameGUI", Dim);
        var ingameBox = ingame.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 640, 620);
        ingameBox.Text("Title", "BOOST", 56, Ink).At(Anchor.UpperCenter, 0, -40, 560, 80);
        var ingameKeys = new List<UIButton>();
        var ingameOffers = new List<FrameItemBoost>
        {
            BoostOffer(ingameBox, TypeBoost.MUSHROOM, -140, 15, S, ingameKeys),
            BoostOffer(ingameBox, TypeBoost.BULLET, 140, 15, S, ingameKeys),
        };
        Chain(ingameOffers);
        var play = PanelButton(ingameBox, "buttonStart", "PLAY", null, S("button_green")).At(Anchor.LowerCenter, 0, 30, 280, 86);
        var ingamePanel = ingame.Add<PanelBoostIngame>();
        ingamePanel.buttonStart = play.Get<UIButton>();
        ingamePanel.items = ingameOffers;
        ingameKeys.Add(play.Get<UIButton>()!);
        var ingameKeysComponent = PanelKeys.On(ingame, ingameKeys.ToArray());
        ingameKeysComponent.firstSelected = ingameKeys.Count - 1;
        ingameKeysComponent.onBack = ingamePanel.StartGame;
        c.BoostIngameGUI = ingame.Active(false);
    }

    /// <summary>Size of one boost offer, in canvas units.</summary>
    public static readonly Vector2 BoostOfferSize = new(250, 330);

    // One boost offer: its picture with the tick, the stock, and Use, Buy (with the price) and Video. The buttons join
    // the panel's key order in the order they stand.
    private static FrameItemBoost BoostOffer(UIBuilder parent, TypeBoost kind, float x, float y, Func<string, Sprite?> S, List<UIButton> keys)
    {
        var (icon, name) = Scenes.ShopScreens.BoostLook(kind);
        var frame = parent.Child("Offer" + kind, stretch: false).At(Anchor.MiddleCenter, x, y, BoostOfferSize.X, BoostOfferSize.Y);
        var offer = frame.Add<FrameItemBoost>();
        // Seen until the offer comes forward: a locked card.
        var locked = frame.Image("Locked", S("shop_card_locked"), raycastTarget: false).Stretch();
        locked.Image("Lock", S("icon_lock"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 72, 72);
        var body = frame.Image("Body", S("shop_card"), raycastTarget: false).Stretch();
        offer.body = body.GameObject;
        offer.typeBoost = kind;
        offer.numberCoin = Menus.ShopData.Of(Engine.Current).items.FirstOrDefault(o => o.type == kind)?.numberCoin ?? 0;
        body.Text("Name", name, 28, Ink).At(Anchor.UpperCenter, 0, -14, 230, 36);
        offer.spriteNormal = S(icon);
        offer.spriteActive = S(icon);
        offer.imageItem = body.Image("imageItem", S(icon), raycastTarget: false).At(Anchor.UpperCenter, 0, -54, 90, 90).Get<UIImage>();
        offer.panelCheck = body.Image("panelCheck", S("icon_check"), raycastTarget: false).At(Anchor.UpperCenter, 56, -100, 56, 56).Active(false);
        offer.textNumberItem = body.Text("textNumberItem", "0 left", 26, Ink).At(Anchor.UpperCenter, 0, -152, 230, 36).Get<UIText>();
        // The buttons sit on the card's dark band: Use alone, or Buy beside Video.
        var use = PanelButton(body, "buttonUse", Scenes.ShopScreens.UseLabel, null, S("button_green")).At(Anchor.LowerCenter, 0, 34, 210, 56);
        var buy = body.Button("buttonBuyCoin", null, null, S("button_blue")).At(Anchor.LowerCenter, -56, 34, 106, 56);
        buy.Image("Coin", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 8, 0, 30, 30);
        offer.textNumberCoin = buy.Text("textNumberCoin", "0", 24, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 40, 0, 62, 44).Get<UIText>();
        var video = body.Button("buttonVideo", null, null, S("button_orange")).At(Anchor.LowerCenter, 56, 34, 106, 56);
        video.Image("Icon", S("icon_video"), raycastTarget: false).At(Anchor.MiddleLeft, 8, 0, 30, 30);
        video.Text("Label", Scenes.ShopScreens.VideoLabel, 22, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 40, 0, 62, 44);
        offer.buttonUse = use.Get<UIButton>();
        offer.buttonBuyCoin = buy.Get<UIButton>();
        offer.buttonVideo = video.Get<UIButton>();
        use.Active(false);
        buy.Active(false);
        video.Active(false);
        body.Active(false);
        keys.Add(offer.buttonBuyCoin!);
        keys.Add(offer.buttonUse!);
        keys.Add(offer.buttonVideo!);
        return offer;
    }

    private static void Chain(List<FrameItemBoost> offers)
    {
        for (int i = 0; i + 1 < offers.Count; i++) offers[i].nextItem = offers[i + 1];
    }

    private static void BuildPause(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        var pause = root.Panel("PauseGUI", Dim);
        var box = pause.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 620, 460);
        c.PauseText = box.Text("PauseText", StaticStrings.pauseText, 60, Ink).At(Anchor.UpperCenter, 0, -50, 580, 90).Get<UIText>();
        var resume = PanelButton(box, "ButtonResume", "RESUME", c.ResumeGame, S("button_green")).At(Anchor.MiddleCenter, 0, 20, 320, 84);
        var restart = PanelButton(box, "ButtonRestart", "RESTART", c.RestartLevel, S("button_blue")).At(Anchor.LowerCenter, -150, 70, 240, 80);
        var menu = PanelButton(box, "ButtonMenu", "MENU", c.GoToMenu, S("button_orange")).At(Anchor.LowerCenter, 150, 70, 240, 80);
        AddBadge(c, menu, S);
        var sound = box.Button("ButtonSound", null, c.ChangeSound, S("icon_sound_on")).At(Anchor.UpperRight, -50, -50, 64, 64);
        var shop = box.Button("ButtonShop", null, c.ShowStoreGUI, S("icon_shop")).At(Anchor.UpperLeft, 50, -50, 64, 64);
        // The settings, as the gear the main menu has, beside the sound switch.
        var settings = box.Button("ButtonSettings", null, c.ShowSettingsGUI, S("icon_settings")).At(Anchor.UpperRight, -120, -54, 56, 56);
        c.SettingsGUI = Menus.SettingsScreen.Build(root, S).GameObject;
        c.iconSound = sound.Get<UIImage>();
        c.spriteSoundOn = S("icon_sound_on");
        c.spriteSoundOff = S("icon_sound_off");
        PanelKeys.On(pause, resume.Get<UIButton>()!, restart.Get<UIButton>()!, menu.Get<UIButton>()!, sound.Get<UIButton>()!, settings.Get<UIButton>()!, shop.Get<UIButton>()!);
        BuildPauseMissions(pause, S);
        c.PauseGUI = pause.Active(false);
    }

    /// <summary>Size of one mission line of the pause panel, in canvas units.</summary>
    public static readonly Vector2 MissionLineSize = new(960, 34);

    // Today's missions above the pause panel's box (the banner may take the foot of the screen), one line each, their
    // progress in yellow on a dark band.
    private static void BuildPauseMissions(UIBuilder pause, Func<string, Sprite?> S)
    {
        var list = pause.Image("MissionList", S("panel_dark"), new Color(1f, 1f, 1f, 0.85f), raycastTarget: false)
            .At(Anchor.UpperCenter, 0, -6, MissionLineSize.X + 80, 3 * MissionLineSize.Y + 16);
        var missions = pause.Add<PanelPauseController>();
        for (int i = 0; i < Progression.MissionCounter.MissionsPerDay; i++)
        {
            var line = list.Text("textMission" + i, "", 26, Color.White, Anchor.MiddleLeft)
                .At(Anchor.UpperCenter, 0, -8 - i * MissionLineSize.Y, MissionLineSize.X, MissionLineSize.Y);
            missions.textMission.Add(line.Get<UIText>()!);
        }
    }

    private static void BuildTimeout(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = root.Panel("TimeoutGUI", Dim);
        var box = panel.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 620, 400);
        c.TimeoutText = box.Text("TimeoutText", StaticStrings.timeoutText, 64, new Color(0.75f, 0.1f, 0.1f)).At(Anchor.UpperCenter, 0, -70, 580, 110).Get<UIText>();
        var restart = PanelButton(box, "ButtonRestart", "RESTART", c.RestartLevel, S("button_green")).At(Anchor.LowerCenter, -150, 80, 260, 90);
        var menu = PanelButton(box, "ButtonMenu", "MENU", c.GoToMenu, S("button_orange")).At(Anchor.LowerCenter, 150, 80, 260, 90);
        AddBadge(c, menu, S);
        PanelKeys.On(panel, restart.Get<UIButton>()!, menu.Get<UIButton>()!);
        c.TimeoutGUI = panel.Active(false);
    }

    private static void BuildLevelFinish(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = root.Panel("LevelFinishGUI", Dim);
        var box = panel.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 760, 600);
        c.LevelCompleteText = box.Text("LevelCompleteText", StaticStrings.levelCompleteText, 56, Ink).At(Anchor.UpperCenter, 0, -30, 700, 80).Get<UIText>();
        c.StarEnabledSprite = S("icon_star");
        for (int i = 0; i < 3; i++)
        {
            var star = box.Image("Star" + i, S("icon_star_off"), raycastTarget: false).At(Anchor.UpperCenter, (i - 1) * 130, -105, 110, 110);
            c.LevelFinishStars[i] = star.Get<UIImage>();
        }
        // One star is the least a finished level earns, so the first one is lit from the start.
        c.LevelFinishStars[0]!.Sprite = c.StarEnabledSprite;
        c.ScoreLevelFinishText = box.Text("ScoreLevelFinishText", StaticStrings.scoreLevelCompleteText, 40, Ink).At(Anchor.MiddleCenter, 0, 35, 700, 50).Get<UIText>();
        var high = box.Text("HighscoreText", StaticStrings.highscoreText, 32, new Color(0.8f, 0.4f, 0f)).At(Anchor.MiddleCenter, 0, -15, 700, 44);
        c.HighscoreText = high.Get<UIText>();
        high.Active(false);
        // The time line sits between the stars and the score (the title and stars stand a little higher for it).
        c.BestTimeText = box.Text("BestTimeText", "", 24, new Color(0.1f, 0.35f, 0.6f)).At(Anchor.MiddleCenter, 0, 67, 700, 34).Get<UIText>();
        c.BestTimeText!.GameObject.SetActive(false);
        box.Image("CoinIcon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleCenter, -60, -65, 48, 48);
        c.textCoinCollect = box.Text("textCoinCollect", "x0", 40, Ink, Anchor.MiddleLeft).At(Anchor.MiddleCenter, 60, -65, 160, 60).Get<UIText>();
        c.PanelBonusCoinFinish = box.Text("PanelBonusCoinFinish", "SKIN BONUS x2", 26, new Color(0.1f, 0.5f, 0.1f)).At(Anchor.MiddleCenter, 230, -65, 220, 50).Active(false);
        var doubleCoin = PanelButton(box, "buttonDoubleCoin", "x3 COINS", c.OnClickDoubleCoin, S("button_green"));
        doubleCoin.At(Anchor.MiddleCenter, 0, -125, 260, 60).Active(false);
        c.buttonDoubleCoin = doubleCoin.Get<UIButton>();

        // Leaving the panel may bring an interstitial (see ShowInterstititalCompleted); the scene changes beneath it.
        var menu = PanelButton(box, "buttonMenu", "MENU", () => { c.ShowInterstititalCompleted(); c.GoToMenu(); }, S("button_orange")).At(Anchor.LowerCenter, -230, 40, 200, 84);
        var restart = PanelButton(box, "buttonRestart", "RETRY", () => { c.ShowInterstititalCompleted(); c.RestartLevel(); }, S("button_blue")).At(Anchor.LowerCenter, 0, 40, 200, 84);
        var next = PanelButton(box, "buttonNext", "NEXT", () => { c.ShowInterstititalCompleted(); c.LoadNextLevel(); }, S("button_green")).At(Anchor.LowerCenter, 230, 40, 200, 84);
        AddBadge(c, menu, S);
        c.buttonMenu = menu.Get<UIButton>();
        c.buttonRestart = restart.Get<UIButton>();
        c.buttonNext = next.Get<UIButton>();
        c.levelCompleteNextLevelButton = next;
        // Usable only once the score has counted up.
        c.buttonMenu!.Interactable = false;
        c.buttonRestart!.Interactable = false;
        c.buttonNext!.Interactable = false;
        // Left to right as they stand; NEXT is chosen first.
        PanelKeys.On(panel, c.buttonMenu, c.buttonRestart, c.buttonNext, c.buttonDoubleCoin!).firstSelected = 2;
        c.LevelFinishGUI = panel.Active(false);
    }

    private static void BuildLevelEndBonus(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        // The free-coin bonus at the level end (switched on by the remote configuration).
        var bonus = root.Panel("BonusGUI", Dim);
        var box = bonus.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 1160, 520);
        box.Text("Title", "BONUS COINS", 56, Ink).At(Anchor.UpperCenter, 0, -36, 900, 80);
        var panel = bonus.Add<PanelFreeCoinController>();
        panel.amountCoin = (int[])PanelFreeCoinController.DefaultPrizes.Clone();
        panel.spriteActive = S("login_cell_today");
        var row = box.Child("Frames", stretch: false).At(Anchor.MiddleCenter, 0, 10, 1100, 240);
        int n = panel.amountCoin.Length;
        const float pitch = 132;
        for (int i = 0; i < n; i++)
        {
            float x = (i - (n - 1) / 2f) * pitch;
            var frame = row.Image("imageFrameCoin" + i, S("login_cell"), raycastTarget: false).At(Anchor.MiddleCenter, x, -30, 120, 140);
            // The cell's art shows the coin; the prize reads below it.
            var label = frame.Text("textCoinBonus", "", 28, Ink).At(Anchor.LowerCenter, 0, -40, 130, 40);
            panel.imageFrameCoin.Add(frame.Get<UIImage>()!);
            panel.textCoinBonus.Add(label.Get<UIText>()!);
        }
        // The pointer stands above the frames and steps along them.
        float firstX = -(n - 1) / 2f * pitch;
        panel.arrow = row.Image("arrow", S("lucky_wheel_pointer"), raycastTarget: false).At(Anchor.MiddleCenter, firstX, 80, 56, 70).GameObject;

        var doubleUp = box.Button("buttonDouble", null, null, S("button_green")).At(Anchor.LowerCenter, -170, 40, 300, 86);
        doubleUp.Image("Icon", S("icon_video"), raycastTarget: false).At(Anchor.MiddleLeft, 24, 0, 44, 44);
        doubleUp.Text("Label", "x3 COINS", 32, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 80, 0, 200, 60);
        var close = PanelButton(box, "buttonClose", "CLOSE", null, S("button_orange")).At(Anchor.LowerCenter, 170, 40, 260, 86);
        var closeAfter = PanelButton(box, "buttonCloseAfterDouble", "CONTINUE", null, S("button_green")).At(Anchor.LowerCenter, 0, 40, 300, 86);
        panel.buttonDouble = doubleUp.Get<UIButton>();
        panel.buttonClose = close.Get<UIButton>();
        panel.buttonCloseAfterDouble = closeAfter.Get<UIButton>();
        doubleUp.Active(false);
        close.Active(false);
        closeAfter.Active(false);
        PanelKeys.On(bonus, panel.buttonDouble!, panel.buttonClose!, panel.buttonCloseAfterDouble!);
        c.BonusGUI = bonus.Active(false);
    }

    private static void BuildShopAndRevive(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        // The shop of the menu, in its level form: it stops play while shown.
        c.StoreGUI = Scenes.ShopScreens.BuildShop(root, "StoreGUI", S, inGame: true).GameObject;

        c.RateGUI = Scenes.DialogTemplates.BuildRate(root, S);

        var revive = root.Panel("PanelRevive", Dim);
        var box = revive.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 760, 460);
        box.Text("Title", "REVIVE?", 60, Ink).At(Anchor.UpperCenter, 0, -40, 560, 84);
        var countdown = box.Text("textCountdown", "", 44, new Color(0.8f, 0.2f, 0.1f)).At(Anchor.UpperRight, -40, -40, 90, 70);
        var left = box.Text("textNumberReviveLeft", "", 34, Ink).At(Anchor.MiddleCenter, 0, 50, 400, 56);
        var ad = box.Button("buttonAd", null, null, S("button_green")).At(Anchor.MiddleCenter, -170, -50, 300, 86);
        ad.Image("Icon", S("icon_video"), raycastTarget: false).At(Anchor.MiddleLeft, 24, 0, 44, 44);
        ad.Text("Label", "REVIVE", 32, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 80, 0, 200, 60);
        var free = box.Button("buttonFree", null, null, S("button_green")).At(Anchor.MiddleCenter, 0, -50, 300, 86);
        free.Image("Icon", S("icon_heart"), raycastTarget: false).At(Anchor.MiddleLeft, 24, 0, 44, 44);
        free.Text("Label", "FREE", 32, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 80, 0, 200, 60);
        var coin = box.Button("buttonCoin", null, null, S("button_blue")).At(Anchor.MiddleCenter, 170, -50, 300, 86);
        coin.Image("Icon", S("icon_coin"), raycastTarget: false).At(Anchor.MiddleLeft, 24, 0, 44, 44);
        coin.Text("Label", PanelRevive.RevivePrice.ToString(System.Globalization.CultureInfo.InvariantCulture), 32, Color.White, Anchor.MiddleLeft).At(Anchor.MiddleLeft, 80, 0, 200, 60);
        var no = PanelButton(box, "buttonClose", "NO THANKS", null, S("button_orange")).At(Anchor.LowerCenter, 0, 36, 280, 80);
        var panelRevive = revive.Add<PanelRevive>();
        panelRevive.textCountdown = countdown.Get<UIText>();
        panelRevive.textNumberReviveLeft = left.Get<UIText>();
        panelRevive.buttonAd = ad.Get<UIButton>();
        panelRevive.buttonFree = free.Get<UIButton>();
        panelRevive.buttonCoin = coin.Get<UIButton>();
        panelRevive.buttonClose = no.Get<UIButton>();
        PanelKeys.On(revive, panelRevive.buttonFree!, panelRevive.buttonAd!, panelRevive.buttonCoin!, panelRevive.buttonClose!);
        c.PanelRevive = revive.Active(false);
    }

    private static void BuildTutorials(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        var gem = root.Panel("panelGemTutorial", Dim);
        var gemBox = gem.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 700, 400);
        gemBox.Image("Icon", S("icon_gem"), raycastTarget: false).At(Anchor.UpperCenter, 0, -80, 80, 80);
        gemBox.Text("Text", "Defeat enemies to collect gems.\nSpend them on the lucky spin!", 32, Ink).At(Anchor.MiddleCenter, 0, 0, 640, 120);
        var ok = PanelButton(gemBox, "ButtonOk", "OK", c.HidePanelGemTutorial, S("button_green")).At(Anchor.LowerCenter, 0, 60, 240, 84);
        PanelKeys.On(gem, ok.Get<UIButton>()!);
        c.panelGemTutorial = gem.Active(false);

        var boss = root.Panel("panelBossTutorial", Dim);
        var bossBox = boss.Image("Box", S("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 700, 400);
        bossBox.Text("Text", "Jump on the boss to hurt it.\nKeep away from its attacks!", 32, Ink).At(Anchor.MiddleCenter, 0, 40, 640, 160);
        var bossOk = PanelButton(bossBox, "ButtonOk", "OK", c.HidePanelBossTutorial, S("button_green")).At(Anchor.LowerCenter, 0, 60, 240, 84);
        PanelKeys.On(boss, bossOk.Get<UIButton>()!);
        c.panelBossTutorial = boss.Active(false);

        c.panelBossWarning = root.Text("panelBossWarning", "WARNING!", 96, new Color(1f, 0.2f, 0.1f)).At(Anchor.MiddleCenter, 0, 120, 900, 160).Active(false);
    }

    /// <summary>Size of the mission and achievement toast, in canvas units.</summary>
    public static readonly Vector2 NotificationSize = new(640, 124);

    private static void BuildNotification(GameMenusController c, UIBuilder root, Func<string, Sprite?> S)
    {
        // Below the HUD's top bar; the icon on the left, the heading above the description, both inside the frame.
        var toast = root.Image("panelMissionAchievementNotification", S("panel_small"), raycastTarget: false)
            .At(Anchor.UpperCenter, 0, -84, NotificationSize.X, NotificationSize.Y);
        var n = toast.Add<PanelMissionAchievementNotification>();
        n.sprites = S;
        n.imageIcon = toast.Image("imageIcon", S("icon_badge_gold"), raycastTarget: false).At(Anchor.MiddleLeft, 26, 0, 72, 72).Get<UIImage>();
        const float textLeft = 118, textRight = 26, pad = 12;
        float textWidth = NotificationSize.X - textLeft - textRight;
        n.textLabel = toast.Text("textLabel", "", 28, Ink, Anchor.MiddleLeft).At(Anchor.UpperLeft, textLeft, -pad, textWidth, 40).Get<UIText>();
        n.textContent = toast.Text("textContent", "", 24, Ink, Anchor.MiddleLeft)
            .At(Anchor.LowerLeft, textLeft, pad, textWidth, NotificationSize.Y - 2 * pad - 40 - 4).Get<UIText>();
        c.panelMissionAchievementNotification = n;
        toast.Active(false);
    }

    /// <summary>Wires the get-ready banner to the loading overlay (both exist only at the end of the build).</summary>
    public static void LinkBanner(GameMenusController c)
    {
        if (c.GetReadyGUI?.GetComponent<AnimateStartGame>() is { } banner) banner.loadingCanvas = c.LoadingGUI;
    }

    private static UIBuilder PanelButton(UIBuilder parent, string name, string label, Action? onClick, Sprite? sprite) =>
        parent.Button(name, label, onClick, sprite, labelSize: 32, labelColor: Color.White);

    private static void AddBadge(GameMenusController c, UIBuilder button, Func<string, Sprite?> S)
    {
        var badge = button.Image("iconAlertMenu", S("icon_badge_gold"), raycastTarget: false).At(Anchor.UpperRight, 0, 0, 36, 36).Active(false);
        c.iconAlertMenu.Add(badge);
    }
}

/// <summary>
/// Keyboard and gamepad use of a level panel, on the UI's one focus (<see cref="FocusScope"/> with the buttons as its
/// order): the directions go round its shown buttons (hidden ones are passed over), confirm presses the focused one,
/// and with <see cref="onBack"/> set the back action (Escape, Backspace, the gamepad's B) runs it. Runs in every frame,
/// also while the game is stopped. The key that opened the panel does not act on it in the same frame, and a confirm
/// in the first moments after the panel opens is ignored, so a jump pressed as the panel comes up does not press one of
/// its buttons.
/// </summary>
public sealed class PanelKeys : Component
{
    public UIButton[] buttons = Array.Empty<UIButton>();
    /// <summary>The button chosen when the panel opens (and again when the focused one goes away).</summary>
    public int firstSelected;
    /// <summary>What Escape and Backspace do on this panel (nothing when null).</summary>
    public Action? onBack;

    /// <summary>Real seconds after the panel opens during which confirm is ignored.</summary>
    public const float ConfirmGuardSeconds = 0.25f;

    private FocusScope? _scope;

    /// <summary>The index in <see cref="buttons"/> of the focused button (the first one chosen while none is).</summary>
    public int selected
    {
        get
        {
            int i = FocusNavigator.Of(Engine).Current is UIButton b ? Array.IndexOf(buttons, b) : -1;
            return i >= 0 ? i : Math.Clamp(firstSelected, 0, Math.Max(0, buttons.Length - 1));
        }
    }

    public static PanelKeys On(UIBuilder panel, params UIButton[] buttons)
    {
        var keys = panel.Add<PanelKeys>();
        keys.buttons = buttons;
        return keys;
    }

    protected override void Awake()
    {
        // The game's actions drive the focus from the first panel on.
        Player.GameInput.Actions(Engine);
        _scope = FocusScope.On(GameObject);
    }

    protected override void OnEnable()
    {
        if (_scope is null) return;
        _scope.ConfirmGuardSeconds = ConfirmGuardSeconds;
        _scope.Order.Clear();
        _scope.Order.AddRange(buttons);
        _scope.Wrap = true;
        _scope.OnCancel = onBack is null ? null : () => onBack?.Invoke();
        _scope.DefaultFocus = buttons.Length == 0 ? null : buttons[Math.Clamp(firstSelected, 0, buttons.Length - 1)];
    }
}
