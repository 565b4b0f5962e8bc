using System.Text;

namespace Tangleleap.ArtGen;

/// <summary>
/// Back and fore pictures per world, the castle and the bonus areas, plus a loading picture per world.
/// Every shape uses whole periods over the width, so the pictures repeat horizontally without a seam.
/// </summary>
public static class Backgrounds
{
    const int W = 1024, H = 768;

    public static void Write(string resources)
    {
        var dir = Path.Combine(resources, "Backgrounds");
        Directory.CreateDirectory(dir);
        var list = new List<(string, int, int)>();
        void Save(string name, Canvas c) { Png.Write(c, Path.Combine(dir, name + ".png")); list.Add((name, c.W, c.H)); }
        for (int w = 0; w < 4; w++)
        {
            Save($"world{w + 1}_back", Back(Pal.Worlds[w], w));
            Save($"world{w + 1}_fore", Fore(Pal.Worlds[w], w));
        }
        var castle = new WorldPalette("castle", default!, default!, default!, default!, default!, Rgba.Hex("#0e0a24"), Rgba.Hex("#3a2a6a"),
            Rgba.Hex("#2a2050"), Rgba.Hex("#1a1438"), Rgba.Hex("#ffe8a0"), true);
        Save("castle_back", Back(castle, 4));
        Save("castle_fore", Fore(castle, 4));
        var cave = new WorldPalette("underground", default!, default!, default!, default!, default!, Rgba.Hex("#10122a"), Rgba.Hex("#23284a"),
            Rgba.Hex("#2a3060"), Rgba.Hex("#1a1e40"), Rgba.Hex("#8ab8ff"), true);
        Save("underground_back", Back(cave, 5));
        Save("underground_fore", Fore(cave, 5));
        var sea = new WorldPalette("water", default!, default!, default!, default!, default!, Rgba.Hex("#2a9ad8"), Rgba.Hex("#0a3a78"),
            Rgba.Hex("#1a6aa8"), Rgba.Hex("#0e4a88"), Rgba.Hex("#bff0ff"), false);
        Save("water_back", Back(sea, 6));
        Save("water_fore", Fore(sea, 6));
        var sky = new WorldPalette("clouds", default!, default!, default!, default!, default!, Rgba.Hex("#7ac8ff"), Rgba.Hex("#ffe0f0"),
            Rgba.Hex("#ffffff"), Rgba.Hex("#e8f0ff"), Rgba.Hex("#ffffff"), false);
        Save("clouds_back", Back(sky, 7));
        Save("clouds_fore", Fore(sky, 7));
        for (int w = 0; w < 4; w++) Save($"loading_world{w + 1}", Loading(w));
        var sb = new StringBuilder("{\n  \"pixelsPerUnit\": 32,\n  \"repeatX\": true,\n  \"backgrounds\": [\n");
        for (int i = 0; i < list.Count; i++)
            sb.Append("    {\"name\": ").Append(Json.Str(list[i].Item1)).Append(", \"file\": ").Append(Json.Str(list[i].Item1 + ".png"))
              .Append(", \"w\": ").Append(list[i].Item2).Append(", \"h\": ").Append(list[i].Item3).Append('}').Append(i < list.Count - 1 ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(dir, "backgrounds.json"), sb.ToString());
    }

    /// <summary>A silhouette height that repeats over the width (whole periods only).</summary>
    static double Ridge(int x, int seed, double amp, int minPeriods)
    {
        double v = 0;
        for (int k = 0; k < 4; k++)
        {
            int periods = minPeriods * (k + 1) + (int)(Pal.Rand(seed, k) * 2);
            v += Math.Sin(x * Math.PI * 2 * periods / W + Pal.Rand(seed, k, 9) * 6.28) * amp / (k + 1);
        }
        return v;
    }

    static void Sky(Canvas c, Rgba top, Rgba bottom, int bands = 12)
    {
        for (int y = 0; y < c.H; y++)
        {
            double t = y / (double)c.H;
            // banded gradient with a dithered seam between bands, the look of a small palette
            double bt = Math.Floor(t * bands) / bands, nt = bt + 1.0 / bands, frac = (t - bt) * bands;
            for (int x = 0; x < c.W; x++)
                c.Put(x, y, Rgba.Lerp(top, bottom, Canvas.Dither(x, y) < frac - 0.6 ? nt : bt));
        }
    }

    static void Layer(Canvas c, int seed, double baseY, double amp, int periods, Rgba col, Rgba? rim = null, bool pointy = false)
    {
        for (int x = 0; x < c.W; x++)
        {
            double r = Ridge(x, seed, amp, periods);
            if (pointy) r = -Math.Abs(r) * 1.6 + amp * 0.5;
            int top = (int)(baseY + r);
            for (int y = Math.Max(0, top); y < c.H; y++) c.Put(x, y, col);
            if (rim is { } rc) for (int y = Math.Max(0, top); y < top + 3 && y < c.H; y++) c.Put(x, y, rc);
        }
    }

    static void Clouds(Canvas c, int seed, int count, double yMin, double yMax, Rgba col, Rgba shadow)
    {
        for (int i = 0; i < count; i++)
        {
            double cx = (i + Pal.Rand(seed, i)) * c.W / count, cy = yMin + Pal.Rand(seed, i, 2) * (yMax - yMin), s = 0.7 + Pal.Rand(seed, i, 3) * 0.8;
            for (int k = -1; k <= 1; k++)
            {
                double ox = cx + k * c.W;
                Puff(c, ox, cy, s, col, shadow);
            }
        }
    }

    static void Puff(Canvas c, double cx, double cy, double s, Rgba col, Rgba shadow)
    {
        var m = Mask.Ellipse(c, cx, cy, 60 * s, 22 * s).Or(Mask.Ellipse(c, cx - 28 * s, cy - 8 * s, 30 * s, 22 * s)).Or(Mask.Ellipse(c, cx + 20 * s, cy - 16 * s, 34 * s, 28 * s));
        foreach (var (x, y) in m.Points()) c.Put(x, y, m[x, y + (int)(8 * s)] ? col : shadow);
    }

    static Canvas Back(WorldPalette p, int kind)
    {
        var c = new Canvas(W, H);
        Sky(c, p.SkyTop, p.SkyBottom);
        if (p.Night)
            for (int i = 0; i < 160; i++)
            {
                int x = (int)(Pal.Rand(kind, i, 1) * W), y = (int)(Pal.Rand(kind, i, 2) * H * 0.6);
                c.Put(x, y, Pal.White.WithA((byte)(120 + Pal.Rand(kind, i, 3) * 135)));
                if (i % 9 == 0) { c.Put(x + 1, y, Pal.White.WithA(120)); c.Put(x - 1, y, Pal.White.WithA(120)); c.Put(x, y + 1, Pal.White.WithA(120)); c.Put(x, y - 1, Pal.White.WithA(120)); }
            }
        switch (kind)
        {
            case 0: // jungle: sun, far hills, mist, near canopy
                c.Disc(780, 150, 60, Rgba.Hex("#fff4b0")); c.Disc(780, 150, 48, Rgba.Hex("#fffbe0"));
                Clouds(c, 1, 5, 80, 260, Pal.White, Rgba.Hex("#d8eef8"));
                Layer(c, 2, 430, 60, 2, p.Far, Rgba.Lerp(p.Far, Pal.White, 0.3));
                Layer(c, 3, 520, 40, 3, Rgba.Lerp(p.Far, p.Near, 0.5));
                Trees(c, 4, 580, p.Near, Rgba.Lerp(p.Near, Pal.White, 0.15));
                break;
            case 1: // desert ruins: dunes and distant pyramids
                c.Disc(300, 210, 80, Rgba.Hex("#fff0c0"));
                Pyramids(c, 11, 470, p.Far, Rgba.Lerp(p.Far, Pal.White, 0.25));
                Layer(c, 12, 540, 30, 2, Rgba.Lerp(p.Far, p.Near, 0.5), Rgba.Lerp(p.Far, Pal.White, 0.3));
                Layer(c, 13, 620, 24, 3, p.Near, Rgba.Lerp(p.Near, Pal.White, 0.2));
                break;
            case 2: // snowy peaks
                Clouds(c, 21, 4, 60, 200, Pal.White, Rgba.Hex("#c8d8f0"));
                Layer(c, 22, 420, 120, 2, p.Far, null, true);
                SnowCaps(c, 420, 22, 120);
                Layer(c, 23, 560, 50, 3, p.Near, Rgba.Lerp(p.Near, Pal.White, 0.5));
                Layer(c, 24, 650, 30, 4, Rgba.Lerp(p.Near, Pal.White, 0.6));
                break;
            case 3: // volcanic night: glowing volcano and red haze
                c.Disc(220, 130, 40, Rgba.Hex("#ffe0c8")); c.Disc(236, 122, 36, p.SkyTop.Light(0.05));
                Volcano(c, 640, 300, p.Far);
                Layer(c, 32, 560, 50, 3, p.Near, Rgba.Hex("#a03a30"));
                Layer(c, 33, 660, 24, 5, Rgba.Hex("#160c1c"));
                break;
            case 4: // castle interior: arches and hanging banners
                for (int x = 0; x < W; x += 256)
                {
                    c.Rect(x, 0, 256, H, p.Far);
                    c.Shaded(Mask.RoundRect(c, x + 48, 160, 160, 480, 80), Ramp.Of(p.SkyTop.Light(0.08)), false, 0, false);
                    c.Rect(x + 120, 200, 16, 180, Rgba.Hex("#8a2a3a")); c.Rect(x + 120, 380, 16, 8, Pal.Gold.Mid);
                    c.Box(x + 20, 440, 12, 40, Pal.Wood, 2); c.Disc(x + 26, 430, 9, Pal.Lava.Lit); c.Disc(x + 26, 432, 5, Pal.Gold.High);
                    c.Box(x, 0, 16, H, Ramp.Of(p.Near), 0);
                    c.Box(x + 240, 0, 16, H, Ramp.Of(p.Near), 0);
                }
                for (int y = 0; y < H; y += 32) for (int x = (y / 32 % 2) * 32; x < W; x += 64) c.Rect(x, y, 1, 32, p.Near);
                for (int y = 0; y < H; y += 32) c.Rect(0, y, W, 1, p.Near);
                break;
            case 5: // underground: stalactites and crystals
                Layer(c, 51, 620, 40, 3, p.Far);
                for (int i = 0; i < 16; i++)
                {
                    double x = i * 64 + Pal.Rand(51, i) * 32, len = 80 + Pal.Rand(52, i) * 160;
                    c.Flat(Mask.Poly(c, (x - 22, 0), (x + 22, 0), (x, len)), p.Near);
                    if (i % 3 == 0) c.Shaded(Mask.Poly(c, (x, 680), (x + 10, 620), (x + 20, 690)), Ramp.Of("#6a8ae8"), false);
                }
                break;
            case 6: // under water: light shafts, far rocks, seaweed silhouettes
                for (int i = 0; i < 8; i++)
                {
                    int x0 = i * 128 + 30;
                    for (int y = 0; y < 500; y++) for (int x = x0 + y / 4; x < x0 + 30 + y / 3; x++) c.Set(x % W, y, Pal.White.WithA((byte)(26 - y / 25)));
                }
                Layer(c, 61, 600, 60, 2, p.Far);
                for (int i = 0; i < 24; i++)
                {
                    double x = i * W / 24.0 + 10;
                    for (int y = 768; y > 560 + Pal.Rand(62, i) * 100; y--) c.Disc(x + Math.Sin(y * 0.05 + i) * 6, y, 4, p.Near);
                }
                for (int i = 0; i < 40; i++) { int x = (int)(Pal.Rand(63, i) * W), y = (int)(Pal.Rand(64, i) * 600); c.Disc(x, y, 2 + Pal.Rand(65, i) * 3, Pal.White.WithA(90)); }
                break;
            default: // above the clouds
                c.Disc(820, 140, 56, Rgba.Hex("#fffbe0"));
                Clouds(c, 71, 4, 120, 260, Pal.White, Rgba.Hex("#f0d8f0"));
                Layer(c, 72, 520, 40, 3, Rgba.Hex("#f8e8ff"), Pal.White);
                Layer(c, 73, 620, 30, 4, Pal.White, null);
                break;
        }
        return c;
    }

    static void Trees(Canvas c, int seed, double baseY, Rgba col, Rgba lit)
    {
        Layer(c, seed, baseY + 40, 20, 4, col);
        for (int i = 0; i < 16; i++)
        {
            double x = i * W / 16.0 + Pal.Rand(seed, i) * 20, y = baseY - Pal.Rand(seed, i, 1) * 60;
            c.Rect((int)x - 4, (int)y, 8, H - (int)y, col.Shade(0.2));
            c.Flat(Mask.Ellipse(c, x, y, 40, 26), col);
            c.Flat(Mask.Ellipse(c, x - 8, y - 8, 24, 14), lit);
            c.Flat(Mask.Ellipse(c, x + 4, y - 2, 30, 16), col);
        }
    }

    static void Pyramids(Canvas c, int seed, double baseY, Rgba col, Rgba lit)
    {
        for (int i = 0; i < 4; i++)
        {
            double x = i * 256 + 60 + Pal.Rand(seed, i) * 100, h = 120 + Pal.Rand(seed, i, 1) * 100;
            c.Flat(Mask.Poly(c, (x - h, baseY + 40), (x, baseY + 40 - h), (x + h, baseY + 40)), col);
            c.Flat(Mask.Poly(c, (x - h, baseY + 40), (x, baseY + 40 - h), (x - h * 0.2, baseY + 40)), lit);
        }
    }

    static void SnowCaps(Canvas c, double baseY, int seed, double amp)
    {
        for (int x = 0; x < W; x++)
        {
            double r = -Math.Abs(Ridge(x, seed, amp, 2)) * 1.6 + amp * 0.5;
            int top = (int)(baseY + r);
            int depth = (int)Math.Max(0, (baseY - amp * 0.4 - top) * 0.5);
            for (int y = top; y < top + depth; y++) c.Put(x, y, Canvas.Dither(x, y) < (y - top) / (double)Math.Max(1, depth) - 0.2 ? Rgba.Hex("#c8d8f0") : Pal.White);
        }
    }

    static void Volcano(Canvas c, double x, double topY, Rgba col)
    {
        c.Flat(Mask.Poly(c, (x - 380, 620), (x - 60, topY), (x + 60, topY), (x + 380, 620)), col);
        c.Flat(Mask.Poly(c, (x - 50, topY), (x + 50, topY), (x + 20, topY + 120), (x - 10, topY + 90)), Rgba.Hex("#ff6a2a"));
        for (int i = 0; i < 30; i++) c.Disc(x - 40 + Pal.Rand(31, i) * 80, topY - 20 - Pal.Rand(31, i, 2) * 200, 2 + Pal.Rand(31, i, 3) * 4, Rgba.Hex("#6a4a5a").WithA(160));
        c.Disc(x, topY - 8, 30, Rgba.Hex("#ff9a3a").WithA(110));
    }

    /// <summary>Foreground: dark silhouettes hugging the bottom (and top in caves), transparent elsewhere.</summary>
    static Canvas Fore(WorldPalette p, int kind)
    {
        var c = new Canvas(W, H);
        var dark = Rgba.Lerp(p.Near, Pal.Ink, 0.55);
        var rim = Rgba.Lerp(p.Near, Pal.Ink, 0.3);
        switch (kind)
        {
            case 0: case 2: case 7:
                for (int i = 0; i < 10; i++)
                {
                    double x = i * W / 10.0 + Pal.Rand(kind, i) * 40, r = 50 + Pal.Rand(kind, i, 1) * 40;
                    for (int k = -1; k <= 1; k++) c.Flat(Mask.Ellipse(c, x + k * W, H + 10, r, r * 1.1), kind == 7 ? Pal.White.WithA(230) : dark);
                }
                if (kind == 0)
                    for (int i = 0; i < 8; i++)
                    {
                        double x = i * 128 + 40;
                        for (int y = 0; y < 60 + Pal.Rand(5, i) * 120; y++) c.Disc(x + Math.Sin(y * 0.06 + i) * 5, y, 2.5, dark);
                        for (int y = 10; y < 60 + Pal.Rand(5, i) * 120; y += 22) c.Flat(Mask.Ellipse(c, x + Math.Sin(y * 0.06 + i) * 5 + 7, y, 8, 4), rim);
                    }
                break;
            case 1: case 3:
                for (int x = 0; x < W; x++)
                {
                    int top = (int)(700 + Ridge(x, 40 + kind, 24, 3));
                    for (int y = top; y < H; y++) c.Put(x, y, dark);
                }
                for (int i = 0; i < 6; i++)
                {
                    double x = i * W / 6.0 + 60;
                    if (kind == 1) { c.Flat(Mask.RoundRect(c, (int)x, 560, 28, 160, 0), dark); c.Flat(Mask.RoundRect(c, (int)x - 8, 552, 44, 14, 2), dark); }
                    else c.Flat(Mask.Poly(c, (x - 30, 720), (x - 4, 600), (x + 8, 650), (x + 30, 720)), dark);
                }
                break;
            case 4: case 5:
                for (int x = 0; x < W; x++)
                {
                    int top = (int)(40 + Ridge(x, 50 + kind, 24, 3));
                    for (int y = 0; y < top; y++) c.Put(x, y, dark);
                    int bot = (int)(730 + Ridge(x, 60 + kind, 16, 4));
                    for (int y = bot; y < H; y++) c.Put(x, y, dark);
                }
                if (kind == 4) for (int x = 64; x < W; x += 256) { for (int y = 0; y < 220; y += 10) c.Shaded(Mask.Ellipse(c, x, y + 5, 4, 6).Minus(Mask.Ellipse(c, x, y + 5, 1.5, 3)), Ramp.Of(rim)); }
                break;
            default:
                for (int i = 0; i < 30; i++)
                {
                    double x = i * W / 30.0;
                    for (int y = H; y > 620 + Pal.Rand(66, i) * 80; y--) c.Disc(x + Math.Sin(y * 0.08 + i) * 5, y, 5, dark);
                }
                break;
        }
        return c;
    }

    static Canvas Loading(int w)
    {
        var p = Pal.Worlds[w];
        var c = Back(p, w);
        var f = Fore(p, w);
        c.Blit(f, 0, 0);
        // a strip of the world's ground along the bottom with the hero mid-leap
        var tiles = Tiles.Build().ToDictionary(t => t.Name);
        string suffix = $"_world{w + 1}";
        for (int x = 0; x < W; x += 32)
        {
            c.Blit(tiles[(x / 32 % 5 == 2 ? "ground_top_b" : "ground_top") + suffix].Img, x, H - 96);
            c.Blit(tiles["ground_fill" + suffix].Img, x, H - 64);
            c.Blit(tiles["ground_fill" + suffix].Img, x, H - 32);
        }
        var hero = Player.Compose(Player.Skins[w], Player.Poses[2].Frames[0]);
        c.BlitScaled(hero, 440, 400, 3);
        Font.DrawBold(c, 392, 120, $"WORLD {w + 1}", Pal.White, Pal.Ink, 8);
        return c;
    }
}
