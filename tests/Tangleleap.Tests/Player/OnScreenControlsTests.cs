/*
 * Checks when the touch controls are visible, which label names an action on each device, and
 * where the pipe hint appears. Most tests start a playable level through FlowTestKit or
 * LevelHarness, send key, gamepad or pointer input, and then ask whether a menu object is shown.
 * The tracker and one label case are tested directly without a level, with times passed in by
 * hand. The last device pressed decides the label, while hiding the controls also needs some time
 * to pass after a switch away from touch.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Player;
using Tangleleap.Tests.Level;

namespace Tangleleap.Tests.Player;

/// <summary>The on-screen pad and buttons show only while the game is played by touch or mouse; the pipe hint sits beside the pipe.</summary>
public class OnScreenControlsTests
{
    /// <summary>
    /// The names ending in AtOnce and AWhile differ in how long the second device is used after the
    /// click: 10 steps keep the controls up, 100 steps hide them.
    /// </summary>
    public enum Use { Keyboard, Gamepad, ClickInPlay, ClickOnTopBar, ClickThenKeyAtOnce, ClickThenKeyboardAWhile, ClickThenGamepadAWhile, KeyboardThenClick, ClickThenOtherKeysAWhile }

    [Theory]
    [InlineData(null, Use.Keyboard, false)]
    [InlineData(null, Use.Gamepad, false)]
    [InlineData(null, Use.ClickInPlay, true)]
    [InlineData(null, Use.ClickOnTopBar, false)]
    [InlineData(null, Use.ClickThenKeyAtOnce, true)]
    [InlineData(null, Use.ClickThenKeyboardAWhile, false)]
    [InlineData(null, Use.ClickThenGamepadAWhile, false)]
    [InlineData(null, Use.KeyboardThenClick, true)]
    [InlineData(null, Use.ClickThenOtherKeysAWhile, true)]
    [InlineData("auto", Use.Keyboard, false)]
    [InlineData("nonsense", Use.ClickInPlay, true)]
    [InlineData("always", Use.Keyboard, true)]
    [InlineData("always", Use.Gamepad, true)]
    [InlineData("never", Use.ClickInPlay, false)]
    [InlineData("never", Use.ClickThenKeyAtOnce, false)]
    public void The_controls_show_by_the_device_in_use_and_the_setting(string? setting, Use use, bool shown)
    {
        // The setting is stored before play starts. A null leaves the key unset, which must behave
        // like "auto", and so must an unknown word such as "nonsense".
        using var h = FlowTestKit.Playing(level: 2, s => { if (setting is not null) s.SetString(OnScreenControlsVisibility.SettingKey, setting); });
        var input = h.Engine.Input;
        switch (use)
        {
            case Use.Keyboard: h.Hold(50, Key.Right); break;
            case Use.Gamepad: Pad(h, 50, GamepadButton.DPadRight); break;
            case Use.ClickInPlay: Click(h, new Vector2(640, 400)); break;
            // y = 30 falls on the top bar, so this click does not count as playing by touch.
            case Use.ClickOnTopBar: Click(h, new Vector2(640, 30)); break;
            case Use.ClickThenKeyAtOnce: Click(h, new Vector2(640, 400)); h.Hold(10, Key.Right); break;
            case Use.ClickThenKeyboardAWhile: Click(h, new Vector2(640, 400)); h.Hold(100, Key.Right); h.Tap(Key.Space); break;
            case Use.ClickThenGamepadAWhile: Click(h, new Vector2(640, 400)); Pad(h, 100, GamepadButton.DPadRight); break;
            // F12 and F11 are not play controls, so even with two seconds between them they must
            // not count as a switch to the keyboard.
            case Use.ClickThenOtherKeysAWhile: Click(h, new Vector2(640, 400)); h.Tap(Key.F12); h.Seconds(2f); h.Tap(Key.F11); break;
            case Use.KeyboardThenClick: h.Hold(100, Key.Right); Click(h, new Vector2(900, 500)); break;
        }
        h.Steps(2);
        // The HUD itself has to be up, otherwise hidden controls would say nothing about the
        // setting or the device.
        Assert.True(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(shown, h.IsShown(h.Menus.ControlsGUI));
    }

    [Fact]
    public void Shown_controls_stay_with_the_hud_when_a_panel_comes_and_goes()
    {
        using var h = FlowTestKit.Playing(level: 2);
        Click(h, new Vector2(640, 400));
        Assert.True(h.IsShown(h.Menus.ControlsGUI));
        h.Tap(Key.Escape);
        Assert.False(h.IsShown(h.Menus.ControlsGUI), "the pause hides the HUD with the controls");
        // The second Escape closes the pause. The click before it still counts as the last device
        // used, so the controls return with the HUD without a new touch.
        h.Tap(Key.Escape);
        h.Steps(2);
        Assert.True(h.IsShown(h.Menus.ControlsGUI), "back in play the touch controls are there again");
    }

    [Theory]
    [InlineData(GameAction.Jump, ControlDevice.Keyboard, "SPACE")]
    [InlineData(GameAction.Jump, ControlDevice.Gamepad, "A")]
    [InlineData(GameAction.Jump, ControlDevice.Touch, "B")]
    [InlineData(GameAction.Fire, ControlDevice.Keyboard, "Z")]
    [InlineData(GameAction.Fire, ControlDevice.Gamepad, "X")]
    [InlineData(GameAction.Down, ControlDevice.Keyboard, "DOWN")]
    [InlineData(GameAction.Down, ControlDevice.Gamepad, "D-PAD DOWN")]
    [InlineData(GameAction.Right, ControlDevice.Gamepad, "D-PAD RIGHT")]
    public void Labels_name_the_first_binding_of_the_device_from_the_bindings_file(GameAction action, ControlDevice device, string label)
    {
        using var h = FlowTestKit.Playing(level: 2);
        // Keyboard and gamepad labels come from the engine's loaded bindings, so changing the
        // first binding of an action there changes the text expected here. The touch label for
        // Jump is the on-screen B button.
        Assert.Equal(label, ControlLabels.For(action, device, GameInput.Actions(h.Engine)));
    }

    [Fact]
    public void A_label_for_an_action_unbound_on_the_device_reads_as_the_action()
    {
        // Only Jump on the keyboard is bound, so the gamepad lookup finds nothing and falls back
        // to the action's name in capitals.
        var map = new ActionMap(GameInput.ActionCount);
        map.Bind((int)GameAction.Jump, new[] { InputBinding.Of(Key.Space) });
        Assert.Equal("JUMP", ControlLabels.For(GameAction.Jump, ControlDevice.Gamepad, map));
        Assert.Equal("SPACE", ControlLabels.For(GameAction.Jump, ControlDevice.Keyboard, map));
    }

    [Fact]
    public void The_device_in_use_is_the_last_one_pressed()
    {
        var t = new ControlDeviceTracker();
        Assert.Equal(ControlDevice.Keyboard, t.Current);
        t.Touch(1f);
        Assert.Equal(ControlDevice.Touch, t.Current);
        t.Press(ControlDevice.Gamepad, 1.2f);
        Assert.Equal(ControlDevice.Gamepad, t.Current);
        // The wait runs from the gamepad press at 1.2, not from the touch at 1. The limit itself
        // already hides: 0.01 s before HideAfter the controls are up, at exactly HideAfter they
        // are gone.
        Assert.True(t.ControlsShown(OnScreenControlsMode.Auto, 1.2f + ControlDeviceTracker.HideAfter - 0.01f), "not gone at once");
        Assert.False(t.ControlsShown(OnScreenControlsMode.Auto, 1.2f + ControlDeviceTracker.HideAfter), "gone after a while of gamepad use");
        t.Touch(5f);
        // 45 s after the touch, far beyond any wait, because the countdown starts only with a key
        // or button press.
        Assert.True(t.ControlsShown(OnScreenControlsMode.Auto, 50f), "a touch with no key after it keeps them");
    }

    [Theory]
    [InlineData(false, "DOWN")]
    [InlineData(true, "D-PAD DOWN")]
    public void The_pipe_hint_is_small_beside_the_pipe_and_names_the_down_control_of_the_device(bool gamepad, string label)
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(1), level: 1, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        var pilot = new LevelPilot(h);
        // The pilot only covers the run up to x = 24; the last stretch is steered by hand so that
        // the character lands on top of the pipe and does not jump past it.
        Assert.True(pilot.Run(() => h.Manager.playerController!.Transform.Position.X >= 24f, 400), "runs up towards the pipe");
        h.Release(Key.Right, Key.Space);
        var p = h.Manager.playerController!;
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => p.Transform.Position.X >= 27.6f, 400), "walks up to the pipe");
        h.Press(Key.Space);
        // Keys are let go at x = 30.9, in the air, so the character comes down on the pipe instead
        // of running on over it.
        Assert.True(h.RunUntil(() => p.Transform.Position.X >= 30.9f, 100), "jumps over the pipe's edge");
        h.Release(Key.Right, Key.Space);
        // Exact zero velocity matters, because a squat is refused to a character that is moving at
        // all.
        Assert.True(h.RunUntil(() => p.feetContact > 0 && p.Rigid.Velocity == Vector2.Zero, 100), "stands still on the pipe");
        if (gamepad)
        {
            // Up is enough to make the gamepad the device in use. Pressing down here could start
            // the pipe move and take the character away from the hint.
            h.Engine.Input.SetButton(GamepadButton.DPadUp, true);
            h.Steps(1);
            h.Engine.Input.SetButton(GamepadButton.DPadUp, false);
        }
        h.Steps(2);

        var hint = h.Menus.buttonDown!;
        Assert.True(h.IsShown(hint), "the hint shows on the pipe with the keyboard in use too");
        Assert.False(h.IsShown(h.Menus.ControlsGUI));
        Assert.Equal(label, hint.GetComponentInChildren<UIText>()!.Text);
        var rect = hint.GetComponent<UIRect>()!.Rect;
        Assert.True(rect.Width <= 130f && rect.Height <= 50f, $"small: {rect.Width}×{rect.Height}");
        var camera = Camera.Main!;
        // World positions are turned into canvas coordinates so they can be compared with the
        // hint's rectangle. One unit right of bonusEnterXPos is taken as the pipe's right edge.
        var pipeRight = PipeDownHint.CanvasPoint(camera, new Vector3(p.bonusEnterXPos + 1f, p.Transform.Position.Y, 0), Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        var character = PipeDownHint.CanvasPoint(camera, p.Transform.Position, Canvas.ReferenceWidth, Canvas.ReferenceHeight);
        // The hint must begin at that edge or up to 60 canvas units right of it, and its middle
        // must be within 60 of the character's height.
        Assert.InRange(rect.X, pipeRight.X, pipeRight.X + 60f);
        Assert.InRange(rect.Y + rect.Height / 2, character.Y - 60f, character.Y + 60f);
    }

    /// <summary>
    /// Press and release get a step each, so the game sees a pointer go down and come up in
    /// different frames.
    /// </summary>
    private static void Click(LevelHarness h, Vector2 at)
    {
        h.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Down, at));
        h.Steps(1);
        h.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Up, at));
        h.Steps(1);
    }

    private static void Pad(LevelHarness h, int steps, GamepadButton button)
    {
        h.Engine.Input.SetButton(button, true);
        h.Steps(steps);
        h.Engine.Input.SetButton(button, false);
        // One more step lets the game see the button released before the caller goes on.
        h.Steps(1);
    }
}
