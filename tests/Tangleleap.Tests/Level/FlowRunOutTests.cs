/*
 * Plays two level endings by stepping the engine: one where the clock reaches zero, one where the
 * character walks into the flag pole. Each test prepares a clock value or a position, then polls
 * with RunUntil, whose step limit turns an ending that does not come into a failed assertion. The
 * waits follow the order of the sequence, so each check starts from the state that the wait before
 * it left behind.
 */
using System.Numerics;
using Tangleleap.Platform.Input;

namespace Tangleleap.Tests.Level;

/// <summary>The level's own timer and flag driving the level flow, with nothing called by hand.</summary>
public class FlowRunOutTests
{
    [Fact]
    public void WhenTheTimerRunsOutTheCharacterDiesAndTheTimeOutPanelSaysTimeout()
    {
        using var h = FlowTestKit.Playing(level: 2);
        var p = h.Player!;
        p.time = 2;

        Assert.True(h.RunUntil(() => p.isDead, 100), "the death comes one tick after the time shows 0");
        Assert.Equal(0, p.time);
        Assert.False(h.IsShown(h.Menus.TimeoutGUI), "the panel waits for the death routine");
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.TimeoutGUI), 300), $"the time-out panel opens (panel now: {h.ShownPanel})");
        Assert.Equal("TIMEOUT", h.Menus.TimeoutText!.Text);
        Assert.False(h.IsShown(h.Menus.MainGUI));
        Assert.Equal(0f, h.Engine.Time.TimeScale);
    }

    [Fact]
    public void DuringTheFlagSlideAndTheCastleWalkEscapeDoesNotPause()
    {
        using var h = LevelHarness.Map(FlowTestKit.HandMade(1), level: 1, seed: FlowTestKit.TutorialSeen);
        h.StartPlay();
        var p = h.Player!;
        // Put the character on the ground a few steps before the level-one pole (x 152) and walk into it.
        p.Transform.Position = new Vector3(146f, -6f, 0f);
        h.Press(Key.Right);
        Assert.True(h.RunUntil(() => p.levelFinished, 200), "the character reaches the pole");
        h.Release(Key.Right);

        for (int i = 0; i < 3; i++)
        {
            // Each tap is followed by 20 steps, which the message counts as one second, so the
            // three taps fall about 0, 1 and 2 seconds into the level end.
            h.Tap(Key.Escape);
            h.Steps(20);
            Assert.False(h.IsShown(h.Menus.PauseGUI), $"no pause panel {i + 1} s into the level end");
            Assert.Equal(1f, h.Engine.Time.TimeScale);
        }
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.LevelFinishGUI), 400), "the level end goes on to the level-complete panel");
        h.Tap(Key.Escape);
        Assert.False(h.IsShown(h.Menus.PauseGUI));
    }
}
