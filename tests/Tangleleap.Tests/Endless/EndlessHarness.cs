using Tangleleap.Endless;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Endless;

/// <summary>
/// An endless scene, headless: a fresh <see cref="TestGame"/> with the game registered, the scene loaded, and one
/// physics step (0.02 s) per frame. <see cref="Fly"/> lets the scripted pilot hold Space for it step by step.
/// </summary>
public sealed class EndlessHarness : IDisposable
{
    public const float Step = 0.02f;

    public EndlessHarness(string scene, ulong seed = 12345, Action<Platform.Storage.MemorySettingsStore>? store = null)
    {
        Game = new TestGame(seed);
        store?.Invoke(Game.Store);
        GameBoot.Register(Game.Engine);
        Game.Engine.Scenes.LoadSceneImmediately(scene);
        Steps(1);
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;

    public EndlessGame Flow => Engine.Objects.Select(o => o.GetComponent<EndlessGame>()).First(g => g is not null)!;
    public EndlessSim Sim => Flow.Sim;

    /// <summary>The held states of Space the pilot chose, one per step flown (to replay them elsewhere).</summary>
    public List<bool> Flown { get; } = new();

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Step);
    }

    public void Tap(Key key)
    {
        Engine.Input.SetKey(key, true);
        Steps(1);
        Engine.Input.SetKey(key, false);
        Steps(1);
    }

    /// <summary>Past the start prompt: waits out its key guard and presses Space.</summary>
    public void StartRun()
    {
        Steps(20);
        Tap(Key.Space);
        if (Flow.State != EndlessState.Playing) throw new InvalidOperationException("the run did not start");
    }

    /// <summary>The pilot flies for <paramref name="steps"/> steps or until the run ends.</summary>
    public void Fly(int steps)
    {
        var pilot = new EndlessPilot();
        for (int i = 0; i < steps && Sim.Alive; i++)
        {
            bool held = pilot.Next(Sim);
            Flown.Add(held);
            Engine.Input.SetKey(Key.Space, held);
            Steps(1);
        }
        Engine.Input.SetKey(Key.Space, false);
    }

    /// <summary>Holds Space by <paramref name="script"/>, one entry per step.</summary>
    public void Replay(IEnumerable<bool> script)
    {
        foreach (var held in script)
        {
            Engine.Input.SetKey(Key.Space, held);
            Steps(1);
        }
        Engine.Input.SetKey(Key.Space, false);
    }

    /// <summary>Lets go of the controls until the run ends and the game-over panel shows.</summary>
    public void LetItEnd(int maxSteps = 3000)
    {
        for (int i = 0; i < maxSteps && !Flow.GameOverGUI!.ActiveInHierarchy; i++) Steps(1);
        if (!Flow.GameOverGUI!.ActiveInHierarchy) throw new InvalidOperationException("the run did not end");
    }

    public void Dispose() => Game.Dispose();
}
