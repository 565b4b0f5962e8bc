/*
 * Stages a stomp and a side hit in a running level and checks the feedback that follows. WalkerAt
 * starts the level and places one walker. The stomp test then puts the character above it and
 * compares scale and bottom edge before and after, while the side-hit test holds Right until the
 * two meet. The easing curve is checked by itself, without a level.
 */
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>The real character and the real walkers: the squash of a stomp and the knock-back of a side hit.</summary>
public class StompAndHitFeedbackTests
{
    /// <summary>
    /// The harness is handed over undisposed, so the caller has to dispose it; the tests do so with
    /// a using declaration.
    /// </summary>
    private static (LevelHarness h, EnemyControllerBase e) WalkerAt(string kind, float x)
    {
        var h = FlowTestKit.Playing(2);
        var go = GameObject.Instantiate(h.Engine.Templates.Get("Level/Enemies/" + kind), new Vector3(x, -7f, 0f));
        h.Steps(1);
        return (h, go.GetComponent<EnemyControllerBase>()!);
    }

    [Theory]
    [InlineData("Worm", true)]    // dies: flattened
    [InlineData("Crab", true)]
    [InlineData("Snail", false)]  // goes into its shell: keeps its shape
    public void A_stomp_that_kills_flattens_the_walker_on_its_own_bottom_line(string kind, bool squashed)
    {
        var (h, e) = WalkerAt(kind, 20f);
        using var _ = h;
        h.Steps(20);
        var look = e.GetComponent<SpriteRenderer>()!;
        var scale0 = e.Transform.LocalScale;
        float bottom0 = look.Bounds.Min.Y;
        var at = new Vector2(e.Transform.Position.X, e.Transform.Position.Y + 4f);
        // Body and transform are moved together, so physics and the drawn character agree on the
        // new place before the next step.
        h.Player!.Rigid.Position = at;
        h.Player.Transform.Position = new Vector3(at, 0f);
        // A falling character has a negative vertical speed, so the first positive value marks the
        // bounce.
        Assert.True(h.RunUntil(() => h.Player.Rigid.Velocity.Y > 0f, 60), "the character bounces");

        // The small margin lets the easing run out before the scale is read.
        h.Seconds(StompSquash.Seconds + 0.04f);
        var s = e.Transform.LocalScale;
        if (!squashed)
        {
            // A survivor must not even carry the squash component, and its scale must match
            // exactly.
            Assert.Null(e.GetComponent<StompSquash>());
            Assert.Equal(scale0, s);
            return;
        }
        Assert.Equal(scale0.X * StompSquash.Flat.X, s.X, 3);
        Assert.Equal(scale0.Y * StompSquash.Flat.Y, s.Y, 3);
        // Shrinking about the centre would fail here: a walker one unit tall at half height would
        // have its bottom raised by 0.25, beyond the 0.1 allowed.
        Assert.InRange(look.Bounds.Min.Y, bottom0 - 0.1f, bottom0 + 0.1f);
    }

    [Fact]
    public void The_squash_eases_from_the_walkers_size_to_flat_and_holds()
    {
        Assert.Equal(Vector2.One, StompSquash.ScaleAt(0f));
        var half = StompSquash.ScaleAt(StompSquash.Seconds / 2f);
        // Strict bounds on both axes rule out a curve that jumps straight to either end.
        Assert.True(half.X > 1f && half.X < StompSquash.Flat.X && half.Y < 1f && half.Y > StompSquash.Flat.Y);
        Assert.Equal(StompSquash.Flat, StompSquash.ScaleAt(StompSquash.Seconds));
        Assert.Equal(StompSquash.Flat, StompSquash.ScaleAt(1f));
    }

    [Fact]
    public void A_big_character_walking_into_a_walker_shrinks_and_is_knocked_back_the_way_it_came()
    {
        var (h, e) = WalkerAt("Worm", 14f);
        using var _ = h;
        var p = h.Player!;
        p.IncreaseLifeTo(GameConst.LIFE_BIG);
        h.Seconds(1f);
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => p.lifes == GameConst.LIFE_SMALL, 300), "the walker hurts the character");
        float x0 = p.Transform.Position.X;
        // The walker must be on the right, so that a push to the left is the way the character
        // came.
        Assert.True(x0 < e.Transform.Position.X);
        Assert.True(h.RunUntil(() => p.IsKnockedBack, 40), "the knock-back starts after the shrink's pause");
        // Tracks the leftmost point of the knock-back. Right is still held, so the push has to win
        // over the walking input.
        float least = x0;
        while (p.IsKnockedBack)
        {
            h.Steps(1);
            least = MathF.Min(least, p.Transform.Position.X);
        }
        Assert.True(x0 - least > 1f, $"knocked back to {least:F2} from {x0:F2}");
        Assert.False(p.isDead);
    }
}
