using System.Numerics;

namespace Tangleleap.Platform.Input;

/// <summary>The keys the game reads. The host maps keyboard and gamepad onto these.</summary>
public enum Key
{
    None, Left, Right, Up, Down, Space, Z, X, C, Escape, Enter, Backspace, Tab,
    A, D, S, W, P, M, R, F1, F11, F12, LeftShift, LeftControl, LeftAlt,
    D1, D2, D3, D4, D5, D6, D7, D8, D9, D0,
    Count,
}

/// <summary>What a pointer (mouse button or touch) did.</summary>
public enum PointerPhase { Down, Move, Up }

/// <summary>One pointer event in canvas coordinates (the 1280×720 reference, origin top-left).</summary>
public readonly record struct PointerEvent(int PointerId, PointerPhase Phase, Vector2 Position);

/// <summary>
/// Input as the game sees it: keys held, pressed this frame and released this frame, and the pointer events of
/// this frame. The host feeds it between frames (<see cref="SetKey"/>, <see cref="AddPointer"/>); the engine makes
/// the edges visible at the start of the next frame and clears them at its end.
/// </summary>
public sealed class InputState
{
    private readonly bool[] _raw = new bool[(int)Key.Count];
    private readonly bool[] _held = new bool[(int)Key.Count];
    private readonly bool[] _down = new bool[(int)Key.Count];
    private readonly bool[] _up = new bool[(int)Key.Count];
    private readonly bool[] _pressedSinceFrame = new bool[(int)Key.Count];
    private readonly List<PointerEvent> _incoming = new(8);
    private readonly List<PointerEvent> _frame = new(8);
    private Vector2 _incomingScroll;

    /// <summary>The host reports a key's physical state (several devices may map to one key: report their union).</summary>
    public void SetKey(Key key, bool down)
    {
        if (key is Key.None or Key.Count) return;
        if (down && !_raw[(int)key]) _pressedSinceFrame[(int)key] = true;
        _raw[(int)key] = down;
    }

    public void AddPointer(PointerEvent e) => _incoming.Add(e);

    /// <summary>The host reports wheel movement (notches; positive y scrolls content up, towards its start) at <see cref="PointerPosition"/>.</summary>
    public void AddScroll(Vector2 delta) => _incomingScroll += delta;

    public bool GetKey(Key key) => _held[(int)key];
    public bool GetKeyDown(Key key) => _down[(int)key];
    public bool GetKeyUp(Key key) => _up[(int)key];

    /// <summary>Pointer events of this frame, in order.</summary>
    public IReadOnlyList<PointerEvent> PointerEvents => _frame;

    /// <summary>Wheel movement of this frame (see <see cref="AddScroll"/>).</summary>
    public Vector2 ScrollDelta { get; private set; }

    /// <summary>Last known pointer position (canvas coordinates).</summary>
    public Vector2 PointerPosition { get; private set; }

    /// <summary>Every key that is held now (for state dumps).</summary>
    public IEnumerable<Key> HeldKeys
    {
        get { for (int i = 1; i < (int)Key.Count; i++) if (_held[i]) yield return (Key)i; }
    }

    internal void BeginFrame()
    {
        for (int i = 0; i < _raw.Length; i++)
        {
            // A tap shorter than a frame still counts as pressed this frame.
            bool now = _raw[i] || _pressedSinceFrame[i];
            _down[i] = now && !_held[i];
            _up[i] = !_raw[i] && (_held[i] || _pressedSinceFrame[i]);
            _held[i] = now;
            _pressedSinceFrame[i] = false;
        }
        _frame.Clear();
        _frame.AddRange(_incoming);
        _incoming.Clear();
        ScrollDelta = _incomingScroll;
        _incomingScroll = Vector2.Zero;
        if (_frame.Count > 0) PointerPosition = _frame[^1].Position;
    }

    internal void EndFrame()
    {
        Array.Clear(_down);
        Array.Clear(_up);
        ScrollDelta = Vector2.Zero;
        for (int i = 0; i < _raw.Length; i++) if (!_raw[i]) _held[i] = false;
    }

    /// <summary>Releases everything (the window lost focus).</summary>
    public void ReleaseAll()
    {
        Array.Clear(_raw);
        Array.Clear(_pressedSinceFrame);
    }
}

/// <summary>Static view of the current engine's input.</summary>
public static class Keyboard
{
    public static bool GetKey(Key key) => Core.Engine.Current.Input.GetKey(key);
    public static bool GetKeyDown(Key key) => Core.Engine.Current.Input.GetKeyDown(key);
    public static bool GetKeyUp(Key key) => Core.Engine.Current.Input.GetKeyUp(key);
}
