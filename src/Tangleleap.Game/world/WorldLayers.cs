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

    /// <summary>Lets enemies pass through each other's solid bodies; called once per level scene.</summary>
    public static void Apply() => Tangleleap.Platform.Physics.Physics2D.IgnoreLayerCollision(Enemy, Enemy);
}
