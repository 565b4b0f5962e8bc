using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;
using static Tangleleap.Scenes.LevelTemplates;

namespace Tangleleap.Scenes;

/// <summary>The blocks the player hits from below, the items that come out of them, and a brick's flying piece.</summary>
/// <remarks>
/// <para>A block sits in its map cell (the cell hangs right and down from the block's position). Under the cell is
/// its contact area, which hands the player's head to the block's hit test; on top of the cell is its bump area,
/// tagged "BlockTrigger" and switched on only while the block bumps, so that an enemy standing there dies and a
/// walking item hops off.</para>
/// <para>Items are made at the block's position and start inside the block, drawn behind it: each rises out by its
/// own distance and ends resting on the block (the gem floats higher). Walking items are on the item layer, which
/// the character's and the enemies' solid bodies pass through: the character collects them with its contact area.</para>
/// </remarks>
public static class BlockTemplates
{
    public const string CoinItem = "Level/Items/Coin", GemItem = "Level/Items/Gem", StarItem = "Level/Items/Star",
        MushroomItem = "Level/Items/Mushroom", FlowerItem = "Level/Items/Flower", BalloonItem = "Level/Items/Balloon",
        BrickPiece = "Level/BrickPiece";

    /// <summary>The contact area under a solid block: the head of a character stopped against the block is in it.</summary>
    private static readonly (Vector2 Size, Vector2 Offset) SolidHitArea = (new(0.8f, 0.6f), new(0.5f, -1.2f));

    /// <summary>
    /// The contact area of a hidden block reaches further down: the block is not solid, so a rising head (up to 0.8
    /// a step) is caught before it is deep inside the cell that becomes solid.
    /// </summary>
    private static readonly (Vector2 Size, Vector2 Offset) HiddenHitArea = (new(0.8f, 1.1f), new(0.5f, -1.35f));

    /// <summary>Speed at which the star bounces up from what it lands on.</summary>
    public const float StarHopSpeed = 14f;

    public static void Register(Engine engine)
    {
        var t = engine.Templates;
        t.Register("Level/BonusBlock", () => BuildBonusBlock(t));
        t.Register("Level/HiddenBlock", () => BuildHiddenBlock(t));
        t.Register("Level/DestroyBlock", () => BuildBrick(t, "DestroyBlock", new[] { "brick0", "brick1", "brick2", "brick3" }));
        t.Register("Level/DestroyBlockNight", () => BuildBrick(t, "DestroyBlockNight", new[] { "brick_night" }));
        t.Register(BrickPiece, BuildPiece);
        t.Register(CoinItem, BuildCoin);
        t.Register(GemItem, BuildGem);
        t.Register(FlowerItem, BuildFlower);
        t.Register(MushroomItem, () => BuildWalker("Mushroom", Tags.Mushroom, "mushroom", null, 0f));
        t.Register(StarItem, () => BuildWalker("Star", Tags.Shield, "star_0", "star_twinkle", StarHopSpeed));
        t.Register(BalloonItem, BuildBalloon);
    }

    // ---- blocks ----

    private static GameObject BuildBonusBlock(TemplateCatalog t)
    {
        var go = SolidCell("BonusBlock", "bonus_block_0");
        var block = go.AddComponent<Block_Bonus>();
        block.child = go.Transform.Find("Sprite")!.GameObject;
        block.emptySprite = Get("bonus_block_used");
        Animate(block.child.GetComponent<SpriteRenderer>()!, "bonus_block_shimmer");
        HitArea(go, SolidHitArea).AddComponent<BonusBlockTrigger>().parent = go;
        block.bumpArea = BumpArea(go);
        (block.coin, block.diamond, block.star, block.mushroom, block.flower, block.baloon) = Items(t);
        return go;
    }

    private static GameObject BuildHiddenBlock(TemplateCatalog t)
    {
        // Not solid until it is revealed: its edges (a solid box) wait switched off.
        var go = new GameObject("HiddenBlock");
        var look = Picture(go, "Sprite", "hidden_block", CellCentre, SortingLayers.Items);
        look.Enabled = false;
        var block = go.AddComponent<Block_Bonus_Hidden>();
        block.child = look.GameObject;
        block.emptySprite = Get("bonus_block_used");
        HitArea(go, HiddenHitArea).AddComponent<BonusBlockHiddenTrigger>().parent = go;
        block.bumpArea = BumpArea(go);

        var edges = new GameObject("Edges") { Tag = Tags.Physics };
        edges.Transform.SetParent(go.Transform, false);
        var edgeBox = edges.AddComponent<BoxCollider2D>();
        edgeBox.Size = Vector2.One;
        edgeBox.Offset = new Vector2(0.5f, -0.5f);
        edges.SetActive(false);
        block.edges = edges;

        var detectors = new GameObject("NearDetectors");
        detectors.Transform.SetParent(go.Transform, false);
        var left = NearDetector(detectors, "Left", -0.5f);
        var right = NearDetector(detectors, "Right", 1.5f);
        left.otherTrigger = right.GameObject;
        right.otherTrigger = left.GameObject;
        detectors.SetActive(false);
        block.nearDetectors = detectors;
        (block.coin, block.diamond, block.star, block.mushroom, block.flower, block.baloon) = Items(t);
        return go;
    }

    /// <summary>
    /// A detector in the neighbouring cell at <paramref name="x"/> (cell middle), with its turn-around marker half a
    /// unit outside the block's top corner on that side, like the markers of the level's solid boxes.
    /// </summary>
    private static BlockNearDetector NearDetector(GameObject parent, string side, float x)
    {
        var go = new GameObject(side + "Detector");
        go.Transform.SetParent(parent.Transform, false);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.6f, 0.6f);
        box.Offset = new Vector2(x, -0.5f);
        var detector = go.AddComponent<BlockNearDetector>();

        var marker = new GameObject(side + "Obstacle") { Tag = Tags.EnemyObstacle };
        marker.Transform.SetParent(parent.Transform, false);
        marker.Transform.LocalPosition = new Vector3(x, 0.5f, 0f);
        var markerBox = marker.AddComponent<BoxCollider2D>();
        markerBox.IsTrigger = true;
        markerBox.Size = new Vector2(1.1f, 1f);
        marker.SetActive(false);
        detector.enemyObstacle = marker;
        return detector;
    }

    private static GameObject BuildBrick(TemplateCatalog t, string name, string[] sets)
    {
        var go = SolidCell(name, sets[0]);
        var brick = go.AddComponent<DestroyBlock>();
        brick.child = go.Transform.Find("Sprite")!.GameObject;
        foreach (var s in sets)
        {
            brick.normalSprites.Add(Get(s));
            brick.bonusSprites.Add(Get(s + "_used"));
            brick.destroyedSprites.Add(Get(s + "_piece"));
        }
        brick.destroyTile = t.Get(BrickPiece);
        HitArea(go, SolidHitArea).AddComponent<DestroyBlockTrigger>().parent = go;
        brick.bumpArea = BumpArea(go);
        (brick.coin, brick.diamond, brick.star, brick.mushroom, brick.flower, brick.baloon) = Items(t);
        return go;
    }

    private static (Template, Template, Template, Template, Template, Template) Items(TemplateCatalog t) =>
        (t.Get(CoinItem), t.Get(GemItem), t.Get(StarItem), t.Get(MushroomItem), t.Get(FlowerItem), t.Get(BalloonItem));

    private static GameObject HitArea(GameObject block, (Vector2 Size, Vector2 Offset) area)
    {
        var go = new GameObject("HitArea");
        go.Transform.SetParent(block.Transform, false);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = area.Size;
        box.Offset = area.Offset;
        return go;
    }

    private static GameObject BumpArea(GameObject block)
    {
        var go = new GameObject("BumpArea") { Tag = Tags.BlockTrigger };
        go.Transform.SetParent(block.Transform, false);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.9f, 0.5f);
        box.Offset = new Vector2(0.5f, 0.25f);
        go.AddComponent<BlockBumpArea>();
        go.SetActive(false);
        return go;
    }

    private static GameObject BuildPiece()
    {
        var go = new GameObject("BrickPiece");
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = Get("brick0_piece");
        sr.SortingLayer = SortingLayers.Effects;
        go.AddComponent<DestroyBlockTile>();
        return go;
    }

    // ---- items ----

    private static GameObject BuildCoin()
    {
        var go = new GameObject("CoinBonus");
        var look = Picture(go, "Sprite", "coin_0", CellCentre, SortingLayers.Default);
        Animate(look, "coin_spin");
        go.AddComponent<Coin_Bonus_Block>();
        return go;
    }

    private static GameObject BuildGem()
    {
        var go = new GameObject("DiamondBonus") { Tag = Tags.Diamond };
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.8f, 0.8f);
        box.Offset = new Vector2(0.5f, -0.5f);
        var look = Picture(go, "Sprite", "gem_0", CellCentre, SortingLayers.Default);
        Animate(look, "gem_shine");
        go.AddComponent<Diamond_Bonus_Block>();
        return go;
    }

    private static GameObject BuildFlower()
    {
        var go = new GameObject("FlowerBonus") { Tag = Tags.Mushroom };
        var flower = go.AddComponent<Flower_Bonus_Block>();
        // Starts a whole rise down in the block, so that it ends standing on it.
        var at = new Vector3(0.5f, 0.5f - flower.riseHeight, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(0.8f, 0.9f);
        box.Offset = new Vector2(at.X, at.Y);
        var look = Picture(go, "Sprite", "flower_0", at, SortingLayers.Default);
        Animate(look, "flower_glow");
        return go;
    }

    /// <summary>The mushroom and the star: a body that rises out of the block, then walks (the star bouncing).</summary>
    private static GameObject BuildWalker(string name, string tag, string sprite, string? clip, float hop)
    {
        const float size = 0.8f;
        var go = new GameObject(name) { Tag = tag, Layer = WorldLayers.Item };
        // Ends its rise standing on the block it came out of.
        var at = new Vector3(0.5f, size / 2f + 0.02f - MushroomBonus.RiseHeight, 0f);
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(size, size);
        box.Offset = new Vector2(at.X, at.Y);
        box.Material = new PhysicsMaterial(0f, 0f);
        var look = Picture(go, "Sprite", sprite, at, SortingLayers.Default);
        look.SortingOrder = -5;
        if (clip is not null) Animate(look, clip);

        var feeler = new GameObject("Feeler");
        feeler.Transform.SetParent(go.Transform, false);
        var feelerBox = feeler.AddComponent<BoxCollider2D>();
        feelerBox.IsTrigger = true;
        var trigger = feeler.AddComponent<Mushroom_Trigger>();
        trigger.parent = go;
        trigger.coll = feelerBox;

        var item = go.AddComponent<MushroomBonus>();
        item.child = feeler;
        item.coll = box;
        item.collider2 = feelerBox;
        item.rigid = rb;
        item.render = look;
        item.hopSpeed = hop;
        return go;
    }

    private static GameObject BuildBalloon()
    {
        var go = new GameObject("Balloon") { Tag = Tags.BonusBaloon };
        // Its string ends at the raised hand of the character hanging below (the ride holds it 0.9 or 1.16 left,
        // 2.5 to 2.8 down);
        // caught anywhere from the balloon down to a jump's reach under it.
        Picture(go, "Sprite", "balloon", new Vector3(-0.6f, -0.9f, 0f), SortingLayers.Items);
        var box = go.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(1.6f, 4f);
        box.Offset = new Vector2(-0.6f, -1.4f);
        box.Enabled = false;
        go.AddComponent<Baloon_Bonus_Block>().collider = box;
        return go;
    }
}
