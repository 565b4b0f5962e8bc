using System.Numerics;

namespace Tangleleap.Platform.UI;

/// <summary>Whether a scroll view's content may be moved past its edges (unrestricted) or is held inside (clamped).</summary>
public enum ScrollMovement { Unrestricted, Clamped }

/// <summary>
/// A scrolling list: <see cref="Content"/> moves inside <see cref="Viewport"/> by dragging and by the wheel, along
/// the enabled axes, and is kept inside the viewport (<see cref="ScrollMovement.Clamped"/>): content larger than the
/// viewport cannot leave a gap at either end; smaller content sits at the top (left). Descendants are clipped to the
/// viewport (the draw list gives the host the clip rectangle). No inertia: the content stops when the drag stops.
/// </summary>
/// <remarks>
/// A press on a button inside the list that turns into a drag goes to the list: the button gets its pointer-up at
/// that moment and no click.
/// </remarks>
public sealed class ScrollRect : Tangleleap.Platform.Core.Component, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private UIRect? _viewport;
    private Vector2 _contentStart;
    private Vector2 _pointerStart;

    /// <summary>The moving child (usually with a layout group and a size fitter).</summary>
    public UIRect? Content { get; set; }

    /// <summary>The visible window (the scroll view's own rectangle when not set); clips its descendants.</summary>
    public UIRect? Viewport
    {
        get => _viewport;
        set { _viewport = value; if (value is not null) value.ClipChildren = true; }
    }

    public bool Horizontal { get; set; }
    public bool Vertical { get; set; } = true;
    public ScrollMovement MovementType { get; set; } = ScrollMovement.Clamped;

    /// <summary>Canvas units per wheel notch.</summary>
    public float ScrollSensitivity { get; set; } = 40f;

    /// <summary>Raised when the content moved.</summary>
    public UIEvent<Vector2> OnValueChanged { get; } = new();

    private UIRect ViewRect => _viewport ?? GetComponent<UIRect>()!;

    protected internal override void Awake()
    {
        var own = GetComponent<UIRect>() ?? AddComponent<UIRect>();
        if (_viewport is null) own.ClipChildren = true;
    }

    /// <summary>0 at the left end, 1 at the right end (0 when the content fits).</summary>
    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content) || content.Width <= view.Width) return 0;
            return Math.Clamp((view.X - content.X) / (content.Width - view.Width), 0, 1);
        }
        set
        {
            if (!Bounds(out var view, out var content)) return;
            float target = view.X - value * MathF.Max(0, content.Width - view.Width);
            MoveContent(new Vector2(target - content.X, 0));
        }
    }

    /// <summary>1 at the top, 0 at the bottom (1 when the content fits).</summary>
    public float VerticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var content) || content.Height <= view.Height) return 1;
            return Math.Clamp((view.Y - content.Y) / (content.Height - view.Height), 0, 1);
        }
        set
        {
            if (!Bounds(out var view, out var content)) return;
            float target = view.Y - value * MathF.Max(0, content.Height - view.Height);
            MoveContent(new Vector2(0, target - content.Y));
        }
    }

    /// <summary>Scrolls the least distance that brings <paramref name="child"/> (a descendant of the content) wholly into view.</summary>
    public void ScrollToChild(UIRect child)
    {
        Engine.GetOrAddSystem<UISystem>().UpdateLayout();
        if (!Bounds(out var view, out _)) return;
        var r = child.Rect;
        float dx = 0, dy = 0;
        if (Horizontal)
        {
            if (r.X < view.X) dx = view.X - r.X;
            else if (r.XMax > view.XMax) dx = MathF.Max(view.XMax - r.XMax, view.X - r.X);
        }
        if (Vertical)
        {
            if (r.YMax > view.YMax) dy = view.YMax - r.YMax;
            else if (r.Y < view.Y) dy = MathF.Min(view.Y - r.Y, view.YMax - r.YMax);
        }
        MoveContent(new Vector2(dx, dy));
    }

    public void OnBeginDrag(PointerEventData e)
    {
        if (Content is null) return;
        _contentStart = Content.AnchoredPosition;
        // From the press, so that the distance covered before the drag threshold is not lost.
        _pointerStart = e.PressPosition;
    }

    public void OnDrag(PointerEventData e)
    {
        if (Content is null) return;
        var d = e.Position - _pointerStart;
        var layoutDelta = new Vector2(d.X, -d.Y) / ParentScale();
        var target = _contentStart + new Vector2(Horizontal ? layoutDelta.X : 0, Vertical ? layoutDelta.Y : 0);
        SetContentPosition(target);
    }

    public void OnEndDrag(PointerEventData e) { }

    public void OnScroll(PointerEventData e)
    {
        if (Content is null) return;
        var d = e.ScrollDelta;
        // A wheel over a list that only scrolls sideways moves it sideways.
        if (!Vertical && Horizontal && d.X == 0) d = new Vector2(-d.Y, 0);
        var move = new Vector2(Horizontal ? -d.X : 0, Vertical ? -d.Y : 0) * ScrollSensitivity;
        SetContentPosition(Content.AnchoredPosition + move / ParentScale());
    }

    /// <summary>Moves the content so that it stays within the viewport (called by the layout pass too, as the content's size changes).</summary>
    public bool Clamp()
    {
        if (MovementType != ScrollMovement.Clamped || !Bounds(out var view, out var content)) return false;
        var fix = ClampOffset(view, content);
        if (fix == Vector2.Zero) return false;
        Content!.AnchoredPosition += fix / ParentScale();
        return true;
    }

    private Vector2 ClampOffset(RectF view, RectF content)
    {
        float dx = 0, dy = 0;
        if (content.Width <= view.Width) dx = view.X - content.X;
        else if (content.X > view.X) dx = view.X - content.X;
        else if (content.XMax < view.XMax) dx = view.XMax - content.XMax;
        if (content.Height <= view.Height) dy = view.YMax - content.YMax;
        else if (content.YMax < view.YMax) dy = view.YMax - content.YMax;
        else if (content.Y > view.Y) dy = view.Y - content.Y;
        if (MathF.Abs(dx) < 1e-4f) dx = 0;
        if (MathF.Abs(dy) < 1e-4f) dy = 0;
        return new Vector2(dx, dy);
    }

    private void SetContentPosition(Vector2 anchored)
    {
        if (Content is null) return;
        var before = Content.AnchoredPosition;
        Content.AnchoredPosition = anchored;
        Clamp();
        if (Content.AnchoredPosition != before) OnValueChanged.Invoke(new Vector2(HorizontalNormalizedPosition, VerticalNormalizedPosition));
    }

    private void MoveContent(Vector2 layoutDelta)
    {
        if (Content is null) return;
        SetContentPosition(Content.AnchoredPosition + layoutDelta / ParentScale());
    }

    private Vector2 ParentScale()
    {
        var p = Content?.ParentRect;
        if (p is null) return Vector2.One;
        var s = p.FrameNow().Scale;
        return new Vector2(s.X == 0 ? 1 : s.X, s.Y == 0 ? 1 : s.Y);
    }

    private bool Bounds(out RectF view, out RectF content)
    {
        view = default; content = default;
        if (Content is null || GameObject is null) return false;
        view = ViewRect.Rect;
        content = Content.Rect;
        return true;
    }
}
