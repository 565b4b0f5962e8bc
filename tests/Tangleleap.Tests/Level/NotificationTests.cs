using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Tests.Level;

/// <summary>The toast that announces a completed mission or achievement during play.</summary>
public class NotificationTests
{
    public static TheoryData<int, int> WindowShapes() => new() { { 1280, 720 }, { 1920, 1080 }, { 800, 600 }, { 2560, 1080 } };

    /// <summary>
    /// Every description the data files can produce (each achievement at its largest tier) fits its rectangle, the
    /// heading and the description do not overlap, both lie inside the frame, and the frame inside the window.
    /// </summary>
    [Theory]
    [MemberData(nameof(WindowShapes))]
    public void EveryHeadingAndDescriptionFitsInsideTheFrame(int width, int height)
    {
        using var h = FlowTestKit.Playing(level: 2);
        var panel = h.Menus.panelMissionAchievementNotification!;
        var measurer = h.Engine.GetOrAddSystem<UISystem>().TextMeasurer;
        var texts = new List<MissionData>();
        foreach (var m in h.Engine.Data.Load<MissionManager>(MissionManager.FileName).data) texts.Add(m);
        foreach (var a in h.Engine.Data.Load<AchievementManager>(AchievementManager.FileName).data)
            texts.Add(new MissionData { type = MISSION.KILL_ENEMY, content = a.content, value = a.value.Max() });
        // One far longer than any the data has: it still has to stay inside.
        texts.Add(new MissionData { type = MISSION.KILL_ENEMY, content = "Finish {0} levels in a row without losing a single life or using a boost", value = 100000 });

        var (scale, offset) = Canvas.FitToWindow(width, height);
        foreach (var data in texts)
        {
            // Each one on a toast of its own (one shown already would queue it).
            panel.GameObject.SetActive(false);
            panel.ShowMission(data);
            var frame = panel.GetComponent<UIRect>()!.Rect;
            var label = panel.textLabel!.GetComponent<UIRect>()!.Rect;
            var content = panel.textContent!.GetComponent<UIRect>()!.Rect;
            string what = $"'{panel.textContent.Text}' at {width}x{height}";

            Assert.True(Inside(label, frame) && Inside(content, frame), $"both texts lie inside the frame ({what})");
            Assert.True(label.Y >= content.Y + content.Height - 0.01f || content.Y >= label.Y + label.Height - 0.01f, $"heading and description do not overlap ({what})");
            foreach (var text in new[] { panel.textLabel, panel.textContent })
            {
                var rect = text.GetComponent<UIRect>()!.Rect;
                var need = text.GetPreferredSize(measurer, rect.Width);
                Assert.True(need.X <= rect.Width + 0.01f && need.Y <= rect.Height + 0.01f,
                    $"'{text.Text}' at size {text.FontSize} needs {need}, has {rect.Width}x{rect.Height} ({what})");
            }
            float left = offset.X + frame.X * scale, right = offset.X + (frame.X + frame.Width) * scale;
            float bottom = offset.Y + frame.Y * scale, top = offset.Y + (frame.Y + frame.Height) * scale;
            Assert.True(left >= 0 && right <= width && bottom >= 0 && top <= height, $"the frame is inside the window ({what})");
        }
        Assert.Equal(28f, panel.textLabel!.FontSize);
    }

    private static bool Inside(RectF inner, RectF outer) =>
        inner.X >= outer.X - 0.01f && inner.Y >= outer.Y - 0.01f
        && inner.X + inner.Width <= outer.X + outer.Width + 0.01f && inner.Y + inner.Height <= outer.Y + outer.Height + 0.01f;

    [Fact]
    public void AClaimableAchievementFromBeforeIsNotAnnouncedAgainAtALaterStart()
    {
        // 25 enemies defeated in an earlier run: the first tier (20) waits to be claimed.
        using var h = FlowTestKit.Playing(level: 1, seed: s => s.SetString(DataManager.KeyAchievement, "0:0:25:0:0:0:0:0:0:0"));
        var toast = h.Menus.panelMissionAchievementNotification!.GameObject;

        // The first coin of the run wakes the tracker, which re-announces what is claimable.
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 1);
        Assert.False(toast.ActiveSelf, "nothing new was completed, so no toast");
        Assert.True(h.Menus.iconAlertMenu.All(b => b.ActiveSelf), "the badges still say something can be claimed");

        // A tier crossed now is announced, once.
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 99);
        Assert.True(toast.ActiveSelf);
        Assert.Equal("Collect 100 coins", h.Menus.panelMissionAchievementNotification.textContent!.Text);
        h.Seconds(3f);
        Assert.False(toast.ActiveSelf);
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 5);
        Assert.False(toast.ActiveSelf, "more coins past the target announce nothing again");
    }
}

public class NotificationOverDeathTests
{
    [Fact]
    public void ADeathThatCompletesAnAchievementShowsItsToastOverTheGameOverPanel()
    {
        using var h = FlowTestKit.Playing(level: 2, seed: s => s.SetString(DataManager.KeyAchievement, "0:0:0:0:0:0:0:0:0:9"));
        var toast = h.Menus.panelMissionAchievementNotification!;
        h.Player!.DecreaseLife();
        Assert.True(h.RunUntil(() => h.IsShown(h.Menus.TimeoutGUI), 300));
        h.Steps(1);
        Assert.True(toast.GameObject.ActiveInHierarchy, "the toast comes with the tenth lost life");
        Assert.Equal("Lose 10 lives", toast.textContent!.Text);
    }
}
