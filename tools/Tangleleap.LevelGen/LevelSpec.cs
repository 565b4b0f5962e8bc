namespace Tangleleap.LevelGen;

/// <summary>The kinds of bonus area a level can hide.</summary>
public enum BonusKind { None, Under, Water, Cloud }

/// <summary>
/// What the world design asks of one level: its place in the world, how hard it is, which enemies and props it may
/// use (each world brings its own in gradually), its bonus area and its length.
/// </summary>
public sealed record LevelSpec(int Level, int World, int Index, float Difficulty, BonusKind Bonus, int Length,
    IReadOnlyList<string> Walkers, IReadOnlyList<string> Hazards, IReadOnlyList<string> Platforms, IReadOnlyList<string> Props)
{
    public bool Castle => Level % 10 == 0;
    public int Boss => Level / 10;

    public const int LevelCount = 80;

    /// <summary>The design of every level: four worlds of twenty, a castle every tenth level.</summary>
    public static LevelSpec For(int level)
    {
        if (level < 1 || level > LevelCount) throw new ArgumentOutOfRangeException(nameof(level), level, "levels run from 1 to 80");
        int world = (level - 1) / 20 + 1, index = (level - 1) % 20 + 1;
        // Harder through each world and from world to world; the first levels of a world give a breather.
        float difficulty = MathF.Min(1f, (world - 1) * 0.2f + (index - 1) / 19f * 0.45f);
        bool castle = level % 10 == 0;
        var bonus = castle ? BonusKind.None : BonusFor(level);
        int length = castle ? 130 + world * 20 + (index > 10 ? 20 : 0) : 125 + (int)(difficulty * 88f);

        var walkers = new List<string>();
        var hazards = new List<string>();
        var platforms = new List<string>();
        var props = new List<string>();
        void Walker(int from, string kind) { if (Reached(from)) walkers.Add(kind); }
        void Hazard(int from, string kind) { if (Reached(from)) hazards.Add(kind); }
        void Platform(int from, string kind) { if (Reached(from)) platforms.Add(kind); }
        void Prop(int from, string kind) { if (Reached(from)) props.Add(kind); }
        bool Reached(int from) => level >= from;

        // World 1, the meadows: the plain walkers, the first springs and platforms.
        Walker(1, "worm"); Walker(2, "snail"); Walker(3, "turtle"); Walker(5, "crab"); Walker(7, "hedgehog");
        Hazard(12, "frog"); Hazard(15, "bee");
        Prop(4, "trampoline"); Prop(8, "stand_destroy_blocks");
        Platform(6, "platform_horizontal"); Platform(11, "platform_vertical");
        // World 2, the dunes: cactus, birds, spiders, flying fish, the snowman's cannon.
        Hazard(21, "cactus"); Hazard(22, "bird"); Hazard(24, "vbird"); Hazard(26, "spider"); Hazard(28, "ffish"); Hazard(33, "snowman");
        Platform(23, "platform_zigzag"); Platform(27, "platform_gravity");
        // World 3, the snowfields: falling blocks, the joint and the wheel, the lift column.
        Hazard(41, "fblock");
        Platform(43, "platform_motor"); Platform(46, "platform_motor_big"); Platform(52, "platform_vertical_multiple");
        Prop(44, "trap");
        // World 4, the embers: saws, chains and fireballs outside the castles too.
        Hazard(61, "saw"); Hazard(63, "chain"); Hazard(65, "fireball"); Hazard(68, "chain2");

        if (castle)
        {
            // Castles keep to their own hazards; the walkers of the world patrol the halls.
            hazards.Clear();
            hazards.AddRange(new[] { "chain", "fireball", "fblock" });
            if (level >= 20) hazards.Add("saw");
            if (level >= 30) hazards.Add("chain2");
        }
        return new LevelSpec(level, world, index, difficulty, bonus, length, walkers, hazards, platforms, props);
    }

    /// <summary>About half the normal levels hide a bonus area; the three kinds take turns.</summary>
    private static BonusKind BonusFor(int level)
    {
        if (level % 2 == 0) return BonusKind.None;
        return ((level - 1) / 2 % 3) switch { 0 => BonusKind.Under, 1 => BonusKind.Water, _ => BonusKind.Cloud };
    }
}
