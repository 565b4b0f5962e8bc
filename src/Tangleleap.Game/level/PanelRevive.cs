using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The revive offer after a death behind a checkpoint. This plain version offers the revive for free, and by a
/// rewarded video through <see cref="OnClickVideo"/>; the coin price and the countdown arrive with the in-level panels.
/// </summary>
public sealed class PanelRevive : Component
{
    public UIText? textNumberReviveLeft;
    public UIButton? buttonFree;
    public UIButton? buttonClose;
    /// <summary>The death was a time-out.</summary>
    public bool isTimeOut;

    private bool _wired;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        buttonFree?.OnClick.AddListener(OnClickFree);
        buttonClose?.OnClick.AddListener(OnClickClose);
    }

    public void Init(bool isTimeOut)
    {
        this.isTimeOut = isTimeOut;
        int total = DataManager.NumberRevive;
        int left = Math.Max(0, total - GameManager.Instance.numberRevive);
        if (textNumberReviveLeft is not null)
            textNumberReviveLeft.Text = "(" + left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + ")";
    }

    public void OnClickFree()
    {
        var gm = GameManager.Instance;
        gm.numberRevive += 1;
        gm.gameMenusController?.OnRevived();
        gm.playerController?.Revive();
    }

    /// <summary>The revive paid by a rewarded video: it happens only when the video was watched to its end.</summary>
    public void OnClickVideo() => Services.Context.ShowVideoAds("revive", OnClickFree, null);

    public void OnClickClose() => GameManager.Instance.gameMenusController?.OnReviveDeclined(isTimeOut);
}
