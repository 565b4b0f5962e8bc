/*
 * Sets the player's life state directly and checks that the shot-price mark in the HUD follows it.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.UI;

namespace Tangleleap.Tests.Level;

/// <summary>What the HUD says during play.</summary>
public class HudTests
{
    [Theory]
    [InlineData(GameConst.LIFE_SMALL, true)]
    [InlineData(GameConst.LIFE_BIG, true)]
    [InlineData(GameConst.LIFE_POWER, false)]
    public void TheShotPriceMarkShowsTheRealPriceWhileShotsCostCoins(int lifes, bool shown)
    {
        using var h = FlowTestKit.Playing(level: 2);
        h.Player!.lifes = lifes;
        // The mark is read after one step, which gives the HUD a chance to notice the new state.
        h.Steps(1);
        var mark = h.Menus.panelCoinFire!;
        Assert.Equal(shown, h.IsShown(mark));
        // The mark is hidden in the LIFE_POWER case, so the search for its text has to include
        // inactive objects.
        Assert.Equal("= 30 coins", mark.GetComponentInChildren<UIText>(includeInactive: true)!.Text);
        Assert.Equal(30, GameConst.SHOT_PRICE);
    }
}
