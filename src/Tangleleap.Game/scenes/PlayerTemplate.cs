using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Player;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Scenes;

/// <summary>The player character template "Level/Player" and the small templates only it uses.</summary>
/// <remarks>
/// The box is sized for the scripted distances: with its origin at the box centre, the big form (scale 1.1) has its
/// feet 1.078 below the origin, so the flag slide that ends at y −5.92 leaves it standing on the ground at −7. The
/// small form (scale 0.8) is 1.57 tall and 0.70 wide, the big one 2.16 by 0.97. The parts are drawn for a figure
/// 2 units tall, shrunk to the box by <see cref="PartScale"/>.
/// </remarks>
public static class PlayerTemplate
{
    public const string Path = "Level/Player";
    public const string CameraColliderPath = "Level/CameraCollider";
    public const string BubblePath = "Level/Bubble";

    /// <summary>The root box in the object's own units (before the form's scale).</summary>
    public static readonly Vector2 BoxSize = new(0.88f, 1.96f);

    /// <summary>Scale of the body parts: the pose art is 2 units tall, the box <see cref="BoxSize"/>.Y.</summary>
    public const float PartScale = 0.98f;

    public static readonly Vector2 FeetSize = new(0.74f, 0.12f);
    public static readonly Vector2 HeadSize = new(0.6f, 0.1f);

    public static void Register(Engine engine)
    {
        engine.Templates.Register(CameraColliderPath, BuildCameraCollider);
        engine.Templates.Register(BubblePath, BuildBubble);
        engine.Templates.Register(Path, () => BuildPlayer(engine));
    }

    private static GameObject BuildPlayer(Engine engine)
    {
        var root = new GameObject("Player") { Tag = Tags.Player, Layer = World.WorldLayers.Player };
        var rigid = root.AddComponent<Rigidbody2D>();
        rigid.BodyType = RigidbodyType2D.Dynamic;
        rigid.FreezeRotation = true;
        rigid.GravityScale = 1f;
        var box = root.AddComponent<BoxCollider2D>();
        box.Size = BoxSize;

        var (body, custome, pose) = BuildLooks(root);
        var tint = custome.colorAnimator!;

        var trigger = Child(root, "trigger");
        var triggerBox = trigger.AddComponent<BoxCollider2D>();
        triggerBox.IsTrigger = true;
        triggerBox.Size = BoxSize;
        trigger.AddComponent<PlayerTriggerController>().player = root;

        var feet = Child(root, "feet");
        feet.Tag = Tags.PlayerFeet;
        feet.Transform.LocalPosition = new Vector3(0f, -BoxSize.Y / 2f, 0f);
        var feetBox = feet.AddComponent<BoxCollider2D>();
        feetBox.IsTrigger = true;
        feetBox.Size = FeetSize;
        feet.AddComponent<PlayerFeetController>().player = root;

        var head = Child(root, "head");
        head.Tag = Tags.PlayerHead;
        head.Transform.LocalPosition = new Vector3(0f, BoxSize.Y / 2f, 0f);
        var headBox = head.AddComponent<BoxCollider2D>();
        headBox.IsTrigger = true;
        headBox.Size = HeadSize;

        var player = root.AddComponent<PlayerController>();
        player.body = body;
        player.spriteObject = custome.body!.GameObject;
        player.actionAnimator = pose;
        player.colorAnimator = tint;
        player.characterCustome = custome;
        player.cameraColliderTemplate = engine.Templates.Get(CameraColliderPath);
        player.bubble = engine.Templates.Get(BubblePath);
        player.bulletTemplate = engine.Templates.TryGet(BulletTemplates.Path);
        player.DiamondClip = AudioLibrary.Of(engine)[nameof(PlayerController.DiamondClip)];
        return root;
    }

    /// <summary>
    /// The character's looks under <paramref name="root"/>: the "body" child with the six part renderers dressed by
    /// <see cref="CharacterCustome"/>, posed by <see cref="CharacterPoseAnimator"/> and tinted through its animator.
    /// The level's character and the endless modes' runner wear the same.
    /// </summary>
    public static (GameObject Body, CharacterCustome Custome, CharacterPoseAnimator Pose) BuildLooks(GameObject root)
    {
        var body = Child(root, "body");
        body.Transform.LocalScale = new Vector3(PartScale, PartScale, 1f);
        var custome = body.AddComponent<CharacterCustome>();
        var pose = body.AddComponent<CharacterPoseAnimator>();
        var tint = body.AddComponent<Animator>();
        custome.colorAnimator = tint;
        // Creation order is the draw order within the character (the renderers share one sorting order).
        string[] drawOrder = ["leg_l", "leg_r", "hand_l", "body", "head", "hand_r"];
        var renderers = new Dictionary<string, SpriteRenderer>();
        foreach (var part in drawOrder)
        {
            var go = Child(body, part);
            var r = go.AddComponent<SpriteRenderer>();
            r.SortingLayer = SortingLayers.Player;
            r.SortingOrder = PlayerController.NormalOrder;
            renderers[part] = r;
        }
        custome.head = renderers["head"];
        custome.body = renderers["body"];
        custome.handL = renderers["hand_l"];
        custome.handR = renderers["hand_r"];
        custome.legL = renderers["leg_l"];
        custome.legR = renderers["leg_r"];
        for (int i = 0; i < CharacterCustome.ArtPartNames.Length; i++)
            pose.parts[i] = renderers[CharacterCustome.ArtPartNames[i]].Transform;
        return (body, custome, pose);
    }

    /// <summary>The invisible wall at the left edge of the view: its right face is at its x, so the view's edge holds.</summary>
    private static GameObject BuildCameraCollider()
    {
        var go = new GameObject("CameraCollider") { Layer = World.WorldLayers.ViewEdge };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(1f, 200f);
        box.Offset = new Vector2(-0.5f, 0f);
        return go;
    }

    private static GameObject BuildBubble()
    {
        var go = new GameObject("Bubble");
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = SortingLayers.Effects;
        var sprites = AssetLibrary.Of(go.Engine).Sprites;
        r.Sprite = sprites.Get("bubble_0");
        if (sprites.GetAnimation("bubble_wobble") is { } wobble) go.AddComponent<Animator>().AddState("wobble", wobble);
        go.AddComponent<World.SwimBubble>();
        return go;
    }

    private static GameObject Child(GameObject parent, string name)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        return go;
    }
}
