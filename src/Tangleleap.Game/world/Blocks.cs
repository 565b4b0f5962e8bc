using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// A bonus block: what it holds and the parts it bumps. Hitting it from below comes with the blocks and items;
/// until then it is a solid box that only carries its contents.
/// </summary>
public class Block_Bonus : Component
{
    public bool active = true;
    public GameObject? child;
    public Sprite? emptySprite;
    public Enums.BonusType type = Enums.BonusType.Coin;
    public Template? coin, diamond, star, mushroom, flower, baloon;
}

/// <summary>A hidden bonus block: a bonus block that shows itself only when hit; its edges and detectors wait switched off.</summary>
public class Block_Bonus_Hidden : Component
{
    public bool active = true;
    public GameObject? child;
    public Sprite? emptySprite;
    public Enums.BonusType type = Enums.BonusType.Coin;
    public GameObject? edges;
    public GameObject? nearDetectors;
    public Template? coin, diamond, star, mushroom, flower, baloon;
}

/// <summary>A brick: its sprite set, whether it holds contents and what. Breaking it comes with the blocks.</summary>
public class DestroyBlock : Component
{
    public List<Sprite> normalSprites = new();
    public List<Sprite> bonusSprites = new();
    public List<Sprite> destroyedSprites = new();
    /// <summary>Index of the sprite set; the map gives it.</summary>
    public int spriteType;
    public Template? destroyTile;
    public bool active = true;
    public GameObject? child;
    public Sprite? emptySprite;
    public bool canCoin = true;
    public bool hasBonus;
    public Enums.BonusType type = Enums.BonusType.Coin;
    public Template? coin, diamond, star, mushroom, flower, baloon;

    protected override void Start()
    {
        // The map picks the brick's look; show it (clamped, so a bad index shows the first set rather than nothing).
        if (normalSprites.Count == 0) return;
        int i = Math.Clamp(spriteType, 0, normalSprites.Count - 1);
        var r = child?.GetComponent<SpriteRenderer>() ?? GetComponent<SpriteRenderer>();
        if (r is not null) r.Sprite = normalSprites[i];
        if (bonusSprites.Count > 0) emptySprite = bonusSprites[Math.Clamp(spriteType, 0, bonusSprites.Count - 1)];
    }
}
