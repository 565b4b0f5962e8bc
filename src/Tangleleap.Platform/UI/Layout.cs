using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.UI;

/// <summary>Per-element layout settings: leave it out of its parent's layout, or give it a preferred size.</summary>
public sealed class LayoutElement : Component
{
    public bool IgnoreLayout { get; set; }

    /// <summary>Preferred width in canvas units; negative: not set (the element's own measure is used).</summary>
    public float PreferredWidth { get; set; } = -1;

    /// <summary>Preferred height in canvas units; negative: not set.</summary>
    public float PreferredHeight { get; set; } = -1;
}

/// <summary>What a size fitter sets an axis to: left alone, or the content's preferred size.</summary>
public enum FitMode { Unconstrained, PreferredSize }

/// <summary>Resizes its element to its preferred size along the chosen axes (a list's content to its rows, a label to its text).</summary>
public sealed class ContentSizeFitter : Component
{
    public FitMode HorizontalFit { get; set; }
    public FitMode VerticalFit { get; set; }

    internal void Fit(ITextMeasurer m)
    {
        if (HorizontalFit == FitMode.Unconstrained && VerticalFit == FitMode.Unconstrained) return;
        if (GetComponent<UIRect>() is not { } r) return;
        var current = r.Size;
        var pref = LayoutUtility.GetPreferredSize(r, m, current, HorizontalFit == FitMode.PreferredSize ? null : current.X);
        if (HorizontalFit == FitMode.PreferredSize) r.SetSizeWithCurrentAnchors(0, pref.X);
        if (VerticalFit == FitMode.PreferredSize) r.SetSizeWithCurrentAnchors(1, pref.Y);
    }
}

/// <summary>Preferred sizes of elements, as layout groups and size fitters see them.</summary>
public static class LayoutUtility
{
    /// <summary>
    /// The preferred size of an element: a <see cref="LayoutElement"/>'s preferred values where set, else its layout
    /// group's needs, else its text's measure (wrapped at <paramref name="wrapWidth"/>), else <paramref name="current"/>.
    /// </summary>
    public static Vector2 GetPreferredSize(UIRect r, ITextMeasurer m, Vector2 current, float? wrapWidth = null)
    {
        var go = r.GameObject;
        Vector2 own;
        if (go.GetComponent<LayoutGroup>() is { Enabled: true } g) own = g.GetPreferredSize(m, current);
        else if (go.GetComponent<UIText>() is { Enabled: true } t) own = t.GetPreferredSize(m, wrapWidth);
        else own = current;
        if (go.GetComponent<LayoutElement>() is { Enabled: true } e)
        {
            if (e.PreferredWidth >= 0) own.X = e.PreferredWidth;
            if (e.PreferredHeight >= 0) own.Y = e.PreferredHeight;
        }
        return own;
    }

    internal static bool TakesPart(Transform child, out UIRect rect)
    {
        rect = null!;
        var go = child.GameObject;
        if (!go.ActiveInHierarchy || go.IsDestroyed) return false;
        if (go.GetComponent<UIRect>() is not { } r) return false;
        if (go.GetComponent<LayoutElement>() is { Enabled: true, IgnoreLayout: true }) return false;
        rect = r;
        return true;
    }
}

/// <summary>
/// Base of the layout groups. Each layout pass (before pointer events and before drawing) a group places its active
/// children from its upper-left corner: it sets their anchors and pivot-relative position to the upper-left
/// corner of the group, and their sizes where it controls them. Children with an ignoring
/// <see cref="LayoutElement"/> keep their own placement.
/// </summary>
public abstract class LayoutGroup : Component
{
    private protected readonly List<UIRect> Children = new(8);

    public Padding Padding { get; set; }

    /// <summary>Where the block of children sits when it does not fill the group.</summary>
    public Anchor ChildAlignment { get; set; } = Anchor.UpperLeft;

    internal abstract void Arrange(Vector2 size, ITextMeasurer m);

    internal abstract Vector2 GetPreferredSize(ITextMeasurer m, Vector2 current);

    /// <summary>Gathers the children taking part and their current sizes in a group of <paramref name="size"/>.</summary>
    private protected void GatherChildren()
    {
        Children.Clear();
        var t = Transform;
        for (int i = 0; i < t.ChildCount; i++)
            if (LayoutUtility.TakesPart(t.GetChild(i), out var r)) Children.Add(r);
    }

    private protected static Vector2 CurrentSize(UIRect child, Vector2 groupSize) =>
        groupSize * (child.AnchorMax - child.AnchorMin) + child.SizeDelta;

    /// <summary>Puts a child's upper-left corner at (<paramref name="x"/>, <paramref name="yDown"/>) from the group's upper-left corner (y measured downwards).</summary>
    private protected static void Place(UIRect child, float x, float yDown, float w, float h)
    {
        child.AnchorMin = child.AnchorMax = new Vector2(0, 1);
        child.SizeDelta = new Vector2(w, h);
        var pv = child.Pivot;
        child.AnchoredPosition = new Vector2(x + w * pv.X, -(yDown + h * (1 - pv.Y)));
    }
}

/// <summary>Stacks its children from top to bottom (<see cref="VerticalLayoutGroup"/>) or left to right (<see cref="HorizontalLayoutGroup"/>).</summary>
public abstract class LinearLayoutGroup : LayoutGroup
{
    private readonly List<Vector2> _sizes = new(8);

    /// <summary>Gap between neighbours.</summary>
    public float Spacing { get; set; }

    /// <summary>Set the children's widths: the group's inner width across a vertical stack, the preferred width along a horizontal one.</summary>
    public bool ChildControlWidth { get; set; }

    /// <summary>Set the children's heights: the preferred height along a vertical stack, the inner height across a horizontal one.</summary>
    public bool ChildControlHeight { get; set; }

    private protected abstract bool Vertical { get; }

    private float Measure(ITextMeasurer m, Vector2 groupSize, out float cross)
    {
        GatherChildren();
        _sizes.Clear();
        var inner = new Vector2(groupSize.X - Padding.Horizontal, groupSize.Y - Padding.Vertical);
        float total = 0; cross = 0;
        foreach (var c in Children)
        {
            var cur = CurrentSize(c, groupSize);
            float w = cur.X, h = cur.Y;
            if (Vertical)
            {
                if (ChildControlWidth) w = inner.X;
                if (ChildControlHeight) h = LayoutUtility.GetPreferredSize(c, m, new Vector2(w, h), w).Y;
            }
            else
            {
                if (ChildControlHeight) h = inner.Y;
                if (ChildControlWidth) w = LayoutUtility.GetPreferredSize(c, m, new Vector2(w, h)).X;
            }
            _sizes.Add(new Vector2(w, h));
            total += Vertical ? h : w;
            cross = MathF.Max(cross, Vertical ? w : h);
        }
        if (Children.Count > 1) total += Spacing * (Children.Count - 1);
        return total;
    }

    internal override Vector2 GetPreferredSize(ITextMeasurer m, Vector2 current)
    {
        float total = Measure(m, current, out float cross);
        return Vertical
            ? new Vector2(cross + Padding.Horizontal, total + Padding.Vertical)
            : new Vector2(total + Padding.Horizontal, cross + Padding.Vertical);
    }

    internal override void Arrange(Vector2 size, ITextMeasurer m)
    {
        float total = Measure(m, size, out _);
        var inner = new Vector2(size.X - Padding.Horizontal, size.Y - Padding.Vertical);
        float ax = ChildAlignment.Horizontal(), ay = ChildAlignment.VerticalFromTop();
        float pos = Vertical ? Padding.Top + (inner.Y - total) * ay : Padding.Left + (inner.X - total) * ax;
        for (int i = 0; i < Children.Count; i++)
        {
            var s = _sizes[i];
            if (Vertical)
            {
                Place(Children[i], Padding.Left + (inner.X - s.X) * ax, pos, s.X, s.Y);
                pos += s.Y + Spacing;
            }
            else
            {
                Place(Children[i], pos, Padding.Top + (inner.Y - s.Y) * ay, s.X, s.Y);
                pos += s.X + Spacing;
            }
        }
    }
}

/// <summary>Stacks its children from top to bottom.</summary>
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => true;
}

/// <summary>Lines its children up from left to right.</summary>
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override bool Vertical => false;
}

/// <summary>How a grid picks its column or row count: as many as fit, or a fixed number of columns or rows.</summary>
public enum GridConstraint { Flexible, FixedColumnCount, FixedRowCount }

/// <summary>The axis along which a grid fills its cells first.</summary>
public enum GridAxis { Horizontal, Vertical }

/// <summary>
/// Puts its children in cells of <see cref="CellSize"/>, row by row from the upper-left (or column by column with
/// <see cref="StartAxis"/> vertical). The column count is fixed, follows a fixed row count, or is as many as fit.
/// </summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 Spacing { get; set; }
    public GridConstraint Constraint { get; set; }
    public int ConstraintCount { get; set; } = 2;
    public GridAxis StartAxis { get; set; }

    private (int Cols, int Rows) Grid(int n, float width)
    {
        if (n == 0) return (0, 0);
        int cols, rows;
        switch (Constraint)
        {
            case GridConstraint.FixedColumnCount:
                cols = Math.Max(1, ConstraintCount);
                rows = (n + cols - 1) / cols;
                break;
            case GridConstraint.FixedRowCount:
                rows = Math.Max(1, ConstraintCount);
                cols = (n + rows - 1) / rows;
                break;
            default:
                float inner = width - Padding.Horizontal;
                cols = Math.Max(1, (int)MathF.Floor((inner + Spacing.X + 0.001f) / (CellSize.X + Spacing.X)));
                rows = (n + cols - 1) / cols;
                break;
        }
        return (cols, rows);
    }

    internal override Vector2 GetPreferredSize(ITextMeasurer m, Vector2 current)
    {
        GatherChildren();
        var (cols, rows) = Grid(Children.Count, current.X);
        float w = Constraint == GridConstraint.Flexible ? current.X : Padding.Horizontal + BlockLength(cols, CellSize.X, Spacing.X);
        return new Vector2(w, Padding.Vertical + BlockLength(rows, CellSize.Y, Spacing.Y));
    }

    private static float BlockLength(int count, float cell, float spacing) => count <= 0 ? 0 : count * cell + (count - 1) * spacing;

    internal override void Arrange(Vector2 size, ITextMeasurer m)
    {
        GatherChildren();
        int n = Children.Count;
        if (n == 0) return;
        var (cols, rows) = Grid(n, size.X);
        int usedCols = StartAxis == GridAxis.Horizontal ? Math.Min(cols, n) : cols;
        int usedRows = StartAxis == GridAxis.Vertical ? Math.Min(rows, n) : rows;
        float blockW = BlockLength(usedCols, CellSize.X, Spacing.X), blockH = BlockLength(usedRows, CellSize.Y, Spacing.Y);
        float x0 = Padding.Left + (size.X - Padding.Horizontal - blockW) * ChildAlignment.Horizontal();
        float y0 = Padding.Top + (size.Y - Padding.Vertical - blockH) * ChildAlignment.VerticalFromTop();
        for (int i = 0; i < n; i++)
        {
            int col = StartAxis == GridAxis.Horizontal ? i % cols : i / rows;
            int row = StartAxis == GridAxis.Horizontal ? i / cols : i % rows;
            Place(Children[i], x0 + col * (CellSize.X + Spacing.X), y0 + row * (CellSize.Y + Spacing.Y), CellSize.X, CellSize.Y);
        }
    }
}
