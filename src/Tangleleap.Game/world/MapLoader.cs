using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>Builds the level from the current level's map: tile layers, then every object from its template.</summary>
public class MapLoader : Component
{
}
