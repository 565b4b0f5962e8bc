using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.World;

namespace Tangleleap.Tests.Level;

/// <summary>The checkpoint is touched by a character passing its post at any height it can jump to.</summary>
public class CheckpointReachTests
{
    [Theory]
    [InlineData(false)] // walking past
    [InlineData(true)]  // jumping over the post at the top of the arc
    public void Passing_the_checkpoint_touches_it(bool jump)
    {
        using var h = FlowTestKit.Playing(2);
        var player = h.Player!;
        h.RunUntil(() => player.feetContact > 0, 100);
        // The top of a walking jump from the start lies about 3.2 units ahead.
        float x = player.Transform.Position.X + 3.2f;
        var cp = GameObject.Instantiate(h.Engine.Templates.Get("Level/Checkpoint"), new Vector3(x - 0.5f, -7f, 0f));
        h.Steps(1);

        h.Press(Key.Right);
        h.Steps(1);
        if (jump) h.Press(Key.Space);
        float highest = float.MinValue;
        h.RunUntil(() =>
        {
            if (MathF.Abs(player.Transform.Position.X - x) < 0.5f) highest = MathF.Max(highest, player.Transform.Position.Y);
            return player.Transform.Position.X > x + 2f;
        }, 120);

        Assert.True(h.Manager.checkpointReached, $"checkpoint touched (character passed at y {highest:F2})");
        Assert.True(cp.GetComponent<CheckpointLook>()!.reached || !cp.GetComponent<Platform.Physics.BoxCollider2D>()!.Enabled);
        if (jump) Assert.True(highest > -2f, $"the jump passes the post high up (at y {highest:F2})");
    }
}
