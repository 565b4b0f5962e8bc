using System.Collections.Concurrent;

namespace Tangleleap.Platform.Core;

/// <summary>
/// Hands work from background threads to the engine's main thread: <see cref="Post"/> may be called from any
/// thread, and the posted actions run in posting order on the main thread, right before the frame's Update
/// callbacks. An action that throws is logged like any game callback and the rest still run.
/// </summary>
/// <remarks>
/// Take the queue with <see cref="Of"/> on the main thread and keep the reference for the background work;
/// <see cref="Engine.GetOrAddSystem{T}"/> itself is not safe to call from other threads. Only the actions that were
/// posted before a frame's run begins run in that frame; one posted while the queue runs waits for the next frame.
/// </remarks>
public sealed class MainThreadQueue : EngineSystem
{
    private readonly ConcurrentQueue<Action> _pending = new();

    /// <summary>The queue of <paramref name="engine"/>, made on first use. Call on the main thread.</summary>
    public static MainThreadQueue Of(Engine engine) => engine.GetOrAddSystem<MainThreadQueue>();

    /// <summary>Number of actions waiting.</summary>
    public int PendingCount => _pending.Count;

    /// <summary>Queues <paramref name="action"/> for the main thread. Safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _pending.Enqueue(action);
    }

    /// <summary>Runs what is waiting now (also called by the engine each frame); for tests that drive it directly.</summary>
    public void RunPending()
    {
        int count = _pending.Count;
        for (int i = 0; i < count && _pending.TryDequeue(out var action); i++)
        {
            try { action(); }
            catch (Exception e) { Engine.ReportException(null, "main-thread action", e); }
        }
    }

    protected internal override void OnBeforeUpdate() => RunPending();
}
