using System.Numerics;

namespace Tangleleap.Platform.Tiled;

/// <summary>
/// One non-empty cell of a built layer: where it is (layer grid column and row, row 0 at the top) and
/// what to draw (tile set index into <see cref="TmxMap.Tilesets"/>, local tile id, flips).
/// </summary>
public readonly record struct BuiltTileCell(int Column, int Row, short TilesetIndex, int TileId, TileFlip Flip, bool Animated);

/// <summary>An axis-aligned rectangle in world units (y up).</summary>
public readonly record struct WorldRect(float Left, float Bottom, float Width, float Height)
{
    public float Right => Left + Width;
    public float Top => Bottom + Height;
}

/// <summary>A square block of a built layer with its non-empty cells, drawn as one batch.</summary>
public sealed class BuiltTileChunk
{
    internal BuiltTileChunk(int chunkX, int chunkY, int column, int row, int width, int height, BuiltTileCell[] cells, bool hasAnimatedTiles)
    {
        ChunkX = chunkX;
        ChunkY = chunkY;
        Column = column;
        Row = row;
        Width = width;
        Height = height;
        Cells = cells;
        HasAnimatedTiles = hasAnimatedTiles;
    }

    /// <summary>Position among the chunks (column, row from the top).</summary>
    public int ChunkX { get; }
    public int ChunkY { get; }

    /// <summary>First grid column and row covered.</summary>
    public int Column { get; }
    public int Row { get; }

    /// <summary>Cells covered (the last chunks of a row or column may be smaller).</summary>
    public int Width { get; }
    public int Height { get; }

    /// <summary>The non-empty cells, row by row.</summary>
    public IReadOnlyList<BuiltTileCell> Cells { get; }
    public bool HasAnimatedTiles { get; }
}

/// <summary>
/// A tile layer ready to draw. Its grid may be taller than the map when a
/// <see cref="TileGridRewriter"/> added rows; those lie below the map's last row.
/// </summary>
public sealed class BuiltTileLayer
{
    private readonly TmxMap _map;

    internal BuiltTileLayer(TmxMap map, TmxTileLayer layer, int drawOrder, TileGrid grid, int chunkSize, int chunkColumns, int chunkRows,
        BuiltTileChunk[] chunks, int cellCount, int skippedCells, float topWorldY)
    {
        _map = map;
        Layer = layer;
        DrawOrder = drawOrder;
        Grid = grid;
        ChunkSize = chunkSize;
        ChunkColumns = chunkColumns;
        ChunkRows = chunkRows;
        Chunks = chunks;
        CellCount = cellCount;
        SkippedCells = skippedCells;
        TopWorldY = topWorldY;
    }

    /// <summary>The layer this was built from.</summary>
    public TmxTileLayer Layer { get; }
    public string Name => Layer.Name;
    public int Id => Layer.Id;
    public bool Visible => Layer.Visible;
    public float Opacity => Layer.Opacity;

    /// <summary>Index of the layer in <see cref="TmxMap.Layers"/>: higher draws on top.</summary>
    public int DrawOrder { get; }

    /// <summary>The cells built (the rewritten grid when a rewriter ran).</summary>
    public TileGrid Grid { get; }
    public int Width => Grid.Width;
    public int Height => Grid.Height;

    /// <summary>Rows below the map's own (negative when a rewriter dropped rows).</summary>
    public int ExtraRows => Grid.Height - Layer.Height;

    public int ChunkSize { get; }
    public int ChunkColumns { get; }
    public int ChunkRows { get; }

    /// <summary>Chunks holding at least one cell; empty chunks are left out.</summary>
    public IReadOnlyList<BuiltTileChunk> Chunks { get; }

    /// <summary>Non-empty cells built.</summary>
    public int CellCount { get; }

    /// <summary>Cells whose id no tile set contains; they build as empty.</summary>
    public int SkippedCells { get; }

    /// <summary>World y of the map's top edge.</summary>
    public float TopWorldY { get; }

    /// <summary>The layer's pixel offset in world units (y up).</summary>
    public Vector2 WorldOffset => new(Layer.OffsetX / _map.TileWidth, -Layer.OffsetY / _map.TileHeight);

    /// <summary>World position of the bottom-left corner of a grid cell (offset included).</summary>
    public Vector2 CellWorldPosition(int column, int row) =>
        new(_map.OriginX + column + WorldOffset.X, TopWorldY - (_map.OriginY + row + 1) + WorldOffset.Y);

    /// <summary>World rectangle a chunk covers (tiles bigger than a map tile may reach beyond it).</summary>
    public WorldRect ChunkWorldBounds(BuiltTileChunk chunk)
    {
        var bottomLeft = CellWorldPosition(chunk.Column, chunk.Row + chunk.Height - 1);
        return new WorldRect(bottomLeft.X, bottomLeft.Y, chunk.Width, chunk.Height);
    }

    /// <summary>The pixel rectangle to draw for a cell.</summary>
    public TmxRect SourceRect(in BuiltTileCell cell) => _map.Tilesets[cell.TilesetIndex].GetSourceRect(cell.TileId);

    /// <summary>World size of a cell's tile: its tile set's tile size over the map's (1 × 1 for same-size tiles).
    /// Tiles are anchored at the cell's bottom-left corner.</summary>
    public Vector2 TileWorldSize(in BuiltTileCell cell)
    {
        var set = _map.Tilesets[cell.TilesetIndex];
        return new Vector2((float)set.TileWidth / _map.TileWidth, (float)set.TileHeight / _map.TileHeight);
    }
}
