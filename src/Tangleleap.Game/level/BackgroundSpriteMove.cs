using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Level;

/// <summary>
/// One scenery picture behind the level, on a layer object hung on the camera: it repeats sideways without a seam
/// and scrolls across the screen at its own rate, so the far picture drifts slowly, the near one faster, and the
/// level's tiles at the camera's own speed (depth).
/// </summary>
/// <remarks>
/// <para>Rate: when the camera moves d units, the picture moves <see cref="rate"/>·d units across the screen (against
/// the camera's motion), that is (1 − rate)·d units in the world. 0 holds it on the screen, 1 holds it in the world.</para>
/// <para>Repeat: the renderer draws whole copies of its picture side by side (<see cref="SpriteRenderer.Tiled"/>),
/// at the picture's own size times the layer's scale (the zoom of the view), as many as cover the view whatever
/// its width plus one, so that the copy sliding out on one side is already there on the other. The copies abut
/// exactly (each starts where the last ended), so no seam shows. The copies' edges sit at
/// (1 − rate)·camera x + k·(copy width); the layer's left edge is the last such edge at or left of the view's.</para>
/// <para>Placed once per frame after the camera rig has moved the camera (<see cref="ParallaxSystem"/>), so the
/// picture never lags the view by a frame; also while a panel stops play.</para>
/// </remarks>
public class BackgroundSpriteMove : Component
{
    /// <summary>The far picture's rate (sky, distant hills).</summary>
    public const float FarRate = 0.25f;
    /// <summary>The near picture's rate (the scenery just behind the level).</summary>
    public const float NearRate = 0.5f;

    /// <summary>How far the picture moves across the screen per unit the camera moves.</summary>
    public float rate = FarRate;
    /// <summary>The camera whose view the picture fills (the main camera when not set).</summary>
    public Camera? mainCamera;
    /// <summary>One copy's width in the world after the last placement: the picture's width times the layer's scale.</summary>
    public float sizeX;
    /// <summary>How many copies the last placement drew.</summary>
    public int copies;

    private SpriteRenderer? _renderer;

    protected override void Awake() => _renderer = GetComponent<SpriteRenderer>();

    protected override void OnEnable() => Engine.GetOrAddSystem<ParallaxSystem>().Add(this);

    protected override void OnDisable() => Engine.GetOrAddSystem<ParallaxSystem>().Remove(this);

    /// <summary>The world x where the picture's copies have an edge for a camera at <paramref name="cameraX"/> (any multiple of the copy width away is one too).</summary>
    public float EdgeFor(float cameraX) => (1f - rate) * cameraX;

    /// <summary>Sizes the layer to cover the view and puts its copies where the camera's position says.</summary>
    public void Place()
    {
        _renderer ??= GetComponent<SpriteRenderer>();
        var cam = mainCamera ??= Camera.Main;
        if (_renderer is not { Sprite: { } sprite } r || cam is null) return;
        float scale = MathF.Abs(Transform.LossyScale.X);
        float w = sprite.WorldSize.X;
        if (!(scale > 0f) || !(w > 0f)) return;

        r.Tiled = true;
        float view = cam.ViewWidth;
        float step = w * scale;
        copies = Math.Max(2, (int)MathF.Ceiling(view / step) + 1);
        sizeX = step;
        var size = new Vector2(copies * w, sprite.WorldSize.Y);
        if (r.DrawSize != size) r.DrawSize = size;

        float camX = cam.Transform.Position.X;
        float edge = EdgeFor(camX);
        float viewLeft = camX - view * 0.5f;
        float left = edge + step * MathF.Floor((viewLeft - edge) / step);
        // Rounding can leave the edge a hair right of the view's; one copy further left then.
        if (left > viewLeft) left -= step;
        float pivot = r.FlipX ? 1f - sprite.Pivot.X : sprite.Pivot.X;
        var p = Transform.Position;
        Transform.Position = new Vector3(left + copies * step * pivot, p.Y, p.Z);
    }
}

/// <summary>Places every scenery picture once per frame, after the camera rig has moved the camera and before drawing.</summary>
public sealed class ParallaxSystem : EngineSystem
{
    private readonly List<BackgroundSpriteMove> _layers = new(2);

    /// <summary>After the camera rig (100).</summary>
    public override int Order => 110;

    internal void Add(BackgroundSpriteMove layer) { if (!_layers.Contains(layer)) _layers.Add(layer); }
    internal void Remove(BackgroundSpriteMove layer) => _layers.Remove(layer);

    /// <summary>Places the layers now (also used after a view switch that moved the camera outside the frame).</summary>
    public void PlaceAll()
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            if (_layers[i].IsActiveAndEnabled) _layers[i].Place();
        }
    }

    /// <inheritdoc />
    protected override void OnLateFrame() => PlaceAll();
}
