/*
 * Paints the menu and HUD sprites from geometric shapes and registers them by name in one sprite
 * sheet. Sheet is the entry point: it calls the private painters, each of which builds a new
 * canvas, layers shapes from back to front and returns it. Some painters reuse others, so a change
 * can spread: Icon is also drawn into level buttons, login cells and cards, and AB supplies the
 * disc under the left and right arrow buttons. The static colour ramps are the only fields, and
 * the painters just read them.
 */
namespace Tangleleap.ArtGen;

/// <summary>Menu and HUD art: panels, buttons, icons, touch controls, level buttons, the lucky wheel, shop and login cells.</summary>
public static class Ui
{
    /// <summary>
    /// Inside this class a bare Wood means this ramp, while the icons and the wheel rim ask for
    /// Pal.Wood explicitly; the two are separate values, so editing one leaves the other alone.
    /// </summary>
    static readonly Ramp Wood = Ramp.Of("#c88a4a");
    static readonly Ramp Leaf = Ramp.Of("#4ab45a");
    static readonly Ramp Paper = Ramp.Of("#fff0d0");

    public static Sheet Sheet()
    {
        var s = new Sheet("ui");
        s.Add("panel", Panel(192, 192, Wood, Paper));
        s.Add("panel_small", Panel(128, 96, Wood, Paper));
        s.Add("panel_dark", Panel(128, 128, Ramp.Of("#4a3a6a"), Ramp.Of("#2a2040")));
        s.Add("panel_title", Banner());
        (string, Ramp)[] colours = [("green", Leaf), ("orange", Ramp.Of("#ff9a2a")), ("blue", Ramp.Of("#3a9ae8"))];
        // Each colour gives three sprites, such as button_orange, button_orange_pressed and
        // button_orange_disabled. Button swaps the ramp for grey in state 2, so the disabled
        // sprites look the same for all three colours.
        foreach (var (n, r) in colours)
        {
            s.Add($"button_{n}", Button(160, 56, r, 0));
            s.Add($"button_{n}_pressed", Button(160, 56, r, 1));
            s.Add($"button_{n}_disabled", Button(160, 56, r, 2));
        }
        s.Add("button_round", Button(64, 64, Leaf, 0, true));
        s.Add("button_round_pressed", Button(64, 64, Leaf, 1, true));
        s.Add("button_round_disabled", Button(64, 64, Leaf, 2, true));
        foreach (var n in new[] { "coin", "gem", "star", "star_off", "lock", "castle", "sound_on", "sound_off", "music_on", "music_off",
                     "heart", "pause", "play", "home", "retry", "close", "settings", "shop", "skin", "video", "gift", "clock",
                     "badge_gold", "badge_silver", "badge_bronze", "check", "arrow_left", "arrow_right", "mushroom", "weapon", "life" })
            s.Add($"icon_{n}", Icon(n));
        // The argument picks the lit arm: 0 for none, 1 for left, 2 for right.
        s.Add("dpad", DPad(0));
        s.Add("dpad_left", DPad(1));
        s.Add("dpad_right", DPad(2));
        s.Add("button_left", Arrow(false, false));
        s.Add("button_left_pressed", Arrow(false, true));
        s.Add("button_right", Arrow(true, false));
        s.Add("button_right_pressed", Arrow(true, true));
        s.Add("button_a", AB("A", Ramp.Of("#e8403a"), false));
        s.Add("button_a_pressed", AB("A", Ramp.Of("#e8403a"), true));
        s.Add("button_b", AB("B", Ramp.Of("#3a9ae8"), false));
        s.Add("button_b_pressed", AB("B", Ramp.Of("#3a9ae8"), true));
        // Gives level_button_0star to level_button_3star. The castle button below passes -1 stars,
        // which LevelButton takes as the request for the castle look.
        for (int st = 0; st <= 3; st++) s.Add($"level_button_{st}star", LevelButton(st, false));
        s.Add("level_button_locked", LevelButton(0, true));
        s.Add("level_button_castle", LevelButton(-1, false));
        s.Add("lucky_wheel", Wheel());
        s.Add("lucky_wheel_pointer", Pointer(), 0.5, 0.9);
        s.Add("lucky_wheel_center", WheelCenter());
        s.Add("login_cell", LoginCell(0));
        s.Add("login_cell_today", LoginCell(1));
        s.Add("login_cell_claimed", LoginCell(2));
        s.Add("login_cell_big", LoginCell(3));
        s.Add("shop_card", Card(Paper, false));
        s.Add("shop_card_selected", Card(Ramp.Of("#fff8b0"), true));
        s.Add("shop_card_locked", Card(Ramp.Of("#b8b0c8"), false));
        s.Add("price_tag", Panel(96, 32, Ramp.Of("#3a2a4a"), Ramp.Of("#5a4a6a")));
        s.Add("progress_bar_back", Panel(200, 24, Ramp.Of("#3a2a4a"), Ramp.Of("#2a2040")));
        // Four pixels smaller than the bar's back in both directions, so centring it leaves a
        // 2-pixel margin all round.
        s.Add("progress_bar_fill", Button(196, 20, Leaf, 0));
        s.Add("app_icon", AppIcon(256));
        s.Add("app_icon_small", AppIcon(64));
        s.Add("title_logo", Logo());
        return s;
    }

    /// <summary>
    /// The dark box reaches row h and the frame stops at h - 4, which leaves a 4-row lip as the
    /// panel's thickness. The inner area is h - 20 high, so h must be above 20; the 24-high
    /// progress bar keeps just 4 inner rows.
    /// </summary>
    static Canvas Panel(int w, int h, Ramp frame, Ramp inner)
    {
        var c = new Canvas(w, h);
        c.Box(0, 2, w, h - 2, Ramp.Of(frame.Line), 10, false);
        c.Box(0, 0, w, h - 4, frame, 10);
        c.Rect(8, 3, w - 16, 2, frame.High);
        c.Shaded(Mask.RoundRect(c, 8, 8, w - 16, h - 20, 6), inner, true, 0.3, false);
        // The four studs have their centres 6 pixels in from the frame's edges. The bottom pair
        // uses h - 12 because the frame ends at h - 4, not at h: h - 12 + 2 is 6 above that edge.
        foreach (var (x, y) in new[] { (4, 4), (w - 8, 4), (4, h - 12), (w - 8, h - 12) }) { c.Disc(x + 2, y + 2, 2, Pal.Gold.Mid); c.Put(x + 1, y + 1, Pal.Gold.High); }
        return c;
    }

    /// <summary>
    /// The two ribbon tails go down first, so the centre band, which starts at x = 16, hides their
    /// inner ends at x = 24. The right tail is the left one with each x replaced by 256 - x, so
    /// change them as a pair.
    /// </summary>
    static Canvas Banner()
    {
        var c = new Canvas(256, 56);
        c.Shaded(Mask.Poly(c, (0, 14), (24, 14), (24, 50), (0, 50), (10, 32)), Ramp.Of("#c83a3a"));
        c.Shaded(Mask.Poly(c, (256, 14), (232, 14), (232, 50), (256, 50), (246, 32)), Ramp.Of("#c83a3a"));
        c.Box(16, 4, 224, 42, Pal.Red, 8);
        c.Rect(24, 8, 208, 2, Pal.Red.High);
        return c;
    }

    /// <summary>Buttons: state 0 normal, 1 pressed (sunk, darker), 2 disabled (grey).</summary>
    static Canvas Button(int w, int h, Ramp r, int state, bool round = false)
    {
        var c = new Canvas(w, h);
        if (state == 2) r = Ramp.Of("#9a98a8");
        // The ramp is replaced before anything is painted, so the base, the face and the
        // highlights all follow the state's colour.
        if (state == 1) r = Ramp.Of(r.Mid.Shade(0.18));
        // The face is h - 6 high in each state. Unpressed it starts at row 0 and shows 6 rows of
        // base beneath; pressed it starts at row 4 and shows 2, so the button seems to sink
        // without the sprite changing size.
        int depth = state == 1 ? 2 : 6, rr = round ? w / 2 - 1 : 12;
        c.Shaded(Mask.RoundRect(c, 0, depth, w, h - depth, rr), Ramp.Of(r.Dark), true, -0.2, false);
        var top = Mask.RoundRect(c, 0, state == 1 ? 4 : 0, w, h - 6, rr);
        c.Shaded(top, r, true, 0.15, false);
        int y0 = state == 1 ? 6 : 2;
        // Draws a one-pixel highlight three rows below the top of the face: row 3 normally, row 7
        // when pressed. The checks two pixels to each side stop it short of the rounded edge.
        foreach (var (x, y) in top.Points()) if (y == y0 + 1 && top[x - 2, y] && top[x + 2, y]) c.Put(x, y, r.High);
        // Scatters lighter pixels over the upper half of the face, using the dither value as a
        // threshold so the sheen looks grainy. With h = 56 it covers rows 4 to 24, or 8 to 28 when
        // pressed, moving down by the same 4 rows as the face.
        foreach (var (x, y) in top.Points()) if (y < y0 + (h - 6) / 2 - 2 && y > y0 + 1 && top[x, y - 2] && top[x - 3, y] && top[x + 3, y] && Canvas.Dither(x, y) < 0.3) c.Put(x, y, r.Lit);
        return c;
    }

    /// <summary>
    /// Paints one 32x32 icon chosen by name, later shapes covering earlier ones. There is no
    /// default case, so a misspelt name raises no error and returns a canvas with nothing drawn on
    /// it.
    /// </summary>
    static Canvas Icon(string n)
    {
        var c = new Canvas(32, 32);
        switch (n)
        {
            case "coin": c.Ellipse(16, 16, 13, 13, Pal.Gold); c.Ellipse(16, 16, 8, 8, new Ramp(Pal.Gold.Mid, Pal.Gold.Dark, Pal.Gold.Mid, Pal.Gold.Lit, Pal.Gold.Dark), false); c.Rect(15, 10, 2, 12, Pal.Gold.Lit); break;
            case "gem": c.Shaded(Mask.Poly(c, (4, 12), (10, 5), (22, 5), (28, 12), (16, 28)), Ramp.Of("#3ae0d0")); c.Line(5, 12, 27, 12, Ramp.Of("#3ae0d0").Line); c.Rect(10, 7, 4, 2, Pal.White); break;
            case "star": c.Shaded(Items.StarMask(c, 16, 17, 15), Pal.Gold); break;
            case "star_off": c.Shaded(Items.StarMask(c, 16, 17, 15), Ramp.Of("#6a6080")); break;
            case "lock":
                // The shackle is a ring with everything from row 14 down cut away, leaving an arch
                // that meets the top of the body at row 14.
                c.Shaded(Mask.Ellipse(c, 16, 12, 8, 8).Minus(Mask.Ellipse(c, 16, 12, 4, 4)).Minus(Mask.RoundRect(c, 0, 14, 32, 18, 0)), Pal.Steel);
                c.Box(6, 14, 20, 16, Pal.Gold, 3); c.Rect(15, 19, 3, 6, Pal.Gold.Line); break;
            case "castle":
                c.Box(4, 12, 24, 18, Ramp.Of("#c0b8d0"), 1); for (int x = 4; x < 28; x += 6) c.Box(x, 8, 4, 5, Ramp.Of("#c0b8d0"), 0);
                c.Box(12, 18, 8, 12, Pal.Wood, 3); c.Shaded(Mask.Poly(c, (16, 0), (22, 8), (16, 8)), Pal.Red); c.Rect(15, 0, 1, 9, Pal.Ink); break;
            // Four names share this case: the prefix picks speaker or note, and the suffix adds
            // the extras. The sound waves belong to sound_on only, so music_on is the plain note.
            // The red slash comes last so that it crosses the glyph.
            case "sound_on" or "sound_off" or "music_on" or "music_off":
                if (n.StartsWith("sound")) { c.Box(4, 12, 7, 9, Pal.Steel, 1); c.Shaded(Mask.Poly(c, (9, 12), (18, 4), (18, 28), (9, 21)), Pal.Steel); }
                else { c.Ellipse(9, 24, 5, 4, Pal.Steel); c.Ellipse(23, 21, 5, 4, Pal.Steel); c.Box(12, 4, 3, 20, Pal.Steel, 0); c.Box(26, 2, 3, 19, Pal.Steel, 0); c.Box(12, 2, 17, 5, Pal.Steel, 1); }
                if (n.EndsWith("on") && n.StartsWith("sound")) { c.Line(22, 10, 25, 16, Pal.White, 2); c.Line(25, 16, 22, 22, Pal.White, 2); c.Line(26, 6, 30, 16, Pal.White, 2); c.Line(30, 16, 26, 26, Pal.White, 2); c.Outline(); }
                if (n.EndsWith("off")) { c.Line(3, 3, 29, 29, Pal.Red.Mid, 4); c.Line(3, 3, 29, 29, Pal.Red.Lit, 1.5); }
                break;
            case "heart" or "life":
                c.Shaded(Mask.Ellipse(c, 10, 12, 7, 7).Or(Mask.Ellipse(c, 22, 12, 7, 7)).Or(Mask.Poly(c, (3.5, 14), (16, 29), (28.5, 14))), Pal.Red); break;
            case "pause": c.Box(8, 6, 6, 20, Ramp.Of("#ffffff"), 1); c.Box(18, 6, 6, 20, Ramp.Of("#ffffff"), 1); break;
            case "play": c.Shaded(Mask.Poly(c, (9, 5), (27, 16), (9, 27)), Ramp.Of("#ffffff")); break;
            case "home": c.Shaded(Mask.Poly(c, (2, 16), (16, 3), (30, 16)), Pal.Red); c.Box(7, 15, 18, 14, Ramp.Of("#ffffff"), 0); c.Box(13, 20, 6, 9, Pal.Wood, 1); break;
            case "retry":
                // A wedge cut from the ring's upper right opens the circle, and the triangle drawn
                // next sits at that gap as the arrowhead.
                c.Shaded(Mask.Ellipse(c, 16, 17, 12, 12).Minus(Mask.Ellipse(c, 16, 17, 7, 7)).Minus(Mask.Poly(c, (16, 17), (32, 0), (32, 14))), Ramp.Of("#ffffff"));
                c.Shaded(Mask.Poly(c, (20, 2), (30, 10), (19, 13)), Ramp.Of("#ffffff")); break;
            case "close": c.Line(7, 7, 25, 25, Pal.Red.Mid, 6); c.Line(25, 7, 7, 25, Pal.Red.Mid, 6); c.Outline(); break;
            case "settings":
                // Places eight teeth 45 degrees apart. The centre is 14 rather than 16 because Box
                // takes the top-left corner of a 5-pixel square: tooth 0 starts at (25, 14). The
                // ring drawn afterwards covers their inner ends.
                for (int i = 0; i < 8; i++) { double a = i * Math.PI / 4; c.Box((int)(14 + Math.Cos(a) * 11), (int)(14 + Math.Sin(a) * 11), 5, 5, Pal.Steel, 1); }
                c.Shaded(Mask.Ellipse(c, 16, 16, 11, 11).Minus(Mask.Ellipse(c, 16, 16, 4, 4)), Pal.Steel); break;
            case "shop": c.Shaded(Mask.Poly(c, (4, 12), (28, 12), (25, 29), (7, 29)), Pal.Wood); c.Shaded(Mask.Ellipse(c, 16, 12, 7, 8).Minus(Mask.Ellipse(c, 16, 12, 4, 5)).Minus(Mask.RoundRect(c, 0, 12, 32, 20, 0)), Pal.Steel); break;
            // The two crops together keep a 32x32 window of the composed character, starting at
            // row 18, so this icon follows changes to the first skin and the first pose.
            case "skin": c.Blit(Player.Compose(Player.Skins[0], Player.Poses[0].Frames[0], 32, 72).Crop(0, 18, 32, 56).Crop(0, 0, 32, 32), 0, 0); break;
            case "video": c.Box(2, 7, 22, 18, Ramp.Of("#3a9ae8"), 3); c.Shaded(Mask.Poly(c, (22, 16), (30, 9), (30, 23)), Ramp.Of("#3a9ae8")); c.Shaded(Mask.Poly(c, (9, 11), (17, 16), (9, 21)), Ramp.Of("#ffffff")); break;
            case "gift": c.Box(4, 12, 24, 18, Pal.Red, 1); c.Box(2, 8, 28, 7, Pal.Red, 1); c.Rect(14, 8, 4, 22, Pal.Gold.Mid); c.Shaded(Mask.Ellipse(c, 11, 6, 5, 3), Pal.Gold); c.Shaded(Mask.Ellipse(c, 21, 6, 5, 3), Pal.Gold); break;
            case "clock": c.Ellipse(16, 16, 13, 13, Ramp.Of("#ffffff")); c.Line(16, 16, 16, 8, Pal.Ink, 2); c.Line(16, 16, 22, 18, Pal.Ink, 2); break;
            case "badge_gold" or "badge_silver" or "badge_bronze":
            {
                var r = n == "badge_gold" ? Pal.Gold : n == "badge_silver" ? Ramp.Of("#d0d8e8") : Ramp.Of("#d08a4a");
                c.Shaded(Mask.Poly(c, (8, 18), (4, 31), (11, 28), (14, 31), (14, 20)), Pal.Red); c.Shaded(Mask.Poly(c, (24, 18), (28, 31), (21, 28), (18, 31), (18, 20)), Pal.Blue);
                c.Ellipse(16, 13, 12, 12, r); c.Shaded(Items.StarMask(c, 16, 13, 7), Ramp.Of(r.Lit)); break;
            }
            case "check": c.Line(5, 16, 13, 24, Pal.Green.Mid, 6); c.Line(13, 24, 27, 7, Pal.Green.Mid, 6); c.Outline(); break;
            case "arrow_left" or "arrow_right":
            {
                // Only the left arrow is modelled. It gets its own canvas so that the blit can
                // mirror it for arrow_right, and since it spans x = 4 to 28 it stays centred after
                // the flip.
                var m = Mask.Poly(c, (4, 16), (16, 4), (16, 11), (28, 11), (28, 21), (16, 21), (16, 28));
                var t = new Canvas(32, 32); t.Shaded(m, Ramp.Of("#ffffff"));
                c.Blit(t, 0, 0, n == "arrow_right"); break;
            }
            case "mushroom": c.Box(10, 16, 12, 12, Ramp.Of("#f8e8c8"), 4); c.Shaded(Mask.Ellipse(c, 16, 15, 14, 11).Minus(Mask.RoundRect(c, 0, 18, 32, 14, 0)), Ramp.Of("#ff4a3a")); c.Disc(11, 10, 3, Pal.White); c.Disc(21, 9, 2.5, Pal.White); break;
            case "weapon": c.Ellipse(18, 16, 10, 9, Pal.Lava); c.Ellipse(19, 15, 5, 4, Pal.Gold, false); for (int i = 0; i < 3; i++) c.Disc(6 - i, 12 + i * 4, 1.8, Pal.Lava.Lit); break;
        }
        return c;
    }

    static Canvas DPad(int pressed)
    {
        var c = new Canvas(128, 128);
        c.Flat(Mask.Ellipse(c, 64, 64, 62, 62), Rgba.Hex("#1d1230").WithA(90));
        var r = Ramp.Of("#e8e4f0");
        var cross = Mask.RoundRect(c, 44, 10, 40, 108, 8).Or(Mask.RoundRect(c, 10, 44, 108, 40, 8));
        c.Shaded(cross, r, true, 0.1, false);
        // Within DPad this local function hides the class's Arrow method. Directions are 0 left, 1
        // right, 2 up and anything else down.
        void Arrow(int dir, bool on)
        {
            var col = on ? Ramp.Of("#ffb02a") : Ramp.Of("#8a84a0");
            var m = dir switch
            {
                0 => Mask.Poly(c, (18, 64), (36, 50), (36, 78)),
                1 => Mask.Poly(c, (110, 64), (92, 50), (92, 78)),
                2 => Mask.Poly(c, (64, 18), (50, 36), (78, 36)),
                _ => Mask.Poly(c, (64, 110), (50, 92), (78, 92)),
            };
            if (on)
            {
                // Just the left and right arms have a pressed area: any direction other than 0
                // would shade the right arm, and the calls below pass true for 0 and 1 only. The
                // area is painted before the arrowhead, which would otherwise be covered.
                var area = dir == 0 ? Mask.RoundRect(c, 10, 44, 40, 40, 8) : Mask.RoundRect(c, 78, 44, 40, 40, 8);
                c.Shaded(area, Ramp.Of("#c8c0d8"), true, -0.2, false);
            }
            c.Shaded(m, col);
        }
        Arrow(0, pressed == 1); Arrow(1, pressed == 2); Arrow(2, false); Arrow(3, false);
        c.Ellipse(64, 64, 10, 10, Ramp.Of("#c8c0d8"));
        return c;
    }

    /// <summary>
    /// Builds on AB with an empty letter, whose 80-pixel disc is centred in 96 pixels by the offset
    /// of 8. The glyph is drawn pointing left and spans x = 28 to 68, so mirroring it for the right
    /// button keeps it centred.
    /// </summary>
    static Canvas Arrow(bool right, bool pressed)
    {
        var c = new Canvas(96, 96);
        c.Blit(AB("", pressed ? Ramp.Of("#ffb02a") : Ramp.Of("#e8e4f0"), pressed), 8, 8);
        var t = new Canvas(96, 96);
        t.Shaded(Mask.Poly(t, (28, 48), (54, 26), (54, 40), (68, 40), (68, 56), (54, 56), (54, 70)), Ramp.Of("#6a6090"));
        c.Blit(t, 0, pressed ? 3 : 0, right);
        return c;
    }

    static Canvas AB(string letter, Ramp r, bool pressed)
    {
        var c = new Canvas(80, 80);
        c.Flat(Mask.Ellipse(c, 40, 42, 39, 37), Rgba.Hex("#1d1230").WithA(110));
        int off = pressed ? 4 : 0;
        // The unpressed button shows a darker disc 6 pixels below the face as its side. When
        // pressed, that disc and the gloss are left out and the face drops 4 pixels.
        if (!pressed) c.Ellipse(40, 44, 34, 32, Ramp.Of(r.Dark), true);
        c.Ellipse(40, 38 + off, 34, 32, pressed ? Ramp.Of(r.Mid.Shade(0.15)) : r);
        if (!pressed) c.Shaded(Mask.Ellipse(c, 30, 24, 12, 6), Ramp.Of(r.High), false);
        // Arrow depends on this test to get a blank disc.
        if (letter != "") Font.DrawBold(c, 34, 28 + off, letter, Pal.White, r.Line, 4);
        return c;
    }

    /// <summary>
    /// A locked button takes priority over the star count, and a negative count means castle. The
    /// ramp and the middle icon are chosen in that same order and must stay in step.
    /// </summary>
    static Canvas LevelButton(int stars, bool locked)
    {
        var c = new Canvas(80, 88);
        var r = locked ? Ramp.Of("#8a84a0") : stars < 0 ? Ramp.Of("#7a5ac8") : Ramp.Of("#ffb02a");
        c.Box(4, 6, 72, 66, Ramp.Of(r.Dark), 14);
        c.Box(4, 0, 72, 66, r, 14);
        c.Shaded(Mask.RoundRect(c, 12, 8, 56, 50, 10), Ramp.Of(r.Lit), false, 0.2, false);
        if (locked) c.Blit(Icon("lock"), 24, 16);
        else if (stars < 0) c.Blit(Icon("castle"), 24, 16);
        // Locked and castle buttons get no star row. The stars are centred at x = 18, 40 and 62,
        // the middle one 4 pixels lower, and the first ones up to the earned count are gold. Each
        // has its own canvas, which lets them overlap cleanly.
        if (stars >= 0 && !locked)
            for (int i = 0; i < 3; i++)
            {
                var t = new Canvas(32, 32);
                t.Shaded(Items.StarMask(t, 16, 16, 11), i < stars ? Pal.Gold : Ramp.Of("#6a6080"));
                c.Blit(t, 2 + i * 22, 54 + (i == 1 ? 4 : 0));
            }
        return c;
    }

    static Canvas Wheel()
    {
        int d = 320;
        var c = new Canvas(d, d);
        double cx = d / 2.0, r = 150;
        Ramp[] sectors = [Pal.Red, Pal.Gold, Pal.Blue, Pal.Green, Ramp.Of("#ff7ac0"), Ramp.Of("#ff9a2a"), Pal.Purple, Ramp.Of("#3ae0d0")];
        for (int y = 0; y < d; y++)
            for (int x = 0; x < d; x++)
            {
                double dx = x + 0.5 - cx, dy = y + 0.5 - cx, dist = Math.Sqrt(dx * dx + dy * dy);
                // Splits the wheel by distance from the centre: sectors up to 150, wooden rim to
                // 156, dark edge to 158, and nothing beyond, which fits the 160-pixel half width.
                if (dist > r + 8) continue;
                if (dist > r) { c.Put(x, y, dist > r + 6 ? Pal.Wood.Line : Pal.Wood.Mid); continue; }
                // sector 0 is centred on the top, sectors go clockwise
                double a = (Math.Atan2(dx, -dy) + Math.PI * 2 + Math.PI / 8) % (Math.PI * 2);
                // The added eighth of pi puts straight up in the middle of sector 0: a = pi/8
                // gives 0.5, so index 0. Straight right gives 5pi/8, or 2.5, so index 2. The final
                // % 8 keeps the index inside the array should rounding reach 8.
                int sIdx = (int)(a / (Math.PI / 4)) % 8;
                double within = a % (Math.PI / 4);
                var ramp = sectors[sIdx];
                // The white divider is tested first, so it cuts through the dark rim and the light
                // hub. It is an angle, not a width: 0.02 radians each side is about 3 pixels at
                // radius 150 but 1 pixel at radius 50.
                Rgba col = within < 0.02 || within > Math.PI / 4 - 0.02 ? Pal.White : dist > r - 3 ? ramp.Dark : dist < 40 ? ramp.Lit : ramp.Mid;
                c.Put(x, y, col);
            }
        // Sixteen bulbs sit on the wooden rim, 22.5 degrees apart. Even ones are gold and fall on
        // sector centres; odd ones are white and fall on the dividers.
        for (int i = 0; i < 16; i++) { double a = i * Math.PI / 8; c.Disc(cx + Math.Sin(a) * (r + 4), cx - Math.Cos(a) * (r + 4), 2.2, i % 2 == 0 ? Pal.Gold.High : Pal.White); }
        return c;
    }

    static Canvas Pointer()
    {
        var c = new Canvas(40, 56);
        // Triangle and ellipse are merged into one mask so that they are shaded as a single shape,
        // with the tip at (20, 54).
        c.Shaded(Mask.Poly(c, (4, 14), (36, 14), (20, 54)).Or(Mask.Ellipse(c, 20, 14, 16, 13)), Pal.Red);
        c.Ellipse(20, 14, 6, 6, Pal.Gold);
        return c;
    }

    static Canvas WheelCenter()
    {
        var c = new Canvas(72, 72);
        c.Ellipse(36, 36, 34, 34, Pal.Gold);
        Font.DrawBold(c, 15, 29, "SPIN", Pal.White, Pal.Gold.Line, 3);
        return c;
    }

    /// <summary>
    /// States are 0 ordinary, 1 today, 2 claimed and 3 the wide cell, which shows a gift instead of
    /// a coin. Apart from that width and icon, state 3 uses the same paper colour as state 0.
    /// </summary>
    static Canvas LoginCell(int state)
    {
        bool big = state == 3;
        var c = new Canvas(big ? 208 : 96, 120);
        var r = state == 1 ? Ramp.Of("#ffd04a") : state == 2 ? Ramp.Of("#9a98a8") : Paper;
        c.Box(0, 4, c.W, 116, Ramp.Of(Wood.Dark), 10);
        c.Box(0, 0, c.W, 114, Wood, 10);
        c.Shaded(Mask.RoundRect(c, 6, 22, c.W - 12, 86, 6), r, true, 0.3, false);
        c.Box(10, 4, c.W - 20, 14, Pal.Red, 4);
        var icon = big ? Icon("gift") : Icon("coin");
        // At scale 2 the icon is 64 pixels wide, hence the offset of 32 from the middle; the tick
        // below is drawn at scale 1 and uses 16.
        c.BlitScaled(icon, c.W / 2 - 32, 34, 2);
        if (state == 2) c.BlitScaled(Icon("check"), c.W / 2 - 16, 48, 1);
        return c;
    }

    /// <summary>
    /// Selection alone decides the frame colour and the tick, whatever ramp is passed in. The tick
    /// fits inside the dark strip at the bottom, near its right end.
    /// </summary>
    static Canvas Card(Ramp inner, bool selected)
    {
        var c = new Canvas(144, 192);
        var frame = selected ? Pal.Gold : Wood;
        c.Box(0, 4, 144, 188, Ramp.Of(frame.Dark), 12);
        c.Box(0, 0, 144, 184, frame, 12);
        c.Shaded(Mask.RoundRect(c, 8, 8, 128, 120, 8), inner, true, 0.3, false);
        c.Box(8, 136, 128, 40, Ramp.Of("#3a2a4a"), 8);
        if (selected) c.Blit(Icon("check"), 104, 140);
        return c;
    }

    /// <summary>A pointed jungle leaf from (x, y) along an angle, with a lighter midrib.</summary>
    static void IconLeaf(Canvas c, double x, double y, double ang, double len, double wid, Ramp r)
    {
        var pts = new List<(double, double)>();
        // (dx, dy) is the unit direction along the leaf and (nx, ny) is perpendicular to it.
        // Canvas y grows downwards, so a positive angle tilts a leaf down.
        double dx = Math.Cos(ang), dy = Math.Sin(ang), nx = -dy, ny = dx;
        // The half width is zero at both ends. The power of 0.8 moves the widest point from the
        // middle to about t = 0.42, nearer the stem, where the leaf is 2 * wid across.
        for (int i = 0; i <= 12; i++) { double t = i / 12.0, hw = wid * Math.Sin(Math.PI * Math.Pow(t, 0.8)); pts.Add((x + dx * len * t + nx * hw, y + dy * len * t + ny * hw)); }
        // Returns along the other side from tip to stem. The reversed order matters, as the points
        // must trace the outline in sequence or the polygon would cross itself.
        for (int i = 12; i >= 0; i--) { double t = i / 12.0, hw = wid * Math.Sin(Math.PI * Math.Pow(t, 0.8)); pts.Add((x + dx * len * t - nx * hw, y + dy * len * t - ny * hw)); }
        c.Shaded(Mask.Poly(c, pts.ToArray()), r, true, 0.1, false);
        c.Line(x, y, x + dx * len * 0.9, y + dy * len * 0.9, r.Lit);
    }

    /// <summary>
    /// The app icon: the hero mid-leap in front of a sunburst, a big coin, jungle leaves in the corners and
    /// a grassy hill, inside a rounded frame with a bevel. The small icon is a box-filtered reduction.
    /// </summary>
    static Canvas AppIcon(int size)
    {
        // The picture is painted at 256 pixels whatever size is asked for, so both icons share one
        // design and the coordinates below are all in that space.
        var big = new Canvas(256, 256);
        var sky = Pal.Worlds[0];
        for (int y = 0; y < 256; y++)
            for (int x = 0; x < 256; x++)
            {
                double ang = Math.Atan2(y - 150, x - 128), d = Math.Sqrt((x - 128) * (x - 128) + (y - 150) * (y - 150));
                // Divides the circle around (128, 150) into sixteen wedges of 22.5 degrees and
                // brightens every second one. The ray fades with distance and is gone at 180
                // pixels, where 0.45 - d / 400 reaches zero.
                bool ray = ((int)Math.Floor((ang + Math.PI) / (Math.PI / 8)) & 1) == 0;
                var bg = Rgba.Lerp(Rgba.Hex("#3aa8f0"), Rgba.Hex("#a8e8ff"), y / 256.0);
                if (ray) bg = Rgba.Lerp(bg, Rgba.Hex("#e8fbff"), Math.Max(0, 0.45 - d / 400));
                // Turns the glow into dithered steps of one fifth. At d = 45 with a dither value
                // of 0.5 it is floor(2.5) / 5 = 0.4.
                if (d < 90) bg = Rgba.Lerp(bg, Rgba.Hex("#fff6c8"), Math.Floor((1 - d / 90) * 4 + Canvas.Dither(x, y)) / 5);
                big.Put(x, y, bg);
            }
        var leaf = Ramp.Of("#2f9a4a"); var leaf2 = Ramp.Of("#49b84a");
        // The stems start outside the canvas so that the leaves seem to grow in from the corners.
        IconLeaf(big, -10, -6, 0.55, 120, 22, leaf); IconLeaf(big, -8, 10, 0.15, 96, 16, leaf2); IconLeaf(big, 10, -12, 1.15, 92, 16, leaf2);
        IconLeaf(big, 266, -6, Math.PI - 0.6, 110, 20, leaf); IconLeaf(big, 264, 18, Math.PI - 0.2, 80, 14, leaf2);
        big.Shaded(Mask.Ellipse(big, 40, 262, 120, 62), Ramp.Of("#3c9a5c"), false);
        big.Shaded(Mask.Ellipse(big, 220, 270, 120, 70), Ramp.Of("#2f8a4a"), false);
        var hill = Mask.Ellipse(big, 128, 300, 200, 84);
        big.Shaded(hill, sky.Top, false, 0.1, false);
        // Lights the top three rows of the hill in each column: those pixels have no hill three
        // rows above them.
        foreach (var (x, y) in hill.Points()) if (!hill[x, y - 3]) big.Put(x, y, sky.Top.Lit);
        // Plants two-bladed tufts along the hill's edge by solving its ellipse for y: gx = 10
        // gives 232, and near the middle it is 216. The 128, 300, 200 and 84 must match the hill
        // mask, or the grass will float or sink.
        for (int i = 0; i < 18; i++) { int gx = 10 + i * 14, gy = (int)(300 - Math.Sqrt(Math.Max(0, 1 - Math.Pow((gx - 128) / 200.0, 2))) * 84); big.Line(gx, gy + 1, gx - 2, gy - 5, sky.Top.High); big.Line(gx + 4, gy + 1, gx + 6, gy - 4, sky.Top.Lit); }
        // coin with a shine
        var coin = new Canvas(40, 40);
        coin.Shaded(Mask.Ellipse(coin, 20, 20, 16, 17), Pal.Gold);
        coin.Shaded(Mask.Ellipse(coin, 20, 20, 10, 11), new Ramp(Pal.Gold.Mid, Pal.Gold.Dark, Pal.Gold.Mid, Pal.Gold.Lit, Pal.Gold.Dark), false, 0, false);
        coin.Rect(18, 12, 4, 16, Pal.Gold.Lit); coin.Rect(20, 13, 2, 14, Pal.Gold.Dark);
        // Outlining before the 2x blit makes the outline two pixels thick in the icon; the hero's
        // grows to three the same way.
        coin.Outline(Pal.Ink);
        big.BlitScaled(coin, 176, 22, 2);
        foreach (var (sx, sy) in new[] { (172, 26), (236, 86) }) { big.Rect(sx - 1, sy - 6, 3, 13, Pal.White); big.Rect(sx - 6, sy - 1, 13, 3, Pal.White); }
        var hero = Player.Compose(Player.Skins[0], Player.Poses[2].Frames[0], 48, 72);
        hero.Outline(Pal.Ink);
        var shadow = new Canvas(48, 72);
        // Copies the hero's silhouette, outline included, by pixel index, so both canvases must
        // have the same size. It is then drawn 8 pixels right and down of the hero, and before
        // him, to lie behind.
        for (int i = 0; i < hero.Px.Length; i++) if (hero.Px[i].A > 0) shadow.Px[i] = Rgba.Hex("#1d4a80").WithA(110);
        big.BlitScaled(shadow, 42, 26, 3);
        big.BlitScaled(hero, 34, 18, 3);
        // rounded frame: dark rim, bright inner bevel
        var m = Mask.RoundRect(big, 0, 0, 256, 256, 48);
        // Inset by 6 with a radius of 42, which is 48 - 6, so the corners share a centre and the
        // rim keeps an even width around them.
        var inner = Mask.RoundRect(big, 6, 6, 244, 244, 42);
        for (int y = 0; y < 256; y++) for (int x = 0; x < 256; x++)
        {
            // Clears what lies outside the rounded frame. This has to follow the leaves, hill,
            // coin and hero, since they are painted without regard to the corners.
            if (!m[x, y]) { big.Put(x, y, Rgba.Clear); continue; }
            // The diagonal from bottom left to top right splits the rim: bright above it, dark
            // orange below, as if lit from the top left.
            if (!inner[x, y]) big.Put(x, y, x + y < 256 ? Rgba.Hex("#fff4c0") : Rgba.Hex("#c86a10"));
            if (!Mask.RoundRect(big, 2, 2, 252, 252, 46)[x, y] && !inner[x, y]) { }
        }
        // Inks the outer two pixels of the frame. The checks read up to two pixels past the canvas
        // and count on the mask reporting those as outside; without that the straight sides would
        // get no line.
        foreach (var (x, y) in m.Points()) if (!m[x + 1, y] || !m[x - 1, y] || !m[x, y + 1] || !m[x, y - 1] || !m[x + 2, y] || !m[x, y + 2] || !m[x - 2, y] || !m[x, y - 2]) big.Put(x, y, Pal.Ink);
        foreach (var (x, y) in inner.Points()) if (!inner[x + 1, y] || !inner[x - 1, y] || !inner[x, y + 1] || !inner[x, y - 1]) big.Put(x, y, Rgba.Hex("#6a2a08"));
        if (size == 256) return big;
        var c = new Canvas(size, size);
        // Expects a size that divides 256 exactly. A size of 64 gives blocks of 4x4 pixels; 100
        // would give k = 2 and sample only the top-left 200x200, and anything above 256 gives k =
        // 0 and an empty icon.
        int k = 256 / size;
        for (int y = 0; y < size; y++) for (int x = 0; x < size; x++)
        {
            double r = 0, g = 0, b = 0, a = 0;
            // Weights colour by alpha so that cleared pixels do not darken the rounded edge. If 8
            // of 16 pixels are opaque white and the rest clear, the colour stays 255 and alpha
            // becomes 128.
            for (int j = 0; j < k; j++) for (int i = 0; i < k; i++) { var p = big.Get(x * k + i, y * k + j); double w = p.A / 255.0; r += p.R * w; g += p.G * w; b += p.B * w; a += w; }
            // The test for zero alpha prevents a division by zero in blocks that are wholly
            // transparent.
            c.Put(x, y, a <= 0 ? Rgba.Clear : new Rgba((byte)Math.Round(r / a), (byte)Math.Round(g / a), (byte)Math.Round(b / a), (byte)Math.Round(a / (k * k) * 255)));
        }
        return c;
    }

    static Canvas Logo()
    {
        var c = new Canvas(400, 80);
        var t = new Canvas(400, 80);
        Font.Draw(t, 10, 10, "TANGLELEAP", Pal.Gold.Mid, 9);
        // Recolours only pixels the text has covered, in three bands by row, light at the top and
        // darker from rows 30 and 45. It must come before the outlines, which would otherwise be
        // recoloured too.
        for (int y = 0; y < 80; y++) for (int x = 0; x < 400; x++) if (t.Get(x, y).A > 0) t.Put(x, y, y < 30 ? Pal.Gold.High : y < 45 ? Pal.Gold.Lit : Pal.Gold.Mid);
        c.Blit(t, 0, 0);
        // The order sets the nesting: the second call goes around the result of the first, giving
        // a gold-brown line next to the letters and ink outside it.
        c.Outline(Pal.Gold.Line); c.Outline(Pal.Ink);
        return c;
    }
}
