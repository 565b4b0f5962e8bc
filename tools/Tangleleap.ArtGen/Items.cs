/*
 * Draws the collectable items, blocks, bricks and projectiles and registers them with their
 * animations in one sheet. Items.Sheet calls a drawing method per frame or colour, and each
 * returns a new canvas, so no drawing depends on an earlier one. Bricks and their fragments come
 * from one pair of methods fed with different ramps. StarMask is public and hands back a shape
 * instead of a picture, so other drawings can colour it themselves.
 */
namespace Tangleleap.ArtGen;

/// <summary>Coins, gems, power-ups, blocks, bricks and the projectiles.</summary>
public static class Items
{
    public static Sheet Sheet()
    {
        var s = new Sheet("items");
        var coin = new string[6];
        for (int f = 0; f < 6; f++) { coin[f] = $"coin_{f}"; s.Add(coin[f], Coin(f)); }
        s.Animate("coin_spin", 10, true, coin);
        for (int f = 0; f < 4; f++) s.Add($"gem_{f}", Gem(f));
        s.Animate("gem_shine", 8, true, "gem_0", "gem_1", "gem_2", "gem_3");
        s.Add("mushroom", Mushroom());
        for (int f = 0; f < 2; f++) s.Add($"flower_{f}", Flower(f));
        s.Animate("flower_glow", 6, true, "flower_0", "flower_1");
        for (int f = 0; f < 4; f++) s.Add($"star_{f}", Star(f));
        s.Animate("star_twinkle", 10, true, "star_0", "star_1", "star_2", "star_3");
        s.Add("balloon", Balloon(), 0.5, 0.25);
        for (int f = 0; f < 4; f++) s.Add($"bonus_block_{f}", BonusBlock(f));
        // Lists the frames forwards and then back without repeating 3 or 0 at the turns, so the
        // shimmer swings to and fro instead of jumping from the last frame to the first.
        s.Animate("bonus_block_shimmer", 6, true, "bonus_block_0", "bonus_block_1", "bonus_block_2", "bonus_block_3", "bonus_block_2", "bonus_block_1");
        s.Add("bonus_block_used", UsedBlock());
        s.Add("hidden_block", Hidden());
        // k goes into the sprite names as well as the palette index, so the order of Pal.Bricks
        // decides which colour brick0 to brick3 have.
        for (int k = 0; k < 4; k++)
        {
            s.Add($"brick{k}", Brick(Pal.Bricks[k], false));
            s.Add($"brick{k}_used", Brick(Pal.Bricks[k], true));
            s.Add($"brick{k}_piece", Piece(Pal.Bricks[k]));
        }
        s.Add("brick_night", Brick(Pal.NightBrick, false));
        s.Add("brick_night_used", Brick(Pal.NightBrick, true));
        s.Add("brick_night_piece", Piece(Pal.NightBrick));
        s.Add("stand_block", Tiles.StoneBlock(Ramp.Of("#8a8aa0")));
        s.Add("cannon_ball", Ball(Ramp.Of("#3a3a50"), 12));
        s.Add("stone", Stone());
        for (int f = 0; f < 2; f++) s.Add($"bullet_{f}", Bullet(f));
        s.Animate("bullet_fly", 12, true, "bullet_0", "bullet_1");
        for (int f = 0; f < 3; f++) s.Add($"bullet_burst_{f}", Burst(f));
        s.Animate("bullet_burst", 15, false, "bullet_burst_0", "bullet_burst_1", "bullet_burst_2");
        // The bullets of the shop's weapons (the first weapon throws the default bullet).
        s.Add("weapon_ice", IceBullet());
        s.Add("weapon_leaf", LeafBullet());
        s.Add("weapon_star", StarBullet());
        s.Add("weapon_orb", OrbBullet());
        return s;
    }

    /// <summary>
    /// One frame of a coin turning about its upright axis: six frames step half a turn (30° each; front and back look
    /// alike). The face narrows with the cosine, the ridged rim shows on the side turned away and the face dims as it
    /// turns from the light.
    /// </summary>
    static Canvas Coin(int f)
    {
        var c = new Canvas(32, 32);
        var g = Pal.Gold;
        double th = f * Math.PI / 6, cs = Math.Cos(th), sn = Math.Sin(th);
        const double R = 11.5, Ry = 13.5, T = 4;
        // Half the width of the face: 11.5, 10.0 and 5.75 for frames 0 to 2. In frame 3 the cosine
        // is practically 0 and the lower limit of 0.9 keeps a thin edge visible; frames 4 and 5
        // mirror 2 and 1.
        double a = Math.Max(R * Math.Abs(cs), 0.9);
        // Shifts the visible face off the centre by up to half the thickness. The sign changes
        // with the cosine, so the face sits right of the centre in frame 2 (17.7) and left of it
        // in frame 4 (14.3), and the rim shows on the other side.
        double face = 16 + (cs >= 0 ? 1 : -1) * T / 2 * sn;
        // the rim: the face ellipse swept through the coin's thickness
        var rim = new Mask(32, 32);
        // Nine ellipses run from -T / 2 to +T / 2, scaled by the sine. Face on they coincide and
        // add no rim; edge on they spread over centres 14 to 18.
        for (int k = 0; k <= 8; k++) rim.Or(Mask.Ellipse(c, 16 + (k / 4.0 - 1) * T / 2 * sn, 16, a, Ry));
        // Halving y first gives ridges two rows high, alternately dark and mid.
        foreach (var (x, y) in rim.Points()) c.Put(x, y, (y / 2) % 2 == 0 ? g.Dark : g.Mid);
        var fm = Mask.Ellipse(c, face, 16, a, Ry);
        // Fails for frame 3 alone, where the half width is 0.9 and there is no face to shade.
        if (a > 2)
        {
            // The last value falls from 0.06 face on to -0.03 at 60 degrees, which dims the face
            // as it turns.
            c.Shaded(fm, g, true, 0.18 * Math.Abs(cs) - 0.12);
            if (a > 5)
            {
                c.Shaded(Mask.Ellipse(c, face, 16, a - 3.5, Ry - 4), new Ramp(g.Mid, g.Dark, g.Mid, g.Lit, g.Dark), false, 0, false);
                // The raised bar narrows with the face but keeps at least one pixel.
                int bw = Math.Max(1, (int)Math.Round(3 * Math.Abs(cs)));
                int bx = (int)Math.Round(face - bw / 2.0);
                c.Rect(bx, 10, bw, 12, g.Lit);
                c.Rect(bx + bw, 11, 1, 11, g.Dark);
            }
            // the glint slides across the face as it turns
            int gx = (int)Math.Round(face - a * 0.55);
            c.Put(gx, 7, g.High); c.Put(gx + 1, 6, g.High); c.Put(gx, 8, g.High);
        }
        else
        {
            // edge on: only the ridged rim, lit along its left side
            var (bx, _, _, _) = rim.Bounds();
            for (int y = 3; y < 29; y++) if (rim[bx, y]) c.Put(bx, y, g.Lit);
        }
        // Runs last so that the line follows the finished silhouette, rim included.
        c.Outline();
        return c;
    }

    static Canvas Gem(int f)
    {
        var c = new Canvas(32, 32);
        var r = Ramp.Of("#3ae0d0");
        c.Shaded(Mask.Poly(c, (5, 12), (11, 5), (21, 5), (27, 12), (16, 28)), r);
        c.Line(6, 12, 26, 12, r.Line); c.Line(11, 6, 13, 12, r.Lit); c.Line(21, 6, 19, 12, r.Dark);
        c.Line(13, 13, 16, 26, r.Lit); c.Line(19, 13, 16, 26, r.Dark);
        c.Rect(11, 7, 3, 2, r.High);
        // The glint steps through x = 8, 13 and 18 in frames 0 to 2; frame 3 replaces it with a
        // cross-shaped sparkle at the upper right corner.
        int sx = 8 + f * 5;
        if (f < 3) { c.Put(sx, 9, Pal.White); c.Put(sx + 1, 8, Pal.White); c.Put(sx - 1, 10, Pal.White); }
        if (f == 3) { c.Line(24, 2, 24, 8, Pal.White); c.Line(21, 5, 27, 5, Pal.White); }
        return c;
    }

    static Canvas Mushroom()
    {
        var c = new Canvas(32, 32);
        c.Box(9, 17, 14, 13, Ramp.Of("#f8e8c8"), 4);
        c.Rect(12, 21, 2, 4, Pal.Ink); c.Rect(18, 21, 2, 4, Pal.Ink);
        c.Put(12, 21, Pal.White); c.Put(18, 21, Pal.White);
        // Cuts the ellipse off at y = 19 to get a dome, then adds a rounded band from y = 14 to 20
        // as the brim. The cap is painted after the stem and hides its top, while the eyes start
        // at y = 21, just below the brim.
        var cap = Mask.Ellipse(c, 16, 15, 15, 12).Minus(Mask.RoundRect(c, 0, 19, 32, 13, 0));
        cap.Or(Mask.RoundRect(c, 1, 14, 30, 6, 3));
        c.Shaded(cap, Ramp.Of("#ff4a3a"));
        c.Shaded(Mask.Ellipse(c, 10, 10, 4, 3.5), Ramp.Of("#fff4e0"), false);
        c.Shaded(Mask.Ellipse(c, 22, 9, 3.5, 3), Ramp.Of("#fff4e0"), false);
        c.Shaded(Mask.Ellipse(c, 16, 4.5, 2.5, 2), Ramp.Of("#fff4e0"), false);
        c.Outline();
        return c;
    }

    static Canvas Flower(int f)
    {
        var c = new Canvas(32, 32);
        c.Box(15, 18, 3, 13, Pal.Green, 0);
        c.Shaded(Mask.Ellipse(c, 9, 25, 7, 3), Pal.Green);
        c.Shaded(Mask.Ellipse(c, 23, 24, 7, 3), Pal.Green);
        var petal = f == 0 ? Ramp.Of("#ff6a2a") : Ramp.Of("#ff9a3a");
        for (int i = 0; i < 6; i++)
        {
            // Petals stand 60 degrees apart; frame 1 turns them by 0.26 radians, about 15 degrees,
            // and changes the ramp, which makes the glow. The gold centre is drawn afterwards to
            // cover their inner ends.
            double a = i * Math.PI / 3 + f * 0.26;
            c.Shaded(Mask.Ellipse(c, 16 + Math.Cos(a) * 7, 11 + Math.Sin(a) * 6, 5, 4.5), petal);
        }
        c.Shaded(Mask.Ellipse(c, 16, 11, 5, 5), Pal.Gold);
        c.Rect(14, 9, 1, 3, Pal.Ink); c.Rect(18, 9, 1, 3, Pal.Ink);
        c.Outline();
        return c;
    }

    /// <summary>
    /// Builds a five-pointed star from ten corners that alternate between r and 0.45 * r, 36
    /// degrees apart: r = 15 gives inner corners at 6.75. The first corner is at -pi / 2, which
    /// points up because y grows downwards. rot turns the star and is in radians.
    /// </summary>
    public static Mask StarMask(Canvas c, double cx, double cy, double r, double rot = 0)
    {
        var pts = new (double, double)[10];
        for (int i = 0; i < 10; i++)
        {
            double a = -Math.PI / 2 + i * Math.PI / 5 + rot, rr = i % 2 == 0 ? r : r * 0.45;
            pts[i] = (cx + Math.Cos(a) * rr, cy + Math.Sin(a) * rr);
        }
        return Mask.Poly(c, pts);
    }

    static Canvas Star(int f)
    {
        var c = new Canvas(32, 32);
        // Odd frames use a ramp made from gold's lighter colours with the same line colour, so the
        // star flashes without changing shape. Those frames also get a sparkle, at x = 10 in frame
        // 1 and x = 22 in frame 3.
        var g = f % 2 == 0 ? Pal.Gold : new Ramp(Pal.Gold.Mid, Pal.Gold.Lit, Pal.Gold.High, Pal.White, Pal.Gold.Line);
        c.Shaded(StarMask(c, 16, 17, 15), g);
        c.Rect(12, 13, 2, 5, Pal.Ink); c.Rect(18, 13, 2, 5, Pal.Ink);
        if (f == 1 || f == 3) { c.Put(4 + f * 6, 4, Pal.White); c.Put(4 + f * 6, 3, Pal.White); c.Put(3 + f * 6, 4, Pal.White); c.Put(5 + f * 6, 4, Pal.White); c.Put(4 + f * 6, 5, Pal.White); }
        return c;
    }

    static Canvas Balloon()
    {
        var c = new Canvas(32, 64);
        // The string sways about a pixel to each side and repeats roughly every 18 rows. It starts
        // at y = 34, under the knot drawn later, so no gap shows between them.
        for (int y = 34; y < 63; y++) c.Put(16 + (int)Math.Round(Math.Sin(y * 0.35) * 1.5), y, Pal.Ink);
        c.Shaded(Mask.Ellipse(c, 16, 17, 13, 16), Ramp.Of("#ff4a8a"));
        c.Shaded(Mask.Poly(c, (13, 35), (19, 35), (16, 31)), Ramp.Of("#ff4a8a"));
        c.Shaded(Mask.Ellipse(c, 10, 10, 3, 5), Ramp.Of("#ffd0e0"), false);
        return c;
    }

    /// <summary>
    /// Twelve rows of ten cells, painted from (11, 10), which centres the sign on the 32-pixel
    /// block. Rows must keep equal length, because BonusBlock looks at the same column in the row
    /// above and below.
    /// </summary>
    static readonly string[] QuestionGlyph =
    [
        "..XXXXXX..",
        ".XXXXXXXX.",
        "XXX....XXX",
        "XXX....XXX",
        ".......XXX",
        "......XXX.",
        "....XXXX..",
        "....XXX...",
        "....XXX...",
        "..........",
        "....XXX...",
        "....XXX...",
    ];

    /// <summary>
    /// A bevelled gold block with corner rivets and a bold "?" with a drop shadow. Over the four frames
    /// a gleam sweeps across the face and the "?" brightens, so the block reads as alive from afar.
    /// </summary>
    static Canvas BonusBlock(int f)
    {
        var c = new Canvas(32, 32);
        var g = Pal.Gold;
        c.Rect(0, 0, 32, 32, g.Line);
        c.Rect(1, 1, 30, 30, g.Mid);
        // Shades towards the lower right: the threshold is 0 at x + y = 24 and rises to 0.8 at
        // (28, 28), so more and more dithered pixels turn darker.
        for (int y = 3; y < 29; y++) for (int x = 3; x < 29; x++) if (Canvas.Dither(x, y) < (x + y - 24) / 40.0) c.Put(x, y, Rgba.Lerp(g.Mid, g.Dark, 0.45));
        c.Rect(1, 1, 30, 2, g.High); c.Rect(1, 1, 2, 29, g.Lit); c.Put(1, 1, g.High);
        c.Rect(1, 29, 30, 2, g.Dark); c.Rect(29, 1, 2, 30, g.Dark); c.Put(29, 1, g.Lit); c.Put(30, 1, g.Lit);
        foreach (var (x, y) in new[] { (4, 4), (26, 4), (4, 26), (26, 26) })
        {
            c.Rect(x, y, 2, 2, g.Dark); c.Put(x, y, g.High); c.Put(x + 1, y + 1, g.Line);
        }
        // the gleam: a two-pixel diagonal streak sweeping from the top left
        int d0 = -10 + f * 14;
        for (int y = 3; y < 29; y++) for (int x = 3; x < 29; x++)
        {
            int d = x + y - 6 - d0;
            // Three diagonals are touched: the middle one takes the full highlight, its neighbours
            // blend 60 percent of it into what is already there.
            if (d is >= 0 and < 3 && f > 0) c.Put(x, y, d == 1 ? g.High : Rgba.Lerp(c.Get(x, y), g.High, 0.6));
        }
        var face = f switch { 0 => Rgba.Hex("#fff2d0"), 1 => Rgba.Hex("#fff8e4"), 2 => Pal.White, _ => Pal.White };
        var top = f >= 2 ? Pal.White : Rgba.Hex("#fffbf0");
        var shadow = Rgba.Lerp(g.Line, g.Dark, 0.3);
        int gx = 11, gy = 10;
        // The shadow is finished for the whole sign before the face is painted. In a single pass,
        // the shadow of one cell would overwrite strokes drawn earlier.
        for (int j = 0; j < QuestionGlyph.Length; j++)
            for (int i = 0; i < QuestionGlyph[j].Length; i++)
                if (QuestionGlyph[j][i] == 'X') { c.Put(gx + i + 1, gy + j + 1, shadow); c.Put(gx + i + 2, gy + j + 1, shadow); }
        for (int j = 0; j < QuestionGlyph.Length; j++)
            for (int i = 0; i < QuestionGlyph[j].Length; i++)
                if (QuestionGlyph[j][i] == 'X')
                {
                    // Cells with nothing above them take the light colour and cells with nothing
                    // below a golden one, which rounds the strokes; the top wins where both hold.
                    // Testing j first avoids reading a row outside the array.
                    bool edgeTop = j == 0 || QuestionGlyph[j - 1][i] != 'X';
                    bool edgeBottom = j == QuestionGlyph.Length - 1 || QuestionGlyph[j + 1][i] != 'X';
                    c.Put(gx + i, gy + j, edgeTop ? top : edgeBottom ? Rgba.Lerp(face, g.Lit, 0.55) : face);
                }
        if (f == 3) { c.Put(8, 7, Pal.White); c.Put(7, 7, g.High); c.Put(9, 7, g.High); c.Put(8, 6, g.High); c.Put(8, 8, g.High); }
        return c;
    }

    /// <summary>The emptied block: the same bevel and rivets as the bonus block, in dull brown.</summary>
    static Canvas UsedBlock()
    {
        var c = new Canvas(32, 32);
        var r = Ramp.Of("#9a6a44");
        c.Rect(0, 0, 32, 32, r.Line);
        c.Rect(1, 1, 30, 30, r.Mid);
        // The threshold starts at x + y = 20 and reaches 0.9, so this block is darker overall than
        // the bonus block.
        for (int y = 3; y < 29; y++) for (int x = 3; x < 29; x++) if (Canvas.Dither(x, y) < (x + y - 20) / 40.0) c.Put(x, y, Rgba.Lerp(r.Mid, r.Dark, 0.5));
        c.Rect(1, 1, 30, 2, r.Lit); c.Rect(1, 1, 2, 29, r.Lit);
        c.Rect(1, 29, 30, 2, r.Dark); c.Rect(29, 1, 2, 30, r.Dark);
        foreach (var (x, y) in new[] { (4, 4), (26, 4), (4, 26), (26, 26) }) { c.Rect(x, y, 2, 2, r.Line); c.Put(x, y, r.Lit); }
        return c;
    }

    static Canvas Hidden()
    {
        var c = new Canvas(32, 32);
        var col = Pal.White.WithA(90);
        // Two pixels on and two off along all four edges, at low opacity, so the block shows as a
        // faint dashed frame.
        for (int i = 0; i < 32; i += 4) { c.Rect(i, 0, 2, 1, col); c.Rect(i, 31, 2, 1, col); c.Rect(0, i, 1, 2, col); c.Rect(31, i, 1, 2, col); }
        return c;
    }

    static Canvas Brick(Ramp r, bool used)
    {
        var c = new Canvas(32, 32);
        var mortar = r.Line;
        c.Rect(0, 0, 32, 32, mortar);
        var ramp = used ? Ramp.Of(r.Mid.Shade(0.35)) : r;
        for (int row = 0; row < 4; row++)
        {
            // Odd rows start 8 pixels further left, half a brick, for the running bond. Their
            // bricks begin at x = -7, 9 and 25; the ones cut off at both sides are 32 pixels apart
            // and so continue each other on neighbouring tiles.
            int off = row % 2 == 0 ? 0 : -8;
            for (int b = 0; b < 3; b++) c.Box(off + b * 16 + 1, row * 8 + 1, 14, 6, ramp, 0, false);
        }
        for (int row = 0; row < 4; row++) { c.Rect(0, row * 8, 32, 1, mortar); }
        c.Rect(0, 0, 32, 1, ramp.High);
        if (used) { c.Line(8, 4, 14, 14, mortar); c.Line(14, 14, 12, 22, mortar); c.Line(22, 18, 27, 28, mortar); }
        c.Frame(0, 0, 32, 32, mortar);
        return c;
    }

    static Canvas Piece(Ramp r)
    {
        var c = new Canvas(16, 16);
        c.Shaded(Mask.Poly(c, (1, 4), (10, 1), (15, 7), (12, 15), (3, 12)), r);
        return c;
    }

    /// <summary>
    /// The canvas stays at 28 pixels whatever rad is, so a radius above 14 would be cut off.
    /// </summary>
    static Canvas Ball(Ramp r, double rad)
    {
        var c = new Canvas(28, 28);
        c.Ellipse(14, 14, rad, rad, r);
        c.Rect(8, 8, 3, 2, r.High);
        return c;
    }

    static Canvas Stone()
    {
        var c = new Canvas(24, 24);
        c.Shaded(Mask.Poly(c, (3, 10), (9, 3), (18, 4), (22, 12), (17, 21), (6, 20)), Ramp.Of("#9a8a7a"));
        c.Put(9, 8, Ramp.Of("#9a8a7a").High);
        return c;
    }

    static Canvas Bullet(int f)
    {
        var c = new Canvas(24, 24);
        c.Shaded(Mask.Ellipse(c, 14, 12, 8, 7), Pal.Lava);
        c.Shaded(Mask.Ellipse(c, 15, 11, 4, 3.5), Pal.Gold, false);
        // The sparks trail on the left, so the bullet is drawn flying right. Frame 1 moves them 2
        // pixels right and 1 down, which makes them flicker.
        for (int i = 0; i < 3; i++) c.Disc(5 - i + f * 2, 12 + (i - 1) * 4 + f, 1.6, Pal.Lava.Lit);
        return c;
    }

    static Canvas IceBullet()
    {
        var c = new Canvas(24, 24);
        c.Shaded(Mask.Poly(c, (12, 2), (20, 12), (12, 22), (4, 12)), Pal.Ice);
        c.Line(12, 5, 12, 19, Pal.Ice.High);
        c.Line(7, 12, 17, 12, Pal.Ice.Lit);
        return c;
    }

    static Canvas LeafBullet()
    {
        var c = new Canvas(24, 24);
        c.Shaded(Mask.Ellipse(c, 12, 12, 10, 5.5), Pal.Green);
        c.Line(3, 12, 21, 12, Pal.Green.Line);
        for (int i = 0; i < 3; i++) c.Line(8 + i * 4, 12, 10 + i * 4, 8, Pal.Green.Dark);
        return c;
    }

    static Canvas StarBullet()
    {
        var c = new Canvas(24, 24);
        var pts = new (double X, double Y)[10];
        for (int i = 0; i < 10; i++)
        {
            // Same corner order as StarMask, but with slimmer points (4.6 against 11) and a centre
            // half a pixel lower.
            double a = -Math.PI / 2 + i * Math.PI / 5, r = i % 2 == 0 ? 11 : 4.6;
            pts[i] = (12 + Math.Cos(a) * r, 12.5 + Math.Sin(a) * r);
        }
        c.Shaded(Mask.Poly(c, pts), Pal.Gold);
        c.Disc(10, 10, 1.6, Pal.Gold.High);
        return c;
    }

    static Canvas OrbBullet()
    {
        var c = new Canvas(24, 24);
        c.Shaded(Mask.Ellipse(c, 12, 12, 9, 9), Pal.Purple);
        c.Shaded(Mask.Ellipse(c, 12, 12, 5, 5), Pal.Dark, false);
        c.Disc(9, 9, 2, Pal.Purple.High);
        return c;
    }

    static Canvas Burst(int f)
    {
        var c = new Canvas(32, 32);
        // The ring grows through 5, 9 and 13 pixels while its dots shrink from 3 to 1.6, and it
        // turns 0.3 radians per frame. The white centre shrinks from 6 to 4 and is gone in frame
        // 2.
        double r = 5 + f * 4;
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4 + f * 0.3;
            c.Disc(16 + Math.Cos(a) * r, 16 + Math.Sin(a) * r, 3 - f * 0.7, f == 2 ? Pal.Lava.Lit : Pal.Gold.Lit);
        }
        if (f < 2) c.Disc(16, 16, 6 - f * 2, Pal.White);
        return c;
    }
}
