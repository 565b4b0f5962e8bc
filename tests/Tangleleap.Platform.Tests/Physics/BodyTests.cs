/*
 * Checks bodies and colliders against results that can be worked out by hand. Each test creates
 * its own engine, places boxes through the shared fixture or by building objects directly, sets
 * body properties, and then advances a fixed number of physics steps. Transform and body are
 * linked both ways: a scripted move reaches the body at once, and each step writes the body's
 * position back. Queries and collider bounds are also read without a step in between, because they
 * must reflect the transforms as they stand.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using static Tangleleap.Platform.Tests.Physics.PhysicsFixture;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>Body settings: gravity scale, drag, impulses, mass, scripted moves, shapes following the transform, queries.</summary>
public sealed class BodyTests
{
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 0f)]
    [InlineData(2.5f, 0f)]
    [InlineData(1f, 3f)]
    [InlineData(0f, 3f)]
    public void Gravity_scale_and_drag_give_the_velocity_of_the_semi_implicit_step(float gravityScale, float drag)
    {
        using var engine = NewEngine();
        var box = Box("box", new Vector2(0f, 100f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();
        rb.GravityScale = gravityScale;
        rb.LinearDrag = drag;
        rb.Velocity = new Vector2(10f, 0f);
        const int n = 25;
        engine.Steps(n);

        // Each step: v = (v + g·scale·dt) / (1 + dt·drag); gravity exactly once per step.
        float damp = 1f / (1f + Step * drag);
        var v = new Vector2(10f, 0f);
        // Gravity is added before damping, and the loop must keep that order to match the engine.
        // With drag 0 the factor is 1, so X stays at 10 and only Y changes.
        for (int i = 0; i < n; i++) v = (v + new Vector2(0f, PhysicsSettings.GravityY * gravityScale * Step)) * damp;
        Assert.Equal(v.X, rb.Velocity.X, 3);
        Assert.Equal(v.Y, rb.Velocity.Y, 3);
        // Without gravity the velocity is purely horizontal, so the height must not move at all.
        if (gravityScale == 0f) Assert.Equal(100f, box.Pos().Y, 4);
    }

    /// <summary>
    /// For mass 4 the impulse (8, -2) gives the velocity (2, -0.5). The box is deliberately not
    /// square, so a mass taken from its area would give another result.
    /// </summary>
    [Theory]
    [InlineData(1f)]
    [InlineData(4f)]
    public void Impulse_changes_velocity_by_impulse_over_mass_whatever_the_box_size(float mass)
    {
        using var engine = NewEngine();
        var box = Box("box", Vector2.Zero, new Vector2(3f, 0.5f), RigidbodyType2D.Dynamic);
        var rb = box.Body();
        rb.GravityScale = 0f;
        rb.Mass = mass;
        rb.AddImpulse(new Vector2(8f, -2f));
        // Read before any step: the impulse acts on the velocity at once.
        Assert.Equal(new Vector2(8f, -2f) / mass, rb.Velocity);
        engine.Steps(10);
        Assert.Equal(8f / mass * 10 * Step, box.Pos().X, 3);
    }

    [Fact]
    public void Scripted_move_places_the_body_at_once_and_the_step_writes_the_body_back()
    {
        using var engine = NewEngine();
        var box = Box("box", Vector2.Zero, Vector2.One, RigidbodyType2D.Dynamic);
        box.Body().GravityScale = 0f;
        engine.Steps(1);
        box.Transform.Position = new Vector3(20f, 5f, 3f);
        // No step has run since the move, so the query has to take the new transform into account
        // by itself.
        Assert.Same(box, Physics2D.OverlapPoint(new Vector2(20f, 5f)));
        Assert.Null(Physics2D.OverlapPoint(Vector2.Zero));
        box.Body().Velocity = new Vector2(5f, 0f);
        engine.Steps(10);
        // Ten steps at speed 5 move the box by 1, from X 20 to 21. Z stays at 3, since the
        // simulation works only in X and Y.
        Assert.True(Vector3.Distance(new Vector3(21f, 5f, 3f), box.Transform.Position) < 1e-4f, $"at {box.Transform.Position}");
    }

    [Fact]
    public void Collider_follows_offset_scale_rotation_and_a_moved_parent()
    {
        using var engine = NewEngine();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.Transform.SetParent(parent.Transform);
        child.Transform.LocalPosition = new Vector3(2f, 0f, 0f);
        var box = child.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 1f);
        box.Offset = new Vector2(0.5f, 0f);
        // The centre is 2 + 0.5 = 2.5 and half the width is 0.5, so X runs from 2 to 3.
        Assert.Equal((new Vector2(2f, -0.5f), new Vector2(3f, 0.5f)), Round(box.Bounds));

        child.Transform.LocalScale = new Vector3(2f, 4f, 1f);
        // Scale applies to the offset as well: 0.5·2 = 1 puts the centre at 3, and the size
        // becomes 2 by 4.
        Assert.Equal((new Vector2(2f, -2f), new Vector2(4f, 2f)), Round(box.Bounds));

        parent.Transform.Position = new Vector3(10f, 0f, 0f);
        Assert.Equal((new Vector2(12f, -2f), new Vector2(14f, 2f)), Round(box.Bounds));

        parent.Transform.Rotation = 90f; // child now sits above the parent, its box turned
        // The child moves to (10, 2) and its offset of 1 now points up, so the centre is (10, 3).
        // The 2 by 4 box lies on its side, giving X 8 to 12 and Y 2 to 4.
        Assert.Equal((new Vector2(8f, 2f), new Vector2(12f, 4f)), Round(box.Bounds));
    }

    [Fact]
    public void Collider_on_a_child_becomes_a_shape_of_the_parent_body()
    {
        using var engine = NewEngine();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var player = new GameObject("player");
        player.Transform.Position = new Vector3(0f, 3f, 0f);
        var feet = new GameObject("feet");
        feet.Transform.SetParent(player.Transform);
        feet.Transform.LocalPosition = new Vector3(0f, -0.5f, 0f);
        var feetBox = feet.AddComponent<BoxCollider2D>();
        feetBox.Size = new Vector2(0.8f, 0.2f);
        feetBox.IsTrigger = true;
        var log = feet.AddComponent<ContactLog>();
        player.AddComponent<BoxCollider2D>().Size = Vector2.One;
        var rb = player.AddComponent<Rigidbody2D>(); // made after its colliders: they join it
        Assert.Same(rb, feetBox.AttachedRigidbody);
        engine.Steps(50);
        // The unit box rests on ground whose top is at 0, so its centre settles near 0.5.
        Assert.InRange(player.Transform.Position.Y, 0.49f, 0.52f);
        // The feet box is centred near 0 and reaches about 0.1 into the ground. The log names only
        // the ground, so the player's own collider, which shares the body, causes no trigger
        // event.
        Assert.Equal(new[] { "TriggerEnter:ground", "TriggerStay:ground" }, log.Collapsed());

        GameObject.Destroy(rb);
        engine.Steps(2); // the body goes at the end of the frame; its colliders become static ones
        Assert.Null(feetBox.AttachedRigidbody);
        Assert.True(feetBox.InWorld);
    }

    [Fact]
    public void Simulated_off_freezes_the_body_and_removes_it_from_queries()
    {
        using var engine = NewEngine();
        var box = Box("box", new Vector2(0f, 5f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();
        // Set before the first step, so the height must still be exactly 5 after ten steps.
        // Switching it back on lets the box fall from there.
        rb.Simulated = false;
        engine.Steps(10);
        Assert.Equal(5f, box.Pos().Y);
        Assert.Null(Physics2D.OverlapPoint(new Vector2(0f, 5f)));
        rb.Simulated = true;
        engine.Steps(10);
        Assert.True(box.Pos().Y < 5f);
    }

    [Fact]
    public void Ground_check_queries_find_the_ground_and_skip_masked_layers_and_triggers()
    {
        using var engine = NewEngine();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f), layer: 6);
        Box("coin", new Vector2(0f, 2f), new Vector2(0.5f, 0.5f), trigger: true);
        // The ray goes down from Y 5 and meets the coin's top at 2.25 before the ground at 0;
        // triggers are included unless asked otherwise.
        var hit = Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f);
        Assert.Equal("coin", hit.Collider?.Name);
        hit = Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f, includeTriggers: false);
        Assert.True(hit);
        Assert.Equal("ground", hit.Collider!.Name);
        Assert.Equal(5f, hit.Distance, 3);
        Assert.Equal(new Vector2(0f, 1f), hit.Normal);
        // The mask has every bit set except the ground's layer 6, and the coin is skipped as a
        // trigger, so nothing is left to hit.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 10f, layerMask: ~(1 << 6), includeTriggers: false));
        // A length of 4 ends at Y 1, above the ground.
        Assert.False(Physics2D.Raycast(new Vector2(0f, 5f), -Vector2.UnitY, 4f, includeTriggers: false));

        // Half the height is 0.1: centred at 0.05 the box reaches down to -0.05 and touches the
        // ground, while at 0.3 it stops at 0.2 and misses.
        Assert.Equal("ground", Physics2D.OverlapBox(new Vector2(3f, 0.05f), new Vector2(0.8f, 0.2f))?.Name);
        Assert.Null(Physics2D.OverlapBox(new Vector2(3f, 0.3f), new Vector2(0.8f, 0.2f)));
        var all = new List<Collider2D>();
        // Covers Y -0.5 to 2.5, which takes in both the ground and the coin, so the count returned
        // is 2.
        Assert.Equal(2, Physics2D.OverlapBox(new Vector2(0f, 1f), new Vector2(1f, 3f), 0f, all));
    }

    /// <summary>
    /// Each run has its own engine, so nothing carries over, and the positions are compared without
    /// tolerance: the same input must give the same floats.
    /// </summary>
    [Fact]
    public void Same_scene_run_twice_ends_in_the_same_positions()
    {
        static List<Vector3> Run()
        {
            using var engine = NewEngine();
            Ground(-10f, 30);
            var boxes = new List<BoxCollider2D>();
            for (int i = 0; i < 12; i++)
            {
                // Boxes 0.6 wide start 0.7 apart in X and 1.1 in Y, so none overlap at first. The
                // start speeds cycle through -1, 0 and 1 to push them into each other.
                var b = Box($"b{i}", new Vector2(-4f + i * 0.7f, 2f + i * 1.1f), new Vector2(0.6f, 0.6f), RigidbodyType2D.Dynamic);
                b.Body().FreezeRotation = false;
                b.Body().Velocity = new Vector2(i % 3 - 1, 0f);
                boxes.Add(b);
            }
            engine.Run(3f);
            // ToList reads the positions while the engine is still alive; a lazy Select would read
            // them only after it was disposed.
            return boxes.Select(b => b.Transform.Position).ToList();
        }
        Assert.Equal(Run(), Run());
    }

    /// <summary>
    /// Rounds to two decimals to hide the small errors of a rotation, and adds 0f because that
    /// turns a negative zero into a plain one.
    /// </summary>
    private static (Vector2, Vector2) Round((Vector2 Min, Vector2 Max) b) =>
        (new Vector2(MathF.Round(b.Min.X, 2) + 0f, MathF.Round(b.Min.Y, 2) + 0f), new Vector2(MathF.Round(b.Max.X, 2) + 0f, MathF.Round(b.Max.Y, 2) + 0f));
}
