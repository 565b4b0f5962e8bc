using System.Numerics;
using Tangleleap.Endless;
using Tangleleap.Platform.Input;

namespace Tangleleap.Tests.Endless;

/// <summary>Every device works the endless runs: the keys, the gamepad and the pointer (touch or mouse).</summary>
public class EndlessControlTests
{
    private static readonly Vector2 PlayArea = new(640f, 420f);
    // The pause button of the HUD's top bar (its right edge 40 from the canvas's right edge).
    private static readonly Vector2 PauseButton = new(1212f, 35f);

    private static void Pointer(EndlessHarness h, PointerPhase phase, Vector2 at)
    {
        h.Engine.Input.AddPointer(new PointerEvent(0, phase, at));
        h.Steps(1);
    }

    public static TheoryData<string, string> Controls() => new()
    {
        { EndlessModes.RunScene, "space" }, { EndlessModes.RunScene, "up" }, { EndlessModes.RunScene, "gamepad A" }, { EndlessModes.RunScene, "pointer" },
        { EndlessModes.JetpackScene, "space" }, { EndlessModes.JetpackScene, "gamepad A" }, { EndlessModes.JetpackScene, "pointer" },
    };

    // Held for a few steps, each control makes the character rise (a jump, or the jetpack firing).
    [Theory]
    [MemberData(nameof(Controls))]
    public void EachControlLiftsTheCharacter(string scene, string control)
    {
        using var h = new EndlessHarness(scene);
        h.StartRun();
        h.Steps(10);
        float before = h.Sim.Y;
        void Hold(bool down)
        {
            switch (control)
            {
                case "space": h.Engine.Input.SetKey(Key.Space, down); break;
                case "up": h.Engine.Input.SetKey(Key.Up, down); break;
                case "gamepad A": h.Engine.Input.SetButton(GamepadButton.A, down); break;
                default: h.Engine.Input.AddPointer(new PointerEvent(0, down ? PointerPhase.Down : PointerPhase.Up, PlayArea)); break;
            }
        }
        Hold(true);
        h.Steps(8);
        Assert.True(h.Sim.Y > before + 0.3f, $"{control}: y {before} → {h.Sim.Y}");
        // Playing by touch shows how the play area works; the keys and the gamepad need no such hint.
        Assert.Equal(control == "pointer", h.Flow.TouchHint!.ActiveSelf);
        Hold(false);
        h.Steps(1);
        Assert.False(h.Flow.tapArea!.Held);
    }

    // A tap anywhere on the start prompt starts; a tap on the pause button pauses and does not lift.
    [Fact]
    public void ThePointerStartsAndPauses()
    {
        using var h = new EndlessHarness(EndlessModes.JetpackScene);
        h.Steps(20);
        Pointer(h, PointerPhase.Down, PlayArea);
        Pointer(h, PointerPhase.Up, PlayArea);
        Assert.Equal(EndlessState.Playing, h.Flow.State);
        h.Steps(5);
        Pointer(h, PointerPhase.Down, PauseButton);
        Pointer(h, PointerPhase.Up, PauseButton);
        Assert.True(h.Flow.PauseGUI!.ActiveInHierarchy);
        Assert.False(h.Sim is JetpackSim { Thrusting: true });
    }
}
