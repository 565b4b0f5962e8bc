namespace Tangleleap.Platform.Tiled;

/// <summary>
/// A rectangle of raw global tile ids, row by row from the top (index = y × width + x). Raw means the
/// flip bits 31–29 are kept (bit 28 is cleared when reading); 0 is an empty cell.
/// </summary>
public sealed class TileGrid
{
    private readonly uint[] _cells;

    /// <summary>An empty grid.</summary>
    public TileGrid(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        Width = width;
        Height = height;
        _cells = new uint[checked(width * height)];
    }

    /// <summary>A grid over <paramref name="cells"/> (not copied).</summary>
    public TileGrid(int width, int height, uint[] cells)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(width);
        ArgumentOutOfRangeException.ThrowIfNegative(height);
        if (cells.Length != width * height) throw new ArgumentException($"expected {width * height} cells, got {cells.Length}", nameof(cells));
        Width = width;
        Height = height;
        _cells = cells;
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>All raw ids, row by row.</summary>
    public Span<uint> Cells => _cells;

    /// <summary>The raw id (flip bits included) at column x, row y.</summary>
    public uint this[int x, int y]
    {
        get => _cells[Index(x, y)];
        set => _cells[Index(x, y)] = value;
    }

    /// <summary>The global id without flip bits.</summary>
    public uint GetGid(int x, int y) => TmxGid.Clean(this[x, y]);

    public TileFlip GetFlip(int x, int y) => TmxGid.Flip(this[x, y]);

    /// <summary>One row of raw ids.</summary>
    public Span<uint> Row(int y) => _cells.AsSpan(Index(0, y), Width);

    /// <summary>Number of cells that hold a tile.</summary>
    public int CountNonEmpty()
    {
        int n = 0;
        foreach (uint c in _cells) if (TmxGid.Clean(c) != 0) n++;
        return n;
    }

    /// <summary>A copy of this grid with <paramref name="extraRows"/> empty rows added below.</summary>
    public TileGrid WithExtraRows(int extraRows)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(extraRows);
        var copy = new TileGrid(Width, Height + extraRows);
        _cells.AsSpan().CopyTo(copy._cells);
        return copy;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
            throw new ArgumentOutOfRangeException(nameof(x), $"cell ({x}, {y}) outside {Width}×{Height}");
        return y * Width + x;
    }
}
