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
                Console.WriteLine($"Tangleleap {Foundation.GameVersion.Current}");
                return 0;
            }
            if (options.CheckMap is { } map) return MapCheck.Run(map);
            if ((OutputFiles.CheckDataDir(options.DataDir) ?? OutputFiles.Check(options)) is { } problem)
                return Refuse(problem);
            if (options.Scene is { } scene && GameHostFactory.CheckScene(scene) is { } unknown) return Refuse(unknown);
            if (options.Map is { } mapFile && GameHostFactory.CheckMapFile(mapFile) is { } noMap) return Refuse(noMap);

            RecordedSession? recorded;
            try { recorded = RecordedSession.Plan(options, ResourceLocator.FindRoot()); }
            catch (ArgumentException e) { return Refuse(e.Message); }

            var folder = DataFolder.Resolve(options.DataDir);
            var engine = GameHostFactory.CreateEngine(options, folder, recorded);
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
            var session = new HostSession(options, engine, folder.Root, recorded);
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

        /// <summary>
        /// Runs the engine without a window at 60 frames per second of simulated time, as fast as it goes; a recorded
        /// run goes one physics step per frame, and a replay until its last step.
        /// </summary>
        private static int RunHeadless(Engine engine, HostOptions options, HostSession session)
        {
            float frame = options.Recorded ? engine.Time.FixedDeltaTime : 1f / 60f;
            int frames = options.Replay is not null ? int.MaxValue : options.HeadlessFrames;
            for (int i = 0; i < frames && !session.QuitRequested; i++)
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
        /// <summary>
        /// Checks a map the way the level reads it: the files it names may lie in the resources folder, and a map kept
        /// elsewhere may also name files beside it.
        /// </summary>
        public static int Run(string path)
        {
            if (Directory.Exists(path)) return Fail($"{PathText.Short(path)}: is a directory, not a map file");
            if (!File.Exists(path)) return Fail($"{PathText.Short(path)}: no such file");
            var options = Tangleleap.World.MapLoader.ReadOptions(ResourceLocator.FindRoot(), path);
            try
            {
                int code = Tangleleap.Platform.Tiled.TmxCheck.Run(path, Console.Out, errors: Console.Error, options: options);
                if (code != 0) return code;
                // The map reads: now what the game makes of it. Vocabulary faults are warnings; the map still plays.
                var map = Tangleleap.Platform.Tiled.TmxReader.ReadFile(path, options);
                var issues = Tangleleap.World.MapValidator.Check(map, Tangleleap.World.MapVocabulary.LevelOf(path));
                Console.WriteLine(issues.Count == 0 ? "  vocabulary: no faults" : $"  vocabulary: {issues.Count} warning{(issues.Count == 1 ? "" : "s")}");
                foreach (var issue in issues) Console.WriteLine($"warning: {issue}");
                return 0;
            }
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
