using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.World;

namespace Tangleleap.Scenes;

/// <summary>
/// The enemies on the ground: the cactus, the frog, the spider on its web, the falling block, the ghost and the stone
/// projectile. Their numbers (lives, speeds, pictures, boxes) are the data files "Data/enemies/&lt;kind&gt;.json",
/// read when a copy is built.
/// </summary>
/// <remarks>
/// Placement follows the walkers: a picture whose pivot is at its feet stands on the map point and its box stands
/// with it; a picture pivoted at its middle (falling block, ghost, stone) is centred on it, box and all.
/// </remarks>
public static class GroundEnemyTemplates
{
    public const string Cactus = "Level/Enemies/Cactus";
    public const string Frog = "Level/Enemies/Frog";
    public const string Spider = "Level/Enemies/Spider";
    public const string FallingBlock = "Level/Enemies/FallingBlock";
    /// <summary>Not placed by maps: made by whatever brings a ghost in.</summary>
    public const string Ghost = "Level/Enemies/Ghost";
    /// <summary>A projectile: the <see cref="EnemyControllerBase.bulletTemplate"/> of an enemy that drops stones.</summary>
    public const string Stone = "Level/Enemies/Stone";

    // Height of the frog's feet area; it reaches this far below its box, so it overlaps the ground it rests on.
    private const float FeetHeight = 0.16f;
    // Drawn behind the map's tiles and a pipe's front, so that a hidden cactus stays hidden in its pipe or the ground.
    private const int CactusOrder = LevelTemplates.PipeShaftOrder - 1;

    public static void Register(TemplateCatalog t)
    {
        t.Register(Cactus, BuildCactus);
        t.Register(Frog, BuildFrog);
        t.Register(Spider, BuildSpider);
        t.Register(FallingBlock, BuildFallingBlock);
        t.Register(Ghost, BuildGhost);
        t.Register(Stone, BuildStone);
    }

    private static T Settings<T>(string file) where T : class => Engine.Current.Data.Load<T>(file);

    private static GameObject BuildCactus()
    {
        var d = Settings<CactusSettings>(CactusSettings.FileName);
        var (go, _, _) = Body("Cactus", d, kinematic: true);
        var sr = go.GetComponent<SpriteRenderer>()!;
        sr.SortingLayer = SortingLayers.Tiles;
        sr.SortingOrder = CactusOrder;
        var cactus = go.AddComponent<EnemyCactus>();
        cactus.moveYDistance = d.moveYDistance;
        cactus.moveTime = d.moveTime;
        cactus.moveDelay = d.moveDelay;
        return go;
    }

    private static GameObject BuildFrog()
    {
        var d = Settings<FrogSettings>(FrogSettings.FileName);
        var (go, _, body) = Body("Frog", d, kinematic: false);
        var frog = go.AddComponent<EnemyFrog>();
        frog.xVel = d.xVel;
        frog.yVel = d.yVel;
        frog.jumpSprites = Sprites(d.jumpSprites);

        var feet = new GameObject("Feet");
        feet.Transform.SetParent(go.Transform, false);
        var box = feet.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(body.Size.X * 0.8f, FeetHeight);
        box.Offset = new Vector2(body.Offset.X, body.Offset.Y - body.Size.Y * 0.5f);
        feet.AddComponent<EnemyFrogTrigger>().mainEnemy = go;
        return go;
    }

    private static GameObject BuildSpider()
    {
        var d = Settings<SpiderSettings>(SpiderSettings.FileName);
        var (go, _, body) = Body("Spider", d, kinematic: true);
        var spider = go.AddComponent<EnemySpider>();
        spider.delay = d.delay;
        spider.crawlVelocity = d.crawlVelocity;

        // The thread hangs from the top of the spider's box; the spider stretches it up past the view when it starts.
        var web = new GameObject("Web");
        web.Transform.SetParent(go.Transform, false);
        web.Transform.LocalPosition = new Vector3(0f, body.Offset.Y + body.Size.Y * 0.4f, 0f);
        var sr = web.AddComponent<SpriteRenderer>();
        sr.Sprite = LevelTemplates.Get(d.webSprite);
        sr.Tiled = true;
        sr.DrawSize = new Vector2(d.webWidth, 1f);
        sr.SortingLayer = SortingLayers.Enemies;
        sr.SortingOrder = -1;
        var box = web.AddComponent<BoxCollider2D>();
        box.IsTrigger = true;
        box.Size = new Vector2(d.webWidth, 1f);
        box.Offset = new Vector2(0f, 0.5f);
        web.AddComponent<EnemySpiderWeb>().mainSpider = go;
        spider.spiderWeb = web;
        return go;
    }

    private static GameObject BuildFallingBlock()
    {
        var d = Settings<FallingBlockSettings>(FallingBlockSettings.FileName);
        var (go, _, _) = Body("FallingBlock", d, kinematic: true, out var area);
        var block = go.AddComponent<EnemyFallingBlock>();
        block.activateOnDistance = d.activateOnDistance;
        block.fallDownSprite = LevelTemplates.Get(d.fallDownSprite);
        // Its contact area is what hurts; it goes when the block lands.
        area.Tag = Tags.Enemy;
        block.trigger = area;
        return go;
    }

    private static GameObject BuildGhost()
    {
        var d = Settings<GhostSettings>(GhostSettings.FileName);
        var (go, _, _) = Body("Ghost", d, kinematic: true);
        go.AddComponent<EnemyGhost>().startWhenDistance = d.startWhenDistance;
        return go;
    }

    private static GameObject BuildStone()
    {
        var d = Settings<StoneSettings>(StoneSettings.FileName);
        var (go, _, _) = Body("Stone", d, kinematic: false);
        // It falls at its own steady speed, not under gravity.
        go.GetComponent<Rigidbody2D>()!.GravityScale = 0f;
        go.AddComponent<EnemyStone>();
        return go;
    }

    private static (GameObject Go, EnemyControllerBase Enemy, BoxCollider2D Box) Body(string name, GroundEnemySettings d, bool kinematic) =>
        Body(name, d, kinematic, out _);

    /// <summary>
    /// An enemy of this family: the picture, a body on the enemy layer with its box, the base set from the data, and
    /// the contact area (<paramref name="area"/>) that hands the base its contacts.
    /// </summary>
    private static (GameObject Go, EnemyControllerBase Enemy, BoxCollider2D Box) Body(string name, GroundEnemySettings d, bool kinematic, out GameObject area)
    {
        var go = new GameObject(name) { Tag = Tags.Enemy, Layer = WorldLayers.Enemy };
        var look = LevelTemplates.Get(d.sprite);
        var sr = go.AddComponent<SpriteRenderer>();
        sr.Sprite = look;
        sr.SortingLayer = SortingLayers.Enemies;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.FreezeRotation = true;
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(d.width, d.height);
        float pictureBottom = -look.WorldSize.Y * look.Pivot.Y;
        float centre = look.Pivot.Y <= 0f ? pictureBottom + d.height * 0.5f : pictureBottom + look.WorldSize.Y * 0.5f;
        box.Offset = new Vector2(0f, centre);
        box.Material = new PhysicsMaterial(0f, 0f);

        var e = go.AddComponent<EnemyControllerBase>();
        e.isKinematic = kinematic;
        e.lifes = d.lifes;
        e.movementVelocity = d.movementVelocity;
        e.animationSpeed = d.animationSpeed;
        e.adjustYPos = d.adjustYPos;
        e.walkSprites = Sprites(d.walkSprites);
        e.dieSprites = Sprites(d.dieSprites);
        e.isKillable = d.isKillable;
        e.isKillableByStomp = d.isKillableByStomp;
        e.isKillableByBullet = d.isKillableByBullet;
        e.isKillableWhenPlayerProtectedByStar = d.isKillableWhenPlayerProtectedByStar;

        area = LevelTemplates.AddContactArea(go, box);
        return (go, e, box);
    }

    private static List<Sprite> Sprites(List<string> names)
    {
        var list = new List<Sprite>(names.Count);
        foreach (var n in names) list.Add(LevelTemplates.Get(n));
        return list;
    }
}
