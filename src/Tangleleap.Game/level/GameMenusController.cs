using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Services;
using Tangleleap.World;

namespace Tangleleap.Level;

/// <summary>
/// The level scene's screens: the HUD during play, the panels, and the scene changes. The screen objects are
/// made by <see cref="LevelScreens"/> (the level scene's HUD and panel builder), which fills the fields below.
/// </summary>
/// <remarks>
/// This file holds the fields, the lifecycle and the HUD; the start of play, pause, sound and the death panels are
/// in GameMenusController.Flow.cs, the level end in GameMenusController.LevelEnd.cs, and the scene changes,
/// tutorials and notifications in GameMenusController.Scenes.cs.
/// </remarks>
public partial class GameMenusController : Component
{
    // ---- screen objects ----
    /// <summary>Root of all screens.</summary>
    public GameObject? GUIS;
    /// <summary>The HUD during play.</summary>
    public GameObject? MainGUI;
    /// <summary>The on-screen pad and buttons, inside the HUD.</summary>
    public GameObject? ControlsGUI;
    public GameObject? LoadingGUI;
    public GameObject? PauseGUI;
    public GameObject? GetReadyGUI;
    /// <summary>Shared by the time-out and the game-over panel.</summary>
    public GameObject? TimeoutGUI;
    public GameObject? StoreGUI;
    /// <summary>The settings screen, opened over the pause panel.</summary>
    public GameObject? SettingsGUI;
    public GameObject? RateGUI;
    public GameObject? LevelFinishGUI;
    public GameObject? HurryUpGUI;
    /// <summary>The level-start panel of every level but the first.</summary>
    public GameObject? BoostingGUI;
    /// <summary>The boost offer during play, opened from the HUD.</summary>
    public GameObject? BoostIngameGUI;
    /// <summary>The level-end free-coin bonus panel.</summary>
    public GameObject? BonusGUI;
    public GameObject? PanelRevive;
    public GameObject? panelBossTutorial;
    public GameObject? panelBossWarning;
    public GameObject? panelGemTutorial;
    public PanelMissionAchievementNotification? panelMissionAchievementNotification;
    /// <summary>Shown while every shot costs coins.</summary>
    public GameObject? panelCoinFire;
    /// <summary>The HUD's down button shown over pipe mouths.</summary>
    public GameObject? buttonDown;
    public GameObject? PanelBonusCoinFinish;
    public GameObject? levelCompleteNextLevelButton;
    /// <summary>Shown instead of the level when its map could not be loaded.</summary>
    public GameObject? MapErrorGUI;

    // ---- texts ----
    public UIText? PauseText;
    public UIText? TimeoutText;
    public UIText? LevelCompleteText;
    public UIText? ScoreLevelFinishText;
    public UIText? HighscoreText;
    /// <summary>The level-complete panel's time line: this run's time and the best one, or that it is a new best.</summary>
    public UIText? BestTimeText;
    /// <summary>The HUD's running play time, shown while the level timer setting is on.</summary>
    public UIText? PlayTimeText;
    public UIText? ScoreText;
    public UIText? TimeText;
    public UIText? CoinsText;
    public UIText? GemText;
    public UIText? HurryUpText;
    public UIText? textCoinCollect;
    public UIText? MapErrorText;
    /// <summary>The price mark of <see cref="panelCoinFire"/>.</summary>
    public UIText? textShotPrice;

    // ---- buttons and icons ----
    public UIButton? buttonRestart;
    public UIButton? buttonMenu;
    public UIButton? buttonNext;
    public UIButton? buttonDoubleCoin;
    public UIImage? iconSound;
    public Sprite? spriteSoundOn;
    public Sprite? spriteSoundOff;
    /// <summary>The three star images of the level-complete panel.</summary>
    public UIImage?[] LevelFinishStars = new UIImage?[3];
    public Sprite? StarEnabledSprite;
    /// <summary>Alert badges on the menu buttons of the panels.</summary>
    public List<GameObject> iconAlertMenu = new();

    // ---- state ----
    /// <summary>A panel that stops play is open (read from the panel stack, which owns it).</summary>
    public bool GUIActive => !Panels.PlayRuns;
    /// <summary>Coins awarded at level end for 1, 2 and 3 stars.</summary>
    public int[] coinReward = { 30, 50, 70 };
    /// <summary>The coin reward of the finished level as shown now.</summary>
    public int coin;
    /// <summary>The finished level was the last one.</summary>
    public bool gameComplete;
    /// <summary>The boosts used in this level (each kind once per level, whichever panel offered it).</summary>
    public readonly HashSet<TypeBoost> UsedBoosts = new();

    /// <summary>Seconds of game time the hurry-up banner stays.</summary>
    public const float HurryUpSeconds = 5f;

    /// <summary>The scene's map loader, whose failure is shown on screen instead of the level.</summary>
    public MapLoader? mapLoader;

    private bool _mapErrorShown;
    private Action? _wentToBackground;
    private Action? _panelsChanged;

    // Held in the panel stack while the character dies (the HUD stays away) and after the level end hid the HUD.
    private readonly object _dyingKey = new();
    private readonly object _hudHiddenKey = new();

    /// <summary>The scene's open panels and the time scale behind them.</summary>
    public PanelStack Panels => PanelStack.Of(Engine);

    protected override void Awake()
    {
        GameDelegate.onMissionCompleted += OnMissionCompleted;
        GameDelegate.onAchievementCompleted += OnAchievementCompleted;
        GameDelegate.onTimeRewardCompleted += OnTimeRewardCompleted;
        _wentToBackground = OnWentToBackground;
        Engine.App.WentToBackground += _wentToBackground;

        Engine.App.KeepScreenAwake = true;
        GameManager.Instance.gameMenusController = this;
        // A fresh scene starts with nothing open, so play speed is normal until the first panel opens.
        _panelsChanged = SyncHud;
        Panels.Changed += _panelsChanged;
    }

    protected override void Start()
    {
        AdsManager.Instance.ShowBanner();
        var gm = GameManager.Instance;
        SetActive(MainGUI, false);
        // The overlay goes up first: the panel shown next takes it away when the level can start. Both stop play,
        // so nothing moves behind them until the start runs.
        OpenPanel(LoadingGUI, "loading");
        bool firstLevel = gm.CurrentLevel == 1;
        if (firstLevel) OpenPanel(GetReadyGUI, "get ready");
        else OpenPanel(BoostingGUI, "level start");
        gm.GameGUICanvas = MainGUI;
        SetActive(StoreGUI, false);
        SetActive(HurryUpGUI, false);
        SetActive(RateGUI, false);

        UpdateTimeText(StaticStrings.TimeForLevel);
        SetText(PauseText, StaticStrings.pauseText);
        SetText(TimeoutText, StaticStrings.timeoutText);
        SetText(LevelCompleteText, StaticStrings.levelCompleteText);
        SetText(ScoreLevelFinishText, StaticStrings.scoreLevelCompleteText);
        SetText(HurryUpText, StaticStrings.hurryUpText);
        SetText(HighscoreText, StaticStrings.highscoreText);
        SetActive(HighscoreText?.GameObject, false);
        SetActive(BestTimeText?.GameObject, false);

        // A muted player stays muted across scene loads: the master volume follows the stored switch.
        Engine.GetOrAddSystem<AudioSystem>().MasterVolume = DataManager.SoundOff ? 0f : 1f;
        UpdateScoreText(gm.score, true);
        UpdateCoinsText(gm.coins, true);
        // Directly, not through the gem hook: nothing changed, the HUD only shows the balance it starts with.
        SetText(GemText, "x" + Number(gm.gems));
    }

    protected override void Update()
    {
        var player = GameManager.Instance.playerController;
        if (panelCoinFire is not null && player is not null)
        {
            bool show = player.lifes < GameConst.LIFE_POWER;
            if (panelCoinFire.ActiveSelf != show) panelCoinFire.SetActive(show);
        }
        if (!_mapErrorShown && mapLoader is { LoadError: { } error }) ShowMapError(error);
        var actions = Player.GameInput.Actions(Engine);
        // A key a panel's focus answered this frame (a popup closed by back) is spent.
        if (Platform.UI.FocusNavigator.Of(Engine).HandledThisFrame) return;
        if (actions.Pressed((int)Player.GameAction.Boost)) ToggleBoostIngame();
        else if (actions.Pressed((int)Player.GameAction.Pause)) OnEscape();
        else if (actions.Pressed((int)Player.GameAction.Back) && (TopPanelIs(PauseGUI) || TopPanelIs(StoreGUI))) ResumeGame();
    }

    protected override void OnDisable()
    {
        DataManager.NumberGem = GameManager.Instance.gems;
        if (AchievementCounter.HasInstance) AchievementCounter.Instance.SaveAchievementData();
        if (MissionCounter.HasInstance) MissionCounter.Instance.SaveData();
    }

    protected override void OnDestroy()
    {
        GameDelegate.onMissionCompleted -= OnMissionCompleted;
        GameDelegate.onAchievementCompleted -= OnAchievementCompleted;
        GameDelegate.onTimeRewardCompleted -= OnTimeRewardCompleted;
        if (_wentToBackground is not null) Engine.App.WentToBackground -= _wentToBackground;
        if (_panelsChanged is not null) Panels.Changed -= _panelsChanged;
        if (ReferenceEquals(GameManager.Instance.gameMenusController, this)) Engine.App.KeepScreenAwake = false;
    }

    // ---- HUD ----

    public void UpdateScoreText(int score, bool reset)
    {
        var gm = GameManager.Instance;
        gm.score = reset ? score : gm.score + score;
        SetText(ScoreText, StaticStrings.scoreText + " " + Number(gm.score));
    }

    public void UpdateCoinsText(int coins, bool reset)
    {
        var gm = GameManager.Instance;
        gm.coins = reset ? coins : gm.coins + coins;
        SetCounter(CoinsText, gm.coins);
    }

    /// <summary>Shows "x" + the gem balance. Virtual so tests can watch it.</summary>
    public virtual void UpdateGemText(int gems)
    {
        SetCounter(GemText, GameManager.Instance.gems);
    }

    // Shows "x" + the number; a change of a number already shown pulses the counter (the first showing does not).
    private static void SetCounter(UIText? text, int n)
    {
        if (text is null) return;
        string before = text.Text, now = "x" + Number(n);
        text.Text = now;
        if (before.Length > 0 && before != now) text.GetComponent<CounterPulse>()?.Pulse();
    }

    public void UpdateTimeText(int time) => SetText(TimeText, Number(time));

    public void ShowHurryUpText()
    {
        SetActive(HurryUpGUI, true);
        CancelInvoke(nameof(HideHurryUp));
        Invoke(nameof(HideHurryUp), HurryUpSeconds);
    }

    public void HideHurryUp() => SetActive(HurryUpGUI, false);

    /// <summary>The coins text flashes red and large, back to its own colour and size in 0.2 s.</summary>
    public void ShowNotEnoughCoin()
    {
        if (CoinsText is null) return;
        var text = CoinsText;
        Platform.Tweening.Tweens.Kill(text);
        var normal = _coinsColor ??= text.Color;
        text.Color = new Color(1, 0, 0, 1);
        Platform.Tweening.Tweens.To(text, () => text.Color, c => text.Color = c, normal, 0.2f).SetUpdate(true);
        var t = text.Transform;
        t.LocalScale = new System.Numerics.Vector3(1.2f, 1.2f, 1f);
        Platform.Tweening.Tweens.To(text, () => t.LocalScale, s => t.LocalScale = s, System.Numerics.Vector3.One, 0.2f).SetUpdate(true);
    }

    private Color? _coinsColor;

    /// <summary>The HUD goes until <see cref="ShowControlsGUI"/> brings it back (the level end hides it for good).</summary>
    public void HideMainGUI() => Panels.Hold(_hudHiddenKey, "HUD hidden", "HUD hidden", PanelEffect.HidesHud);
    public void HideGUIS() => SetActive(GUIS, false);
    public void ShowGUIS() => SetActive(GUIS, true);

    /// <summary>
    /// The HUD comes back, with the on-screen controls if they are enabled: at once when nothing open hides it (no
    /// panel, no dying character), else as soon as the last such thing goes.
    /// </summary>
    public void ShowControlsGUI()
    {
        Panels.Release(_hudHiddenKey);
        SyncHud();
    }

    /// <summary>Whether the HUD is shown now by the rule: play has begun and nothing open hides it.</summary>
    public bool HudWanted => _playStarted && !_mapErrorShown && !Panels.HidesHud;

    // The one place the HUD is shown or hidden: it follows the panel stack.
    private void SyncHud()
    {
        bool show = HudWanted;
        SetActive(MainGUI, show);
        if (show && !OnScreenControlsEnabled) SetActive(ControlsGUI, false);
    }

    // ---- panels ----

    /// <summary>Opens a level panel on the panel stack (play stops and the HUD goes unless <paramref name="effect"/> says otherwise).</summary>
    public void OpenPanel(GameObject? panel, string reason, PanelEffect effect = PanelEffect.Blocking)
    {
        if (panel is not null) Panels.Open(panel, reason, effect);
    }

    /// <summary>Closes a level panel wherever it sits on the stack.</summary>
    public void ClosePanel(GameObject? panel) => Panels.Close(panel);

    // Back answers only the panel on top: a popup over the pause takes it for itself.
    private bool TopPanelIs(GameObject? panel)
    {
        for (int i = Panels.Count - 1; i >= 0; i--)
            if (Panels.Entries[i].Panel is { } top) return ReferenceEquals(top, panel);
        return false;
    }

    /// <summary>The loading overlay has done its work.</summary>
    public void HideLoading() => ClosePanel(LoadingGUI);

    /// <summary>Name of the top panel ("MainGUI" in play with nothing open, null when nothing shows).</summary>
    public string? ShownPanelName
    {
        get
        {
            for (int i = Panels.Count - 1; i >= 0; i--)
                if (Panels.Entries[i].Panel is { } panel) return panel.Name;
            return IsShown(MainGUI) ? MainGUI!.Name : null;
        }
    }

    /// <summary>The character is dying: the HUD and the on-screen controls stay away until a revive, whatever closes meanwhile.</summary>
    public void OnPlayerDying() => Panels.Hold(_dyingKey, "dying", "death", PanelEffect.HidesHud);

    /// <summary>The character is back after a revive: the death no longer keeps the HUD away.</summary>
    public void OnPlayerRevived()
    {
        Panels.Release(_dyingKey);
        ShowControlsGUI();
    }

    // ---- helpers ----

    /// <summary>Whether a screen object is shown now.</summary>
    public static bool IsShown(GameObject? go) => go is { ActiveInHierarchy: true };

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }

    private static void SetText(UIText? text, string value)
    {
        if (text is not null) text.Text = value;
    }

    // The HUD shows its counts again on every change, the timer twice a second, each value once per run: the texts
    // of the numbers below a thousand are made once for the process, so that steady play makes no garbage of them.
    private static readonly string[] NumberTexts =
        Enumerable.Range(0, 1000).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    private static string Number(int n) =>
        (uint)n < (uint)NumberTexts.Length ? NumberTexts[n] : n.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
