using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Platform.Tiled;

/// <summary>
/// Resolves the file names a map, tile set or template gives, relative to the file that gives them,
/// and refuses any that would leave the resources root: absolute paths, <c>..</c> walks out of it and
/// symbolic links pointing outside.
/// </summary>
internal sealed class TmxPathGuard
{
    private static readonly StringComparison PathComparison =
        OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;

    private readonly string _root;      // full path, ending in a separator
    private readonly (string Root, string Real)[] _allowed; // the root and the further folders, also with links resolved

    public TmxPathGuard(string rootDirectory, IEnumerable<string>? alsoAllowed = null)
    {
        _root = WithSeparator(Path.GetFullPath(rootDirectory));
        _allowed = new[] { _root }.Concat((alsoAllowed ?? []).Select(d => WithSeparator(Path.GetFullPath(d))))
            .Distinct().Select(r => (r, WithSeparator(RealPath(r.TrimEnd(Path.DirectorySeparatorChar), 0)))).ToArray();
    }

    public string Root => _root;

    /// <summary>The path for messages: relative to the root (or the allowed folder) it lies in.</summary>
    public string Display(string fullPath)
    {
        foreach (var (root, _) in _allowed)
            if (IsInside(root, fullPath)) return Path.GetRelativePath(root, fullPath);
        return fullPath;
    }

    /// <summary>
    /// Resolves <paramref name="reference"/> against the directory of <paramref name="referencingFile"/>.
    /// Returns null and sets <paramref name="problem"/> when the reference is not allowed.
    /// </summary>
    public string? Resolve(string referencingFile, string reference, out string problem)
    {
        problem = "";
        if (reference.Length == 0) { problem = "empty file name"; return null; }
        if (Path.IsPathRooted(reference) || reference.Contains(':'))
        {
            problem = $"absolute path '{PathText.Short(reference)}' is not allowed; files must lie inside the resources root";
            return null;
        }
        string baseDir = Path.GetDirectoryName(referencingFile) ?? _root;
        string full = Path.GetFullPath(Path.Combine(baseDir, reference.Replace('\\', '/')));
        if (!_allowed.Any(a => IsInside(a.Root, full)))
        {
            problem = $"path '{PathText.Short(reference)}' leaves the resources root '{PathText.Short(_root)}'";
            return null;
        }
        string real = RealPath(full, 0);
        if (!_allowed.Any(a => IsInside(a.Real, real)))
        {
            problem = $"path '{PathText.Short(reference)}' leads through a link outside the resources root '{PathText.Short(_root)}'";
            return null;
        }
        return full;
    }

    private static bool IsInside(string rootWithSeparator, string full) =>
        full.StartsWith(rootWithSeparator, PathComparison);

    private static string WithSeparator(string dir) =>
        dir.EndsWith(Path.DirectorySeparatorChar) ? dir : dir + Path.DirectorySeparatorChar;

    /// <summary>The path with every symbolic link along it resolved (parts that do not exist are kept).</summary>
    private static string RealPath(string full, int depth)
    {
        if (depth > 16) return full; // a link loop: the open fails later with a clear message
        string? rootPart = Path.GetPathRoot(full);
        if (string.IsNullOrEmpty(rootPart)) return full;
        string current = rootPart;
        var parts = full[rootPart.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (!info.Exists || info.LinkTarget is null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target is null) continue;
            current = RealPath(target.FullName, depth + 1);
        }
        return current;
    }
}
