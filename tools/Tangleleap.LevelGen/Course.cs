namespace Tangleleap.LevelGen;

/// <summary>
/// A level's main course while it is laid out left to right: a cursor, the ground run being drawn, and what the
/// pieces have put down so far (objects, tiles, route steps, the jumps the route needs).
/// </summary>
public sealed class Course
{
    /// <summary>Map row of the ground surface (world y −7): the flag and castle stand on it.</summary>
    public const int Surface = 19;
    /// <summary>Map row of block rows, four tiles above the ground.</summary>
    public const int BlockRow = Surface - 4;
    /// <summary>Map row a walking character's coins are collected in.</summary>
    public const int WalkRow = Surface - 1;

    public Course(TmxBuilder map, Palette palette, LevelSpec spec, Random rng)
    {
        Map = map;
        P = palette;
        Spec = spec;
        Rng = rng;
    }

    public TmxBuilder Map { get; }
    public Palette P { get; }
    public LevelSpec Spec { get; }
    public Random Rng { get; }
    public int X { get; set; }
    public List<RouteStep> Route { get; } = new();
    public List<JumpNeed> Jumps { get; } = new();
    public List<string> Pieces { get; } = new();
    /// <summary>Coins laid along a route's jump (collected on the way, like those where the character walks).</summary>
    public HashSet<(double X, double Y)> JumpCoins { get; } = new();
    public int RunStart { get; private set; }
    public bool Castle => Spec.Castle;

    // ---- ground ----

    /// <summary>Draws ground from <paramref name="x0"/> to <paramref name="x1"/> (exclusive) with its physics box.</summary>
    public void GroundRun(int x0, int x1, int top = Surface, Palette? pal = null)
    {
        if (x1 <= x0) return;
        var p = pal ?? P;
        for (int x = x0; x < x1; x++)
        {
            int edge = x == x0 ? 0 : x == x1 - 1 ? 2 : 1;
            Map.SetGround(x, top, edge == 0 ? p.TopL : edge == 2 ? p.TopR : p.Top);
            for (int r = top + 1; r < TmxBuilder.Height; r++) Map.SetGround(x, r, edge == 0 ? p.FillL : edge == 2 ? p.FillR : p.Fill);
        }
        Map.Obj("physics", x0, top, x1 - x0, TmxBuilder.Height - top);
    }

    /// <summary>Ends the ground run at the cursor, leaves a gap of <paramref name="width"/> and starts the next run.</summary>
    /// <remarks>A <paramref name="ridden"/> gap is crossed on a platform, not jumped.</remarks>
    public void Gap(int width, string piece, bool lava = false, bool water = false, bool ridden = false)
    {
        GroundRun(RunStart, X);
        if (lava || water)
        {
            for (int x = X; x < X + width; x++)
            {
                Map.SetGround(x, Surface + 2, lava ? Palette.LavaTop : Palette.WaterTop);
                for (int r = Surface + 3; r < TmxBuilder.Height; r++)
                    Map.SetGround(x, r, r < TmxBuilder.Height - 2 ? (lava ? Palette.LavaFill : Palette.WaterFill) : (lava ? Palette.LavaDeep : Palette.WaterDeep));
            }
        }
        if (!ridden) Jumps.Add(new JumpNeed(X, width, 0f, piece));
        X += width;
        RunStart = X;
    }

    /// <summary>Closes the last ground run at <paramref name="end"/>.</summary>
    public void CloseGround(int end)
    {
        GroundRun(RunStart, end);
        RunStart = end;
    }

    /// <summary>A solid column (a step, a wall) standing on the ground.</summary>
    public void Column(int x, int height, int width = 1, int? tile = null)
    {
        int top = Surface - height;
        for (int xx = x; xx < x + width; xx++)
            for (int r = top; r < Surface; r++) Map.SetGround(xx, r, tile ?? P.Column);
        Map.Obj("physics", x, top, width, height);
    }

    /// <summary>A pipe of <paramref name="height"/> tiles on the ground; returns its top row.</summary>
    public int Pipe(int x, int height)
    {
        int top = Surface - height;
        Map.SetGround(x, top, P.PipeTL);
        Map.SetGround(x + 1, top, P.PipeTR);
        for (int r = top + 1; r < Surface; r++)
        {
            Map.SetGround(x, r, P.PipeL);
            Map.SetGround(x + 1, r, P.PipeR);
        }
        Map.Obj("physics", x, top, 2, height);
        return top;
    }

    /// <summary>A solid ledge of platform tiles, one tile thick.</summary>
    public void Ledge(int x, int row, int width)
    {
        for (int xx = x; xx < x + width; xx++)
            Map.SetGround(xx, row, xx == x ? P.PlatL : xx == x + width - 1 ? P.PlatR : P.PlatM);
        Map.Obj("physics", x, row, width, 1);
    }

    // ---- things ----

    public void Coins(int x0, int row, int count, int step = 1)
    {
        for (int i = 0; i < count; i++) Map.Obj("coins", x0 + i * step, row);
    }

    /// <summary>Coins along a jump's arc over <paramref name="x0"/>…<paramref name="x0"/>+<paramref name="width"/>.</summary>
    public void CoinArc(int x0, int width, int peakRow)
    {
        for (int i = 0; i < width; i++)
        {
            float t = width == 1 ? 0.5f : i / (float)(width - 1);
            int row = peakRow + (int)MathF.Round(2f * MathF.Abs(2f * t - 1f));
            Map.Obj("coins", x0 + i, row);
        }
    }

    /// <summary>
    /// Five coins along the path of a jump taken at <paramref name="takeOff"/> with the key held 0.2 s while walking
    /// (about 4 up at its top, 5 along), and the route step that takes it.
    /// </summary>
    public void CoinJump(float takeOff, string why)
    {
        int[] rows = { 15, 14, 14, 15, 16 };
        for (int i = 0; i < rows.Length; i++)
        {
            int x = (int)MathF.Floor(takeOff + i + 0.5f);
            Map.Obj("coins", x, rows[i]);
            JumpCoins.Add((x, rows[i]));
        }
        Step(RouteAction.Jump, takeOff, 0.2f, why: why);
    }

    public void Enemy(double x, double row, string kind, string? two = null) => Map.Obj("enemies", x, row, one: kind, two: two);

    public void Walker(int x, string kind) => Enemy(x, Surface, kind);

    public void Bonus(int x, string contents, int row = BlockRow) => Map.Obj("bonus_blocks", x, row, one: contents);

    public void Hidden(int x, string contents, int row = BlockRow) => Map.Obj("hidden_blocks", x, row, one: contents);

    public void Brick(int x, int look, string? contents = null, int row = BlockRow) =>
        Map.Obj("destroyable_blocks", x, row, one: look.ToString(System.Globalization.CultureInfo.InvariantCulture), two: contents);

    public void Decorate(int x0, int x1)
    {
        if (P.BushL == 0 && P.Decor.Length == 0) return;
        for (int x = x0 + 1; x < x1 - 2; x += 3 + Rng.Next(4))
        {
            if (Map.Ground[Surface - 1, x] != 0 || Map.Ground[Surface - 1, x + 1] != 0 || Map.Ground[Surface, x] == 0 || Map.Ground[Surface, x + 1] == 0) continue;
            if (P.BushL != 0 && Rng.Next(3) == 0)
            {
                Map.SetBack(x, Surface - 1, P.BushL);
                Map.SetBack(x + 1, Surface - 1, P.BushR);
                x++;
            }
            else Map.SetBack(x, Surface - 1, P.Decor[Rng.Next(P.Decor.Length)]);
        }
    }

    public void Step(RouteAction action, float x = 0f, float hold = 0f, int row = 0, string? why = null) =>
        Route.Add(new RouteStep(action, x, hold, row, why));

    public T Pick<T>(IReadOnlyList<T> items) => items[Rng.Next(items.Count)];
}
