using System.Numerics;
using Tangleleap.Level;

namespace Tangleleap.Tests.Level;

/// <summary>The gem a defeated enemy leaves: counted at once, its picture taken from the pool and handed back.</summary>
public class GemDropTests
{
    private static int GemObjects(LevelHarness h) => h.Engine.Objects.Count(o => !o.IsDestroyed && o.Name.StartsWith("Gem (", StringComparison.Ordinal));

    [Fact]
    public void ManyKillsReuseAFewGemPicturesInsteadOfMakingNewOnes()
    {
        using var h = FlowTestKit.Playing(level: 2);
        var drops = ObjectManager.Instance!;
        int gemsBefore = h.Manager.gems;

        // One kill every half second for a while, then five in the same moment, twice.
        for (int i = 0; i < 40; i++)
        {
            drops.SpawnGem(new Vector3(5f + i, -6f, 0f));
            h.Seconds(0.5f);
        }
        Assert.True(GemObjects(h) <= 2, $"one kill at a time keeps at most two gem pictures ({GemObjects(h)} exist)");
        h.Seconds(1.5f);
        for (int round = 0; round < 2; round++)
        {
            for (int i = 0; i < 5; i++) drops.SpawnGem(new Vector3(10f + i, -6f, 0f));
            h.Seconds(0.3f);
            Assert.Equal(5, h.Engine.Objects.Count(o => o.ActiveSelf && o.Name.StartsWith("Gem (", StringComparison.Ordinal)));
            h.Seconds(1.5f);
        }
        Assert.True(GemObjects(h) <= 5, $"the second burst reuses the first one's pictures ({GemObjects(h)} exist)");
        Assert.Equal(gemsBefore + 50, h.Manager.gems);
    }
}
