using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>A polyline drawn with a width and colour (a spider's thread, a chain). Points are world positions unless <see cref="UseLocalSpace"/>.</summary>
public sealed class LineRenderer : Renderer
{
    public LineRenderer() : base(SortingLayers.Default) { }

    private Vector3[] _points = new Vector3[2];

    public int PositionCount
    {
        get => _points.Length;
        set { if (value != _points.Length) Array.Resize(ref _points, Math.Max(0, value)); }
    }

    public void SetPosition(int index, Vector3 position) => _points[index] = position;
    public Vector3 GetPosition(int index) => _points[index];
    public ReadOnlySpan<Vector3> Points => _points;

    public float Width { get; set; } = 0.1f;
    public Color Color { get; set; } = Color.White;
    public bool UseLocalSpace { get; set; }

    /// <summary>The sprite drawn along the line (stretched per segment); a plain colour when null.</summary>
    public Sprite? Sprite { get; set; }
}
