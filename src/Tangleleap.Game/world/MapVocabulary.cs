using Tangleleap.Foundation;

namespace Tangleleap.World;

/// <summary>Where a map object's position puts it, as the loader places it (in map tiles, y down).</summary>
public enum MapAnchor
{
    /// <summary>It fills the cell whose top-left corner is its position (coins, blocks, the player).</summary>
    Cell,
    /// <summary>It stands on the line at its y: it fills the cell above (enemies, checkpoint, signs, trampoline).</summary>
    Ground,
    /// <summary>A box: its rectangle hangs right and down from its top-left corner.</summary>
    Box,
    /// <summary>A position only (bonus-area markers, platforms' starting points): nothing of it is solid.</summary>
    Point,
}

/// <summary>The kind of value a property takes.</summary>
public enum MapValueKind
{
    /// <summary>One word of a list (<see cref="MapPropertySpec.Words"/>).</summary>
    Word,
    /// <summary>Plain digits, with a leading '-' for a negative number.</summary>
    WholeNumber,
}

/// <summary>
/// One property the game reads on a layer's objects: its name ("1" or "2"), what it means, its kind of value (and the
/// words it takes, under the Tiled project's property type <paramref name="TypeName"/>), and whether it must be given.
/// <paramref name="OnlyWith"/>: read only when property "1" is this word ("2", the boss number, of a "skeleton").
/// </summary>
public sealed record MapPropertySpec(string Name, string Meaning, MapValueKind Value, string? TypeName, IReadOnlyList<string> Words,
    bool Required, string? OnlyWith = null);

/// <summary>An object layer the game reads: its name, what its objects are, where they sit, and their properties.</summary>
public sealed record MapLayerSpec(string Layer, string Meaning, MapAnchor Anchor, IReadOnlyList<MapPropertySpec> Properties);

/// <summary>
/// One kind a map author places: the layer it goes into, its name (also the template's file name), its size in tiles
/// and the property values it comes with.
/// </summary>
public sealed record MapObjectKind(string Name, string Layer, string Meaning, int Width, int Height, IReadOnlyList<(string Name, string Value)> Values);

/// <summary>
/// The map vocabulary for authors and checks, built from the game's table of kinds (<see cref="MapKinds"/>): every
/// object layer the loader reads with the properties of its objects, the words they take, and one placeable kind per
/// thing a map can hold. The map validator, the Tiled project and its templates are made from it.
/// </summary>
public static class MapVocabulary
{
    public const string BonusLayer = "hidden_bonus_level";

    /// <summary>The bonus-area markers (property "1" of the bonus layer).</summary>
    public const string AreaMarker = "isHiddenBonus", FallMarker = "fall", CloudsEnterMarker = "clouds_enter", SpawnMarker = "spawn",
        CloudsFinishMarker = "clouds_finish";

    /// <summary>The kinds of bonus area (property "2" of the "isHiddenBonus" marker).</summary>
    public const string Underground = "under", Clouds = "cloud", Water = "water";

    public static readonly IReadOnlyList<string> AreaKinds = [Underground, Clouds, Water];

    public static readonly IReadOnlyList<string> Markers =
    [
        AreaMarker, MapKinds.BonusEnter.Word, FallMarker, CloudsEnterMarker, MapKinds.BonusExit.Word, SpawnMarker,
        MapKinds.BonusCloudsExit.Word, CloudsFinishMarker,
    ];

    /// <summary>The enemy words in the loader's order ("skeleton" once, for the bosses).</summary>
    public static readonly IReadOnlyList<string> EnemyWords = MapKinds.Enemies.Select(k => k.Word).Distinct().ToArray();

    public static readonly IReadOnlyList<string> BossNumbers = MapKinds.Enemies.Where(k => k.Boss > 0).Select(k => k.Boss.ToString(System.Globalization.CultureInfo.InvariantCulture)).ToArray();

    /// <summary>
    /// The enemies that stand and walk on the ground, which must not start inside a solid; the others fly, swim, hang
    /// or pass through solids by design (a fire chain turns round a block, a fireball rises from below the floor).
    /// </summary>
    public static readonly IReadOnlyList<string> StandingEnemies = ["cactus", "snowman", "worm", "snail", "turtle", "frog", "hedgehog", "crab", MapKinds.BossWord];

    public static readonly IReadOnlyList<string> ContentsWords = MapKinds.BlockContents.Select(k => k.Word).ToArray();

    public static readonly IReadOnlyList<string> SignWords = SignTopic.All.Select(t => t.Word).ToArray();

    /// <summary>The Tiled project's property types: each list of words a property takes.</summary>
    public static readonly IReadOnlyList<(string Name, IReadOnlyList<string> Words)> PropertyTypes =
    [
        ("EnemyKind", EnemyWords), ("BossNumber", BossNumbers), ("BlockContents", ContentsWords),
        ("BonusMarker", Markers), ("BonusAreaKind", AreaKinds), ("SignTopic", SignWords),
    ];

    private static MapPropertySpec Word(string name, string meaning, string type, bool required, string? onlyWith = null) =>
        new(name, meaning, MapValueKind.Word, type, PropertyTypes.First(t => t.Name == type).Words, required, onlyWith);

    private static MapPropertySpec Whole(string name, string meaning) => new(name, meaning, MapValueKind.WholeNumber, null, [], true);

    private static MapLayerSpec L(MapKind kind, string meaning, MapAnchor anchor, params MapPropertySpec[] properties) =>
        new(kind.Word, meaning, anchor, properties);

    /// <summary>Every object layer the loader reads, in the order it reads them.</summary>
    public static readonly IReadOnlyList<MapLayerSpec> Layers =
    [
        L(MapKinds.Physics, "a solid box: every surface that can be stood on", MapAnchor.Box),
        L(MapKinds.EnemyObstacle, "an invisible box where walking enemies turn round", MapAnchor.Box),
        L(MapKinds.Player, "where the character starts (the first object; a map has exactly one)", MapAnchor.Cell),
        new(MapKinds.EnemiesLayer, "an enemy or a boss, standing on the line at its y", MapAnchor.Ground,
        [
            Word("1", "the enemy kind", "EnemyKind", required: true),
            Word("2", "the boss number of a \"skeleton\"", "BossNumber", required: true, onlyWith: MapKinds.BossWord),
        ]),
        L(MapKinds.BonusBlock, "a bonus block", MapAnchor.Cell, Word("1", "what it gives (none: a coin)", "BlockContents", required: false)),
        L(MapKinds.HiddenBlock, "a hidden block, seen only once hit from below", MapAnchor.Cell, Word("1", "what it gives (none: a coin)", "BlockContents", required: false)),
        L(MapKinds.DestroyBlock, "a brick (a night brick in castle levels)", MapAnchor.Cell,
            Whole("1", "the brick's look (the index of its sprite set)"),
            Word("2", "what it holds (none: a plain brick)", "BlockContents", required: false)),
        L(MapKinds.StandBlock, "an ice block that melts when stood on", MapAnchor.Cell),
        L(MapKinds.Coin, "a coin", MapAnchor.Cell),
        L(MapKinds.Trampoline, "a trampoline, standing on the line at its y", MapAnchor.Ground),
        L(MapKinds.Trap, "an invisible box that kills the character", MapAnchor.Box),
        L(MapKinds.Checkpoint, "the checkpoint, standing on the line at its y", MapAnchor.Ground),
        new(BonusLayer, "the bonus-area markers", MapAnchor.Point,
        [
            Word("1", "which marker", "BonusMarker", required: true),
            Word("2", "the kind of bonus area", "BonusAreaKind", required: true, onlyWith: AreaMarker),
        ]),
        L(MapKinds.Finish, "the flag pole (its height is fixed; the castle stands 13 tiles right of it)", MapAnchor.Point),
        L(MapKinds.QuadPlatform, "the wheel of four platforms, at its hub", MapAnchor.Point),
        L(MapKinds.JointPlatform, "a platform on a motor", MapAnchor.Point),
        L(MapKinds.ZigZagPlatform, "a platform moving in a zig-zag", MapAnchor.Point),
        L(MapKinds.GravityPlatform, "a platform that drops when stood on", MapAnchor.Point),
        L(MapKinds.VerticalPlatform, "a platform moving up and down", MapAnchor.Point),
        L(MapKinds.VerticalMultiplePlatform, "the descending column of platforms", MapAnchor.Point),
        L(MapKinds.HorizontalPlatform, "a platform moving sideways", MapAnchor.Point, Whole("1", "how far it travels, in tiles")),
        L(MapKinds.Sign, "a sign post teaching a control, standing on the line at its y", MapAnchor.Ground, Word("1", "what it teaches", "SignTopic", required: true)),
    ];

    /// <summary>The layer named <paramref name="name"/>, or null when the game reads no such layer.</summary>
    public static MapLayerSpec? Layer(string name) => Layers.FirstOrDefault(l => l.Layer == name);

    /// <summary>Every kind a map author places, one template each.</summary>
    public static readonly IReadOnlyList<MapObjectKind> Kinds = BuildKinds();

    private static IReadOnlyList<MapObjectKind> BuildKinds()
    {
        var kinds = new List<MapObjectKind>();
        foreach (var layer in Layers)
        {
            if (layer.Layer == MapKinds.EnemiesLayer)
            {
                foreach (var k in MapKinds.Enemies)
                    kinds.Add(k.Boss > 0
                        ? new($"boss{k.Boss}", layer.Layer, $"boss {k.Boss}", 1, 1, [("1", MapKinds.BossWord), ("2", BossNumbers[k.Boss - 1])])
                        : new($"enemy_{k.Word}", layer.Layer, $"the enemy \"{k.Word}\"", 1, 1, [("1", k.Word)]));
                continue;
            }
            if (layer.Layer == BonusLayer)
            {
                foreach (var m in Markers)
                    kinds.Add(m == MapKinds.BonusCloudsExit.Word
                        ? new($"bonus_{m}", layer.Layer, "the clouds area's exit: a box walked into", 4, 14, [("1", m)])
                        : m == AreaMarker
                            ? new($"bonus_{m}", layer.Layer, "the left edge of the bonus area, and its kind", 1, 1, [("1", m), ("2", Underground)])
                            : new($"bonus_{m}", layer.Layer, $"the bonus-area marker \"{m}\"", 1, 1, [("1", m)]));
                continue;
            }
            var values = layer.Properties.Where(p => p.Required).Select(p => (p.Name, p.Value == MapValueKind.WholeNumber ? "0" : p.Words[0])).ToList();
            if (layer.Layer is "bonus_blocks" or "hidden_blocks") values.Add(("1", MapKinds.CoinContents.Word));
            var (w, h) = layer.Layer == MapKinds.Physics.Word ? (4, 1) : (1, 1);
            kinds.Add(new(layer.Layer, layer.Layer, layer.Meaning, w, h, values));
        }
        return kinds;
    }

    /// <summary>Whether <paramref name="text"/> is plain digits, with a leading '-' for a negative number, that fit a whole number.</summary>
    public static bool IsWholeNumber(string text) =>
        text.Length > 0 && (text[0] == '-' ? text.Length > 1 && text.Skip(1).All(char.IsAsciiDigit) : text.All(char.IsAsciiDigit))
        && int.TryParse(text, System.Globalization.NumberStyles.AllowLeadingSign, System.Globalization.CultureInfo.InvariantCulture, out _);

    /// <summary>The level number of a map file named "levelN.tmx", or null.</summary>
    public static int? LevelOf(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        return name.StartsWith("level", StringComparison.Ordinal)
            && int.TryParse(name.AsSpan(5), System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out int n)
            && n is >= 1 and <= StaticStrings.LevelsCount ? n : null;
    }
}
