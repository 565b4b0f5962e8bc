using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// Draws one built tile layer (see <see cref="TileLayerBuilder"/>) in the world: the host draws its chunks that the
/// camera sees, each tile from its tile set's image, in sorting-layer and order sequence with the sprites.
/// The layer's own world placement is used as is; the object's transform does not move it.
/// </summary>
public sealed class TilemapRenderer : Renderer
{
    public TilemapRenderer() : base(SortingLayers.Tiles) { }

    /// <summary>The layer to draw.</summary>
    public BuiltTileLayer? Layer { get; set; }

    /// <summary>The tile sets of the layer's map, indexed as <see cref="BuiltTileCell.TilesetIndex"/>.</summary>
    public IReadOnlyList<TmxTileset> Tilesets { get; set; } = Array.Empty<TmxTileset>();

    /// <summary>Tint multiplied with every tile; the layer's opacity is multiplied into its alpha when drawn.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>Image file of a tile set (a path under the resources folder or an absolute one), or null for an image collection.</summary>
    public string? TilesetImage(int tilesetIndex) =>
        tilesetIndex >= 0 && tilesetIndex < Tilesets.Count ? Tilesets[tilesetIndex].Image?.Source : null;

    /// <summary>Makes one renderer object per visible tile layer of a map, in the map's draw order.</summary>
    public static List<TilemapRenderer> CreateAll(TmxMap map, IReadOnlyList<BuiltTileLayer> layers, int sortingLayer = SortingLayers.Tiles)
    {
        var result = new List<TilemapRenderer>(layers.Count);
        foreach (var layer in layers)
        {
            var go = new GameObject($"Tiles {layer.Name}");
            var r = go.AddComponent<TilemapRenderer>();
            r.Layer = layer;
            r.Tilesets = map.Tilesets;
            r.SortingLayer = sortingLayer;
            r.SortingOrder = layer.DrawOrder;
            r.Enabled = layer.Visible;
            result.Add(r);
        }
        return result;
    }
}
