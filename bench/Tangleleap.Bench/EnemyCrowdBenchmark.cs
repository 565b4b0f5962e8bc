using BenchmarkDotNet.Attributes;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.World;

namespace Tangleleap.Bench;

/// <summary>
/// A level crowded with awake enemies: Maps/enemies_crowd.tmx holds three of every enemy kind (63 in all) within the
/// waking distance of the camera on the character, who stands still (kept from harm) while they walk, fly, shoot
/// and leap. Each iteration starts a fresh run, lets them wake and fill their pools, then plays <see cref="Steps"/>
/// frames of one physics step; BenchmarkDotNet reports the time (a whole frame: physics, game logic and the frame's
/// updates, headless) and the bytes allocated per step.
/// </summary>
[MemoryDiagnoser]
public class EnemyCrowdBenchmark
{
    /// <summary>Frames per iteration (4 s of game time).</summary>
    public const int Steps = 200;

    /// <summary>Frames before the measured ones: the enemies wake, the first shots fill the pools.</summary>
    public const int WarmFrames = 100;

    private Engine _engine = null!;
    private CrowdRun _run = null!;

    [GlobalSetup]
    public void Setup()
    {
        _engine = LevelRun.MakeLevel("Maps/enemies_crowd.tmx");
        _run = new CrowdRun(_engine);
        _run.FreshRun();
        for (int i = 0; i < WarmFrames; i++) _run.Frame();
        Console.WriteLine($"// {_run.Enemies()} enemies, {_run.AwakeEnemies()} awake after {WarmFrames} frames");
    }

    [IterationSetup]
    public void FreshRun()
    {
        _run.FreshRun();
        for (int i = 0; i < WarmFrames; i++) _run.Frame();
    }

    [IterationCleanup]
    public void CheckStillCrowded()
    {
        int awake = _run.AwakeEnemies();
        if (awake < 60) Console.WriteLine($"// note: {awake} enemies awake at the end of the measured frames");
        if (_run.Restarts > 0) Console.WriteLine("// warning: the run ended and the level was reloaded inside the measured frames");
    }

    [Benchmark(OperationsPerInvoke = Steps, Description = "crowded level step")]
    public void Step()
    {
        for (int i = 0; i < Steps; i++) _run.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => _engine.Dispose();

    /// <summary>The character standing still and unharmed among the enemies; a run that ends anyway is restarted and counted.</summary>
    public sealed class CrowdRun
    {
        private readonly Engine _engine;

        public CrowdRun(Engine engine) => _engine = engine;

        /// <summary>Runs restarted because one ended among the measured frames (a fresh run resets it).</summary>
        public int Restarts { get; private set; }

        public void Frame()
        {
            var menus = GameManager.Instance.gameMenusController;
            if (menus is not null)
            {
                if (GameMenusController.IsShown(menus.BoostingGUI)) menus.BoostingGUI!.GetComponent<PanelBoost2Controller>()?.OnClickStart();
                if (GameMenusController.IsShown(menus.TimeoutGUI) || GameMenusController.IsShown(menus.LevelFinishGUI) || menus.MapErrorShown)
                {
                    FreshRun();
                    Restarts++;
                }
                else if (GameMenusController.IsShown(menus.PanelRevive)) menus.PanelRevive!.GetComponent<PanelRevive>()?.OnClickClose();
            }
            if (GameManager.Instance.playerController is { IsAlive: true } player) player.isProtected = true;
            _engine.Tick(LevelRun.Step);
        }

        public void FreshRun()
        {
            var menus = GameManager.Instance.gameMenusController;
            if (menus is null) return;
            Restarts = 0;
            LevelRun.Restart(_engine, menus);
        }

        /// <summary>The enemies of the level still in play.</summary>
        public int Enemies()
        {
            int n = 0;
            foreach (var e in GameObject.FindObjectsOfType<EnemyControllerBase>())
                if (e.IsAlive && !e.isDead() && e.Tag == Tags.Enemy) n++;
            return n;
        }

        /// <summary>The enemies of the level that have woken and are still in play.</summary>
        public int AwakeEnemies()
        {
            int n = 0;
            foreach (var e in GameObject.FindObjectsOfType<EnemyControllerBase>())
                if (e.IsAlive && !e.isDead() && e.Started()) n++;
            return n;
        }
    }
}
