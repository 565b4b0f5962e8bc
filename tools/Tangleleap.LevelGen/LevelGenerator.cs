namespace Tangleleap.LevelGen;

/// <summary>One generated level: the map text and its route plan.</summary>
public sealed record GeneratedLevel(int Level, string Tmx, RoutePlan Route, LevelSpec Spec, LevelSummary Summary);

/// <summary>What a level holds, for the level table: course length, enemies by kind, props and platforms, bonus area.</summary>
public sealed record LevelSummary(int Length, IReadOnlyDictionary<string, int> Enemies, IReadOnlyDictionary<string, int> Props, BonusKind Bonus, int Coins, int Blocks)
{
    public static LevelSummary Of(TmxBuilder map, int length, BonusKind bonus)
    {
        var enemies = map.Objects("enemies").GroupBy(e => e.One == "skeleton" ? "boss " + e.Two : e.One ?? "")
            .OrderBy(g => g.Key, StringComparer.Ordinal).ToDictionary(g => g.Key, g => g.Count());
        string[] props = { "trampoline", "stand_destroy_blocks", "trap", "checkpoint", "platform_horizontal", "platform_vertical",
            "platform_zigzag", "platform_gravity", "platform_motor", "platform_motor_big", "platform_vertical_multiple" };
        var found = props.Where(p => map.Objects(p).Count > 0).ToDictionary(p => p, p => map.Objects(p).Count);
        int blocks = map.Objects("bonus_blocks").Count + map.Objects("hidden_blocks").Count + map.Objects("destroyable_blocks").Count;
        return new LevelSummary(length, enemies, found, bonus, map.Objects("coins").Count, blocks);
    }
}

/// <summary>
/// Lays out a level from its <see cref="LevelSpec"/> and a seed: the start, pieces in a rhythm of tension and rest up
/// to the course's length (the checkpoint near the middle, the bonus area's entrance in the first half and the way
/// back in the second), then the flag or the boss arena, and the bonus area right of the course.
/// </summary>
public static class LevelGenerator
{
    public const int DefaultSeed = 20261224;
    private const int S = Course.Surface;

    public static IEnumerable<GeneratedLevel> All(int seed = DefaultSeed) =>
        Enumerable.Range(1, LevelSpec.LevelCount).Select(n => Generate(n, seed));

    public static GeneratedLevel Generate(int level, int seed = DefaultSeed)
    {
        // A normal course that lacks a bonus box, a hidden box or a brick is laid again with a block group of its own
        // after its last piece; a course that has them stays as it was laid.
        var (laid, blocks) = Generate(level, seed, null);
        if (laid.Spec.Castle || blocks) return laid;
        return Generate(level, seed, BlockContents(laid.Spec)).Level;
    }

    /// <summary>Whether the main course (left of the bonus area) holds a bonus box, a hidden box and a brick.</summary>
    private static bool HasBlocks(TmxBuilder map, int courseEnd) =>
        new[] { "bonus_blocks", "hidden_blocks", "destroyable_blocks" }.All(layer => map.Objects(layer).Any(b => b.X < courseEnd));

    /// <summary>What a level's own block group holds: the box takes turns by level through the mushroom, the diamond
    /// and the star, the hidden box through the star, a coin, the diamond and the mushroom, so that the levels of a world
    /// together give every kind.</summary>
    public static (string Box, string Hidden) BlockContents(LevelSpec spec) =>
        (new[] { "mush", "diamond", "star" }[spec.Level % 3], new[] { "star", "coin", "diamond", "mush" }[spec.Level % 4]);

    private static (GeneratedLevel Level, bool Blocks) Generate(int level, int seed, (string Box, string Hidden)? group)
    {
        var spec = LevelSpec.For(level);
        var rng = new Random(unchecked(seed * 31 + level * 7919));
        var palette = spec.Castle ? Palette.Castle : Palette.ForWorld(spec.World);
        // The map is made wide enough first and cut to the used width when written.
        var map = new TmxBuilder(spec.Length + 240);
        var c = new Course(map, palette, spec, rng);

        Start(c);
        int enterX = -1, spawnX = -1;
        bool checkpoint = false;
        var tension = Pieces.All.Where(p => !p.Rest && p.Fits(c)).ToList();
        var rest = Pieces.All.Where(p => p.Rest && p.Fits(c)).ToList();
        // Each level leans on the newest things of its world: they come first in the pool, and twice.
        var fresh = tension.Where(p => IsFresh(p, spec)).ToList();
        // What the level must show: in a castle every hazard of the castle and its night bricks; elsewhere the kinds
        // this very level brings in, so each newcomer gets its own stretch when it first appears.
        var required = new Queue<Pieces.Piece>(Required(spec).Select(Pieces.Named).Where(p => p.Fits(c)));
        int sinceRest = 0;
        var blockGroup = group is { } g ? Pieces.BlockGroup(g.Box, g.Hidden) : null;
        int tensionRun = 1 + (int)(spec.Difficulty * 2.5f);
        var recent = new Queue<string>();
        while (c.X < spec.Length)
        {
            if (!checkpoint && c.X >= spec.Length / 2)
            {
                Checkpoint(c);
                checkpoint = true;
                continue;
            }
            // In the first level the pipe comes right after the sign that teaches going down one.
            if (spec.Bonus != BonusKind.None && enterX < 0 && (c.X >= 40 || spec.Level == 1))
            {
                enterX = BonusEntrance(c);
                continue;
            }
            // The way back comes soon after the way in: the bonus route misses little of the course.
            if (spec.Bonus is BonusKind.Under or BonusKind.Water && spawnX < 0 && enterX >= 0)
            {
                spawnX = BonusReturn(c);
                continue;
            }
            Pieces.Piece piece;
            if (sinceRest >= tensionRun && rest.Count > 0)
            {
                piece = PickAvoiding(c, rest, recent);
                sinceRest = 0;
            }
            else if (required.Count > 0)
            {
                piece = required.Dequeue();
                sinceRest = piece.Rest ? 0 : sinceRest + 1;
            }
            else
            {
                var pool = fresh.Count > 0 && rng.Next(3) > 0 ? fresh : tension;
                piece = PickAvoiding(c, pool, recent);
                sinceRest++;
            }
            recent.Enqueue(piece.Name);
            if (recent.Count > 3) recent.Dequeue();
            int x0 = c.X;
            piece.Build(c);
            c.Pieces.Add($"{piece.Name} @{x0}");
        }
        if (spec.Bonus is BonusKind.Under or BonusKind.Water && spawnX < 0) spawnX = BonusReturn(c);
        // The block group comes after the last piece, a rest before the run to the end: the course before it stays
        // exactly as it was laid.
        if (blockGroup is not null)
        {
            int x0 = c.X;
            blockGroup.Build(c);
            c.Pieces.Add($"{blockGroup.Name} @{x0}");
        }

        TopUp(c);
        int courseEnd = spec.Castle ? BossArena(c) : FlagAndCastle(c);
        int width = courseEnd;
        if (spec.Bonus != BonusKind.None) width = BonusArea(c, courseEnd, spec.Bonus);
        DecorateAll(c, courseEnd);

        map.WrittenWidth = width;
        var main = new List<RouteStep>(c.Route.Where(s => s.Why != "bonus"));
        List<RouteStep>? bonus = null;
        if (spec.Bonus != BonusKind.None)
        {
            var bonusSteps = c.Route.Where(s => s.Why == "bonus").ToList();
            float back = spawnX > 0 ? spawnX : enterX;
            bonus = main.Where(s => s.X < enterX - 3 && s.Do != RouteAction.Finish && s.Do != RouteAction.Boss).ToList();
            bonus.AddRange(bonusSteps);
            bonus.AddRange(main.Where(s => s.X > back + 1 || s.Do is RouteAction.Finish or RouteAction.Boss));
        }
        var plan = new RoutePlan(level, main, bonus, c.Jumps, c.Pieces);
        return (new GeneratedLevel(level, map.Write(), plan, spec, LevelSummary.Of(map, courseEnd, spec.Bonus)), HasBlocks(map, courseEnd));
    }

    /// <summary>The piece that shows each kind off.</summary>
    private static readonly Dictionary<string, string> Showcase = new()
    {
        ["frog"] = "frog pond", ["bee"] = "bee garden", ["bird"] = "bird run", ["vbird"] = "flapper", ["cactus"] = "cactus patch",
        ["spider"] = "spider drop", ["ffish"] = "fish pool", ["snowman"] = "cannon alley", ["fblock"] = "falling stones",
        ["saw"] = "saw lane", ["chain"] = "chain post", ["chain2"] = "long chain", ["fireball"] = "lava leap",
        ["trampoline"] = "spring tower", ["stand_destroy_blocks"] = "ice shelf",
    };

    private static IEnumerable<string> Required(LevelSpec spec)
    {
        if (spec.Castle)
        {
            yield return "brick bridge";
            foreach (var h in spec.Hazards) if (Showcase.TryGetValue(h, out var name)) yield return name;
            yield break;
        }
        if (spec.Level == 1) yield break;
        var before = LevelSpec.For(spec.Level - 1);
        var had = before.Castle ? LevelSpec.For(Math.Max(1, spec.Level - 2)) : before;
        foreach (var k in spec.Hazards.Concat(spec.Props))
            if (!had.Hazards.Contains(k) && !had.Props.Contains(k) && Showcase.TryGetValue(k, out var name)) yield return name;
        foreach (var kind in spec.Platforms.Except(had.Platforms)) yield return kind == "platform_horizontal" ? "ferry" : "sky route";
    }

    private static bool IsFresh(Pieces.Piece p, LevelSpec spec)
    {
        // Pieces built round the kinds this world brought in.
        var newest = spec.Hazards.Concat(spec.Walkers).Skip(Math.Max(0, spec.Hazards.Count + spec.Walkers.Count - 3));
        return newest.Any(k => p.Name switch
        {
            "frog pond" => k == "frog",
            "bee garden" => k == "bee",
            "bird run" => k == "bird",
            "flapper" => k == "vbird",
            "cactus patch" => k == "cactus",
            "spider drop" => k == "spider",
            "fish pool" => k == "ffish",
            "cannon alley" => k == "snowman",
            "falling stones" => k == "fblock",
            "saw lane" => k == "saw",
            "chain post" => k == "chain",
            "long chain" => k == "chain2",
            "lava leap" => k == "fireball",
            "patrol" => true,
            _ => false,
        });
    }

    private static Pieces.Piece PickAvoiding(Course c, List<Pieces.Piece> pool, Queue<string> recent)
    {
        var choices = pool.Where(p => !recent.Contains(p.Name)).ToList();
        if (choices.Count == 0) choices = pool;
        return choices[c.Rng.Next(choices.Count)];
    }

    // ---- start, middle, end ----

    private static void Start(Course c)
    {
        c.Map.Obj("player", 3, S - 2);
        if (c.Spec.Level == 1)
        {
            // The first level teaches: sign posts for moving, jumping, fire and run, and squatting before the pipe,
            // with a block row to try the jump on and the pipe into the cave right after the last sign.
            foreach (var (x, topic) in new[] { (4, "move"), (11, "jump"), (20, "fire"), (26, "squat") })
                c.Map.Obj("signs", x, S, one: topic);
            c.Brick(14, 0);
            c.Bonus(15, "coin");
            c.Brick(16, 1);
            c.Bonus(17, "mush");
            c.Brick(18, 2);
            c.Hidden(22, "star");
            c.Coins(15, Course.BlockRow - 2, 3);
            c.Coins(6, Course.WalkRow, 4);
            c.Coins(12, Course.WalkRow, 6);
            c.Step(RouteAction.Bump, 15, why: "the coin box");
            c.X = 26;
            c.Pieces.Add("lesson @0");
            return;
        }
        c.Coins(8, Course.WalkRow, 4);
        c.X = 14;
        c.Pieces.Add("start @0");
    }

    private static void Checkpoint(Course c)
    {
        c.Map.Obj("checkpoint", c.X + 4, S);
        c.Coins(c.X + 7, Course.WalkRow, 3);
        c.Pieces.Add($"checkpoint @{c.X}");
        c.X += 12;
    }

    /// <summary>The way into the bonus area: a pipe to go down, or a balloon box to catch a ride up to the clouds.</summary>
    private static int BonusEntrance(Course c)
    {
        int x = c.X + 2;
        if (c.Spec.Bonus == BonusKind.Cloud)
        {
            c.Bonus(x + 4, "baloon");
            c.Map.Obj("hidden_bonus_level", x + 10, S - 2, one: "clouds_finish");
            c.Step(RouteAction.Balloon, x + 4, why: "bonus");
            c.Pieces.Add($"balloon box @{c.X}");
            c.X += 16;
            return x + 4;
        }
        int pipe = x + 2;
        c.Pipe(pipe, 2);
        c.Map.Obj("hidden_bonus_level", pipe, S - 2, one: "enter");
        c.Step(RouteAction.Pipe, pipe, why: "bonus");
        c.Pieces.Add($"pipe down @{c.X}");
        c.X += 12;
        return pipe;
    }

    /// <summary>The pipe the character comes back out of, further on.</summary>
    private static int BonusReturn(Course c)
    {
        int pipe = c.X + 4;
        c.Pipe(pipe, 2);
        c.Map.Obj("hidden_bonus_level", pipe + 1, S - 2, one: "spawn");
        c.Pieces.Add($"pipe up @{c.X}");
        c.X += 12;
        return pipe;
    }

    /// <summary>Stairs up to five, a leap from the top at the pole, the flag and the castle on the ground beyond.</summary>
    private static int FlagAndCastle(Course c)
    {
        int x = c.X + 4;
        for (int i = 0; i < 6; i++) c.Column(x + i, i + 1);
        c.Column(x + 6, 6, 2);
        int top = x + 8;
        c.Jumps.Add(new JumpNeed(x, 0, 1, "flag stairs"));
        c.Coins(x - 4, Course.WalkRow, 4);
        c.Coins(x + 6, S - 7, 2);
        c.Step(RouteAction.Jump, top - 0.6f, 0.34f, why: "the flag from the top of the stairs");
        int flag = top + 5;
        c.Map.Obj("finish", flag, S);
        c.Step(RouteAction.Finish, flag);
        c.Pieces.Add($"flag stairs @{c.X}");
        int end = flag + 24;
        c.CloseGround(end);
        return end;
    }

    /// <summary>A short run-up, then the last 36 units (the boss view) closed by a wall, the boss 10 before it.</summary>
    private static int BossArena(Course c)
    {
        int arena = c.X + 12;
        int end = arena + 36;
        int wall = end - 2;
        c.CloseGround(wall);
        c.GroundRun(wall, end);
        for (int x = wall; x < end; x++)
            for (int r = S - 12; r < S; r++) c.Map.SetGround(x, r, Palette.CastleWall);
        c.Map.Obj("physics", wall, S - 12, 2, 12);
        c.Enemy(wall - 10, S, "skeleton", c.Spec.Boss.ToString(System.Globalization.CultureInfo.InvariantCulture));
        for (int x = arena; x < wall; x += 6) c.Map.SetBack(x, S - 6, Palette.CastleTorch);
        c.Step(RouteAction.Boss, arena);
        c.Pieces.Add($"boss arena @{c.X}");
        return end;
    }

    /// <summary>
    /// Keeps three stars within a careful player's reach: weighs what the main course offers on the way (coins where
    /// the character walks or jumps, the coin boxes the route opens, the flag or the boss)
    /// against what it keeps for the daring (high coins, other boxes, every enemy's points, the bonus area), and
    /// when the way offers less than four fifths of the whole, lays a field of coins before the end.
    /// </summary>
    private static void TopUp(Course c)
    {
        var m = c.Map;
        var jumped = c.JumpCoins;
        float reach = c.Castle ? 7000f : 2500f, hidden = c.Spec.Bonus switch { BonusKind.Under => 26, BonusKind.Water => 20, BonusKind.Cloud => 36, _ => 0 } * 50f;
        foreach (var coin in m.Objects("coins"))
        {
            if (coin.Y == Course.WalkRow || jumped.Contains((coin.X, coin.Y))) reach += 50f;
            else hidden += 50f;
        }
        var bumped = c.Route.Where(s => s.Do == RouteAction.Bump).Select(s => (double)s.X).ToHashSet();
        foreach (var b in m.Objects("bonus_blocks").Concat(m.Objects("hidden_blocks")))
        {
            float v = b.One switch { "coin" => 50, "star" => 250, "diamond" => 350, "mush" => 100, _ => 0 };
            if (bumped.Contains(b.X) && b.One == "coin") reach += v; else hidden += v;
        }
        var bumps = c.Route.Where(s => s.Do == RouteAction.Bump).GroupBy(s => (double)s.X).ToDictionary(g => g.Key, g => g.Count());
        foreach (var b in m.Objects("destroyable_blocks"))
        {
            // A coin brick the route bumps gives a coin a bump; the rest of its worth stays for the quick.
            float worth = b.Two switch { "coin" => 500, "star" => 250, "diamond" => 350, "mush" => 100, _ => 0 };
            float taken = b.Two == "coin" && bumps.TryGetValue(b.X, out int n) ? Math.Min(worth, n * 50f) : 0f;
            reach += taken;
            hidden += worth - taken;
        }
        foreach (var e in m.Objects("enemies"))
        {
            if (e.One is "chain" or "chain2" or "fireball" or "saw" or "fblock" or "snowman" or "skeleton") continue;
            hidden += 100f;
        }
        // Aim above four fifths: the estimate is rough (a walker met in the air, a coin jumped past).
        int coins = (int)MathF.Ceiling((4.6f * hidden - reach) / 50f);
        if (coins <= 0) return;
        // A walker now and then grazes in a long field; its points count against the field too.
        int grazers = coins / 18;
        coins = Math.Min(coins + grazers * 10, 56);
        c.Coins(c.X + 2, Course.WalkRow, coins);
        for (int i = 1; i <= grazers; i++)
            if (Pieces.Grazer(c) is { } kind) c.Walker(c.X + 2 + i * coins / (grazers + 1), kind);
        c.Pieces.Add($"coin field @{c.X}");
        c.X += coins + 4;
    }

    // ---- bonus areas ----

    private static int BonusArea(Course c, int bx, BonusKind kind)
    {
        var m = c.Map;
        m.Obj("hidden_bonus_level", bx, 0, one: "isHiddenBonus", two: kind switch { BonusKind.Under => "under", BonusKind.Water => "water", _ => "cloud" });
        switch (kind)
        {
            case BonusKind.Under:
            {
                int w = 40, end = bx + w;
                for (int x = bx; x < end; x++)
                {
                    m.SetGround(x, 0, Palette.CaveFill);
                    m.SetGround(x, 1, Palette.CaveFill);
                    m.SetGround(x, S, Palette.CaveTop);
                    for (int r = S + 1; r < TmxBuilder.Height; r++) m.SetGround(x, r, Palette.CaveFill);
                }
                m.Obj("physics", bx, 0, w, 2);
                m.Obj("physics", bx, S, w, TmxBuilder.Height - S);
                Walls(c, bx, end);
                m.Obj("hidden_bonus_level", bx + 4, 4, one: "fall");
                c.Coins(bx + 6, Course.WalkRow, 26);
                for (int x = bx + 3; x < end - 3; x += 7) m.SetBack(x, 3, Palette.Crystal);
                c.Pipe(end - 6, 2);
                m.Obj("hidden_bonus_level", end - 6, S - 2, one: "exit");
                c.Step(RouteAction.Pipe, end - 6, why: "bonus");
                return end;
            }
            case BonusKind.Water:
            {
                int w = 60, end = bx + w;
                for (int x = bx; x < end; x++)
                {
                    m.SetGround(x, 0, Palette.Stone);
                    m.SetGround(x, 1, Palette.Stone);
                    m.SetGround(x, S, c.P.Top);
                    for (int r = S + 1; r < TmxBuilder.Height; r++) m.SetGround(x, r, c.P.Fill);
                    m.SetBack(x, 2, Palette.WaterTop);
                    for (int r = 3; r < S; r++) m.SetBack(x, r, Palette.WaterFill);
                }
                m.Obj("physics", bx, 0, w, 2);
                m.Obj("physics", bx, S, w, TmxBuilder.Height - S);
                Walls(c, bx, end);
                m.Obj("hidden_bonus_level", bx + 4, 4, one: "fall");
                c.Coins(bx + 8, 14, 20, 2);
                // The sea's own: fish crossing high above the way, bombs bobbing at the sides, an octopus in the far corner.
                // More of them from world to world.
                c.Enemy(bx + 30, 5, "sea_fish");
                if (c.Spec.World >= 2) c.Enemy(bx + 40, 4, "sea_bomb");
                if (c.Spec.World >= 3) c.Enemy(bx + 2, S, "octopus");
                if (c.Spec.World >= 4) c.Enemy(bx + 45, 6, "sea_fish");
                for (int x = bx + 3; x < end - 3; x += 5) m.SetGround(x, S - 1, x % 2 == 0 ? Palette.SeaWeed : Palette.Coral);
                c.Step(RouteAction.Swim, end - 10, row: 14, why: "bonus");
                c.Pipe(end - 6, 2);
                m.Obj("hidden_bonus_level", end - 6, S - 2, one: "exit");
                c.Step(RouteAction.Pipe, end - 6, why: "bonus");
                return end;
            }
            default:
            {
                int w = 50, end = bx + w, row = 14;
                m.Obj("hidden_bonus_level", bx + 4, 4, one: "clouds_enter");
                for (int x = bx + 2; x < end; x++)
                    m.SetGround(x, row, x == bx + 2 ? Palette.CloudL : x == end - 1 ? Palette.CloudR : Palette.CloudM);
                m.Obj("physics", bx + 2, row, end - bx - 2, 1);
                c.Coins(bx + 6, row - 1, 36);
                m.Obj("hidden_bonus_level", end - 5, 0, 4, row, one: "clouds_exit");
                c.Step(RouteAction.LeaveArea, end, why: "bonus");
                return end;
            }
        }
    }

    private static void Walls(Course c, int bx, int end)
    {
        for (int r = 2; r < S; r++)
        {
            c.Map.SetGround(bx, r, Palette.Stone);
            c.Map.SetGround(end - 1, r, Palette.Stone);
        }
        c.Map.Obj("physics", bx, 2, 1, S - 2);
        c.Map.Obj("physics", end - 1, 2, 1, S - 2);
    }

    private static void DecorateAll(Course c, int end)
    {
        if (c.Castle)
        {
            for (int x = 2; x < end; x += 9)
            {
                c.Map.SetBack(x, 6, Palette.CastleWindow);
                c.Map.SetBack(x + 4, 9, Palette.CastlePillar);
            }
            return;
        }
        c.Decorate(0, end - 24);
    }
}
