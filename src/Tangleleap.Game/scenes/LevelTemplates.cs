using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>Every template the map loader instantiates except the player, the blocks (<see cref="BlockTemplates"/>) and the props (<see cref="PropTemplates"/>; see README.md for the paths).</summary>
/// <remarks>
/// <para>Where a template sits relative to its map object: grid things (coins, blocks, pipe mouths) take the map
/// point as the top-left corner of their cell and are drawn in it; standing things (enemies, the checkpoint,
/// trampolines) take it as the point under their feet.</para>
/// <para>The enemy families, bosses, moving platforms, blocks and props have template files of their own
/// (EnemyTemplates.*, BossTemplates, PlatformTemplates, BlockTemplates, PropTemplates); a template that only looks
/// and collides right and otherwise stands still is listed in <see cref="InertPaths"/>.</para>
/// </remarks>
public static class LevelTemplates
{
    /// <summary>Templates that look and collide right but do nothing yet.</summary>
    public static readonly IReadOnlyList<string> InertPaths = new[]
    {
        // the platform motor: the map vocabulary names it, but nothing describes what it does
        "Level/Platforms/Joint",
    };

    // Distances fixed by the level-end walk and the flag art: the pole stands on the ground at y −7 when its
    // object is at 1.8, and the character walks 14.6 right from 1.5 left of the pole into the castle: through its
    // door and 1.5 on, so that the walk ends behind the wall right of the doorway.
    private const float PoleGroundDepth = 8.8f;
    private const float CastleWalkEndX = 13.1f;
    private const float CastleDoorX = CastleWalkEndX - 1.5f;
    private const float PipeDescent = 4f;
    internal static readonly Vector3 CellCentre = new(0.5f, -0.5f, 0f);

    public static void Register(Engine engine)
    {
        var t = engine.Templates;

        t.Register("Level/EnemyObstacle", () => Area("EnemyObstacle", Tags.EnemyObstacle, Vector2.One, Vector2.Zero));
        t.Register("Level/Trap", () => Area("Trap", Tags.Trap, Vector2.One, Vector2.Zero));
        t.Register("Level/BonusCloudsExit", () => Area("BonusCloudsExit", Tags.BonusCloudsExit, Vector2.One, Vector2.Zero));
        t.Register("Level/Coin", BuildCoin);
        t.Register("Level/Checkpoint", BuildCheckpoint);
        t.Register("Level/BonusEnter", () => BuildPipeMouth(Tags.BonusEnter));
        t.Register("Level/BonusExit", () => BuildPipeMouth(Tags.BonusExit));
        t.Register("Level/LevelFinish", BuildLevelFinish);
        t.Register("Level/Gem", BuildGem);
        t.Register(ControlSign.TemplatePath, ControlSign.Build);

        BlockTemplates.Register(engine);
        PropTemplates.Register(engine);
        RegisterWalkers(t);
        EnemyTemplates.RegisterAir(engine);
        EnemyTemplates.RegisterWater(engine);
        GroundEnemyTemplates.Register(t);
        BossTemplates.Register(engine);
        RegisterPlatforms(t);
    }

    // ---- the five walkers ----

    private static void RegisterWalkers(TemplateCatalog t)
    {
        t.Register("Level/Enemies/Worm", () => Enemy("Worm", "worm", e =>
        {
            e.movementVelocity = 3.5f;
            e.animationSpeed = 0.12f;
            e.dieSprites = Sprites("worm_flat");
        }, 4));
        t.Register("Level/Enemies/Snail", () => Enemy("Snail", "snail", e =>
        {
            e.movementVelocity = 2.5f;
            e.animationSpeed = 0.2f;
            e.lifes = 2;
            e.canSlide = true;
            e.pauseEnemyWhenLifesCount = 1;
            e.dieSprites = Sprites("snail_die");
        }, 2));
        t.Register("Level/Enemies/Turtle", () => Enemy("Turtle", "turtle", e =>
        {
            e.movementVelocity = 3f;
            e.animationSpeed = 0.18f;
            e.lifes = 2;
            e.canSlide = true;
            e.pauseEnemyWhenLifesCount = 1;
            e.dieSprites = Sprites("turtle_shell_0");
        }, 2));
        t.Register("Level/Enemies/Hedgehog", () => Enemy("Hedgehog", "hedgehog", e =>
        {
            e.movementVelocity = 3f;
            e.animationSpeed = 0.15f;
            e.isKillableByStomp = false;
            e.dieSprites = Sprites("hedgehog_die");
        }, 2));
        t.Register("Level/Enemies/Crab", () => Enemy("Crab", "crab", e =>
        {
            e.movementVelocity = 4f;
            e.animationSpeed = 0.15f;
            e.dieSprites = Sprites("crab_flat");
        }, 2));
    }

    /// <summary>An enemy: solid body on the enemy layer, its sprite standing on the object's point, and a contact area.</summary>
    private static GameObject Enemy(string name, string? kind, Action<EnemyControllerBase> setUp, int walkFrames, string? stillSprite = null)
    {
        var go = new GameObject(name) { Tag = Tags.Enemy, Layer = WorldLayers.Enemy };
        var sr = go.AddComponent<SpriteRenderer>();
        sr.SortingLayer = SortingLayers.Enemies;
        var first = Get(kind is null ? stillSprite! : kind + "_walk_0");
        sr.Sprite = first;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        var size = first.WorldSize;
        var box = go.AddComponent<BoxCollider2D>();
        // A little narrower than the picture so that enemies fit between blocks and turn at walls cleanly.
        box.Size = new Vector2(MathF.Max(0.5f, size.X * 0.8f), MathF.Max(0.5f, size.Y * 0.9f));
        box.Offset = new Vector2(0f, box.Size.Y * 0.5f + first.WorldSize.Y * -first.Pivot.Y);
        box.Material = new PhysicsMaterial(0f, 0f);
        var e = go.AddComponent<EnemyControllerBase>();
        e.adjustYPos = 0.02f;
        if (kind is not null)
        {
            var walk = new List<Sprite>(walkFrames);
            for (int i = 0; i < walkFrames; i++) walk.Add(Get($"{kind}_walk_{i}"));
            e.walkSprites = walk;
        }
        setUp(e);

        AddContactArea(go, box);
        return go;
    }

    /// <summary>
    /// An enemy's contact area: a trigger child the size of its body, through which the player's stomps, side hits
    /// and bullets reach the enemy (the body itself ignores the character).
    /// </summary>
    internal static GameObject AddContactArea(GameObject enemy, BoxCollider2D body)
    {
        var area = new GameObject("Trigger");
        area.Transform.SetParent(enemy.Transform, false);
        var areaBox = area.AddComponent<BoxCollider2D>();
        areaBox.IsTrigger = true;
        areaBox.Size = body.Size;
        areaBox.Offset = body.Offset;
        var trigger = area.AddComponent<EnemyTriggerController>();
        trigger.enemy = enemy;
        trigger.collider = areaBox;
        return area;
    }

    // ---- props ----

    /// <summary>An invisible trigger area sized by the map.</summary>
    private static GameObject Area(string name, string tag, Vector2 size, Vector2 offset)
    {
        var go = new GameObject(name) { Tag = tag };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = size;
        box.Offset = offset;
        return go;
    }

    private static GameObject BuildCoin()
    {
        var go = new GameObject("Coin") { Tag = Tags.Coin };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.7f, 0.8f);
        box.Offset = new Vector2(0.5f, -0.5f);
        var look = Picture(go, "Sprite", "coin_0", CellCentre, SortingLayers.Items);
        Animate(look, "coin_spin");
        return go;
    }

    internal static GameObject SolidCell(string name, string sprite)
    {
        var go = new GameObject(name) { Tag = Tags.Physics };
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = Vector2.One;
        box.Offset = new Vector2(0.5f, -0.5f);
        Picture(go, "Sprite", sprite, CellCentre, SortingLayers.Items);
        return go;
    }

    /// <summary>Height of the checkpoint's contact area above the ground it stands on (up to the top of the view).</summary>
    public const float CheckpointReach = 20f;

    private static GameObject BuildCheckpoint()
    {
        var go = new GameObject("Checkpoint") { Tag = Tags.Checkpoint };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        // The whole column above the ground: a character jumping past the post touches it all the same.
        box.Size = new Vector2(1f, CheckpointReach);
        box.Offset = new Vector2(0.5f, CheckpointReach / 2f);
        var look = Picture(go, "Sprite", "checkpoint_inactive", new Vector3(0.5f, 0f, 0f), SortingLayers.Items);
        var cp = go.AddComponent<CheckpointLook>();
        cp.area = box;
        cp.look = look;
        cp.inactive = Get("checkpoint_inactive");
        cp.active = Get("checkpoint_active");
        return go;
    }

    /// <summary>
    /// The mouth of a pipe two cells wide, placed at its top-left cell. The tagged trigger sits on a child at the
    /// pipe's middle, just above its top where the character stands: the character goes down at the contact's x, so it
    /// sinks into the middle of the pipe and not half beside it. The pipe's front is drawn in front of the character
    /// going down (which is drawn behind the level) but behind the map's own tiles, so it hides a descent of four units
    /// inside the pipe and never draws over the ground beside or below it.
    /// </summary>
    private static GameObject BuildPipeMouth(string tag)
    {
        var go = new GameObject(tag);
        var mouth = Area(tag + "Mouth", tag, new Vector2(1.4f, 0.6f), new Vector2(0f, 0.3f));
        mouth.Transform.SetParent(go.Transform, false);
        mouth.Transform.LocalPosition = new Vector3(PipeHalfWidth, 0f, 0f);
        var front = new GameObject("Front");
        front.Transform.SetParent(go.Transform, false);
        AddShaftTile(front, 67, new Vector3(0.5f, -0.5f, 0f));
        AddShaftTile(front, 68, new Vector3(1.5f, -0.5f, 0f));
        for (int row = 1; row <= (int)PipeDescent + 1; row++)
        {
            AddShaftTile(front, 15, new Vector3(0.5f, -0.5f - row, 0f));
            AddShaftTile(front, 16, new Vector3(1.5f, -0.5f - row, 0f));
        }
        return go;
    }

    /// <summary>Half the width of a pipe: its mouth's contact and the descent are at its middle.</summary>
    public const float PipeHalfWidth = 1f;

    /// <summary>
    /// Drawing order of a pipe's front in the tile layer: above the character in a pipe
    /// (<see cref="PlayerController.BehindLevelOrder"/>) and below every map tile layer (order 0 and up).
    /// </summary>
    public const int PipeShaftOrder = PlayerController.BehindLevelOrder / 2;

    private static void AddShaftTile(GameObject parent, int gid, Vector3 local)
    {
        var sr = AddTile(parent, gid, local);
        sr.SortingLayer = SortingLayers.Tiles;
        sr.SortingOrder = PipeShaftOrder;
    }

    private static SpriteRenderer AddTile(GameObject parent, int gid, Vector3 local)
    {
        var go = new GameObject($"Tile{gid}");
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        int index = gid - 1;
        sr.Sprite = new Sprite($"tile_{gid}", "Tilesets/tiles.png", index % 26 * 32, index / 26 * 32, 32, 32, 32f, new Vector2(0.5f, 0.5f));
        sr.SortingLayer = SortingLayers.Foreground;
        return sr;
    }

    private static GameObject BuildLevelFinish()
    {
        var go = new GameObject("LevelFinish") { Tag = Tags.FinishFlag };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.5f, 11f);
        box.Offset = new Vector2(0f, 5.5f - PoleGroundDepth);
        Picture(go, "Pole", "flag_pole", Vector3.Zero, SortingLayers.Items);

        var flag = Picture(go, "WavingFlag", "flag_wave_0", new Vector3(-1.7f, 1.8f, 0f), SortingLayers.Items);
        Animate(flag, "flag_wave");

        var label = new GameObject("FinishScoreText");
        label.Transform.SetParent(go.Transform, false);
        label.Transform.LocalPosition = new Vector3(-1f, 0f, 0f);
        label.AddComponent<WorldLabel>().Color = new Color(1f, 1f, 1f, 0f);

        var castleAt = new Vector3(CastleDoorX, -PoleGroundDepth, 0f);
        Picture(go, "Castle", "castle", castleAt, SortingLayers.Default);
        // The open door shows once the walk begins, behind the character: it walks into the dark hall. The castle
        // from the doorway on, with the opening cut out, is drawn again in front of it, so that it passes behind
        // the door's frame and the wall right of it and the walk ends inside.
        var door = Picture(go, CastleDoorOpenName, "castle_door_open", castleAt, SortingLayers.Default);
        door.SortingOrder = 1;
        door.GameObject.SetActive(false);
        var front = Picture(go, CastleFrontName, "castle_front", castleAt, SortingLayers.Player);
        front.SortingOrder = CastleFrontOrder;
        return go;
    }

    public const string CastleFrontName = "CastleFront", CastleDoorOpenName = "CastleDoorOpen";

    /// <summary>Drawing order of the castle's front on the character's layer: above the character's own.</summary>
    public const int CastleFrontOrder = 100;

    private static GameObject BuildGem()
    {
        var go = new GameObject("Gem");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Get("gem_0");
        sr.SortingLayer = SortingLayers.Effects;
        Animate(sr, "gem_shine");
        // Back into the pool when its moment is over, so the next kill reuses it instead of making a new one.
        go.AddComponent<AutoDestroy>().DelTime = 0.8f;
        return go;
    }

    // ---- platforms ----

    private static void RegisterPlatforms(TemplateCatalog t)
    {
        PlatformTemplates.Register(t);
        t.Register("Level/Platforms/Joint", () => Platform("Joint", "platform_3"));
    }

    /// <summary>A platform: a kinematic solid body the size of its picture, hanging from the object's point.</summary>
    private static GameObject Platform(string name, string sprite)
    {
        var go = new GameObject(name) { Tag = Tags.Physics };
        var rb = go.AddComponent<Rigidbody2D>();
        rb.BodyType = RigidbodyType2D.Kinematic;
        var look = Get(sprite);
        var size = look.WorldSize;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = size;
        box.Offset = new Vector2(size.X * 0.5f, -size.Y * 0.5f);
        Picture(go, "Sprite", sprite, new Vector3(size.X * 0.5f, -size.Y * 0.5f, 0f), SortingLayers.Items);
        return go;
    }

    // ---- helpers ----

    internal static SpriteRenderer Picture(GameObject parent, string name, string sprite, Vector3 local, int sortingLayer)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        go.Transform.LocalPosition = local;
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Get(sprite);
        sr.SortingLayer = sortingLayer;
        return sr;
    }

    internal static void Animate(SpriteRenderer renderer, string clip)
    {
        if (AssetLibrary.Current.Animation(clip) is not { } animation) return;
        var animator = renderer.GameObject.AddComponent<Animator>();
        animator.AddState(clip, animation);
    }

    private static List<Sprite> Sprites(params string[] names)
    {
        var list = new List<Sprite>(names.Length);
        foreach (var n in names) list.Add(Get(n));
        return list;
    }

    /// <summary>A sprite of the art set, or a plain box in its place when the art lacks it.</summary>
    internal static Sprite Get(string name) => AssetLibrary.Current.Sprite(name) ?? Sprite.Whole(name, "builtin:white", 32, 32);
}
