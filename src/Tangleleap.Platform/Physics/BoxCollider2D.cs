using Vector2 = System.Numerics.Vector2;

namespace Tangleleap.Platform.Physics;

/// <summary>An axis-aligned box in its object's local space (turned and scaled with the object).</summary>
public sealed class BoxCollider2D : Collider2D
{
    private Vector2 _size = Vector2.One;

    /// <summary>Width and height in local units (before the object's scale).</summary>
    public Vector2 Size
    {
        get => _size;
        set
        {
            if (!(value.X > 0f) || !(value.Y > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "box size must be positive");
            if (_size == value) return;
            _size = value;
            Rebuild();
        }
    }

    /// <inheritdoc />
    protected override int GetLocalOutline(Span<Vector2> points)
    {
        float hx = _size.X * 0.5f, hy = _size.Y * 0.5f;
        points[0] = new Vector2(-hx, -hy);
        points[1] = new Vector2(hx, -hy);
        points[2] = new Vector2(hx, hy);
        points[3] = new Vector2(-hx, hy);
        return 4;
    }
}
