using System.Collections;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Level;

/// <summary>
/// A small toast that announces a completed mission or achievement during play and hides itself again. It waits
/// in real time, so it also goes away while the game is paused. Announcements that come while one shows wait in a
/// queue and follow it one by one, so two completed at once are both seen.
/// </summary>
public sealed class PanelMissionAchievementNotification : Component
{
    public UIImage? imageIcon;
    public UIText? textLabel;
    public UIText? textContent;

    /// <summary>Seconds of real time the toast stays.</summary>
    public float showSeconds = 2.5f;

    private Coroutine? _hide;

    /// <summary>Finds an icon by its sprite name (set by the level scene).</summary>
    public Func<string, Platform.Rendering.Sprite?>? sprites;

    /// <summary>Seconds of real time the toast takes to fade in and out.</summary>
    public const float SlideSeconds = 0.2f;

    private readonly Queue<(string Label, string Content, string Icon)> _queue = new();
    private bool _showing;

    /// <summary>The announcements waiting behind the one shown.</summary>
    public int Waiting => _queue.Count;

    public void ShowMission(MissionData data) => Enqueue("MISSION", data.FormatContent(), data.spriteIcon);

    public void ShowAchievement(AchievementData data) =>
        Enqueue("ACHIEVEMENT", data.FormatContent(AchievementCounter.Instance.GetAchievementTarget(data.type)), data.spriteIcon);

    private void Enqueue(string label, string content, string icon)
    {
        if (!GameObject.ActiveSelf)
        {
            _showing = false;
            _queue.Clear();
            GameObject.SetActive(true);
        }
        if (_showing)
        {
            _queue.Enqueue((label, content, icon));
            return;
        }
        Show(label, content, icon);
    }

    private void Show(string label, string content, string icon)
    {
        _showing = true;
        if (textLabel is not null) Fit(textLabel, label);
        if (textContent is not null) Fit(textContent, content);
        if (imageIcon is not null && sprites?.Invoke(icon) is { } sprite) imageIcon.Sprite = sprite;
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
        // It fades in and out; its place and size stay as built.
        var group = GetComponent<CanvasGroup>() ?? AddComponent<CanvasGroup>();
        Platform.Tweening.Tweens.Kill(group);
        group.Alpha = 0f;
        Platform.Tweening.Tweens.To(group, () => group.Alpha, a => group.Alpha = a, 1f, SlideSeconds).SetUpdate(true);
        yield return new WaitForSecondsRealtime(showSeconds - SlideSeconds);
        Platform.Tweening.Tweens.To(group, () => group.Alpha, a => group.Alpha = a, 0f, SlideSeconds).SetUpdate(true);
        yield return new WaitForSecondsRealtime(SlideSeconds);
        Platform.Tweening.Tweens.Kill(group);
        group.Alpha = 1f;
        _hide = null;
        _showing = false;
        if (_queue.Count > 0)
        {
            var next = _queue.Dequeue();
            Show(next.Label, next.Content, next.Icon);
            yield break;
        }
        GameObject.SetActive(false);
    }

    protected override void OnDisable()
    {
        // A routine does not outlive its object: whatever was waiting is dropped with the toast.
        _showing = false;
        _hide = null;
        _queue.Clear();
        if (GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f;
    }
}
