/*
 * Checks the level timer and the character's life states by running a simulated player world. A
 * test builds the world, lays ground, spawns a character, sets fields or calls the life methods
 * directly, and then lets w.Seconds run the simulation, because ticks, growth and protection
 * advance with simulated time. Waits end a little before or after the expected moment, so a
 * changed duration shows up as a failed assertion.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Player;
using Tangleleap.World;

namespace Tangleleap.Tests.Player;

public class TimerTests
{
    /// <summary>
    /// The first tick falls between 0.48 s, when the display still reads 400, and 0.52 s, when it
    /// reads 399.
    /// </summary>
    [Fact]
    public void The_timer_shows_399_after_half_a_second()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        Assert.Equal(400, p.time);
        p.startTimer();
        w.Seconds(0.48f);
        Assert.Equal(400, p.time);
        w.Seconds(0.04f);
        Assert.Equal(399, p.time);
    }

    /// <summary>
    /// From 51, the first tick gives 50 in silence and the second, by 1.02 s, gives 49 with the
    /// sound. The ticks of the next 2 s must not start the clip again.
    /// </summary>
    [Fact]
    public void Hurry_up_sounds_once_at_the_tick_from_50_to_49()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.time = 51;
        p.startTimer();
        w.Seconds(0.52f);
        Assert.Equal(50, p.time);
        Assert.DoesNotContain(w.Game.Played, s => s.Clip == "running_time");
        w.Seconds(0.5f);
        Assert.Equal(49, p.time);
        w.Seconds(2f);
        Assert.Single(w.Game.Played, s => s.Clip == "running_time");
    }

    /// <summary>
    /// From 1, the first tick shows 0 with the character still alive; the death follows on the next
    /// tick, by 1.02 s.
    /// </summary>
    [Fact]
    public void Death_comes_one_tick_after_zero_is_shown()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.time = 1;
        p.startTimer();
        w.Seconds(0.52f);
        Assert.Equal(0, p.time);
        Assert.False(p.isDead);
        w.Seconds(0.5f);
        Assert.True(p.isDead);
        Assert.Equal("", w.Game.Store.GetString(StaticStrings.PrefsPlayerState, "x"));
    }
}

public class PowerTests
{
    /// <summary>
    /// Comes to 0.4 s, the wait after a change of life before scale and sprite are checked. If the
    /// change took longer than this, those assertions would fail.
    /// </summary>
    private const float GrowSeconds = 5 * 0.06f + 0.1f;

    /// <summary>
    /// One hit leads from LIFE_POWER straight to LIFE_SMALL without stopping at LIFE_BIG, and takes
    /// back scale, jump distance, shot and colour with it.
    /// </summary>
    [Fact]
    public void A_powered_character_hit_once_becomes_small()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.IncreaseLifeTo(GameConst.LIFE_POWER);
        w.Seconds(GrowSeconds);
        Assert.Equal(p.bigScale, p.Transform.LocalScale);
        Assert.True(p.canShot);
        Assert.Equal(1, p.playerColor);

        p.DecreaseLife();
        w.Seconds(GrowSeconds);
        Assert.Equal(GameConst.LIFE_SMALL, p.lifes);
        Assert.Equal(p.smallScale, p.Transform.LocalScale);
        Assert.Equal(p.jumpDistanceSmall, p.jumpDistance);
        Assert.False(p.canShot);
        Assert.Equal(0, p.playerColor);
        Assert.False(p.isDead);
        Assert.Equal("skin0_body", p.characterCustome!.body!.Sprite!.Name);
    }

    [Fact]
    public void A_growth_item_while_powered_keeps_the_powered_form()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.IncreaseLife();
        w.Seconds(GrowSeconds);
        Assert.Equal(GameConst.LIFE_BIG, p.lifes);
        Assert.Equal("skin0_body", p.characterCustome!.body!.Sprite!.Name);
        p.IncreaseLife();
        w.Seconds(GrowSeconds);
        // This third item finds lifes at LIFE_POWER already: growing starts again, yet the life
        // value and the power sprite stay as they were.
        p.IncreaseLife();
        Assert.True(p.growingUp);
        w.Seconds(GrowSeconds);
        Assert.Equal(GameConst.LIFE_POWER, p.lifes);
        Assert.Equal("skin0_power_body", p.characterCustome.body!.Sprite!.Name);
        Assert.False(p.isProtected);
    }

    [Fact]
    public void After_a_shrink_the_character_is_protected_for_3_seconds_from_traps()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.IncreaseLife();
        w.Seconds(GrowSeconds);
        p.DecreaseLife();
        // The flag stays set through the waits, so the trap takes effect when protection ends,
        // without a new contact. The character is protected 3.1 s after the hit and dead by 3.5 s.
        p.collidesWithTrap = true;
        w.Seconds(0.3f + 2.8f);
        Assert.False(p.isDead);
        Assert.True(p.isProtected);
        w.Seconds(0.4f);
        Assert.True(p.isDead);
    }

    [Fact]
    public void A_small_character_hit_dies_and_the_panels_wait_for_the_knock_back()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.DecreaseLife();
        Assert.True(p.isDead);
        Assert.Equal(0, p.lifes);
        Assert.Equal(PoseStates.Die, p.actionAnimator!.CurrentStateName);
        // Life count and pose have changed as soon as DecreaseLife returns; the trigger box, the
        // upward movement and the released camera are checked after this wait.
        w.Seconds(0.85f);
        Assert.True(p.Box.IsTrigger);
        Assert.True(w.Velocity.Y > 0f);
        Assert.Null(w.Follow.followedObject);
    }

    [Fact]
    public void Revive_after_the_time_ran_out_restarts_the_timer_at_200()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Manager.checkpointReached = true;
        w.Manager.checkpointPosition = new Vector2(10f, 2f);
        w.Manager.checkpointMaxMapBounds = 120f;
        w.Manager.checkpointMovementVelocity = p.moveVelocitySlow;
        // With time already at 0, the first tick kills, which the 0.6 s wait covers.
        p.time = 0;
        p.startTimer();
        w.Seconds(0.6f);
        Assert.True(p.isDead);
        w.Seconds(3f);
        p.Revive();
        Assert.False(p.isDead);
        Assert.Equal(200, p.time);
        Assert.Equal(GameConst.LIFE_SMALL, p.lifes);
        Assert.Equal(10f, p.Transform.Position.X);
        Assert.Equal(120f, w.Manager.mapBoundsMax);
        Assert.Same(p.GameObject, w.Follow.followedObject);
        // One tick takes 200 to 199, which proves that Revive sets the timer running again and not
        // just its value.
        w.Seconds(0.52f);
        Assert.Equal(199, p.time);
    }

    [Fact]
    public void The_star_protects_until_its_music_ends_and_then_untints_at_once()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.StartProtectedByStar(0);
        Assert.True(p.isProtectedByStar);
        w.Seconds(0.2f);
        Assert.NotEqual(Platform.Rendering.Color.White, p.characterCustome!.Tint);
        // Taking the wait from the clip keeps the test right if the music changes length. With the
        // 0.2 s already run, the check comes about 0.3 s after the star's time is over.
        float length = w.Music!.StarMusic!.Length;
        w.Seconds(length + 0.1f);
        Assert.False(p.isProtectedByStar);
        Assert.False(p.isProtected);
        Assert.Equal(Platform.Rendering.Color.White, p.characterCustome.Tint);
    }
}
