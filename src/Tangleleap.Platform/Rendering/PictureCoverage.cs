namespace Tangleleap.Platform.Rendering;

/// <summary>
/// What the world pass needs to know about a loaded picture to draw less of it: the bands of rows that hold any
/// visible pixel (a foreground picture whose middle is empty is drawn as its top and bottom bands), and whether every
/// pixel is opaque (such a picture is drawn without blending). Found once, when the texture is loaded.
/// </summary>
public sealed class PictureCoverage
{
    /// <summary>Empty runs shorter than this stay inside a band: another draw costs more than the rows it saves.</summary>
    public const int MinGapRows = 16;

    private PictureCoverage(int[] bands, int height, bool opaque)
    {
        Bands = bands;
        Opaque = opaque;
        HasGaps = !(bands.Length == 2 && bands[0] == 0 && bands[1] == height);
    }

    /// <summary>Non-empty row bands as start (inclusive) and end (exclusive) pairs, top to bottom.</summary>
    public int[] Bands { get; }

    /// <summary>Every pixel's alpha is full.</summary>
    public bool Opaque { get; }

    /// <summary>Whether the bands leave out any rows (drawing by bands saves something; no bands: nothing to draw).</summary>
    public bool HasGaps { get; }

    /// <summary>The coverage of a picture of <paramref name="width"/> × <paramref name="height"/> RGBA pixels (4 bytes each, rows top to bottom).</summary>
    public static PictureCoverage Of(ReadOnlySpan<byte> rgba, int width, int height)
    {
        if (width < 0 || height < 0 || rgba.Length < (long)width * height * 4)
            throw new ArgumentException($"a {width}x{height} picture needs {(long)width * height * 4} bytes, not {rgba.Length}", nameof(rgba));
        var bands = new List<int>();
        bool opaque = true;
        int bandStart = -1, lastFilled = -1;
        for (int y = 0; y < height; y++)
        {
            var row = rgba.Slice(y * width * 4, width * 4);
            bool filled = false;
            for (int x = 3; x < row.Length; x += 4)
            {
                byte a = row[x];
                if (a != 0) filled = true;
                if (a != 255) opaque = false;
                if (filled && !opaque) break;
            }
            if (!filled) continue;
            if (bandStart < 0) bandStart = y;
            else if (y - lastFilled - 1 >= MinGapRows)
            {
                bands.Add(bandStart);
                bands.Add(lastFilled + 1);
                bandStart = y;
            }
            lastFilled = y;
        }
        if (bandStart >= 0)
        {
            bands.Add(bandStart);
            bands.Add(lastFilled + 1);
        }
        return new PictureCoverage(bands.ToArray(), height, opaque && height > 0);
    }
}
