namespace Tangleleap.Platform.Core;

/// <summary>Progress of a background scene load.</summary>
public sealed class AsyncOperation
{
    internal string SceneName = "";
    internal Task? Preload;
    internal int FramesWaited;

    /// <summary>0 to 0.9 while loading; it stays at 0.9 while <see cref="AllowSceneActivation"/> is off; 1 when done.</summary>
    public float Progress { get; internal set; }

    /// <summary>Whether the scene may switch as soon as it is loaded (default on).</summary>
    public bool AllowSceneActivation { get; set; } = true;

    public bool IsDone { get; internal set; }

    /// <summary>Raised once when the new scene is active.</summary>
    public event Action<AsyncOperation>? Completed;

    internal void RaiseCompleted() => Completed?.Invoke(this);
}

/// <summary>A scene: a name and a recipe that builds its objects.</summary>
public sealed record SceneDefinition(string Name, Action<Engine> Build, Func<Task>? Preload = null);

/// <summary>
/// Scenes by name. Loading replaces the active scene at the end of the frame: the objects of the old scene are
/// destroyed (persistent objects stay), then the new scene's recipe runs with Awake and OnEnable deferred until all of
/// it is built. A background load first runs the scene's preload work (if any) off the main thread, reports progress up
/// to 0.9, waits there while activation is held back, and switches at the end of the first frame it is allowed to.
/// </summary>
public sealed class SceneManager
{
    /// <summary>Scene id of the persistent holder.</summary>
    public const int PersistentSceneId = 0;

    /// <summary>Frames a background load takes at least, so that progress is visible.</summary>
    public int MinimumLoadFrames { get; set; } = 10;

    private readonly Engine _engine;
    private readonly Dictionary<string, SceneDefinition> _scenes = new(StringComparer.Ordinal);
    private string? _pendingLoad;
    private AsyncOperation? _pendingAsync;
    private int _nextId = 2;

    internal SceneManager(Engine engine) => _engine = engine;

    /// <summary>Id of the active scene (1 is the unnamed scene an engine starts with).</summary>
    public int ActiveSceneId { get; private set; } = 1;

    /// <summary>Name of the active scene ("" before the first load).</summary>
    public string ActiveSceneName { get; private set; } = "";

    /// <summary>Raised after a new scene was built and made active.</summary>
    public event Action<string>? SceneLoaded;

    public void Register(string name, Action<Engine> build, Func<Task>? preload = null) =>
        _scenes[name] = new SceneDefinition(name, build, preload);

    public bool Exists(string name) => _scenes.ContainsKey(name);

    public IEnumerable<string> Names => _scenes.Keys;

    /// <summary>Switches to the scene at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        if (!_scenes.ContainsKey(name)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        _pendingLoad = name;
    }

    /// <summary>Loads the scene in the background; see <see cref="AsyncOperation"/>.</summary>
    public AsyncOperation LoadSceneAsync(string name)
    {
        if (!_scenes.TryGetValue(name, out var def)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        var op = new AsyncOperation { SceneName = name };
        if (def.Preload is not null) op.Preload = Task.Run(def.Preload);
        _pendingAsync = op;
        return op;
    }

    /// <summary>Builds the scene now (start-up, tests). Prefer <see cref="LoadScene"/> from game code.</summary>
    public void LoadSceneImmediately(string name)
    {
        if (!_scenes.TryGetValue(name, out var def)) throw new ArgumentException($"no scene named '{name}' is registered", nameof(name));
        Switch(def);
    }

    internal void ProcessPending()
    {
        if (_pendingAsync is { } op)
        {
            op.FramesWaited++;
            bool preloaded = op.Preload is null || op.Preload.IsCompleted;
            if (op.Preload is { IsFaulted: true })
                _engine.Log.Error($"preloading scene '{op.SceneName}' failed: {op.Preload.Exception?.GetBaseException().Message}");
            float loaded = Math.Min(1f, op.FramesWaited / (float)Math.Max(1, MinimumLoadFrames));
            op.Progress = 0.9f * (preloaded ? loaded : Math.Min(loaded, 0.5f));
            if (preloaded && loaded >= 1f && op.AllowSceneActivation)
            {
                _pendingAsync = null;
                _pendingLoad = null;
                Switch(_scenes[op.SceneName]);
                op.Progress = 1f;
                op.IsDone = true;
                op.RaiseCompleted();
                return;
            }
        }
        if (_pendingLoad is { } name)
        {
            _pendingLoad = null;
            Switch(_scenes[name]);
        }
    }

    private void Switch(SceneDefinition def)
    {
        int old = ActiveSceneId;
        _engine.DestroySceneObjects(old);
        ActiveSceneId = _nextId++;
        ActiveSceneName = def.Name;
        _engine.BeginConstruction();
        try { def.Build(_engine); }
        catch (Exception e) { _engine.Log.Error($"building scene '{def.Name}' failed: {e}"); }
        finally { _engine.EndConstruction(); }
        SceneLoaded?.Invoke(def.Name);
    }
}
