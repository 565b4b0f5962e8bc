/*
 * Drives sliders, toggles, scroll lists, draw lists and buttons through a UITestBed, which queues
 * pointer events and handles them when Frame runs. The tests build a small canvas with the Ui
 * builders, feed in events, then compare callback logs, screen rectangles or collected draw items
 * with worked-out numbers. ScrollFixture builds the list that both scrolling tests share and hands
 * over a live bed, which the caller must dispose. Positions rest on a 1280 by 720 canvas, with
 * screen y running down and anchored y running up.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

public sealed class ControlTests
{
    [Fact]
    public void Slider_follows_the_pointer_from_the_first_movement_clamped_and_rounded()
    {
        using var bed = new UITestBed();
        var values = new List<float>();
        // Centred on x 640 and 300 wide, so the press at 640 is halfway and gives 5; 590 gives 100
        // / 300 × 10 = 3.33, rounded to 3.
        var b = Ui.Canvas("c").Slider("S", 0, 10, 0, values.Add).At(Anchor.MiddleCenter, 0, 0, 300, 30); // screen x 490..790
        var slider = b.Get<UISlider>()!;
        slider.WholeNumbers = true;
        bed.Down(0, 640, 360).Frame();
        bed.Move(0, 590, 360).Frame();   // 3.33, below the drag threshold from the press yet still followed
        bed.Move(0, 900, 360).Frame();   // past the end
        // The release repeats the last position, so the value stays 10 and the callback is not
        // called a fourth time.
        bed.Up(0, 900, 360).Frame();
        Assert.Equal(new[] { 5f, 3f, 10f }, values);
        Assert.Equal(Vector2.One, slider.FillRect!.AnchorMax);

        slider.Value = 4;
        // The fill shows the value as its right anchor: 4 of 0..10 is 0.4 of the width.
        Assert.Equal(new Vector2(0.4f, 1), slider.FillRect.AnchorMax);
        slider.Interactable = false;
        // On a usable slider this tap at the right end would give 10. Turning off Interactable
        // blocks the pointer only: the setter below still works, and clamps -3 to 0.
        bed.Tap(790, 360);
        Assert.Equal(4, slider.Value);
        slider.Value = -3;
        Assert.Equal(0, slider.Value);
    }

    [Fact]
    public void Toggle_group_keeps_one_on_and_clicking_the_one_on_keeps_it()
    {
        using var bed = new UITestBed();
        var canvas = Ui.Canvas("c");
        var group = canvas.Empty("Tabs").Add<UIToggleGroup>();
        var log = new List<string>();
        // ToList builds the three toggles once, here; a lazy query would create them anew each
        // time it was enumerated. They cover screen x 0..80, 100..180 and 200..280.
        var toggles = Enumerable.Range(0, 3).Select(i =>
            canvas.Toggle($"T{i}", i == 0, on => log.Add($"T{i}={on}"), group).At(Anchor.UpperLeft, i * 100, 0, 80, 80).Get<UIToggle>()!).ToList();
        bed.Tap(150, 40);
        bed.Tap(150, 40);
        bed.Tap(250, 40);
        // The toggle going off reports before the one going on. The second tap on T1 logs nothing,
        // and neither does T0 starting out on.
        Assert.Equal(new[] { "T0=False", "T1=True", "T1=False", "T2=True" }, log);
        Assert.Equal(new[] { false, false, true }, toggles.Select(t => t.IsOn));
        Assert.Equal(1f, toggles[2].Graphic!.DrawColor.A);
        Assert.Equal(0f, toggles[1].Graphic!.DrawColor.A);
    }

    /// <summary>
    /// Ten rows of 100 make 1000 of content in a 300 high viewport, so the list can scroll by 700.
    /// </summary>
    private static (UITestBed Bed, ScrollRect Scroll, List<UIBuilder> Rows, List<int> Clicks) ScrollFixture()
    {
        var bed = new UITestBed();
        var clicks = new List<int>();
        var holder = Ui.Canvas("c").Child("Holder", false).At(Anchor.UpperLeft, 100, -100, 400, 300); // screen (100, 100, 400, 300)
        var list = holder.ScrollList("List", out var content);
        var rows = new List<UIBuilder>();
        for (int i = 0; i < 10; i++)
        {
            // A for loop has one variable shared by all its closures; without this copy each row
            // would report 10.
            int n = i;
            rows.Add(content.Button($"Row{i}", $"Row {i}", () => clicks.Add(n)).Size(0, 100));
        }
        // Lays out the rows now, so that tests can read rectangles before the first frame.
        bed.System.UpdateLayout();
        return (bed, list.Get<ScrollRect>()!, rows, clicks);
    }

    [Fact]
    public void Scroll_list_drags_within_its_ends_and_a_drag_from_a_row_does_not_click_it()
    {
        var (bed, scroll, rows, clicks) = ScrollFixture();
        using var _ = bed;
        Assert.Equal(new RectF(100, 100, 400, 100), rows[0].Rect.ScreenRect);

        bed.Down(0, 300, 350).Frame();                     // on row 2
        bed.Move(0, 300, 100).Frame();                     // up by 250
        Assert.Equal(100 - 250, rows[0].Rect.ScreenRect.Y, 3);
        // Dragging stops at the range of 700, which puts row 0 at 100 - 700 = -600. The normalized
        // position is 0 at this end and 1 at the start.
        bed.Move(0, 300, -3000).Up(0, 300, -3000).Frame(); // far past the end
        Assert.Equal(100 - 700, rows[0].Rect.ScreenRect.Y, 3);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
        Assert.Empty(clicks);

        bed.Move(0, 300, 250).Frame();                     // a mouse hovering over the list
        bed.Engine.Input.AddScroll(new Vector2(0, 1));     // wheel up: back towards the start
        bed.Frame();
        Assert.Equal(100 - 700 + scroll.ScrollSensitivity, rows[0].Rect.ScreenRect.Y, 3);

        // The whole drag is queued within one frame, and its moves must still be applied in order.
        bed.Down(0, 300, 150).Move(0, 300, 3000).Up(0, 300, 3000).Frame();
        Assert.Equal(100, rows[0].Rect.ScreenRect.Y, 3);
        Assert.Equal(1, scroll.VerticalNormalizedPosition, 3);

        // Back at the start, y 350 lies 250 into the content, on row 2 again. The single entry
        // also shows that neither drag added a click.
        bed.Tap(300, 350);
        Assert.Equal(new[] { 2 }, clicks);
    }

    [Fact]
    public void Scroll_to_child_moves_the_least_and_the_host_gets_the_viewport_as_clip()
    {
        var (bed, scroll, rows, _) = ScrollFixture();
        using var __ = bed;
        // Row 8 spans 800..900 of the content, so the smallest scroll that shows it whole is 600,
        // with its bottom on the viewport's: 100 + 800 - 600 = 300.
        scroll.ScrollToChild(rows[8].Rect);
        Assert.Equal(new RectF(100, 300, 400, 100), rows[8].Rect.ScreenRect);
        scroll.ScrollToChild(rows[7].Rect); // already visible
        Assert.Equal(new RectF(100, 300, 400, 100), rows[8].Rect.ScreenRect);
        // Row 1 lies above the view, so this time its top edge is aligned, at a scroll of 100.
        // Rows 1 to 3 then fill the viewport exactly.
        scroll.ScrollToChild(rows[1].Rect);
        Assert.Equal(new RectF(100, 100, 400, 100), rows[1].Rect.ScreenRect);

        var items = new List<UIDrawItem>();
        bed.System.CollectDrawList(items);
        var rowImages = items.Where(i => i.Kind == UIDrawKind.Image && i.Source.Name.StartsWith("Row")).ToList();
        // Rows 0 and 4 only touch the viewport's edges and are left out of the draw list
        // altogether, not just clipped.
        Assert.Equal(new[] { "Row1", "Row2", "Row3" }, rowImages.Select(i => i.Source.Name));
        Assert.All(rowImages, i => Assert.Equal((true, new RectF(100, 100, 400, 300)), (i.HasClip, i.Clip)));
    }

    [Fact]
    public void Draw_list_orders_canvases_and_siblings_and_multiplies_group_alphas()
    {
        using var bed = new UITestBed();
        // Made first but with the higher sort order, so it must be drawn last, on top.
        var front = Ui.Canvas("front", sortOrder: 1);
        front.Image("FrontImage", null, Color.Red).At(Anchor.UpperLeft, 0, 0, 10, 10);
        var back = Ui.Canvas("back", sortOrder: 0);
        var panel = back.Panel("Panel", Color.White).Group(alpha: 0.5f);
        var inner = panel.Image("Inner", null, new Color(1, 1, 1, 0.8f)).Group(alpha: 0.5f).At(Anchor.UpperLeft, 10, -20, 30, 40);
        inner.Text("Label", "<color=yellow>hi</color>", 20, Color.Black);
        panel.Image("Hidden", null, Color.White).Active(false);
        panel.Image("Faded", null, Color.White).Group(alpha: 0);

        var items = new List<UIDrawItem>();
        bed.System.CollectDrawList(items);
        Assert.Equal(new[] { "Panel", "Inner", "Label", "FrontImage" }, items.Select(i => i.Source.Name));
        Assert.Equal(0.5f, items[0].Color.A, 4);
        // Inner's own 0.8 times its group's 0.5 times the panel's 0.5 is 0.2. The label gets the
        // two group factors alone, 0.25.
        Assert.Equal(0.2f, items[1].Color.A, 4);
        Assert.Equal(new RectF(10, 20, 30, 40), items[1].Rect);
        Assert.Equal((UIDrawKind.Text, 0.25f, "hi"), (items[2].Kind, items[2].GroupAlpha, items[2].Runs![0].Text));

        // Steady state: the same run list is handed out again until the text changes.
        var runs = items[2].Runs;
        bed.System.CollectDrawList(items);
        Assert.Same(runs, items[2].Runs);
    }

    [Fact]
    public void Handlers_that_change_the_ui_are_seen_by_later_events_of_the_same_frame()
    {
        using var bed = new UITestBed();
        var canvas = Ui.Canvas("c");
        var log = new List<string>();
        // Declared ahead of its button because the Open handler captures it; the handler runs only
        // on a click, when it has been assigned.
        UIBuilder? popup = null;
        canvas.Button("Open", onClick: () => { log.Add("open"); popup!.Active(true); }).At(Anchor.MiddleCenter, 0, 0, 100, 100);
        popup = canvas.Button("Close", onClick: () => log.Add("close")).At(Anchor.MiddleCenter, 0, 0, 200, 200).Active(false);
        // Both taps wait in the same frame. The first click shows the popup over the Open button,
        // so the second press has to be hit-tested afresh to reach Close.
        bed.Down(0, 640, 360).Up(0, 640, 360).Down(0, 640, 360).Up(0, 640, 360).Frame();
        Assert.Equal(new[] { "open", "close" }, log);
    }
}
