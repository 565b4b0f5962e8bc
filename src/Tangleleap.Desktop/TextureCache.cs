using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Desktop;

/// <summary>
/// Textures loaded from the PNGs under the resources folder at run time, by resource path; and pictures the game
/// keeps in its files folder (downloaded promotion pictures), by their absolute path inside that folder.
/// </summary>
internal sealed class TextureCache : IDisposable
{
    private readonly GraphicsDevice _device;
    private readonly string _root;
    private readonly Log _log;
    private readonly Dictionary<string, Texture2D?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<Texture2D, PictureCoverage?> _coverage = new(ReferenceEqualityComparer.Instance);

    private readonly string? _filesRoot;

    /// <param name="filesRoot">The game's files folder, whose pictures may be drawn by absolute path; none when null.</param>
    public TextureCache(GraphicsDevice device, string root, Log log, string? filesRoot = null)
    {
        _device = device;
        _root = root;
        _filesRoot = filesRoot is null ? null : Path.TrimEndingDirectorySeparator(Path.GetFullPath(filesRoot)) + Path.DirectorySeparatorChar;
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
            string full;
            if (_filesRoot is not null && Path.IsPathFullyQualified(path) && Path.GetFullPath(path).StartsWith(_filesRoot, StringComparison.Ordinal))
            {
                // A picture the game downloaded: only a well-formed PNG is handed to the decoder.
                full = Path.GetFullPath(path);
                if (!Platform.Services.Downloads.PngCheck.IsPng(File.ReadAllBytes(full), out _, out _, out string why))
                    throw new InvalidOperationException(why);
            }
            else full = ResourceLocator.Resolve(_root, path); // resources only (absolute paths too, when inside them)
            t = Texture2D.FromFile(_device, full);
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

    /// <summary>Pictures smaller than this many pixels are drawn whole: finding their bands would save little.</summary>
    public const int CoverageMinPixels = 256 * 256;

    /// <summary>
    /// The coverage of a texture this cache loaded, found on first asking (the world pass asks; pictures only the
    /// interface draws are never read back); null for small pictures and for others, such as <see cref="White"/>.
    /// </summary>
    public PictureCoverage? CoverageOf(Texture2D texture)
    {
        if (_coverage.TryGetValue(texture, out var known)) return known;
        PictureCoverage? c = null;
        if (texture != White && texture.Format == SurfaceFormat.Color && texture.Width * texture.Height >= CoverageMinPixels)
        {
            int bytes = texture.Width * texture.Height * 4;
            // The pixel buffer is pooled: pictures first drawn during play make no garbage of their size.
            var pixels = System.Buffers.ArrayPool<byte>.Shared.Rent(bytes);
            try
            {
                texture.GetData(pixels, 0, bytes);
                c = PictureCoverage.Of(pixels.AsSpan(0, bytes), texture.Width, texture.Height);
            }
            finally { System.Buffers.ArrayPool<byte>.Shared.Return(pixels); }
        }
        _coverage[texture] = c;
        return c;
    }

    public void Dispose()
    {
        foreach (var t in _textures.Values) t?.Dispose();
        White.Dispose();
    }
}
