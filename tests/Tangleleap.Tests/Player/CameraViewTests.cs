using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

/// <summary>
/// The height of every view after the move that leads into it, on a course laid out like the real maps: ground at
/// y −7 in the main course (x −10 … 60) and in a bonus area right of it (from x 100), the character starting at
/// x 25. The camera never follows the character up and down, so each view must come out at its own height, with
/// the character in sight.
/// </summary>
public class CameraViewTests
{
    private const float Floor = -7f;
    private const float BonusLeft = 100f; // mapBoundsMin inside the bonus area (bonusMapPosition + 2)

    public static TheoryData<string, string, float, float> Views => new()
    {
        // view kind, move into it, camera y, half-height
        { "normal", "level start", 0f, 12f },
        // a 30-wide area is seen with its left wall columns: 32 wide at 16:9
        { "bonus zoom", "pipe into a 30-wide area", -3f, 9f },
        { "bonus", "pipe into a 60-wide area", 0f, 12f },
        { "clouds", "balloon ride into a 60-wide area", 0f, 12f },
        { "clouds zoom", "balloon ride into a 30-wide area", -3f, 9f },
        { "normal", "exit pipe out of a 30-wide area", 0f, 12f },
        { "normal", "clouds exit out of a 30-wide area", 0f, 12f },
        { "boss", "boss comes into view", -0.5f, 10.125f },
        { "boss", "revive after the boss view", -0.5f, 10.125f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Each_view_has_its_height_after_the_move_into_it(string view, string move, float y, float halfHeight)
    {
        using var w = new PlayerWorld(mapWidth: 160f);
        w.Ground(-10, 60, Floor);
        var p = w.Spawn(25, Floor);
        Moves[move](w, p);

        Assert.True(halfHeight == w.Camera.OrthographicSize, $"{view} after {move}: half-height {w.Camera.OrthographicSize}");
        Assert.True(MathF.Abs(w.CameraObject.Transform.Position.Y - y) < 1e-3f, $"{view} after {move}: camera y {w.CameraObject.Transform.Position.Y}, not {y}");
        var (min, max) = w.Camera.ViewBounds;
        float feet = p.Transform.Position.Y;
        Assert.True(feet > min.Y && feet < max.Y, $"{view} after {move}: the character at y {feet} is outside the view {min.Y} … {max.Y}");
        Assert.True(min.Y >= CameraFollowPlayer.LevelFloor - 1e-3f, $"{view}: the view shows below the level's floor");
    }

    private static readonly Dictionary<string, Action<PlayerWorld, PlayerController>> Moves = new()
    {
        ["level start"] = (w, _) => w.Seconds(1f),
        ["pipe into a 30-wide area"] = (w, p) => IntoBonusByPipe(w, p, 30f),
        ["pipe into a 60-wide area"] = (w, p) => IntoBonusByPipe(w, p, 60f),
        ["balloon ride into a 60-wide area"] = (w, p) => IntoCloudsByBalloon(w, p, 60f),
        ["balloon ride into a 30-wide area"] = (w, p) => IntoCloudsByBalloon(w, p, 30f),
        ["exit pipe out of a 30-wide area"] = (w, p) =>
        {
            IntoBonusByPipe(w, p, 30f);
            w.Manager.bonusSpawnPosition = new Vector2(40f, Floor + 1f);
            w.Trigger(Tags.BonusExit, p.Transform.Position.X, Floor + 0.5f);
            w.Steps(2);
            p.Squat();
            w.Seconds(3.5f); // down the exit pipe, up out of the main course's pipe
            Assert.False(p.isEnteringBonus);
        },
        ["clouds exit out of a 30-wide area"] = (w, p) =>
        {
            IntoCloudsByBalloon(w, p, 30f);
            w.Manager.bonusCloudsSpawn = new Vector2(40f, Floor + 1f);
            w.Trigger(Tags.BonusCloudsExit, p.Transform.Position.X + 2f, Floor + 1f, 1f, 4f);
            w.Press(Platform.Input.Key.Right);
            w.Seconds(0.5f);
            w.Release(Platform.Input.Key.Right);
            w.Seconds(1f);
            Assert.True(p.Transform.Position.X < 60f, "the clouds exit puts the character back on the main course");
        },
        ["boss comes into view"] = (w, _) =>
        {
            w.Follow.ShowCamBoss();
            w.Seconds(1f);
        },
        ["revive after the boss view"] = (w, p) =>
        {
            w.Follow.ShowCamBoss();
            w.Seconds(0.5f);
            w.Manager.checkpointPosition = new Vector2(30f, Floor + 1f);
            w.Manager.checkpointMaxMapBounds = 160f;
            p.DecreaseLife();
            w.Seconds(1f);
            p.Revive();
            w.Seconds(1f);
        },
    };

    private static void BonusArea(PlayerWorld w, float width, Enums.BonusLevelType kind)
    {
        var gm = w.Manager;
        gm.BonusLevelType = kind;
        gm.bonusMapPosition = BonusLeft - 2f;
        gm.mapWidth = BonusLeft + width;
        gm.mapBoundsMax = BonusLeft - 2f;
        gm.bonusFallPosition = new Vector2(BonusLeft + 4f, 4f);
        w.Ground(BonusLeft, BonusLeft + width, Floor);
    }

    private static void IntoBonusByPipe(PlayerWorld w, PlayerController p, float width)
    {
        BonusArea(w, width, Enums.BonusLevelType.Underground);
        w.Trigger(Tags.BonusEnter, 25f, Floor + 0.5f);
        w.Steps(2);
        p.Squat();
        Assert.True(p.isEnteringBonus);
        w.Seconds(3f); // 1.5 s down the pipe, then the drop to the bonus floor
        Assert.False(p.isEnteringBonus);
        Assert.True(p.Transform.Position.X > BonusLeft);
    }

    private static void IntoCloudsByBalloon(PlayerWorld w, PlayerController p, float width)
    {
        BonusArea(w, width, Enums.BonusLevelType.Clouds);
        w.Trigger(Tags.BonusBaloon, 25f, Floor + 2f, 1f, 2f);
        w.Steps(2);
        Assert.True(p.isEnteringBonus);
        w.Seconds(4f); // 2 s ride up to y 14, then the drop onto the clouds
        Assert.False(p.isEnteringBonus);
        Assert.True(p.Transform.Position.X > BonusLeft);
    }
}
