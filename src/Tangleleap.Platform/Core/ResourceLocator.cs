namespace Tangleleap.Platform.Core;

/// <summary>Finds the resources folder (maps, sprites, sounds, data).</summary>
public static class ResourceLocator
{
    /// <summary>The marker file that identifies the resources folder.</summary>
    public const string MarkerFile = ".tangleleap-resources";

    /// <summary>
    /// The resources root: the TANGLELEAP_RESOURCES variable if set, else a "resources" folder with the marker file
    /// next to the program or in one of the folders above it (so that runs from the build output find the checkout's
    /// folder). Returns "resources" under the program folder when nothing is found.
    /// </summary>
    public static string FindRoot()
    {
        var env = Environment.GetEnvironmentVariable("TANGLELEAP_RESOURCES");
        if (!string.IsNullOrEmpty(env)) return Path.GetFullPath(env);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "resources");
            if (File.Exists(Path.Combine(candidate, MarkerFile))) return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "resources");
    }

    /// <summary>
    /// Resolves a resource-relative path ("Maps/level1.tmx") under <paramref name="root"/>; a path that would leave
    /// the root is refused.
    /// </summary>
    public static string Resolve(string root, string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(root, relativePath));
        var rootFull = Path.GetFullPath(root).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!full.StartsWith(rootFull, StringComparison.Ordinal))
            throw new UnauthorizedAccessException($"resource path '{relativePath}' leaves the resources folder");
        return full;
    }
}
