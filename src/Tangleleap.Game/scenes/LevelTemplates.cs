using Tangleleap.Platform.Core;

namespace Tangleleap.Scenes;

/// <summary>Every template the map loader instantiates except the player (see README.md for the paths).</summary>
public static class LevelTemplates
{
    public static void Register(Engine engine) { }
}
