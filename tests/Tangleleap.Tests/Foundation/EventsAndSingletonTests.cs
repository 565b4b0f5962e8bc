/*
 * Checks how raised game events reach their subscribers, and how a component type keeps one
 * instance across scene loads. GameDelegate's events and Tracker.Instance are static, so each test
 * opens its own TestGame before touching them and disposes it at the end. The event tests
 * subscribe Badge components, raise an event and read what each badge recorded. The singleton
 * tests place Tracker components in the callback that builds a scene, load further scenes and
 * compare the instance before and after.
 */
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Tests.Foundation;

public sealed class GameDelegateTests
{
    private sealed class Badge : Component
    {
        public readonly List<string> Seen = new();
        public void OnMission(MISSION m) => Seen.Add(Name + ":" + m);
    }

    [Fact]
    public void Handlers_run_in_order_and_removal_takes_out_only_that_objects_handler()
    {
        using var game = new TestGame();
        var a = new GameObject("a").AddComponent<Badge>();
        var b = new GameObject("b").AddComponent<Badge>();
        var log = new List<string>();
        GameDelegate.onMissionCompleted += a.OnMission;
        GameDelegate.onMissionCompleted += b.OnMission;
        GameDelegate.onMissionCompleted += m => log.Add("third");

        GameDelegate.RaiseMissionCompleted(MISSION.STAR_3);
        // This method group makes a new delegate, but delegates are equal when target and method
        // match. It therefore finds a's entry and leaves b's, although both use the same method.
        GameDelegate.onMissionCompleted -= a.OnMission;
        GameDelegate.RaiseMissionCompleted(MISSION.SMASH_BOX);

        Assert.Equal(new[] { "a:STAR_3" }, a.Seen);
        Assert.Equal(new[] { "b:STAR_3", "b:SMASH_BOX" }, b.Seen);
        // The lambda stays subscribed through both raises, so it logs twice.
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void Raising_without_handlers_does_nothing_and_destroyed_subscribers_are_not_called()
    {
        using var game = new TestGame();
        GameDelegate.RaiseCoinChange(5);
        GameDelegate.RaiseTimeRewardCompleted();

        var panel = new GameObject("shop").AddComponent<Badge>();
        GameDelegate.onMissionCompleted += panel.OnMission;
        GameObject.Destroy(panel.GameObject);
        // A frame passes before the raise, so the destruction has taken effect while the handler
        // was never removed by hand.
        game.Frames(1);
        GameDelegate.RaiseMissionCompleted(MISSION.KILL_ENEMY);
        Assert.Empty(panel.Seen);
    }
}

public sealed class PersistentSingletonTests
{
    private sealed class Tracker : PersistentSingleton<Tracker>
    {
        public int progress;
        public int awakenings;
        /// <summary>
        /// Counts wake-ups, so the tests can tell an instance that woke once from one that was
        /// woken again.
        /// </summary>
        protected override void OnSingletonAwake() => awakenings++;
    }

    [Fact]
    public void A_later_scenes_copy_removes_its_component_and_the_first_keeps_its_state()
    {
        using var game = new TestGame();
        game.LoadScene("FirstLoadScene", _ => new GameObject("Trackers").AddComponent<Tracker>());
        var first = Tracker.Instance;
        first.progress = 7;
        Assert.True(first.GameObject.IsPersistent);

        game.LoadScene("MenuScene", _ => new GameObject("Trackers").AddComponent<Tracker>());
        game.Frames(1);

        Assert.Same(first, Tracker.Instance);
        Assert.Equal(7, Tracker.Instance.progress);
        // Neither the second scene nor its copy woke the first tracker again.
        Assert.Equal(1, first.awakenings);
        var copies = GameObject.FindObjectsOfType<Tracker>();
        Assert.Single(copies);
        // Only the component goes: the copy's object stays in the menu scene.
        Assert.Equal(2, game.Engine.Objects.Count(o => o.Name == "Trackers" && o.IsAlive));
    }

    [Fact]
    public void Reading_instance_with_none_in_the_scenes_creates_one_that_survives_scene_changes()
    {
        using var game = new TestGame();
        game.LoadScene("Empty", _ => { });
        var made = Tracker.Instance;
        Assert.Equal(nameof(Tracker), made.Name);
        Assert.Equal(1, made.awakenings);

        game.LoadScene("Other", _ => { });
        game.Frames(1);
        Assert.True(made.IsAlive);
        Assert.Same(made, Tracker.Instance);
    }

    [Fact]
    public void Instance_read_while_a_scene_is_built_takes_the_placed_object_before_it_wakes()
    {
        using var game = new TestGame();
        Tracker? seen = null;
        game.LoadScene("FirstLoadScene", _ =>
        {
            new GameObject("Trackers").AddComponent<Tracker>();
            // Read inside the builder callback, before the scene is complete. The later count of
            // one awakening shows that this early read did not cost the placed tracker a second
            // wake-up.
            seen = Tracker.Instance;
        });
        game.LoadScene("MenuScene", _ => { });
        Assert.NotNull(seen);
        Assert.True(seen!.IsAlive);
        Assert.Equal(1, seen.awakenings);
        Assert.Same(seen, Tracker.Instance);
    }
}
