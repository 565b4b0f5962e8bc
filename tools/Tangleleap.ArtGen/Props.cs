namespace Tangleleap.ArtGen;

/// <summary>Trampoline, ice block, platforms, wheel, checkpoint, flag, castle, bubble and effects.</summary>
public static class Props
{
    // The pole object stands at y 1.8 and the ground under it at y −7; the pole reaches up to y 4.
    const double PoleBottom = -7, PoleTop = 4, PoleObjectY = 1.8;

    public static Sheet Sheet()
    {
        var s = new Sheet("props");
        for (int f = 0; f < 3; f++) s.Add($"trampoline_{f}", Trampoline(f), 0.5, 0);
        s.Animate("trampoline_bounce", 20, false, "trampoline_1", "trampoline_2", "trampoline_1", "trampoline_0");
        for (int f = 0; f < 3; f++) s.Add($"ice_block_{f}", IceBlock(f));
        s.Animate("ice_block_crack", 8, false, "ice_block_0", "ice_block_1", "ice_block_2");
        foreach (int w in new[] { 2, 3, 4 })
        {
            s.Add($"platform_{w}", Platform(w, Pal.Wood, false), 0.5, 0.5);
            s.Add($"platform_stone_{w}", Platform(w, Ramp.Of("#8a8ab0"), true), 0.5, 0.5);
        }
        s.Add("wheel", Wheel(), 0.5, 0.5);
        s.Add("wheel_hub", Hub(), 0.5, 0.5);
        s.Add("chain_link", ChainLink(), 0.5, 0.5);
        s.Add("checkpoint_inactive", Checkpoint(false), 0.5, 0);
        s.Add("checkpoint_active", Checkpoint(true), 0.5, 0);
        double poleH = PoleTop - PoleBottom;
        s.Add("flag_pole", Pole((int)(poleH * 32)), 0.5, (PoleObjectY - PoleBottom) / poleH);
        var flag = new string[4];
        for (int f = 0; f < 4; f++) { flag[f] = $"flag_wave_{f}"; s.Add(flag[f], Flag(f), 0, 1); }
        s.Animate("flag_wave", 8, true, flag);
        s.Add("castle", Castle(), 0.5, 0);
        s.Add("castle_door_open", Door(), 0.5, 0);
        // stands on the same point as the castle: its left edge is the doorway's left edge
        s.Add("castle_front", CastleFront(), (CastleW / 2.0 - DoorX) / (CastleW - DoorX), 0);
        for (int f = 0; f < 2; f++) s.Add($"bubble_{f}", Bubble(f));
        s.Animate("bubble_wobble", 6, true, "bubble_0", "bubble_1");
        var fx = new string[5];
        for (int f = 0; f < 5; f++) { fx[f] = $"gem_effect_{f}"; s.Add(fx[f], Sparkle(f, Ramp.Of("#3ae0d0"))); }
        s.Animate("gem_effect", 15, false, fx);
        var cfx = new string[4];
        for (int f = 0; f < 4; f++) { cfx[f] = $"coin_effect_{f}"; s.Add(cfx[f], Sparkle(f, Pal.Gold)); }
        s.Animate("coin_effect", 15, false, cfx);
        var dust = new string[3];
        for (int f = 0; f < 3; f++) { dust[f] = $"dust_{f}"; s.Add(dust[f], Dust(f)); }
        s.Animate("dust_puff", 12, false, dust);
        for (int d = 0; d < 10; d++) s.Add($"score_digit_{d}", Digit(d.ToString()), 0.5, 0.5);
        s.Add("score_plus", Digit("+"), 0.5, 0.5);
        return s;
    }

    static Canvas Trampoline(int f)
    {
        int h = 32 - f * 8;
        var c = new Canvas(32, 32);
        int top = 32 - h;
        c.Box(1, 26, 30, 6, Pal.Steel, 2);
        int coilTop = top + 6;
        for (int y = coilTop; y < 26; y += Math.Max(2, (26 - coilTop) / 4))
        {
            c.Line(6, y, 26, y + 1, Pal.Steel.Dark, 2);
            c.Line(6, y + 1, 26, y, Pal.Steel.Lit, 1);
        }
        c.Box(0, top, 32, 7, Pal.Red, 3);
        c.Rect(4, top + 2, 24, 1, Pal.Red.High);
        return c;
    }

    static Canvas IceBlock(int f)
    {
        var c = new Canvas(32, 32);
        c.Box(0, 0, 32, 32, Pal.Ice, 3);
        c.Line(5, 25, 12, 6, Pal.Ice.High); c.Line(9, 27, 16, 9, Pal.White);
        c.Rect(3, 3, 8, 2, Pal.White);
        if (f >= 1) { c.Line(16, 0, 19, 10, Pal.Ice.Line); c.Line(19, 10, 14, 17, Pal.Ice.Line); c.Line(19, 10, 27, 14, Pal.Ice.Line); }
        if (f >= 2) { c.Line(14, 17, 17, 31, Pal.Ice.Line); c.Line(0, 20, 10, 18, Pal.Ice.Line); c.Line(27, 14, 31, 24, Pal.Ice.Line); c.Line(10, 18, 14, 17, Pal.Ice.Line); }
        return c;
    }

    static Canvas Platform(int units, Ramp r, bool stone)
    {
        int w = units * 32;
        var c = new Canvas(w, 24);
        c.Box(0, 0, w, 16, r, 4);
        for (int x = 16; x < w; x += 16) c.Rect(x, 2, 1, 12, r.Dark);
        c.Rect(4, 2, w - 8, 1, r.High);
        if (!stone) for (int x = 8; x < w; x += 32) { c.Disc(x, 8, 1.5, Pal.Steel.Dark); c.Disc(x + 16, 8, 1.5, Pal.Steel.Dark); }
        // little struts underneath
        c.Box(w / 2 - 10, 14, 20, 8, stone ? r : Pal.Steel, 3);
        c.Rect(w / 2 - 2, 17, 4, 3, Pal.Ink);
        return c;
    }

    static Canvas Wheel()
    {
        // 5 units across: the four platforms ride on the rim ends
        int d = 160;
        var c = new Canvas(d, d);
        double cx = d / 2.0, r = d / 2.0 - 6;
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            c.Shaded(Mask.Capsule(c, cx, cx, cx + Math.Cos(a) * r, cx + Math.Sin(a) * r, 3), Pal.Steel);
        }
        var ring = Mask.Ellipse(c, cx, cx, r + 4, r + 4).Minus(Mask.Ellipse(c, cx, cx, r - 3, r - 3));
        c.Shaded(ring, Ramp.Of("#c07a3a"));
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI / 8;
            c.Disc(cx + Math.Cos(a) * (r + 0.5), cx + Math.Sin(a) * (r + 0.5), 1.4, Pal.Gold.Lit);
        }
        return c;
    }

    static Canvas Hub()
    {
        var c = new Canvas(40, 40);
        c.Ellipse(20, 20, 18, 18, Pal.Steel);
        c.Ellipse(20, 20, 8, 8, Pal.Gold);
        for (int i = 0; i < 6; i++) { double a = i * Math.PI / 3; c.Disc(20 + Math.Cos(a) * 13, 20 + Math.Sin(a) * 13, 2, Pal.Steel.Dark); }
        return c;
    }

    static Canvas ChainLink()
    {
        var c = new Canvas(12, 16);
        c.Shaded(Mask.Ellipse(c, 6, 8, 5, 7).Minus(Mask.Ellipse(c, 6, 8, 2, 4)), Pal.Steel);
        return c;
    }

    static Canvas Checkpoint(bool active)
    {
        var c = new Canvas(48, 96);
        c.Box(21, 8, 6, 86, Pal.Steel, 2);
        c.Box(12, 88, 24, 8, Ramp.Of("#6a6a80"), 2);
        c.Ellipse(24, 8, 6, 6, active ? Pal.Gold : Pal.Steel);
        var cloth = active ? Pal.Green : Ramp.Of("#8a8a9a");
        var m = active ? Mask.Poly(c, (27, 12), (47, 17), (42, 24), (47, 32), (27, 34)) : Mask.Poly(c, (27, 54), (36, 57), (34, 70), (37, 82), (27, 84));
        c.Shaded(m, cloth);
        if (active) c.Shaded(Items.StarMask(c, 35, 23, 5), Pal.Gold);
        return c;
    }

    static Canvas Pole(int h)
    {
        var c = new Canvas(32, h);
        c.Box(13, 14, 6, h - 22, Ramp.Of("#e8f0f8"), 2);
        c.Rect(14, 16, 1, h - 26, Pal.White);
        c.Ellipse(16, 8, 7, 7, Pal.Gold);
        c.Box(4, h - 32, 24, 32, Ramp.Of("#8a8aa0"), 3);
        c.Rect(6, h - 30, 20, 1, Ramp.Of("#8a8aa0").High);
        c.Rect(4, h - 17, 24, 1, Ramp.Of("#8a8aa0").Line);
        return c;
    }

    static Canvas Flag(int f)
    {
        var c = new Canvas(52, 36);
        var m = new Mask(52, 36);
        for (int x = 0; x < 48; x++)
        {
            double wob = Math.Sin(x * 0.16 - f * Math.PI / 2) * (x / 48.0) * 4;
            int top = (int)Math.Round(3 + wob + x * 0.08), bot = (int)Math.Round(31 + wob - x * 0.08);
            for (int y = top; y <= bot; y++) m[x, y] = true;
        }
        c.Shaded(m, Pal.Red, true, 0.1);
        for (int x = 1; x < 48; x++)
        {
            double sh = Math.Cos(x * 0.16 - f * Math.PI / 2);
            if (sh < -0.5) for (int y = 0; y < 36; y++) if (m[x, y] && m[x, y - 1] && m[x, y + 1]) c.Put(x, y, Pal.Red.Dark);
        }
        var star = Items.StarMask(c, 20, 17 + Math.Sin(20 * 0.16 - f * Math.PI / 2) * 1.6, 8);
        c.Shaded(star, Pal.Gold);
        return c;
    }

    // The castle picture and its doorway, in pixels: the door's stone frame spans x 56–104 and rises 66 px from the
    // ground, tall enough for the big form (64 px) to walk in; the opening inside it is 40 × 62 with a round top.
    const int CastleW = 160, CastleH = 176, DoorX = 56, DoorW = 48, DoorH = 66, DoorTop = CastleH - DoorH;

    static Mask Doorway(Canvas c, int x0, int y0 = DoorTop) => Mask.RoundRect(c, x0 + 4, y0 + 4, DoorW - 8, DoorH - 4, 18);

    static Canvas Castle()
    {
        int w = CastleW, h = CastleH;
        var c = new Canvas(w, h);
        var s = Ramp.Of("#c0b8d0");
        void Wall(int x0, int y0, int ww, int hh)
        {
            c.Box(x0, y0, ww, hh, s, 0);
            for (int y = y0 + 2; y < y0 + hh - 2; y += 8)
            {
                int off = ((y - y0) / 8) % 2 == 0 ? 0 : 8;
                c.Rect(x0 + 1, y + 6, ww - 2, 1, s.Dark);
                for (int x = x0 + off + 4; x < x0 + ww - 2; x += 16) c.Rect(x, y - 1, 1, 7, s.Dark);
            }
            for (int x = x0; x < x0 + ww - 4; x += 12) { c.Box(x, y0 - 8, 8, 9, s, 1); }
        }
        Wall(0, 72, 48, 104);
        Wall(112, 72, 48, 104);
        Wall(24, 104, 112, 72);
        Wall(44, 40, 72, 64);
        var roof = Ramp.Of("#e84a5a");
        c.Shaded(Mask.Poly(c, (40, 32), (80, 0), (120, 32)), roof);
        c.Shaded(Mask.Poly(c, (-2, 64), (24, 40), (50, 64)), roof);
        c.Shaded(Mask.Poly(c, (110, 64), (136, 40), (162, 64)), roof);
        // windows light up at night
        foreach (var (x, y) in new[] { (18, 96), (134, 96), (72, 60) })
        {
            c.Box(x, y, 12, 18, Ramp.Of("#2a1a40"), 5);
            c.Shaded(Mask.RoundRect(c, x + 2, y + 3, 8, 13, 3), Ramp.Of("#ffc84a"), false);
        }
        // the shut door: planks in an arched stone frame with a keystone
        c.Box(DoorX, DoorTop, DoorW, DoorH, Ramp.Of("#2a1a3a"), 20);
        c.Shaded(Doorway(c, DoorX), Pal.Wood);
        for (int x = DoorX + 10; x < DoorX + DoorW - 4; x += 8) c.Rect(x, DoorTop + 6, 1, DoorH - 6, Pal.Wood.Dark);
        foreach (int y in new[] { DoorTop + 24, DoorTop + 48 }) { c.Rect(DoorX + 5, y, DoorW - 10, 2, Pal.Steel.Mid); c.Rect(DoorX + 5, y + 2, DoorW - 10, 1, Pal.Steel.Dark); }
        c.Disc(DoorX + 36, DoorTop + 38, 2, Pal.Gold.Lit);
        c.Box(DoorX + DoorW / 2 - 4, DoorTop - 3, 8, 7, s, 1);
        return c;
    }

    /// <summary>
    /// The castle's front from the doorway's left edge on, with the opening cut out: drawn over the character, so it
    /// is seen inside the doorway against the dark hall and vanishes behind the wall right of it.
    /// </summary>
    static Canvas CastleFront()
    {
        var c = Castle().Crop(DoorX, 0, CastleW - DoorX, CastleH);
        foreach (var (x, y) in Doorway(c, 0).Points().ToList()) c.Px[y * c.W + x] = Rgba.Clear;
        return c;
    }

    /// <summary>
    /// The open door over the shut one: a dark hall lit warm from a torch further in, the stone floor running in,
    /// the wall's thickness lit on the right and the door leaf swung inwards against the left side.
    /// </summary>
    static Canvas Door()
    {
        var c = new Canvas(DoorW, DoorH);
        c.Box(0, 0, DoorW, DoorH, Ramp.Of("#2a1a3a"), 20);
        var hole = Doorway(c, 0, 0);
        var deep = Rgba.Hex("#120a1e"); var warm = Rgba.Hex("#4a2a3a");
        foreach (var (x, y) in hole.Points())
        {
            double t = Math.Clamp((y - 12) / (double)(DoorH - 16), 0, 1);
            c.Put(x, y, Rgba.Lerp(deep, warm, Math.Floor(t * t * 4 + Canvas.Dither(x, y)) / 4));
        }
        // torch light on the far wall
        for (int y = 0; y < DoorH; y++)
            for (int x = 0; x < DoorW; x++)
            {
                if (!hole[x, y]) continue;
                double d = Math.Sqrt((x - 27) * (x - 27) + (y - 30) * (y - 30) * 1.6) / 16;
                if (d >= 1) continue;
                double a = Math.Floor((1 - d) * 3 + Canvas.Dither(x, y)) / 3 * 0.55;
                c.Put(x, y, Rgba.Lerp(c.Get(x, y), Rgba.Hex("#c8703a"), a));
            }
        c.Rect(26, 30, 2, 6, Pal.Wood.Dark);
        c.Put(26, 28, Rgba.Hex("#ffd060")); c.Put(27, 28, Rgba.Hex("#ff8a2a")); c.Put(26, 29, Rgba.Hex("#ff8a2a")); c.Put(27, 29, Rgba.Hex("#ffd060"));
        // the floor: flagstones narrowing into the hall
        var floor = Rgba.Hex("#5a4468");
        for (int y = DoorH - 8; y < DoorH; y++)
            for (int x = 4; x < DoorW - 4; x++)
            {
                if (!hole[x, y]) continue;
                int row = y - (DoorH - 8);
                var col = Rgba.Lerp(Rgba.Hex("#2e2040"), floor, row / 8.0);
                if (row == 3 || ((x - 24) * 8 / Math.Max(1, row + 2)) % 5 == 0) col = col.Shade(0.35);
                c.Put(x, y, col);
            }
        // the wall's thickness on the right, lit from the hall
        c.Flat(Mask.Poly(c, (38, 16), (44, 8), (44, DoorH), (38, DoorH - 6)), Rgba.Hex("#6a5a88"));
        c.Rect(38, 17, 1, DoorH - 23, Rgba.Hex("#8a7aa8"));
        // the door leaf against the left side, seen nearly edge on
        var leaf = Mask.Poly(c, (4, 14), (11, 20), (11, DoorH - 7), (4, DoorH));
        c.Shaded(leaf, Ramp.Of(Pal.Wood.Mid.Shade(0.35)), false, 0, false);
        c.Rect(4, 30, 7, 1, Pal.Steel.Dark); c.Rect(4, 50, 7, 1, Pal.Steel.Dark);
        c.Line(11, 20, 11, DoorH - 7, Pal.Wood.Lit.Shade(0.2));
        return c;
    }

    static Canvas Bubble(int f)
    {
        var c = new Canvas(16, 16);
        double rx = 6 + f * 0.6, ry = 6.6 - f * 0.6;
        var ring = Mask.Ellipse(c, 8, 8, rx, ry).Minus(Mask.Ellipse(c, 8, 8, rx - 1.2, ry - 1.2));
        c.Flat(Mask.Ellipse(c, 8, 8, rx, ry), Rgba.Hex("#bfefff").WithA(70));
        c.Flat(ring, Rgba.Hex("#dff8ff").WithA(230));
        c.Put(5, 5, Pal.White); c.Put(6, 4, Pal.White);
        return c;
    }

    static Canvas Sparkle(int f, Ramp r)
    {
        var c = new Canvas(32, 32);
        double rad = 4 + f * 3;
        for (int i = 0; i < 4; i++)
        {
            double a = i * Math.PI / 2 + f * 0.2;
            c.Line(16 + Math.Cos(a) * (rad - 3), 16 + Math.Sin(a) * (rad - 3), 16 + Math.Cos(a) * (rad + 3), 16 + Math.Sin(a) * (rad + 3), f < 3 ? Pal.White : r.Lit, f < 2 ? 2 : 1);
            double b = a + Math.PI / 4;
            c.Disc(16 + Math.Cos(b) * rad * 0.8, 16 + Math.Sin(b) * rad * 0.8, Math.Max(0.8, 2.5 - f * 0.5), r.Lit);
        }
        if (f < 2) c.Disc(16, 16, 4 - f * 2, Pal.White);
        return c;
    }

    /// <summary>
    /// A dust puff kicked out from under the feet: three shaded clouds that spread sideways and swell, with a soft
    /// dark edge so they read on sky and grass alike, and thin out in the last frame.
    /// </summary>
    static Canvas Dust(int f)
    {
        var c = new Canvas(32, 16);
        var ramp = new Ramp(Rgba.Hex("#b4a08c"), Rgba.Hex("#e6dac8"), Rgba.Hex("#f8f2e6"), Rgba.Hex("#fffdf8"), Rgba.Hex("#8a7462"));
        double spread = 3 + f * 4, r = 3.2 + f * 0.6, y = 11.5 - f * 1.2;
        var m = new Mask(c.W, c.H);
        foreach (var (dx, k) in new[] { (-spread, 1.0), (spread, 1.0), (0.0, 0.8) })
            m.Or(Mask.Ellipse(c, 16 + dx, y - (dx == 0 ? 1 : 0), r * k, r * k * 0.85));
        if (f == 2) foreach (var (x, yy) in m.Points().ToList()) if (Canvas.Dither(x, yy) < 0.45) m[x, yy] = false;
        c.Shaded(m, ramp, false, 0.1, f == 0);
        if (f < 2) c.Outline(ramp.Dark.WithA(200));
        return c;
    }

    /// <summary>Score digits for the rising finish score: gold with a dark outline.</summary>
    static Canvas Digit(string d)
    {
        var c = new Canvas(16, 22);
        Font.Draw(c, 2, 1, d, Pal.Gold.Mid, 4);
        for (int y = 1; y < 21; y++) for (int x = 0; x < 16; x++) if (c.Get(x, y).A > 0 && y < 9) c.Put(x, y, Pal.Gold.High);
        c.Outline(Pal.Ink);
        return c;
    }
}
