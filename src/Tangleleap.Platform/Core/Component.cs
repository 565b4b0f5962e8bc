using System.Collections;
using System.Numerics;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Platform.Core;

/// <summary>
/// Base of every behaviour attached to a <see cref="GameObject"/>.
/// </summary>
/// <remarks>
/// <para>Execution order of the callbacks:</para>
/// <list type="number">
/// <item><description><see cref="Awake"/> once, when the component first belongs to an object that is active in the
/// hierarchy (at once for <see cref="GameObject.AddComponent{T}"/>; after the whole tree is built and placed for
/// templates, copies and scenes).</description></item>
/// <item><description><see cref="OnEnable"/> each time it becomes enabled and active (right after Awake the first time).</description></item>
/// <item><description><see cref="Start"/> once, before its first physics step or frame callback.</description></item>
/// <item><description>Each frame: <see cref="FixedUpdate"/> per physics step (with the contact callbacks after the
/// simulation), then <see cref="Update"/>, then <see cref="LateUpdate"/> (see <see cref="Engine"/> for the whole order).</description></item>
/// <item><description><see cref="OnDisable"/> when it is disabled, its object is switched off, or it is destroyed.</description></item>
/// <item><description><see cref="OnDestroy"/> at the end of the frame in which it or its object was destroyed (only if it had awoken).</description></item>
/// </list>
/// <para>Disabling a component stops its frame callbacks but not its routines or delayed calls; switching its object
/// off stops its routines (delayed calls go on, as they are game-time timers of the component); destroying it stops both.</para>
/// </remarks>
public abstract class Component
{
    private bool _enabled = true;
    internal bool Awoken;
    internal bool Started;
    internal bool EnableCalled;
    internal bool PendingDestroy;
    internal bool InStartQueue;
    internal CallbackMask Callbacks;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;
    public Engine Engine => GameObject.Engine;
    public string Name { get => GameObject.Name; set => GameObject.Name = value; }
    public string Tag { get => GameObject.Tag; set => GameObject.Tag = value; }
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>Whether this component and its object are alive (not destroyed, not pending destruction).</summary>
    public bool IsAlive => !PendingDestroy && GameObject is { IsAlive: true };

    /// <summary>The component's own switch. Switching it calls <see cref="OnEnable"/>/<see cref="OnDisable"/> when its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value) return;
            _enabled = value;
            if (GameObject is null || !Awoken || PendingDestroy) return;
            if (value && GameObject.ActiveInHierarchy) Engine.CallEnable(this);
            else if (!value) Engine.CallDisable(this);
        }
    }

    /// <summary>Enabled, on an object active in the hierarchy, and alive.</summary>
    public bool IsActiveAndEnabled => _enabled && !PendingDestroy && GameObject.ActiveInHierarchy && !GameObject.IsDestroyed;

    // ---- lifecycle ----
    protected internal virtual void Awake() { }
    protected internal virtual void OnEnable() { }
    protected internal virtual void Start() { }
    protected internal virtual void FixedUpdate() { }
    protected internal virtual void Update() { }
    protected internal virtual void LateUpdate() { }
    protected internal virtual void OnDisable() { }
    protected internal virtual void OnDestroy() { }

    /// <summary>Called on a fresh copy made by <see cref="GameObject.Instantiate(GameObject, Vector3?, float?, Transform?)"/>
    /// after its fields were copied from <paramref name="source"/> and before Awake. Reset per-instance runtime state here.</summary>
    protected internal virtual void OnCloned(Component source) { }

    // ---- contacts (sent to every component of both objects) ----
    protected internal virtual void OnTriggerEnter2D(Collider2D other) { }
    protected internal virtual void OnTriggerStay2D(Collider2D other) { }
    protected internal virtual void OnTriggerExit2D(Collider2D other) { }
    protected internal virtual void OnCollisionEnter2D(Collision2D collision) { }
    protected internal virtual void OnCollisionStay2D(Collision2D collision) { }
    protected internal virtual void OnCollisionExit2D(Collision2D collision) { }

    // ---- lookups ----
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public bool TryGetComponent<T>(out T component) where T : class => GameObject.TryGetComponent(out component);
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public T AddComponent<T>() where T : Component, new() => GameObject.AddComponent<T>();

    // ---- delayed calls (game time, by operation name) ----

    /// <summary>Calls the parameterless method <paramref name="methodName"/> of this component after <paramref name="delay"/> game seconds.</summary>
    public void Invoke(string methodName, float delay) => Engine.DelayedCalls.Schedule(this, methodName, null, delay, -1f);

    /// <summary>Calls <paramref name="action"/> after <paramref name="delay"/> game seconds, named after its method.</summary>
    public void Invoke(Action action, float delay) => Engine.DelayedCalls.Schedule(this, action.Method.Name, action, delay, -1f);

    /// <summary>Calls <paramref name="methodName"/> after <paramref name="delay"/>, then every <paramref name="rate"/> game seconds.</summary>
    public void InvokeRepeating(string methodName, float delay, float rate) =>
        Engine.DelayedCalls.Schedule(this, methodName, null, delay, rate);

    public void InvokeRepeating(Action action, float delay, float rate) =>
        Engine.DelayedCalls.Schedule(this, action.Method.Name, action, delay, rate);

    public void CancelInvoke() => Engine.DelayedCalls.Cancel(this, null);
    public void CancelInvoke(string methodName) => Engine.DelayedCalls.Cancel(this, methodName);
    public bool IsInvoking() => Engine.DelayedCalls.IsPending(this, null);
    public bool IsInvoking(string methodName) => Engine.DelayedCalls.IsPending(this, methodName);

    // ---- routines ----

    /// <summary>Starts a timed routine owned by this component. It runs at once up to its first wait.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Engine.Routines.Start(this, routine, null);

    /// <summary>Starts the routine returned by the parameterless method <paramref name="methodName"/>.</summary>
    public Coroutine StartCoroutine(string methodName)
    {
        var method = GetType().GetMethod(methodName, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes)
            ?? throw new MissingMethodException(GetType().Name, methodName);
        return Engine.Routines.Start(this, (IEnumerator)method.Invoke(this, null)!, methodName);
    }

    public void StopCoroutine(Coroutine? routine) { if (routine is not null) Engine.Routines.Stop(routine); }
    public void StopCoroutine(IEnumerator routine) => Engine.Routines.Stop(this, routine);
    public void StopCoroutine(string methodName) => Engine.Routines.Stop(this, methodName);
    public void StopAllCoroutines() => Engine.Routines.StopAll(this);

    // ---- objects ----
    public static GameObject Instantiate(Template template, Vector3? position = null, float? rotation = null, Transform? parent = null) =>
        GameObject.Instantiate(template, position, rotation, parent);
    public static GameObject Instantiate(GameObject original, Vector3? position = null, float? rotation = null, Transform? parent = null) =>
        GameObject.Instantiate(original, position, rotation, parent);
    public static void Destroy(GameObject? target, float delay = 0f) => GameObject.Destroy(target, delay);
    public static void Destroy(Component? target) => GameObject.Destroy(target);
    public static T? FindObjectOfType<T>() where T : class => GameObject.FindObjectOfType<T>();

    public override string ToString() => $"{GameObject?.Name ?? "<detached>"} ({GetType().Name})";
}

/// <summary>Which lifecycle callbacks a component type overrides (found once per type).</summary>
[Flags]
internal enum CallbackMask
{
    None = 0,
    FixedUpdate = 1,
    Update = 2,
    LateUpdate = 4,
}
