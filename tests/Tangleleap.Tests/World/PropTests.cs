using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;
using Tangleleap.Tests.Level;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// The level props played on the prop gallery (resources/Maps/props.tmx): two touching boxes high up with a worm on
/// them, a trampoline, a row of ice blocks and two gravity platforms over a gap.
/// </summary>
public class PropTests
{
    public const string Gallery = "Maps/props.tmx";
    // Where the gallery puts things (world units): the ledge of two boxes 8–12 and 12–16 with its top at −1, the
    // trampoline at 20 standing on the ground (−7), ice blocks at 26, 27 and 28 with their tops at −4, gravity
    // platforms at 37 and 41 with their tops at −6.
    private const float Ground = -7f, LedgeTop = -1f, IceTop = -4f, GravityTop = -6f;

    private sealed class Play : IDisposable
    {
        public readonly LevelHarness H;
        public Play()
        {
            H = LevelHarness.Map(Gallery, 2, FlowTestKit.TutorialSeen);
            H.StartPlay();
        }

        public PlayerController P => H.Player!;

        public T At<T>(float x) where T : Component =>
            GameObject.FindObjectsOfType<T>().Single(b => MathF.Abs(b.Transform.Position.X - x) < 0.01f);

        /// <summary>Height of the player's origin above the bottom of its box.</summary>
        public float Feet => P.Transform.Position.Y - P.GetComponent<Collider2D>()!.Bounds.Min.Y;

        /// <summary>Puts the player at rest just above the surface at <paramref name="top"/>: its feet touch it in the next step.</summary>
        public void StandAt(float x, float top)
        {
            float y = top + Feet + 0.01f;
            P.Rigid.Velocity = Vector2.Zero;
            P.Rigid.Position = new Vector2(x, y);
            P.Transform.Position = new Vector3(x, y, 0f);
        }

        public int Played(string clip) => H.Game.Played.Count(p => p.Clip == clip);

        public void Dispose() => H.Dispose();
    }

    // ---- solid boxes and their markers ----

    [Fact]
    public void The_markers_where_two_boxes_touch_cancel_and_a_worm_walks_across_turning_only_at_the_outer_corners()
    {
        using var play = new Play();
        var ledge = GameObject.FindObjectsOfType<PhysicsColliderObject>()
            .Where(b => MathF.Abs(b.Transform.Position.Y - LedgeTop) < 0.01f).OrderBy(b => b.Transform.Position.X).ToList();
        Assert.Equal(2, ledge.Count);
        bool On(GameObject? marker) => marker!.GetComponent<Collider2D>()!.Enabled;
        // Both inner markers are off (not only the one that looked first); the outer ones stay.
        Assert.True(On(ledge[0].leftEnemyObstacle));
        Assert.False(On(ledge[0].rightEnemyObstacle));
        Assert.False(On(ledge[1].leftEnemyObstacle));
        Assert.True(On(ledge[1].rightEnemyObstacle));
        Assert.Equal(new Vector3(7.5f, LedgeTop + 0.5f, 0f), ledge[0].leftEnemyObstacle!.Transform.Position);
        Assert.Equal(new Vector3(16.5f, LedgeTop + 0.5f, 0f), ledge[1].rightEnemyObstacle!.Transform.Position);

        var worm = GameObject.FindObjectsOfType<EnemyControllerBase>().Single();
        float min = float.MaxValue, max = float.MinValue;
        int turns = 0;
        bool lastLeft = worm.rigid!.Velocity.X < 0f;
        for (int i = 0; i < 600; i++)
        {
            play.H.Steps(1);
            var p = worm.Transform.Position;
            Assert.True(p.Y > LedgeTop - 0.1f, $"the worm stays on the ledge (y {p.Y} at x {p.X})");
            min = MathF.Min(min, p.X);
            max = MathF.Max(max, p.X);
            float vx = worm.rigid.Velocity.X;
            if (vx != 0f && (vx < 0f) != lastLeft) { turns++; lastLeft = vx < 0f; }
        }
        Assert.True(min < 9f && max > 15f, $"it walks the whole ledge, over the joint at 12 (from {min} to {max})");
        Assert.True(turns >= 3, $"it goes to and fro ({turns} turns)");
    }

    // ---- trampoline ----

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_trampoline_presses_down_and_throws_a_player_still_on_it_up_at_60(bool leavesEarly)
    {
        using var play = new Play();
        var spring = play.At<Trampoline>(20f);
        var look = spring.render!;
        play.StandAt(20.5f, Ground + 0.8f);
        Assert.True(play.H.RunUntil(() => spring.started, 3));
        Assert.True(spring.collides);
        Assert.Equal(1, play.Played("trampoline1"));
        float startY = play.P.Transform.Position.Y;
        play.H.Seconds(0.12f);
        Assert.Same(spring.sprites[1], look.Sprite);
        if (leavesEarly) play.StandAt(17f, Ground);
        else Assert.Equal(startY - Trampoline.FrameDrop, play.P.Transform.Position.Y, 0.05f);
        play.H.Seconds(0.12f);
        Assert.Same(spring.sprites[2], look.Sprite);
        Assert.Equal(spring.initOffset.Y - 2 * Trampoline.FrameDrop, spring.coll!.Offset.Y, 1e-4f);

        bool launched = play.H.RunUntil(() => play.P.Rigid.Velocity.Y > 50f, 10);
        Assert.Equal(!leavesEarly, launched);
        Assert.Same(spring.sprites[0], look.Sprite);
        Assert.Equal(spring.initOffset, spring.coll!.Offset);
        Assert.False(spring.started);
        Assert.Equal(leavesEarly ? 0 : 1, play.Played("trampoline2"));
        if (leavesEarly) return;
        Assert.False(play.P.canJumpOnAir, "no air jump after the throw");
        // The throw is not cut when the jump is let go, and it goes far above a jump's height.
        play.P.cancelCanIncreaseJump();
        float top = 0f;
        play.H.RunUntil(() => { top = MathF.Max(top, play.P.Transform.Position.Y); return play.P.Rigid.Velocity.Y < 0f; }, 200);
        Assert.True(top - Ground > 2 * 5.2f, $"thrown up to {top}, twice a jump's height");
    }

    // ---- ice block ----

    [Fact]
    public void An_ice_block_keeps_its_cracks_when_left_early_and_drops_once_cracked_through_and_comes_back_whole()
    {
        using var play = new Play();
        var block = play.At<Stand_Destroy_Block>(26f);
        var look = block.render!;
        float blockY = block.Transform.Position.Y;

        // A short touch: the crack under way still shows 0.3 s after the touch, and then nothing more, however long.
        play.StandAt(26.5f, IceTop);
        Assert.True(play.H.RunUntil(() => block.collidesWithPlayer, 3));
        play.H.Seconds(0.1f);
        play.StandAt(22f, Ground);
        play.H.Seconds(0.16f);
        Assert.False(block.collidesWithPlayer);
        Assert.Same(block.sprites[0], look.Sprite);
        play.H.Seconds(0.06f);
        Assert.Same(block.sprites[1], look.Sprite);
        Assert.Equal(2, block.currentFrame);
        Assert.Equal(1, play.Played("ice_block"));
        play.H.Seconds(1.5f);
        Assert.Same(block.sprites[1], look.Sprite);
        Assert.Equal(2, block.currentFrame);
        Assert.Equal(blockY, block.Transform.Position.Y);

        // On again: it goes on from that crack 0.3 s later, then drops 20 with the player on it.
        play.StandAt(26.5f, IceTop);
        Assert.True(play.H.RunUntil(() => block.collidesWithPlayer, 3));
        play.H.Seconds(0.26f);
        Assert.Same(block.sprites[1], look.Sprite);
        play.H.Seconds(0.06f);
        Assert.Same(block.sprites[2], look.Sprite);
        Assert.Equal(3, block.currentFrame);
        Assert.False(block.dropped);
        play.H.Seconds(0.26f);
        Assert.False(block.dropped);
        Assert.True(play.H.RunUntil(() => block.dropped, 4));
        float droppedAt = Time.GameTime;
        Assert.Equal(blockY - Stand_Destroy_Block.DropDistance, block.Transform.Position.Y);
        play.H.Steps(2);
        Assert.Equal(0, play.P.feetContact);
        Assert.True(play.H.RunUntil(() => play.P.feetContact > 0, 100), "the player falls to the ground below");
        Assert.Equal(Ground, play.P.Transform.Position.Y - play.Feet, 0.1f);

        // Back whole 3 s after the drop, with the crack count kept: the next touch drops it 0.3 s later.
        Assert.True(play.H.RunUntil(() => !block.dropped, 200));
        Assert.Equal(Stand_Destroy_Block.ReturnSeconds, Time.GameTime - droppedAt, 0.03f);
        Assert.Equal(blockY, block.Transform.Position.Y);
        Assert.Same(block.sprites[0], look.Sprite);
        Assert.Equal(3, block.currentFrame);
        play.StandAt(26.5f, IceTop);
        Assert.True(play.H.RunUntil(() => block.collidesWithPlayer, 3));
        play.H.Seconds(0.26f);
        Assert.False(block.dropped);
        play.H.Seconds(0.06f);
        Assert.True(block.dropped);
    }

    [Fact]
    public void Stepping_off_and_on_an_ice_block_quickly_does_not_crack_it_twice_as_fast()
    {
        using var play = new Play();
        var block = play.At<Stand_Destroy_Block>(27f);
        play.StandAt(27.5f, IceTop);
        Assert.True(play.H.RunUntil(() => block.collidesWithPlayer, 3));
        play.H.Seconds(0.2f);
        play.StandAt(22f, Ground);
        Assert.True(play.H.RunUntil(() => !block.collidesWithPlayer, 3));
        play.StandAt(27.5f, IceTop);
        Assert.True(play.H.RunUntil(() => block.collidesWithPlayer, 3));
        // The first touch's routine would show the first crack now, and the next one 0.3 s later.
        play.H.Seconds(0.16f);
        Assert.Equal(1, block.currentFrame);
        play.H.Seconds(0.2f);
        Assert.Equal(2, block.currentFrame);
        play.H.Seconds(0.2f);
        Assert.Equal(2, block.currentFrame);
    }

    // ---- gravity platform ----

    [Fact]
    public void A_gravity_platform_drops_after_0_05_s_and_comes_back_3_s_after_falling_through_once()
    {
        using var play = new Play();
        var platform = play.At<Platform_Gravity>(37f);
        var rigid = platform.GetComponent<Rigidbody2D>()!;
        var start = platform.Transform.Position;
        Assert.True(platform.isActive);
        Assert.Equal(Vector3.Zero, platform.startPos);
        play.StandAt(38f, GravityTop);
        Assert.True(play.H.RunUntil(() => platform.startPos != Vector3.Zero, 3), "the feet touch it");
        Assert.Equal(start, platform.startPos);
        play.H.Steps(2);
        Assert.Equal(RigidbodyType2D.Kinematic, rigid.BodyType);
        play.H.Steps(2);
        Assert.Equal(RigidbodyType2D.Dynamic, rigid.BodyType);
        // Off it before it takes the player down the gap.
        play.StandAt(30f, Ground);
        Assert.True(play.H.RunUntil(() => platform.Transform.Position.Y <= Platform_Gravity.KillFloorY, 200), "it falls through");
        Assert.False(platform.isActive);
        play.H.Seconds(2.9f);
        Assert.True(platform.Transform.Position.Y < Platform_Gravity.KillFloorY);
        play.H.Seconds(0.2f);
        Assert.Equal(start, platform.Transform.Position);
        Assert.Equal(RigidbodyType2D.Kinematic, rigid.BodyType);
        Assert.Equal(Vector2.Zero, rigid.Velocity);
        play.H.Seconds(1f);
        Assert.Equal(start, platform.Transform.Position);

        // A second time it drops for good.
        play.StandAt(38f, GravityTop);
        play.H.Steps(5);
        Assert.Equal(RigidbodyType2D.Dynamic, rigid.BodyType);
        play.StandAt(30f, Ground);
        Assert.True(play.H.RunUntil(() => platform.Transform.Position.Y <= Platform_Gravity.KillFloorY, 200));
        play.H.Seconds(5f);
        Assert.True(platform.Transform.Position.Y < Platform_Gravity.KillFloorY);
        Assert.True(platform.Transform.Position.Y > -100f, "it waits below the floor instead of falling for ever");
    }

    // ---- swim bubble ----

    [Theory]
    [InlineData(5f, 1f)]
    [InlineData(14f, 0.1f)]
    public void A_swim_bubble_rises_10_units_a_second_to_15_and_bursts_there(float fromY, float seconds)
    {
        using var game = new TestGame();
        Tangleleap.Scenes.GameBoot.Register(game.Engine);
        var bubble = GameObject.Instantiate(game.Engine.Templates.Get("Level/Bubble"), new Vector3(3f, fromY, 0f), 0f);
        game.Run(seconds / 2f, 0.01f);
        Assert.Equal(fromY + (15f - fromY) / 2f, bubble.Transform.Position.Y, 0.15f);
        game.Run(seconds / 2f - 0.02f, 0.01f);
        Assert.True(bubble.IsAlive);
        Assert.True(bubble.Transform.Position.Y < 15f);
        game.Run(0.04f, 0.01f);
        Assert.False(bubble.IsAlive);
        Assert.Equal(15f, bubble.Transform.Position.Y, 1e-3f);
    }
}
