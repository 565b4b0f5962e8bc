using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Physics;

/// <summary>
/// The project's physics settings in one place: world gravity, the step, materials and the platformer rules,
/// plus the layer collision matrix of the current engine's world.
/// </summary>
/// <remarks>
/// The step length itself is <see cref="EngineTime.FixedDeltaTime"/> (default <see cref="FixedStep"/>); the
/// gravity below was chosen with that step so that the designed jump is met (measured arcs: Physics/README.md).
/// </remarks>
public static class PhysicsSettings
{
    // ---- world ----

    /// <summary>Physics step length in seconds the gravity was tuned for (the engine's default fixed step).</summary>
    public const float FixedStep = 0.02f;

    /// <summary>Downward acceleration in units/s². With rising drag 3 and the extra fall speed of 1.5 per step a
    /// jump at 40 peaks at about 5.2 units and one at 45 at about 6.2 (measured with a dynamic box).</summary>
    public const float GravityY = -74f;

    /// <summary>World gravity vector every new world starts with.</summary>
    public static Vector2 DefaultGravity => new(0f, GravityY);

    // ---- materials ----

    /// <summary>Friction of a collider without a material. Small: bodies driven by setting their velocity lose
    /// only <c>friction × g × dt</c> (0.3 units/s) per step to it, yet boxes still come to rest on the ground.</summary>
    public const float DefaultFriction = 0.2f;

    /// <summary>Bounciness of a collider without a material: nothing bounces unless asked to.</summary>
    public const float DefaultBounciness = 0f;

    /// <summary>Contacts whose normal is steeper than this (|normal.y| below it) are walls and get no friction,
    /// so a body pushed into a wall does not stick to it while it falls.</summary>
    public const float WallNormalLimit = 0.7f;

    /// <summary>A contact whose normal points up at least this much (y component, towards the upper body) is
    /// ground: a dynamic body on kinematic ground is carried along by it.</summary>
    public const float GroundNormalLimit = 0.7f;

    /// <summary>Speed (units/s) below which a body standing on something counts as at rest (<see cref="Rigidbody2D.SleepWhenAtRest"/>).</summary>
    public const float RestSpeed = 0.01f;

    /// <summary>Solid contacts whose shapes overlap by less than this (in units) across the contact normal are
    /// dropped: they are a body grazing the side of the next box at a seam of the ground (or of a wall), never a
    /// real blocking face. A side effect: a ledge lower than this is stepped up.</summary>
    public const float SeamTolerance = 0.05f;

    /// <summary>Continuous collision (Aether's time-of-impact pass) is used for a dynamic body and a static or
    /// kinematic body it does not touch yet when, within one step, the body could pass through it or sink into it
    /// deeper than this (in units, shape boxes with their skin). Half the seam tolerance: shallower sinking is left to
    /// the discrete solver, and a landing that shallow still drops its seam grazes.</summary>
    public const float ContinuousTolerance = SeamTolerance * 0.5f;

    // ---- layers ----

    /// <summary>Number of object layers (0–31).</summary>
    public const int LayerCount = 32;

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger
    /// each other in the current engine's world (all pairs do by default).</summary>
    public static void SetLayerCollision(int a, int b, bool collide) => World.SetLayerCollision(a, b, collide);

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide in the current engine's world.</summary>
    public static bool GetLayerCollision(int a, int b) => World.GetLayerCollision(a, b);

    private static PhysicsWorld World => Engine.Current.GetOrAddSystem<PhysicsWorld>();
}
