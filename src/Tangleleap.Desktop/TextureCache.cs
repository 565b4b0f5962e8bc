using Microsoft.Xna.Framework.Graphics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Desktop;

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
            var pixels = new byte[t.Width * t.Height * 4];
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
