/*
 * Checks how raw key, button and stick reports become actions with held, pressed and released
 * states. The constructor binds three actions and attaches the map to the engine's input, so
 * running a frame resolves them. Tests report changes between frames, as a host would, then read
 * the map between RunFrame and EndFrame. The central rule is that a change reported between two
 * frames must not be lost, even when the key is up again before the frame starts.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;

namespace Tangleleap.Platform.Tests.Input;

public sealed class ActionMapTests : IDisposable
{
    /// <summary>
    /// Action numbers index the map, which is made for three, so 0 to 2 are valid and Bind(3) must
    /// throw.
    /// </summary>
    private const int Jump = 0, Left = 1, Right = 2;
    private readonly Engine _engine = new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
    private readonly ActionMap _map = new(3);

    public ActionMapTests()
    {
        _map.Bind(Jump, [InputBinding.Of(Key.Space), InputBinding.Of(GamepadButton.A)]);
        _map.Bind(Left, [InputBinding.Of(Key.Left), InputBinding.Of(GamepadButton.DPadLeft), InputBinding.Of(GamepadButton.LeftStickLeft)]);
        _map.Bind(Right, [InputBinding.Of(Key.Right), InputBinding.Of(GamepadButton.LeftStickRight)]);
        _engine.Input.Actions = _map;
    }

    public void Dispose() => _engine.Dispose();

    private InputState Input => _engine.Input;

    // One frame; returns what the jump action showed in it.
    private (bool Held, bool Pressed, bool Released) Frame(int action = Jump)
    {
        _engine.RunFrame(1f / 60f);
        // Read before EndFrame, while the edges of this frame can still be seen.
        var seen = (_map.Held(action), _map.Pressed(action), _map.Released(action));
        _engine.EndFrame();
        return seen;
    }

    /// <summary>
    /// An action is held while any of its bindings is. Pressed shows only when the first one goes
    /// down and Released only when the last one comes up, so swapping Space for A in between makes
    /// no edge.
    /// </summary>
    [Fact]
    public void Any_binding_holds_the_action_and_a_second_one_joining_or_leaving_is_no_new_edge()
    {
        Input.SetKey(Key.Space, true);
        Assert.Equal((true, true, false), Frame());
        Input.SetButton(GamepadButton.A, true);
        Assert.Equal((true, false, false), Frame());
        Input.SetKey(Key.Space, false);
        Assert.Equal((true, false, false), Frame());
        Input.SetButton(GamepadButton.A, false);
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
    }

    /// <summary>
    /// A tap that is over before the frame still shows as held for that one frame, and its release
    /// follows in the next. A second tap takes the place of that pending release, so only one
    /// release appears at the end.
    /// </summary>
    [Fact]
    public void A_tap_within_one_frame_is_pressed_then_released_and_a_tap_right_after_counts_again()
    {
        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        Assert.Equal((true, true, false), Frame());
        Input.SetKey(Key.Space, true);
        Input.SetKey(Key.Space, false);
        Assert.Equal((true, true, false), Frame());
        Assert.Equal((false, false, true), Frame());
    }

    // Each case: what the host reports before each frame ('+' the key went down, '-' it came up), and what the Space
    // key and the jump action show in that frame: H held, P pressed, R released, '.' nothing.
    public static TheoryData<string, string[], string, string> EdgeCases => new()
    {
        { "held over frames", ["+", "", "-", ""], "HP H R .", "HP H R ." },
        { "a tap within one frame", ["+-", "", ""], "HP R .", "HP R ." },
        { "taps in two frames running", ["+-", "+-", "", ""], "HP HPR R .", "HP HP R ." },
        { "let go and pressed again between frames", ["+", "-+", "", "-", ""], "HP HPR H R .", "HP HP H R ." },
        { "tapped again while held", ["+", "-+-", "", ""], "HP HPR R .", "HP HP R ." },
        { "let go, then a tap", ["+", "-", "+-", ""], "HP R HP R", "HP R HP R" },
    };

    /// <summary>
    /// Key and action differ when a release and a press fall in one frame. For "+", "-+", "", "-",
    /// "" the key's second frame shows HPR, but the action shows HP: a release is left out when the
    /// action is pressed again in that frame.
    /// </summary>
    [Theory]
    [MemberData(nameof(EdgeCases))]
    public void Every_change_reported_between_frames_shows_as_its_edges(string name, string[] frames, string keyShows, string actionShows)
    {
        var keySeen = new List<string>();
        var actionSeen = new List<string>();
        foreach (var changes in frames)
        {
            // An empty string reports nothing, yet its frame still runs and adds one entry to both
            // lists.
            foreach (char c in changes) Input.SetKey(Key.Space, c == '+');
            _engine.RunFrame(1f / 60f);
            keySeen.Add(Shows(Input.GetKey(Key.Space), Input.GetKeyDown(Key.Space), Input.GetKeyUp(Key.Space)));
            actionSeen.Add(Shows(_map.Held(Jump), _map.Pressed(Jump), _map.Released(Jump)));
            _engine.EndFrame();
        }
        // Compares the joined text so that a failure names the case and shows the whole sequence.
        Assert.True(keyShows == string.Join(' ', keySeen), $"{name}: the key showed {string.Join(' ', keySeen)}");
        Assert.True(actionShows == string.Join(' ', actionSeen), $"{name}: the action showed {string.Join(' ', actionSeen)}");
    }

    private static string Shows(bool held, bool pressed, bool released)
    {
        // The letters must come in the order H, P, R used by the cases, and the dot keeps a frame
        // without any state visible in the joined text.
        var s = (held ? "H" : "") + (pressed ? "P" : "") + (released ? "R" : "");
        return s.Length == 0 ? "." : s;
    }

    [Fact]
    public void A_button_tap_within_one_frame_counts_like_a_key_tap()
    {
        Input.SetButton(GamepadButton.A, true);
        Input.SetButton(GamepadButton.A, false);
        Assert.Equal((true, true, false), Frame());
        // The raw button is already up after the frame, while the action still owes its release to
        // the next one.
        Assert.False(Input.GetButton(GamepadButton.A) || Input.GetButtonDown(GamepadButton.A));
        Assert.Equal((false, false, true), Frame());
        Assert.Equal((false, false, false), Frame());
    }

    [Fact]
    public void The_direction_pressed_last_is_known_across_devices_and_within_a_frame()
    {
        Input.SetKey(Key.Right, true);
        Frame();
        Input.SetButton(GamepadButton.DPadLeft, true);
        Frame();
        // A higher number means a later press, here across a keyboard key and a gamepad button.
        Assert.True(_map.PressOrder(Left) > _map.PressOrder(Right));
        Input.SetButton(GamepadButton.DPadLeft, false);
        Input.SetKey(Key.Right, false);
        // Lets both directions go in a frame of their own, so that the presses that follow are new
        // ones and get a new order.
        Frame();
        // Both in the same frame: the order the host reported them in.
        Input.SetKey(Key.Left, true);
        Input.SetKey(Key.Right, true);
        Frame();
        Assert.True(_map.PressOrder(Right) > _map.PressOrder(Left));
    }

    /// <summary>
    /// The threshold lies between 0.49 and 0.51. NaN counts as no direction, and a reading of -7 is
    /// brought into the range -1 to 1 before it can be read back.
    /// </summary>
    [Theory]
    [InlineData(-0.49f, false)]
    [InlineData(-0.51f, true)]
    [InlineData(float.NaN, false)]
    [InlineData(-7f, true)]
    public void A_stick_holds_its_direction_past_the_threshold(float x, bool held)
    {
        Input.SetStick(GamepadStick.Left, new Vector2(x, 0f));
        Frame(Left);
        Assert.Equal(held, _map.Held(Left));
        Assert.False(_map.Held(Right));
        Assert.InRange(Input.GetStick(GamepadStick.Left).X, -1f, 1f);
    }

    [Fact]
    public void Actions_are_resolved_while_the_game_is_stopped_and_focus_loss_lets_everything_go()
    {
        _engine.Time.TimeScale = 0f;
        Input.SetKey(Key.Space, true);
        // A centred stick must not cancel the D-pad, which holds Left by another binding.
        Input.SetStick(GamepadStick.Left, new Vector2(0f, 0f));
        Input.SetButton(GamepadButton.DPadLeft, true);
        Frame();
        Assert.True(_map.Held(Jump));
        Assert.True(_map.Held(Left));
        // Letting everything go shows up as an ordinary release edge in the next frame, so code
        // waiting for Released still gets it.
        Input.ReleaseAll();
        Assert.Equal((false, false, true), Frame());
        Assert.False(_map.Held(Left));
    }

    [Fact]
    public void Bindings_outside_the_map_or_to_nothing_are_refused_or_dropped()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => _map.Bind(3, [InputBinding.Of(Key.Z)]));
        Assert.Throws<ArgumentOutOfRangeException>(() => new ActionMap(0));
        // Bind replaces the earlier Space and A bindings. None is dropped and the repeated Z is
        // kept once, which leaves a single binding.
        _map.Bind(Jump, [InputBinding.Of(Key.None), InputBinding.Of(Key.Z), InputBinding.Of(Key.Z)]);
        Assert.Equal([InputBinding.Of(Key.Z)], _map.Bindings(Jump));
    }
}
