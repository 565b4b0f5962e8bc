using System.Reflection;
using System.Runtime.CompilerServices;

namespace Tangleleap.Platform.Core;

/// <summary>
/// Delayed and repeating calls per component, by operation name, in game time (frozen at time scale 0).
/// </summary>
/// <remarks>
/// A call is due when game time reaches its due time; a repeating call then moves its due time on by its rate,
/// and fires again in the same frame if a long frame passed more than one period, so that the number of calls
/// over a span of game time does not depend on the frame times. Calls keep running while their object is switched
/// off and end when it is destroyed. Entries are recycled, so scheduling allocates nothing once warmed up.
/// </remarks>
internal sealed class DelayedCallScheduler
{
    private sealed class Entry
    {
        public Component? Owner;
        public GameObject? DestroyTarget;
        public string Name = "";
        public Action? Action;
        public double Due;
        public double Rate;
        public bool Cancelled;
    }

    private static readonly Dictionary<(Type, string), MethodInfo> MethodCache = new();
    // The bound operation of each component and name, made once: an enemy that schedules its next walk frame by
    // name every few steps would otherwise make a new delegate each time. Weak, so it goes with its component.
    private readonly ConditionalWeakTable<Component, Dictionary<string, Action>> _bound = new();
    private readonly Engine _engine;
    private readonly List<Entry> _entries = new(32);
    private readonly Stack<Entry> _free = new();

    public DelayedCallScheduler(Engine engine) => _engine = engine;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var e in _entries) if (!e.Cancelled) n++;
            return n;
        }
    }

    public void Schedule(Component owner, string name, Action? action, float delay, float rate)
    {
        if (!owner.IsAlive) return;
        action ??= Resolve(owner, name);
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.DestroyTarget = null;
        e.Name = name;
        e.Action = action;
        e.Due = _engine.Time.GameTimeExact + Math.Max(0f, delay);
        e.Rate = rate;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void ScheduleDestroy(GameObject target, float delay)
    {
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = null;
        e.DestroyTarget = target;
        e.Name = "";
        e.Action = null;
        e.Due = _engine.Time.GameTimeExact + delay;
        e.Rate = -1;
        e.Cancelled = false;
        _entries.Add(e);
    }

    private Action Resolve(Component owner, string name)
    {
        var byName = _bound.GetOrCreateValue(owner);
        if (byName.TryGetValue(name, out var bound)) return bound;
        bound = Bind(owner, name);
        byName[name] = bound;
        return bound;
    }

    private static Action Bind(Component owner, string name)
    {
        var type = owner.GetType();
        MethodInfo? method;
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out method))
            {
                method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes)
                    ?? throw new MissingMethodException($"{type.Name} has no parameterless method '{name}' to invoke");
                MethodCache[(type, name)] = method;
            }
        }
        return (Action)Delegate.CreateDelegate(typeof(Action), owner, method);
    }

    public void Cancel(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (e.Owner == owner && (name is null || e.Name == name)) e.Cancelled = true;
    }

    public void CancelDestroy(GameObject target)
    {
        foreach (var e in _entries)
            if (e.DestroyTarget == target) e.Cancelled = true;
    }

    public bool IsPending(Component owner, string? name)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && e.Owner == owner && (name is null || e.Name == name)) return true;
        return false;
    }

    public void Run()
    {
        double now = _engine.Time.GameTimeExact + 1e-9;
        int count = _entries.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var e = _entries[i];
            while (!e.Cancelled && e.Due <= now)
            {
                if (e.DestroyTarget is not null)
                {
                    e.Cancelled = true;
                    GameObject.Destroy(e.DestroyTarget);
                    break;
                }
                if (e.Rate > 0) e.Due += e.Rate;
                else e.Cancelled = true;
                try { e.Action!(); }
                catch (Exception ex) { _engine.ReportException(e.Owner, $"delayed call {e.Name}", ex); }
                if (e.Rate <= 0) break;
            }
            anyDone |= e.Cancelled;
        }
        if (!anyDone) return;
        for (int i = _entries.Count - 1; i >= 0; i--)
        {
            var e = _entries[i];
            if (!e.Cancelled) continue;
            _entries.RemoveAt(i);
            e.Owner = null; e.DestroyTarget = null; e.Action = null;
            _free.Push(e);
        }
    }
}
