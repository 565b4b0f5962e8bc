/*
 * Drives the level and menu scenes through their controllers and checks what survives a scene
 * change. Most tests start from FlowTestKit.Playing, put values on the shared manager, call a menu
 * method and then run StepsThroughLoad, because the new scene and its controller can be inspected
 * only after the load has been stepped through. The manager and the settings store carry state
 * across scenes, while h.Menus then refers to the new scene's controller. The last test uses a
 * bare TestGame instead and starts scenes through GameBoot.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Level;

/// <summary>Restart, next level, back to the menu, the menu's level list, the unloadable map and the notifications.</summary>
public class FlowSceneTests
{
    [Fact]
    public void NextLevelLeavesTheLevelOneHigherAndTheScoreAtZero()
    {
        using var h = FlowTestKit.Playing(level: 4);
        h.Menus.UpdateScoreText(1500, reset: false);
        h.Manager.checkpointReached = true;
        // The load replaces what h.Menus returns, so the old controller is kept here both to make
        // the call and to prove afterwards that a different one has taken over.
        var old = h.Menus;

        old.LoadNextLevel();
        h.StepsThroughLoad();

        Assert.NotSame(old, h.Menus);
        Assert.Equal(5, h.Manager.CurrentLevel);
        Assert.Equal(0, h.Manager.score);
        Assert.False(h.Manager.checkpointReached);
        Assert.Equal("Score: 0", h.Menus.ScoreText!.Text);
        Assert.True(h.IsShown(h.Menus.BoostingGUI));
    }

    [Fact]
    public void RestartAfterACheckpointStartsWithoutOne()
    {
        using var h = FlowTestKit.Playing(level: 3);
        h.Manager.checkpointReached = true;
        h.Manager.numberRevive = 1;
        h.Manager.score = 700;

        // From the pause panel's restart button: the old scene's pause must not carry over.
        h.Menus.PauseGame();
        h.Menus.RestartLevel();
        h.StepsThroughLoad();

        Assert.Equal(3, h.Manager.CurrentLevel);
        Assert.False(h.Manager.checkpointReached);
        Assert.Equal(0, h.Manager.numberRevive);
        Assert.Equal(0, h.Manager.score);
        Assert.Equal("BoostingGUI", h.ShownPanel);
        h.StartPlay();
        // The scale is read after play has started, so a zero left behind by the pause before the
        // restart would show up here.
        Assert.Equal(1f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void BackToTheMenuClearsTheRunAndTheMenuStartsAnUnlockedLevel()
    {
        // Levels 2 and 3 get their unlocked entries and level 4 gets none, which is why button 3
        // is open and button 4 locked further down.
        using var h = FlowTestKit.Playing(level: 2, seed: s =>
        {
            s.SetInt("MAX_UNLOCKED_LVL", 3);
            s.SetInt("UNLOCKED_LEVELS2", 1);
            s.SetInt("UNLOCKED_LEVELS3", 1);
            s.SetInt("COOKIES_DISPLAYED", 1);
        });
        // The menu was seen before this level in the process: the daily gift is not offered on the way back.
        h.Manager.firstStart = false;
        h.Manager.score = 900;
        h.Menus.PauseGame();
        h.Menus.GoToMenu();
        h.StepsThroughLoad();
        Assert.Equal("MenuScene", h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(0, h.Manager.score);
        Assert.Equal(1f, h.Engine.Time.TimeScale);

        // Level buttons are found by asking each engine object for the component and dropping
        // those without one; the count of 80 then guards the Single calls below, which throw on a
        // missing or duplicate level.
        var buttons = h.Engine.Objects.Select(o => o.GetComponent<Tangleleap.Menus.LevelButton>()).Where(b => b is not null).ToList();
        Assert.Equal(80, buttons.Count);
        Assert.False(buttons.Single(b => b!.Level == 3)!.Locked);
        Assert.True(buttons.Single(b => b!.Level == 4)!.Locked);

        buttons.Single(b => b!.Level == 4)!.LoadLevel(); // locked: nothing happens
        h.Steps(2);
        Assert.Equal("MenuScene", h.Engine.Scenes.ActiveSceneName);

        // Play opens the selection on the highest unlocked level; one step left is level 2. (The menu takes no
        // confirm in its first quarter second.)
        h.Seconds(0.5f);
        h.Tap(Key.Enter);
        h.Seconds(0.5f);
        // The compared text joins the focused object's name and its level number: the name "Level"
        // and the number 3 give "Level3". With no focus both parts are null and the text is empty,
        // so the assertion fails instead of throwing.
        Assert.Equal("Level3", FocusNavigator.Of(h.Engine).Current?.GameObject.Name + FocusNavigator.Of(h.Engine).Current?.GetComponent<Tangleleap.Menus.LevelButton>()?.Level);
        h.Tap(Key.Left);
        Assert.Equal(2, FocusNavigator.Of(h.Engine).Current?.GetComponent<Tangleleap.Menus.LevelButton>()?.Level);
        h.Tap(Key.Enter);
        h.StepsThroughLoad();
        Assert.Equal("GameScene", h.Engine.Scenes.ActiveSceneName);
        Assert.Equal(2, h.Manager.CurrentLevel);
    }

    [Fact]
    public void AMapThatFailedToLoadShowsItsMessageAndLeadsBackToTheMenu()
    {
        using var h = FlowTestKit.At(1, FlowTestKit.TutorialSeen);
        h.Menus.ShowMapError("Maps/level_999.tmx: no such map");
        // Three seconds pass before the checks, so that a start sequence still running behind the
        // message would have time to show its banner or begin play.
        h.Seconds(3f);

        Assert.True(h.Menus.MapErrorShown);
        Assert.Equal("MapErrorGUI", h.ShownPanel);
        Assert.Contains("no such map", h.Menus.MapErrorText!.Text);
        Assert.False(h.Menus.PlayStarted);
        Assert.False(h.IsShown(h.Menus.GetReadyGUI));

        h.Tap(Key.Enter);
        h.StepsThroughLoad();
        Assert.Equal("MenuScene", h.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void ACompletedMissionShowsAToastAndTheBadgesAndTheHandlersLeaveWithTheScene()
    {
        using var h = FlowTestKit.Playing();
        var toast = h.Menus.panelMissionAchievementNotification!;
        // The event is raised directly, without earning the mission, so the test covers only the
        // path from the static delegate to the toast and the alert badges.
        GameDelegate.RaiseMissionCompleted(MISSION.KILL_ENEMY);

        Assert.True(toast.GameObject.ActiveSelf);
        Assert.Equal("MISSION", toast.textLabel!.Text);
        Assert.Equal(MissionCounter.Instance.GetMissionData(MISSION.KILL_ENEMY)!.FormatContent(), toast.textContent!.Text);
        Assert.All(h.Menus.iconAlertMenu, b => Assert.True(b.ActiveSelf));
        h.Seconds(3f);
        Assert.False(toast.GameObject.ActiveSelf);

        // Achievements reuse the toast object that the mission used, so only its label and content
        // tell the two apart.
        GameDelegate.RaiseAchievementCompleted(ACHIEVEMENT.COLLECT_COIN);
        Assert.Equal("ACHIEVEMENT", toast.textLabel.Text);

        h.Menus.GoToMenu();
        h.StepsThroughLoad();
        GameDelegate.RaiseMissionCompleted(MISSION.KILL_ENEMY); // the old controller is gone and must not hear it
        // No assertion follows these last two calls: the test passes when neither throws, as a
        // handler still attached to the departed scene could do.
        GameDelegate.RaiseTimeRewardCompleted();
    }

    [Fact]
    public void LeavingTheLevelStoresTheGemBalance()
    {
        using var h = FlowTestKit.Playing();
        // The balance is set on the manager only; finding 17 in the store afterwards shows that
        // leaving the level wrote it there.
        h.Manager.gems = 17;
        h.Menus.GoToMenu();
        h.StepsThroughLoad();
        Assert.Equal(17, h.Game.Store.GetInt("Gem", 0));
    }

    [Fact]
    public void TheReviveOfferCountsTheReviveOrOpensTheRightPanel()
    {
        // The seeded skin is the one that makes the free button available, so the revive can be
        // taken without paying or watching a video.
        using var h = FlowTestKit.Playing(seed: s => s.SetInt("CurrentSkin", PanelRevive.FreeReviveSkin));
        h.Menus.ShowRevive(isTimeOut: true);
        var panel = h.Menus.PanelRevive!.GetComponent<PanelRevive>()!;
        Assert.Equal("(2/2)", panel.textNumberReviveLeft!.Text);
        h.Engine.App.NotifyWentToBackground(); // never a pause over the offer
        Assert.False(h.IsShown(h.Menus.PauseGUI));
        h.Engine.App.NotifyCameBack();

        panel.buttonFree!.Press();
        Assert.Equal(1, h.Manager.numberRevive);
        Assert.False(h.IsShown(h.Menus.PanelRevive));
        Assert.True(h.IsShown(h.Menus.MainGUI));

        // The label reads revives left out of two: none used gives "(2/2)", and the one counted
        // above gives "(1/2)". Passing isTimeOut as true also decides that closing the offer leads
        // to the time-out panel.
        h.Menus.ShowRevive(isTimeOut: true);
        Assert.Equal("(1/2)", panel.textNumberReviveLeft.Text);
        Assert.False(panel.buttonFree.GameObject.ActiveSelf, "the free revive is the first one only");
        panel.buttonClose!.Press();
        Assert.True(h.IsShown(h.Menus.TimeoutGUI));
        Assert.Equal("TIMEOUT", h.Menus.TimeoutText!.Text);
    }

    [Fact]
    public void BootOpensTheStartUpSceneByDefaultAndALevelFromTheCommandLine()
    {
        using var game = new TestGame();
        GameBoot.Register(game.Engine);
        // The second argument names a scene and the third a level; with both null the start-up
        // scene opens.
        GameBoot.Start(game.Engine, null, null);
        Assert.Equal("FirstLoadScene", game.Engine.Scenes.ActiveSceneName);
        // Twenty seconds give the start-up scene time to move on to the menu by itself.
        game.Run(20f);
        Assert.Equal("MenuScene", game.Engine.Scenes.ActiveSceneName);
        GameBoot.Start(game.Engine, null, 7);
        Assert.Equal("GameScene", game.Engine.Scenes.ActiveSceneName);
        Assert.Equal(7, GameManager.Instance.CurrentLevel);
        GameBoot.Start(game.Engine, "Showcase", null);
        Assert.Equal("Showcase", game.Engine.Scenes.ActiveSceneName);
        // A level that does not exist opens level 1, as the log line says.
        GameBoot.Start(game.Engine, null, 99);
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
    }
}
