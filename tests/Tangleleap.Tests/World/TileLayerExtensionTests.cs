/*
 * Pins down how tile ids are rewritten per level and how extra rows are built from the rewritten
 * ids. Rewrite is checked on single ids, Extend on a small whole grid.
 */
using Tangleleap.Platform.Tiled;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

public sealed class TileLayerExtensionTests
{
    /// <summary>
    /// The same id can differ by level: 15 becomes 41 at level 25 but stays 15 at levels 30 and 40.
    /// </summary>
    [Theory]
    [InlineData(0u, 1, 52u)]
    [InlineData(6u, 1, 58u)]
    [InlineData(26u, 1, 78u)]
    [InlineData(32u, 1, 84u)]
    [InlineData(7u, 1, 33u)]
    [InlineData(8u, 1, 33u)]
    [InlineData(187u, 1, TileLayerExtension.EmptyId)]
    [InlineData(240u, 1, TileLayerExtension.EmptyId)]
    [InlineData(161u, 1, TileLayerExtension.EmptyId)]
    [InlineData(100u, 1, 100u)]
    [InlineData(13u, 25, TileLayerExtension.EmptyId)]
    [InlineData(15u, 25, 41u)]
    [InlineData(172u, 21, 198u)]
    [InlineData(15u, 30, 15u)]
    [InlineData(13u, 45, 13u)]
    [InlineData(15u, 40, 15u)]
    [InlineData(0x80000002u, 1, 0x80000002u)] // a flipped tile matches no rule
    public void Copied_ids_are_rewritten_by_the_level_rules(uint id, int level, uint expected) =>
        Assert.Equal(expected, TileLayerExtension.Rewrite(id, level));

    [Fact]
    public void Extra_rows_repeat_the_last_two_map_rows_and_leave_the_map_alone()
    {
        // The last two rows are 1, 2 and 27, 100. Rewritten for level 1 they give 53, 54, 79, 100,
        // appended twice: 3 + 4 = 7 rows.
        var grid = new TileGrid(2, 3, new uint[] { 9, 9, 1, 2, 27, 100 });
        var extended = TileLayerExtension.Extend(grid, 1);
        Assert.Equal(7, extended.Height);
        Assert.Equal(new uint[] { 9, 9, 1, 2, 27, 100, 53, 54, 79, 100, 53, 54, 79, 100 }, extended.Cells.ToArray());
    }
}
