using Tangleleap.Platform.Core;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tangleleap.Platform.Physics;

/// <summary>One measured jump: height of the apex above the take-off, time in the air and horizontal reach.</summary>
internal readonly record struct JumpArc(float JumpSpeed, float RunSpeed, float Apex, float Airtime, float Reach);

/// <summary>
/// Measures jump arcs with the physics itself: a character-sized dynamic box on flat ground jumps while its
/// per-step rules are those the character applies (rising drag, extra fall speed, horizontal speed set each step).
/// Used by the tests and the bench to keep Physics/README.md honest. These are full (held) jumps of a plain box;
/// the game's character, with its own box, forms and the cut of a released jump, is measured by the game's tests
/// into tools/maps/jump_arcs.json, which the level generator reads.
/// </summary>
internal static class JumpArcs
{
    /// <summary>Linear drag while rising or level.</summary>
    public const float RisingDrag = 3f;

    /// <summary>Downward speed added each step while falling.</summary>
    public const float ExtraFallSpeed = 1.5f;

    /// <summary>The character's box.</summary>
    public static readonly Vector2 BoxSize = new(0.9f, 1.9f);

    private sealed class Jumper : Component
    {
        public float RunSpeed;
        protected internal override void FixedUpdate()
        {
            var rb = GetComponent<Rigidbody2D>()!;
            var v = rb.Velocity;
            if (v.Y < 0f) { rb.LinearDrag = 0f; v.Y -= ExtraFallSpeed; }
            else rb.LinearDrag = RisingDrag;
            v.X = RunSpeed;
            rb.Velocity = v;
        }
    }

    /// <summary>Runs one jump on a fresh engine and measures it.</summary>
    public static JumpArc Measure(float jumpSpeed, float runSpeed)
    {
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
        float dt = engine.Time.FixedDeltaTime;
        var ground = new GameObject("ground", engine);
        ground.Transform.Position = new Vector3(200f, -0.5f, 0f);
        ground.AddComponent<BoxCollider2D>().Size = new Vector2(500f, 1f);

        var go = new GameObject("jumper", engine);
        go.Transform.Position = new Vector3(0f, BoxSize.Y * 0.5f, 0f);
        go.AddComponent<BoxCollider2D>().Size = BoxSize;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        var jumper = go.AddComponent<Jumper>();
        jumper.RunSpeed = runSpeed;

        for (int i = 0; i < 25; i++) engine.Tick(dt); // settle on the ground and get up to speed
        var start = go.Transform.Position;
        rb.Velocity = new Vector2(rb.Velocity.X, jumpSpeed);
        float apex = 0f;
        int steps = 0;
        bool left = false;
        while (steps < 500)
        {
            engine.Tick(dt);
            steps++;
            float h = go.Transform.Position.Y - start.Y;
            apex = MathF.Max(apex, h);
            if (h > 0.05f) left = true;
            if (left && h <= 0.01f && rb.Velocity.Y > -0.5f) break; // back on the ground
        }
        return new JumpArc(jumpSpeed, runSpeed, apex, steps * dt, go.Transform.Position.X - start.X);
    }
}
