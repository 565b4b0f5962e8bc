/*
 * Uses a component, Probe, whose hooks reparent objects, switch them on or instantiate templates
 * in the middle of a callback, and checks the exact order of callbacks that results. A test
 * creates an engine, sets Probe.Sink to a new list and only then adds probes, because a probe
 * takes its list when it is constructed. The expected arrays therefore show both that the engine's
 * walk over the hierarchy survives the change and that components get no missing or repeated
 * callbacks.
 */
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Core;

/// <summary>Lifecycle callbacks that change the hierarchy or the active state while the engine walks it.</summary>
public sealed class LifecycleEdgeTests
{
    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    /// <summary>Records its callbacks, under its object's name, and runs an optional hook in some.</summary>
    private sealed class Probe : Component
    {
        /// <summary>
        /// Set this before adding a probe: the field below copies it at construction, and a null
        /// would throw at the first callback. Being per thread, it keeps tests running in parallel
        /// out of each other's lists.
        /// </summary>
        [ThreadStatic] public static List<string>? Sink;
        private readonly List<string> Log = Sink!;
        public string? Label;
        private string Who => Label ?? Name;
        public Action<Probe>? OnAwake, OnEnabled, OnDisabled;
        /// <summary>
        /// True while the Awake hook runs, so an OnEnable that arrives too early is logged with
        /// different text and fails the comparison.
        /// </summary>
        public bool InAwake;

        protected internal override void Awake()
        {
            Log.Add($"{Who}.Awake");
            InAwake = true;
            OnAwake?.Invoke(this);
            InAwake = false;
        }

        protected internal override void OnEnable()
        {
            Log.Add(InAwake ? $"{Who}.OnEnable inside Awake" : $"{Who}.OnEnable");
            OnEnabled?.Invoke(this);
        }

        protected internal override void OnDisable()
        {
            Log.Add($"{Who}.OnDisable");
            OnDisabled?.Invoke(this);
        }

        protected internal override void OnDestroy() => Log.Add($"{Who}.OnDestroy");
    }

    [Fact]
    public void A_template_instantiated_in_the_awake_of_another_templates_component_does_not_enable_that_component_early()
    {
        using var engine = NewEngine();
        var log = Probe.Sink = new List<string>();
        var inner = engine.Templates.Register("Inner", () =>
        {
            var go = new GameObject("inner");
            go.AddComponent<Probe>();
            return go;
        });
        var outer = engine.Templates.Register("Outer", () =>
        {
            var go = new GameObject("outer");
            var p = go.AddComponent<Probe>();
            // The hook is set after AddComponent and still runs, since Awake is held back until
            // the template is instantiated. It starts a second instantiation inside the first, and
            // finishing the inner one must not enable the outer object's waiting component.
            p.OnAwake = _ => inner.Instantiate();
            var second = new GameObject("second");
            second.Transform.SetParent(go.Transform);
            second.AddComponent<Probe>();
            return go;
        });

        outer.Instantiate();

        Assert.Equal(new[]
        {
            "outer.Awake", "inner.Awake", "inner.OnEnable", "outer.OnEnable", "second.Awake", "second.OnEnable",
        }, log);
    }

    [Fact]
    public void A_child_leaving_its_parent_in_its_own_callback_does_not_break_switching_the_parent()
    {
        using var engine = NewEngine();
        var log = Probe.Sink = new List<string>();
        var parent = new GameObject("parent");
        GameObject[] kids = new GameObject[3];
        for (int i = 0; i < kids.Length; i++)
        {
            kids[i] = new GameObject($"kid{i}");
            kids[i].Transform.SetParent(parent.Transform);
            kids[i].AddComponent<Probe>();
        }
        var leaver = kids[0].GetComponent<Probe>()!;
        // Kid0 leaves the parent while the parent is being switched off. With no inactive parent
        // above it, it is active again, hence its immediate OnEnable, and the walk must still
        // reach kid1 and kid2.
        leaver.OnDisabled = p => p.Transform.SetParent(null);
        log.Clear();

        parent.SetActive(false);

        Assert.Equal(new[] { "kid0.OnDisable", "kid0.OnEnable", "kid1.OnDisable", "kid2.OnDisable" }, log);
        Assert.True(kids[0].ActiveInHierarchy);
        Assert.False(kids[1].ActiveInHierarchy);
        Assert.False(kids[2].ActiveInHierarchy);

        log.Clear();
        leaver.OnDisabled = null;
        // The same in the other direction: kid1 leaves during its OnEnable and kid2 must not be
        // skipped. Kid0 is no longer a child, so it logs nothing.
        kids[1].GetComponent<Probe>()!.OnEnabled = p => p.Transform.SetParent(null);
        parent.SetActive(true);
        Assert.Equal(new[] { "kid1.OnEnable", "kid2.OnEnable" }, log);
        Assert.True(kids[2].ActiveInHierarchy);
    }

    [Fact]
    public void Switching_an_object_back_on_inside_its_OnDisable_leaves_every_component_enabled()
    {
        using var engine = NewEngine();
        var log = Probe.Sink = new List<string>();
        var go = new GameObject("go");
        var a = go.AddComponent<Probe>();
        var b = go.AddComponent<Probe>();
        a.Label = "a";
        b.Label = "b";
        bool once = true;
        // The guard lets the hook act on the first switch-off alone; without it the second
        // SetActive(false) below would be undone as well.
        a.OnDisabled = p => { if (once) { once = false; p.GameObject.SetActive(true); } };
        log.Clear();

        go.SetActive(false);

        Assert.True(go.ActiveInHierarchy);
        // The object is active again before the walk gets to b, so b hears nothing: it was never
        // disabled and must not get an unmatched OnEnable.
        Assert.Equal(new[] { "a.OnDisable", "a.OnEnable" }, log);
        log.Clear();
        go.SetActive(false);
        Assert.Equal(new[] { "a.OnDisable", "b.OnDisable" }, log);
    }

    [Fact]
    public void An_object_moved_under_a_destroyed_parent_is_destroyed_with_it()
    {
        using var engine = NewEngine();
        var log = Probe.Sink = new List<string>();
        var parent = new GameObject("parent");
        var child = new GameObject("child");
        child.AddComponent<Probe>();

        // Destroy marks the parent at once, while its removal waits for the end of the frame. A
        // child attached in between takes on the mark immediately, and the tick then delivers its
        // OnDisable and OnDestroy. The log is not cleared here, so it also holds the callbacks
        // from creation.
        GameObject.Destroy(parent);
        child.Transform.SetParent(parent.Transform);

        Assert.True(child.IsDestroyed);
        Assert.Null(GameObject.Find("child"));
        engine.Tick(0.02f);
        Assert.Equal(new[] { "child.Awake", "child.OnEnable", "child.OnDisable", "child.OnDestroy" }, log);
        Assert.DoesNotContain(child, engine.Objects);
    }
}
