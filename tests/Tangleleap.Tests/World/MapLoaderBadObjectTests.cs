/*
 * Feeds the map loader objects it has to refuse and checks that the build stops there, leaving one
 * message that names the place. Most tests build a small map in memory with the fixture's Map,
 * hand it to OnMapLoaded and read the false result, LoadError and the objects made so far. The
 * faults come from three places: a value in the map, an exception in a template's factory, and an
 * exception in Awake of a made object. The last test goes through the level harness instead, to
 * see the same kind of error reach the player's screen.
 */
using Tangleleap.Platform.Core;
using Tangleleap.World;
using static Tangleleap.Tests.World.WorldFixture;

namespace Tangleleap.Tests.World;

/// <summary>One bad object stops the whole build with an error naming map, layer and object; the level never runs half built.</summary>
public class MapLoaderBadObjectTests
{
    /// <summary>Each case: the layer, the bad object ("x,y[,w,h][;props]" in tiles), and what the error must say.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { "physics", "3,19,0,7", "a box needs a width and height above 0" },
        { "physics", "3,19,5,-1", "but is 5 × -1 tiles" },
        { "enemies_obstacles", "3,18,0,1", "a box needs a width and height above 0" },
        { "trap", "3,24,2,0", "a box needs a width and height above 0" },
        { "trap", "3,24,1e9,1", "at most 100000 tiles" },
        { "hidden_bonus_level", "3,3,0,5;1=clouds_exit", "a box needs a width and height above 0" },
        { "coins", "1e12,5", "lies too far from the map" },
        { "checkpoint", "5,-3e9", "lies too far from the map" },
        { "enemies", "-2e8,19;1=worm", "lies too far from the map" },
        { "platform_horizontal", "3,10,3,1;1=2000000000", "the travel distance) is 2000000000 tiles" },
    };

    /// <summary>
    /// The number in the message counts objects through the whole map, not within a layer: with the
    /// player as 1 and the good ground as 2, the bad object is 3 whichever layer holds it. The
    /// travel distance of 2000000000 still fits a 32-bit int, so it reads as a whole number and
    /// only the size limit refuses it.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_bad_value_is_refused_as_the_object_is_read_naming_map_layer_and_object(string layer, string bad, string problem)
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        string? raised = null;
        loader.MapLoadFailed += m => raised = m;

        // Object 1 is the player, 2 the good ground, 3 the bad object, 4 a coin the build never reaches.
        var layers = layer == "physics"
            ? new[] { ("player", new[] { "1,17" }), ("physics", new[] { "0,19,40,7", bad }), ("finish", new[] { "38,3" }) }
            : new[] { ("player", new[] { "1,17" }), ("physics", new[] { "0,19,40,7" }), (layer, new[] { bad }), ("finish", new[] { "38,3" }) };
        bool ok = loader.OnMapLoaded(Map(40, layers));

        Assert.False(ok);
        // The event and the property must carry the same text, since a listener may read either
        // one.
        Assert.Equal(loader.LoadError, raised);
        Assert.True(loader.LoadError!.StartsWith("map "), loader.LoadError);
        Assert.Contains("test.tmx", loader.LoadError);
        Assert.Contains($"layer '{layer}', object 3", loader.LoadError);
        Assert.Contains(problem, loader.LoadError);
        // Layers are built in the loader's own order, not the map's: the flag is already standing
        // when a bad platform is read, so its absence proves an early stop only for the other
        // layers.
        if (layer != "platform_horizontal") Assert.Empty(Made(loader, "levelFinish")); // the platforms come after the flag
        // The width is written at the end of a build, so 0 shows that the end was not reached.
        Assert.Equal(0, game.Manager.mapWidth);
    }

    [Fact]
    public void A_fault_inside_a_template_stops_the_build_naming_the_object_it_was_making()
    {
        using var game = new TestGame();
        var loader = Loader(game.Engine);
        int made = 0;
        // The factory counts its calls and throws on the second, so the coin at 5,5 is made and
        // the one at 6,5, object 2, fails. The exception's own text must end the loader's message.
        loader.coinTemplate = new Template("coin", () => ++made == 2 ? throw new InvalidOperationException("the coin art is broken") : new GameObject("coin"));

        bool ok = loader.OnMapLoaded(Map(40, ("coins", new[] { "5,5", "6,5", "7,5" }), ("finish", new[] { "38,3" })));

        Assert.False(ok);
        Assert.EndsWith("test.tmx, layer 'coins', object 2: cannot be built: the coin art is broken", loader.LoadError);
        Assert.Contains(game.Log.History, e => e.Message == loader.LoadError);
        Assert.Empty(Made(loader, "levelFinish"));
    }

    private sealed class FaultyAwake : Component
    {
        protected override void Awake() => throw new InvalidOperationException("no sprite for the brick");
    }

    /// <summary>
    /// When the engine swallows the exception, the factory still returns an object as if nothing
    /// had happened, so the loader has to learn of the fault some other way than by catching it.
    /// Both settings must give the same message and the same stop.
    /// </summary>
    [Theory]
    [InlineData(false)] // as in the game: the engine logs the fault and goes on
    [InlineData(true)]
    public void A_fault_the_engine_catches_in_a_made_objects_awake_stops_the_build_too(bool rethrow)
    {
        using var game = new TestGame();
        game.Engine.RethrowExceptions = rethrow;
        var loader = Loader(game.Engine);
        loader.standBlockTemplate = new Template("standBlock", () => { var go = new GameObject("standBlock"); go.AddComponent<FaultyAwake>(); return go; });

        bool ok = loader.OnMapLoaded(Map(40, ("stand_destroy_blocks", new[] { "5,5", "6,5" }), ("finish", new[] { "38,3" })));

        Assert.False(ok);
        Assert.EndsWith("layer 'stand_destroy_blocks', object 1: cannot be built: Awake of standBlock failed: no sprite for the brick", loader.LoadError);
        // The brick whose Awake failed stays in the scene, and the second one at 6,5 is not made.
        Assert.Single(Made(loader, "standBlock"));
        Assert.Empty(Made(loader, "levelFinish"));
    }

    [Fact]
    public void A_level_with_a_zero_width_box_shows_the_map_error_screen_instead_of_running_half_built()
    {
        using var h = LevelHarness.Map(Path.Combine(MapsFolder, "zerobox.tmx"), level: 2);
        h.Steps(5);

        Assert.True(h.Menus.MapErrorShown);
        Assert.True(h.IsShown(h.Menus.MapErrorGUI));
        var text = h.Menus.MapErrorText!.Text;
        Assert.Contains("zerobox.tmx", text);
        Assert.Contains("layer 'physics', object 2 'ledge'", text);
        Assert.Contains("0 × 1 tiles", text);
        Assert.Null(h.Manager.player);      // the build stopped before the player layer
        // Time scale 0 holds the game still behind the error screen.
        Assert.Equal(0f, h.Engine.Time.TimeScale);
    }
}
