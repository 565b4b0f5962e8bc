/*
 * Draws one endless run by matching pooled scene objects to the course's ground pieces and items,
 * keyed by id. Awake looks up the animations and stores the factories that Take is given, so it
 * has to run before Show. Begin empties the view for a new run. Each Show then collects the ids
 * near the view, takes an object for each, and passes the rest to Recycle with the matching free
 * stack, before posing the runner.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.Endless;

/// <summary>The look of "EndlessRun": the ground drawn with the level's tiles, spinning coins, walking enemies.</summary>
public sealed class RunView : EndlessView
{
    /// <summary>How far down the ground's fill is drawn (below the view's foot).</summary>
    public const float GroundFoot = -11f;

    // Tile numbers of the first world's ground: the top row's left end, middle and right end, and the fill below.
    private const int TopLeft = 1, Top = 2, TopRight = 3, FillLeft = 27, Fill = 28, FillRight = 29;

    /// <summary>The enemies' looks, by turns.</summary>
    public static readonly string[] EnemyKinds = { "worm", "snail", "turtle" };

    private readonly Dictionary<int, GameObject> _ground = new(), _items = new();
    private readonly Stack<GameObject> _freeGround = new(), _freeCoins = new(), _freeEnemies = new();
    /// <summary>
    /// Scratch set that Show fills twice, first with ground ids and then with coin ids, so it must
    /// be cleared between the two passes.
    /// </summary>
    private readonly HashSet<int> _wanted = new();
    private readonly Dictionary<int, GameObject> _enemyShown = new();
    private readonly HashSet<int> _wantedEnemies = new();

    private SpriteAnimation? _coinSpin;
    private Func<GameObject>? _makeGround, _makeCoin, _makeEnemy;
    /// <summary>
    /// Runs parallel to EnemyKinds; a null entry leaves that kind's sprite unchanged in Show.
    /// </summary>
    private readonly SpriteAnimation?[] _enemyWalk = new SpriteAnimation?[EnemyKinds.Length];

    protected override void Awake()
    {
        _coinSpin = Sprites.GetAnimation("coin_spin");
        // Made once: a method group handed over each frame would be a new delegate each time.
        _makeGround = MakeGround;
        _makeCoin = MakeCoin;
        _makeEnemy = MakeEnemy;
        for (int i = 0; i < EnemyKinds.Length; i++) _enemyWalk[i] = Sprites.GetAnimation(EnemyKinds[i] + "_walk");
    }

    /// <summary>
    /// Clears the shown objects first because ground is placed only when its id is new: an id used
    /// again by the next run would otherwise keep the old run's position and size.
    /// </summary>
    public override void Begin(EndlessSim sim)
    {
        HideAll(_ground, _freeGround);
        HideAll(_items, _freeCoins);
        HideAll(_enemyShown, _freeEnemies);
        base.Begin(sim);
    }

    public override void Show(EndlessSim sim, EndlessState state)
    {
        if (sim is not RunSim run) return;
        float t = AnimationTime(Engine);

        _wanted.Clear();
        foreach (var g in run.Course.Ground)
        {
            if (!Near(g.X0, g.X1, 4f)) continue;
            _wanted.Add(g.Id);
            // Asked before Take, which files the object under this id. Ground does not move, so it
            // is laid out once on entry, and a reused object gets its new measures here.
            bool isNew = !_ground.ContainsKey(g.Id);
            var go = Take(_ground, _freeGround, g.Id, _makeGround!);
            if (isNew) PlaceGround(go, g);
        }
        Recycle(_ground, _wanted, _freeGround);

        _wanted.Clear();
        _wantedEnemies.Clear();
        foreach (var it in run.Course.Items)
        {
            if (run.Gone(it.Id)) continue;
            if (it.Kind == EndlessItemKind.Coin)
            {
                if (!Near(it.X, it.X, 2f)) continue;
                _wanted.Add(it.Id);
                var coin = Take(_items, _freeCoins, it.Id, _makeCoin!);
                coin.Transform.Position = new Vector3(it.X, it.Y, 0f);
                // The id shifts the phase so that neighbouring coins don't spin in step: coin 3
                // runs 0.21 s ahead of coin 0.
                if (_coinSpin is not null) coin.GetComponent<SpriteRenderer>()!.Sprite = _coinSpin.FrameAt(t + it.Id * 0.07f);
                continue;
            }
            // Tests the whole walking range rather than the present position, so an enemy does not
            // come and go as it paces.
            if (!Near(it.MinX, it.MaxX, 3f)) continue;
            _wantedEnemies.Add(it.Id);
            var enemy = Take(_enemyShown, _freeEnemies, it.Id, _makeEnemy!);
            var sr = enemy.GetComponent<SpriteRenderer>()!;
            // Before the start enemies hold their time-zero position, while their walk frames
            // still advance with t.
            float time = state == EndlessState.Ready ? 0f : run.Time;
            // The id picks the kind, so an enemy keeps its look from frame to frame: id 4 gives
            // index 1, the snail.
            var walk = _enemyWalk[it.Id % EnemyKinds.Length];
            if (walk is not null) sr.Sprite = walk.FrameAt(t);
            // The walk art faces left.
            sr.FlipX = it.FacesRightAt(time);
            float h = sr.Sprite?.WorldSize.Y ?? RunCourse.EnemyHeight;
            float pivotY = sr.Sprite?.Pivot.Y ?? 0.5f;
            // Lifts the pivot so that the sprite's foot rests on it.Y: a height of 1.2 with pivot
            // 0.5 adds 0.6.
            enemy.Transform.Position = new Vector3(it.XAt(time), it.Y + h * pivotY, 0f);
        }
        Recycle(_items, _wanted, _freeCoins);
        Recycle(_enemyShown, _wantedEnemies, _freeEnemies);

        string poseName = state == EndlessState.Ready ? PoseStates.Idle : run.Grounded ? PoseStates.Move : PoseStates.Jump;
        ShowRunner(sim, poseName);
    }

    private GameObject MakeGround()
    {
        var go = new GameObject("Ground");
        go.Transform.SetParent(Transform, false);
        // The order of these names fixes the child indices 0 to 5 that PlaceGround relies on;
        // change both together.
        foreach (var name in new[] { "TopLeft", "Top", "TopRight", "FillLeft", "Fill", "FillRight" })
        {
            var r = Renderer(go, name, SortingLayers.Tiles);
            r.Tiled = true;
        }
        return go;
    }

    private static void PlaceGround(GameObject go, RunGround g)
    {
        // Parts extend right and down from their position. With X0 = 4, X1 = 10 and Top = 0, the
        // width is 6 and the depth 10: the middle spans 5 to 9, and the fill runs from -1 to -11.
        float width = g.X1 - g.X0, depth = g.Top - 1f - GroundFoot;
        var parts = go.Transform.Children;
        void Part(int index, int tile, float x, float y, float w, float h)
        {
            var r = parts[index].GameObject.GetComponent<SpriteRenderer>()!;
            r.Sprite = Tile(tile);
            r.DrawSize = new Vector2(w, h);
            parts[index].Position = new Vector3(x, y, 0f);
        }
        Part(0, TopLeft, g.X0, g.Top, 1f, 1f);
        // Below a width of 2 the middle shrinks to zero and the two end tiles overlap.
        Part(1, Top, g.X0 + 1f, g.Top, Math.Max(0f, width - 2f), 1f);
        Part(2, TopRight, g.X1 - 1f, g.Top, 1f, 1f);
        Part(3, FillLeft, g.X0, g.Top - 1f, 1f, depth);
        Part(4, Fill, g.X0 + 1f, g.Top - 1f, Math.Max(0f, width - 2f), depth);
        Part(5, FillRight, g.X1 - 1f, g.Top - 1f, 1f, depth);
    }

    private GameObject MakeCoin()
    {
        var go = new GameObject("Coin");
        go.Transform.SetParent(Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = SortingLayers.Items;
        r.Sprite = Sprites.Get("coin_0");
        return go;
    }

    private GameObject MakeEnemy()
    {
        var go = new GameObject("Enemy");
        go.Transform.SetParent(Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = SortingLayers.Enemies;
        return go;
    }
}
