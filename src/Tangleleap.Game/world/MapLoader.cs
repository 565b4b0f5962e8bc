using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>Builds the level from the current level's map: tile layers, then every object from its template.</summary>
public class MapLoader : Component
{
    /// <summary>A TMX file to load instead of the current level's map (test fixtures, hand-made maps); null: the level's own.</summary>
    public string? MapFile;

    /// <summary>Why the map could not be loaded (null while it loaded or has not been tried); also written to the log.</summary>
    public string? LoadError { get; protected set; }
}
