using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to the rectangle of its nearest parent <see cref="UIRect"/>.
/// </summary>
/// <remarks>
/// <para><b>Layout space</b>: canvas units of the 1280×720 reference, origin at the canvas's lower-left corner,
/// y pointing up. Anchors, pivots, <see cref="AnchoredPosition"/>, <see cref="Rect"/> and
/// <see cref="ToLocal"/> use it. <b>Screen space</b> (pointer events, <see cref="ScreenRect"/>, the draw list) has
/// the same units with the origin at the top-left and y pointing down: <c>screenY = 720 − layoutY</c>.</para>
/// <para>Anchor rule: <see cref="AnchorMin"/> and <see cref="AnchorMax"/> are fractions of the parent's rectangle,
/// (0, 0) its lower-left corner and (1, 1) its upper-right one. The anchor box spans them; the element's size is
/// the anchor box's size plus <see cref="SizeDelta"/>; its <see cref="Pivot"/> (0..1 of its own rectangle) sits at
/// the point of the anchor box given by the same fractions, moved by <see cref="AnchoredPosition"/>.</para>
/// <para>The anchored position is stored in the object's <see cref="Transform.LocalPosition"/> (x, y), so tweens of
/// the local position move UI elements too. <see cref="Transform.LocalScale"/> scales the element and everything
/// below it about its pivot. Rotation is not used by the UI.</para>
/// <para>An element of a canvas's tree is positioned relative to the canvas, which always covers the whole reference
/// resolution. A rectangle outside any canvas is relative to a virtual 1280×720 root.</para>
/// </remarks>
public sealed class UIRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100, 100);

    /// <summary>Lower-left corner of the anchor box as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }

    /// <summary>Upper-right corner of the anchor box as a fraction of the parent's rectangle.</summary>
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }

    /// <summary>The reference point of the element as a fraction of its own rectangle ((0, 0) lower-left).</summary>
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }

    /// <summary>Size minus the anchor box's size: the size itself when both anchors are the same point.</summary>
    public Vector2 SizeDelta { get => _sizeDelta; set => _sizeDelta = value; }

    /// <summary>Position of the pivot relative to its point in the anchor box (y up). Stored in the transform's local position.</summary>
    public Vector2 AnchoredPosition
    {
        get { var p = Transform.LocalPosition; return new Vector2(p.X, p.Y); }
        set { var p = Transform.LocalPosition; if (p.X != value.X || p.Y != value.Y) Transform.LocalPosition = new Vector3(value.X, value.Y, p.Z); }
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - _sizeDelta * _pivot;
        set
        {
            var offsetMax = OffsetMax;
            _sizeDelta = offsetMax - value;
            AnchoredPosition = value + _sizeDelta * _pivot;
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + _sizeDelta * (Vector2.One - _pivot);
        set
        {
            var offsetMin = OffsetMin;
            _sizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + _sizeDelta * _pivot;
        }
    }

    /// <summary>Whether descendants are clipped to this rectangle (scroll views' viewports set it).</summary>
    public bool ClipChildren { get; set; }

    /// <summary>
    /// Places the element by one of nine anchor points of the parent: anchors and pivot both go to that point, the
    /// pivot is moved by (<paramref name="x"/>, <paramref name="y"/>) (y up) and the size is fixed.
    /// <c>SetRect(20, -20, 100, 50, Anchor.UpperLeft)</c> puts the upper-left corner 20 right of and 20 below the parent's.
    /// </summary>
    public UIRect SetRect(float x, float y, float width, float height, Anchor anchor = Anchor.MiddleCenter)
    {
        var a = anchor.ToVector();
        _anchorMin = _anchorMax = _pivot = a;
        _sizeDelta = new Vector2(width, height);
        AnchoredPosition = new Vector2(x, y);
        return this;
    }

    /// <summary>Stretches over the parent with the given inner margins.</summary>
    public UIRect Stretch(float left = 0, float top = 0, float right = 0, float bottom = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        return this;
    }

    /// <summary>Sets the size along one axis (0: x, 1: y) relative to the anchor box, keeping the pivot where it is.</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentLocalSize();
        if (axis == 0) _sizeDelta.X = size - parentSize.X * (_anchorMax.X - _anchorMin.X);
        else _sizeDelta.Y = size - parentSize.Y * (_anchorMax.Y - _anchorMin.Y);
    }

    // ---- computed placement ----

    /// <summary>Where the element ends up: pivot in layout space, accumulated scale and unscaled size.</summary>
    internal struct Frame
    {
        public Vector2 WorldPivot;
        public Vector2 Scale;
        public Vector2 Size;
        public Vector2 Pivot;

        public RectF Rect
        {
            get
            {
                var min = WorldPivot - Pivot * Size * Scale;
                var size = Size * Scale;
                float x = size.X < 0 ? min.X + size.X : min.X, y = size.Y < 0 ? min.Y + size.Y : min.Y;
                return new RectF(x, y, MathF.Abs(size.X), MathF.Abs(size.Y));
            }
        }

        public static Frame Root => new()
        {
            WorldPivot = new Vector2(Canvas.ReferenceWidth * 0.5f, Canvas.ReferenceHeight * 0.5f),
            Scale = Vector2.One,
            Size = new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight),
            Pivot = new Vector2(0.5f, 0.5f),
        };
    }

    internal Frame Computed;

    /// <summary>The frame of this element given its parent's.</summary>
    internal Frame ComputeFrame(in Frame parent)
    {
        var parentMin = -parent.Pivot * parent.Size;
        var aMin = parentMin + _anchorMin * parent.Size;
        var aMax = parentMin + _anchorMax * parent.Size;
        var size = aMax - aMin + _sizeDelta;
        var pivotLocal = aMin + (aMax - aMin) * _pivot + AnchoredPosition;
        var s = Transform.LocalScale;
        return new Frame
        {
            WorldPivot = parent.WorldPivot + pivotLocal * parent.Scale,
            Scale = parent.Scale * new Vector2(s.X, s.Y),
            Size = size,
            Pivot = _pivot,
        };
    }

    /// <summary>The nearest parent rectangle (null at a canvas or at the top).</summary>
    public UIRect? ParentRect
    {
        get
        {
            if (GetComponent<Canvas>() is { IsRoot: true }) return null;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
                if (t.GameObject.GetComponent<UIRect>() is { } r) return r;
            return null;
        }
    }

    internal bool IsCanvasRoot => GetComponent<Canvas>() is { IsRoot: true };

    /// <summary>Computes the frame from the parent chain now (always current, O(depth)).</summary>
    internal Frame FrameNow()
    {
        if (IsCanvasRoot) return Frame.Root;
        var parent = ParentRect;
        var pf = parent is null ? Frame.Root : parent.FrameNow();
        return ComputeFrame(pf);
    }

    private Vector2 ParentLocalSize() => ParentRect?.FrameNow().Size ?? new Vector2(Canvas.ReferenceWidth, Canvas.ReferenceHeight);

    /// <summary>Size in the element's own units (before the scale of it and its parents).</summary>
    public Vector2 Size => FrameNow().Size;

    /// <summary>The rectangle in layout space (origin bottom-left of the canvas, y up), computed from the parent chain now.</summary>
    public RectF Rect => FrameNow().Rect;

    /// <summary>The rectangle in screen space (origin top-left of the canvas, y down), as pointer events and the draw list use.</summary>
    public RectF ScreenRect => Rect.FlipY(Canvas.ReferenceHeight);

    /// <summary>Whether a screen-space point (pointer position) lies in this rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screenPoint) => Rect.Contains(Canvas.ScreenToLayout(screenPoint));

    /// <summary>
    /// Turns a screen-space point (a pointer position) into this element's local coordinates: origin at the pivot,
    /// y up, in the element's own units (its scale and its parents' taken out).
    /// </summary>
    public Vector2 ToLocal(Vector2 screenPoint)
    {
        var f = FrameNow();
        var p = Canvas.ScreenToLayout(screenPoint) - f.WorldPivot;
        return new Vector2(f.Scale.X == 0 ? 0 : p.X / f.Scale.X, f.Scale.Y == 0 ? 0 : p.Y / f.Scale.Y);
    }

    /// <summary>Like <see cref="ToLocal"/>; false (and (0, 0)) when the element is scaled to nothing.</summary>
    public bool TryToLocal(Vector2 screenPoint, out Vector2 local)
    {
        var f = FrameNow();
        if (f.Scale.X == 0 || f.Scale.Y == 0) { local = Vector2.Zero; return false; }
        local = ToLocal(screenPoint);
        return true;
    }
}
