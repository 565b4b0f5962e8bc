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
        SetActive(LoadingGUI, true);
        Engine.Scenes.LoadScene(GameSceneName);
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
        SetActive(LoadingGUI, true);
        Engine.Scenes.LoadScene(GameSceneName);
    }

    public void GoToMenu()
    {
        GameManager.Instance.Reset();
        SetActive(LoadingGUI, true);
        Engine.Scenes.LoadScene(MenuSceneName);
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

    public void OnMissionCompleted(MISSION mission)
    {
        var data = MissionCounter.Instance.GetMissionData(mission);
        if (panelMissionAchievementNotification is { } panel && data is not null)
        {
            panel.GameObject.SetActive(true);
            panel.ShowMission(data);
        }
        ShowAlertBadges();
    }

    public void OnAchievementCompleted(ACHIEVEMENT achievement)
    {
        var data = AchievementCounter.Instance.GetAchievementData(achievement);
        if (panelMissionAchievementNotification is { } panel && data is not null)
        {
            panel.GameObject.SetActive(true);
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
