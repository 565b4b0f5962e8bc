using System.Diagnostics;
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
internal sealed class DesktopGame : Game
{
    private const string KeyWidth = "host.window.width";
    private const string KeyHeight = "host.window.height";
    private const string KeyFullscreen = "host.window.fullscreen";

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

    public DesktopGame(HostOptions options, Engine engine, HostSession session)
    {
        _options = options;
        _engine = engine;
        _session = session;
        _graphics = new GraphicsDeviceManager(this)
        {
            SynchronizeWithVerticalRetrace = !options.Uncapped,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
        };
        var store = engine.Settings;
        _windowedWidth = options.Width ?? Math.Max(320, store.GetInt(KeyWidth, 1280));
        _windowedHeight = options.Height ?? Math.Max(180, store.GetInt(KeyHeight, 720));
        bool fullscreen = options.Fullscreen ?? store.GetInt(KeyFullscreen, 0) == 1;
        _graphics.PreferredBackBufferWidth = _windowedWidth;
        _graphics.PreferredBackBufferHeight = _windowedHeight;
        // Full screen is entered once the window exists (see Initialize): a window created full screen keeps its first
        // size on desktops that do not resize it, such as a bare X server.
        _startFullscreen = fullscreen;
        if (fullscreen)
        {
            var mode = GraphicsAdapter.DefaultAdapter.CurrentDisplayMode;
            _graphics.PreferredBackBufferWidth = mode.Width;
            _graphics.PreferredBackBufferHeight = mode.Height;
        }
        IsFixedTimeStep = false;
        IsMouseVisible = true;
        Window.AllowUserResizing = true;
        Window.Title = "Tangleleap";
        Activated += (_, _) => { if (!_focused) { _focused = true; _session.CameBack(); } };
        Deactivated += (_, _) => { if (_focused) { _focused = false; _engine.Input.ReleaseAll(); _session.WentToBackground(); } };
        Window.ClientSizeChanged += (_, _) => RememberSize();
        _toCanvas = ToCanvas;
    }

    protected override void Initialize()
    {
        base.Initialize();
        if (_startFullscreen)
        {
            _graphics.IsFullScreen = true;
            _graphics.ApplyChanges();
        }
        ApplyFrameRate();
    }

    private void ApplyFrameRate()
    {
        int target = _engine.Time.TargetFrameRate;
        if (_options.Uncapped || target <= 0 || _graphics.SynchronizeWithVerticalRetrace)
        {
            IsFixedTimeStep = false;
            return;
        }
        // A frame-rate request is met by MonoGame's frame pacing; the engine keeps its own physics step either way.
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / Math.Clamp(target, 15, 1000));
    }

    protected override void LoadContent()
    {
        _batch = new SpriteBatch(GraphicsDevice);
        _textures = new TextureCache(GraphicsDevice, _engine.ResourcesRoot, _engine.Log);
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

    private void RememberSize()
    {
        if (_graphics.IsFullScreen) return;
        var b = Window.ClientBounds;
        if (b.Width < 320 || b.Height < 180) return;
        _windowedWidth = b.Width;
        _windowedHeight = b.Height;
        _graphics.PreferredBackBufferWidth = b.Width;
        _graphics.PreferredBackBufferHeight = b.Height;
        _graphics.ApplyChanges();
        _engine.Settings.SetInt(KeyWidth, b.Width);
        _engine.Settings.SetInt(KeyHeight, b.Height);
    }

    private void ToggleFullscreen()
    {
        bool full = !_graphics.IsFullScreen;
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
        _graphics.IsFullScreen = full;
        _graphics.ApplyChanges();
        _engine.Settings.SetInt(KeyFullscreen, full ? 1 : 0);
    }

    /// <summary>Window pixels to canvas coordinates (the 1280×720 reference, scaled to match the window height).</summary>
    private System.Numerics.Vector2 ToCanvas(Point p)
    {
        var pp = GraphicsDevice.PresentationParameters;
        return CanvasSpace.For(pp.BackBufferWidth, pp.BackBufferHeight).ToCanvas(p.X, p.Y);
    }

    protected override void Update(GameTime gameTime)
    {
        float dt = (float)gameTime.ElapsedGameTime.TotalSeconds;
        _input.Update(_engine.Input, _focused, _toCanvas);
        bool alt = _input.Keyboard.IsKeyDown(Keys.LeftAlt) || _input.Keyboard.IsKeyDown(Keys.RightAlt);
        if (_input.WasPressed(Keys.F11) || (alt && _input.WasPressed(Keys.Enter))) ToggleFullscreen();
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
        _world.Draw(_engine, Camera.Main, pp.BackBufferWidth, pp.BackBufferHeight);
        _canvas.Draw(_engine, pp.BackBufferWidth, pp.BackBufferHeight);
        _session.OnDrawn(this);
        _engine.EndFrame();
        _session.RecordFrameTime(_frameClock.Elapsed.TotalMilliseconds);
        _frameClock.Restart();
        base.Draw(gameTime);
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
        using var file = File.Create(path);
        tex.SaveAsPng(file, w, h);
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
        base.UnloadContent();
    }
}
