/*
 * Builds one synthetic scene in a single engine and measures what a tick of it costs, first in
 * steady state and then with new tweens started in each frame. The small component types supply
 * the per-frame work, and Build spreads them over the objects by index, then adds tweens, routines
 * and repeating calls by index strides that depend on that spread. Run drives the scene through
 * Measure.Loop, and its second measurement continues on the engine the first one left running, so
 * their order affects the result.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Bench;

/// <summary>
/// Engine cost per frame: 2,000 objects with a mix of frame, physics-step and after-frame callbacks (some parented,
/// some animated), 500 endless tweens, 500 routines and 100 repeating delayed calls, at 60 frames per second.
/// Usage: engine [--frames N].
/// </summary>
public sealed class EngineBench : IBenchmark
{
    public string Name => "engine";
    public string Description => "engine frame cost: 2,000 objects, 500 tweens, 500 routines (µs and bytes per frame)";

    private const float FrameDelta = 1f / 60f;

    private sealed class Walker : Component
    {
        public Vector3 Velocity = new(1, 0, 0);
        protected internal override void Update() => Transform.Position += Velocity * Time.DeltaTime;
    }

    private sealed class Body : Component
    {
        public float Speed;
        /// <summary>
        /// The decay keeps the value bounded: it settles where the 1% loss equals the amount added,
        /// at 100 times the fixed step.
        /// </summary>
        protected internal override void FixedUpdate() => Speed = Speed * 0.99f + Time.FixedDeltaTime;
    }

    private sealed class Follower : Component
    {
        public Transform? Leader;
        private Vector3 _seen;
        /// <summary>
        /// The leader's position is only sampled here; the move waits for LateUpdate and covers a
        /// tenth of the remaining gap per frame, whatever the frame time.
        /// </summary>
        protected internal override void Update() { if (Leader is not null) _seen = Leader.Position; }
        protected internal override void LateUpdate() => Transform.Position = Vector3.Lerp(Transform.Position, _seen, 0.1f);
    }

    private sealed class Ticker : Component
    {
        /// <summary>
        /// One instance serves the quarter-second routines of all tickers, so a wait allocates
        /// nothing here; this relies on the engine not keeping a routine's progress inside it.
        /// </summary>
        private static readonly WaitForSeconds Wait = new(0.25f);
        public int Frames, Waits, Calls;
        public void Count() => Calls++;
        public IEnumerator EveryFrame() { while (true) { Frames++; yield return null; } }
        public IEnumerator EveryQuarterSecond() { while (true) { Waits++; yield return Wait; } }
    }

    public void Run(string[] args)
    {
        // A missing option, or one given last without a value, falls back to 3000; text that is
        // not a whole number throws.
        int frames = int.Parse(Option(args, "--frames") ?? "3000", CultureInfo.InvariantCulture);
        using var engine = Build(out var counts);
        Console.WriteLine($"objects {engine.Objects.Count}, tweens {engine.GetOrAddSystem<TweenSystem>().Count}, " +
                          $"routines {engine.RunningRoutineCount}, delayed calls {engine.PendingDelayedCallCount}; {counts}");
        // The 300 warm-up frames are 5 s of game time, longer than any tween's single pass (at
        // most 1.6 s) and many quarter-second waits.
        var (us, bytes) = Measure.Loop(frames, () => engine.Tick(FrameDelta), warmup: 300);
        Console.WriteLine($"steady state: {us:F1} µs/frame, {bytes:F1} B/frame over {frames} frames");

        // Starting tweens allocates (one object per tween and its callbacks); this shows what a busy frame costs.
        var sys = engine.GetOrAddSystem<TweenSystem>();
        var targets = engine.Objects;
        int next = 0;
        var (us2, bytes2) = Measure.Loop(frames, () =>
        {
            // Ten objects per frame take 200 frames to go round all 2,000, while a 0.5 s tween
            // lasts about 30, so roughly 300 overlap and an object's last one has run out before
            // its next starts.
            for (int i = 0; i < 10; i++) targets[next++ % 2000].Transform.MoveXTo(3, 0.5f).SetEase(Ease.OutCubic);
            engine.Tick(FrameDelta);
        }, warmup: 60);
        // The per-start figure divides all bytes of the frame by ten, the scene's steady
        // allocations included.
        Console.WriteLine($"with 10 short tweens started per frame: {us2:F1} µs/frame, {bytes2:F1} B/frame (about {bytes2 / 10:F0} B per tween start); tweens now {sys.Count}");
    }

    private static Engine Build(out string counts)
    {
        var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath(), Log = new Log { Echo = false } });
        var sys = engine.GetOrAddSystem<TweenSystem>();
        var frames = Enumerable.Range(0, 4).Select(i => Sprite.Whole($"f{i}", "sheet.png", 16, 16)).ToArray();
        var all = new List<GameObject>(2000);
        int walkers = 0, bodies = 0, followers = 0, animated = 0, children = 0;
        for (int i = 0; i < 2000; i++)
        {
            var go = new GameObject($"o{i}", engine);
            go.Transform.Position = new Vector3(i % 100, i / 100, 0);
            // Object 7 goes under object 4, 11 under 8, and so on. Parents have indices divisible
            // by four and are never children themselves, so the hierarchy stays one level deep.
            if (i % 4 == 3 && i > 4) { go.Transform.SetParent(all[i - 3].Transform); children++; }
            switch (i % 5)
            {
                case 0: go.AddComponent<Walker>(); walkers++; break;
                case 1: go.AddComponent<Body>(); bodies++; break;
                // The leader is the object made just before, a Body one, since the first follower
                // is object 2.
                case 2: go.AddComponent<Follower>().Leader = all.Count > 0 ? all[^1].Transform : null; followers++; break;
                case 3:
                    go.AddComponent<SpriteRenderer>();
                    var a = go.AddComponent<Animator>();
                    a.AddState("Idle", frames, 8);
                    a.AddState("Move", frames, 12);
                    a.AddTransition("Idle", "Move", "Walk");
                    a.AddTransition("Move", "Idle", "Walk", false);
                    animated++;
                    break;
                // These objects count in both totals, so the printed component counts add up to
                // more than 2,000.
                default: go.AddComponent<Walker>(); go.AddComponent<Body>(); walkers++; bodies++; break;
            }
            all.Add(go);
        }

        // 500 endless tweens: moves, fades and plain values with an update callback.
        float sink = 0;
        // Durations run from 1.0 to 1.6 s, so the tweens do not all turn round in the same frame.
        for (int i = 0; i < 250; i++) all[i * 8].Transform.MoveYTo(5, 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutQuad);
        for (int i = 0; i < 125; i++)
        {
            var r = all[i * 15 + 3].GetComponent<SpriteRenderer>()!; // every fifth object from the fourth has one
            r.FadeTo(0.2f, 0.7f).SetLoops(-1, LoopType.Yoyo);
        }
        for (int i = 0; i < 125; i++) sys.Value(0, 1, 0.9f, v => sink += v).SetLoops(-1).OnUpdate(() => sink -= 1);

        // 500 routines and 100 repeating calls on tickers.
        for (int i = 0; i < 100; i++)
        {
            // Indices 5, 25, up to 1985 all fall on Walker objects; three plus two routines on
            // each of 100 tickers make the 500.
            var t = all[i * 20 + 5].AddComponent<Ticker>();
            for (int k = 0; k < 3; k++) t.StartCoroutine(t.EveryFrame());
            for (int k = 0; k < 2; k++) t.StartCoroutine(t.EveryQuarterSecond());
            t.InvokeRepeating(t.Count, 0.1f, 0.5f);
        }
        counts = $"{walkers} Update, {bodies} FixedUpdate, {followers} Update+LateUpdate, {animated} animators, {children} parented";
        return engine;
    }

    private static string? Option(string[] args, string name)
    {
        int i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }
}
