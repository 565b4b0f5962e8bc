using System.Numerics;

namespace Tangleleap.Platform.UI;

/// <summary>An axis-aligned rectangle: corner (<see cref="X"/>, <see cref="Y"/>) and size.</summary>
/// <remarks>Which corner the position names depends on the space: the lower-left one in layout space (y up),
/// the upper-left one in screen space (y down). Both spaces use the same 1280×720 canvas units.</remarks>
public readonly record struct RectF(float X, float Y, float Width, float Height)
{
    /// <summary>A rectangle that contains everything (no clipping).</summary>
    public static readonly RectF Infinite = new(-1e9f, -1e9f, 2e9f, 2e9f);

    public float XMax => X + Width;
    public float YMax => Y + Height;
    public Vector2 Min => new(X, Y);
    public Vector2 Max => new(XMax, YMax);
    public Vector2 Size => new(Width, Height);
    public Vector2 Center => new(X + Width * 0.5f, Y + Height * 0.5f);

    /// <summary>Inclusive of the lower edges, exclusive of the upper ones, so that touching rectangles never both contain a point.</summary>
    public bool Contains(Vector2 p) => p.X >= X && p.X < XMax && p.Y >= Y && p.Y < YMax;

    public bool Overlaps(RectF o) => o.X < XMax && o.XMax > X && o.Y < YMax && o.YMax > Y;

    /// <summary>The common part (zero size when they do not overlap).</summary>
    public RectF Intersect(RectF o)
    {
        float x = MathF.Max(X, o.X), y = MathF.Max(Y, o.Y);
        float w = MathF.Min(XMax, o.XMax) - x, h = MathF.Min(YMax, o.YMax) - y;
        return new RectF(x, y, MathF.Max(0, w), MathF.Max(0, h));
    }

    /// <summary>Converts between layout space (y up, origin bottom-left) and screen space (y down, origin top-left) of a canvas of the given height.</summary>
    public RectF FlipY(float canvasHeight) => new(X, canvasHeight - Y - Height, Width, Height);

    public override string ToString() => $"({X:0.##}, {Y:0.##}, {Width:0.##}×{Height:0.##})";
}

/// <summary>Nine reference points of a rectangle: text alignment, child alignment of layouts, and the anchor presets of <see cref="UIRect.SetRect"/>.</summary>
public enum Anchor
{
    UpperLeft, UpperCenter, UpperRight,
    MiddleLeft, MiddleCenter, MiddleRight,
    LowerLeft, LowerCenter, LowerRight,
}

/// <summary>Conversions of <see cref="Anchor"/> values.</summary>
public static class AnchorExtensions
{
    /// <summary>The point in normalised layout coordinates (0..1, y up): UpperLeft is (0, 1), LowerRight is (1, 0).</summary>
    public static Vector2 ToVector(this Anchor a)
    {
        int i = (int)a;
        return new Vector2((i % 3) * 0.5f, 1f - (i / 3) * 0.5f);
    }

    /// <summary>0 left, 0.5 centre, 1 right.</summary>
    public static float Horizontal(this Anchor a) => ((int)a % 3) * 0.5f;

    /// <summary>0 top, 0.5 middle, 1 bottom (a fraction measured downwards, as layouts place children from the top).</summary>
    public static float VerticalFromTop(this Anchor a) => ((int)a / 3) * 0.5f;
}

/// <summary>Inner margins of a layout group, in canvas units.</summary>
public record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
    public float Horizontal => Left + Right;
    public float Vertical => Top + Bottom;
}

/// <summary>Nine-slice borders of a sprite in its own pixels: the parts that are not stretched.</summary>
public record struct SliceBorder(float Left, float Bottom, float Right, float Top)
{
    public bool IsZero => Left == 0 && Bottom == 0 && Right == 0 && Top == 0;
}
