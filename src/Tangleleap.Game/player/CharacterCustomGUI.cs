using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Player;

/// <summary>
/// The character drawn in a menu with six UI images: the same skin and set choice as <see cref="CharacterCustome"/>
/// (the stored skin; the special set for the powered form, the normal set otherwise), standing in the idle pose.
/// </summary>
public sealed class CharacterCustomGUI : Component
{
    public UIImage? head, body, handL, handR, legL, legR;
    /// <summary>The skin data; read from "Data/skins.json" when not set.</summary>
    public CharacterSkinManager? characterSkinManager;
    public CharacterSkin? currentSkin;
    public CharacterCustomSet? currentSet;
    public int currentSkinIndex;

    public UIImage?[] Images => [head, body, handL, handR, legL, legR];

    /// <summary>Dresses the preview for a form.</summary>
    public void ChangeCustom(int life)
    {
        characterSkinManager ??= Engine.Data.Load<CharacterSkinManager>(CharacterSkinManager.FileName);
        (currentSkin, currentSkinIndex) = characterSkinManager.Worn(Engine.Log);
        currentSet = life == GameConst.LIFE_POWER ? currentSkin.setSpecial : currentSkin.setNormal;
        var sprites = AssetLibrary.Of(Engine).Sprites;
        var images = Images;
        int i = 0;
        foreach (var (_, name) in currentSet.Parts())
        {
            var image = images[i++];
            if (image is null) continue;
            var sprite = sprites.Get(name);
            if (sprite is null) Engine.Log.Error($"skin sprite {name} does not exist");
            image.Sprite = sprite;
            if (sprite is not null) image.GetComponent<UIRect>()!.SizeDelta = new System.Numerics.Vector2(sprite.Width, sprite.Height) * _pixel;
        }
    }

    private float _pixel = 1f;

    /// <summary>
    /// Builds a preview <paramref name="height"/> canvas units tall under <paramref name="parent"/>, its parts placed
    /// as in the first frame of the idle pose, dressed in the normal set.
    /// </summary>
    public static CharacterCustomGUI Build(UIBuilder parent, string name, float height)
    {
        var root = parent.Child(name, stretch: false).Size(height, height);
        var gui = root.Add<CharacterCustomGUI>();
        // The pose art is two units tall.
        const float poseUnits = 2f;
        float unit = height / poseUnits;
        var engine = Engine.Current;
        var idle = PlayerArt.PoseStates(engine)[PoseStates.Idle].Frames[0];
        var images = new Dictionary<string, UIImage>();
        string[] drawOrder = ["leg_l", "leg_r", "hand_l", "body", "head", "hand_r"];
        foreach (var part in drawOrder)
        {
            int at = Array.IndexOf(CharacterCustome.ArtPartNames, part);
            var pose = idle[at];
            var img = root.Image(part, null, raycastTarget: false).At(Anchor.MiddleCenter, pose.X * unit, pose.Y * unit, 10, 10);
            images[part] = img.Get<UIImage>()!;
        }
        gui.head = images["head"];
        gui.body = images["body"];
        gui.handL = images["hand_l"];
        gui.handR = images["hand_r"];
        gui.legL = images["leg_l"];
        gui.legR = images["leg_r"];
        // Sprites are drawn at their pixels per unit.
        var anySprite = AssetLibrary.Of(engine).Sprites.Get("skin0_body");
        gui._pixel = anySprite is null ? 1f : unit / anySprite.PixelsPerUnit;
        gui.ChangeCustom(GameConst.LIFE_SMALL);
        return gui;
    }
}
