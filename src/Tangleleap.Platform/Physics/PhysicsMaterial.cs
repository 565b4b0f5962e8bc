namespace Tangleleap.Platform.Physics;

/// <summary>Surface properties of a collider. Two touching colliders mix them: friction as the square root of
/// the product, bounciness as the larger of the two.</summary>
/// <remarks>Values are read when the material is assigned to a collider; assign it again after changing it.</remarks>
public sealed class PhysicsMaterial
{
    /// <summary>Coulomb friction coefficient (0: ice).</summary>
    public float Friction { get; set; } = PhysicsSettings.DefaultFriction;

    /// <summary>Restitution (0: no bounce, 1: full bounce).</summary>
    public float Bounciness { get; set; } = PhysicsSettings.DefaultBounciness;

    public PhysicsMaterial() { }

    public PhysicsMaterial(float friction, float bounciness)
    {
        Friction = friction;
        Bounciness = bounciness;
    }

    /// <summary>The material of colliders that have none.</summary>
    public static PhysicsMaterial Default { get; } = new();
}
