using System.Collections;

namespace Tangleleap.Platform.Core;

/// <summary>Something a routine can yield to wait on. Yielding <c>null</c> waits for the next frame.</summary>
public abstract class YieldInstruction { }

/// <summary>Waits the given seconds of game time (frozen at time scale 0).</summary>
public sealed class WaitForSeconds : YieldInstruction
{
    public WaitForSeconds(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits the given seconds of real time, whatever the time scale.</summary>
public sealed class WaitForSecondsRealtime : YieldInstruction
{
    public WaitForSecondsRealtime(float seconds) => Seconds = seconds;
    public float Seconds { get; }
}

/// <summary>Waits until the end of the frame, after drawing.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
    public static readonly WaitForEndOfFrame Instance = new();
}

/// <summary>Waits until the next physics step has run.</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
    public static readonly WaitForFixedUpdate Instance = new();
}

/// <summary>Waits until the condition holds; checked once per frame in the routine pass.</summary>
public sealed class WaitUntil : YieldInstruction
{
    public WaitUntil(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>Waits while the condition holds; checked once per frame in the routine pass.</summary>
public sealed class WaitWhile : YieldInstruction
{
    public WaitWhile(Func<bool> condition) => Condition = condition;
    public Func<bool> Condition { get; }
}

/// <summary>
/// A running timed routine. Yield it from another routine to wait for it to finish.
/// </summary>
public sealed class Coroutine : YieldInstruction
{
    internal readonly Stack<IEnumerator> Stack = new(2);
    internal Component Owner = null!;
    internal string? MethodName;
    internal IEnumerator Root = null!;
    internal WaitKind Wait;
    internal double WaitUntilTime;
    internal Func<bool>? Condition;
    internal Coroutine? Awaited;

    /// <summary>Whether the routine has ended (ran to its end or was stopped).</summary>
    public bool IsFinished { get; internal set; }
}

internal enum WaitKind { NextFrame, GameSeconds, RealSeconds, EndOfFrame, FixedStep, Until, While, Routine }

/// <summary>
/// Runs the routines of an engine. A routine runs at once up to its first wait when started, then resumes in the
/// pass its wait belongs to (see <see cref="Engine"/>). Nested enumerators run on the routine's own stack.
/// Routines end when their object is switched off or destroyed.
/// </summary>
internal sealed class RoutineRunner
{
    private readonly Engine _engine;
    private readonly List<Coroutine> _running = new(64);
    private int _passDepth;
    private bool _dirty;

    public RoutineRunner(Engine engine) => _engine = engine;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var r in _running) if (!r.IsFinished) n++;
            return n;
        }
    }

    public Coroutine Start(Component owner, IEnumerator routine, string? methodName)
    {
        var co = new Coroutine { Owner = owner, MethodName = methodName, Root = routine };
        if (!owner.IsAlive || !owner.GameObject.ActiveInHierarchy)
        {
            _engine.Log.Error($"routine {methodName ?? routine.GetType().Name} of {owner} not started: its object is inactive or destroyed");
            co.IsFinished = true;
            return co;
        }
        co.Stack.Push(routine);
        _running.Add(co);
        Advance(co);
        return co;
    }

    public void Stop(Coroutine co)
    {
        if (co.IsFinished) return;
        co.IsFinished = true;
        _dirty = true;
    }

    public void Stop(Component owner, IEnumerator routine)
    {
        foreach (var co in _running)
            if (co.Owner == owner && !co.IsFinished && co.Root == routine) Stop(co);
    }

    public void Stop(Component owner, string methodName)
    {
        foreach (var co in _running)
            if (co.Owner == owner && !co.IsFinished && co.MethodName == methodName) Stop(co);
    }

    public void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var co = _running[i];
            if (co.Owner == owner && !co.IsFinished) Stop(co);
        }
    }

    public void ResumeFrame() => Pass(static (runner, co) => runner.ReadyInFrame(co));
    public void ResumeAfterFixedStep() => Pass(static (_, co) => co.Wait == WaitKind.FixedStep);
    public void ResumeEndOfFrame() => Pass(static (_, co) => co.Wait == WaitKind.EndOfFrame);

    private bool ReadyInFrame(Coroutine co)
    {
        switch (co.Wait)
        {
            case WaitKind.NextFrame: return co.WaitUntilTime < _engine.Time.FrameCount;
            case WaitKind.GameSeconds: return _engine.Time.GameTimeExact + 1e-9 >= co.WaitUntilTime;
            case WaitKind.RealSeconds: return _engine.Time.UnscaledTimeExact + 1e-9 >= co.WaitUntilTime;
            case WaitKind.Until: return SafeCondition(co, true);
            case WaitKind.While: return !SafeCondition(co, false);
            case WaitKind.Routine: return co.Awaited!.IsFinished;
            default: return false;
        }
    }

    private bool SafeCondition(Coroutine co, bool onError)
    {
        try { return co.Condition!(); }
        catch (Exception e) { _engine.ReportException(co.Owner, "routine condition", e); return onError; }
    }

    private void Pass(Func<RoutineRunner, Coroutine, bool> ready)
    {
        _passDepth++;
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var co = _running[i];
            if (co.IsFinished || !ready(this, co)) continue;
            Advance(co);
        }
        _passDepth--;
        if (_passDepth == 0 && _dirty)
        {
            _dirty = false;
            _running.RemoveAll(static c => c.IsFinished);
        }
    }

    private void Advance(Coroutine co)
    {
        while (!co.IsFinished)
        {
            var top = co.Stack.Peek();
            bool moved;
            try { moved = top.MoveNext(); }
            catch (Exception e)
            {
                _engine.ReportException(co.Owner, "routine", e);
                Stop(co);
                return;
            }
            if (co.IsFinished) return;
            if (!moved)
            {
                co.Stack.Pop();
                if (co.Stack.Count == 0) { Stop(co); return; }
                continue;
            }
            switch (top.Current)
            {
                case null:
                    co.Wait = WaitKind.NextFrame;
                    co.WaitUntilTime = _engine.Time.FrameCount;
                    return;
                case WaitForSeconds w:
                    co.Wait = WaitKind.GameSeconds;
                    co.WaitUntilTime = _engine.Time.GameTimeExact + w.Seconds;
                    return;
                case WaitForSecondsRealtime w:
                    co.Wait = WaitKind.RealSeconds;
                    co.WaitUntilTime = _engine.Time.UnscaledTimeExact + w.Seconds;
                    return;
                case WaitForEndOfFrame:
                    co.Wait = WaitKind.EndOfFrame;
                    return;
                case WaitForFixedUpdate:
                    co.Wait = WaitKind.FixedStep;
                    return;
                case WaitUntil w:
                    co.Wait = WaitKind.Until;
                    co.Condition = w.Condition;
                    if (SafeCondition(co, true)) continue;
                    return;
                case WaitWhile w:
                    co.Wait = WaitKind.While;
                    co.Condition = w.Condition;
                    if (!SafeCondition(co, false)) continue;
                    return;
                case Coroutine other:
                    if (other.IsFinished) continue;
                    co.Wait = WaitKind.Routine;
                    co.Awaited = other;
                    return;
                case IEnumerator nested:
                    co.Stack.Push(nested);
                    continue;
                default:
                    // Any other value waits one frame, like null.
                    co.Wait = WaitKind.NextFrame;
                    co.WaitUntilTime = _engine.Time.FrameCount;
                    return;
            }
        }
    }
}
