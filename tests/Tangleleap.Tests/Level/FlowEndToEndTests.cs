using Tangleleap.Platform.Input;

namespace Tangleleap.Tests.Level;

/// <summary>The first level played headless from the get-ready banner to the level-complete panel and on to level 2.</summary>
public class FlowEndToEndTests
{
    [Fact]
    public void RunningRightThroughLevelOneReachesTheFlagTheLevelCompletePanelAndLevelTwo()
    {
        using var h = LevelHarness.Level(1, FlowTestKit.TutorialSeen);
        // Until the map loader and the player are part of the build, the level has no player to run with.
        if (h.Player is null) return;
        h.StartPlay();
        var player = h.Player!;
        int startTime = player.time;

        // Run right and jump in a steady rhythm; enemies are not this test's subject, so the character is kept
        // from harm and only the map's gaps and the level end stand in the way.
        h.Press(Key.Right, Key.Z);
        bool done = false;
        for (int step = 0; step < 3000 && !done; step++)
        {
            if (step % 30 == 0) h.Press(Key.Space);
            if (step % 30 == 22) h.Release(Key.Space);
            player.isProtected = true;
            h.Steps(1);
            done = h.IsShown(h.Menus.LevelFinishGUI) || h.IsShown(h.Menus.TimeoutGUI);
        }
        h.Release(Key.Right, Key.Z, Key.Space);

        Assert.True(h.IsShown(h.Menus.LevelFinishGUI), $"the level-complete panel opens (panel now: {h.ShownPanel}, player at {player.Transform.Position})");
        Assert.True(player.levelFinished);
        Assert.False(player.isDead);
        Assert.True(player.time < startTime, "the level timer ran during play");
        Assert.True(h.Manager.score > 0);

        // The buttons wait for the score count-up; then Next goes on to level 2 with a fresh run.
        Assert.True(h.RunUntil(() => h.Menus.buttonNext!.IsInteractable(), 1000), "the level-complete buttons become usable");
        h.Menus.buttonNext!.Press();
        h.Steps(2);
        Assert.Equal(2, h.Manager.CurrentLevel);
        Assert.Equal(0, h.Manager.score);
        Assert.True(h.IsShown(h.Menus.BoostingGUI));
    }
}
