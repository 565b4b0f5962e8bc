using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;
using static Tangleleap.Scenes.LevelTemplates;

namespace Tangleleap.Scenes;

/// <summary>
/// The moving platforms: horizontal, vertical, zig-zag, the descending column and the wheel of four platforms.
/// Every platform is a kinematic solid body tagged "Physics" (the player's feet stand on it), moved only by the
/// velocity its behaviour sets.
/// </summary>
public static class PlatformTemplates
{
    /// <summary>Platforms in a descending column: 4 × 7.8 covers the 28 units between the column's top and the kill floor.</summary>
    public const int ColumnPlatforms = 4;

    /// <summary>Colour and width of the wheel's spokes.</summary>
    public static readonly Color SpokeColour = new(0.36f, 0.25f, 0.16f, 1f);
    public const float SpokeWidth = 0.15f;

    public static void Register(TemplateCatalog t)
    {
        t.Register("Level/Platforms/Vertical", () => Moving<MovingPlatformVertical>("Vertical", "platform_3"));
        t.Register("Level/Platforms/Horizontal", () => Moving<MovingPlatformHorizontal>("Horizontal", "platform_3"));
        t.Register("Level/Platforms/ZigZag", () => Moving<MovingPlatformZigZag>("ZigZag", "platform_2"));
        t.Register("Level/Platforms/VerticalMultiple", BuildColumn);
        t.Register("Level/Platforms/Quad", BuildWheel);
    }

    /// <summary>A platform hanging from the object's point (its top-left corner) with its behaviour.</summary>
    private static GameObject Moving<T>(string name, string sprite) where T : MovingPlatformBase, new()
    {
        var go = Body(name, sprite, centred: false);
        go.AddComponent<T>().rigid = go.GetComponent<Rigidbody2D>();
        return go;
    }

    /// <summary>A kinematic solid the size of its picture; <paramref name="centred"/> hangs it centred under the point, else to its right.</summary>
    private static GameObject Body(string name, string sprite, bool centred)
    {
        var go = new GameObject(name) { Tag = Tags.Physics };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var size = Get(sprite).WorldSize;
        var centre = new Vector2(centred ? 0f : size.X * 0.5f, -size.Y * 0.5f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = centre;
        Picture(go, "Sprite", sprite, new Vector3(centre, 0f), SortingLayers.Items);
        return go;
    }

    // The column's controller at the map point and its platforms, which place themselves from the column's top down.
    private static GameObject BuildColumn()
    {
        var root = new GameObject("VerticalMultiple");
        var main = root.AddComponent<MovingPlatformVerticalMultiMain>();
        for (int i = 0; i < ColumnPlatforms; i++)
        {
            var p = Body("Platform" + i, "platform_3", centred: false);
            p.Transform.SetParent(root.Transform, false);
            var sub = p.AddComponent<MovingPlatformVerticalMultiSub>();
            sub.rigid = p.GetComponent<Rigidbody2D>();
            sub.mainPar = root;
            sub.index = i;
            main.smalls.Add(p);
        }
        return root;
    }

    // The wheel: its picture and hub at the centre, four platforms on the corners L, T, R and B, and a spoke to each.
    private static GameObject BuildWheel()
    {
        var root = new GameObject("Quad");
        Picture(root, "Wheel", "wheel", Vector3.Zero, SortingLayers.Default);
        Picture(root, "Hub", "wheel_hub", Vector3.Zero, SortingLayers.Default).SortingOrder = 1;
        var quad = root.AddComponent<PlatformQuad>();
        for (int i = 0; i < 4; i++)
        {
            var p = Body("Platform" + i, "platform_3", centred: true);
            p.Transform.SetParent(root.Transform, false);
            var big = p.AddComponent<Moving_Platform_Big>();
            big.rigid = p.GetComponent<Rigidbody2D>();
            big.parent = root;
            big.index = i;
            var corner = Moving_Platform_Big.StartCorner(i, big.distance);
            p.Transform.LocalPosition = new Vector3(corner, 0f);
            quad.smalls.Add(p);

            var spoke = new GameObject("Spoke" + i);
            spoke.Transform.SetParent(root.Transform, false);
            var line = spoke.AddComponent<LineRenderer>();
            line.Width = SpokeWidth;
            line.Color = SpokeColour;
            var q = spoke.AddComponent<PlatformQuadLine>();
            q.platform = p;
            q.parent = root;
            q.line = line;
            q.platformAnchor = new Vector3(0f, -Get("platform_3").WorldSize.Y * 0.5f, 0f);
        }
        return root;
    }
}
