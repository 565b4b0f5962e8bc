namespace Tangleleap.Platform.Tiled;

/// <summary>How <see cref="TmxReader"/> reads a map.</summary>
public sealed record TmxReadOptions
{
    /// <summary>
    /// The resources root: every tile set, template and image a map names must lie inside it.
    /// Null means the directory of the map itself.
    /// </summary>
    public string? RootDirectory { get; init; }

    /// <summary>
    /// Upper bound on the cells of one tile layer (width × height, or the bounds of an infinite map's
    /// chunks). A larger layer is refused instead of allocated.
    /// </summary>
    public int MaxLayerCells { get; init; } = 1 << 24;
}
