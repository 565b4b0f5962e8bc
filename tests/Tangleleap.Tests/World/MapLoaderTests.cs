/*
 * Checks what the map loader makes of a good map and how it reports a broken one. Most tests write
 * a map as short object specs, pass it to OnMapLoaded and then read two results: the objects under
 * the loader, found by template name with Made, and the values the build leaves on the game
 * manager. The tests that load by level instead set Maps and MapsRoot and run a frame, in which
 * the loader picks and reads the file itself. Tile rows count down from the top while world
 * heights count up, so most expected positions are 12 minus the row.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Physics;
using Tangleleap.World;
using static Tangleleap.Tests.World.WorldFixture;

namespace Tangleleap.Tests.World;

/// <summary>
/// In a spec the numbers before the first semicolon are x, y and, for a box, width and height in
/// tiles; "1=" and "2=" after it set the object's properties. Row 17 becomes height 12 - 17 = -5.
/// </summary>
public class MapLoaderTests
{
    /// <summary>
    /// Night bricks belong to levels divisible by 10: 10, 20 and 100 get them, while 9 and 25 do
    /// not. Property 1 of a brick becomes its spriteType, here 2 for the first one.
    /// </summary>
    [Theory]
    [InlineData(10, "destroyBlockNight")]
    [InlineData(20, "destroyBlockNight")]
    [InlineData(100, "destroyBlockNight")]
    [InlineData(9, "destroyBlock")]
    [InlineData(25, "destroyBlock")]
    public void Castle_levels_build_night_bricks(int level, string expected)
    {
        using var game = new TestGame();
        game.Manager.CurrentLevel = level;
        var loader = Loader(game.Engine);
        Assert.True(loader.OnMapLoaded(Map(30, ("destroyable_blocks", new[] { "3,10;1=2", "4,10;1=0" }))));
        Assert.Equal(2, Made(loader, expected).Count);
        Assert.Equal(2, Made(loader, expected)[0].GetComponent<DestroyBlock>()!.spriteType);
    }

    /// <summary>
    /// The 77 set beforehand must survive: a map without a bonus layer leaves bonusMapPosition as
    /// it was and takes both the course end and the camera's right bound from the width of 120.
    /// </summary>
    [Fact]
    public void Without_a_bonus_layer_the_course_ends_at_the_map_edge()
    {
        using var game = new TestGame();
        game.Manager.bonusMapPosition = 77;
        var loader = Loader(game.Engine);
        loader.OnMapLoaded(Map(120, ("coins", new[] { "2,2" })));
        Assert.Equal(120, game.Manager.mapBoundsMax);
        Assert.Equal(120, loader.cameraBounds!.RightBoundary);
        Assert.Equal(120, game.Manager.mapWidth);
        Assert.Equal(77, game.Manager.bonusMapPosition);
    }

    /// <summary>
    /// The isHiddenBonus object at column 150 splits the map: the course and the camera end there,
    /// while mapWidth keeps the full 200. The word "nonsense" does not stop the build, as the width
    /// written at its end shows.
    /// </summary>
    [Fact]
    public void A_bonus_area_ends_the_course_at_its_left_edge_and_places_its_markers()
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        loader.OnMapLoaded(Map(200, ("hidden_bonus_level", new[]
        {
            "150,0;1=isHiddenBonus;2=water", "20,17;1=enter", "154,4;1=fall", "190,17;1=exit", "40,17;1=spawn",
            "170,3,2,5;1=clouds_exit", "60,2;1=clouds_finish", "61,2;1=nonsense",
        })));
        var gm = game.Manager;
        Assert.Equal(150, gm.mapBoundsMax);
        Assert.Equal(150, gm.bonusMapPosition);
        Assert.Equal(150, loader.cameraBounds!.RightBoundary);
        Assert.Equal(200, gm.mapWidth);
        Assert.Equal(Enums.BonusLevelType.Water, gm.BonusLevelType);
        // Fall, spawn and cloud markers only store a position: row 4 gives 12 - 4 = 8, row 17
        // gives -5 and row 2 gives 10. The enter and exit markers become objects.
        Assert.Equal(new Vector2(154, 8), gm.bonusFallPosition);
        Assert.Equal(new Vector2(40, -5), gm.bonusSpawnPosition);
        Assert.Equal(new Vector2(60, 10), gm.bonusCloudsSpawn);
        Assert.Equal(new Vector3(20, -5, 0), Assert.Single(Made(loader, "bonusEnter")).Transform.Position);
        Assert.Single(Made(loader, "bonusExit"));
        var cloudsExit = Assert.Single(Made(loader, "bonusCloudsExit")).GetComponent<BoxCollider2D>()!;
        Assert.Equal(new Vector2(2, 5), cloudsExit.Size);
        // The offset is half the size, right and down, so a 2 by 5 box hangs from its top left
        // corner.
        Assert.Equal(new Vector2(1, -2.5f), cloudsExit.Offset);
    }

    /// <summary>
    /// Rows 3 and 22 would give heights 9 and -10, yet both flags stand at 1.8. Each flag adds its
    /// 2500, hence 5000 for two.
    /// </summary>
    [Fact]
    public void The_flag_stands_at_height_1_8_whatever_the_map_says()
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        loader.OnMapLoaded(Map(60, ("finish", new[] { "50,3", "55,22" })));
        Assert.All(Made(loader, "levelFinish"), f => Assert.Equal(1.8f, f.Transform.Position.Y));
        Assert.Equal(5000, game.Manager.maxScore);
    }

    /// <summary>
    /// The same content can count differently by block: a coin is worth 500 in a destroyable block
    /// and 50 in a bonus block. A skeleton counts 7000 even with boss number 9, for which no enemy
    /// is made. The player is in each map because enemies without one are refused.
    /// </summary>
    [Theory]
    [InlineData("destroyable_blocks", "1=0;2=coin", 500)]
    [InlineData("destroyable_blocks", "1=0;2=star", 250)]
    [InlineData("destroyable_blocks", "1=0", 0)]
    [InlineData("bonus_blocks", "1=coin", 50)]
    [InlineData("hidden_blocks", "1=diamond", 350)]
    [InlineData("bonus_blocks", "1=mush", 100)]
    [InlineData("bonus_blocks", "1=baloon", 0)]
    [InlineData("bonus_blocks", "1=gold", 0)]
    [InlineData("enemies", "1=chain", 0)]
    [InlineData("enemies", "1=worm", 100)]
    [InlineData("enemies", "1=snowman", 0)]
    [InlineData("enemies", "1=Worm", 0)]
    [InlineData("enemies", "1=skeleton;2=3", 7000)]
    [InlineData("enemies", "1=skeleton;2=9", 7000)]
    [InlineData("coins", "", 50)]
    [InlineData("finish", "", 2500)]
    public void Each_object_adds_what_it_can_yield_to_the_best_score(string layer, string properties, int expected)
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        var spec = properties.Length == 0 ? "5,5" : "5,5;" + properties;
        Assert.True(loader.OnMapLoaded(Map(30, ("player", new[] { "1,17" }), (layer, new[] { spec }))));
        Assert.Equal(expected, game.Manager.maxScore);
        // Building the map a second time must give the same total: the best score starts afresh
        // with each build instead of adding up.
        loader.OnMapLoaded(Map(30, ("player", new[] { "1,17" }), (layer, new[] { spec })));
        Assert.Equal(expected, game.Manager.maxScore);
    }

    /// <summary>
    /// Of the two player objects, the first decides where the manager's player stands. The worm is
    /// lifted 0.25 above its row's height of -7. Boss number 9, the word "dragon" and an enemy with
    /// no word make nothing, which leaves two children under the loader.
    /// </summary>
    [Fact]
    public void Enemies_take_their_template_by_kind_and_the_player_depth()
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        loader.OnMapLoaded(Map(40, ("player", new[] { "2,17", "9,9" }),
            ("enemies", new[] { "10,19;1=worm", "12,19;1=skeleton;2=4", "14,19;1=skeleton;2=9", "16,19;1=dragon", "18,19" })));
        Assert.Equal(new Vector3(2, -5, 0), game.Manager.player!.Transform.Position);
        Assert.Equal(new Vector3(10, -7 + 0.25f, 0), Assert.Single(Made(loader, "mushroom")).Transform.Position);
        Assert.Single(Made(loader, "boss4"));
        Assert.Equal(2, loader.Transform.ChildCount); // the worm and boss 4; the player stands outside the loader
    }

    /// <summary>
    /// An unknown word and a missing one differ for bricks: "what" still marks the brick as holding
    /// a bonus, with the template's Coin as its type, while no word leaves hasBonus false. A bonus
    /// block falls back to the template's Mushroom in both cases.
    /// </summary>
    [Fact]
    public void Blocks_get_their_contents_and_an_unknown_word_keeps_the_template_contents()
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        loader.OnMapLoaded(Map(40,
            ("bonus_blocks", new[] { "1,10;1=star", "2,10;1=what", "3,10" }),
            ("destroyable_blocks", new[] { "4,10;1=1;2=diamond", "5,10;1=1;2=what", "6,10;1=1" })));
        var blocks = Made(loader, "bonusBlock").Select(b => b.GetComponent<Block_Bonus>()!.type).ToArray();
        Assert.Equal(new[] { Enums.BonusType.Star, Enums.BonusType.Mushroom, Enums.BonusType.Mushroom }, blocks);
        var bricks = Made(loader, "destroyBlock").Select(b => b.GetComponent<DestroyBlock>()!).ToArray();
        Assert.Equal(new[] { true, true, false }, bricks.Select(b => b.hasBonus));
        Assert.Equal(Enums.BonusType.Diamond, bricks[0].type);
        Assert.Equal(Enums.BonusType.Coin, bricks[1].type);
    }

    /// <summary>
    /// A collider is centred on its offset, so half the width right and half the height down puts
    /// the box's top left corner on the object's position: 12 by 7 gives (6, -3.5), 3 by 2 gives
    /// (1.5, -1). Property 1 of a platform is its travel distance.
    /// </summary>
    [Fact]
    public void Boxes_hang_right_and_down_from_their_corner_and_platforms_get_their_distance()
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        loader.OnMapLoaded(Map(40, ("physics", new[] { "0,19,12,7" }), ("trap", new[] { "14,24,3,2" }),
            ("platform_horizontal", new[] { "20,10,3,1;1=6" })));
        var box = Assert.Single(Made(loader, "physics"));
        Assert.Equal(new Vector3(0, -7, 0), box.Transform.Position);
        Assert.Equal(new Vector2(12, 7), box.GetComponent<BoxCollider2D>()!.Size);
        Assert.Equal(new Vector2(6, -3.5f), box.GetComponent<BoxCollider2D>()!.Offset);
        Assert.Equal(new Vector2(1.5f, -1f), Assert.Single(Made(loader, "trap")).GetComponent<BoxCollider2D>()!.Offset);
        Assert.Equal(6, Assert.Single(Made(loader, "horizontalPlatform")).GetComponent<MovingPlatformHorizontal>()!.distance);
    }

    /// <summary>
    /// The bound is the rig's x less half the view width of 10: 20 - 5 = 15, while 3 - 5 = -2 is
    /// held at 0.
    /// </summary>
    [Theory]
    [InlineData(3f, 0f)]
    [InlineData(20f, 15f)]
    public void After_each_frame_the_left_camera_bound_follows_the_rig_but_never_below_zero(float rigX, float expected)
    {
        using var game = new TestGame();
        game.Manager.cameraWidth = 10;
        var loader = Loader(game.Engine);
        loader.Maps = new List<string>();
        // No map is built here, so the flag is set by hand.
        loader.isInitBound = true;
        loader.cameraBounds!.GetComponent<Platform.Rendering.Camera>()!.Aspect = 10f / 24f; // a view 10 wide, as cameraWidth says
        loader.cameraBounds.Transform.Position = new Vector3(rigX, 0, 0);
        game.Frames(3);
        Assert.Equal(expected, loader.cameraBounds.LeftBoundary);
    }

    /// <summary>
    /// A missing property is refused like a wrong one and is quoted as an empty value. A fraction
    /// is refused too, not rounded. The physics box is object 1, so the faulty one is object 2.
    /// </summary>
    [Theory]
    [InlineData("destroyable_blocks", "3,3;1=abc", "layer 'destroyable_blocks', object 2", "\"abc\"")]
    [InlineData("destroyable_blocks", "3,3", "layer 'destroyable_blocks', object 2", "\"\"")]
    [InlineData("platform_horizontal", "3,3;1=2.5", "layer 'platform_horizontal', object 2", "\"2.5\"")]
    public void A_property_that_must_be_a_whole_number_stops_the_build_with_an_error_naming_map_layer_and_object(
        string layer, string spec, string where, string value)
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        string? raised = null;
        loader.MapLoadFailed += m => raised = m;
        bool ok = loader.OnMapLoaded(Map(40, ("physics", new[] { "0,19,40,7" }), (layer, new[] { spec }), ("coins", new[] { "5,5" })));
        Assert.False(ok);
        Assert.Contains("test.tmx", loader.LoadError);
        Assert.Contains(where, loader.LoadError);
        Assert.Contains(value, loader.LoadError);
        Assert.Equal(loader.LoadError, raised);
        Assert.Contains(game.Log.History, e => e.Message == loader.LoadError);
        // A failed build is not rolled back: the box made before the fault remains.
        Assert.Single(Made(loader, "physics"));
        Assert.Equal(0, game.Manager.mapWidth); // the last step never ran
    }

    /// <summary>
    /// The layer blamed depends on what is missing: an empty player layer is reported itself, but
    /// when there is no such layer the error falls on the enemies that need it. No enemy is made in
    /// either case.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Enemies_without_a_player_are_a_broken_map(bool emptyPlayerLayer)
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        var layers = emptyPlayerLayer
            ? new[] { ("player", Array.Empty<string>()), ("enemies", new[] { "5,19;1=worm" }) }
            : new[] { ("enemies", new[] { "5,19;1=worm" }) };
        Assert.False(loader.OnMapLoaded(Map(40, layers)));
        Assert.Contains("layer '" + (emptyPlayerLayer ? "player" : "enemies") + "'", loader.LoadError);
        Assert.Empty(Made(loader, "mushroom"));
    }

    /// <summary>
    /// Levels count from 1, so level 2 takes the second entry, badint.tmx, and level 0 has none.
    /// The level and the list must be set before the frame runs, because that is when the loader
    /// reads them. Each failure ends up in LoadError rather than as an exception out of the frame.
    /// </summary>
    [Theory]
    [InlineData(0, "level 0 has no map")]
    [InlineData(3, "file not found")]
    [InlineData(2, "badint.tmx, layer 'destroyable_blocks', object 3")]
    [InlineData(4, "unreadable.tmx")]
    public void Loading_by_level_reports_missing_and_broken_files_without_throwing(int level, string expected)
    {
        using var game = new TestGame();
        game.Manager.CurrentLevel = level;
        WorldFixture.MainCamera(0);
        var loader = Loader(game.Engine);
        loader.MapsRoot = MapsFolder;
        loader.Maps = new List<string> { "small.tmx", "badint.tmx", "missing.tmx", "unreadable.tmx" };
        game.Frames(1);
        Assert.NotNull(loader.LoadError);
        Assert.Contains(expected, loader.LoadError!.Replace('\\', '/'));
    }

    /// <summary>
    /// The loader adds ExtraRows to the map's 26 rows while the top stays at world height 12, so
    /// the added rows leave the 12-minus-row rule for objects intact. The width of 20 and the
    /// single coin show that the build ran through to its end.
    /// </summary>
    [Fact]
    public void A_good_map_file_builds_its_tile_layers_with_the_extra_rows()
    {
        using var game = new TestGame();
        WorldFixture.MainCamera(0);
        var loader = Loader(game.Engine);
        loader.MapsRoot = MapsFolder;
        loader.Maps = new List<string> { "small.tmx" };
        game.Frames(1);
        Assert.Null(loader.LoadError);
        var layer = Assert.Single(loader.TileRenderers).Layer!;
        Assert.Equal(26 + TileLayerExtension.ExtraRows, layer.Height);
        Assert.Equal(12f, layer.TopWorldY);
        Assert.Equal(20, game.Manager.mapWidth);
        Assert.Single(Made(loader, "coin"));
    }
}
