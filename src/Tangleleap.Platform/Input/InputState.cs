using System.Numerics;

namespace Tangleleap.Platform.Input;

/// <summary>The keyboard keys the engine knows. The host reports each one as it is on the keyboard.</summary>
public enum Key
{
    None, Left, Right, Up, Down, Space, Z, X, C, Escape, Enter, Backspace, Tab,
    A, D, S, W, P, M, R, F1, F11, F12, LeftShift, LeftControl, LeftAlt,
    D1, D2, D3, D4, D5, D6, D7, D8, D9, D0,
    // The rest of the letters and the right-hand modifiers, so that any letter can be bound.
    B, E, F, G, H, I, J, K, L, N, O, Q, T, U, V, Y, RightShift, RightControl, RightAlt,
    Count,
}

/// <summary>
/// Gamepad buttons, and the sticks' four directions as buttons of their own (held while the stick leans past
/// <see cref="InputState.StickThreshold"/> that way). The host reports the union of every connected pad.
/// </summary>
public enum GamepadButton
{
    None, A, B, X, Y, Start, Back, LeftShoulder, RightShoulder, LeftTrigger, RightTrigger, LeftStick, RightStick,
    DPadUp, DPadDown, DPadLeft, DPadRight,
    LeftStickLeft, LeftStickRight, LeftStickUp, LeftStickDown,
    RightStickLeft, RightStickRight, RightStickUp, RightStickDown,
    Count,
}

/// <summary>The two analogue sticks of a gamepad.</summary>
public enum GamepadStick { Left, Right }

/// <summary>What a pointer (mouse button or touch) did.</summary>
public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer event in canvas coordinates (the 1280×720 reference, origin top-left).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// Input as the game sees it: keyboard keys and gamepad buttons held, pressed this frame and released this frame,
/// the sticks' positions, and the pointer events of this frame. The host feeds raw device state between frames
/// (<see cref="SetKey"/>, <see cref="SetButton"/>, <see cref="SetStick"/>, <see cref="AddPointer"/>) and maps
/// nothing itself; the engine makes the edges visible at the start of the next frame and clears them at its end.
/// The game's own actions (jump, pause …) are resolved from these by an <see cref="ActionMap"/> set on
/// <see cref="Actions"/>, updated at the start of every frame.
/// </summary>
public sealed class InputState
{
    /// <summary>How far (0–1) a stick must lean for its direction to count as held.</summary>
    public const float StickThreshold = 0.5f;

    private readonly Edges _keys = new((int)Key.Count);
    private readonly Edges _buttons = new((int)GamepadButton.Count);
    private readonly Vector2[] _sticks = new Vector2[2];
    private readonly List<PointerEvent> _incoming = new(8);
    private readonly List<PointerEvent> _frame = new(8);
    private Vector2 _incomingScroll;
    private long _pressCounter;

    /// <summary>The game's actions resolved from keys and buttons; null until the game sets its map.</summary>
    public ActionMap? Actions { get; set; }

    /// <summary>The host reports a key's physical state.</summary>
    public void SetKey(Key key, bool down)
    {
        if (key is Key.None or Key.Count) return;
        _keys.Set((int)key, down, ref _pressCounter);
    }

    /// <summary>The host reports a gamepad button (the union over connected pads).</summary>
    public void SetButton(GamepadButton button, bool down)
    {
        if (button is GamepadButton.None or GamepadButton.Count) return;
        _buttons.Set((int)button, down, ref _pressCounter);
    }

    /// <summary>
    /// The host reports a stick's position (x right, y up, each −1 to 1). Its four directions become the stick
    /// direction buttons, held while the stick leans past <see cref="StickThreshold"/>.
    /// </summary>
    public void SetStick(GamepadStick stick, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y)) value = Vector2.Zero;
        value = Vector2.Clamp(value, -Vector2.One, Vector2.One);
        _sticks[(int)stick] = value;
        var first = stick == GamepadStick.Left ? GamepadButton.LeftStickLeft : GamepadButton.RightStickLeft;
        SetButton(first, value.X < -StickThreshold);
        SetButton(first + 1, value.X > StickThreshold);
        SetButton(first + 2, value.Y > StickThreshold);
        SetButton(first + 3, value.Y < -StickThreshold);
    }

    public void AddPointer(PointerEvent e) => _incoming.Add(e);

    /// <summary>The host reports wheel movement (notches; positive y scrolls content up, towards its start) at <see cref="PointerPosition"/>.</summary>
    public void AddScroll(Vector2 delta) => _incomingScroll += delta;

    public bool GetKey(Key key) => _keys.Held[(int)key];
    public bool GetKeyDown(Key key) => _keys.Down[(int)key];
    public bool GetKeyUp(Key key) => _keys.Up[(int)key];

    public bool GetButton(GamepadButton button) => _buttons.Held[(int)button];
    public bool GetButtonDown(GamepadButton button) => _buttons.Down[(int)button];
    public bool GetButtonUp(GamepadButton button) => _buttons.Up[(int)button];

    /// <summary>A stick's last reported position.</summary>
    public Vector2 GetStick(GamepadStick stick) => _sticks[(int)stick];

    /// <summary>When the key last went down, as a count that grows with every press of any key or button (0: never).</summary>
    public long KeyPressOrder(Key key) => _keys.PressOrder[(int)key];

    /// <summary>When the button last went down (see <see cref="KeyPressOrder"/>).</summary>
    public long ButtonPressOrder(GamepadButton button) => _buttons.PressOrder[(int)button];

    /// <summary>Pointer events of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _frame;

    /// <summary>Wheel movement of this frame (see <see cref="AddScroll"/>).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Last known pointer position (canvas coordinates).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Every key that is held now (for state dumps).</summary>
    public IEnumerable<Key> HeldKeys
    {
        get { for (int i = 1; i < (int)Key.Count; i++) if (_keys.Held[i]) yield return (Key)i; }
    }

    internal void BeginFrame()
    {
        _keys.BeginFrame();
        _buttons.BeginFrame();
        _frame.Clear();
        _frame.AddRange(_incoming);
        _incoming.Clear();
        ScrollDelta = _incomingScroll;
        _incomingScroll = Vector2.Zero;
        if (_frame.Count > 0) PointerPosition = _frame[^1].Position;
        Actions?.Update(this);
    }

    internal void EndFrame()
    {
        _keys.EndFrame();
        _buttons.EndFrame();
        Actions?.EndFrame();
        ScrollDelta = Vector2.Zero;
    }

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        _keys.ReleaseAll();
        _buttons.ReleaseAll();
        Array.Clear(_sticks);
    }

    /// <summary>
    /// Held, pressed and released states of one kind of switch (keys or buttons). The host may report several
    /// changes between two frames; none is lost: a switch that went down since the last frame is pressed in this
    /// one and shown held for it even when it is already up again (a tap shorter than a frame), and then released
    /// in the next; one held, let go and pressed again between two frames is released and pressed anew in the same
    /// frame while staying held.
    /// </summary>
    private sealed class Edges
    {
        public readonly bool[] Held, Down, Up;
        public readonly long[] PressOrder;
        // _raw: as last reported. _shown: held as the last frame showed it. _tapEnding: shown held this frame for a
        // tap that is already over, so it is released in the next.
        private readonly bool[] _raw, _shown, _pressedSinceFrame, _releasedSinceFrame, _tapEnding;

        public Edges(int count)
        {
            Held = new bool[count];
            Down = new bool[count];
            Up = new bool[count];
            PressOrder = new long[count];
            _raw = new bool[count];
            _shown = new bool[count];
            _pressedSinceFrame = new bool[count];
            _releasedSinceFrame = new bool[count];
            _tapEnding = new bool[count];
        }

        public void Set(int i, bool down, ref long counter)
        {
            if (down && !_raw[i])
            {
                _pressedSinceFrame[i] = true;
                PressOrder[i] = ++counter;
            }
            else if (!down && _raw[i]) _releasedSinceFrame[i] = true;
            _raw[i] = down;
        }

        public void BeginFrame()
        {
            for (int i = 0; i < _raw.Length; i++)
            {
                bool pressed = _pressedSinceFrame[i];
                bool now = _raw[i] || pressed;
                Down[i] = pressed;
                Up[i] = _tapEnding[i] || (_shown[i] && _releasedSinceFrame[i]);
                _tapEnding[i] = pressed && !_raw[i];
                Held[i] = now;
                _shown[i] = now;
                _pressedSinceFrame[i] = false;
                _releasedSinceFrame[i] = false;
            }
        }

        public void EndFrame()
        {
            Array.Clear(Down);
            Array.Clear(Up);
            for (int i = 0; i < _raw.Length; i++) if (!_raw[i]) Held[i] = false;
        }

        public void ReleaseAll()
        {
            for (int i = 0; i < _raw.Length; i++) if (_raw[i]) _releasedSinceFrame[i] = true;
            Array.Clear(_raw);
            Array.Clear(_pressedSinceFrame);
        }
    }
}

/// <summary>Static view of the current engine's input.</summary>
public static class Keyboard
{
    public static bool GetKey(Key key) => Core.Engine.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => Core.Engine.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Core.Engine.Current.Input.GetKeyUp(key);
}
