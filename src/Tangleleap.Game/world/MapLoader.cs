using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.CameraRig;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.World;

/// <summary>Builds the level from the current level's map: tile layers, then every object from its template.</summary>
/// <remarks>
/// <para>Map positions are in tiles with y growing down from the map's top edge; the world position of a map point
/// (x, y) is (x, <see cref="cameraSize"/> − y). The object layers are walked in a fixed order (see
/// <see cref="OnMapLoaded"/>), each object in file order, and each adds what it can yield to
/// <see cref="GameManager.maxScore"/>.</para>
/// <para>A map that breaks the format (no such map, an unreadable file, a property that must be a whole number and is
/// not, enemies without a player) does not throw: building stops there, <see cref="LoadError"/> says what and where,
/// the error is logged and <see cref="MapLoadFailed"/> is raised, so the level flow can offer the way back.</para>
/// </remarks>
public class MapLoader : Component
{
    /// <summary>Number of levels with a map.</summary>
    public const int LevelCount = 80;
    /// <summary>Height of the finish flag, whatever the map says.</summary>
    public const float FlagHeight = 1.8f;

    // ---- templates (set by the level scene) ----
    public Template? mushroomTemplate, snailTemplate, turtleTemplate, frogTemplate, hedgehogTemplate, spiderTemplate,
        birdTemplate, verticalBirdTemplate, beeTemplate, chainTemplate, chainLongTemplate, fireballTemplate, sawTemplate,
        flyingFishTemplate, fallingBlockTemplate, seaBombTemplate, seaFishTemplate, octopusTemplate, crabTemplate,
        cactusTemplate, cannonTemplate;
    public Template? boss1Template, boss2Template, boss3Template, boss4Template, boss5Template, boss6Template,
        boss7Template, boss8Template;
    public Template? verticalPlatformTemplate, horizontalPlatformTemplate, gravityPlatformTemplate, jointPlatformTemplate,
        zigZagPlatformTemplate, quadPlatformTemplate, verticalMultiplePlatformTemplate;
    public Template? physicsTemplate, enemyObstacleTemplate, trapTemplate;
    public Template? coinTemplate, bonusBlockTemplate, hiddenBlockTemplate, destroyBlockTemplate, destroyBlockNightTemplate,
        standBlockTemplate, trampolineTemplate;
    public Template? checkpointTemplate, bonusEnterTemplate, bonusExitTemplate, bonusCloudsExitTemplate, levelFinishTemplate,
        playerTemplate;

    public PhysicsMaterial? defaultMaterial;
    public int sortingOrder;

    /// <summary>One map per level, as paths under <see cref="MapsRoot"/>; index = level − 1.</summary>
    public List<string> Maps = DefaultMaps();
    public int CurrentMap;
    public TmxMap? TiledMap;
    /// <summary>Folder of the maps under the resources, where their tile sets are looked up too.</summary>
    public string MapsPath = "Maps";
    /// <summary>Directory the <see cref="Maps"/> paths are relative to; the engine's resources folder when null.</summary>
    public string? MapsRoot;
    public float cameraSize = 12f;
    /// <summary>The camera rig whose left and right boundaries the loader sets (found on the main camera when not set).</summary>
    public CameraRig? cameraBounds;
    /// <summary>Keeps the view from scrolling back left after each frame.</summary>
    public bool isInitBound;
    public float leftPos;

    /// <summary>What went wrong with the last load, naming map, layer and object; null after a good load.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Raised with <see cref="LoadError"/> when a map cannot be built.</summary>
    public event Action<string>? MapLoadFailed;

    /// <summary>The drawn tile layers of the loaded map, one renderer per layer.</summary>
    public IReadOnlyList<TilemapRenderer> TileRenderers { get; private set; } = Array.Empty<TilemapRenderer>();

    public static List<string> DefaultMaps()
    {
        var maps = new List<string>(LevelCount);
        for (int n = 1; n <= LevelCount; n++) maps.Add($"Maps/level{n}.tmx");
        return maps;
    }

    protected override void Awake() => WorldLayers.Apply();

    protected override void Start()
    {
        CurrentMap = GameManager.Instance.CurrentLevel - 1;
        if (Camera.Main is { } cam) cameraSize = cam.OrthographicSize;
        cameraBounds ??= Camera.Main?.GetComponent<CameraRig>() ?? FindObjectOfType<CameraRig>();
        LoadMap();
    }

    protected override void LateUpdate()
    {
        if (!isInitBound || cameraBounds is null) return;
        leftPos = cameraBounds.Transform.Position.X - GameManager.Instance.cameraWidth * 0.5f;
        if (leftPos > 0f)
        {
            cameraBounds.UseLeftBoundary = true;
            cameraBounds.LeftBoundary = leftPos;
        }
    }

    /// <summary>Drops the current map and builds the one at <see cref="CurrentMap"/>.</summary>
    public void LoadMap()
    {
        UnloadCurrentMap();
        LoadError = null;
        if (CurrentMap < 0 || CurrentMap >= Maps.Count)
        {
            Fail($"level {CurrentMap + 1} has no map (maps exist for levels 1 to {Maps.Count})");
            return;
        }
        var name = Maps[CurrentMap];
        var root = MapsRoot ?? Engine.ResourcesRoot;
        var path = Path.Combine(root, name);
        if (!File.Exists(path))
        {
            Fail($"map {name}: file not found ({path})");
            return;
        }
        TmxMap map;
        try { map = TmxReader.ReadFile(path, new TmxReadOptions { RootDirectory = root }); }
        catch (TmxException e) { Fail($"map {name}: {e.Message}"); return; }
        catch (IOException e) { Fail($"map {name}: {e.Message}"); return; }
        catch (UnauthorizedAccessException e) { Fail($"map {name}: {e.Message}"); return; }

        try
        {
            var layers = new TileLayerBuilder(map)
            {
                TopWorldY = cameraSize,
                Rewriter = TileLayerExtension.For(GameManager.Instance.CurrentLevel),
            }.BuildAll();
            var renderers = TilemapRenderer.CreateAll(map, layers);
            foreach (var r in renderers)
            {
                r.Transform.SetParent(Transform, false);
                r.SortingOrder += sortingOrder;
            }
            TileRenderers = renderers;
        }
        catch (TmxException e) { Fail($"map {name}: {e.Message}"); return; }
        OnMapLoaded(map);
    }

    /// <summary>Destroys everything the last load made under the loader.</summary>
    public void UnloadCurrentMap()
    {
        var children = new List<GameObject>(Transform.ChildCount);
        foreach (var child in Transform.Children) children.Add(child.GameObject);
        foreach (var child in children) Destroy(child);
        TileRenderers = Array.Empty<TilemapRenderer>();
    }

    /// <summary>Builds the level from a read map. Returns false when the map breaks the format (see <see cref="LoadError"/>).</summary>
    public bool OnMapLoaded(TmxMap map)
    {
        var gm = GameManager.Instance;
        gm.maxScore = 0;
        TiledMap = map;
        try
        {
            BuildLevel(map, gm);
            return true;
        }
        catch (MapFormatException e)
        {
            Fail(e.Message);
            return false;
        }
    }

    private void BuildLevel(TmxMap map, GameManager gm)
    {
        PlaceBoxes(map, "physics", physicsTemplate, box => box.GetComponent<PhysicsColliderObject>()?.setEnemyObstaclesPositions());
        PlaceBoxes(map, "enemies_obstacles", enemyObstacleTemplate, null);
        PlacePlayer(map, gm);
        PlaceEnemies(map, gm);
        PlaceBlocks(map, "bonus_blocks", bonusBlockTemplate, gm, (go, t) => { if (go.GetComponent<Block_Bonus>() is { } b) b.type = t; });
        PlaceBlocks(map, "hidden_blocks", hiddenBlockTemplate, gm, (go, t) => { if (go.GetComponent<Block_Bonus_Hidden>() is { } b) b.type = t; });
        PlaceBricks(map, gm);
        PlaceEach(map, "stand_destroy_blocks", standBlockTemplate);
        foreach (var o in Objects(map, "coins"))
        {
            gm.maxScore += 50;
            Create(coinTemplate, WorldPosition(o));
        }
        PlaceEach(map, "trampoline", trampolineTemplate);
        PlaceBoxes(map, "trap", trapTemplate, null);
        PlaceEach(map, "checkpoint", checkpointTemplate);
        PlaceBonusMarkers(map, gm);
        foreach (var o in Objects(map, "finish"))
        {
            gm.maxScore += 2500;
            Create(levelFinishTemplate, new Vector3(o.TileRect.X, FlagHeight, 0f));
        }
        PlaceEach(map, "platform_motor_big", quadPlatformTemplate);
        PlaceEach(map, "platform_motor", jointPlatformTemplate);
        PlaceEach(map, "platform_zigzag", zigZagPlatformTemplate);
        PlaceEach(map, "platform_gravity", gravityPlatformTemplate);
        PlaceEach(map, "platform_vertical", verticalPlatformTemplate);
        PlaceEach(map, "platform_vertical_multiple", verticalMultiplePlatformTemplate);
        var horizontal = map.FindObjectLayer("platform_horizontal");
        if (horizontal is not null)
            foreach (var o in horizontal.Objects)
            {
                int distance = ParseInt(map, horizontal, o, "1");
                var go = Create(horizontalPlatformTemplate, WorldPosition(o));
                if (go?.GetComponent<MovingPlatformHorizontal>() is { } p) p.distance = distance;
            }
        gm.mapWidth = map.Width;
        SetRightBound(gm.mapBoundsMax);
    }

    // ---- layers ----

    private void PlacePlayer(TmxMap map, GameManager gm)
    {
        var layer = map.FindObjectLayer("player");
        if (layer is null) return;
        if (layer.Objects.Count == 0) throw Error(map, layer, null, "the player layer has no object");
        var o = layer.Objects[0];
        var go = playerTemplate is null ? null : Instantiate(playerTemplate, WorldPosition(o), 0f);
        gm.player = go;
    }

    private void PlaceEnemies(TmxMap map, GameManager gm)
    {
        var layer = map.FindObjectLayer("enemies");
        if (layer is null || layer.Objects.Count == 0) return;
        if (map.FindObjectLayer("player") is null || gm.player is null)
            throw Error(map, layer, layer.Objects[0], "enemies need a player layer with an object (they take the player's depth)");
        float depth = gm.player.Transform.Position.Z;
        foreach (var o in layer.Objects)
        {
            var (template, score) = EnemyFor(o.GetString("1"), o.GetString("2"));
            gm.maxScore += score;
            if (template is null) continue;
            var go = Instantiate(template, null, null, Transform);
            float adjust = go.GetComponent<EnemyControllerBase>()?.adjustYPos ?? 0f;
            var r = o.TileRect;
            go.Transform.Position = new Vector3(r.X, cameraSize - r.Y + adjust, depth);
        }
    }

    /// <summary>The template and score of an enemy kind (property "1"; "2" is the boss number of a "skeleton").</summary>
    public (Template? Template, int Score) EnemyFor(string kind, string bossNumber) => kind switch
    {
        "cactus" => (cactusTemplate, 100),
        "snowman" => (cannonTemplate, 0),
        "worm" => (mushroomTemplate, 100),
        "snail" => (snailTemplate, 100),
        "turtle" => (turtleTemplate, 100),
        "frog" => (frogTemplate, 100),
        "hedgehog" => (hedgehogTemplate, 100),
        "spider" => (spiderTemplate, 100),
        "bird" => (birdTemplate, 100),
        "vbird" => (verticalBirdTemplate, 100),
        "bee" => (beeTemplate, 100),
        "chain" => (chainTemplate, 0),
        "chain2" => (chainLongTemplate, 0),
        "fireball" => (fireballTemplate, 0),
        "saw" => (sawTemplate, 0),
        "ffish" => (flyingFishTemplate, 100),
        "fblock" => (fallingBlockTemplate, 0),
        "sea_bomb" => (seaBombTemplate, 100),
        "sea_fish" => (seaFishTemplate, 100),
        "octopus" => (octopusTemplate, 100),
        "crab" => (crabTemplate, 100),
        "skeleton" => (BossFor(bossNumber), 7000),
        _ => (null, 0),
    };

    private Template? BossFor(string number) => number switch
    {
        "1" => boss1Template,
        "2" => boss2Template,
        "3" => boss3Template,
        "4" => boss4Template,
        "5" => boss5Template,
        "6" => boss6Template,
        "7" => boss7Template,
        "8" => boss8Template,
        _ => null,
    };

    /// <summary>The block contents named by a map word, and what they add to the level's best score.</summary>
    public static bool TryContents(string word, out Enums.BonusType type, out int score)
    {
        (type, score) = word switch
        {
            "coin" => (Enums.BonusType.Coin, 50),
            "star" => (Enums.BonusType.Star, 250),
            "diamond" => (Enums.BonusType.Diamond, 350),
            "mush" => (Enums.BonusType.Mushroom, 100),
            "baloon" => (Enums.BonusType.Baloon, 0),
            _ => ((Enums.BonusType)(-1), -1),
        };
        return score >= 0;
    }

    private void PlaceBlocks(TmxMap map, string layerName, Template? template, GameManager gm, Action<GameObject, Enums.BonusType> setType)
    {
        foreach (var o in Objects(map, layerName))
        {
            var go = Create(template, WorldPosition(o));
            if (!TryContents(o.GetString("1"), out var type, out int score)) continue;
            gm.maxScore += score;
            if (go is not null) setType(go, type);
        }
    }

    private void PlaceBricks(TmxMap map, GameManager gm)
    {
        var layer = map.FindObjectLayer("destroyable_blocks");
        if (layer is null) return;
        var template = GameManager.Instance.CurrentLevel % 10 == 0 ? destroyBlockNightTemplate : destroyBlockTemplate;
        foreach (var o in layer.Objects)
        {
            int spriteType = ParseInt(map, layer, o, "1");
            var go = Create(template, WorldPosition(o));
            var brick = go?.GetComponent<DestroyBlock>();
            if (brick is not null) brick.spriteType = spriteType;
            var contents = o.GetString("2");
            if (contents.Length == 0) continue;
            if (brick is not null) brick.hasBonus = true;
            if (!TryContents(contents, out var type, out int score)) continue;
            gm.maxScore += type == Enums.BonusType.Coin ? 500 : score;
            if (brick is not null) brick.type = type;
        }
    }

    private void PlaceBonusMarkers(TmxMap map, GameManager gm)
    {
        var layer = map.FindObjectLayer("hidden_bonus_level");
        if (layer is null || layer.Objects.Count == 0)
        {
            gm.mapBoundsMax = map.Width;
            SetRightBound(map.Width);
            return;
        }
        foreach (var o in layer.Objects)
        {
            var r = o.TileRect;
            var at = new Vector2(r.X, cameraSize - r.Y);
            switch (o.GetString("1"))
            {
                case "isHiddenBonus":
                    gm.bonusMapPosition = r.X;
                    gm.mapBoundsMax = r.X;
                    SetRightBound(gm.mapBoundsMax);
                    switch (o.GetString("2"))
                    {
                        case "under": gm.BonusLevelType = Enums.BonusLevelType.Underground; break;
                        case "cloud": gm.BonusLevelType = Enums.BonusLevelType.Clouds; break;
                        case "water": gm.BonusLevelType = Enums.BonusLevelType.Water; break;
                    }
                    break;
                case "enter": Create(bonusEnterTemplate, WorldPosition(o)); break;
                case "fall":
                case "clouds_enter": gm.bonusFallPosition = at; break;
                case "exit": Create(bonusExitTemplate, WorldPosition(o)); break;
                case "spawn": gm.bonusSpawnPosition = at; break;
                case "clouds_exit": SizeBox(Create(bonusCloudsExitTemplate, WorldPosition(o)), o); break;
                case "clouds_finish": gm.bonusCloudsSpawn = at; break;
            }
        }
    }

    private void PlaceEach(TmxMap map, string layerName, Template? template)
    {
        foreach (var o in Objects(map, layerName)) Create(template, WorldPosition(o));
    }

    private void PlaceBoxes(TmxMap map, string layerName, Template? template, Action<GameObject>? after)
    {
        foreach (var o in Objects(map, layerName))
        {
            var go = Create(template, WorldPosition(o));
            if (go is null) continue;
            SizeBox(go, o);
            after?.Invoke(go);
        }
    }

    /// <summary>The box hangs right and down from the object's top-left corner.</summary>
    private static void SizeBox(GameObject? go, TmxObject o)
    {
        var box = go?.GetComponent<BoxCollider2D>();
        if (box is null) return;
        var r = o.TileRect;
        box.Size = new Vector2(r.Width, r.Height);
        box.Offset = new Vector2(r.Width * 0.5f, r.Height * -0.5f);
        // A box drawn with a sprite stretches the sprite over it.
        if (go!.GetComponent<SpriteRenderer>() is { } sr && sr.Sprite is not null)
        {
            sr.DrawSize = new Vector2(r.Width, r.Height);
        }
    }

    // ---- helpers ----

    private static IReadOnlyList<TmxObject> Objects(TmxMap map, string layerName) =>
        map.FindObjectLayer(layerName)?.Objects ?? (IReadOnlyList<TmxObject>)Array.Empty<TmxObject>();

    private Vector3 WorldPosition(TmxObject o) => new(o.TileRect.X, cameraSize - o.TileRect.Y, 0f);

    private GameObject? Create(Template? template, Vector3 position) =>
        template is null ? null : Instantiate(template, position, 0f, Transform);

    private static int ParseInt(TmxMap map, TmxObjectLayer layer, TmxObject o, string property)
    {
        var text = o.GetString(property);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        throw Error(map, layer, o, $"property \"{property}\" must be a whole number, but is \"{text}\"");
    }

    private static MapFormatException Error(TmxMap map, TmxObjectLayer layer, TmxObject? o, string problem)
    {
        var where = o is null ? $"layer '{layer.Name}'" : $"layer '{layer.Name}', object {o.Id}{(o.Name.Length > 0 ? $" '{o.Name}'" : "")}";
        return new MapFormatException($"map {MapName(map)}, {where}: {problem}");
    }

    private static string MapName(TmxMap map) => map.Path.Replace('\\', '/');

    private void SetRightBound(float x)
    {
        if (cameraBounds is null) return;
        cameraBounds.UseRightBoundary = true;
        cameraBounds.RightBoundary = x;
    }

    private void Fail(string message)
    {
        LoadError = message;
        Engine.Log.Error(message);
        MapLoadFailed?.Invoke(message);
    }

    private sealed class MapFormatException(string message) : Exception(message);
}
