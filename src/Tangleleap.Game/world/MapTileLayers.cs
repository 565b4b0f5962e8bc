using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.World;

/// <summary>The built tile layers of the loaded map with the map's tile sets, for drawing.</summary>
public class MapTileLayers : Component
{
    public IReadOnlyList<BuiltTileLayer> Layers = Array.Empty<BuiltTileLayer>();
    public IReadOnlyList<TmxTileset> Tilesets = Array.Empty<TmxTileset>();
    public int SortingOrder;
}
