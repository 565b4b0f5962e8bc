using System.Reflection;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>Where a kind's word is found on a map object.</summary>
public enum MapKindSource
{
    /// <summary>Every object of the layer <see cref="MapKind.Word"/> names is of the kind.</summary>
    Layer,
    /// <summary>An object of the "enemies" layer whose property "1" is the word ("skeleton" also needs "2").</summary>
    Enemy,
    /// <summary>What a block holds: property "1" of "bonus_blocks" and "hidden_blocks", "2" of "destroyable_blocks".</summary>
    Contents,
    /// <summary>An object of the "hidden_bonus_level" layer whose property "1" is the word.</summary>
    BonusMarker,
}

/// <summary>
/// One thing a map object can be: the word that names it, the loader's template field and the template's catalogue
/// path, the tag the made object carries (null: none that contacts look at) and the points it can yield.
/// </summary>
/// <param name="Score">What collecting or defeating it adds to the score, and so what it adds to the level's
/// <see cref="Level.GameManager.maxScore"/>.</param>
/// <param name="BrickScore">For contents: what they add when a destroyable block holds them (a brick's coins count
/// 500); otherwise <paramref name="Score"/>.</param>
/// <param name="Boss">For "skeleton": the boss number (1 to 8) property "2" must give; otherwise 0.</param>
public sealed record MapKind(MapKindSource Source, string Word, string? TemplateField, string? TemplatePath, string? Tag,
    int Score, int BrickScore = -1, int Boss = 0, Enums.BonusType? Contents = null)
{
    /// <summary>What a brick holding these contents adds (see <see cref="BrickScore"/>).</summary>
    public int ScoreInBrick => BrickScore >= 0 ? BrickScore : Score;

    /// <summary>The loader's template for this kind, or null (no template field, or none set).</summary>
    public Template? TemplateOf(MapLoader loader) => TemplateField is null ? null : MapKinds.Field(TemplateField).GetValue(loader) as Template;

    public override string ToString() => Boss > 0 ? $"{Source} '{Word}' {Boss}" : $"{Source} '{Word}'";
}

/// <summary>
/// The one table of what a map object can be. The map loader picks templates from it and adds its scores to
/// <see cref="Level.GameManager.maxScore"/>; the code that awards points reads the same scores; templates carry the
/// tags it names. A new kind is a new row here.
/// </summary>
public static class MapKinds
{
    public const string EnemiesLayer = "enemies";
    public const string BossWord = "skeleton";

    private const string E = "Level/Enemies/", P = "Level/Platforms/", B = "Level/Bosses/Boss";

    // Layers whose every object is one kind, in the order the loader walks them.
    public static readonly MapKind Physics = Layer("physics", nameof(MapLoader.physicsTemplate), "Level/Physics", Tags.Physics);
    public static readonly MapKind EnemyObstacle = Layer("enemies_obstacles", nameof(MapLoader.enemyObstacleTemplate), "Level/EnemyObstacle", Tags.EnemyObstacle);
    public static readonly MapKind Player = Layer("player", nameof(MapLoader.playerTemplate), "Level/Player", Tags.Player);
    public static readonly MapKind BonusBlock = Layer("bonus_blocks", nameof(MapLoader.bonusBlockTemplate), "Level/BonusBlock", Tags.Physics);
    public static readonly MapKind HiddenBlock = Layer("hidden_blocks", nameof(MapLoader.hiddenBlockTemplate), "Level/HiddenBlock", null);
    public static readonly MapKind DestroyBlock = Layer("destroyable_blocks", nameof(MapLoader.destroyBlockTemplate), "Level/DestroyBlock", Tags.Physics);
    /// <summary>The brick of castle levels (every tenth): the same layer, another template.</summary>
    public static readonly MapKind DestroyBlockNight = Layer("destroyable_blocks", nameof(MapLoader.destroyBlockNightTemplate), "Level/DestroyBlockNight", Tags.Physics);
    public static readonly MapKind StandBlock = Layer("stand_destroy_blocks", nameof(MapLoader.standBlockTemplate), "Level/StandBlock", Tags.Physics);
    public static readonly MapKind Coin = Layer("coins", nameof(MapLoader.coinTemplate), "Level/Coin", Tags.Coin, 50);
    public static readonly MapKind Trampoline = Layer("trampoline", nameof(MapLoader.trampolineTemplate), "Level/Trampoline", Tags.Physics);
    public static readonly MapKind Trap = Layer("trap", nameof(MapLoader.trapTemplate), "Level/Trap", Tags.Trap);
    public static readonly MapKind Checkpoint = Layer("checkpoint", nameof(MapLoader.checkpointTemplate), "Level/Checkpoint", Tags.Checkpoint);
    /// <summary>The finish flag: 2500 is the best flag bonus, reached at the top of the pole.</summary>
    public static readonly MapKind Finish = Layer("finish", nameof(MapLoader.levelFinishTemplate), "Level/LevelFinish", Tags.FinishFlag, 2500);
    public static readonly MapKind QuadPlatform = Layer("platform_motor_big", nameof(MapLoader.quadPlatformTemplate), P + "Quad", null);
    public static readonly MapKind JointPlatform = Layer("platform_motor", nameof(MapLoader.jointPlatformTemplate), P + "Joint", Tags.Physics);
    public static readonly MapKind ZigZagPlatform = Layer("platform_zigzag", nameof(MapLoader.zigZagPlatformTemplate), P + "ZigZag", Tags.Physics);
    public static readonly MapKind GravityPlatform = Layer("platform_gravity", nameof(MapLoader.gravityPlatformTemplate), P + "Gravity", Tags.Physics);
    public static readonly MapKind VerticalPlatform = Layer("platform_vertical", nameof(MapLoader.verticalPlatformTemplate), P + "Vertical", Tags.Physics);
    public static readonly MapKind VerticalMultiplePlatform = Layer("platform_vertical_multiple", nameof(MapLoader.verticalMultiplePlatformTemplate), P + "VerticalMultiple", Tags.Physics);
    public static readonly MapKind HorizontalPlatform = Layer("platform_horizontal", nameof(MapLoader.horizontalPlatformTemplate), P + "Horizontal", Tags.Physics);
    /// <summary>A sign post teaching a control; property "1" names what it teaches (see <see cref="SignTopic"/>).</summary>
    public static readonly MapKind Sign = Layer("signs", nameof(MapLoader.signTemplate), ControlSign.TemplatePath, null);

    // Block contents: the item each makes (under "Level/Items/"), its tag and what collecting it adds. The coin counts
    // itself when it pops (it carries no tag: nothing can collect it a second time).
    private const string I = "Level/Items/";
    public static readonly MapKind CoinContents = new(MapKindSource.Contents, "coin", null, I + "Coin", null, 50, BrickScore: 500, Contents: Enums.BonusType.Coin);
    public static readonly MapKind StarContents = new(MapKindSource.Contents, "star", null, I + "Star", Tags.Shield, 250, Contents: Enums.BonusType.Star);
    public static readonly MapKind DiamondContents = new(MapKindSource.Contents, "diamond", null, I + "Gem", Tags.Diamond, 350, Contents: Enums.BonusType.Diamond);
    /// <summary>The mushroom for a small player; a bigger one gets <see cref="FlowerItem"/> from the same contents.</summary>
    public static readonly MapKind MushroomContents = new(MapKindSource.Contents, "mush", null, I + "Mushroom", Tags.Mushroom, 100, Contents: Enums.BonusType.Mushroom);
    public static readonly MapKind BalloonContents = new(MapKindSource.Contents, "baloon", null, I + "Balloon", Tags.BonusBaloon, 0, Contents: Enums.BonusType.Baloon);
    /// <summary>
    /// The flower: what "mush" contents give a big or powered player. No map word names it; it is collected like the
    /// mushroom and scores the same, so the contents add the same to the best score whoever hits the block.
    /// </summary>
    public static readonly MapKind FlowerItem = new(MapKindSource.Contents, "mush", null, I + "Flower", Tags.Mushroom, 100, Contents: Enums.BonusType.Mushroom);

    // Bonus-area markers that make an object (the others only set positions).
    public static readonly MapKind BonusEnter = new(MapKindSource.BonusMarker, "enter", nameof(MapLoader.bonusEnterTemplate), "Level/BonusEnter", Tags.BonusEnter, 0);
    public static readonly MapKind BonusExit = new(MapKindSource.BonusMarker, "exit", nameof(MapLoader.bonusExitTemplate), "Level/BonusExit", Tags.BonusExit, 0);
    public static readonly MapKind BonusCloudsExit = new(MapKindSource.BonusMarker, "clouds_exit", nameof(MapLoader.bonusCloudsExitTemplate), "Level/BonusCloudsExit", Tags.BonusCloudsExit, 0);

    /// <summary>The enemy kinds in the order their words are compared, then the eight bosses.</summary>
    public static readonly IReadOnlyList<MapKind> Enemies = new[]
    {
        Enemy("cactus", nameof(MapLoader.cactusTemplate), E + "Cactus", 100),
        Enemy("snowman", nameof(MapLoader.cannonTemplate), E + "Cannon", 0),
        Enemy("worm", nameof(MapLoader.mushroomTemplate), E + "Worm", 100),
        Enemy("snail", nameof(MapLoader.snailTemplate), E + "Snail", 100),
        Enemy("turtle", nameof(MapLoader.turtleTemplate), E + "Turtle", 100),
        Enemy("frog", nameof(MapLoader.frogTemplate), E + "Frog", 100),
        Enemy("hedgehog", nameof(MapLoader.hedgehogTemplate), E + "Hedgehog", 100),
        Enemy("spider", nameof(MapLoader.spiderTemplate), E + "Spider", 100),
        Enemy("bird", nameof(MapLoader.birdTemplate), E + "Bird", 100),
        Enemy("vbird", nameof(MapLoader.verticalBirdTemplate), E + "VerticalBird", 100),
        Enemy("bee", nameof(MapLoader.beeTemplate), E + "Bee", 100),
        Enemy("chain", nameof(MapLoader.chainTemplate), E + "Chain", 0),
        Enemy("chain2", nameof(MapLoader.chainLongTemplate), E + "ChainLong", 0),
        Enemy("fireball", nameof(MapLoader.fireballTemplate), E + "Fireball", 0),
        Enemy("saw", nameof(MapLoader.sawTemplate), E + "Saw", 0),
        Enemy("ffish", nameof(MapLoader.flyingFishTemplate), E + "FlyingFish", 100),
        Enemy("fblock", nameof(MapLoader.fallingBlockTemplate), E + "FallingBlock", 0),
        Enemy("sea_bomb", nameof(MapLoader.seaBombTemplate), E + "SeaBomb", 100),
        Enemy("sea_fish", nameof(MapLoader.seaFishTemplate), E + "SeaFish", 100),
        Enemy("octopus", nameof(MapLoader.octopusTemplate), E + "Octopus", 100),
        Enemy("crab", nameof(MapLoader.crabTemplate), E + "Crab", 100),
        Boss(1, nameof(MapLoader.boss1Template)), Boss(2, nameof(MapLoader.boss2Template)),
        Boss(3, nameof(MapLoader.boss3Template)), Boss(4, nameof(MapLoader.boss4Template)),
        Boss(5, nameof(MapLoader.boss5Template)), Boss(6, nameof(MapLoader.boss6Template)),
        Boss(7, nameof(MapLoader.boss7Template)), Boss(8, nameof(MapLoader.boss8Template)),
    };

    /// <summary>What a boss defeat scores; a "skeleton" with a number outside 1 to 8 still counts it, though it makes no boss.</summary>
    public const int BossScore = 7000;

    /// <summary>A defeated enemy that did not come from a map kind (made by a test or a spawner) scores this.</summary>
    public const int DefaultEnemyScore = 100;

    public static readonly IReadOnlyList<MapKind> BlockContents = new[] { CoinContents, StarContents, DiamondContents, MushroomContents, BalloonContents };

    /// <summary>Every row of the table.</summary>
    public static readonly IReadOnlyList<MapKind> All = new[]
    {
        Physics, EnemyObstacle, Player, BonusBlock, HiddenBlock, DestroyBlock, DestroyBlockNight, StandBlock, Coin,
        Trampoline, Trap, Checkpoint, Finish, QuadPlatform, JointPlatform, ZigZagPlatform, GravityPlatform,
        VerticalPlatform, VerticalMultiplePlatform, HorizontalPlatform, BonusEnter, BonusExit, BonusCloudsExit, Sign,
    }.Concat(Enemies).Concat(BlockContents).Append(FlowerItem).ToArray();

    /// <summary>
    /// The enemy kind named by property "1" (and "2", the boss number of a "skeleton"): exact and case-sensitive;
    /// null when the word names no enemy. A "skeleton" whose number names no boss gives <paramref name="score"/> all the same.
    /// </summary>
    public static MapKind? Enemy(string word, string bossNumber, out int score)
    {
        score = 0;
        if (word == BossWord)
        {
            score = BossScore;
            foreach (var k in Enemies)
                if (k.Boss > 0 && bossNumber == BossNumbers[k.Boss]) return k;
            return null;
        }
        foreach (var k in Enemies)
            if (k.Boss == 0 && k.Word == word) { score = k.Score; return k; }
        return null;
    }

    /// <summary>The block contents a word names, or null.</summary>
    public static MapKind? ContentsOf(string word)
    {
        foreach (var k in BlockContents)
            if (k.Word == word) return k;
        return null;
    }

    /// <summary>The row of block contents of a given type (the award code's side of the same table).</summary>
    public static MapKind ContentsOf(Enums.BonusType type)
    {
        foreach (var k in BlockContents)
            if (k.Contents == type) return k;
        throw new ArgumentOutOfRangeException(nameof(type), type, "no map kind holds these contents");
    }

    private static readonly string[] BossNumbers = ["", "1", "2", "3", "4", "5", "6", "7", "8"];

    // ---- the loader's template fields, reached by name ----

    private static readonly Dictionary<string, FieldInfo> Fields = typeof(MapLoader)
        .GetFields(BindingFlags.Public | BindingFlags.Instance)
        .Where(f => f.FieldType == typeof(Template))
        .ToDictionary(f => f.Name);

    internal static FieldInfo Field(string name) =>
        Fields.TryGetValue(name, out var f) ? f : throw new InvalidOperationException($"MapLoader has no template field '{name}'");

    /// <summary>Sets every template field of <paramref name="loader"/> from the catalogue, by the table's paths.</summary>
    public static void SetTemplates(MapLoader loader, TemplateCatalog catalogue)
    {
        foreach (var k in All)
            if (k.TemplateField is { } field && k.TemplatePath is { } path)
                Field(field).SetValue(loader, catalogue.TryGet(path));
    }

    private static MapKind Layer(string layer, string field, string path, string? tag, int score = 0) =>
        new(MapKindSource.Layer, layer, field, path, tag, score);

    private static MapKind Enemy(string word, string field, string path, int score) =>
        new(MapKindSource.Enemy, word, field, path, Tags.Enemy, score);

    private static MapKind Boss(int n, string field) =>
        new(MapKindSource.Enemy, BossWord, field, B + n, Tags.Enemy, BossScore, Boss: n);
}
