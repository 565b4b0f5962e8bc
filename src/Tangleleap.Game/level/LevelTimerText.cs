using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The HUD's running play time of the level ("0:42.3"), shown while the "level timer" setting is on (read each frame,
/// so the settings screen takes effect at once). Goes on the text; written only when the tenth changes.
/// </summary>
public sealed class LevelTimerText : Component
{
    private UIText? _text;
    private int _shownTenths = -1;

    protected override void Awake() => _text = GetComponent<UIText>();

    protected override void Update()
    {
        if (_text is null) return;
        bool show = GameSettings.ShowLevelTimer;
        if (_text.Enabled != show) _text.Enabled = show;
        if (!show) return;
        double t = GameManager.Instance.playerController is { IsAlive: true } p ? p.playTime : 0;
        int tenths = (int)Math.Floor(t * 10.0);
        if (tenths == _shownTenths) return;
        _shownTenths = tenths;
        _text.Text = BestTimes.FormatTenths(t);
    }
}
