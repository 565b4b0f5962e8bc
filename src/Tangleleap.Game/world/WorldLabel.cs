using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>A short text drawn in the world at its object's position (the flag's score label).</summary>
public class WorldLabel : WorldText
{
}
