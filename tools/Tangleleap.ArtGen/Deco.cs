/*
 * Draws one decoration onto a fresh transparent 32x32 canvas, chosen by name. The ending of the
 * name picks a world palette and the rest picks the drawing; the seed only varies bushes and
 * grass. Within a case, later shapes cover earlier ones, so the order of calls is part of the
 * picture. A name that matches no case returns an empty canvas.
 */
namespace Tangleleap.ArtGen;

/// <summary>Small ground decorations, each sitting on the bottom of a 32x32 tile.</summary>
public static class Deco
{
    public static Canvas Small(string name, int seed)
    {
        var c = new Canvas(32, 32);
        // Zero-based, and names without a known ending use world 0: "fern_world3" gives world 2
        // and kind "fern".
        int world = name.EndsWith("world2") ? 1 : name.EndsWith("world3") ? 2 : name.EndsWith("world4") ? 3 : 0;
        var p = Pal.Worlds[world];
        string kind = name.Replace("_world1", "").Replace("_world2", "").Replace("_world3", "").Replace("_world4", "");
        switch (kind)
        {
            case "bush_left" or "bush_right":
            {
                bool left = kind == "bush_left";
                var leaf = world == 1 ? Ramp.Of("#9aae3a") : world == 2 ? Ramp.Of("#3f8a80") : world == 3 ? Ramp.Of("#6a3a5a") : p.Leaf;
                var m = new Mask(32, 32);
                // The halves mirror each other. The left one measures back from column 32, putting
                // its lobes at 22, 10 and 30; the right one has them at 10, 22 and 2. The tall
                // lobe runs off the shared side, so the tiles join into one bush.
                double ox = left ? 32 : 0;
                m.Or(Mask.Ellipse(c, ox + (left ? -10 : 10), 20, 13, 12)).Or(Mask.Ellipse(c, ox + (left ? -22 : 22), 25, 9, 7));
                m.Or(Mask.Ellipse(c, ox + (left ? -2 : 2), 17, 8, 15));
                // Clears the bottom row before shading, so the rim follows the flat cut.
                var cut = Mask.RoundRect(c, 0, 31, 32, 1, 0); m.Minus(cut);
                c.Shaded(m, leaf);
                for (int i = 0; i < 5; i++)
                {
                    int x = (int)(4 + Pal.Rand(seed, i) * 24), y = (int)(12 + Pal.Rand(seed, i, 1) * 14);
                    // Testing two pixels down and right as well keeps the glints off the lower
                    // right rim.
                    if (m[x, y] && m[x + 2, y + 2]) { c.Put(x, y, leaf.High); c.Put(x + 1, y, leaf.Lit); }
                }
                if (world == 3) for (int i = 0; i < 3; i++) { int x = (int)(6 + Pal.Rand(seed, i, 9) * 20); if (m[x, 20]) c.Put(x, 20, Pal.Lava.High); }
                break;
            }
            case "flower_red" or "flower_yellow":
            {
                var petal = kind == "flower_red" ? Pal.Red : Pal.Gold;
                c.Rect(15, 16, 2, 16, Pal.Green.Dark); c.Rect(15, 16, 1, 16, Pal.Green.Mid);
                c.Shaded(Mask.Ellipse(c, 11, 24, 5, 2.5), Pal.Green);
                c.Shaded(Mask.Ellipse(c, 21, 22, 5, 2.5), Pal.Green);
                for (int i = 0; i < 5; i++)
                {
                    // Petals sit 72 degrees apart, starting straight up because y grows downwards;
                    // the first is centred at (16, 6).
                    double a = i * Math.PI * 2 / 5 - Math.PI / 2;
                    c.Shaded(Mask.Ellipse(c, 16 + Math.Cos(a) * 5, 11 + Math.Sin(a) * 5, 4, 4), petal);
                }
                // Drawn last to cover the point where the petals meet.
                c.Shaded(Mask.Ellipse(c, 16, 11, 3, 3), kind == "flower_red" ? Pal.Gold : Ramp.Of("#c85a1a"));
                break;
            }
            case "grass_tuft" or "dry_grass" or "snow_tuft":
            {
                // The kind decides before the world does, so dry grass and snow tufts look the
                // same everywhere.
                var g = kind == "dry_grass" ? Ramp.Of("#c8b04a") : kind == "snow_tuft" ? Pal.Ice : world == 0 ? Pal.Green : world == 3 ? Ramp.Of("#8a5a6a") : p.Leaf;
                for (int i = 0; i < 9; i++)
                {
                    // Nine blades stand 2.5 pixels apart, from x 6 to 26, each with its own height
                    // and lean taken from the seed.
                    double x = 6 + i * 2.5, h = 8 + 8 * Pal.Rand(seed, i), lean = (Pal.Rand(seed, i, 3) - 0.5) * 8;
                    c.Line(x, 31, x + lean, 31 - h, i % 3 == 0 ? g.Lit : g.Mid, 2);
                }
                // Waits until every blade is drawn, so the line wraps the whole clump and does not
                // cut between blades.
                c.Outline();
                break;
            }
            case "rock" or "ember_rock":
            {
                var r = kind == "ember_rock" ? Ramp.Of("#4a3a4a") : world == 1 ? Ramp.Of("#d0a060") : world == 2 ? Ramp.Of("#9aa8c8") : world == 3 ? Ramp.Of("#5a4a5a") : p.Stone;
                c.Shaded(Mask.Ellipse(c, 14, 25, 11, 8).Minus(Mask.RoundRect(c, 0, 31, 32, 1, 0)), r);
                c.Shaded(Mask.Ellipse(c, 24, 28, 6, 4), r);
                // Glowing cracks go on after both stones are shaded, since shading would overwrite
                // them.
                if (kind == "ember_rock" || world == 3) { c.Line(9, 24, 14, 28, Pal.Lava.Lit); c.Line(14, 28, 18, 25, Pal.Lava.Mid); }
                if (world == 2) c.Rect(6, 17, 12, 2, Pal.White);
                break;
            }
            case "mushroom_deco":
                c.Box(13, 20, 6, 12, Ramp.Of("#f0e0c0"), 1);
                // The cap is cut off from row 21 down, leaving a flat underside that overlaps only
                // the top row of the stem.
                c.Shaded(Mask.Ellipse(c, 16, 19, 10, 7).Minus(Mask.RoundRect(c, 0, 21, 32, 11, 0)), Ramp.Of("#e8603a"));
                c.Disc(12, 15, 1.6, Pal.White); c.Disc(19, 14, 1.3, Pal.White);
                break;
            case "fern":
                for (int s = -1; s <= 1; s++)
                    for (int i = 0; i < 7; i++)
                    {
                        // Three fronds share one root at (16, 31). The squared term bends the
                        // outer two down: at the last leaf the middle one reaches y 13.9 and the
                        // others only 19.7.
                        double t = i / 7.0, x = 16 + s * t * 12, y = 31 - t * 20 + t * t * 8 * Math.Abs(s);
                        c.Shaded(Mask.Ellipse(c, x, y, 3, 2), p.Leaf);
                    }
                break;
            case "bones" or "skull_deco":
                c.Shaded(Mask.Ellipse(c, 16, 24, 7, 6), Ramp.Of("#f0e8d0"));
                c.Rect(12, 23, 3, 3, Pal.Ink); c.Rect(18, 23, 3, 3, Pal.Ink); c.Rect(14, 28, 5, 2, Ramp.Of("#f0e8d0").Dark);
                c.Box(3, 29, 10, 3, Ramp.Of("#f0e8d0"), 1);
                break;
            case "ice_crystal" or "crystal_cave":
            {
                var r = kind == "ice_crystal" ? Pal.Ice : Ramp.Of("#b86ae8");
                c.Shaded(Mask.Poly(c, (12, 31), (16, 8), (20, 31)), r);
                // The side crystals come after the tall middle one and overlap its base.
                c.Shaded(Mask.Poly(c, (6, 31), (8, 18), (13, 31)), r);
                c.Shaded(Mask.Poly(c, (19, 31), (25, 15), (27, 31)), r);
                break;
            }
            case "dead_bush":
                c.Line(16, 31, 16, 14, Pal.Wood.Dark, 2); c.Line(16, 22, 8, 14, Pal.Wood.Dark, 1.5); c.Line(16, 19, 24, 10, Pal.Wood.Dark, 1.5);
                c.Line(10, 16, 7, 10, Pal.Wood.Dark); c.Line(22, 13, 26, 12, Pal.Wood.Dark);
                c.Outline();
                break;
            case "seaweed":
                for (int k = 0; k < 3; k++)
                    for (int y = 31; y > 6 + k * 4; y--)
                        c.Disc(8 + k * 8 + 2.5 * Math.Sin(y * 0.4 + k), y, 2, k == 1 ? Pal.Green.Lit : Pal.Green.Mid);
                c.Outline();
                break;
            case "coral":
                for (int k = 0; k < 5; k++)
                {
                    // Five branches fan out in steps of 0.45 radians around straight up. The
                    // middle tip lands at (16, 10) and the outermost left one near (5.8, 17.6).
                    double a = -Math.PI / 2 + (k - 2) * 0.45;
                    c.Shaded(Mask.Capsule(c, 16, 30, 16 + Math.Cos(a) * 13, 30 + Math.Sin(a) * 20, 2.5), Ramp.Of("#ff7aa0"));
                }
                break;
            case "shell_deco":
                c.Shaded(Mask.Ellipse(c, 16, 27, 8, 6).Minus(Mask.RoundRect(c, 0, 31, 32, 1, 0)), Ramp.Of("#ffb0b0"));
                for (int k = -2; k <= 2; k++) c.Line(16, 31, 16 + k * 3, 22, Ramp.Of("#ffb0b0").Dark);
                break;
            case "sign_arrow":
                c.Box(14, 16, 4, 16, Pal.Wood, 0);
                // The board follows the post so that it hides the post's upper end.
                c.Shaded(Mask.Poly(c, (4, 6), (22, 6), (29, 12), (22, 18), (4, 18)), Pal.Wood);
                c.Line(8, 12, 20, 12, Pal.Wood.Line); c.Line(17, 9, 20, 12, Pal.Wood.Line); c.Line(17, 15, 20, 12, Pal.Wood.Line);
                break;
            case "fence":
                for (int x = 2; x < 32; x += 10) c.Box(x, 12, 5, 20, Pal.Wood, 1);
                // Rails are drawn over the posts and span the full tile width.
                c.Box(0, 16, 32, 4, Pal.Wood, 0); c.Box(0, 25, 32, 4, Pal.Wood, 0);
                break;
            case "vine":
                for (int y = 0; y < 32; y++) c.Disc(16 + 3 * Math.Sin(y * 0.35), y, 1.5, Pal.Green.Mid);
                // The step of 7 is odd, so y alternates between even and odd (4, 11, 18, 25) and
                // the leaves switch from right to left. The sine matches the stem's, which keeps
                // them attached to it.
                for (int y = 4; y < 32; y += 7) c.Shaded(Mask.Ellipse(c, 16 + 3 * Math.Sin(y * 0.35) + (y % 2 == 0 ? 4 : -4), y, 3.5, 2.2), Pal.Green);
                c.Outline();
                break;
        }
        return c;
    }
}
