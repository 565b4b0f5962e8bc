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
        if (textLabel is not null) Fit(textLabel, label);
        if (textContent is not null) Fit(textContent, content);
        if (_hide is not null) StopCoroutine(_hide);
        _hide = StartCoroutine(HideLater());
    }

    // The font sizes the texts are built with are their largest; a text too long for its rectangle shrinks until
    // it fits (measured with the window's own font when there is a window).
    private readonly Dictionary<UIText, float> _builtSize = new();

    private const float SmallestFontSize = 12f;

    private void Fit(UIText text, string value)
    {
        if (!_builtSize.TryGetValue(text, out float largest)) _builtSize[text] = largest = text.FontSize;
        text.Text = value;
        var rect = text.GetComponent<UIRect>();
        if (rect is null) return;
        var size = rect.Size;
        var measurer = Engine.GetOrAddSystem<UISystem>().TextMeasurer;
        text.FontSize = largest;
        while (text.FontSize > SmallestFontSize)
        {
            var need = text.GetPreferredSize(measurer, size.X);
            if (need.X <= size.X + 0.01f && need.Y <= size.Y + 0.01f) break;
            text.FontSize = MathF.Max(SmallestFontSize, text.FontSize - 1f);
        }
    }

    private IEnumerator HideLater()
    {
        yield return new WaitForSecondsRealtime(showSeconds);
        _hide = null;
        GameObject.SetActive(false);
    }
}
