using Tangleleap.Platform.Core;

namespace Tangleleap.Level;

/// <summary>The level scene's screens: the HUD during play, the panels, and the scene changes.</summary>
public class GameMenusController : Component
{
    /// <summary>The HUD's down button shown over pipe mouths.</summary>
    public GameObject? buttonDown;

    /// <summary>A panel that stops play is open.</summary>
    public bool GUIActive;

    // ---- HUD ----
    public void UpdateScoreText(int score, bool reset) { }
    public void UpdateCoinsText(int coins, bool reset) { }
    /// <summary>Shows "x" + the gem balance. Virtual so tests can watch it.</summary>
    public virtual void UpdateGemText(int gems) { }
    public void UpdateTimeText(int time) { }
    public void ShowHurryUpText() { }
    public void ShowNotEnoughCoin() { }
    public void HideMainGUI() { }
    public void HideGUIS() { }
    public void ShowGUIS() { }
    public void ShowControlsGUI() { }

    // ---- flow ----
    public void StartGame() { }
    public void PauseGame() { }
    public void ResumeGame() { }
    public void ShowStoreGUI() { }
    public void ChangeSound() { }
    public void ShowRevive(bool isTimeOut) { }
    public void TimeoutShow() { }
    public void GameOverShow() { }
    public void LevelBonusShow(bool gameComplete) { }
    public void CloseBonus() { }
    public void LevelFinishShow() { }
    public void UpdateCoinCollect(int stars) { }
    public void UpdateLevelFinishStars(int star) { }
    public void UpdateLevelFinishScoreText(int score) { }
    public void ShowLevelFinishHighScoreText() { }
    public void UpdateLevelFinishHighScoreText(string text) { }
    public void EnableLevelFinishButtons() { }
    public void OnClickDoubleCoin() { }
    public void ShowPanelGemTutorial() { }
    public void HidePanelGemTutorial() { }
    public void ShowPanelBossTutorial() { }
    public void HidePanelBossTutorial() { }
    public void RestartLevel() { }
    public void LoadNextLevel() { }
    public void GoToMenu() { }
}
