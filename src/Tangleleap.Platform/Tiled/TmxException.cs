namespace Tangleleap.Platform.Tiled;

/// <summary>
/// A map, tile set or template that cannot be read. The message always names the file, the element
/// (map, tile set, layer name and id, object id) and the problem, e.g.
/// <c>levels/level1.tmx, line 12: layer 'ground' (id 2): unsupported compression 'zstd'</c>.
/// </summary>
public sealed class TmxException : Exception
{
    /// <summary>The file the problem is in, relative to the resources root when it lies inside it.</summary>
    public string File { get; }

    /// <summary>The element the problem is in, e.g. <c>layer 'ground' (id 2)</c> or <c>object 17</c>.</summary>
    public string Element { get; }

    /// <summary>What is wrong, without file and element.</summary>
    public string Problem { get; }

    /// <summary>The 1-based line of the element, or 0 when unknown.</summary>
    public int Line { get; }

    public TmxException(string file, string element, string problem, int line = 0, Exception? inner = null)
        : base(Format(file, element, problem, line), inner)
    {
        File = file;
        Element = element;
        Problem = problem;
        Line = line;
    }

    private static string Format(string file, string element, string problem, int line) =>
        line > 0 ? $"{file}, line {line}: {element}: {problem}" : $"{file}: {element}: {problem}";
}
