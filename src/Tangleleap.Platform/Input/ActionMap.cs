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
/// is 0, so what is held after a pause is known at once. While a <see cref="Script"/> is set (a replay), the actions
/// come from it instead of the devices.
/// </summary>
public sealed class ActionMap
{
    private readonly InputBinding[][] _bindings;
    private readonly bool[] _held, _pressed, _released;
    private readonly long[] _order;
    private readonly bool[] _scriptHeld, _scriptAnew;
    private readonly int[] _scriptRank;
    private long _scriptOrder;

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
        _scriptHeld = new bool[count];
        _scriptAnew = new bool[count];
        _scriptRank = new int[count];
    }

    /// <summary>
    /// Where the actions come from while set, instead of the keys and buttons (a recorded run played back). Setting
    /// it keeps what is held now until its first frame; clearing it hands the actions back to the devices.
    /// </summary>
    public IActionScript? Script { get; set; }

    /// <summary>Number of actions.</summary>
    public int Count { get; }

    /// <summary>Replaces the bindings of <paramref name="action"/>.</summary>
    public void Bind(int action, IEnumerable<InputBinding> bindings)
    {
        Check(action);
        _bindings[action] = bindings.Where(b => b.Key != Key.None || b.Button != GamepadButton.None).Distinct().ToArray();
        Version++;
    }

    /// <summary>Grows with every <see cref="Bind"/>, so that whatever shows the bindings (a sign, a hint) knows to write them again.</summary>
    public int Version { get; private set; }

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
        if (Script is { } script)
        {
            UpdateFromScript(script);
            return;
        }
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

    private void UpdateFromScript(IActionScript script)
    {
        Array.Clear(_scriptHeld);
        Array.Clear(_scriptAnew);
        Array.Clear(_scriptRank);
        script.NextFrame(_scriptHeld, _scriptAnew, _scriptRank);
        // The presses of this frame come after every press before it, in the order of their ranks.
        long baseOrder = _scriptOrder;
        for (int a = 0; a < Count; a++) baseOrder = Math.Max(baseOrder, _order[a]);
        long top = baseOrder;
        for (int a = 0; a < Count; a++)
        {
            bool held = _scriptHeld[a];
            _pressed[a] = held && (!_held[a] || _scriptAnew[a]);
            _released[a] = !held && _held[a];
            if (_pressed[a])
            {
                _order[a] = baseOrder + 1 + Math.Clamp(_scriptRank[a], 0, Count);
                top = Math.Max(top, _order[a]);
            }
            _held[a] = held;
        }
        _scriptOrder = top;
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

/// <summary>
/// The actions of each frame from somewhere other than the devices (see <see cref="ActionMap.Script"/>).
/// </summary>
public interface IActionScript
{
    /// <summary>
    /// Fills in the frame now starting: which actions are held; which of those held in the frame before were pressed
    /// anew (let go and pressed again between the two frames); and, for the actions pressed this frame, their rank
    /// (0 for the first pressed, larger for later), which decides <see cref="ActionMap.PressOrder"/>. The arrays
    /// come cleared, one entry per action.
    /// </summary>
    void NextFrame(bool[] held, bool[] pressedAnew, int[] pressRank);
}
