/*
 * Runs MapValidator.Check over three sources of maps: the game's own .tmx files, small maps
 * composed from string tables, and .tmx text written to a temporary folder. The small maps start
 * from sound bases (Plain, WithPipes, WithClouds), which Set and Add copy with one layer changed;
 * WorldFixture.Map turns the result into a map, and the test compares the issues with the rule and
 * words of its row. The base tables are shared by the rows, so the helpers must return new arrays
 * and leave the bases as they are. The last test ties the validator's vocabulary to the game's
 * kind tables.
 */
using Tangleleap.Platform.Tiled;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// The map validator: every level and gallery map of the game passes it, and each rule catches its fault in a small
/// map that is sound but for that one fault (so each case also shows the other rules stay quiet).
/// </summary>
public class MapValidatorTests
{
    private static string MapsRoot => Path.Combine(TestGame.ResourcesRoot, "Maps");

    /// <summary>Maps in the maps folder that are no level: the host's showcase (tiles only) and the benchmark's crowd (no end by design).</summary>
    private static readonly string[] NotLevels = ["showcase.tmx", "enemies_crowd.tmx"];

    /// <summary>
    /// Keeps bare file names, so the exclusion list can be matched by name and the test cases read
    /// well. The ordinal sort gives the cases the same order on every machine, since
    /// Directory.GetFiles promises none.
    /// </summary>
    private static List<string> GameMapFiles() =>
        Directory.GetFiles(MapsRoot, "*.tmx").Select(f => Path.GetFileName(f)).Where(f => !NotLevels.Contains(f)).Order(StringComparer.Ordinal).ToList();

    /// <summary>
    /// A new .tmx in the maps folder becomes a case by itself, without an edit here; a map that is
    /// no level must be entered in NotLevels, or it is held to the level rules.
    /// </summary>
    public static TheoryData<string> GameMaps() => new(GameMapFiles());

    /// <summary>
    /// The level number comes from the file's path through MapVocabulary.LevelOf, because the
    /// finish rule depends on it: a castle level is asked for a boss where another level may end at
    /// a flag. A failure lists every issue of the map, not just the first.
    /// </summary>
    [Theory]
    [MemberData(nameof(GameMaps))]
    public void Every_level_and_gallery_map_of_the_game_passes(string file)
    {
        string path = Path.Combine(MapsRoot, file);
        // The root is the folder above Maps, so that a map may name a tile set as
        // "../Tilesets/..." and still stay inside it.
        var map = TmxReader.ReadFile(path, new TmxReadOptions { RootDirectory = TestGame.ResourcesRoot });
        var issues = MapValidator.Check(map, MapVocabulary.LevelOf(path));
        Assert.True(issues.Count == 0, $"{file}:\n" + string.Join("\n", issues));
    }

    /// <summary>
    /// Guards the theory above against a hole in its own list: a level file that slipped into
    /// NotLevels would otherwise go unchecked without a failing test.
    /// </summary>
    [Fact]
    public void The_test_sees_every_level_map_there_is()
    {
        var levels = Directory.GetFiles(MapsRoot, "level*.tmx").Select(Path.GetFileName).ToArray();
        // Assert.All passes on an empty list, so a wrong maps folder has to be caught here first.
        Assert.NotEmpty(levels);
        Assert.All(levels, l => Assert.Contains(l, GameMapFiles()));
    }

    /// <summary>
    /// The smallest sound course, each object as "x,y[,w,h][;name=value]" in tiles. Objects are
    /// numbered through the layers in order, so these three are 1 to 3 and one in a layer added at
    /// the end is 4, the number the expected messages name. The ground spans x 0 to 60 with its top
    /// at row 19, which carries the castle walk: it ends 14.6 tiles past the flag, so at 44.6 for
    /// the flag at 30. Moving the flag or shortening the ground can add a finish issue to rows that
    /// test something else.
    /// </summary>
    private static readonly (string, string[])[] Plain =
    [
        ("physics", ["0,19,60,7"]),
        ("player", ["3,17"]),
        ("finish", ["30,19"]),
    ];

    /// <summary>An underground area reached by a pipe at 10, back up the pipe at 20 (its middle at 21), the exit pipe at 90.</summary>
    private static readonly (string, string[])[] WithPipes =
    [
        ("physics", ["0,19,60,7", "10,17,2,2", "20,17,2,2", "60,19,40,7", "90,17,2,2"]),
        ("player", ["3,17"]),
        ("hidden_bonus_level", ["10,17;1=enter", "21,17;1=spawn", "60,0;1=isHiddenBonus;2=under", "64,4;1=fall", "90,17;1=exit"]),
        ("finish", ["30,19"]),
    ];

    /// <summary>A clouds area reached by the balloon of the block at 8, left by the box at 90, back on the course at 20.</summary>
    private static readonly (string, string[])[] WithClouds =
    [
        ("physics", ["0,19,60,7", "60,14,40,1"]),
        ("player", ["3,17"]),
        ("bonus_blocks", ["8,15;1=baloon"]),
        ("hidden_bonus_level", ["20,17;1=clouds_finish", "60,0;1=isHiddenBonus;2=cloud", "64,4;1=clouds_enter", "90,0,4,14;1=clouds_exit"]),
        ("finish", ["30,19"]),
    ];

    /// <summary>
    /// Replaces the objects of a layer in its old place, or appends the layer when the map has none
    /// of that name. The place matters, because object numbers follow layer order. Called without
    /// objects it leaves the layer there but empty, which is a different fault from a missing
    /// layer: the "no player" row uses it, while "no player layer" filters the layer out. It builds
    /// a new array, so the base map stays unchanged.
    /// </summary>
    private static (string, string[])[] Set((string Layer, string[] Objects)[] map, string layer, params string[] objects) =>
        map.Any(l => l.Layer == layer)
            ? map.Select(l => l.Layer == layer ? (layer, objects) : l).ToArray()
            : [.. map, (layer, objects)];

    /// <summary>
    /// Puts the new objects behind those the layer already has. For a missing layer FirstOrDefault
    /// yields a tuple whose Objects is null, hence the fallback to an empty list before Set appends
    /// the layer. A second box added to physics becomes object 2 and moves the player to 3, as the
    /// "wall before the castle" row expects in its message.
    /// </summary>
    private static (string, string[])[] Add((string Layer, string[] Objects)[] map, string layer, params string[] objects) =>
        Set(map, layer, [.. map.FirstOrDefault(l => l.Layer == layer).Objects ?? [], .. objects]);

    /// <summary>
    /// An empty rule marks a map that must pass. A row's map may break one rule only, so some rows
    /// repair what their change would also upset: "castle past the map" moves the flag to 90 and
    /// stretches the ground to 120, leaving no gap under the walk, just its end at 104.6 beyond the
    /// course end at 100. "castle in the bonus area" does the same with ground to 100 and a flag at
    /// 50, whose walk ends at 64.6, past the area's start at 60. The missing flag is tried with
    /// levels 3 and 10, which give different messages.
    /// </summary>
    public static TheoryData<string, (string, string[])[], int?, string, string> Faults() => new()
    {
        // name, map, level, rule, words of the message
        { "sound plain map", Plain, 3, "", "" },
        { "sound pipes", WithPipes, 3, "", "" },
        { "sound clouds", WithClouds, 3, "", "" },
        { "unknown layer", Add(Plain, "coin", "5,15"), null, MapValidator.UnknownLayer, "layer 'coin': the game reads no layer of this name, so its 1 objects are ignored (did you mean 'coins'?)" },
        { "second layer of a name", [.. Plain, ("coins", ["5,15"]), ("coins", ["6,15"])], null, MapValidator.DuplicateLayer, "only the first is read" },
        { "unknown enemy", Add(Plain, "enemies", "12,19;1=wrom"), null, MapValidator.UnknownKind, "object 4 at (12, 19): property \"1\" (the enemy kind): \"wrom\" is not a word the game knows (did you mean \"worm\"?)" },
        { "enemy without kind", Add(Plain, "enemies", "12,19"), null, MapValidator.MissingProperty, "property \"1\" (the enemy kind) is missing" },
        { "boss without number", Add(Plain, "enemies", "12,19;1=skeleton"), null, MapValidator.MissingProperty, "property \"2\" (the boss number of a \"skeleton\") is missing" },
        { "boss 9", Add(Plain, "enemies", "12,19;1=skeleton;2=9"), null, MapValidator.UnknownKind, "\"9\" is not a word the game knows" },
        { "number on a worm", Add(Plain, "enemies", "12,19;1=worm;2=3"), null, MapValidator.UnusedProperty, "property \"2\" is not read on this layer (only with \"1\" = \"skeleton\")" },
        { "property on a coin", Add(Plain, "coins", "5,15;1=coin"), null, MapValidator.UnusedProperty, "layer 'coins', object 4 at (5, 15): property \"1\" is not read on this layer" },
        { "unknown contents", Add(Plain, "bonus_blocks", "5,15;1=diamant"), null, MapValidator.UnknownKind, "(did you mean \"diamond\"?)" },
        { "brick look not whole", Add(Plain, "destroyable_blocks", "5,15;1=1.5"), null, MapValidator.WholeNumber, "must be a whole number in plain digits, not \"1.5\"" },
        { "brick look with a plus", Add(Plain, "destroyable_blocks", "5,15;1=+1"), null, MapValidator.WholeNumber, "not \"+1\"" },
        { "brick without look", Add(Plain, "destroyable_blocks", "5,15;2=star"), null, MapValidator.MissingProperty, "property \"1\" (the brick's look" },
        { "platform distance in words", Add(Plain, "platform_horizontal", "12,19;1=ten"), null, MapValidator.WholeNumber, "how far it travels, in tiles" },
        { "sign of nothing", Add(Plain, "signs", "4,19;1=run"), null, MapValidator.UnknownKind, "the words are move, jump, fire, squat" },
        { "box of no width", Add(Plain, "trap", "20,18,0,1"), null, MapValidator.BadBox, "a box needs a width and a height above 0, but is 0 × 1 tiles" },
        { "no player", Set(Plain, "player"), null, MapValidator.Player, "the player layer has no object" },
        { "no player layer", Plain.Where(l => l.Item1 != "player").ToArray(), null, MapValidator.Player, "the map has no \"player\" layer" },
        { "two players", Set(Plain, "player", "3,17", "8,17"), null, MapValidator.Player, "2 player objects: the character starts at the first" },
        { "coin in the ground", Add(Plain, "coins", "5,20"), null, MapValidator.Buried, "layer 'coins', object 4 at (5, 20): lies buried in the solid box of object 1" },
        { "worm in a wall", [.. Add(Plain, "physics", "12,10,2,9"), ("enemies", ["12,19;1=worm"])], null, MapValidator.Buried, "object 2 (12, 10, 2 × 9 tiles)" },
        { "no flag", Set(Plain, "finish"), 3, MapValidator.Finish, "the map has no \"finish\" flag and no boss" },
        { "castle level without boss", Set(Plain, "finish"), 10, MapValidator.Finish, "level 10 is a castle level" },
        { "pit under the castle", Set(Plain, "physics", "0,19,36,7", "37,19,23,7"), null, MapValidator.Finish, "must be solid at row 19 from x = 27 to 44.6, but is open at x = 36" },
        { "ground lower at the flag", Set(Plain, "physics", "0,19,28,7", "28,20,32,6"), null, MapValidator.Finish, "open at x = 28" },
        { "wall before the castle", Add(Plain, "physics", "38,16,1,3"), null, MapValidator.Finish, "the solid box of object 2 stands in the way from the pole to the castle" },
        { "castle past the map", Set(Set(Plain, "physics", "0,19,120,7"), "finish", "90,19"), null, MapValidator.Finish, "the castle walk ends at x = 104.6, beyond the end of the main course at x = 100" },
        { "castle in the bonus area", Set(Set(WithPipes, "physics", "0,19,100,7", "10,17,2,2", "20,17,2,2", "90,17,2,2"), "finish", "50,19"), null, MapValidator.Finish, "beyond the end of the main course at x = 60" },
        { "markers without area", Set(WithPipes, "hidden_bonus_level", "10,17;1=enter", "21,17;1=spawn"), null, MapValidator.BonusArea, "no \"isHiddenBonus\" marker" },
        { "area of no kind", Set(WithPipes, "hidden_bonus_level", "10,17;1=enter", "21,17;1=spawn", "60,0;1=isHiddenBonus;2=cave", "64,4;1=fall", "90,17;1=exit"), null, MapValidator.UnknownKind, "\"cave\" is not a word the game knows" },
        { "no way down", Set(WithPipes, "hidden_bonus_level", "21,17;1=spawn", "60,0;1=isHiddenBonus;2=under", "64,4;1=fall", "90,17;1=exit"), null, MapValidator.BonusArea, "the underground area needs a marker \"enter\" (the pipe down into the bonus area)" },
        { "no way back", Set(WithPipes, "hidden_bonus_level", "10,17;1=enter", "21,17;1=spawn", "60,0;1=isHiddenBonus;2=under", "64,4;1=fall"), null, MapValidator.BonusArea, "needs a marker \"exit\"" },
        { "landing on the main course", Set(WithPipes, "hidden_bonus_level", "10,17;1=enter", "21,17;1=spawn", "60,0;1=isHiddenBonus;2=water", "50,4;1=fall", "90,17;1=exit"), null, MapValidator.BonusArea, "the \"fall\" marker (where the character lands in the bonus area) must lie in the bonus area" },
        { "two landings", Add(WithPipes, "hidden_bonus_level", "70,4;1=fall"), null, MapValidator.BonusArea, "2 \"fall\" markers: only the last counts" },
        { "enter beside its pipe", Set(WithPipes, "hidden_bonus_level", "11,17;1=enter", "21,17;1=spawn", "60,0;1=isHiddenBonus;2=under", "64,4;1=fall", "90,17;1=exit"), null, MapValidator.Pipe, "must sit on the top-left cell of its pipe" },
        { "spawn on the pipe's corner", Set(WithPipes, "hidden_bonus_level", "10,17;1=enter", "20,17;1=spawn", "60,0;1=isHiddenBonus;2=under", "64,4;1=fall", "90,17;1=exit"), null, MapValidator.Pipe, "must sit at the middle of its pipe's top" },
        { "clouds marker in a pipe area", Add(WithPipes, "hidden_bonus_level", "20,17;1=clouds_finish"), null, MapValidator.BonusArea, "a \"clouds_finish\" marker belongs to a clouds bonus area" },
        { "clouds without balloon", Set(WithClouds, "bonus_blocks", "8,15;1=star"), null, MapValidator.BonusArea, "no block on the main course gives one" },
        { "clouds without exit", Set(WithClouds, "hidden_bonus_level", "20,17;1=clouds_finish", "60,0;1=isHiddenBonus;2=cloud", "64,4;1=clouds_enter"), null, MapValidator.BonusArea, "needs a marker \"clouds_exit\"" },
        { "clouds exit of no size", Set(WithClouds, "hidden_bonus_level", "20,17;1=clouds_finish", "60,0;1=isHiddenBonus;2=cloud", "64,4;1=clouds_enter", "90,0,0,0;1=clouds_exit"), null, MapValidator.BadBox, "a box needs a width" },
    };

    /// <summary>
    /// Each row is checked three ways: the number of issues, the rule of the one issue, and a part
    /// of its text. The text is matched in part so that a row can quote just what its fault is
    /// about.
    /// </summary>
    [Theory]
    [MemberData(nameof(Faults))]
    public void Each_rule_catches_its_fault_and_the_others_stay_quiet(string name, (string, string[])[] layers, int? level, string rule, string words)
    {
        // Every small map is 100 tiles wide, the number behind "the end of the main course at x =
        // 100" in the table.
        var issues = MapValidator.Check(WorldFixture.Map(100, layers), level);
        // Sound rows must leave here, since there is no first issue to look at below.
        if (rule.Length == 0)
        {
            Assert.True(issues.Count == 0, $"{name}:\n" + string.Join("\n", issues));
            return;
        }
        // Exactly one issue shows both that the rule fired and that no other rule did; a search
        // for the rule among several would miss false alarms.
        Assert.True(issues.Count == 1, $"{name}: {issues.Count} issues:\n" + string.Join("\n", issues));
        Assert.Equal(rule, issues[0].Rule);
        Assert.Contains(words, issues[0].ToString());
    }

    /// <summary>
    /// Four objects against two boxes would make eight pairs. The limit of four pays for two
    /// objects, so two of the four remain. The flag is not counted among them, or the message would
    /// speak of three.
    /// </summary>
    [Fact]
    public void A_map_of_more_objects_than_the_burial_check_takes_says_how_many_it_left_unchecked()
    {
        // Two boxes, the player and three coins, room for two objects' worth of pairs: the player and the first coin are
        // checked, the other two coins are left out, and said so.
        var map = WorldFixture.Map(100, [.. Set(Plain, "physics", "0,19,60,7", "70,19,30,7"), ("coins", ["5,15", "6,15", "7,15"])]);
        // The cut must be reported as an issue of its own: a map that was checked in part must not
        // look as if it had passed.
        var issues = MapValidator.Check(map, null, maxBurialPairs: 4);
        Assert.Equal("the map holds too many objects and solid boxes to check them all: 2 objects were not checked for lying buried in a solid",
            Assert.Single(issues).ToString());
    }

    /// <summary>
    /// Each row holds the tile set element and the expected words, where null means the map passes.
    /// The inline set's numbers agree with one another (26 columns of 32 pixels make 832, 260 tiles
    /// make 10 rows or 320 pixels), so its place inside the map is all there is to report.
    /// </summary>
    public static TheoryData<string, string?> TileSets() => new()
    {
        { "<tileset firstgid=\"1\" source=\"../Tilesets/tiles.tsx\"/>", null },
        { "<tileset firstgid=\"1\" source=\"..\\Tilesets\\tiles.tsx\"/>", "tile set '..\\Tilesets\\tiles.tsx': the file is named '..\\Tilesets\\tiles.tsx': name it relative to the map, with '/'" },
        { "<tileset firstgid=\"1\" name=\"inline\" tilewidth=\"32\" tileheight=\"32\" tilecount=\"260\" columns=\"26\"><image source=\"../Tilesets/tiles.png\" width=\"832\" height=\"320\"/></tileset>",
            "tile set 'inline': is kept inside the map: keep it in its own .tsx file" },
    };

    /// <summary>The tile set in its own file, named with '/' (Tiled on every system opens it); absolute paths the reader refuses itself.</summary>
    [Theory]
    [MemberData(nameof(TileSets))]
    public void The_tile_set_must_be_its_own_file_named_relative_to_the_map(string tileset, string? words)
    {
        // A folder of its own for each case, removed in the finally block even when an assertion
        // fails.
        string dir = Directory.CreateTempSubdirectory("tangleleap-validate").FullName;
        try
        {
            // Maps and Tilesets stand side by side as in the resources, so that "../Tilesets/"
            // leads from the map to the copied files.
            Directory.CreateDirectory(Path.Combine(dir, "Maps"));
            Directory.CreateDirectory(Path.Combine(dir, "Tilesets"));
            // The picture is copied along with the .tsx because the inline row names it directly.
            foreach (var f in new[] { "tiles.tsx", "tiles.png" })
                File.Copy(Path.Combine(TestGame.ResourcesRoot, "Tilesets", f), Path.Combine(dir, "Tilesets", f));
            string map = Path.Combine(dir, "Maps", "map.tmx");
            // The same course as Plain, in pixels at 32 to the tile: the ground 0,608,1920,224 is
            // 0,19,60,7, the player stands at 3,17 and the flag at 30,19. With the rest sound, an
            // issue can come from the tile set alone.
            File.WriteAllText(map, "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"60\" height=\"26\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">\n "
                + tileset
                + "\n <objectgroup id=\"1\" name=\"physics\"><object id=\"1\" x=\"0\" y=\"608\" width=\"1920\" height=\"224\"/></objectgroup>"
                + "\n <objectgroup id=\"2\" name=\"player\"><object id=\"2\" x=\"96\" y=\"544\" width=\"32\" height=\"32\"/></objectgroup>"
                + "\n <objectgroup id=\"3\" name=\"finish\"><object id=\"3\" x=\"960\" y=\"608\" width=\"32\" height=\"32\"/></objectgroup>\n</map>\n");
            // The temporary folder is the reader's root here, one level above Maps, so the
            // relative tile set path does not leave it.
            var issues = MapValidator.Check(TmxReader.ReadFile(map, new TmxReadOptions { RootDirectory = dir }), null);
            if (words is null)
            {
                Assert.True(issues.Count == 0, string.Join("\n", issues));
                return;
            }
            Assert.True(issues.Count == 1, string.Join("\n", issues));
            Assert.Equal(MapValidator.TileSet, issues[0].Rule);
            Assert.Contains(words, issues[0].ToString());
        }
        finally { Directory.Delete(dir, true); }
    }

    /// <summary>
    /// Fails when a kind is added to the game's tables and the validator's words do not follow,
    /// which would make it report a valid map.
    /// </summary>
    [Fact]
    public void The_vocabulary_is_the_game_tables_own()
    {
        // Every layer the loader's kinds name, every enemy and contents word, each under the property types of the Tiled project.
        foreach (var k in MapKinds.All.Where(k => k.Source == MapKindSource.Layer))
            Assert.NotNull(MapVocabulary.Layer(k.Word));
        // Both lists must agree in order as well as in content. Distinct folds enemy kinds that
        // share a word before the comparison.
        Assert.Equal(MapKinds.Enemies.Select(k => k.Word).Distinct(), MapVocabulary.EnemyWords);
        Assert.All(MapVocabulary.StandingEnemies, w => Assert.Contains(w, MapVocabulary.EnemyWords));
        Assert.Equal(MapKinds.BlockContents.Select(k => k.Word), MapVocabulary.ContentsWords);
        // Counted without Distinct: kinds that share a word still need an entry each, and the next
        // line requires the entries' names to differ.
        Assert.Equal(MapKinds.Enemies.Count, MapVocabulary.Kinds.Count(k => k.Layer == MapKinds.EnemiesLayer));
        Assert.Equal(MapVocabulary.Kinds.Count, MapVocabulary.Kinds.Select(k => k.Name).Distinct().Count());
    }
}
