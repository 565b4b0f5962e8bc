namespace Tangleleap.Platform.Tiled;

/// <summary>How <see cref="TmxReader"/> reads a map, and the limits that keep a hostile file from exhausting the process.</summary>
public sealed record TmxReadOptions
{
    /// <summary>
    /// The resources root: every tile set, template and image a map names must lie inside it.
    /// Null means the directory of the map itself.
    /// </summary>
    public string? RootDirectory { get; init; }

    /// <summary>
    /// Further folders the files a map names may lie in, besides <see cref="RootDirectory"/>: a player's own map
    /// elsewhere may use the game's tile sets and files beside itself.
    /// </summary>
    public IReadOnlyList<string> AlsoAllowed { get; init; } = [];

    /// <summary>
    /// Upper bound on the cells of one tile layer (width × height, or the bounds of an infinite map's
    /// chunks). A larger layer is refused instead of allocated.
    /// </summary>
    public int MaxLayerCells { get; init; } = 1 << 24;

    /// <summary>
    /// Upper bound on the cells of the whole map: every tile layer and every chunk together (4 bytes each once
    /// decoded). Checked before each allocation, so a map of many layers is refused before it takes the memory.
    /// </summary>
    public long MaxMapCells { get; init; } = 1 << 24;

    /// <summary>Upper bound on the size of each file read (map, tile set, template), in bytes.</summary>
    public long MaxFileBytes { get; init; } = 64L << 20;

    /// <summary>How deep properties of class type may nest inside each other.</summary>
    public int MaxPropertyDepth { get; init; } = 32;
}
