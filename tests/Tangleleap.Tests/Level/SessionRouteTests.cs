using Tangleleap.Scenes;

namespace Tangleleap.Tests.Level;

/// <summary>
/// Levels played one after another in one game, as in a player's session (the level scene loaded again for the next
/// level): the later level's routes still finish, the way down its bonus pipe included.
/// </summary>
public class SessionRouteTests
{
    [Theory]
    [InlineData(1, 1)]  // the same level again
    [InlineData(2, 1)]  // another level first
    [InlineData(4, 21)] // into the water area
    public void A_bonus_route_finishes_on_a_later_level_of_the_session(int first, int then)
    {
        using var h = LevelHarness.Level(first, s => s.SetInt("ShowGemTutorial", 1));
        var before = new RouteRunner(h);
        before.StartPlay();
        var played = before.Run(LevelRouteTests.Plan(first).Main);
        Assert.True(played.Finished, played.Why);
        h.Steps(150);

        // The next level starts small, as every route was planned.
        h.Game.Store.SetString(Tangleleap.Foundation.StaticStrings.PrefsPlayerState, "");
        h.Manager.CurrentLevel = then;
        h.Engine.Scenes.LoadSceneImmediately(GameScene.Name);
        h.Steps(1);
        var runner = new RouteRunner(h);
        runner.StartPlay();
        var r = runner.Run(LevelRouteTests.Plan(then).Bonus!);
        Assert.True(r.Finished, r.Why);
        Assert.True(r.WentThroughBonus);
    }
}
