using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Level;

/// <summary>Makes a picture repeat endlessly: when the camera has left it by more than its width, it jumps past its twin.</summary>
public class BackgroundSpriteMove : Component
{
    // The pictures overlap by this much so that no seam shows between them.
    private const float Overlap = 0.0625f;

    /// <summary>The picture's twin, placed next to it.</summary>
    public GameObject? secondBack;
    /// <summary>Own width: the sprite's width times the horizontal scale.</summary>
    public float sizeX;
    /// <summary>The twin's width, computed like <see cref="sizeX"/> when it starts.</summary>
    public float sizeXSecond;
    public Vector3 lastPos;
    public Camera? mainCamera;

    protected override void Start()
    {
        mainCamera ??= Camera.Main;
        sizeX = Width(GameObject);
        if (secondBack is not null) sizeXSecond = Width(secondBack);
        lastPos = Transform.Position;
    }

    private static float Width(GameObject go) =>
        go.GetComponent<SpriteRenderer>() is { Sprite: { } s } r ? (r.DrawSize?.X ?? s.WorldSize.X) * go.Transform.LossyScale.X : 0f;

    protected override void LateUpdate()
    {
        if (Time.TimeScale == 0f || mainCamera is null || secondBack is null) return;
        var p = Transform.Position;
        float d = mainCamera.Transform.Position.X - p.X;
        if (MathF.Abs(d) > sizeX)
        {
            float twin = secondBack.Transform.Position.X;
            p.X = d > 0 ? twin + sizeXSecond - Overlap : twin - sizeXSecond + Overlap;
            Transform.Position = p;
        }
        lastPos = Transform.Position;
    }
}
