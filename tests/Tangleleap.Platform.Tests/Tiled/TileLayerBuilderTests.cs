using System.Numerics;
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

public class TileLayerBuilderTests
{
    private const uint H = TmxGid.FlipHorizontalBit;

    /// <summary>A 20 × 3 layer over two tile sets (1–8 and 9–16): a tile in each corner, one flipped.</summary>
    private static TmxMap CornerMap()
    {
        var cells = new uint[20 * 3];
        cells[0] = 1;                // top-left
        cells[19] = 10 | H;          // top-right, second set, flipped
        cells[2 * 20] = 6;           // bottom-left
        cells[2 * 20 + 19] = 8;      // bottom-right
        using var files = new TmxTestFiles();
        return files.ReadMap("m.tmx", Map(20, 3, Tileset(1, "a") + Tileset(9, "b") + TileLayer("ground", 20, 3, cells)));
    }

    [Fact]
    public void Cells_are_chunked_resolved_and_placed_with_the_map_top_at_the_given_world_y()
    {
        var map = CornerMap();

        var built = new TileLayerBuilder(map) { ChunkSize = 16, TopWorldY = 12 }.BuildAll().Single();

        Assert.Equal((2, 1, 4), (built.ChunkColumns, built.ChunkRows, built.CellCount));
        Assert.Equal([(0, 16, 2), (1, 4, 2)], built.Chunks.Select(c => (c.ChunkX, c.Width, c.Cells.Count)));
        var topRight = built.Chunks[1].Cells[0];
        Assert.Equal(new BuiltTileCell(19, 0, 1, 1, TileFlip.Horizontal, false), topRight);
        Assert.Equal(new TmxRect(16, 0, 16, 16), built.SourceRect(topRight));
        // Row 0 spans world y 11..12, the last row 9..10; x is the column.
        Assert.Equal(new Vector2(19, 11), built.CellWorldPosition(topRight.Column, topRight.Row));
        Assert.Equal(new Vector2(0, 9), built.CellWorldPosition(0, 2));
        Assert.Equal(new WorldRect(16, 9, 4, 3), built.ChunkWorldBounds(built.Chunks[1]));
    }

    /// <summary>What a game does with the hook: four rows below the map copying its last two rows,
    /// empty cells turned into tile 5 and tile 6 turned into an id no tile set has.</summary>
    private static TileGrid AddFourRows(TmxMap map, TmxTileLayer layer)
    {
        var grid = layer.Grid.WithExtraRows(4);
        for (int k = 0; k < 4; k++)
            for (int x = 0; x < grid.Width; x++)
            {
                uint id = layer.Grid[x, layer.Height - 2 + k % 2];
                grid[x, layer.Height + k] = id switch { 0 => 5, 6 => 999, _ => id };
            }
        return grid;
    }

    [Fact]
    public void The_rewrite_hook_may_add_rows_below_the_map_and_unknown_ids_build_empty()
    {
        var map = CornerMap();

        var built = new TileLayerBuilder(map) { ChunkSize = 16, TopWorldY = 12, Rewriter = AddFourRows }.Build(map.TileLayers[0]);

        Assert.Equal((20, 7, 4), (built.Width, built.Height, built.ExtraRows));
        Assert.Equal(3, map.TileLayers[0].Height); // the document keeps its own grid
        Assert.Equal(1, built.ChunkRows);
        var cells = built.Chunks.SelectMany(c => c.Cells).ToList();
        // Rows 3 and 5 copy row 1 (all empty → tile 5); rows 4 and 6 copy row 2 (6 → unknown, empty → 5, 8 stays).
        Assert.Equal(20, cells.Count(c => c.Row == 3 && c.TileId == 4));
        Assert.DoesNotContain(cells, c => c.Row == 4 && c.Column == 0);
        Assert.Contains(cells, c => c.Row == 6 && c.Column == 19 && c.TileId == 7);
        Assert.Equal(2, built.SkippedCells);
        Assert.Equal(4 + 4 * 20 - 2, built.CellCount); // the map's 4, plus 4 full extra rows less the 2 unknown ids
        Assert.Equal(new Vector2(0, 5), built.CellWorldPosition(0, 6)); // the last extra row ends 7 below the top
    }

    [Fact]
    public void Animated_tiles_are_marked_on_their_cells_and_chunks()
    {
        using var files = new TmxTestFiles();
        string set = """<tileset firstgid="1" name="a" tilewidth="16" tileheight="16" tilecount="4" columns="2"><image source="a.png" width="32" height="32"/><tile id="1"><animation><frame tileid="1" duration="80"/><frame tileid="2" duration="80"/></animation></tile></tileset>""";
        var map = files.ReadMap("m.tmx", Map(3, 1, set + TileLayer("l", 3, 1, [1, 2, 0])));

        var built = new TileLayerBuilder(map).Build(map.TileLayers[0]);

        Assert.True(built.Chunks[0].HasAnimatedTiles);
        Assert.Equal([false, true], built.Chunks[0].Cells.Select(c => c.Animated));
        Assert.Equal(160, map.Tilesets[0].GetTile(1)!.AnimationLengthMs);
    }
}
