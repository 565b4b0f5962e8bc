/*
 * Puts the character into a growing, pipe or dead state and checks through PlayerController.Mode
 * that it ignores commands there and leaves the state only in the expected way. In builds the
 * world and starts the mode; the tests then send method calls and held keys and step the
 * simulation. Modes can overlap in time, so two tests let a death arrive while a pipe move or a
 * shrink is still running.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Input;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

/// <summary>The character's one mode: which commands it takes in each, and how it moves between them.</summary>
public class ModeTests
{
    public enum Into { Growing, Pipe, Dead }

    // The character on flat ground, a pipe mouth under it, put into the mode.
    private static (PlayerWorld W, PlayerController P) In(Into mode)
    {
        // The world is handed to the caller undisposed, so a test that calls In must dispose it.
        var w = new PlayerWorld();
        w.Ground(-10, 50);
        // The pipe's destination: ground from 120 to 160 with its top at 6, and a landing point at
        // (130, 8), 2 above it.
        w.Ground(120, 160, top: 6f);
        w.Manager.bonusMapPosition = 120f;
        w.Manager.mapWidth = 160f;
        w.Manager.bonusFallPosition = new Vector2(130f, 8f);
        var p = w.Spawn(25);
        w.Trigger(Tags.BonusEnter, 25f, 0.5f);
        w.Steps(2);
        switch (mode)
        {
            case Into.Growing: p.IncreaseLife(); break;
            case Into.Pipe: p.Squat(); break;
            case Into.Dead: p.DecreaseLife(); break;
        }
        return (w, p);
    }

    [Theory]
    [InlineData(Into.Growing, PlayerMode.Growing)]
    [InlineData(Into.Pipe, PlayerMode.ScriptedMove)]
    [InlineData(Into.Dead, PlayerMode.Dead)]
    public void Outside_play_no_control_or_command_acts(Into into, PlayerMode mode)
    {
        var (w, p) = In(into);
        using var _ = w;
        Assert.Equal(mode, p.Mode);
        Assert.False(p.CanAct);
        var at = p.Transform.Position;
        p.StartWalk(false);
        p.Jump();
        p.Shot();
        Assert.False(p.walkActivated);
        // A shot that fires clears this flag, so it still being set shows Shot was refused.
        Assert.True(p.canShotNow);
        w.Press(Key.Right);
        w.Press(Key.Space);
        w.Steps(2);
        Assert.False(p.walkActivated);
        Assert.True(w.Velocity.Y <= 0f, $"vy {w.Velocity.Y}");
        Assert.Equal(at.X, p.Transform.Position.X, 2);
    }

    [Theory]
    [InlineData(Into.Growing, 0.5f)]
    [InlineData(Into.Pipe, 2f)]
    public void Play_comes_back_when_the_grow_or_the_move_ends_and_a_held_direction_walks(Into into, float seconds)
    {
        var (w, p) = In(into);
        using var _ = w;
        // Pressed while the mode still blocks control and never released, so walking must start
        // from the held key, with no new press.
        w.Press(Key.Right);
        w.Seconds(seconds);
        Assert.Equal(PlayerMode.Playing, p.Mode);
        w.Steps(10);
        Assert.True(p.walkActivated);
        Assert.True(w.Velocity.X > 5f, $"vx {w.Velocity.X}");
    }

    [Fact]
    public void A_death_during_a_pipe_move_stays_a_death_when_the_move_ends()
    {
        var (w, p) = In(Into.Pipe);
        using var _ = w;
        // With no time left, CountDown kills the character in the middle of the move.
        p.time = 0;
        p.CountDown();
        Assert.Equal(PlayerMode.Dead, p.Mode);
        w.Seconds(2f);
        Assert.True(p.isDead);
        Assert.False(p.CanAct);
        Assert.Equal(0, p.lifes);
    }

    [Fact]
    public void A_hit_during_the_shrink_ends_it_in_death_and_nothing_brings_play_back_but_a_revive()
    {
        var (w, p) = In(Into.Growing);
        using var _ = w;
        w.Seconds(0.5f);
        Assert.Equal(GameConst.LIFE_BIG, p.lifes);
        // The shrink after a hit reports the same Growing mode as the growth before it.
        p.DecreaseLife();
        Assert.Equal(PlayerMode.Growing, p.Mode);
        // Below the kill floor at -14, so the next step kills although the shrink is still
        // running.
        p.Transform.Position = new Vector3(25f, -20f, 0f);
        w.Steps(1);
        Assert.Equal(PlayerMode.Dead, p.Mode);
        w.Seconds(1f);
        Assert.Equal(PlayerMode.Dead, p.Mode);
    }
}
