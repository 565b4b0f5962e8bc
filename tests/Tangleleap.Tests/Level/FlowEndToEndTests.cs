using Tangleleap.Platform.Input;

namespace Tangleleap.Tests.Level;

/// <summary>The first level played headless from the get-ready banner to the level-complete panel and on to level 2.</summary>
public class FlowEndToEndTests
{
    [Fact]
    public void RunningRightThroughLevelOneReachesTheFlagTheLevelCompletePanelAndLevelTwo()
    {
        using var h = LevelHarness.Level(1, FlowTestKit.TutorialSeen);
        h.StartPlay();
        var player = h.Player!;
        int startTime = player.time;

        // A scripted player with no protection: it runs right and jumps gaps, walls and the enemies ahead.
        var pilot = new LevelPilot(h);
        pilot.Run(() => h.IsShown(h.Menus.LevelFinishGUI) || h.Manager.playerController!.isDead, 3000);
        h.Release(Key.Right, Key.Space);
        player = h.Manager.playerController!;

        Assert.True(h.IsShown(h.Menus.LevelFinishGUI), $"the level-complete panel opens (panel now: {h.ShownPanel}, player at {player.Transform.Position}; jumps: {string.Join("; ", pilot.Log)})");
        Assert.True(player.levelFinished);
        Assert.False(player.isDead);
        Assert.True(player.time < startTime, "the level timer ran during play");
        Assert.True(h.Manager.score > 0);
        Assert.All(Platform.Core.GameObject.FindObjectsOfType<Tangleleap.World.CheckpointLook>(),
            c => Assert.True(c.reached, "the checkpoint on the way is touched, jumped past or not"));
        Assert.True(h.Manager.coins > 0);
        Assert.Equal(h.Manager.coins, h.Game.Store.GetInt("COINS", -1));
        int gems = h.Manager.gems;
        Assert.True(gems > 0, "stomped walkers leave gems");

        // The buttons wait for the score count-up; then Next goes on to level 2 with a fresh run.
        Assert.True(h.RunUntil(() => h.Menus.buttonNext!.IsInteractable(), 1000), "the level-complete buttons become usable");
        h.Menus.buttonNext!.Press();
        h.StepsThroughLoad();
        Assert.Equal(2, h.Manager.CurrentLevel);
        Assert.Equal(0, h.Manager.score);
        Assert.True(h.IsShown(h.Menus.BoostingGUI));
        Assert.Equal(gems, h.Game.Store.GetInt("Gem", -1));
        Assert.NotEqual("", h.Game.Store.GetString("Achievement", ""));
    }
}

/// <summary>The second level played headless from the level-start panel through its walker cluster to the level-complete panel.</summary>
public class LevelTwoEndToEndTests
{
    [Fact]
    public void RunningRightThroughLevelTwoReachesTheLevelCompletePanelAndUnlocksLevelThree()
    {
        using var h = LevelHarness.Level(2, FlowTestKit.TutorialSeen);
        h.StartPlay();
        var pilot = new LevelPilot(h);
        pilot.Run(() => h.IsShown(h.Menus.LevelFinishGUI) || h.Manager.playerController!.isDead, 4000);
        h.Release(Key.Right, Key.Space);
        var player = h.Manager.playerController!;

        Assert.True(h.IsShown(h.Menus.LevelFinishGUI), $"the level-complete panel opens (panel now: {h.ShownPanel}, player at {player.Transform.Position}; jumps: {string.Join("; ", pilot.Log)})");
        Assert.False(player.isDead);
        Assert.All(Platform.Core.GameObject.FindObjectsOfType<Tangleleap.World.CheckpointLook>(), c => Assert.True(c.reached));
        Assert.True(h.Manager.gems > 0, "stomped walkers leave gems");
        Assert.True(h.RunUntil(() => h.Menus.buttonNext!.IsInteractable(), 1000), "the level-complete buttons become usable");
        Assert.Equal(3, h.Game.Store.GetInt("MAX_UNLOCKED_LVL", 0));
        Assert.Equal(h.Manager.score, h.Game.Store.GetInt("POINTS2", -1));
    }
}
