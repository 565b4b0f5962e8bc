using Tangleleap.Platform.Input;
using Tangleleap.Player;

namespace Tangleleap.Tests.Player;

public class MovementTests
{
    [Fact]
    public void Standing_character_counts_one_ground_contact_and_idles()
    {
        using var w = new PlayerWorld();
        w.Ground(-10, 50);
        var p = w.Spawn(25);
        w.Steps(20);
        Assert.Equal(1, p.feetContact);
        Assert.True(p.canJumpOnAir);
        Assert.Equal(PoseStates.Idle, p.actionAnimator!.CurrentStateName);
        Assert.InRange(w.Velocity.Length(), 0f, 0.01f);
    }
}
