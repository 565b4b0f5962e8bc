using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using static Tangleleap.Platform.Tests.Physics.PhysicsFixture;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>
/// The trigger pass finds its pairs through the world's tree, tests a pair of two moving bodies once, and keeps the
/// pairs of sleeping bodies without testing them again: none of that may lose, invent or repeat a pair.
/// </summary>
public sealed class BroadPhaseTests
{
    /// <summary>
    /// A crowded scene of static, kinematic and dynamic boxes, half of them triggers, on three layers (two of which
    /// ignore each other), moved about at random and put to sleep and woken at random: after every step the world's
    /// trigger pairs are exactly the brute-force ones.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Trigger_pairs_equal_the_brute_force_pairs_in_a_random_crowded_scene(int seed)
    {
        using var engine = NewEngine();
        var world = engine.GetOrAddSystem<PhysicsWorld>();
        world.SetLayerCollision(1, 2, false);
        var rng = new Random(seed);
        var boxes = new List<BoxCollider2D>();
        for (int i = 0; i < 120; i++)
        {
            var kind = (rng.Next(3)) switch { 0 => (RigidbodyType2D?)null, 1 => RigidbodyType2D.Kinematic, _ => RigidbodyType2D.Dynamic };
            var at = new Vector2((float)rng.NextDouble() * 12f, (float)rng.NextDouble() * 12f);
            var size = new Vector2(0.3f + (float)rng.NextDouble() * 2f, 0.3f + (float)rng.NextDouble() * 2f);
            var box = Box($"b{i}", at, size, kind, trigger: rng.Next(2) == 0, layer: rng.Next(3));
            if (box.GetComponent<Rigidbody2D>() is { } rb) rb.GravityScale = 0f;
            boxes.Add(box);
        }
        int checkedPairs = 0, overlapping = 0;
        for (int step = 0; step < 60; step++)
        {
            foreach (var b in boxes)
            {
                if (b.GetComponent<Rigidbody2D>() is not { } rb) continue;
                int roll = rng.Next(10);
                if (roll < 3) rb.Velocity = new Vector2((float)rng.NextDouble() * 40f - 20f, (float)rng.NextDouble() * 40f - 20f);
                else if (roll == 3) rb.Velocity = Vector2.Zero;
                else if (roll == 4 && rb.BodyType == RigidbodyType2D.Dynamic) rb.Sleep();
                // Keep the crowd together.
                var p = rb.Position;
                if (p.X < 0f || p.X > 12f || p.Y < 0f || p.Y > 12f) rb.Position = new Vector2(6f, 6f) + (p - new Vector2(6f, 6f)) * 0.5f;
            }
            engine.Steps(1);
            for (int i = 0; i < boxes.Count; i++)
                for (int j = i + 1; j < boxes.Count; j++)
                {
                    var (a, b) = (boxes[i], boxes[j]);
                    if (!a.IsTrigger && !b.IsTrigger) continue;
                    if (a.AttachedRigidbody is null && b.AttachedRigidbody is null) continue;
                    if (!world.GetLayerCollision(a.GameObject.Layer, b.GameObject.Layer))
                    {
                        Assert.False(world.AreTouching(a, b), $"step {step}: {a.Name}–{b.Name} are on layers that ignore each other");
                        continue;
                    }
                    var gap = Gap(a, b);
                    if (MathF.Abs(gap) < 0.05f) continue; // too close to call: the shapes' skin decides
                    bool expected = gap < 0f;
                    Assert.True(expected == world.AreTouching(a, b), $"step {step}: {a.Name}–{b.Name} gap {gap:F3}, world says {world.AreTouching(a, b)}");
                    checkedPairs++;
                    if (expected) overlapping++;
                }
        }
        Assert.True(overlapping > 200, $"the scene is crowded enough to matter ({overlapping} overlapping of {checkedPairs})");
    }

    private static List<Collider2D> Contacts(PhysicsWorld world, Collider2D c)
    {
        var list = new List<Collider2D>();
        world.GetContacts(c, list);
        return list;
    }

    /// <summary>Largest separation of the two boxes along x or y; negative when they overlap.</summary>
    private static float Gap(Collider2D a, Collider2D b)
    {
        var (amin, amax) = a.Bounds;
        var (bmin, bmax) = b.Bounds;
        float gx = MathF.Max(bmin.X - amax.X, amin.X - bmax.X);
        float gy = MathF.Max(bmin.Y - amax.Y, amin.Y - bmax.Y);
        return MathF.Max(gx, gy);
    }

    /// <summary>
    /// A body fast enough to jump past many times its width in one step still enters a trigger it ends the step in, whether
    /// the trigger is static or on a kinematic body queried before or after it.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(RigidbodyType2D.Kinematic, false)]
    [InlineData(RigidbodyType2D.Kinematic, true)]
    public void A_fast_body_enters_the_trigger_it_lands_in(RigidbodyType2D? zoneBody, bool zoneFirst)
    {
        using var engine = NewEngine();
        BoxCollider2D? zone = zoneFirst ? Box("zone", new Vector2(1.8f, 0f), new Vector2(0.5f, 1f), zoneBody, trigger: true) : null;
        var bullet = Box("bullet", new Vector2(0f, 0f), new Vector2(0.2f, 0.2f), RigidbodyType2D.Dynamic);
        zone ??= Box("zone", new Vector2(1.8f, 0f), new Vector2(0.5f, 1f), zoneBody, trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var bulletLog = bullet.AddComponent<ContactLog>();
        var rb = bullet.Body();
        rb.GravityScale = 0f;
        rb.Velocity = new Vector2(90f, 0f); // 1.8 units in one step, nine times its width (Aether moves at most 2 a step)
        engine.Steps(1);
        Assert.Equal(new[] { "TriggerEnter:zone" }, bulletLog.Events);
        Assert.Equal(new[] { "TriggerEnter:bullet" }, zoneLog.Events);
    }

    /// <summary>
    /// A sleeping body resting in a trigger: the pair stays without being reported while both rest, and still ends
    /// at once, with an exit on both sides, however it is broken.
    /// </summary>
    [Theory]
    [InlineData("disable zone")]
    [InlineData("disable sleeper's collider")]
    [InlineData("deactivate sleeper")]
    [InlineData("move sleeper by transform")]
    [InlineData("move zone by transform")]
    [InlineData("zone stops being a trigger")]
    [InlineData("layers stop colliding")]
    public void A_resting_pair_ends_when_either_side_leaves_or_changes(string how)
    {
        using var engine = NewEngine();
        var world = engine.GetOrAddSystem<PhysicsWorld>();
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(10f, 1f));
        var zone = Box("zone", new Vector2(0f, 0.5f), new Vector2(2f, 1f), trigger: true);
        var zoneLog = zone.AddComponent<ContactLog>();
        var sleeper = Box("sleeper", new Vector2(0f, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var log = sleeper.AddComponent<ContactLog>();
        sleeper.Body().SleepWhenAtRest = true;
        engine.Steps(30);
        Assert.True(sleeper.Body().IsSleeping, "a body that may sleep falls asleep standing on the ground");
        Assert.True(world.AreTouching(sleeper, zone));
        log.Events.Clear(); zoneLog.Events.Clear();
        engine.Steps(5);
        Assert.Empty(log.Events); // at rest on both sides: kept, not reported
        Assert.Empty(zoneLog.Events);
        Assert.Equal(new Collider2D[] { zone }, Contacts(world, sleeper).Where(c => c != ground).ToArray());

        switch (how)
        {
            case "disable zone": zone.Enabled = false; break;
            case "disable sleeper's collider": sleeper.Enabled = false; break;
            case "deactivate sleeper": sleeper.GameObject.SetActive(false); break;
            case "move sleeper by transform": sleeper.Transform.Position = new Vector3(4f, 0.5f, 0f); break;
            case "move zone by transform": zone.Transform.Position = new Vector3(-4f, 0.5f, 0f); break;
            case "zone stops being a trigger": zone.IsTrigger = false; break;
            case "layers stop colliding": world.SetLayerCollision(0, 0, false); break;
        }
        engine.Steps(1);
        // (A zone turned solid touches the sleeper as a solid pair from then on.)
        if (how != "zone stops being a trigger") Assert.False(world.AreTouching(sleeper, zone));
        Assert.Contains("TriggerExit:sleeper", zoneLog.Events);
        Assert.Contains("TriggerExit:zone", log.Events);
    }

    [Fact]
    public void A_sleeping_body_pushed_out_of_a_trigger_by_a_moving_body_leaves_it()
    {
        using var engine = NewEngine();
        var world = engine.GetOrAddSystem<PhysicsWorld>();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var zone = Box("zone", new Vector2(0f, 0.5f), new Vector2(2f, 1f), trigger: true);
        var sleeper = Box("sleeper", new Vector2(0f, 0.45f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var log = sleeper.AddComponent<ContactLog>();
        sleeper.Body().SleepWhenAtRest = true;
        engine.Steps(20);
        Assert.True(sleeper.Body().IsSleeping);
        Assert.True(world.AreTouching(sleeper, zone));

        // Woken by the physics itself (not by our code): the pusher runs into it and shoves it along.
        var pusher = Box("pusher", new Vector2(2f, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Kinematic);
        pusher.Body().Velocity = new Vector2(-6f, 0f);
        engine.Steps(12);
        Assert.True(sleeper.Body().IsAwake);
        Assert.True(world.AreTouching(sleeper, zone), "pushed, but still in the zone");
        Assert.Equal(1, Contacts(world, sleeper).Count(c => c == zone));
        engine.Steps(48);
        Assert.True(sleeper.Pos().X < -2f, $"pushed along ({sleeper.Pos().X:F2})");
        Assert.False(world.AreTouching(sleeper, zone));
        Assert.Equal(1, log.Events.Count(e => e == "TriggerExit:zone"));
        Assert.DoesNotContain("TriggerEnter:zone", log.Events.Skip(1)); // no second begin while it was in the zone
    }

    /// <summary>Things that start a pair with a sleeping body: it moving into a trigger, or a trigger put onto it.</summary>
    [Theory]
    [InlineData("move sleeper into zone")]
    [InlineData("move zone onto sleeper")]
    [InlineData("enable zone on sleeper")]
    [InlineData("awake body walks into sleeper")]
    public void A_pair_with_a_sleeping_body_begins_when_they_come_together(string how)
    {
        using var engine = NewEngine();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(20f, 1f));
        var zone = Box("zone", new Vector2(-5f, 0.5f), new Vector2(2f, 1f), trigger: true);
        if (how == "enable zone on sleeper") { zone.Transform.Position = new Vector3(0f, 0.5f, 0f); zone.Enabled = false; }
        var sleeper = Box("sleeper", new Vector2(0f, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var log = sleeper.AddComponent<ContactLog>();
        sleeper.Body().SleepWhenAtRest = true;
        BoxCollider2D? walker = null;
        if (how == "awake body walks into sleeper")
        {
            walker = Box("walker", new Vector2(3f, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Kinematic, trigger: true);
            walker.Body().Velocity = new Vector2(-4f, 0f);
        }
        engine.Steps(20);
        Assert.True(sleeper.Body().IsSleeping);

        switch (how)
        {
            case "move sleeper into zone": sleeper.Transform.Position = new Vector3(-5f, 0.5f, 0f); break;
            case "move zone onto sleeper": zone.Transform.Position = new Vector3(0f, 0.5f, 0f); break;
            case "enable zone on sleeper": zone.Enabled = true; break;
        }
        engine.Steps(how == "awake body walks into sleeper" ? 40 : 1);
        string other = walker is null ? "zone" : "walker";
        Assert.Contains($"TriggerEnter:{other}", log.Events);
    }

    [Fact]
    public void A_sleeping_body_wakes_and_falls_when_its_ground_goes()
    {
        using var engine = NewEngine();
        var ground = Box("ground", new Vector2(0f, -0.5f), new Vector2(4f, 1f));
        var box = Box("box", new Vector2(0f, 1f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var rb = box.Body();
        rb.SleepWhenAtRest = true;
        engine.Steps(40);
        Assert.True(rb.IsSleeping);
        float rest = box.Pos().Y;
        engine.Steps(10);
        Assert.Equal(rest, box.Pos().Y); // asleep: no gravity creeping in

        ground.GameObject.SetActive(false);
        engine.Steps(10);
        Assert.True(rb.IsAwake);
        Assert.True(box.Pos().Y < rest - 0.5f, "it falls once the ground is gone");
    }

    [Fact]
    public void A_body_standing_on_a_stopped_platform_stays_awake_and_rides_it_when_it_starts()
    {
        using var engine = NewEngine();
        var platform = Box("platform", new Vector2(0f, -0.5f), new Vector2(4f, 1f), RigidbodyType2D.Kinematic);
        var box = Box("box", new Vector2(0f, 0.5f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var rb = box.Body();
        rb.SleepWhenAtRest = true;
        engine.Steps(40);
        Assert.True(rb.IsAwake, "what it stands on can move");
        platform.Body().Velocity = new Vector2(5f, 0f);
        engine.Steps(10);
        Assert.Equal(platform.Pos().X, box.Pos().X, 1);
    }

    [Fact]
    public void A_body_in_free_fall_does_not_fall_asleep_and_setting_its_velocity_wakes_it()
    {
        using var engine = NewEngine();
        Box("ground", new Vector2(0f, -0.5f), new Vector2(4f, 1f));
        var box = Box("box", new Vector2(0f, 6f), new Vector2(0.8f, 0.8f), RigidbodyType2D.Dynamic);
        var rb = box.Body();
        rb.SleepWhenAtRest = true;
        engine.Steps(1);
        Assert.True(rb.IsAwake, "still at the top of its fall, but standing on nothing");
        engine.Steps(60);
        Assert.True(rb.IsSleeping);
        rb.Velocity = new Vector2(3f, 0f);
        Assert.True(rb.IsAwake);
        engine.Steps(5);
        Assert.True(box.Pos().X > 0.2f);
    }
}
