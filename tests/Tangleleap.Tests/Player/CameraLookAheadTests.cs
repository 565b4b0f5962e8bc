using System.Numerics;
using Tangleleap.Platform.Input;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

/// <summary>
/// The view leads the character in the direction of travel: a character running right sits left of the view's
/// centre by <see cref="CameraFollowPlayer.LookAhead"/>; a turn eases the lead over, never jumps; the boss view has none.
/// </summary>
public class CameraLookAheadTests
{
    private static float OffCentre(PlayerWorld w) => w.Position.X - w.CameraObject.Transform.Position.X;

    [Fact]
    public void Running_right_settles_the_character_left_of_centre_by_the_lead_and_stopping_keeps_it()
    {
        using var w = new PlayerWorld(mapWidth: 400f);
        w.Ground(-10, 400);
        w.Spawn(25);
        w.Follow.SetPlayer(w.Player.GameObject);
        w.Press(Key.Right);
        w.Seconds(3f);
        Assert.True(w.Velocity.X > 5f, $"the character runs ({w.Velocity.X})");
        Assert.True(MathF.Abs(OffCentre(w) + CameraFollowPlayer.LookAhead) < 0.15f,
            $"running right the character sits {OffCentre(w)} from the view's centre, not {-CameraFollowPlayer.LookAhead}");

        w.Release(Key.Right);
        w.Seconds(2f);
        Assert.True(MathF.Abs(OffCentre(w) + CameraFollowPlayer.LookAhead) < 0.05f,
            $"standing after the run the character sits {OffCentre(w)} from the view's centre");
    }

    [Fact]
    public void A_turn_eases_the_lead_over_and_the_view_never_jumps()
    {
        using var w = new PlayerWorld(mapWidth: 400f);
        w.Ground(-10, 400);
        w.Spawn(25);
        w.Follow.SetPlayer(w.Player.GameObject);
        w.Press(Key.Right);
        w.Seconds(3f);
        Assert.Equal(CameraFollowPlayer.LookAhead, w.Follow.Lead, 3);

        // Turn: run left for two seconds, then right again.
        w.Release(Key.Right);
        w.Press(Key.Left);
        float lead = w.Follow.Lead, camX = w.CameraObject.Transform.Position.X;
        float mostLead = CameraFollowPlayer.LookAheadEase * PlayerWorld.Step + 1e-4f;
        var leads = new List<float>();
        for (int i = 0; i < 200; i++)
        {
            if (i == 100) { w.Release(Key.Left); w.Press(Key.Right); }
            w.Steps(1);
            float now = w.Follow.Lead, x = w.CameraObject.Transform.Position.X;
            Assert.True(MathF.Abs(now - lead) <= mostLead, $"step {i}: the lead jumped from {lead} to {now}");
            // The character runs about 11 units a second: the view never moves faster than that and the lead's ease.
            Assert.True(MathF.Abs(x - camX) < 0.4f, $"step {i}: the view jumped from {camX} to {x}");
            leads.Add(now);
            lead = now;
            camX = x;
        }
        Assert.Equal(-CameraFollowPlayer.LookAhead, leads[99], 3);
        Assert.Equal(CameraFollowPlayer.LookAhead, leads[^1], 3);
        // The swing takes the ease's time, not one step.
        int swing = leads.Take(100).Count(l => l > -CameraFollowPlayer.LookAhead + 1e-3f && l < CameraFollowPlayer.LookAhead - 1e-3f);
        Assert.True(swing >= 40, $"the lead swung over in {swing} steps");
    }

    [Fact]
    public void A_pipe_or_revive_jump_of_place_does_not_turn_the_lead()
    {
        using var w = new PlayerWorld(mapWidth: 400f);
        w.Ground(-10, 400);
        w.Spawn(25);
        w.Follow.SetPlayer(w.Player.GameObject);
        w.Press(Key.Right);
        w.Seconds(3f);
        w.Release(Key.Right);
        w.Seconds(0.5f);
        var p = w.Player.Transform.Position;
        w.Player.Transform.Position = new Vector3(p.X - 30f, p.Y, p.Z); // back to a checkpoint behind
        w.Seconds(0.5f);
        Assert.Equal(CameraFollowPlayer.LookAhead, w.Follow.Lead, 3);
    }

    [Fact]
    public void The_boss_view_has_no_lead_and_stays_fixed()
    {
        using var w = new PlayerWorld(mapWidth: 150f);
        w.Ground(-10, 150);
        w.Spawn(116); // inside the arena (114 … 150)
        w.Follow.SetPlayer(w.Player.GameObject);
        w.Manager.mapBoundsMax = 150f;
        w.Press(Key.Right);
        w.Seconds(0.5f);
        Assert.True(w.Follow.Lead > 1f);
        w.Follow.ShowCamBoss();
        float x = w.CameraObject.Transform.Position.X;
        Assert.Equal(0f, w.Follow.Lead);
        Assert.Equal(Vector2.Zero, w.Rig.OverallOffset);
        for (int i = 0; i < 75; i++)
        {
            if (i == 25) { w.Release(Key.Right); w.Press(Key.Left); }
            w.Steps(1);
            Assert.Equal(0f, w.Follow.Lead);
            Assert.Equal(x, w.CameraObject.Transform.Position.X, 4);
        }
    }

    /// <summary>
    /// The lead (or a wide window) shows the boss while the character is still short of the arena: the boss view
    /// must not put the arena's wall in front of the character; walking in brings the wall up to the arena.
    /// </summary>
    [Fact]
    public void A_boss_seen_before_the_arena_does_not_shut_the_character_out()
    {
        using var w = new PlayerWorld(mapWidth: 150f);
        w.Ground(-10, 150);
        w.Spawn(108);
        w.Follow.SetPlayer(w.Player.GameObject);
        w.Manager.mapBoundsMax = 150f;
        w.Follow.ShowCamBoss(); // the arena is 114 … 150
        Assert.True(w.Manager.mapBoundsMin < w.Position.X, $"the arena's wall at {w.Manager.mapBoundsMin} stands in front of the character at {w.Position.X}");
        w.Press(Key.Right);
        w.Seconds(2f);
        w.Release(Key.Right);
        w.Seconds(1f);
        Assert.True(w.Position.X > 120f, $"the character got only to {w.Position.X}");
        Assert.Equal(114f, w.Manager.mapBoundsMin, 3);
        Assert.Equal(132f, w.CameraObject.Transform.Position.X, 3);
    }
}

/// <summary>A bonus area laid out as the maps lay it out: its left wall at x 180, its right wall ending at the map's edge, x 220.</summary>
public class CameraBonusWallTests
{
    public static TheoryData<string, float> Shapes => new()
    {
        { "16:9 (zoomed in to the area)", 16f / 9f },
        { "21:9 (zoomed in to the area)", 2560f / 1080f },
        { "4:3 (narrower than the area)", 4f / 3f },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void The_bonus_view_shows_the_areas_side_walls(string shape, float aspect)
    {
        using var w = new PlayerWorld(mapWidth: 220f);
        w.Camera.Aspect = aspect;
        w.Steps(1);
        w.Ground(180, 220);
        w.Spawn(184);
        w.Follow.SetPlayer(w.Player.GameObject);
        var gm = w.Manager;
        gm.bonusMapPosition = 180f;
        gm.mapBoundsMin = 182f;
        gm.mapBoundsMax = 220f;
        w.Follow.EnterBonus();
        w.Steps(5);
        var (min, max) = w.Camera.ViewBounds;
        Assert.True(MathF.Abs(min.X - 180f) < 1e-3f, $"{shape}: the view starts at {min.X}, not at the left wall's edge 180");
        Assert.Equal(220f, w.Rig.RightBoundary);
        if (aspect * 24f >= 40f)
            Assert.True(MathF.Abs(max.X - 220f) < 1e-3f, $"{shape}: the view ends at {max.X}, not at the right wall's edge 220");

        // Leaving puts the normal view back on the level's own left limit.
        gm.mapBoundsMin = 0f;
        gm.mapBoundsMax = 180f;
        w.Follow.ExitBonus();
        Assert.Equal(0f, w.Rig.LeftBoundary);
    }
}
