using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Player;

namespace Tangleleap.Tests.Level;

/// <summary>Small helpers shared by the level-flow tests.</summary>
internal static class FlowTestKit
{
    /// <summary>Stored values of a player who has seen the gem tutorial already.</summary>
    public static void TutorialSeen(Platform.Storage.MemorySettingsStore s) => s.SetInt("ShowGemTutorial", 1);

    /// <summary>The level's player, or a bare one registered in its place when the scene has none (no map).</summary>
    public static PlayerController EnsurePlayer(LevelHarness h)
    {
        if (h.Player is { } p) return p;
        var player = new GameObject("Player").AddComponent<PlayerController>();
        h.Manager.playerController = player;
        h.Manager.player = player.GameObject;
        return player;
    }

    /// <summary>
    /// The plain map every flow test plays, whatever level number it plays as: flat ground and the player, nothing
    /// else, so that the tests see the level flow and not the level's content.
    /// </summary>
    public static string FixtureMap { get; } = Path.Combine(Directory.GetParent(TestGame.ResourcesRoot)!.FullName, "tests", "Tangleleap.Tests", "Level", "FlowPlain.tmx");

    /// <summary>The hand-made level <paramref name="level"/> (1 or 2) of the early days, kept as a fixture with known content.</summary>
    public static string HandMade(int level) =>
        Path.Combine(Directory.GetParent(TestGame.ResourcesRoot)!.FullName, "tests", "Tangleleap.Tests", "Level", "Maps", $"level{level}.tmx");

    /// <summary>The level scene on the fixture map, playing as <paramref name="level"/>.</summary>
    public static LevelHarness At(int level, Action<Platform.Storage.MemorySettingsStore>? seed = null) =>
        LevelHarness.Map(FixtureMap, level, seed);

    /// <summary>A level in play past its start panel.</summary>
    public static LevelHarness Playing(int level = 2, Action<Platform.Storage.MemorySettingsStore>? seed = null)
    {
        var h = At(level, s => { TutorialSeen(s); seed?.Invoke(s); });
        h.StartPlay();
        return h;
    }
}
