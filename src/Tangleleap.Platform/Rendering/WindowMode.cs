using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// The window as the game may ask for it: full screen or a window of a given size, and strict integer scaling of the
/// world. The game asks here (<see cref="RequestFullscreen"/>, <see cref="RequestWindowSize"/>,
/// <see cref="IntegerScale"/>); a host with a window takes each request at its next frame
/// (<see cref="TakeRequest"/>), applies it and reports what it shows (<see cref="Shown"/>). Headless there is no
/// window: requests wait and what is asked is what <see cref="Fullscreen"/> and <see cref="WindowWidth"/> tell.
/// </summary>
/// <remarks>
/// The stored keys below are the host's: it reads them at start and writes them whenever the window changes. The game
/// writes them too when it asks for a change, so that a request made headless (or before the host took it) still
/// holds at the next start.
/// </remarks>
public sealed class WindowMode : EngineSystem
{
    public const string KeyWidth = "host.window.width";
    public const string KeyHeight = "host.window.height";
    public const string KeyFullscreen = "host.window.fullscreen";
    public const string KeyIntegerScale = "host.window.integer-scale";

    /// <summary>Window sizes a settings screen offers, smallest first (all 16:9).</summary>
    public static readonly IReadOnlyList<(int Width, int Height)> OfferedSizes = new[]
    {
        (960, 540), (1280, 720), (1600, 900), (1920, 1080), (2560, 1440),
    };

    /// <summary>The largest window the display takes (0: not known, headless); set by the host.</summary>
    public int DisplayWidth { get; set; }
    public int DisplayHeight { get; set; }

    /// <summary>The offered sizes that fit the display (all of them while the display is not known).</summary>
    public IReadOnlyList<(int Width, int Height)> SizesThatFit
    {
        get
        {
            var fit = OfferedSizes.Where(s => DisplayWidth <= 0 || (s.Width <= DisplayWidth && s.Height <= DisplayHeight)).ToList();
            return fit.Count > 0 ? fit : new List<(int, int)> { OfferedSizes[0] };
        }
    }

    private bool _fullscreen;
    private int _width = WindowSize.DefaultWidth, _height = WindowSize.DefaultHeight;
    private bool _pending;

    public static WindowMode Of(Engine engine) => engine.GetOrAddSystem<WindowMode>();

    protected internal override void OnAdded() => LoadStored();

    /// <summary>Full screen as shown (with a window) or as last asked (headless).</summary>
    public bool Fullscreen => _fullscreen;

    /// <summary>The window's size out of full screen, as shown or as last asked.</summary>
    public int WindowWidth => _width;
    public int WindowHeight => _height;

    /// <summary>Whether a host with a window reports here.</summary>
    public bool HasWindow { get; private set; }

    /// <summary>Whether the world is drawn at a whole multiple of the art's pixels, with borders; the host reads it every frame.</summary>
    public bool IntegerScale { get; set; }

    /// <summary>Asks for full screen (true) or the window (false).</summary>
    public void RequestFullscreen(bool full)
    {
        _fullscreen = full;
        _pending = true;
        Engine.Settings.SetInt(KeyFullscreen, full ? 1 : 0);
    }

    /// <summary>Asks for a window of this size (clamped as the host clamps it); leaves full screen.</summary>
    public void RequestWindowSize(int width, int height)
    {
        (_width, _height) = WindowSize.Clamp(width, height, 0, 0);
        _fullscreen = false;
        _pending = true;
        Engine.Settings.SetInt(KeyWidth, _width);
        Engine.Settings.SetInt(KeyHeight, _height);
        Engine.Settings.SetInt(KeyFullscreen, 0);
    }

    /// <summary>
    /// For the host: the request waiting since the last call, if any (what to show: full screen, or the window at
    /// its size).
    /// </summary>
    public bool TakeRequest(out bool fullscreen, out int width, out int height)
    {
        fullscreen = _fullscreen;
        width = _width;
        height = _height;
        if (!_pending) return false;
        _pending = false;
        return true;
    }

    /// <summary>For the host: what the window shows now (after start, a switch or a resize by the user).</summary>
    public void Shown(bool fullscreen, int windowWidth, int windowHeight)
    {
        HasWindow = true;
        _fullscreen = fullscreen;
        _width = windowWidth;
        _height = windowHeight;
    }

    /// <summary>Reads what the store holds (at engine start, before any host reports).</summary>
    public void LoadStored()
    {
        var store = Engine.Settings;
        _fullscreen = store.GetInt(KeyFullscreen, 0) == 1;
        (_width, _height) = WindowSize.Clamp(store.GetInt(KeyWidth, WindowSize.DefaultWidth), store.GetInt(KeyHeight, WindowSize.DefaultHeight), 0, 0);
        IntegerScale = store.GetInt(KeyIntegerScale, 0) == 1;
    }
}
