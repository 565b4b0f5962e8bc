using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Tests;

/// <summary>
/// A fresh game for one test: an engine with an in-memory settings store, a fixed random seed, the repository's
/// resources folder and exceptions from game code rethrown, plus every process-wide game static reset
/// (the level record, singletons, events, pools, sound instances). Dispose it at the end of the test.
/// </summary>
/// <example>
/// <code>
/// using var game = new TestGame();
/// game.Store.SetInt("COINS", 40);           // seed stored values before the code under test reads them
/// var go = new GameObject("music");         // objects go into the engine's active scene
/// game.Frames(3);                           // run frames of 1/60 s
/// game.Run(1.5f);                           // or run seconds of real time
/// Assert.Contains(game.Played, p => p.Clip == "coin");
/// </code>
/// </example>
public sealed class TestGame : IDisposable
{
    public const float FrameDelta = 1f / 60f;

    /// <param name="seed">Seed of the random source.</param>
    /// <param name="urlLauncher">Starts the opener of outside addresses; the real one when null.</param>
    public TestGame(ulong seed = 12345, Platform.Services.Application.IUrlLauncher? urlLauncher = null)
    {
        ResetGameStatics();
        Store = new MemorySettingsStore();
        Log = new Log { Echo = false };
        Engine = new Engine(new EngineOptions { Seed = seed, Settings = Store, ResourcesRoot = ResourcesRoot, Log = Log, UrlLauncher = urlLauncher })
        {
            RethrowExceptions = true,
        };
    }

    public Engine Engine { get; }
    public MemorySettingsStore Store { get; }
    public Log Log { get; }

    public GameManager Manager => GameManager.Instance;
    public AudioSystem Audio => Engine.GetOrAddSystem<AudioSystem>();
    public IReadOnlyList<PlayedSound> Played => Audio.Played;

    /// <summary>The repository's resources folder (the one holding the marker file), found from the test binaries upwards.</summary>
    public static string ResourcesRoot { get; } = FindResources();

    /// <summary>Runs <paramref name="count"/> frames of <paramref name="delta"/> seconds of real time.</summary>
    public void Frames(int count, float delta = FrameDelta)
    {
        for (int i = 0; i < count; i++) Engine.Tick(delta);
    }

    /// <summary>Runs frames of <paramref name="delta"/> until <paramref name="seconds"/> of real time have passed.</summary>
    public void Run(float seconds, float delta = FrameDelta) => Engine.Run(seconds, delta);

    /// <summary>Registers a scene built by <paramref name="build"/> and switches to it now.</summary>
    public void LoadScene(string name, Action<Engine> build)
    {
        Engine.Scenes.Register(name, build);
        Engine.Scenes.LoadSceneImmediately(name);
    }

    /// <summary>Resets every process-wide static of the game, as in a new process.</summary>
    public static void ResetGameStatics()
    {
        GameManager.StartFresh();
        PersistentSingletons.ResetAll();
        GameDelegate.ClearAllHandlers();
        SimplePool.Reset();
        SoundsManager.ResetInstance();
        ObjectManager.ResetInstance();
        BasePopup.ResetStack();
        ConfirmPopup.ResetInstance();
        DialogGUIController.ResetInstance();
        global::Tangleleap.Services.ServiceState.ResetAll();
        global::Tangleleap.Services.Context.Reset();
        Tangleleap.Menus.RateDialogTurn.Enabled = StaticStrings.EnableRateDialog;
    }

    public void Dispose()
    {
        Engine.Dispose();
        ResetGameStatics();
    }

    private static string FindResources()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (File.Exists(Path.Combine(candidate, ResourceLocator.MarkerFile))) return candidate;
        }
        throw new DirectoryNotFoundException("no resources folder with " + ResourceLocator.MarkerFile + " above " + AppContext.BaseDirectory);
    }
}
