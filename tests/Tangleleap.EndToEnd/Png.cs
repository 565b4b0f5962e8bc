/*
 * Decodes a screenshot into RGB bytes and measures how varied it is, by counting colours in a
 * rectangle or finding the share of the commonest one. Read makes the instances, and both measures
 * pack a pixel's three bytes into one int to compare colours.
 */
using StbImageSharp;

namespace Tangleleap.EndToEnd;

/// <summary>A screenshot read back for checks.</summary>
public sealed class Png
{
    private Png(ImageResult image) => Image = image;

    public ImageResult Image { get; }
    public int Width => Image.Width;
    public int Height => Image.Height;

    public static Png Read(string path)
    {
        Assert.True(File.Exists(path), $"no screenshot at {path}");
        using var f = File.OpenRead(path);
        // Asking for RGB gives three bytes per pixel whatever the file stores; the index steps of
        // 3 rely on it.
        return new Png(ImageResult.FromStream(f, ColorComponents.RedGreenBlue));
    }

    /// <summary>Distinct colours within a rectangle (the whole picture by default).</summary>
    public int DistinctColours(int x0 = 0, int y0 = 0, int w = -1, int h = -1)
    {
        // A negative size reaches to the edge: x0 = 1000 in a 1280-wide picture gives w = 280.
        if (w < 0) w = Width - x0;
        if (h < 0) h = Height - y0;
        var seen = new HashSet<int>();
        var d = Image.Data;
        for (int y = y0; y < y0 + h; y++)
            for (int x = x0; x < x0 + w; x++)
            {
                int i = (y * Width + x) * 3;
                seen.Add(d[i] << 16 | d[i + 1] << 8 | d[i + 2]);
            }
        return seen.Count;
    }

    /// <summary>Share of pixels that have the most common colour.</summary>
    public double LargestFlatShare()
    {
        var counts = new Dictionary<int, int>();
        var d = Image.Data;
        for (int i = 0; i < d.Length; i += 3)
        {
            int c = d[i] << 16 | d[i + 1] << 8 | d[i + 2];
            counts[c] = counts.GetValueOrDefault(c) + 1;
        }
        return counts.Values.Max() / (double)(Width * Height);
    }
}
