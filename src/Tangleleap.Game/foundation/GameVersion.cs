using System.Reflection;

namespace Tangleleap.Foundation;

/// <summary>The game's version ("0.1.0"), from the build (without a commit suffix).</summary>
public static class GameVersion
{
    public static string Current { get; } =
        (typeof(GameVersion).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion ?? "0").Split('+')[0];
}
