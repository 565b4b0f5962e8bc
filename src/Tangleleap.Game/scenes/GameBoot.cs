using Tangleleap.Platform.Core;

namespace Tangleleap.Scenes;

/// <summary>
/// The one place where the game's scenes and object templates are registered with an engine, and where a run
/// picks its first scene.
/// </summary>
public static class GameBoot
{
    /// <summary>The scene a run opens when the command line names none.</summary>
    public const string DefaultScene = ShowcaseScene.Name;

    /// <summary>Registers every scene and template of the game with <paramref name="engine"/>.</summary>
    public static void Register(Engine engine)
    {
        ShowcaseScene.Register(engine);
    }

    /// <summary>Opens the first scene: the named one, the level scene at a level, or the default.</summary>
    public static void Start(Engine engine, string? scene, int? level)
    {
        var name = scene ?? DefaultScene;
        if (!engine.Scenes.Exists(name))
        {
            engine.Log.Error($"no scene named '{name}'; opening {DefaultScene}");
            name = DefaultScene;
        }
        engine.Scenes.LoadSceneImmediately(name);
    }

    /// <summary>A few facts about the running game for state dumps.</summary>
    public static object DescribeState(Engine engine) => new Dictionary<string, object?>
    {
        ["scene"] = engine.Scenes.ActiveSceneName,
    };
}
