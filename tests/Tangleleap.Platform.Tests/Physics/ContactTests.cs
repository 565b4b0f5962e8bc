/*
 * Checks contact events by playing small scenes: each test creates an engine, places boxes with
 * PhysicsFixture, attaches ContactLog or one of the private components below, advances a fixed
 * number of steps and then reads what was recorded. Events reach components only while the engine
 * steps, so a change such as disabling a collider, moving an object or switching its layer is
 * followed by at least one more step before the assertions. Expected results rest on the boxes'
 * geometry: sizes are full widths and positions are centres, so a unit box on ground whose top is
 * at y = 0 rests at y = 0.5.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using static Tangleleap.Platform.Tests.Physics.PhysicsFixture;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>Begin, stay and end of trigger and solid contacts, and which pairs make them.</summary>
public sealed class ContactTests
{
    /// <summary>
    /// The zone spans y from -0.5 to 0.5 and the box is 0.5 high, so they overlap while the box's
    /// centre is between 0.75 and -0.75. Starting at 3 and ending below -1, it crosses that whole
    /// range and must produce all three kinds of event.
    /// </summary>
    [Fact]
    public void Falling_box_passes_a_static_trigger_with_enter_stay_exit_on_both_sides()
    {
        using var engine = NewEngine();
        var zone = Box("zone", new Vector2(0f, 0f), new Vector2(4f, 1f), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var box = Box("box", new Vector2(0f, 3f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic);
        var boxLog = box.AddComponent<ContactLog>();
        engine.Steps(60);

        // Collapsed folds a run of repeated stays into one entry, so the order can be compared
        // without depending on how many steps the overlap lasts; the raw count is checked
        // separately.
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone" }, boxLog.Collapsed());
        Assert.Equal(new[] { "TriggerEnter:box", "TriggerStay:box", "TriggerExit:box" }, zoneLog.Collapsed());
        Assert.True(boxLog.Events.Count(e => e.StartsWith("TriggerStay")) >= 2, "stay is sent every step of the overlap");
        Assert.True(box.Pos().Y < -1f, "a trigger does not block");
    }

    /// <summary>
    /// The sensor covers -0.05 to 0.45 on both axes and the wall -0.5 to 0.5, so they overlap from
    /// the start in every case. Only the presence and type of the sensor's body differ.
    /// </summary>
    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    [InlineData(RigidbodyType2D.Dynamic, true)]
    [InlineData(null, false)] // both static: nothing moves, nothing fires
    public void Trigger_fires_against_a_static_collider_when_one_side_has_a_body(RigidbodyType2D? triggerBody, bool fires)
    {
        using var engine = NewEngine();
        Box("wall", new Vector2(0f, 0f), new Vector2(1f, 1f));
        var sensor = Box("sensor", new Vector2(0.2f, 0.2f), new Vector2(0.5f, 0.5f), triggerBody, trigger: true);
        // Without this the dynamic sensor would start falling out of the wall; the null case has
        // no body and skips it.
        if (sensor.GetComponent<Rigidbody2D>() is { } rb) rb.GravityScale = 0f;
        var log = sensor.AddComponent<ContactLog>();
        engine.Steps(3);
        Assert.Equal(fires, log.Events.Contains("TriggerEnter:wall"));
    }

    [Fact]
    public void Landing_box_gets_collision_enter_stay_and_exit_with_normals_pointing_into_each_side()
    {
        using var engine = NewEngine();
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var groundLog = ground.AddComponent<ContactLog>();
        var box = Box("box", new Vector2(0f, 2f), Vector2.One, RigidbodyType2D.Dynamic);
        var boxLog = box.AddComponent<ContactLog>();
        Collision2D? seen = null;
        boxLog.OnEnter = _ => seen ??= null;
        engine.Steps(40);
        // The missing exit matters as much as the two entries: a box that bounced or jittered off
        // the ground would add an exit and a second enter.
        Assert.Equal(new[] { "CollisionEnter:ground", "CollisionStay:ground" }, boxLog.Collapsed());
        // Each side gets the normal that points towards itself, so the same contact reads as up
        // for the box on top and down for the ground beneath it.
        Assert.Equal(new Vector2(0f, 1f), Round(boxLog.LastNormal));
        Assert.Equal(new Vector2(0f, -1f), Round(groundLog.LastNormal));

        box.Transform.Position = new Vector3(0f, 5f, 0f); // scripted move: the body follows at once
        engine.Steps(1);
        // One step has to be enough: the exit must be the newest event on both sides, with no
        // stale stay reported after the move.
        Assert.Equal("CollisionExit:ground", boxLog.Events[^1]);
        Assert.Equal("CollisionExit:box", groundLog.Events[^1]);
    }

    [Fact]
    public void Collision_reports_the_other_side_and_the_impact_speed()
    {
        using var engine = NewEngine();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var box = Box("box", new Vector2(0f, 3f), Vector2.One, RigidbodyType2D.Dynamic);
        var probe = box.AddComponent<CollisionProbe>();
        engine.Steps(40);
        Assert.Equal("ground", probe.Other);
        Assert.Equal("box", probe.Own);
        Assert.False(probe.OtherHasBody);
        // The relative velocity is seen from the receiving side, so a box falling onto still
        // ground reports a negative Y. It must be the speed before the solver stops the box,
        // otherwise it would be near zero.
        Assert.True(probe.Impact.Y < -5f, $"impact {probe.Impact}");
        Assert.Equal(1, probe.Enters);
    }

    /// <summary>
    /// Copies the collision's values inside the callback, so the test needs no Collision2D
    /// afterwards. GameObject and Rigidbody describe the other side, while OtherCollider is the
    /// receiver's own. Each enter overwrites the fields, so they describe the first impact only as
    /// long as Enters is 1.
    /// </summary>
    private sealed class CollisionProbe : Component
    {
        public string? Other, Own;
        public bool OtherHasBody;
        public Vector2 Impact;
        public int Enters;
        protected internal override void OnCollisionEnter2D(Collision2D c)
        {
            Enters++;
            Other = c.GameObject.Name; Own = c.OtherCollider.Name; OtherHasBody = c.Rigidbody is not null; Impact = c.RelativeVelocity;
        }
    }

    [Theory]
    [InlineData(RigidbodyType2D.Kinematic, null)]
    [InlineData(RigidbodyType2D.Kinematic, RigidbodyType2D.Kinematic)]
    public void Kinematic_body_passes_through_static_and_kinematic_colliders_without_contact(RigidbodyType2D mover, RigidbodyType2D? obstacle)
    {
        using var engine = NewEngine();
        var wall = Box("wall", new Vector2(3f, 0f), new Vector2(1f, 3f), obstacle);
        var box = Box("mover", new Vector2(0f, 0f), Vector2.One, mover);
        box.Body().Velocity = new Vector2(10f, 0f);
        var log = box.AddComponent<ContactLog>();
        engine.Steps(60);
        Assert.Empty(log.Events);
        // At 10 units per second and 0.02 s per step, 60 steps carry the mover about 12 units,
        // well past the wall at 2.5 to 3.5. The next check shows that a kinematic wall was not
        // pushed along either.
        Assert.True(box.Pos().X > 8f);
        Assert.Equal(3f, wall.Pos().X, 3);
    }

    /// <summary>
    /// The box on layer 8 falls through a trigger and then onto solid ground, both on layer 9, so a
    /// single matrix entry has to govern both kinds of contact. If it collides it rests near y =
    /// 0.5; if not, it drops below 0.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Layer_matrix_decides_whether_bodies_collide_and_trigger(bool collide)
    {
        using var engine = NewEngine();
        PhysicsSettings.SetLayerCollision(8, 9, collide);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f), layer: 9);
        var zone = Box("zone", new Vector2(0f, 2f), new Vector2(4f, 0.5f), trigger: true, layer: 9);
        var box = Box("box", new Vector2(0f, 4f), Vector2.One, RigidbodyType2D.Dynamic, layer: 8);
        var log = box.AddComponent<ContactLog>();
        engine.Steps(60);
        Assert.Equal(collide, log.Events.Contains("TriggerEnter:zone"));
        Assert.Equal(collide, log.Events.Contains("CollisionEnter:ground"));
        Assert.Equal(collide, box.Pos().Y > 0f);
        // Changing the pair 8 and 9 must leave other pairs involving layer 9 as they were.
        Assert.True(PhysicsSettings.GetLayerCollision(0, 9));
    }

    [Fact]
    public void Moving_an_object_to_a_layer_that_ignores_the_ground_drops_it_through()
    {
        using var engine = NewEngine();
        PhysicsSettings.SetLayerCollision(3, 0, false);
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var box = Box("box", new Vector2(0f, 0.6f), Vector2.One, RigidbodyType2D.Dynamic);
        var log = box.AddComponent<ContactLog>();
        engine.Steps(20);
        Assert.True(box.Pos().Y > 0.4f);
        // The box is already resting in a solid contact here, so the new layer has to end an
        // existing pair, not just prevent new ones.
        box.GameObject.Layer = 3; // e.g. a defeated enemy falling out of the level
        engine.Steps(20);
        Assert.True(box.Pos().Y < -1f);
        Assert.Equal("CollisionExit:ground", log.Events[^1]);
    }

    /// <summary>
    /// Public because it is a parameter type of a public test method, and C# rejects a parameter
    /// type less accessible than its method.
    /// </summary>
    public enum Ending { DisableCollider, DeactivateObject, DestroyObject, DestroyCollider }

    /// <summary>
    /// The player must hear the exit in all four cases. The coin's log hears it unless its whole
    /// object is destroyed; destroying just the collider leaves the log component alive to receive
    /// it.
    /// </summary>
    [Theory]
    [InlineData(Ending.DisableCollider, true)]
    [InlineData(Ending.DeactivateObject, true)]
    [InlineData(Ending.DestroyObject, false)]
    [InlineData(Ending.DestroyCollider, true)]
    public void Switching_off_or_destroying_a_collider_ends_its_contacts_with_exit(Ending how, bool ownSideHearsExit)
    {
        using var engine = NewEngine();
        var coin = Box("coin", new Vector2(0f, 0.3f), new Vector2(0.5f, 0.5f), trigger: true);
        var coinLog = coin.AddComponent<ContactLog>();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var player = Box("player", new Vector2(0f, 0.5f), Vector2.One, RigidbodyType2D.Dynamic);
        var playerLog = player.AddComponent<ContactLog>();
        engine.Steps(5);
        Assert.Contains("TriggerEnter:coin", playerLog.Events);

        switch (how)
        {
            case Ending.DisableCollider: coin.Enabled = false; break;
            case Ending.DeactivateObject: coin.GameObject.SetActive(false); break;
            case Ending.DestroyObject: GameObject.Destroy(coin.GameObject); break;
            case Ending.DestroyCollider: GameObject.Destroy(coin); break;
        }
        // Running more than one step also exposes a repeated exit, or a stay sent after the exit,
        // which the next two assertions rule out.
        engine.Steps(3);
        Assert.Equal(1, playerLog.Events.Count(e => e == "TriggerExit:coin"));
        Assert.Equal("TriggerExit:coin", playerLog.Events.Last(e => e.EndsWith(":coin")));
        Assert.Equal(ownSideHearsExit ? 1 : 0, coinLog.Events.Count(e => e == "TriggerExit:player"));
        // Losing the coin must not disturb the player's other contact, so a ground stay has to be
        // among the last three events.
        Assert.Contains("CollisionStay:ground", playerLog.Events[^3..]);
    }

    /// <summary>
    /// Neither box moves, so the enabled flag alone starts and ends the overlap. Of each pair of
    /// steps, the first brings the enter or exit and the second the stay or nothing, and the same
    /// two colliders must begin with a new enter.
    /// </summary>
    [Fact]
    public void Reenabled_collider_starts_a_new_contact()
    {
        using var engine = NewEngine();
        var zone = Box("zone", new Vector2(0f, 0f), new Vector2(2f, 2f), trigger: true);
        var box = Box("box", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var log = box.AddComponent<ContactLog>();
        engine.Steps(2);
        zone.Enabled = false;
        engine.Steps(2);
        zone.Enabled = true;
        engine.Steps(2);
        Assert.Equal(new[] { "TriggerEnter:zone", "TriggerStay:zone", "TriggerExit:zone", "TriggerEnter:zone", "TriggerStay:zone" }, log.Collapsed());
    }

    /// <summary>Destroys its object when something enters it (a collected coin).</summary>
    private sealed class Pickup : Component
    {
        /// <summary>
        /// Stays readable after the object is destroyed, because the test keeps its own reference
        /// to the component.
        /// </summary>
        public int Hits;
        protected internal override void OnTriggerEnter2D(Collider2D other)
        {
            Hits++;
            Destroy(GameObject);
            Destroy(other.GameObject); // and the collector too, in the same callback pass
        }
    }

    /// <summary>
    /// Coins 0.5 wide stand 0.3 apart, so one falling body can meet several at once and a callback
    /// may destroy objects that other pairs of the same pass still refer to. The last coin starts
    /// at x = 0.95, beyond the first two bodies, which reach 0.25 and 0.75, so the third body
    /// always has a coin left to hit.
    /// </summary>
    [Fact]
    public void Objects_destroyed_in_contact_callbacks_leave_the_step_safely()
    {
        using var engine = NewEngine();
        var pickups = new List<Pickup>();
        for (int i = 0; i < 5; i++)
        {
            var coin = Box($"coin{i}", new Vector2(i * 0.3f, 0f), new Vector2(0.5f, 0.5f), trigger: true);
            pickups.Add(coin.AddComponent<Pickup>());
        }
        var bodies = new List<BoxCollider2D>();
        for (int i = 0; i < 3; i++) bodies.Add(Box($"body{i}", new Vector2(i * 0.5f, 0.6f + i), new Vector2(0.5f, 0.5f), RigidbodyType2D.Dynamic));
        engine.Steps(30);
        Assert.All(bodies, b => Assert.True(b.GameObject.IsDestroyed));
        Assert.True(pickups.Sum(p => p.Hits) >= 1);
        // A coin that was hit must not hear a second enter, even if another body reaches it before
        // its removal is complete.
        Assert.All(pickups.Where(p => p.Hits > 0), p => Assert.Equal(1, p.Hits));
        // Pairs whose colliders are gone must be dropped from the world as well, not merely stop
        // sending events.
        Assert.Equal(0, engine.GetOrAddSystem<PhysicsWorld>().ContactPairCount);
    }

    [Fact]
    public void Contact_callbacks_reach_every_component_of_both_objects()
    {
        using var engine = NewEngine();
        var zone = Box("zone", new Vector2(0f, 0f), new Vector2(2f, 2f), trigger: true);
        var a1 = zone.AddComponent<ContactLog>();
        var a2 = zone.AddComponent<ContactLog>();
        a2.Enabled = false; // disabled components hear contacts too, so they can switch themselves on
        var box = Box("box", new Vector2(0f, 0f), new Vector2(0.5f, 0.5f), RigidbodyType2D.Kinematic);
        var b1 = box.AddComponent<ContactLog>();
        var b2 = box.AddComponent<ContactLog>();
        engine.Steps(1);
        // Single also fails on a duplicate, so each component must be called exactly once.
        Assert.All(new[] { a1, a2 }, l => Assert.Equal("TriggerEnter:box", l.Events.Single()));
        Assert.All(new[] { b1, b2 }, l => Assert.Equal("TriggerEnter:zone", l.Events.Single()));
    }

    /// <summary>
    /// The triggers meet edge to edge at x = 1, 2 and 3. Feet 0.6 wide enter the second trigger at
    /// x = 0.7 and leave the first at 1.3, so the count should go 1, 2, 1 and never touch 0 on the
    /// way.
    /// </summary>
    [Fact]
    public void Box_walking_from_one_ground_trigger_to_the_next_enters_the_new_before_leaving_the_old()
    {
        using var engine = NewEngine();
        for (int i = 0; i < 4; i++) Box($"t{i}", new Vector2(i + 0.5f, 0f), new Vector2(1f, 0.2f), trigger: true);
        var feet = Box("feet", new Vector2(0.5f, 0f), new Vector2(0.6f, 0.1f), RigidbodyType2D.Kinematic);
        var counter = feet.AddComponent<FeetCounter>();
        feet.Body().Velocity = new Vector2(5f, 0f);
        engine.Steps(40);
        Assert.True(counter.MinWhileOverGround >= 1, "the count never drops to zero between adjacent triggers");
    }

    /// <summary>
    /// Counts the triggers currently overlapped and keeps the lowest count seen right after an
    /// exit. Starting the minimum at int.MaxValue lets the first exit set it.
    /// </summary>
    private sealed class FeetCounter : Component
    {
        public int Count, MinWhileOverGround = int.MaxValue;
        protected internal override void OnTriggerEnter2D(Collider2D other) => Count++;
        protected internal override void OnTriggerExit2D(Collider2D other)
        {
            Count--;
            // Leaves out the final exit, at about x = 4.3, where the feet walk off the last
            // trigger and the count rightly reaches 0. The exit before it comes at about 3.3 and
            // still counts.
            if (Transform.Position.X < 3.6f) MinWhileOverGround = Math.Min(MinWhileOverGround, Count);
        }
    }

    /// <summary>
    /// Removes solver noise so normals can be compared exactly: (0.0004, 0.9998) becomes (0, 1).
    /// Adding 0f turns a negative zero left by rounding into plain zero.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 3) + 0f, MathF.Round(v.Y, 3) + 0f);
}
