using System.Collections;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Level;

/// <summary>
/// A small toast that announces a completed mission or achievement during play and hides itself again. It waits
/// in real time, so it also goes away while the game is paused.
/// </summary>
public sealed class PanelMissionAchievementNotification : Component
{
    public UIImage? imageIcon;
    public UIText? textLabel;
    public UIText? textContent;

    /// <summary>Seconds of real time the toast stays.</summary>
    public float showSeconds = 2.5f;

    private Coroutine? _hide;

    public void ShowMission(MissionData data)
    {
        Show("MISSION COMPLETE", data.FormatContent());
    }

    public void ShowAchievement(AchievementData data) =>
        Show("ACHIEVEMENT", data.FormatContent(AchievementCounter.Instance.GetAchievementTarget(data.type)));

    private void Show(string label, string content)
    {
        if (textLabel is not null) textLabel.Text = label;
        if (textContent is not null) textContent.Text = content;
        if (_hide is not null) StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater());
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(showSeconds);
        _hide = null;
        GameObject.SetActive(false);
    }
}
