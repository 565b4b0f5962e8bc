using System.Globalization;
using System.Text;

namespace Tangleleap.ArtGen;

/// <summary>
/// The character: six parts per skin in a normal and a powered set, drawn for the big form
/// (about 2 units tall); the small form draws the same parts at half scale.
/// </summary>
public static class Player
{
    /// <summary>
    /// One look. <paramref name="Hat"/> is the headwear (or fur / metal for the kinds without a hat), <paramref name="Hair"/>
    /// shows behind the ear, <paramref name="Hands"/> are bare hands or gloves, <paramref name="Trim"/> the belt and cuffs.
    /// </summary>
    public sealed record Skin(string Name, Ramp Hat, Ramp Shirt, Ramp Pants, Ramp SkinTone, Ramp Shoes, string HatKind,
        Ramp Hair, Ramp Hands, Ramp Trim, bool Power = false);

    static readonly Ramp Leather = Ramp.Of("#7a4a2a");

    public static readonly Skin[] Skins =
    [
        new("explorer", Ramp.Of("#ecc272"), Ramp.Of("#3fae4e"), Ramp.Of("#a8794a"), Pal.Skin, Ramp.Of("#5a3222"), "safari",
            Ramp.Of("#7a4424"), Pal.Skin, Leather),
        new("rookie", Ramp.Of("#e8363a"), Ramp.Of("#e8363a"), Ramp.Of("#3a64e0"), Pal.Skin, Ramp.Of("#f2f0ea"), "cap",
            Ramp.Of("#5a321e"), Pal.Skin, Ramp.Of("#2a3a80")),
        new("monkey", Ramp.Of("#9a6240"), Ramp.Of("#9a6240"), Ramp.Of("#7a4a30"), Ramp.Of("#f4cfa4"), Ramp.Of("#4a2c20"), "monkey",
            Ramp.Of("#7a4a30"), Ramp.Of("#f4cfa4"), Ramp.Of("#f4cfa4")),
        new("ninja", Ramp.Of("#4a4c7a"), Ramp.Of("#4a4c7a"), Ramp.Of("#34365a"), Ramp.Of("#eeb48a"), Ramp.Of("#262840"), "ninja",
            Ramp.Of("#34365a"), Ramp.Of("#eeb48a"), Ramp.Of("#e8363a")),
        new("pirate", Ramp.Of("#d8323e"), Ramp.Of("#f4f2ea"), Ramp.Of("#34386a"), Ramp.Of("#d8986a"), Ramp.Of("#3a2624"), "bandana",
            Ramp.Of("#2e2434"), Ramp.Of("#d8986a"), Ramp.Of("#d8323e")),
        new("knight", Ramp.Of("#b8c4d8"), Ramp.Of("#b8c4d8"), Ramp.Of("#5a6a92"), Pal.Skin, Ramp.Of("#485478"), "helmet",
            Ramp.Of("#485478"), Ramp.Of("#7e8cae"), Ramp.Of("#ffc83a")),
        new("robot", Ramp.Of("#72cce0"), Ramp.Of("#72cce0"), Ramp.Of("#3e6e94"), Ramp.Of("#c0e8f0"), Ramp.Of("#2e4a6e"), "robot",
            Ramp.Of("#3e6e94"), Ramp.Of("#a8b8c8"), Ramp.Of("#ffc83a")),
        new("princess", Ramp.Of("#ffd04a"), Ramp.Of("#ff74b8"), Ramp.Of("#e04a9a"), Pal.Skin, Ramp.Of("#a8307a"), "crown",
            Ramp.Of("#ffa23a"), Ramp.Of("#fffdf2"), Ramp.Of("#ffd04a")),
    ];

    // part sizes in pixels at 32 px per unit (big form)
    public const int HeadW = 32, HeadH = 30, BodyW = 24, BodyH = 22, HandS = 10, LegW = 11, LegH = 20;

    public static Sheet Sheet()
    {
        var s = new Sheet("player");
        for (int i = 0; i < Skins.Length; i++)
        {
            foreach (bool power in new[] { false, true })
            {
                var k = power ? Powered(Skins[i]) : Skins[i];
                string pre = power ? $"skin{i}_power_" : $"skin{i}_";
                foreach (var (part, img, px, py) in PartImages(k)) s.Add(pre + part, img, px, py);
            }
            s.Add($"skin{i}_preview", Preview(Skins[i]), 0.5, 0);
        }
        return s;
    }

    /// <summary>The six parts with their pivots, in sheet order.</summary>
    static (string, Canvas, double, double)[] PartImages(Skin k) =>
    [
        ("head", Head(k), 0.5, 0.2), ("body", Body(k), 0.5, 0.5), ("hand_l", Hand(k, true), 0.5, 0.5),
        ("hand_r", Hand(k, false), 0.5, 0.5), ("leg_l", Leg(k, true), 0.5, 1), ("leg_r", Leg(k, false), 0.5, 1),
    ];

    static readonly Ramp Flame = Ramp.Of("#ff5a1e");
    static readonly Ramp Cream = new(Rgba.Hex("#f0c8a0"), Rgba.Hex("#fff4e2"), Rgba.Hex("#fffdf6"), Rgba.Hex("#ffffff"), Rgba.Hex("#8a4a3a"));
    static readonly Ramp Glow = new(Rgba.Hex("#ff9a1e"), Rgba.Hex("#ffd23a"), Rgba.Hex("#fff08a"), Rgba.Hex("#fffde0"), Rgba.Hex("#8a2a0a"));

    /// <summary>
    /// The powered look: a cream and flame outfit with glowing gold trim and fists, the headwear in flame colours
    /// (fur, metal and crowns turn golden), and a warm halo around the head.
    /// </summary>
    static Skin Powered(Skin k) => k with
    {
        Shirt = Cream,
        Pants = Flame,
        Hat = k.HatKind switch
        {
            "monkey" => Ramp.Of("#e0963a"),
            "ninja" => Ramp.Of("#f4f0f8"),
            "helmet" or "robot" => Glow,
            "crown" => Glow,
            _ => Ramp.Of("#ff4a26"),
        },
        Shoes = Ramp.Of("#b8261a"),
        Hands = Glow,
        Trim = Glow,
        Power = true,
    };

    /// <summary>
    /// Flat cel shading lit from the top left: a shadow band along the lower and right edges, a lit band along the
    /// upper and left edges, an optional highlight spot; no dithering, so it stays clean when drawn small.
    /// </summary>
    static void Cel(Canvas c, Mask m, Ramp r, int shadow = 2, bool spot = true)
    {
        if (m.Count == 0) return;
        var (bx, by, bw, bh) = m.Bounds();
        foreach (var (x, y) in m.Points())
        {
            bool dark = false;
            for (int d = 1; d <= shadow; d++) if (!m[x + d, y] || !m[x, y + d]) dark = true;
            bool lit = !m[x - 1, y] || !m[x, y - 1];
            double u = (x + 0.5 - bx) / bw, v = (y + 0.5 - by) / bh;
            var col = dark ? r.Dark : lit && u + v < 1.1 ? r.Lit : r.Mid;
            if (spot && !dark && Math.Pow((u - 0.3) / 0.16, 2) + Math.Pow((v - 0.26) / 0.12, 2) < 1) col = r.High;
            c.Put(x, y, col);
        }
    }

    static Mask Ell(Canvas c, double cx, double cy, double rx, double ry) => Mask.Ellipse(c, cx, cy, rx, ry);
    static Mask Box(Canvas c, int x, int y, int w, int h, int r = 0) => Mask.RoundRect(c, x, y, w, h, r);
    static Mask Below(Canvas c, int y0) => Box(c, 0, y0, c.W, c.H - y0);
    static Mask Above(Canvas c, int y1) => Box(c, 0, 0, c.W, y1);
    static Mask Clip(Mask m, Mask keep)
    {
        foreach (var (x, y) in m.Points().ToList()) if (!keep[x, y]) m[x, y] = false;
        return m;
    }

    /// <summary>A dark seam along the lower edge of a shape (brims, hems), so stacked shapes stay apart.</summary>
    static void SeamBelow(Canvas c, Mask m, Rgba col)
    {
        foreach (var (x, y) in m.Points().ToList()) if (!m[x, y + 1] && c.Get(x, y + 1).A > 0) c.Put(x, y, col);
    }

    /// <summary>The part's outline: one dark pixel around the silhouette, tinted with the shape it surrounds.</summary>
    static void Ink(Canvas c)
    {
        var copy = (Rgba[])c.Px.Clone();
        for (int y = 0; y < c.H; y++)
            for (int x = 0; x < c.W; x++)
            {
                if (copy[y * c.W + x].A > 0) continue;
                Rgba? n = null;
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= 0 && ny >= 0 && nx < c.W && ny < c.H && copy[ny * c.W + nx].A > 200) { n = copy[ny * c.W + nx]; break; }
                }
                if (n is { } nc) c.Px[y * c.W + x] = Rgba.Lerp(nc.Shade(0.85), Pal.Ink, 0.55);
            }
    }

    /// <summary>A soft warm halo one pixel outside the outline, only above row <paramref name="y1"/>.</summary>
    static void Halo(Canvas c, int y1)
    {
        var copy = (Rgba[])c.Px.Clone();
        var glow = Rgba.Hex("#ffe680").WithA(170);
        for (int y = 0; y < Math.Min(y1, c.H); y++)
            for (int x = 0; x < c.W; x++)
            {
                if (copy[y * c.W + x].A > 0) continue;
                bool near = false;
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    int nx = x + dx, ny = y + dy;
                    if (nx >= 0 && ny >= 0 && nx < c.W && ny < c.H && copy[ny * c.W + nx].A > 200) near = true;
                }
                if (near) c.Px[y * c.W + x] = glow;
            }
    }

    /// <summary>
    /// The one eye of a head seen from the side, looking right: a dark upper lid, white, a tall pupil at the front
    /// with a glint. 3 wide, so it survives the small form's point sampling.
    /// </summary>
    static void Eye(Canvas c, int x, int y, Rgba lid)
    {
        c.Rect(x, y, 3, 1, lid);
        c.Rect(x, y + 1, 3, 5, Pal.White);
        c.Rect(x + 1, y + 2, 2, 4, Pal.Ink);
        c.Put(x + 1, y + 2, Pal.White);
        c.Put(x, y + 5, Rgba.Hex("#d8d0e0"));
    }

    /// <summary>
    /// A bare face in profile (eye at <paramref name="ex"/>, <paramref name="ey"/>): the nose juts out past the
    /// face's front edge, a short mouth under it, the cheek behind the mouth.
    /// </summary>
    static void Face(Canvas c, Skin k, int ex, int ey, bool nose = true)
    {
        Eye(c, ex, ey, Rgba.Lerp(k.SkinTone.Line, Pal.Ink, 0.5));
        double nr = k.HatKind == "crown" ? 1.6 : 2.1;
        if (nose) Cel(c, Ell(c, ex + 6.5, ey + 6.5, nr + 0.6, nr), k.SkinTone, 1, false);
        c.Line(ex + 1, ey + 10, ex + 4, ey + 10, k.SkinTone.Line);
        c.Put(ex, ey + 9, k.SkinTone.Line);
        c.Rect(ex - 3, ey + 7, 2, 1, Rgba.Hex("#ff8a8a"));
    }

    /// <summary>An ear in the middle of the head, as seen from the side.</summary>
    static void Ear(Canvas c, Skin k, double x, double y)
    {
        Cel(c, Ell(c, x, y, 2.2, 2.8), k.SkinTone, 1, false);
        c.Put((int)x, (int)y, k.SkinTone.Dark);
        c.Put((int)x, (int)y + 1, k.SkinTone.Dark);
    }

    static Canvas Head(Skin k)
    {
        var c = new Canvas(HeadW, HeadH);
        // seen from the side, facing right: hair at the back (left), the ear in the middle, one eye and the nose at the front
        var face = Ell(c, 15.5, 18.5, 11, 10);
        switch (k.HatKind)
        {
            case "safari":
            case "cap":
            case "bandana":
                Cel(c, face, k.SkinTone);
                Cel(c, Clip(Ell(c, 15.5, 18.5, 11, 10), Box(c, 0, 0, 14, 24)).Minus(Ell(c, 13.5, 19, 3.2, 3.6)), k.Hair, 1, false);
                Ear(c, k, 13.5, 19);
                Face(c, k, 21, 13);
                break;
            case "monkey":
                Cel(c, Ell(c, 6, 14.5, 4.5, 4.5), k.Hat, 1, false);
                Cel(c, Ell(c, 6, 14.5, 2.2, 2.4), k.SkinTone, 1, false);
                Cel(c, face, k.Hat);
                Cel(c, Mask.Poly(c, (11, 10), (15, 4), (17, 9)), k.Hat, 1, false);
                // the muzzle juts forward past the face
                Cel(c, Ell(c, 21, 19.5, 6.5, 7).Or(Ell(c, 25, 22, 5.5, 4.5)), k.SkinTone);
                Eye(c, 20, 13, Rgba.Lerp(k.SkinTone.Line, Pal.Ink, 0.5));
                c.Put(29, 20, k.SkinTone.Line); c.Put(28, 21, k.SkinTone.Line);
                c.Line(23, 25, 27, 25, k.SkinTone.Line);
                break;
            case "ninja":
                Cel(c, face, k.Hat);
                Cel(c, Box(c, 18, 12, 10, 9, 3).Or(Ell(c, 26.5, 17.5, 1.8, 2)), k.SkinTone, 1, false);
                Eye(c, 21, 13, k.Hat.Line);
                Cel(c, Clip(Box(c, 4, 9, 24, 3), face), Ramp.Of("#e8363a"), 1, false);
                Cel(c, Mask.Poly(c, (6, 9), (0, 6), (1, 10), (6, 12)), Ramp.Of("#e8363a"), 1, false);
                Cel(c, Mask.Poly(c, (6, 11), (1, 13), (2, 16), (7, 12)), Ramp.Of("#e8363a"), 1, false);
                break;
            case "helmet":
                Cel(c, Ell(c, 15.5, 17, 12, 12), k.Hat);
                // the face shows through the visor opening at the front, the nose just out of it
                Cel(c, Box(c, 18, 12, 11, 13, 3), k.SkinTone, 1, false);
                Face(c, k, 21, 13, nose: false);
                Cel(c, Ell(c, 28, 19.5, 1.8, 2), k.SkinTone, 1, false);
                c.Rect(17, 11, 13, 1, k.Hat.Line);
                c.Rect(17, 11, 1, 15, k.Hat.Line);
                Cel(c, Ell(c, 11, 18, 2.6, 2.6), Ramp.Of(k.Hat.Lit), 1, false);
                Cel(c, Ell(c, 12, 3.5, 6, 2.6).Or(Mask.Poly(c, (6, 4), (2, 7), (8, 6))), Pal.Red, 1, false);
                break;
            case "robot":
                c.Line(14, 2, 14, 6, Pal.Steel.Line);
                Cel(c, Ell(c, 14, 2.5, 2, 2), Pal.Red, 1, false);
                Cel(c, Box(c, 4, 7, 24, 21, 5), k.Hat);
                Cel(c, Ell(c, 11, 18, 2.6, 3), Pal.Steel, 1, false);
                // a visor wrapping round the front with one eye light
                c.Rect(18, 12, 11, 8, Rgba.Hex("#1e2a48"));
                c.Rect(23, 13, 3, 5, Rgba.Hex("#bff8ff")); c.Put(23, 13, Pal.White);
                for (int x = 19; x < 28; x += 2) { c.Put(x, 23, k.Hat.Line); c.Put(x, 24, k.Hat.Line); }
                break;
            case "crown":
                Cel(c, Ell(c, 13.5, 15.5, 12, 10.5).Or(Box(c, 2, 14, 11, 14, 3)), k.Hair);
                Cel(c, Ell(c, 17.5, 19, 9, 9.5), k.SkinTone);
                Cel(c, Clip(Ell(c, 14.5, 14, 12, 6.5), Above(c, 14)).Or(Clip(Ell(c, 14.5, 14, 12, 6.5), Box(c, 0, 0, 14, 30))), k.Hair, 1, false);
                Face(c, k, 21, 14);
                c.Put(21, 13, k.SkinTone.Line); c.Put(23, 13, k.SkinTone.Line);
                Cel(c, Mask.Poly(c, (8, 10), (8, 2), (12, 6), (15.5, 0.5), (19, 6), (23, 2), (23, 10)), k.Power ? Glow : Pal.Gold, 1, false);
                c.Disc(15.5, 6.5, 1.3, Pal.Red.Lit);
                break;
        }
        switch (k.HatKind)
        {
            case "safari":
            {
                var dome = Clip(Ell(c, 15, 10.5, 10, 8), Above(c, 11));
                Cel(c, dome, k.Hat);
                c.Rect(6, 9, 19, 2, k.Power ? Glow.Lit : Leather.Mid);
                var brim = Box(c, 2, 11, 28, 3, 1);
                Cel(c, brim, k.Hat, 1, false);
                c.Put(14, 4, k.Hat.High);
                break;
            }
            case "cap":
            {
                var dome = Clip(Ell(c, 14, 12, 11, 8.5), Above(c, 12));
                Cel(c, dome, k.Hat);
                // the peak points forward, over the eye
                Cel(c, Box(c, 19, 10, 13, 3, 1), k.Hat, 1, false);
                Cel(c, Items.StarMask(c, 12, 8, 3.4), k.Power ? Glow : Ramp.Of("#fffdf2"), 1, false);
                break;
            }
            case "bandana":
            {
                var top = Clip(Ell(c, 15.5, 12.5, 11.5, 8), Above(c, 13));
                Cel(c, top, k.Hat);
                foreach (var (x, y) in new[] { (9, 8), (14, 6), (19, 7), (23, 10), (12, 11), (18, 11) }) c.Put(x, y, Pal.White);
                Cel(c, Mask.Poly(c, (6, 10), (0, 16), (3, 19), (8, 13)), k.Hat, 1, false);
                break;
            }
        }
        Ink(c);
        if (k.Power) Halo(c, 18);
        return c;
    }

    static Canvas Body(Skin k)
    {
        var c = new Canvas(BodyW, BodyH);
        // torso 16 wide, sleeves at both shoulders reaching the hands; the head hides rows 0–7 in the middle
        var sleeves = Ell(c, 4.5, 7.5, 3.5, 4.5).Or(Ell(c, 19.5, 7.5, 3.5, 4.5));
        Cel(c, sleeves, k.Shirt, 1, false);
        var torso = Box(c, 4, 1, 16, 20, 4);
        if (k.HatKind == "crown") torso.Or(Mask.Poly(c, (6, 13), (18, 13), (22.5, 21), (1.5, 21)));
        Cel(c, torso, k.Shirt);
        var pants = Clip(Box(c, 0, 15, 24, 7), torso);
        Cel(c, pants, k.Pants, 1, false);
        switch (k.HatKind)
        {
            case "safari": // a chest pocket and a satchel strap across the shirt
                Cel(c, Box(c, 14, 8, 4, 4), k.Power ? Flame : Ramp.Of("#2e8a3e"), 1, false);
                c.Line(5, 3, 17, 14, k.Power ? Glow.Mid : Leather.Mid, 1);
                c.Line(6, 3, 18, 14, k.Power ? Glow.Dark : Leather.Dark, 1);
                break;
            case "cap": // a sports jersey: a white band across the chest
                c.Rect(4, 9, 16, 2, k.Power ? Pal.Gold.Lit : Pal.White);
                c.Rect(1, 9, 3, 2, k.Power ? Pal.Gold.Lit : Pal.White); c.Rect(20, 9, 3, 2, k.Power ? Pal.Gold.Lit : Pal.White);
                break;
            case "monkey":
                if (!k.Power) Cel(c, Ell(c, 12, 11, 5, 5), k.SkinTone, 1, false);
                break;
            case "bandana":
                if (!k.Power) for (int y = 3; y < 14; y += 3) { c.Rect(5, y, 14, 1, Pal.Blue.Mid); c.Rect(1, y, 5, 1, Pal.Blue.Mid); c.Rect(19, y, 4, 1, Pal.Blue.Mid); }
                break;
            case "helmet":
                Cel(c, Items.StarMask(c, 12, 10.5, 3.6), Pal.Gold, 1, false);
                break;
            case "robot":
                Cel(c, Box(c, 8, 8, 8, 6, 1), Ramp.Of("#2e4a6e"), 1, false);
                c.Put(10, 10, Pal.Red.Lit); c.Put(13, 10, Pal.Green.Lit); c.Put(10, 12, Pal.Gold.Lit); c.Put(13, 12, Pal.Blue.Lit);
                break;
        }
        // belt (a sash for the princess) with a buckle at the front
        var belt = Clip(Box(c, 0, 14, 24, 2), torso);
        foreach (var (x, y) in belt.Points()) c.Put(x, y, y == 14 ? k.Trim.Mid : k.Trim.Dark);
        c.Rect(14, 14, 3, 2, k.Trim.High == Pal.Gold.High ? Pal.Gold.Lit : Pal.Gold.High);
        // cuffs at the sleeve ends
        foreach (int sx in new[] { 2, 17 }) c.Rect(sx, 11, 5, 1, k.Power ? Glow.Lit : k.Shirt.Dark);
        if (k.Power) foreach (var (x, y) in torso.Points().ToList()) if (!torso[x, y - 1] && y < 14) c.Put(x, y, Glow.Lit);
        Ink(c);
        return c;
    }

    /// <summary>
    /// A fist seen from the side, knuckles forward and the thumb on top. The left hand is the far one (drawn behind
    /// the body), so it sits in the body's shadow, a step darker; that keeps the two swinging arms apart in a walk.
    /// </summary>
    static Canvas Hand(Skin k, bool left)
    {
        var c = new Canvas(HandS, HandS);
        var r = left ? Ramp.Of(k.Hands.Mid.Shade(0.22)) : k.Hands;
        Cel(c, Ell(c, 4.5, 5.5, 3.8, 3.6), r, 1, false);
        // the thumb lies along the top, its tip at the front
        Cel(c, Ell(c, 6, 2.8, 2.6, 1.6), r, 1, false);
        // the curled fingers: two creases down the front
        c.Put(6, 5, r.Dark); c.Put(6, 7, r.Dark);
        c.Put(2, 4, r.High);
        if (k.Power) c.Rect(3, 5, 2, 2, Glow.High);
        Ink(c);
        return c;
    }

    static Canvas Leg(Skin k, bool left)
    {
        var c = new Canvas(LegW, LegH);
        var pants = k.HatKind == "crown" ? (k.Power ? Cream : Ramp.Of("#fff0f4")) : k.Pants;
        Cel(c, Box(c, 2, 0, 7, 13), pants, 1, false);
        c.Rect(2, 0, 1, 13, pants.Lit);
        var shoe = Box(c, 1, 12, 9, 7, 3).Or(Box(c, 1, 15, 9, 4, 1));
        Cel(c, shoe, k.Shoes, 1, false);
        // the sole: a dark strip (red rubber under the rookie's white sneakers)
        c.Rect(2, 17, 8, 2, k.HatKind == "cap" && !k.Power ? Pal.Red.Dark : k.Shoes.Line);
        c.Rect(3, 13, 3, 1, k.Shoes.High);
        if (k.Power) c.Rect(2, 12, 7, 1, Glow.Lit);
        Ink(c);
        return c;
    }

    /// <summary>Part placement of a pose: offset of the part's pivot from the box centre, in units, and rotation in degrees.</summary>
    public sealed record PartPose(double X, double Y, double Rot = 0);

    static readonly string[] Parts = ["leg_l", "leg_r", "hand_l", "body", "head", "hand_r"];

    static Dictionary<string, PartPose> Pose(double bob = 0, double legL = 0, double legR = 0, double handLx = -0.42, double handLy = -0.12,
        double handRx = 0.42, double handRy = -0.12, double headY = 0.16, double bodyY = -0.09, double legY = -0.375, double handRot = 0, double legX = 0.13) => new()
    {
        ["leg_l"] = new(-legX, legY + bob * 0.3, legL),
        ["leg_r"] = new(legX, legY + bob * 0.3, legR),
        ["body"] = new(0, bodyY + bob),
        ["head"] = new(0.02, headY + bob * 1.2),
        ["hand_l"] = new(handLx, handLy + bob, handRot),
        ["hand_r"] = new(handRx, handRy + bob, -handRot),
    };

    public static readonly (string State, double Fps, bool Loop, Dictionary<string, PartPose>[] Frames)[] Poses =
    [
        ("Idle", 3, true, [Pose(), Pose(bob: -0.03)]),
        // Seen from the side: the legs swing from one hip under the body, front and back, instead of splaying apart.
        ("Move", 12, true,
        [
            Pose(legL: 28, legR: -28, handLx: -0.3, handRx: 0.5, bob: 0.02, legX: 0.04),
            Pose(legL: 0, legR: 0, bob: -0.03, legX: 0.04),
            Pose(legL: -28, legR: 28, handLx: -0.5, handRx: 0.3, bob: 0.02, legX: 0.04),
            Pose(legL: 0, legR: 0, bob: -0.03, legX: 0.04),
        ]),
        ("Jump", 1, false, [Pose(legL: 35, legR: -15, handLx: -0.5, handLy: -0.2, handRx: 0.45, handRy: 0.5, legY: -0.33)]),
        ("Squat", 1, false, [Pose(headY: -0.12, bodyY: -0.3, legL: 60, legR: -60, legY: -0.5, handLy: -0.34, handRy: -0.34)]),
        ("Swim", 6, true,
        [
            Pose(legL: 20, legR: -20, handLx: -0.5, handLy: 0.3, handRx: 0.5, handRy: 0.3),
            Pose(legL: -20, legR: 20, handLx: -0.55, handLy: -0.2, handRx: 0.55, handRy: -0.2),
        ]),
        ("Die", 1, false, [Pose(legL: 20, legR: -20, handLx: -0.5, handLy: 0.35, handRx: 0.5, handRy: 0.35)]),
    ];

    public static string PosesJson()
    {
        var inv = CultureInfo.InvariantCulture;
        var sb = new StringBuilder();
        sb.Append("{\n  \"pixelsPerUnit\": 32,\n  \"origin\": \"box centre of the big form; y up\",\n");
        sb.Append("  \"bigScale\": 1.0,\n  \"smallScale\": 0.5,\n  \"boxWidth\": 0.9,\n  \"boxHeightSmall\": 1.0,\n  \"boxHeightBig\": 2.0,\n");
        sb.Append("  \"drawOrder\": [").Append(string.Join(", ", Parts.Select(p => Json.Str(p)))).Append("],\n");
        sb.Append("  \"partSizes\": {")
          .Append($"\"head\": [{HeadW}, {HeadH}], \"body\": [{BodyW}, {BodyH}], \"hand_l\": [{HandS}, {HandS}], \"hand_r\": [{HandS}, {HandS}], \"leg_l\": [{LegW}, {LegH}], \"leg_r\": [{LegW}, {LegH}]")
          .Append("},\n  \"sprites\": \"skin<id>_<part> for the normal set, skin<id>_power_<part> for the powered set\",\n  \"states\": {\n");
        for (int i = 0; i < Poses.Length; i++)
        {
            var (state, fps, loop, frames) = Poses[i];
            sb.Append("    ").Append(Json.Str(state)).Append(": {\"fps\": ").Append(Json.Num(fps)).Append(", \"loop\": ").Append(loop ? "true" : "false").Append(", \"frames\": [\n");
            for (int f = 0; f < frames.Length; f++)
            {
                sb.Append("      {");
                sb.Append(string.Join(", ", Parts.Select(p => $"{Json.Str(p)}: {{\"x\": {Json.Num(frames[f][p].X)}, \"y\": {Json.Num(frames[f][p].Y)}, \"rot\": {Json.Num(frames[f][p].Rot)}}}")));
                sb.Append('}').Append(f < frames.Length - 1 ? ",\n" : "\n");
            }
            sb.Append("    ]}").Append(i < Poses.Length - 1 ? ",\n" : "\n");
        }
        sb.Append("  }\n}\n");
        _ = inv;
        return sb.ToString();
    }

    /// <summary>
    /// Draws a whole pose the way the engine does: every part placed at its pivot, rotated counter-clockwise by its
    /// angle and point-sampled at <paramref name="scale"/> (1 = the big form's art size; the game's small form is
    /// about 0.75 screen pixels per art pixel). The box centre sits 32 px above the bottom (2 px margin), scaled.
    /// </summary>
    public static Canvas Compose(Skin k, Dictionary<string, PartPose> pose, int w = 48, int h = 72, double scale = 1, bool power = false)
    {
        var c = new Canvas(w, h);
        var imgs = PartImages(power ? Powered(k) : k).ToDictionary(t => t.Item1, t => (t.Item2, t.Item3, t.Item4));
        double ox = w / 2.0, oy = h - 2 - 32 * scale;
        foreach (var part in Parts)
        {
            var (img, px, py) = imgs[part];
            var pp = pose[part];
            double rad = pp.Rot * Math.PI / 180, cs = Math.Cos(rad), sn = Math.Sin(rad);
            double pivX = px * img.W, pivY = (1 - py) * img.H;
            double cx = ox + pp.X * 32 * scale, cy = oy - pp.Y * 32 * scale;
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    // screen offset from the pivot, turned back into the part's picture (y down, angle counter-clockwise)
                    double rx = (x + 0.5 - cx) / scale, ry = (y + 0.5 - cy) / scale;
                    double dx = rx * cs - ry * sn, dy = rx * sn + ry * cs;
                    int sx = (int)Math.Floor(pivX + dx), sy = (int)Math.Floor(pivY + dy);
                    if (sx < 0 || sy < 0 || sx >= img.W || sy >= img.H) continue;
                    var col = img.Px[sy * img.W + sx];
                    if (col.A > 0) c.Set(x, y, col);
                }
        }
        return c;
    }

    /// <summary>
    /// Review sheet of every pose frame for every skin, normal and powered: each row shows the frames at art size
    /// and then at the small form's on-screen size, over a light and a dark backdrop.
    /// </summary>
    public static void WritePoseSheet(string path)
    {
        var frames = Poses.SelectMany(p => p.Frames.Select(f => f)).ToList();
        const int cw = 52, ch = 76, sw = 40, sh = 56;
        int rowW = frames.Count * cw + frames.Count * sw + 8;
        var c = new Canvas(rowW, Skins.Length * 2 * ch);
        for (int row = 0; row < Skins.Length * 2; row++)
        {
            var k = Skins[row / 2];
            bool power = row % 2 == 1;
            c.Rect(0, row * ch, rowW, ch, row / 2 % 2 == 0 ? Rgba.Hex("#9ad0f0") : Rgba.Hex("#3c9a5c"));
            for (int f = 0; f < frames.Count; f++)
            {
                c.Blit(Compose(k, frames[f], cw, ch - 2, 1, power), f * cw, row * ch);
                c.Blit(Compose(k, frames[f], sw, sh, 0.75, power), frames.Count * cw + 8 + f * sw, row * ch + ch - sh - 4);
            }
        }
        Png.Write(c, path);
    }

    static Canvas Preview(Skin k) => Compose(k, Poses[0].Frames[0]);
}
