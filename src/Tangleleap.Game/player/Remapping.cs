using System.Text;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Player;

/// <summary>Which of an action's controls a remapping changes: its first key or its first gamepad button.</summary>
public enum BindDevice { Keyboard, Gamepad }

/// <summary>
/// The player's own bindings of the game's actions, over the defaults of "Data/input.json". Each action's first key
/// and first gamepad button can be rebound; its other default controls (the stick beside the D-pad, a second key)
/// stay. A control may serve two actions only when they never act at the same time: the play actions (the four
/// directions, jump, fire, pause) and the menu actions (the four directions, confirm, back) are checked each among
/// themselves, so binding a control another action of the same kind has is a conflict the caller settles by
/// <see cref="Swap"/> or by leaving it. Every change is stored at once, one key per action ("BINDINGS_" + the
/// action's name: <c>keys=Space,X;buttons=A</c>); a stored value that does not read falls back to the defaults of
/// that action, with one log line.
/// </summary>
public static class Remapping
{
    public const string KeyPrefix = "BINDINGS_";

    /// <summary>The actions the settings screen offers, in its order.</summary>
    public static readonly GameAction[] Offered =
    {
        GameAction.Left, GameAction.Right, GameAction.Up, GameAction.Down, GameAction.Jump, GameAction.Fire,
        GameAction.Pause, GameAction.Confirm, GameAction.Back,
    };

    // The boost key is no row of the screen, but it acts in play, so no play action may take its control.
    private static readonly GameAction[] PlayActions =
        { GameAction.Left, GameAction.Right, GameAction.Up, GameAction.Down, GameAction.Jump, GameAction.Fire, GameAction.Pause, GameAction.Boost };
    private static readonly GameAction[] MenuActions =
        { GameAction.Left, GameAction.Right, GameAction.Up, GameAction.Down, GameAction.Confirm, GameAction.Back };

    public static string KeyOf(GameAction action) => KeyPrefix + action;

    /// <summary>Whether two different actions act at the same time somewhere (play or menus), so may not share a control.</summary>
    public static bool ShareContext(GameAction a, GameAction b) =>
        a != b && ((PlayActions.Contains(a) && PlayActions.Contains(b)) || (MenuActions.Contains(a) && MenuActions.Contains(b)));

    /// <summary>The action's first control of that device, or null when it has none.</summary>
    public static InputBinding? Primary(ActionMap map, GameAction action, BindDevice device)
    {
        foreach (var b in map.Bindings((int)action))
            if (b.IsKey == (device == BindDevice.Keyboard)) return b;
        return null;
    }

    /// <summary>The action (of the same kind as <paramref name="action"/>) that already has <paramref name="binding"/>, or null.</summary>
    public static GameAction? ConflictFor(ActionMap map, GameAction action, InputBinding binding)
    {
        foreach (var other in Enum.GetValues<GameAction>())
            if (ShareContext(action, other) && map.Bindings((int)other).Contains(binding)) return other;
        return null;
    }

    /// <summary>
    /// Makes <paramref name="binding"/> the action's first control of its device, in place of the one it had. Other
    /// actions keep what they have: settle a conflict first (<see cref="ConflictFor"/>, <see cref="Swap"/>). Stored.
    /// </summary>
    public static void Assign(Engine engine, GameAction action, InputBinding binding)
    {
        var map = GameInput.Actions(engine);
        map.Bind((int)action, Replaced(map.Bindings((int)action), binding));
        Store(engine, map, action);
    }

    /// <summary>
    /// Gives <paramref name="action"/> the control <paramref name="binding"/> that <paramref name="other"/> has, and
    /// <paramref name="other"/> the control of that device <paramref name="action"/> had (or none when it had none). Stored.
    /// </summary>
    public static void Swap(Engine engine, GameAction action, InputBinding binding, GameAction other)
    {
        var map = GameInput.Actions(engine);
        var device = binding.IsKey ? BindDevice.Keyboard : BindDevice.Gamepad;
        var old = Primary(map, action, device);
        var otherList = map.Bindings((int)other).ToList();
        int at = otherList.IndexOf(binding);
        if (at >= 0)
        {
            if (old is { } o && !otherList.Contains(o)) otherList[at] = o;
            else otherList.RemoveAt(at);
        }
        map.Bind((int)other, otherList);
        map.Bind((int)action, Replaced(map.Bindings((int)action), binding));
        Store(engine, map, action);
        Store(engine, map, other);
    }

    /// <summary>Every action back to the defaults of "Data/input.json"; the stored bindings are removed.</summary>
    public static void ResetDefaults(Engine engine)
    {
        var map = GameInput.Actions(engine);
        var defaults = Defaults(engine);
        foreach (var action in Enum.GetValues<GameAction>())
        {
            engine.Settings.DeleteKey(KeyOf(action));
            map.Bind((int)action, defaults.Bindings((int)action));
        }
    }

    /// <summary>Whether every action has its default controls.</summary>
    public static bool AreDefaults(Engine engine)
    {
        var map = GameInput.Actions(engine);
        var defaults = Defaults(engine);
        foreach (var action in Enum.GetValues<GameAction>())
            if (!map.Bindings((int)action).SequenceEqual(defaults.Bindings((int)action))) return false;
        return true;
    }

    /// <summary>Puts the stored bindings onto <paramref name="map"/> (which holds the defaults); called when the map is made.</summary>
    internal static void ApplyStored(Engine engine, ActionMap map)
    {
        foreach (var action in Enum.GetValues<GameAction>())
        {
            string key = KeyOf(action);
            if (!engine.Settings.HasKey(key)) continue;
            var parsed = Parse(engine.Settings.GetString(key, "\u0000"));
            if (parsed is { Count: > 0 })
            {
                map.Bind((int)action, parsed);
                continue;
            }
            GameSettings.Reject(engine, key, "\"" + engine.Settings.GetString(key, "") + "\"", "the default controls");
            engine.Settings.DeleteKey(key);
        }
    }

    private static ActionMap Defaults(Engine engine) => engine.Data.Load<InputBindingsData>(InputBindingsData.FileName).ToMap();

    private static List<InputBinding> Replaced(IReadOnlyList<InputBinding> list, InputBinding binding)
    {
        var result = list.Where(b => b != binding).ToList();
        int first = result.FindIndex(b => b.IsKey == binding.IsKey);
        if (first >= 0) result[first] = binding;
        else result.Insert(binding.IsKey ? 0 : result.Count, binding);
        return result;
    }

    private static void Store(Engine engine, ActionMap map, GameAction action) =>
        engine.Settings.SetString(KeyOf(action), Format(map.Bindings((int)action)));

    /// <summary>The stored form of a list of controls: <c>keys=Space,X;buttons=A</c>.</summary>
    public static string Format(IEnumerable<InputBinding> bindings)
    {
        var list = bindings.ToList();
        var sb = new StringBuilder("keys=");
        sb.AppendJoin(',', list.Where(b => b.IsKey).Select(b => b.Key.ToString()));
        sb.Append(";buttons=");
        sb.AppendJoin(',', list.Where(b => !b.IsKey).Select(b => b.Button.ToString()));
        return sb.ToString();
    }

    /// <summary>The controls of a stored form, or null when it is not one (an unknown name, a missing part).</summary>
    public static List<InputBinding>? Parse(string text)
    {
        var parts = text.Split(';');
        if (parts.Length != 2 || !parts[0].StartsWith("keys=", StringComparison.Ordinal) || !parts[1].StartsWith("buttons=", StringComparison.Ordinal))
            return null;
        var result = new List<InputBinding>();
        foreach (var name in Names(parts[0]["keys=".Length..]))
        {
            if (!IsName(name) || !Enum.TryParse<Key>(name, out var k) || k is Key.None or Key.Count)
                return null;
            result.Add(InputBinding.Of(k));
        }
        foreach (var name in Names(parts[1]["buttons=".Length..]))
        {
            if (!IsName(name) || !Enum.TryParse<GamepadButton>(name, out var b) || b is GamepadButton.None or GamepadButton.Count)
                return null;
            result.Add(InputBinding.Of(b));
        }
        return result;
    }

    // A member's name, not a number (which the enum parser would take too).
    private static bool IsName(string name) => name.Length > 0 && char.IsLetter(name[0]);

    private static IEnumerable<string> Names(string list) =>
        list.Length == 0 ? Array.Empty<string>() : list.Split(',');
}
