/*
 * Checks that the stack of open panels decides whether play runs, whether the HUD is hidden and
 * what the engine's time scale is. Each test builds its own Scene, which owns an engine and loads
 * a level with three inactive panels, then opens, closes, holds or destroys things and reads both
 * the stack and the engine's clock. The theory takes the panels through pairings of open and close
 * orders and compares the stack with a plain list after each step. The facts cover overlays,
 * reopening, holds, scene changes, destroyed panels and the play speed.
 */
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Core;

/// <summary>The open panels and the time scale behind them.</summary>
public sealed class PanelStackTests
{
    private sealed class Scene : IDisposable
    {
        public Engine Engine { get; } = new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
        /// <summary>
        /// Asked from the engine at each use rather than kept, so a reading after a scene load goes
        /// through PanelStack.Of again.
        /// </summary>
        public PanelStack Stack => PanelStack.Of(Engine);
        /// <summary>
        /// Filled by the "Level" builder only. Loading "Menu" does not clear it, so afterwards it
        /// still refers to the level's old objects.
        /// </summary>
        public Dictionary<string, GameObject> Panels { get; } = new();

        public Scene()
        {
            Engine.Scenes.Register("Level", _ =>
            {
                Panels.Clear();
                foreach (var name in new[] { "Pause", "Results", "Tutorial" })
                {
                    var go = new GameObject(name);
                    // Panels start inactive, so ActiveSelf being true after Open shows that Open
                    // made them visible.
                    go.SetActive(false);
                    Panels[name] = go;
                }
            });
            Engine.Scenes.Register("Menu", _ => new GameObject("menu"));
            Engine.Scenes.LoadSceneImmediately("Level");
        }

        public void Dispose() => Engine.Dispose();
    }

    // Pause and Tutorial stop play; Results (a panel over a finished level) does not.
    private static PanelEffect EffectOf(string name) => name == "Results" ? PanelEffect.HidesHud : PanelEffect.Blocking;

    /// <summary>
    /// Tries 27 triples and keeps those with three different names, which leaves 3·2·1 = 6 orders.
    /// </summary>
    private static IEnumerable<string[]> Orders()
    {
        string[] names = { "Pause", "Results", "Tutorial" };
        foreach (var a in names)
        foreach (var b in names)
        foreach (var c in names)
            if (a != b && b != c && a != c) yield return new[] { a, b, c };
    }

    /// <summary>
    /// Pairs 6 open orders with 6 close orders, giving 36 cases. Each order travels as one
    /// comma-joined string, which the test splits again, so no name may contain a comma.
    /// </summary>
    public static TheoryData<string, string> OpenAndCloseOrders()
    {
        var data = new TheoryData<string, string>();
        foreach (var open in Orders())
        foreach (var close in Orders())
            data.Add(string.Join(",", open), string.Join(",", close));
        return data;
    }

    /// <summary>
    /// Example: opening Results, Pause, Tutorial gives time scales 1, 0, 0. Closing Pause,
    /// Tutorial, Results then gives 0, 1, 1, because Tutorial still stops play after Pause has gone
    /// and Results alone does not.
    /// </summary>
    [Theory]
    [MemberData(nameof(OpenAndCloseOrders))]
    public void Three_panels_in_any_order_play_runs_only_when_none_that_stops_it_is_left(string openOrder, string closeOrder)
    {
        using var s = new Scene();
        var opened = new List<string>();
        foreach (var name in openOrder.Split(','))
        {
            s.Stack.Open(s.Panels[name], "test " + name, EffectOf(name));
            // The list models the stack in opening order. Removing a name from the middle keeps
            // the rest in order, so its last name stays the expected top.
            opened.Add(name);
            Assert.True(s.Panels[name].ActiveSelf);
            Check(s, opened);
        }
        foreach (var name in closeOrder.Split(','))
        {
            Assert.True(s.Stack.Close(s.Panels[name]));
            opened.Remove(name);
            Assert.False(s.Panels[name].ActiveSelf);
            Assert.False(s.Stack.Close(s.Panels[name]), "a second close changes nothing");
            Check(s, opened);
        }
        Assert.Null(s.Stack.Top);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    private static void Check(Scene s, List<string> opened)
    {
        // Plain equality is enough because EffectOf returns exactly one of two values; an effect
        // combined with other flags would need a flag test here.
        bool stopped = opened.Exists(n => EffectOf(n) == PanelEffect.Blocking);
        Assert.Equal(!stopped, s.Stack.PlayRuns);
        Assert.Equal(stopped ? 0f : 1f, s.Engine.Time.TimeScale);
        // An empty stack must report a null name, and the count check also keeps opened[^1] from
        // throwing on an empty list.
        Assert.Equal(opened.Count > 0 ? opened[^1] : null, s.Stack.TopName);
        Assert.Equal(opened.Count, s.Stack.Count);
        // Panels keep their visibility: those below the top stay shown.
        foreach (var name in opened) Assert.True(s.Panels[name].ActiveSelf);
    }

    [Fact]
    public void A_panel_opened_while_an_overlay_shows_goes_beneath_it_and_comes_up_when_it_closes()
    {
        // A full-screen ad is up when the scene beneath opens a panel of its own: the ad keeps the top (and the keys).
        using var s = new Scene();
        s.Stack.Open(s.Panels["Results"], "ad", PanelEffect.Blocking | PanelEffect.Overlay);
        // No effect is passed, here and for Tutorial: the default must stop play, or the time
        // scale would not be 0 once the overlay has closed.
        s.Stack.Open(s.Panels["Pause"], "pause");
        s.Stack.Open(s.Panels["Tutorial"], "tutorial");
        Assert.Equal("Results", s.Stack.TopName);
        // Entries run from bottom to top. Results was opened first but stays last, while the two
        // ordinary panels keep their own opening order beneath it.
        Assert.Equal(new[] { "Pause", "Tutorial", "Results" }, s.Stack.Entries.Select(e => e.Name));
        s.Stack.Close(s.Panels["Results"]);
        Assert.Equal("Tutorial", s.Stack.TopName);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The second Open moves the existing entry and replaces its reason, so the count is 2 rather
    /// than 3 and a single Close removes Pause entirely.
    /// </summary>
    [Fact]
    public void Opening_an_open_panel_again_moves_it_to_the_top_once()
    {
        using var s = new Scene();
        s.Stack.Open(s.Panels["Pause"], "pause");
        s.Stack.Open(s.Panels["Tutorial"], "tutorial");
        s.Stack.Open(s.Panels["Pause"], "pause again");
        Assert.Equal(2, s.Stack.Count);
        Assert.Equal("Pause", s.Stack.TopName);
        Assert.Equal("pause again", s.Stack.Top!.Value.Reason);
        s.Stack.Close(s.Panels["Pause"]);
        Assert.Equal("Tutorial", s.Stack.TopName);
        Assert.Equal(0f, s.Engine.Time.TimeScale);
    }

    [Fact]
    public void A_held_state_counts_like_a_panel_without_showing_anything()
    {
        using var s = new Scene();
        // The object serves as the key of the hold: Release gets the same reference back, and
        // returns false once that key is no longer held.
        var dying = new object();
        s.Stack.Hold(dying, "dying", "death", PanelEffect.HidesHud);
        Assert.True(s.Stack.HidesHud);
        Assert.True(s.Stack.PlayRuns);
        s.Stack.Open(s.Panels["Pause"], "pause");
        s.Stack.Close(s.Panels["Pause"]);
        Assert.True(s.Stack.HidesHud, "closing the pause leaves the death's hold in place");
        Assert.True(s.Stack.Release(dying));
        Assert.False(s.Stack.HidesHud);
        Assert.False(s.Stack.Release(dying));
    }

    [Fact]
    public void A_new_scene_starts_with_nothing_open_and_play_running()
    {
        using var s = new Scene();
        s.Stack.Open(s.Panels["Pause"], "pause");
        // The key is not kept, so the test has no means to release this hold; only the scene
        // change can clear it.
        s.Stack.Hold(new object(), "dying", "death", PanelEffect.HidesHud);
        s.Engine.Scenes.LoadSceneImmediately("Menu");
        Assert.Equal(0, s.Stack.Count);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
        Assert.False(s.Stack.HidesHud);
    }

    [Fact]
    public void A_destroyed_panel_no_longer_stops_play()
    {
        using var s = new Scene();
        s.Stack.Open(s.Panels["Pause"], "pause");
        s.Stack.Open(s.Panels["Tutorial"], "tutorial");
        // Tutorial is destroyed and never closed, so its entry has to go by itself. If it stayed,
        // closing Pause would leave the count at 1 and the time scale at 0.
        GameObject.Destroy(s.Panels["Tutorial"]);
        s.Engine.Tick(0.02f);
        s.Stack.Close(s.Panels["Pause"]);
        Assert.Equal(0, s.Stack.Count);
        Assert.Equal(1f, s.Engine.Time.TimeScale);
    }

    /// <summary>
    /// The speed is remembered through a stop: the scale goes 0.5, 0, 0.5 and does not come back as
    /// 1.
    /// </summary>
    [Fact]
    public void The_play_speed_applies_only_while_nothing_stops_play()
    {
        using var s = new Scene();
        s.Stack.PlaySpeed = 0.5f;
        Assert.Equal(0.5f, s.Engine.Time.TimeScale);
        s.Stack.Open(s.Panels["Pause"], "pause");
        Assert.Equal(0f, s.Engine.Time.TimeScale);
        s.Stack.Close(s.Panels["Pause"]);
        Assert.Equal(0.5f, s.Engine.Time.TimeScale);
    }
}
