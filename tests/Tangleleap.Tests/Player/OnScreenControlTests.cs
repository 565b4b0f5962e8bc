/*
 * Feeds pointer events to the on-screen pad and the A and B buttons and checks what the character
 * does in response. Each test builds a small canvas with the controls at known offsets from the
 * screen centre, and Touch sends one event and runs one step so the controls can react before the
 * next assert. The button tests also cover a finger that stays down, slides between buttons or
 * lets go.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.UI;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

public class OnScreenControlTests
{
    // Screen centre of the reference canvas; the pad and the buttons are placed around it.
    private static readonly Vector2 Centre = new(640f, 360f);

    /// <summary>
    /// Each event gets its own step, so a press, a slide and a release are seen in separate frames
    /// and never merge into one.
    /// </summary>
    private static void Touch(PlayerWorld w, PointerPhase phase, Vector2 at, int id = 0)
    {
        w.Engine.Input.AddPointer(new PointerEvent(id, phase, at));
        w.Steps(1);
    }

    [Theory]
    [InlineData(0f, -80f, "squat")]
    [InlineData(30f, -79f, "right")]
    [InlineData(-30f, -79f, "left")]
    [InlineData(0f, 0f, "right")]
    public void The_pad_squats_low_and_walks_by_the_side_of_the_centre(float x, float y, string expected)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 80);
        var p = w.Spawn(25, settleSteps: 30);
        var pad = Ui.Canvas("hud").Image("pad").At(Anchor.MiddleCenter, 0, 0, 240, 240);
        var dpad = pad.Add<DPadTouchController>();
        w.Steps(1);

        // The offsets count upwards while pointer positions count downwards, so y is negated: (0,
        // -80) lands at (640, 440), inside the pad's 120 half height. There -80 squats, -79 still
        // walks, and a touch at the exact centre walks right.
        Touch(w, PointerPhase.Down, Centre + new Vector2(x, -y));
        switch (expected)
        {
            case "squat":
                Assert.True(dpad.playerSquat);
                Assert.Equal(PoseStates.Squat, p.actionAnimator!.CurrentStateName);
                Assert.False(p.walkActivated);
                break;
            default:
                Assert.True(p.walkActivated);
                Assert.Equal(expected == "right", p.walkRight);
                break;
        }
        Touch(w, PointerPhase.Up, Centre + new Vector2(x, -y));
        Assert.False(p.walkActivated);
    }

    private static (ABButtonsController Main, GameObject A, GameObject B) Buttons(PlayerWorld w)
    {
        var root = Ui.Canvas("hud").Empty("ab");
        var main = root.Add<ABButtonsController>();
        // A spans x 740 to 840 on the canvas and B 440 to 540, which leaves a gap of 200 between
        // them.
        var a = root.Image("A").At(Anchor.MiddleCenter, 150, 0, 100, 100);
        a.Add<CanvasGroup>();
        a.Add<AB_ButtonClick>().AButton = true;
        var b = root.Image("B").At(Anchor.MiddleCenter, -150, 0, 100, 100);
        b.Add<CanvasGroup>();
        b.Add<AB_ButtonClick>().AButton = false;
        main.A_Button = a;
        main.B_Button = b;
        w.Steps(1);
        return (main, a, b);
    }

    [Fact]
    public void Holding_B_jumps_once_in_the_frame_after_the_press()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 80);
        var p = w.Spawn(25, settleSteps: 30);
        Buttons(w);
        var onB = Centre + new Vector2(-150f, 0f);
        Touch(w, PointerPhase.Down, onB);
        // Touch has already run the frame of the press; the jump comes in this next one.
        w.Steps(1);
        Assert.True(w.Velocity.Y > 30f);
        // Long enough to land again with the finger still on B; one contact and no vertical speed
        // show that holding does not jump a second time.
        w.Steps(40);
        Assert.Equal(1, p.feetContact);
        Assert.InRange(w.Velocity.Y, -0.01f, 0.01f);
        Touch(w, PointerPhase.Up, onB);
    }

    [Fact]
    public void Sliding_a_held_finger_from_B_onto_A_fires_once_and_A_runs_until_0_4_s_after_release()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 80);
        var p = w.Spawn(25, settleSteps: 30);
        p.setCanShot(true);                    // free shots, so the press really fires
        var (main, _, _) = Buttons(w);
        Touch(w, PointerPhase.Down, Centre + new Vector2(-150f, 0f));
        // x = 640 lies in the gap, so the finger leaves B before it reaches A without ever being
        // lifted.
        Touch(w, PointerPhase.Move, Centre + new Vector2(0f, 0f));
        Touch(w, PointerPhase.Move, Centre + new Vector2(150f, 0f));
        Assert.True(main.A_Clicked);
        Assert.False(p.canShotNow);
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        Touch(w, PointerPhase.Up, Centre + new Vector2(150f, 0f));
        Assert.True(p.canShotNow);
        // 0.3 s after the release the run still holds; the next 0.2 s carry it past the 0.4 s
        // limit.
        w.Seconds(0.3f);
        Assert.Equal(p.moveVelocityFast, p.moveVelocity);
        w.Seconds(0.2f);
        Assert.Equal(p.moveVelocitySlow, p.moveVelocity);
    }
}
