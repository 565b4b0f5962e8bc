using System.Diagnostics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Scenes;

namespace Tangleleap.Bench;

/// <summary>
/// Level load times headless: the first load of a level in a fresh process (the engine made, the game registered,
/// the level scene built with its map, its data and its pictures' sheets read: everything a cold start pays for,
/// the JIT included), and the loads after it in the same process. Each round is a new process, so every first load
/// is a cold one.
/// </summary>
/// <remarks>Arguments: [level, default 79] [rounds, default 5] [later loads per round, default 5].</remarks>
public sealed class LoadBench : IBenchmark
{
    public string Name => "load";
    public string Description => "level loads headless: the first in a fresh process (cold start) and the later ones";

    public void Run(string[] args)
    {
        if (args.Length > 0 && args[0] == "--child")
        {
            Child(int.Parse(args[1]), int.Parse(args[2]));
            return;
        }
        int level = args.Length > 0 && int.TryParse(args[0], out var l) ? l : 79;
        int rounds = args.Length > 1 && int.TryParse(args[1], out var r) && r > 0 ? r : 5;
        int later = args.Length > 2 && int.TryParse(args[2], out var k) && k > 0 ? k : 5;
        var firsts = new List<double>();
        var laters = new List<double>();
        var processes = new List<double>();
        for (int i = 0; i < rounds; i++)
        {
            var psi = new ProcessStartInfo(Environment.ProcessPath!) { RedirectStandardOutput = true, UseShellExecute = false };
            // The same program as this one: the apphost itself, or dotnet with this assembly.
            if (Path.GetFileNameWithoutExtension(Environment.ProcessPath!) == "dotnet") psi.ArgumentList.Add(typeof(LoadBench).Assembly.Location);
            foreach (var a in new[] { "load", "--child", level.ToString(), later.ToString() }) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi)!;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit();
            foreach (var line in output.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            {
                var parts = line.Split(' ');
                if (parts.Length != 2 || !double.TryParse(parts[1], System.Globalization.CultureInfo.InvariantCulture, out double ms)) continue;
                if (parts[0] == "first") firsts.Add(ms);
                else if (parts[0] == "later") laters.Add(ms);
                else if (parts[0] == "process") processes.Add(ms);
            }
        }
        static string Stats(List<double> v) => v.Count == 0 ? "none" :
            $"median {Median(v):F1} ms, best {v.Min():F1} ms, worst {v.Max():F1} ms ({v.Count})";
        Console.WriteLine($"level {level}, {rounds} fresh processes: first load {Stats(firsts)}; " +
                          $"process start to the level up {Stats(processes)}; later loads {Stats(laters)}");
    }

    private static double Median(List<double> v)
    {
        var s = v.Order().ToList();
        return s.Count % 2 == 1 ? s[s.Count / 2] : (s[s.Count / 2 - 1] + s[s.Count / 2]) / 2;
    }

    private static void Child(int level, int later)
    {
        var sw = Stopwatch.StartNew();
        var engine = new Engine(new EngineOptions { Seed = 7, Settings = new MemorySettingsStore(), Log = new Log { Echo = false } });
        engine.Settings.SetInt("ShowGemTutorial", 1);
        GameBoot.Register(engine);
        GameManager.Instance.CurrentLevel = level;
        engine.Scenes.LoadSceneImmediately(GameScene.Name);
        // The map is read and built in the scene's first frame.
        engine.Tick(LevelRun.Step);
        double first = sw.Elapsed.TotalMilliseconds;
        double sinceStart = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds;
        Console.WriteLine(FormattableString.Invariant($"first {first:F2}"));
        Console.WriteLine(FormattableString.Invariant($"process {sinceStart:F2}"));
        for (int i = 0; i < later; i++)
        {
            sw.Restart();
            engine.Scenes.LoadSceneImmediately(GameScene.Name);
            engine.Tick(LevelRun.Step);
            Console.WriteLine(FormattableString.Invariant($"later {sw.Elapsed.TotalMilliseconds:F2}"));
        }
        if (GameManager.Instance.gameMenusController?.MapErrorShown == true)
            Console.Error.WriteLine($"level {level}: the map could not be loaded: {GameManager.Instance.gameMenusController.mapLoader?.LoadError}");
        engine.Dispose();
    }
}
