using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Player;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// The enemies on the ground in a real level with the real character, on the fixture map World/Maps/ground.tmx (made by
/// tools/maps/make_fixture_maps.py): cacti at x 14 (in the ground) and 25 (in a pipe two high), frogs at 36 and 91,
/// spiders at 48 and 106, falling blocks at 60 and 72 (beside a wall four high at 75), flat ground at y −7.
/// </summary>
public class GroundEnemyMapTests
{
    public static readonly string MapFile = Path.Combine(WorldFixture.MapsFolder, "ground.tmx");
    private const float Ground = -7f;

    private static void Put(PlayerController p, float x, float y)
    {
        p.Rigid.Position = new Vector2(x, y);
        p.Transform.Position = new Vector3(x, y, 0f);
        p.Rigid.Velocity = Vector2.Zero;
    }

    private static T At<T>(float x) where T : Component =>
        GameObject.FindObjectsOfType<T>().Single(b => MathF.Abs(b.Transform.Position.X - x) < 0.6f);

    [Fact]
    public void The_ground_map_builds_every_kind_and_the_cacti_start_hidden_below_the_ground_and_the_pipe()
    {
        using var h = LevelHarness.Map(MapFile, 2, FlowTestKit.TutorialSeen);
        h.StartPlay();
        Assert.Null(h.Menus.mapLoader?.LoadError);
        Assert.Equal(2, GameObject.FindObjectsOfType<EnemyCactus>().Count);
        Assert.Equal(2, GameObject.FindObjectsOfType<EnemyFrog>().Count);
        Assert.Equal(2, GameObject.FindObjectsOfType<EnemySpider>().Count);
        Assert.Equal(2, GameObject.FindObjectsOfType<EnemyFallingBlock>().Count);
        h.Seconds(1.5f);

        // Hidden: the top of each cactus's box is under the surface it rises through.
        Assert.True(At<EnemyCactus>(14).GetComponent<EnemyControllerBase>()!.coll!.Bounds.Max.Y < Ground);
        Assert.True(At<EnemyCactus>(25).GetComponent<EnemyControllerBase>()!.coll!.Bounds.Max.Y < Ground + 2f);
        // The frogs sit on the ground, the blocks still hang.
        Assert.All(GameObject.FindObjectsOfType<EnemyFrog>(), frog => Assert.InRange(frog.Transform.Position.Y, Ground - 0.05f, Ground + 0.1f));
        Assert.All(GameObject.FindObjectsOfType<EnemyFallingBlock>(), b => Assert.False(b.started));
        Assert.False(h.Player!.isDead);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_falling_block_hurts_the_player_it_drops_on_and_once_landed_is_ground_to_stand_on_that_no_longer_hurts(bool under)
    {
        using var h = LevelHarness.Map(MapFile, 2, FlowTestKit.TutorialSeen);
        h.StartPlay();
        var p = h.Player!;
        var block = At<EnemyFallingBlock>(60);
        Assert.True(h.RunUntil(() => p.CanAct, 100));
        Put(p, under ? 60f : 56.5f, Ground + 1.2f);
        Assert.True(h.RunUntil(() => block.Landed, 100), "it drops and lands");
        if (under)
        {
            Assert.True(h.RunUntil(() => p.isDead, 50), "the block falling on the small player kills it");
            return;
        }
        Assert.False(p.isDead);
        int lifes = p.lifes;

        float top = block.GetComponent<EnemyControllerBase>()!.coll!.Bounds.Max.Y;
        Assert.InRange(top, Ground + 1.85f, Ground + 2f);
        Put(p, 60f, top + 2f);
        h.Seconds(1f);
        Assert.InRange(p.Transform.Position.Y, top + 0.5f, top + 1.5f);
        Assert.InRange(p.Rigid.Velocity.Y, -0.5f, 0.5f);
        // Walking about on it, and off it, hurts nothing.
        h.Hold(20, Platform.Input.Key.Left);
        h.Hold(40, Platform.Input.Key.Right);
        h.Seconds(0.5f);
        Assert.False(p.isDead);
        Assert.Equal(lifes, p.lifes);
    }
}
