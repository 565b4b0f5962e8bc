/*
 * Checks how overlapping panels share one stop of game time and one HUD. Each test opens panels in
 * an awkward order, by key or by direct call, then reads the top panel's name, the HUD's
 * visibility and the time scale. Time must stay at 0 while a stopping panel remains open, and
 * closing one panel must not undo the stop held by another. The death tests add a case where time
 * runs but the HUD must stay hidden.
 */
using System.Numerics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>The level's panels on the one panel stack: play stands still behind every panel that stops it.</summary>
public class FlowPanelStackTests
{
    /// <summary>
    /// The first case seeds the tutorial as seen and waits on the level-start panel. The second
    /// leaves it unseen, so a tip follows that panel and must hold play as well.
    /// </summary>
    public enum Start { LevelTwoStartPanel, FirstStartTipInLevelTwo }

    /// <summary>
    /// Idling behind a start panel: nothing of the level moves and the character survives, however long the player
    /// waits; once the start runs, play goes on.
    /// </summary>
    [Theory]
    [InlineData(Start.LevelTwoStartPanel)]
    [InlineData(Start.FirstStartTipInLevelTwo)]
    public void NothingMovesBehindAStartPanelUntilItsStartRuns(Start start)
    {
        using var h = start == Start.LevelTwoStartPanel
            ? LevelHarness.Level(2, FlowTestKit.TutorialSeen)
            : LevelHarness.Level(2);
        var player = h.Player!;
        // From the moment the level is up: nothing may move during the loading overlay and the banner either.
        var enemies = h.Engine.Objects.Select(o => o.GetComponent<EnemyControllerBase>()).Where(e => e is not null).Select(e => e!).ToList();
        Assert.NotEmpty(enemies);
        // Taken before the first wait, so movement during loading or the banner would show up as a
        // difference later.
        var before = enemies.Select(e => e.Transform.Position).ToList();
        Vector3 playerBefore = player.Transform.Position;
        int timeBefore = player.time;
        if (start == Start.FirstStartTipInLevelTwo)
        {
            // The tip appears only after the start panel's button, so that panel is passed first,
            // and the tip gets up to 300 frames to come up.
            h.Menus.BoostingGUI!.GetComponent<Tangleleap.Level.PanelBoost2Controller>()!.OnClickStart();
            Assert.True(h.RunUntil(() => h.IsShown(h.Menus.panelGemTutorial), 300), "the first-start tip comes up");
        }

        h.Seconds(12f);

        Assert.False(player.isDead, $"the idle character is alive behind the panel (panel: {h.ShownPanel})");
        // Compared exactly, with no tolerance: even a tiny drift over the twelve seconds means
        // something was still being updated.
        Assert.Equal(playerBefore, player.Transform.Position);
        Assert.Equal(timeBefore, player.time);
        for (int i = 0; i < enemies.Count; i++)
            Assert.True(enemies[i].IsAlive && enemies[i].Transform.Position == before[i], $"{enemies[i].GameObject.Name} stays put behind the panel");
        Assert.Equal(0f, h.Engine.Time.TimeScale);

        h.StartPlay();
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Assert.True(h.IsShown(h.Menus.MainGUI));
        h.Seconds(1f);
        Assert.True(player.time < timeBefore, "the level timer runs once play has started");
    }

    [Fact]
    public void PausingDuringTheDeathKeepsTheHudAwayUntilTheRevive()
    {
        // This skin is entitled to the free revive that is claimed at the end of the test.
        using var h = FlowTestKit.Playing(level: 2, seed: s => s.SetInt("CurrentSkin", PanelRevive.FreeReviveSkin));
        var p = h.Player!;
        // Marks a checkpoint where the character stands, without having to walk to one, so the
        // death can lead to a revive offer.
        h.Manager.checkpointReached = true;
        h.Manager.checkpointPosition = new Vector2(p.Transform.Position.X, p.Transform.Position.Y);
        p.DecreaseLife();
        Assert.True(p.isDead);
        Assert.False(h.IsShown(h.Menus.MainGUI));

        // A few frames put the pause inside the death animation rather than at its first instant.
        h.Steps(5);
        h.Tap(Key.Escape);
        Assert.True(h.IsShown(h.Menus.PauseGUI), "the death animation can be paused");
        h.Seconds(2f);
        h.Tap(Key.Escape);
        Assert.False(h.IsShown(h.Menus.PauseGUI));
        // Resuming normally brings the HUD back, but here the character is still dying. Time must
        // run again all the same, or the animation would never reach the revive offer.
        Assert.False(h.IsShown(h.Menus.MainGUI), "the HUD stays away over the dying character");
        Assert.False(h.IsShown(h.Menus.ControlsGUI));
        Assert.Equal(1f, h.Engine.Time.TimeScale);

        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.PanelRevive), 300), $"the revive offer follows the death (panel: {h.ShownPanel})");
        Assert.False(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        h.Menus.PanelRevive!.GetComponent<PanelRevive>()!.OnClickFree();
        Assert.False(p.isDead);
        Assert.True(h.IsShown(h.Menus.MainGUI), "the HUD is back after the revive");
        Assert.Equal(1f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void AGameOverAfterAPausedDeathShowsItsPanelWithoutTheHud()
    {
        using var h = FlowTestKit.Playing(level: 2);
        var p = h.Player!;
        // No checkpoint has been set here, so this death leads to the game-over panel instead of a
        // revive offer.
        p.DecreaseLife();
        h.Menus.PauseGame();
        h.Menus.ResumeGame();
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.TimeoutGUI), 300), $"the game-over panel opens (panel: {h.ShownPanel})");
        Assert.Equal("TimeoutGUI", h.ShownPanel);
        Assert.False(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void ClosingATutorialOpenedOverThePauseLeavesThePauseAndTheStopInPlace()
    {
        using var h = FlowTestKit.Playing(level: 2);
        h.Tap(Key.Escape);
        h.Menus.ShowPanelBossTutorial();
        Assert.Equal("panelBossTutorial", h.ShownPanel);

        // Escape must neither close the tutorial nor resume the pause beneath it, since resuming
        // would restart play behind an open panel.
        h.Tap(Key.Escape);
        Assert.True(h.IsShown(h.Menus.panelBossTutorial), "Escape answers only to the pause when it is on top");
        Assert.True(h.IsShown(h.Menus.PauseGUI));

        h.Menus.HidePanelBossTutorial();
        // Removing the tutorial uncovers the pause, which still holds the time scale at 0. The
        // next Escape reaches the pause and resumes play.
        Assert.Equal("PauseGUI", h.ShownPanel);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.False(h.IsShown(h.Menus.MainGUI));

        h.Tap(Key.Escape);
        Assert.Equal("MainGUI", h.ShownPanel);
        Assert.Equal(1f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void ResumingUnderTheRevivePanelDoesNotRestartPlay()
    {
        using var h = FlowTestKit.Playing(level: 2);
        h.Menus.PauseGame();
        h.Menus.ShowRevive(false);
        // The pause lies beneath the revive panel, so ending it must leave that panel on top with
        // its own stop in force.
        h.Menus.ResumeGame();
        Assert.Equal("PanelRevive", h.ShownPanel);
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.True(h.Menus.GUIActive);
    }
}
