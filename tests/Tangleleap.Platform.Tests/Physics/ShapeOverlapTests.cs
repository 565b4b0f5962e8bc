using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using Tangleleap.Platform.Physics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using ATransform = nkast.Aether.Physics2D.Common.Transform;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>Our allocation-free polygon overlap against Aether's own test, on placements around the edges.</summary>
public sealed class ShapeOverlapTests
{
    [Theory]
    // x, y, degrees of a 1 × 1 box against a 2 × 0.5 box at the origin, rotated by its own angle
    [InlineData(0f, 0f, 0f, 0f, true)]        // one inside the other
    [InlineData(1.4f, 0f, 0f, 0f, true)]      // overlapping at the right end
    [InlineData(1.51f, 0f, 0f, 0f, true)]     // apart by less than the two skins
    [InlineData(1.53f, 0f, 0f, 0f, false)]    // apart by more than the skins
    [InlineData(0f, 0.76f, 0f, 0f, true)]     // just above, within the skins
    [InlineData(0f, 0.8f, 0f, 0f, false)]     // clear above
    [InlineData(1.6f, 0.2f, 45f, 0f, true)]   // a diamond corner poking into the end
    [InlineData(1.8f, 0.2f, 45f, 0f, false)]  // a diamond beside the end
    [InlineData(0f, 0.9f, 0f, 30f, true)]     // the long box tilted up into the square
    [InlineData(0f, 1.4f, 0f, 30f, false)]    // tilted, still below the square
    [InlineData(2.2f, 1.2f, 10f, -20f, false)] // both turned, apart diagonally
    public void Agrees_with_aether_on_boxes_near_each_other(float x, float y, float degreesA, float degreesB, bool expected)
    {
        var a = new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.5f), 1f);
        var b = new PolygonShape(PolygonTools.CreateRectangle(1f, 0.25f), 1f);
        var xa = new ATransform(new AVec(x, y), degreesA * MathF.PI / 180f);
        var xb = new ATransform(new AVec(0f, 0f), degreesB * MathF.PI / 180f);

        bool aether = Collision.TestOverlap(a, 0, b, 0, ref xa, ref xb);
        Assert.Equal(expected, aether); // the case means what its comment says
        Assert.Equal(aether, ShapeOverlap.Test(a, ref xa, b, ref xb));
        Assert.Equal(aether, ShapeOverlap.Test(b, ref xb, a, ref xa));
    }
}
