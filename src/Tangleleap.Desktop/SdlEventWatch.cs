using System.Runtime.InteropServices;
using Tangleleap.Platform.Input;

namespace Tangleleap.Desktop;

/// <summary>
/// The left mouse button's presses and releases in the order they happened, and the gamepad buttons that went down,
/// caught as SDL queues them. MonoGame only reports the buttons' state at the moment a frame reads it, so a press and
/// its release that both fall between two frames (a touchpad's tap sends them together; so does a quick click or a
/// button tap when frames come slowly) would never be seen. (Keys need none of this: the window's own key events
/// report every change.) When SDL cannot be reached this way, <see cref="Available"/> is false and the caller reads
/// the state as before.
/// </summary>
internal sealed class SdlEventWatch : IDisposable
{
    public readonly record struct Change(bool Down, int X, int Y);

    private const uint SdlMouseButtonDown = 0x401, SdlMouseButtonUp = 0x402, SdlControllerButtonDown = 0x651;
    private const byte SdlButtonLeft = 1;
    // More changes than this between two frames are not a person clicking; the oldest are dropped.
    private const int Capacity = 64;

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate int EventFilter(IntPtr userData, IntPtr sdlEvent);

    [UnmanagedFunctionPointer(CallingConvention.Cdecl)]
    private delegate void WatchCall(IntPtr filter, IntPtr userData);

    private readonly Change[] _changes = new Change[Capacity];
    private int _count;
    private readonly bool[] _padDown = new bool[(int)GamepadButton.Count];
    private readonly object _gate = new();
    private EventFilter? _filter;
    private IntPtr _filterPointer;
    private WatchCall? _delWatch;

    public bool Available => _filter is not null;

    /// <summary>Starts watching SDL's queue (after SDL has started; MonoGame starts it with the game). False when it cannot.</summary>
    public bool TryStart()
    {
        if (_filter is not null) return true;
        try
        {
            if (!TryLoadSdl(out var sdl)) return false;
            if (!NativeLibrary.TryGetExport(sdl, "SDL_AddEventWatch", out var add) ||
                !NativeLibrary.TryGetExport(sdl, "SDL_DelEventWatch", out var del)) return false;
            _filter = OnEvent;
            _filterPointer = Marshal.GetFunctionPointerForDelegate(_filter);
            _delWatch = Marshal.GetDelegateForFunctionPointer<WatchCall>(del);
            Marshal.GetDelegateForFunctionPointer<WatchCall>(add)(_filterPointer, IntPtr.Zero);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or MarshalDirectiveException)
        {
            _filter = null;
            return false;
        }
    }

    // MonoGame has loaded SDL already; asking for it by the same name gives that copy.
    private static bool TryLoadSdl(out IntPtr handle)
    {
        foreach (var name in new[] { "libSDL2-2.0.so.0", "libSDL2-2.0.0.dylib", "SDL2.dll", "SDL2" })
        {
            if (NativeLibrary.TryLoad(name, out handle)) return true;
            var beside = Path.Combine(AppContext.BaseDirectory, name);
            if (File.Exists(beside) && NativeLibrary.TryLoad(beside, out handle)) return true;
        }
        handle = IntPtr.Zero;
        return false;
    }

    // Called by SDL as it queues an event (on the thread that pumps them, the game's).
    private int OnEvent(IntPtr userData, IntPtr e)
    {
        uint type = (uint)Marshal.ReadInt32(e, 0);
        if (type == SdlControllerButtonDown)
        {
            // SDL_ControllerButtonEvent: type, timestamp, which (4 bytes each), button, state.
            var button = PadButton(Marshal.ReadByte(e, 12));
            if (button != GamepadButton.None) lock (_gate) _padDown[(int)button] = true;
            return 1;
        }
        if (type != SdlMouseButtonDown && type != SdlMouseButtonUp) return 1;
        // SDL_MouseButtonEvent: type, timestamp, windowID, which (4 bytes each), button, state, clicks, padding, x, y.
        if (Marshal.ReadByte(e, 16) != SdlButtonLeft) return 1;
        var change = new Change(type == SdlMouseButtonDown, Marshal.ReadInt32(e, 20), Marshal.ReadInt32(e, 24));
        lock (_gate)
        {
            if (_count == Capacity)
            {
                Array.Copy(_changes, 1, _changes, 0, Capacity - 1);
                _count--;
            }
            _changes[_count++] = change;
        }
        return 1;
    }

    /// <summary>Copies the changes since the last call into <paramref name="into"/> (cleared first), oldest first.</summary>
    public void Drain(List<Change> into)
    {
        into.Clear();
        lock (_gate)
        {
            for (int i = 0; i < _count; i++) into.Add(_changes[i]);
            _count = 0;
        }
    }

    /// <summary>Copies the gamepad buttons (of any pad) that went down since the last call into <paramref name="into"/>.</summary>
    public void DrainPadButtons(bool[] into)
    {
        lock (_gate)
        {
            Array.Copy(_padDown, into, _padDown.Length);
            Array.Clear(_padDown);
        }
    }

    // SDL's game controller buttons as the engine names them (the guide button and later additions are not used).
    private static GamepadButton PadButton(byte sdlButton) => sdlButton switch
    {
        0 => GamepadButton.A, 1 => GamepadButton.B, 2 => GamepadButton.X, 3 => GamepadButton.Y,
        4 => GamepadButton.Back, 6 => GamepadButton.Start, 7 => GamepadButton.LeftStick, 8 => GamepadButton.RightStick,
        9 => GamepadButton.LeftShoulder, 10 => GamepadButton.RightShoulder,
        11 => GamepadButton.DPadUp, 12 => GamepadButton.DPadDown, 13 => GamepadButton.DPadLeft, 14 => GamepadButton.DPadRight,
        _ => GamepadButton.None,
    };

    public void Dispose()
    {
        if (_filter is null) return;
        try { _delWatch?.Invoke(_filterPointer, IntPtr.Zero); }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { }
        _filter = null;
    }
}
