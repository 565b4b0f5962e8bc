using Microsoft.Xna.Framework;
using Microsoft.Xna.Framework.Graphics;

// Usage: EmptyWindow WIDTH HEIGHT FRAMES. Clears a window of the size every frame, held to 60 frames per second by
// MonoGame's own fixed step (vsync requested too), and quits after FRAMES frames or on SIGTERM.
int width = args.Length > 0 ? int.Parse(args[0]) : 1280;
int height = args.Length > 1 ? int.Parse(args[1]) : 720;
int frames = args.Length > 2 ? int.Parse(args[2]) : 600;
using var game = new EmptyWindow(width, height, frames);
using var term = System.Runtime.InteropServices.PosixSignalRegistration.Create(
    System.Runtime.InteropServices.PosixSignal.SIGTERM, c => { c.Cancel = true; game.QuitRequested = true; });
game.Run();

internal sealed class EmptyWindow : Game
{
    private readonly int _frames;
    private int _drawn;
    public volatile bool QuitRequested;

    public EmptyWindow(int width, int height, int frames)
    {
        _frames = frames;
        _ = new GraphicsDeviceManager(this)
        {
            PreferredBackBufferWidth = width,
            PreferredBackBufferHeight = height,
            SynchronizeWithVerticalRetrace = true,
        };
        IsFixedTimeStep = true;
        TargetElapsedTime = TimeSpan.FromSeconds(1.0 / 60);
        Window.Title = "EmptyWindow";
    }

    protected override void Update(GameTime gameTime)
    {
        if (QuitRequested || _drawn >= _frames) Exit();
        base.Update(gameTime);
    }

    protected override void Draw(GameTime gameTime)
    {
        GraphicsDevice.Clear(Color.CornflowerBlue);
        _drawn++;
        base.Draw(gameTime);
    }
}
