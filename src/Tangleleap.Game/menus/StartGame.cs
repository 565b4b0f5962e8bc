/*
 * Drives the main menu from entry to quitting. Awake binds the buttons and subscribes to reward
 * and coin events; Start picks the layout, applies the sound setting, builds the level pages,
 * reloads the balances from storage and may open one panel; OnDestroy unsubscribes. Some panels
 * are ready objects, others are made by a factory on first use and kept. Badges are lit by events
 * and by state read at entry, and opening the matching panel puts them out. The page strip starts
 * at the page of the highest unlocked level, and the input focus follows the page shown.
 */
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Services.Application;
using Tangleleap.Platform.UI;
using Tangleleap.Player;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// The main menu: the play buttons, the level selection, the endless modes, the reward and shop panels with their
/// badges, the free-coin offer, the sound switch, the store page and quitting. Built by the menu scene.
/// </summary>
public sealed class StartGame : Component
{
    /// <summary>The object holding the menu music.</summary>
    public const string MenuControllerName = "MenuController";

    public GameObject? panelPlay1, panelPlay2, LoadingGUI, MenuGUI, LevelSelectGUI, DialogGUI, CookiesGUI,
        panelBonus, panelShop, panelStore, panelDailyLogin, buttonBack, buttonMoregame, canvasLevelGUI, panelSettings;
    /// <summary>The horizontal strip holding the world pages.</summary>
    public UIRect? ButtonsGUI;
    public UIImage? SoundButton;
    /// <summary>Index 0: sound on; 1: sound off.</summary>
    public Sprite?[] soundSprites = new Sprite?[2];

    /// <summary>Makers of the panels created on first use.</summary>
    public Func<GameObject>? panelEndless, panelTimeReward, panelSpin, panelAchievement, panelMission, panelSkin;
    /// <summary>Makes one world page under the strip.</summary>
    public Func<UIBuilder, LevelSelectWorldView>? levelSelectWorldView;

    public UIButton? buttonFreeCoin, buttonAdventure, buttonEndless, buttonAchievement, buttonMission, buttonSpin,
        buttonTimeReward, buttonSkin, buttonStore;
    /// <summary>The play buttons of the other layout, bound to the same operations.</summary>
    public UIButton? buttonAdventure2, buttonEndless2;
    public UIText? textFreeCoin, textCoins, textGems;
    public GameObject? alertAchievement, alertMission, alertTimeReward, alertSpin;

    public float timeOut;
    public int minute, second;

    /// <summary>
    /// The panels made by the factories above: null until first opened, and replaced by ShowPanel
    /// once the object is no longer alive.
    /// </summary>
    public GameObject? currentPanelEndless, currentPanelTimeReward, currentPanelSpin, currentPanelAchievement,
        currentPanelMission, currentPanelSkin;

    /// <summary>The world pages built at entry.</summary>
    public readonly List<LevelSelectWorldView> pages = new();
    /// <summary>The page the selection opened on.</summary>
    public int startPage;

    /// <summary>
    /// The handlers as attached in Awake, kept so that OnDestroy removes just these; null means
    /// Awake never attached one.
    /// </summary>
    private Action<MISSION>? _onMission;
    private Action<ACHIEVEMENT>? _onAchievement;
    private Action? _onTimeReward;
    private Action<int>? _onCoins;
    private string _freeLabel = "";

    /// <summary>
    /// Real seconds since startup. Context.timeLastFreeCoin is stamped from this clock and compared
    /// with it, so the two must stay on the same clock.
    /// </summary>
    private static float Now => (float)Engine.Current.Time.RealtimeSinceStartup;

    protected override void Awake()
    {
        Bind(buttonAdventure, OnClickAdventure);
        Bind(buttonAdventure2, OnClickAdventure);
        Bind(buttonEndless, OnClickEndless);
        Bind(buttonEndless2, OnClickEndless);
        Bind(buttonMission, OnClickMission);
        Bind(buttonAchievement, OnClickAchievement);
        Bind(buttonSpin, OnClickSpin);
        Bind(buttonTimeReward, OnClickTimeReward);
        Bind(buttonSkin, OnClickSkin);
        Bind(buttonFreeCoin, OnClickFreeCoin);

        GameDelegate.onMissionCompleted += _onMission = OnMissionCompleted;
        GameDelegate.onAchievementCompleted += _onAchievement = OnAchievementCompleted;
        GameDelegate.onTimeRewardCompleted += _onTimeReward = OnTimeRewardCompleted;
        GameDelegate.onCoinChange += _onCoins = ShowCoins;

        // The events above report only what is completed from now on; these flags cover rewards
        // earned before this menu existed.
        if (AchievementCounter.HasInstance && AchievementCounter.Instance.hasAchievementNotClaimed) ShowAlertAchievement();
        if (MissionCounter.HasInstance && MissionCounter.Instance.hasMissionNotClaimed) ShowAlertMission();
    }

    private static void Bind(UIButton? button, Action action) => button?.OnClick.AddListener(action);

    protected override void Start()
    {
        // A stored 1 shows the first play panel and any other value the second, so exactly one of
        // the two is chosen.
        bool layout1 = DataManager.TypeGamePlay == 1;
        panelPlay1?.SetActive(layout1);
        panelPlay2?.SetActive(!layout1);
        // The focus starts on the play button of the layout shown.
        if (MenuGUI?.GetComponent<FocusScope>() is { } scope) scope.DefaultFocus = layout1 ? buttonAdventure : buttonAdventure2 ?? buttonAdventure;

        AdsManager.Instance.ShowBanner();
        DialogGUI?.SetActive(true);
        // Brings volume and icon in line with the stored switch at each entry. MuteSounds sets the
        // same pairs, so a change to one belongs in the other.
        if (DataManager.SoundOff)
        {
            if (SoundButton is not null) SoundButton.Sprite = soundSprites[1];
            Audio.MasterVolume = 0f;
        }
        else
        {
            if (SoundButton is not null) SoundButton.Sprite = soundSprites[0];
            Audio.MasterVolume = 1f;
        }
        InitWorldsGUI();
        Time.TargetFrameRate = StaticStrings.TargetFrameRate;

        var gm = GameManager.Instance;
        bool openEndless = false, openDaily = false;
        // At most one of the two flags turns true. A first entry considers only the daily gift; a
        // later one that follows endless play reopens the endless panel and clears the mark, so
        // the entry after that opens plainly.
        if (gm.firstStart)
        {
            // The daily gift is offered at the first entry of a process only, once the first level has been played.
            gm.firstStart = false;
            // Called before hasDailyReward is read; keep that order. The gift further needs
            // HasPlayGame at 1 or a highest unlocked level above 1, so a stored level of exactly 1
            // is not enough by itself.
            Context.GetLastTimeClaimed();
            openDaily = Context.hasDailyReward
                && (DataManager.HasPlayGame == 1 || DataManager.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0) > 1);
        }
        else if (gm.isPlayingEndless)
        {
            gm.isPlayingEndless = false;
            openEndless = true;
        }
        ShowMainMenuGUI();
        MenuGUI?.SetActive(true);
        gm.loadingGUIMenu = LoadingGUI;
        // The stored amounts replace those in memory, so the menu shows and spends what was saved.
        // This has to come before ShowCoins, which is given the reloaded value.
        gm.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0);
        gm.gems = DataManager.NumberGem;
        ShowCoins(gm.coins);
        CookiesGUI?.SetActive(false);

        if (MissionCounter.HasInstance && MissionCounter.Instance.hasMissionNotClaimed) ShowAlertMission();
        if (MenuBadges.SpinLit(DataManager.NumberGem)) ShowAlertSpin();
        if (PlayTimeCounter.HasInstance && PlayTimeCounter.Instance.hasRewardNotClaimed) ShowAlertTimeReward();

        PlayMenuMusic();
        if (openEndless) OnClickEndless();
        else if (openDaily) ShowDailyLogin();
        // Once, on the first start: what is shared with the ad and analytics partners.
        CookiesGUI?.GetComponent<CookiesGUIController>()?.ShowIfDue();
    }

    /// <summary>
    /// Without this the events would keep calling a destroyed menu, and each further visit would
    /// add one more set of handlers.
    /// </summary>
    protected override void OnDestroy()
    {
        if (_onMission is not null) GameDelegate.onMissionCompleted -= _onMission;
        if (_onAchievement is not null) GameDelegate.onAchievementCompleted -= _onAchievement;
        if (_onTimeReward is not null) GameDelegate.onTimeRewardCompleted -= _onTimeReward;
        if (_onCoins is not null) GameDelegate.onCoinChange -= _onCoins;
    }

    private AudioSystem Audio => Engine.GetOrAddSystem<AudioSystem>();

    /// <summary>
    /// Leaves a track that is already playing alone, so it does not start over. A clip set on the
    /// source beforehand is kept; the library cue only fills an empty one.
    /// </summary>
    private void PlayMenuMusic()
    {
        var source = GameObject.Find(MenuControllerName)?.GetComponent<AudioSource>();
        if (source is null || source.IsPlaying) return;
        source.Clip ??= AudioLibrary.Cue("MenuMusic");
        source.Loop = true;
        source.IsMusic = true;
        source.Play();
    }

    /// <summary>
    /// Derives the free-coin wait anew each frame and unlocks the button at zero. Minutes are
    /// rounded down and seconds up: 75.2 seconds left give 1 and 16.
    /// </summary>
    protected override void Update()
    {
        float now = Now;
        float left = FreeCoinOffer.SecondsLeft(now, Context.timeLastFreeCoin);
        timeOut = left;
        minute = (int)MathF.Floor(left / 60f);
        second = (int)MathF.Ceiling(left - 60f * minute);
        if (buttonFreeCoin is not null) buttonFreeCoin.Interactable = left <= 0f;
        var label = FreeCoinOffer.Label(now, Context.timeLastFreeCoin);
        // The reference test is a quick way out when the same string object comes back; otherwise
        // the text is compared, and the label is rewritten only on a real change.
        if (textFreeCoin is not null && !ReferenceEquals(label, _freeLabel) && label != _freeLabel)
        {
            _freeLabel = label;
            textFreeCoin.Text = label;
        }
        // The gamepad's Start asks to quit from the main menu, as Escape and B do.
        if (GameInput.Actions(Engine).Pressed((int)GameAction.Pause) && !GameInput.Actions(Engine).Pressed((int)GameAction.Back)
            && !FocusNavigator.Of(Engine).HandledThisFrame
            && MenuGUI?.GetComponent<FocusScope>() is { } scope && ReferenceEquals(FocusNavigator.Of(Engine).ActiveScope, scope))
            Quit();
    }

    // ---- screens ----

    public void OnClickAdventure() => ShowLevelSelectGUI();

    /// <summary>
    /// The selection is made active before the focus moves into it. If the page has no open level,
    /// the focus stays where it was.
    /// </summary>
    public void ShowLevelSelectGUI()
    {
        AdsManager.Instance.ShowBanner();
        LevelSelectGUI?.SetActive(true);
        buttonBack?.SetActive(true);
        buttonMoregame?.SetActive(true);
        // The focus starts on the highest open level of the page shown.
        if (CurrentPage is { } page && page.buttons.LastOrDefault(b => !b.Locked) is { } b)
            FocusOn(b.GetComponent<UIButton>());
    }

    public void ShowMainMenuGUI()
    {
        LevelSelectGUI?.SetActive(false);
        buttonBack?.SetActive(false);
        buttonMoregame?.SetActive(false);
    }

    /// <summary>
    /// Null is ignored, so callers can pass a button that may be missing. The scope's default moves
    /// along with the focus, so both name the control chosen last.
    /// </summary>
    private void FocusOn(Selectable? control)
    {
        if (control is null) return;
        var scope = control.GetComponentInParent<FocusScope>();
        if (scope is not null) scope.DefaultFocus = control;
        FocusNavigator.Of(Engine).Focus(control);
    }

    /// <summary>The page the strip shows now.</summary>
    public LevelSelectWorldView? CurrentPage
    {
        // Turns the strip's distance from its starting place into a page number. With a scaled
        // page width of 1000 and a start at 0, an offset of -2000 gives page 2, and -1600 gives
        // 1.6, rounded to 2 in the middle of a slide. The clamp keeps an overshoot inside the
        // list, and a width of zero gives the first page.
        get
        {
            if (ButtonsGUI is null || pages.Count == 0) return null;
            float w = pages[0].Width * ButtonsGUI.Transform.LocalScale.X;
            int p = w <= 0 ? 0 : (int)MathF.Round(-(ButtonsGUI.OffsetMin.X - _stripLeft) / w);
            return pages[Math.Clamp(p, 0, pages.Count - 1)];
        }
    }

    /// <summary>
    /// The strip's left offset with page 0 in view. InitWorldsGUI records it before shifting the
    /// strip, and CurrentPage measures from it, so InitWorldsGUI is meant to run once per menu: a
    /// second run would take the shifted place as page 0.
    /// </summary>
    private float _stripLeft;

    /// <summary>Builds every world page and moves the strip to the page of the highest unlocked level.</summary>
    public void InitWorldsGUI()
    {
        // A slide cut short by a scene change never ended; the guard starts open in every visit.
        GameManager.Instance.canSlideWorlds = true;
        // Without a strip or a page maker the list stays empty and CurrentPage gives null.
        if (ButtonsGUI is null || levelSelectWorldView is null) return;
        float width = Platform.UI.Canvas.ReferenceWidth;
        Engine.Log.Info($"level selection page width {width.ToString(CultureInfo.InvariantCulture)}");
        _stripLeft = ButtonsGUI.OffsetMin.X;
        startPage = WorldPages.StartPage(DataManager.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0));
        // With a width of 1000, a scale of 1 and start page 2, the strip moves 2000 to the left.
        // Both offsets below move by the same amount, which keeps the strip's size.
        float shift = width * ButtonsGUI.Transform.LocalScale.X * startPage;
        ButtonsGUI.OffsetMin = ButtonsGUI.OffsetMin with { X = ButtonsGUI.OffsetMin.X - shift };
        ButtonsGUI.OffsetMax = ButtonsGUI.OffsetMax with { X = ButtonsGUI.OffsetMax.X - shift };
        var strip = Platform.UI.Ui.On(ButtonsGUI.GameObject);
        for (int i = 0; i < WorldPages.PageCount(StaticStrings.LevelsCount); i++)
        {
            var page = levelSelectWorldView(strip);
            // The strip and the arrival callback are assigned before Init, so the page has them
            // when it sets itself up.
            page.strip = ButtonsGUI;
            page.OnArrived = Arrived;
            page.Init(i, width);
            pages.Add(page);
        }
        // The pages are made now, after the scene's buttons got their click.
        PlaySoundOnClick.AttachAll(ButtonsGUI.GameObject);
    }

    // After a slide the focus stays with the slide button of the page arrived at (so pressing on keeps sliding), or
    // goes to its highest open level where that button is not there.
    private void Arrived(int pageIndex, bool byNext)
    {
        // Guards the lookup below against an arrival reported for a page outside the list.
        if (pageIndex < 0 || pageIndex >= pages.Count) return;
        var page = pages[pageIndex];
        // The pattern below fails for a missing button as well as for a hidden one. A forward
        // slide onto a page without a visible next button thus focuses its highest open level or,
        // if they are all locked, the button leading back.
        var same = byNext ? page.nextButton : page.prevButton;
        if (same is { GameObject.ActiveSelf: true }) FocusOn(same);
        else if (page.buttons.LastOrDefault(b => !b.Locked) is { } b) FocusOn(b.GetComponent<UIButton>());
        else FocusOn(byNext ? page.prevButton : page.nextButton);
    }

    public void OnClickEndless() => ShowPanel(ref currentPanelEndless, panelEndless);

    /// <summary>
    /// Hiding the badge is not enough: the counter's flag is cleared too, or Start would light the
    /// badge again at the next entry. Achievements and missions follow the same rule.
    /// </summary>
    public void OnClickTimeReward()
    {
        ShowPanel(ref currentPanelTimeReward, panelTimeReward);
        alertTimeReward?.SetActive(false);
        if (PlayTimeCounter.HasInstance) PlayTimeCounter.Instance.hasRewardNotClaimed = false;
    }

    /// <summary>
    /// No flag is cleared here, because the spin badge has none: Start works it out from the stored
    /// gems, so it can light again at the next entry.
    /// </summary>
    public void OnClickSpin()
    {
        ShowPanel(ref currentPanelSpin, panelSpin);
        alertSpin?.SetActive(false);
    }

    public void OnClickAchievement()
    {
        ShowPanel(ref currentPanelAchievement, panelAchievement);
        alertAchievement?.SetActive(false);
        if (AchievementCounter.HasInstance) AchievementCounter.Instance.hasAchievementNotClaimed = false;
    }

    public void OnClickMission()
    {
        ShowPanel(ref currentPanelMission, panelMission);
        alertMission?.SetActive(false);
        if (MissionCounter.HasInstance) MissionCounter.Instance.hasMissionNotClaimed = false;
    }

    public void OnClickSkin() => ShowPanel(ref currentPanelSkin, panelSkin);

    public void ShowShop() => Open(panelShop);

    /// <summary>The small store with the free-coins offer.</summary>
    public void ShowStore() => Open(panelStore);

    public void ShowDailyLogin() => Open(panelDailyLogin);

    /// <summary>The settings screen (see <see cref="SettingsScreen"/>).</summary>
    public void ShowSettings() => Open(panelSettings);

    /// <summary>
    /// Takes the field by reference, so a newly made panel is remembered for the next press. A
    /// destroyed panel counts as missing and is made again; without a factory nothing opens.
    /// </summary>
    private static void ShowPanel(ref GameObject? current, Func<GameObject>? template)
    {
        if (current is not { IsAlive: true })
        {
            if (template is null) return;
            current = template();
        }
        Open(current);
    }

    /// <summary>
    /// A panel with a MenuPanel component is opened through its Show; any other object is just made
    /// active. An unassigned panel is ignored.
    /// </summary>
    private static void Open(GameObject? panel)
    {
        if (panel is null) return;
        if (panel.GetComponent<MenuPanel>() is { } p) p.Show();
        else panel.SetActive(true);
    }

    // ---- badges ----

    public void ShowAlertMission() => alertMission?.SetActive(true);
    public void ShowAlertAchievement() => alertAchievement?.SetActive(true);
    public void ShowAlertSpin() => alertSpin?.SetActive(true);

    public void ShowAlertTimeReward()
    {
        Engine.Log.Error("Show Alert Time");
        alertTimeReward?.SetActive(true);
    }

    public void OnMissionCompleted(MISSION mission) => ShowAlertMission();
    public void OnAchievementCompleted(ACHIEVEMENT achievement) => ShowAlertAchievement();
    public void OnTimeRewardCompleted() => ShowAlertTimeReward();

    /// <summary>
    /// Handles coin changes and is also called at entry. The gem count is read from storage each
    /// time, so a change in gems alone shows here only with the next call.
    /// </summary>
    private void ShowCoins(int coins)
    {
        if (textCoins is not null) textCoins.Text = "x" + coins.ToString(CultureInfo.InvariantCulture);
        if (textGems is not null) textGems.Text = "x" + DataManager.NumberGem.ToString(CultureInfo.InvariantCulture);
    }

    // ---- sound, store page ----

    public void MuteSounds()
    {
        // Flips the stored switch together with the volume and the icon. Volume goes to 0 or 1,
        // with nothing in between, and the stored value is what Start applies at the next entry.
        if (DataManager.SoundOff)
        {
            Audio.MasterVolume = 1f;
            if (SoundButton is not null) SoundButton.Sprite = soundSprites[0];
            DataManager.SoundOff = false;
        }
        else
        {
            Audio.MasterVolume = 0f;
            if (SoundButton is not null) SoundButton.Sprite = soundSprites[1];
            DataManager.SoundOff = true;
        }
    }

    public void RateButton()
    {
        AdsManager.Instance.IsRate = true;
        Engine.App.OpenUrl(AppServices.StorePageAddress);
    }

    // ---- free coins ----

    public void OnClickFreeCoin()
    {
        // A press during the wait does nothing. Otherwise the popup's Yes runs ConfirmYes, which
        // starts the video, and only a completed video reaches the payout in OnVideoCompleted.
        if (!FreeCoinOffer.IsAvailable(Now, Context.timeLastFreeCoin)) return;
        ConfirmPopup.Ask(PopupTexts.FreeCoinsOffer, yes: ConfirmYes, message: DataManager.FreeCoinConfirm);
    }

    public void ConfirmYes() => Context.ShowVideoAds("free_coin_menu", OnVideoCompleted, OnVideoFailed);

    public void OnVideoCompleted()
    {
        // The stamp starts the wait, so the next Update locks the button.
        Context.timeLastFreeCoin = Now;
        int amount = Rand.Range(FreeCoinOffer.MinCoins, FreeCoinOffer.MaxCoins + 1);
        var gm = GameManager.Instance;
        // Adds to the stored balance and writes the sum to memory and storage. It is saved before
        // the event is raised, so a listener that reads storage finds the new amount; the event
        // also runs ShowCoins here.
        gm.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0) + amount;
        DataManager.SetInt(StaticStrings.PrefsCoins, gm.coins);
        DataManager.Save();
        GameDelegate.RaiseCoinChange(gm.coins);
        ConfirmPopup.Ask(PopupTexts.FreeCoinsPaidMenu, message: PopupTexts.CoinsGot(amount));
        AdsManager.Instance.ShowBanner();
    }

    public void OnVideoFailed() => AdsManager.Instance.ShowBanner();

    // ---- quitting ----

    public void Quit()
    {
        var popup = ConfirmPopup.Ask(PopupTexts.Quit, yes: callbackYes, no: callbackNo);
        // No is chosen when it opens, so a second press of the opening key never quits by accident.
        popup.Focus(popup.buttonNo);
    }

    public void callbackNo() { }

    /// <summary>
    /// The advert is shown only if the setting asks for it and one is ready. QuitGame is then
    /// passed along as its callback; in any other case the application quits directly, so a missing
    /// advert does not hold up the player.
    /// </summary>
    public void callbackYes()
    {
        if (DataManager.ShowAdQuit && AdsManager.Instance.CheckInterstitial())
        {
            AdsTrace.Event("show_ad_quit");
            AdsManager.Instance.ShowInterstitial(QuitGame);
        }
        else QuitGame();
    }

    public void QuitGame() => Engine.App.Quit();
}
