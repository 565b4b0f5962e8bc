/*
 * Checks the generated level files as data, without running the game. Read and Parse turn a map
 * into a Map record measured in tiles, and the lazy Maps list holds the parsed levels for the
 * tests that share them. The tests compare the files with fresh generator output, collect
 * vocabulary and placement faults through Faults, count what appears across levels and worlds, and
 * measure gaps and steps against recorded jump arcs. Faults are mostly gathered into a list and
 * reported together, so one run shows everything to repair.
 */
using System.Globalization;
using System.Text.Json;
using System.Xml.Linq;
using Tangleleap.LevelGen;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>
/// The 80 generated maps as files: they are exactly what the generator writes, they use the map vocabulary the
/// loader knows, the flag, castle and bonus-area markers sit where the level flow expects them, everything the
/// world offers appears somewhere, and no gap or step of a main course asks more than the measured jump.
/// </summary>
public class LevelMapTests
{
    /// <summary>
    /// The repository root is the parent of the resources folder, and the map, route and jump-arc
    /// paths are built from it.
    /// </summary>
    private static string Root => Directory.GetParent(TestGame.ResourcesRoot)!.FullName;

    /// <summary>A map object as the file has it, in tiles.</summary>
    private sealed record Obj(string Layer, float X, float Y, float W, float H, string One, string Two);

    /// <summary>
    /// One and Two hold the object properties named "1" and "2", whose meaning depends on the
    /// layer: an enemy's kind and variant, a brick's look and contents, a marker's word and area
    /// kind.
    /// </summary>
    private sealed record Map(int Level, int Width, int Height, string Tileset, List<Obj> Objects)
    {
        public IEnumerable<Obj> In(string layer) => Objects.Where(o => o.Layer == layer);
        /// <summary>
        /// The last marker with the word wins when there are several, and a missing one gives null,
        /// which callers treat as a fault or as no bonus area.
        /// </summary>
        public Obj? Marker(string word) => In("hidden_bonus_level").LastOrDefault(o => o.One == word);
        /// <summary>Where the main course ends: the bonus area's left edge, or the map's end.</summary>
        public float CourseEnd => Marker("isHiddenBonus")?.X ?? Width;
    }

    private static Map Read(int level) => Parse(level, File.ReadAllText(LevelFiles.MapPath(Root, level)));

    /// <summary>
    /// Works on text and not on a path, so that freshly generated maps of another seed can go
    /// through the same checks as the committed files.
    /// </summary>
    private static Map Parse(int level, string tmx)
    {
        var doc = XDocument.Parse(tmx);
        var map = doc.Root!;
        // Files give pixels and a tile is 32 of them, so "64" becomes 2. A missing attribute
        // counts as 0, as for objects without a width, and the invariant culture keeps the decimal
        // point independent of the machine's settings.
        float F(XElement e, string a) => float.Parse(e.Attribute(a)?.Value ?? "0", CultureInfo.InvariantCulture) / 32f;
        // A missing property becomes an empty string, never null, so the checks below can compare
        // words directly.
        string P(XElement o, string name) => o.Element("properties")?.Elements("property").FirstOrDefault(p => (string?)p.Attribute("name") == name)?.Attribute("value")?.Value ?? "";
        var objects = map.Elements("objectgroup")
            .SelectMany(g => g.Elements("object").Select(o => new Obj((string)g.Attribute("name")!, F(o, "x"), F(o, "y"), F(o, "width"), F(o, "height"), P(o, "1"), P(o, "2"))))
            .ToList();
        return new Map(level, (int)map.Attribute("width")!, (int)map.Attribute("height")!, (string)map.Element("tileset")!.Attribute("source")!, objects);
    }

    /// <summary>
    /// The files are read and parsed once, on first use, and the tests share the result. Levels
    /// start at 1 and the list at 0, so level n sits at index n - 1.
    /// </summary>
    private static readonly Lazy<List<Map>> Maps = new(() => Enumerable.Range(1, LevelSpec.LevelCount).Select(Read).ToList());

    [Fact]
    public void The_committed_maps_and_routes_are_exactly_what_the_generator_writes()
    {
        var stale = new List<string>();
        foreach (var level in LevelGenerator.All())
        {
            // The whole text is compared, so a difference in whitespace or line ends also marks a
            // file as stale.
            if (File.ReadAllText(LevelFiles.MapPath(Root, level.Level)) != level.Tmx) stale.Add($"level{level.Level}.tmx");
            if (File.ReadAllText(LevelFiles.RoutePath(Root, level.Level)) != level.Route.ToJson()) stale.Add($"level{level.Level}.route.json");
        }
        Assert.True(stale.Count == 0, "run tools/Tangleleap.LevelGen again; out of date: " + string.Join(", ", stale));
        // And the same seed gives the same levels, another seed other ones.
        Assert.Equal(LevelGenerator.Generate(7).Tmx, LevelGenerator.Generate(7).Tmx);
        Assert.NotEqual(LevelGenerator.Generate(7).Tmx, LevelGenerator.Generate(7, seed: 99).Tmx);
    }

    /// <summary>
    /// The set works in both directions: a layer outside it is a fault, and each name in it except
    /// "enemies_obstacles" must be used by at least one map.
    /// </summary>
    private static readonly HashSet<string> Layers = new()
    {
        "physics", "enemies_obstacles", "player", "enemies", "bonus_blocks", "hidden_blocks", "destroyable_blocks",
        "stand_destroy_blocks", "coins", "trampoline", "trap", "checkpoint", "hidden_bonus_level", "finish",
        "platform_motor_big", "platform_motor", "platform_zigzag", "platform_gravity", "platform_vertical",
        "platform_vertical_multiple", "platform_horizontal", "signs",
    };

    /// <summary>
    /// An empty string is not a number here, because All alone would accept it. Only ASCII digits
    /// pass, which rules out signs, decimal points and other scripts' digits.
    /// </summary>
    private static bool Digits(string s) => s.Length > 0 && s.All(char.IsAsciiDigit);

    /// <summary>
    /// The margin of 0.01 keeps a point on the very edge outside: a block at x 10 with width 2
    /// contains points between 10.01 and 11.99, so objects standing on or against it are not
    /// buried.
    /// </summary>
    private static bool InSolid(Map m, float x, float y) =>
        m.In("physics").Any(b => x > b.X + 0.01f && x < b.X + b.W - 0.01f && y > b.Y + 0.01f && y < b.Y + b.H - 0.01f);

    /// <summary>Everything wrong with one map, in words naming the object.</summary>
    private static IEnumerable<string> Faults(Map m)
    {
        // The level's specification says whether to expect a castle, which boss and which bonus
        // area; the map is judged against it. This is an iterator, so checks run as the caller
        // enumerates and "yield break" skips the remaining ones.
        var spec = LevelSpec.For(m.Level);
        string L = $"level {m.Level}";
        if (m.Height != 26) yield return $"{L}: {m.Height} rows, not 26";
        if (m.Tileset != "../Tilesets/tiles.tsx" || !File.Exists(Path.Combine(Root, "resources", "Maps", m.Tileset)))
            yield return $"{L}: tile set '{m.Tileset}' is not the relative external one";
        foreach (var layer in m.Objects.Select(o => o.Layer).Distinct().Where(l => !Layers.Contains(l)))
            yield return $"{L}: unknown layer '{layer}'";
        if (m.In("player").Count() != 1) yield return $"{L}: {m.In("player").Count()} player objects";
        foreach (var e in m.In("enemies"))
            if (MapKinds.Enemy(e.One, e.Two, out _) is null) yield return $"{L}: enemy '{e.One}' '{e.Two}' at {e.X} is no kind";
        // The look must be a number, while the contents in the second property may be empty.
        foreach (var b in m.In("destroyable_blocks").Where(b => !Digits(b.One))) yield return $"{L}: brick at {b.X} has look '{b.One}'";
        foreach (var p in m.In("platform_horizontal").Where(p => !Digits(p.One))) yield return $"{L}: platform at {p.X} has distance '{p.One}'";
        foreach (var b in m.In("bonus_blocks").Concat(m.In("hidden_blocks")))
            if (MapKinds.ContentsOf(b.One) is null) yield return $"{L}: block at {b.X} holds '{b.One}'";

        // Things to collect and walkers stand in the open.
        foreach (var c in m.In("coins").Concat(m.In("bonus_blocks")).Concat(m.In("hidden_blocks")).Concat(m.In("destroyable_blocks")))
            if (InSolid(m, c.X + 0.5f, c.Y + 0.5f)) yield return $"{L}: {c.Layer} at ({c.X}, {c.Y}) is buried in a solid";
        // An enemy's y is where it stands, and y grows downwards, so the probe goes half a tile
        // up: an enemy at (40, 19) is tested at (40.1, 18.5). The four words left out are not
        // required to stand in the open.
        foreach (var e in m.In("enemies").Where(e => e.One is not ("chain" or "chain2" or "fireball" or "ffish")))
            if (InSolid(m, e.X + 0.1f, e.Y - 0.5f)) yield return $"{L}: {e.One} at ({e.X}, {e.Y}) is buried in a solid";

        float end = m.CourseEnd;
        if (spec.Castle)
        {
            if (m.In("finish").Any()) yield return $"{L}: a castle level has a flag";
            // Exactly one boss is wanted and its variant must match the specification as text, so
            // the number is formatted with the invariant culture before the comparison.
            var bosses = m.In("enemies").Where(e => e.One == MapKinds.BossWord).ToList();
            if (bosses.Count != 1 || bosses[0].Two != spec.Boss.ToString(CultureInfo.InvariantCulture))
                yield return $"{L}: the castle needs boss \"{spec.Boss}\", has {string.Join(",", bosses.Select(b => b.Two))}";
        }
        else
        {
            var flags = m.In("finish").ToList();
            if (flags.Count != 1) yield return $"{L}: {flags.Count} flags";
            // A single physics block has to carry the whole stretch: for a flag at 100 it must
            // start at 97 or earlier and end at 116 or later. Two blocks that merely meet in
            // between do not satisfy this.
            foreach (var f in flags)
            {
                // The slide ends at F − 2.5 and the walk into the castle at F + 13.1: ground at row 19 under all of it.
                bool ground = m.In("physics").Any(b => b.Y == Course.Surface && b.X <= f.X - 3 && b.X + b.W >= f.X + 16);
                if (!ground) yield return $"{L}: no ground at row 19 from {f.X - 3} to {f.X + 16} under the flag and castle";
                if (f.X + 16 > end) yield return $"{L}: the castle beyond the flag runs into the bonus area at {end}";
            }
        }

        var bonus = m.Marker("isHiddenBonus");
        // Levels without a bonus area may not carry any marker, and the checks after this block
        // need one, so the iterator ends here.
        if (spec.Bonus == BonusKind.None)
        {
            if (m.In("hidden_bonus_level").Any()) yield return $"{L}: bonus markers in a level without a bonus area";
            yield break;
        }
        string kind = spec.Bonus switch { BonusKind.Under => "under", BonusKind.Water => "water", _ => "cloud" };
        // A missing or wrong marker ends the checks at once, because the others would measure
        // against a boundary or a set of words that does not apply.
        if (bonus is null || bonus.Two != kind) { yield return $"{L}: no \"isHiddenBonus\" of kind '{kind}'"; yield break; }
        // The words are split by side of the boundary: these must lie left of it and those of the
        // next array on or right of it. For clouds it is the finish that lies on the main course.
        string[] course = spec.Bonus == BonusKind.Cloud ? new[] { "clouds_finish" } : new[] { "enter", "spawn" };
        string[] area = spec.Bonus == BonusKind.Cloud ? new[] { "clouds_enter", "clouds_exit" } : new[] { "fall", "exit" };
        foreach (var w in course)
            if (m.Marker(w) is not { } o || o.X >= end) yield return $"{L}: marker '{w}' missing or not on the main course";
        foreach (var w in area)
            if (m.Marker(w) is not { } o || o.X < end) yield return $"{L}: marker '{w}' missing or not in the bonus area";
        if (spec.Bonus == BonusKind.Cloud && !m.In("bonus_blocks").Any(b => b.One == "baloon" && b.X < end))
            yield return $"{L}: a clouds area with no balloon box to reach it";
        // A pipe's markers sit on the pipe: "enter" and "exit" on its top-left cell, "spawn" on its middle.
        foreach (var (w, dx) in new[] { ("enter", 0f), ("exit", 0f), ("spawn", -1f) })
            if (m.Marker(w) is { } o && !m.In("physics").Any(b => b.X == o.X + dx && b.W == 2 && b.Y == o.Y))
                yield return $"{L}: marker '{w}' at {o.X} is not on a pipe";
    }

    [Fact]
    public void Every_map_speaks_the_vocabulary_and_puts_flag_castle_and_bonus_markers_in_place()
    {
        // ToList runs the iterators for all maps before the assertion, so the message lists the
        // faults of each level and not just the first.
        var faults = Maps.Value.SelectMany(Faults).ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void Every_enemy_platform_prop_content_and_bonus_kind_appears_somewhere_and_worlds_bring_theirs_in_gradually()
    {
        var maps = Maps.Value;
        var enemies = maps.SelectMany(m => m.In("enemies")).Select(e => e.One).ToHashSet();
        foreach (var kind in MapKinds.Enemies.Select(k => k.Word).Distinct()) Assert.Contains(kind, enemies);
        var bosses = maps.SelectMany(m => m.In("enemies")).Where(e => e.One == MapKinds.BossWord).Select(e => e.Two).ToHashSet();
        // Comparing sets demands the boss variants "1" to "8" exactly, so both a missing boss and
        // an unknown ninth fail.
        Assert.Equal(Enumerable.Range(1, 8).Select(n => n.ToString(CultureInfo.InvariantCulture)).ToHashSet(), bosses);
        var layers = maps.SelectMany(m => m.Objects).Select(o => o.Layer).ToHashSet();
        foreach (var layer in Layers.Where(l => l != "enemies_obstacles")) Assert.Contains(layer, layers);
        // Boxes and hidden boxes name their contents in the first property, but bricks keep their
        // look there and their contents in the second, hence the two different selectors.
        var contents = maps.SelectMany(m => m.In("bonus_blocks").Concat(m.In("hidden_blocks"))).Select(b => b.One)
            .Concat(maps.SelectMany(m => m.In("destroyable_blocks")).Select(b => b.Two)).ToHashSet();
        foreach (var word in MapKinds.BlockContents.Select(k => k.Word)) Assert.Contains(word, contents);
        var kinds = maps.Select(m => m.Marker("isHiddenBonus")?.Two).Where(k => k is not null).ToList();
        // Order sorts the kinds alphabetically, which is why the expected array is written in that
        // order and not in order of appearance.
        Assert.Equal(new[] { "cloud", "under", "water" }, kinds.Distinct().Order());
        Assert.InRange(kinds.Count, 30, 50);

        // The first level of a world has fewer kinds of enemy than its last normal level.
        foreach (int world in Enumerable.Range(0, 4))
        {
            // World 0 compares level 1 with level 19, and world 1 compares level 21 with level 39.
            // Equal counts pass; only a drop in the number of kinds fails.
            int Kinds(int level) => maps[level - 1].In("enemies").Select(e => e.One).Distinct().Count();
            Assert.True(Kinds(world * 20 + 1) <= Kinds(world * 20 + 19), $"world {world + 1} does not grow");
        }
        // Every main course is 150 to 350 tiles long, and no two levels are alike.
        Assert.All(maps, m => Assert.InRange(m.CourseEnd, 150f, 350f));
        // The file texts are compared, not the parsed objects, so 80 distinct texts mean that no
        // file is a copy of another.
        Assert.Equal(80, maps.Select(m => File.ReadAllText(LevelFiles.MapPath(Root, m.Level))).Distinct().Count());
    }

    [Fact]
    public void Every_normal_main_course_has_a_box_a_hidden_box_and_a_brick_and_each_world_gives_every_content()
    {
        var faults = new List<string>();
        // The committed levels, and those of another seed: the generator sees to it, not the seed's luck.
        var sets = new[] { ("", Maps.Value), ("seed 99, ", LevelGenerator.All(seed: 99).Select(l => Parse(l.Level, l.Tmx)).ToList()) };
        // The prefix is empty for the committed maps and names the seed for the others, so a fault
        // tells which set it comes from.
        foreach (var (seed, maps) in sets)
        {
            // Castle levels are left out, and so are blocks inside a bonus area: a block counts
            // only when it lies left of CourseEnd.
            foreach (var m in maps.Where(m => !LevelSpec.For(m.Level).Castle))
                foreach (var layer in new[] { "bonus_blocks", "hidden_blocks", "destroyable_blocks" })
                    if (!m.In(layer).Any(b => b.X < m.CourseEnd)) faults.Add($"{seed}level {m.Level}: no {layer} on the main course");
            // A box or hidden box without a word gives a coin; a brick without one holds nothing.
            foreach (var world in maps.GroupBy(m => LevelSpec.For(m.Level).World))
            {
                // An empty word on a box is counted as the coin word, because such a box pays a
                // coin. Bricks are taken as written; their empty words enter the set too but match
                // nothing that is looked for.
                var given = world.SelectMany(m => m.In("bonus_blocks").Concat(m.In("hidden_blocks")).Select(b => b.One == "" ? MapKinds.CoinContents.Word : b.One)
                    .Concat(m.In("destroyable_blocks").Select(b => b.Two))).ToHashSet();
                foreach (var word in MapKinds.BlockContents.Select(k => k.Word).Where(w => !given.Contains(w)))
                    faults.Add($"{seed}world {world.Key}: no block gives {word}");
                // Bricks are checked for coins separately, since a plain box already puts the coin
                // word into the set above and would hide their absence.
                if (!world.Any(m => m.In("destroyable_blocks").Any(b => b.Two == MapKinds.CoinContents.Word)))
                    faults.Add($"{seed}world {world.Key}: no brick holds coins");
            }
        }
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>
    /// The parameter names are lower case because they must match the JSON property names:
    /// System.Text.Json compares them case-sensitively by default, and a renamed parameter would
    /// silently stay null or 0.
    /// </summary>
    private sealed record Arc(string form, string move, string press, float peakHeight, float distance);

    private static List<Arc> Arcs() =>
        JsonSerializer.Deserialize<ArcFile>(File.ReadAllText(Path.Combine(Root, "tools", "maps", "jump_arcs.json")))!.arcs;

    /// <summary>
    /// Mirrors the outer object of the file, whose "arcs" property holds the list.
    /// </summary>
    private sealed record ArcFile(List<Arc> arcs);

    [Fact]
    public void No_gap_or_step_of_a_main_course_asks_more_than_the_small_forms_walking_jump_with_a_margin()
    {
        // Single throws unless exactly one arc matches, so a missing or doubled measurement stops
        // the test before any map is judged by it.
        var hold = Arcs().Single(a => a is { form: "small", move: "walk", press: "hold" });
        // Both limits stay 1.5 tiles below the measured jump. If the measured distance were 8, for
        // example, maxGap would be 6.5, so a gap of 6 tiles would pass and one of 7 would fail.
        float maxGap = hold.distance - 1.5f, maxRise = hold.peakHeight - 1.5f;
        var faults = new List<string>();
        foreach (var m in Maps.Value)
        {
            // A castle's course ends at the arena's closing wall.
            int end = LevelSpec.For(m.Level).Castle ? m.Width - 2 : (int)m.CourseEnd;
            // The skyline of the course: the top of what stands on the ground in each column (none: a pit).
            var top = new int?[end];
            // Only blocks that reach down to the surface row or below count, so floating ones do
            // not hide a pit: with the surface at 19, a block at y 15 with height 4 counts and one
            // at y 12 with height 2 does not. Where blocks overlap, the smallest y wins, being the
            // highest top.
            foreach (var b in m.In("physics").Where(b => b.Y + b.H >= Course.Surface && b.X < end))
                for (int x = (int)b.X; x < Math.Min(end, (int)(b.X + b.W)); x++)
                    top[x] = top[x] is { } t ? Math.Min(t, (int)b.Y) : (int)b.Y;
            int gap = 0;
            for (int x = 1; x < end; x++)
            {
                // Empty columns only lengthen the gap; it is judged at the first standing column
                // after it. If columns 50 to 54 are empty, x is 55, gap is 5 and from is 50.
                if (top[x] is null) { gap++; continue; }
                // A pit with a platform travelling over it is ridden: the platform's way leaves a jump at most.
                int from = x - gap;
                // A platform counts as a ferry when its left edge starts within the gap; the 0.01
                // absorbs rounding in the conversion from pixels.
                var ferry = m.In("platform_horizontal").FirstOrDefault(p => p.X >= from - 0.01f && p.X < x);
                // The platform's travel distance and 3 more tiles are taken off the gap: a gap of
                // 14 with a distance of 6 leaves 14 - 6 - 3 = 5 to be jumped. The parse relies on
                // the distance being digits, which Faults checks.
                int span = ferry is null ? gap : gap - int.Parse(ferry.One, CultureInfo.InvariantCulture) - 3;
                if (span > maxGap) faults.Add($"level {m.Level}: a gap of {gap} ends at {x}");
                // The reset comes after the gap has been judged, so the next pit starts counting
                // from zero.
                gap = 0;
                // Smaller y is higher, so going from 19 to 16 is a rise of 3, while a way down
                // gives a negative number and passes. Only two neighbouring standing columns are
                // compared; after a pit the left one is null.
                if (top[x - 1] is { } before && before - top[x]!.Value > maxRise)
                    faults.Add($"level {m.Level}: a step of {before - top[x]!.Value} up at {x}");
            }
        }
        // The skyline is derived from the map files, while the plans below list their own jumps,
        // so the two act as separate witnesses for the same limits.
        Assert.True(faults.Count == 0, string.Join("\n", faults));
        // The plans agree: every jump they list is within the same reach.
        Assert.All(Enumerable.Range(1, LevelSpec.LevelCount).SelectMany(n => LevelRouteTests.Plan(n).Jumps),
            j => Assert.True(j.Width <= maxGap && j.Rise <= maxRise, $"{j.Piece} at {j.X}"));
    }
}
