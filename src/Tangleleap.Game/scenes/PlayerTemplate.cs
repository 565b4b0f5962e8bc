using Tangleleap.Platform.Core;

namespace Tangleleap.Scenes;

/// <summary>The player character template "Level/Player" and the small templates only it uses.</summary>
public static class PlayerTemplate
{
    public const string Path = "Level/Player";

    public static void Register(Engine engine) { }
}
