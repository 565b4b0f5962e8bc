/*
 * Puts one walker into a running level and checks what a meeting does to both sides. WalkerAhead
 * builds the scene; the character then either falls from above through DropOnto or walks in from
 * the left with Right held. Each test polls step by step until the expected event or a step limit,
 * then reads lives, position and the walker's state.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>
/// The real character meeting the real walkers on flat ground: stomps, shells and side hits are decided by the
/// contact areas alone, never by the two solid bodies meeting.
/// </summary>
public class WalkerContactTests
{
    /// <summary>
    /// Runs one step before fetching the controller. The caller takes over the harness and must
    /// dispose it.
    /// </summary>
    private static (LevelHarness h, EnemyControllerBase e) WalkerAhead(string kind, float x)
    {
        var h = FlowTestKit.Playing(2);
        var go = GameObject.Instantiate(h.Engine.Templates.Get("Level/Enemies/" + kind), new Vector3(x, -7f, 0f));
        h.Steps(1);
        return (h, go.GetComponent<EnemyControllerBase>()!);
    }

    /// <summary>
    /// Places the character four units above the walker's current position, so gravity brings it
    /// down on top. Body and transform are set alike to keep them from disagreeing.
    /// </summary>
    private static void DropOnto(LevelHarness h, EnemyControllerBase e)
    {
        var at = new Vector2(e.Transform.Position.X, e.Transform.Position.Y + 4f);
        h.Player!.Rigid.Position = at;
        h.Player.Transform.Position = new Vector3(at, 0f);
    }

    [Theory]
    [InlineData("Worm", 0, false)]   // a plain walker dies
    [InlineData("Crab", 0, false)]
    [InlineData("Snail", 1, true)]   // a shell kind still walking loses a life and rests in its shell
    [InlineData("Turtle", 1, true)]
    public void Landing_on_a_walker_stomps_it_and_bounces_the_character(string kind, int livesLeft, bool rests)
    {
        var (h, e) = WalkerAhead(kind, 20f);
        using var _ = h;
        DropOnto(h, e);
        var player = h.Player!;

        // Death ends the wait too, so a hurt character fails on the next line instead of using up
        // the 60 steps.
        Assert.True(h.RunUntil(() => player.Rigid.Velocity.Y > 0f || player.isDead, 60), "the character bounces");
        Assert.False(player.isDead);
        Assert.Equal(livesLeft, e.lifes);
        // Resting means paused, not sliding and still having lives; a Worm at 0 lives therefore
        // counts as not resting, whatever its paused flag says.
        Assert.Equal(rests, e.paused && !e.isSliding && e.lifes > 0);
    }

    [Theory]
    [InlineData("Worm")]
    [InlineData("Snail")]
    public void A_blinking_character_walks_through_a_walker_without_being_pushed_or_hurt(string kind)
    {
        var (h, e) = WalkerAhead(kind, 12f);
        using var _ = h;
        var player = h.Player!;
        player.isProtected = true;
        h.Press(Key.Right);
        // Getting two units past the walker within 120 steps shows that the bodies did not block
        // each other.
        Assert.True(h.RunUntil(() => player.Transform.Position.X > e.Transform.Position.X + 2f, 120),
            $"the character passes the {kind} (character at {player.Transform.Position.X:F2}, {kind} at {e.Transform.Position.X:F2})");
        Assert.False(player.isDead);
        // The narrow height band shows that the character ended on the ground and was not lifted
        // by the walker.
        Assert.InRange(player.Transform.Position.Y, -6.3f, -6.1f);
        Assert.False(e.isDead());
    }

    [Fact]
    public void A_resting_shell_is_kicked_away_by_a_side_touch_that_does_not_hurt()
    {
        var (h, e) = WalkerAhead("Snail", 12f);
        using var _ = h;
        var player = h.Player!;
        // With two lives, a side hit that hurt would show as a lower count at the end.
        player.lifes = 2;
        e.StopMovement();                      // resting in its shell
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => e.isSliding, 120), "walking into the resting shell kicks it");
        // The character comes from the left, so away from it means a positive horizontal speed.
        Assert.True(e.GetComponent<Platform.Physics.Rigidbody2D>()!.Velocity.X > 0f, "away from the character");
        Assert.Equal(2, player.lifes);
    }
}
