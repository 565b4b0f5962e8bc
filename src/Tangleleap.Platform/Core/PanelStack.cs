namespace Tangleleap.Platform.Core;

/// <summary>What an open panel does to the game under it.</summary>
[Flags]
public enum PanelEffect
{
    /// <summary>Play goes on and the HUD stays (a results panel over the finished level).</summary>
    None = 0,
    /// <summary>Game time stands still while the panel is open.</summary>
    StopsPlay = 1,
    /// <summary>The HUD and the on-screen controls are hidden while the panel is open.</summary>
    HidesHud = 2,
    /// <summary>The usual panel: play stops and the HUD goes.</summary>
    Blocking = StopsPlay | HidesHud,
    /// <summary>
    /// Stays above the panels opened after it (a full-screen ad): a panel that opens while it shows goes in beneath
    /// it, so the overlay keeps the top and the keys until it closes.
    /// </summary>
    Overlay = 4,
}

/// <summary>
/// The one owner of the open panels and of the time scale. A panel is opened and closed here, with the reason it
/// is open; game time runs (at <see cref="PlaySpeed"/>) only while no open panel stops play, so closing one panel
/// never lets play run under another. The top is the panel opened last that is still open.
/// </summary>
/// <remarks>
/// <para>A state that is no panel of its own but still decides what shows (the character's death) is held with
/// <see cref="Hold"/> and let go with <see cref="Release"/>; it takes part like a panel without an object to show.</para>
/// <para>Panels belong to their scene: when another scene has been built, the entries of the old one are gone and
/// the time scale follows what the new scene has opened. Entries whose object was destroyed are dropped.</para>
/// </remarks>
public sealed class PanelStack : EngineSystem
{
    /// <summary>One open panel (or held state), bottom of the stack first.</summary>
    public readonly record struct Entry(object Key, GameObject? Panel, string Name, string Reason, PanelEffect Effect, int SceneId)
    {
        public bool StopsPlay => (Effect & PanelEffect.StopsPlay) != 0;
        public bool HidesHud => (Effect & PanelEffect.HidesHud) != 0;
    }

    private readonly List<Entry> _open = new(8);
    private float _playSpeed = 1f;
    private Action<string>? _sceneLoaded;

    /// <summary>The stack of an engine, made on first use.</summary>
    public static PanelStack Of(Engine engine) => engine.GetOrAddSystem<PanelStack>();

    /// <summary>The stack of the current engine.</summary>
    public static PanelStack Current => Of(Engine.Current);

    /// <summary>Raised after every change of what is open.</summary>
    public event Action? Changed;

    /// <summary>The open entries, bottom first.</summary>
    public IReadOnlyList<Entry> Entries => _open;

    public int Count => _open.Count;

    /// <summary>The entry opened last, or null when nothing is open.</summary>
    public Entry? Top => _open.Count == 0 ? null : _open[^1];

    /// <summary>Name of the top entry (its panel object's name), or null.</summary>
    public string? TopName => _open.Count == 0 ? null : _open[^1].Name;

    /// <summary>No open entry stops play.</summary>
    public bool PlayRuns
    {
        get
        {
            foreach (var e in _open) if (e.StopsPlay) return false;
            return true;
        }
    }

    /// <summary>Some open entry hides the HUD.</summary>
    public bool HidesHud
    {
        get
        {
            foreach (var e in _open) if (e.HidesHud) return true;
            return false;
        }
    }

    /// <summary>The time scale while play runs (1 normally); 0 is applied whenever a panel stops play.</summary>
    public float PlaySpeed
    {
        get => _playSpeed;
        set
        {
            _playSpeed = value < 0f || float.IsNaN(value) ? 0f : value;
            Apply();
        }
    }

    public bool IsOpen(object key) => IndexOf(key) >= 0;

    /// <summary>
    /// Shows <paramref name="panel"/> on top of the stack (beneath any open <see cref="PanelEffect.Overlay"/>). A panel
    /// that is open already moves to the top with the new reason and effect (it is never in the stack twice).
    /// </summary>
    public void Open(GameObject panel, string reason, PanelEffect effect = PanelEffect.Blocking)
    {
        ArgumentNullException.ThrowIfNull(panel);
        Push(new Entry(panel, panel, panel.Name, reason, effect, panel.SceneId));
        if (!panel.ActiveSelf) panel.SetActive(true);
        Apply();
    }

    /// <summary>Hides <paramref name="panel"/> and takes it out of the stack wherever it sits; false when it was not open.</summary>
    public bool Close(GameObject? panel)
    {
        if (panel is null) return false;
        bool was = Remove(panel);
        if (panel.ActiveSelf) panel.SetActive(false);
        if (was) Apply();
        return was;
    }

    /// <summary>Holds a state that has no panel object (named <paramref name="name"/>) with the effect of a panel.</summary>
    public void Hold(object key, string name, string reason, PanelEffect effect)
    {
        ArgumentNullException.ThrowIfNull(key);
        int scene = key is GameObject go ? go.SceneId : Engine.Scenes.ActiveSceneId;
        Push(new Entry(key, null, name, reason, effect, scene));
        Apply();
    }

    /// <summary>Lets go of a state held with <see cref="Hold"/>; false when it was not held.</summary>
    public bool Release(object key)
    {
        bool was = Remove(key);
        if (was) Apply();
        return was;
    }

    /// <summary>Closes everything (the panels are hidden) and lets play run.</summary>
    public void Clear()
    {
        var open = _open.ToArray();
        _open.Clear();
        foreach (var e in open)
            if (e.Panel is { IsDestroyed: false, ActiveSelf: true } p) p.SetActive(false);
        Apply();
    }

    protected internal override void OnAdded()
    {
        _sceneLoaded = _ => Apply();
        Engine.Scenes.SceneLoaded += _sceneLoaded;
        Apply();
    }

    protected internal override void OnRemoved()
    {
        if (_sceneLoaded is not null) Engine.Scenes.SceneLoaded -= _sceneLoaded;
    }

    private void Push(Entry entry)
    {
        Prune();
        int i = IndexOf(entry.Key);
        if (i >= 0) _open.RemoveAt(i);
        int at = _open.Count;
        if ((entry.Effect & PanelEffect.Overlay) == 0)
            while (at > 0 && (_open[at - 1].Effect & PanelEffect.Overlay) != 0) at--;
        _open.Insert(at, entry);
    }

    private bool Remove(object key)
    {
        int i = IndexOf(key);
        if (i < 0) return false;
        _open.RemoveAt(i);
        return true;
    }

    private int IndexOf(object key)
    {
        for (int i = 0; i < _open.Count; i++)
            if (ReferenceEquals(_open[i].Key, key)) return i;
        return -1;
    }

    // Entries of a scene that is gone, or whose panel was destroyed, no longer count.
    private void Prune()
    {
        int active = Engine.Scenes.ActiveSceneId;
        _open.RemoveAll(e => (e.SceneId != SceneManager.PersistentSceneId && e.SceneId != active)
                             || e.Panel is { IsDestroyed: true }
                             || e.Key is GameObject { IsDestroyed: true });
    }

    private void Apply()
    {
        Prune();
        Engine.Time.TimeScale = PlayRuns ? _playSpeed : 0f;
        Changed?.Invoke();
    }
}
