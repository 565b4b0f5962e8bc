using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>A short text drawn in the world at its object's position (the flag's score label).</summary>
public class WorldLabel : Component
{
    public string Text = "";
    public Color Color = Color.White;
    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.7f;
    public int SortingLayer = SortingLayers.Effects;
}
