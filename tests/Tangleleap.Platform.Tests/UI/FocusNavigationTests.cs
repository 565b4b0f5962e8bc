using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Tests.UI;

public sealed class FocusNavigationTests
{
    // Actions of the test's map: the four directions, submit and cancel.
    private const int Up = 0, Down = 1, Left = 2, Right = 3, Submit = 4, Cancel = 5;

    private sealed class Bed : IDisposable
    {
        public readonly UITestBed Ui = new();
        public readonly List<string> Pressed = new();
        public Engine Engine => Ui.Engine;
        public FocusNavigator Focus => FocusNavigator.Of(Engine);

        public Bed()
        {
            Engine.MakeCurrent();
            _ = Ui.System;
            var map = new ActionMap(6);
            map.Bind(Up, new[] { InputBinding.Of(Key.Up) });
            map.Bind(Down, new[] { InputBinding.Of(Key.Down) });
            map.Bind(Left, new[] { InputBinding.Of(Key.Left) });
            map.Bind(Right, new[] { InputBinding.Of(Key.Right) });
            map.Bind(Submit, new[] { InputBinding.Of(Key.Enter) });
            map.Bind(Cancel, new[] { InputBinding.Of(Key.Escape) });
            Engine.Input.Actions = map;
            Focus.Bindings = new NavBindings(Up, Down, Left, Right, Submit, Cancel);
        }

        public string? Current => Focus.Current?.GameObject.Name;

        public void Tap(Key key)
        {
            Engine.Input.SetKey(key, true);
            Ui.Frame();
            Engine.Input.SetKey(key, false);
            Ui.Frame();
        }

        public void Wait(float seconds) => Engine.Run(seconds, 1f / 60f);

        public void Dispose() => Ui.Dispose();
    }

    // A 3 × 3 grid "A1".."C3" (rows A to C from the top, columns 1 to 3), with B2 hidden and C3 not usable.
    private static UIBuilder Grid(Bed bed, string name = "Grid", Action? cancel = null)
    {
        var canvas = Tangleleap.Platform.UI.Ui.Canvas(name);
        var panel = canvas.Empty("Panel");
        FocusScope.On(panel, cancel);
        string[] rows = { "A", "B", "C" };
        for (int r = 0; r < 3; r++)
            for (int c = 0; c < 3; c++)
            {
                string id = rows[r] + (c + 1);
                var b = panel.Button(id, onClick: () => bed.Pressed.Add(id)).At(Anchor.MiddleCenter, (c - 1) * 200, (1 - r) * 150, 120, 80);
                if (id == "B2") b.Active(false);
                if (id == "C3") b.Get<UIButton>()!.Interactable = false;
            }
        return panel;
    }

    // By position: the nearest usable control that way, keeping to the row or column; hidden and unusable ones are
    // passed over, and where nothing lies within 45 degrees of the direction the focus stays.
    [Theory]
    [InlineData("", "A1")]
    [InlineData("R", "A2")]
    [InlineData("RR", "A3")]
    [InlineData("RRR", "A3")]
    [InlineData("D", "B1")]
    [InlineData("RD", "C2")]     // B2 is hidden: straight down to C2
    [InlineData("RRDD", "B3")]   // C3 is not usable, and C2 lies more sideways than down
    [InlineData("DR", "B3")]     // across the hidden middle
    [InlineData("DDRRU", "A3")]  // C3 is not usable, so right from C2 rises to B3
    [InlineData("L", "A1")]
    [InlineData("U", "A1")]
    public void The_directions_move_by_position(string moves, string expected)
    {
        using var bed = new Bed();
        Grid(bed);
        bed.Wait(0.3f);
        foreach (char m in moves)
            bed.Tap(m switch { 'R' => Key.Right, 'L' => Key.Left, 'U' => Key.Up, _ => Key.Down });
        Assert.Equal(expected, bed.Current);
    }

    // With an order the directions step through it, skipping what cannot be used now, round at the ends.
    [Theory]
    [InlineData("", true, "First")]
    [InlineData("R", true, "Third")]
    [InlineData("RR", true, "First")]
    [InlineData("L", true, "Third")]
    [InlineData("L", false, "First")]
    [InlineData("DD", false, "Third")]
    public void An_order_steps_and_skips(string moves, bool wrap, string expected)
    {
        using var bed = new Bed();
        var canvas = Tangleleap.Platform.UI.Ui.Canvas("c");
        var scope = FocusScope.On(canvas.Empty("Panel"));
        var parent = Tangleleap.Platform.UI.Ui.On(scope.GameObject);
        var buttons = new[] { "First", "Second", "Third" }
            .Select((n, i) => parent.Button(n).At(Anchor.MiddleCenter, 0, -i * 100, 100, 60).Get<UIButton>()!).ToArray();
        buttons[1].GameObject.SetActive(false);
        scope.Order.AddRange(buttons);
        scope.Wrap = wrap;
        bed.Wait(0.3f);
        foreach (char m in moves) bed.Tap(m switch { 'R' => Key.Right, 'L' => Key.Left, 'U' => Key.Up, _ => Key.Down });
        Assert.Equal(expected, bed.Current);
    }

    [Fact]
    public void Submit_presses_the_focused_control_but_not_right_after_the_scope_shows()
    {
        using var bed = new Bed();
        var panel = Grid(bed);
        bed.Ui.Frame();
        bed.Tap(Key.Enter);
        Assert.Empty(bed.Pressed);
        bed.Wait(0.3f);
        bed.Tap(Key.Right);
        bed.Tap(Key.Enter);
        Assert.Equal(new[] { "A2" }, bed.Pressed);

        // Shown again, the scope starts over: default focus and the guard.
        panel.Active(false);
        bed.Ui.Frame();
        panel.Active(true);
        bed.Tap(Key.Enter);
        Assert.Equal(new[] { "A2" }, bed.Pressed);
        Assert.Equal("A1", bed.Current);
    }

    [Fact]
    public void The_scope_shown_last_takes_the_keys_and_gives_them_back_with_the_focus_where_it_was()
    {
        using var bed = new Bed();
        int cancels = 0;
        Grid(bed, "Below", () => cancels++);
        bed.Wait(0.3f);
        bed.Tap(Key.Right);
        var over = Grid(bed, "Over");
        bed.Wait(0.3f);
        Assert.Equal("A1", bed.Current);
        Assert.Same(over.GameObject, bed.Focus.ActiveScope!.GameObject);
        bed.Tap(Key.Down);
        bed.Tap(Key.Escape); // the upper scope has no cancel: nothing happens below
        Assert.Equal(0, cancels);

        over.Active(false);
        bed.Ui.Frame();
        Assert.Equal("A2", bed.Current);
        bed.Tap(Key.Escape);
        Assert.Equal(1, cancels);
    }

    [Fact]
    public void A_panel_opened_over_the_scope_takes_the_keys_away()
    {
        using var bed = new Bed();
        int cancels = 0;
        Grid(bed, "Menu", () => cancels++);
        bed.Wait(0.3f);
        var loading = Tangleleap.Platform.UI.Ui.Canvas("Loading").Panel("Overlay", Tangleleap.Platform.Rendering.Color.Black);
        PanelStack.Of(bed.Engine).Open(loading, "loading");
        bed.Tap(Key.Right);
        bed.Tap(Key.Escape);
        Assert.Null(bed.Focus.ActiveScope);
        Assert.Equal(0, cancels);
        PanelStack.Of(bed.Engine).Close(loading);
        bed.Tap(Key.Right);
        Assert.Equal("A2", bed.Current);
    }

    [Fact]
    public void The_pointer_takes_the_focus_along_and_only_the_focused_control_looks_highlighted()
    {
        using var bed = new Bed();
        Grid(bed);
        bed.Wait(0.3f);
        var a1 = bed.Focus.Current!;
        // A hover over A3 (screen centre x 840, y 210) moves the focus there.
        bed.Ui.Move(0, 840, 210).Frame();
        Assert.Equal("A3", bed.Current);
        var a3 = bed.Focus.Current!;
        Assert.Equal(SelectionState.Highlighted, a3.CurrentState);
        Assert.Equal(SelectionState.Normal, a1.CurrentState);
        Assert.Equal(new Vector3(FocusNavigator.FocusScale, FocusNavigator.FocusScale, 1f), a3.Transform.LocalScale);

        // The keys move on while the pointer still rests on A3: A3 no longer looks chosen.
        bed.Tap(Key.Left);
        Assert.Equal("A2", bed.Current);
        Assert.Equal(SelectionState.Normal, a3.CurrentState);
        Assert.Equal(Vector3.One, a3.Transform.LocalScale);
    }

    [Fact]
    public void Controls_slid_off_the_screen_are_out_of_reach()
    {
        using var bed = new Bed();
        var panel = Grid(bed);
        var far = panel.Button("Far").At(Anchor.MiddleCenter, 1400, 150, 120, 80);
        bed.Wait(0.3f);
        bed.Tap(Key.Right);
        bed.Tap(Key.Right);
        bed.Tap(Key.Right);
        Assert.Equal("A3", bed.Current);
        Assert.DoesNotContain(far.Get<UIButton>()!, bed.Focus.Candidates(bed.Focus.ActiveScope!));
    }

    [Fact]
    public void A_focused_control_that_goes_away_hands_the_focus_to_its_nearest_neighbour()
    {
        // A shop card's buy button hides once bought: the focus stays on that card, not back at the panel's first control.
        using var bed = new Bed();
        var panel = Grid(bed);
        bed.Wait(0.3f);
        bed.Tap(Key.Down);
        bed.Tap(Key.Down);
        bed.Tap(Key.Right);
        Assert.Equal("C2", bed.Current);
        panel.GameObject.Transform.Find("C2")!.GameObject.SetActive(false);
        bed.Ui.Frame();
        Assert.Equal("C1", bed.Current);
    }
}
