/*
 * Runs a level at several window aspects and checks that what the level and its panels cover
 * matches what the window shows. The local Steps helper reports the window size to the view
 * surface before each physics step, so the tests use it in place of the harness's own stepping
 * whenever the shape matters. One test follows the camera, scenery and left wall through a short
 * walk; the other switches panels on and samples points across the window.
 */
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Tests.Level;

/// <summary>
/// The level in windows of other shapes than 16:9, reported to the engine's view surface as the host does (after
/// the level is up: the window's size reaches the engine only once the host draws).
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

    /// <summary>
    /// The height stays at 1080 and the width follows the aspect: 4:3 gives 1440 pixels, 21:9 gives
    /// 2560.
    /// </summary>
    private static void Steps(LevelHarness h, float aspect, int count)
    {
        for (int i = 0; i < count; i++)
        {
            h.Engine.GetOrAddSystem<ViewSurface>().Resize((int)MathF.Round(aspect * 1080f), 1080);
            h.Steps(1);
        }
    }

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_view_stays_on_the_character_and_its_width_is_the_one_drawn(string shape, float aspect)
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(2), level: 2, seed: FlowTestKit.TutorialSeen);
        Steps(h, aspect, 2);
        h.StartPlay();
        Steps(h, aspect, 60);
        var cam = Camera.Main!;
        var p = h.Manager.playerController!;
        // Reads the camera and character afresh on each call, so the same check serves before and
        // after the walk.
        void AssertInView(string when)
        {
            var (min, max) = cam.ViewBounds;
            float x = p.Transform.Position.X;
            Assert.True(x > min.X && x < max.X, $"{shape}, {when}: the character at x {x} is outside the view {min.X} … {max.X}");
            // The level keeps its own copy of the view width, which must agree with the camera's
            // to within rounding.
            Assert.True(MathF.Abs(h.Manager.cameraWidth - cam.ViewWidth) < 1e-3f, $"{shape}, {when}: the level counts a view {h.Manager.cameraWidth} wide, the window shows {cam.ViewWidth}");
        }
        AssertInView("standing at the start");
        var scenery = cam.GetComponent<Tangleleap.Level.GameBackground>()!;
        foreach (var layer in new[] { scenery.background!, scenery.foreground! })
        {
            var (min, max) = layer.Bounds;
            var (vmin, vmax) = cam.ViewBounds;
            // The layer's rectangle must contain the view's on four sides, with 0.001 of slack for
            // float rounding.
            Assert.True(min.X <= vmin.X + 1e-3f && max.X >= vmax.X - 1e-3f && min.Y <= vmin.Y + 1e-3f && max.Y >= vmax.Y - 1e-3f,
                $"{shape}: the scenery layer {layer.GameObject.Name} ({min} … {max}) leaves part of the view {vmin} … {vmax} bare");
        }

        // Walking on: the left edge that follows the character is the view's own left edge, never off screen.
        h.Press(Key.Right);
        Steps(h, aspect, 90);
        h.Release(Key.Right);
        // These steps after the key is released let the movement die down before the view is
        // checked again.
        Steps(h, aspect, 30);
        AssertInView("after a walk");
        // One-sided on purpose: a wall right of the view's edge passes, while one further left
        // would let the character walk out of sight.
        Assert.True(h.Manager.mapBoundsMin >= cam.ViewBounds.Min.X - 1e-3f,
            $"{shape}: the character's left wall at x {h.Manager.mapBoundsMin} lies left of the view's edge {cam.ViewBounds.Min.X}");
    }

    public static TheoryData<string, float, string> PanelsAndShapes()
    {
        var data = new TheoryData<string, float, string>();
        // Both shapes leave bars beside the canvas, 4:3 above and below and 21:9 left and right;
        // with seven panels that makes 14 cases.
        foreach (var (shape, aspect) in new[] { ("4:3", 800f / 600f), ("21:9", 2560f / 1080f) })
            foreach (var panel in new[] { "PauseGUI", "BoostingGUI", "panelGemTutorial", "TimeoutGUI", "LevelFinishGUI", "PanelRevive", "LoadingGUI" })
                data.Add(shape, aspect, panel);
        return data;
    }

    /// <summary>A panel's dimming covers the whole window, the bars beside the canvas included.</summary>
    [Theory]
    [MemberData(nameof(PanelsAndShapes))]
    public void A_panels_dimming_covers_the_whole_window(string shape, float aspect, string panelName)
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(2), level: 2, seed: FlowTestKit.TutorialSeen);
        Steps(h, aspect, 2);
        var panel = h.Menus.GUIS!.Transform.Find(panelName)!.GameObject;
        // The panel is switched on directly, without playing up to the moment that would show it.
        panel.SetActive(true);
        Steps(h, aspect, 2);
        var dim = panel.GetComponent<UIImage>()!;
        // The panel's own image gives the dimming colour. Active images below it with the same
        // colour count too, so several pieces may cover the window together.
        var backdrops = panel.GetComponentsInChildren<UIImage>()
            .Where(i => i.IsActiveAndEnabled && i.Color == dim.Color)
            .Select(i => i.GetComponent<UIRect>()!.Rect).ToList();

        // The window in canvas units: the canvas scaled to fit, with bars on the longer side.
        float w = MathF.Max(Canvas.ReferenceWidth, Canvas.ReferenceHeight * aspect), ht = MathF.Max(Canvas.ReferenceHeight, Canvas.ReferenceWidth / aspect);
        // The corners are pulled in by one unit so that the samples lie inside the window. With a
        // 1280 by 720 canvas, 4:3 gives a height of 960, so bottom is -119 and top is 839.
        float left = (Canvas.ReferenceWidth - w) / 2 + 1, bottom = (Canvas.ReferenceHeight - ht) / 2 + 1, right = left + w - 2, top = bottom + ht - 2;
        // Four corners, four edge middles and the centre; each point needs one rectangle that
        // contains it.
        var points = new[] { (left, bottom), (right, bottom), (left, top), (right, top), (640f, bottom), (640f, top), (left, 360f), (right, 360f), (640f, 360f) };
        foreach (var (x, y) in points)
            Assert.True(backdrops.Any(r => r.Contains(new System.Numerics.Vector2(x, y))), $"{shape}: {panelName}'s dimming leaves ({x}, {y}) of the window undimmed");
    }
}
