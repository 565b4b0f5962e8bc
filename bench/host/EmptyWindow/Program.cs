using System.Diagnostics;
using System.Text.Json;
using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Rendering;

// Usage: EmptyWindow WIDTH HEIGHT FRAMES [CPU-REPORT]. Clears a window of the size every frame and quits after FRAMES
// frames or on SIGTERM. It runs on the game's host settings: vsync requested, no MonoGame fixed step, no depth
// buffer, and the game's own frame pacing where vsync does not hold the rate (a virtual display); CPU-REPORT gets the
// same JSON as the game's --cpu-report.
int width = args.Length > 0 ? int.Parse(args[0]) : 1280;
int height = args.Length > 1 ? int.Parse(args[1]) : 720;
int frames = args.Length > 2 ? int.Parse(args[2]) : 600;
string? report = args.Length > 3 ? args[3] : null;
using var game = new EmptyWindow(width, height, frames);
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; game.QuitRequested = true; });
game.Run();
if (report is not null)
{
    game.Cpu.Stop();
    File.WriteAllText(report, JsonSerializer.Serialize(game.Cpu.Summary(), new JsonSerializerOptions { WriteIndented = true }));
}

internal sealed class EmptyWindow : Game
{
    private const int FrameRate = 60;
    private readonly int _frames;
    private int _drawn;
    private readonly VsyncProbe _probe = new(FrameRate);
    private FramePacer? _pacer;
    public volatile bool QuitRequested;

    /// <summary>The same warm-up as the game's report.</summary>
    public readonly CpuMeter Cpu = new(warmUpFrames: 120);

    public EmptyWindow(int width, int height, int frames)
    {
        _frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
            HardwareModeSwitch = false,
            GraphicsProfile = GraphicsProfile.HiDef,
            PreferredDepthStencilFormat = DepthFormat.None,
        };
        IsFixedTimeStep = false;
        Window.Title = "EmptyWindow";
    }

    protected override void Update(GameTime gameTime)
    {
        if (_pacer is null)
        {
            _probe.Frame(Stopwatch.GetTimestamp());
            if (_probe.VsyncHolds == false) _pacer = new FramePacer(FrameRate);
        }
        _pacer?.Wait();
        if (QuitRequested || _drawn >= _frames) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Microsoft.Xna.Framework.Color.CornflowerBlue);
        _drawn++;
        Cpu.Frame();
        base.Draw(gameTime);
    }
}
