using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Tests.Level;

/// <summary>
/// The level in windows of other shapes than 16:9. The host reports the window's shape by setting the camera's
/// aspect before it draws each frame, so here it is set before every step too.
/// </summary>
public class WindowShapeTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "4:3 (800×600)", 800f / 600f },
        { "16:9", 16f / 9f },
        { "21:9 (2560×1080)", 2560f / 1080f },
        { "32:9", 32f / 9f },
    };

    private static void Steps(LevelHarness h, float aspect, int count)
    {
        for (int i = 0; i < count; i++)
        {
            if (Camera.Main is { } cam) cam.Aspect = aspect;
            h.Steps(1);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_view_stays_on_the_character_and_its_width_is_the_one_drawn(string shape, float aspect)
    {
        using var h = LevelHarness.Level(2, FlowTestKit.TutorialSeen);
        Steps(h, aspect, 2);
        h.StartPlay();
        Steps(h, aspect, 60);
        var cam = Camera.Main!;
        var p = h.Manager.playerController!;
        void AssertInView(string when)
        {
            var (min, max) = cam.ViewBounds;
            float x = p.Transform.Position.X;
            Assert.True(x > min.X && x < max.X, $"{shape}, {when}: the character at x {x} is outside the view {min.X} … {max.X}");
            Assert.True(MathF.Abs(h.Manager.cameraWidth - cam.ViewWidth) < 1e-3f, $"{shape}, {when}: the level counts a view {h.Manager.cameraWidth} wide, the window shows {cam.ViewWidth}");
        }
        AssertInView("standing at the start");

        // Walking on: the left edge that follows the character is the view's own left edge, never off screen.
        h.Press(Key.Right);
        Steps(h, aspect, 90);
        h.Release(Key.Right);
        Steps(h, aspect, 30);
        AssertInView("after a walk");
        Assert.True(h.Manager.mapBoundsMin >= cam.ViewBounds.Min.X - 1e-3f,
            $"{shape}: the character's left wall at x {h.Manager.mapBoundsMin} lies left of the view's edge {cam.ViewBounds.Min.X}");
    }
}
