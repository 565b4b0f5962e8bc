using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The player's bullet as enemies see it: whether it can still hurt, and the call that spends it. The flight
/// and bounce of the bullet come with shooting; enemies only need these two members.
/// </summary>
public class BulletController : Component
{
    /// <summary>The bullet is flying and has not hit anything yet.</summary>
    public bool isActive = true;

    /// <summary>Spends the bullet: it hurts nothing more.</summary>
    public virtual void Disable() => isActive = false;
}
