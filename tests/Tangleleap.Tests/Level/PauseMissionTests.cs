/*
 * Checks how mission progress reads on the pause panel and how completion toasts queue. The first
 * test writes mission ids and values straight into the MissionCounter singleton, then opens,
 * closes and reopens the panel with Escape to compare its lines. The second raises completion
 * events through GameDelegate and lets game time pass to see the toasts take turns.
 */
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Tests.Level;

/// <summary>The pause panel's mission list and the mission and achievement toasts.</summary>
public class PauseMissionTests
{
    [Fact]
    public void EachMissionReadsItsProgressInYellowAndProgressPastTheTargetOrClaimedReadsTargetOverTarget()
    {
        using var h = FlowTestKit.Playing();
        var tracker = MissionCounter.Instance;
        var kinds = new[] { MISSION.COLLECT_COIN, MISSION.KILL_ENEMY, MISSION.SPEND_COIN };
        var data = kinds.Select(k => tracker.GetMissionData(k)!).ToArray();
        // The two arrays pair up by index: missionValue[i] is the progress of missionID[i]. The
        // three slots cover a plain count, a count 40 past its target, and the Claimed marker; the
        // last two must both read target/target.
        tracker.missionID = data.Select(d => d.id).ToArray();
        tracker.missionValue = new[] { 3, data[1].value + 40, MissionCounter.Claimed };

        h.Tap(Key.Escape);
        Assert.Equal("PauseGUI", h.ShownPanel);
        var texts = h.Menus.PauseGUI!.GetComponent<PanelPauseController>()!.textMission;
        Assert.Equal(3, texts.Count);
        // The closing bracket sits inside the colour tag and the opening one outside, so the
        // yellow run ends in ")" and the plain run ends in " (".
        string Expected(MissionData d, int p) => d.FormatContent() + $" (<color=yellow>{p}/{d.value})</color>";
        Assert.Equal(Expected(data[0], 3), texts[0].Text);
        Assert.Equal(Expected(data[1], data[1].value), texts[1].Text);
        Assert.Equal(Expected(data[2], data[2].value), texts[2].Text);

        // Drawn as two runs: the description in the text's colour, the progress in yellow.
        var runs = texts[0].Runs;
        Assert.Equal(2, runs.Count);
        Assert.Equal(data[0].FormatContent() + " (", runs[0].Text);
        Assert.Null(runs[0].Color);
        Assert.Equal($"3/{data[0].value})", runs[1].Text);
        Assert.True(Color.TryParse("yellow", out var yellow));
        Assert.Equal(yellow, runs[1].Color);

        // Progress made during play shows at the next opening.
        h.Tap(Key.Escape);
        // Added while the panel is closed, so the stored 3 becomes 4 and the line has to be
        // rebuilt on reopening.
        tracker.AddMission(MISSION.COLLECT_COIN, 1);
        h.Tap(Key.Escape);
        Assert.Equal(Expected(data[0], 4), texts[0].Text);

        // The lines stand inside the window at 1280x720, each fitting its width.
        var measurer = h.Engine.GetOrAddSystem<UISystem>().TextMeasurer;
        foreach (var text in texts)
        {
            var rect = text.GetComponent<UIRect>()!.Rect;
            Assert.True(rect.X >= 0 && rect.X + rect.Width <= Canvas.ReferenceWidth && rect.Y >= 0, $"'{text.Text}' is outside the window");
            // Unlimited width rules out wrapping, so need.X is the length of the whole line.
            var need = text.GetPreferredSize(measurer, float.PositiveInfinity);
            Assert.True(need.X <= rect.Width, $"'{text.Text}' needs {need.X}, has {rect.Width}");
        }
    }

    [Fact]
    public void TwoCompletionsAtOnceAreShownOneAfterTheOther()
    {
        using var h = FlowTestKit.Playing();
        var toast = h.Menus.panelMissionAchievementNotification!;
        var mission = MissionCounter.Instance.GetMissionData(MISSION.KILL_ENEMY)!;
        // Raised back to back with no frame between: the mission takes the toast and the
        // achievement has to queue.
        GameDelegate.RaiseMissionCompleted(MISSION.KILL_ENEMY);
        GameDelegate.RaiseAchievementCompleted(ACHIEVEMENT.COLLECT_COIN);

        Assert.True(toast.GameObject.ActiveSelf);
        Assert.Equal("MISSION", toast.textLabel!.Text);
        Assert.Equal(mission.FormatContent(), toast.textContent!.Text);
        // Waiting leaves out the toast on screen, so two completions give 1 here.
        Assert.Equal(1, toast.Waiting);

        h.Seconds(toast.showSeconds + 0.1f);
        Assert.True(toast.GameObject.ActiveSelf, "the second one follows");
        Assert.Equal("ACHIEVEMENT", toast.textLabel.Text);
        Assert.Equal(0, toast.Waiting);

        h.Seconds(toast.showSeconds + 0.1f);
        Assert.False(toast.GameObject.ActiveSelf);
    }
}
