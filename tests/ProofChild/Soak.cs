using System.Diagnostics;
using System.Globalization;
using Tangleleap.LevelGen;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Tests;
using Tangleleap.Tests.Level;

namespace ProofChild;

/// <summary>
/// Plays every level headless by its route plan (every other loop the bonus route where a level has one), level
/// after level in a loop, until <c>gameSeconds</c> of game time have been played after the warm-up loops (an even
/// number). The memory checkpoints stand after every pair of loops, so that each is taken at the same place. One game runs the whole soak, as a player's session does. Output lines: "level N main|bonus seconds S" per run,
/// "heap G B" (game seconds so far, managed heap after a full collection) after each pair of loops from the end of
/// the warm-up on,
/// "miss ..." for a route that did not finish, "error ..." for an exception or an error logged, and at the end
/// "soak G W" (game seconds played after the warm-up, wall seconds).
/// </summary>
public static class Soak
{
    public static int Run(double gameSeconds, int warmUpLoops, int firstLevel)
    {
        var output = Console.Out;
        var levels = Enumerable.Range(0, LevelSpec.LevelCount).Select(i => (firstLevel - 1 + i) % LevelSpec.LevelCount + 1).ToList();
        var wall = Stopwatch.StartNew();
        double played = 0;
        int errors = 0;
        // A checkpoint after every pair of loops (a main loop and a bonus loop), so that each stands at the same place.
        for (int loop = 0; ; loop++)
        {
            bool measured = loop >= warmUpLoops;
            foreach (int level in levels)
            {
                var plan = LevelRouteTests.Plan(level);
                // Every other loop takes the bonus route where a level has one.
                bool bonus = loop % 2 == 1 && plan.Bonus is not null;
                double seconds = PlayOnce(level, bonus ? plan.Bonus! : plan.Main, out string? error, out string? miss);
                if (measured) played += seconds;
                output.WriteLine($"level {level} {(bonus ? "bonus" : "main")} seconds {seconds.ToString("0.0", CultureInfo.InvariantCulture)}");
                if (miss is not null) output.WriteLine($"miss level {level}: {miss.ReplaceLineEndings(" ")}");
                if (error is not null)
                {
                    errors++;
                    output.WriteLine($"error level {level} {(bonus ? "bonus" : "main")}: {error.ReplaceLineEndings(" ")}");
                }
                output.Flush();
            }
            if (loop % 2 == 1 && loop + 1 >= warmUpLoops)
            {
                long heap = Heap();
                output.WriteLine($"heap {played.ToString("0", CultureInfo.InvariantCulture)} {heap.ToString(CultureInfo.InvariantCulture)}");
                output.Flush();
                if (played >= gameSeconds) break;
            }
        }
        output.WriteLine($"soak {played.ToString("0", CultureInfo.InvariantCulture)} {wall.Elapsed.TotalSeconds.ToString("0.0", CultureInfo.InvariantCulture)}");
        output.Flush();
        return errors == 0 ? 0 : 1;
    }

    private static long Heap()
    {
        for (int i = 0; i < 3; i++)
        {
            GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
            GC.WaitForPendingFinalizers();
        }
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static LevelHarness? _h;
    private static readonly List<string> Logged = new();

    /// <summary>
    /// One level along one route, in the one game of the whole soak (as a player goes from level to level: the level
    /// scene loaded again with the next level). Returns the game seconds played, with <paramref name="error"/> set when
    /// anything went wrong.
    /// </summary>
    private static double PlayOnce(int level, IReadOnlyList<RouteStep> route, out string? error, out string? miss)
    {
        error = null;
        miss = null;
        Logged.Clear();
        long before = _h?.Engine.Time.FrameCount ?? 0;
        try
        {
            if (_h is null)
            {
                _h = LevelHarness.Level(level, s => s.SetInt("ShowGemTutorial", 1));
                _h.Game.Log.LineWritten += e => { if (e.Level == LogLevel.Error) Logged.Add(e.Message); };
                foreach (var e in _h.Game.Log.History)
                    if (e.Level == LogLevel.Error) Logged.Add(e.Message);
            }
            else
            {
                // Each route was planned from a fresh start: a small character, the harness's random seed.
                _h.Game.Store.SetString(Tangleleap.Foundation.StaticStrings.PrefsPlayerState, "");
                _h.Engine.Random.Reseed(12345);
                Tangleleap.Level.GameManager.Instance.CurrentLevel = level;
                _h.Engine.Scenes.LoadSceneImmediately(Tangleleap.Scenes.GameScene.Name);
                _h.Steps(1);
            }
            var runner = new RouteRunner(_h);
            runner.StartPlay();
            var result = runner.Run(route);
            if (!result.Finished) miss = "the route did not finish: " + result.Why;
            // The level-complete panel's count-up and its stored results.
            _h.Steps(150);
            if (Logged.Count > 0) error ??= "error logged: " + Logged[0];
        }
        catch (Exception e)
        {
            error = e.GetType().FullName + ": " + e.Message;
        }
        return _h is null ? 0 : (_h.Engine.Time.FrameCount - before) * LevelHarness.Step;
    }
}
