namespace Tangleleap.Platform.Diagnostics;

/// <summary>
/// File names as messages show them: a name longer than a line can hold keeps its start and its end (where the
/// file's own name is) with an ellipsis between, so that a message that repeats a hostile or very deep path stays
/// one readable line. Control characters are shown as '?', so a name cannot break the line or steer a terminal.
/// </summary>
public static class PathText
{
    /// <summary>The longest name a message shows whole.</summary>
    public const int DefaultLimit = 96;

    public static string Short(string? path, int limit = DefaultLimit)
    {
        if (string.IsNullOrEmpty(path)) return "\"\"";
        if (limit < 8) limit = 8;
        var clean = Clean(path);
        if (clean.Length <= limit) return clean;
        int tail = Math.Min(clean.Length, (limit - 1) * 2 / 3);
        int head = limit - 1 - tail;
        return string.Concat(clean.AsSpan(0, head), "…", clean.AsSpan(clean.Length - tail));
    }

    private static string Clean(string s)
    {
        foreach (char c in s)
            if (char.IsControl(c)) return string.Create(s.Length, s, static (span, src) =>
            {
                for (int i = 0; i < src.Length; i++) span[i] = char.IsControl(src[i]) ? '?' : src[i];
            });
        return s;
    }
}
