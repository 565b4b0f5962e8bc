using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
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
/// mouse buttons and gamepad buttons from SDL's event stream (an event watch). They are handed to the engine in the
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

    // What SDL's event watch saw since the last frame (it may run off the main thread, hence the lock): gamepad buttons
    // that went down, and left mouse button changes with their window positions.
    private readonly object _watchLock = new();
    private readonly bool[] _padWentDown = new bool[(int)GamepadButton.Count];
    private readonly (bool Down, Point At)[] _mouseChanges = new (bool, Point)[MaxPendingChanges];
    private int _mouseChangeCount;
    private GCHandle _self;
    private bool _watchTried, _watching;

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

    public void Update(InputState input, bool focused, Func<Point, System.Numerics.Vector2> toCanvas)
    {
        if (!_watchTried) StartWatching();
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

        if (!focused)
        {
            lock (_watchLock) _mouseChangeCount = 0;
            return;
        }
        var mouse = Mouse.GetState();
        var mp = new Point(mouse.X, mouse.Y);
        bool down = mouse.LeftButton == ButtonState.Pressed;
        if (_watching)
        {
            // Every press and release of the button as it came, then a move to where the mouse is now.
            lock (_watchLock)
            {
                for (int i = 0; i < _mouseChangeCount; i++)
                {
                    var (d, at) = _mouseChanges[i];
                    if (d == _mouseDown) continue;
                    _mouseDown = d;
                    _lastMouse = at;
                    input.AddPointer(new PointerEvent(0, d ? PointerPhase.Down : PointerPhase.Up, toCanvas(at)));
                }
                _mouseChangeCount = 0;
            }
            if (down != _mouseDown)
            {
                // Missed by the watch (the button went down or up outside the window): the read says how it is now.
                _mouseDown = down;
                input.AddPointer(new PointerEvent(0, down ? PointerPhase.Down : PointerPhase.Up, toCanvas(mp)));
            }
            else if (mp != _lastMouse) input.AddPointer(new PointerEvent(0, PointerPhase.Move, toCanvas(mp)));
        }
        else
        {
            if (down && !_mouseDown) input.AddPointer(new PointerEvent(0, PointerPhase.Down, toCanvas(mp)));
            else if (down && mp != _lastMouse) input.AddPointer(new PointerEvent(0, PointerPhase.Move, toCanvas(mp)));
            else if (!down && _mouseDown) input.AddPointer(new PointerEvent(0, PointerPhase.Up, toCanvas(mp)));
            else if (!down && mp != _lastMouse) input.AddPointer(new PointerEvent(0, PointerPhase.Move, toCanvas(mp)));
            _mouseDown = down;
        }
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
        lock (_watchLock)
        {
            for (var button = GamepadButton.A; button < GamepadButton.LeftStickLeft; button++)
            {
                if (focused && _padWentDown[(int)button]) input.SetButton(button, true);
                input.SetButton(button, _buttons[(int)button]);
            }
            Array.Clear(_padWentDown);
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

    // ---- SDL's event stream: mouse and gamepad buttons between frames ----

    // Installs the event watch once SDL runs (the first frame). Without SDL's library the frame's reads are all there is.
    private unsafe void StartWatching()
    {
        _watchTried = true;
        try
        {
            _self = GCHandle.Alloc(this);
            Sdl.AddEventWatch(&OnSdlEvent, GCHandle.ToIntPtr(_self));
            _watching = true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            if (_self.IsAllocated) _self.Free();
        }
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static int OnSdlEvent(IntPtr self, IntPtr e)
    {
        try
        {
            if (GCHandle.FromIntPtr(self).Target is InputMapper mapper) mapper.Seen(e);
        }
        catch (Exception)
        {
            // Nothing may leave a callback from native code; the frame's own read still holds.
        }
        return 1;
    }

    private void Seen(IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        switch (type)
        {
            case Sdl.MouseButtonDown or Sdl.MouseButtonUp:
                // Touches also arrive as mouse events; those are the touch panel's.
                if ((uint)Marshal.ReadInt32(e, 12) == Sdl.TouchMouseId || Marshal.ReadByte(e, 16) != Sdl.ButtonLeft) return;
                var at = new Point(Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
                lock (_watchLock)
                    if (_mouseChangeCount < _mouseChanges.Length) _mouseChanges[_mouseChangeCount++] = (type == Sdl.MouseButtonDown, at);
                break;
            case Sdl.ControllerButtonDown:
                var button = PadButton(Marshal.ReadByte(e, 12));
                if (button == GamepadButton.None) return;
                lock (_watchLock) _padWentDown[(int)button] = true;
                break;
        }
    }

    // SDL's game controller buttons, as the engine names them (the guide button and later additions are not used).
    private static GamepadButton PadButton(byte sdlButton) => sdlButton switch
    {
        0 => GamepadButton.A, 1 => GamepadButton.B, 2 => GamepadButton.X, 3 => GamepadButton.Y,
        4 => GamepadButton.Back, 6 => GamepadButton.Start, 7 => GamepadButton.LeftStick, 8 => GamepadButton.RightStick,
        9 => GamepadButton.LeftShoulder, 10 => GamepadButton.RightShoulder,
        11 => GamepadButton.DPadUp, 12 => GamepadButton.DPadDown, 13 => GamepadButton.DPadLeft, 14 => GamepadButton.DPadRight,
        _ => GamepadButton.None,
    };

    private static unsafe class Sdl
    {
        public const uint MouseButtonDown = 0x401, MouseButtonUp = 0x402;
        public const uint ControllerButtonDown = 0x651;
        public const uint TouchMouseId = 0xFFFFFFFF;
        public const byte ButtonLeft = 1;

        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_AddEventWatch")]
        public static extern void AddEventWatch(delegate* unmanaged[Cdecl]<IntPtr, IntPtr, int> filter, IntPtr userdata);
    }
}
