using System.Diagnostics;
using System.Runtime.InteropServices;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Microsoft.Xna.Framework.Input;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Desktop;

/// <summary>
/// The window. Each MonoGame frame: input into the engine, the engine's frame (its own fixed physics steps inside),
/// drawing, then the engine's end of frame. Focus loss counts as going to the background.
/// </summary>
/// <remarks>
/// <para>Window sizes, from the command line or the store, are clamped to the display and the renderer both when
/// read and when stored. Size changes are only noted in the window's event and handled in the next frame: applying
/// graphics changes inside that event raises it again.</para>
/// <para>With vsync requested, the first frames measure whether the swap really waits; where it does not (virtual
/// displays, some drivers) the frames are paced to the target rate by sleeping.</para>
/// </remarks>
internal sealed class DesktopGame : Game
{
    private const string KeyWidth = WindowMode.KeyWidth;
    private const string KeyHeight = WindowMode.KeyHeight;
    private const string KeyFullscreen = WindowMode.KeyFullscreen;

    private readonly HostOptions _options;
    private readonly Engine _engine;
    private readonly GraphicsDeviceManager _graphics;
    private readonly InputMapper _input = new();
    private readonly HostSession _session;
    private SpriteBatch _batch = null!;
    private TextureCache _textures = null!;
    private WorldRenderer _world = null!;
    private TextRenderer _text = null!;
    private CanvasRenderer _canvas = null!;
    private MonoGameAudio? _audio;
    private readonly Stopwatch _frameClock = new();
    private readonly Func<Point, System.Numerics.Vector2> _toCanvas;
    private bool _focused = true;
    private int _windowedWidth, _windowedHeight;
    private readonly bool _startFullscreen;
    private readonly int _maxWidth, _maxHeight;
    private bool _applyingChanges, _sizeChanged;
    private bool _toggleRequested, _toggleKeyDown;
    private bool _coverDisplay;
    private int _fullscreenCheckIn;

    /// <summary>Frames after a switch to full screen before it is checked that the window really covers the display.</summary>
    private const int FullscreenCheckFrames = 10;
    private VsyncProbe? _vsyncProbe;
    private FramePacer? _pacer;
    private ViewSurface _view = null!;
    private RenderTarget2D? _worldTarget;

    /// <summary>Strict integer scaling asked on the command line for this run; otherwise the game's setting decides, each frame.</summary>
    private readonly bool _integerScaleForRun;

    /// <summary>What the game asks of the window (full screen, size, scaling) and what it is told the window shows.</summary>
    private readonly WindowMode _windowMode;

    private bool IntegerScale => _integerScaleForRun || _windowMode.IntegerScale;

    /// <summary>The largest back buffer the renderer is sure to take (the HiDef profile's texture size).</summary>
    private const int MaxRendererSize = 4096;

    /// <summary>Frame rate the frames are held to when vsync does not hold them and the game asks for none.</summary>
    private const int DefaultFrameRate = 60;

    public DesktopGame(HostOptions options, Engine engine, HostSession session)
    {
        _options = options;
        _engine = engine;
        _session = session;
        _graphics = new GraphicsDeviceManager(this)
        {
            // A recorded run is paced to its physics step below, not to the display.
            SynchronizeWithVerticalRetrace = !options.Uncapped && !options.Recorded,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            // Nothing is drawn with depth or stencil: a buffer for them would only be cleared every frame.
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        var store = engine.Settings;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        _maxWidth = Math.Min(display.Width, MaxRendererSize);
        _maxHeight = Math.Min(display.Height, MaxRendererSize);
        (_windowedWidth, _windowedHeight) = WindowSize.Clamp(
            options.Width ?? store.GetInt(KeyWidth, WindowSize.DefaultWidth),
            options.Height ?? store.GetInt(KeyHeight, WindowSize.DefaultHeight), _maxWidth, _maxHeight);
        bool fullscreen = options.Fullscreen ?? store.GetInt(KeyFullscreen, 0) == 1;
        _integerScaleForRun = options.IntegerScale;
        _windowMode = WindowMode.Of(engine);
        _graphics.PreferredBackBufferWidth = _windowedWidth;
        _graphics.PreferredBackBufferHeight = _windowedHeight;
        // Full screen is entered once the window exists (see Initialize): a window created full screen keeps its first
        // size on desktops that do not resize it, such as a bare X server.
        _startFullscreen = fullscreen;
        if (fullscreen)
        {
            _graphics.PreferredBackBufferWidth = display.Width;
            _graphics.PreferredBackBufferHeight = display.Height;
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tangleleap";
        Activated += (_, _) => { if (!_focused) { _focused = true; _session.CameBack(); } };
        Deactivated += (_, _) => { _toggleKeyDown = false; if (_focused) { _focused = false; _engine.Input.ReleaseAll(); _session.WentToBackground(); } };
        Window.ClientSizeChanged += (_, _) => { if (!_applyingChanges) _sizeChanged = true; };
        // The full-screen shortcut is taken from the window's key events, so that a tap shorter than a frame counts;
        // a held key toggles once.
        Window.KeyDown += (_, e) =>
        {
            _input.KeyChanged(e.Key, true);
            if (!IsFullscreenShortcut(e.Key) || _toggleKeyDown) return;
            _toggleKeyDown = true;
            _toggleRequested = true;
        };
        Window.KeyUp += (_, e) => { _input.KeyChanged(e.Key, false); if (e.Key is Keys.F11 or Keys.Enter) _toggleKeyDown = false; };
        _toCanvas = ToCanvas;
    }

    protected override void Initialize()
    {
        base.Initialize();
        _view = _engine.GetOrAddSystem<ViewSurface>();
        if (_startFullscreen) SetFullscreen(true);
        // A request made before the window existed is what the window now shows.
        _windowMode.TakeRequest(out _, out _, out _);
        _windowMode.DisplayWidth = _maxWidth;
        _windowMode.DisplayHeight = _maxHeight;
        _windowMode.Shown(_startFullscreen, _windowedWidth, _windowedHeight);
        // The engine keeps its own physics step; frames are paced here (when vsync does not) rather than by MonoGame's
        // fixed step, which would run several updates per drawn frame to catch up.
        IsFixedTimeStep = false;
        // A recorded run goes one physics step per frame, so it is held to the steps' rate (50 a second) to play at its true speed.
        if (_options.Recorded) _pacer = new FramePacer(1.0 / _engine.Time.FixedDeltaTime);
        else if (!_options.Uncapped) _vsyncProbe = new VsyncProbe(DisplayRefreshRate());
    }

    /// <summary>Frames per second the game asks for, or the default.</summary>
    private int TargetFrameRate => _engine.Time.TargetFrameRate is > 0 and var t ? Math.Clamp(t, 15, 1000) : DefaultFrameRate;

    /// <summary>Called once per frame: measures the rate vsync gives and starts pacing where it does not hold it.</summary>
    private void PaceFrame()
    {
        if (_pacer is null && _vsyncProbe is { } probe)
        {
            probe.Frame(Stopwatch.GetTimestamp());
            if (probe.VsyncHolds == false)
            {
                _pacer = new FramePacer(TargetFrameRate);
                _engine.Log.Info($"vsync does not hold the frame rate ({probe.MeasuredRate:0} frames per second): frames are paced to {TargetFrameRate}");
            }
        }
        _pacer?.Wait();
    }

    /// <summary>The display's refresh rate from SDL (the window's own library), or 0 when it cannot be asked.</summary>
    private static int DisplayRefreshRate()
    {
        try { return Sdl.GetCurrentDisplayMode(0, out var mode) == 0 ? mode.RefreshRate : 0; }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return 0; }
    }

    /// <summary>The window's size as the X server has it, or null where that cannot be asked (no X11 window).</summary>
    private static (int Width, int Height)? NativeWindowSize(IntPtr sdlWindow)
    {
        try
        {
            var info = new Sdl.SysWmInfo { Major = 2, Minor = 0, Patch = 0 };
            if (Sdl.GetWindowWMInfo(sdlWindow, ref info) == 0 || info.Subsystem != Sdl.SubsystemX11 || info.X11Display == IntPtr.Zero) return null;
            if (Sdl.XGetGeometry(info.X11Display, info.X11Window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0) return null;
            return ((int)w, (int)h);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException) { return null; }
    }

    private static class Sdl
    {
        public const int SubsystemX11 = 2;

        /// <summary>SDL_SysWMinfo: the version asked for, the window system, and (for X11) the display and window.</summary>
        [StructLayout(LayoutKind.Explicit, Size = 72)]
        public struct SysWmInfo
        {
            [FieldOffset(0)] public byte Major;
            [FieldOffset(1)] public byte Minor;
            [FieldOffset(2)] public byte Patch;
            [FieldOffset(4)] public int Subsystem;
            [FieldOffset(8)] public IntPtr X11Display;
            [FieldOffset(16)] public UIntPtr X11Window;
        }

        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetWindowWMInfo")]
        public static extern int GetWindowWMInfo(IntPtr window, ref SysWmInfo info);

        [DllImport("libX11.so.6")]
        public static extern int XGetGeometry(IntPtr display, UIntPtr drawable, out UIntPtr root, out int x, out int y,
            out uint width, out uint height, out uint border, out uint depth);

        [StructLayout(LayoutKind.Sequential)]
        public struct DisplayMode
        {
            public uint Format;
            public int Width, Height, RefreshRate;
            public IntPtr DriverData;
        }

        [DllImport("libSDL2-2.0.so.0", EntryPoint = "SDL_GetCurrentDisplayMode")]
        public static extern int GetCurrentDisplayMode(int displayIndex, out DisplayMode mode);
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice, _engine.ResourcesRoot, _engine.Log,
            Platform.Services.OutsideServices.Of(_engine).Files?.FilesPath);
        _text = new TextRenderer(_engine.ResourcesRoot, _engine.Log);
        _world = new WorldRenderer(GraphicsDevice, _batch, _textures, _text);
        _canvas = new CanvasRenderer(GraphicsDevice, _batch, _textures, _text);
        _canvas.Sources.Add(new UiModelCanvasSource());
        if (_text.Available) _engine.GetOrAddSystem<Platform.UI.UISystem>().TextMeasurer = new FontTextMeasurer(_text);
        _audio = new MonoGameAudio(_engine.ResourcesRoot, _engine.Log);
        _audio.WarmUpMusic();
        var audioSystem = _engine.GetOrAddSystem<AudioSystem>();
        audioSystem.Backend = _audio;
        audioSystem.MasterVolume = audioSystem.MasterVolume;
        _frameClock.Start();
    }

    private static bool IsFullscreenShortcut(Keys key)
    {
        if (key == Keys.F11) return true;
        if (key != Keys.Enter) return false;
        var k = Keyboard.GetState();
        return k.IsKeyDown(Keys.LeftAlt) || k.IsKeyDown(Keys.RightAlt);
    }

    /// <summary>
    /// Full screen as shown: the window system's own, or a borderless window covering the display where the desktop
    /// did not make the window full screen (a bare X server without a window manager keeps a shown window's size).
    /// </summary>
    private bool IsFullscreenShown => _graphics.IsFullScreen || _coverDisplay;

    /// <summary>The user resized the window (noted by the size event): the new size is kept and stored, clamped.</summary>
    private void RememberSize()
    {
        if (IsFullscreenShown) return;
        var b = Window.ClientBounds;
        if (b.Width <= 0 || b.Height <= 0) return;
        (_windowedWidth, _windowedHeight) = WindowSize.Clamp(b.Width, b.Height, _maxWidth, _maxHeight);
        _graphics.PreferredBackBufferWidth = _windowedWidth;
        _graphics.PreferredBackBufferHeight = _windowedHeight;
        if (_windowedWidth != b.Width || _windowedHeight != b.Height) ApplyGraphics();
        StoreWindow();
    }

    /// <summary>Switches between full screen and the window; the mode and size stored are the ones now shown.</summary>
    private void SetFullscreen(bool full)
    {
        if (_coverDisplay)
        {
            // Leaving the covering window: back to the window size, centred on the display.
            _coverDisplay = false;
            Window.IsBorderless = false;
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
            ApplyGraphics();
            var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            Window.Position = new Point(Math.Max(0, (display.Width - _windowedWidth) / 2), Math.Max(0, (display.Height - _windowedHeight) / 2));
            StoreWindow();
            if (!full) return;
        }
        if (full)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        else
        {
            _graphics.PreferredBackBufferWidth = _windowedWidth;
            _graphics.PreferredBackBufferHeight = _windowedHeight;
        }
        bool was = _graphics.IsFullScreen;
        _graphics.IsFullScreen = full;
        if (!ApplyGraphics())
        {
            _graphics.IsFullScreen = was;
            ApplyGraphics();
        }
        StoreWindow();
        _fullscreenCheckIn = _graphics.IsFullScreen ? FullscreenCheckFrames : 0;
        // The swap may wait for vsync in one mode and not in the other.
        if (_pacer is null) _vsyncProbe?.Restart();
    }

    /// <summary>Some frames after a switch to full screen: a window the desktop left smaller becomes a borderless window covering the display.</summary>
    private void CheckFullscreen()
    {
        if (_fullscreenCheckIn == 0 || --_fullscreenCheckIn > 0 || !_graphics.IsFullScreen) return;
        // SDL reports the size it asked for; the window system is asked what the window really has.
        if (NativeWindowSize(Window.Handle) is not { } size) return;
        var display = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
        if (size.Width >= display.Width && size.Height >= display.Height) return;
        _engine.Log.Info($"the desktop left the window at {size.Width}x{size.Height} in full screen: it covers the {display.Width}x{display.Height} display as a borderless window instead");
        _graphics.IsFullScreen = false;
        Window.IsBorderless = true;
        _graphics.PreferredBackBufferWidth = display.Width;
        _graphics.PreferredBackBufferHeight = display.Height;
        ApplyGraphics();
        Window.Position = Point.Zero;
        _coverDisplay = true;
        StoreWindow();
    }

    /// <summary>Applies the graphics settings; the size events this raises are the program's own, not the user's.</summary>
    private bool ApplyGraphics()
    {
        _applyingChanges = true;
        try
        {
            _graphics.ApplyChanges();
            return true;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _engine.Log.Error($"the window mode could not be changed: {e.Message}");
            return false;
        }
        finally
        {
            _applyingChanges = false;
            _sizeChanged = false;
        }
    }

    private void StoreWindow()
    {
        var (w, h) = WindowSize.Clamp(_windowedWidth, _windowedHeight, _maxWidth, _maxHeight);
        var store = _engine.Settings;
        store.SetInt(KeyWidth, w);
        store.SetInt(KeyHeight, h);
        store.SetInt(KeyFullscreen, IsFullscreenShown ? 1 : 0);
        _windowMode.Shown(IsFullscreenShown, w, h);
    }

    /// <summary>The game asked for full screen or a window size (its settings screen): applied here, between frames.</summary>
    private void ApplyWindowRequest()
    {
        if (!_windowMode.TakeRequest(out bool full, out int width, out int height)) return;
        if (full)
        {
            if (!IsFullscreenShown) SetFullscreen(true);
            else StoreWindow();
            return;
        }
        (_windowedWidth, _windowedHeight) = WindowSize.Clamp(width, height, _maxWidth, _maxHeight);
        if (IsFullscreenShown)
        {
            SetFullscreen(false);
            return;
        }
        _graphics.PreferredBackBufferWidth = _windowedWidth;
        _graphics.PreferredBackBufferHeight = _windowedHeight;
        ApplyGraphics();
        StoreWindow();
    }

    /// <summary>Window pixels to canvas coordinates (the 1280×720 reference, scaled to match the window height).</summary>
    private System.Numerics.Vector2 ToCanvas(Point p)
    {
        var pp = GraphicsDevice.PresentationParameters;
        return CanvasSpace.For(pp.BackBufferWidth, pp.BackBufferHeight).ToCanvas(p.X, p.Y);
    }

    protected override void Update(GameTime gameTime)
    {
        PaceFrame();
        float dt = _options.Recorded ? _engine.Time.FixedDeltaTime : (float)gameTime.ElapsedGameTime.TotalSeconds;
        if (_sizeChanged)
        {
            _sizeChanged = false;
            RememberSize();
        }
        CheckFullscreen();
        var pp = GraphicsDevice.PresentationParameters;
        var layout = Layout(pp.BackBufferWidth, pp.BackBufferHeight);
        _view.Resize(layout.ViewWidth, layout.ViewHeight);
        // The pointer is not one of the game's actions: a recorded run takes the keys and gamepads only.
        _input.Update(_engine.Input, _focused, _toCanvas, pointer: !_options.Recorded);
        if (_toggleRequested)
        {
            _toggleRequested = false;
            SetFullscreen(!IsFullscreenShown);
        }
        ApplyWindowRequest();
        if (_input.WasPressed(Keys.F12)) _session.RequestScreenshot(null);
        _engine.RunFrame(dt);
        _session.AfterFrame();
        if (_session.QuitRequested) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        var pp = GraphicsDevice.PresentationParameters;
        // Starting in full screen (and some mode switches) leaves the viewport at the first window size.
        var vp = GraphicsDevice.Viewport;
        if (vp.X != 0 || vp.Y != 0 || vp.Width != pp.BackBufferWidth || vp.Height != pp.BackBufferHeight)
            GraphicsDevice.Viewport = new Viewport(0, 0, pp.BackBufferWidth, pp.BackBufferHeight);
        DrawWorld(pp.BackBufferWidth, pp.BackBufferHeight);
        _canvas.Draw(_engine, pp.BackBufferWidth, pp.BackBufferHeight);
        _session.OnDrawn(this);
        _engine.EndFrame();
        _session.RecordFrameTime(_frameClock.Elapsed.TotalMilliseconds);
        _frameClock.Restart();
        base.Draw(gameTime);
    }

    /// <summary>How the world goes onto a window of this size through the main camera (see <see cref="PixelScale"/>).</summary>
    private PixelScale Layout(int width, int height) =>
        PixelScale.For(width, height, Camera.Main?.OrthographicSize ?? 12f, IntegerScale, MaxRendererSize);

    /// <summary>
    /// The world at a whole multiple of the art's density: straight onto the window (with borders in strict mode), or
    /// into the off-screen target and from there scaled to the window with linear filtering.
    /// </summary>
    private void DrawWorld(int width, int height)
    {
        var camera = Camera.Main;
        var layout = Layout(width, height);
        _view.Resize(layout.ViewWidth, layout.ViewHeight);
        if (!layout.UsesTarget)
        {
            bool borders = layout.DestWidth < width || layout.DestHeight < height;
            if (borders)
            {
                GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.Black);
                GraphicsDevice.Viewport = new Viewport(layout.DestX, layout.DestY, layout.DestWidth, layout.DestHeight);
            }
            _world.Draw(_engine, camera, layout.DestHeight, layout.PixelsPerUnit, borders);
            if (borders) GraphicsDevice.Viewport = new Viewport(0, 0, width, height);
            return;
        }
        var target = WorldTarget(layout.TargetWidth, layout.TargetHeight);
        GraphicsDevice.SetRenderTarget(target);
        GraphicsDevice.Viewport = new Viewport(0, 0, layout.TargetWidth, layout.TargetHeight);
        // A target kept from a bigger view: the world goes into its bottom-left part, which is what is scaled.
        int offsetY = target.Height - layout.TargetHeight;
        if (offsetY != 0 || target.Width != layout.TargetWidth)
            GraphicsDevice.Viewport = new Viewport(0, offsetY, layout.TargetWidth, layout.TargetHeight);
        _world.Draw(_engine, camera, layout.TargetHeight, layout.PixelsPerUnit, offsetY != 0 || target.Width != layout.TargetWidth);
        GraphicsDevice.SetRenderTarget(null);
        GraphicsDevice.Viewport = new Viewport(0, 0, width, height);
        // Every window pixel is covered: the picture is copied without blending and without a clear first.
        _batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.LinearClamp, DepthStencilState.None, RasterizerState.CullNone);
        _batch.Draw(target, new Rectangle(layout.DestX, layout.DestY, layout.DestWidth, layout.DestHeight),
            new Rectangle(0, offsetY, layout.TargetWidth, layout.TargetHeight), Microsoft.Xna.Framework.Color.White);
        _batch.End();
    }

    /// <summary>The off-screen target for the world, kept while it is big enough (a camera zoom changes the size every frame).</summary>
    private RenderTarget2D WorldTarget(int width, int height)
    {
        if (_worldTarget is { } t && t.Width >= width && t.Height >= height && !t.IsDisposed
            && t.Width <= width * 2 && t.Height <= height * 2) return t;
        _worldTarget?.Dispose();
        // No depth buffer: nothing is drawn with depth.
        _worldTarget = new RenderTarget2D(GraphicsDevice, width, height, false, SurfaceFormat.Color, DepthFormat.None, 0,
            RenderTargetUsage.DiscardContents);
        return _worldTarget;
    }

    /// <summary>Reads the back buffer into a PNG file.</summary>
    public void SaveScreenshot(string path)
    {
        var pp = GraphicsDevice.PresentationParameters;
        int w = pp.BackBufferWidth, h = pp.BackBufferHeight;
        var data = new Microsoft.Xna.Framework.Color[w * h];
        GraphicsDevice.GetBackBufferData(data);
        using var tex = new Texture2D(GraphicsDevice, w, h);
        tex.SetData(data);
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        // A new picture is written beside its place and moved in whole, so that nobody (a viewer, a test watching the
        // folder) ever reads a half-written file and a failed write leaves none behind. A name that exists already
        // is written in place: it may be something other than a plain file (/dev/full), which a rename would replace.
        if (File.Exists(path))
        {
            using var existing = File.Create(path);
            tex.SaveAsPng(existing, w, h);
            return;
        }
        var partial = path + ".partial";
        try
        {
            using (var file = File.Create(partial)) tex.SaveAsPng(file, w, h);
            File.Move(partial, path);
        }
        finally
        {
            if (File.Exists(partial)) File.Delete(partial);
        }
    }

    /// <summary>Whether an audio device was found (null before content was loaded).</summary>
    public bool? AudioAvailable => _audio?.Available;

    public (int Width, int Height) BackBufferSize =>
        (GraphicsDevice.PresentationParameters.BackBufferWidth, GraphicsDevice.PresentationParameters.BackBufferHeight);

    protected override void UnloadContent()
    {
        _audio?.Dispose();
        _text?.Dispose();
        _textures?.Dispose();
        _batch?.Dispose();
        _worldTarget?.Dispose();
        base.UnloadContent();
    }
}
