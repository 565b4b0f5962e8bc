/*
 * Checks how tile layer data turns into a grid of gids. Each test builds a map as text with the
 * TmxTestFiles helpers, reads it through ReadMap and compares the resulting grid with known cells.
 * The cases cover the encodings of a finite layer, the flip bits kept in the high bits of a cell,
 * and the chunks of an infinite map.
 */
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

public class TmxTileDataTests
{
    private const uint H = TmxGid.FlipHorizontalBit, V = TmxGid.FlipVerticalBit, D = TmxGid.FlipDiagonalBit, Hex = TmxGid.RotateHex120Bit;

    // 4 × 3, with every flip combination, an empty cell, the last tile (8) and a stray hexagonal bit.
    private static readonly uint[] Cells =
    [
        1, 2, 0, 3 | H,
        0, 5 | V, 6 | D, 7 | H | V | D,
        8, 0, 4 | Hex, 1 | H | Hex,
    ];

    /// <summary>
    /// These names must match the cases in TmxTestFiles.Data, which throws on one it does not know.
    /// </summary>
    public static TheoryData<string> Encodings => new() { "csv", "xml", "base64", "base64-zlib", "base64-gzip" };

    [Theory]
    [MemberData(nameof(Encodings))]
    public void Every_encoding_gives_the_same_raw_cells_with_the_hexagonal_bit_cleared(string encoding)
    {
        using var files = new TmxTestFiles();
        var map = files.ReadMap("m.tmx", Map(4, 3, Tileset() + TileLayer("ground", 4, 3, Cells, encoding)));

        // Only the hexagonal bit is masked out, while the flip bits must survive: 4 | Hex is
        // expected as 4, and 1 | H | Hex as 1 | H.
        var expected = Cells.Select(c => c & ~Hex).ToArray();
        Assert.Equal(expected, map.TileLayers.Single().Grid.Cells.ToArray());
    }

    [Fact]
    public void Flip_bits_decode_and_the_tile_lookup_ignores_them()
    {
        using var files = new TmxTestFiles();
        // Second set starts at 9: raw 10|H|D is its tile 1, flipped horizontally and diagonally.
        var map = files.ReadMap("m.tmx", Map(2, 1,
            Tileset(1, "a") + Tileset(9, "b") + TileLayer("l", 2, 1, [10 | H | D, 3 | V])));
        var grid = map.TileLayers[0].Grid;

        Assert.Equal(10u, grid.GetGid(0, 0));
        Assert.Equal(TileFlip.Horizontal | TileFlip.Diagonal, grid.GetFlip(0, 0));
        Assert.Equal(TileFlip.Vertical, grid.GetFlip(1, 0));
        // The raw cell goes in with its flip bits still set. Set a covers gids 1 to 8 and b covers
        // 9 to 16, so gid 10 is local tile 10 - 9 = 1 of b.
        Assert.True(map.TryFindTile(grid[0, 0], out int set, out int tile));
        Assert.Equal(("b", 1), (map.Tilesets[set].Name, tile));
        Assert.Equal(10u | H | D, TmxGid.Compose(10, TileFlip.Horizontal | TileFlip.Diagonal));
        Assert.False(map.TryFindTile(17, out _, out _)); // one past the last set
    }

    [Theory]
    [InlineData("csv")]
    [InlineData("xml")]
    [InlineData("base64-zlib")]
    public void Infinite_map_chunks_are_laid_into_one_grid_spanning_all_layers(string encoding)
    {
        using var files = new TmxTestFiles();
        uint[] a = [1, 2, 3, 4], b = [5, 0, 0, 6];
        string layers =
            $"""<layer id="1" name="near" width="4" height="2">{ChunkedData(encoding, (-2, 0, 2, 2, a), (2, 0, 2, 2, b))}</layer>"""
            + $"""<layer id="2" name="far" width="2" height="2">{ChunkedData(encoding, (0, -2, 2, 2, b))}</layer>""";
        // Map always writes infinite="0", so the attribute is switched in the finished text.
        var map = files.ReadMap("m.tmx", Map(4, 2, Tileset() + layers).Replace("infinite=\"0\"", "infinite=\"1\""));

        Assert.True(map.Infinite);
        // Chunks reach from x -2 to 4 and from y -2 to 2, which gives 6 by 4 cells. The 4 by 2
        // size written on the map element does not count.
        Assert.Equal((-2, -2, 6, 4), (map.OriginX, map.OriginY, map.Width, map.Height));
        var near = map.TileLayers[0].Grid;
        var far = map.TileLayers[1].Grid;
        Assert.Equal((6, 4), (near.Width, near.Height));
        // Chunk (-2, 0) lands at grid (0, 2); chunk (2, 0) at grid (4, 2); chunk (0, -2) at grid (2, 0).
        Assert.Equal([1u, 2, 0, 0, 5, 0], near.Row(2).ToArray());
        Assert.Equal([3u, 4, 0, 0, 0, 6], near.Row(3).ToArray());
        Assert.Equal([0u, 0, 5, 0, 0, 0], far.Row(0).ToArray());
        // The chunks of near start at y 0, which is grid row 2, so the rows that exist only
        // because of far stay empty.
        Assert.Equal(0, near.Row(0).ToArray().Count(c => c != 0));
    }
}
