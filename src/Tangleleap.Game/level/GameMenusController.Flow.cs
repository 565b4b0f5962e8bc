using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Services;

namespace Tangleleap.Level;

// Start of play, pause and resume, the sound switch and the death panels.
public partial class GameMenusController
{
    // Kept in fields so that a switched-off feature is a plain branch, not unreachable code.
    private static readonly bool OnScreenControlsEnabled = StaticStrings.EnableOnScreenControls;

    private bool _playStarted;

    /// <summary>Play has begun: the start panel and, on the first start ever, the gem tutorial are behind.</summary>
    public bool PlayStarted => _playStarted;

    /// <summary>
    /// Starts play; the first start of a level other than the first shows the gem tutorial first, and play begins
    /// when it is closed (the first level teaches the controls with its signs before anything else is explained).
    /// Later calls (a second start panel, a late banner) change nothing.
    /// </summary>
    public void StartGame()
    {
        if (_playStarted || _mapErrorShown) return;
        if (DataManager.ShowGemTutorial == 0 && GameManager.Instance.CurrentLevel != 1)
        {
            DataManager.ShowGemTutorial = 1;
            ShowPanelGemTutorial();
            return;
        }
        BeginPlay();
    }

    private void BeginPlay()
    {
        _playStarted = true;
        ShowControlsGUI();
        var gm = GameManager.Instance;
        // Play runs from here in every level (the first level has no start panel to say so), which the
        // automatic pause on going to the background relies on.
        gm.gameStarted = true;
        // The first level has no start panel to start its music; the level's own track plays unless one already does.
        if (gm.MusicManager is { } music && !music.audioSource.IsPlaying) music.PlayMainClip();
        gm.playerController?.startTimer();
        HideBannerInPlay();
    }

    // The banner stays during play only when the ad policy says so.
    private static void HideBannerInPlay()
    {
        if (!GameAdConfig.SHOW_BANNER_INGAME) AdsManager.Instance.HideBanner();
    }

    /// <summary>Pauses play: not while the game is already stopped or the level end runs.</summary>
    public void PauseGame()
    {
        if (!Panels.PlayRuns) return;
        var gm = GameManager.Instance;
        if (gm.playerController is { levelFinished: true }) return;
        gm.MusicManager?.MuteMusic(true);
        OpenPanel(PauseGUI, "pause");
        ShowSoundIcon();
    }

    /// <summary>The player pauses (the pause button or key): the pause panel, with an interstitial when one is due.</summary>
    public void PauseByPlayer()
    {
        PauseGame();
        if (TopPanelIs(PauseGUI)) ShowInterstitialPause();
    }

    /// <summary>Closes the pause panel and the shop; play runs again unless another panel still stops it.</summary>
    public void ResumeGame()
    {
        ClosePanel(PauseGUI);
        ClosePanel(StoreGUI);
        // The music stays silent while a death or another stopping panel is still up.
        if (Panels.PlayRuns && !IsDying) GameManager.Instance.MusicManager?.MuteMusic(false);
        ShowControlsGUI();
        HideBannerInPlay();
    }

    /// <summary>The character's death routine is running (it is not revived yet).</summary>
    public bool IsDying => Panels.IsOpen(_dyingKey);

    /// <summary>The in-level shop (its content arrives with the shop); closed through <see cref="ResumeGame"/>.</summary>
    public void ShowStoreGUI()
    {
        GameManager.Instance.MusicManager?.MuteMusic(true);
        OpenPanel(StoreGUI, "shop");
    }

    /// <summary>The boost offer during play (the HUD's button): only while play runs.</summary>
    public void ShowBoostIngame() => BoostIngameGUI?.GetComponent<PanelBoostIngame>()?.Open();

    // The boost key opens the offer during play and, pressed again on it, goes on playing.
    private void ToggleBoostIngame()
    {
        if (TopPanelIs(BoostIngameGUI)) BoostIngameGUI!.GetComponent<PanelBoostIngame>()?.StartGame();
        else ShowBoostIngame();
    }

    /// <summary>The settings screen over the pause panel; closing it comes back to the pause.</summary>
    public void ShowSettingsGUI() => SettingsGUI?.GetComponent<Menus.MenuPanel>()?.Show();

    /// <summary>The sound switch. The stored "SOUND_ENABLED" holds 1 while the sound is off.</summary>
    public void ChangeSound()
    {
        var audio = Engine.GetOrAddSystem<AudioSystem>();
        if (DataManager.SoundOff)
        {
            audio.MasterVolume = 1f;
            DataManager.SoundOff = false;
        }
        else
        {
            audio.MasterVolume = 0f;
            DataManager.SoundOff = true;
        }
        ShowSoundIcon();
    }

    private void ShowSoundIcon()
    {
        if (iconSound is not null) iconSound.Sprite = DataManager.SoundOff ? spriteSoundOff : spriteSoundOn;
    }

    private void OnWentToBackground()
    {
        if (!GUIActive && GameManager.Instance.gameStarted) PauseGame();
    }

    // The pause control (Escape, the gamepad's Start) toggles the pause panel during play; back (B, Backspace) only closes it.
    private void OnEscape()
    {
        // Only the panel on top answers: Escape over a panel opened above the pause closes nothing beneath it.
        var top = Panels.Top?.Panel;
        if (top is not null && (ReferenceEquals(top, PauseGUI) || ReferenceEquals(top, StoreGUI)))
        {
            ResumeGame();
            return;
        }
        if (!GUIActive && _playStarted && GameManager.Instance.gameStarted) PauseByPlayer();
    }

    // ---- death panels ----

    /// <summary>The revive offer after a death with a checkpoint behind and revives left.</summary>
    public void ShowRevive(bool isTimeOut)
    {
        // Play stands still under the offer; the revive or the closing ends it.
        OpenPanel(PanelRevive, "revive");
        PanelRevive?.GetComponent<PanelRevive>()?.Init(isTimeOut);
    }

    /// <summary>The revive offer was taken: the panel goes; the HUD comes back once the character is revived.</summary>
    public void OnRevived()
    {
        ClosePanel(PanelRevive);
        ShowControlsGUI();
    }

    /// <summary>The revive offer was turned down: the time-out or the game-over panel opens.</summary>
    public void OnReviveDeclined(bool isTimeOut)
    {
        ClosePanel(PanelRevive);
        if (isTimeOut) TimeoutShow();
        else GameOverShow();
    }

    public void TimeoutShow()
    {
        ShowInterstitialThenBanner();
        ShowDeathPanel(StaticStrings.timeoutText);
    }

    /// <summary>Seconds of real time between the game-over panel and its interstitial.</summary>
    public const float GameOverInterstitialDelay = 0.4f;

    public void GameOverShow()
    {
        ShowDeathPanel(StaticStrings.gameOverText);
        // Play stands still under the panel, so the wait is in real time.
        StartCoroutine(Context.IECallback(GameOverInterstitialDelay, ShowInterstitialThenBanner));
    }

    // ---- interstitials ----

    /// <summary>Requests an interstitial; the banner comes back when it closes.</summary>
    public void ShowInterstitialThenBanner() => AdsManager.Instance.ShowInterstitial(AdsManager.Instance.ShowBanner);

    /// <summary>Requests an interstitial.</summary>
    public void ShowInterstitial() => AdsManager.Instance.ShowInterstitial(null);

    /// <summary>Requests an interstitial on leaving the level-complete panel, unless the level end showed one already.</summary>
    public void ShowInterstititalCompleted()
    {
        if (DataManager.TypeShowFullBanner == 0) ShowInterstitial();
    }

    /// <summary>
    /// Requests an interstitial on pausing (the banner again when it closes), except right after the player came back
    /// from an outside page, or while an ad is on screen.
    /// </summary>
    public void ShowInterstitialPause()
    {
        var ads = AdsManager.Instance;
        if (ads.IsRate)
        {
            ads.IsRate = false;
            return;
        }
        if (!ads.PauseByAds) ShowInterstitialThenBanner();
    }

    private void ShowDeathPanel(string title)
    {
        GameManager.Instance.MusicManager?.MuteMusic(true);
        SetText(TimeoutText, title);
        OpenPanel(TimeoutGUI, title == StaticStrings.timeoutText ? "time-out" : "game over");
        if (GameManager.Instance.gems >= GameConst.GEM_SPIN) ShowAlertBadges();
    }

    /// <summary>Shows every alert badge on the panels' menu buttons.</summary>
    public void ShowAlertBadges()
    {
        foreach (var badge in iconAlertMenu) SetActive(badge, true);
    }
}
