namespace Tangleleap.Platform.Input;

/// <summary>One control an action listens to: a keyboard key or a gamepad button (stick directions are buttons).</summary>
public readonly record struct InputBinding(Key Key, GamepadButton Button)
{
    public static InputBinding Of(Key key) => new(key, GamepadButton.None);
    public static InputBinding Of(GamepadButton button) => new(Key.None, button);

    public bool IsKey => Key != Key.None;

    public override string ToString() => IsKey ? "key " + Key : "button " + Button;
}

/// <summary>
/// A game's actions (numbered 0 to <see cref="Count"/> − 1) and the keys and buttons bound to each. An action is held
/// while any of its bindings is held; it is pressed in the frame it goes from released to held (or when every binding
/// holding it went down anew that frame, a tap right after a tap) and released in the frame it goes back, so a second
/// binding joining or leaving while one is held changes nothing. Set it on
/// <see cref="InputState.Actions"/>; the engine updates it at the start of every frame, also while the time scale
/// is 0, so what is held after a pause is known at once.
/// </summary>
public sealed class ActionMap
{
    private readonly InputBinding[][] _bindings;
    private readonly bool[] _held, _pressed, _released;
    private readonly long[] _order;

    public ActionMap(int count)
    {
        if (count <= 0) throw new ArgumentOutOfRangeException(nameof(count), count, "an action map needs at least one action");
        Count = count;
        _bindings = new InputBinding[count][];
        for (int i = 0; i < count; i++) _bindings[i] = Array.Empty<InputBinding>();
        _held = new bool[count];
        _pressed = new bool[count];
        _released = new bool[count];
        _order = new long[count];
    }

    /// <summary>Number of actions.</summary>
    public int Count { get; }

    /// <summary>Replaces the bindings of <paramref name="action"/>.</summary>
    public void Bind(int action, IEnumerable<InputBinding> bindings)
    {
        Check(action);
        _bindings[action] = bindings.Where(b => b.Key != Key.None || b.Button != GamepadButton.None).Distinct().ToArray();
    }

    public IReadOnlyList<InputBinding> Bindings(int action)
    {
        Check(action);
        return _bindings[action];
    }

    /// <summary>Whether the action is held now.</summary>
    public bool Held(int action) => _held[action];

    /// <summary>Whether the action went down this frame.</summary>
    public bool Pressed(int action) => _pressed[action];

    /// <summary>Whether the action went up this frame.</summary>
    public bool Released(int action) => _released[action];

    /// <summary>
    /// When the action was last pressed, comparable between actions (the larger, the later; 0 if never): of two held
    /// directions, the one pressed last wins.
    /// </summary>
    public long PressOrder(int action) => _order[action];

    internal void Update(InputState input)
    {
        for (int a = 0; a < Count; a++)
        {
            bool held = false, allNew = true;
            long order = 0;
            var bindings = _bindings[a];
            for (int i = 0; i < bindings.Length; i++)
            {
                var b = bindings[i];
                bool h = b.IsKey ? input.GetKey(b.Key) : input.GetButton(b.Button);
                if (!h) continue;
                held = true;
                if (!(b.IsKey ? input.GetKeyDown(b.Key) : input.GetButtonDown(b.Button))) allNew = false;
                order = Math.Max(order, b.IsKey ? input.KeyPressOrder(b.Key) : input.ButtonPressOrder(b.Button));
            }
            // Pressed: it was not held, or everything holding it went down just now (a tap right after a tap).
            _pressed[a] = held && (!_held[a] || allNew);
            _released[a] = !held && _held[a];
            if (_pressed[a]) _order[a] = order;
            _held[a] = held;
        }
    }

    internal void EndFrame()
    {
        Array.Clear(_pressed);
        Array.Clear(_released);
    }

    private void Check(int action)
    {
        if (action < 0 || action >= Count) throw new ArgumentOutOfRangeException(nameof(action), action, $"actions are 0 to {Count - 1}");
    }
}
