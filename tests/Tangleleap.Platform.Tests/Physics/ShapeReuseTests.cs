using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>
/// A body's object switched off and on again (a pooled shot spawned anew): its shape goes back into the world as
/// it was, colliding as before, without being built anew; a shape whose outline changed meanwhile is built anew.
/// </summary>
public class ShapeReuseTests
{
    [Fact]
    public void A_shot_switched_off_and_on_keeps_its_shape_lands_again_and_allocates_nothing_once_warm()
    {
        using var engine = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground(-5f, 10);
        var box = PhysicsFixture.Box("shot", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        var rb = box.Body();
        engine.Steps(60);
        var shape = box.Fixture;
        Assert.NotNull(shape);
        Assert.InRange(box.Pos().Y, 0.45f, 0.55f);

        for (int i = 0; i < 5; i++) { box.GameObject.SetActive(false); box.GameObject.SetActive(true); }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 50; i++) { box.GameObject.SetActive(false); box.GameObject.SetActive(true); }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
        Assert.Same(shape, box.Fixture);

        // Spawned again higher up: it falls and lands on the ground as before.
        box.GameObject.SetActive(false);
        rb.Position = new Vector2(0f, 3f);
        box.GameObject.SetActive(true);
        engine.Steps(80);
        Assert.InRange(box.Pos().Y, 0.45f, 0.55f);
        Assert.Same(shape, box.Fixture);
    }

    [Fact]
    public void A_shape_resized_while_switched_off_is_built_anew_with_its_new_size()
    {
        using var engine = PhysicsFixture.NewEngine();
        PhysicsFixture.Ground(-5f, 10);
        var box = PhysicsFixture.Box("shot", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        engine.Steps(60);
        var shape = box.Fixture;

        box.GameObject.SetActive(false);
        box.Size = new Vector2(1f, 2f);
        box.GameObject.SetActive(true);
        engine.Steps(80);
        Assert.NotSame(shape, box.Fixture);
        Assert.InRange(box.Pos().Y, 0.95f, 1.05f); // stands on the ground at its new height
    }
}
