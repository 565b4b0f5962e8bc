using System.Globalization;
using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>Small shared helpers: the counting-up number text and the in-place shuffle.</summary>
public static class GameUtils
{
    /// <summary>
    /// Whether value tweens run on real time by default. <see cref="ChangeText"/> switches it on for the rest of the
    /// run, so that its count and every tween made after it keep going while the game is paused.
    /// </summary>
    public static bool TweensUseRealTimeByDefault { get; set; }

    /// <summary>
    /// Counts a number shown as text from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds of real time: each update shows <paramref name="prefix"/> and the current
    /// value truncated towards zero; at the end <paramref name="onComplete"/> runs when given.
    /// </summary>
    /// <param name="setText">Writes the text (the label's text setter).</param>
    public static CountUp ChangeText(Action<string> setText, float start, float end, float duration, string prefix, Action? onComplete = null)
    {
        ArgumentNullException.ThrowIfNull(setText);
        TweensUseRealTimeByDefault = true;
        var count = new CountUp(setText, start, end, duration, prefix ?? "", onComplete);
        Engine.Current.GetOrAddSystem<CountUpSystem>().Add(count);
        return count;
    }

    /// <summary>Fisher-Yates shuffle in place, drawing from the engine's seedable random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rand.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}

/// <summary>One running count-up of <see cref="GameUtils.ChangeText"/>.</summary>
public sealed class CountUp
{
    private readonly Action<string> _setText;
    private readonly float _start, _end, _duration;
    private readonly string _prefix;
    private readonly Action? _onComplete;
    private float _elapsed;

    internal CountUp(Action<string> setText, float start, float end, float duration, string prefix, Action? onComplete)
    {
        _setText = setText; _start = start; _end = end; _duration = duration; _prefix = prefix; _onComplete = onComplete;
    }

    /// <summary>Ran to its end or was killed.</summary>
    public bool IsFinished { get; private set; }

    /// <summary>Stops the count where it is; the completion does not run.</summary>
    public void Kill() => IsFinished = true;

    /// <summary>Value after <paramref name="elapsed"/> seconds, with an ease-out curve.</summary>
    public float ValueAt(float elapsed)
    {
        if (_duration <= 0f || elapsed >= _duration) return _end;
        float t = Math.Clamp(elapsed / _duration, 0f, 1f);
        float eased = t * (2f - t);
        return _start + (_end - _start) * eased;
    }

    internal void Advance(float realDelta)
    {
        if (IsFinished) return;
        _elapsed += realDelta;
        _setText(_prefix + ((int)ValueAt(_elapsed)).ToString(CultureInfo.InvariantCulture));
        if (_elapsed < _duration) return;
        IsFinished = true;
        _onComplete?.Invoke();
    }
}

/// <summary>Advances the running count-ups once per frame by the real frame time.</summary>
internal sealed class CountUpSystem : EngineSystem
{
    private readonly List<CountUp> _running = new();

    public void Add(CountUp count) => _running.Add(count);

    protected override void OnFrame()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        // Completions may start new count-ups; those are appended and advance from the next frame on.
        int count = _running.Count;
        for (int i = 0; i < count; i++) _running[i].Advance(dt);
        _running.RemoveAll(static c => c.IsFinished);
    }
}
