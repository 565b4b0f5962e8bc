using System.Collections.Concurrent;
using System.Reflection;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Services.Application;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Core;

/// <summary>Settings an engine starts with.</summary>
public sealed class EngineOptions
{
    /// <summary>Seed of the random source.</summary>
    public ulong Seed { get; init; } = 1;

    /// <summary>The settings store; an in-memory one when none is given.</summary>
    public ISettingsStore? Settings { get; init; }

    /// <summary>The resources root (maps, sprites, data); found next to the program when not given.</summary>
    public string? ResourcesRoot { get; init; }

    /// <summary>Length of one physics step in seconds.</summary>
    public float FixedDeltaTime { get; init; } = 0.02f;

    /// <summary>The log; a new one when none is given.</summary>
    public Log? Log { get; init; }

    /// <summary>How outside addresses are opened; the desktop's opener when none is given.</summary>
    public IUrlLauncher? UrlLauncher { get; init; }
}

/// <summary>
/// One running game: its objects, clock, scenes, random source, settings store and systems (physics, tweens …).
/// The host, or a test, drives it with one <see cref="Tick"/> per frame.
/// </summary>
/// <remarks>
/// <para>Frame order (one call of <see cref="Tick"/>):</para>
/// <list type="number">
/// <item><description>The clock advances (real delta in, clamped, scaled by the time scale); input edges of this frame become visible.</description></item>
/// <item><description>Start of every component that has not started yet.</description></item>
/// <item><description>Physics steps, as many as the accumulated scaled time needs (capped): each runs the FixedUpdate
/// callbacks, then the systems' step (the physics simulation, followed by its contact callbacks), then routines
/// waiting for the physics step.</description></item>
/// <item><description>Start of components made during the steps, then the systems' pre-update work (UI pointer
/// events), then the Update callbacks.</description></item>
/// <item><description>Delayed calls that are due (game time), then timed routines (next-frame, scaled and real-time waits, conditions).</description></item>
/// <item><description>The systems' frame work (tweens).</description></item>
/// <item><description>LateUpdate callbacks, then the systems' late work (the camera rig).</description></item>
/// <item><description>Drawing (the host's callback passed to <see cref="Tick"/>).</description></item>
/// <item><description>Routines waiting for the end of the frame; destroyed objects and components are removed (OnDisable,
/// OnDestroy); a pending scene switch happens; per-frame input edges are cleared.</description></item>
/// </list>
/// <para>Callbacks run in the order the components were made. Objects and components made during a pass get their
/// callbacks from the next pass on. Nothing here allocates per frame once the lists have grown.</para>
/// <para>The engine is reached by game code through <see cref="Current"/>, which is per thread: each test can run its own engine.</para>
/// </remarks>
public sealed class Engine : IDisposable
{
    [ThreadStatic] private static Engine? _current;
    private static readonly ConcurrentDictionary<Type, CallbackMask> CallbackCache = new();

    private readonly List<GameObject> _objects = new(256);
    private readonly List<Component> _fixedUpdaters = new(64);
    private readonly List<Component> _updaters = new(256);
    private readonly List<Component> _lateUpdaters = new(64);
    private readonly List<Component> _startQueue = new(64);
    private readonly List<GameObject> _destroyQueue = new(32);
    private readonly List<Component> _componentDestroyQueue = new(8);
    private readonly List<EngineSystem> _systems = new();
    private readonly List<GameObject> _deferred = new(64);
    private readonly Stack<int> _deferredStarts = new(4);
    private int _constructionDepth;
    private bool _needsCompaction;

    public Engine(EngineOptions? options = null)
    {
        options ??= new EngineOptions();
        Log = options.Log ?? new Log();
        Settings = options.Settings ?? new MemorySettingsStore();
        Random = new Rng(options.Seed);
        Time = new EngineTime { FixedDeltaTime = options.FixedDeltaTime };
        ResourcesRoot = options.ResourcesRoot ?? ResourceLocator.FindRoot();
        DelayedCalls = new DelayedCallScheduler(this);
        Routines = new RoutineRunner(this);
        Scenes = new SceneManager(this);
        Templates = new TemplateCatalog();
        Input = new InputState();
        Data = new DataAssets(ResourcesRoot);
        App = new AppServices(Log, Settings, options.UrlLauncher);
        _current = this;
    }

    /// <summary>The enabled cameras of this engine's objects, in the order they were enabled.</summary>
    internal readonly List<Rendering.Camera> Cameras = new();

    /// <summary>The engine running on this thread.</summary>
    public static Engine Current => _current ?? throw new InvalidOperationException("no engine is running on this thread");

    /// <summary>The engine running on this thread, if any.</summary>
    public static Engine? CurrentOrNull => _current;

    /// <summary>Makes this engine the current one of the calling thread.</summary>
    public void MakeCurrent() => _current = this;

    public EngineTime Time { get; }
    public Rng Random { get; }
    public Log Log { get; }
    public ISettingsStore Settings { get; }

    /// <summary>Quit, background and foreground events, opening outside addresses.</summary>
    public AppServices App { get; }
    public SceneManager Scenes { get; }
    public TemplateCatalog Templates { get; }
    public InputState Input { get; }
    public DataAssets Data { get; }
    public string ResourcesRoot { get; }
    internal DelayedCallScheduler DelayedCalls { get; }
    internal RoutineRunner Routines { get; }

    /// <summary>Every live object, in creation order (including inactive and persistent ones).</summary>
    public IReadOnlyList<GameObject> Objects => _objects;

    /// <summary>Number of routines running now.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Number of delayed calls pending now.</summary>
    public int PendingDelayedCallCount => DelayedCalls.Count;

    // ---- systems ----

    /// <summary>Adds a system (physics, tweens, camera rig …); systems run in ascending <see cref="EngineSystem.Order"/>.</summary>
    public T AddSystem<T>(T system) where T : EngineSystem
    {
        system.Engine = this;
        _systems.Add(system);
        _systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        system.OnAdded();
        return system;
    }

    public T? GetSystem<T>() where T : EngineSystem
    {
        foreach (var s in _systems) if (s is T t) return t;
        return null;
    }

    /// <summary>The system of the type, made with its parameterless constructor on first use.</summary>
    public T GetOrAddSystem<T>() where T : EngineSystem, new() => GetSystem<T>() ?? AddSystem(new T());

    // ---- the frame ----

    /// <summary>Runs one frame: <see cref="RunFrame"/>, then <paramref name="draw"/>, then <see cref="EndFrame"/>.</summary>
    public void Tick(float realDelta, Action? draw = null)
    {
        RunFrame(realDelta);
        draw?.Invoke();
        EndFrame();
    }

    /// <summary>Runs a frame up to and including the late callbacks (everything before drawing).</summary>
    public void RunFrame(float realDelta)
    {
        _current = this;
        Time.BeginFrame(realDelta);
        Input.BeginFrame();
        RunStarts();

        double step = Time.FixedDeltaTime;
        int steps = 0;
        while (Time.Accumulator + 1e-7 >= step && steps < Time.MaxPhysicsStepsPerFrame)
        {
            Time.InFixedStep = true;
            try
            {
                RunList(_fixedUpdaters, CallbackMask.FixedUpdate);
                for (int i = 0; i < _systems.Count; i++) _systems[i].OnFixedStep((float)step);
                Routines.ResumeAfterFixedStep();
            }
            finally { Time.InFixedStep = false; }
            Time.Accumulator -= step;
            Time.CompleteFixedStep();
            steps++;
            RunStarts();
        }
        if (steps == Time.MaxPhysicsStepsPerFrame && Time.Accumulator >= step) Time.Accumulator = 0;
        if (Time.Accumulator < 0) Time.Accumulator = 0;

        RunStarts();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnBeforeUpdate();
        RunList(_updaters, CallbackMask.Update);
        DelayedCalls.Run();
        Routines.ResumeFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnFrame();
        RunList(_lateUpdaters, CallbackMask.LateUpdate);
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnLateFrame();
    }

    /// <summary>Finishes a frame after drawing: end-of-frame waits, destruction, scene switch, input edges.</summary>
    public void EndFrame()
    {
        Routines.ResumeEndOfFrame();
        for (int i = 0; i < _systems.Count; i++) _systems[i].OnEndOfFrame();
        ProcessDestroys();
        Scenes.ProcessPending();
        ProcessDestroys();
        Input.EndFrame();
    }

    /// <summary>Runs frames of <paramref name="frameDelta"/> until <paramref name="seconds"/> of real time have passed (tests, simulation).</summary>
    public void Run(float seconds, float frameDelta = 1f / 60f)
    {
        int frames = (int)Math.Round(seconds / frameDelta);
        for (int i = 0; i < frames; i++) Tick(frameDelta);
    }

    private void RunList(List<Component> list, CallbackMask kind)
    {
        int count = list.Count;
        for (int i = 0; i < count; i++)
        {
            var c = list[i];
            if (!c.Started || !c.IsActiveAndEnabled) continue;
            try
            {
                switch (kind)
                {
                    case CallbackMask.FixedUpdate: c.FixedUpdate(); break;
                    case CallbackMask.Update: c.Update(); break;
                    default: c.LateUpdate(); break;
                }
            }
            catch (Exception e) { ReportException(c, kind.ToString(), e); }
        }
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0) return;
        // Starting may enable or create more components; those land at the end and start in this pass too.
        for (int i = 0; i < _startQueue.Count; i++)
        {
            var c = _startQueue[i];
            if (c.Started || c.PendingDestroy) { c.InStartQueue = false; _startQueue[i] = null!; continue; }
            if (!c.IsActiveAndEnabled) continue;
            c.Started = true;
            c.InStartQueue = false;
            _startQueue[i] = null!;
            try { c.Start(); } catch (Exception e) { ReportException(c, "Start", e); }
        }
        _startQueue.RemoveAll(static c => c is null);
    }

    /// <summary>
    /// An exception from game code is logged with the object and callback it came from and does not stop the frame.
    /// Tests can make such exceptions fail loudly by setting <see cref="RethrowExceptions"/>.
    /// </summary>
    public bool RethrowExceptions { get; set; }

    /// <summary>Raised with every exception from game code the engine catches (component, callback, exception).</summary>
    public event Action<Component?, string, Exception>? ExceptionCaught;

    internal void ReportException(Component? c, string where, Exception e)
    {
        ExceptionCaught?.Invoke(c, where, e);
        Log.Error($"{where} of {c?.ToString() ?? "?"} threw {e.GetType().Name}: {e.Message}\n{e.StackTrace}");
        if (RethrowExceptions) throw new InvalidOperationException($"{where} of {c} threw: {e.Message}", e);
    }

    // ---- registry and lifecycle ----

    internal void Register(GameObject go)
    {
        _objects.Add(go);
        if (_constructionDepth > 0) _deferred.Add(go);
    }

    internal static CallbackMask CallbacksOf(Type t) => CallbackCache.GetOrAdd(t, static type =>
    {
        var mask = CallbackMask.None;
        if (Overrides(type, nameof(Component.FixedUpdate))) mask |= CallbackMask.FixedUpdate;
        if (Overrides(type, nameof(Component.Update))) mask |= CallbackMask.Update;
        if (Overrides(type, nameof(Component.LateUpdate))) mask |= CallbackMask.LateUpdate;
        return mask;
    });

    private static bool Overrides(Type type, string name)
    {
        var m = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Defers Awake and OnEnable of objects made until the matching <see cref="EndConstruction"/> (templates, copies, scenes).</summary>
    public void BeginConstruction()
    {
        // A construction begun while an earlier one is being awoken (a template instantiated in Awake) owns only the
        // objects it makes: they start after the ones still waiting for the earlier construction.
        if (_constructionDepth++ == 0) _deferredStarts.Push(_deferred.Count);
    }

    /// <summary>Ends a <see cref="BeginConstruction"/>; the outermost one calls Awake and OnEnable of the objects made, in creation order.</summary>
    public void EndConstruction()
    {
        if (_constructionDepth == 0) throw new InvalidOperationException("EndConstruction without BeginConstruction");
        if (--_constructionDepth > 0) return;
        int start = _deferredStarts.Pop();
        // Awaking may make more objects outside a construction; those awake at once and are not listed here.
        for (int i = start; i < _deferred.Count; i++)
        {
            var go = _deferred[i];
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            AwakeObject(go);
        }
        _deferred.RemoveRange(start, _deferred.Count - start);
    }

    internal void OnComponentAdded(Component c)
    {
        if ((c.Callbacks & CallbackMask.FixedUpdate) != 0) _fixedUpdaters.Add(c);
        if ((c.Callbacks & CallbackMask.Update) != 0) _updaters.Add(c);
        if ((c.Callbacks & CallbackMask.LateUpdate) != 0) _lateUpdaters.Add(c);
        if (_constructionDepth > 0 || !c.GameObject.ActiveInHierarchy) return;
        AwakeComponent(c);
    }

    private void AwakeObject(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (!go.ActiveInHierarchy || go.IsDestroyed) return;
            AwakeComponent(comps[i]);
        }
    }

    private void AwakeComponent(Component c)
    {
        if (c.PendingDestroy) return;
        if (!c.Awoken)
        {
            c.Awoken = true;
            try { c.Awake(); } catch (Exception e) { ReportException(c, "Awake", e); }
        }
        if (c.Enabled && c.GameObject.ActiveInHierarchy && !c.GameObject.IsDestroyed) CallEnable(c);
    }

    internal void CallEnable(Component c)
    {
        if (c.EnableCalled || c.PendingDestroy) return;
        if (!c.Awoken) { AwakeComponent(c); return; }
        c.EnableCalled = true;
        if (!c.Started && !c.InStartQueue) { c.InStartQueue = true; _startQueue.Add(c); }
        try { c.OnEnable(); } catch (Exception e) { ReportException(c, "OnEnable", e); }
    }

    internal void CallDisable(Component c)
    {
        if (!c.EnableCalled) return;
        c.EnableCalled = false;
        try { c.OnDisable(); } catch (Exception e) { ReportException(c, "OnDisable", e); }
    }

    internal void OnObjectActivated(GameObject go)
    {
        if (_constructionDepth > 0) { if (!_deferred.Contains(go)) _deferred.Add(go); return; }
        AwakeObject(go);
    }

    internal void OnObjectDeactivated(GameObject go)
    {
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            // An OnDisable that switched the object back on has enabled the rest again.
            if (go.ActiveInHierarchy) return;
            Routines.StopAll(comps[i]);
            CallDisable(comps[i]);
        }
    }

    internal void MarkDestroyed(GameObject go)
    {
        if (go.IsDestroyed) return;
        MarkSubtree(go);
        _destroyQueue.Add(go);
    }

    private void MarkSubtree(GameObject go)
    {
        go.IsDestroyed = true;
        foreach (var c in go.Components)
        {
            Routines.StopAll(c);
            DelayedCalls.Cancel(c, null);
        }
        DelayedCalls.CancelDestroy(go);
        foreach (var child in go.Transform.Children) MarkSubtree(child.GameObject);
    }

    internal void MarkDestroyed(Component c)
    {
        if (c is null || c.PendingDestroy) return;
        c.PendingDestroy = true;
        Routines.StopAll(c);
        DelayedCalls.Cancel(c, null);
        _componentDestroyQueue.Add(c);
    }

    private void ProcessDestroys()
    {
        if (_componentDestroyQueue.Count > 0)
        {
            for (int i = 0; i < _componentDestroyQueue.Count; i++)
            {
                var c = _componentDestroyQueue[i];
                FinishComponent(c);
                c.GameObject.DetachComponent(c);
            }
            _componentDestroyQueue.Clear();
            _needsCompaction = true;
        }
        if (_destroyQueue.Count > 0)
        {
            // OnDestroy may destroy more objects; they are appended and handled in this loop.
            for (int i = 0; i < _destroyQueue.Count; i++)
            {
                var go = _destroyQueue[i];
                FinishSubtree(go);
                go.Transform.SetParentForDestroy();
            }
            _destroyQueue.Clear();
            _needsCompaction = true;
        }
        if (_needsCompaction)
        {
            _needsCompaction = false;
            _objects.RemoveAll(static o => o.IsDestroyed && o.Finished);
            _fixedUpdaters.RemoveAll(static c => c.PendingDestroy);
            _updaters.RemoveAll(static c => c.PendingDestroy);
            _lateUpdaters.RemoveAll(static c => c.PendingDestroy);
        }
    }

    private void FinishSubtree(GameObject go)
    {
        if (go.Finished) return;
        go.Finished = true;
        // OnDestroy may move children out; every child there at the start is finished.
        var children = go.Transform.RentChildren(out int n);
        try { for (int i = 0; i < n; i++) FinishSubtree(children[i].GameObject); }
        finally { Transform.ReturnChildren(children); }
        var comps = go.Components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
    }

    private void FinishComponent(Component c)
    {
        c.PendingDestroy = true;
        CallDisable(c);
        if (c.Awoken)
        {
            c.Awoken = false;
            try { c.OnDestroy(); } catch (Exception e) { ReportException(c, "OnDestroy", e); }
        }
    }

    /// <summary>Destroys every object of the given scene at once (scene switches).</summary>
    internal void DestroySceneObjects(int sceneId)
    {
        foreach (var go in _objects)
            if (go.SceneId == sceneId && go.Transform.Parent is null && !go.IsDestroyed) MarkDestroyed(go);
        ProcessDestroys();
    }

    // ---- lookups ----

    internal GameObject? FindByName(string name)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.Name == name) return go;
        return null;
    }

    internal GameObject? FindByTag(string tag)
    {
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)) return go;
        return null;
    }

    internal List<GameObject> FindAllByTag(string tag)
    {
        var list = new List<GameObject>();
        foreach (var go in _objects)
            if (!go.IsDestroyed && go.ActiveInHierarchy && go.CompareTag(tag)) list.Add(go);
        return list;
    }

    internal T? FindObjectOfType<T>() where T : class
    {
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && c.Enabled && !c.PendingDestroy) return t;
        }
        return null;
    }

    internal List<T> FindObjectsOfType<T>() where T : class
    {
        var list = new List<T>();
        foreach (var go in _objects)
        {
            if (go.IsDestroyed || !go.ActiveInHierarchy) continue;
            foreach (var c in go.Components)
                if (c is T t && c.Enabled && !c.PendingDestroy) list.Add(t);
        }
        return list;
    }

    public void Dispose()
    {
        foreach (var s in _systems) s.OnRemoved();
        Settings.Save();
        if (_current == this) _current = null;
    }
}

/// <summary>
/// A piece of the engine that takes part in the frame (physics, tweens, the camera rig, UI).
/// See <see cref="Engine"/> for where each hook runs.
/// </summary>
public abstract class EngineSystem
{
    public Engine Engine { get; internal set; } = null!;

    /// <summary>Systems run in ascending order within each hook.</summary>
    public virtual int Order => 0;

    protected internal virtual void OnAdded() { }
    protected internal virtual void OnRemoved() { }
    /// <summary>Once per physics step, after the FixedUpdate callbacks.</summary>
    protected internal virtual void OnFixedStep(float dt) { }
    /// <summary>Once per frame, after the physics steps and right before the Update callbacks (UI pointer events).</summary>
    protected internal virtual void OnBeforeUpdate() { }
    /// <summary>Once per frame, after Update callbacks, delayed calls and routines.</summary>
    protected internal virtual void OnFrame() { }
    /// <summary>Once per frame, after the LateUpdate callbacks.</summary>
    protected internal virtual void OnLateFrame() { }
    /// <summary>Once per frame after drawing and end-of-frame waits, before destroyed objects are removed.</summary>
    protected internal virtual void OnEndOfFrame() { }
}
