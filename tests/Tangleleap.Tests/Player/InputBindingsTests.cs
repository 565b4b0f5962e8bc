/*
 * Checks the table that ties game actions to keys and gamepad buttons, from two sides. The first
 * test loads it through GameInput.Actions in a TestGame and looks at the resulting bindings. The
 * second hands JSON text straight to DataAssets.Parse, without a game, and expects an error that
 * names the place of the mistake.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

/// <summary>The actions' default bindings in "Data/input.json".</summary>
public class InputBindingsTests
{
    [Fact]
    public void The_shipped_file_binds_every_action_to_a_key_and_a_gamepad_button()
    {
        using var game = new TestGame();
        var map = GameInput.Actions(game.Engine);
        // Going through the enum's values means that an action added later fails here until it has
        // both a key and a button.
        foreach (var action in Enum.GetValues<GameAction>())
        {
            var b = map.Bindings((int)action);
            Assert.Contains(b, x => x.IsKey);
            Assert.Contains(b, x => !x.IsKey);
        }
        // The bindings the controls table of the README promises.
        Assert.Contains(InputBinding.Of(Key.Space), map.Bindings((int)GameAction.Jump));
        Assert.Contains(InputBinding.Of(GamepadButton.A), map.Bindings((int)GameAction.Jump));
        Assert.Contains(InputBinding.Of(Key.Z), map.Bindings((int)GameAction.Fire));
        Assert.Contains(InputBinding.Of(GamepadButton.B), map.Bindings((int)GameAction.Fire));
        Assert.Contains(InputBinding.Of(GamepadButton.Start), map.Bindings((int)GameAction.Pause));
        Assert.Contains(InputBinding.Of(GamepadButton.LeftStickLeft), map.Bindings((int)GameAction.Left));
        // The map examined above has to be the very object the engine's input uses; an equal copy
        // would prove nothing about the controls in play.
        Assert.Same(map, game.Engine.Input.Actions);
    }

    /// <summary>
    /// Valid entries for the other eight actions, so the mistake in a case lies in what is put
    /// around or after them. The text has no outer braces and no comma at its end, so cases add
    /// their own. It must be a const because attribute arguments have to be constants.
    /// </summary>
    private const string AllButJump =
        "\"Left\":{\"keys\":[\"Left\"],\"buttons\":[]},\"Right\":{\"keys\":[\"Right\"],\"buttons\":[]},\"Up\":{\"keys\":[\"Up\"],\"buttons\":[]}," +
        "\"Down\":{\"keys\":[\"Down\"],\"buttons\":[]},\"Fire\":{\"keys\":[\"Z\"],\"buttons\":[]},\"Pause\":{\"keys\":[\"Escape\"],\"buttons\":[]}," +
        "\"Confirm\":{\"keys\":[\"Enter\"],\"buttons\":[]},\"Back\":{\"keys\":[\"Escape\"],\"buttons\":[]}";

    /// <summary>
    /// Expected texts starting with "$." give the place as a JSON path; the others give the field
    /// and a reason.
    /// </summary>
    [Theory]
    [InlineData("{\"actions\":{" + AllButJump + "}}", "actions.Jump: the action has no bindings")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Jump\":null}}", "actions.Jump: the action has no bindings")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Jump\":{\"keys\":[],\"buttons\":[]}}}", "actions.Jump: the action needs at least one key or button")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Jump\":{\"keys\":[\"None\"],\"buttons\":[]}}}", "actions.Jump.keys[0]: 'None' is not a key")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Jump\":{\"keys\":null,\"buttons\":[\"A\"]}}}", "actions.Jump: keys and buttons must be lists")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Jump\":{\"keys\":[\"Spacebar\"],\"buttons\":[]}}}", "$.actions.Jump.keys[0]")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Jump\":{\"keys\":[null],\"buttons\":[]}}}", "$.actions.Jump.keys[0]")]
    [InlineData("{\"actions\":{" + AllButJump + ",\"Fly\":{\"keys\":[\"F1\"],\"buttons\":[]}}}", "$.actions.Fly")]
    [InlineData("{\"actions\":null}", "actions: the table is missing")]
    public void A_bad_bindings_file_is_a_clear_error_naming_the_field(string json, string expected)
    {
        var e = Assert.Throws<DataAssetException>(() => DataAssets.Parse<InputBindingsData>("Data/input.json", json));
        Assert.Contains(expected, e.Message);
        // The name passed to Parse has to lead the message, so the reader knows which file to
        // open.
        Assert.StartsWith("Data/input.json: ", e.Message);
    }
}
