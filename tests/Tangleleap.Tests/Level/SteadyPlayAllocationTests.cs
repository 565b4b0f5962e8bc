using Tangleleap.Platform.Input;
using Xunit;

namespace Tangleleap.Tests.Level;

/// <summary>
/// Steady play makes no garbage: once a level is up and its lists, pools and caches have filled, frames in which
/// nothing is created or destroyed allocate nothing on the frame's thread (bytes counted, not time).
/// </summary>
public class SteadyPlayAllocationTests
{
    [Theory]
    [InlineData("level 1", false)]   // HUD with its timer ticking, camera, idle animations, resting bodies, scenery
    [InlineData("plain", false)]     // a bare map: the frame's own work only
    [InlineData("plain", true)]      // the character walking: contacts made and ended along the ground
    public void Frames_of_steady_play_allocate_nothing(string map, bool walk)
    {
        using var h = map == "plain"
            ? LevelHarness.Map(FlowTestKit.FixtureMap, level: 1, seed: FlowTestKit.TutorialSeen)
            : LevelHarness.Level(1, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        if (walk) h.Press(Key.Right);
        // Warm-up: the first frames fill lists and caches.
        h.Steps(60);
        var frames = new long[150]; // the timer ticks every 25 frames
        for (int i = 0; i < frames.Length; i++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            h.Steps(1);
            frames[i] = GC.GetAllocatedBytesForCurrentThread() - before;
        }
        Assert.True(h.Menus.PlayStarted && h.Player is { IsAlive: true }, "the run ended within the measured frames");
        var allocating = frames.Select((b, i) => (b, i)).Where(f => f.b != 0).Select(f => $"frame {f.i}: {f.b} bytes").ToList();
        Assert.True(allocating.Count == 0, string.Join(", ", allocating));
    }
}
