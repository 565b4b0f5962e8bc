using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>
/// Something the host draws in a UI element's rectangle: an image or a text. The rectangle comes from the
/// object's <see cref="UIRect"/> (added when missing).
/// </summary>
public abstract class UIGraphic : Component
{
    private Color _stateTint = Color.White;

    /// <summary>Base colour, multiplied with the sprite (images) or used for runs without a colour tag (texts).</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointers hit this graphic. Only graphics are hit; handlers are found from the hit upwards.</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The element's rectangle.</summary>
    public UIRect Rect => GetComponent<UIRect>() ?? AddComponent<UIRect>();

    /// <summary>Tint set by a <see cref="Selectable"/> for its visual state; multiplied into <see cref="Color"/> when drawn.</summary>
    public Color StateTint { get => _stateTint; internal set => _stateTint = value; }

    /// <summary>Extra opacity set by a toggle for its check mark.</summary>
    internal float StateAlpha = 1f;

    /// <summary>The colour the host draws with, before the canvas groups' alpha: <see cref="Color"/> × <see cref="StateTint"/>.</summary>
    public Color DrawColor => new(Color.R * _stateTint.R, Color.G * _stateTint.G, Color.B * _stateTint.B, Color.A * _stateTint.A * StateAlpha);

    protected internal override void Awake() => _ = Rect;

    /// <summary>Whether a layout-space point hits this graphic (beyond lying in its rectangle). Images with alpha
    /// testing could refine this; the default is the whole rectangle.</summary>
    internal virtual bool HitsLayoutPoint(Vector2 layoutPoint) => true;
}

/// <summary>How an image fills its rectangle.</summary>
public enum UIImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted in it with <see cref="UIImage.PreserveAspect"/>).</summary>
    Simple,
    /// <summary>Nine-slice: corners kept at their pixel size, edges and centre stretched (<see cref="UIImage.Border"/>).</summary>
    Sliced,
    /// <summary>The sprite repeated at its pixel size.</summary>
    Tiled,
    /// <summary>Only the part given by <see cref="UIImage.FillAmount"/> is shown (bars, radial timers).</summary>
    Filled,
}

/// <summary>How a filled image fills: along x, along y, or round its centre.</summary>
public enum UIFillMethod { Horizontal, Vertical, Radial360 }

/// <summary>
/// A sprite (or a plain coloured rectangle when there is no sprite) in the element's rectangle.
/// </summary>
/// <remarks>
/// Fill origins: horizontal 0 = left, 1 = right; vertical 0 = bottom, 1 = top; radial 0 = bottom, 1 = right,
/// 2 = top, 3 = left, sweeping clockwise when <see cref="FillClockwise"/>.
/// </remarks>
public sealed class UIImage : UIGraphic
{
    private float _fill = 1f;

    /// <summary>The picture; null draws a solid rectangle of <see cref="UIGraphic.Color"/>.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Shown instead of <see cref="Sprite"/> while set (a button's sprite-swap states use it).</summary>
    public Sprite? OverrideSprite { get; set; }

    /// <summary>The sprite the host draws.</summary>
    public Sprite? ActiveSprite => OverrideSprite ?? Sprite;

    public UIImageType Type { get; set; } = UIImageType.Simple;

    /// <summary>Nine-slice borders in the sprite's pixels (for <see cref="UIImageType.Sliced"/>).</summary>
    public SliceBorder Border { get; set; }

    /// <summary>How much is shown for <see cref="UIImageType.Filled"/>, clamped to 0..1.</summary>
    public float FillAmount { get => _fill; set => _fill = Math.Clamp(value, 0f, 1f); }

    public UIFillMethod FillMethod { get; set; } = UIFillMethod.Horizontal;

    /// <summary>Where the fill starts (see the remarks).</summary>
    public int FillOrigin { get; set; }

    public bool FillClockwise { get; set; } = true;

    /// <summary>Fit the sprite inside the rectangle keeping its aspect ratio (centred) instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }

    /// <summary>Offset of the texture coordinates in texture widths (scrolling backgrounds).</summary>
    public Vector2 UvOffset { get; set; }

    /// <summary>Resizes the rectangle to the sprite's pixel size.</summary>
    public void SetNativeSize()
    {
        var s = ActiveSprite;
        if (s is null) return;
        var r = Rect;
        r.AnchorMax = r.AnchorMin;
        r.SizeDelta = new Vector2(s.Width, s.Height);
    }
}

/// <summary>A region of a texture drawn unfiltered by sprites: a texture path and the part of it to show.</summary>
public sealed class UIRawImage : UIGraphic
{
    /// <summary>Resource path of the texture (or a key the host understands, such as a downloaded icon's file).</summary>
    public string? Texture { get; set; }

    /// <summary>Texture coordinates shown, as fractions of the texture (x, y, width, height).</summary>
    public RectF UvRect { get; set; } = new(0, 0, 1, 1);
}
