using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.CameraRig;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;
using Tangleleap.Scenes;

namespace Tangleleap.Tests.Player;

/// <summary>
/// A small headless level for the character: static ground boxes tagged "Physics", a 16:9 camera with its rig and
/// <see cref="CameraFollowPlayer"/>, the music player and the real "Level/Player" template. One physics step per
/// frame (<see cref="Steps"/>), so counts of steps are exact.
/// </summary>
public sealed class PlayerWorld : IDisposable
{
    public const float Step = 0.02f;
    public const float GroundTop = 0f;

    public PlayerWorld(float mapWidth = 200f, bool withMusic = true)
    {
        Game = new TestGame();
        var gm = Game.Manager;
        gm.mapBoundsMax = mapWidth;
        gm.mapWidth = mapWidth;
        BulletTemplates.Register(Game.Engine);
        PlayerTemplate.Register(Game.Engine);
        EffectTemplates.Register(Game.Engine);

        CameraObject = new GameObject("Main Camera");
        Camera = CameraObject.AddComponent<Camera>();
        Camera.OrthographicSize = 12f;
        Camera.Aspect = 16f / 9f;
        Rig = CameraObject.AddComponent<CameraRig>();
        Follow = CameraObject.AddComponent<CameraFollowPlayer>();
        if (withMusic) Music = new GameObject("Music").AddComponent<GameMusicManager>();
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public GameManager Manager => Game.Manager;
    public GameObject CameraObject { get; }
    public Camera Camera { get; }
    public CameraRig Rig { get; }
    public CameraFollowPlayer Follow { get; }
    public GameMusicManager? Music { get; }
    public PlayerController Player { get; private set; } = null!;

    /// <summary>A static box tagged "Physics" from <paramref name="left"/> to <paramref name="right"/> with its top at <paramref name="top"/>.</summary>
    public GameObject Ground(float left, float right, float top = GroundTop, float depth = 2f)
    {
        var go = new GameObject("ground") { Tag = Tags.Physics };
        go.Transform.Position = new Vector3((left + right) / 2f, top - depth / 2f, 0f);
        go.AddComponent<BoxCollider2D>().Size = new Vector2(right - left, depth);
        return go;
    }

    /// <summary>A trigger box with <paramref name="tag"/> centred at (<paramref name="x"/>, <paramref name="y"/>).</summary>
    public GameObject Trigger(string tag, float x, float y, float w = 1f, float h = 1f)
    {
        var go = new GameObject(tag) { Tag = tag };
        go.Transform.Position = new Vector3(x, y, 0f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(w, h);
        box.IsTrigger = true;
        return go;
    }

    /// <summary>The character from its template, standing at <paramref name="x"/> on ground whose top is <paramref name="groundTop"/>; runs its set-up and lets it land.</summary>
    public PlayerController Spawn(float x, float groundTop = GroundTop, int settleSteps = 10)
    {
        float half = PlayerTemplate.BoxSize.Y * 0.8f / 2f;
        var go = Engine.Templates.Get(PlayerTemplate.Path).Instantiate(new Vector3(x, groundTop + half + 0.01f, 0f));
        Player = go.GetComponent<PlayerController>()!;
        Steps(settleSteps);
        return Player;
    }

    /// <summary>Runs <paramref name="n"/> frames of exactly one physics step each.</summary>
    public void Steps(int n) => Game.Frames(n, Step);

    /// <summary>Runs <paramref name="seconds"/> of game time in physics-step frames.</summary>
    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    public void Press(Key key) => Engine.Input.SetKey(key, true);
    public void Release(Key key) => Engine.Input.SetKey(key, false);

    public Vector3 Position => Player.Transform.Position;
    public Vector2 Velocity => Player.Rigid.Velocity;

    public void Dispose() => Game.Dispose();
}
