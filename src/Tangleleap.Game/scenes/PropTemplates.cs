using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;
using static Tangleleap.Scenes.LevelTemplates;

namespace Tangleleap.Scenes;

/// <summary>
/// The level's props: the solid boxes of the map with their turn-around markers, the trampoline, the ice block and the
/// platform that drops when stepped on.
/// </summary>
/// <remarks>
/// Grid things (boxes, ice blocks, gravity platforms) hang right and down from their map point; the trampoline stands
/// on it.
/// </remarks>
public static class PropTemplates
{
    public const string PhysicsPath = "Level/Physics", StandBlockPath = "Level/StandBlock",
        TrampolinePath = "Level/Trampoline", GravityPlatformPath = "Level/Platforms/Gravity";

    /// <summary>Height of an ice block's top part, the thin trigger that notices feet standing on it.</summary>
    private const float TopHeight = 0.2f;

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register(PhysicsPath, BuildPhysics);
        t.Register(StandBlockPath, BuildStandBlock);
        t.Register(TrampolinePath, BuildTrampoline);
        t.Register(GravityPlatformPath, BuildGravityPlatform);
    }

    private static GameObject BuildPhysics()
    {
        var go = new GameObject("Physics") { Tag = Tags.Physics };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Offset = new Vector2(0.5f, -0.5f);
        var pco = go.AddComponent<PhysicsColliderObject>();
        pco.coll = box;
        pco.leftEnemyObstacle = Marker(go, "LeftObstacle");
        pco.rightEnemyObstacle = Marker(go, "RightObstacle");
        return go;
    }

    private static GameObject Marker(GameObject parent, string name)
    {
        var m = new GameObject(name) { Tag = Tags.EnemyObstacle };
        m.Transform.SetParent(parent.Transform, false);
        var box = m.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // Wider than a unit: the markers of two boxes that join (one unit apart) overlap and cancel.
        box.Size = new Vector2(1.1f, 1f);
        m.AddComponent<EnemyObstacle>();
        return m;
    }

    private static GameObject BuildStandBlock()
    {
        var go = new GameObject("StandBlock") { Tag = Tags.Physics };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Offset = new Vector2(0.5f, -0.5f);
        var look = Picture(go, "Sprite", "ice_block_0", CellCentre, SortingLayers.Items);
        var block = go.AddComponent<Stand_Destroy_Block>();
        block.spriteObject = look.GameObject;
        block.render = look;
        for (int i = 0; i < 3; i++) block.sprites.Add(Get($"ice_block_{i}"));

        // The top part: feet standing on the block touch it; feet brushing its side do not.
        var top = new GameObject("Top");
        top.Transform.SetParent(go.Transform, false);
        var topBox = top.AddComponent<BoxCollider2D>();
        topBox.IsTrigger = true;
        topBox.Size = new Vector2(0.9f, TopHeight);
        topBox.Offset = new Vector2(0.5f, 0f);
        top.AddComponent<Stand_Destroy_Block_Top>().parent = block;
        return go;
    }

    private static GameObject BuildTrampoline()
    {
        var go = new GameObject("Trampoline") { Tag = Tags.Physics };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 0.8f);
        box.Offset = new Vector2(0.5f, 0.4f);
        var look = Picture(go, "Sprite", "trampoline_0", new Vector3(0.5f, 0f, 0f), SortingLayers.Items);
        var spring = go.AddComponent<Trampoline>();
        spring.coll = box;
        spring.render = look;
        for (int i = 0; i < 3; i++) spring.sprites.Add(Get($"trampoline_{i}"));
        return go;
    }

    private static GameObject BuildGravityPlatform()
    {
        const string sprite = "platform_stone_2";
        var go = new GameObject("Gravity") { Tag = Tags.Physics };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        rb.FreezeRotation = true;
        var size = Get(sprite).WorldSize;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(size.X * 0.5f, -size.Y * 0.5f);
        Picture(go, "Sprite", sprite, new Vector3(size.X * 0.5f, -size.Y * 0.5f, 0f), SortingLayers.Items);
        go.AddComponent<Platform_Gravity>();
        return go;
    }
}
