namespace Tangleleap.Platform.Tiled;

/// <summary>The order in which the editor renders tiles; drawing with a depth buffer may ignore it.</summary>
public enum TmxRenderOrder { RightDown, RightUp, LeftDown, LeftUp }

/// <summary>
/// A Tiled map (orthogonal only). Read it with <see cref="TmxReader"/>; build drawable tile layers
/// with <see cref="TileLayerBuilder"/>.
/// </summary>
public sealed class TmxMap
{
    private readonly TmxTileset[] _tilesets;
    private readonly TmxTileset[] _byFirstGid;
    private readonly int[] _byFirstGidIndex;
    private readonly TmxLayer[] _layers;
    private readonly TmxTileLayer[] _tileLayers;
    private readonly TmxObjectLayer[] _objectLayers;

    internal TmxMap(string path, int width, int height, int tileWidth, int tileHeight, bool infinite, int originX, int originY,
        TmxRenderOrder renderOrder, TmxColor? backgroundColor, string type, TmxProperties properties,
        TmxTileset[] tilesets, TmxLayer[] layers)
    {
        Path = path;
        Width = width;
        Height = height;
        TileWidth = tileWidth;
        TileHeight = tileHeight;
        Infinite = infinite;
        OriginX = originX;
        OriginY = originY;
        RenderOrder = renderOrder;
        BackgroundColor = backgroundColor;
        Type = type;
        Properties = properties;
        _tilesets = tilesets;
        _byFirstGidIndex = Enumerable.Range(0, tilesets.Length).OrderBy(i => tilesets[i].FirstGid).ToArray();
        _byFirstGid = _byFirstGidIndex.Select(i => tilesets[i]).ToArray();
        _layers = layers;
        _tileLayers = layers.OfType<TmxTileLayer>().ToArray();
        _objectLayers = layers.OfType<TmxObjectLayer>().ToArray();
    }

    /// <summary>Full path of the map file (or the path the map text was given under).</summary>
    public string Path { get; }

    /// <summary>Width in tiles (for an infinite map, of the bounds of its chunks).</summary>
    public int Width { get; }

    /// <summary>Height in tiles (for an infinite map, of the bounds of its chunks).</summary>
    public int Height { get; }
    public int TileWidth { get; }
    public int TileHeight { get; }
    public bool Infinite { get; }

    /// <summary>Map tile coordinate of tile-layer cell (0, 0): 0 for finite maps, the chunk bounds' corner for infinite ones.</summary>
    public int OriginX { get; }
    public int OriginY { get; }
    public TmxRenderOrder RenderOrder { get; }
    public TmxColor? BackgroundColor { get; }

    /// <summary>The map's <c>class</c>; "" when none.</summary>
    public string Type { get; }
    public TmxProperties Properties { get; }

    /// <summary>Tile sets in file order.</summary>
    public IReadOnlyList<TmxTileset> Tilesets => _tilesets;

    /// <summary>Tile, object and image layers in draw order (bottom first), groups flattened.</summary>
    public IReadOnlyList<TmxLayer> Layers => _layers;
    public IReadOnlyList<TmxTileLayer> TileLayers => _tileLayers;
    public IReadOnlyList<TmxObjectLayer> ObjectLayers => _objectLayers;

    /// <summary>The first object layer with this exact name, or null when the map has none.</summary>
    public TmxObjectLayer? FindObjectLayer(string name)
    {
        foreach (var l in _objectLayers) if (l.Name == name) return l;
        return null;
    }

    /// <summary>The first tile layer with this exact name, or null.</summary>
    public TmxTileLayer? FindTileLayer(string name)
    {
        foreach (var l in _tileLayers) if (l.Name == name) return l;
        return null;
    }

    /// <summary>
    /// Finds the tile set of a global id (flip bits are ignored). False for 0 and for ids no tile set
    /// contains.
    /// </summary>
    /// <param name="tilesetIndex">Index into <see cref="Tilesets"/>.</param>
    /// <param name="tileId">Id local to that tile set.</param>
    public bool TryFindTile(uint gid, out int tilesetIndex, out int tileId)
    {
        gid = TmxGid.Clean(gid);
        tilesetIndex = -1;
        tileId = 0;
        if (gid == 0) return false;
        int lo = 0, hi = _byFirstGid.Length - 1, found = -1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            if ((uint)_byFirstGid[mid].FirstGid <= gid) { found = mid; lo = mid + 1; }
            else hi = mid - 1;
        }
        if (found < 0 || !_byFirstGid[found].Contains(gid)) return false;
        var set = _byFirstGid[found];
        tilesetIndex = _byFirstGidIndex[found];
        tileId = (int)(gid - (uint)set.FirstGid);
        return true;
    }

    /// <summary>The tile set of a global id, or null.</summary>
    public TmxTileset? FindTileset(uint gid) => TryFindTile(gid, out int i, out _) ? _tilesets[i] : null;
}
