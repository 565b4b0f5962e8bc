using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// An orthographic camera: its object's position is the view centre, <see cref="OrthographicSize"/> is half the
/// view height in world units, and the width follows the aspect ratio the host reports.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>Half the view height in world units.</summary>
    public float OrthographicSize { get; set; } = 12f;

    private float? _fixedAspect;
    private ViewSurface? _view;

    /// <summary>
    /// Width divided by height of the output: the engine's <see cref="ViewSurface"/> as the host reports it (16:9
    /// until then). Setting it fixes the camera to that aspect whatever the host shows (tests, fixed-shape views).
    /// </summary>
    public float Aspect
    {
        get
        {
            if (_fixedAspect is { } a) return a;
            _view ??= Engine.GetSystem<ViewSurface>();
            return _view?.Aspect ?? ViewSurface.DefaultAspect;
        }
        set => _fixedAspect = value;
    }

    /// <summary>Colour the view is cleared with.</summary>
    public Color BackgroundColor { get; set; } = new(0.45f, 0.75f, 0.95f);

    /// <summary>Marks the main camera (the one the host draws the world through).</summary>
    public bool IsMain { get; set; } = true;

    /// <summary>Half the view width in world units.</summary>
    public float HalfWidth => OrthographicSize * Aspect;

    /// <summary>The view's world width.</summary>
    public float ViewWidth => 2 * HalfWidth;

    public (Vector2 Min, Vector2 Max) ViewBounds
    {
        get
        {
            var p = Transform.Position;
            return (new Vector2(p.X - HalfWidth, p.Y - OrthographicSize), new Vector2(p.X + HalfWidth, p.Y + OrthographicSize));
        }
    }

    /// <summary>The first enabled main camera of the current engine, or null.</summary>
    public static Camera? Main
    {
        get
        {
            var engine = Engine.CurrentOrNull;
            if (engine is null) return null;
            foreach (var c in engine.Cameras)
                if (c.IsMain && c.IsActiveAndEnabled) return c;
            return null;
        }
    }

    /// <summary>Whether the view overlaps the world box from <paramref name="min"/> to <paramref name="max"/> (edges touching count).</summary>
    public bool Sees(Vector2 min, Vector2 max)
    {
        var (vmin, vmax) = ViewBounds;
        return max.X >= vmin.X && min.X <= vmax.X && max.Y >= vmin.Y && min.Y <= vmax.Y;
    }

    /// <summary>Whether any enabled camera of the current engine sees the box (e.g. "not visible on any camera": destroy).</summary>
    public static bool AnySees(Vector2 min, Vector2 max)
    {
        var engine = Engine.CurrentOrNull;
        if (engine is null) return false;
        foreach (var c in engine.Cameras)
            if (c.IsActiveAndEnabled && c.Sees(min, max)) return true;
        return false;
    }

    /// <summary>World point to a viewport point (0..1, origin bottom-left).</summary>
    public Vector2 WorldToViewportPoint(Vector3 world)
    {
        var (min, max) = ViewBounds;
        return new Vector2((world.X - min.X) / (max.X - min.X), (world.Y - min.Y) / (max.Y - min.Y));
    }

    /// <summary>Viewport point (0..1, origin bottom-left) to world.</summary>
    public Vector3 ViewportToWorldPoint(Vector2 viewport)
    {
        var (min, max) = ViewBounds;
        return new Vector3(min.X + viewport.X * (max.X - min.X), min.Y + viewport.Y * (max.Y - min.Y), 0);
    }

    // Each engine keeps its own enabled cameras: enemies ask for the main camera every step, and one list shared by
    // every engine (behind a lock) made them pay for the other engines' cameras too.
    protected internal override void OnEnable() => Engine.Cameras.Add(this);
    protected internal override void OnDisable() => Engine.Cameras.Remove(this);
}
