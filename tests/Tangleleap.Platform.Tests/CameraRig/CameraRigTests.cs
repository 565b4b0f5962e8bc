/*
 * Drives a camera rig through an engine and checks where the camera ends up. Scene builds the
 * common setup: a camera with a fixed view size, a rig on the same object and one player object as
 * its target. A test moves the player with Put, lets the engine tick so that the rig can follow,
 * and reads Centre. With the default smoothness of 0 the camera arrives within one tick, so
 * expected positions are exact; the smoothing test passes its own lag and compares frame rates.
 * Reset acts at once, without a tick.
 */
using System.Numerics;
using Tangleleap.Platform.CameraRig;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Rig = Tangleleap.Platform.CameraRig.CameraRig;

namespace Tangleleap.Platform.Tests.CameraRig;

public sealed class CameraRigTests
{
    /// <summary>
    /// Rethrowing makes an exception inside a component fail the test instead of ending up in the
    /// log.
    /// </summary>
    private static Engine NewEngine() => new(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };

    /// <summary>
    /// Field initialisers run in the order they are written, so the engine exists before the player
    /// object is created. Keep Engine first.
    /// </summary>
    private sealed class Scene
    {
        public readonly Engine Engine = NewEngine();
        public readonly Camera Camera;
        public readonly Rig Rig;
        public readonly GameObject Player = new("player");

        /// <summary>
        /// An orthographic size of 12 is half the view height, so the view is 24 tall and 24 * 16 /
        /// 9 = 42.67 wide; the numbers in the tests below follow from this.
        /// </summary>
        public Scene(float smooth = 0f)
        {
            var go = new GameObject("camera");
            Camera = go.AddComponent<Camera>();
            Camera.OrthographicSize = 12f;
            Camera.Aspect = 16f / 9f;
            Rig = go.AddComponent<Rig>();
            Rig.HorizontalFollowSmoothness = smooth;
            Rig.VerticalFollowSmoothness = smooth;
            Rig.AddCameraTarget(Player.Transform);
        }

        public void Put(float x, float y) => Player.Transform.Position = new Vector3(x, y, 0f);
        public Vector2 Centre => new(Camera.Transform.Position.X, Camera.Transform.Position.Y);
    }

    /// <summary>
    /// The centre is held half a view away from a boundary. Half the width is 21.3333, so the right
    /// edge allows at most 200 - 21.3333 = 178.6667, and the bottom edge at least -14 + 12 = -2.
    /// </summary>
    [Theory]
    // player x, y -> camera centre; view is 42.67 wide, 24 tall; bounds: left 0, right 200, bottom -14, top 12
    [InlineData(5f, 0f, 21.3333f, 0f)]       // left edge held at 0
    [InlineData(100f, 0f, 100f, 0f)]         // inside: followed exactly
    [InlineData(195f, -10f, 178.6667f, -2f)] // right edge held at 200, bottom edge at -14
    [InlineData(100f, 30f, 100f, 0f)]        // top edge held at 12
    public void Boundaries_keep_the_view_edges_inside(float px, float py, float cx, float cy)
    {
        var s = new Scene();
        s.Rig.UseLeftBoundary = true; s.Rig.LeftBoundary = 0f;
        s.Rig.UseRightBoundary = true; s.Rig.RightBoundary = 200f;
        s.Rig.UseBottomBoundary = true; s.Rig.BottomBoundary = -14f;
        s.Rig.UseTopBoundary = true; s.Rig.TopBoundary = 12f;
        s.Put(px, py);
        s.Engine.Tick(1f / 60f);
        Assert.Equal(cx, s.Centre.X, 3);
        Assert.Equal(cy, s.Centre.Y, 3);
        var (min, max) = s.Camera.ViewBounds;
        Assert.True(min.X >= -1e-3f && max.X <= 200.001f && min.Y >= -14.001f && max.Y <= 12.001f);
    }

    [Fact]
    public void Switched_off_boundary_does_not_clamp_and_a_too_narrow_space_keeps_the_left_edge()
    {
        var s = new Scene();
        // The boundary's value is set but its Use flag is not, so the camera still follows the
        // player to -50.
        s.Rig.LeftBoundary = 0f;
        s.Put(-50f, 0f);
        s.Engine.Tick(1f / 60f);
        Assert.Equal(-50f, s.Centre.X, 3);

        s.Rig.UseLeftBoundary = true; s.Rig.UseRightBoundary = true; s.Rig.RightBoundary = 30f; // 30 < 42.67 wide view
        s.Engine.Tick(1f / 60f);
        // Both edges cannot be kept in a space 30 wide, so the left one wins and the view reaches
        // past the right boundary to 42.67.
        Assert.Equal(0f, s.Camera.ViewBounds.Min.X, 3);
    }

    [Fact]
    public void Smoothed_follow_depends_on_time_not_on_the_frame_rate()
    {
        // Puts the camera on the target at x = 10 through Reset, which skips the lag, and only
        // then moves the target 20 units away. The half second that follows takes 30 ticks at 60
        // fps and 15 at 30 fps.
        Vector2 After(float fps)
        {
            var s = new Scene(smooth: 0.2f);
            s.Put(10f, 4f);
            s.Engine.Tick(0f);
            s.Rig.Reset();
            s.Put(30f, 4f);
            for (int i = 0; i < (int)(0.5f * fps); i++) s.Engine.Tick(1f / fps);
            return s.Centre;
        }
        var at60 = After(60f);
        var at30 = After(30f);
        Assert.Equal(at60.X, at30.X, 3);
        // 0.5 s with 0.2 s lag closes 1 - e^-2.5 of the 20-unit gap.
        Assert.Equal(10f + 20f * (1f - MathF.Exp(-2.5f)), at60.X, 2);
        Assert.Equal(4f, at60.Y, 3);
    }

    /// <summary>
    /// Counts its reset calls. It is added to the rig's own object, where the rig finds it.
    /// </summary>
    private sealed class AddOn : Component, ICameraRigAddOn
    {
        public int Resets;
        public void OnRigReset(Rig rig) => Resets++;
    }

    [Fact]
    public void Reset_centres_on_the_targets_restores_the_size_and_restarts_add_ons()
    {
        // The lag of 1 s matters here: if Reset went through the smoothing, the camera could not
        // stand at (50, 3) right after the call.
        var s = new Scene(smooth: 1f);
        var addOn = s.Rig.AddComponent<AddOn>();
        s.Engine.Tick(1f / 60f); // the rig takes its start size
        s.Rig.Zoom(8f, 0.5f);
        s.Engine.Run(0.25f);
        // Halfway through the half-second zoom from 12 to 8 the size lies strictly between the
        // two; after another 0.5 s it must equal 8 exactly, with no remainder left.
        Assert.InRange(s.Camera.OrthographicSize, 8.01f, 11.99f);
        s.Engine.Run(0.5f);
        Assert.Equal(8f, s.Camera.OrthographicSize);

        s.Put(50f, 3f);
        s.Rig.Reset();
        Assert.Equal(new Vector2(50f, 3f), s.Centre);
        Assert.Equal(12f, s.Camera.OrthographicSize);
        Assert.Equal(1, addOn.Resets);
    }

    [Theory]
    // follow horizontally, vertically -> camera centre after a reset with the target at (50, 14) and the camera at
    // (20, 0); the bottom boundary -14 holds the view's bottom edge (half-height 12)
    [InlineData(true, true, 50f, 14f)]
    [InlineData(true, false, 50f, 0f)]   // the height the rig does not follow stays where the camera had it
    [InlineData(false, true, 20f, 14f)]
    [InlineData(false, false, 20f, 0f)]
    public void Reset_centres_only_on_the_followed_axes(bool horizontal, bool vertical, float cx, float cy)
    {
        var s = new Scene();
        s.Rig.FollowHorizontal = horizontal;
        s.Rig.FollowVertical = vertical;
        s.Rig.UseBottomBoundary = true;
        s.Rig.BottomBoundary = -14f;
        // The depth of -10 must survive both the reset and the next tick, since the rig moves the
        // camera in x and y.
        s.Camera.Transform.Position = new Vector3(20f, 0f, -10f);
        s.Put(50f, 14f);
        s.Rig.Reset();
        Assert.Equal(new Vector2(cx, cy), s.Centre);
        s.Engine.Tick(1f / 60f);
        Assert.Equal(new Vector2(cx, cy), s.Centre); // and the next frame keeps it
        Assert.Equal(-10f, s.Camera.Transform.Position.Z);

        // An unfollowed height is still kept inside the boundaries.
        s.Camera.Transform.Position = new Vector3(20f, -5f, -10f);
        s.Rig.Reset();
        // A centre at -5 would put the view's bottom edge at -17, below the boundary of -14, so it
        // is lifted to -14 + 12 = -2. When the height is followed, the target's 14 is already
        // inside.
        Assert.Equal(vertical ? 14f : -2f, s.Centre.Y, 4);
    }

    [Fact]
    public void Removing_all_targets_stops_the_follow_and_a_fading_target_pulls_by_its_share()
    {
        var s = new Scene();
        s.Put(10f, 0f);
        s.Engine.Tick(1f / 60f);
        s.Rig.RemoveAllCameraTargets();
        Assert.Empty(s.Rig.CameraTargets);
        s.Put(40f, 0f);
        s.Engine.Tick(1f / 60f);
        Assert.Equal(10f, s.Centre.X, 3);

        // Horizontal influence 1, vertical 0, faded in over 1 s. The camera stands at 10 and the
        // player at 40, so half the influence gives 10 + 30 * 0.5 = 25.
        s.Rig.AddCameraTarget(s.Player.Transform, 1f, 0f, duration: 1f);
        s.Engine.Run(0.5f);
        Assert.Equal(25f, s.Centre.X, 0); // halfway through the transition, halfway across
        s.Engine.Run(0.6f);
        Assert.Equal(40f, s.Centre.X, 3);
        Assert.Equal(0f, s.Centre.Y, 3); // vertical influence 0: y is not followed
    }

    /// <summary>
    /// With the view centred on 0 its right edge is at 21.33 and its top at 12. A box starting at
    /// 21 therefore overlaps it and one starting at 21.5 does not; the static AnySees gets the same
    /// kind of check at the top edge.
    /// </summary>
    [Fact]
    public void Camera_sees_boxes_overlapping_its_view()
    {
        var s = new Scene();
        s.Put(0f, 0f);
        s.Engine.Tick(1f / 60f);
        Assert.True(s.Camera.Sees(new Vector2(21f, 0f), new Vector2(22f, 1f)));
        Assert.False(s.Camera.Sees(new Vector2(21.5f, 0f), new Vector2(22f, 1f)));
        Assert.True(Camera.AnySees(new Vector2(-1f, 11f), new Vector2(1f, 13f)));
        Assert.False(Camera.AnySees(new Vector2(-1f, 12.5f), new Vector2(1f, 13f)));
    }
}
