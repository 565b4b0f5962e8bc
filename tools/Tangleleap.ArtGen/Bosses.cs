/*
 * Paints the boss sprites from geometric shapes and gathers them, with their animations, on one
 * sheet. Sheet walks boss indices 0 to 7 and asks Boss for a figure in a numbered pose, then
 * passes some results through Flash or the Art helpers to derive the hit and death frames. Boss
 * starts a new canvas on each call, so frames share no pixels and can be altered independently.
 * The boss index ties everything together: it picks the switch case, the entry in Names and the
 * number in the frame name, so the three orders have to agree.
 */
namespace Tangleleap.ArtGen;

/// <summary>The eight bosses, three units tall: walk frames, a jump or swoop pose, a hit flash and death.</summary>
public static class Bosses
{
    /// <summary>
    /// Indexed by the same zero-based number as the cases in Boss. Only Describe reads it; frame
    /// names are built from the number instead, so index 5, crab_king, appears on the sheet as
    /// boss6.
    /// </summary>
    static readonly string[] Names = ["gorilla", "scorpion", "yeti", "golem", "toucan", "crab_king", "ghost_king", "dragon"];

    /// <summary>
    /// Pose numbers passed to Boss: 0 stands, 1 is the second walk frame, 2 is airborne and 3 is
    /// the base for the death frames. Each boss adds six frames and two animations.
    /// </summary>
    public static Sheet Sheet()
    {
        var s = new Sheet("bosses");
        for (int b = 0; b < 8; b++)
        {
            string n = $"boss{b + 1}";
            s.Add($"{n}_walk_0", Boss(b, 0), 0.5, 0);
            s.Add($"{n}_walk_1", Boss(b, 1), 0.5, 0);
            // Toucan, ghost king and dragon (4, 6, 7) get a swoop frame and the rest a jump frame.
            // The pose is 2 either way; only the name differs, so code that looks frames up must
            // make the same choice.
            s.Add($"{n}_{(b is 4 or 6 or 7 ? "swoop" : "jump")}", Boss(b, 2), 0.5, 0);
            s.Add($"{n}_hit", Flash(Boss(b, 0)), 0.5, 0);
            // Death reuses the living figure turned upside down. Boss has no branch for pose 3, so
            // it matches pose 0 except for the ghost king, whose hem depends on whether the pose
            // is odd.
            s.Add($"{n}_die_0", Art.FlipY(Boss(b, 3)), 0.5, 0);
            s.Add($"{n}_die_1", Art.Squash(Art.FlipY(Boss(b, 3)), 0.6), 0.5, 0);
            // The frame names here repeat those given to Add above, so a rename has to be made in
            // both places.
            s.Animate($"{n}_walk", 5, true, $"{n}_walk_0", $"{n}_walk_1");
            s.Animate($"{n}_die", 4, false, $"{n}_die_0", $"{n}_die_1");
        }
        return s;
    }

    /// <summary>
    /// Takes the zero-based index, not the number in the frame name; a value outside 0 to 7 throws.
    /// </summary>
    public static string Describe(int b) => Names[b];

    /// <summary>
    /// Works on a clone, leaving the source canvas untouched. Every pixel that is not fully
    /// transparent moves 60 percent of the way to white and then gets its own alpha back, so the
    /// silhouette and its soft edges stay as they were.
    /// </summary>
    static Canvas Flash(Canvas src)
    {
        var c = src.Clone();
        for (int i = 0; i < c.Px.Length; i++) if (c.Px[i].A > 0) c.Px[i] = Rgba.Lerp(c.Px[i], Pal.White, 0.6).WithA(c.Px[i].A);
        return c;
    }

    /// <summary>Angry brows slanting down towards the nose over a pair of eyes.</summary>
    static void Brows(Canvas c, double lx, double rx, double y, double r, Rgba col)
    {
        // The outer end sits 4 pixels above the inner one, and y grows downwards. With lx 30, rx
        // 42, y 73 and r 4 the left brow runs from (25, 66) to (35, 70) and the right from (47,
        // 66) to (37, 70). lx must be the left eye, or the slant turns outwards.
        c.Line(lx - r - 1, y - r - 3, lx + r + 1, y - r + 1, col, 2.5);
        c.Line(rx + r + 1, y - r - 3, rx - r - 1, y - r + 1, col, 2.5);
    }

    /// <summary>
    /// Shapes are painted back to front, each covering what came before, so the order of calls
    /// within a case decides what is in front. Adding lift to a y coordinate moves a part with the
    /// body; a coordinate without it stays fixed on the canvas.
    /// </summary>
    static Canvas Boss(int b, int pose)
    {
        var c = new Canvas(112, 112);
        // Walking is a spread of 4 pixels applied to limbs in pose 1 only. The toucan ignores it
        // and flaps instead.
        int step = pose == 1 ? 4 : 0;
        bool air = pose == 2;
        // Negative lift is upwards. The ghost king's crown peaks at y 0, so a lift of -10 would
        // cut it off, while at +6 its lowest hem edge reaches 88 + 6 + 5 + 9 = 108, still inside
        // the 112 pixel canvas.
        double lift = air ? (b == 6 ? 6 : -10) : 0; // the ghost king dips when it swoops; its crown would leave the frame
        switch (b)
        {
            case 0: // jungle gorilla, drumming its chest
            {
                var fur = Ramp.Of("#6a4a5a"); var face = Ramp.Of("#d8a07a");
                c.Shaded(Mask.Capsule(c, 40 - step, 80 + lift, 36 - step, 108 + lift, 9), fur);
                c.Shaded(Mask.Capsule(c, 72 + step, 80 + lift, 76 + step, 108 + lift, 9), fur);
                c.Ellipse(56, 66 + lift, 34, 30, fur);
                c.Ellipse(56, 72 + lift, 18, 16, face);
                // In the air the hands go to a fixed y of 30, above the shoulders at 48. Otherwise
                // they hang at 92, and the step moves the left hand up to 88 and the right one
                // down to 96, giving the arms a swing.
                c.Shaded(Mask.Capsule(c, 22, 58 + lift, air ? 8 : 16, air ? 30 : 92 + lift - step, 10), fur);
                c.Shaded(Mask.Capsule(c, 90, 58 + lift, air ? 104 : 96, air ? 30 : 92 + lift + step, 10), fur);
                c.Ellipse(56, 34 + lift, 20, 18, fur);
                c.Ellipse(56, 40 + lift, 13, 10, face);
                Art.Eye(c, 49, 33 + lift, 3.5, -1); Art.Eye(c, 63, 33 + lift, 3.5, -1);
                c.Line(44, 27 + lift, 54, 30 + lift, Pal.Ink, 2); c.Line(68, 27 + lift, 58, 30 + lift, Pal.Ink, 2);
                // Box and Rect are given whole pixels, hence the cast. Both lift values are whole
                // numbers, so nothing is lost; a fractional lift would shift these parts against
                // the smoother shapes.
                c.Box(48, 44 + (int)lift, 16, 4, Ramp.Of("#3a1a2a"), 1);
                c.Rect(50, 44 + (int)lift, 2, 2, Pal.White); c.Rect(60, 44 + (int)lift, 2, 2, Pal.White);
                break;
            }
            case 1: // sand scorpion with a stinger tail
            {
                var sh = Ramp.Of("#d07a3a");
                for (int i = 0; i < 3; i++)
                {
                    c.Line(40 + i * 12, 88 + lift, 30 + i * 12 - step, 108 + lift, sh.Line, 3);
                    c.Line(50 + i * 12, 88 + lift, 60 + i * 12 + step, 108 + lift, sh.Line, 3);
                }
                c.Ellipse(56, 84 + lift, 36, 14, sh);
                // The squared term bends the tail: centres run through x 88, 89.8, 89.2, 86.2 and
                // 80.8 while y climbs 12 at a time from 74 to 26, so it bulges right and then
                // curls back over the body. The segments shrink towards the stinger drawn next.
                for (int i = 0; i < 5; i++) c.Ellipse(88 + i * 3 - i * i * 1.2, 74 - i * 12 + lift, 9 - i * 0.5, 8 - i * 0.5, sh);
                c.Shaded(Mask.Poly(c, (74, 14 + lift), (86, 2 + lift), (84, 22 + lift)), Ramp.Of("#7a2a5a"));
                // The pincer is an ellipse with a wedge cut from its left edge to its centre.
                // Ellipse and wedge carry the same offset, so the open mouth stays in place when
                // the claw rises 4 pixels in pose 1.
                c.Shaded(Mask.Ellipse(c, 14, 68 + lift - step, 12, 8).Minus(Mask.Poly(c, (0, 64 + lift - step), (14, 68 + lift - step), (0, 70 + lift - step))), sh);
                c.Shaded(Mask.Capsule(c, 20, 74 + lift, 32, 80 + lift, 4), sh);
                for (int i = 0; i < 4; i++) c.Line(40 + i * 10, 74 + lift, 38 + i * 10, 95 + lift, sh.Dark, 1);
                c.Shaded(Mask.Poly(c, (76, 16 + lift), (84, 6 + lift), (82, 20 + lift)), Ramp.Of("#c04a8a"), false);
                Art.Eye(c, 30, 74 + lift, 4, -1); Art.Eye(c, 42, 72 + lift, 4, -1);
                Brows(c, 30, 42, 73 + lift, 4, sh.Line);
                c.Line(28, 82 + lift, 40, 80 + lift, sh.Line, 1.5);
                break;
            }
            case 2: // snow yeti
            {
                var fur = Ramp.Of("#e8f0ff"); var face = Ramp.Of("#7ab8e8");
                c.Shaded(Mask.Capsule(c, 42 - step, 84 + lift, 40 - step, 106 + lift, 10), fur);
                c.Shaded(Mask.Capsule(c, 70 + step, 84 + lift, 72 + step, 106 + lift, 10), fur);
                c.Ellipse(56, 62 + lift, 32, 36, fur);
                c.Shaded(Mask.Capsule(c, 24, 50 + lift, 12, air ? 24 : 84 + lift, 9), fur);
                c.Shaded(Mask.Capsule(c, 88, 50 + lift, 100, air ? 24 : 84 + lift, 9), fur);
                c.Ellipse(56, 46 + lift, 16, 14, face);
                var horn = Ramp.Of("#c8b8a0");
                c.Shaded(Mask.Poly(c, (36, 36 + lift), (26, 20 + lift), (22, 6 + lift), (32, 16 + lift), (44, 30 + lift)), horn);
                c.Shaded(Mask.Poly(c, (76, 36 + lift), (86, 20 + lift), (90, 6 + lift), (80, 16 + lift), (68, 30 + lift)), horn);
                Art.Eye(c, 50, 42 + lift, 3.5, -1); Art.Eye(c, 62, 42 + lift, 3.5, -1);
                // Red pupils go over the eyes just drawn, one pixel left of centre, so the yeti
                // glares the way it faces.
                c.Disc(49, 42.3 + lift, 1.6, Rgba.Hex("#e83a3a")); c.Disc(61, 42.3 + lift, 1.6, Rgba.Hex("#e83a3a"));
                Brows(c, 50, 62, 42 + lift, 3.5, Rgba.Hex("#2a4a8a"));
                foreach (var hx in new[] { 12.0, 100.0 }) for (int k = -1; k <= 1; k++)
                {
                    // Repeats the hand height from the arm capsules above, plus 8, and hx repeats
                    // their x of 12 and 100. Move the arms and these must follow, or the claws
                    // float free. They sit around y 92 on the ground and 32 when the arms are
                    // raised.
                    double hy = (air ? 24 : 84 + lift) + 8;
                    c.Shaded(Mask.Poly(c, (hx + k * 5 - 2, hy - 2), (hx + k * 5 + 2, hy - 2), (hx + k * 6, hy + 5)), Ramp.Of("#fffdf2"), true);
                }
                c.Box(48, 50 + (int)lift, 16, 6, Ramp.Of("#2a2a5a"), 2);
                c.Shaded(Mask.Poly(c, (50, 50 + lift), (53, 56 + lift), (55, 50 + lift)), Ramp.Of("#ffffff"));
                c.Shaded(Mask.Poly(c, (57, 50 + lift), (60, 56 + lift), (62, 50 + lift)), Ramp.Of("#ffffff"));
                break;
            }
            case 3: // lava golem of cracked basalt
            {
                var rock = Ramp.Of("#4a3a4a");
                c.Box(34 - step, 86 + (int)lift, 16, 24, rock, 3);
                c.Box(62 + step, 86 + (int)lift, 16, 24, rock, 3);
                c.Box(24, 40 + (int)lift, 64, 50, rock, 10);
                // The arms swing against each other in pose 1, left up 4 and right down 4, while
                // the torso stays still.
                c.Box(4, 44 + (int)lift - step, 20, 40, rock, 6);
                c.Box(88, 44 + (int)lift + step, 20, 40, rock, 6);
                c.Box(36, 12 + (int)lift, 40, 32, rock, 8);
                // Cracks follow lift but not step. The last one lies on the left arm, which covers
                // y 40 to 80 in pose 1, so the crack from 56 to 70 still falls on the rock.
                foreach (var (x0, y0, x1, y1) in new[] { (30, 50, 46, 70), (46, 70, 40, 84), (70, 48, 80, 66), (60, 56, 70, 80), (8, 56, 18, 70) })
                { c.Line(x0, y0 + lift, x1, y1 + lift, Pal.Lava.Mid, 3); c.Line(x0, y0 + lift, x1, y1 + lift, Pal.Gold.Lit, 1); }
                c.Box(42, 22 + (int)lift, 10, 7, Pal.Gold, 2); c.Box(60, 22 + (int)lift, 10, 7, Pal.Gold, 2);
                c.Box(46, 34 + (int)lift, 20, 4, Pal.Lava, 1);
                break;
            }
            case 4: // giant toucan that swoops
            {
                var body = Ramp.Of("#2a2a4a");
                c.Shaded(Mask.Poly(c, (80, 60 + lift), (110, 80 + lift), (100, 90 + lift)), body);
                c.Ellipse(64, 62 + lift, 28, 24, body);
                c.Ellipse(54, 68 + lift, 14, 14, Ramp.Of("#fff0d0"));
                c.Shaded(Mask.Poly(c, (44, 42 + lift), (2, 52 + lift), (8, 62 + lift), (44, 58 + lift)), Ramp.Of("#ff9a2a"));
                c.Shaded(Mask.Poly(c, (20, 50 + lift), (2, 52 + lift), (8, 62 + lift)), Pal.Red);
                Art.Eye(c, 50, 46 + lift, 4.5, -1);
                c.Disc(48.5, 46.5 + lift, 1.8, Rgba.Hex("#e83a3a"));
                c.Line(42, 38 + lift, 57, 43 + lift, Pal.Ink, 3);
                // The wing is raised in pose 1 and in the air, and lowered otherwise, so the two
                // walk frames make a flap.
                var wing = pose == 1 || air ? Mask.Poly(c, (60, 56 + lift), (96, 14 + lift), (104, 26 + lift), (82, 64 + lift)) : Mask.Poly(c, (60, 60 + lift), (100, 92 + lift), (106, 80 + lift), (82, 56 + lift));
                c.Shaded(wing, Ramp.Of("#4a4a7a"));
                // On the ground the feet reach 108. In the air they stop at a fixed 92 while the
                // hips rise to 74, which shortens the legs from 24 to 18 pixels and looks tucked
                // in.
                c.Shaded(Mask.Capsule(c, 60, 84 + lift, 58, air ? 92 : 108, 3), Ramp.Of("#5a8ae8"));
                c.Shaded(Mask.Capsule(c, 70, 84 + lift, 72, air ? 92 : 108, 3), Ramp.Of("#5a8ae8"));
                break;
            }
            case 5: // king crab with a crown
            {
                var r = Ramp.Of("#e84a3a");
                for (int i = 0; i < 3; i++)
                {
                    // Alternate feet lift by 4 pixels. Dividing step by 4 gives 0 or 1, which
                    // flips the parity: left feet stand at 108, 104, 108 in pose 0 and 104, 108,
                    // 104 in pose 1, with the right side opposite. Another stride length needs a
                    // matching divisor.
                    c.Line(36 - i * 8, 86 + lift, 22 - i * 8, 108 - (i + step / 4) % 2 * 4 + lift, r.Line, 4);
                    c.Line(76 + i * 8, 86 + lift, 90 + i * 8, 108 - (i + 1 + step / 4) % 2 * 4 + lift, r.Line, 4);
                }
                c.Ellipse(56, 78 + lift, 38, 22, r);
                // Added to y, so despite its name it lowers the claws by 8 in pose 1. The arms
                // below stretch to follow, since only their claw ends use it.
                int up = pose == 1 ? 8 : 0;
                c.Shaded(Mask.Ellipse(c, 12, 40 + up + lift, 12, 16).Minus(Mask.Poly(c, (0, 30 + up + lift), (12, 42 + up + lift), (0, 44 + up + lift))), r);
                c.Shaded(Mask.Ellipse(c, 100, 40 + up + lift, 12, 16).Minus(Mask.Poly(c, (112, 30 + up + lift), (100, 42 + up + lift), (112, 44 + up + lift))), r);
                c.Shaded(Mask.Capsule(c, 18, 54 + up + lift, 28, 70 + lift, 5), r); c.Shaded(Mask.Capsule(c, 94, 54 + up + lift, 84, 70 + lift, 5), r);
                c.Rect(44, 46 + (int)lift, 3, 14, r.Line); c.Rect(66, 46 + (int)lift, 3, 14, r.Line);
                Art.Eye(c, 45, 46 + lift, 5, 0); Art.Eye(c, 67, 46 + lift, 5, 0);
                Brows(c, 45, 67, 47 + lift, 5, r.Line);
                c.Shaded(Mask.Poly(c, (40, 62 + lift), (44, 50 + lift), (50, 58 + lift), (56, 46 + lift), (62, 58 + lift), (68, 50 + lift), (72, 62 + lift)), Pal.Gold);
                c.Box(44, 82 + (int)lift, 24, 7, Ramp.Of("#4a1a2a"), 3);
                for (int x = 46; x < 66; x += 5) c.Shaded(Mask.Poly(c, (x, 82 + lift), (x + 2.5, 87 + lift), (x + 5, 82 + lift)), Ramp.Of("#ffffff"), false);
                break;
            }
            case 6: // the ghost king
            {
                var g = Ramp.Of("#d8d0ff");
                // Head, body and hem are merged into one mask and shaded once, so the ghost reads
                // as a single shape without seams between its parts.
                var m = Mask.Ellipse(c, 56, 50 + lift, 40, 38).Or(Mask.RoundRect(c, 16, 50 + (int)lift, 80, 36, 0));
                // The result of Or is not assigned, so this relies on Or changing m itself. The
                // odd scallops hang 5 pixels lower in even poses and the even ones in odd poses,
                // which makes the hem ripple as it walks.
                for (int i = 0; i < 5; i++) m.Or(Mask.Ellipse(c, 24 + i * 16, 88 + lift + ((i + pose) % 2) * 5, 9, 9));
                c.Shaded(m, g);
                var socket = Rgba.Hex("#2a1a4a");
                c.Flat(Mask.Poly(c, (30, 34 + lift), (50, 42 + lift), (48, 56 + lift), (34, 56 + lift), (30, 46 + lift)), socket);
                c.Flat(Mask.Poly(c, (82, 34 + lift), (62, 42 + lift), (64, 56 + lift), (78, 56 + lift), (82, 46 + lift)), socket);
                // A translucent halo goes down first, then a smaller solid disc and a single
                // bright pixel, building a glowing eye from the outside in.
                c.Disc(41, 48 + lift, 4, Rgba.Hex("#ff4a6a").WithA(120)); c.Disc(71, 48 + lift, 4, Rgba.Hex("#ff4a6a").WithA(120));
                c.Disc(41, 48 + lift, 2.5, Rgba.Hex("#ff4a6a")); c.Disc(71, 48 + lift, 2.5, Rgba.Hex("#ff4a6a"));
                c.Put(40, 47 + (int)lift, Rgba.Hex("#ffd0d8")); c.Put(70, 47 + (int)lift, Rgba.Hex("#ffd0d8"));
                c.Box(40, 64 + (int)lift, 32, 12, Ramp.Of("#4a1a4a"), 5);
                for (int x = 43; x < 70; x += 6) c.Shaded(Mask.Poly(c, (x, 64 + lift), (x + 3, 70 + lift), (x + 6, 64 + lift)), Ramp.Of("#ffffff"));
                c.Shaded(Mask.Poly(c, (34, 16 + lift), (38, 2 + lift), (46, 12 + lift), (56, 0 + lift), (66, 12 + lift), (74, 2 + lift), (78, 16 + lift)), Pal.Gold);
                break;
            }
            // Reached for index 7, the only one passed in without a case of its own.
            default: // volcano dragon
            {
                var sc = Ramp.Of("#7a3ac8");
                c.Shaded(Mask.Poly(c, (76, 80 + lift), (110, 96 + lift), (104, 104 + lift), (70, 96 + lift)), sc);
                // Like the toucan, the dragon flaps as it walks: pose 1 shares the raised wing
                // with the swoop.
                bool up = pose == 1 || air;
                (double, double) root = (60, 52 + lift), tip = up ? (86, 2 + lift) : (110, 40 + lift);
                (double, double)[] fingers = up ? [(104, 14 + lift), (110, 34 + lift), (96, 54 + lift)] : [(110, 62 + lift), (100, 76 + lift), (84, 74 + lift)];
                // The outline runs from root to tip, round the fingers and back to the body.
                // Before each finger comes a point up and to the left of it, such as (104, 54)
                // before (110, 62) in the lowered wing, which notches the membrane. The fingers
                // must stay in order from tip to body or the outline crosses itself.
                var wing = Mask.Poly(c, root, tip, (fingers[0].Item1 - 6, fingers[0].Item2 - 8), fingers[0], (fingers[1].Item1 - 8, fingers[1].Item2 - 6), fingers[1], (fingers[2].Item1 - 8, fingers[2].Item2 - 4), fingers[2], (70, 70 + lift));
                c.Shaded(wing, Ramp.Of("#e8503a"));
                var bone = Ramp.Of("#5a2a98").Line;
                c.Line(root.Item1, root.Item2, tip.Item1, tip.Item2, sc.Dark, 3);
                foreach (var f in fingers) c.Line(tip.Item1, tip.Item2, f.Item1, f.Item2, bone, 1.5);
                c.Shaded(Mask.Capsule(c, 48 - step, 90 + lift, 46 - step, 106 + lift, 7), sc);
                c.Shaded(Mask.Capsule(c, 72 + step, 90 + lift, 74 + step, 106 + lift, 7), sc);
                c.Ellipse(60, 76 + lift, 26, 22, sc);
                c.Ellipse(56, 82 + lift, 14, 14, Ramp.Of("#f0d070"));
                c.Shaded(Mask.Capsule(c, 50, 64 + lift, 36, 38 + lift, 9), sc);
                // Back spines follow the slope of the body. Bases drop 2 pixels per spine and tips
                // 3, so the height shrinks from 10 to 7 towards the tail.
                for (int i = 0; i < 4; i++) c.Shaded(Mask.Poly(c, (60 + i * 8, 56 + i * 2 + lift), (66 + i * 8, 46 + i * 3 + lift), (68 + i * 8, 60 + i * 2 + lift)), Ramp.Of("#f0e0c0"));
                c.Ellipse(28, 34 + lift, 18, 13, sc);
                c.Shaded(Mask.Poly(c, (30, 24 + lift), (40, 6 + lift), (42, 26 + lift)), Ramp.Of("#f0e0c0"));
                c.Shaded(Mask.Poly(c, (38, 28 + lift), (52, 16 + lift), (46, 32 + lift)), Ramp.Of("#f0e0c0"));
                Art.Eye(c, 24, 30 + lift, 4, -1);
                c.Disc(22.6, 30.3 + lift, 1.8, Rgba.Hex("#ffb020"));
                c.Line(16, 23 + lift, 31, 28 + lift, Pal.Ink, 3);
                c.Box(10, 38 + (int)lift, 20, 5, Ramp.Of("#3a1a3a"), 2);
                // Teeth are 4 wide and start 5 apart, leaving a gap of one pixel between them.
                for (int x = 12; x < 28; x += 5) c.Shaded(Mask.Poly(c, (x, 38 + lift), (x + 2, 42 + lift), (x + 4, 38 + lift)), Ramp.Of("#ffffff"), false);
                c.Disc(12, 34 + lift, 1.5, Pal.Ink);
                // Only the swoop frame breathes fire. The flame spans x 0 to 12 and overlaps the
                // snout, whose edge is at 10, so it is drawn last to sit in front of the mouth.
                if (air) { c.Shaded(Mask.Ellipse(c, 6, 42 + lift, 6, 5), Pal.Lava); }
                break;
            }
        }
        return c;
    }
}
