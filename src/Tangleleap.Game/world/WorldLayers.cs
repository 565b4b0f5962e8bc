namespace Tangleleap.World;

/// <summary>Physics layers of the level's objects.</summary>
public static class WorldLayers
{
    /// <summary>Everything that has no layer of its own.</summary>
    public const int Default = 0;

    /// <summary>
    /// The solid bodies of enemies. Enemies do not block each other (they meet through their contact areas, which
    /// stay on <see cref="Default"/>), so two walkers turn at once instead of pushing.
    /// </summary>
    public const int Enemy = 8;

    /// <summary>
    /// The player character's solid body. It does not block enemies nor they it: stomps, kicks and side hits are
    /// decided by the contact areas (which stay on <see cref="Default"/>), so the character never stands on an enemy's
    /// body, is never pushed by a walker or a sliding shell, and passes through enemies while it blinks.
    /// </summary>
    public const int Player = 9;

    /// <summary>
    /// The player's bullets. They meet the ground, blocks and walls only: they fly through the character, enemies'
    /// bodies (an enemy's contact area notices them instead) and each other.
    /// </summary>
    public const int Bullet = 10;

    /// <summary>
    /// The invisible wall at the left edge of the view, which holds the character and turns walkers; bullets fly
    /// through it, so that one thrown left leaves the view instead of bursting on its edge.
    /// </summary>
    public const int ViewEdge = 11;

    /// <summary>
    /// The bodies of the items that walk out of blocks (mushroom, star): they stand on the level, but neither the
    /// character's nor the enemies' bodies block them, nor bullets; the character collects them with its contact area.
    /// </summary>
    public const int Item = 12;

    /// <summary>Lets enemies pass through each other's and the character's solid bodies, bullets through all three and the view's edge, and items through the character, enemies, bullets and each other; called once per level scene.</summary>
    public static void Apply()
    {
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Enemy, Enemy);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Player, Enemy);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Bullet, Enemy);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Bullet, Player);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Bullet, Bullet);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Bullet, ViewEdge);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Item, Player);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Item, Enemy);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Item, Bullet);
        Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Item, Item);
    }
}
