/*
 * Plays short platformer scenes on a real engine and checks the positions, velocities and contacts
 * that come out. PhysicsFixture supplies the engine, the boxes and the ground; Box is not handed
 * an engine, so each test creates its engine before the first box. Walker and Shuttle set
 * velocities from FixedUpdate, while the test method advances the engine and reads the bodies
 * between steps. One step is 0.02 s, so 50 steps make a second, and the limits in the assertions
 * follow from that and from the box sizes.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using static Tangleleap.Platform.Tests.Physics.PhysicsFixture;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>The platformer cases the level is built on: seams, landing, tunnelling, moving platforms.</summary>
public sealed class PlatformerFidelityTests
{
    /// <summary>Sets the horizontal speed every step, as a walking character does.</summary>
    private sealed class Walker : Component
    {
        public float Speed;
        /// <summary>
        /// Extremes seen so far. MinVx starts at the largest float so that the first sample
        /// replaces it.
        /// </summary>
        public float MaxAbsVy, MinVx = float.MaxValue;
        public int Steps;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            // The old value is compared, so the first six calls only count and sampling begins
            // with the seventh, once the start has settled. The samples are taken before the
            // velocity is written below; read afterwards, the horizontal speed would just be Speed
            // again.
            if (Steps++ > 5)
            {
                MaxAbsVy = MathF.Max(MaxAbsVy, MathF.Abs(rb.Velocity.Y));
                MinVx = MathF.Min(MinVx, rb.Velocity.X);
            }
            // Y is passed through unchanged, so gravity and contacts still decide the vertical
            // motion.
            rb.Velocity = new Vector2(Speed, rb.Velocity.Y);
        }
    }

    [Theory]
    [InlineData(18f, 0.00f)]
    [InlineData(18f, 0.13f)]
    [InlineData(11f, 0.37f)]
    [InlineData(18f, 0.71f)]
    public void Walking_box_crosses_every_seam_of_a_row_of_unit_boxes(float speed, float startX)
    {
        using var engine = NewEngine();
        // The row ends at x = 120. The longest run is 260 steps at 18 units/s, 93.6 units from at
        // most x = 2.71, so the player does not walk off the end.
        Ground(0f, 120);
        var player = Box("player", new Vector2(2f + startX, 0.95f), new Vector2(0.9f, 1.9f), RigidbodyType2D.Dynamic);
        var walker = player.AddComponent<Walker>();
        walker.Speed = speed;
        engine.Steps(10);
        float x0 = player.Pos().X;
        engine.Steps(250); // 5 s: about 90 seams at 18 units/s
        float travelled = player.Pos().X - x0;

        // A box edge that catches the player shows up as an upward kick here or as lost speed in
        // the next check.
        Assert.True(walker.MaxAbsVy < 0.5f, $"vertical speed reached {walker.MaxAbsVy}");
        // The velocity set before the step loses only friction × g × dt to the ground.
        Assert.True(walker.MinVx > speed - 0.6f, $"horizontal speed fell to {walker.MinVx}");
        // At 18 units/s this allows 87 to 90.01 units in the 5 seconds.
        Assert.InRange(travelled, (speed - 0.6f) * 5f, speed * 5f + 0.01f);
        Assert.InRange(player.Pos().Y, 0.9f, 1.0f);
    }

    [Theory]
    [InlineData(2f)]
    [InlineData(8f)]
    public void Falling_box_lands_and_rests_without_bouncing(float dropHeight)
    {
        using var engine = NewEngine();
        Ground(-5f, 10);
        var box = Box("box", new Vector2(0f, 0.5f + dropHeight), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();
        float prevY = float.MaxValue;
        bool landed = false, roseAfterLanding = false;
        for (int i = 0; i < 150; i++)
        {
            engine.Steps(1);
            float y = box.Pos().Y;
            // The rise is tested before landed is set, so the step that first brings the box below
            // 0.6 is not itself judged, only those after it. A rise of up to 0.001 passes as
            // solver jitter. At rest the centre of the 1-unit box is near 0.5.
            if (landed && y > prevY + 1e-3f) roseAfterLanding = true;
            if (y < 0.6f) landed = true;
            prevY = y;
        }
        Assert.True(landed);
        Assert.False(roseAfterLanding);
        Assert.InRange(box.Pos().Y, 0.49f, 0.52f);
        Assert.True(rb.Velocity.Length() < 0.05f, $"still moving at {rb.Velocity}");
    }

    [Theory]
    [InlineData(25f)]
    [InlineData(60f)]
    public void Small_fast_bullet_stops_at_a_one_unit_wall(float speed)
    {
        using var engine = NewEngine();
        // The wall spans x = 10 to 11. At 60 units/s the bullet covers 1.2 units in a step, more
        // than the wall's thickness.
        Box("wall", new Vector2(10.5f, 0f), new Vector2(1f, 4f));
        var bullet = Box("bullet", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var log = bullet.AddComponent<ContactLog>();
        var rb = bullet.Body();
        // Without gravity the bullet stays level and meets the wall's face instead of dropping
        // below it.
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(speed, 0f);
        engine.Steps(60);
        Assert.True(bullet.Pos().X < 10f, $"bullet at {bullet.Pos().X}");
        Assert.Contains("CollisionEnter:wall", log.Events);
        // The normal points from the wall back towards the bullet, against its flight.
        Assert.True(log.LastNormal.X < -0.9f, $"normal {log.LastNormal}");
    }

    [Theory]
    // height of the feet above the ground, starting vertical and horizontal speed
    [InlineData(26f, 0f, 0f)]     // a long fall: about 62 units/s at the ground
    [InlineData(3f, -40f, 0f)]    // thrown down fast
    [InlineData(10f, -60f, 0f)]   // thrown down at bullet speed
    [InlineData(26f, 0f, 18f)]    // a long fall while running, landing across seams
    [InlineData(4f, -40f, -11f)]  // thrown down while walking back
    public void Fast_falling_player_lands_on_one_unit_ground_and_stays_on_it(float height, float vy, float vx)
    {
        using var engine = NewEngine();
        Ground(-40f, 120); // 1-unit boxes: the ground is one unit thick
        // Half the player's height is 0.95, so height measures from the ground to the feet.
        var player = Box("player", new Vector2(0.3f, 0.95f + height), new Vector2(0.9f, 1.9f), RigidbodyType2D.Dynamic);
        var walker = player.AddComponent<Walker>();
        // Walker rewrites the horizontal speed each step; left at 0 it would cancel vx. The
        // vertical speed is given only once, below, and then belongs to the physics.
        walker.Speed = vx;
        player.Body().Velocity = new Vector2(vx, vy);
        float lowest = float.MaxValue;
        for (int i = 0; i < 120; i++)
        {
            engine.Steps(1);
            // Taken after every step, so a dip into the ground that is later pushed out still
            // fails the test; the final position alone would hide it.
            lowest = MathF.Min(lowest, player.Pos().Y);
        }
        Assert.True(lowest > 0.9f, $"sank to {lowest}");
        Assert.InRange(player.Pos().Y, 0.95f, 0.98f);
        Assert.True(MathF.Abs(player.Body().Velocity.Y) < 0.05f, $"still moving at {player.Body().Velocity}");
        // Landing across the seams did not catch it.
        Assert.True(MathF.Abs(player.Body().Velocity.X - vx) < 0.6f, $"horizontal speed {player.Body().Velocity.X}");
    }

    /// <summary>Moves a kinematic body back and forth at a fixed speed.</summary>
    private sealed class Shuttle : Component
    {
        public float Speed, Left, Right;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            float x = Transform.Position.X;
            if (x >= Right && rb.Velocity.X >= 0) rb.Velocity = new Vector2(-Speed, 0);
            else if (x <= Left && rb.Velocity.X <= 0) rb.Velocity = new Vector2(Speed, 0);
        }
    }

    [Theory]
    [InlineData(0f)]   // no drag
    [InlineData(3f)]   // the character's drag while standing
    public void Box_on_a_shuttling_kinematic_platform_rides_with_it(float drag)
    {
        using var engine = NewEngine();
        var platform = Box("platform", new Vector2(0f, 0f), new Vector2(3f, 0.5f), RigidbodyType2D.Kinematic);
        var shuttle = platform.AddComponent<Shuttle>();
        shuttle.Speed = 8f; shuttle.Left = -6f; shuttle.Right = 6f;
        var rider = Box("rider", new Vector2(0.3f, 1.2f), new Vector2(0.9f, 1.9f), RigidbodyType2D.Dynamic);
        rider.Body().LinearDrag = drag;
        engine.Steps(25); // settle
        float offset0 = rider.Pos().X - platform.Pos().X;
        float worst = 0f;
        for (int i = 0; i < 400; i++) // 8 s: several turns
        {
            engine.Steps(1);
            worst = MathF.Max(worst, MathF.Abs(rider.Pos().X - platform.Pos().X - offset0));
        }
        Assert.True(worst < 0.3f, $"rider slid {worst} along the platform");
        // Half heights 0.25 and 0.95 add up to 1.2 between the centres when the rider stands on
        // the platform.
        Assert.InRange(rider.Pos().Y - platform.Pos().Y, 1.15f, 1.25f);
    }

    [Fact]
    public void Kinematic_platform_pushes_a_dynamic_box_it_runs_into()
    {
        using var engine = NewEngine();
        Ground(-10f, 40);
        // The pusher's right face starts at x = -2.5, two units short of the box, and its bottom
        // hangs 0.05 above the ground.
        var pusher = Box("pusher", new Vector2(-3f, 1f), new Vector2(1f, 1.9f), RigidbodyType2D.Kinematic);
        pusher.Body().Velocity = new Vector2(8f, 0f);
        var box = Box("box", new Vector2(0f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        engine.Steps(100);
        // The half widths add up to 1, so this tolerates an overlap of 0.1. After 2 s the pusher
        // itself has moved 16 units, to about x = 13.
        Assert.True(box.Pos().X > pusher.Pos().X + 0.9f, "the box stays in front of the pusher");
        Assert.True(box.Pos().X > 10f, $"box at {box.Pos().X}");
    }

    [Fact]
    public void Jump_off_a_moving_platform_keeps_its_speed()
    {
        using var engine = NewEngine();
        var platform = Box("platform", new Vector2(0f, 0f), new Vector2(6f, 0.5f), RigidbodyType2D.Kinematic);
        platform.Body().Velocity = new Vector2(8f, 0f);
        var rider = Box("rider", new Vector2(0f, 1.2f), new Vector2(0.9f, 1.9f), RigidbodyType2D.Dynamic);
        engine.Steps(20);
        // The rider starts at rest and gets its horizontal speed from the platform during the 20
        // steps. Only Y is replaced, so the check after the jump sees whether that speed survives
        // in the air.
        rider.Body().Velocity = new Vector2(rider.Body().Velocity.X, 30f);
        engine.Steps(10);
        Assert.InRange(rider.Body().Velocity.X, 7.5f, 8.01f);
    }
}
