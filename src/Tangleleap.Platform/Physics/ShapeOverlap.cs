using nkast.Aether.Physics2D.Collision.Shapes;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tangleleap.Platform.Physics;

/// <summary>
/// Overlap of two convex polygons without allocating (Aether's <c>Collision.TestOverlap</c> copies both shapes'
/// vertices into new arrays on every call).
/// </summary>
/// <remarks>A separating-axis test over the edge normals of both polygons, each grown by its skin radius: the
/// shapes overlap unless some axis separates them by more than the two radii. Near a corner this counts as
/// overlapping what lies within the radii of the square corner rather than the rounded one (at most
/// 0.01 × (√2 − 1) per shape with Aether's skin).</remarks>
internal static class ShapeOverlap
{
    /// <summary>Most vertices one of our polygons has.</summary>
    public const int MaxVertices = 8;

    /// <summary>Whether the two polygons, placed by their transforms, overlap.</summary>
    public static bool Test(PolygonShape a, ref ATransform xa, PolygonShape b, ref ATransform xb)
    {
        Span<AVec> wa = stackalloc AVec[MaxVertices];
        Span<AVec> wb = stackalloc AVec[MaxVertices];
        int na = ToWorld(a, ref xa, wa), nb = ToWorld(b, ref xb, wb);
        return Test(wa[..na], a.Radius, wb[..nb], b.Radius);
    }

    /// <summary>Whether two counter-clockwise convex polygons given in world space, grown by their radii, overlap.</summary>
    public static bool Test(ReadOnlySpan<AVec> a, float radiusA, ReadOnlySpan<AVec> b, float radiusB)
    {
        float radii = radiusA + radiusB;
        return !Separates(a, b, radii) && !Separates(b, a, radii);
    }

    /// <summary>The world-space vertices of <paramref name="shape"/> (at most <see cref="MaxVertices"/>).</summary>
    public static int ToWorld(PolygonShape shape, ref ATransform xf, Span<AVec> result)
    {
        var v = shape.Vertices;
        int n = Math.Min(v.Count, result.Length);
        for (int i = 0; i < n; i++)
        {
            var p = v[i];
            result[i] = ATransform.Multiply(ref p, ref xf);
        }
        return n;
    }

    /// <summary>Whether an edge normal of <paramref name="faces"/> separates <paramref name="other"/> by more than the radii.</summary>
    private static bool Separates(ReadOnlySpan<AVec> faces, ReadOnlySpan<AVec> other, float radii)
    {
        int n = faces.Length;
        for (int i = 0; i < n; i++)
        {
            var p = faces[i];
            var q = faces[i + 1 == n ? 0 : i + 1];
            float ex = q.X - p.X, ey = q.Y - p.Y;
            float len = MathF.Sqrt(ex * ex + ey * ey);
            if (len < 1e-12f) continue;
            // Outward normal of a counter-clockwise edge.
            float nx = ey / len, ny = -ex / len;
            float min = float.MaxValue;
            for (int j = 0; j < other.Length; j++)
                min = MathF.Min(min, (other[j].X - p.X) * nx + (other[j].Y - p.Y) * ny);
            if (min > radii) return true;
        }
        return false;
    }
}
