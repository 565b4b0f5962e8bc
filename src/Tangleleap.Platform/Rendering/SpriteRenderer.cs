using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// Draws a sprite at its object's transform. The host draws renderers by sorting layer, then order in layer,
/// then creation order; hidden when disabled or when its object is off.
/// </summary>
public sealed class SpriteRenderer : Renderer
{
    public SpriteRenderer() : base(SortingLayers.Default) { }

    /// <summary>The picture; nothing is drawn when null.</summary>
    public Sprite? Sprite { get; set; }

    /// <summary>Tint multiplied with the picture (alpha included).</summary>
    public Color Color { get; set; } = Color.White;

    public bool FlipX { get; set; }
    public bool FlipY { get; set; }

    /// <summary>World-space size the sprite is stretched to instead of its own size (tiled backgrounds, bars); null: natural size.</summary>
    public Vector2? DrawSize { get; set; }

    /// <summary>Repeat the sprite to fill <see cref="DrawSize"/> instead of stretching it.</summary>
    public bool Tiled { get; set; }

    /// <summary>World-space bounds of what is drawn (centre and size), ignoring rotation.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            var pos = Transform.Position;
            var scale = Transform.LossyScale;
            if (Sprite is null) return (new Vector2(pos.X, pos.Y), new Vector2(pos.X, pos.Y));
            var size = DrawSize ?? Sprite.WorldSize;
            var w = size.X * MathF.Abs(scale.X);
            var h = size.Y * MathF.Abs(scale.Y);
            var px = Sprite.Pivot.X; var py = Sprite.Pivot.Y;
            if (FlipX ^ scale.X < 0) px = 1 - px;
            if (FlipY ^ scale.Y < 0) py = 1 - py;
            var min = new Vector2(pos.X - w * px, pos.Y - h * py);
            return (min, min + new Vector2(w, h));
        }
    }

    /// <summary>Whether the camera's view overlaps this renderer's bounds (and the renderer is shown).</summary>
    public bool IsVisibleTo(Camera camera)
    {
        if (!IsActiveAndEnabled || Sprite is null) return false;
        var (min, max) = Bounds;
        var (vmin, vmax) = camera.ViewBounds;
        return max.X >= vmin.X && min.X <= vmax.X && max.Y >= vmin.Y && min.Y <= vmax.Y;
    }

    /// <summary>Shown and seen by any enabled camera of the current engine.</summary>
    public bool IsVisibleToAnyCamera
    {
        get
        {
            if (!IsActiveAndEnabled || Sprite is null) return false;
            var (min, max) = Bounds;
            return Camera.AnySees(min, max);
        }
    }

    /// <summary>Visible to the main camera (false when there is none).</summary>
    public bool IsVisible => Camera.Main is { } cam && IsVisibleTo(cam);
}

/// <summary>The sorting layers of the game, back to front.</summary>
public static class SortingLayers
{
    public const int Background = -100;
    public const int BackgroundFar = -90;
    public const int Tiles = -10;
    public const int Default = 0;
    public const int Items = 10;
    public const int Enemies = 20;
    public const int Player = 30;
    public const int Foreground = 50;
    public const int Effects = 60;
}
