/*
 * Runs level one in a LevelHarness and reads back what its sign posts show and where they stand.
 * The tests feed device input through Button, Click or a key tap, or build a lone sign with
 * ControlSign.Build and Teach. They then step the engine before looking at the text, so what is
 * checked is the state after the signs have had steps to run.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Player;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The first level's sign posts teach the controls of the device in use.</summary>
public class SignTests
{
    public enum Device { KeyboardOnly, Gamepad, Click, GamepadThenKeyboard }

    /// <summary>
    /// With no input at all the keyboard names are expected. In the GamepadThenKeyboard row the key
    /// tap comes last, so its words equal those of KeyboardOnly: the latest device wins.
    /// </summary>
    [Theory]
    [InlineData(Device.KeyboardOnly, "LEFT  RIGHT", "SPACE", "Z", "DOWN")]
    [InlineData(Device.Gamepad, "D-PAD", "A", "X", "D-PAD DOWN")]
    [InlineData(Device.Click, "PAD", "B", "A", "DOWN")]
    [InlineData(Device.GamepadThenKeyboard, "LEFT  RIGHT", "SPACE", "Z", "DOWN")]
    public void Level_one_signs_name_the_controls_of_the_device_in_use(Device device, string move, string jump, string fire, string squat)
    {
        using var h = LevelHarness.Level(1, FlowTestKit.TutorialSeen);
        h.StartPlay();
        switch (device)
        {
            case Device.Gamepad: Button(h, GamepadButton.DPadUp); break;
            case Device.Click: Click(h); break;
            case Device.GamepadThenKeyboard: Button(h, GamepadButton.DPadUp); h.Tap(Key.Up); break;
        }
        h.Steps(2);

        // Sorted from left to right, because the expected arrays below are compared in order and
        // so also fix the order in which the player meets the signs.
        var signs = GameObject.FindObjectsOfType<ControlSign>().OrderBy(s => s.Transform.Position.X).ToArray();
        Assert.Equal(new[] { "move", "jump", "fire", "squat" }, signs.Select(s => s.topic?.Word));
        Assert.Equal(new[] { move, jump, fire, squat }, signs.Select(s => s.keysText!.Text));
        Assert.Equal(new[] { "MOVE", "TAP: HOP  HOLD: HIGH", "FIRE  HOLD TO RUN", "SQUAT  DOWN A PIPE" }, signs.Select(s => s.wordsText!.Text));
    }

    [Fact]
    public void The_signs_stand_on_the_ground_of_the_first_stretch_before_the_pipe_and_block_nothing()
    {
        using var h = LevelHarness.Level(1, FlowTestKit.TutorialSeen);
        h.StartPlay();
        var signs = GameObject.FindObjectsOfType<ControlSign>();
        Assert.Equal(4, signs.Count);
        float start = h.Manager.playerController!.Transform.Position.X;
        foreach (var s in signs)
        {
            Assert.InRange(s.Transform.Position.X, start, 30f - 3.5f);
            // Inactive children are included, so a collider that is merely switched off also fails
            // the test.
            Assert.Empty(s.GameObject.GetComponentsInChildren<Platform.Physics.Collider2D>(includeInactive: true));
        }
        // The post stands where the player walks: the same height as the player's feet on the start ground.
        float ground = signs.Min(s => s.Transform.Position.Y);
        Assert.All(signs, s => Assert.Equal(ground, s.Transform.Position.Y, 3));
        var p = h.Manager.playerController!;
        Assert.InRange(p.Transform.Position.Y - ground, 0f, 2f);
    }

    [Fact]
    public void A_sign_whose_word_names_nothing_shows_the_word_as_written()
    {
        using var h = LevelHarness.Level(1, FlowTestKit.TutorialSeen);
        var go = ControlSign.Build();
        var sign = go.GetComponent<ControlSign>()!;
        sign.Teach("beware");
        h.Steps(2);
        Assert.Null(sign.topic);
        Assert.Equal("beware", sign.wordsText!.Text);
        Assert.Equal("", sign.keysText!.Text);
    }

    /// <summary>
    /// Holds the button for one step and releases it for another, so the press and the release fall
    /// in different steps.
    /// </summary>
    private static void Button(LevelHarness h, GamepadButton b)
    {
        h.Engine.Input.SetButton(b, true);
        h.Steps(1);
        h.Engine.Input.SetButton(b, false);
        h.Steps(1);
    }

    private static void Click(LevelHarness h)
    {
        // Down and up share pointer 0 and one position, which makes a click and not a drag.
        h.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Down, new Vector2(640, 400)));
        h.Steps(1);
        h.Engine.Input.AddPointer(new PointerEvent(0, PointerPhase.Up, new Vector2(640, 400)));
        h.Steps(1);
    }
}
