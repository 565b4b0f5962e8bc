/*
 * Checks the purely visual movers: backgrounds that follow the camera, images that scroll by
 * themselves, spinning objects and menu sparkles. Each test builds bare objects in a fresh
 * TestGame, sets the speeds, advances a number of frames or seconds and compares the result with
 * speed times distance or time. Only the parallax test needs a camera.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>The scrolling and spinning decorations.</summary>
public class DecorationTests
{
    private static BaseBackgroundMoving Scroller(float offsetX, float speed)
    {
        var go = new GameObject("Back");
        var image = go.AddComponent<UIImage>();
        // Set before the scroller is added, since the scroller takes its starting offset from the
        // image. The 0.25 is there to show that the vertical offset is left alone.
        image.UvOffset = new Vector2(offsetX, 0.25f);
        var b = go.AddComponent<BaseBackgroundMoving>();
        b.speed = speed;
        return b;
    }

    /// <summary>
    /// The offset after is start + move × speed, brought back into 0 to 1: 0.9 + 0.2 = 1.1 becomes
    /// 0.1, 0.1 - 0.2 = -0.1 becomes 0.9, and 0.3 - 1 = -0.7 becomes 0.3.
    /// </summary>
    [Theory]
    // start offset, camera move, speed, offset after
    [InlineData(0.5f, 1f, 0.1f, 0.6f)]
    [InlineData(0.9f, 1f, 0.2f, 0.1f)]  // wraps past the right edge
    [InlineData(0.1f, -1f, 0.2f, 0.9f)] // and past the left edge, instead of sticking at 0
    [InlineData(0.3f, -10f, 0.1f, 0.3f)] // a whole turn back
    [InlineData(0.4f, 0f, 0.5f, 0.4f)]
    public void A_background_texture_scrolls_sideways_with_the_camera_and_wraps_round_both_ways(float from, float dx, float speed, float after)
    {
        using var game = new TestGame();
        var back = Scroller(from, speed);
        Assert.Equal(from, back.offset.X);
        // The vertical move of 7 must have no effect; the last assertion still expects 0.25.
        back.Move(dx, 7f);
        Assert.Equal(after, back.offset.X, 1e-4f);
        Assert.Equal(new Vector2(back.offset.X, 0.25f), back.mat!.UvOffset);
    }

    [Fact]
    public void The_parallax_controller_moves_its_pictures_and_objects_by_what_the_camera_moved_each_frame()
    {
        using var game = new TestGame();
        var cam = WorldFixture.MainCamera(10f);
        var back = Scroller(0f, 0.01f);
        var cloud = new GameObject("Cloud");
        cloud.Transform.Position = new Vector3(4f, 2f, 0f);
        var drift = cloud.AddComponent<ObjectMoveWithBackground>();
        drift.speed = 0.5f;
        var controller = new GameObject("Parallax").AddComponent<BackgroundMovingController>();
        controller.bgs.Add(back);
        controller.obj.Add(drift);
        // The camera stands at x = 10 during these frames. That starting position must not be
        // taken for a move, so the cloud stays where it was put.
        game.Frames(2);
        Assert.Equal(new Vector3(4f, 2f, 0f), cloud.Transform.Position);

        // From (10, 0) to (13, 1) is a move of (3, 1). At speed 0.5 the cloud goes from (4, 2) to
        // (5.5, 2.5), and at 0.01 the picture scrolls by 0.03.
        cam.Transform.Position = new Vector3(13f, 1f, -10f);
        game.Frames(1);
        Assert.Equal(new Vector2(3f, 1f), controller.distance);
        Assert.Equal(new Vector3(5.5f, 2.5f, 0f), cloud.Transform.Position);
        Assert.Equal(0.03f, back.offset.X, 1e-5f);
        // With the camera at rest nothing may move further: the distance is that of a single
        // frame, not a running total.
        game.Frames(3);
        Assert.Equal(new Vector3(5.5f, 2.5f, 0f), cloud.Transform.Position);
    }

    [Fact]
    public void A_moving_image_keeps_scrolling_while_the_game_is_paused()
    {
        using var game = new TestGame();
        var go = new GameObject("Water");
        var image = go.AddComponent<UIImage>();
        var moving = go.AddComponent<ImageMaterialMoving>();
        moving.speedMove = new Vector2(0.25f, -0.1f);
        var pause = new GameObject("Pause");
        // Opening a panel is what stops game time, so any scrolling after this has to run on real
        // time.
        PanelStack.Of(game.Engine).Open(pause, "test pause");
        Assert.Equal(0f, Time.TimeScale);
        game.Run(1f, 0.02f);
        Assert.Equal(0.25f, image.UvOffset.X, 0.03f);
        // One second at -0.1 leads from 0 to -0.1, which wraps to 0.9.
        Assert.Equal(0.9f, image.UvOffset.Y, 0.03f);
    }

    [Fact]
    public void Rotate_turns_about_the_vertical_axis_at_100_degrees_a_second_and_auto_rotate_spins_at_its_speed()
    {
        using var game = new TestGame();
        var coin = new GameObject("Coin");
        coin.Transform.LocalScale = new Vector3(2f, 2f, 1f);
        var turn = coin.AddComponent<Rotate>();
        var wheel = new GameObject("Wheel").AddComponent<AutoRotate>();
        wheel.speedRotate = new Vector3(0f, 0f, -90f);
        // 0.9 s at 100 degrees a second is 90 degrees, and the wheel turns 0.9 × -90 = -81. One
        // step of 0.01 s turns the coin by 1 degree, which is the tolerance allowed.
        game.Run(0.9f, 0.01f);
        Assert.Equal(90f, turn.angle.Y, 1f);
        // The turn is shown by scaling the width with the cosine of the angle: 2 at the start, 0
        // edge-on at 90 degrees, and -2, mirrored, at 180. The height stays at 2.
        Assert.Equal(0f, coin.Transform.LocalScale.X, 0.05f);
        Assert.Equal(2f, coin.Transform.LocalScale.Y);
        Assert.Equal(-81f, wheel.Transform.LocalRotation, 1f);
        game.Run(0.9f, 0.01f);
        Assert.Equal(-2f, coin.Transform.LocalScale.X, 0.05f);
    }

    [Fact]
    public void A_menu_sparkle_is_hidden_at_first_and_shows_within_a_second_at_a_slow_random_speed()
    {
        using var game = new TestGame();
        var sparkles = new List<MenuEffect>();
        for (int i = 0; i < 8; i++)
        {
            var go = new GameObject("Sparkle");
            go.AddComponent<SpriteRenderer>();
            // The clip's state is added before MenuEffect, which plays it by name.
            go.AddComponent<Animator>().AddState(MenuEffect.Clip, 1f, loop: true);
            sparkles.Add(go.AddComponent<MenuEffect>());
        }
        game.Frames(1);
        Assert.All(sparkles, s => Assert.False(s.image!.Enabled));
        // Slightly over a second, so that even the longest random wait has ended.
        game.Run(1.02f);
        Assert.All(sparkles, s =>
        {
            Assert.True(s.image!.Enabled);
            Assert.InRange(s.animator!.Speed, 0.1f, 0.3f);
            Assert.True(s.animator.IsInState(MenuEffect.Clip));
        });
        // Eight sparkles with random speeds; a single shared value would mean that the speed is
        // not drawn for each one.
        Assert.True(sparkles.Select(s => s.animator!.Speed).Distinct().Count() > 1, "the sparkles do not blink together");
    }

    [Fact]
    public void A_base_object_switches_itself_off()
    {
        using var game = new TestGame();
        var go = new GameObject("Banner");
        // No frame runs before the check, so Disable has to take effect at once.
        go.AddComponent<BaseObject>().Disable();
        Assert.False(go.ActiveSelf);
    }
}
