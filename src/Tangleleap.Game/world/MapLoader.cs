using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.CameraRig;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.World;

/// <summary>Builds the level from the current level's map: tile layers, then every object from its template.</summary>
/// <remarks>
/// <para>Map positions are in tiles with y growing down from the map's top edge; the world position of a map point
/// (x, y) is (x, <see cref="cameraSize"/> − y). The object layers are walked in a fixed order (see
/// <see cref="OnMapLoaded"/>), each object in file order; what each object makes and what it adds to
/// <see cref="GameManager.maxScore"/> comes from the map kinds (<see cref="MapKinds"/>).</para>
/// <para>A map that breaks the format (no such map, an unreadable file, a property that must be a whole number and is
/// not, a box without a positive size, a position far off the map, enemies without a player) or any failure while an
/// object is made does not throw: building stops there, <see cref="LoadError"/> says what and where (map, layer,
/// object), the error is logged and <see cref="MapLoadFailed"/> is raised, so the level flow shows the map-error
/// screen with the way back.</para>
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
        playerTemplate, signTemplate;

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
        // The view's own half width: the window's shape may have changed since the level counted it.
        leftPos = cameraBounds.Transform.Position.X - cameraBounds.Camera.HalfWidth;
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
            Fail($"map {PathText.Short(name)}: file not found ({PathText.Short(path)})");
            return;
        }
        TmxMap map;
        try { map = TmxReader.ReadFile(path, ReadOptions(root, path)); }
        catch (TmxException e) { Fail($"map {PathText.Short(name)}: {TmxCheck.ErrorLine(e)}"); return; }
        catch (IOException e) { Fail($"map {PathText.Short(name)}: {e.Message}"); return; }
        catch (UnauthorizedAccessException e) { Fail($"map {PathText.Short(name)}: {e.Message}"); return; }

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
        catch (TmxException e) { Fail($"map {PathText.Short(name)}: {TmxCheck.ErrorLine(e)}"); return; }
        OnMapLoaded(map);
    }

    /// <summary>
    /// How a map is read: the files it names must lie inside the resources folder, or, for a map kept elsewhere (a
    /// player's own), beside it in its own folder as well.
    /// </summary>
    public static TmxReadOptions ReadOptions(string resourcesRoot, string mapPath)
    {
        string root = Path.GetFullPath(resourcesRoot).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        string full = Path.GetFullPath(mapPath);
        return full.StartsWith(root, StringComparison.Ordinal) || Path.GetDirectoryName(full) is not { } own
            ? new TmxReadOptions { RootDirectory = resourcesRoot }
            : new TmxReadOptions { RootDirectory = resourcesRoot, AlsoAllowed = [own] };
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
    /// <remarks>Any failure while an object is made (a value the template refuses, a fault in a component) stops the
    /// build the same way and names the map, the layer and the object, so a level never runs half built.</remarks>
    public bool OnMapLoaded(TmxMap map)
    {
        var gm = GameManager.Instance;
        gm.maxScore = 0;
        TiledMap = map;
        _layer = null;
        _object = null;
        // A fault in a made object's own callbacks (its Awake, say) is caught by the engine; it stops the build too.
        string? fault = null;
        void OnFault(Component? c, string where, Exception e) =>
            fault ??= Where(map, _layer, _object, $"cannot be built: {where} of {c?.GameObject.Name ?? "an object"} failed: {e.Message}");
        Engine.ExceptionCaught += OnFault;
        try
        {
            BuildLevel(map, gm, () => fault);
            return true;
        }
        catch (MapFormatException e)
        {
            Fail(e.Message);
            return false;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Fail(fault ?? Where(map, _layer, _object, $"cannot be built: {e.Message}"));
            return false;
        }
        finally
        {
            Engine.ExceptionCaught -= OnFault;
            _fault = null;
            _layer = null;
            _object = null;
        }
    }

    // The layer and object being built, for the message of a failure inside a template or component.
    private TmxObjectLayer? _layer;
    private TmxObject? _object;

    private void BuildLevel(TmxMap map, GameManager gm, Func<string?> fault)
    {
        _fault = fault;
        PlaceBoxes(map, MapKinds.Physics, box => box.GetComponent<PhysicsColliderObject>()?.setEnemyObstaclesPositions());
        PlaceBoxes(map, MapKinds.EnemyObstacle, null);
        PlacePlayer(map, gm);
        PlaceEnemies(map, gm);
        PlaceBlocks(map, MapKinds.BonusBlock, gm, (go, t) => { if (go.GetComponent<Block_Bonus>() is { } b) b.type = t; });
        PlaceBlocks(map, "hidden_blocks", MapKinds.HiddenBlock, gm, (go, t) => { if (go.GetComponent<Block_Bonus_Hidden>() is { } b) b.type = t; });
        PlaceBricks(map, gm);
        PlaceEach(map, MapKinds.StandBlock, gm);
        PlaceEach(map, MapKinds.Coin, gm);
        PlaceEach(map, MapKinds.Trampoline, gm);
        PlaceBoxes(map, MapKinds.Trap, null);
        PlaceEach(map, MapKinds.Checkpoint, gm);
        PlaceBonusMarkers(map, gm);
        foreach (var o in Objects(map, MapKinds.Finish))
        {
            gm.maxScore += MapKinds.Finish.Score;
            Create(MapKinds.Finish, new Vector3(o.TileRect.X, FlagHeight, 0f));
        }
        PlaceEach(map, MapKinds.QuadPlatform, gm);
        PlaceEach(map, MapKinds.JointPlatform, gm);
        PlaceEach(map, MapKinds.ZigZagPlatform, gm);
        PlaceEach(map, MapKinds.GravityPlatform, gm);
        PlaceEach(map, MapKinds.VerticalPlatform, gm);
        PlaceEach(map, MapKinds.VerticalMultiplePlatform, gm);
        foreach (var o in Objects(map, MapKinds.HorizontalPlatform))
        {
            int distance = ParseInt(map, o, "1");
            if (Math.Abs((long)distance) > MaxDistance)
                throw Error(map, _layer!, o, $"property \"1\" (the travel distance) is {distance} tiles, more than {MaxDistance:0}");
            var go = Create(MapKinds.HorizontalPlatform, WorldPosition(o));
            if (go?.GetComponent<MovingPlatformHorizontal>() is { } p) p.distance = distance;
        }
        foreach (var o in Objects(map, MapKinds.Sign))
            Create(MapKinds.Sign, WorldPosition(o))?.GetComponent<ControlSign>()?.Teach(o.GetString("1"));
        _layer = null;
        _object = null;
        if (_fault?.Invoke() is { } late) throw new MapFormatException(late);
        gm.mapWidth = map.Width;
        SetRightBound(gm.mapBoundsMax);
    }

    // ---- layers ----

    private void PlacePlayer(TmxMap map, GameManager gm)
    {
        var layer = map.FindObjectLayer(MapKinds.Player.Word);
        if (layer is null) return;
        _layer = layer;
        _object = null;
        if (layer.Objects.Count == 0) throw Error(map, layer, null, "the player layer has no object");
        var o = layer.Objects[0];
        _object = o;
        CheckPosition(map, o);
        var go = playerTemplate is null ? null : Made(Instantiate(playerTemplate, WorldPosition(o), 0f));
        gm.player = go;
    }

    private void PlaceEnemies(TmxMap map, GameManager gm)
    {
        var layer = map.FindObjectLayer(MapKinds.EnemiesLayer);
        if (layer is null || layer.Objects.Count == 0) return;
        _layer = layer;
        if (map.FindObjectLayer(MapKinds.Player.Word) is null || gm.player is null)
            throw Error(map, layer, layer.Objects[0], "enemies need a player layer with an object (they take the player's depth)");
        float depth = gm.player.Transform.Position.Z;
        foreach (var o in layer.Objects)
        {
            _object = o;
            CheckPosition(map, o);
            var kind = MapKinds.Enemy(o.GetString("1"), o.GetString("2"), out int score);
            gm.maxScore += score;
            var template = kind?.TemplateOf(this);
            if (template is null) continue;
            var go = Made(Instantiate(template, null, null, Transform));
            var enemy = go.GetComponent<EnemyControllerBase>();
            if (enemy is not null) enemy.killScore = kind!.Score;
            float adjust = enemy?.adjustYPos ?? 0f;
            var r = o.TileRect;
            go.Transform.Position = new Vector3(r.X, cameraSize - r.Y + adjust, depth);
        }
    }

    /// <summary>The template and score of an enemy kind (property "1"; "2" is the boss number of a "skeleton").</summary>
    public (Template? Template, int Score) EnemyFor(string kind, string bossNumber)
    {
        var row = MapKinds.Enemy(kind, bossNumber, out int score);
        return (row?.TemplateOf(this), score);
    }

    /// <summary>The block contents named by a map word, and what they add to the level's best score.</summary>
    public static bool TryContents(string word, out Enums.BonusType type, out int score)
    {
        var row = MapKinds.ContentsOf(word);
        type = row?.Contents ?? (Enums.BonusType)(-1);
        score = row?.Score ?? -1;
        return row is not null;
    }

    private void PlaceBlocks(TmxMap map, MapKind kind, GameManager gm, Action<GameObject, Enums.BonusType> setType) =>
        PlaceBlocks(map, kind.Word, kind, gm, setType);

    private void PlaceBlocks(TmxMap map, string layerName, MapKind kind, GameManager gm, Action<GameObject, Enums.BonusType> setType)
    {
        foreach (var o in Objects(map, layerName))
        {
            var go = Create(kind, WorldPosition(o));
            if (MapKinds.ContentsOf(o.GetString("1")) is not { } contents) continue;
            gm.maxScore += contents.Score;
            if (go is not null) setType(go, contents.Contents!.Value);
        }
    }

    private void PlaceBricks(TmxMap map, GameManager gm)
    {
        var kind = GameManager.Instance.CurrentLevel % 10 == 0 ? MapKinds.DestroyBlockNight : MapKinds.DestroyBlock;
        foreach (var o in Objects(map, kind))
        {
            int spriteType = ParseInt(map, o, "1");
            var go = Create(kind, WorldPosition(o));
            var brick = go?.GetComponent<DestroyBlock>();
            if (brick is not null) brick.spriteType = spriteType;
            var word = o.GetString("2");
            if (word.Length == 0) continue;
            if (brick is not null) brick.hasBonus = true;
            if (MapKinds.ContentsOf(word) is not { } contents) continue;
            gm.maxScore += contents.ScoreInBrick;
            if (brick is not null) brick.type = contents.Contents!.Value;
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
        _layer = layer;
        foreach (var o in layer.Objects)
        {
            _object = o;
            CheckPosition(map, o);
            var r = o.TileRect;
            var at = new Vector2(r.X, cameraSize - r.Y);
            var word = o.GetString("1");
            switch (word)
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
                case "fall":
                case "clouds_enter": gm.bonusFallPosition = at; break;
                case "spawn": gm.bonusSpawnPosition = at; break;
                case "clouds_finish": gm.bonusCloudsSpawn = at; break;
                default:
                    if (word == MapKinds.BonusEnter.Word) Create(MapKinds.BonusEnter, WorldPosition(o));
                    else if (word == MapKinds.BonusExit.Word) Create(MapKinds.BonusExit, WorldPosition(o));
                    else if (word == MapKinds.BonusCloudsExit.Word)
                    {
                        CheckBox(map, o);
                        SizeBox(Create(MapKinds.BonusCloudsExit, WorldPosition(o)), o);
                    }
                    break;
            }
        }
    }

    /// <summary>Every object of the kind's layer: made from its template, its score added to the best score.</summary>
    private void PlaceEach(TmxMap map, MapKind kind, GameManager gm)
    {
        foreach (var o in Objects(map, kind))
        {
            gm.maxScore += kind.Score;
            Create(kind, WorldPosition(o));
        }
    }

    private void PlaceBoxes(TmxMap map, MapKind kind, Action<GameObject>? after)
    {
        foreach (var o in Objects(map, kind))
        {
            CheckBox(map, o);
            var go = Create(kind, WorldPosition(o));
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

    // ---- checks of each object's values, as it is read ----

    /// <summary>How far from the map (in tiles) an object may lie; beyond, its numbers are nonsense or hostile.</summary>
    public const float MaxDistance = 100_000f;

    private void CheckPosition(TmxMap map, TmxObject o)
    {
        var r = o.TileRect;
        if (!float.IsFinite(r.X) || !float.IsFinite(r.Y) || MathF.Abs(r.X) > MaxDistance || MathF.Abs(r.Y) > MaxDistance)
            throw Error(map, _layer!, o, $"position ({Number(r.X)}, {Number(r.Y)}) tiles lies too far from the map (at most {MaxDistance:0} tiles)");
    }

    /// <summary>A box (solid, enemy marker, trap, cloud exit) needs a positive, finite size.</summary>
    private void CheckBox(TmxMap map, TmxObject o)
    {
        CheckPosition(map, o);
        var r = o.TileRect;
        if (!(r.Width > 0f) || !(r.Height > 0f) || r.Width > MaxDistance || r.Height > MaxDistance)
            throw Error(map, _layer!, o, $"a box needs a width and height above 0 (at most {MaxDistance:0} tiles), but is {Number(r.Width)} × {Number(r.Height)} tiles");
    }

    private static string Number(float v) => v.ToString("0.###", CultureInfo.InvariantCulture);

    // ---- helpers ----

    /// <summary>The objects of a layer in file order; each becomes the object a failure names as it is handed out.</summary>
    private IEnumerable<TmxObject> Objects(TmxMap map, string layerName)
    {
        var layer = map.FindObjectLayer(layerName);
        if (layer is null) yield break;
        _layer = layer;
        foreach (var o in layer.Objects)
        {
            _object = o;
            CheckPosition(map, o);
            yield return o;
        }
        _object = null;
    }

    private IEnumerable<TmxObject> Objects(TmxMap map, MapKind kind) => Objects(map, kind.Word);

    private Vector3 WorldPosition(TmxObject o) => new(o.TileRect.X, cameraSize - o.TileRect.Y, 0f);

    private GameObject? Create(MapKind kind, Vector3 position) =>
        kind.TemplateOf(this) is { } template ? Made(Instantiate(template, position, 0f, Transform)) : null;

    private Func<string?>? _fault;

    /// <summary>Stops the build at the object just made when the engine caught a fault in its callbacks.</summary>
    private GameObject Made(GameObject go)
    {
        if (_fault?.Invoke() is { } message) throw new MapFormatException(message);
        return go;
    }

    private int ParseInt(TmxMap map, TmxObject o, string property)
    {
        var text = o.GetString(property);
        if (int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int value)) return value;
        throw Error(map, _layer!, o, $"property \"{property}\" must be a whole number, but is \"{text}\"");
    }

    private MapFormatException Error(TmxMap map, TmxObjectLayer layer, TmxObject? o, string problem) =>
        new(Where(map, layer, o, problem));

    /// <summary>"map M, layer 'L', object N 'name': problem", with a long map path shortened and names masked.</summary>
    private string Where(TmxMap map, TmxObjectLayer? layer, TmxObject? o, string problem)
    {
        var where = layer is null ? "" : $", layer '{Clean(layer.Name)}'";
        if (layer is not null && o is not null) where += $", object {o.Id}{(o.Name.Length > 0 ? $" '{Clean(o.Name)}'" : "")}";
        return $"map {MapName(map)}{where}: {problem}";
    }

    private static string Clean(string name) => PathText.Short(name, 60);

    private string MapName(TmxMap map)
    {
        // Relative to where the maps live, when the map lies there: "Maps/level12.tmx" reads better than a full path.
        string root = Path.GetFullPath(MapsRoot ?? Engine.ResourcesRoot);
        string path = map.Path;
        if (path.StartsWith(root.TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar, StringComparison.Ordinal))
            path = Path.GetRelativePath(root, path);
        return PathText.Short(path.Replace('\\', '/'));
    }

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
