/*
 * Checks how the character moves under physics: ground contacts, air jumps, ledge hops, squatting,
 * turning, the scrolling bound, swimming and falling to death. Tests build a PlayerWorld with flat
 * ground, spawn the character, drive it by keys or direct method calls, and read velocity, contact
 * count or animator state. Where a speed is compared exactly, it is read straight after the call
 * or step that sets it, because a further step would let physics change it.
 */
using System.Numerics;
using Tangleleap.Platform.Input;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

public class MovementTests
{
    [Fact]
    public void Standing_character_counts_one_ground_contact_and_idles()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Steps(20);
        Assert.Equal(1, p.feetContact);
        Assert.True(p.canJumpOnAir);
        Assert.Equal(PoseStates.Idle, p.actionAnimator!.CurrentStateName);
        Assert.InRange(w.Velocity.Length(), 0f, 0.01f);
    }

    // Walks right off a ledge at x = 30 and stops right after the feet leave it.
    private static void WalkOffLedge(PlayerWorld w, bool run)
    {
        // The 200-step cap ends the loop if the character never leaves the ground, and the assert
        // below then fails instead of the test hanging.
        w.Press(Key.Right);
        if (run) w.Press(Key.Z);
        for (int i = 0; i < 200 && w.Player.feetContact > 0; i++) w.Steps(1);
        Assert.Equal(0, w.Player.feetContact);
    }

    [Fact]
    public void Walking_off_a_ledge_leaves_exactly_one_air_jump_and_a_stomp_does_not_restore_it()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 30);
        var p = w.Spawn(26);
        WalkOffLedge(w, run: false);
        w.Steps(5);
        Assert.True(p.isFalling());

        // The single air jump is spent here. The later calls must leave the vertical speed as it
        // was, which is why it is read just before each of them.
        p.Jump();
        Assert.Equal(p.jumpDistanceSmall, w.Velocity.Y);
        w.Steps(3);
        float vy = w.Velocity.Y;
        p.Jump();
        Assert.Equal(vy, w.Velocity.Y);

        // A stomp throws the character up again but must not hand the air jump back, so
        // canJumpOnAir stays false.
        p.JumpEnemy();
        Assert.False(p.canJumpOnAir);
        w.Steps(2);
        vy = w.Velocity.Y;
        p.Jump();
        Assert.Equal(vy, w.Velocity.Y);
    }

    [Theory]
    [InlineData(true, PlayerController.LedgeHopSpeed)]
    [InlineData(false, 0f)]
    public void Running_off_a_ledge_hops_and_walking_off_does_not(bool run, float expectedHop)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 30);
        w.Spawn(24);
        WalkOffLedge(w, run);
        // WalkOffLedge stops at the step in which contact reaches zero, so the hop speed is read
        // before later steps can reduce it.
        if (run) Assert.Equal(expectedHop, w.Velocity.Y);
        else Assert.True(w.Velocity.Y <= 0f, $"walking off gave {w.Velocity.Y}");
    }

    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(0.01f, 0f, false)]
    [InlineData(-0.01f, 0f, false)]
    [InlineData(0f, 0.01f, false)]
    [InlineData(0f, -0.01f, false)]
    public void Squat_needs_a_character_standing_completely_still(float vx, float vy, bool squats)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.Rigid.Velocity = new Vector2(vx, vy);
        // Called with no step in between, so Squat sees exactly the velocity set above; 0.01 on
        // either axis is enough to refuse it.
        p.Squat();
        Assert.Equal(squats, p.actionAnimator!.CurrentStateName == PoseStates.Squat);
    }

    [Theory]
    [InlineData(-14f, true)]
    [InlineData(-14.5f, true)]
    [InlineData(-13.9f, false)]
    public void The_kill_floor_is_y_minus_14(float y, bool dies)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        // x = 60 is past the ground's end at 50, so nothing catches the character. Starting at
        // rest from -13.9, it has 0.1 to spare for the fall of the one step below.
        p.Transform.Position = new Vector3(60f, y, 0f);
        p.Rigid.Velocity = Vector2.Zero;
        w.Steps(1);
        Assert.Equal(dies, p.isDead);
    }

    [Fact]
    public void Pressing_the_other_way_while_walking_turns_and_the_same_way_changes_nothing()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 80);
        var p = w.Spawn(25);
        w.Press(Key.Right);
        w.Steps(10);
        Assert.InRange(w.Velocity.X, 9f, p.moveVelocitySlow);
        // The argument means left: false asks for the direction already walked and changes
        // nothing, true turns the character round.
        p.StartWalk(false);
        Assert.True(p.walkRight);
        p.StartWalk(true);
        Assert.False(p.walkRight);
        Assert.True(p.isFlipped());
        w.Steps(2);
        Assert.InRange(w.Velocity.X, -p.moveVelocitySlow, -9f);
    }

    [Fact]
    public void The_scrolling_bound_follows_forward_and_the_wall_holds_the_way_back()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 150);
        var p = w.Spawn(5);
        float half = w.Manager.cameraWidth / 2f;
        w.Press(Key.Right);
        w.Seconds(4f);
        w.Release(Key.Right);
        w.Steps(2);
        float bound = w.Manager.mapBoundsMin;
        // The bound trails the character by half the camera's width, so it sits at the left edge
        // of the view; one decimal leaves room for the camera's lag.
        Assert.Equal(p.Transform.Position.X - half, bound, 1);
        Assert.Equal(bound, p.cameraCollider!.Transform.Position.X, 3);

        w.Press(Key.Left);
        w.Seconds(4f);
        // Walking back must not move the bound at all, hence the exact comparison.
        Assert.Equal(bound, w.Manager.mapBoundsMin);
        // The collider's half width in world units, because it is the character's left side and
        // not its centre that stops at the wall.
        float halfWidth = p.Box.Size.X * p.Transform.LossyScale.X / 2f;
        Assert.InRange(p.Transform.Position.X - halfWidth, bound - 0.05f, bound + 0.5f);
    }

    [Fact]
    public void Feet_contact_never_goes_below_zero()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        // A standing character has one contact, so five decreases go well past zero and the count
        // has to stop there.
        for (int i = 0; i < 5; i++) p.DecreaseFeetContact();
        Assert.Equal(0, p.feetContact);
    }

    [Fact]
    public void In_water_every_jump_is_a_stroke_with_one_bubble_on_the_facing_side_and_one_swim_routine()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.isSwimming = true;
        // Lifted to y = 8, clear of the ground, so the jump below cannot count as a jump from the
        // ground.
        p.Transform.Position = new Vector3(25f, 8f, 0f);
        // Facing left, which is why the bubble is expected at X - 1 and not X + 1.
        p.Flip(true);
        w.Steps(3);
        Assert.Equal(0, p.feetContact);
        p.Jump();
        Assert.Equal(p.jumpDistanceSwim, w.Velocity.Y);
        var bubbles = w.Engine.Objects.Where(o => o.Name == "Bubble" && o.IsAlive).ToList();
        Assert.Single(bubbles);
        Assert.Equal(p.Transform.Position.X - 1f, bubbles[0].Transform.Position.X, 3);
        Assert.Equal(p.Transform.Position.Y + 1.4f, bubbles[0].Transform.Position.Y, 3);

        // Leaving the ground started the one swim routine; more strokes do not start another.
        Assert.True(p.IsSwimRoutineRunning);
        // Counting plays shows a restart that the state's name alone would hide, since a restarted
        // swim is still called Swim.
        int plays = p.actionAnimator!.PlayCount;
        p.SetJumpFrame();
        p.Jump();
        Assert.Equal(plays, p.actionAnimator.PlayCount);
        Assert.Equal(PoseStates.Swim, p.actionAnimator.CurrentStateName);
    }

    [Fact]
    public void Requesting_the_playing_state_again_does_not_restart_it()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        p.SetAnimation(PoseStates.Jump);
        int plays = p.actionAnimator!.PlayCount;
        w.Steps(5);
        p.SetAnimation(PoseStates.Jump);
        Assert.Equal(plays, p.actionAnimator.PlayCount);
        // The state's clock has kept running through the second request; a restart would have put
        // it back to zero.
        Assert.True(p.actionAnimator.StateTime > 0f);
    }
}
