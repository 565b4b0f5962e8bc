using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Services;

namespace Tangleleap.Level;

// The level end: the bonus panel, the level-complete panel and its coin reward.
public partial class GameMenusController
{
    /// <summary>Seconds the coin reward takes to count up on the level-complete panel.</summary>
    public const float CoinCountSeconds = 1f;

    /// <summary>The skin whose wearer gets the level-end coin reward twice.</summary>
    public const int DoubleRewardSkin = 5;

    /// <summary>
    /// Entered from the player's level-end sequence: the free-coin bonus panel when it is switched on, else the
    /// results are saved and the level-complete panel opens at once.
    /// </summary>
    public void LevelBonusShow(bool gameComplete)
    {
        // Remembered on both paths: the level-complete panel reads it to say the game is finished.
        this.gameComplete = gameComplete;
        if (DataManager.ShowBonus == 1)
        {
            SetActive(HurryUpGUI, false);
            GameManager.Instance.MusicManager?.MuteMusic(true);
            if (DataManager.TypeShowFullBanner == 1) ShowInterstitialThenBanner();
            OpenPanel(BonusGUI, "level-end bonus");
            return;
        }
        if (DataManager.TypeShowFullBanner == 2) ShowInterstitialThenBanner();
        FinishLevel();
    }

    /// <summary>The bonus panel was closed: play time runs again and the results are saved.</summary>
    public void CloseBonus()
    {
        ClosePanel(BonusGUI);
        FinishLevel();
    }

    private void FinishLevel()
    {
        if (GameManager.Instance.playerController is { } player) player.LevelFinished(gameComplete);
        else LevelFinishShow();
    }

    public void LevelFinishShow()
    {
        if (DataManager.ShowBonus == 1) AdsManager.Instance.ShowBanner();
        ClosePanel(BonusGUI);
        // The count-up on the panel runs on game time, so the panel leaves play running; the HUD stays away.
        OpenPanel(LevelFinishGUI, "level complete", PanelEffect.HidesHud);
        if (gameComplete)
        {
            SetText(LevelCompleteText, StaticStrings.gameFinishedText);
            SetActive(levelCompleteNextLevelButton, false);
        }
        if (GameManager.Instance.gems >= GameConst.GEM_SPIN) ShowAlertBadges();
    }

    /// <summary>Lights star <paramref name="star"/> (counted from 0) of the level-complete panel.</summary>
    public void UpdateLevelFinishStars(int star)
    {
        if (star < 0 || star >= LevelFinishStars.Length) return;
        if (LevelFinishStars[star] is { } image) image.Sprite = StarEnabledSprite;
    }

    public void UpdateLevelFinishScoreText(int score) =>
        SetText(ScoreLevelFinishText, StaticStrings.scoreLevelCompleteText + " " + Number(score));

    public void ShowLevelFinishHighScoreText() => SetActive(HighscoreText?.GameObject, true);

    public void UpdateLevelFinishHighScoreText(string text) => SetText(HighscoreText, text);

    /// <summary>The time line of the level-complete panel: "TIME 0:42.38  NEW BEST TIME!" or "TIME 0:45.10  BEST 0:42.38".</summary>
    public void ShowLevelFinishTime(int milliseconds, int bestMilliseconds, bool newBest)
    {
        string text = StaticStrings.timeText + " " + BestTimes.Format(milliseconds) + "  "
            + (newBest ? StaticStrings.newBestTimeText : StaticStrings.bestTimeText + " " + BestTimes.Format(bestMilliseconds));
        SetText(BestTimeText, text);
        SetActive(BestTimeText?.GameObject, true);
    }

    /// <summary>The level-complete panel's buttons become usable (the score count-up has ended).</summary>
    public void EnableLevelFinishButtons()
    {
        if (buttonMenu is not null) buttonMenu.Interactable = true;
        if (buttonNext is not null) buttonNext.Interactable = true;
        if (buttonRestart is not null) buttonRestart.Interactable = true;
        // Every fifth completed level asks for a rating, while that is switched on and not answered for good.
        if (Menus.RateDialogTurn.CountCompletedLevel()) ShowRateDialog();
    }

    /// <summary>Opens the rate question over the level-complete panel.</summary>
    public void ShowRateDialog()
    {
        if (RateGUI?.GetComponent<Menus.RateGUIController>() is { } rate) rate.Show();
        else SetActive(RateGUI, true);
    }

    /// <summary>
    /// Pays the level-end coin reward for <paramref name="stars"/> (1 to 3; anything else is clamped) into the
    /// stored balance at once and counts it up on the panel.
    /// </summary>
    public void UpdateCoinCollect(int stars)
    {
        int index = Math.Clamp(stars, 1, coinReward.Length) - 1;
        coin = coinReward[index];
        AddToStoredCoins(coin);
        CountCoins(0, coin, OnCoinCollectUpdate);
    }

    /// <summary>After the reward's count-up: the skin-5 wearer gets it a second time.</summary>
    public void OnCoinCollectUpdate()
    {
        if (DataManager.CurrentSkin != DoubleRewardSkin)
        {
            ShowDoubleCoinButton();
            return;
        }
        SetActive(PanelBonusCoinFinish, true);
        AddToStoredCoins(coin);
        CountCoins(0, 2 * coin, ShowDoubleCoinButton);
        coin = 2 * coin;
    }

    /// <summary>The double-coin offer: a rewarded video, and only a video watched to its end pays.</summary>
    public void OnClickDoubleCoin() => Context.ShowVideoAds("double_coin", DoubleCoinCollect, null);

    /// <summary>The double-coin reward: the shown reward is tripled in all.</summary>
    public void DoubleCoinCollect()
    {
        SetActive(buttonDoubleCoin?.GameObject, false);
        CountCoins(coin, 3 * coin, null);
        AddToStoredCoins(2 * coin);
    }

    private void ShowDoubleCoinButton() => SetActive(buttonDoubleCoin?.GameObject, true);

    private void AddToStoredCoins(int amount)
    {
        var gm = GameManager.Instance;
        gm.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0) + amount;
        DataManager.SetInt(StaticStrings.PrefsCoins, gm.coins);
        UpdateCoinsText(gm.coins, true);
        GameDelegate.RaiseCoinChange(gm.coins);
    }

    private void CountCoins(int from, int to, Action? done)
    {
        if (textCoinCollect is null)
        {
            done?.Invoke();
            return;
        }
        var label = textCoinCollect;
        Platform.Tweening.Tweens.Kill(label);
        GameUtils.ChangeText(s => label.Text = s, from, to, CoinCountSeconds, "x", done, label);
    }
}
