using System.Runtime.CompilerServices;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The enemies of one engine that wait to wake far from the camera with their bodies asleep, sorted by x. Such an
/// enemy cannot move, so instead of each of them asking every step whether the camera has come near, the list is
/// looked at once per physics step: only the enemies within reach of the camera leave it and take their usual
/// waking check again. A level full of waiting enemies thus costs only what is near or awake.
/// </summary>
internal sealed class EnemyWakeList
{
    private static readonly ConditionalWeakTable<Engine, EnemyWakeList> PerEngine = new();

    private readonly List<EnemyControllerBase> _byX = new(64);
    private readonly List<float> _xs = new(64);
    private readonly List<EnemyControllerBase> _leaving = new(8);
    private long _lookedAtStep = -1;

    /// <summary>The list of <paramref name="engine"/>.</summary>
    public static EnemyWakeList For(Engine engine) => PerEngine.GetValue(engine, static _ => new EnemyWakeList());

    /// <summary>Number of enemies waiting in the list.</summary>
    public int Count => _byX.Count;

    /// <summary>Adds an enemy that waits at <paramref name="x"/>.</summary>
    public void Add(EnemyControllerBase enemy, float x)
    {
        int i = LowerBound(x);
        _byX.Insert(i, enemy);
        _xs.Insert(i, x);
    }

    /// <summary>Takes an enemy out of the list (nothing happens when it is not in it).</summary>
    public void Remove(EnemyControllerBase enemy, float x)
    {
        for (int i = LowerBound(x); i < _byX.Count && _xs[i] <= x; i++)
            if (_byX[i] == enemy) { _byX.RemoveAt(i); _xs.RemoveAt(i); return; }
        int j = _byX.IndexOf(enemy); // x was not the one it was added with
        if (j >= 0) { _byX.RemoveAt(j); _xs.RemoveAt(j); }
    }

    /// <summary>Whether the list is still to be looked at in physics step <paramref name="step"/> (true once per step).</summary>
    public bool TakeStep(long step)
    {
        if (step == _lookedAtStep) return false;
        _lookedAtStep = step;
        return true;
    }

    /// <summary>
    /// The enemies within <paramref name="reach"/> of <paramref name="cameraX"/> leave the list and are handed to
    /// <paramref name="near"/>, in order of x.
    /// </summary>
    public void Look(float cameraX, float reach, Action<EnemyControllerBase> near)
    {
        int from = LowerBound(cameraX - reach), to = from;
        while (to < _xs.Count && _xs[to] <= cameraX + reach) to++;
        if (to == from) return;
        _leaving.Clear();
        for (int i = from; i < to; i++) _leaving.Add(_byX[i]);
        _byX.RemoveRange(from, to - from);
        _xs.RemoveRange(from, to - from);
        for (int i = 0; i < _leaving.Count; i++) near(_leaving[i]);
        _leaving.Clear();
    }

    private int LowerBound(float x)
    {
        int lo = 0, hi = _xs.Count;
        while (lo < hi)
        {
            int mid = (lo + hi) >> 1;
            if (_xs[mid] < x) lo = mid + 1; else hi = mid;
        }
        return lo;
    }
}
