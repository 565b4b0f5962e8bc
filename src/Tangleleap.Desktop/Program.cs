using System.Reflection;
using System.Runtime.InteropServices;
using Tangleleap.Desktop;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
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
            if ((OutputFiles.CheckDataDir(options.DataDir) ?? OutputFiles.Check(options)) is { } problem)
                return Refuse(problem);
            if (options.Scene is { } scene && GameHostFactory.CheckScene(scene) is { } unknown) return Refuse(unknown);
            if (options.Map is { } mapFile && GameHostFactory.CheckMapFile(mapFile) is { } noMap) return Refuse(noMap);

            var folder = DataFolder.Resolve(options.DataDir);
            var engine = GameHostFactory.CreateEngine(options, folder);
            if (options.SoundCheck is { } manifest)
            {
                try { return SoundCheck.Run(engine, manifest); }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Console.Error.WriteLine($"Tangleleap: the sound check could not be written to {PathText.Short(manifest)}: {OutputFiles.Reason(e, manifest)}");
                    return 1;
                }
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
                GameHostFactory.StartGame(engine, options, session, folder);
                if (options.Headless) return RunHeadless(engine, options, session);
                using var game = new DesktopGame(options, engine, session);
                try { game.Run(); }
                finally
                {
                    engine.App.NotifyQuitting();
                    session.WriteOutputs(game.BackBufferSize, game.AudioAvailable);
                }
                // A run that showed the data error failed, and so did one whose outputs could not be written.
                return session.OutputFailed || Scenes.GameBoot.DataProblems(engine).Count > 0 ? 1 : 0;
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

        /// <summary>A command line that cannot run: one line on standard error, exit code 2.</summary>
        private static int Refuse(string problem)
        {
            Console.Error.WriteLine($"Tangleleap: {problem}");
            return 2;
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
            return session.OutputFailed || Scenes.GameBoot.DataProblems(engine).Count > 0 ? 1 : 0;
        }
    }

    /// <summary>The map check of the command line; works without a display. The summary goes to standard output, errors to standard error.</summary>
    internal static class MapCheck
    {
        /// <summary>Checks a map; files under the resources folder may reach its tile sets and templates anywhere inside it.</summary>
        public static int Run(string path)
        {
            if (Directory.Exists(path)) return Fail($"{PathText.Short(path)}: is a directory, not a map file");
            if (!File.Exists(path)) return Fail($"{PathText.Short(path)}: no such file");
            var root = ResourceLocator.FindRoot();
            var full = Path.GetFullPath(path);
            var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
            string? allowed = full.StartsWith(rootFull, StringComparison.Ordinal) ? root : null;
            try { return Tangleleap.Platform.Tiled.TmxCheck.Run(path, Console.Out, allowed, Console.Error); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return Fail($"{PathText.Short(path)}: {OutputFiles.Reason(e, path)}");
            }
        }

        private static int Fail(string message)
        {
            Console.Error.WriteLine($"error: {message}");
            return 1;
        }
    }
}
