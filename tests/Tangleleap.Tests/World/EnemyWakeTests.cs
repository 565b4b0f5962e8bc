using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Scenes;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// Enemies not woken yet sleep once they stand still and wait in the engine's wake list instead of asking every step;
/// they must still wake exactly when the camera comes within reach, wherever they are by then.
/// </summary>
public class EnemyWakeTests
{
    private const float Step = 0.02f; // one physics step per frame

    /// <summary>A floor from x −50 to 250 with its top at y 0, a camera at x 0 seeing 40 units, and the level templates.</summary>
    private static (TestGame Game, Camera Camera) Level()
    {
        var game = new TestGame();
        LevelTemplates.Register(game.Engine);
        WorldLayers.Apply();
        game.Manager.cameraWidth = 40f;
        var camera = WorldFixture.MainCamera(0f);
        var ground = new GameObject("Ground") { Tag = "Physics" };
        ground.Transform.Position = new Vector3(-50f, -1f, 0f);
        var box = ground.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(300f, 1f);
        box.Offset = box.Size / 2;
        return (game, camera);
    }

    private static EnemyControllerBase Spawn(string kind, float x) =>
        GameObject.Instantiate(Engine.Current.Templates.Get("Level/Enemies/" + kind), new Vector3(x, 0.02f, 0), 0f)
            .GetComponent<EnemyControllerBase>()!;

    [Fact]
    public void Waiting_enemies_sleep_and_each_wakes_in_the_step_the_camera_comes_within_reach()
    {
        var (game, camera) = Level();
        using var _ = game;
        float[] xs = { 95f, 30f, 60f, 61f, 140f };
        var enemies = xs.Select((x, i) => Spawn(i % 2 == 0 ? "Worm" : "Snail", x)).ToList();
        game.Frames(30, Step);
        Assert.All(enemies, e => Assert.True(e.rigid!.IsSleeping, "an enemy waiting far away sleeps once it stands"));
        Assert.All(enemies, e => Assert.False(e.started));

        // The camera moves right half a unit per step; reach is 0.55 × 40 = 22 units.
        var wokeAt = new float?[xs.Length];
        for (int frame = 0; frame < 300; frame++)
        {
            float cameraX = frame * 0.5f;
            camera.Transform.Position = new Vector3(cameraX, camera.Transform.Position.Y, camera.Transform.Position.Z);
            game.Frames(1, Step);
            for (int i = 0; i < xs.Length; i++)
                if (wokeAt[i] is null && enemies[i].started) wokeAt[i] = cameraX;
        }
        for (int i = 0; i < xs.Length; i++)
        {
            float first = MathF.Ceiling((xs[i] - 22f) / 0.5f) * 0.5f; // first camera x within reach
            Assert.True(wokeAt[i] == first, $"enemy at {xs[i]} woke with the camera at {wokeAt[i]}, expected {first}");
        }
    }

    [Theory]
    [InlineData("moved by script")]
    [InlineData("copied")]
    public void A_waiting_enemy_put_somewhere_else_wakes_where_it_is_now(string how)
    {
        var (game, _) = Level();
        using var __ = game;
        var far = Spawn("Worm", 80f);
        game.Frames(30, Step);
        Assert.True(far.rigid!.IsSleeping);

        EnemyControllerBase enemy;
        if (how == "moved by script")
        {
            far.Transform.Position = new Vector3(10f, 0.02f, 0f);
            enemy = far;
        }
        else enemy = GameObject.Instantiate(far.GameObject, new Vector3(10f, 0.02f, 0f), 0f).GetComponent<EnemyControllerBase>()!;
        game.Frames(5, Step);
        Assert.True(enemy.started, "within reach of the camera where it is now");
        if (how == "copied") Assert.False(far.started);
    }

    [Fact]
    public void A_waiting_enemy_whose_ground_goes_falls_and_is_removed_below_the_map()
    {
        var (game, _) = Level();
        using var __ = game;
        var worm = Spawn("Worm", 80f);
        game.Frames(30, Step);
        Assert.True(worm.rigid!.IsSleeping);
        worm.lifes = 0; // dead before it ever woke: only the fall below the map removes it
        GameObject.FindWithTag("Physics")!.SetActive(false);
        game.Frames(120, Step);
        Assert.True(worm.GameObject.IsDestroyed || !worm.GameObject.ActiveInHierarchy, "it fell below the map and was removed");
    }
}
