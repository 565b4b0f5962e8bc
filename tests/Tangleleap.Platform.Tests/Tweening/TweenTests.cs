/*
 * Runs tweens inside a real Engine with fixed frame steps and checks the values they write, their
 * callbacks and their state afterwards. Most tests create a World, start tweens on its transform,
 * renderer or plain fields, advance time with Run and then compare. Tweens are started through
 * extension-style calls on the target or through the static Tweens class, which is given no
 * engine, so the World has to be created first. The expected numbers follow from World's starting
 * values, so changing those breaks many tests at once.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Platform.Tests.Tweening;

public sealed class TweenTests
{
    /// <summary>
    /// Twenty frames a second: half a second is 10 frames. Tests that need a tween to be finished
    /// often run one frame extra, such as 0.55, so that rounding in the summed time cannot leave it
    /// just short.
    /// </summary>
    private const float Dt = 0.05f;

    /// <summary>
    /// With RethrowExceptions set, an error inside a frame fails the test instead of only being
    /// logged.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    /// <summary>An object with a sprite renderer under a parent that is offset, turned and scaled.</summary>
    public sealed class World : IDisposable
    {
        public readonly Engine Engine = NewEngine();
        public readonly GameObject Parent;
        public readonly GameObject Go;
        public readonly SpriteRenderer Renderer;
        public float Number = 2f;
        public Vector3 Vector = Vector3.One;
        public Color Tint = Color.White;

        /// <summary>
        /// The position of Go is set after parenting and is a world position. With the parent at
        /// (10, 20, 0), unturned and unscaled, its local position becomes (-9, -18, 0), the start
        /// that the LocalMoveTo case counts from.
        /// </summary>
        public World()
        {
            Parent = new GameObject("parent", Engine);
            Parent.Transform.Position = new Vector3(10, 20, 0);
            Go = new GameObject("thing", Engine);
            Go.Transform.SetParent(Parent.Transform);
            Go.Transform.Position = new Vector3(1, 2, 0);
            Renderer = Go.AddComponent<SpriteRenderer>();
            Renderer.Color = new Color(1, 0.5f, 0.25f, 1);
        }

        public Transform T => Go.Transform;
        public void Run(float seconds) => Engine.Run(seconds, Dt);
        public void Dispose() => Engine.Dispose();
    }

    /// <summary>
    /// Packs one to four numbers into a Vector4 with zeros for the rest, so one comparison serves
    /// floats, positions and colours alike.
    /// </summary>
    private static Vector4 V(float x, float y = 0, float z = 0, float w = 0) => new(x, y, z, w);
    private static Vector4 V(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// One row of the table: Start creates the tween on a fresh World, and Read fetches the
    /// affected value in the same layout as Mid and End.
    /// </summary>
    public sealed record Kind(string Name, Func<World, Tween> Start, Func<World, Vector4> Read, Vector4 Mid, Vector4 End)
    {
        /// <summary>
        /// Replaces the record's generated text, which would list every member, so that a test is
        /// shown under its short name.
        /// </summary>
        public override string ToString() => Name;
    }

    // Each kind runs one second with linear easing; Mid is the value after half a second.
    private static readonly Kind[] Kinds =
    [
        new("MoveTo", w => w.T.MoveTo(new Vector3(5, 6, 0), 1), w => V(w.T.Position.X, w.T.Position.Y), V(3, 4), V(5, 6)),
        new("MoveXTo keeps y", w => w.T.MoveXTo(5, 1), w => V(w.T.Position.X, w.T.Position.Y), V(3, 2), V(5, 2)),
        new("MoveYTo keeps x", w => w.T.MoveYTo(6, 1), w => V(w.T.Position.X, w.T.Position.Y), V(1, 4), V(1, 6)),
        new("LocalMoveTo", w => w.T.LocalMoveTo(new Vector3(1, 0, 0), 1), w => V(w.T.LocalPosition.X, w.T.LocalPosition.Y, w.T.Position.X), V(-4, -9, 6), V(1, 0, 11)),
        new("RotateTo the short way", w => { w.T.Rotation = 10; return w.T.RotateTo(350, 1); }, w => V(w.T.Rotation), V(0), V(350)),
        new("RotateTo in full", w => w.T.RotateTo(720, 1, RotateMode.Full), w => V(w.T.Rotation), V(360), V(720)),
        new("ScaleTo", w => w.T.ScaleTo(new Vector3(3, 5, 1), 1), w => V(w.T.LocalScale.X, w.T.LocalScale.Y, w.T.LocalScale.Z), V(2, 3, 1), V(3, 5, 1)),
        new("ColorTo", w => w.Renderer.ColorTo(new Color(0, 0.5f, 0.75f, 0), 1), w => V(w.Renderer.Color), V(0.5f, 0.5f, 0.5f, 0.5f), V(0, 0.5f, 0.75f, 0)),
        new("FadeTo keeps the colour", w => w.Renderer.FadeTo(0, 1), w => V(w.Renderer.Color), V(1, 0.5f, 0.25f, 0.5f), V(1, 0.5f, 0.25f, 0)),
        new("float", w => Tweens.To(w, () => w.Number, v => w.Number = v, 4f, 1), w => V(w.Number), V(3), V(4)),
        new("Vector3", w => Tweens.To(w, () => w.Vector, v => w.Vector = v, new Vector3(3, -1, 1), 1), w => V(w.Vector.X, w.Vector.Y, w.Vector.Z), V(2, 0, 1), V(3, -1, 1)),
        new("Color", w => Tweens.To(w, () => w.Tint, v => w.Tint = v, Color.Black, 1), w => V(w.Tint), V(0.5f, 0.5f, 0.5f, 1), V(0, 0, 0, 1)),
        new("Value", w => Tweens.Value(10, 20, 1, v => w.Number = v), w => V(w.Number), V(15), V(20)),
        new("PathTo", w => w.T.PathTo([new Vector3(1, 6, 0), new Vector3(5, 6, 0)], 1), w => V(w.T.Position.X, w.T.Position.Y), V(1, 6), V(5, 6)),
    ];

    /// <summary>
    /// The short RotateTo case goes from 10 down through 0 to -10, the same direction as 350, yet
    /// must read 350 at the end. PathTo has two legs of length 4, so its midpoint is the corner (1,
    /// 6).
    /// </summary>
    public static TheoryData<Kind> AllKinds() => new(Kinds);

    [Theory]
    [MemberData(nameof(AllKinds))]
    public void Each_kind_passes_its_midpoint_and_ends_on_its_end_value(Kind kind)
    {
        using var w = new World();
        var tween = kind.Start(w).SetEase(Ease.Linear);
        bool completed = false;
        tween.OnComplete(() => completed = true);
        w.Run(0.5f);
        // The midpoint gets a looser tolerance than the end, because it depends on summed frame
        // times while the end value does not.
        AssertNear(kind.Mid, kind.Read(w), 1e-3f);
        Assert.True(tween.IsActive);
        // Brings the total to 1.05 seconds, one frame beyond the tween's duration.
        w.Run(0.55f);
        AssertNear(kind.End, kind.Read(w), 1e-5f);
        Assert.True(completed);
        Assert.False(tween.IsActive);
        Assert.True(tween.IsComplete);
    }

    private static void AssertNear(Vector4 expected, Vector4 actual, float tolerance) =>
        Assert.True(Vector4.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Default_ease_is_out_quad_and_a_tween_counts_from_the_frame_it_was_made_in()
    {
        using var w = new World();
        float value = -1;
        var tween = Tweens.Value(0, 1, 1, v => value = v);
        Assert.Equal(Ease.OutQuad, tween.Ease);
        w.Run(0.5f);
        // OutQuad at 0.5 is 0.75, reached only if all ten frames count, including the first one
        // after creation.
        Assert.Equal(0.75f, value, 3);
        Assert.Equal(0.5f, tween.Elapsed, 3);
    }

    [Theory]
    // loops, type, seconds run, value then, loops finished, still running
    [InlineData(3, LoopType.Restart, 1.25f, 0.25f, 1, true)]
    [InlineData(3, LoopType.Restart, 3.5f, 1f, 3, false)]
    [InlineData(2, LoopType.Yoyo, 1.25f, 0.75f, 1, true)]
    [InlineData(2, LoopType.Yoyo, 2.5f, 0f, 2, false)]
    [InlineData(3, LoopType.Yoyo, 3.5f, 1f, 3, false)]
    [InlineData(-1, LoopType.Yoyo, 5.25f, 0.75f, 5, true)]
    [InlineData(-1, LoopType.Restart, 7.5f, 0.5f, 7, true)]
    public void Loops_restart_or_reverse_and_count_their_steps(int loops, LoopType type, float seconds, float value, int steps, bool running)
    {
        // A Yoyo loop with an odd index runs backwards: after 5.25 seconds five loops are done and
        // the sixth has come back from 1 to 0.75. A finished tween rests on the end of its last
        // loop, so two Yoyo loops end on 0 and three on 1.
        using var w = new World();
        float v = -1;
        int stepCalls = 0, completeCalls = 0;
        var tween = Tweens.Value(0, 1, 1, x => v = x).SetEase(Ease.Linear).SetLoops(loops, type)
            .OnStepComplete(() => stepCalls++).OnComplete(() => completeCalls++);
        w.Run(seconds);
        Assert.Equal(value, v, 3);
        Assert.Equal(steps, stepCalls);
        Assert.Equal(steps, tween.CompletedLoops);
        Assert.Equal(running, tween.IsActive);
        // OnComplete fires once, after the last loop, and not at all while loops remain.
        Assert.Equal(running ? 0 : 1, completeCalls);
    }

    [Fact]
    public void A_long_frame_finishes_several_loops_and_the_tween_in_one_pass()
    {
        using var w = new World();
        var order = new List<string>();
        Tweens.Value(0, 1, 0.1f, _ => { }).SetLoops(3).OnStepComplete(() => order.Add("step")).OnComplete(() => order.Add("done"));
        // One tick longer than three loops of 0.1 seconds. Each loop must still report its step,
        // and completion comes after the last of them.
        w.Engine.Tick(0.3333f);
        Assert.Equal(["step", "step", "step", "done"], order);
    }

    [Fact]
    public void Delay_holds_the_target_and_the_start_value_is_read_when_the_delay_ends()
    {
        using var w = new World();
        var tween = w.T.MoveXTo(10, 1).SetEase(Ease.Linear).SetDelay(0.5f);
        w.Run(0.25f);
        w.T.Position = new Vector3(4, 2, 0); // moved by someone else during the delay
        // The delay is now used up exactly, so the object still stands where it was put and
        // Elapsed is zero.
        w.Run(0.25f);
        Assert.Equal(4f, w.T.Position.X, 4);
        Assert.Equal(0f, tween.Elapsed, 4);
        w.Run(0.5f);
        // Halfway from 4 to 10 is 7. Had the start been read at creation, when x was 1, this would
        // be 5.5.
        Assert.Equal(7f, w.T.Position.X, 3);
        Assert.Equal(0.5f, tween.Elapsed, 3);
        w.Run(0.55f);
        Assert.Equal(10f, w.T.Position.X);
    }

    [Theory]
    [InlineData("target", false)]
    [InlineData("target", true)]
    [InlineData("id", false)]
    [InlineData("id", true)]
    [InlineData("object", false)]
    [InlineData("object", true)]
    public void Kill_by_target_id_or_object_stops_only_those_tweens(string by, bool complete)
    {
        using var w = new World();
        var other = new GameObject("other", w.Engine);
        int completions = 0;
        // Moves x from 1 to 11, so it stands at 6 when killed after half a second.
        var move = w.T.MoveXTo(11, 1).SetEase(Ease.Linear).SetId("mine").OnComplete(() => completions++);
        // Shares the id and the GameObject with move, but its target is the renderer. Killing by
        // transform therefore leaves it running, while killing by id or object stops both.
        var fade = w.Renderer.FadeTo(0, 1).SetEase(Ease.Linear).SetId("mine");
        var bystander = other.Transform.MoveXTo(5, 1).SetId("theirs");
        w.Run(0.5f);

        int killed = by switch
        {
            "target" => Tweens.Kill(w.T, complete),
            "id" => Tweens.KillById("mine", complete),
            _ => Tweens.Kill(w.Go, complete),
        };

        Assert.Equal(by == "target" ? 1 : 2, killed);
        Assert.False(move.IsActive);
        Assert.Equal(complete ? 11f : 6f, w.T.Position.X, 3);
        Assert.Equal(complete ? 1 : 0, completions);
        Assert.Equal(by == "target", fade.IsActive);
        Assert.True(bystander.IsActive);
        // Asking about the GameObject also covers its components, so the answer is still yes when
        // the fade survives.
        Assert.Equal(by == "target", Tweens.IsTweening(w.Go));
        Assert.False(Tweens.IsTweening(w.T));
        // Another second shows that a killed tween neither writes again nor completes a second
        // time.
        w.Run(1f);
        Assert.Equal(complete ? 11f : 6f, w.T.Position.X, 3);
        Assert.Equal(complete ? 1 : 0, completions);
    }

    [Fact]
    public void Killing_an_endless_tween_with_completion_ends_its_current_loop_and_reports_completion()
    {
        using var w = new World();
        bool done = false;
        var t = Tweens.Value(0, 1, 1, v => w.Number = v).SetLoops(-1, LoopType.Yoyo).OnComplete(() => done = true);
        w.Run(1.5f); // halfway back
        // The second Yoyo loop is on its way from 1 back to 0, so completing it writes 0. The
        // endless loop count does not stop OnComplete from firing.
        t.Kill(complete: true);
        Assert.Equal(0f, w.Number);
        Assert.True(done);
    }

    [Fact]
    public void Time_scale_zero_freezes_game_time_tweens_but_not_real_time_ones()
    {
        using var w = new World();
        float game = 0, real = 0;
        Tweens.Value(0, 1, 1, v => game = v).SetEase(Ease.Linear);
        Tweens.Value(0, 1, 1, v => real = v).SetEase(Ease.Linear).SetUpdate(realTime: true);
        w.Run(0.25f);
        w.Engine.Time.TimeScale = 0;
        // Game time stands still here while real time goes on, so the tweens drift apart: 0.25
        // against 0.75.
        w.Run(0.5f);
        Assert.Equal(0.25f, game, 3);
        Assert.Equal(0.75f, real, 3);
        w.Engine.Time.TimeScale = 1;
        w.Run(0.25f);
        Assert.Equal(0.5f, game, 3);
        Assert.Equal(1f, real, 3);
    }

    [Fact]
    public void Switching_the_default_to_real_time_affects_tweens_made_afterwards()
    {
        using var w = new World();
        var before = Tweens.Value(0, 1, 1, _ => { });
        // The default is read when a tween is created, so the one made above stays on game time.
        Tweens.DefaultRealTime = true;
        string shown = "";
        bool done = false;
        // The cast cuts off decimals, so x40 appears only if the last write is the full 40.
        var after = Tweens.Value(0, 40, 1, v => shown = "x" + (int)v).OnComplete(() => done = true);
        Assert.False(before.IsRealTime);
        Assert.True(after.IsRealTime);
        w.Engine.Time.TimeScale = 0;
        w.Run(1.05f);
        Assert.Equal("x40", shown);
        Assert.True(done);
        Assert.True(before.IsActive);
        Assert.Equal(0f, before.Elapsed);
        // The setting is static and outlives the World, so it is put back for tweens made later.
        Tweens.DefaultRealTime = false;
        Assert.False(Tweens.Value(0, 1, 1, _ => { }).IsRealTime);
    }

    /// <summary>
    /// A component with nothing but a field, used as a target that can be destroyed on its own.
    /// </summary>
    public sealed class Probe : Component { public float Value; }

    [Theory]
    [InlineData("component")]
    [InlineData("transform")]
    [InlineData("object")]
    [InlineData("parent object")]
    public void A_tween_whose_target_is_destroyed_ends_quietly(string destroyed)
    {
        using var w = new World();
        var probe = w.Go.AddComponent<Probe>();
        // Both object cases target the GameObject itself. They differ in what is destroyed below:
        // the object, or its parent, which takes the child with it.
        object target = destroyed switch { "component" => probe, "transform" => w.T, _ => w.Go };
        int writes = 0, completions = 0;
        var tween = Tweens.To(target, () => probe.Value, v => { probe.Value = v; writes++; }, 1f, 1f)
            .OnComplete(() => completions++);
        w.Run(0.25f);
        if (destroyed == "component") GameObject.Destroy(probe);
        else if (destroyed == "parent object") GameObject.Destroy(w.Parent);
        else GameObject.Destroy(w.Go);
        // Counted right after the destroy call, so a single write in any later frame is noticed.
        int writesThen = writes;
        w.Run(1.5f);
        Assert.Equal(writesThen, writes);
        Assert.Equal(0, completions);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
        // The ended tween must also be gone from the system, not just inactive.
        Assert.Equal(0, w.Engine.GetOrAddSystem<TweenSystem>().Count);
    }

    [Theory]
    [InlineData(PathType.Linear)]
    [InlineData(PathType.CatmullRom)]
    public void A_path_passes_every_waypoint_and_ends_on_the_last(PathType type)
    {
        using var w = new World();
        w.T.Position = Vector3.Zero;
        Vector3[] points = [new(2, 0, 0), new(2, 3, 0), new(-1, 3, 0)];
        var closest = new float[points.Length];
        // Starts at the largest float, so the first measured distance replaces it.
        Array.Fill(closest, float.MaxValue);
        w.T.PathTo(points, 1, type).SetEase(Ease.Linear).OnUpdate(() =>
        {
            for (int i = 0; i < points.Length; i++) closest[i] = MathF.Min(closest[i], Vector3.Distance(w.T.Position, points[i]));
        });
        // The frames are very short because positions are only seen once a frame. On the linear
        // path, 8 units long, that is 0.016 units a step, fine enough for the 0.03 limit below.
        w.Engine.Run(1.01f, 0.002f);
        Assert.All(closest, d => Assert.True(d < 0.03f, $"closest approach {d}"));
        Assert.Equal(points[^1], w.T.Position);
    }

    [Fact]
    public void A_linear_path_is_travelled_at_a_speed_set_by_segment_lengths()
    {
        using var w = new World();
        w.T.Position = Vector3.Zero;
        // Lengths 2 + 3 + 3 = 8: halfway in time is 4 along, one unit up the second segment.
        w.T.PathTo([new Vector3(2, 0, 0), new Vector3(2, 3, 0), new Vector3(-1, 3, 0)], 1).SetEase(Ease.Linear);
        w.Run(0.5f);
        // Equal time for each segment would put the object at (2, 1.5, 0) instead, so this point
        // tells the two apart.
        Assert.True(Vector3.Distance(new Vector3(2, 2, 0), w.T.Position) < 1e-3f, w.T.Position.ToString());
    }

    [Fact]
    public void Two_tweens_on_one_property_both_run_and_the_later_one_writes_last()
    {
        using var w = new World();
        var first = w.T.MoveXTo(100, 1).SetEase(Ease.Linear);
        var second = w.T.MoveXTo(-100, 2).SetEase(Ease.Linear);
        w.Run(0.5f);
        Assert.True(first.IsActive);
        Assert.True(second.IsActive);
        // The first tween alone would be past 50 here, while the second is a quarter of the way to
        // -100. A negative x means the second wrote last.
        Assert.True(w.T.Position.X < 0);
        w.Run(2f);
        Assert.Equal(-100f, w.T.Position.X);
    }

    [Fact]
    public void A_tween_chained_from_a_completion_callback_starts_counting_from_that_frame()
    {
        using var w = new World();
        Tween? next = null;
        w.T.MoveXTo(5, 0.5f).SetEase(Ease.Linear).OnComplete(() => next = w.T.MoveYTo(10, 0.5f).SetEase(Ease.Linear));
        // Exactly the duration of the first tween, so its completion callback runs in the last of
        // these frames.
        w.Run(0.5f);
        Assert.NotNull(next);
        Assert.Equal(5f, w.T.Position.X, 4);
        w.Run(0.25f);
        // Half of the way from 2 to 10. Time from the frame that created the tween must not be
        // added, or y would be further along.
        Assert.Equal(6f, w.T.Position.Y, 3);
        w.Run(0.25f);
        Assert.Equal(10f, w.T.Position.Y);
    }

    [Fact]
    public void A_throwing_callback_is_reported_and_the_tween_goes_on_but_a_throwing_setter_ends_it()
    {
        // Built without RethrowExceptions, unlike NewEngine, so that errors end up in the log,
        // where the test looks for them.
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath(), Log = new Diagnostics.Log { Echo = false } });
        bool done = false;
        int writes = 0;
        var noisy = Tweens.Value(0, 1, 0.1f, _ => { }).OnUpdate(() => throw new InvalidOperationException("callback")).OnComplete(() => done = true);
        // The counter goes up before the throw, so it shows how often the setter was called: once,
        // since the first failure ends the tween.
        var broken = Tweens.Value(0, 1, 0.1f, _ => { writes++; throw new InvalidOperationException("setter"); });
        // Four frames for tweens that last two, so a broken tween that went on would have called
        // its setter again.
        engine.Run(0.2f, Dt);
        Assert.True(done);
        Assert.True(noisy.IsComplete);
        Assert.False(broken.IsActive);
        Assert.False(broken.IsComplete);
        Assert.Equal(1, writes);
        Assert.True(engine.Log.Contains(Diagnostics.LogLevel.Error, "callback"));
        Assert.True(engine.Log.Contains(Diagnostics.LogLevel.Error, "setter"));
    }
}
