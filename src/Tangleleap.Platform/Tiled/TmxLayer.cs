namespace Tangleleap.Platform.Tiled;

/// <summary>
/// A layer of the map. Group layers are flattened away when reading: their offsets are added to their
/// children's, their opacity multiplied in and their visibility and-ed in.
/// </summary>
public abstract class TmxLayer
{
    private protected TmxLayer(int id, string name, string type, bool visible, float opacity, float offsetX, float offsetY, TmxProperties properties)
    {
        Id = id;
        Name = name;
        Type = type;
        Visible = visible;
        Opacity = opacity;
        OffsetX = offsetX;
        OffsetY = offsetY;
        Properties = properties;
    }

    /// <summary>The layer's id (0 when the file has none).</summary>
    public int Id { get; }
    public string Name { get; }

    /// <summary>The layer's <c>class</c>; "" when none.</summary>
    public string Type { get; }
    public bool Visible { get; }
    public float Opacity { get; }

    /// <summary>Drawing offset in pixels (x right, y down), enclosing groups included.</summary>
    public float OffsetX { get; }
    public float OffsetY { get; }
    public TmxProperties Properties { get; }

    /// <summary>How the layer is named in messages.</summary>
    public override string ToString() => $"layer '{Name}' (id {Id})";
}

/// <summary>A tile layer. <see cref="Grid"/> spans the map (for infinite maps, the bounds of all chunks,
/// starting at map tile <see cref="TmxMap.OriginX"/>, <see cref="TmxMap.OriginY"/>).</summary>
public sealed class TmxTileLayer : TmxLayer
{
    internal TmxTileLayer(int id, string name, string type, bool visible, float opacity, float offsetX, float offsetY,
        TmxProperties properties, TileGrid grid)
        : base(id, name, type, visible, opacity, offsetX, offsetY, properties) => Grid = grid;

    public int Width => Grid.Width;
    public int Height => Grid.Height;

    /// <summary>The layer's cells as raw ids. Treat it as read-only: a rewrite returns a new grid.</summary>
    public TileGrid Grid { get; internal set; }
}

/// <summary>An object layer with its objects in file order.</summary>
public sealed class TmxObjectLayer : TmxLayer
{
    internal TmxObjectLayer(int id, string name, string type, bool visible, float opacity, float offsetX, float offsetY,
        TmxProperties properties, TmxColor? color, IReadOnlyList<TmxObject> objects)
        : base(id, name, type, visible, opacity, offsetX, offsetY, properties)
    {
        Color = color;
        Objects = objects;
    }

    /// <summary>The colour the editor shows the objects in, if set.</summary>
    public TmxColor? Color { get; }

    /// <summary>The objects in file order.</summary>
    public IReadOnlyList<TmxObject> Objects { get; }
}

/// <summary>An image layer.</summary>
public sealed class TmxImageLayer : TmxLayer
{
    internal TmxImageLayer(int id, string name, string type, bool visible, float opacity, float offsetX, float offsetY,
        TmxProperties properties, TmxImage? image, bool repeatX, bool repeatY)
        : base(id, name, type, visible, opacity, offsetX, offsetY, properties)
    {
        Image = image;
        RepeatX = repeatX;
        RepeatY = repeatY;
    }

    public TmxImage? Image { get; }
    public bool RepeatX { get; }
    public bool RepeatY { get; }
}
