/*
 * Checks game time: delayed calls by name, coroutines, physics steps, the time scale and the
 * seeded random source. Most tests attach a small component to a new object, schedule work on it,
 * advance the engine with Tick or Run, and compare the component's counters with the time that
 * passed. No real time is waited for, since each frame's length is passed in. Frames are split
 * into RunFrame and EndFrame only where the end-of-frame moment itself matters.
 */
using System.Collections;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Core;

public sealed class TimeTests
{
    /// <summary>
    /// Calls counts delayed calls, which reach Tick by its name; Steps counts physics steps.
    /// Keeping them apart lets one component observe both clocks.
    /// </summary>
    private sealed class Counter : Component
    {
        public int Calls;
        public int Steps;
        public void Tick() => Calls++;
        protected internal override void FixedUpdate() => Steps++;
    }

    // Schedules its own next call by name each time, as a walk animation does with its next frame.
    private sealed class Stepper : Component
    {
        public int Calls;
        public void Next() { Calls++; Invoke(nameof(Next), 0.05f); }
    }

    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    /// <summary>
    /// Calls are due at 0.5, 1.0 and so on up to 200.0 s, which makes 400. Frames between 0.001 and
    /// 0.3 s rarely meet a due time exactly, so any drift carried from call to call would change
    /// the count.
    /// </summary>
    [Fact]
    public void Repeating_call_fires_once_per_period_whatever_the_frame_times()
    {
        using var engine = NewEngine();
        var c = new GameObject("c").AddComponent<Counter>();
        c.InvokeRepeating(nameof(Counter.Tick), 0.5f, 0.5f);
        var rng = new Rng(42);
        double t = 0;
        while (true)
        {
            float dt = rng.Range(0.001f, 0.3f);
            // Shortens the last frame so that the run ends on 200 s, just when the 400th call is
            // due.
            if (t + dt > 200.0) dt = (float)(200.0 - t);
            engine.Tick(dt);
            t += dt;
            // Needs the tolerance because float frame lengths add up with rounding; an exact test
            // could leave the loop ticking by almost nothing.
            if (engine.Time.GameTimeExact >= 200.0 - 1e-6) break;
        }
        Assert.Equal(400, c.Calls);
        Assert.True(c.IsInvoking(nameof(Counter.Tick)));
        c.CancelInvoke(nameof(Counter.Tick));
        Assert.False(c.IsInvoking());
    }

    [Fact]
    public void A_call_scheduled_again_by_name_each_time_allocates_nothing_once_warmed_up()
    {
        using var engine = NewEngine();
        var c = new GameObject("c").AddComponent<Stepper>();
        c.Invoke(nameof(Stepper.Next), 0.05f);
        // Warm-up of 50 frames, so that anything set up on first use is not counted in the
        // measured 100 frames.
        engine.Run(1f, 0.02f);
        // Counts this thread only, so allocations on other threads do not disturb the result.
        long before = GC.GetAllocatedBytesForCurrentThread();
        engine.Run(2f, 0.02f);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        // Guards against passing because nothing ran. Over both runs, 3 s at 0.05 s gives 60
        // calls, or 50 if each one waits for the third 0.02 s frame.
        Assert.True(c.Calls >= 50, $"only {c.Calls} calls");
        Assert.True(allocated == 0, $"{allocated} bytes allocated by calls scheduled by name");
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_but_not_real_time()
    {
        using var engine = NewEngine();
        var c = new GameObject("c").AddComponent<Counter>();
        bool scaledDone = false, realDone = false;
        IEnumerator Scaled() { yield return new WaitForSeconds(0.5f); scaledDone = true; }
        IEnumerator Real() { yield return new WaitForSecondsRealtime(0.5f); realDone = true; }
        c.StartCoroutine(Scaled());
        c.StartCoroutine(Real());
        c.Invoke(nameof(Counter.Tick), 0.5f);
        // All three waits are already pending when time stops. Two seconds of frames then finish
        // only the realtime one.
        engine.Time.TimeScale = 0f;
        engine.Run(2f, 0.02f);
        Assert.Equal(0, c.Steps);
        Assert.Equal(0, c.Calls);
        Assert.False(scaledDone);
        Assert.True(realDone);
        engine.Time.TimeScale = 1f;
        // Passes the 0.5 s that both scaled waits still need in full. At 0.02 s a step, 0.6 s
        // makes 30 physics steps, give or take one for rounding.
        engine.Run(0.6f, 0.02f);
        Assert.True(scaledDone);
        Assert.Equal(1, c.Calls);
        Assert.InRange(c.Steps, 29, 31);
    }

    [Fact]
    public void Physics_steps_follow_scaled_time_with_a_cap()
    {
        using var engine = NewEngine();
        var c = new GameObject("c").AddComponent<Counter>();
        engine.Time.TimeScale = 0.5f;
        engine.Run(1f, 0.01f);
        // One second at half speed is 0.5 s of game time, so about 25 steps.
        Assert.InRange(c.Steps, 24, 26);
        c.Steps = 0;
        engine.Time.TimeScale = 1f;
        // A third of a second would hold 16 steps of 0.02 s, so the result of 8 comes from the cap
        // and not from the clamp.
        engine.Tick(5f); // clamped to a third of a second, then capped at 8 steps
        Assert.Equal(8, c.Steps);
    }

    [Fact]
    public void Routines_wait_for_frames_conditions_end_of_frame_and_nested_routines()
    {
        using var engine = NewEngine();
        var c = new GameObject("c").AddComponent<Counter>();
        var trace = new List<string>();
        bool flag = false;
        IEnumerator Inner() { trace.Add("inner"); yield return null; trace.Add("inner2"); }
        IEnumerator Outer()
        {
            trace.Add("start");
            yield return null;
            trace.Add("frame");
            yield return Inner();
            trace.Add("after-inner");
            yield return new WaitUntil(() => flag);
            trace.Add("flag");
            yield return WaitForEndOfFrame.Instance;
            trace.Add("eof");
        }
        var co = c.StartCoroutine(Outer());
        // StartCoroutine itself runs the routine up to its first yield, before any tick.
        Assert.Equal(new[] { "start" }, trace);
        engine.Tick(0.01f);
        Assert.Equal(new[] { "start", "frame", "inner" }, trace);
        engine.Tick(0.01f);
        // The inner routine's end and the outer one's next line fall in the same tick; a nested
        // routine costs no extra frame on return.
        Assert.Equal("after-inner", trace[^1]);
        flag = true;
        // RunFrame alone stops short of the end-of-frame routines, so "flag" stays last until
        // EndFrame is called.
        engine.RunFrame(0.01f);
        Assert.Equal("flag", trace[^1]);
        engine.EndFrame();
        Assert.Equal("eof", trace[^1]);
        Assert.True(co.IsFinished);
    }

    [Fact]
    public void Destroying_an_object_stops_its_routines_and_delayed_calls_at_once()
    {
        using var engine = NewEngine();
        var c = new GameObject("c").AddComponent<Counter>();
        int n = 0;
        IEnumerator Loop() { while (true) { n++; yield return null; } }
        c.StartCoroutine(Loop());
        c.InvokeRepeating(nameof(Counter.Tick), 0f, 0.01f);
        engine.Tick(0.02f);
        // Taken right before Destroy with no tick between, so even one late run of the endless
        // loop or the repeating call would show.
        int seen = n, calls = c.Calls;
        GameObject.Destroy(c.GameObject);
        engine.Run(0.2f, 0.02f);
        Assert.Equal(seen, n);
        Assert.Equal(calls, c.Calls);
        Assert.Equal(0, engine.RunningRoutineCount);
        Assert.Equal(0, engine.PendingDelayedCallCount);
    }

    [Fact]
    public void Random_source_repeats_for_a_seed_and_respects_ranges()
    {
        var a = new Rng(7);
        var b = new Rng(7);
        for (int i = 0; i < 1000; i++)
        {
            int x = a.Range(3, 9);
            Assert.Equal(x, b.Range(3, 9));
            // The upper bound is excluded for integers: Range(3, 9) gives 3 to 8.
            Assert.InRange(x, 3, 8);
            float f = a.Range(-1f, 1f);
            // Drawn only to keep b in step with a; without it the next integers would differ.
            b.Range(-1f, 1f);
            Assert.InRange(f, -1f, 1f);
        }
        // An empty range returns its lower bound instead of throwing.
        Assert.Equal(5, a.Range(5, 5));
    }
}
