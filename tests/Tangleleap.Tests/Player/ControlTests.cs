/*
 * Drives the player character with simulated keys, gamepad buttons and stick, then reads velocity,
 * position and flags to see what the controls did. A control set on the engine's input stays as
 * set until a later call changes it, so the tests build up held combinations and step the
 * simulation between changes. The ControlTests cases run either in a bare PlayerWorld, where
 * ground is laid before the character is spawned, or in a game from FlowTestKit.Playing when a
 * pause is involved. PauseControlTests uses that same kit to open and close the pause from the
 * gamepad.
 */
using System.Numerics;
using Tangleleap.Platform.Input;
using Tangleleap.Player;
using Tangleleap.Tests.Level;

namespace Tangleleap.Tests.Player;

/// <summary>The controls as the player uses them: keys and gamepad through the game's actions.</summary>
public class ControlTests
{
    // One control event: a key or a button going down or up, then a few frames.
    public readonly record struct Move(string Control, bool Down)
    {
        public override string ToString() => (Down ? "+" : "-") + Control;
    }

    private static void Apply(PlayerWorld w, Move m)
    {
        // Key names are tried first, so "Right" becomes a key while "DPadLeft", which is no key,
        // falls through to the buttons. A name found in neither enum makes Enum.Parse throw, so a
        // mistyped case fails instead of being skipped.
        if (Enum.TryParse<Key>(m.Control, out var key)) w.Engine.Input.SetKey(key, m.Down);
        else w.Engine.Input.SetButton(Enum.Parse<GamepadButton>(m.Control), m.Down);
        // Stepping after each event lets the presses arrive one after the other; set within one
        // frame, their order could not be told apart.
        w.Steps(4);
    }

    private static Move D(string c) => new(c, true);
    private static Move U(string c) => new(c, false);

    /// <summary>
    /// The number is the expected walking direction: -1 left, 1 right, 0 standing. Pressing Right,
    /// pressing Left and letting Left go leaves just Right held, so 1 is expected. In the last case
    /// stick and pad feed the same action, so letting the stick go must not end it while DPadRight
    /// is down.
    /// </summary>
    public static TheoryData<string, Move[], int> DirectionCases => new()
    {
        { "other way pressed: last pressed wins", new[] { D("Right"), D("Left") }, -1 },
        { "first let go while the second is held", new[] { D("Right"), D("Left"), U("Right") }, -1 },
        { "second let go while the first is held", new[] { D("Right"), D("Left"), U("Left") }, 1 },
        { "the same the other way round", new[] { D("Left"), D("Right"), U("Left") }, 1 },
        { "both let go", new[] { D("Left"), D("Right"), U("Left"), U("Right") }, 0 },
        { "pressed again after a change", new[] { D("Right"), D("Left"), U("Left"), D("Left") }, -1 },
        { "pad and keyboard mixed", new[] { D("Right"), D("DPadLeft"), U("Right") }, -1 },
        { "stick and pad on one action", new[] { D("LeftStickRight"), D("DPadRight"), U("LeftStickRight") }, 1 },
    };

    [Theory]
    [MemberData(nameof(DirectionCases))]
    public void Direction_changes_walk_in_the_direction_still_held(string name, Move[] moves, int expected)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 200);
        var p = w.Spawn(100);
        foreach (var m in moves) Apply(w, m);
        w.Steps(4);
        // Speeds from -5 to 5 count as standing: -6 gives -1, while 4 gives 0.
        int moving = w.Velocity.X > 5f ? 1 : w.Velocity.X < -5f ? -1 : 0;
        Assert.True(expected == moving, $"{name}: {string.Join(" ", moves)} moves {moving}, vx {w.Velocity.X}");
        Assert.Equal(expected != 0, p.walkActivated);
        // Facing is compared only when a walk is expected, because 0 says nothing about which way
        // the character looks.
        if (expected != 0) Assert.Equal(expected < 0, p.isFlipped());
    }

    [Fact]
    public void Against_a_wall_the_other_direction_still_turns()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 200);
        // The wall starts 2 units right of the spawn at x 100 and reaches up to 6, so half a
        // second of Right brings the character against it.
        var wall = w.Ground(102f, 103f, top: 6f, depth: 6f);
        var p = w.Spawn(100);
        w.Press(Key.Right);
        w.Seconds(0.5f);
        // Near-zero speed with Right held shows that the wall is blocking. Right is not released
        // afterwards, so Left has to win over a key that is still down.
        Assert.InRange(w.Velocity.X, -0.5f, 0.5f);
        w.Press(Key.Left);
        w.Steps(4);
        Assert.True(w.Velocity.X < -5f, $"vx {w.Velocity.X}");
        Assert.True(p.isFlipped());
    }

    [Fact]
    public void The_stick_walks_and_the_pad_jumps_and_runs()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 200);
        var p = w.Spawn(100);
        w.Engine.Input.SetStick(GamepadStick.Left, new Vector2(-0.9f, 0.1f));
        w.Engine.Input.SetButton(GamepadButton.X, true);
        w.Steps(10);
        // Going faster than the slow speed proves a run, which a plain walk to the left would not.
        Assert.True(w.Velocity.X < -p.moveVelocitySlow, $"vx {w.Velocity.X}");
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        w.Engine.Input.SetButton(GamepadButton.A, true);
        w.Steps(1);
        Assert.True(w.Velocity.Y > 30f);
        // A slight lean is no walk.
        w.Engine.Input.SetStick(GamepadStick.Left, new Vector2(-0.3f, 0f));
        w.Engine.Input.SetButton(GamepadButton.X, false);
        w.Steps(2);
        Assert.False(p.walkActivated);
        Assert.Equal(p.moveVelocitySlow, p.moveVelocity);
    }

    public enum DuringPause { KeepHolding, LetGo, PressThen }

    [Theory]
    [InlineData(DuringPause.KeepHolding, true)]
    [InlineData(DuringPause.LetGo, false)]
    [InlineData(DuringPause.PressThen, true)]
    public void What_is_held_when_play_resumes_counts(DuringPause during, bool walks)
    {
        using var h = FlowTestKit.Playing();
        var p = h.Player!;
        // PressThen enters the pause with nothing held; the other two cases are already walking
        // when it begins.
        if (during != DuringPause.PressThen) h.Press(Key.Right);
        h.Steps(20);
        h.Tap(Key.Escape);
        // A time scale of 0 confirms the pause before the key changes, so the change cannot slip
        // into play.
        Assert.Equal(0f, h.Engine.Time.TimeScale);
        if (during == DuringPause.LetGo) h.Release(Key.Right);
        if (during == DuringPause.PressThen) h.Press(Key.Right);
        h.Steps(30);
        h.Tap(Key.Escape);
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        // Measured after resuming, so the distance walked before the pause does not count.
        float x = p.Transform.Position.X;
        h.Steps(20);
        float moved = p.Transform.Position.X - x;
        Assert.True(walks ? moved > 2f : MathF.Abs(moved) < 0.1f, $"{during}: moved {moved}");
        Assert.Equal(walks, p.walkActivated);
    }

    [Fact]
    public void A_jump_let_go_during_a_pause_is_cut_when_play_resumes()
    {
        using var h = FlowTestKit.Playing();
        var p = h.Player!;
        h.Steps(10);
        h.Press(Key.Space);
        h.Steps(5);
        h.Tap(Key.Escape);
        // The release happens while paused, so play has to notice on resuming that the key is no
        // longer down.
        h.Release(Key.Space);
        h.Steps(5);
        h.Tap(Key.Escape);
        h.Steps(2);
        // The upper bound is the check: an uncut jump would still rise faster than JumpCutSpeed.
        // The -100 merely leaves room for falling.
        Assert.InRange(p.GetYVelocity(), -100f, PlayerController.JumpCutSpeed);
    }
}

/// <summary>The pause by its own control; the gamepad's B fires in play and only goes back out of the pause.</summary>
public class PauseControlTests
{
    [Fact]
    public void Start_pauses_and_resumes_and_b_fires_in_play_but_closes_the_pause()
    {
        using var h = FlowTestKit.Playing();
        var input = h.Engine.Input;
        // Stepping after the release as well as the press makes the next tap a fresh press, which
        // the two Start taps in a row depend on.
        void Tap(GamepadButton b)
        {
            input.SetButton(b, true);
            h.Steps(2);
            input.SetButton(b, false);
            h.Steps(2);
        }
        Tap(GamepadButton.B);
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Tap(GamepadButton.Start);
        Assert.True(h.IsShown(h.Menus.PauseGUI));
        Tap(GamepadButton.B);
        Assert.False(h.IsShown(h.Menus.PauseGUI));
        Assert.Equal(1f, h.Engine.Time.TimeScale);
        Tap(GamepadButton.Start);
        Tap(GamepadButton.Start);
        Assert.False(h.IsShown(h.Menus.PauseGUI));
    }
}
