using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tweening;

/// <summary>How a tween with more than one loop starts its next loop.</summary>
public enum LoopType
{
    /// <summary>Every loop runs from the start value to the end value again.</summary>
    Restart,
    /// <summary>Loops alternate direction: start → end, end → start, … (each direction counts as one loop).</summary>
    Yoyo,
}

/// <summary>
/// A running tween, returned by every tween-starting call. Its setters return the tween itself, so that options chain:
/// <c>transform.MoveTo(p, 1f).SetEase(Ease.Linear).OnComplete(Arrive)</c>.
/// </summary>
/// <remarks>
/// <para>A tween reads its start value when it starts moving, that is in the tween pass of the frame in which its
/// delay has run out, and writes its target in every tween pass after that (see <see cref="TweenSystem"/>).</para>
/// <para>Time is measured on the tween's clock (game time, or real time after <see cref="SetUpdate"/>) from the frame
/// in which the tween was made; a tween made between frames counts from the previous frame. The options may be set
/// any time before the tween ends; they take effect at the next tween pass.</para>
/// <para>Handles are not reused: once a tween has ended, its handle stays inert (<see cref="IsActive"/> is false) and
/// its setters have no effect on anything else.</para>
/// </remarks>
public abstract class Tween
{
    private readonly TweenSystem _system;
    private readonly GameObject? _ownerObject;
    private readonly Component? _ownerComponent;
    private double _startClock;
    private double _elapsedAtEnd;
    private long _completedLoops;
    private bool _begun;
    private Action? _onUpdate;
    private Action? _onStepComplete;
    private Action? _onComplete;

    private protected Tween(TweenSystem system, object? target, float duration)
    {
        _system = system;
        Target = target;
        Duration = float.IsNaN(duration) || duration < 0f ? 0f : duration;
        Ease = system.DefaultEase;
        IsRealTime = system.DefaultRealTime;
        _startClock = Clock;
        switch (target)
        {
            case Component c: _ownerComponent = c; _ownerObject = c.GameObject; break;
            case Transform t: _ownerObject = t.GameObject; break;
            case GameObject go: _ownerObject = go; break;
        }
    }

    /// <summary>What the tween animates (a transform, a sprite renderer, an object of the caller's choice, or null).</summary>
    public object? Target { get; }

    /// <summary>The object the target belongs to, when the target is an object, a component or a transform.</summary>
    public GameObject? TargetObject => _ownerObject;

    /// <summary>The caller's id (see <see cref="SetId"/>).</summary>
    public object? Id { get; private set; }

    /// <summary>Seconds of one loop.</summary>
    public float Duration { get; }

    /// <summary>Seconds before the tween starts moving.</summary>
    public float Delay { get; private set; }

    /// <summary>Number of loops; -1 runs without end.</summary>
    public int Loops { get; private set; } = 1;

    public LoopType LoopType { get; private set; }

    public Ease Ease { get; private set; }

    /// <summary>Runs on real (unscaled) time instead of game time.</summary>
    public bool IsRealTime { get; private set; }

    /// <summary>Neither finished nor killed.</summary>
    public bool IsActive { get; private set; } = true;

    /// <summary>Ran to its end (or was killed with completion).</summary>
    public bool IsComplete { get; private set; }

    /// <summary>Loops finished so far.</summary>
    public long CompletedLoops => _completedLoops;

    /// <summary>Seconds of tween time after the delay, over all loops so far (frozen once the tween ends).</summary>
    public float Elapsed => (float)(IsActive ? Math.Max(0.0, Clock - _startClock - Delay) : _elapsedAtEnd);

    private double Clock => IsRealTime ? _system.Engine.Time.UnscaledTimeExact : _system.Engine.Time.GameTimeExact;

    // ---- options ----

    /// <summary>The easing curve (default: <see cref="TweenSystem.DefaultEase"/>).</summary>
    public Tween SetEase(Ease ease) { Ease = ease; return this; }

    /// <summary>Waits <paramref name="seconds"/> on the tween's clock before starting (and before reading the start value).</summary>
    public Tween SetDelay(float seconds) { Delay = float.IsNaN(seconds) || seconds < 0f ? 0f : seconds; return this; }

    /// <summary>Runs <paramref name="loops"/> loops (-1: without end) of the given kind.</summary>
    public Tween SetLoops(int loops, LoopType type = LoopType.Restart)
    {
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopType = type;
        return this;
    }

    /// <summary>Tags the tween so that <see cref="TweenSystem.KillById"/> can find it. Ids compare with <see cref="object.Equals(object, object)"/>.</summary>
    public Tween SetId(object? id) { Id = id; return this; }

    /// <summary>Runs on real time (true: goes on at time scale 0) or on game time (false). Time already run is kept.</summary>
    public Tween SetUpdate(bool realTime)
    {
        if (realTime == IsRealTime) return this;
        double run = Clock - _startClock;
        IsRealTime = realTime;
        _startClock = Clock - run;
        return this;
    }

    /// <summary>Called after every write of the target, also the last one.</summary>
    public Tween OnUpdate(Action action) { _onUpdate += action; return this; }

    /// <summary>Called each time a loop ends (also the last loop, just before <see cref="OnComplete"/>).</summary>
    public Tween OnStepComplete(Action action) { _onStepComplete += action; return this; }

    /// <summary>Called once when the tween reaches its end, or is killed with completion. Never for an endless tween
    /// that is killed without completion, nor for a tween whose target was destroyed.</summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>
    /// Stops the tween. With <paramref name="complete"/> its target first jumps to where the tween would end
    /// (the end of the current loop for an endless tween) and <see cref="OnComplete"/> runs. A tween that has
    /// already ended is left alone.
    /// </summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete && TargetAlive)
        {
            if (!_begun) { _begun = true; Begin(); }
            long loop = Loops < 0 ? _completedLoops : Loops - 1;
            ApplyLoop(loop, 1.0);
            End(completed: true);
        }
        else End(completed: false);
    }

    /// <summary>Same as <c>Kill(complete: true)</c>.</summary>
    public void Complete() => Kill(complete: true);

    // ---- kinds ----

    /// <summary>Reads the start value from the target.</summary>
    private protected abstract void Begin();

    /// <summary>Writes the value at eased progress <paramref name="progress"/> (0 start, 1 end; may overshoot).</summary>
    private protected abstract void Apply(float progress);

    private bool TargetAlive => _ownerComponent?.IsAlive ?? _ownerObject?.IsAlive ?? true;

    // ---- the pass ----

    /// <summary>One tween pass; allocates nothing. Callbacks that throw are reported and the tween goes on;
    /// a getter or setter that throws is reported and ends the tween.</summary>
    internal void Step()
    {
        if (!IsActive) return;
        if (!TargetAlive) { End(completed: false); return; }
        double t = Clock - _startClock - Delay;
        if (t < 0) return;
        try
        {
            if (!_begun) { _begun = true; Begin(); }
            Advance(t);
        }
        catch (Exception e)
        {
            // A getter or setter of game code threw: report it once and drop the tween rather than fail every frame.
            End(completed: false);
            _system.Engine.ReportException(_ownerComponent, "tween", e);
        }
    }

    private void Advance(double t)
    {
        double d = Duration;
        bool finite = Loops > 0;
        bool finishing;
        long loop;
        double u;
        if (d <= 0.0)
        {
            finishing = finite;
            loop = finite ? Loops - 1 : 0;
            u = 1.0;
        }
        else if (finite && t >= d * Loops)
        {
            finishing = true;
            loop = Loops - 1;
            u = 1.0;
        }
        else
        {
            finishing = false;
            loop = (long)Math.Floor(t / d);
            u = (t - loop * d) / d;
        }

        ApplyLoop(loop, u);
        if (_onUpdate is not null) Invoke(_onUpdate, "update");
        long done = finishing ? Loops : (d <= 0.0 ? 0 : loop);
        while (_completedLoops < done && IsActive)
        {
            _completedLoops++;
            if (_onStepComplete is not null) Invoke(_onStepComplete, "step completion");
        }
        if (finishing && IsActive) End(completed: true);
    }

    private void ApplyLoop(long loop, double u)
    {
        bool backward = LoopType == LoopType.Yoyo && (loop & 1) == 1;
        float p = (float)(backward ? 1.0 - u : u);
        Apply(Easing.Evaluate(Ease, p));
    }

    private void End(bool completed)
    {
        _elapsedAtEnd = Math.Max(0.0, Clock - _startClock - Delay);
        if (completed && Loops > 0) _elapsedAtEnd = Math.Min(_elapsedAtEnd, (double)Duration * Loops);
        IsActive = false;
        IsComplete = completed;
        _system.MarkDirty();
        if (completed && _onComplete is not null) Invoke(_onComplete, "completion");
    }

    private void Invoke(Action action, string what)
    {
        try { action(); }
        catch (Exception e) { _system.Engine.ReportException(_ownerComponent, $"tween {what} callback", e); }
    }

    internal bool Matches(object target) =>
        ReferenceEquals(Target, target) || (target is GameObject go && ReferenceEquals(_ownerObject, go));
}
