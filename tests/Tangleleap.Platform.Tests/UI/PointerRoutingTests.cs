/*
 * Checks which element receives a pointer event and in what order presses, drags, clicks, enters
 * and exits arrive. The bed queues events for a pointer id, and Frame routes them through the UI
 * system. Simple cases count button clicks; the others attach Probe components that write to the
 * bed's shared log, so a single list shows the order across elements. A press stays with the
 * element it began on, while enter and exit follow the pointer's position.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

public sealed class PointerRoutingTests
{
    /// <summary>
    /// Each value names the one change made to "Above", or to where it sits, before the tap.
    /// </summary>
    public enum Top { Plain, GroupPassesThrough, NotInteractable, GroupNotInteractable, RaycastTargetOff, Inactive, OnLowerCanvas, GroupAlphaZero }

    // Two buttons overlapping at screen (640, 360): "Below" first, "Above" later (on top), then the variation.
    [Theory]
    [InlineData(Top.Plain, "Above")]
    [InlineData(Top.GroupPassesThrough, "Below")]
    [InlineData(Top.NotInteractable, "")]        // still hit, so it shields the one below
    [InlineData(Top.GroupNotInteractable, "")]
    [InlineData(Top.RaycastTargetOff, "Below")]
    [InlineData(Top.Inactive, "Below")]
    [InlineData(Top.OnLowerCanvas, "Below")]
    [InlineData(Top.GroupAlphaZero, "Above")]    // alpha does not change hit-testing
    public void Click_goes_to_the_top_most_hit_that_takes_pointers(Top variation, string expected)
    {
        using var bed = new UITestBed();
        var clicked = new List<string>();
        var canvas = Ui.Canvas("main", sortOrder: 5);
        canvas.Button("Below", onClick: () => clicked.Add("Below")).At(Anchor.MiddleCenter, 0, 0, 200, 100);
        // Sort order 1 is below the main canvas's 5, so "Above" ends up underneath although it is
        // created later.
        var host = variation == Top.OnLowerCanvas ? Ui.Canvas("back", sortOrder: 1) : canvas;
        // Shifted by 20, it covers x 560..760 while "Below" covers 540..740; the tap at 640 lies
        // in both.
        var above = host.Button("Above", onClick: () => clicked.Add("Above")).At(Anchor.MiddleCenter, 20, 0, 200, 100);
        // Plain needs no change, and OnLowerCanvas was dealt with when the host was chosen.
        switch (variation)
        {
            case Top.GroupPassesThrough: above.Group(blocksRaycasts: false); break;
            case Top.NotInteractable: above.Get<UIButton>()!.Interactable = false; break;
            case Top.GroupNotInteractable: above.Group(interactable: false); break;
            case Top.RaycastTargetOff: above.Get<UIImage>()!.RaycastTarget = false; break;
            case Top.Inactive: above.Active(false); break;
            case Top.GroupAlphaZero: above.Group(alpha: 0); break;
        }
        bed.Tap(640, 360);
        // Joining the names tells no click, one click and a click on both apart.
        Assert.Equal(expected, string.Join(",", clicked));
    }

    [Fact]
    public void A_click_needs_down_and_up_on_the_same_element_and_works_while_the_game_is_paused()
    {
        using var bed = new UITestBed();
        int a = 0, b = 0;
        var canvas = Ui.Canvas("c");
        var buttonA = canvas.Button("A", onClick: () => a++).At(Anchor.MiddleLeft, 100, 0, 100, 100);   // screen x 100..200
        canvas.Button("B", onClick: () => b++).At(Anchor.MiddleLeft, 300, 0, 100, 100);                  // screen x 300..400
        // Covers x 130..170, so the presses at 150 land on the icon and have to be passed up to
        // its parent button.
        buttonA.Image("Icon", null, Color.White).At(Anchor.MiddleCenter, 0, 0, 40, 40);                 // a child hit counts for the button
        // Stops scaled game time; clicks must not depend on it advancing.
        bed.Engine.Time.TimeScale = 0;

        bed.Down(0, 150, 360).Frame();
        bed.Move(0, 350, 360).Up(0, 350, 360).Frame();
        Assert.Equal((0, 0), (a, b));

        // Leaving the button while held does not cancel the press: back at 160 before the release,
        // it still counts as a click.
        bed.Down(0, 150, 360).Move(0, 350, 360).Move(0, 160, 360).Frame();
        bed.Up(0, 150, 360).Frame();
        Assert.Equal((1, 0), (a, b));

        bed.Tap(150, 360); // on the icon
        Assert.Equal((2, 0), (a, b));
    }

    [Fact]
    public void Sliding_a_held_finger_from_one_button_onto_another_enters_it_while_the_first_keeps_the_press()
    {
        using var bed = new UITestBed();
        var canvas = Ui.Canvas("c");
        var b = canvas.Image("B", null, Color.White).At(Anchor.LowerRight, -300, 100, 150, 150).Add<Probe>();
        var a = canvas.Image("A", null, Color.White).At(Anchor.LowerRight, -100, 100, 150, 150).Add<Probe>();
        a.Log = b.Log = bed.Log;
        // B covers screen x 830..980, A 1030..1180; both y 470..620.
        bed.Down(0, 900, 540).Frame();
        // The first move stops in the gap between the images, x 980..1030, so B is left before A
        // is entered. B goes on receiving the drags.
        bed.Move(0, 1000, 540).Move(0, 1100, 540).Frame();
        bed.Up(0, 1100, 540).Frame();
        // A is entered while held but gets no Down, and B gets Up without Click because the
        // release is not over it.
        Assert.Equal(new[] { "B:EnterHeld", "B:Down", "B:Exit", "B:Drag", "A:EnterHeld", "B:Drag", "B:Up", "A:Exit" }, bed.Log);
    }

    [Fact]
    public void Pad_reads_local_points_with_y_up_from_its_pivot_and_drags_across_its_centre()
    {
        using var bed = new UITestBed();
        var padUi = Ui.Canvas("c").Image("Pad", null, Color.White).At(Anchor.LowerLeft, 50, 50, 300, 300);
        var pad = padUi.Add<Probe>();
        pad.Log = bed.Log;
        // Pad covers screen x 50..350, y 370..670; pivot moved to its centre, screen (200, 520).
        padUi.Rect.Pivot = new Vector2(0.5f, 0.5f);
        // AnchoredPosition places the pivot, so it has to change along with it: 50 + 150 = 200 on
        // both axes keeps the pad where it was.
        padUi.Rect.AnchoredPosition = new Vector2(200, 200);
        bed.Down(0, 260, 520).Frame();
        bed.Move(0, 130, 520).Frame();
        bed.Move(0, 130, 600).Up(0, 130, 600).Frame();
        // A long drag does not take the click away here, since the release is still over the pad.
        Assert.Equal(new[] { "Pad:EnterHeld", "Pad:Down", "Pad:Drag", "Pad:Drag", "Pad:Up", "Pad:Click", "Pad:Exit" }, bed.Log);
        // Screen x minus 200, and 520 minus screen y: (130, 600) becomes (-70, -80).
        Assert.Equal(new[] { new Vector2(60, 0), new Vector2(-70, 0), new Vector2(-70, -80) }, pad.LocalPoints);
    }

    [Fact]
    public void Two_pointers_are_routed_independently()
    {
        using var bed = new UITestBed();
        var canvas = Ui.Canvas("c");
        var pad = canvas.Image("Pad", null, Color.White).At(Anchor.LowerLeft, 0, 0, 400, 400).Add<Probe>();
        var jump = canvas.Image("Jump", null, Color.White).At(Anchor.LowerRight, 0, 0, 200, 200).Add<Probe>();
        pad.Log = jump.Log = bed.Log;
        // Ids other than 0 appear in the log as a suffix, such as #3. The pad covers x 0..400, y
        // 320..720, and Jump x 1080..1280, y 520..720.
        bed.Down(3, 100, 500).Frame();
        bed.Down(7, 1200, 650).Move(3, 300, 500).Frame();
        bed.Up(7, 1200, 650).Move(3, 320, 500).Frame();
        // Has to be checked between the two releases, while pointer 3 alone is still down.
        Assert.True(bed.System.IsPointerPressed(3));
        Assert.False(bed.System.IsPointerPressed(7));
        bed.Up(3, 320, 500).Frame();
        Assert.Equal(new[]
        {
            "Pad:EnterHeld#3", "Pad:Down#3",
            "Jump:EnterHeld#7", "Jump:Down#7", "Pad:Drag#3",
            "Jump:Up#7", "Jump:Click#7", "Jump:Exit#7", "Pad:Drag#3",
            "Pad:Up#3", "Pad:Click#3", "Pad:Exit#3",
        }, bed.Log);
    }

    [Fact]
    public void Hovering_pointers_get_enter_and_exit_on_the_parent_chain_without_repeats()
    {
        using var bed = new UITestBed();
        var panel = Ui.Canvas("c").Image("Panel", null, Color.White).At(Anchor.MiddleCenter, 0, 0, 400, 400);
        var inner = panel.Image("Inner", null, Color.White).At(Anchor.MiddleCenter, 0, 0, 100, 100);
        panel.Add<Probe>().Log = bed.Log;
        inner.Add<Probe>().Log = bed.Log;
        // Four moves in one frame, each routed in turn; the last position alone would log nothing.
        // Going from Inner back to Panel logs no second Panel:Enter, because the panel counts as
        // hovered while its child is.
        bed.Move(0, 500, 360).Move(0, 640, 360).Move(0, 500, 360).Move(0, 100, 100).Frame();
        Assert.Equal(new[] { "Panel:Enter", "Inner:Enter", "Inner:Exit", "Panel:Exit" }, bed.Log);
    }

    [Fact]
    public void A_hovered_child_destroyed_under_the_pointer_leaves_its_parent_hovered_until_the_pointer_leaves()
    {
        using var bed = new UITestBed();
        var panel = Ui.Canvas("c").Image("Panel", null, Color.White).At(Anchor.MiddleCenter, 0, 0, 400, 400);
        var inner = panel.Image("Inner", null, Color.White).At(Anchor.MiddleCenter, 0, 0, 100, 100);
        panel.Add<Probe>().Log = bed.Log;
        inner.Add<Probe>().Log = bed.Log;
        bed.Move(0, 640, 360).Frame();
        GameObject.Destroy(inner.GameObject);
        bed.Frame();
        // Drops what was logged up to and during the removal, so that only the later moves are
        // compared.
        bed.Log.Clear();
        // Now over the panel itself, which must not be entered again, as it was never left.
        bed.Move(0, 650, 360).Frame();
        bed.Move(0, 100, 100).Frame();
        Assert.Equal(new[] { "Panel:Exit" }, bed.Log);
    }

    [Fact]
    public void Button_shows_pressed_and_disabled_tints()
    {
        using var bed = new UITestBed();
        var canvas = Ui.Canvas("c");
        var b = canvas.Button("B").At(Anchor.MiddleCenter, 0, 0, 200, 100);
        var button = b.Get<UIButton>()!;
        var image = b.Get<UIImage>()!;
        bed.Down(0, 640, 360).Frame();
        Assert.Equal(SelectionState.Pressed, button.CurrentState);
        Assert.Equal(ColorBlock.Default.Pressed, image.StateTint);
        bed.Up(0, 640, 360).Frame();
        // Normal and not Highlighted, although the pointer was last over the button: lifting it
        // also ends the hover.
        Assert.Equal(SelectionState.Normal, button.CurrentState);
        b.Group(interactable: false);
        // The group changes outside any pointer event, so a frame is run before the tint is read.
        bed.Frame();
        Assert.Equal(ColorBlock.Default.Disabled, image.StateTint);
    }
}
