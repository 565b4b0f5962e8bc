using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.Endless;

/// <summary>
/// The look of "JetpackFly": pipes from the floor and the ceiling with the opening between them, coins, stars, the
/// ground strip along the floor, and the character with its jetpack, its flame while it fires and its shield bubble.
/// </summary>
public sealed class JetpackView : EndlessView
{
    // Tile numbers of the pipe: the shaft's two halves and the mouth's two halves.
    private const int ShaftLeft = 15, ShaftRight = 16, MouthLeft = 67, MouthRight = 68;
    private const int GroundTop = 2, GroundFill = 28;

    /// <summary>The jetpack, the flame shown while it fires, and the shield bubble (children of the character, set by the scene).</summary>
    public SpriteRenderer? flame;
    public SpriteRenderer? shield;
    /// <summary>The floor's strip of ground, kept under the view.</summary>
    public SpriteRenderer? groundTop, groundFill;

    private readonly Dictionary<int, GameObject> _walls = new(), _coins = new(), _stars = new();
    private readonly Stack<GameObject> _freeWalls = new(), _freeCoins = new(), _freeStars = new();
    private readonly HashSet<int> _wanted = new(), _wantedStars = new();
    private SpriteAnimation? _coinSpin, _starTwinkle, _fire;
    private Func<GameObject>? _makeWall, _makeCoin, _makeStar;

    protected override void Awake()
    {
        _coinSpin = Sprites.GetAnimation("coin_spin");
        _starTwinkle = Sprites.GetAnimation("star_twinkle");
        _fire = Sprites.GetAnimation("fireball");
        // Made once: a method group handed over each frame would be a new delegate each time.
        _makeWall = MakeWall;
        _makeCoin = MakeCoin;
        _makeStar = MakeStar;
    }

    public override void Begin(EndlessSim sim)
    {
        HideAll(_walls, _freeWalls);
        HideAll(_coins, _freeCoins);
        HideAll(_stars, _freeStars);
        base.Begin(sim);
    }

    public override void Show(EndlessSim sim, EndlessState state)
    {
        if (sim is not JetpackSim fly) return;
        float t = AnimationTime(Engine);

        _wanted.Clear();
        foreach (var w in fly.Course.Walls)
        {
            if (fly.Gone(w.Id) || !Near(w.X, w.X + JetpackCourse.WallWidth, 3f)) continue;
            _wanted.Add(w.Id);
            bool isNew = !_walls.ContainsKey(w.Id);
            var go = Take(_walls, _freeWalls, w.Id, _makeWall!);
            if (isNew) PlaceWall(go, w);
        }
        Recycle(_walls, _wanted, _freeWalls);

        _wanted.Clear();
        _wantedStars.Clear();
        foreach (var it in fly.Course.Items)
        {
            if (fly.Gone(it.Id) || !Near(it.X, it.X, 2f)) continue;
            bool star = it.Kind == EndlessItemKind.Star;
            (star ? _wantedStars : _wanted).Add(it.Id);
            var go = star ? Take(_stars, _freeStars, it.Id, _makeStar!) : Take(_coins, _freeCoins, it.Id, _makeCoin!);
            go.Transform.Position = new Vector3(it.X, it.Y, 0f);
            var anim = star ? _starTwinkle : _coinSpin;
            if (anim is not null) go.GetComponent<SpriteRenderer>()!.Sprite = anim.FrameAt(t + it.Id * 0.07f);
        }
        Recycle(_coins, _wanted, _freeCoins);
        Recycle(_stars, _wantedStars, _freeStars);

        if (Camera.Main is { } cam)
        {
            float left = MathF.Floor(cam.Transform.Position.X - cam.HalfWidth) - 1f;
            float width = MathF.Ceiling(cam.ViewWidth) + 3f;
            if (groundTop is not null)
            {
                groundTop.Transform.Position = new Vector3(left, JetpackCourse.Floor, 0f);
                groundTop.DrawSize = new Vector2(width, 1f);
            }
            if (groundFill is not null)
            {
                groundFill.Transform.Position = new Vector3(left, JetpackCourse.Floor - 1f, 0f);
                groundFill.DrawSize = new Vector2(width, 3f);
            }
        }

        bool flying = !fly.OnFloor || fly.Thrusting;
        if (flame is not null)
        {
            bool on = fly.Alive && fly.Thrusting && state == EndlessState.Playing;
            flame.Enabled = on;
            if (on && _fire is not null) flame.Sprite = _fire.FrameAt(t);
        }
        if (shield is not null)
        {
            // The last two seconds blink as a warning.
            bool on = fly.Shield > 0f && (fly.Shield > 2f || ((int)(fly.Shield * 8f) & 1) == 0);
            shield.Enabled = on && fly.Alive;
        }
        string poseName = state == EndlessState.Ready ? PoseStates.Idle : flying ? PoseStates.Jump : PoseStates.Move;
        ShowRunner(sim, poseName);
    }

    private GameObject MakeWall()
    {
        var go = new GameObject("Pipes");
        go.Transform.SetParent(Transform, false);
        // Lower pipe: shaft halves and mouth halves; the upper pipe the same, upside down.
        foreach (var name in new[] { "LowShaftL", "LowShaftR", "LowMouthL", "LowMouthR", "HighShaftL", "HighShaftR", "HighMouthL", "HighMouthR" })
        {
            var r = Renderer(go, name, SortingLayers.Tiles);
            r.Tiled = true;
        }
        return go;
    }

    private static void PlaceWall(GameObject go, JetpackWall w)
    {
        var parts = go.Transform.Children;
        void Part(int index, int tile, float x, float top, float height, bool upsideDown)
        {
            var r = parts[index].GameObject.GetComponent<SpriteRenderer>()!;
            r.Sprite = Tile(tile);
            r.FlipY = upsideDown;
            r.DrawSize = new Vector2(1f, Math.Max(0f, height));
            // A flipped sprite's pivot turns to the foot: place it by its bottom instead.
            parts[index].Position = new Vector3(x, upsideDown ? top - height : top, 0f);
        }
        float floor = JetpackCourse.Floor, ceiling = JetpackCourse.Ceiling + 2f;
        float lowTop = w.GapBottom, highBottom = w.GapTop;
        Part(0, ShaftLeft, w.X, lowTop - 1f, lowTop - 1f - floor, false);
        Part(1, ShaftRight, w.X + 1f, lowTop - 1f, lowTop - 1f - floor, false);
        Part(2, MouthLeft, w.X, lowTop, 1f, false);
        Part(3, MouthRight, w.X + 1f, lowTop, 1f, false);
        Part(4, ShaftLeft, w.X, ceiling, ceiling - highBottom - 1f, false);
        Part(5, ShaftRight, w.X + 1f, ceiling, ceiling - highBottom - 1f, false);
        Part(6, MouthLeft, w.X, highBottom + 1f, 1f, true);
        Part(7, MouthRight, w.X + 1f, highBottom + 1f, 1f, true);
    }

    private GameObject MakeCoin() => Item("Coin", "coin_0");

    private GameObject MakeStar() => Item("Star", "star_0");

    private GameObject Item(string name, string sprite)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = SortingLayers.Items;
        r.Sprite = Sprites.Get(sprite);
        return go;
    }

    /// <summary>The floor strip's two renderers under <paramref name="parent"/>.</summary>
    public void MakeGround(GameObject parent)
    {
        groundTop = Renderer(parent, "GroundTop", SortingLayers.Tiles);
        groundTop.Sprite = Tile(GroundTop);
        groundTop.Tiled = true;
        groundFill = Renderer(parent, "GroundFill", SortingLayers.Tiles);
        groundFill.Sprite = Tile(GroundFill);
        groundFill.Tiled = true;
    }
}
