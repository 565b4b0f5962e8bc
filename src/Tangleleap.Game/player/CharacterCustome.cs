using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Player;

/// <summary>
/// Dresses the character: six part renderers get the sprites of the current skin's normal set (small and big
/// forms) or special set (powered form). Also owns the look's colour: the star tint, the protection blink driven
/// by the tint animator's "Active" parameter, and the fade into the castle. On the body child of "Level/Player".
/// </summary>
public sealed class CharacterCustome : Component
{
    /// <summary>Part names of the skin data, in draw order of the fields below.</summary>
    public static readonly string[] PartNames = ["head", "body", "handL", "handR", "legL", "legR"];

    /// <summary>Part names of the art (sprite suffixes and pose keys), in the same order as <see cref="PartNames"/>.</summary>
    public static readonly string[] ArtPartNames = ["head", "body", "hand_l", "hand_r", "leg_l", "leg_r"];

    public const float BlinkPeriod = 0.1f;
    public const float BlinkAlpha = 0.35f;

    public SpriteRenderer? head;
    public SpriteRenderer? body;
    public SpriteRenderer? handL;
    public SpriteRenderer? handR;
    public SpriteRenderer? legL;
    public SpriteRenderer? legR;
    /// <summary>The skin data; read from "Data/skins.json" when not set.</summary>
    public CharacterSkinManager? characterSkinManager;
    /// <summary>The tint animator whose "Active" parameter blinks the look.</summary>
    public Animator? colorAnimator;

    public CharacterSkin? currentSkin;
    public CharacterCustomSet? currentSet;
    public int currentSkinIndex;

    private Color _tint = Color.White;
    private float _alpha = 1f;
    private float _blinkTime;
    private SpriteLibrary? _sprites;

    /// <summary>The tint over the six parts (the star turns it magenta and back).</summary>
    public Color Tint => _tint;

    /// <summary>The look's own opacity (the castle fade).</summary>
    public float Alpha => _alpha;

    public SpriteRenderer?[] Renderers => [head, body, handL, handR, legL, legR];

    private SpriteLibrary Sprites => _sprites ??= AssetLibrary.Of(Engine).Sprites;

    /// <summary>Dresses for a form: the special set for the powered form, the normal set otherwise.</summary>
    public void ChangeCustom(int life)
    {
        characterSkinManager ??= Engine.Data.Load<CharacterSkinManager>(CharacterSkinManager.FileName);
        (currentSkin, currentSkinIndex) = characterSkinManager.Worn(Engine.Log);
        ShowSet(life == GameConst.LIFE_POWER);
    }

    /// <summary>Shows the current skin's special or normal set without changing the form (the powered flicker).</summary>
    public void ShowSet(bool special)
    {
        if (currentSkin is null)
        {
            ChangeCustom(special ? GameConst.LIFE_POWER : GameConst.LIFE_SMALL);
            return;
        }
        currentSet = special ? currentSkin.setSpecial : currentSkin.setNormal;
        var renderers = Renderers;
        int i = 0;
        foreach (var (_, name) in currentSet.Parts())
        {
            var r = renderers[i++];
            if (r is null) continue;
            var sprite = Sprites.Get(name);
            if (sprite is null) Engine.Log.Error($"skin sprite {name} does not exist");
            r.Sprite = sprite;
        }
    }

    /// <summary>Drawing order of all six parts; a negative order puts the character behind the level (in a pipe).</summary>
    public void SetOrderLayer(int layer)
    {
        int sortingLayer = layer < 0 ? SortingLayers.Tiles : SortingLayers.Player;
        foreach (var r in Renderers)
        {
            if (r is null) continue;
            r.SortingLayer = sortingLayer;
            r.SortingOrder = layer;
        }
    }

    public void SetTint(Color tint)
    {
        _tint = tint;
        Apply();
    }

    public Tween TintTo(Color tint, float duration) =>
        Tweens.To(this, () => _tint, SetTint, tint, duration).SetEase(Ease.Linear);

    public void SetAlpha(float alpha)
    {
        _alpha = alpha;
        Apply();
    }

    public Tween FadeTo(float alpha, float duration) =>
        Tweens.To(this, () => _alpha, SetAlpha, alpha, duration).SetEase(Ease.Linear);

    protected override void LateUpdate()
    {
        bool blinking = colorAnimator is not null && colorAnimator.GetBool(PlayerController.TintActive);
        if (blinking) _blinkTime += Engine.Time.ScaledFrameDelta;
        else if (_blinkTime == 0f) return;
        else _blinkTime = 0f;
        Apply();
    }

    /// <summary>Whether the blink shows the faint half of its period now.</summary>
    /// <remarks>With the "reduce flashing" switch on, the look stays whole: the protection still runs, unseen.</remarks>
    public bool IsBlinkFaint => _blinkTime > 0f && ((int)(_blinkTime / BlinkPeriod) & 1) == 1 && !DataManager.ReduceFlashing;

    private void Apply()
    {
        float a = _tint.A * _alpha * (IsBlinkFaint ? BlinkAlpha : 1f);
        var c = _tint with { A = a };
        if (head is not null) head.Color = c;
        if (body is not null) body.Color = c;
        if (handL is not null) handL.Color = c;
        if (handR is not null) handR.Color = c;
        if (legL is not null) legL.Color = c;
        if (legR is not null) legR.Color = c;
    }
}
