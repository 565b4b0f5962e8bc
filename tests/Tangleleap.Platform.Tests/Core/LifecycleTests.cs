/*
 * Pins down the normal life of game objects: the order of callbacks in a frame, delayed
 * destruction, templates, copying of live objects, switching off a subtree and what happens when
 * game code throws. Recorder writes its callbacks to one static list, which the tests clear at the
 * points from which they want to compare. Most checks compare that list after stepping the engine,
 * either with Tick or, where something must happen between the update and the end of the frame,
 * with RunFrame and EndFrame.
 */
using System.Collections;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Core;

public sealed class LifecycleTests
{
    private sealed class Recorder : Component
    {
        /// <summary>
        /// Shared by the recorders of the whole class, so a test must clear it before use or it
        /// sees entries from an earlier one.
        /// </summary>
        public static readonly List<string> Log = new();
        public string Label = "";
        protected internal override void Awake() => Log.Add($"{Label}.Awake");
        protected internal override void OnEnable() => Log.Add($"{Label}.OnEnable");
        protected internal override void Start() => Log.Add($"{Label}.Start");
        protected internal override void FixedUpdate() => Log.Add($"{Label}.FixedUpdate");
        protected internal override void Update() => Log.Add($"{Label}.Update");
        protected internal override void LateUpdate() => Log.Add($"{Label}.LateUpdate");
        protected internal override void OnDisable() => Log.Add($"{Label}.OnDisable");
        protected internal override void OnDestroy() => Log.Add($"{Label}.OnDestroy");
    }

    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    [Fact]
    public void Callbacks_run_in_documented_order_and_destroy_waits_for_end_of_frame()
    {
        using var engine = NewEngine();
        Recorder.Log.Clear();
        var go = new GameObject("a");
        var r = go.AddComponent<Recorder>();
        r.Label = "a";
        // Awake and OnEnable ran inside AddComponent, before Label was set.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, Recorder.Log);
        Recorder.Log.Clear();

        // A tick of 0.02 s is long enough for one fixed step, so FixedUpdate appears once; the
        // zero-length frame further down has none, and Start does not come a second time.
        engine.Tick(0.02f);
        Assert.Equal(new[] { "a.Start", "a.FixedUpdate", "a.Update", "a.LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();

        engine.RunFrame(0.0f);
        Assert.Equal(new[] { "a.Update", "a.LateUpdate" }, Recorder.Log);
        Recorder.Log.Clear();
        // Falls between RunFrame and EndFrame on purpose: the object already counts as destroyed
        // and cannot be found, but its callbacks have to wait for EndFrame.
        GameObject.Destroy(go);
        Assert.True(go.IsDestroyed);
        Assert.Null(GameObject.Find("a"));
        Assert.Empty(Recorder.Log);
        engine.EndFrame();
        Assert.Equal(new[] { "a.OnDisable", "a.OnDestroy" }, Recorder.Log);
        Recorder.Log.Clear();
        engine.Tick(0.02f);
        Assert.Empty(Recorder.Log);
        Assert.DoesNotContain(go, engine.Objects);
    }

    [Fact]
    public void Template_instances_awake_after_fields_and_position_are_set_and_are_independent()
    {
        // Inside a template, Awake waits for the instance, so the log shows "box.Awake" with the
        // label already set, whereas a plain AddComponent logs ".Awake". An object gets both Awake
        // and OnEnable before its child gets either.
        using var engine = NewEngine();
        Recorder.Log.Clear();
        var template = engine.Templates.Register("Popup/ConfirmPopup", () =>
        {
            var root = new GameObject("Box");
            root.AddComponent<Recorder>().Label = "box";
            var child = new GameObject("Lid");
            child.Transform.SetParent(root.Transform, false);
            child.Transform.LocalPosition = new(0, 1, 0);
            child.AddComponent<Recorder>().Label = "lid";
            return root;
        });
        Assert.Same(template, Resources.Load("Popup/ConfirmPopup"));
        var a = template.Instantiate(new(5, 2, 0));
        var b = template.Instantiate(new(-3, 0, 0));
        Assert.Equal(new[] { "box.Awake", "box.OnEnable", "lid.Awake", "lid.OnEnable", "box.Awake", "box.OnEnable", "lid.Awake", "lid.OnEnable" }, Recorder.Log);
        // The lid keeps its local offset: (5, 2, 0) + (0, 1, 0) = (5, 3, 0).
        Assert.Equal(new(5, 3, 0), a.Transform.Find("Lid")!.Position);
        a.GetComponent<Recorder>()!.Label = "changed";
        Assert.Equal("box", b.GetComponent<Recorder>()!.Label);
    }

    /// <summary>
    /// Carries the two kinds of field that copying must treat differently: a reference to a game
    /// object and a list.
    /// </summary>
    private sealed class Holder : Component
    {
        public GameObject? Target;
        public List<int> Numbers = new() { 1, 2 };
    }

    [Fact]
    public void Copying_a_live_object_points_inner_references_at_the_copy()
    {
        using var engine = NewEngine();
        var root = new GameObject("Root");
        var child = new GameObject("Child");
        child.Transform.SetParent(root.Transform);
        var outside = new GameObject("Outside");
        var h = root.AddComponent<Holder>();
        h.Target = child;
        var h2 = child.AddComponent<Holder>();
        h2.Target = outside;

        var copy = GameObject.Instantiate(root);
        var ch = copy.GetComponent<Holder>()!;
        Assert.Equal("Root(Clone)", copy.Name);
        // A reference to an object inside the copied tree is redirected to its counterpart in the
        // copy, while one pointing outside, as on the child, stays the same.
        Assert.Same(copy.Transform.Find("Child")!.GameObject, ch.Target);
        Assert.Same(outside, copy.Transform.Find("Child")!.GameObject.GetComponent<Holder>()!.Target);
        // The list itself must have been copied; with a shared one the original would now hold
        // three numbers.
        ch.Numbers.Add(3);
        Assert.Equal(2, h.Numbers.Count);
    }

    [Fact]
    public void Switching_an_object_off_disables_its_subtree_and_stops_routines_but_not_delayed_calls()
    {
        using var engine = NewEngine();
        Recorder.Log.Clear();
        var parent = new GameObject("p");
        var child = new GameObject("c");
        child.Transform.SetParent(parent.Transform);
        var r = child.AddComponent<Recorder>();
        r.Label = "c";
        int steps = 0, calls = 0;
        // Never finishes by itself and counts one step per resume, so an unchanged count proves
        // that switching off stopped it.
        IEnumerator Routine() { while (true) { steps++; yield return null; } }
        r.StartCoroutine(Routine());
        // Due after 0.1 s, later than the single 0.02 s tick before the switch-off, so the call
        // can only come while the object is inactive.
        r.Invoke(() => calls++, 0.1f);
        engine.Tick(0.02f);
        Recorder.Log.Clear();
        parent.SetActive(false);
        Assert.False(child.ActiveInHierarchy);
        Assert.Equal(new[] { "c.OnDisable" }, Recorder.Log);
        int before = steps;
        engine.Run(0.5f, 0.02f);
        Assert.Equal(before, steps);
        Assert.Equal(1, calls);
        // The search skips components on inactive objects, even though this one still exists.
        Assert.Null(GameObject.FindObjectOfType<Recorder>());
        parent.SetActive(true);
        Assert.Equal("c.OnEnable", Recorder.Log[^1]);
    }

    [Fact]
    public void Exceptions_in_game_code_are_logged_and_the_frame_goes_on()
    {
        // Leaves RethrowExceptions unset, unlike NewEngine, so that the exception is caught and
        // logged.
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() });
        engine.Log.Echo = false;
        var go = new GameObject("x");
        go.AddComponent<Thrower>();
        // Added after the thrower on the same object, so its Update shows that the rest of the
        // frame still runs. No label is set, hence ".Update".
        var r = go.AddComponent<Recorder>();
        Recorder.Log.Clear();
        engine.Tick(0.02f);
        Assert.Contains(".Update", Recorder.Log);
        Assert.True(engine.Log.Contains(Diagnostics.LogLevel.Error, "boom"));
    }

    private sealed class Thrower : Component
    {
        protected internal override void Update() => throw new InvalidOperationException("boom");
    }
}
