using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Tests.Level;

/// <summary>The start of a level: which start panel shows, the get-ready banner, the first-ever gem tutorial.</summary>
public class FlowStartTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(10, false)]
    [InlineData(80, false)]
    public void OnlyTheFirstLevelHasTheGetReadyBannerAndOnlyTheOthersTheStartPanel(int level, bool getReady)
    {
        using var h = LevelHarness.Level(level, s => s.SetInt("ShowGemTutorial", 1));
        for (int i = 0; i < 200; i++)
        {
            Assert.Equal(getReady, h.IsShown(h.Menus.GetReadyGUI) || (getReady && h.Menus.PlayStarted));
            Assert.False(getReady && h.IsShown(h.Menus.BoostingGUI));
            Assert.False(!getReady && h.IsShown(h.Menus.GetReadyGUI));
            h.Steps(1);
        }
        Assert.Equal(getReady, h.Menus.PlayStarted);
        if (!getReady)
        {
            Assert.True(h.IsShown(h.Menus.BoostingGUI));
            Assert.Equal("Level " + level, h.Menus.BoostingGUI!.GetComponentInChildren<Tangleleap.Platform.UI.UIText>()!.Text);
        }
    }

    [Fact]
    public void TheGetReadyBannerEndsInPlayAtFullSpeed()
    {
        using var h = LevelHarness.Level(1, s => s.SetInt("ShowGemTutorial", 1));
        Assert.True(h.RunUntil(() => Time.TimeScale == 0f, 60), "the banner stops the game while it plays");
        Assert.False(h.IsShown(h.Menus.LoadingGUI));
        Assert.True(h.RunUntil(() => h.Menus.PlayStarted, 200));
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Assert.True(h.IsShown(h.Menus.MainGUI));
        Assert.True(h.Manager.gameStarted);
    }
}
