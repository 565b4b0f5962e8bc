/*
 * Draws the scrolling scenery and loading pictures pixel by pixel and writes them as PNG files
 * with a JSON list of names and sizes. Write drives it all: for each palette it calls Back and
 * Fore, which choose their scene by a kind number, and Loading then combines both with tiles and
 * the hero. A scene is built from far to near, since each helper paints over what is already on
 * the canvas, and Haze fades what has been drawn so far. Random values come from seeds and
 * indices, and shapes near the edges are drawn again one width away so that the picture repeats.
 */
using System.Text;

namespace Tangleleap.ArtGen;

/// <summary>
/// Back and fore pictures per world, the castle and the bonus areas, plus a loading picture per world.
/// Every shape uses whole periods over the width, so the pictures repeat horizontally without a seam.
/// </summary>
public static class Backgrounds
{
    /// <summary>
    /// The scenery pictures are 64 × 24 units: wider than the widest view (a 21:9 window shows 56 units of a 24-unit
    /// high view), so a landmark such as the sun never shows twice at once. <see cref="N"/> scales the counts of
    /// repeated shapes from the 32-unit layout they were first drawn for, keeping their density.
    /// </summary>
    const int W = 2048, H = 768, N = W / 1024;
    /// <summary>The loading pictures fill one screen.</summary>
    const int LoadingW = 1024;

    /// <summary>
    /// Kinds 0 to 3 are the worlds, 4 the castle, 5 underground, 6 water and 7 clouds. The same
    /// number must go to Back and Fore, since both use it to choose the scene and to seed random
    /// values.
    /// </summary>
    public static void Write(string resources)
    {
        var dir = Path.Combine(resources, "Backgrounds");
        Directory.CreateDirectory(dir);
        var list = new List<(string, int, int)>();
        // Writes the picture and notes its real size, so the JSON list below follows the order of
        // these calls and cannot disagree with the files.
        void Save(string name, Canvas c) { Png.Write(c, Path.Combine(dir, name + ".png")); list.Add((name, c.W, c.H)); }
        for (int w = 0; w < 4; w++)
        {
            Save($"world{w + 1}_back", Back(Pal.Worlds[w], w));
            Save($"world{w + 1}_fore", Fore(Pal.Worlds[w], w));
        }
        // Back and Fore read only the sky, far, near, haze and night members of a palette, so the
        // entries before them are left at default. A scene that starts to use another member needs
        // real values here.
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
        // Each entry but the last ends in a comma, as JSON requires. At 32 pixels per unit, a
        // scenery picture of 2048 × 768 covers 64 × 24 units.
        for (int i = 0; i < list.Count; i++)
            sb.Append("    {\"name\": ").Append(Json.Str(list[i].Item1)).Append(", \"file\": ").Append(Json.Str(list[i].Item1 + ".png"))
              .Append(", \"w\": ").Append(list[i].Item2).Append(", \"h\": ").Append(list[i].Item3).Append('}').Append(i < list.Count - 1 ? ",\n" : "\n");
        sb.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(dir, "backgrounds.json"), sb.ToString());
    }

    /// <summary>A silhouette height that repeats over the width (whole periods only).</summary>
    static double Ridge(int x, int seed, double amp, int minPeriods)
    {
        // Adds four sine waves of falling strength: amp, then a half, a third and a quarter of it.
        // The sum stays within about 2.08 × amp, which callers need to know when choosing a base
        // height.
        double v = 0;
        for (int k = 0; k < 4; k++)
        {
            // With N 2, minPeriods 2 and a random value of 0.5, the first wave gets 4 + 2 = 6
            // periods, made 7 by the next line. Whole numbers let the height at x = W equal that
            // at 0, so Layer may also ask for x = -1.
            int periods = N * minPeriods * (k + 1) + (int)(Pal.Rand(seed, k) * 2 * N);
            if (k == 0) periods |= 1; // an odd count: the silhouette repeats only over the whole width
            v += Math.Sin(x * Math.PI * 2 * periods / W + Pal.Rand(seed, k, 9) * 6.28) * amp / (k + 1);
        }
        return v;
    }

    /// <summary>
    /// The default 12 bands over 768 rows are 64 rows each. Within a band the first 60 % is plain;
    /// after that, pixels whose dither value is below frac - 0.6 take the next band's colour. At
    /// row 60 of a band frac is about 0.94, so the threshold is 0.34.
    /// </summary>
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

    /// <summary>Signed horizontal distance on the repeating picture, in [-W/2, W/2).</summary>
    static double PDist(double x, double xi)
    {
        double d = (x - xi) % W;
        if (d < -W / 2.0) d += W;
        if (d >= W / 2.0) d -= W;
        return d;
    }

    /// <summary>Blends every pixel of a band towards a haze colour in dithered steps (atmospheric depth).</summary>
    static void Haze(Canvas c, int y0, int y1, Rgba haze, double a0, double a1)
    {
        // The loop is clipped to the canvas, but the strength is still measured from the given y0,
        // so a band that starts above the picture does not change its gradient.
        for (int y = Math.Max(0, y0); y < Math.Min(c.H, y1); y++)
        {
            double a = a0 + (a1 - a0) * (y - y0) / Math.Max(1.0, y1 - y0);
            for (int x = 0; x < c.W; x++)
            {
                var p = c.Px[y * c.W + x];
                // Empty pixels stay empty, and the haze takes on the alpha of the pixel it covers,
                // so only the colour changes and not the outline.
                if (p.A == 0) continue;
                // The strength moves in quarters. With a = 0.3 the sum is 1.2 plus the dither
                // value: 0.5 gives 1.7 and a quarter, 0.9 gives 2.1 and a half, so neighbouring
                // pixels average out near the wanted strength.
                double q = Math.Floor(a * 4 + Canvas.Dither(x, y)) / 4;
                c.Px[y * c.W + x] = Rgba.Lerp(p, haze.WithA(p.A), q);
            }
        }
    }

    /// <summary>A soft dithered glow disc, strongest in the middle.</summary>
    static void Glow(Canvas c, double cx, double cy, double r, Rgba col, double strength = 0.8)
    {
        // Expects a canvas that is W wide, because columns are wrapped by W. Rows are not wrapped;
        // those outside are skipped.
        for (int y = (int)(cy - r); y <= (int)(cy + r); y++)
            for (int x0 = (int)(cx - r); x0 <= (int)(cx + r); x0++)
            {
                double d = Math.Sqrt((x0 + 0.5 - cx) * (x0 + 0.5 - cx) + (y + 0.5 - cy) * (y + 0.5 - cy)) / r;
                if (d >= 1) continue;
                // The remainder is taken twice because % keeps the sign in C#: -5 gives -5, then
                // 2043, so a glow that passes the left edge continues at the right one.
                int x = ((x0 % W) + W) % W;
                if (!c.In(x, y)) continue;
                // The strength falls with the square of the distance from the rim and is rounded
                // to fifths. In the middle, at strength 0.8, it is 4 plus the dither value, so 4 /
                // 5 = 0.8.
                double a = Math.Floor((1 - d) * (1 - d) * strength * 5 + Canvas.Dither(x, y)) / 5;
                if (a <= 0) continue;
                c.Px[y * c.W + x] = Rgba.Lerp(c.Px[y * c.W + x], col, Math.Min(1, a));
            }
    }

    /// <summary>A ridge of hills: lit rim on top, the body darkening downwards in dithered steps.</summary>
    static void Layer(Canvas c, int seed, double baseY, double amp, int periods, Rgba col, Rgba? rim = null, bool pointy = false, Rgba? shade = null, double shadeDepth = 160)
    {
        // Fills each column from the ridge down to the bottom of the canvas. A layer therefore
        // hides everything below its line, and calls have to go from the farthest to the nearest.
        for (int x = 0; x < c.W; x++)
        {
            double r = Ridge(x, seed, amp, periods);
            if (pointy) r = -Math.Abs(r) * 1.6 + amp * 0.5;
            // Rows count downwards, so a positive ridge value lowers the crest and a negative one
            // raises it.
            int top = (int)(baseY + r);
            // Compares the heights one column to each side. A positive slope means that the hill
            // drops towards the right, which is the side away from the light.
            double slope = Ridge(x + 1, seed, amp, periods) - Ridge(x - 1, seed, amp, periods);
            for (int y = Math.Max(0, top); y < c.H; y++)
            {
                var px = col;
                if (shade is { } sc)
                {
                    double t = (y - top) / shadeDepth;
                    // The shade comes in thirds. Half way down, 0.5 × 3 = 1.5, so pixels with a
                    // dither value below about 0.5 get one third and the others two. The factor
                    // 0.999 keeps the sum under 4 at full depth, so the blend never goes past the
                    // shade colour.
                    px = Rgba.Lerp(col, sc, Math.Floor(Math.Clamp(t, 0, 1) * 3 + Canvas.Dither(x, y) * 0.999) / 3);
                }
                c.Put(x, y, px);
            }
            if (rim is { } rc)
            {
                // Drawn after the body, over its top rows, so the body must come first.
                int depth = slope > 0.4 ? 1 : 3; // the rim thins where the slope turns away from the light
                for (int y = Math.Max(0, top); y < top + depth && y < c.H; y++) c.Put(x, y, rc);
            }
        }
    }

    /// <summary>
    /// Sharp peaks drawn tallest first, so nearer small peaks overlap the big ones: a lit left face, a shaded
    /// right face split by a wandering ridge line, optional snow caps with a ragged edge.
    /// </summary>
    static void Peaks(Canvas c, int seed, int count, double baseY, double hMin, double hMax, Rgba lit, Rgba mid, Rgba dark, Rgba? snow = null, Rgba? snowShade = null, double snowFrac = 0.3)
    {
        var pk = new (double X, double H, double S, double Lean, int I)[count];
        // Each peak gets an equal share of the width and is moved by up to 70 % of it, so peaks
        // are irregular but never all gather in one place.
        for (int i = 0; i < count; i++)
            pk[i] = ((i + Pal.Rand(seed, i) * 0.7) * W / count, hMin + Pal.Rand(seed, i, 1) * (hMax - hMin), 0.6 + Pal.Rand(seed, i, 2) * 0.5,
                (Pal.Rand(seed, i, 3) - 0.5) * 0.5, i);
        foreach (var p in pk.OrderByDescending(p => p.H))
        {
            double apex = baseY - p.H;
            double snowLine = apex + p.H * snowFrac;
            // Each peak is drawn at its place and one width to either side, clipped to the canvas.
            // A flank that leaves on the right thus comes back on the left.
            for (int k = -1; k <= 1; k++)
            {
                // The span is the half-width the flanks have reached at the bottom of the picture:
                // with the apex at row 200 and a slope of 0.8 it is 568 / 0.8 = 710 columns.
                double ox = p.X + k * W, span = (H - apex) / p.S;
                for (int x = (int)Math.Max(0, ox - span); x <= (int)Math.Min(W - 1, ox + span); x++)
                {
                    double d = x + 0.5 - ox;
                    // The roughness of the flank grows from nothing at the apex to full at 20
                    // columns away, which keeps the tip at its exact height and sharp.
                    int top = (int)(apex + Math.Abs(d) * p.S + Ridge(x, seed + 5, 2.5, 9) * Math.Min(1, Math.Abs(d) / 20));
                    for (int y = Math.Max(0, top); y < H; y++)
                    {
                        // The dividing line starts below the apex, drifts with Lean and wavers by
                        // 3 pixels. The index in the sine gives each peak a different waver.
                        double crease = ox + (y - apex) * p.Lean + Math.Sin(y * 0.07 + p.I) * 3;
                        bool litSide = x < crease;
                        var col = litSide ? lit : mid;
                        double deep = (y - apex) / (p.H * 1.4);
                        // Flanks darken with depth, the lit side later. For a peak 200 high, 140
                        // rows below the apex deep is 0.5, so the dither threshold is 0.15 on the
                        // lit side and 0.4 on the shaded one.
                        if (Canvas.Dither(x, y) < deep - (litSide ? 0.35 : 0.1)) col = litSide ? mid : dark;
                        // The snow line is made ragged by a ridge of its own and reaches 6 rows
                        // lower on the lit side. Over the 5 rows after it, snow thins out by
                        // dithering.
                        double sl = snowLine + Ridge(x, seed + 3 + p.I, 7, 13) + (litSide ? 6 : 0);
                        if (snow is { } sn && (y < sl || (y < sl + 5 && Canvas.Dither(x, y) > (y - sl) / 5.0)))
                            col = litSide ? sn : snowShade ?? sn;
                        // The top pixel of a lit flank is brightened last, so that it keeps the
                        // colour of snow or rock below it.
                        if (y == top && litSide) col = (snow is { } s2 && y < sl ? s2 : lit).Light(0.35);
                        c.Put(x, y, col);
                    }
                }
            }
        }
    }

    static void Clouds(Canvas c, int seed, int count, double yMin, double yMax, Rgba col, Rgba shadow, double scale = 1)
    {
        for (int i = 0; i < count; i++)
        {
            // One cloud per equal share of the width, at a random place within it. The size factor
            // runs from 0.7 to 1.5 before scale is applied.
            double cx = (i + Pal.Rand(seed, i)) * c.W / count, cy = yMin + Pal.Rand(seed, i, 2) * (yMax - yMin), s = (0.7 + Pal.Rand(seed, i, 3) * 0.8) * scale;
            // The copies one width to each side complete clouds cut off at an edge.
            for (int k = -1; k <= 1; k++) Puff(c, cx + k * c.W, cy, s, col, shadow);
        }
    }

    /// <summary>A cloud of three puffs: bright top-left rim, body, and a flat shaded underside.</summary>
    static void Puff(Canvas c, double cx, double cy, double s, Rgba col, Rgba shadow)
    {
        // Four overlapping ellipses are joined into one mask first, so light and shade follow the
        // outline of the whole cloud and not that of each part.
        var m = Mask.Ellipse(c, cx, cy, 60 * s, 20 * s).Or(Mask.Ellipse(c, cx - 30 * s, cy - 6 * s, 28 * s, 20 * s))
            .Or(Mask.Ellipse(c, cx + 18 * s, cy - 16 * s, 34 * s, 28 * s)).Or(Mask.Ellipse(c, cx - 4 * s, cy - 22 * s, 22 * s, 20 * s));
        // The thickness of shadow and rim follows the size; at s = 1 they are 9 and 4 rows. The
        // minimums of 3 and 2 keep them visible on small clouds.
        int sh = Math.Max(3, (int)(9 * s)), hl = Math.Max(2, (int)(4 * s));
        var rim = Rgba.Lerp(col, Pal.White, 0.8);
        foreach (var (x, y) in m.Points())
        {
            Rgba p;
            // The order of the tests decides: a pixel with the edge of the cloud close below it is
            // shadow, even if it is also close to the top. The second test adds three dithered
            // rows as a soft border.
            if (!m[x, y + sh] || y > cy + 10 * s) p = shadow;
            else if (!m[x, y + sh + 3] && Canvas.Dither(x, y) < 0.5) p = shadow;
            else if (!m[x, y - hl] && x < cx + 30 * s) p = rim;
            else p = col;
            c.Put(x, y, p);
        }
        // A second pass darkens the lowest pixel of each column part. It has to follow the first,
        // which would paint over it.
        foreach (var (x, y) in m.Points()) if (!m[x, y + 1]) c.Put(x, y, Rgba.Lerp(shadow, Pal.Ink, 0.15));
    }

    /// <summary>A bank of cloud tops along the whole width, scalloped like cotton, with a shaded underside band.</summary>
    static void CloudBank(Canvas c, int seed, double baseY, double amp, int puffs, double radius, Rgba col, Rgba lit, Rgba shade)
    {
        // Collects the puffs and the solid area below them in one mask, so overlapping puffs show
        // no inner outlines.
        var m = new Mask(W, H);
        for (int i = 0; i < puffs; i++)
        {
            double x = (i + Pal.Rand(seed, i) * 0.5) * W / puffs, y = baseY + Pal.Rand(seed, i, 1) * amp, r = radius * (0.7 + Pal.Rand(seed, i, 2) * 0.6);
            for (int k = -1; k <= 1; k++) m.Or(Mask.Ellipse(c, x + k * W, y, r, r * 0.8));
        }
        // Fills everything from half of amp below the base. For the far bank, with base 470 and
        // amp 60, that is row 500, which closes the gaps between the puffs.
        for (int x = 0; x < W; x++) for (int y = (int)(baseY + amp * 0.5); y < H; y++) m[x, y] = true;
        foreach (var (x, y) in m.Points())
        {
            // A pixel is on the lit edge if the mask is empty three rows above it, or two up and
            // two to the left. The column is wrapped, so the light does not break at the left
            // edge.
            bool top = !m[x, y - 3] || !m[(x - 2 + W) % W, y - 2];
            double t = (y - baseY) / 140.0;
            // Shading begins where t passes 0.2, which is 28 rows below the base, and is complete
            // at 1.2, which is 168 rows.
            var p = top ? lit : Canvas.Dither(x, y) < t - 0.2 ? shade : col;
            if (!m[x, y - 1]) p = Rgba.Lerp(lit, Pal.White, 0.6);
            c.Put(x, y, p);
        }
    }

    /// <summary>
    /// Paints the sky, then stars for night palettes, then the scene. Within a scene the order of
    /// calls is the depth order; moving one changes what covers what and which parts a later Haze
    /// fades.
    /// </summary>
    public static Canvas Back(WorldPalette p, int kind)
    {
        var c = new Canvas(W, H);
        Sky(c, p.SkyTop, p.SkyBottom);
        // The underground palette counts as night too, but is left out because there is no open
        // sky.
        if (p.Night && kind != 5)
            for (int i = 0; i < 160 * N; i++)
            {
                int x = (int)(Pal.Rand(kind, i, 1) * W), y = (int)(Pal.Rand(kind, i, 2) * H * 0.6);
                c.Put(x, y, Pal.White.WithA((byte)(120 + Pal.Rand(kind, i, 3) * 135)));
                // One star in nine gets four faint arms and looks like a small cross.
                if (i % 9 == 0) { c.Put(x + 1, y, Pal.White.WithA(120)); c.Put(x - 1, y, Pal.White.WithA(120)); c.Put(x, y + 1, Pal.White.WithA(120)); c.Put(x, y - 1, Pal.White.WithA(120)); }
            }
        switch (kind)
        {
            case 0: // jungle: sun, blue far mountains, misty hills, two rows of canopy
            {
                // Landmarks such as this sun have fixed positions, all in the left 1024 columns.
                // Loading crops exactly that half, so a landmark moved further right would be
                // missing from the loading picture.
                Glow(c, 780, 150, 150, Rgba.Hex("#fff4c0"), 0.9);
                c.Disc(780, 150, 46, Rgba.Hex("#fff8d0")); c.Disc(780, 150, 38, Rgba.Hex("#fffdf0"));
                Clouds(c, 1, 5 * N, 80, 240, Rgba.Hex("#f4fbff"), Rgba.Hex("#bfe0f2"));
                Peaks(c, 6, 7 * N, 470, 90, 200, Rgba.Hex("#9ad0d8"), Rgba.Hex("#82bccc"), Rgba.Hex("#74aec2"));
                Haze(c, 300, 480, p.Haze, 0.1, 0.45);
                Layer(c, 2, 470, 50, 2, p.Far, Rgba.Lerp(p.Far, Pal.White, 0.35), shade: Rgba.Lerp(p.Far, p.Near, 0.5));
                Haze(c, 420, 560, p.Haze, 0.0, 0.35);
                Trees(c, 3, 520, Rgba.Lerp(p.Far, p.Near, 0.55), 14 * N, 26);
                Haze(c, 480, 620, p.Haze, 0.0, 0.2);
                Trees(c, 4, 600, p.Near, 11 * N, 38);
                // A light veil over the whole picture: 0.12 × 4 = 0.48, so only pixels with a
                // dither value of at least 0.52 are blended, and those by a quarter.
                Haze(c, 0, H, p.Haze, 0.12, 0.12);
                break;
            }
            case 1: // desert ruins: heat haze, far mesas, pyramids, dunes with broken columns
            {
                Glow(c, 300, 220, 190, Rgba.Hex("#fff2c0"), 0.9);
                c.Disc(300, 220, 64, Rgba.Hex("#fff4cc")); c.Disc(300, 220, 54, Rgba.Hex("#fffbe8"));
                Layer(c, 14, 500, 18, 3, Rgba.Hex("#eab488"), Rgba.Hex("#f6d0a4"));
                // The pyramids stand at row 510, so the dune layer drawn next, around row 540,
                // covers the ground in front of them.
                Pyramids(c, 11, 470, Rgba.Hex("#e0a072"), Rgba.Hex("#f2c496"), Rgba.Hex("#c98a60"));
                Haze(c, 330, 520, p.Haze, 0.05, 0.4);
                Layer(c, 12, 540, 30, 2, Rgba.Lerp(p.Far, p.Near, 0.4), Rgba.Lerp(p.Far, Pal.White, 0.45), shade: Rgba.Lerp(p.Far, p.Near, 0.8));
                // The columns reach down to the bottom of the canvas; the nearest dune has to come
                // after them to bury their feet.
                Columns(c, 15, 600, Rgba.Lerp(p.Near, p.Far, 0.3), Rgba.Lerp(p.Near, Pal.White, 0.3), Rgba.Lerp(p.Near, Pal.Ink, 0.25));
                Layer(c, 13, 640, 24, 3, p.Near, Rgba.Lerp(p.Near, Pal.White, 0.3), shade: Rgba.Lerp(p.Near, Pal.Ink, 0.3), shadeDepth: 120);
                break;
            }
            case 2: // snowy mountains
            {
                Glow(c, 200, 120, 120, Rgba.Hex("#ffffff"), 0.5);
                Clouds(c, 21, 4 * N, 60, 190, Pal.White, Rgba.Hex("#c8d8f0"), 0.8);
                Peaks(c, 22, 6 * N, 470, 180, 320, Rgba.Hex("#b8cdf0"), Rgba.Hex("#93acdc"), Rgba.Hex("#7f98cc"), Pal.White, Rgba.Hex("#c4d4f0"), 0.3);
                Haze(c, 260, 500, p.Haze, 0.0, 0.4);
                Peaks(c, 25, 9 * N, 560, 90, 190, Rgba.Hex("#8aa4d8"), p.Near, Rgba.Lerp(p.Near, Pal.Ink, 0.2), Rgba.Hex("#f4f8ff"), Rgba.Hex("#b0c4e8"), 0.22);
                Haze(c, 420, 600, p.Haze, 0.0, 0.3);
                // Drawn before the snow field, which then rises in front of the trunks.
                Pines(c, 26, 640, Rgba.Hex("#3f6a88"), Rgba.Hex("#e8f2ff"));
                Layer(c, 24, 668, 18, 4, Rgba.Hex("#e4eefc"), Pal.White, shade: Rgba.Hex("#b8cae8"), shadeDepth: 90);
                break;
            }
            case 3: // volcanic night: erupting volcano, ash, glowing rocks
            {
                // The second disc has nearly the colour of the sky and is moved right and up, so
                // it cuts the first into a crescent.
                c.Disc(220, 130, 40, Rgba.Hex("#ffe0c8")); c.Disc(236, 122, 36, p.SkyTop.Light(0.05));
                Haze(c, 380, 700, Rgba.Hex("#b0404a"), 0.0, 0.5);
                Peaks(c, 34, 5 * N, 600, 60, 140, Rgba.Hex("#4a2a48"), Rgba.Hex("#3a2040"), Rgba.Hex("#2e1834"));
                Volcano(c, 640, 300, p.Far);
                Haze(c, 500, 700, Rgba.Hex("#d0503a"), 0.0, 0.3);
                Layer(c, 32, 580, 50, 3, p.Near, Rgba.Hex("#c0482a"), shade: Rgba.Hex("#160c1c"), shadeDepth: 140);
                // Sparks are spread between rows 260 and 640. One in three is yellow, and one in
                // four has a fainter pixel above it.
                for (int i = 0; i < 60 * N; i++) { int x = (int)(Pal.Rand(35, i) * W), y = (int)(260 + Pal.Rand(35, i, 1) * 380); c.Put(x, y, i % 3 == 0 ? Rgba.Hex("#ffd060") : Rgba.Hex("#ff7a28")); if (i % 4 == 0) c.Put(x, y - 1, Rgba.Hex("#ff7a28").WithA(140)); }
                break;
            }
            // The hall covers the whole canvas with brick, so the sky and stars drawn above do not
            // show; its windows bring their own.
            case 4: CastleHall(c, p); break;
            case 5: // underground: layered rock, stalactites and glowing crystals
            {
                Layer(c, 53, 200, 30, 3, Rgba.Hex("#1c2046"), shade: Rgba.Hex("#141636"), shadeDepth: 300);
                Layer(c, 51, 600, 40, 3, p.Far, Rgba.Hex("#3a4480"), shade: Rgba.Hex("#1a1e40"), shadeDepth: 140);
                // 32 groups, 64 pixels apart, fill the 2048 columns. Each has a spike from the
                // ceiling and a shorter one from the floor, 30 pixels to its right.
                for (int i = 0; i < 16 * N; i++)
                {
                    double x = i * 64 + Pal.Rand(51, i) * 32, len = 80 + Pal.Rand(52, i) * 160, wd = 16 + Pal.Rand(54, i) * 12;
                    var sm = Mask.Poly(c, (x - wd, 0), (x + wd, 0), (x + 3, len * 0.7), (x, len));
                    c.Shaded(sm, Ramp.Of(Rgba.Hex("#2a3264")), false, -0.1, false);
                    double gx = x + 30, gl = 40 + Pal.Rand(55, i) * 70;
                    c.Shaded(Mask.Poly(c, (gx - 14, 700), (gx + 14, 700), (gx, 700 - gl)), Ramp.Of(Rgba.Hex("#262c5a")), false, -0.1, false);
                    // Crystals come with every third group. Their index is by turns even and odd
                    // (0, 3, 6), so the two colours alternate.
                    if (i % 3 == 0) Crystal(c, x + 12, 660 + Pal.Rand(56, i) * 30, i % 2 == 0 ? Rgba.Hex("#6ad0ff") : Rgba.Hex("#c07aff"));
                }
                for (int i = 0; i < 50 * N; i++) c.Put((int)(Pal.Rand(57, i) * W), (int)(200 + Pal.Rand(58, i) * 400), Rgba.Hex("#8ab8ff").WithA((byte)(60 + Pal.Rand(59, i) * 100)));
                break;
            }
            case 6: // under water: light shafts, far rocks, seaweed silhouettes
                for (int i = 0; i < 8 * N; i++)
                {
                    // A shaft leans right and widens as it goes down: 30 pixels wide at the top,
                    // and at row 480 from 120 to 190 past its start, 70 wide. The alpha falls from
                    // 26 to 7. Columns are wrapped, so the last shaft continues at the left edge.
                    int x0 = i * 128 + 30;
                    for (int y = 0; y < 500; y++) for (int x = x0 + y / 4; x < x0 + 30 + y / 3; x++) c.Set(x % W, y, Pal.White.WithA((byte)(26 - y / 25)));
                }
                Layer(c, 67, 520, 50, 2, Rgba.Lerp(p.SkyBottom, p.Far, 0.5), shade: p.SkyBottom, shadeDepth: 200);
                Layer(c, 61, 600, 60, 2, p.Far, Rgba.Lerp(p.Far, p.Haze, 0.3), shade: p.Near, shadeDepth: 160);
                for (int i = 0; i < 24 * N; i++)
                {
                    double x = i * W / (24.0 * N) + 10;
                    // Each stalk is a chain of discs from the bottom up. The random value in the
                    // condition depends only on the stalk, so the height stays the same throughout
                    // the loop.
                    for (int y = 768; y > 560 + Pal.Rand(62, i) * 100; y--) c.Disc(x + Math.Sin(y * 0.05 + i) * 6, y, 4, p.Near);
                }
                for (int i = 0; i < 40 * N; i++) { int x = (int)(Pal.Rand(63, i) * W), y = (int)(Pal.Rand(64, i) * 600); c.Disc(x, y, 2 + Pal.Rand(65, i) * 3, Pal.White.WithA(90)); c.Put(x - 1, y - 1, Pal.White.WithA(200)); }
                break;
            default: // above the clouds: sun, drifting puffs, three banks of cloud tops
                Glow(c, 600, 120, 170, Rgba.Hex("#fff6d8"), 0.9);
                c.Disc(600, 120, 50, Rgba.Hex("#fff8e0")); c.Disc(600, 120, 42, Rgba.Hex("#fffdf4"));
                Clouds(c, 71, 5 * N, 110, 300, Rgba.Hex("#fff4fa"), Rgba.Hex("#e8c8e8"), 0.8);
                // The banks get lower, brighter and coarser towards the viewer: fewer puffs of a
                // larger radius at each step.
                CloudBank(c, 72, 470, 60, 14 * N, 60, Rgba.Hex("#f0d8f4"), Rgba.Hex("#fff0fa"), Rgba.Hex("#dcc0e8"));
                CloudBank(c, 73, 560, 50, 11 * N, 70, Rgba.Hex("#fbeefa"), Pal.White, Rgba.Hex("#e6d0ee"));
                CloudBank(c, 74, 660, 40, 9 * N, 80, Pal.White, Pal.White, Rgba.Hex("#ecdcf4"));
                break;
        }
        return c;
    }

    /// <summary>Round-topped jungle trees with trunks, lit from the top left; drawn across the seam.</summary>
    static void Trees(Canvas c, int seed, double baseY, Rgba col, int count, double size)
    {
        var r = Ramp.Of(col);
        // A hill in the same colour goes behind the trees first, so no background shows between
        // the trunks.
        Layer(c, seed, baseY + size, size * 0.4, 4, col, null, shade: col.Shade(0.3), shadeDepth: 200);
        for (int i = 0; i < count; i++)
        {
            double x = (i + Pal.Rand(seed, i) * 0.6) * W / count, y = baseY - Pal.Rand(seed, i, 1) * size * 1.6;
            double s = size * (0.8 + Pal.Rand(seed, i, 2) * 0.4);
            foreach (int k in new[] { -1, 0, 1 })
            {
                double ox = x + k * W;
                // Skips copies that lie wholly outside. The widest part of a crown reaches 1.5 × s
                // from the middle, so a margin of 2 × s does not drop one that is still visible.
                if (ox < -s * 2 || ox > W + s * 2) continue;
                // The trunk runs to the bottom of the canvas with a lighter strip of 2 pixels on
                // its left. The crown is drawn afterwards and covers its upper end.
                c.Rect((int)ox - 3, (int)y, 6, H - (int)y, col.Shade(0.35));
                c.Rect((int)ox - 3, (int)y, 2, H - (int)y, col.Shade(0.15));
                var m = Mask.Ellipse(c, ox, y, s * 1.5, s * 0.8).Or(Mask.Ellipse(c, ox - s * 0.6, y - s * 0.35, s * 0.8, s * 0.6)).Or(Mask.Ellipse(c, ox + s * 0.5, y - s * 0.5, s * 0.9, s * 0.65));
                c.Shaded(m, r, false, 0.05, true);
                foreach (var (px, py) in m.Points()) if (!m[px, py - 1]) c.Put(px, py, r.Lit);
            }
        }
    }

    /// <summary>Snowy pines in a row, dark against the haze.</summary>
    static void Pines(Canvas c, int seed, double baseY, Rgba col, Rgba snow)
    {
        for (int i = 0; i < 28 * N; i++)
        {
            double x = (i + Pal.Rand(seed, i) * 0.7) * W / (28 * N), h = 40 + Pal.Rand(seed, i, 1) * 40;
            foreach (int k in new[] { -1, 0, 1 })
            {
                double ox = x + k * W;
                // The widest branches reach 0.42 × 80, about 34 pixels, so a margin of 40 drops
                // only copies that cannot be seen.
                if (ox < -40 || ox > W + 40) continue;
                for (int t = 0; t < 3; t++)
                {
                    // Three tiers, each lower and wider. For h = 50 they start 50, 36 and 22 rows
                    // above the base, are 19 rows high and 11, 16 and 21 to each side, so each
                    // overlaps the one above by 5 rows.
                    double ty = baseY - h + t * h * 0.28, bw = h * (0.22 + t * 0.1);
                    c.Flat(Mask.Poly(c, (ox, ty), (ox + bw, ty + h * 0.38), (ox - bw, ty + h * 0.38)), col);
                    // The snow reaches much further down on the left, the side the light comes
                    // from.
                    c.Flat(Mask.Poly(c, (ox, ty), (ox + bw * 0.4, ty + h * 0.16), (ox - bw * 0.9, ty + h * 0.34), (ox - bw * 0.5, ty + h * 0.16)), snow);
                }
                c.Rect((int)ox - 2, (int)(baseY - h * 0.1), 4, (int)(h * 0.2), col.Shade(0.3));
            }
        }
    }

    static void Pyramids(Canvas c, int seed, double baseY, Rgba mid, Rgba lit, Rgba dark)
    {
        for (int i = 0; i < 4 * N; i++)
        {
            // One pyramid per 256 columns, so 8 fill the width. The half-width equals the height,
            // which makes both sides rise at 45 degrees.
            double x = i * 256 + 60 + Pal.Rand(seed, i) * 100, h = 110 + Pal.Rand(seed, i, 1) * 90;
            foreach (int k in new[] { -1, 0, 1 })
            {
                double ox = x + k * W, b = baseY + 40;
                c.Flat(Mask.Poly(c, (ox - h, b), (ox, b - h), (ox + h, b)), mid);
                c.Flat(Mask.Poly(c, (ox - h, b), (ox, b - h), (ox - h * 0.15, b)), lit);
                for (int s = 1; s < 6; s++) // stepped courses
                {
                    double yy = b - h + s * h / 6;
                    // At 45 degrees the half-width at any row equals the distance from the tip, so
                    // the same value serves for both. With h = 120 the first course lies 20 below
                    // the tip and is 20 to each side.
                    double half = s * h / 6;
                    c.Line(ox - half, yy, ox + half, yy, Canvas.Dither(s, 0) < 0.5 ? dark : mid.Shade(0.1));
                }
                // The shaded side is translucent and comes last, so the courses still show through
                // it.
                c.Flat(Mask.Poly(c, (ox, b - h), (ox + h, b), (ox + h * 0.7, b)), dark.WithA(120));
            }
        }
    }

    /// <summary>Sandstone columns standing in the dunes, every other one broken off.</summary>
    static void Columns(Canvas c, int seed, double baseY, Rgba mid, Rgba lit, Rgba dark)
    {
        for (int i = 0; i < 6 * N; i++)
        {
            // The rightmost column starts at 1977 at most and its capital ends at about 2005, so
            // it stays inside the 2048 pixels and needs no copy across the edge.
            int xi = (int)(i * W / (6.0 * N) + 40 + Pal.Rand(seed, i) * 60);
            int h = 60 + (int)(Pal.Rand(seed, i, 1) * 70), top = (int)baseY - h;
            // Odd columns get a jagged top; even ones are plain shafts and receive a capital
            // below.
            bool broken = i % 2 == 1;
            var m = broken
                ? Mask.Poly(c, (xi, top + 10), (xi + 5, top + 2), (xi + 10, top + 7), (xi + 16, top - 4), (xi + 22, top + 6), (xi + 22, H), (xi, H))
                : Mask.RoundRect(c, xi, top, 22, H - top, 0);
            foreach (var (x, y) in m.Points())
            {
                // The offset from the left side decides the shade: 6 lit pixels, the middle tone
                // with dark grooves at 9 and 14, then dark from 16 on.
                int u = x - xi;
                var col = u < 6 ? lit : u >= 16 ? dark : (u == 9 || u == 14) ? dark : mid;
                if (!m[x, y - 1]) col = lit;
                c.Put(x, y, col);
            }
            if (!broken)
            {
                c.Rect(xi - 6, top - 12, 34, 8, lit); c.Rect(xi - 6, top - 6, 34, 3, mid); c.Rect(xi - 4, top - 3, 30, 3, dark);
                c.Rect(xi + 22, top - 12, 6, 8, mid);
            }
        }
    }

    static void Crystal(Canvas c, double x, double y, Rgba col)
    {
        // The glow goes first so that the shards stay crisp on top of it.
        Glow(c, x, y - 10, 46, col, 0.45);
        var r = Ramp.Of(col);
        for (int k = -1; k <= 1; k++)
        {
            // Three shards 9 pixels apart: the middle one is 26 high and the outer ones 17, with
            // their tips leaning outwards.
            double bx = x + k * 9, h = 26 - Math.Abs(k) * 9;
            c.Shaded(Mask.Poly(c, (bx - 4, y), (bx - 4 + k * 3, y - h * 0.7), (bx + k * 4, y - h), (bx + 4 + k * 3, y - h * 0.7), (bx + 4, y)), r, false, 0.2, true);
        }
    }

    static void Volcano(Canvas c, double x, double topY, Rgba col)
    {
        var lit = Rgba.Lerp(col, Rgba.Hex("#a04a50"), 0.35);
        // The foot is fixed at row 640 and 400 pixels to each side, so topY must lie above that
        // row; at 640 the gradient below would divide by zero.
        var m = Mask.Poly(c, (x - 400, 640), (x - 70, topY + 6), (x - 40, topY), (x - 12, topY + 12), (x + 16, topY + 4), (x + 56, topY + 8), (x + 400, 640));
        foreach (var (px, py) in m.Points())
        {
            double t = (py - topY) / (640 - topY);
            // The border between the lit and the shaded side moves right by 0.15 pixels per row,
            // so the lit face widens downwards.
            bool left = px < x - 20 + (py - topY) * 0.15;
            var b = left ? lit : col;
            // The share of darkened pixels grows from none at the crater to about 70 % at the
            // foot.
            c.Put(px, py, Canvas.Dither(px, py) < t * 0.7 ? Rgba.Lerp(b, Rgba.Hex("#1c0e22"), 0.5) : b);
        }
        // lava runs down from the crater
        for (int s = 0; s < 3; s++)
        {
            // The three streams run left, straight down and right, and are 140, 180 and 220 rows
            // long.
            double sx = x - 30 + s * 30, dir = (s - 1) * 0.9;
            for (int y = (int)topY + 4; y < topY + 140 + s * 40; y++)
            {
                double lx = sx + (y - topY) * dir + Math.Sin(y * 0.08 + s) * 6;
                // A stream narrows by one pixel per 80 rows. It falls below 1 after 200 rows,
                // which ends the longest stream before its full length.
                double wd = 3.5 - (y - topY) / 80.0;
                if (wd < 1) break;
                c.Rect((int)(lx - wd), y, (int)(wd * 2) + 1, 1, Rgba.Hex("#ff6a1a"));
                c.Put((int)lx, y, Rgba.Hex("#ffd060"));
            }
        }
        // Glow and crater pool come after the lava, so the upper ends of the streams disappear
        // under them.
        Glow(c, x, topY, 120, Rgba.Hex("#ff7a30"), 0.8);
        c.Flat(Mask.Ellipse(c, x + 6, topY + 4, 46, 7), Rgba.Hex("#ffb040"));
        c.Flat(Mask.Ellipse(c, x + 6, topY + 3, 30, 4), Rgba.Hex("#fff0a0"));
        // smoke plume drifting right, lit from below
        for (int i = 0; i < 9; i++)
        {
            // Each puff is 28 rows higher and 5 larger in radius than the one before. The drift
            // grows with the square of i, from 0 to about 141 pixels, so the plume bends to the
            // right.
            double py = topY - 30 - i * 28, px = x + i * i * 2.2 + Math.Sin(i) * 8, r = 22 + i * 5;
            var smoke = Rgba.Lerp(Rgba.Hex("#5a3a52"), Rgba.Hex("#2a1a34"), i / 9.0);
            c.Flat(Mask.Ellipse(c, px, py, r, r * 0.75), smoke);
            // The glow on the underside weakens with height and is gone at the last puff, where
            // 0.5 - 0.56 is held at 0.
            c.Flat(Mask.Ellipse(c, px - r * 0.3, py + r * 0.35, r * 0.6, r * 0.3), Rgba.Lerp(smoke, Rgba.Hex("#ff6a3a"), Math.Max(0, 0.5 - i * 0.07)));
        }
        for (int i = 0; i < 24; i++) c.Disc(x - 60 + Pal.Rand(31, i) * 120, topY - 20 - Pal.Rand(31, i, 2) * 160, 1.5 + Pal.Rand(31, i, 3) * 1.5, i % 2 == 0 ? Rgba.Hex("#ffd060") : Rgba.Hex("#ff6a2a"));
    }

    /// <summary>Castle hall: brick wall, arched windows onto the night, pillars, banners and torches.</summary>
    static void CastleHall(Canvas c, WorldPalette p)
    {
        var stone = Ramp.Of(p.Far);
        for (int y = 0; y < H; y++)
            for (int x = 0; x < W; x++)
            {
                // Bricks are 48 × 24 and odd rows are shifted by half a brick. 48 does not divide
                // 2048, so the courses do not meet at the edge; the pillar there, drawn on both
                // sides, covers the joint.
                int row = y / 24, bx = (x + (row % 2) * 24) / 48;
                bool mortar = y % 24 == 0 || (x + (row % 2) * 24) % 48 == 0;
                // One random value per brick, not per pixel, gives the whole brick one tone: about
                // a fifth are darker and some 15 % lighter.
                double v = Pal.Rand(bx, row, 77);
                var b = v < 0.2 ? stone.Dark : v > 0.85 ? Rgba.Lerp(stone.Mid, stone.Lit, 0.4) : stone.Mid;
                if (y % 24 == 1 && !mortar) b = Rgba.Lerp(b, stone.Lit, 0.5);
                c.Put(x, y, mortar ? p.Near : b);
            }
        Haze(c, 0, 200, p.Near, 0.5, 0.0);
        Haze(c, 560, H, p.Near, 0.0, 0.6);
        // The hall repeats in bays of 256 pixels, 8 across the width, each with a pillar at its
        // left edge, a window in the middle and a torch on the right.
        for (int x = 0; x < W; x += 256)
        {
            // arched window onto the starry night
            var win = Mask.RoundRect(c, x + 68, 140, 120, 300, 60);
            foreach (var (px, py) in win.Points())
            {
                double t = (py - 140) / 300.0;
                c.Put(px, py, Rgba.Lerp(Rgba.Hex("#101040"), Rgba.Hex("#4a2a70"), Math.Floor(t * 5 + Canvas.Dither(px, py)) / 5));
            }
            // The position of the bay serves as seed, so each window has other stars. Their alpha
            // runs from 140 to 244.
            for (int i = 0; i < 14; i++) c.Put(x + 74 + (int)(Pal.Rand(x, i, 1) * 108), 150 + (int)(Pal.Rand(x, i, 2) * 250), Pal.White.WithA((byte)(140 + i * 8)));
            // Only the second bay shows the moon, so it appears once per picture. The second disc,
            // in the colour of the night, makes it a crescent.
            if (x == 256) { c.Disc(x + 150, 210, 16, Rgba.Hex("#fff4d0")); c.Disc(x + 157, 205, 13, Rgba.Hex("#181448")); }
            // A larger rounded shape minus the window leaves a frame 8 pixels wide on every side
            // without painting over the night.
            var frame = Mask.RoundRect(c, x + 60, 132, 136, 316, 68).Minus(win);
            c.Shaded(frame, Ramp.Of(stone.Lit), true, 0.1, false);
            c.Rect(x + 128 - 1, 150, 2, 290, Rgba.Hex("#2a2248"));
            c.Rect(x + 70, 290, 116, 2, Rgba.Hex("#2a2248"));
            c.Box(x + 54, 444, 148, 12, Ramp.Of(stone.Lit), 2);
            // pillar with capital and base, a torch and a banner
            c.Box(x - 14, 0, 28, H, Ramp.Of(stone.Mid.Shade(0.15)), 0);
            c.Box(x - 20, 96, 40, 14, Ramp.Of(stone.Lit), 2);
            c.Box(x - 20, 600, 40, 16, Ramp.Of(stone.Lit), 2);
            // The banner hangs from the ceiling and ends at row 110, above the window frame that
            // starts at 132.
            Banner(c, x + 128, 0);
            // Glow first, then holder, then three flames from the largest and darkest to the
            // smallest and brightest, each covering the middle of the last.
            Glow(c, x + 230, 470, 70, Rgba.Hex("#ff9a40"), 0.7);
            c.Box(x + 226, 478, 8, 26, Pal.Wood, 1);
            c.Box(x + 222, 476, 16, 6, Pal.Steel, 1);
            c.Flat(Mask.Ellipse(c, x + 230, 466, 7, 11), Rgba.Hex("#ff6a1a"));
            c.Flat(Mask.Ellipse(c, x + 230, 469, 4, 7), Rgba.Hex("#ffd060"));
            c.Flat(Mask.Ellipse(c, x + 230, 471, 2, 3), Rgba.Hex("#fff8d0"));
        }
        // the pillar at x = 0 also shows on the right edge
        c.Box(W - 14, 0, 28, H, Ramp.Of(stone.Mid.Shade(0.15)), 0);
        c.Box(W - 20, 96, 40, 14, Ramp.Of(stone.Lit), 2);
        c.Box(W - 20, 600, 40, 16, Ramp.Of(stone.Lit), 2);
    }

    static void Banner(Canvas c, int cx, int top)
    {
        var red = Ramp.Of("#a02a40");
        // The lower edge is cut in by 16 pixels at the middle, which gives the cloth two points.
        var m = Mask.Poly(c, (cx - 22, top), (cx + 22, top), (cx + 22, top + 110), (cx, top + 94), (cx - 22, top + 110));
        c.Shaded(m, red, true, 0.1, false);
        c.Rect(cx - 22, top, 44, 4, Pal.Gold.Mid); c.Rect(cx - 22, top + 4, 44, 1, Pal.Gold.Dark);
        c.Rect(cx - 17, top + 8, 2, 80, Pal.Gold.Dark); c.Rect(cx + 15, top + 8, 2, 80, Pal.Gold.Dark);
        c.Shaded(Items.StarMask(c, cx, top + 46, 12), Pal.Gold, true);
    }

    /// <summary>Foreground: dark silhouettes hugging the bottom (and top in caves), transparent elsewhere.</summary>
    public static Canvas Fore(WorldPalette p, int kind)
    {
        var c = new Canvas(W, H);
        // Both silhouette colours are the near colour pulled towards ink, the body by 55 % and the
        // rim by 30 %, so the foreground stands out darker than the scenery behind it.
        var dark = Rgba.Lerp(p.Near, Pal.Ink, 0.55);
        var rim = Rgba.Lerp(p.Near, Pal.Ink, 0.3);
        switch (kind)
        {
            case 0: case 2: case 7:
                {
                    var bushes = new Mask(W, H);
                    for (int i = 0; i < 10 * N; i++)
                    {
                        double x = i * W / (10.0 * N) + Pal.Rand(kind, i) * 40, r = 50 + Pal.Rand(kind, i, 1) * 40;
                        // The centres lie 10 rows below the picture, so only the upper part of
                        // each ellipse is seen, as a rounded bush.
                        for (int k = -1; k <= 1; k++) bushes.Or(Mask.Ellipse(c, x + k * W, H + 10, r, r * 1.1));
                    }
                    // All clumps share one mask and are filled in one go. Drawn one by one, the
                    // translucent white would add up wherever two overlap.
                    if (kind == 7) c.Flat(bushes, Pal.White.WithA(230));
                    else
                    {
                        // leafy clumps: the dark body with lighter scalloped tops along the rim
                        c.Flat(bushes, dark);
                        foreach (var (x, y) in bushes.Points())
                        {
                            // The top pixel gets the lightest tone, the three rows below a
                            // dithered rim, and deeper down a coarse pattern of 9 × 7 cells marks
                            // single clumps of leaves.
                            bool nearTop = !bushes[x, y - 4];
                            if (nearTop && !bushes[x, y - 1]) c.Put(x, y, Rgba.Lerp(rim, Pal.White, 0.1));
                            else if (nearTop && Canvas.Dither(x, y) < 0.5) c.Put(x, y, rim);
                            else if (((x / 9) + (y / 7)) % 5 == 0 && Canvas.Dither(x, y) < 0.25) c.Put(x, y, rim);
                        }
                    }
                }
                if (kind == 0)
                    for (int i = 0; i < 8 * N; i++)
                    {
                        double x = i * 128 + 40, len = 60 + Pal.Rand(5, i) * 120;
                        for (int y = 0; y < len; y++) { double vx = x + Math.Sin(y * 0.06 + i) * 5; c.Disc(vx, y, 1.6, dark); c.Put((int)(vx - 1), y, rim); }
                        // Leaves sit every 13 rows and change sides each time. The starting side
                        // follows the parity of the vine, left for even and right for odd, so
                        // neighbours differ.
                        for (int y = 8, side = i % 2 * 2 - 1; y < len; y += 13, side = -side)
                        {
                            // This is the same curve as the stem's, which keeps each leaf attached
                            // to it; change both together, and the tip below as well.
                            double vx = x + Math.Sin(y * 0.06 + i) * 5;
                            var leaf = Mask.Poly(c, (vx, y), (vx + side * 6, y - 3), (vx + side * 12, y + 1), (vx + side * 6, y + 4));
                            c.Flat(leaf, rim);
                            c.Line(vx, y, vx + side * 10, y + 1, dark);
                        }
                        c.Flat(Mask.Poly(c, (x + Math.Sin(len * 0.06 + i) * 5 - 5, len - 2), (x + Math.Sin(len * 0.06 + i) * 5 + 5, len - 2), (x + Math.Sin(len * 0.06 + i) * 5, len + 10)), rim);
                    }
                break;
            case 1: case 3:
                for (int x = 0; x < W; x++)
                {
                    // The ridge stays within about 50 rows of 700, so the top lies between 650 and
                    // 750, always inside the canvas.
                    int top = (int)(700 + Ridge(x, 40 + kind, 24, 3));
                    for (int y = top; y < H; y++) c.Put(x, y, dark);
                }
                for (int i = 0; i < 6 * N; i++)
                {
                    double x = i * W / (6.0 * N) + 60;
                    if (kind == 1)
                    {
                        // Three heights in turn, with the top at row 560, 584 or 608. Even columns
                        // keep their capital, odd ones end in a broken edge.
                        int xi = (int)x, top = 560 + (i % 3) * 24;
                        c.Flat(Mask.RoundRect(c, xi, top, 28, H - top, 0), dark);
                        c.Rect(xi + 3, top + 2, 3, H - top, rim); c.Rect(xi + 12, top + 2, 1, H - top, Rgba.Lerp(dark, Pal.Ink, 0.3));
                        if (i % 2 == 0) { c.Flat(Mask.RoundRect(c, xi - 8, top - 8, 44, 14, 2), dark); c.Rect(xi - 6, top - 6, 40, 2, rim); }
                        else c.Flat(Mask.Poly(c, (xi, top), (xi + 9, top - 10), (xi + 16, top - 3), (xi + 28, top - 14), (xi + 28, top + 2), (xi, top + 2)), dark);
                    }
                    else
                    {
                        // A rock spike; the two lines trace its right flank in glowing colours,
                        // the upper part brighter.
                        c.Flat(Mask.Poly(c, (x - 30, 720), (x - 4, 600), (x + 8, 650), (x + 30, 720)), dark);
                        c.Line(x - 4, 601, x + 8, 650, Rgba.Hex("#c0482a"));
                        c.Line(x + 8, 651, x + 29, 719, Rgba.Hex("#8a3a2a"));
                    }
                }
                break;
            case 4: case 5:
                for (int x = 0; x < W; x++)
                {
                    // The ceiling may come out at a negative row where the ridge is high; its loop
                    // then draws nothing. The floor stays between about 697 and 763, so there is
                    // always some of it.
                    int top = (int)(40 + Ridge(x, 50 + kind, 24, 3));
                    for (int y = 0; y < top; y++) c.Put(x, y, dark);
                    int bot = (int)(730 + Ridge(x, 60 + kind, 16, 4));
                    for (int y = bot; y < H; y++) c.Put(x, y, dark);
                }
                // Chains hang in the castle only, from links 10 rows apart. Taking a small ellipse
                // out of a larger one leaves the hole of each link.
                if (kind == 4) for (int x = 64; x < W; x += 256) { for (int y = 0; y < 220; y += 10) c.Shaded(Mask.Ellipse(c, x, y + 5, 4, 6).Minus(Mask.Ellipse(c, x, y + 5, 1.5, 3)), Ramp.Of(rim)); }
                break;
            default:
                for (int i = 0; i < 30 * N; i++)
                {
                    double x = i * W / (30.0 * N);
                    // Stems are built from the bottom up to a height fixed per stem, each swaying
                    // with its own phase.
                    for (int y = H; y > 620 + Pal.Rand(66, i) * 80; y--) c.Disc(x + Math.Sin(y * 0.08 + i) * 5, y, 5, dark);
                }
                break;
        }
        return c;
    }

    /// <summary>
    /// The index picks the palette and is also the kind, which works because worlds are kinds 0 to
    /// 3. Ground and hero are added after the crop, so they are placed in the coordinates of the
    /// smaller picture.
    /// </summary>
    static Canvas Loading(int w)
    {
        var p = Pal.Worlds[w];
        var c = Back(p, w);
        c.Blit(Fore(p, w), 0, 0);
        c = c.Crop(0, 0, LoadingW, H);
        // a strip of the world's ground along the bottom with the hero mid-leap
        var tiles = Tiles.Build().ToDictionary(t => t.Name);
        string suffix = $"_world{w + 1}";
        for (int x = 0; x < LoadingW; x += 32)
        {
            // The variant tile appears at positions 2, 7, 12 and so on, every fifth of the 32
            // across. One top row and two fill rows cover the lowest 96 pixels.
            c.Blit(tiles[(x / 32 % 5 == 2 ? "ground_top_b" : "ground_top") + suffix].Img, x, H - 96);
            c.Blit(tiles["ground_fill" + suffix].Img, x, H - 64);
            c.Blit(tiles["ground_fill" + suffix].Img, x, H - 32);
        }
        // The world index also picks the skin, so there must be at least as many skins as loading
        // pictures.
        var hero = Player.Compose(Player.Skins[w], Player.Poses[2].Frames[0]);
        c.BlitScaled(hero, 440, 400, 3);
        Font.DrawBold(c, 392, 120, $"WORLD {w + 1}", Pal.White, Pal.Ink, 8);
        return c;
    }
}
