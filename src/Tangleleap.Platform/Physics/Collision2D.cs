using Vector2 = System.Numerics.Vector2;

namespace Tangleleap.Platform.Physics;

/// <summary>
/// A solid contact as seen by one side of it. Each side gets its own instance: <see cref="Collider"/>,
/// <see cref="Rigidbody"/> and <see cref="GameObject"/> are the other side's; <see cref="OtherCollider"/> and
/// <see cref="OtherRigidbody"/> are the receiving side's own.
/// </summary>
/// <remarks>
/// <see cref="Normal"/> points from the other collider into the receiver: a box landing on the ground reads (0, 1).
/// The instance is reused from step to step for the same pair; copy what you need to keep.
/// </remarks>
public sealed partial class Collision2D
{
    private Vector2 _point0, _point1;

    /// <summary>The other side's collider.</summary>
    public Collider2D Collider { get; private set; } = null!;

    /// <summary>The receiving side's own collider.</summary>
    public Collider2D OtherCollider { get; private set; } = null!;

    /// <summary>The other side's object.</summary>
    public Core.GameObject GameObject => Collider.GameObject;

    /// <summary>The other side's transform.</summary>
    public Core.Transform Transform => Collider.GameObject.Transform;

    /// <summary>The other side's body (null for a static collider).</summary>
    public Rigidbody2D? Rigidbody => Collider.AttachedRigidbody;

    /// <summary>The receiving side's body.</summary>
    public Rigidbody2D? OtherRigidbody => OtherCollider.AttachedRigidbody;

    /// <summary>Contact normal, pointing from the other collider into the receiver.</summary>
    public Vector2 Normal { get; private set; }

    /// <summary>Number of contact points (0–2; 0 in an exit callback when the pair had none).</summary>
    public int ContactCount { get; private set; }

    /// <summary>First contact point in world units.</summary>
    public Vector2 Point => _point0;

    /// <summary>Contact point <paramref name="index"/> (0 or 1) in world units.</summary>
    public Vector2 GetPoint(int index) => index switch
    {
        0 when ContactCount > 0 => _point0,
        1 when ContactCount > 1 => _point1,
        _ => throw new ArgumentOutOfRangeException(nameof(index)),
    };

    /// <summary>The receiver's velocity minus the other side's, taken just before the contact began
    /// (impact speed; negative along <see cref="Normal"/> on impact).</summary>
    public Vector2 RelativeVelocity { get; internal set; }

    internal void Set(Collider2D? own, Collider2D? other)
    {
        OtherCollider = own!;
        Collider = other!;
        ContactCount = 0;
        Normal = default;
        RelativeVelocity = default;
    }

    internal void SetContacts(Vector2 normal, int count, Vector2 p0, Vector2 p1)
    {
        Normal = normal;
        ContactCount = count;
        _point0 = p0;
        _point1 = p1;
    }

    public override string ToString() => $"{OtherCollider?.GameObject.Name} touches {Collider?.GameObject.Name}, normal {Normal}";
}
