/*
 * Pins down the state record that scenes share through GameManager.Instance: its starting values,
 * what Reset clears and what StartFresh replaces. Each test creates a TestGame before touching the
 * record, and the first test's expectations describe the state it then finds.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;

namespace Tangleleap.Tests.Level;

public sealed class GameManagerTests
{
    [Fact]
    public void A_fresh_record_starts_at_level_one_with_everything_else_empty()
    {
        using var game = new TestGame();
        var gm = GameManager.Instance;
        Assert.Same(gm, GameManager.Instance);
        Assert.Equal(1, gm.CurrentLevel);
        Assert.True(gm.canSlideWorlds);
        Assert.True(gm.firstStart);
        Assert.Equal(Enums.BonusLevelType.Underground, gm.BonusLevelType);
        // Tuples compare several fields in one assertion; a failure prints both tuples, so the
        // position of the wrong value names the field.
        Assert.Equal((0f, 0f, 0f, 0f, 0f), (gm.mapBoundsMin, gm.mapBoundsMax, gm.bonusMapPosition, gm.mapWidth, gm.cameraWidth));
        Assert.Equal((0, 0, 0, 0, 0), (gm.maxScore, gm.score, gm.coins, gm.gems, gm.numberRevive));
        Assert.False(gm.gameStarted || gm.isPlayingEndless || gm.checkpointReached || gm.checkpointExitedBonus || gm.checkpointIsSwimming);
        Assert.Equal(Vector2.Zero, gm.checkpointPosition);
        Assert.Null(gm.player);
        Assert.Null(gm.playerController);
        Assert.Null(gm.gameMenusController);
        Assert.Null(gm.MusicManager);
    }

    [Fact]
    public void Reset_clears_the_run_but_keeps_the_level_and_balances()
    {
        using var game = new TestGame();
        var gm = GameManager.Instance;
        gm.CurrentLevel = 12;
        gm.checkpointReached = true;
        gm.numberRevive = 2;
        gm.score = 4100;
        gm.mapBoundsMin = 37.5f;
        gm.gameStarted = true;
        gm.coins = 90;
        gm.gems = 4;
        gm.mapBoundsMax = 120;

        // Each field holds a value other than its default before the call, so both a missed
        // clearing and an unwanted one are visible.
        gm.Reset();

        Assert.False(gm.checkpointReached);
        Assert.Equal(0, gm.numberRevive);
        Assert.Equal(0, gm.score);
        Assert.Equal(0f, gm.mapBoundsMin);
        Assert.False(gm.gameStarted);
        // The right map bound stays at 120 although the left one goes back to 0, so the two bounds
        // are not reset as a pair.
        Assert.Equal((12, 90, 4, 120f), (gm.CurrentLevel, gm.coins, gm.gems, gm.mapBoundsMax));
    }

    [Fact]
    public void Starting_fresh_gives_a_new_record()
    {
        using var game = new TestGame();
        GameManager.Instance.CurrentLevel = 30;
        GameManager.StartFresh();
        // Instance is read again instead of being kept in a local, so the check sees the record in
        // force after StartFresh.
        Assert.Equal(1, GameManager.Instance.CurrentLevel);
    }
}
