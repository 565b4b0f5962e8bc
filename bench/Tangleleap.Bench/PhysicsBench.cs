/*
 * Times ticks of a populated scene, then narrower measurements on the same engine that show where
 * the time goes. Run builds the scene, lets it settle, and times full ticks, a set of queries, and
 * bare Aether steps under three continuous-collision settings. Each measurement goes on from the
 * state the one before left, and each changed setting is put back before the next. An empty
 * engine's tick and the jump arcs close the report. BuildScene also serves PhysicsStepBenchmark,
 * so a change to it moves the figures of both.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Bench;

/// <summary>Cost of one physics step in a level-sized scene, and the measured jump arcs.</summary>
public sealed class PhysicsBench : IBenchmark
{
    public string Name => "physics";
    public string Description => "step cost: 1 player, 60 dynamic enemies, 400 static boxes; jump arcs";

    private sealed class Walker : Component
    {
        /// <summary>
        /// Signed: positive walks right, negative left.
        /// </summary>
        public float Speed;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            var x = Transform.Position.X;
            // The sign test keeps a walker from flipping again while it is still outside the
            // limit. At x = 395.1 a Speed of 3 becomes -3; if the next step still finds it past
            // 395, Speed is already negative and stays so.
            if (x > 395f && Speed > 0 || x < 5f && Speed < 0) Speed = -Speed;
            // Only the horizontal part is set; the vertical velocity is carried over, so falling
            // and landing stay with the physics.
            rb.Velocity = new Vector2(Speed, rb.Velocity.Y);
        }
    }

    public void Run(string[] args)
    {
        int steps = args.Length > 0 && int.TryParse(args[0], out var n) ? n : 5000;
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() });
        float dt = engine.Time.FixedDeltaTime;

        BuildScene(engine);

        for (int i = 0; i < 100; i++) engine.Tick(dt); // settle
        var world = engine.GetOrAddSystem<PhysicsWorld>();
        // Baselines for the two counters, which may have advanced while settling. Both differences
        // span the same ticks, warm-up included, so their quotient is still a per-step average.
        long marks0 = world.ContinuousMarks, steps0 = world.StepCount;
        var (us, bytes) = Measure.Loop(steps, () => engine.Tick(dt), warmup: 200);
        Console.WriteLine($"step (tick of one physics step): {us:F1} µs, {bytes:F0} B allocated per step, {world.ContactPairCount} contact pairs, "
            + $"{(world.ContinuousMarks - marks0) / (double)(world.StepCount - steps0):F3} bodies in the continuous pass per step");

        // The queries a character makes each step: a ground box under its feet, a point and a ray ahead.
        engine.MakeCurrent();
        var hits = new List<Collider2D>(16);
        // The queries aim at the floor box centred at (40.5, -0.5), whose top is at y = 0. The
        // overlap box spans y from -0.05 to 0.15 and so touches it, and the point is its centre.
        // The ray drops 0.2 per unit from y = 0.5, reaching floor height about 2.5 units along
        // unless a walker is in the way.
        var (qus, qbytes) = Measure.Loop(steps, () =>
        {
            hits.Clear();
            Physics2D.OverlapBox(new Vector2(40.5f, 0.05f), new Vector2(0.8f, 0.2f), 0f, hits);
            Physics2D.OverlapBox(new Vector2(40.5f, 0.05f), new Vector2(0.8f, 0.2f), 30f);
            Physics2D.OverlapPoint(new Vector2(40.5f, -0.5f));
            Physics2D.Raycast(new Vector2(40.5f, 0.5f), new Vector2(1f, -0.2f), 20f);
        }, warmup: 200);
        Console.WriteLine($"  queries (2 box overlaps, a point, a ray): {qus:F2} µs, {qbytes:F0} B");

        // Steps the Aether world directly instead of through engine.Tick, which leaves the
        // engine's own work per tick out of the figure.
        var (aus, abytes) = Measure.Loop(steps, () => world.World.Step(dt), warmup: 200);
        Console.WriteLine($"  of which the Aether world step alone (no body switched into its continuous pass): {aus:F1} µs, {abytes:F0} B");
        // Clearing the flag lets every body into the continuous pass for this measurement only. It
        // is set again right after the loop, because the next one should differ from the first
        // Aether figure by the global switch alone.
        foreach (var b in world.World.BodyList) b.IgnoreCCD = false;
        var (fus, fbytes) = Measure.Loop(steps, () => world.World.Step(dt), warmup: 200);
        foreach (var b in world.World.BodyList) b.IgnoreCCD = true;
        Console.WriteLine($"  Aether step with every body in its continuous pass (reference: Aether's default): {fus:F1} µs, {fbytes:F0} B");
        // This switch is static and so shared by every world in the process; it must be on again
        // before the empty engine and the jump arcs run.
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = false;
        var (cus, cbytes) = Measure.Loop(steps, () => world.World.Step(dt), warmup: 200);
        nkast.Aether.Physics2D.Settings.ContinuousPhysics = true;
        Console.WriteLine($"  Aether step with its continuous pass off altogether (reference only): {cus:F1} µs, {cbytes:F0} B");
        using (var empty = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() }))
        {
            var (eus, ebytes) = Measure.Loop(steps, () => empty.Tick(dt), warmup: 200);
            Console.WriteLine($"  reference: a tick of an empty engine: {eus:F1} µs, {ebytes:F0} B");
        }
        Console.WriteLine("jump arcs (gravity " + PhysicsSettings.GravityY + ", step " + dt + "): jump run -> apex airtime reach");
        foreach (var (jump, run) in new[] { (40f, 11f), (40f, 18f), (45f, 11f), (45f, 18f) })
        {
            var arc = JumpArcs.Measure(jump, run);
            Console.WriteLine($"  {jump,4} {run,4} -> {arc.Apex:F2} {arc.Airtime:F2} s {arc.Reach:F2}");
        }
    }

    /// <summary>400 one-unit ground boxes with a raised block every 20 units, a player with a feet trigger and 60 walkers.</summary>
    internal static void BuildScene(Engine engine)
    {
        for (int i = 0; i < 400; i++)
        {
            var g = new GameObject("ground", engine);
            // True for i = 10, 30, up to 390. Such a box is lifted to y = 3.5 instead of being
            // added on top of the floor, so the floor has a one-unit gap below it, for example
            // from x = 10 to 11.
            bool block = i % 20 == 10;
            g.Transform.Position = new Vector3(i + 0.5f, block ? 3.5f : -0.5f, 0);
            g.AddComponent<BoxCollider2D>().Size = Vector2.One;
        }
        Make(engine, "player", new Vector2(2f, 1f), new Vector2(0.9f, 1.9f), 18f, withFeet: true);
        // Starts run from x = 6 to 6 + 59 * 6.5 = 389.5, inside the turning limits of Walker.
        // Alternating signs send neighbours towards each other, so walkers meet as well as touch
        // the floor.
        for (int i = 0; i < 60; i++) Make(engine, "enemy", new Vector2(6f + i * 6.5f, 0.6f), new Vector2(0.9f, 0.9f), (i % 2 == 0 ? 1 : -1) * 3f, withFeet: false);
    }

    private static void Make(Engine engine, string name, Vector2 at, Vector2 size, float speed, bool withFeet)
    {
        var go = new GameObject(name, engine);
        go.Transform.Position = new Vector3(at, 0);
        go.AddComponent<BoxCollider2D>().Size = size;
        if (withFeet)
        {
            var feet = new GameObject("feet", engine);
            feet.Transform.SetParent(go.Transform);
            // Centres the trigger on the lower edge of the body: for the player's height of 1.9
            // that is 0.95 below its centre, with a width of 0.9 * 0.8 = 0.72.
            feet.Transform.LocalPosition = new Vector3(0, -size.Y * 0.5f, 0);
            var f = feet.AddComponent<BoxCollider2D>();
            f.Size = new Vector2(size.X * 0.8f, 0.2f);
            f.IsTrigger = true;
        }
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        go.AddComponent<Walker>().Speed = speed;
    }
}
