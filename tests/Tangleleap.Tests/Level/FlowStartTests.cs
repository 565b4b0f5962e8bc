/*
 * Checks the first moments of a level, from loading until play begins. Level 1 runs on its own
 * through the loading panel and the get-ready banner, while the other tested levels wait on a
 * start panel whose OnClickStart either begins play or first opens the gem tutorial. The stored
 * ShowGemTutorial value decides between those two, so tests either seed it with TutorialSeen or
 * leave it out. The time scale serves as evidence throughout: 0 while something holds the game, 1
 * once play runs.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Tests.Level;

/// <summary>The start of a level: which start panel shows, the get-ready banner, the first-ever gem tutorial.</summary>
public class FlowStartTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(10)]
    [InlineData(80)]
    public void OnlyTheFirstLevelHasTheGetReadyBannerAndOnlyTheOthersTheStartPanel(int level)
    {
        using var h = FlowTestKit.At(level, FlowTestKit.TutorialSeen);
        // The banner and the start panel may be visible for only part of the run, so each step ORs
        // the current state into a flag; a single look at the end could miss them.
        bool sawBanner = false, sawStartPanel = false;
        for (int i = 0; i < 200; i++)
        {
            sawBanner |= h.IsShown(h.Menus.GetReadyGUI);
            sawStartPanel |= h.IsShown(h.Menus.BoostingGUI);
            h.Steps(1);
        }
        Assert.Equal(level == 1, sawBanner);
        Assert.Equal(level != 1, sawStartPanel);
        // The first level starts by itself after the banner; the others wait for the start button.
        Assert.Equal(level == 1, h.Menus.PlayStarted);
        if (level != 1)
            Assert.Equal("Level " + level, h.Menus.BoostingGUI!.GetComponentInChildren<UIText>()!.Text);
    }

    [Fact]
    public void TheGetReadyBannerStopsTheGameWhileItPlaysThenPlayRunsAtFullSpeed()
    {
        using var h = FlowTestKit.At(1, FlowTestKit.TutorialSeen);
        Assert.True(h.IsShown(h.Menus.LoadingGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.True(h.RunUntil(() => !h.IsShown(h.Menus.LoadingGUI), 60));
        // The scale must still be 0 after the loading panel has gone, because the banner takes
        // over the hold without letting the game run in between.
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.True(h.IsShown(h.Menus.GetReadyGUI));
        Assert.True(h.RunUntil(() => h.Menus.PlayStarted, 200));
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Assert.True(h.IsShown(h.Menus.MainGUI));
        Assert.False(h.IsShown(h.Menus.GetReadyGUI));
        Assert.True(h.Manager.gameStarted);
    }

    [Fact]
    public void TheFirstLevelTeachesWithItsSignsFirstAndKeepsTheGemTutorialForTheNextLevel()
    {
        using var h = FlowTestKit.At(1);
        FlowTestKit.EnsurePlayer(h);
        Assert.True(h.RunUntil(() => h.Menus.PlayStarted, 200), "play starts at once in the first level");
        Assert.False(h.IsShown(h.Menus.panelGemTutorial));
        // The stored value stays 0, so the tutorial is still due when a later level starts.
        Assert.Equal(0, h.Game.Store.GetInt("ShowGemTutorial", 0));
    }

    [Theory]
    [InlineData(2)]
    [InlineData(3)]
    public void TheFirstStartEverShowsTheGemTutorialAndPlayBeginsOnlyWhenItCloses(int level)
    {
        using var h = FlowTestKit.At(level);
        // This has to be read before EnsurePlayer, which registers a bare player when the scene
        // has none; afterwards both cases would look alike. The final timer check runs only for a
        // player that came with the map.
        bool mapPlayer = h.Player is not null;
        var player = FlowTestKit.EnsurePlayer(h);
        if (level != 1) h.Menus.BoostingGUI!.GetComponent<Tangleleap.Level.PanelBoost2Controller>()!.OnClickStart();
        else h.RunUntil(() => h.IsShown(h.Menus.panelGemTutorial), 200);

        Assert.True(h.IsShown(h.Menus.panelGemTutorial));
        Assert.Equal(1, h.Game.Store.GetInt("ShowGemTutorial", 0));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        Assert.False(h.Menus.PlayStarted);
        // Three seconds pass with the tutorial open and the timer must not lose a unit, which
        // shows that the zero time scale holds the level clock as well.
        int before = player.time;
        h.Seconds(3f);
        Assert.Equal(before, player.time);

        // No step is run between closing the tutorial and the checks below, so the close itself
        // has to start play, restore the time scale and swap the panels.
        h.Menus.HidePanelGemTutorial();
        Assert.True(h.Menus.PlayStarted);
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Assert.False(h.IsShown(h.Menus.panelGemTutorial));
        Assert.True(h.IsShown(h.Menus.MainGUI));
        if (mapPlayer)
        {
            h.Seconds(2f);
            Assert.True(player.time < before, $"the level timer runs once the tutorial is closed ({player.time} of {before} left)");
        }
    }

    [Fact]
    public void LaterStartsBeginPlayAtOnceWithoutTheTutorial()
    {
        using var h = FlowTestKit.At(4, FlowTestKit.TutorialSeen);
        // The button's handler is called directly and nothing is stepped afterwards, so play must
        // begin within the call.
        h.Menus.BoostingGUI!.GetComponent<Tangleleap.Level.PanelBoost2Controller>()!.OnClickStart();
        Assert.True(h.Menus.PlayStarted);
        Assert.False(h.IsShown(h.Menus.panelGemTutorial));
        Assert.False(h.IsShown(h.Menus.BoostingGUI));
        Assert.True(h.Manager.gameStarted);
        Assert.Equal(1f, h.Engine.Time.TimeScale);
    }
}
