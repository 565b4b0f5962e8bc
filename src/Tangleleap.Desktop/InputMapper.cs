using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tangleleap.Platform.Input;
using Key = Tangleleap.Platform.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tangleleap.Desktop;

/// <summary>
/// Reads the keyboard, every connected gamepad (hot-plug), the mouse and touch, and reports them to the engine's
/// input as they are: keys as keys, gamepad buttons and sticks as buttons and sticks (the union of all pads), pointers
/// in canvas coordinates. It maps nothing onto anything else: what a key or button does is the game's action table.
/// </summary>
/// <remarks>
/// A device read once per frame misses a press and a release that both fall between two reads, so every change the
/// window reports is kept until the next frame: key changes from the window's key events (<see cref="KeyChanged"/>),
/// the left mouse button's changes and gamepad button presses from SDL's event queue (<see cref="SdlEventWatch"/>).
/// They are handed to the engine in the
/// order they came, before the frame's own read, so a tap shorter than a frame is pressed in that frame. Triggers and
/// sticks are read once per frame only: they report positions, not presses.
/// </remarks>
internal sealed class InputMapper
{
    private static readonly (XKeys Xna, Key Key)[] KeyMap =
    {
        (XKeys.Left, Key.Left), (XKeys.Right, Key.Right), (XKeys.Up, Key.Up), (XKeys.Down, Key.Down),
        (XKeys.Space, Key.Space), (XKeys.Z, Key.Z), (XKeys.X, Key.X), (XKeys.C, Key.C),
        (XKeys.Escape, Key.Escape), (XKeys.Enter, Key.Enter), (XKeys.Back, Key.Backspace), (XKeys.Tab, Key.Tab),
        (XKeys.A, Key.A), (XKeys.D, Key.D), (XKeys.S, Key.S), (XKeys.W, Key.W), (XKeys.P, Key.P), (XKeys.M, Key.M), (XKeys.R, Key.R),
        (XKeys.F1, Key.F1), (XKeys.F11, Key.F11), (XKeys.F12, Key.F12),
        (XKeys.LeftShift, Key.LeftShift), (XKeys.LeftControl, Key.LeftControl), (XKeys.LeftAlt, Key.LeftAlt),
        (XKeys.D1, Key.D1), (XKeys.D2, Key.D2), (XKeys.D3, Key.D3), (XKeys.D4, Key.D4), (XKeys.D5, Key.D5),
        (XKeys.D6, Key.D6), (XKeys.D7, Key.D7), (XKeys.D8, Key.D8), (XKeys.D9, Key.D9), (XKeys.D0, Key.D0),
        (XKeys.B, Key.B), (XKeys.E, Key.E), (XKeys.F, Key.F), (XKeys.G, Key.G), (XKeys.H, Key.H), (XKeys.I, Key.I),
        (XKeys.J, Key.J), (XKeys.K, Key.K), (XKeys.L, Key.L), (XKeys.N, Key.N), (XKeys.O, Key.O), (XKeys.Q, Key.Q),
        (XKeys.T, Key.T), (XKeys.U, Key.U), (XKeys.V, Key.V), (XKeys.Y, Key.Y),
        (XKeys.RightShift, Key.RightShift), (XKeys.RightControl, Key.RightControl), (XKeys.RightAlt, Key.RightAlt),
    };

    // The engine's key for each MonoGame key (indexed by its value; Key.None for keys the engine does not know).
    private static readonly Key[] KeyOf = BuildKeyOf();

    /// <summary>A trigger pulled this far (0–1) counts as its button held.</summary>
    private const float TriggerThreshold = 0.5f;

    /// <summary>Changes kept between two frames; past this many (far more than hands can make) only the frame's read counts.</summary>
    private const int MaxPendingChanges = 128;

    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private bool _mouseDown;
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private readonly HashSet<int> _touches = new();

    // Key changes from the window's key events since the last frame, in order, and the keys that went down meanwhile.
    private readonly (Key Key, bool Down)[] _keyChanges = new (Key, bool)[MaxPendingChanges];
    private int _keyChangeCount;
    private readonly bool[] _keyWentDown = new bool[(int)Key.Count];
    private readonly bool[] _keyDownByEvents = new bool[(int)Key.Count];
    private readonly bool[] _keyPressedThisFrame = new bool[(int)Key.Count];

    // The left mouse button's changes and the gamepad buttons that went down, as SDL queued them.
    private readonly SdlEventWatch _events = new();
    private readonly List<SdlEventWatch.Change> _buttonChanges = new(8);
    private readonly bool[] _padWentDown = new bool[(int)GamepadButton.Count];
    private bool _eventsTried;

    /// <summary>Keys pressed this frame by any device, for host shortcuts (F11, F12, Alt+Enter).</summary>
    public KeyboardState Keyboard { get; private set; }
    private KeyboardState _previousKeyboard;

    /// <summary>Whether the key went down since the last frame, however briefly (only keys the engine knows).</summary>
    public bool WasPressed(XKeys key)
    {
        var k = (int)key < KeyOf.Length ? KeyOf[(int)key] : Key.None;
        if (k != Key.None && _keyPressedThisFrame[(int)k]) return true;
        return Keyboard.IsKeyDown(key) && !_previousKeyboard.IsKeyDown(key);
    }

    /// <summary>The window reports a key going down or up (its KeyDown and KeyUp events; repeats are no change).</summary>
    public void KeyChanged(XKeys key, bool down)
    {
        var k = (int)key < KeyOf.Length ? KeyOf[(int)key] : Key.None;
        if (k == Key.None) return;
        // A held key repeats its KeyDown: only the first is a change.
        if (down == _keyDownByEvents[(int)k]) return;
        _keyDownByEvents[(int)k] = down;
        if (down) _keyWentDown[(int)k] = true;
        if (_keyChangeCount < _keyChanges.Length) _keyChanges[_keyChangeCount++] = (k, down);
    }

    /// <param name="pointer">Whether mouse and touch reach the game (not in a recorded run).</param>
    public void Update(InputState input, bool focused, Func<Point, System.Numerics.Vector2> toCanvas, bool pointer = true)
    {
        if (!_eventsTried)
        {
            _eventsTried = true;
            _events.TryStart();
        }
        _previousKeyboard = Keyboard;
        Keyboard = focused ? Microsoft.Xna.Framework.Input.Keyboard.GetState() : default;
        // First what happened since the last frame, in order; then the keys as they are now, which agrees with the
        // last change of each and puts right anything the events missed.
        for (int i = 0; focused && i < _keyChangeCount; i++) input.SetKey(_keyChanges[i].Key, _keyChanges[i].Down);
        Array.Copy(_keyWentDown, _keyPressedThisFrame, _keyWentDown.Length);
        if (!focused)
        {
            Array.Clear(_keyPressedThisFrame);
            Array.Clear(_keyDownByEvents);
        }
        Array.Clear(_keyWentDown);
        _keyChangeCount = 0;
        foreach (var (xna, key) in KeyMap) input.SetKey(key, Keyboard.IsKeyDown(xna));

        ReadGamepads(input, focused);

        if (!focused || !pointer)
        {
            _events.Drain(_buttonChanges); // clicks elsewhere are not the game's
            return;
        }
        var mouse = Mouse.GetState();
        var mp = new Point(mouse.X, mouse.Y);
        bool down = mouse.LeftButton == ButtonState.Pressed;
        // The presses and releases since the last frame, in order, so a click quicker than a frame still clicks.
        _events.Drain(_buttonChanges);
        foreach (var change in _buttonChanges)
        {
            if (change.Down == _mouseDown) continue;
            var at = new Point(change.X, change.Y);
            if (at != _lastMouse) input.AddPointer(new PointerEvent(0, PointerPhase.Move, toCanvas(at)));
            input.AddPointer(new PointerEvent(0, change.Down ? PointerPhase.Down : PointerPhase.Up, toCanvas(at)));
            _mouseDown = change.Down;
            _lastMouse = at;
        }
        // The state read now has the last word (a release outside the window, or no event watch at all).
        if (down && !_mouseDown) input.AddPointer(new PointerEvent(0, PointerPhase.Down, toCanvas(mp)));
        else if (down && mp != _lastMouse) input.AddPointer(new PointerEvent(0, PointerPhase.Move, toCanvas(mp)));
        else if (!down && _mouseDown) input.AddPointer(new PointerEvent(0, PointerPhase.Up, toCanvas(mp)));
        else if (!down && mp != _lastMouse) input.AddPointer(new PointerEvent(0, PointerPhase.Move, toCanvas(mp)));
        _mouseDown = down;
        _lastMouse = mp;

        TouchCollection touches;
        try { touches = TouchPanel.GetState(); }
        catch (Exception) { return; }
        foreach (var t in touches)
        {
            int id = 1 + t.Id;
            var p = toCanvas(new Point((int)t.Position.X, (int)t.Position.Y));
            switch (t.State)
            {
                case TouchLocationState.Pressed: _touches.Add(id); input.AddPointer(new PointerEvent(id, PointerPhase.Down, p)); break;
                case TouchLocationState.Moved: input.AddPointer(new PointerEvent(id, PointerPhase.Move, p)); break;
                case TouchLocationState.Released or TouchLocationState.Invalid:
                    if (_touches.Remove(id)) input.AddPointer(new PointerEvent(id, PointerPhase.Up, p));
                    break;
            }
        }
    }

    // Buttons are the union of every connected pad; each stick is the one leaning furthest among the pads.
    private void ReadGamepads(InputState input, bool focused)
    {
        Array.Clear(_buttons);
        System.Numerics.Vector2 left = default, right = default;
        for (int i = 0; focused && i < GamePad.MaximumGamePadCount; i++)
        {
            GamePadState pad;
            try { pad = GamePad.GetState(i); }
            catch (Exception) { continue; }
            if (!pad.IsConnected) continue;
            var b = pad.Buttons;
            Hold(GamepadButton.A, b.A);
            Hold(GamepadButton.B, b.B);
            Hold(GamepadButton.X, b.X);
            Hold(GamepadButton.Y, b.Y);
            Hold(GamepadButton.Start, b.Start);
            Hold(GamepadButton.Back, b.Back);
            Hold(GamepadButton.LeftShoulder, b.LeftShoulder);
            Hold(GamepadButton.RightShoulder, b.RightShoulder);
            Hold(GamepadButton.LeftStick, b.LeftStick);
            Hold(GamepadButton.RightStick, b.RightStick);
            Hold(GamepadButton.DPadUp, pad.DPad.Up);
            Hold(GamepadButton.DPadDown, pad.DPad.Down);
            Hold(GamepadButton.DPadLeft, pad.DPad.Left);
            Hold(GamepadButton.DPadRight, pad.DPad.Right);
            if (pad.Triggers.Left > TriggerThreshold) _buttons[(int)GamepadButton.LeftTrigger] = true;
            if (pad.Triggers.Right > TriggerThreshold) _buttons[(int)GamepadButton.RightTrigger] = true;
            left = Furthest(left, pad.ThumbSticks.Left);
            right = Furthest(right, pad.ThumbSticks.Right);
        }
        // The sticks first: they set their direction buttons, which the plain buttons below do not touch.
        input.SetStick(GamepadStick.Left, left);
        input.SetStick(GamepadStick.Right, right);
        // A button that went down since the last frame is reported down first, so that a tap shorter than a frame is
        // pressed; its release is the read below. Only presses are taken from the events: with several pads, a
        // button's release on one says nothing of the union.
        _events.DrainPadButtons(_padWentDown);
        for (var button = GamepadButton.A; button < GamepadButton.LeftStickLeft; button++)
        {
            if (focused && _padWentDown[(int)button]) input.SetButton(button, true);
            input.SetButton(button, _buttons[(int)button]);
        }
    }

    private void Hold(GamepadButton button, ButtonState state)
    {
        if (state == ButtonState.Pressed) _buttons[(int)button] = true;
    }

    private static System.Numerics.Vector2 Furthest(System.Numerics.Vector2 a, Vector2 b)
    {
        var n = new System.Numerics.Vector2(b.X, b.Y);
        return n.LengthSquared() > a.LengthSquared() ? n : a;
    }

    private static Key[] BuildKeyOf()
    {
        int size = 0;
        foreach (var (xna, _) in KeyMap) size = Math.Max(size, (int)xna + 1);
        var keys = new Key[size];
        foreach (var (xna, key) in KeyMap) keys[(int)xna] = key;
        return keys;
    }
}
