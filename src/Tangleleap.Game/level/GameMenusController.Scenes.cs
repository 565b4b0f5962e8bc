using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Progression;

namespace Tangleleap.Level;

// Scene changes, tutorials, notifications and the unloadable map.
public partial class GameMenusController
{
    public const string GameSceneName = "GameScene";
    public const string MenuSceneName = "MenuScene";

    /// <summary>Loads the level again from its start: no checkpoint, no revives used, no score.</summary>
    public void RestartLevel()
    {
        // The player's set-up clears the run too; clearing here keeps a restart clean even when no player came up.
        GameManager.Instance.Reset();
        LoadingCanvas.LoadInBackground(LoadingGUI, GameSceneName);
    }

    /// <summary>On to the next level, or back to the menu after the last one.</summary>
    public void LoadNextLevel()
    {
        var gm = GameManager.Instance;
        if (gm.CurrentLevel >= StaticStrings.LevelsCount)
        {
            GoToMenu();
            return;
        }
        gm.CurrentLevel += 1;
        gm.Reset();
        LoadingCanvas.LoadInBackground(LoadingGUI, GameSceneName);
    }

    public void GoToMenu()
    {
        GameManager.Instance.Reset();
        LoadingCanvas.LoadInBackground(LoadingGUI, MenuSceneName);
    }

    // ---- tutorials ----

    public void ShowPanelGemTutorial() => OpenPanel(panelGemTutorial, "gem tutorial");

    /// <summary>Closes the gem tutorial, and play begins.</summary>
    public void HidePanelGemTutorial()
    {
        ClosePanel(panelGemTutorial);
        if (!_playStarted) BeginPlay();
    }

    public void ShowPanelBossTutorial() => OpenPanel(panelBossTutorial, "boss tutorial");

    public void HidePanelBossTutorial() => ClosePanel(panelBossTutorial);

    // ---- notifications ----

    // A re-announcement of what stands (a claimable achievement when the tracker starts, the day's new missions)
    // only lights the badges: the toast is for a completion that has just happened, so it shows once.
    public void OnMissionCompleted(MISSION mission)
    {
        if (!GameDelegate.IsStateSignal && MissionCounter.Instance.GetMissionData(mission) is { } data
            && panelMissionAchievementNotification is { } panel)
        {
            panel.ShowMission(data);
        }
        ShowAlertBadges();
    }

    public void OnAchievementCompleted(ACHIEVEMENT achievement)
    {
        if (!GameDelegate.IsStateSignal && AchievementCounter.Instance.GetAchievementData(achievement) is { } data
            && panelMissionAchievementNotification is { } panel)
        {
            panel.ShowAchievement(data);
        }
        ShowAlertBadges();
    }

    public void OnTimeRewardCompleted() => ShowAlertBadges();

    // ---- a map that could not be loaded ----

    /// <summary>Whether the level's map failed to load and its message is on screen.</summary>
    public bool MapErrorShown => _mapErrorShown;

    /// <summary>Replaces the level with a message and a way back to the menu.</summary>
    public void ShowMapError(string message)
    {
        _mapErrorShown = true;
        Panels.Clear();
        SetActive(HurryUpGUI, false);
        SetText(MapErrorText, "This level could not be loaded.\n" + message);
        OpenPanel(MapErrorGUI, "map error");
    }
}
