using Tangleleap.Platform.Physics;

namespace Tangleleap.Platform.Tests.Physics;

/// <summary>The designed jump holds with the chosen gravity and step (figures in Physics/README.md).</summary>
public sealed class JumpArcTests
{
    [Theory]
    [InlineData(40f, 11f, 5.1f, 5.3f)] // apex just above the 5.1 jump-lengthening limit
    [InlineData(40f, 18f, 5.1f, 5.3f)]
    [InlineData(45f, 18f, 6.0f, 6.4f)]
    public void Jump_reaches_the_designed_apex_and_lands_on_flat_ground(float jump, float run, float minApex, float maxApex)
    {
        var arc = JumpArcs.Measure(jump, run);
        Assert.InRange(arc.Apex, minApex, maxApex);
        Assert.InRange(arc.Airtime, 0.5f, 0.75f);
        // The speed set each step holds, less the rising drag within each rising step.
        Assert.InRange(arc.Reach, run * arc.Airtime / (1f + 0.02f * JumpArcs.RisingDrag), run * arc.Airtime);
    }
}
