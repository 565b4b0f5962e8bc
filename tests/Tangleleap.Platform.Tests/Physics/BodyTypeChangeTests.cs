using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>
/// A body that switches between dynamic and kinematic (a leaping enemy, a block that lands): it keeps colliding as
/// its new type does, keeps its mass, and the switch costs no allocation once warm.
/// </summary>
public class BodyTypeChangeTests
{
    [Fact]
    public void A_body_switched_back_and_forth_falls_when_dynamic_hangs_when_kinematic_and_lands_on_the_ground()
    {
        using var engine = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground(-5f, 10);
        var box = PhysicsFixture.Box("box", new Vector2(0f, 3f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();
        rb.Mass = 2f;
        engine.Steps(2);

        rb.IsKinematic = true;
        rb.Velocity = Vector2.Zero;
        float hung = box.Pos().Y;
        engine.Steps(25);
        Assert.Equal(hung, box.Pos().Y, 3);

        rb.IsKinematic = false;
        engine.Steps(100);
        Assert.InRange(box.Pos().Y, 0.45f, 0.55f); // landed on the ground, not through it
        Assert.Equal(2f, rb.Mass, 3);

        // Kinematic while resting on the ground, then dynamic again: it stays on the ground.
        rb.IsKinematic = true;
        engine.Steps(5);
        rb.IsKinematic = false;
        engine.Steps(50);
        Assert.InRange(box.Pos().Y, 0.45f, 0.55f);
    }

    [Fact]
    public void Switching_a_body_type_keeps_its_shape_and_allocates_nothing_once_warm()
    {
        using var engine = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground(-5f, 10);
        var box = PhysicsFixture.Box("box", new Vector2(0f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();
        engine.Steps(5);
        var shape = box.Fixture;
        Assert.NotNull(shape);
        // The broad phase's list of moved shapes grows to hold a hundred switches once.
        for (int i = 0; i < 100; i++) rb.IsKinematic = i % 2 == 0;
        engine.Steps(1);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++) rb.IsKinematic = i % 2 == 0;
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(shape, box.Fixture);
    }
}
