using System.Numerics;

namespace Tangleleap.Platform.Tiled;

/// <summary>The shape of a map object.</summary>
public enum TmxObjectShape { Rectangle, Point, Ellipse, Polygon, Polyline, Text, Tile }

/// <summary>A rectangle in map tiles: x right and y down from the map's top-left corner.</summary>
public readonly record struct TmxTileRect(float X, float Y, float Width, float Height);

/// <summary>The text of a text object.</summary>
public sealed record TmxText(string Content, string FontFamily, int PixelSize, bool Wrap, TmxColor Color,
    bool Bold, bool Italic, bool Underline, bool Strikeout, string HorizontalAlign, string VerticalAlign);

/// <summary>
/// A map object. Coordinates are pixels as in the file (x right, y down from the map's top-left
/// corner); <see cref="TileRect"/> gives them in map tiles. A tile object is anchored at its
/// bottom-left corner, every other shape at its top-left. Values coming from a template are already
/// merged in: the instance's attributes and properties win.
/// </summary>
public sealed class TmxObject
{
    internal TmxObject(int id, string name, string type, float x, float y, float width, float height, float rotation,
        bool visible, uint rawGid, TmxObjectShape shape, Vector2[] points, TmxText? text, TmxProperties properties,
        string? template, int mapTileWidth, int mapTileHeight)
    {
        Id = id;
        Name = name;
        Type = type;
        X = x;
        Y = y;
        Width = width;
        Height = height;
        Rotation = rotation;
        Visible = visible;
        RawGid = rawGid;
        Shape = shape;
        Points = points;
        Text = text;
        Properties = properties;
        Template = template;
        _tileWidth = mapTileWidth;
        _tileHeight = mapTileHeight;
    }

    private readonly int _tileWidth;
    private readonly int _tileHeight;

    public int Id { get; }
    public string Name { get; }

    /// <summary>The object's <c>type</c> or (newer files) <c>class</c>; "" when none.</summary>
    public string Type { get; }
    public float X { get; }
    public float Y { get; }
    public float Width { get; }
    public float Height { get; }

    /// <summary>Clockwise rotation in degrees around (X, Y).</summary>
    public float Rotation { get; }
    public bool Visible { get; }
    public TmxObjectShape Shape { get; }

    /// <summary>Raw global id with flip bits for a tile object, else 0.</summary>
    public uint RawGid { get; }

    /// <summary>Global id without flip bits for a tile object, else 0.</summary>
    public uint Gid => TmxGid.Clean(RawGid);
    public TileFlip Flip => TmxGid.Flip(RawGid);

    /// <summary>Polygon or polyline points in pixels relative to (X, Y); empty for other shapes.</summary>
    public IReadOnlyList<Vector2> Points { get; }

    /// <summary>The text of a text object, else null.</summary>
    public TmxText? Text { get; }
    public TmxProperties Properties { get; }

    /// <summary>Full path of the template this object was made from, or null.</summary>
    public string? Template { get; }

    /// <summary>A custom property as text; "" when the object has no such property.</summary>
    public string GetString(string name) => Properties.GetString(name);

    /// <summary>The rectangle in map tiles: pixel values divided by the map's tile width and height.</summary>
    public TmxTileRect TileRect => new(X / _tileWidth, Y / _tileHeight, Width / _tileWidth, Height / _tileHeight);

    public override string ToString() => $"object {Id}";
}
