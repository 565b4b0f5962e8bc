/*
 * Feeds an Animator chosen slices of time and checks which state, sprite and clock reading result.
 * Character builds a hero with three states and the rules between them; the tests then set
 * parameters, call Play or change speeds, and advance the engine with Tick or Run. A changed
 * parameter is acted on in the next tick, whereas Play takes effect at once. The tick that enters
 * a state leaves its clock at 0, which is why expected times run one tick behind the number of
 * ticks.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tests.Rendering;

public sealed class AnimatorTests
{
    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    /// <summary>
    /// The frame number ends the sprite's name, so a test can tell from "move2" which frame is
    /// showing.
    /// </summary>
    private static Sprite[] Frames(string clip, int count) =>
        Enumerable.Range(0, count).Select(i => Sprite.Whole($"{clip}{i}", "sheet.png", 16, 16)).ToArray();

    /// <summary>A character-like animator: Idle, Move and Jump states switched by "Walk" and "Grounded".</summary>
    private static (Animator Animator, SpriteRenderer Renderer) Character(Engine engine)
    {
        var go = new GameObject("hero", engine);
        var renderer = go.AddComponent<SpriteRenderer>();
        var a = go.AddComponent<Animator>();
        a.AddState("Idle", Frames("idle", 2), 4);
        a.AddState("Move", Frames("move", 4), 10);
        a.AddState("Jump", Frames("jump", 2), 10, loop: false);
        // A null source state makes the rule apply from whichever state is current.
        a.AddTransition(null, "Jump", "Grounded", false);
        a.AddTransition("Jump", "Idle", "Grounded");
        a.AddTransition("Idle", "Move", "Walk");
        a.AddTransition("Move", "Idle", "Walk", false);
        // A parameter that was not set reads as false, so without this line the rule into Jump
        // would fire on the first tick.
        a.SetBool("Grounded", true);
        return (a, renderer);
    }

    [Fact]
    public void Boolean_parameters_switch_states_by_the_rules_in_the_frame_they_are_set()
    {
        using var engine = NewEngine();
        var (a, r) = Character(engine);
        engine.Tick(0.02f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.Equal("idle0", r.Sprite!.Name);

        a.SetBool("Walk", true);
        engine.Tick(0.02f);
        Assert.True(a.IsInState("Move"));
        Assert.Equal("move0", r.Sprite!.Name);

        a.SetBool("Grounded", false); // the any-state rule wins over Move → Idle
        engine.Tick(0.02f);
        Assert.Equal("Jump", a.CurrentStateName);
        engine.Tick(0.02f);
        Assert.Equal("Jump", a.CurrentStateName); // no re-entry while the rule keeps holding
        // The first Jump tick left the clock at 0 and the second added 0.02; entering Jump again
        // would have put it back to 0.
        Assert.Equal(0.02f, a.StateTime, 4);

        // With Walk cleared as well, the rule from Idle to Move does not hold and the hero stays
        // in Idle.
        a.SetBool("Walk", false);
        a.SetBool("Grounded", true);
        engine.Tick(0.02f);
        Assert.Equal("Idle", a.CurrentStateName);
        Assert.True(a.GetBool("Grounded"));
        Assert.False(a.GetBool("never set"));
    }

    [Fact]
    public void A_looping_clip_shows_each_frame_for_its_share_of_a_second()
    {
        using var engine = NewEngine();
        var (a, r) = Character(engine);
        a.SetBool("Walk", true);
        var shown = new List<string>();
        for (int i = 0; i < 20; i++) { engine.Tick(0.025f); shown.Add(r.Sprite!.Name); }
        // Idle is entered when the animator starts and the rule takes it to Move in that same first frame;
        // from there 10 fps over 4 frames.
        var expected = Enumerable.Range(0, shown.Count).Select(k => $"move{(int)MathF.Floor(k * 0.025f * 10 + 1e-4f) % 4}");
        // Sample k is taken at k × 0.025 s: k = 4 gives 0.1 s and move1, k = 16 gives 0.4 s and
        // wraps to move0. The added 1e-4 keeps a product that rounds just below a whole number
        // from falling to the frame before.
        Assert.Equal(expected, shown);
        // Nineteen ticks make 0.475 s of a 0.4 s clip, about 1.19: the value goes on counting past
        // 1 when the clip loops.
        Assert.Equal(19 * 0.025f / 0.4f, a.NormalizedTime, 3);
    }

    [Fact]
    public void A_clip_that_does_not_loop_holds_its_last_frame_and_reports_its_end_once()
    {
        using var engine = NewEngine();
        var (a, r) = Character(engine);
        var finished = new List<string>();
        a.StateFinished += finished.Add;
        a.SetBool("Grounded", false);
        // Two frames at 10 fps last 0.2 s, so the run goes well past the end and a repeated report
        // would show in the list.
        engine.Run(0.5f, 0.02f);
        Assert.Equal("jump1", r.Sprite!.Name);
        Assert.Equal(["Jump"], finished);
        Assert.True(a.NormalizedTime > 1f);
    }

    [Fact]
    public void Play_restarts_a_state_from_its_first_frame_even_when_it_is_current()
    {
        using var engine = NewEngine();
        var (a, r) = Character(engine);
        a.SetBool("Walk", true);
        engine.Run(0.15f, 0.025f);
        Assert.Equal("move1", r.Sprite!.Name);
        a.Play("Move");
        // No tick lies between Play and this check, so Play has to set the sprite itself.
        Assert.Equal("move0", r.Sprite!.Name);
        Assert.Equal(0f, a.StateTime);
        // The second argument is a share of the clip, not seconds: half of four frames starts at
        // frame 2.
        a.Play("Move", 0.5f);
        Assert.Equal("move2", r.Sprite!.Name);
        Assert.Throws<ArgumentException>(() => a.Play("Fly"));
    }

    [Theory]
    [InlineData(AnimatorUpdateMode.GameTime, 0f)]
    [InlineData(AnimatorUpdateMode.Unscaled, 0.3f)]
    public void Update_mode_decides_whether_a_paused_game_stops_the_clip(AnimatorUpdateMode mode, float expectedTime)
    {
        using var engine = NewEngine();
        var go = new GameObject("banner", engine);
        var a = go.AddComponent<Animator>();
        a.UpdateMode = mode;
        a.AddState("Show", 1f);
        // Enters the state while time still runs, so the time measured later comes from the paused
        // stretch alone.
        engine.Tick(0.02f);
        engine.Time.TimeScale = 0f;
        engine.Run(0.3f, 0.02f);
        Assert.Equal(expectedTime, a.StateTime, 3);
        Assert.Equal("Show", a.CurrentClipName);
    }

    [Fact]
    public void Speeds_scale_the_clock_and_a_disabled_animator_stands_still()
    {
        using var engine = NewEngine();
        var (a, _) = Character(engine);
        engine.Tick(0.02f);
        a.Speed = 2f;
        // The two speeds multiply, 2 × 0.5 = 1, so 0.2 s of game time adds 0.2 s. Were one
        // ignored, the clock would show about 0.4 or 0.1.
        a.CurrentState!.Speed = 0.5f;
        engine.Run(0.2f, 0.02f);
        Assert.Equal(0.2f, a.StateTime, 3);
        a.Enabled = false;
        engine.Run(0.2f, 0.02f);
        Assert.Equal(0.2f, a.StateTime, 3);
    }
}
