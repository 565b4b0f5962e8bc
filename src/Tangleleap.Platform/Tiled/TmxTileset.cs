namespace Tangleleap.Platform.Tiled;

/// <summary>An image a tile set, tile or image layer names. <see cref="Source"/> is a full path that has
/// been checked to lie inside the resources root; the reader does not open the image.</summary>
public sealed record TmxImage(string Source, int Width, int Height, TmxColor? TransparentColor);

/// <summary>A pixel rectangle inside a tile set image.</summary>
public readonly record struct TmxRect(int X, int Y, int Width, int Height);

/// <summary>One frame of a tile animation: show <see cref="TileId"/> (local to the tile set) for
/// <see cref="DurationMs"/> milliseconds.</summary>
public readonly record struct TmxAnimationFrame(int TileId, int DurationMs);

/// <summary>Per-tile data of a tile set: class, properties, animation and, in image collections, its own image.</summary>
public sealed class TmxTile
{
    internal TmxTile(int id, string type, TmxProperties properties, TmxAnimationFrame[] animation, TmxImage? image)
    {
        Id = id;
        Type = type;
        Properties = properties;
        Animation = animation;
        Image = image;
    }

    /// <summary>Local tile id inside its tile set.</summary>
    public int Id { get; }

    /// <summary>The tile's <c>type</c> or <c>class</c>; "" when none.</summary>
    public string Type { get; }
    public TmxProperties Properties { get; }

    /// <summary>Animation frames in order; empty when the tile is not animated.</summary>
    public IReadOnlyList<TmxAnimationFrame> Animation { get; }

    /// <summary>The tile's own image (image-collection tile sets), else null.</summary>
    public TmxImage? Image { get; }

    /// <summary>Total length of one animation cycle in milliseconds.</summary>
    public int AnimationLengthMs
    {
        get { int t = 0; foreach (var f in Animation) t += f.DurationMs; return t; }
    }
}

/// <summary>
/// A tile set, embedded in the map or read from a .tsx file. Global ids
/// <see cref="FirstGid"/> … <see cref="FirstGid"/> + <see cref="TileCount"/> − 1 belong to it.
/// </summary>
public sealed class TmxTileset
{
    private readonly Dictionary<int, TmxTile> _tiles;

    internal TmxTileset(int firstGid, string name, string? source, int tileWidth, int tileHeight,
        int spacing, int margin, int columns, int tileCount, int tileOffsetX, int tileOffsetY,
        TmxImage? image, TmxProperties properties, Dictionary<int, TmxTile> tiles)
    {
        FirstGid = firstGid;
        Name = name;
        Source = source;
        TileWidth = tileWidth;
        TileHeight = tileHeight;
        Spacing = spacing;
        Margin = margin;
        Columns = columns;
        TileCount = tileCount;
        TileOffsetX = tileOffsetX;
        TileOffsetY = tileOffsetY;
        Image = image;
        Properties = properties;
        _tiles = tiles;
    }

    internal TmxTileset WithFirstGid(int firstGid) => new(firstGid, Name, Source, TileWidth, TileHeight,
        Spacing, Margin, Columns, TileCount, TileOffsetX, TileOffsetY, Image, Properties, _tiles);

    public int FirstGid { get; }
    public string Name { get; }

    /// <summary>Full path of the .tsx file, or null for a tile set embedded in the map.</summary>
    public string? Source { get; }
    public int TileWidth { get; }
    public int TileHeight { get; }
    public int Spacing { get; }
    public int Margin { get; }

    /// <summary>Tiles per row of the image (0 for an image collection).</summary>
    public int Columns { get; }
    public int TileCount { get; }

    /// <summary>Drawing offset of every tile in pixels (x right, y down).</summary>
    public int TileOffsetX { get; }
    public int TileOffsetY { get; }

    /// <summary>The tile sheet, or null for an image collection (each tile then has its own image).</summary>
    public TmxImage? Image { get; }
    public TmxProperties Properties { get; }

    /// <summary>Tiles that carry data (properties, animation, class or image), by local id.</summary>
    public IReadOnlyDictionary<int, TmxTile> Tiles => _tiles;

    /// <summary>Whether the global id (without flags) belongs to this tile set.</summary>
    public bool Contains(uint gid) => gid >= (uint)FirstGid && gid - (uint)FirstGid < (uint)TileCount;

    /// <summary>Per-tile data of a local id, or null.</summary>
    public TmxTile? GetTile(int tileId) => _tiles.GetValueOrDefault(tileId);

    /// <summary>
    /// The pixel rectangle of a local tile id inside <see cref="Image"/>; for an image collection, the
    /// whole image of that tile.
    /// </summary>
    public TmxRect GetSourceRect(int tileId)
    {
        if (Image is null || Columns <= 0)
        {
            var own = GetTile(tileId)?.Image;
            return new TmxRect(0, 0, own is { Width: > 0 } ? own.Width : TileWidth, own is { Height: > 0 } ? own.Height : TileHeight);
        }
        int col = tileId % Columns, row = tileId / Columns;
        return new TmxRect(Margin + col * (TileWidth + Spacing), Margin + row * (TileHeight + Spacing), TileWidth, TileHeight);
    }

    public override string ToString() => $"tileset '{Name}' (firstgid {FirstGid})";
}
