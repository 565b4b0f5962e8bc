using System.Numerics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>What a draw item draws.</summary>
public enum UIDrawKind { Image, RawImage, Text }

/// <summary>
/// One thing the host draws for the UI, in draw order (later items on top). Rectangles are in screen space:
/// canvas units of the 1280×720 reference, origin top-left, y down; the host maps them to the window with
/// <see cref="Canvas.FitToWindow"/>.
/// </summary>
public struct UIDrawItem
{
    public UIDrawKind Kind;

    /// <summary>The graphic this item comes from.</summary>
    public UIGraphic Source;

    /// <summary>Where to draw (screen space, scale of the element and its parents included).</summary>
    public RectF Rect;

    /// <summary>Accumulated scale of the element (text glyphs and nine-slice borders are scaled by it).</summary>
    public Vector2 Scale;

    /// <summary>The colour to draw with: the graphic's colour × its state tint, alpha × <see cref="GroupAlpha"/>.
    /// For texts it is the colour of runs without a colour tag.</summary>
    public Color Color;

    /// <summary>The product of the canvas groups' alphas above the graphic; multiply it into the alpha of text runs
    /// that carry their own colour.</summary>
    public float GroupAlpha;

    /// <summary>Whether the host must clip to <see cref="Clip"/> (inside a scroll view's viewport).</summary>
    public bool HasClip;

    /// <summary>Clip rectangle (screen space) when <see cref="HasClip"/>.</summary>
    public RectF Clip;

    /// <summary>Sort order of the canvas the item belongs to.</summary>
    public int CanvasSortOrder;

    // ---- images ----
    /// <summary>The sprite (null: a solid rectangle of <see cref="Color"/>).</summary>
    public Sprite? Sprite;
    public UIImageType ImageType;
    public SliceBorder Border;
    public float FillAmount;
    public UIFillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;
    public Vector2 UvOffset;

    // ---- raw images ----
    public string? Texture;
    public RectF UvRect;

    // ---- texts ----
    /// <summary>Styled runs; a run's null colour or size means the item's <see cref="Color"/> or <see cref="FontSize"/>.</summary>
    public IReadOnlyList<TextRun>? Runs;
    public float FontSize;
    public string? Font;
    public Anchor Alignment;
    public bool Bold;
    public float LineSpacing;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
}
