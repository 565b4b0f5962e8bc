using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// Base of the components that exist once for the whole run and survive scene changes.
/// </summary>
/// <remarks>
/// <para><see cref="Instance"/> takes the first active <typeparamref name="T"/> in the loaded scenes, or else makes a
/// new object carrying one. The first component to wake becomes the instance and moves to the persistent holder;
/// a later copy (a scene bringing the same configured object again) removes its own component at once, so the
/// first one keeps its state.</para>
/// <para>Subclasses put their wake-up work in <see cref="OnSingletonAwake"/>, which runs only for the instance;
/// a removed copy gets no further callbacks except <see cref="OnSingletonDestroy"/>'s guard.</para>
/// </remarks>
public abstract class PersistentSingleton<T> : Component where T : PersistentSingleton<T>, new()
{
    private static T? _instance;

    static PersistentSingleton() => PersistentSingletons.Register(typeof(T), static () => _instance = null);

    /// <summary>The one instance, found or created on first use.</summary>
    public static T Instance
    {
        get
        {
            if (!Usable(_instance))
            {
                _instance = null;
                var found = GameObject.FindObjectOfType<T>();
                if (found is not null)
                {
                    // The found component may not have woken yet (its scene is still being built): claim it here.
                    _instance = found;
                    GameObject.DontDestroyOnLoad(found.GameObject);
                }
                else
                {
                    // Waking registers the new component as the instance.
                    var created = new GameObject(typeof(T).Name).AddComponent<T>();
                    _instance ??= created;
                }
            }
            return _instance!;
        }
    }

    /// <summary>Whether an instance exists now (without creating one).</summary>
    public static bool HasInstance => Usable(_instance);

    /// <summary>Whether this component is the instance (false for a copy that removes itself).</summary>
    protected bool IsSingletonInstance => ReferenceEquals(_instance, this);

    private static bool Usable(T? t) => t is not null && t.IsAlive && ReferenceEquals(t.Engine, Engine.CurrentOrNull);

    protected sealed override void Awake()
    {
        if (!Usable(_instance) || ReferenceEquals(_instance, this))
        {
            _instance = (T)this;
            GameObject.DontDestroyOnLoad(GameObject);
            OnSingletonAwake();
        }
        else
        {
            Destroy(this);
        }
    }

    protected sealed override void OnDestroy()
    {
        if (!IsSingletonInstance) return;
        OnSingletonDestroy();
        _instance = null;
    }

    /// <summary>Wake-up work of the instance.</summary>
    protected virtual void OnSingletonAwake() { }

    /// <summary>Clean-up of the instance when it is destroyed after all.</summary>
    protected virtual void OnSingletonDestroy() { }

    /// <summary>Forgets the instance of this type (a fresh process, for tests).</summary>
    public static void ResetInstance() => _instance = null;
}

/// <summary>Every <see cref="PersistentSingleton{T}"/> type used so far, so that a test can forget them all.</summary>
public static class PersistentSingletons
{
    private static readonly Dictionary<Type, Action> Resets = new();

    internal static void Register(Type type, Action reset)
    {
        lock (Resets) Resets[type] = reset;
    }

    /// <summary>Forgets the instance of every singleton type.</summary>
    public static void ResetAll()
    {
        Action[] all;
        lock (Resets) all = Resets.Values.ToArray();
        foreach (var reset in all) reset();
    }
}
