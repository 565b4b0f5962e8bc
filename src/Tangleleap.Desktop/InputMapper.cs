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
/// The left mouse button's presses and releases and the keys going down come from SDL's event queue as well
/// (<see cref="SdlEventWatch"/>), so a click or a key tap that begins and ends between two frames still counts.
/// </summary>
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
    };

    /// <summary>A trigger pulled this far (0–1) counts as its button held.</summary>
    private const float TriggerThreshold = 0.5f;

    private readonly bool[] _buttons = new bool[(int)GamepadButton.Count];
    private bool _mouseDown;
    private readonly SdlEventWatch _events = new();
    private readonly List<SdlEventWatch.Change> _buttonChanges = new(8);
    private readonly HashSet<int> _keysWentDown = new();
    private bool _eventsTried;
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private readonly HashSet<int> _touches = new();

    /// <summary>Keys pressed this frame by any device, for host shortcuts (F11, F12, Alt+Enter).</summary>
    public KeyboardState Keyboard { get; private set; }
    private KeyboardState _previousKeyboard;

    public bool WasPressed(XKeys key) => Keyboard.IsKeyDown(key) && !_previousKeyboard.IsKeyDown(key);

    public void Update(InputState input, bool focused, Func<Point, System.Numerics.Vector2> toCanvas)
    {
        _previousKeyboard = Keyboard;
        Keyboard = focused ? Microsoft.Xna.Framework.Input.Keyboard.GetState() : default;
        if (!_eventsTried)
        {
            _eventsTried = true;
            _events.TryStart();
        }
        // A key that went down since the last frame counts as held in this one, even when it is already up again.
        _events.DrainKeys(_keysWentDown);
        foreach (var (xna, key) in KeyMap)
            input.SetKey(key, Keyboard.IsKeyDown(xna) || focused && _keysWentDown.Contains(SdlKeycode(xna)));

        ReadGamepads(input, focused);

        if (!focused)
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

    // SDL's key code of a key: the character for printable keys, the scancode with bit 30 set for the others.
    private static int SdlKeycode(XKeys key) => key switch
    {
        >= XKeys.A and <= XKeys.Z => 'a' + (key - XKeys.A),
        >= XKeys.D0 and <= XKeys.D9 => '0' + (key - XKeys.D0),
        XKeys.Space => ' ',
        XKeys.Enter => '\r',
        XKeys.Escape => 27,
        XKeys.Back => 8,
        XKeys.Tab => 9,
        XKeys.Right => 0x4000004F,
        XKeys.Left => 0x40000050,
        XKeys.Down => 0x40000051,
        XKeys.Up => 0x40000052,
        >= XKeys.F1 and <= XKeys.F12 => 0x4000003A + (key - XKeys.F1),
        XKeys.LeftControl => 0x400000E0,
        XKeys.LeftShift => 0x400000E1,
        XKeys.LeftAlt => 0x400000E2,
        _ => -1,
    };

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
        for (var button = GamepadButton.A; button < GamepadButton.LeftStickLeft; button++)
            input.SetButton(button, _buttons[(int)button]);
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
}
