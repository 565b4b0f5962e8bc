using System.Numerics;

namespace Tangleleap.Platform.Core;

/// <summary>
/// A scene object: a name, tag, layer, active flag, a <see cref="Transform"/> and a list of components.
/// </summary>
/// <remarks>
/// <para>"Active in hierarchy" means its own flag and every parent's are on. Destroying an object takes effect at
/// the end of the frame, but the object (and its subtree) is inert at once: lookups skip it, it gets no further
/// callbacks, and its routines and delayed calls stop.</para>
/// <para>Objects belong to the scene that was active when they were made, or to the persistent holder once
/// <see cref="DontDestroyOnLoad"/> was called on them (or on their root).</para>
/// </remarks>
public sealed class GameObject
{
    private readonly List<Component> _components = new(4);
    private bool _activeSelf = true;
    private string _tag = Untagged;
    private static long _created;

    /// <summary>Rises with every object made (in any engine): objects are drawn in this order within a sorting order.</summary>
    internal readonly long CreationSequence = Interlocked.Increment(ref _created);

    /// <summary>The tag of objects nobody tagged.</summary>
    public const string Untagged = "Untagged";

    /// <summary>Creates an active object in the current engine's active scene.</summary>
    public GameObject(string name = "GameObject") : this(name, Engine.Current) { }

    /// <summary>Creates an active object in <paramref name="engine"/>'s active scene.</summary>
    public GameObject(string name, Engine engine)
    {
        Name = name;
        Engine = engine;
        Transform = new Transform(this);
        SceneId = engine.Scenes.ActiveSceneId;
        ActiveInHierarchy = true;
        engine.Register(this);
    }

    public Engine Engine { get; }
    public string Name { get; set; }
    public Transform Transform { get; }
    public int Layer { get; set; }

    public string Tag
    {
        get => _tag;
        set => _tag = string.IsNullOrEmpty(value) ? Untagged : value;
    }

    public bool CompareTag(string tag) => string.Equals(_tag, tag, StringComparison.Ordinal);

    /// <summary>The object's own active flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>Its own flag and all of its parents' are on.</summary>
    public bool ActiveInHierarchy { get; private set; }

    /// <summary>Destroyed, or waiting for destruction at the end of this frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>Not destroyed and not waiting for destruction.</summary>
    public bool IsAlive => !IsDestroyed;

    internal bool Finished;

    /// <summary>The scene this object belongs to (0: the persistent holder).</summary>
    public int SceneId { get; internal set; }

    /// <summary>Whether this object survives scene changes.</summary>
    public bool IsPersistent => SceneId == SceneManager.PersistentSceneId;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Switches the object on or off; components below it get OnEnable/OnDisable and their routines stop when switched off.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value) return;
        _activeSelf = value;
        RefreshActive();
    }

    internal void OnParentChanged()
    {
        var parent = Transform.Parent?.GameObject;
        if (parent is not null && parent.SceneId != SceneId) SetSceneRecursive(parent.SceneId);
        // Under a destroyed parent it goes with it, rather than being finished without being marked.
        if (parent is { IsDestroyed: true } && !IsDestroyed) Engine.MarkDestroyed(this);
        RefreshActive();
    }

    internal void SetSceneRecursive(int sceneId)
    {
        SceneId = sceneId;
        foreach (var c in Transform.Children) c.GameObject.SetSceneRecursive(sceneId);
    }

    private void RefreshActive()
    {
        bool now = _activeSelf && (Transform.Parent?.GameObject.ActiveInHierarchy ?? true);
        if (now == ActiveInHierarchy) return;
        ActiveInHierarchy = now;
        if (IsDestroyed) return;
        if (now) Engine.OnObjectActivated(this);
        else Engine.OnObjectDeactivated(this);
        // Callbacks may move children in or out: a child that left was refreshed by its move.
        var children = Transform.RentChildren(out int n);
        try
        {
            for (int i = 0; i < n; i++)
                if (children[i].Parent == Transform) children[i].GameObject.RefreshActive();
        }
        finally { Transform.ReturnChildren(children); }
    }

    // ---- components ----

    public T AddComponent<T>() where T : Component, new() => (T)AttachComponent(new T());

    public Component AddComponent(Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
            throw new ArgumentException($"{type.Name} is not a concrete component type", nameof(type));
        return AttachComponent((Component)Activator.CreateInstance(type)!);
    }

    internal Component AttachComponent(Component component)
    {
        if (IsDestroyed) throw new InvalidOperationException($"cannot add {component.GetType().Name} to destroyed object '{Name}'");
        component.GameObject = this;
        component.Callbacks = Engine.CallbacksOf(component.GetType());
        _components.Add(component);
        Engine.OnComponentAdded(component);
        return component;
    }

    internal void DetachComponent(Component component) => _components.Remove(component);

    public T? GetComponent<T>() where T : class
    {
        for (int i = 0; i < _components.Count; i++)
            if (_components[i] is T t && !_components[i].PendingDestroy) return t;
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
            if (type.IsInstanceOfType(c) && !c.PendingDestroy) return c;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>All live components of the type on this object, added to <paramref name="results"/> (or a new list).</summary>
    public List<T> GetComponents<T>(List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        foreach (var c in _components)
            if (c is T t && !c.PendingDestroy) results.Add(t);
        return results;
    }

    /// <summary>First component of the type on this object or below it, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.Children)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false, List<T>? results = null) where T : class
    {
        results ??= new List<T>();
        if (!includeInactive && !ActiveInHierarchy) return results;
        GetComponents(results);
        foreach (var child in Transform.Children)
            child.GameObject.GetComponentsInChildren(includeInactive, results);
        return results;
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    // ---- statics over the current engine ----

    /// <summary>First active, live object with this name, in creation order.</summary>
    public static GameObject? Find(string name) => Engine.Current.FindByName(name);

    /// <summary>First active, live object with this tag.</summary>
    public static GameObject? FindWithTag(string tag) => Engine.Current.FindByTag(tag);

    public static List<GameObject> FindGameObjectsWithTag(string tag) => Engine.Current.FindAllByTag(tag);

    /// <summary>First enabled component of the type on an active, live object (persistent objects included).</summary>
    public static T? FindObjectOfType<T>() where T : class => Engine.Current.FindObjectOfType<T>();

    public static List<T> FindObjectsOfType<T>() where T : class => Engine.Current.FindObjectsOfType<T>();

    /// <summary>Builds a new object tree from a template; position and rotation are world values.</summary>
    public static GameObject Instantiate(Template template, Vector3? position = null, float? rotation = null, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);

    /// <summary>Copies a live object tree (components with their field values; references inside the tree point into the copy).</summary>
    public static GameObject Instantiate(GameObject original, Vector3? position = null, float? rotation = null, Transform? parent = null) =>
        ObjectCloner.Clone(original, position, rotation, parent);

    /// <summary>Destroys the object and its subtree at the end of this frame (or after <paramref name="delay"/> game seconds).</summary>
    public static void Destroy(GameObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed) return;
        if (delay > 0f) target.Engine.DelayedCalls.ScheduleDestroy(target, delay);
        else target.Engine.MarkDestroyed(target);
    }

    /// <summary>Destroys a component at the end of this frame (destroying the <see cref="Transform"/> is not possible).</summary>
    public static void Destroy(Component? target)
    {
        if (target is null || target.PendingDestroy || target.GameObject is null) return;
        target.Engine.MarkDestroyed(target);
    }

    /// <summary>Moves the object's whole tree (from its root) to the persistent holder, so that it survives scene changes.</summary>
    public static void DontDestroyOnLoad(GameObject target)
    {
        var root = target.Transform;
        while (root.Parent is not null) root = root.Parent;
        root.GameObject.SetSceneRecursive(SceneManager.PersistentSceneId);
    }

    public override string ToString() => Name;
}
