/*
 * Gathers the sprite images and then the tiles in Gid order, packs them left to right into rows,
 * and draws them with labels onto one canvas saved as PNG. Placement is worked out first because
 * the canvas height is known only once the last row is filled.
 */
namespace Tangleleap.ArtGen;

/// <summary>Lays every sprite and tile side by side with its name, for reviewing the whole set at once.</summary>
public static class Contact
{
    public static void Write(string path)
    {
        var items = new List<(string, Canvas)>();
        foreach (var s in Generator.Sheets()) foreach (var sp in s.Sprites) items.Add((sp.Name, sp.Img));
        foreach (var t in Tiles.Build().OrderBy(t => t.Gid)) items.Add(($"{t.Gid} {t.Name}", t.Img));
        const int width = 2400;
        var placed = new List<(int, int, string, Canvas)>();
        int x = 4, y = 4, shelf = 0;
        foreach (var (name, img) in items)
        {
            // Labels widen a cell only up to 120, so a longer one can run past its cell.
            int cw = Math.Max(img.W, Math.Min(Font.Width(name), 120)) + 6, ch = img.H + 10;
            if (x + cw > width) { x = 4; y += shelf + 4; shelf = 0; }
            placed.Add((x, y, name, img));
            x += cw; shelf = Math.Max(shelf, ch);
        }
        var c = new Canvas(width, y + shelf + 4);
        c.Rect(0, 0, c.W, c.H, Rgba.Hex("#8c8aa8"));
        foreach (var (px, py, name, img) in placed)
        {
            // The checkerboard goes down before the image so that transparent areas show.
            for (int j = 0; j < img.H; j++) for (int i = 0; i < img.W; i++) c.Put(px + i, py + j, ((i / 8 + j / 8) % 2 == 0) ? Rgba.Hex("#a8a6c0") : Rgba.Hex("#9896b4"));
            c.Blit(img, px, py);
            Font.Draw(c, px, py + img.H + 3, name.Length > 30 ? name[..30] : name, Pal.Ink);
        }
        Png.Write(c, path);
    }
}
