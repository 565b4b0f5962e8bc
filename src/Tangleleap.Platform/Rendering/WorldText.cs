using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>Where a world text sits against its object's position.</summary>
public enum WorldTextAlignment
{
    Left,
    Center,
    Right,
}

/// <summary>
/// A text drawn in the world at its object's position (floating score labels): sized in world units, drawn among
/// the sprites by <see cref="Renderer.SortingLayer"/> and <see cref="Renderer.SortingOrder"/>. The host's world pass draws it.
/// </summary>
public class WorldText : Renderer
{
    public WorldText() : base(SortingLayers.Effects) { }

    public string Text = "";
    public Color Color = Color.White;

    /// <summary>Height of a line in world units.</summary>
    public float Size = 0.7f;

    public WorldTextAlignment Alignment = WorldTextAlignment.Center;

    /// <summary>Whether colour and size tags in <see cref="Text"/> are read as rich text.</summary>
    public bool RichText = true;
}
