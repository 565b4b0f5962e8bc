/*
 * Draws the enemy sprites in code and gathers them in one sheet, and also holds the eye, flip and
 * squash helpers for character drawings. Enemies.Sheet calls one drawing method per creature or
 * part, passing a frame number, flag, size or ramp where the picture varies, and each call paints
 * on a new canvas, so frames share no state. Its local function Walker turns such a method into a
 * walk cycle plus death and flattened sprites, made with Art.FlipY and Art.Squash. Shapes are
 * painted back to front, so the order of the drawing calls decides what covers what.
 */
namespace Tangleleap.ArtGen;

/// <summary>Every enemy of the map's enemy table plus the ghost. All face left; the engine flips them.</summary>
public static class Enemies
{
    /// <summary>
    /// Sprite names must be unique across all sheets, because Generator.All throws on a repeat.
    /// Animations refer to their frames by the same strings, so renaming a sprite means changing
    /// its Animate call as well.
    /// </summary>
    public static Sheet Sheet()
    {
        var s = new Sheet("enemies");
        // Calls f for each frame from 0 to frames - 1, then again with 0 for the death and
        // flattened sprites, so f has to return a fresh canvas each time. With the name "worm" and
        // 4 frames it adds worm_walk_0 to worm_walk_3, worm_die and, as flat is left true,
        // worm_flat.
        void Walker(string name, Func<int, Canvas> f, int frames, double fps, bool flat = true)
        {
            var names = new string[frames];
            for (int i = 0; i < frames; i++) { names[i] = $"{name}_walk_{i}"; s.Add(names[i], f(i), 0.5, 0); }
            s.Animate($"{name}_walk", fps, true, names);
            s.Add($"{name}_die", Art.FlipY(f(0)), 0.5, 0);
            if (flat) s.Add($"{name}_flat", Art.Squash(f(0), 0.45), 0.5, 0);
        }
        Walker("worm", Worm, 4, 8);
        Walker("snail", Snail, 2, 4);
        Walker("turtle", Turtle, 2, 6);
        for (int i = 0; i < 4; i++) s.Add($"turtle_shell_{i}", Shell(i), 0.5, 0);
        s.Animate("turtle_shell_spin", 16, true, "turtle_shell_0", "turtle_shell_1", "turtle_shell_2", "turtle_shell_3");
        Walker("hedgehog", Hedgehog, 2, 6, false);
        Walker("crab", Crab, 2, 6);
        Walker("frog", Frog, 2, 3);
        // Pose 2 lies outside the walk cycle: Walker got a count of 2 and so asks for 0 and 1
        // alone. Frog, Octopus and Cactus all treat 2 as a separate jump or shot pose.
        s.Add("frog_jump", Frog(2), 0.5, 0);
        Walker("spider", Spider, 2, 8, false);
        s.Add("spider_web", Web(false), 0.5, 0);
        s.Add("spider_web_end", Web(true), 0.5, 1);
        // Both birds use the same drawing and differ in ramp; the lambda fixes the colour so that
        // the method fits Walker's one-argument delegate.
        Walker("bird", i => Bird(i, Ramp.Of("#ff5a5a")), 2, 8, false);
        Walker("vertical_bird", i => Bird(i, Ramp.Of("#4a8aff")), 2, 8, false);
        Walker("bee", Bee, 2, 16, false);
        for (int i = 0; i < 2; i++) s.Add($"chain_ball_{i}", Mace(i, 14), 0.5, 0.5);
        s.Animate("chain_ball", 8, true, "chain_ball_0", "chain_ball_1");
        for (int i = 0; i < 2; i++) s.Add($"chain_long_ball_{i}", Mace(i, 20), 0.5, 0.5);
        s.Animate("chain_long_ball", 8, true, "chain_long_ball_0", "chain_long_ball_1");
        s.Add("chain_segment", Segment(), 0.5, 0.5);
        s.Add("chain_anchor", Anchor(), 0.5, 0.5);
        for (int i = 0; i < 2; i++) s.Add($"fireball_{i}", Fireball(i), 0.5, 0.5);
        s.Animate("fireball", 10, true, "fireball_0", "fireball_1");
        var saw = new Canvas[4];
        // Each frame turns the blade by 11.25 degrees. The 16 teeth sit 22.5 degrees apart, so
        // four steps make 45 degrees, exactly two teeth, and the rim lines up again when the
        // animation wraps. A different frame count or tooth count needs a new angle.
        for (int i = 0; i < 4; i++) s.Add($"saw_{i}", Saw().Rotated(i * Math.PI / 16), 0.5, 0.5);
        s.Animate("saw_spin", 20, true, "saw_0", "saw_1", "saw_2", "saw_3");
        Walker("flying_fish", i => Fish(i, Ramp.Of("#ff8a3a"), true), 2, 8, false);
        s.Add("falling_block", Thwomp(false), 0.5, 0.5);
        s.Add("falling_block_angry", Thwomp(true), 0.5, 0.5);
        for (int i = 0; i < 2; i++) s.Add($"sea_bomb_{i}", Mine(i), 0.5, 0.5);
        s.Animate("sea_bomb_blink", 3, true, "sea_bomb_0", "sea_bomb_1");
        Walker("sea_fish", i => Fish(i, Ramp.Of("#b86ae8"), false), 2, 6, false);
        Walker("octopus", Octopus, 2, 4, false);
        s.Add("octopus_shot", Octopus(2), 0.5, 0);
        s.Add("ink_ball", InkBall(), 0.5, 0.5);
        Walker("cactus", Cactus, 2, 4, false);
        s.Add("cactus_shot", Cactus(2), 0.5, 0);
        s.Add("cactus_spike", Spike(), 0.5, 0.5);
        s.Add("snowman_idle", Snowman(0), 0.5, 0);
        s.Add("snowman_shot_0", Snowman(1), 0.5, 0);
        s.Add("snowman_shot_1", Snowman(2), 0.5, 0);
        // Ends on the idle sprite, so the shot returns to the resting pose without another
        // drawing.
        s.Animate("snowman_shot", 10, false, "snowman_shot_0", "snowman_shot_1", "snowman_idle");
        s.Add("snowman_die", Art.FlipY(Snowman(0)), 0.5, 0);
        for (int i = 0; i < 2; i++) s.Add($"ghost_{i}", Ghost(i, false), 0.5, 0.5);
        s.Add("ghost_shy", Ghost(0, true), 0.5, 0.5);
        s.Animate("ghost_float", 4, true, "ghost_0", "ghost_1");
        return s;
    }

    /// <summary>
    /// The raised segment is the one where (i + f) % 4 is 1: segment 1 in frame 0, the head in
    /// frame 1, then the tail (3) and segment 2. The hump thus travels towards the head, and four
    /// frames close the loop.
    /// </summary>
    static Canvas Worm(int f)
    {
        var c = new Canvas(40, 24);
        var r = Ramp.Of("#ff8ab0");
        // Runs from tail to head, so each segment overlaps the one behind it and the head at x = 8
        // ends on top.
        for (int i = 3; i >= 0; i--)
        {
            // The sine gives 0, 1, 0 and -1 over the four phases; Max cuts off the negative one,
            // so a segment rises 3 pixels from y = 16 to 13 but does not sink below the ground
            // line.
            double x = 8 + i * 8, y = 16 - Math.Max(0, Math.Sin((i + f) * Math.PI / 2)) * 3;
            c.Ellipse(x, y, 6, 6, r);
        }
        Art.Eye(c, 7, 13, 2.5, -1);
        c.Rect(3, 17, 3, 1, r.Line);
        return c;
    }

    /// <summary>
    /// Frame 1 reaches one pixel further left with the neck, eye and front of the body. The body
    /// starts at 2 - f and is 32 + f wide, so its right end stays at x = 34 and the shell does not
    /// move.
    /// </summary>
    static Canvas Snail(int f)
    {
        var c = new Canvas(36, 32);
        var body = Ramp.Of("#9ad86a");
        c.Shaded(Mask.RoundRect(c, 2 - f, 22, 32 + f, 10, 5), body);
        c.Shaded(Mask.Capsule(c, 6 - f, 24, 4 - f, 12, 3), body);
        Art.Eye(c, 4 - f, 11, 2.5, -1);
        var shell = Ramp.Of("#e0a040");
        c.Ellipse(21, 17, 11, 11, shell);
        // Traces a spiral of two and a half turns. The radius ends near 1 + 15.7 * 0.55 = 9.6,
        // inside the shell's 11, and there a step of 0.1 radians moves about one pixel, which
        // keeps the line unbroken; a coarser step would leave gaps at the outer end.
        for (double a = 0; a < Math.PI * 5; a += 0.1)
        {
            double rr = 1 + a * 0.55;
            c.Put((int)(21 + Math.Cos(a) * rr), (int)(17 + Math.Sin(a) * rr), shell.Line);
        }
        return c;
    }

    /// <summary>
    /// Legs and neck come before the shell so that it hides their upper ends. In frame 1 the feet
    /// move from x = 12 and 24 to 15 and 21.
    /// </summary>
    static Canvas Turtle(int f)
    {
        var c = new Canvas(34, 40);
        var skin = Ramp.Of("#f0d070");
        c.Shaded(Mask.Capsule(c, 12 + f * 3, 34, 12 + f * 3, 38, 3.5), skin);
        c.Shaded(Mask.Capsule(c, 24 - f * 3, 34, 24 - f * 3, 38, 3.5), skin);
        c.Shaded(Mask.Capsule(c, 8, 24, 6, 12, 5.5), skin);
        Art.Eye(c, 5, 11, 3, -1);
        c.Rect(2, 16, 4, 1, skin.Line);
        // Subtracting everything from y = 33 down gives the dome a flat underside, and the pale
        // rim drawn next covers that cut edge.
        c.Shaded(Mask.Ellipse(c, 20, 26, 13, 11).Minus(Mask.RoundRect(c, 0, 33, 34, 8, 0)), Pal.Green);
        c.Box(8, 31, 25, 4, Ramp.Of("#fff0c0"), 2);
        foreach (var (x, y) in new[] { (15, 22), (24, 21), (20, 28) }) c.Shaded(Mask.Ellipse(c, x, y, 3.5, 3), Ramp.Of("#2e8a3a"), false);
        return c;
    }

    static Canvas Shell(int f)
    {
        var c = new Canvas(32, 28);
        c.Shaded(Mask.Ellipse(c, 16, 18, 14, 12).Minus(Mask.RoundRect(c, 0, 24, 32, 8, 0)), Pal.Green);
        c.Box(2, 22, 28, 5, Ramp.Of("#fff0c0"), 2);
        for (int k = 0; k < 3; k++)
        {
            // Moves the blotches 3 pixels per frame and wraps them within 24 pixels, which
            // suggests a spin. Blotch 2 goes through x = 26, 29, 8 and 11: in frame 2, (20 + 6) %
            // 24 = 2, and 6 is added.
            double x = 6 + ((k * 10 + f * 3) % 24);
            c.Shaded(Mask.Ellipse(c, x, 15, 3, 3), Ramp.Of("#2e8a3a"), false);
        }
        return c;
    }

    static Canvas Hedgehog(int f)
    {
        var c = new Canvas(36, 30);
        var sp = Ramp.Of("#6a4a3a");
        for (int i = 0; i < 7; i++)
        {
            // Fans seven spines from 189 to about 329 degrees. Since y grows downwards, these
            // angles have a negative sine and point up over the back. The extra 4 pixels on each
            // tip lean the spines to the right, away from the face, and the body ellipse drawn
            // later hides their bases.
            double a = Math.PI * (1.05 + i * 0.13);
            double x = 19 + Math.Cos(a) * 10, y = 18 + Math.Sin(a) * 10;
            c.Shaded(Mask.Poly(c, (x - 4, y + 2), (x + Math.Cos(a) * 10 + 4, y + Math.Sin(a) * 10 - 2), (x + 4, y + 3)), sp);
        }
        c.Ellipse(19, 19, 13, 10, Ramp.Of("#a06a4a"));
        c.Ellipse(8, 21, 7, 6, Ramp.Of("#f0c89a"));
        c.Disc(2.5, 21, 1.8, Pal.Ink);
        Art.Eye(c, 8, 18, 2.2, -1);
        c.Box(11 + f * 3, 26, 6, 4, Ramp.Of("#4a3a3a"), 2);
        c.Box(22 - f * 3, 26, 6, 4, Ramp.Of("#4a3a3a"), 2);
        return c;
    }

    static Canvas Crab(int f)
    {
        var c = new Canvas(44, 30);
        var r = Ramp.Of("#ff5a3a");
        for (int i = 0; i < 3; i++)
        {
            // The remainder is taken before the doubling, so a foot ends at y = 28 or 26.
            // Neighbouring legs alternate, and the right side uses the opposite parity: in frame 0
            // the first left foot is at 28 and the first right foot at 26.
            c.Line(14 - i * 3, 22, 6 - i * 3, 28 - (f + i) % 2 * 2, r.Line, 2);
            c.Line(30 + i * 3, 22, 38 + i * 3, 28 - (f + i + 1) % 2 * 2, r.Line, 2);
        }
        c.Ellipse(22, 19, 13, 8, r);
        // Added to y, so the claws sit 3 pixels lower in frame 1. The subtracted triangles move by
        // the same amount, which keeps the pincer notch in place.
        int up = f * 3;
        c.Shaded(Mask.Ellipse(c, 6, 8 + up, 5, 6).Minus(Mask.Poly(c, (2, 4 + up), (6, 9 + up), (0, 8 + up))), r);
        c.Shaded(Mask.Ellipse(c, 38, 8 + up, 5, 6).Minus(Mask.Poly(c, (42, 4 + up), (38, 9 + up), (44, 8 + up))), r);
        c.Rect(17, 7, 2, 6, r.Line); c.Rect(25, 7, 2, 6, r.Line);
        Art.Eye(c, 18, 7, 2.8, 0); Art.Eye(c, 26, 7, 2.8, 0);
        c.Line(19, 22, 25, 22, r.Line);
        return c;
    }

    static Canvas Frog(int f)
    {
        var c = new Canvas(36, 32);
        var g = Ramp.Of("#5ad04a");
        if (f == 2)
        {
            c.Shaded(Mask.Capsule(c, 22, 18, 32, 30, 4), g);
            c.Ellipse(16, 14, 12, 9, g);
            c.Shaded(Mask.Capsule(c, 10, 22, 4, 30, 3), g);
        }
        else
        {
            // Lowers the centre by the amount it takes from the vertical radius, so the belly
            // stays on y = 31 (22 + 9 and 23.5 + 7.5) while the back sinks.
            double squash = f == 1 ? 1.5 : 0;
            c.Ellipse(18, 22 + squash, 14, 9 - squash, g);
            c.Shaded(Mask.Ellipse(c, 28, 28, 7, 4), g);
            c.Shaded(Mask.Ellipse(c, 8, 29, 6, 3), g);
        }
        c.Shaded(Mask.Ellipse(c, 17, 25, 9, 4), Ramp.Of("#f0f0a0"), false);
        Art.Eye(c, 11, 12 + (f == 2 ? -3 : 0), 4, -1);
        Art.Eye(c, 21, 12 + (f == 2 ? -3 : 0), 4, -1);
        c.Line(8, 20, 18, 21, g.Line);
        return c;
    }

    static Canvas Spider(int f)
    {
        var c = new Canvas(40, 32);
        var r = Ramp.Of("#5a3a7a");
        for (int i = 0; i < 4; i++)
        {
            // k shifts the knees by 3 pixels on alternate legs, swapping between the frames. The
            // feet end at y + 8 whatever the frame, so they stay planted while the legs bend.
            double y = 14 + i * 3, k = (i + f) % 2 * 3;
            c.Line(20, y, 6 - i, y - 6 + k, r.Line, 2); c.Line(6 - i, y - 6 + k, 2 - i, y + 8, r.Line, 2);
            c.Line(20, y, 34 + i, y - 6 + k, r.Line, 2); c.Line(34 + i, y - 6 + k, 38 + i, y + 8, r.Line, 2);
        }
        c.Ellipse(20, 16, 10, 9, r);
        c.Shaded(Mask.Ellipse(c, 20, 20, 4, 3), Pal.Red, false);
        Art.Eye(c, 16, 13, 2.6, 0); Art.Eye(c, 24, 13, 2.6, 0);
        c.Rect(18, 24, 1, 3, Pal.White); c.Rect(21, 24, 1, 3, Pal.White);
        return c;
    }

    static Canvas Web(bool end)
    {
        var c = new Canvas(8, end ? 12 : 32);
        // Uses the canvas height, so the strand runs from the top edge to the bottom edge in both
        // sizes and stacked pieces meet without a gap.
        c.Rect(3, 0, 2, c.H, Rgba.Hex("#f0f0ff").WithA(200));
        if (end) { c.Disc(4, 9, 3, Rgba.Hex("#f0f0ff")); c.Outline(); }
        return c;
    }

    static Canvas Bird(int f, Ramp body)
    {
        var c = new Canvas(40, 32);
        c.Shaded(Mask.Poly(c, (30, 16), (40, 10), (38, 22)), body);
        c.Ellipse(20, 17, 12, 9, body);
        c.Shaded(Mask.Ellipse(c, 18, 21, 7, 4), Ramp.Of("#fff0d0"), false);
        c.Shaded(Mask.Poly(c, (9, 14), (1, 17), (9, 20)), Pal.Gold);
        Art.Eye(c, 13, 13, 3, -1);
        var wing = f == 0 ? Mask.Poly(c, (18, 14), (30, 0), (34, 4), (26, 16)) : Mask.Poly(c, (18, 18), (30, 30), (34, 26), (26, 16));
        // The wing ramp is derived from the body's middle colour, so a bird in another ramp gets a
        // matching wing. It is drawn last and lies over the body both raised (frame 0) and
        // lowered.
        c.Shaded(wing, Ramp.Of(body.Mid.Shade(0.15)));
        return c;
    }

    static Canvas Bee(int f)
    {
        var c = new Canvas(34, 30);
        // Raising the centre by f while adding f to the vertical radius keeps the wing's root at y
        // = 13 and lifts just its top, from 3 to 1.
        c.Flat(Mask.Ellipse(c, 18, 8 - f, 7, 5 + f), Rgba.Hex("#e8f8ff").WithA(200));
        c.Flat(Mask.Ellipse(c, 25, 9 + f, 5, 4), Rgba.Hex("#e8f8ff").WithA(170));
        c.Shaded(Mask.Poly(c, (30, 18), (34, 20), (30, 22)), Pal.Dark);
        c.Ellipse(18, 19, 12, 8, Pal.Gold);
        for (int x = 16; x < 30; x += 6) c.Rect(x, 12, 3, 15, Pal.Ink);
        c.Ellipse(18, 19, 12, 8, Pal.Gold, true);
        // Reads the canvas back, so it has to follow the body ellipse. Each three-pixel row is
        // decided by its left pixel alone: if that is transparent or has the gold line colour, the
        // whole row is skipped.
        for (int x = 16; x < 30; x += 6) for (int y = 12; y < 27; y++) if (c.Get(x, y).A > 0 && c.Get(x, y) != Pal.Gold.Line) c.Rect(x, y, 3, 1, Rgba.Hex("#3a2a3a"));
        Art.Eye(c, 10, 17, 3, -1);
        c.Line(8, 11, 5, 5, Pal.Ink);
        return c;
    }

    /// <summary>
    /// The canvas is sized from the radius: spikes reach r + 5, and d leaves one more pixel on each
    /// side (r = 14 gives 40, r = 20 gives 52). Frame 1 turns the eight spikes by 22.5 degrees,
    /// half their spacing, so two frames are enough for a steady spin. The ball covers the spike
    /// bases at 0.8 * r.
    /// </summary>
    static Canvas Mace(int f, double r)
    {
        int d = (int)(r * 2 + 12);
        var c = new Canvas(d, d);
        double cx = d / 2.0;
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4 + f * Math.PI / 8;
            c.Shaded(Mask.Poly(c, (cx + Math.Cos(a - 0.3) * r * 0.8, cx + Math.Sin(a - 0.3) * r * 0.8), (cx + Math.Cos(a) * (r + 5), cx + Math.Sin(a) * (r + 5)), (cx + Math.Cos(a + 0.3) * r * 0.8, cx + Math.Sin(a + 0.3) * r * 0.8)), Pal.Steel);
        }
        c.Ellipse(cx, cx, r, r, Ramp.Of("#5a5a78"));
        return c;
    }

    static Canvas Segment()
    {
        var c = new Canvas(16, 16);
        c.Ellipse(8, 8, 6, 6, Ramp.Of("#ff8a2a"));
        c.Disc(6.5, 6.5, 1.5, Pal.Gold.High);
        return c;
    }

    static Canvas Anchor()
    {
        var c = new Canvas(32, 32);
        c.Box(2, 2, 28, 28, Ramp.Of("#7a7a90"), 3);
        c.Ellipse(16, 16, 6, 6, Pal.Steel);
        return c;
    }

    static Canvas Fireball(int f)
    {
        var c = new Canvas(32, 40);
        // The two outer flame tips lean towards each other by 2 pixels in frame 1 while the round
        // base stays still; the inner flame's tip drops by 2 at the same time.
        var m = Mask.Ellipse(c, 16, 26, 12, 12).Or(Mask.Poly(c, (5, 24), (10 + f * 2, 4), (16, 16), (21 - f * 2, 2), (27, 24)));
        c.Shaded(m, Pal.Lava);
        c.Shaded(Mask.Ellipse(c, 16, 27, 7, 7).Or(Mask.Poly(c, (11, 26), (16, 12 + f * 2), (21, 26))), Pal.Gold, false);
        Art.Eye(c, 12, 26, 2.4, 0, true); Art.Eye(c, 20, 26, 2.4, 0, true);
        return c;
    }

    static Canvas Saw()
    {
        var c = new Canvas(64, 64);
        for (int i = 0; i < 16; i++)
        {
            double a = i * Math.PI / 8;
            // A tooth spans 0.39 radians, just under the pi / 8 between teeth, so each one ends
            // where the next begins. Its base at radius 24 lies under the disc of radius 25, which
            // hides the joins.
            c.Shaded(Mask.Poly(c, (32 + Math.Cos(a) * 24, 32 + Math.Sin(a) * 24), (32 + Math.Cos(a + 0.2) * 31, 32 + Math.Sin(a + 0.2) * 31), (32 + Math.Cos(a + 0.39) * 24, 32 + Math.Sin(a + 0.39) * 24)), Pal.Steel);
        }
        c.Ellipse(32, 32, 25, 25, Pal.Steel);
        c.Ellipse(32, 32, 9, 9, Ramp.Of("#5a5a78"));
        c.Line(20, 20, 26, 26, Pal.White); c.Line(38, 38, 44, 44, Pal.Steel.Dark);
        return c;
    }

    /// <summary>
    /// Frame 1 narrows the tail from 18 to 12 pixels. The flying fish gets a wing with two poses,
    /// the other a fixed back fin in its body colour.
    /// </summary>
    static Canvas Fish(int f, Ramp r, bool flying)
    {
        var c = new Canvas(40, 30);
        c.Shaded(Mask.Poly(c, (28, 15), (39, 6 + f * 3), (37, 15), (39, 24 - f * 3)), r);
        c.Ellipse(18, 15, 13, 10, r);
        c.Shaded(Mask.Ellipse(c, 16, 19, 8, 4), Ramp.Of("#fff0d0"), false);
        if (flying) c.Shaded(f == 0 ? Mask.Poly(c, (16, 10), (30, 0), (26, 12)) : Mask.Poly(c, (16, 12), (28, 4), (26, 14)), Ramp.Of("#8ad8ff"));
        else c.Shaded(Mask.Poly(c, (14, 6), (22, 1), (24, 7)), r);
        Art.Eye(c, 11, 12, 3, -1);
        c.Line(5, 18, 9, 18, r.Line);
        return c;
    }

    static Canvas Thwomp(bool angry)
    {
        var c = new Canvas(64, 64);
        var r = Ramp.Of("#8a90b0");
        // The outer spike points lie beyond the canvas at y = -2 and 66, so just the part inside
        // shows; the box drawn next covers the bases.
        for (int i = 0; i < 6; i++) { c.Shaded(Mask.Poly(c, (4 + i * 10, 4), (9 + i * 10, -2), (14 + i * 10, 4)), r); c.Shaded(Mask.Poly(c, (4 + i * 10, 60), (9 + i * 10, 66), (14 + i * 10, 60)), r); }
        c.Box(2, 3, 60, 58, r, 6);
        c.Rect(8, 8, 14, 2, r.High);
        // The angry face changes nothing but the eyes, two pixels higher, and the brows, which
        // slant down to the middle. Canvas and block outline are the same in both sprites, so
        // swapping them does not shift the block.
        int ey = angry ? 24 : 26;
        c.Box(12, ey, 14, 10, Ramp.Of("#ffffff"), 3); c.Box(38, ey, 14, 10, Ramp.Of("#ffffff"), 3);
        c.Rect(18, ey + 3, 4, 6, Pal.Ink); c.Rect(42, ey + 3, 4, 6, Pal.Ink);
        if (angry) { c.Line(10, 18, 28, 24, Pal.Ink, 3); c.Line(54, 18, 36, 24, Pal.Ink, 3); }
        else { c.Line(10, 22, 28, 22, Pal.Ink, 2); c.Line(36, 22, 54, 22, Pal.Ink, 2); }
        c.Box(20, 44, 24, 8, Ramp.Of("#3a3050"), 2);
        for (int x = 22; x < 44; x += 5) c.Rect(x, 44, 2, 3, Pal.White);
        return c;
    }

    static Canvas Mine(int f)
    {
        var c = new Canvas(40, 40);
        for (int i = 0; i < 8; i++)
        {
            double a = i * Math.PI / 4;
            c.Shaded(Mask.Capsule(c, 20, 20, 20 + Math.Cos(a) * 18, 20 + Math.Sin(a) * 18, 2.5), Pal.Steel);
        }
        c.Ellipse(20, 20, 14, 14, Ramp.Of("#3a3a5a"));
        // The lamp is the one thing that depends on f, so the two frames blink without any
        // movement.
        c.Ellipse(20, 20, 4, 4, f == 0 ? Pal.Red : Ramp.Of("#ffe04a"));
        return c;
    }

    static Canvas Octopus(int f)
    {
        var c = new Canvas(40, 44);
        var r = Ramp.Of("#ff6a9a");
        for (int i = 0; i < 4; i++)
        {
            // Adding pi flips the sign of the sine, so each tentacle swings to the opposite side
            // in frame 1: the second goes from +2.5 to -2.5. The first has sin(0) and hangs
            // straight. Pose 2 sways as frame 0 does but ends 6 pixels higher.
            double x = 8 + i * 8, sway = Math.Sin(i + f * Math.PI) * 3;
            c.Shaded(Mask.Capsule(c, x, 26, x + sway, 40 - (f == 2 ? 6 : 0), 3.5), r);
        }
        c.Ellipse(20, 16, 14, 15, r);
        c.Disc(12, 8, 2, r.Lit); c.Disc(28, 10, 1.5, r.Dark);
        Art.Eye(c, 14, 17, 3.5, -1); Art.Eye(c, 26, 17, 3.5, -1);
        if (f == 2) c.Ellipse(20, 25, 4, 3, Ramp.Of("#7a2a4a"));
        return c;
    }

    static Canvas InkBall()
    {
        var c = new Canvas(16, 16);
        c.Ellipse(8, 8, 6, 6, Ramp.Of("#3a2a5a"));
        return c;
    }

    /// <summary>
    /// As f grows, the left arm stretches up (its top goes 16, 14, 12) while the right one shrinks
    /// (20, 22, 24). The flower belongs to frame 0, so the death sprite made from that frame
    /// carries it too.
    /// </summary>
    static Canvas Cactus(int f)
    {
        var c = new Canvas(36, 48);
        var g = Ramp.Of("#4ab45a");
        c.Shaded(Mask.Capsule(c, 18, 12, 18, 40 - f, 9), g);
        bool shot = f == 2;
        c.Shaded(Mask.Capsule(c, 6, 16 - f * 2, 6, 26, 4), g); c.Shaded(Mask.Capsule(c, 6, 26, 12, 26, 4), g);
        c.Shaded(Mask.Capsule(c, 30, 20 + f * 2, 30, 30, 4), g); c.Shaded(Mask.Capsule(c, 24, 30, 30, 30, 4), g);
        // Draws the trunk again over the arms so that their inner ends disappear behind it; face
        // and spines must come after this.
        c.Shaded(Mask.Capsule(c, 18, 12, 18, 40 - f, 9), g);
        for (int y = 8; y < 38; y += 6) { c.Put(14, y, Pal.White); c.Put(22, y + 3, Pal.White); }
        Art.Eye(c, 14, 18, 2.8, -1); Art.Eye(c, 22, 18, 2.8, -1);
        if (shot) c.Ellipse(18, 27, 4, 3, Ramp.Of("#3a1a2a"));
        c.Shaded(Mask.Ellipse(c, 13, 44, 4, 3), g); c.Shaded(Mask.Ellipse(c, 23, 44, 4, 3), g);
        if (f == 0) { c.Shaded(Mask.Ellipse(c, 18, 4, 4, 3), Ramp.Of("#ff6ac0")); }
        return c;
    }

    static Canvas Spike()
    {
        var c = new Canvas(16, 8);
        c.Shaded(Mask.Poly(c, (0, 4), (12, 1), (16, 4), (12, 7)), Ramp.Of("#f0e0a0"));
        return c;
    }

    /// <summary>
    /// Pose 0 is idle, 1 fires and 2 follows the shot with a translucent puff. Firing pushes the
    /// cannon 3 pixels right, away from the side it faces, and the flash is centred on the left
    /// canvas edge, so half of it shows.
    /// </summary>
    static Canvas Snowman(int f)
    {
        var c = new Canvas(48, 56);
        var snow = Ramp.Of("#f0f6ff");
        c.Ellipse(24, 42, 14, 13, snow);
        c.Ellipse(24, 22, 10, 10, snow);
        c.Box(14, 8, 20, 4, Ramp.Of("#3a3a5a"), 1); c.Box(17, 0, 14, 10, Ramp.Of("#3a3a5a"), 2); c.Rect(17, 6, 14, 2, Pal.Red.Mid);
        Art.Eye(c, 20, 20, 2, -1, true); Art.Eye(c, 27, 20, 2, -1, true);
        c.Shaded(Mask.Poly(c, (22, 24), (14, 26), (22, 27)), Ramp.Of("#ff8a2a"));
        c.Box(14, 30, 20, 4, Pal.Red, 1);
        int recoil = f == 1 ? 3 : 0;
        c.Box(2 + recoil, 36, 24, 10, Ramp.Of("#4a4a60"), 4);
        c.Box(0 + recoil, 34, 6, 14, Ramp.Of("#5a5a70"), 2);
        if (f == 1) { c.Disc(0, 41, 5, Pal.Gold.Lit); c.Disc(0, 41, 3, Pal.White); }
        if (f == 2) { c.Disc(2, 41, 3, Ramp.Of("#d0d0d0").Mid.WithA(160)); }
        c.Disc(36, 40, 1.6, Pal.Ink); c.Disc(36, 46, 1.6, Pal.Ink);
        return c;
    }

    static Canvas Ghost(int f, bool shy)
    {
        var c = new Canvas(40, 40);
        var m = Mask.Ellipse(c, 20, 17, 15, 14).Or(Mask.RoundRect(c, 5, 17, 30, 14, 0));
        // Or is called for its effect on m, so the hem becomes part of one silhouette before the
        // shading. The four scallops sit alternately at y = 31 and 33 and swap between frames,
        // which ripples the hem.
        for (int i = 0; i < 4; i++) m.Or(Mask.Ellipse(c, 8.75 + i * 7.5, 31 + ((i + f) % 2) * 2, 4, 4));
        c.Shaded(m, Ramp.Of("#eef0ff"));
        if (shy)
        {
            // The shy pose has hands at eye height and a blush in place of the eyes and mouth; it
            // shares the silhouette of the floating frame with the same f.
            c.Shaded(Mask.Ellipse(c, 10, 20, 5, 4), Ramp.Of("#eef0ff")); c.Shaded(Mask.Ellipse(c, 30, 20, 5, 4), Ramp.Of("#eef0ff"));
            c.Disc(14, 24, 2, Rgba.Hex("#ff9ab0"));
        }
        else
        {
            c.Box(11, 13, 5, 8, Ramp.Of("#2a2040"), 2); c.Box(22, 13, 5, 8, Ramp.Of("#2a2040"), 2);
            c.Put(12, 14, Pal.White); c.Put(23, 14, Pal.White);
            c.Box(14, 24, 9, 5, Ramp.Of("#5a2040"), 2);
        }
        return c;
    }
}

/// <summary>Shared bits of character art: eyes, flips and squashes.</summary>
public static class Art
{
    /// <summary>
    /// look shifts the pupil sideways: -1 left, 0 centre, 1 right. With r = 3 and look = -1 the
    /// pupil has radius 1.65 and moves 1.05 left, so it reaches 2.7 and stays within the white. A
    /// dark eye is a plain ink dot with a glint and ignores look.
    /// </summary>
    public static void Eye(Canvas c, double x, double y, double r, int look, bool dark = false)
    {
        if (dark) { c.Disc(x, y, r * 0.8, Pal.Ink); c.Put((int)(x - r * 0.3), (int)(y - r * 0.3), Pal.White); return; }
        c.Disc(x, y, r + 0.6, Pal.Ink);
        c.Disc(x, y, r, Pal.White);
        c.Disc(x + look * r * 0.35, y + 0.3, r * 0.55, Pal.Ink);
        c.Put((int)(x + look * r * 0.35 - r * 0.25), (int)(y - r * 0.2), Pal.White);
    }

    /// <summary>
    /// Returns a new canvas of the same size and leaves the source as it was.
    /// </summary>
    public static Canvas FlipY(Canvas src)
    {
        var c = new Canvas(src.W, src.H);
        c.Blit(src, 0, 0, false, true);
        return c;
    }

    /// <summary>Squashes a sprite vertically, keeping it standing on its bottom edge.</summary>
    public static Canvas Squash(Canvas src, double f)
    {
        var c = new Canvas(src.W, src.H);
        for (int y = 0; y < src.H; y++)
        {
            // Works backwards from each target row to its source row, so no holes appear. With a
            // height of 32 and f = 0.45, row 31 reads 31, row 21 reads 8 and row 17 gives -1 and
            // stays empty. Floor matters here: a bare cast would turn -0.1 into 0 and repeat the
            // top row. f has to be above 0.
            int sy = (int)Math.Floor(src.H - 1 - (src.H - 1 - y) / f);
            if (sy < 0) continue;
            for (int x = 0; x < src.W; x++)
            {
                // Widens the sprite about its centre as it flattens, by 1 + 0.55 * 0.4 = 1.22 for
                // f = 0.45. At a width of 36, column 0 reads column 3, so the outermost source
                // columns drop out.
                int sx = (int)Math.Floor((x - src.W / 2.0) / (1 + (1 - f) * 0.4) + src.W / 2.0);
                c.Put(x, y, src.Get(sx, sy));
            }
        }
        return c;
    }
}
