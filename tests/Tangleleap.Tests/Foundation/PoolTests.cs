/*
 * Checks the object pool and the two components that switch objects off after a delay. Most tests
 * register one template, spawn copies of it through SimplePool, send them back by hand or by
 * AutoDestroy, and then look at the queue length or at which object the next spawn returns. The
 * pool is reached through static calls, so a TestGame must be open before the first spawn.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Tests.Foundation;

public sealed class SimplePoolTests
{
    /// <summary>
    /// Registers a builder rather than an object: each new copy gets its own AutoDestroy with the
    /// given delay.
    /// </summary>
    private static Template GemTemplate(Engine engine, float delTime = 1f) =>
        engine.Templates.Register("Effects/Gem", () =>
        {
            var go = new GameObject("Gem");
            go.AddComponent<AutoDestroy>().DelTime = delTime;
            return go;
        });

    [Fact]
    public void Copies_are_named_in_sequence_and_the_oldest_despawned_is_reused_first()
    {
        using var game = new TestGame();
        var gem = GemTemplate(game.Engine);
        var made = Enumerable.Range(0, 3).Select(_ => SimplePool.Spawn(gem, Vector3.Zero)).ToList();
        Assert.Equal(new[] { "Gem (1)", "Gem (2)", "Gem (3)" }, made.Select(g => g.Name));

        SimplePool.Despawn(made[1]);
        SimplePool.Despawn(made[2]);
        Assert.False(made[1].ActiveSelf);

        // Copy 2 was despawned before copy 3, so it comes back first and takes the new position.
        var again = SimplePool.Spawn(gem, new Vector3(4, 5, 0), 0f, true);
        Assert.Same(made[1], again);
        Assert.True(again.ActiveSelf);
        Assert.Equal(new Vector3(4, 5, 0), again.Transform.Position);
        Assert.Same(made[2], SimplePool.Spawn(gem, Vector3.Zero));
        // Both queued copies are in use again, so the pool has to build a fourth.
        Assert.Equal("Gem (4)", SimplePool.Spawn(gem, Vector3.Zero).Name);
    }

    [Fact]
    public void Despawning_twice_queues_once()
    {
        using var game = new TestGame();
        var gem = GemTemplate(game.Engine);
        var one = SimplePool.Spawn(gem, Vector3.Zero);
        SimplePool.Despawn(one);
        SimplePool.Despawn(one);
        Assert.Equal(1, SimplePool.GetPool(gem)!.InactiveCount);
        Assert.Same(one, SimplePool.Spawn(gem, Vector3.Zero));
        // Had the second despawn queued the object again, this spawn would return it while it is
        // still in use.
        Assert.Equal("Gem (2)", SimplePool.Spawn(gem, Vector3.Zero).Name);
    }

    [Fact]
    public void An_object_no_pool_made_is_destroyed_with_a_log_line()
    {
        using var game = new TestGame();
        var stray = new GameObject("Stray");
        SimplePool.Despawn(stray);
        Assert.True(stray.IsDestroyed);
        Assert.True(game.Log.Contains(LogLevel.Info, "Object 'Stray' wasn't spawned from a pool. Destroying it instead."));
    }

    [Fact]
    public void Queued_objects_destroyed_with_their_scene_are_skipped()
    {
        using var game = new TestGame();
        var gem = GemTemplate(game.Engine);
        game.LoadScene("GameScene", _ => { });
        var old = SimplePool.Spawn(gem, Vector3.Zero);
        SimplePool.Despawn(old);
        // Loading the scene anew destroys the despawned copy while the pool still has it queued.
        game.LoadScene("GameScene", _ => { });
        var fresh = SimplePool.Spawn(gem, Vector3.Zero);
        Assert.NotSame(old, fresh);
        Assert.True(fresh.IsAlive);
        // Numbering goes on from the destroyed copy instead of starting again at 1.
        Assert.Equal("Gem (2)", fresh.Name);
    }

    [Fact]
    public void Auto_destroy_waits_for_game_time_so_a_pause_holds_the_object()
    {
        using var game = new TestGame();
        var gem = GemTemplate(game.Engine, delTime: 1f);
        game.Engine.Time.TimeScale = 0f;
        var shown = SimplePool.Spawn(gem, Vector3.Zero);
        // Three seconds pass against a delay of one, but at time scale zero none of them count.
        game.Run(3f);
        Assert.True(shown.ActiveSelf);

        game.Engine.Time.TimeScale = 1f;
        game.Run(0.9f);
        Assert.True(shown.ActiveSelf);
        // Brings the game time to 1.1 seconds, just past the delay.
        game.Run(0.2f);
        Assert.False(shown.ActiveSelf);
        Assert.Equal(1, SimplePool.GetPool(gem)!.InactiveCount);
    }

    [Fact]
    public void Auto_destroy_requeues_when_a_parent_goes_off_but_not_when_switched_off_directly()
    {
        using var game = new TestGame();
        var gem = GemTemplate(game.Engine);
        var parent = new GameObject("Holder");
        var child = SimplePool.Spawn(gem, Vector3.Zero);
        child.Transform.SetParent(parent.Transform, false);
        // The child is still switched on itself and goes inactive only through its parent, which
        // is the case that puts it back in the queue.
        parent.SetActive(false);
        Assert.Equal(1, SimplePool.GetPool(gem)!.InactiveCount);

        var direct = SimplePool.Spawn(gem, Vector3.Zero);
        Assert.Same(child, direct);
        // Detached first, so that the switch-off below is the object's own and not a parent's.
        direct.Transform.SetParent(null, false);
        direct.SetActive(false);
        Assert.Equal(0, SimplePool.GetPool(gem)!.InactiveCount);
    }

    [Fact]
    public void Auto_disable_runs_on_real_time_during_a_pause()
    {
        using var game = new TestGame();
        var banner = new GameObject("Notice");
        banner.SetActive(false);
        // Added while the object is off, so the delay is already set when the component is first
        // enabled.
        banner.AddComponent<AutoDisable>().timeDiable = 1f;
        banner.SetActive(true);
        game.Engine.Time.TimeScale = 0f;
        game.Run(0.9f);
        Assert.True(banner.ActiveSelf);
        game.Run(0.2f);
        Assert.False(banner.ActiveSelf);
    }
}
