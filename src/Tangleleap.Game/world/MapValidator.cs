/*
 * Checks a parsed level map against the game's vocabulary and layout rules and gives back the
 * faults as a list of issues. Check first gathers the solid boxes of the physics layer, then runs
 * its passes in turn, each appending to the same list. The order matters in one place: the
 * bonus-area pass returns where the main course ends, and the finish pass measures the castle walk
 * against that. Positions are in tiles with y growing downward. The last pass rereads the map and
 * tile set files as raw XML, because it judges paths as they are written there.
 */
using System.Globalization;
using System.Xml;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.World;

/// <summary>One fault of a map's vocabulary: where it is (layer and object) and what is wrong.</summary>
public sealed record MapIssue(string Rule, string Where, string Problem)
{
    /// <summary>
    /// An issue about the map as a whole has an empty Where, and its text then stands without a
    /// prefix.
    /// </summary>
    public override string ToString() => Where.Length == 0 ? Problem : $"{Where}: {Problem}";
}

/// <summary>
/// The static check of a level map against the game's vocabulary (<see cref="MapVocabulary"/>): known layers and
/// kinds, the properties each needs (whole numbers where they must be), one player, complete and consistent bonus-area
/// markers with the pipes where the loader expects them, the ground under the flag and the castle, no object buried
/// in a solid, and the tile set in its own file with a relative image path. The loader plays many faulty maps all the
/// same (an unknown kind makes nothing); this says what a map author would want to know. Used by the tests and by
/// <c>--check-map</c>.
/// </summary>
public static class MapValidator
{
    /// <summary>The rules, each the name of its issues.</summary>
    public const string UnknownLayer = "unknown-layer", DuplicateLayer = "duplicate-layer", UnknownKind = "unknown-kind",
        MissingProperty = "missing-property", UnusedProperty = "unused-property", WholeNumber = "whole-number",
        BadBox = "bad-box", Player = "player", BonusArea = "bonus-area", Pipe = "pipe", Finish = "finish",
        Buried = "buried", TileSet = "tile-set";

    /// <summary>Where the character is put at the pole, and how far right it walks into the castle (tiles from the pole).</summary>
    public const float FlagLead = 2.5f, CastleWalk = 14.6f;

    /// <summary>The map row whose top edge is the ground under the flag and the castle (world y −7).</summary>
    public const int FinishGroundRow = 19;

    /// <summary>A pipe is two tiles wide.</summary>
    public const float PipeWidth = 2f;

    /// <summary>
    /// Slack in tiles for float comparisons, so that boxes that merely touch, or differ by
    /// rounding, are not taken as overlapping or apart.
    /// </summary>
    private const float Eps = 0.01f;

    /// <summary>
    /// A solid rectangle in tiles, with the object's id for messages. The default value has W = 0,
    /// which the finish check uses to tell "no box found" from a real one.
    /// </summary>
    private readonly record struct Box(float X, float Y, float W, float H, int Id)
    {
        public float Right => X + W;
        public float Bottom => Y + H;
        /// <summary>
        /// Strictly inside: a point on an edge does not count. For a box with X = 10 and W = 2, px
        /// = 10.5 is held, while 10 and 12 are not.
        /// </summary>
        public bool Holds(float px, float py) => px > X + Eps && px < Right - Eps && py > Y + Eps && py < Bottom - Eps;
    }

    /// <summary>
    /// The faults of <paramref name="map"/>, in layer order. <paramref name="level"/>: the level it is played as,
    /// when known (every tenth level is a castle level that ends at its boss, without a flag).
    /// </summary>
    /// <param name="maxBurialPairs">How many object-and-box pairs the burial check may look at (see <see cref="MaxBurialPairs"/>).</param>
    public static IReadOnlyList<MapIssue> Check(TmxMap map, int? level = null, long maxBurialPairs = MaxBurialPairs)
    {
        var issues = new List<MapIssue>();
        var solids = new List<Box>();
        var physics = map.FindObjectLayer(MapKinds.Physics.Word);
        foreach (var o in physics?.Objects ?? [])
        {
            var r = o.TileRect;
            // Boxes without a positive size never enter the list, so later checks can rely on W
            // and H being above 0.
            if (r.Width > 0 && r.Height > 0) solids.Add(new Box(r.X, r.Y, r.Width, r.Height, o.Id));
        }

        CheckLayers(map, issues, solids, maxBurialPairs);
        CheckPlayer(map, issues);
        // Must run before CheckFinish, which takes the returned x as the limit of the castle walk.
        float mainEnd = CheckBonusArea(map, issues, solids);
        CheckFinish(map, level, mainEnd, issues, solids);
        CheckTileSets(map, issues);
        return issues;
    }

    // ---- layers, kinds and properties ----

    private static void CheckLayers(TmxMap map, List<MapIssue> issues, List<Box> solids, long maxBurialPairs)
    {
        // Names are compared exactly, so two layers that differ only in case are not duplicates of
        // each other.
        var seen = new HashSet<string>(StringComparer.Ordinal);
        // One budget serves the whole map, not one per layer, so the total work stays bounded
        // however the objects are spread.
        var budget = new Budget { Left = maxBurialPairs };
        foreach (var layer in map.ObjectLayers)
        {
            string at = $"layer '{Clean(layer.Name)}'";
            if (!seen.Add(layer.Name))
            {
                issues.Add(new(DuplicateLayer, at, $"a second layer of this name: only the first is read, so its {layer.Objects.Count} objects are ignored"));
                // The objects of a repeated layer are not checked further; reporting faults in
                // something that is ignored would only mislead.
                continue;
            }
            var spec = MapVocabulary.Layer(layer.Name);
            if (spec is null)
            {
                string? near = Near(layer.Name, MapVocabulary.Layers.Select(l => l.Layer));
                issues.Add(new(UnknownLayer, at, $"the game reads no layer of this name, so its {layer.Objects.Count} objects are ignored{(near is null ? "" : $" (did you mean '{near}'?)")}"));
                continue;
            }
            foreach (var o in layer.Objects) CheckObject(layer, spec, o, issues, solids, budget);
        }
        // Objects skipped for lack of budget give this one summary issue instead of one each, so a
        // clean result cannot be mistaken for a complete check.
        if (budget.Unchecked > 0)
            issues.Add(new(Buried, "", $"the map holds too many objects and solid boxes to check them all: {budget.Unchecked} objects were not checked for lying buried in a solid"));
    }

    private static void CheckObject(TmxObjectLayer layer, MapLayerSpec spec, TmxObject o, List<MapIssue> issues, List<Box> solids, Budget budget)
    {
        string at = Where(layer, o);
        // Property "1" holds the word that decides which of the conditional properties (those with
        // OnlyWith) apply to this object.
        string first = o.GetString("1");
        foreach (var p in o.Properties.Items)
        {
            // Two cases end up here: a name the layer does not know, and a known name that belongs
            // to another "1" word. Just the second adds the "only with" hint.
            var ps = spec.Properties.FirstOrDefault(s => s.Name == p.Name);
            if (ps is null || (ps.OnlyWith is { } with && first != with))
                issues.Add(new(UnusedProperty, at, $"property \"{Clean(p.Name)}\" is not read on this layer{(ps?.OnlyWith is { } w ? $" (only with \"1\" = \"{w}\")" : "")}"));
        }
        foreach (var ps in spec.Properties)
        {
            // A property tied to another "1" word is neither required nor checked here; if it is
            // present, the loop above has reported it.
            if (ps.OnlyWith is { } with && first != with) continue;
            string value = o.GetString(ps.Name);
            // An empty value counts as missing. It is a fault just for required properties, and an
            // optional one skips the value checks below.
            if (value.Length == 0)
            {
                if (ps.Required) issues.Add(new(MissingProperty, at, $"property \"{ps.Name}\" ({ps.Meaning}) is missing"));
                continue;
            }
            if (ps.Value == MapValueKind.WholeNumber)
            {
                if (!MapVocabulary.IsWholeNumber(value))
                    issues.Add(new(WholeNumber, at, $"property \"{ps.Name}\" ({ps.Meaning}) must be a whole number in plain digits, not \"{Clean(value)}\""));
            }
            else if (!ps.Words.Contains(value))
            {
                string? near = Near(value, ps.Words);
                issues.Add(new(UnknownKind, at, $"property \"{ps.Name}\" ({ps.Meaning}): \"{Clean(value)}\" is not a word the game knows{(near is null ? "" : $" (did you mean \"{near}\"?)")}; the words are {string.Join(", ", ps.Words)}"));
            }
        }

        var r = o.TileRect;
        // The clouds exit is a box the character walks into, so it needs a size whatever the
        // anchor of its layer is. Boxes return before the burial test, which is for objects placed
        // at a point.
        if (spec.Anchor == MapAnchor.Box || (layer.Name == MapVocabulary.BonusLayer && first == MapKinds.BonusCloudsExit.Word))
        {
            // Written as a negated "greater than" so that NaN sizes are reported too; "r.Width <=
            // 0" would let them pass.
            if (!(r.Width > 0) || !(r.Height > 0))
                issues.Add(new(BadBox, at, $"a box needs a width and a height above 0, but is {N(r.Width)} × {N(r.Height)} tiles"));
            return;
        }
        // Picks the middle of the tile the object occupies. An object at (5, 19) is tested at
        // (5.5, 19.5) when anchored to its cell, and at (5.5, 18.5) when it stands on the ground,
        // whose top is its y. Other anchors give NaN and skip the test.
        var (px, py) = spec.Anchor switch
        {
            MapAnchor.Cell => (r.X + 0.5f, r.Y + 0.5f),
            MapAnchor.Ground => (r.X + 0.5f, r.Y - 0.5f),
            _ => (float.NaN, float.NaN),
        };
        if (float.IsNaN(px)) return;
        // Enemies not listed as standing may overlap a solid without being reported.
        if (layer.Name == MapKinds.EnemiesLayer && !MapVocabulary.StandingEnemies.Contains(first)) return;
        // The cost of an object is the full number of solids, charged up front even if the loop
        // stops early. With 1,000 solids the default budget covers 50,000 objects; those after
        // that are just counted.
        if (budget.Left < solids.Count)
        {
            budget.Unchecked++;
            return;
        }
        budget.Left -= solids.Count;
        foreach (var s in solids)
            if (s.Holds(px, py))
            {
                // One issue per object is enough, so the search ends at the first box that holds
                // the point, even where boxes overlap.
                issues.Add(new(Buried, at, $"lies buried in the solid box of object {s.Id} ({N(s.X)}, {N(s.Y)}, {N(s.W)} × {N(s.H)} tiles)"));
                break;
            }
    }

    /// <summary>
    /// How many object-and-box pairs the burial check looks at, at most: a real level has a few hundred of each, and a
    /// hostile file of a million of each would otherwise keep the check busy for hours.
    /// </summary>
    public const long MaxBurialPairs = 50_000_000;

    /// <summary>
    /// A class rather than a struct, so that what CheckObject subtracts and counts is seen by
    /// CheckLayers and carries over to the next object.
    /// </summary>
    private sealed class Budget
    {
        public long Left;
        public int Unchecked;
    }

    /// <summary>
    /// Exactly one player object passes in silence. A missing layer and an empty one are told
    /// apart, since the author mends them differently.
    /// </summary>
    private static void CheckPlayer(TmxMap map, List<MapIssue> issues)
    {
        var layer = map.FindObjectLayer(MapKinds.Player.Word);
        int count = layer?.Objects.Count ?? 0;
        if (count == 1) return;
        issues.Add(count == 0
            ? new(Player, layer is null ? "" : $"layer '{layer.Name}'", layer is null ? "the map has no \"player\" layer: the level has no character" : "the player layer has no object: the level has no character")
            : new(Player, $"layer '{layer!.Name}'", $"{count} player objects: the character starts at the first, the others are ignored"));
    }

    // ---- the bonus area ----

    /// <summary>Checks the bonus-area markers; returns where the main course ends (the bonus area's left edge, or the map's right edge).</summary>
    private static float CheckBonusArea(TmxMap map, List<MapIssue> issues, List<Box> solids)
    {
        var layer = map.FindObjectLayer(MapVocabulary.BonusLayer);
        // Without bonus markers the main course runs to the right edge of the map.
        if (layer is null || layer.Objects.Count == 0) return map.Width;
        string at = $"layer '{layer.Name}'";
        // Grouping keeps the order of the objects within each word, so the last element of a group
        // is the last marker in the layer, the one that counts when there are several.
        var byWord = layer.Objects.GroupBy(o => o.GetString("1")).ToDictionary(g => g.Key, g => g.ToList());
        List<TmxObject> Of(string word) => byWord.TryGetValue(word, out var l) ? l : [];

        var areas = Of(MapVocabulary.AreaMarker);
        if (areas.Count == 0)
        {
            issues.Add(new(BonusArea, at, "the layer has markers but no \"isHiddenBonus\" marker: the main course has no end and the bonus area no kind"));
            return map.Width;
        }
        if (areas.Count > 1)
            issues.Add(new(BonusArea, Where(layer, areas[^1]), $"{areas.Count} \"isHiddenBonus\" markers: only the last counts"));
        var area = areas[^1];
        // The left edge of the last area marker splits the map: the main course lies left of it,
        // the bonus area from it rightward.
        float edge = area.TileRect.X;
        string kind = area.GetString("2");
        bool clouds = kind == MapVocabulary.Clouds;
        // Which markers are needed depends on the kind, so an unknown one ends the check here; the
        // edge is still returned for the finish check.
        if (!MapVocabulary.AreaKinds.Contains(kind)) return edge; // reported with the properties

        // Reports a missing marker, surplus ones where a single one is expected, and each one on
        // the wrong side of the edge. With the edge at 200, a marker at x = 200 is in the bonus
        // area and one at 199.5 is on the main course.
        void Need(string word, bool inArea, bool exactlyOne, string role)
        {
            var found = Of(word);
            if (found.Count == 0)
            {
                issues.Add(new(BonusArea, at, $"the {Describe(kind)} needs a marker \"{word}\" ({role})"));
                return;
            }
            if (exactlyOne && found.Count > 1)
                issues.Add(new(BonusArea, Where(layer, found[^1]), $"{found.Count} \"{word}\" markers: only the last counts"));
            foreach (var o in found)
            {
                bool inside = o.TileRect.X >= edge - Eps;
                if (inside != inArea)
                    issues.Add(new(BonusArea, Where(layer, o), $"the \"{word}\" marker ({role}) must lie {(inArea ? "in the bonus area, right of" : "on the main course, left of")} the \"isHiddenBonus\" marker at x = {N(edge)}"));
            }
        }

        // The words that belong to the other sort of area; each branch fills this in, and the loop
        // after it reports the markers found.
        string[] others;
        if (clouds)
        {
            // Either of the two words will do as the landing place, so they are pooled before the
            // test for none. Need takes a single word and could not express this.
            var falls = Of(MapVocabulary.FallMarker).Concat(Of(MapVocabulary.CloudsEnterMarker)).ToList();
            if (falls.Count == 0) issues.Add(new(BonusArea, at, $"the {Describe(kind)} needs a marker \"clouds_enter\" (where the balloon ride lands)"));
            else foreach (var o in falls.Where(o => o.TileRect.X < edge - Eps))
                issues.Add(new(BonusArea, Where(layer, o), $"the \"{o.GetString("1")}\" marker (where the balloon ride lands) must lie in the bonus area, right of the \"isHiddenBonus\" marker at x = {N(edge)}"));
            Need(MapKinds.BonusCloudsExit.Word, inArea: true, exactlyOne: false, "the box walked into to leave the clouds");
            Need(MapVocabulary.CloudsFinishMarker, inArea: false, exactlyOne: true, "where the character comes back to the main course");
            if (!HasBalloon(map, edge))
                issues.Add(new(BonusArea, at, "the clouds area is reached by a balloon, but no block on the main course gives one (contents \"baloon\")"));
            others = [MapKinds.BonusEnter.Word, MapKinds.BonusExit.Word, MapVocabulary.SpawnMarker];
        }
        else
        {
            Need(MapKinds.BonusEnter.Word, inArea: false, exactlyOne: false, "the pipe down into the bonus area");
            Need(MapVocabulary.FallMarker, inArea: true, exactlyOne: true, "where the character lands in the bonus area");
            Need(MapKinds.BonusExit.Word, inArea: true, exactlyOne: false, "the pipe out of the bonus area");
            Need(MapVocabulary.SpawnMarker, inArea: false, exactlyOne: true, "the pipe the character comes back up");
            others = [MapVocabulary.CloudsEnterMarker, MapKinds.BonusCloudsExit.Word, MapVocabulary.CloudsFinishMarker];
            // The pipe checks run for each marker found, also for one already reported on the
            // wrong side, so a marker can earn two issues.
            foreach (var o in Of(MapKinds.BonusEnter.Word).Concat(Of(MapKinds.BonusExit.Word))) CheckPipeTop(layer, o, solids, issues);
            foreach (var o in Of(MapVocabulary.SpawnMarker)) CheckPipeMiddle(layer, o, solids, issues);
        }
        foreach (var word in others)
            foreach (var o in Of(word))
                issues.Add(new(BonusArea, Where(layer, o), $"a \"{word}\" marker belongs to {(clouds ? "a pipe's" : "a clouds")} bonus area, and this one is {(kind == MapVocabulary.Underground ? "an" : "a")} {Describe(kind)}: it does nothing here"));
        return edge;
    }

    /// <summary>
    /// Called after the kind has been found in AreaKinds, so the default arm stands for clouds. A
    /// new kind needs its own arm here, or messages will call it a clouds area.
    /// </summary>
    private static string Describe(string kind) => kind switch
    {
        MapVocabulary.Underground => "underground area",
        MapVocabulary.Water => "water area",
        _ => "clouds area",
    };

    /// <summary>"enter" and "exit" sit on the top-left cell of the two-wide pipe: a solid box starting there.</summary>
    private static void CheckPipeTop(TmxObjectLayer layer, TmxObject o, List<Box> solids, List<MapIssue> issues)
    {
        var r = o.TileRect;
        // The height of the box is not compared. A marker at (30, 17) needs a solid with X = 30, Y
        // = 17 and W = 2.
        if (solids.Any(s => Same(s.X, r.X) && Same(s.Y, r.Y) && Same(s.W, PipeWidth))) return;
        issues.Add(new(Pipe, Where(layer, o), $"the \"{o.GetString("1")}\" marker must sit on the top-left cell of its pipe, a solid box {N(PipeWidth)} tiles wide whose top-left corner is at ({N(r.X)}, {N(r.Y)}); there is none"));
    }

    /// <summary>"spawn" sits at the middle of the pipe's top: a two-wide solid box starting one tile to its left.</summary>
    private static void CheckPipeMiddle(TmxObjectLayer layer, TmxObject o, List<Box> solids, List<MapIssue> issues)
    {
        var r = o.TileRect;
        // A marker at (31, 17) needs a solid starting at x = 30 with its top at y = 17, since half
        // the pipe's width is one tile.
        if (solids.Any(s => Same(s.X, r.X - PipeWidth / 2) && Same(s.Y, r.Y) && Same(s.W, PipeWidth))) return;
        issues.Add(new(Pipe, Where(layer, o), $"the \"spawn\" marker must sit at the middle of its pipe's top, a solid box {N(PipeWidth)} tiles wide from ({N(r.X - PipeWidth / 2)}, {N(r.Y)}); there is none"));
    }

    /// <summary>
    /// The balloon must lie left of the edge, because one inside the clouds could not bring the
    /// character there. The contents are in property "1" for bonus and hidden blocks but in "2" for
    /// destroy blocks.
    /// </summary>
    private static bool HasBalloon(TmxMap map, float edge)
    {
        // The comparison with true turns the null of an absent layer into false.
        bool In(string layer, string property) => map.FindObjectLayer(layer)?.Objects
            .Any(o => o.GetString(property) == MapKinds.BalloonContents.Word && o.TileRect.X < edge) == true;
        return In(MapKinds.BonusBlock.Word, "1") || In(MapKinds.HiddenBlock.Word, "1") || In(MapKinds.DestroyBlock.Word, "2");
    }

    // ---- the flag and the castle ----

    private static void CheckFinish(TmxMap map, int? level, float mainEnd, List<MapIssue> issues, List<Box> solids)
    {
        var layer = map.FindObjectLayer(MapKinds.Finish.Word);
        var flags = layer?.Objects ?? [];
        // Levels 10, 20 and so on are castle levels; with an unknown level this is false and the
        // boss alone can excuse a missing flag.
        bool castle = level is { } n && n % 10 == 0;
        bool boss = map.FindObjectLayer(MapKinds.EnemiesLayer)?.Objects.Any(o => o.GetString("1") == MapKinds.BossWord) == true;
        if (castle && !boss)
            issues.Add(new(Finish, "", $"level {level} is a castle level: it ends when its boss is beaten, and the map has no \"skeleton\""));
        if (flags.Count == 0)
        {
            // A castle level without a boss has been reported above, so it does not get a second
            // issue for the missing flag.
            if (!castle && !boss) issues.Add(new(Finish, "", "the map has no \"finish\" flag and no boss: the level cannot be finished"));
            return;
        }
        if (flags.Count > 1)
            issues.Add(new(Finish, $"layer '{layer!.Name}'", $"{flags.Count} flags: each adds to the best score, and the first reached ends the level"));
        foreach (var o in flags)
        {
            string at = Where(layer!, o);
            float f = o.TileRect.X;
            // The stretch that must be clear and solid. For a flag at x = 200 it runs from 197
            // (the 2.5 tiles of lead and half a tile more) to 214.6.
            float from = f - FlagLead - 0.5f, to = f + CastleWalk;
            // Just boxes whose top is at the ground row count as ground. ToList also makes a copy,
            // which matters because Covered sorts the list it is given.
            if (!Covered(solids.Where(s => Same(s.Y, FinishGroundRow)).ToList(), from, to, out float gap))
                issues.Add(new(Finish, at, $"the ground under the flag and the castle must be solid at row {FinishGroundRow} from x = {N(from)} to {N(to)}, but is open at x = {N(gap)}"));
            // Looks for a box reaching into the three rows above the ground, 16 to 18, within the
            // stretch. A box whose bottom is at y = 16 hangs high enough and passes; one whose
            // bottom is at 17 is in the way. If none matches, the default box has W = 0 and the
            // pattern fails.
            if (solids.FirstOrDefault(s => s.X < to - Eps && s.Right > from + Eps && s.Y < FinishGroundRow - Eps && s.Bottom > FinishGroundRow - 3 + Eps) is { W: > 0 } wall)
                issues.Add(new(Finish, at, $"the solid box of object {wall.Id} stands in the way from the pole to the castle (x = {N(from)} to {N(to)}, above row {FinishGroundRow})"));
            if (to > mainEnd + Eps)
                issues.Add(new(Finish, at, $"the castle walk ends at x = {N(to)}, beyond the end of the main course at x = {N(mainEnd)}"));
        }
    }

    /// <summary>Whether the boxes' tops cover [from, to] without a gap; else the first open x. One sweep from the left.</summary>
    private static bool Covered(List<Box> tops, float from, float to, out float gap)
    {
        tops.Sort((a, b) => a.X.CompareTo(b.X));
        // x is how far the ground is covered so far. For 197 to 214.6 with boxes 190–205 and
        // 206–220, it moves to 205, the second box starts beyond it, and 205 is returned as the
        // gap.
        float x = from;
        foreach (var s in tops)
        {
            // The boxes are sorted by left edge, so once one starts beyond x no later one can
            // close the gap.
            if (s.X > x + Eps) break;
            // A box lying within one already passed must not pull x back.
            if (s.Right > x) x = s.Right;
            if (x >= to - Eps) break;
        }
        // Set on success too, where it is only the point reached; it means a gap just when the
        // result is false.
        gap = x;
        return x >= to - Eps;
    }

    // ---- the tile sets ----

    private static void CheckTileSets(TmxMap map, List<MapIssue> issues)
    {
        List<(string? Source, string Name)> sets;
        try { sets = RawTileSets(map.Path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException) { return; } // the reader has said what is wrong
        foreach (var (source, name) in sets)
        {
            string at = $"tile set '{Clean(name)}'";
            if (source is null)
            {
                issues.Add(new(TileSet, at, "is kept inside the map: keep it in its own .tsx file, shared by the maps"));
                continue;
            }
            // A source of "../tiles.tsx" passes, while "..\tiles.tsx" or a path from the root is
            // reported.
            if (Path.IsPathRooted(source) || source.Contains('\\'))
                issues.Add(new(TileSet, at, $"the file is named '{Clean(source)}': name it relative to the map, with '/'"));
        }
        foreach (var t in map.Tilesets)
        {
            // Embedded tile sets have no file to open and were reported in the loop above.
            if (t.Source is null) continue;
            string? image;
            // An unreadable tile set file is passed over alone, and the remaining ones are still
            // checked.
            try { image = RawImageSource(t.Source); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or XmlException) { continue; }
            if (image is not null && (Path.IsPathRooted(image) || image.Contains('\\')))
                issues.Add(new(TileSet, $"tile set '{Clean(t.Name)}'", $"its image is named '{Clean(image)}': name it relative to the .tsx file, with '/'"));
        }
    }

    /// <summary>
    /// A document type declaration is skipped instead of raising an error, as the reader would by
    /// default, and without a resolver no external resource is fetched.
    /// </summary>
    private static readonly XmlReaderSettings Safe = new() { DtdProcessing = DtdProcessing.Ignore, XmlResolver = null, IgnoreComments = true };

    /// <summary>
    /// Depth 1 restricts this to direct children of the root element. A set kept in its own file
    /// may carry no name in the map, so its source stands in for the name, and "?" if both are
    /// absent.
    /// </summary>
    private static List<(string?, string)> RawTileSets(string path)
    {
        var list = new List<(string?, string)>();
        using var x = XmlReader.Create(path, Safe);
        while (x.Read())
            if (x.NodeType == XmlNodeType.Element && x.Name == "tileset" && x.Depth == 1)
                list.Add((x.GetAttribute("source"), x.GetAttribute("name") ?? x.GetAttribute("source") ?? "?"));
        return list;
    }

    /// <summary>
    /// Reads the image directly under the root. Images nested deeper, such as those of single
    /// tiles, are not looked at; null means no such image or no source on it.
    /// </summary>
    private static string? RawImageSource(string tsx)
    {
        using var x = XmlReader.Create(tsx, Safe);
        while (x.Read())
            if (x.NodeType == XmlNodeType.Element && x.Name == "image" && x.Depth == 1) return x.GetAttribute("source");
        return null;
    }

    // ---- helpers ----

    private static bool Same(float a, float b) => MathF.Abs(a - b) < Eps;

    /// <summary>
    /// Names the object by id as well as by position in tiles, since its name may be empty and is
    /// then left out.
    /// </summary>
    private static string Where(TmxObjectLayer layer, TmxObject o) =>
        $"layer '{Clean(layer.Name)}', object {o.Id}{(o.Name.Length > 0 ? $" '{Clean(o.Name)}'" : "")} at ({N(o.TileRect.X)}, {N(o.TileRect.Y)})";

    /// <summary>
    /// At most two decimals and a point whatever the system's language: 214.6 gives "214.6" and 197
    /// gives "197".
    /// </summary>
    private static string N(float v) => v.ToString("0.##", CultureInfo.InvariantCulture);

    /// <summary>
    /// Free text from the files passes through here before a message quotes it; words already
    /// matched to the vocabulary are quoted as they are.
    /// </summary>
    private static string Clean(string s) => PathText.Short(s, 60);

    /// <summary>The known word one or two letters from <paramref name="word"/>, for "did you mean".</summary>
    private static string? Near(string word, IEnumerable<string> known)
    {
        string? best = null;
        // Starting at 3 with a strict comparison accepts distances 0 to 2, and the earlier word
        // wins a tie. Case is ignored, so "Player" is at distance 0 from "player" and still gets
        // the hint.
        int bestDistance = 3;
        foreach (var k in known)
        {
            int d = Distance(word.ToLowerInvariant(), k.ToLowerInvariant());
            if (d < bestDistance) (best, bestDistance) = (k, d);
        }
        return best;
    }

    /// <summary>
    /// The number of single-letter insertions, deletions and replacements that turn a into b, kept
    /// in two rows of the usual table. "finsh" to "finish" gives 1.
    /// </summary>
    private static int Distance(string a, string b)
    {
        // The distance is at least the difference in length, so a difference above 2 cannot win in
        // Near. The cap of 64 letters keeps long names from costing much; MaxValue loses to the
        // starting limit.
        if (Math.Abs(a.Length - b.Length) > 2 || a.Length > 64 || b.Length > 64) return int.MaxValue;
        var prev = new int[b.Length + 1];
        var cur = new int[b.Length + 1];
        // The row for an empty a: reaching the first j letters of b takes j insertions.
        for (int j = 0; j <= b.Length; j++) prev[j] = j;
        for (int i = 1; i <= a.Length; i++)
        {
            cur[0] = i;
            for (int j = 1; j <= b.Length; j++)
                cur[j] = Math.Min(Math.Min(cur[j - 1] + 1, prev[j] + 1), prev[j - 1] + (a[i - 1] == b[j - 1] ? 0 : 1));
            (prev, cur) = (cur, prev);
        }
        // The rows are swapped after each letter, so the finished row is in prev; for an empty a
        // it is still the starting row, giving b.Length.
        return prev[b.Length];
    }
}
