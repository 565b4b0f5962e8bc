/*
 * Checks the arithmetic of UI rectangles: anchors, pivot, position and size, the flip between
 * layout and screen space, and the fit of the canvas to a window. Layout space has y up from the
 * lower-left corner of a 1280 by 720 canvas; screen space has y down from the upper-left. The
 * tests set properties and read the rectangle straight away, without running a frame or a layout
 * pass.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

public sealed class UIRectTests
{
    // Parent at (100, 100) size 400×200 in layout space (y up). Expected child rectangles in layout space.
    [Theory]
    //          anchorMin   anchorMax   pivot       position     sizeDelta    → x, y, w, h
    [InlineData(.5f, .5f, .5f, .5f, .5f, .5f, 0f, 0f, 100f, 50f, 250f, 175f, 100f, 50f)]      // fixed size at the centre
    [InlineData(.5f, .5f, .5f, .5f, 0f, 0f, 0f, 0f, 100f, 50f, 300f, 200f, 100f, 50f)]        // pivot at its lower-left
    [InlineData(0f, 0f, 1f, 1f, .5f, .5f, 0f, 0f, -20f, -40f, 110f, 120f, 380f, 160f)]        // stretched with margins
    [InlineData(0f, 1f, 0f, 1f, 0f, 1f, 20f, -30f, 100f, 50f, 120f, 220f, 100f, 50f)]         // upper-left corner
    [InlineData(1f, 0f, 1f, 0f, 1f, 0f, -10f, 10f, 200f, 100f, 290f, 110f, 200f, 100f)]       // lower-right corner
    [InlineData(0f, 1f, 1f, 1f, .5f, 1f, 0f, 0f, 0f, 80f, 100f, 220f, 400f, 80f)]             // top bar across the width
    [InlineData(.25f, 0f, .75f, 1f, .5f, .5f, 5f, 0f, 10f, 0f, 200f, 100f, 210f, 200f)]       // partial anchors, moved and widened
    public void Rectangle_follows_anchors_pivot_position_and_size(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pvX, float pvY, float posX, float posY, float sdX, float sdY,
        float x, float y, float w, float h)
    {
        using var bed = new UITestBed();
        // Covers x 100..500 and y 100..300, so an anchor of 0.25 across lies at x 200.
        var parent = Ui.Canvas("c").Child("parent", false).At(Anchor.LowerLeft, 100, 100, 400, 200);
        var child = parent.Child("child", false).Rect;
        child.AnchorMin = new(aMinX, aMinY);
        child.AnchorMax = new(aMaxX, aMaxY);
        child.Pivot = new(pvX, pvY);
        child.AnchoredPosition = new(posX, posY);
        child.SizeDelta = new(sdX, sdY);
        // SizeDelta is added to the span between the anchors. In the last case that span is
        // 200..400, so the width is 200 + 10; the pivot sits at 300 + 5, and the left edge at 305
        // - 105 = 200.
        Assert.Equal(new RectF(x, y, w, h), child.Rect);
    }

    [Fact]
    public void Screen_space_is_layout_space_flipped_and_local_points_are_pivot_relative_with_y_up()
    {
        using var bed = new UITestBed();
        var canvas = Ui.Canvas("c");
        var box = canvas.Child("box", false).At(Anchor.UpperLeft, 20, -20, 100, 50);
        // The anchored y of -20 means 20 down from the top edge, which is +20 on the screen.
        Assert.Equal(new RectF(20, 20, 100, 50), box.Rect.ScreenRect);

        var pad = canvas.Child("pad", false).At(Anchor.LowerLeft, 200, 100, 300, 300);
        pad.Rect.Pivot = new Vector2(0.5f, 0.5f);
        pad.Rect.AnchoredPosition = new Vector2(350, 250); // centre at layout (350, 250) = screen (350, 470)
        // The point lies 80 below the pivot on the screen, and y up makes that -80.
        Assert.Equal(new Vector2(0, -80), pad.Rect.ToLocal(new Vector2(350, 550)));
        Assert.Equal(new Vector2(-30, 10), pad.Rect.ToLocal(new Vector2(320, 460)));

        // A scaled parent scales the child about the parent's pivot; local points take the scale out.
        pad.GameObject.Transform.LocalScale = new Vector3(2, 2, 1);
        var dot = pad.Child("dot", false).At(Anchor.MiddleCenter, 10, 0, 20, 20);
        // The offset of 10 doubles to 20, which puts the dot's centre at x 370; its size doubles
        // to 40, so the left edge is 350.
        Assert.Equal(new RectF(350, 230, 40, 40), dot.Rect.Rect);
        // Screen x 380 is 10 right of that centre, and dividing by the scale of 2 gives 5.
        Assert.Equal(new Vector2(5, 0), dot.Rect.ToLocal(new Vector2(380, 470)));
    }

    [Fact]
    public void Anchored_position_is_the_transform_local_position_so_moving_the_transform_moves_the_element()
    {
        using var bed = new UITestBed();
        var box = Ui.Canvas("c").Child("box", false).At(Anchor.MiddleCenter, 0, 0, 100, 100);
        box.GameObject.Transform.LocalPosition = new Vector3(40, 30, 0);
        Assert.Equal(new Vector2(40, 30), box.Rect.AnchoredPosition);
        // The middle anchor is at (640, 360); the position is added and half the size taken off
        // for the centred pivot.
        Assert.Equal(new RectF(640 + 40 - 50, 360 + 30 - 50, 100, 100), box.Rect.Rect);
    }

    [Fact]
    public void Offsets_move_the_edges_independently()
    {
        using var bed = new UITestBed();
        var strip = Ui.Canvas("c").Child("strip", true).Stretch(100, 0, 100, 0).Rect;
        // Offsets are measured from the anchored edges, inwards being positive at the lower-left
        // and negative at the upper-right.
        Assert.Equal(new Vector2(100, 0), strip.OffsetMin);
        Assert.Equal(new Vector2(-100, 0), strip.OffsetMax);
        // Moves the left edge alone, so the strip is 2360 wide until the next line brings the
        // right edge along and restores 1080.
        strip.OffsetMin = new Vector2(100 - 1280, 0);
        strip.OffsetMax = new Vector2(-100 - 1280, 0);
        Assert.Equal(new RectF(100 - 1280, 0, 1080, 720), strip.Rect);
    }

    [Theory]
    [InlineData(1280, 720, 1f, 0f, 0f)]
    [InlineData(2560, 1440, 2f, 0f, 0f)]
    [InlineData(1920, 1440, 1.5f, 0f, 180f)]
    [InlineData(3000, 720, 1f, 860f, 0f)]
    public void Canvas_fits_the_window_uniformly_and_centres_it(float w, float h, float scale, float ox, float oy)
    {
        // The smaller of w / 1280 and h / 720 wins, and the space left over is halved. For 1920 ×
        // 1440 that is 1.5, a height of 1080 and (1440 - 1080) / 2 = 180.
        var (s, o) = Canvas.FitToWindow(w, h);
        Assert.Equal(scale, s, 4);
        Assert.Equal(new Vector2(ox, oy), o);
        // The way back takes off the offset before dividing by the scale: (720 - 180) / 1.5 = 360.
        Assert.Equal(new Vector2(640, 360), Canvas.WindowToCanvas(new Vector2(w / 2, h / 2), w, h));
    }
}
