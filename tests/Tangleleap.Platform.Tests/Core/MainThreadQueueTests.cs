/*
 * Checks that actions posted to an engine's MainThreadQueue wait for the next Tick and then run on
 * the ticking thread in the order they were posted. A throwing action is logged without holding up
 * the others, and an action posted by a running one waits for the following tick.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Platform.Tests.Core;

public sealed class MainThreadQueueTests
{
    [Fact]
    public void Work_posted_from_other_threads_runs_on_the_main_thread_in_order_before_the_frame_updates()
    {
        using var engine = new Engine(new EngineOptions { Log = new Log { Echo = false } });
        var queue = MainThreadQueue.Of(engine);
        int main = Environment.CurrentManagedThreadId;
        var seen = new List<(int Value, int Thread)>();

        // The copy v is needed because the closures would otherwise share the loop variable and
        // record its final value.
        var poster = new Thread(() => { for (int i = 0; i < 100; i++) { int v = i; queue.Post(() => seen.Add((v, Environment.CurrentManagedThreadId))); } });
        poster.Start();
        // With the poster finished, the 100 actions are queued and the empty list shows that none
        // ran early.
        poster.Join();
        Assert.Empty(seen);

        engine.Tick(1f / 60f);
        Assert.Equal(Enumerable.Range(0, 100), seen.Select(s => s.Value));
        Assert.All(seen, s => Assert.Equal(main, s.Thread));
    }

    [Fact]
    public void A_failing_action_is_logged_and_the_rest_still_run_and_work_posted_while_running_waits_a_frame()
    {
        var log = new Log { Echo = false };
        using var engine = new Engine(new EngineOptions { Log = log });
        var queue = MainThreadQueue.Of(engine);
        var ran = new List<string>();
        queue.Post(() => throw new InvalidOperationException("boom"));
        queue.Post(() => { ran.Add("second"); queue.Post(() => ran.Add("later")); });

        engine.Tick(1f / 60f);
        Assert.Equal(["second"], ran);
        Assert.True(log.Contains(LogLevel.Error, "boom"));
        engine.Tick(1f / 60f);
        Assert.Equal(["second", "later"], ran);
    }
}
