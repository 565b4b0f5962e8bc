using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Level;

/// <summary>The two scenery layers behind the level, chosen by world and swapped for the bonus area.</summary>
public class GameBackground : Component
{
    public SpriteRenderer? background, foreground;

    /// <summary>Fills every picture field from the art set's backgrounds.</summary>
    public void UseArtSet() { }
    public void SetBackground() { }
    public void setBonusBackground(Enums.BonusLevelType type) { }
    public Sprite?[] GetSprites() => new Sprite?[2];
    public void SetSprites(Sprite?[] pair) { }
}
