using System.Reflection;
using System.Runtime.InteropServices;
using Tangleleap.Desktop;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Storage;

return DesktopProgram.Run(args);

namespace Tangleleap.Desktop
{
    /// <summary>The desktop program: parses the command line, builds the engine and the game, and runs a window or a headless simulation.</summary>
    internal static class DesktopProgram
    {
        public static int Run(string[] args)
        {
            HostOptions options;
            try { options = HostOptions.Parse(args); }
            catch (ArgumentException e)
            {
                Console.Error.WriteLine($"Tangleleap: {e.Message}");
                return 2;
            }
            if (options.ShowHelp) { Console.WriteLine(HostOptions.Usage); return 0; }
            if (options.ShowVersion)
            {
                var v = typeof(DesktopProgram).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0";
                Console.WriteLine($"Tangleleap {v.Split('+')[0]}");
                return 0;
            }
            if (options.CheckMap is { } map) return MapCheck.Run(map);

            var folder = DataFolder.Resolve(options.DataDir);
            var engine = GameHostFactory.CreateEngine(options, folder);
            if (options.SoundCheck is { } manifest)
            {
                try { return SoundCheck.Run(engine, manifest); }
                finally
                {
                    engine.Dispose();
                    engine.Settings.Dispose();
                }
            }
            var session = new HostSession(options, engine, folder.Root);
            // A polite kill (SIGTERM, Ctrl+C) ends the run at the next frame, so that the store and the dump are written.
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, c => { c.Cancel = true; session.QuitRequested = true; });
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, c => { c.Cancel = true; session.QuitRequested = true; });
            try
            {
                GameHostFactory.StartGame(engine, options, session);
                if (options.Headless) return RunHeadless(engine, options, session);
                using var game = new DesktopGame(options, engine, session);
                try { game.Run(); }
                finally
                {
                    engine.App.NotifyQuitting();
                    session.WriteOutputs(game.BackBufferSize, game.AudioAvailable);
                }
                return 0;
            }
            catch (Tangleleap.Platform.Assets.AssetException e)
            {
                // A resource the game cannot run without (a clip of the cue table) is missing: say which, and stop.
                Console.Error.WriteLine($"Tangleleap: {e.Message}");
                return 1;
            }
            finally
            {
                engine.Dispose();
                engine.Settings.Dispose();
            }
        }

        /// <summary>Runs the engine without a window at 60 frames per second of simulated time, as fast as it goes.</summary>
        private static int RunHeadless(Engine engine, HostOptions options, HostSession session)
        {
            const float frame = 1f / 60f;
            for (int i = 0; i < options.HeadlessFrames && !session.QuitRequested; i++)
            {
                engine.RunFrame(frame);
                session.AfterFrame();
                engine.EndFrame();
                session.Allocations.Frame();
            }
            engine.App.NotifyQuitting();
            session.WriteOutputs(null, null);
            return 0;
        }
    }

    /// <summary>The map check of the command line; works without a display.</summary>
    internal static class MapCheck
    {
        /// <summary>Checks a map; files under the resources folder may reach its tile sets and templates anywhere inside it.</summary>
        public static int Run(string path)
        {
            if (!File.Exists(path))
            {
                Console.WriteLine($"error: {path}: no such file");
                return 1;
            }
            var root = ResourceLocator.FindRoot();
            var full = Path.GetFullPath(path);
            var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            string? allowed = full.StartsWith(rootFull, StringComparison.Ordinal) ? root : null;
            return Tangleleap.Platform.Tiled.TmxCheck.Run(path, Console.Out, allowed);
        }
    }
}
