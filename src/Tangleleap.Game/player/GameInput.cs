using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;

namespace Tangleleap.Player;

/// <summary>
/// What the player can ask of the game, whatever the device. Left, Right and Up move (Down squats in play); the four
/// also move through menus, where Confirm presses and Back goes back.
/// </summary>
public enum GameAction { Left, Right, Up, Down, Jump, Fire, Pause, Confirm, Back, Boost }

/// <summary>The keys and gamepad buttons bound to one action.</summary>
public sealed class ActionBindings
{
    public List<Key> keys { get; init; } = new();
    public List<GamepadButton> buttons { get; init; } = new();
}

/// <summary>The default bindings of every action, read from "Data/input.json".</summary>
public sealed class InputBindingsData : IValidatedData
{
    public const string FileName = "input.json";

    public Dictionary<GameAction, ActionBindings?> actions { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        if (actions is null)
        {
            errors.Add("actions", "the table is missing");
            return;
        }
        foreach (var action in Enum.GetValues<GameAction>())
        {
            string at = "actions." + action;
            if (!actions.TryGetValue(action, out var b) || b is null)
            {
                errors.Add(at, "the action has no bindings");
                continue;
            }
            if (b.keys is null || b.buttons is null)
            {
                errors.Add(at, "keys and buttons must be lists");
                continue;
            }
            for (int i = 0; i < b.keys.Count; i++)
                errors.Check(b.keys[i] is not (Key.None or Key.Count), $"{at}.keys[{i}]", $"'{b.keys[i]}' is not a key");
            for (int i = 0; i < b.buttons.Count; i++)
                errors.Check(b.buttons[i] is not (GamepadButton.None or GamepadButton.Count), $"{at}.buttons[{i}]", $"'{b.buttons[i]}' is not a button");
            errors.Check(b.keys.Count + b.buttons.Count > 0, at, "the action needs at least one key or button");
        }
    }

    /// <summary>An action map with these bindings.</summary>
    public ActionMap ToMap()
    {
        var map = new ActionMap(GameInput.ActionCount);
        foreach (var (action, b) in actions)
        {
            if (b is null) continue;
            map.Bind((int)action, b.keys.Select(InputBinding.Of).Concat(b.buttons.Select(InputBinding.Of)));
        }
        return map;
    }
}

/// <summary>
/// The game's actions on an engine: the host reports raw keys, buttons and sticks, and everything in the game that
/// reacts to the player's controls (the character, the pause, the menus and panels) asks here.
/// </summary>
public static class GameInput
{
    public static readonly int ActionCount = Enum.GetValues<GameAction>().Length;

    /// <summary>The engine's action map, set up from "Data/input.json" and the stored remapping on first use.</summary>
    /// <exception cref="DataAssetException">The bindings file is missing or wrong.</exception>
    public static ActionMap Actions(Engine engine)
    {
        var input = engine.Input;
        if (input.Actions is { } map && map.Count == ActionCount) return map;
        map = engine.Data.Load<InputBindingsData>(InputBindingsData.FileName).ToMap();
        // The player's own bindings, from the store, over the defaults.
        Remapping.ApplyStored(engine, map);
        input.Actions = map;
        // Every menu and panel moves its focus with the same actions.
        FocusNavigator.Of(engine).Bindings = new NavBindings((int)GameAction.Up, (int)GameAction.Down, (int)GameAction.Left,
            (int)GameAction.Right, (int)GameAction.Confirm, (int)GameAction.Back);
        return map;
    }

    /// <summary>Sets the engine's actions up now, so that a bad bindings file shows at start.</summary>
    public static void Install(Engine engine) => Actions(engine);

    public static bool Held(GameAction action) => Actions(Engine.Current).Held((int)action);
    public static bool Pressed(GameAction action) => Actions(Engine.Current).Pressed((int)action);
    public static bool Released(GameAction action) => Actions(Engine.Current).Released((int)action);
}
