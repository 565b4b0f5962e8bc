using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Input;
using Microsoft.Xna.Framework.Input.Touch;
using Tangleleap.Platform.Input;
using Key = Tangleleap.Platform.Input.Key;
using XKeys = Microsoft.Xna.Framework.Input.Keys;

namespace Tangleleap.Desktop;

/// <summary>
/// Reads the keyboard, every connected gamepad (hot-plug), the mouse and touch, and reports them to the engine's
/// input: keys as the union of all devices, pointers in canvas coordinates.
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

    private readonly bool[] _state = new bool[(int)Key.Count];
    private bool _mouseDown;
    private Point _lastMouse = new(int.MinValue, int.MinValue);
    private readonly HashSet<int> _touches = new();

    /// <summary>Keys pressed this frame by any device, for host shortcuts (F11, F12, Alt+Enter).</summary>
    public KeyboardState Keyboard { get; private set; }
    private KeyboardState _previousKeyboard;

    public bool WasPressed(XKeys key) => Keyboard.IsKeyDown(key) && !_previousKeyboard.IsKeyDown(key);

    public void Update(InputState input, bool focused, Func<Point, System.Numerics.Vector2> toCanvas)
    {
        Array.Clear(_state);
        _previousKeyboard = Keyboard;
        Keyboard = focused ? Microsoft.Xna.Framework.Input.Keyboard.GetState() : default;
        foreach (var (xna, key) in KeyMap)
            if (Keyboard.IsKeyDown(xna)) _state[(int)key] = true;

        for (int i = 0; i < GamePad.MaximumGamePadCount; i++)
        {
            GamePadState pad;
            try { pad = GamePad.GetState(i); }
            catch (Exception) { continue; }
            if (!pad.IsConnected) continue;
            var stick = pad.ThumbSticks.Left;
            if (pad.DPad.Left == ButtonState.Pressed || stick.X < -0.5f) _state[(int)Key.Left] = true;
            if (pad.DPad.Right == ButtonState.Pressed || stick.X > 0.5f) _state[(int)Key.Right] = true;
            if (pad.DPad.Up == ButtonState.Pressed || stick.Y > 0.5f) _state[(int)Key.Up] = true;
            if (pad.DPad.Down == ButtonState.Pressed || stick.Y < -0.5f) _state[(int)Key.Down] = true;
            if (pad.Buttons.A == ButtonState.Pressed) { _state[(int)Key.Space] = true; _state[(int)Key.Enter] = true; }
            if (pad.Buttons.X == ButtonState.Pressed || pad.Buttons.B == ButtonState.Pressed) _state[(int)Key.Z] = true;
            if (pad.Buttons.B == ButtonState.Pressed) _state[(int)Key.Backspace] = true;
            if (pad.Buttons.Start == ButtonState.Pressed) _state[(int)Key.Escape] = true;
        }
        for (int k = 1; k < (int)Key.Count; k++) input.SetKey((Key)k, _state[k]);

        if (!focused) return;
        var mouse = Mouse.GetState();
        var mp = new Point(mouse.X, mouse.Y);
        bool down = mouse.LeftButton == ButtonState.Pressed;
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
}
