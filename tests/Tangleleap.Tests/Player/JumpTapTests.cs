using Tangleleap.Platform.Input;

namespace Tangleleap.Tests.Player;

/// <summary>
/// A jump key pressed and let go before the next frame (a tap quicker than a frame, as the window reports it between
/// two frames) still jumps, and hops as low as the shortest tap held for a frame.
/// </summary>
public sealed class JumpTapTests
{
    // Peak height above the take-off of one jump, the key pressed, and released after holdSteps frames (0: before
    // the first frame, both changes reported between the same two frames).
    private static float Peak(int holdSteps)
    {
        using var w = new PlayerWorld(mapWidth: 400f);
        w.Ground(-10, 300);
        var p = w.Spawn(40);
        w.Seconds(0.5f);
        float start = p.Transform.Position.Y, peak = 0f;
        w.Press(Key.Space);
        if (holdSteps == 0) w.Release(Key.Space);
        for (int step = 1; step <= 150; step++)
        {
            w.Steps(1);
            if (step == holdSteps) w.Release(Key.Space);
            peak = MathF.Max(peak, p.Transform.Position.Y - start);
        }
        return peak;
    }

    [Fact]
    public void A_tap_within_one_frame_hops_as_low_as_a_one_frame_tap()
    {
        float withinFrame = Peak(0), oneFrame = Peak(1), held = Peak(60);
        Assert.True(withinFrame > 1.5f, $"a tap within a frame rose {withinFrame}");
        Assert.Equal(oneFrame, withinFrame, 2);
        Assert.True(withinFrame < held * 0.5f, $"a tap rose {withinFrame}, a held jump {held}");
    }
}
