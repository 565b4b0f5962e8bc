namespace Tangleleap.Platform.Physics;

/// <summary>Base of the collider components (the box collider is the one the game uses).</summary>
public abstract partial class Collider2D : Core.Component
{
}

/// <summary>A solid contact as reported to the components of both objects.</summary>
public sealed partial class Collision2D
{
}
