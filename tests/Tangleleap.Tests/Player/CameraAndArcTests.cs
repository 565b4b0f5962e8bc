/*
 * Checks camera geometry and jump arcs by stepping a PlayerWorld, which holds the character, the
 * camera rig and the level manager. The camera tests set the manager's bounds first and then call
 * the follow script, which derives zoom, view width and boundaries from them. The arc tests bring
 * the character up to speed, jump, and measure until the feet touch ground again. Expected sizes
 * follow from a 16:9 view, whose width is twice the half-height times 16/9.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Player;
using Xunit.Abstractions;

namespace Tangleleap.Tests.Player;

public class CameraTests
{
    [Fact]
    public void A_16_9_view_of_half_height_12_is_42_67_wide_and_starts_at_x_0()
    {
        using var w = new PlayerWorld();
        // 2 × 12 × 16/9 = 42.667. The camera's centre at half of that, 21.333, puts the view's
        // left edge at x 0.
        Assert.Equal(42.6667f, w.Manager.cameraWidth, 3);
        Assert.Equal(21.3333f, w.CameraObject.Transform.Position.X, 3);
        Assert.Equal(0f, w.Manager.mapBoundsMin);
    }

    // The area as the level lays it out: its left wall at x 98, the character's limit two columns right of it; the
    // view takes in the wall, so the area is seen 2 wider than the character's room.
    [Theory]
    [InlineData(28f, 8.4375f)]
    [InlineData(40.67f, 12f)]
    [InlineData(58f, 12f)]
    public void A_bonus_area_narrower_than_the_view_zooms_in_and_leaving_restores_the_size(float width, float size)
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        w.Spawn(25);
        w.Manager.bonusMapPosition = 98f;
        w.Manager.mapBoundsMin = 100f;
        w.Manager.mapBoundsMax = 100f + width;
        // The area's limits must already be in the manager here. Width 28 is seen as 30 with the
        // wall, and 30 / (2 × 16/9) = 8.4375; width 58 would need more than 12, so the size stays
        // at 12.
        w.Follow.EnterBonus();
        w.Steps(3);
        Assert.Equal(size, w.Camera.OrthographicSize, 4);
        Assert.Equal(Math.Min(width + 2f, 42.6667f), w.Manager.cameraWidth, 2);
        Assert.Equal(98f, w.Rig.LeftBoundary);
        Assert.Equal(100f + width, w.Rig.RightBoundary);

        w.Manager.mapBoundsMin = 0f;
        w.Manager.mapBoundsMax = 90f;
        // The main course's limits go back into the manager before the exit, mirroring the order
        // used on the way in.
        w.Follow.ExitBonus();
        w.Steps(3);
        Assert.Equal(GameConst.CAM_SIZE, w.Camera.OrthographicSize);
        Assert.Equal(42.6667f, w.Manager.cameraWidth, 3);
    }

    [Fact]
    public void The_boss_view_is_36_wide_over_the_end_of_the_area()
    {
        using var w = new PlayerWorld(mapWidth: 150f);
        w.Ground(-10, 150);
        var p = w.Spawn(120);
        var bg = new GameObject("bg");
        w.Follow.background1 = bg;
        w.Manager.mapBoundsMax = 150f;
        w.Follow.ShowCamBoss();
        // A width of 36 at 16:9 gives a half-height of 36 / (2 × 16/9) = 10.125. The background
        // shrinks by the same ratio, 10.125 / 12 = 0.84375, and the left limit becomes 150 − 36 =
        // 114.
        Assert.Equal(10.125f, w.Camera.OrthographicSize, 4);
        Assert.Equal(0.84375f, bg.Transform.LocalScale.X, 5);
        Assert.Equal(114f, w.Manager.mapBoundsMin);
        Assert.Equal(36f, w.Manager.cameraWidth);
        Assert.True(p.isFacingBoss);
        Assert.Equal(114f, p.cameraCollider!.Transform.Position.X);
        w.Press(Key.Right);
        w.Seconds(1f);
        // A second of walking right leaves the left limit where the boss view put it.
        Assert.Equal(114f, w.Manager.mapBoundsMin);
    }

    [Fact]
    public void After_death_the_rig_has_no_target_and_the_own_follow_stays()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Follow.isActive = true;
        w.Follow.followObject = true;
        Assert.Single(w.Rig.CameraTargets);
        p.DecreaseLife();
        Assert.Empty(w.Rig.CameraTargets);
        // The position is taken after the death, so the check covers only drift that happens once
        // the rig has lost its target.
        float x = w.CameraObject.Transform.Position.X;
        w.Seconds(1f);
        Assert.Equal(x, w.CameraObject.Transform.Position.X, 3);
    }
}

/// <summary>The jump arcs of the real character with the project physics; the numbers go into the level design notes.</summary>
public class JumpArcTests(ITestOutputHelper output)
{
    /// <summary>
    /// Returns apex and reach relative to the take-off point, and airtime as the number of physics
    /// steps times the step length. The wide map and long ground keep limits and edges out of the
    /// run.
    /// </summary>
    private static (float Apex, float Airtime, float Reach) Measure(bool big, bool run)
    {
        using var w = new PlayerWorld(mapWidth: 1000f);
        w.Ground(-10, 400);
        var p = w.Spawn(40);
        if (big)
        {
            p.IncreaseLife();
            w.Seconds(0.5f);
        }
        w.Press(Key.Right);
        if (run) w.Press(Key.Z);
        // One second of running comes before the jump so that the reach is measured at full speed,
        // not while accelerating.
        w.Seconds(1f);
        var start = p.Transform.Position;
        p.Jump();
        float apex = 0f;
        int steps = 0;
        do
        {
            w.Steps(1);
            steps++;
            apex = MathF.Max(apex, p.Transform.Position.Y - start.Y);
        } while (p.feetContact == 0 || steps < 3);
        return (apex, steps * PlayerWorld.Step, p.Transform.Position.X - start.X);
    }

    [Theory]
    [InlineData(false, false, 5.18f)]
    [InlineData(false, true, 5.18f)]
    [InlineData(true, false, 6.21f)]
    [InlineData(true, true, 6.21f)]
    public void Jump_arcs_of_the_character(bool big, bool run, float designedApex)
    {
        var (apex, airtime, reach) = Measure(big, run);
        output.WriteLine($"{(big ? "big" : "small")} {(run ? "running 18" : "walking 11")}: apex {apex:0.00}, airtime {airtime:0.00} s, reach {reach:0.00}");
        Assert.InRange(apex, designedApex - 0.3f, designedApex + 0.3f);
        Assert.InRange(airtime, 0.5f, 0.8f);
        // The reach must lie between 80 and 100 per cent of top speed times airtime: running at 18
        // for 0.6 s allows 8.64 to 10.8.
        Assert.InRange(reach, (run ? 18f : 11f) * airtime * 0.8f, (run ? 18f : 11f) * airtime);
    }
}
