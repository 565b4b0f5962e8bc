namespace Tangleleap.LevelGen;

/// <summary>
/// The designed pieces a main course is made of. Each lays itself down at the cursor, moves the cursor past itself
/// and adds the route steps a player needs for it (most need none: a careful walk right jumps their gaps, walls and
/// walkers). Pieces marked as rest give the breather between the tense ones.
/// </summary>
public static class Pieces
{
    private const int S = Course.Surface;

    public sealed record Piece(string Name, bool Rest, Func<Course, bool> Fits, Action<Course> Build);

    private static bool Has(Course c, string kind) =>
        c.Spec.Walkers.Contains(kind) || c.Spec.Hazards.Contains(kind) || c.Spec.Platforms.Contains(kind) || c.Spec.Props.Contains(kind);

    /// <summary>Every piece the courses draw from.</summary>
    public static readonly IReadOnlyList<Piece> All = new Piece[]
    {
        new("meadow", true, _ => true, Meadow),
        new("coin trail", true, _ => true, CoinTrail),
        new("brick bridge", true, _ => true, BrickBridge),
        new("patrol", false, c => c.Spec.Walkers.Count > 0, Patrol),
        new("pair patrol", false, c => c.Spec.Difficulty >= 0.25f && c.Spec.Walkers.Contains("crab"), PairPatrol),
        new("gap", false, _ => true, GapPiece),
        new("twin gaps", false, c => c.Spec.Difficulty >= 0.35f, TwinGaps),
        new("hill steps", false, _ => true, HillSteps),
        new("pipe parade", false, _ => true, PipeParade),
        new("spring tower", true, c => Has(c, "trampoline"), SpringTower),
        new("ice shelf", true, c => Has(c, "stand_destroy_blocks"), IceShelf),
        new("sky route", true, c => c.Spec.Platforms.Count > 0, SkyRoute),
        new("ferry", false, c => Has(c, "platform_horizontal"), Ferry),
        new("frog pond", false, c => Has(c, "frog"), c => Stretch(c, "frog", S, 15, 22)),
        new("bee garden", false, c => Has(c, "bee"), c => Stretch(c, "bee", S - 3, 14, 22)),
        new("bird run", false, c => Has(c, "bird"), c => Stretch(c, "bird", S - 4, 14, 22)),
        new("flapper", false, c => Has(c, "vbird"), c => Stretch(c, "vbird", S - 3, 14, 22)),
        new("cactus patch", false, c => Has(c, "cactus"), CactusPatch),
        new("spider drop", false, c => Has(c, "spider"), c => Stretch(c, "spider", S - 3, 12, 20)),
        new("fish pool", false, c => Has(c, "ffish"), FishPool),
        new("cannon alley", false, c => Has(c, "snowman"), CannonAlley),
        new("falling stones", false, c => Has(c, "fblock"), c => Stretch(c, "fblock", S - 6, 10, 18)),
        new("saw lane", false, c => Has(c, "saw"), c => Stretch(c, "saw", S - 1, 12, 20)),
        new("chain post", false, c => Has(c, "chain"), c => ChainPost(c, "chain", 5)),
        new("long chain", false, c => Has(c, "chain2"), c => ChainPost(c, "chain2", 7)),
        new("lava leap", false, c => Has(c, "fireball"), LavaLeap),
    };

    public static Piece Named(string name) => All.First(p => p.Name == name);

    // ---- rest ----

    private static void Meadow(Course c)
    {
        int n = 12 + c.Rng.Next(7);
        c.Coins(c.X + 2, Course.WalkRow, n - 4);
        // Past the first levels a meadow has a walker grazing at its far end (one a stomp beats, or a hedgehog).
        if (Grazer(c) is { } grazer)
        {
            n = Math.Max(n, 16);
            c.Walker(c.X + n - 2, grazer);
        }
        c.X += n;
    }

    /// <summary>
    /// Now and then (more often as the levels get harder, never in the first ones) a walker for a stretch that has
    /// none: of the kinds a stomp beats without leaving a shell, or a hedgehog.
    /// </summary>
    public static string? Grazer(Course c)
    {
        var kinds = c.Spec.Walkers.Where(k => k is "worm" or "crab" or "hedgehog").ToList();
        if (c.Spec.Difficulty < 0.1f || kinds.Count == 0 || c.Rng.NextDouble() >= 0.35 + c.Spec.Difficulty * 0.5) return null;
        return c.Pick(kinds);
    }

    private static void CoinTrail(Course c)
    {
        int n = 16;
        c.Coins(c.X + 1, Course.WalkRow, 8);
        c.CoinJump(c.X + 9.2f, "through the coin arc");
        c.X += n;
    }

    /// <summary>A row of bricks and boxes four tiles up, one of them hiding something; coins to take from the row's top.</summary>
    private static void BrickBridge(Course c)
    {
        int x = c.X + 4;
        string[] contents = { "coin", "mush", "diamond", "star" };
        int look = c.Rng.Next(4);
        c.Brick(x, look);
        c.Bonus(x + 1, contents[c.Rng.Next(contents.Length)]);
        c.Brick(x + 2, look, c.Rng.Next(6) == 0 ? "coin" : null);
        c.Bonus(x + 3, "coin");
        c.Brick(x + 4, look);
        c.Hidden(x + 7, c.Rng.Next(2) == 0 ? "coin" : "star");
        c.Coins(x + 1, Course.BlockRow - 2, 2);
        c.Coins(x - 2, Course.WalkRow, 4);
        c.Step(RouteAction.Bump, x + 1, why: "the box");
        c.Step(RouteAction.Bump, x + 3, why: "the coin box");
        c.Step(RouteAction.Bump, x + 7, why: "the hidden box");
        c.X += 14;
    }

    /// <summary>
    /// The block group a course gets when its pieces brought none: a brick row with two boxes (one holding
    /// <paramref name="box"/>) and a coin brick, then a low step with a hidden box above it, where a player jumps anyway.
    /// Every box is bumped on the way, and the coin brick a few times.
    /// </summary>
    /// <summary>How often a route bumps a coin brick it takes: well within the brick's giving time.</summary>
    public const int CoinBrickBumps = 5;

    public static Piece BlockGroup(string box, string hidden) => new("block group", true, _ => true, c => BuildBlockGroup(c, box, hidden));

    private static void BuildBlockGroup(Course c, string box, string hidden)
    {
        int x = c.X + 4;
        int look = c.Spec.Level % 4;
        c.Brick(x, look);
        c.Bonus(x + 1, box);
        c.Brick(x + 2, look, "coin");
        c.Bonus(x + 3, "coin");
        c.Brick(x + 4, look);
        c.Coins(x + 1, Course.BlockRow - 2, 2);
        c.Coins(x - 2, Course.WalkRow, 4);
        // A step one high and six long; the hidden box hangs over its far end as high above it as the row above the ground.
        int step = x + 7;
        c.Column(step, 1, 6);
        c.Jumps.Add(new JumpNeed(step, 0, 1, "block group"));
        c.Hidden(step + 4, hidden, Course.BlockRow - 1);
        c.Step(RouteAction.Bump, x + 1, why: "the box");
        // The coin brick gives a coin a hit for a few seconds: the route takes what it can in that time.
        for (int i = 0; i < CoinBrickBumps; i++) c.Step(RouteAction.Bump, x + 2, why: "the coin brick");
        c.Step(RouteAction.Bump, x + 3, why: "the coin box");
        c.Step(RouteAction.Bump, step + 4, why: "the hidden box over the step");
        // Walkers from further on turn at the group's end: the bumping takes a while, and a hedgehog at the foot of
        // the step would leave no way down.
        c.Map.Obj("enemies_obstacles", x + 15, S - 2, 1, 2);
        c.X += 20;
    }

    private static void SpringTower(Course c)
    {
        int x = c.X + 4;
        c.Map.Obj("trampoline", x, S);
        for (int r = 6; r < 14; r += 5) c.Map.Obj("coins", x, r);
        c.Coins(c.X + 10, Course.WalkRow, 14);
        c.X += 28;
    }

    private static void IceShelf(Course c)
    {
        int x = c.X + 5;
        for (int i = 0; i < 4; i++) c.Map.Obj("stand_destroy_blocks", x + i, S - 5);
        c.Coins(x, S - 7, 4);
        c.Coins(c.X + 2, Course.WalkRow, 12);
        c.X += 16;
    }

    /// <summary>A high way of moving platforms over flat ground: optional, with coins for whoever gets up there.</summary>
    private static void SkyRoute(Course c)
    {
        int x = c.X;
        string kind = c.Pick(c.Spec.Platforms);
        switch (kind)
        {
            case "platform_horizontal": c.Map.Obj(kind, x + 6, 11, one: "8"); break;
            case "platform_motor_big": c.Map.Obj(kind, x + 14, 3); break;
            case "platform_vertical_multiple": LiftShaft(c); return;
            default: c.Map.Obj(kind, x + 10, 11); break;
        }
        c.Coins(x + 10, 9, 3);
        c.Coins(x + 2, Course.WalkRow, 22);
        c.X += 28;
    }

    /// <summary>The endless descending column in a pit of its own: a platform now and then to land on mid-leap.</summary>
    private static void LiftShaft(Course c)
    {
        c.X += 6;
        int pit = c.X;
        c.Gap(3, "lift shaft");
        c.Map.Obj("platform_vertical_multiple", pit + 1, 0);
        c.Coins(pit - 4, Course.WalkRow, 3);
        c.X += 8;
    }

    // ---- tension ----

    /// <summary>A pit too wide to jump, crossed on a platform that travels ten tiles over it and back.</summary>
    private static void Ferry(Course c)
    {
        c.X += 6;
        int pit = c.X;
        c.Gap(13, "ferry", ridden: true);
        c.Map.Obj("platform_horizontal", pit, S, one: "10");
        c.Coins(pit + 4, S - 2, 6);
        c.Step(RouteAction.Ride, pit, why: "wait for the platform, ride it over");
        c.X += 6;
    }

    private static void Patrol(Course c)
    {
        c.Coins(c.X + 2, Course.WalkRow, 6);
        string kind = c.Pick(c.Spec.Walkers);
        c.Walker(c.X + 15, kind);
        c.X += 20;
        if (kind is "snail" or "turtle")
        {
            // A kicked shell slides on until a wall sends it back: here a pit takes it first.
            c.X += 2;
            c.CoinJump(c.X - 1.2f, "over the shell pit");
            c.Gap(2, "shell pit");
            c.X += 6;
        }
    }

    private static void PairPatrol(Course c)
    {
        // Two at once, both of the kinds a stomp simply beats (a hedgehog is met alone, with room to jump it, and
        // snails and turtles too: a kicked shell comes back off the next wall).
        var stompable = c.Spec.Walkers.Where(k => k is "worm" or "crab").ToList();
        c.Walker(c.X + 15, c.Pick(stompable));
        c.Walker(c.X + 19, c.Pick(stompable));
        c.Coins(c.X + 2, Course.WalkRow, 6);
        c.X += 24;
    }

    private static int GapWidth(Course c) => 2 + (int)MathF.Round(c.Spec.Difficulty * 2f + (float)c.Rng.NextDouble() * 0.6f);

    private static void GapPiece(Course c)
    {
        c.X += 6;
        int w = Math.Min(4, GapWidth(c));
        c.CoinJump(c.X - 1.2f, "over the gap through its coins");
        c.Gap(w, "gap", water: c.Spec.World == 3 && !c.Castle, lava: c.Castle || c.Spec.World == 4);
        c.X += 6;
    }

    private static void TwinGaps(Course c)
    {
        c.X += 6;
        int w = Math.Min(4, GapWidth(c) - 1);
        c.CoinJump(c.X - 1.2f, "over the gap through its coins");
        c.Gap(w, "twin gaps");
        c.X += 5;
        c.CoinJump(c.X - 1.2f, "over the gap through its coins");
        c.Gap(w, "twin gaps");
        c.X += 7;
    }

    private static void HillSteps(Course c)
    {
        int x = c.X + 4;
        c.Column(x, 1, 2);
        c.Column(x + 2, 2, 2);
        c.Column(x + 4, 3, 3);
        c.Jumps.Add(new JumpNeed(x + 2, 0, 1, "hill steps"));
        c.Coins(c.X, Course.WalkRow, 4);
        c.Coins(x + 7, Course.WalkRow, 5);
        if (Grazer(c) is { } below) c.Walker(x + 13, below);
        c.X += 16;
    }

    private static void PipeParade(Course c)
    {
        int x = c.X + 5;
        c.Pipe(x, 2);
        c.Pipe(x + 9, 3);
        // A walker pacing between the pipes, turning at each.
        if (Grazer(c) is { } between) c.Walker(x + 6, between);
        c.Jumps.Add(new JumpNeed(x + 9, 0, 3, "pipe parade"));
        c.Coins(x + 3, Course.WalkRow, 5);
        c.X += 20;
    }

    /// <summary>A stretch of <paramref name="length"/> with coins to walk through and one <paramref name="kind"/>
    /// <paramref name="at"/> tiles in, at map row <paramref name="row"/> (the ground kinds stand on it, the rest hang or fly).</summary>
    private static void Stretch(Course c, string kind, int row, int at, int length)
    {
        c.Coins(c.X + 2, Course.WalkRow, 6);
        c.Enemy(c.X + at, row, kind);
        c.X += length;
    }

    private static void CactusPatch(Course c)
    {
        c.Walker(c.X + 10, "cactus");
        c.Pipe(c.X + 18, 2);
        c.Enemy(c.X + 19, S - 2, "cactus");
        c.X += 26;
    }

    private static void FishPool(Course c)
    {
        c.X += 5;
        int pool = c.X;
        c.Coins(pool, S - 5, 4);
        c.Gap(4, "fish pool", water: true);
        c.Enemy(pool + 2, TmxBuilder.Height - 1, "ffish");
        // Lure it up, step back while it is up, and leap the pool once it has dropped back (it rests 2 s then).
        c.Step(RouteAction.Lure, pool + 2);
        c.X += 8;
    }

    private static void CannonAlley(Course c)
    {
        c.Coins(c.X + 2, Course.WalkRow, 4);
        c.Walker(c.X + 22, "snowman");
        c.X += 28;
    }

    /// <summary>
    /// A fire chain turning about a stone block hung over the way, high enough that its ball clears a walking
    /// character's head at the bottom of its turn (short chain 2 out, long chain 4.5).
    /// </summary>
    private static void ChainPost(Course c, string kind, int height)
    {
        int x = c.X + 10;
        int row = S - height - 1;
        c.Map.SetGround(x, row, c.P.Column);
        c.Map.Obj("physics", x, row, 1, 1);
        c.Enemy(x + 0.5, row + 0.5, kind);
        c.Coins(c.X + 2, Course.WalkRow, 3);
        c.X += 20;
    }

    private static void LavaLeap(Course c)
    {
        c.X += 6;
        int pit = c.X;
        c.Gap(3, "lava leap", lava: true);
        c.Enemy(pit + 1.5, S, "fireball");
        c.Step(RouteAction.Dodge, pit + 1.5f, why: "leap the pit while the fireball rests");
        c.Map.Obj("trap", pit, TmxBuilder.Height - 2, 3, 2);
        c.X += 8;
    }
}
