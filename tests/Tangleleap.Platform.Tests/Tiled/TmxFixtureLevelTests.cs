/*
 * Reads the level on disk once into the static Level and checks the resulting model from several
 * sides: tile sets, template objects, layers and plain objects. The last two tests go through
 * TmxCheck.Run instead and look at its printed text and exit code. The expected numbers come from
 * the fixture files, so an edit to the level or its tile set has to be matched here.
 */
using Tangleleap.Platform.Tiled;

namespace Tangleleap.Platform.Tests.Tiled;

/// <summary>The hand-written level in Fixtures/level: a map as the editor saves it, with an external
/// tile set in a sub-folder, a group, and objects made from a template in another sub-folder.</summary>
public class TmxFixtureLevelTests
{
    /// <summary>
    /// The path starts at the test's output folder, so the fixture files must be copied there by
    /// the build. This field must also stay above Level: static initialisers run in textual order,
    /// and Level needs LevelDir through LevelPath.
    /// </summary>
    internal static readonly string LevelDir = Path.Combine(AppContext.BaseDirectory, "Tiled", "Fixtures", "level");
    internal static string LevelPath => Path.Combine(LevelDir, "level.tmx");

    /// <summary>
    /// Shared by the tests of this class, which only read it. If the level fails to load, the type
    /// initialiser throws and the tests here fail together, whatever they check.
    /// </summary>
    private static readonly TmxMap Level = TmxReader.ReadFile(LevelPath);

    [Fact]
    public void External_tile_set_resolves_relative_to_itself_with_geometry_tiles_and_animation()
    {
        var tiles = Level.Tilesets[1];

        // First id 11 with 8 tiles means this set owns the map's ids 11 to 18.
        Assert.Equal(("tiles", 11, 8, 4), (tiles.Name, tiles.FirstGid, tiles.TileCount, tiles.Columns));
        Assert.Equal(Path.Combine(LevelDir, "tilesets", "tiles.tsx"), tiles.Source);
        // The image is named "../images/tiles.png" inside tilesets/: it lies beside the map, not above it.
        Assert.Equal(Path.Combine(LevelDir, "images", "tiles.png"), tiles.Image!.Source);
        // With 4 columns, tile 5 sits in column 1, row 1. Each step is 16 + 1 pixels after the
        // margin, so x and y are both 2 + 1 * 17 = 19.
        Assert.Equal(new TmxRect(19, 19, 16, 16), tiles.GetSourceRect(5)); // margin 2, spacing 1
        Assert.True(tiles.GetTile(1)!.Properties.GetBool("solid"));
        Assert.Equal("ground", tiles.GetTile(1)!.Type);
        // Frame ids count from 0 within the set, as in the tile set file; they are not shifted by
        // the first id 11.
        Assert.Equal([new TmxAnimationFrame(3, 100), new TmxAnimationFrame(7, 150)], tiles.GetTile(3)!.Animation);
    }

    [Fact]
    public void Template_objects_merge_template_values_with_instance_overrides_and_remap_the_tile()
    {
        var coins = Level.FindObjectLayer("coins")!.Objects;

        Assert.All(coins, c => Assert.Equal(("coin", "coin", 16f, 16f), (c.Name, c.Type, c.Width, c.Height)));
        Assert.Equal("small", coins[0].GetString("1"));
        Assert.Equal("big", coins[1].GetString("1"));           // instance override
        Assert.Equal(50, coins[1].Properties.GetInt("score"));  // kept from the template
        // The template's set starts at 1, the map's copy of the same file at 11: tile 6 becomes 16.
        Assert.Equal(TmxObjectShape.Tile, coins[0].Shape);
        // Id 6 in a set that starts at 1 is local tile 5, and 5 + 11 = 16.
        Assert.Equal(16u, coins[0].Gid);
        Assert.Equal(2, Level.Tilesets.Count); // the template's set is the map's, not added again
    }

    [Fact]
    public void Layers_keep_draw_order_with_group_offsets_added_and_properties_read()
    {
        Assert.Equal(["background", "ground", "coins", "enemies"], Level.Layers.Select(l => l.Name));
        var ground = Level.FindTileLayer("ground")!;
        // Offsets add up per axis: 8 + 0 = 8 and 4 - 4 = 0.
        Assert.Equal((8f, 0f), (ground.OffsetX, ground.OffsetY)); // group (8, 4) + layer (0, -4)
        Assert.Equal(0.5f, Level.Layers[0].Opacity);
        Assert.Equal(2, Level.Properties.GetInt("world"));
        Assert.Equal(new TmxColor(255, 0x5c, 0x94, 0xfc), Level.BackgroundColor);
        // The grid holds map-wide ids: 12 is local tile 1 of the set that starts at 11.
        Assert.Equal(12u, ground.Grid[0, 3]);
        Assert.Equal(TileFlip.Horizontal, ground.Grid.GetFlip(4, 2));
    }

    [Fact]
    public void Objects_come_in_file_order_with_rectangles_in_tiles_and_missing_properties_as_empty_text()
    {
        var enemies = Level.FindObjectLayer("enemies")!.Objects;

        Assert.Equal([3, 4], enemies.Select(o => o.Id));
        Assert.Equal("snail", enemies[0].GetString("1"));
        // The second enemy lacks property "1", and a missing name reads as empty text instead of
        // null, so callers need no null check.
        Assert.Equal("", enemies[1].GetString("1"));
        Assert.Equal("", enemies[0].GetString("2"));
        Assert.Equal(new TmxTileRect(6, 1.5f, 2, 0.5f), enemies[1].TileRect); // (96, 24, 32, 8) px over 16 px tiles
        // An unknown layer name gives null, unlike a missing property, so code that looks up a
        // layer has to handle its absence.
        Assert.Null(Level.FindObjectLayer("player"));
    }

    [Fact]
    public void Check_prints_sizes_tile_sets_and_layer_counts_and_returns_zero()
    {
        var output = new StringWriter();

        int code = TmxCheck.Run(LevelPath, output);

        string text = output.ToString();
        Assert.Equal(0, code);
        Assert.Contains("size 10 x 4 tiles", text);
        Assert.Contains("tile size 16 x 16 px", text);
        Assert.Contains("'tiles' firstgid 11, 8 tiles", text);
        Assert.Contains("tile layer 'background' (id 1): 2 non-empty cells", text);
        Assert.Contains("tile layer 'ground' (id 3): 12 non-empty cells", text);
        Assert.Contains("object layer 'coins' (id 4): 2 objects", text);
    }

    [Fact]
    public void Check_prints_the_error_and_returns_one_for_a_bad_file()
    {
        using var files = new TmxTestFiles();
        string path = files.Write("broken.tmx", "<map orientation=\"orthogonal\" width=\"2\"");
        var output = new StringWriter();

        Assert.Equal(1, TmxCheck.Run(path, output));
        Assert.StartsWith("error: broken.tmx", output.ToString());
        // A file that does not exist also ends in exit code 1 and not in an exception that escapes
        // Run.
        Assert.Equal(1, TmxCheck.Run(Path.Combine(files.Root, "absent.tmx"), new StringWriter()));
    }
}
