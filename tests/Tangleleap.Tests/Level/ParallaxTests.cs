using System.Numerics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Tests.Player;

namespace Tangleleap.Tests.Level;

/// <summary>
/// The scenery pictures: each scrolls across the screen at its own rate when the camera moves and repeats so that
/// the view is covered, without a gap, at every window shape and zoom.
/// </summary>
public class ParallaxTests
{
    // A picture like the art set's: 1024 × 768 pixels at 32 per unit, 32 × 24 units.
    private static readonly Sprite Picture = Sprite.Whole("pic", "Backgrounds/pic.png", 1024, 768, 32f);

    private static BackgroundSpriteMove Layer(PlayerWorld w, float rate, float scale = 1f, Sprite? sprite = null)
    {
        var go = new GameObject("Layer");
        go.Transform.SetParent(w.CameraObject.Transform, false);
        go.Transform.LocalPosition = new Vector3(0f, 0f, 20f);
        go.Transform.LocalScale = new Vector3(scale, scale, 1f);
        go.AddComponent<SpriteRenderer>().Sprite = sprite ?? Picture;
        var layer = go.AddComponent<BackgroundSpriteMove>();
        layer.rate = rate;
        return layer;
    }

    private static void CameraAt(PlayerWorld w, float x)
    {
        var p = w.CameraObject.Transform.Position;
        w.CameraObject.Transform.Position = new Vector3(x, p.Y, p.Z);
        w.Engine.GetOrAddSystem<ParallaxSystem>().PlaceAll();
    }

    /// <summary>Where the picture's copies have an edge on the screen, as a fraction of a copy's width in [0, 1).</summary>
    private static float ScreenPhase(BackgroundSpriteMove layer, Camera cam)
    {
        var (min, _) = layer.GetComponent<SpriteRenderer>()!.Bounds;
        float onScreen = min.X - cam.ViewBounds.Min.X;
        float f = onScreen / layer.sizeX;
        return f - MathF.Floor(f);
    }

    // The screen shift between two phases, in units, taken the short way round.
    private static float Shift(float from, float to, float width)
    {
        float d = to - from;
        d -= MathF.Round(d);
        return d * width;
    }

    [Fact]
    public void The_far_picture_moves_least_and_both_lie_between_the_screen_and_the_world()
    {
        Assert.True(BackgroundSpriteMove.FarRate < BackgroundSpriteMove.NearRate);
        Assert.True(BackgroundSpriteMove.FarRate > 0f && BackgroundSpriteMove.NearRate < 1f);
    }

    public static TheoryData<float, float, float> Moves => new()
    {
        // rate, camera start, camera move
        { BackgroundSpriteMove.FarRate, 21.33f, 3f },
        { BackgroundSpriteMove.FarRate, 150f, -7.5f },
        { BackgroundSpriteMove.NearRate, 21.33f, 0.03125f },
        { BackgroundSpriteMove.NearRate, 60f, 20f },  // far enough for the copies to wrap
        { BackgroundSpriteMove.NearRate, 300f, -25f },
        { 0f, 40f, 10f },                            // held on the screen
        { 1f, 40f, 10f },                            // held in the world
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void The_camera_moving_d_moves_the_picture_rate_times_d_across_the_screen(float rate, float start, float d)
    {
        using var w = new PlayerWorld();
        var layer = Layer(w, rate);
        CameraAt(w, start);
        float before = ScreenPhase(layer, w.Camera);
        CameraAt(w, start + d);
        float after = ScreenPhase(layer, w.Camera);
        Assert.Equal(-rate * d, Shift(before, after, layer.sizeX), 3);
    }

    public static TheoryData<string, float, float> Shapes => new()
    {
        // window shape, aspect, layer scale (the view's zoom: 1 normal, below 1 a zoomed-in bonus area, the boss view)
        { "4:3", 4f / 3f, 1f },
        { "16:9", 16f / 9f, 1f },
        { "21:9", 2560f / 1080f, 1f },
        { "32:9", 32f / 9f, 1f },
        { "portrait 9:16", 9f / 16f, 1f },
        { "16:9 bonus zoom", 16f / 9f, 0.75f },
        { "32:9 boss view", 32f / 9f, 0.84375f },
        { "48:9 very wide", 48f / 9f, 1f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_copies_cover_the_view_everywhere_along_the_level(string shape, float aspect, float scale)
    {
        using var w = new PlayerWorld();
        w.Camera.Aspect = aspect;
        w.Camera.OrthographicSize = 12f * scale;
        var far = Layer(w, BackgroundSpriteMove.FarRate, scale);
        var near = Layer(w, BackgroundSpriteMove.NearRate, scale);
        for (float x = -5f; x < 400f; x += 0.37f)
        {
            CameraAt(w, x);
            var (vmin, vmax) = w.Camera.ViewBounds;
            foreach (var layer in new[] { far, near })
            {
                var r = layer.GetComponent<SpriteRenderer>()!;
                Assert.True(r.Tiled, $"{shape}: the picture is stretched instead of repeated");
                // Tiled copies are the picture's own size and abut, so the drawn span is one unbroken strip.
                var (min, max) = r.Bounds;
                Assert.True(min.X <= vmin.X + 1e-3f && max.X >= vmax.X - 1e-3f && min.Y <= vmin.Y + 1e-3f && max.Y >= vmax.Y - 1e-3f,
                    $"{shape}, camera at {x}: the picture ({min} … {max}) leaves part of the view {vmin} … {vmax} bare");
                Assert.Equal(layer.copies * Picture.WorldSize.X * scale, max.X - min.X, 3);
            }
        }
    }

    [Fact]
    public void A_narrow_picture_takes_as_many_copies_as_the_view_needs()
    {
        using var w = new PlayerWorld();
        w.Camera.Aspect = 32f / 9f; // 85.3 units wide
        var layer = Layer(w, BackgroundSpriteMove.NearRate, sprite: Sprite.Whole("strip", "Backgrounds/strip.png", 320, 768, 32f));
        CameraAt(w, 100f);
        Assert.Equal(10, layer.copies); // 9 copies of 10 units cover 85.3 however they fall, one more for the slide
        var (min, max) = layer.GetComponent<SpriteRenderer>()!.Bounds;
        var (vmin, vmax) = w.Camera.ViewBounds;
        Assert.True(min.X <= vmin.X && max.X >= vmax.X);
    }

    /// <summary>
    /// The level's own layers, frame by frame while the character runs: each frame the pictures have moved by their
    /// rate times that frame's camera move (placed after the camera moved, never a frame behind it).
    /// </summary>
    [Fact]
    public void In_the_level_each_frame_the_pictures_follow_that_frames_camera_move()
    {
        using var h = FlowTestKit.Playing(2);
        h.Steps(30);
        var cam = Camera.Main!;
        var scenery = cam.GetComponent<GameBackground>()!;
        var far = scenery.background!.GetComponent<BackgroundSpriteMove>()!;
        var near = scenery.foreground!.GetComponent<BackgroundSpriteMove>()!;
        Assert.Equal(BackgroundSpriteMove.FarRate, far.rate);
        Assert.Equal(BackgroundSpriteMove.NearRate, near.rate);

        h.Press(Key.Right);
        float camX = cam.Transform.Position.X, farPhase = ScreenPhase(far, cam), nearPhase = ScreenPhase(near, cam);
        float travelled = 0f;
        for (int i = 0; i < 300; i++)
        {
            h.Steps(1);
            float x = cam.Transform.Position.X, d = x - camX;
            travelled += d;
            float fp = ScreenPhase(far, cam), np = ScreenPhase(near, cam);
            Assert.True(MathF.Abs(Shift(farPhase, fp, far.sizeX) + far.rate * d) < 1e-3f, $"frame {i}: the far picture moved {Shift(farPhase, fp, far.sizeX)} for a camera move of {d}");
            Assert.True(MathF.Abs(Shift(nearPhase, np, near.sizeX) + near.rate * d) < 1e-3f, $"frame {i}: the near picture moved {Shift(nearPhase, np, near.sizeX)} for a camera move of {d}");
            camX = x; farPhase = fp; nearPhase = np;
        }
        h.Release(Key.Right);
        Assert.True(travelled > 10f, $"the camera moved only {travelled} while the character ran");
    }
}
