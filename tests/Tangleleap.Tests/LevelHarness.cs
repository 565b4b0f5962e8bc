using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Player;
using Tangleleap.Scenes;

namespace Tangleleap.Tests;

/// <summary>
/// A headless level for tests: a fresh <see cref="TestGame"/> with every scene and template registered through
/// <see cref="GameBoot"/>, the level scene loaded at a level or on a fixture map, inputs held for a number of physics
/// steps, and the state read back. One frame here is exactly one physics step (0.02 s). Dispose it at the end.
/// </summary>
/// <example>
/// <code>
/// using var h = LevelHarness.Map("Maps/fixtures/flat.tmx", seed: s => s.SetInt("ShowGemTutorial", 1));
/// h.StartPlay();                         // past the get-ready banner or the level-start panel
/// h.Hold(60, Key.Right);                 // 60 steps with Right held, then released
/// Assert.True(h.Player!.Transform.Position.X > 5);
/// Assert.True(h.IsShown(h.Menus.LevelFinishGUI));
/// </code>
/// </example>
public sealed class LevelHarness : IDisposable
{
    /// <summary>Seconds per frame: one physics step.</summary>
    public const float Step = 0.02f;

    private readonly HashSet<Key> _held = new();

    private readonly Action _capture;

    private LevelHarness(int level, string? mapFile, Action<Platform.Storage.MemorySettingsStore>? seed, ulong randomSeed,
        Action<LevelHarness>? beforeFirstStep = null, Action<Engine>? setup = null)
    {
        _capture = () => Recorder?.Capture(GameInput.Actions(Engine));
        Game = new TestGame(randomSeed);
        seed?.Invoke(Game.Store);
        GameBoot.Register(Game.Engine);
        setup?.Invoke(Game.Engine);
        GameScene.MapFileOverride = mapFile;
        GameManager.Instance.CurrentLevel = level;
        Game.Engine.Scenes.LoadSceneImmediately(GameScene.Name);
        beforeFirstStep?.Invoke(this);
        Steps(1);
    }

    /// <summary>The level scene at <paramref name="level"/> with the level's own map. <paramref name="seed"/> writes stored values first.</summary>
    public static LevelHarness Level(int level, Action<Platform.Storage.MemorySettingsStore>? seed = null, ulong randomSeed = 12345) =>
        new(level, null, seed, randomSeed);

    /// <summary>The level scene on the map file <paramref name="mapFile"/> (relative to resources/ or absolute), playing as <paramref name="level"/>.</summary>
    public static LevelHarness Map(string mapFile, int level = 1, Action<Platform.Storage.MemorySettingsStore>? seed = null, ulong randomSeed = 12345) =>
        new(level, mapFile, seed, randomSeed);

    /// <summary>
    /// As <see cref="Map(string, int, Action{Platform.Storage.MemorySettingsStore}?, ulong)"/>, with <paramref name="setup"/>
    /// run on the engine after registration and before the level scene loads (to install an ad network, say).
    /// </summary>
    public static LevelHarness Map(string mapFile, int level, Action<Platform.Storage.MemorySettingsStore>? seed, Action<Engine> setup) =>
        new(level, mapFile, seed, 12345, setup: setup);

    /// <summary>
    /// A level run whose every step, from the first, is captured into <see cref="Recorder"/>'s recording (drive it with
    /// <see cref="Hold"/>, <see cref="Press"/> and the rest, and start play with <see cref="StartPlayByKeys"/>: what
    /// <see cref="StartPlay"/> does by calls is no input, and a replay would miss it). <paramref name="settings"/> are
    /// stored values the run starts with, kept in the recording.
    /// </summary>
    public static LevelHarness Recording(int level, string? mapFile = null, ulong randomSeed = 12345, IReadOnlyDictionary<string, int>? settings = null)
    {
        var recording = RecordedRun.Begin(TestGame.ResourcesRoot, level, mapFile, randomSeed);
        foreach (var (k, v) in settings ?? new Dictionary<string, int>()) recording.WithSetting(k, v);
        return new(level, mapFile, store => RecordedRun.Apply(recording, store), randomSeed, h => h.Recorder = new InputRecorder(recording));
    }

    /// <summary>
    /// The run <paramref name="recording"/> holds, set up as it was recorded (level, map, seed, settings) with its
    /// actions fed one step per frame from the first; run <c>Steps(recording.StepCount)</c> to play it whole.
    /// </summary>
    public static LevelHarness Replay(InputRecording recording) =>
        new(recording.Level, RecordedRun.MapFileOf(recording), store => RecordedRun.Apply(recording, store), recording.Seed,
            h => h.Replaying = new InputReplay(recording).AttachTo(h.Engine));

    /// <summary>Captures every step's actions while set (see <see cref="Recording"/>).</summary>
    public InputRecorder? Recorder { get; set; }

    /// <summary>The replay feeding the actions, in a harness made by <see cref="Replay"/>.</summary>
    public InputReplay? Replaying { get; private set; }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public GameManager Manager => GameManager.Instance;

    /// <summary>The level flow controller of the current scene (the new one after a restart or next level).</summary>
    public GameMenusController Menus => Manager.gameMenusController ?? throw new InvalidOperationException("no level flow controller is registered");

    /// <summary>The player of the current scene, when the map made one.</summary>
    public PlayerController? Player => Manager.playerController is { IsAlive: true } p ? p : null;

    /// <summary>Whether a screen object is shown now.</summary>
    public bool IsShown(GameObject? panel) => GameMenusController.IsShown(panel);

    /// <summary>Name of the panel on top now ("MainGUI" in play).</summary>
    public string? ShownPanel => GameBoot.ShownPanel(Menus);

    /// <summary>Runs the frames a scene loaded in the background takes to switch, and the new scene's first frame.</summary>
    public void StepsThroughLoad() => Steps(Engine.Scenes.MinimumLoadFrames + 1);

    /// <summary>Runs <paramref name="count"/> frames, each exactly one physics step, with the held keys down.</summary>
    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Step, Recorder is null ? null : _capture);
    }

    /// <summary>Runs frames for <paramref name="seconds"/> of real time.</summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>Holds <paramref name="keys"/> for <paramref name="steps"/> steps, then releases them (and runs one more step).</summary>
    public void Hold(int steps, params Key[] keys)
    {
        Press(keys);
        Steps(steps);
        Release(keys);
        Steps(1);
    }

    /// <summary>Keys go down and stay down until <see cref="Release"/>.</summary>
    public void Press(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Engine.Input.SetKey(k, true);
            _held.Add(k);
        }
    }

    public void Release(params Key[] keys)
    {
        foreach (var k in keys)
        {
            Engine.Input.SetKey(k, false);
            _held.Remove(k);
        }
    }

    /// <summary>A key pressed and released within one step.</summary>
    public void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Engine.Input.SetKey(key, false);
        Steps(1);
    }

    /// <summary>
    /// Gets past the level start: waits for the get-ready banner (first level) or presses the level-start panel's
    /// button (other levels), closes the gem tutorial if it comes, and returns once play runs.
    /// </summary>
    public void StartPlay(int maxSteps = 500)
    {
        for (int i = 0; i < maxSteps && !Menus.PlayStarted; i++)
        {
            if (IsShown(Menus.panelGemTutorial)) Menus.HidePanelGemTutorial();
            else if (IsShown(Menus.BoostingGUI)) Menus.BoostingGUI!.GetComponent<PanelBoost2Controller>()!.OnClickStart();
            Steps(1);
        }
        if (!Menus.PlayStarted) throw new InvalidOperationException($"play did not start within {maxSteps} steps (panel: {ShownPanel})");
        Steps(1);
    }

    /// <summary>
    /// Gets past the level start as a player does, by keys only (Enter on the gem tip and the level-start panel), so
    /// that a run made with <see cref="Recording"/> holds everything it took; returns once play runs.
    /// </summary>
    public void StartPlayByKeys(int maxSteps = 500)
    {
        for (int i = 0; i < maxSteps && !Menus.PlayStarted; i++)
        {
            if (IsShown(Menus.panelGemTutorial) || IsShown(Menus.BoostingGUI)) Hold(2, Key.Enter);
            else Steps(1);
        }
        if (!Menus.PlayStarted) throw new InvalidOperationException($"play did not start within {maxSteps} steps (panel: {ShownPanel})");
        Steps(1);
    }

    /// <summary>Runs steps until <paramref name="done"/> holds or <paramref name="maxSteps"/> have run; returns whether it held.</summary>
    public bool RunUntil(Func<bool> done, int maxSteps)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (done()) return true;
            Steps(1);
        }
        return done();
    }

    public void Dispose()
    {
        foreach (var k in _held) Engine.Input.SetKey(k, false);
        GameScene.MapFileOverride = null;
        GameScene.ShowFps = false;
        Game.Dispose();
    }
}
