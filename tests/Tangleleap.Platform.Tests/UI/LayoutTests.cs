/*
 * Checks how layout groups, the content size fitter and text measuring turn child sizes into
 * rectangles. Most tests build a group on a canvas, call UpdateLayout and only then read
 * ScreenRect, as the groups place their children in that pass. Text sizes come from a monospace
 * measurer, so expected widths and heights can be worked out by hand. Two tolerant comparers
 * absorb float rounding.
 */
using System.Numerics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

public sealed class LayoutTests
{
    [Fact]
    public void Vertical_group_stacks_active_children_with_padding_spacing_and_alignment()
    {
        using var bed = new UITestBed();
        var list = Ui.Canvas("c").Vertical("List", spacing: 5, padding: new Padding(10, 10, 20, 0), alignment: Anchor.UpperCenter)
            .At(Anchor.UpperLeft, 100, -100, 400, 600); // screen (100, 100, 400, 600)
        var a = list.Child("a", false).Size(100, 50);
        list.Child("hidden", false).Size(100, 500).Active(false);
        var c = list.Child("c", false).Size(200, 30);
        var free = list.Child("free", false).At(Anchor.LowerRight, 0, 0, 10, 10);
        free.Add<LayoutElement>().IgnoreLayout = true;
        bed.System.UpdateLayout();
        // Centred between the side paddings at x 300, so 100 wide starts at 250; y is 100 + 20.
        // The next child starts at 120 + 50 + 5 = 175, so the hidden one costs neither height nor
        // spacing.
        Assert.Equal(new RectF(250, 120, 100, 50), a.Rect.ScreenRect);
        Assert.Equal(new RectF(200, 175, 200, 30), c.Rect.ScreenRect);
        Assert.Equal(new RectF(490, 690, 10, 10), free.Rect.ScreenRect);
    }

    [Theory]
    [InlineData(GridConstraint.FixedColumnCount, 3, 150f, 60f, 40f, 120f)]
    [InlineData(GridConstraint.Flexible, 0, 150f, 60f, 40f, 120f)]     // 400 wide fits three 100-wide cells
    [InlineData(GridConstraint.FixedColumnCount, 2, 95f, 120f, 95f, 180f)]
    [InlineData(GridConstraint.FixedRowCount, 2, -15f, 60f, 205f, 60f)] // four columns, wider than the group
    public void Grid_fills_rows_of_cells_and_centres_the_block(GridConstraint constraint, int count, float x4, float y4, float x6, float y6)
    {
        using var bed = new UITestBed();
        var grid = Ui.Canvas("c").Grid("Grid", new Vector2(100, 50), new Vector2(10, 10), alignment: Anchor.UpperCenter)
            .At(Anchor.UpperLeft, 0, 0, 400, 400);
        var g = grid.Get<GridLayoutGroup>()!;
        g.Constraint = constraint;
        g.ConstraintCount = count;
        var cells = Enumerable.Range(0, 7).Select(i => grid.Child($"cell{i}", true)).ToList();
        bed.System.UpdateLayout();
        // Three columns make a block of 3 × 100 + 2 × 10 = 320, starting at (400 - 320) / 2 = 40.
        // Cell 4 is row 1, column 1: x 40 + 110 = 150, y 60. With two fixed rows, seven cells need
        // four columns, 430 wide, so the block starts at -15.
        Assert.Equal(new RectF(x4, y4, 100, 50), cells[4].Rect.ScreenRect);
        Assert.Equal(new RectF(x6, y6, 100, 50), cells[6].Rect.ScreenRect);
    }

    [Fact]
    public void Size_fitter_grows_a_list_with_its_rows_and_texts_report_their_measured_size()
    {
        using var bed = new UITestBed();
        var list = Ui.Canvas("c").Vertical("List", spacing: 10, padding: Padding.All(5), controlWidth: true).At(Anchor.UpperLeft, 0, 0, 300, 0);
        // Lets the group give the label its measured height of 36; the fitter then grows the list
        // from 0 to 5 + 40 + 10 + 36 + 5 = 96.
        list.Get<VerticalLayoutGroup>()!.ChildControlHeight = true;
        list.Add<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        list.Child("row", false).Size(0, 40);
        var label = list.Text("label", "abcd\n<size=20>ef</size>", size: 10);
        bed.System.UpdateLayout();
        // Label: two lines, 1.2 × 10 and 1.2 × 20 high; rows 40 + 36, spacing 10, padding 5 + 5.
        Assert.Equal(new Vector2(4 * 5.5f, 36), label.Get<UIText>()!.GetPreferredSize(MonospaceTextMeasurer.Instance), new Vec2Tolerance());
        Assert.Equal(96, list.Rect.Size.Y, 3);
        Assert.Equal(new RectF(5, 55, 290, 36), label.Rect.ScreenRect, new RectTolerance());
    }

    [Fact]
    public void Text_wraps_between_words_at_the_given_width()
    {
        var t = new UIText { Text = "aaa bbb ccc", FontSize = 10 };
        // Each character 5.5 wide: "aaa " is 22, "aaa bbb " 44, the whole line 60.5.
        var size = t.GetPreferredSize(MonospaceTextMeasurer.Instance, 50);
        // The line breaks before "ccc", as 60.5 does not fit in 50. The space at the break still
        // counts, so the width is 44 and not 38.5.
        Assert.Equal(2 * 12, size.Y, 3);
        Assert.Equal(44, size.X, 3);
    }

    private sealed class Vec2Tolerance : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values within the tolerance count as equal and must share a hash code, which a constant
        /// ensures.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    private sealed class RectTolerance : IEqualityComparer<RectF>
    {
        /// <summary>
        /// The four differences are added up, so they share one tolerance.
        /// </summary>
        public bool Equals(RectF a, RectF b) => MathF.Abs(a.X - b.X) + MathF.Abs(a.Y - b.Y) + MathF.Abs(a.Width - b.Width) + MathF.Abs(a.Height - b.Height) < 1e-3f;
        public int GetHashCode(RectF r) => 0;
    }
}
