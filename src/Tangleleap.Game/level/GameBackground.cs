using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Level;

/// <summary>The two scenery layers behind the level, chosen by world and swapped for the bonus area.</summary>
/// <remarks>A picture pair is an array: element 0 the background, element 1 the foreground.</remarks>
public class GameBackground : Component
{
    public Sprite?[] world1 = new Sprite?[2];
    public Sprite?[] world2 = new Sprite?[2];
    public Sprite?[] world3 = new Sprite?[2];
    public Sprite?[] world4 = new Sprite?[2];
    public Sprite?[] castle = new Sprite?[2];
    /// <summary>Underground, clouds and water bonus areas.</summary>
    public Sprite?[] bonus1 = new Sprite?[2];
    public Sprite?[] bonus2 = new Sprite?[2];
    public Sprite?[] bonus3 = new Sprite?[2];
    /// <summary>The pair shown now; its first values stay for levels past the last world.</summary>
    public Sprite? back1, back2;
    public Sprite? normalBack1, normalBack2;
    public SpriteRenderer? background, foreground;

    /// <summary>Fills every picture field from the art set's backgrounds (folder "Backgrounds" of the resources).</summary>
    public void UseArtSet()
    {
        world1 = Pair("world1");
        world2 = Pair("world2");
        world3 = Pair("world3");
        world4 = Pair("world4");
        castle = Pair("castle");
        bonus1 = Pair("underground");
        bonus2 = Pair("clouds");
        bonus3 = Pair("water");
        back1 ??= world1[0];
        back2 ??= world1[1];
    }

    /// <summary>A background picture of the art set, as listed in its backgrounds file (else 2048 × 768 pixels at 32 per unit).</summary>
    public static Sprite Picture(string name) =>
        AssetLibrary.Current.Sprite(name) ?? Sprite.Whole(name, $"Backgrounds/{name}.png", 2048, 768, 32f);

    private static Sprite?[] Pair(string world) => new Sprite?[] { Picture(world + "_back"), Picture(world + "_fore") };

    protected override void Start() => SetBackground();

    /// <summary>Shows the current level's own pair.</summary>
    public void SetBackground()
    {
        var size = background?.DrawSize;
        int n = GameManager.Instance.CurrentLevel;
        var pair = n % 10 == 0 ? castle
            : n <= 20 ? world1
            : n <= 40 ? world2
            : n <= 60 ? world3
            : n <= 80 ? world4
            : null;
        if (pair is not null)
        {
            back1 = pair[0];
            back2 = pair[1];
        }
        normalBack1 = back1;
        normalBack2 = back2;
        Show();
        if (background is not null) background.DrawSize = size;
    }

    /// <summary>Shows the pair of a bonus area.</summary>
    public void setBonusBackground(Enums.BonusLevelType type)
    {
        normalBack1 = back1;
        normalBack2 = back2;
        var pair = type switch
        {
            Enums.BonusLevelType.Clouds => bonus2,
            Enums.BonusLevelType.Water => bonus3,
            _ => bonus1,
        };
        back1 = pair[0];
        back2 = pair[1];
        Show();
    }

    public Sprite?[] GetSprites() => new[] { back1, back2 };

    public void SetSprites(Sprite?[] pair)
    {
        back1 = pair.Length > 0 ? pair[0] : null;
        back2 = pair.Length > 1 ? pair[1] : null;
        Show();
    }

    private void Show()
    {
        if (background is not null) background.Sprite = back1;
        if (foreground is not null) foreground.Sprite = back2;
    }
}
