using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Desktop;

/// <summary>
/// What the world pass needs to know about a loaded picture to draw less of it: the bands of rows that hold any
/// visible pixel (a foreground picture whose middle is empty is drawn as its top and bottom bands), and whether every
/// pixel is opaque (such a picture is drawn without blending). Found once, when the texture is loaded.
/// </summary>
internal sealed class PictureCoverage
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

    public static PictureCoverage Of(ReadOnlySpan<Microsoft.Xna.Framework.Color> pixels, int width, int height)
    {
        var bands = new List<int>();
        bool opaque = true;
        int bandStart = -1, lastFilled = -1;
        for (int y = 0; y < height; y++)
        {
            var row = pixels.Slice(y * width, width);
            bool filled = false;
            for (int x = 0; x < row.Length; x++)
            {
                byte a = row[x].A;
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

/// <summary>Textures loaded from the PNGs under the resources folder at run time, by resource path.</summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly string _root;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Texture2D, PictureCoverage> _coverage = new(ReferenceEqualityComparer.Instance);

    public TextureCache(GraphicsDevice device, string root, Log log)
    {
        _device = device;
        _root = root;
        _log = log;
        White = new Texture2D(device, 1, 1);
        White.SetData(new[] { Microsoft.Xna.Framework.Color.White });
    }

    /// <summary>Texture path of a plain white picture (any size: sprites on it are solid colour).</summary>
    public const string BuiltinWhite = "builtin:white";

    /// <summary>A 1×1 white texture for lines and plain rectangles.</summary>
    public Texture2D White { get; }

    /// <summary>The texture at the resource path, or null (logged once) when it cannot be read.</summary>
    public Texture2D? Get(string path)
    {
        if (path == BuiltinWhite) return White;
        if (_textures.TryGetValue(path, out var t)) return t;
        try
        {
            var full = ResourceLocator.Resolve(_root, path);
            t = Texture2D.FromFile(_device, full);
            var pixels = new Microsoft.Xna.Framework.Color[t.Width * t.Height];
            t.GetData(pixels);
            _coverage[t] = PictureCoverage.Of(pixels, t.Width, t.Height);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or NotSupportedException)
        {
            _log.Error($"texture {path} could not be loaded: {e.Message}");
            t?.Dispose();
            t = null;
        }
        _textures[path] = t;
        return t;
    }

    /// <summary>The coverage of a texture this cache loaded (null for others, such as <see cref="White"/>).</summary>
    public PictureCoverage? CoverageOf(Texture2D texture) => _coverage.GetValueOrDefault(texture);

    public void Dispose()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        White.Dispose();
    }
}
