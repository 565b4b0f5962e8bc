using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.Endless;

/// <summary>
/// The look of an endless run: the character in the player's skin, posed by what it does, and the course around
/// it, each thing shown by a reused object while it is near the view. It follows the run and changes nothing in it.
/// </summary>
public abstract class EndlessView : Component
{
    /// <summary>The form's scale of the level's small character, whose box the runs use.</summary>
    public const float RunnerScale = 0.8f;

    public GameObject? runner;
    public CharacterCustome? custome;
    public CharacterPoseAnimator? pose;

    private float _deadFor;
    private readonly List<int> _stale = new();

    protected SpriteLibrary Sprites => AssetLibrary.Of(Engine).Sprites;

    /// <summary>A new run starts: the course shown so far goes.</summary>
    public virtual void Begin(EndlessSim sim)
    {
        _deadFor = 0f;
        custome?.ChangeCustom(GameConst.LIFE_SMALL);
        custome?.SetAlpha(1f);
        if (runner is not null) runner.Transform.LocalRotation = 0f;
        Show(sim, EndlessState.Ready);
    }

    /// <summary>Brings the look up to the run (every frame).</summary>
    public abstract void Show(EndlessSim sim, EndlessState state);

    /// <summary>Puts the character at the run's position (feet at y), in <paramref name="poseName"/>; a dead one hops and falls away.</summary>
    protected void ShowRunner(EndlessSim sim, string poseName)
    {
        if (runner is null) return;
        float x = sim.X, y = sim.Y;
        if (!sim.Alive)
        {
            _deadFor += Engine.Time.ScaledFrameDelta;
            poseName = PoseStates.Die;
            y += 9f * _deadFor - 25f * _deadFor * _deadFor;
        }
        runner.Transform.Position = new Vector3(x, y + EndlessSim.Height / 2f, 0f);
        if (pose is not null && pose.CurrentStateName != poseName) pose.Play(poseName);
    }

    /// <summary>
    /// Keeps one shown object per live thing of the course: <paramref name="wanted"/> lists the ids shown this frame
    /// (filled by the caller), the objects of the others go back to <paramref name="free"/>, hidden.
    /// </summary>
    protected void Recycle(Dictionary<int, GameObject> shown, HashSet<int> wanted, Stack<GameObject> free)
    {
        _stale.Clear();
        foreach (var id in shown.Keys) if (!wanted.Contains(id)) _stale.Add(id);
        for (int i = 0; i < _stale.Count; i++)
        {
            var go = shown[_stale[i]];
            go.SetActive(false);
            free.Push(go);
            shown.Remove(_stale[i]);
        }
    }

    /// <summary>The object shown for <paramref name="id"/>: the one it has, a free one, or a new one from <paramref name="make"/>.</summary>
    protected static GameObject Take(Dictionary<int, GameObject> shown, Stack<GameObject> free, int id, Func<GameObject> make)
    {
        if (shown.TryGetValue(id, out var go)) return go;
        go = free.Count > 0 ? free.Pop() : make();
        go.SetActive(true);
        shown[id] = go;
        return go;
    }

    /// <summary>Hides every object of <paramref name="shown"/> into <paramref name="free"/>.</summary>
    protected static void HideAll(Dictionary<int, GameObject> shown, Stack<GameObject> free)
    {
        foreach (var go in shown.Values)
        {
            go.SetActive(false);
            free.Push(go);
        }
        shown.Clear();
    }

    protected static SpriteRenderer Renderer(GameObject parent, string name, int sortingLayer)
    {
        var go = new GameObject(name);
        go.Transform.SetParent(parent.Transform, false);
        var r = go.AddComponent<SpriteRenderer>();
        r.SortingLayer = sortingLayer;
        return r;
    }

    /// <summary>A tile of the level's tile set, by its number in the set (1 = the first), with its pivot at the top-left corner.</summary>
    public static Sprite Tile(int gid) => Tiles.GetOrAdd(gid, n =>
    {
        const int size = 32, columns = 26;
        int index = n - 1;
        return new Sprite("tile" + n, "Tilesets/tiles.png", index % columns * size, index / columns * size, size, size, size, new Vector2(0f, 1f));
    });

    private static readonly System.Collections.Concurrent.ConcurrentDictionary<int, Sprite> Tiles = new();

    /// <summary>Whether x lies within the camera's view, widened by <paramref name="margin"/> units.</summary>
    protected static bool Near(float x0, float x1, float margin)
    {
        if (Camera.Main is not { } cam) return true;
        float cx = cam.Transform.Position.X, half = cam.HalfWidth + margin;
        return x1 >= cx - half && x0 <= cx + half;
    }

    protected static float AnimationTime(Engine engine) => engine.Time.GameTime;
}
