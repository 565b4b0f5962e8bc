using Tangleleap.Platform.Tiled;

namespace Tangleleap.World;

/// <summary>
/// The level's rule inside tile-layer building: every tile layer gets four rows below the map that repeat its last
/// two rows with rewritten ids, so the ground seems to go on below the bottom of the map.
/// </summary>
/// <remarks>
/// Ids are raw global ids with the flip bits included, so a flipped tile never matches a rule. "Empty" is
/// <see cref="EmptyId"/>, an id no tile set contains, which builds as an empty cell. The map's own rows are never
/// rewritten.
/// </remarks>
public static class TileLayerExtension
{
    /// <summary>Rows added below every tile layer.</summary>
    public const int ExtraRows = 4;

    /// <summary>A raw id that no tile set contains: the cell draws nothing.</summary>
    public const uint EmptyId = 0x0FFF_FFFF;

    private static readonly uint[] Vanishing = { 187, 188, 209, 210, 211, 212, 213, 214, 235, 236, 237, 238, 239, 240, 161, 162 };
    private static readonly uint[] SecondWorldShifted = { 16, 15, 68, 67, 120, 119, 172, 171 };

    /// <summary>The rewriter to hand to the tile-layer builder for a level.</summary>
    public static TileGridRewriter For(int currentLevel) => (_, layer) => Extend(layer.Grid, currentLevel);

    /// <summary>The grid with its four extra rows.</summary>
    public static TileGrid Extend(TileGrid grid, int currentLevel)
    {
        var result = grid.WithExtraRows(ExtraRows);
        int h = grid.Height;
        if (h == 0) return result;
        for (int k = 0; k < ExtraRows; k++)
        {
            int sourceRow = Math.Max(0, h - 2 + (k % 2));
            for (int x = 0; x < grid.Width; x++)
                result[x, h + k] = Rewrite(grid[x, sourceRow], currentLevel);
        }
        return result;
    }

    /// <summary>The id a copied cell gets in an extra row.</summary>
    public static uint Rewrite(uint id, int currentLevel)
    {
        if (id <= 6 || (id >= 26 && id <= 32)) id += 52;
        else if (id is 7 or 8) id = 33;
        else if (Array.IndexOf(Vanishing, id) >= 0) id = EmptyId;

        if (currentLevel >= 21 && currentLevel <= 39 && currentLevel != 30)
        {
            if (id == 13) id = EmptyId;
            else if (Array.IndexOf(SecondWorldShifted, id) >= 0) id += 26;
        }
        return id;
    }
}
