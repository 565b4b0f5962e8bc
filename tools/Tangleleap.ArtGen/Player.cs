using System.Globalization;
using System.Text;

namespace Tangleleap.ArtGen;

/// <summary>
/// The character: six parts per skin in a normal and a powered set, drawn for the big form
/// (about 2 units tall); the small form draws the same parts at half scale.
/// </summary>
public static class Player
{
    public sealed record Skin(string Name, Ramp Hat, Ramp Shirt, Ramp Pants, Ramp SkinTone, Ramp Shoes, string HatKind);

    public static readonly Skin[] Skins =
    [
        new("explorer", Ramp.Of("#e0b46a"), Ramp.Of("#4ab45a"), Ramp.Of("#8a5a3a"), Pal.Skin, Ramp.Of("#6a3a2a"), "safari"),
        new("rookie", Ramp.Of("#e8403a"), Ramp.Of("#e8403a"), Ramp.Of("#3a6ae8"), Pal.Skin, Ramp.Of("#7a3a2a"), "cap"),
        new("monkey", Ramp.Of("#9a6a4a"), Ramp.Of("#9a6a4a"), Ramp.Of("#7a4a3a"), Ramp.Of("#f0c8a0"), Ramp.Of("#5a3a2a"), "monkey"),
        new("ninja", Ramp.Of("#3a3a5a"), Ramp.Of("#3a3a5a"), Ramp.Of("#2a2a44"), Ramp.Of("#e8b088"), Ramp.Of("#2a2a3a"), "ninja"),
        new("pirate", Ramp.Of("#d83a4a"), Ramp.Of("#f0f0f0"), Ramp.Of("#3a3a6a"), Ramp.Of("#d89a6a"), Ramp.Of("#3a2a2a"), "bandana"),
        new("knight", Ramp.Of("#b0bcd0"), Ramp.Of("#b0bcd0"), Ramp.Of("#6a7a9a"), Pal.Skin, Ramp.Of("#5a6a8a"), "helmet"),
        new("robot", Ramp.Of("#7ad0e0"), Ramp.Of("#7ad0e0"), Ramp.Of("#4a7a9a"), Ramp.Of("#c0e8f0"), Ramp.Of("#3a5a7a"), "robot"),
        new("princess", Ramp.Of("#ffd04a"), Ramp.Of("#ff7ac0"), Ramp.Of("#d85aa8"), Pal.Skin, Ramp.Of("#b83a8a"), "crown"),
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
                s.Add(pre + "head", Head(k), 0.5, 0.2);
                s.Add(pre + "body", Body(k), 0.5, 0.5);
                s.Add(pre + "hand_l", Hand(k, true), 0.5, 0.5);
                s.Add(pre + "hand_r", Hand(k, false), 0.5, 0.5);
                s.Add(pre + "leg_l", Leg(k, true), 0.5, 1);
                s.Add(pre + "leg_r", Leg(k, false), 0.5, 1);
            }
            s.Add($"skin{i}_preview", Preview(Skins[i]), 0.5, 0);
        }
        return s;
    }

    /// <summary>The powered look: a white and flame outfit over the same face.</summary>
    static Skin Powered(Skin k) => k with
    {
        Shirt = Ramp.Of("#fff4e8"),
        Pants = Ramp.Of("#ff6a2a"),
        Hat = k.HatKind is "monkey" or "ninja" or "robot" or "helmet" or "crown" ? k.Hat : Ramp.Of("#ff6a2a"),
        Shoes = Ramp.Of("#c83a1a"),
    };

    static Canvas Head(Skin k)
    {
        var c = new Canvas(HeadW, HeadH);
        double cx = 16, cy = 18;
        if (k.HatKind == "monkey") { c.Ellipse(4, 15, 4, 4.5, k.Hat); c.Ellipse(28, 15, 4, 4.5, k.Hat); c.Disc(4, 15, 2, k.SkinTone.Mid); c.Disc(28, 15, 2, k.SkinTone.Mid); }
        var face = k.HatKind is "robot" ? Ramp.Of("#a8d8e8") : k.SkinTone;
        c.Ellipse(cx, cy, 12, 11, k.HatKind == "monkey" ? k.Hat : face);
        if (k.HatKind == "monkey") c.Ellipse(cx - 1, cy + 2, 9, 8, k.SkinTone, false);
        if (k.HatKind == "ninja")
        {
            c.Shaded(Mask.Ellipse(c, cx, cy, 12, 11).Minus(Mask.RoundRect(c, 5, 14, 19, 7, 3)), k.Hat);
            c.Rect(4, 10, 24, 3, Pal.Red.Mid); c.Shaded(Mask.Poly(c, (26, 10), (32, 6), (31, 14)), Pal.Red);
        }
        // eyes look to the right, the direction the character faces
        c.Box(17, 14, 4, 6, Ramp.Of("#ffffff"), 1); c.Box(23, 14, 4, 6, Ramp.Of("#ffffff"), 1);
        c.Rect(19, 15, 2, 4, Pal.Ink); c.Rect(25, 15, 2, 4, Pal.Ink);
        c.Put(19, 15, Pal.White); c.Put(25, 15, Pal.White);
        if (k.HatKind != "ninja" && k.HatKind != "robot")
        {
            c.Disc(14, 21, 1.5, Rgba.Hex("#ff9a9a").WithA(180));
            c.Line(20, 23, 25, 23, face.Line); c.Put(19, 22, face.Line); c.Put(26, 22, face.Line);
        }
        if (k.HatKind == "robot") { c.Rect(18, 23, 8, 2, Ramp.Of("#3a5a7a").Mid); c.Line(16, 7, 16, 1, Pal.Steel.Line); c.Disc(16, 2, 2, Pal.Red.Lit); }
        switch (k.HatKind)
        {
            case "safari":
                c.Shaded(Mask.Ellipse(c, 16, 9, 11, 7).Minus(Mask.RoundRect(c, 0, 10, 32, 20, 0)), k.Hat);
                c.Box(2, 9, 28, 4, k.Hat, 2); c.Rect(5, 8, 22, 1, Pal.Wood.Dark);
                break;
            case "cap":
                c.Shaded(Mask.Ellipse(c, 15, 10, 11, 7).Minus(Mask.RoundRect(c, 0, 11, 32, 20, 0)), k.Hat);
                c.Box(14, 9, 18, 4, k.Hat, 2);
                c.Ellipse(13, 7, 3, 2.5, Ramp.Of("#ffffff"));
                break;
            case "bandana":
                c.Shaded(Mask.Ellipse(c, 16, 11, 12, 7).Minus(Mask.RoundRect(c, 0, 12, 32, 20, 0)), k.Hat);
                for (int x = 8; x < 26; x += 5) c.Disc(x, 8, 1, Pal.White);
                c.Shaded(Mask.Poly(c, (3, 11), (0, 18), (6, 14)), k.Hat);
                break;
            case "helmet":
                c.Shaded(Mask.Ellipse(c, 16, 14, 13, 12).Minus(Mask.RoundRect(c, 16, 13, 14, 8, 2)), k.Hat);
                c.Rect(17, 16, 11, 1, k.Hat.Line);
                c.Shaded(Mask.Poly(c, (12, 3), (16, -2), (20, 3)), Pal.Red);
                break;
            case "crown":
                c.Shaded(Mask.Ellipse(c, 14, 14, 13, 11).Minus(Mask.RoundRect(c, 14, 11, 18, 20, 3)), Ramp.Of("#ffa84a"));
                c.Shaded(Mask.Poly(c, (8, 9), (9, 1), (13, 5), (16, 0), (19, 5), (23, 1), (24, 9)), k.Hat);
                c.Disc(16, 6, 1.2, Pal.Red.Lit);
                break;
        }
        return c;
    }

    static Canvas Body(Skin k)
    {
        var c = new Canvas(BodyW, BodyH);
        c.Box(2, 1, 20, 15, k.Shirt, 5);
        c.Box(3, 13, 18, 8, k.Pants, 3);
        c.Rect(4, 13, 16, 2, Pal.Wood.Dark);
        c.Rect(10, 13, 4, 2, Pal.Gold.Lit);
        if (k.HatKind == "pirate" || k.Name == "pirate") for (int y = 4; y < 13; y += 3) c.Rect(4, y, 16, 1, Pal.Blue.Mid);
        if (k.HatKind == "helmet") { c.Shaded(Items.StarMask(c, 12, 7, 4), Pal.Gold); }
        if (k.HatKind == "robot") { c.Box(8, 4, 8, 6, Ramp.Of("#3a5a7a"), 1); c.Put(10, 6, Pal.Red.Lit); c.Put(13, 6, Pal.Green.Lit); }
        if (k.HatKind == "crown") c.Shaded(Mask.Poly(c, (2, 21), (12, 12), (22, 21)), k.Pants);
        return c;
    }

    static Canvas Hand(Skin k, bool left)
    {
        var c = new Canvas(HandS, HandS);
        var r = k.HatKind is "helmet" or "robot" ? k.Shirt : k.HatKind == "ninja" ? k.Hat : Ramp.Of("#ffffff");
        c.Ellipse(5, 5, 4.2, 4.2, r);
        c.Put(left ? 3 : 6, 3, r.High);
        return c;
    }

    static Canvas Leg(Skin k, bool left)
    {
        var c = new Canvas(LegW, LegH);
        c.Box(2, 0, 7, 13, k.Pants, 2);
        c.Box(0, 12, 11, 8, k.Shoes, 3);
        c.Rect(1, 18, 9, 1, k.Shoes.Dark);
        c.Rect(2, 13, 4, 1, k.Shoes.High);
        return c;
    }

    /// <summary>Part placement of a pose: offset of the part's pivot from the box centre, in units, and rotation in degrees.</summary>
    public sealed record PartPose(double X, double Y, double Rot = 0);

    static readonly string[] Parts = ["leg_l", "leg_r", "hand_l", "body", "head", "hand_r"];

    static Dictionary<string, PartPose> Pose(double bob = 0, double legL = 0, double legR = 0, double handLx = -0.42, double handLy = -0.12,
        double handRx = 0.42, double handRy = -0.12, double headY = 0.16, double bodyY = -0.09, double legY = -0.375, double handRot = 0) => new()
    {
        ["leg_l"] = new(-0.13, legY + bob * 0.3, legL),
        ["leg_r"] = new(0.13, legY + bob * 0.3, legR),
        ["body"] = new(0, bodyY + bob),
        ["head"] = new(0.02, headY + bob * 1.2),
        ["hand_l"] = new(handLx, handLy + bob, handRot),
        ["hand_r"] = new(handRx, handRy + bob, -handRot),
    };

    public static readonly (string State, double Fps, bool Loop, Dictionary<string, PartPose>[] Frames)[] Poses =
    [
        ("Idle", 3, true, [Pose(), Pose(bob: -0.03)]),
        ("Move", 12, true,
        [
            Pose(legL: 28, legR: -28, handLx: -0.3, handRx: 0.5, bob: 0.02),
            Pose(legL: 0, legR: 0, bob: -0.03),
            Pose(legL: -28, legR: 28, handLx: -0.5, handRx: 0.3, bob: 0.02),
            Pose(legL: 0, legR: 0, bob: -0.03),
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

    /// <summary>Draws a whole pose the way the engine will, for previews and review scenes.</summary>
    public static Canvas Compose(Skin k, Dictionary<string, PartPose> pose, int w = 48, int h = 72)
    {
        var c = new Canvas(w, h);
        var imgs = new Dictionary<string, (Canvas, double, double)>
        {
            ["head"] = (Head(k), 0.5, 0.2), ["body"] = (Body(k), 0.5, 0.5), ["hand_l"] = (Hand(k, true), 0.5, 0.5),
            ["hand_r"] = (Hand(k, false), 0.5, 0.5), ["leg_l"] = (Leg(k, true), 0.5, 1), ["leg_r"] = (Leg(k, false), 0.5, 1),
        };
        double ox = w / 2.0, oy = h - 32 - 2; // box centre, feet 2 px above the bottom
        foreach (var part in Parts)
        {
            var (img, px, py) = imgs[part];
            var pp = pose[part];
            double rad = pp.Rot * Math.PI / 180;
            double pivX = px * img.W, pivY = (1 - py) * img.H;
            double cs = Math.Cos(rad), sn = Math.Sin(rad);
            for (int y = 0; y < img.H; y++)
                for (int x = 0; x < img.W; x++)
                {
                    var col = img.Px[y * img.W + x];
                    if (col.A == 0) continue;
                    double dx = x + 0.5 - pivX, dy = y + 0.5 - pivY;
                    // y is down in the image; rotation is counter-clockwise in world space
                    double rx = dx * cs + dy * sn, ry = -dx * sn + dy * cs;
                    c.Set((int)Math.Floor(ox + pp.X * 32 + rx), (int)Math.Floor(oy - pp.Y * 32 + ry), col);
                }
        }
        return c;
    }

    static Canvas Preview(Skin k) => Compose(k, Poses[0].Frames[0]);
}
