/*
 * Turns the drawn pictures of one sheet into a PNG atlas and a JSON file that describes it.
 * Callers fill a Sheet with Add and Animate, then call Write, which packs the sprites, saves the
 * atlas through Png and assembles the JSON text by hand. Sprite names tie the two lists together,
 * so they must be unique within a sheet.
 */
using System.Globalization;
using System.Text;
using StbImageWriteSharp;

namespace Tangleleap.ArtGen;

/// <summary>One named picture on a sheet, with its pivot (0,0 = bottom left).</summary>
public sealed record Sprite(string Name, Canvas Img, double PivotX = 0.5, double PivotY = 0.5);

public sealed record Anim(string Name, string[] Frames, double Fps, bool Loop);

/// <summary>Collects sprites and animations of one sheet, packs them and writes PNG plus JSON.</summary>
public sealed class Sheet(string name)
{
    public string Name { get; } = name;
    public List<Sprite> Sprites { get; } = [];
    public List<Anim> Anims { get; } = [];
    /// <summary>
    /// Empty pixels between neighbouring sprites and along the atlas edges; Pack counts them in
    /// area, width and position alike.
    /// </summary>
    public const int Pad = 2;

    public void Add(string n, Canvas c, double px = 0.5, double py = 0.5) => Sprites.Add(new Sprite(n, c, px, py));

    public void Animate(string n, double fps, bool loop, params string[] frames) => Anims.Add(new Anim(n, frames, fps, loop));

    /// <summary>Shelf packing, tallest first; ties keep insertion order so the layout never changes.</summary>
    public (Canvas, List<(Sprite S, int X, int Y)>) Pack()
    {
        // Needs at least one sprite, because Max throws on an empty list.
        int area = Sprites.Sum(s => (s.Img.W + Pad) * (s.Img.H + Pad));
        int maxW = Sprites.Max(s => s.Img.W) + Pad * 2;
        // Doubles until the widest sprite fits and the square has 15% spare area for shelf waste:
        // 100 sprites of 30x30 take 102400 padded pixels, times 1.15 is 117760, so 256 (65536)
        // fails and 512 is chosen.
        int width = 256;
        while (width < maxW || width * width < area * 1.15) width *= 2;
        width = Math.Min(width, 2048);
        var order = Sprites.Select((s, i) => (s, i)).OrderByDescending(t => t.s.Img.H).ThenBy(t => t.i).Select(t => t.s).ToList();
        var placed = new List<(Sprite, int, int)>();
        int x = Pad, y = Pad, shelf = 0;
        foreach (var s in order)
        {
            // Starts a new shelf when the sprite and its right padding would cross the edge: at
            // width 256, x = 226 and W = 30 give 258, so it wraps.
            if (x + s.Img.W + Pad > width) { x = Pad; y += shelf + Pad; shelf = 0; }
            placed.Add((s, x, y));
            x += s.Img.W + Pad;
            shelf = Math.Max(shelf, s.Img.H);
        }
        int height = y + shelf + Pad;
        if (height > 2048) throw new InvalidOperationException($"sheet {Name} is {width}x{height}, over 2048");
        var atlas = new Canvas(width, height);
        foreach (var (s, px, py) in placed) atlas.Blit(s.Img, px, py);
        return (atlas, placed);
    }

    public void Write(string dir)
    {
        var (atlas, placed) = Pack();
        Png.Write(atlas, Path.Combine(dir, Name + ".png"));
        var j = new StringBuilder();
        j.Append("{\n  \"texture\": \"").Append(Name).Append(".png\",\n  \"pixelsPerUnit\": 32,\n  \"sprites\": [\n");
        // Packing order is by height, so this lookup lets the JSON keep insertion order; a
        // duplicate name throws here, after the PNG is written.
        var byName = placed.ToDictionary(p => p.S.Name);
        for (int i = 0; i < Sprites.Count; i++)
        {
            var (s, px, py) = byName[Sprites[i].Name];
            // x and y count from the atlas's top left, while the pivot counts from the sprite's
            // bottom left.
            j.Append("    {\"name\": \"").Append(s.Name).Append("\", \"x\": ").Append(px).Append(", \"y\": ").Append(py)
             .Append(", \"w\": ").Append(s.Img.W).Append(", \"h\": ").Append(s.Img.H)
             .Append(", \"pivotX\": ").Append(Json.Num(s.PivotX)).Append(", \"pivotY\": ").Append(Json.Num(s.PivotY)).Append('}')
             .Append(i < Sprites.Count - 1 ? ",\n" : "\n");
        }
        j.Append("  ],\n  \"animations\": [\n");
        for (int i = 0; i < Anims.Count; i++)
        {
            var a = Anims[i];
            j.Append("    {\"name\": \"").Append(a.Name).Append("\", \"frames\": [")
             .Append(string.Join(", ", a.Frames.Select(f => "\"" + f + "\""))).Append("], \"fps\": ").Append(Json.Num(a.Fps))
             .Append(", \"loop\": ").Append(a.Loop ? "true" : "false").Append('}').Append(i < Anims.Count - 1 ? ",\n" : "\n");
        }
        j.Append("  ]\n}\n");
        File.WriteAllText(Path.Combine(dir, Name + ".json"), j.ToString());
    }
}

public static class Json
{
    /// <summary>
    /// The invariant culture keeps the decimal point a dot, which JSON requires on every machine.
    /// </summary>
    public static string Num(double v) => Math.Round(v, 4).ToString("0.####", CultureInfo.InvariantCulture);
    /// <summary>
    /// Backslashes go first; otherwise those added before quotes would be doubled.
    /// </summary>
    public static string Str(string s) => "\"" + s.Replace("\\", "\\\\").Replace("\"", "\\\"") + "\"";
}

public static class Png
{
    public static void Write(Canvas c, string path)
    {
        // A new array is all zero, so skipped pixels need no write.
        var bytes = new byte[c.W * c.H * 4];
        for (int i = 0; i < c.Px.Length; i++)
        {
            var p = c.Px[i];
            // fully transparent pixels are stored as zero so the files compress and compare cleanly
            if (p.A == 0) continue;
            bytes[i * 4] = p.R; bytes[i * 4 + 1] = p.G; bytes[i * 4 + 2] = p.B; bytes[i * 4 + 3] = p.A;
        }
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var fs = File.Create(path);
        new ImageWriter().WritePng(bytes, c.W, c.H, ColorComponents.RedGreenBlueAlpha, fs);
    }
}
