namespace Tangleleap.Platform.Tiled;

/// <summary>
/// Replaces the cells a tile layer is built from. It receives the map and the layer and returns the
/// grid to build: <see cref="TmxTileLayer.Grid"/> itself, or a new grid of the same width (taller or
/// shorter than the map is allowed; extra rows lie below the map). Do not change the layer's own grid.
/// Ids in the returned grid that no tile set contains build as empty cells.
/// </summary>
public delegate TileGrid TileGridRewriter(TmxMap map, TmxTileLayer layer);

/// <summary>
/// Builds drawable tile layers from a map: cells split into square chunks, each non-empty cell
/// resolved to its tile set and local tile id with its flip flags. World placement: one map tile is
/// one world unit, x grows right, y grows up, and the map's top edge lies at <see cref="TopWorldY"/>.
/// </summary>
public sealed class TileLayerBuilder
{
    private readonly TmxMap _map;

    public TileLayerBuilder(TmxMap map) => _map = map ?? throw new ArgumentNullException(nameof(map));

    /// <summary>Cells per chunk side (default 16).</summary>
    public int ChunkSize { get; init; } = 16;

    /// <summary>World y of the map's top edge (default 0).</summary>
    public float TopWorldY { get; init; }

    /// <summary>Optional rewrite of each layer's cells before building.</summary>
    public TileGridRewriter? Rewriter { get; init; }

    /// <summary>Builds every tile layer of the map, in draw order.</summary>
    public IReadOnlyList<BuiltTileLayer> BuildAll()
    {
        var result = new List<BuiltTileLayer>(_map.TileLayers.Count);
        foreach (var layer in _map.TileLayers) result.Add(Build(layer));
        return result;
    }

    /// <summary>Builds one tile layer of the map.</summary>
    public BuiltTileLayer Build(TmxTileLayer layer)
    {
        ArgumentNullException.ThrowIfNull(layer);
        if (ChunkSize < 1) throw new InvalidOperationException("ChunkSize must be at least 1");
        var grid = Rewriter?.Invoke(_map, layer) ?? layer.Grid;
        if (grid.Width != layer.Width)
            throw new InvalidOperationException($"{layer}: the rewritten grid is {grid.Width} wide, the layer {layer.Width}");

        int size = ChunkSize;
        int chunkColumns = (grid.Width + size - 1) / size, chunkRows = (grid.Height + size - 1) / size;
        var chunks = new List<BuiltTileChunk>();
        var scratch = new List<BuiltTileCell>(size * size);
        var tilesets = _map.Tilesets;
        int cellCount = 0, skipped = 0;
        // The tile set of the previous cell: neighbouring cells almost always share it.
        uint lo = 1, hi = 0;
        int setIndex = -1;
        TmxTileset? set = null;

        for (int cy = 0; cy < chunkRows; cy++)
            for (int cx = 0; cx < chunkColumns; cx++)
            {
                int col0 = cx * size, row0 = cy * size;
                int w = Math.Min(size, grid.Width - col0), h = Math.Min(size, grid.Height - row0);
                scratch.Clear();
                bool animated = false;
                for (int row = row0; row < row0 + h; row++)
                {
                    var cells = grid.Row(row);
                    for (int col = col0; col < col0 + w; col++)
                    {
                        uint raw = cells[col];
                        uint gid = TmxGid.Clean(raw);
                        if (gid == 0) continue;
                        if (gid < lo || gid > hi)
                        {
                            if (!_map.TryFindTile(gid, out setIndex, out _)) { skipped++; continue; }
                            set = tilesets[setIndex];
                            lo = (uint)set.FirstGid;
                            hi = lo + (uint)set.TileCount - 1;
                        }
                        int tileId = (int)(gid - lo);
                        bool isAnimated = set!.Tiles.Count > 0 && set.GetTile(tileId) is { Animation.Count: > 0 };
                        animated |= isAnimated;
                        scratch.Add(new BuiltTileCell(col, row, (short)setIndex, tileId, TmxGid.Flip(raw), isAnimated));
                    }
                }
                if (scratch.Count == 0) continue;
                cellCount += scratch.Count;
                chunks.Add(new BuiltTileChunk(cx, cy, col0, row0, w, h, scratch.ToArray(), animated));
            }

        return new BuiltTileLayer(_map, layer, _map.Layers.IndexOf(layer), grid, size, chunkColumns, chunkRows,
            chunks.ToArray(), cellCount, skipped, TopWorldY);
    }
}

internal static class ListExtensions
{
    public static int IndexOf<T>(this IReadOnlyList<T> list, T item) where T : class
    {
        for (int i = 0; i < list.Count; i++) if (ReferenceEquals(list[i], item)) return i;
        return -1;
    }
}
