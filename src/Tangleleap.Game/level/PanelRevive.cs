using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The revive offer after a death behind a checkpoint: by a rewarded video, for <see cref="RevivePrice"/> coins, or for
/// free as the first revive of a run in the skin that gives it. It counts <see cref="timeOut"/> seconds down in real
/// time while it is the top panel (a video or a popup over it holds the count), and at 0 it closes as if turned
/// down, so a player who looks away is never left on it.
/// </summary>
public sealed class PanelRevive : Component
{
    public UIButton? buttonAd, buttonCoin, buttonFree, buttonClose;
    public UIText? textCountdown, textNumberReviveLeft;
    /// <summary>The death was a time-out.</summary>
    public bool isTimeOut;
    /// <summary>Seconds left on the countdown.</summary>
    public float timeOut = CountdownSeconds;
    /// <summary>The countdown runs.</summary>
    public bool isCountdown;

    /// <summary>The skin whose wearer gets the first revive of a run for free.</summary>
    public const int FreeReviveSkin = 6;
    /// <summary>The price of a revive in coins.</summary>
    public const int RevivePrice = 300;
    /// <summary>Seconds the offer stands before it closes by itself.</summary>
    public const float CountdownSeconds = 10f;

    private bool _wired, _settled;

    protected override void Awake() => Wire();

    private void Wire()
    {
        if (_wired) return;
        _wired = true;
        buttonAd?.OnClick.AddListener(OnClickVideo);
        buttonCoin?.OnClick.AddListener(OnClickCoin);
        buttonFree?.OnClick.AddListener(OnClickFree);
        buttonClose?.OnClick.AddListener(OnClickClose);
    }

    /// <summary>Fills the offer for this death and starts its countdown.</summary>
    public void Init(bool isTimeOut)
    {
        Wire();
        this.isTimeOut = isTimeOut;
        _settled = false;
        var gm = GameManager.Instance;
        int total = DataManager.NumberRevive;
        int left = Math.Max(0, total - gm.numberRevive);
        if (textNumberReviveLeft is not null)
            textNumberReviveLeft.Text = "(" + left.ToString(CultureInfo.InvariantCulture) + "/" + total.ToString(CultureInfo.InvariantCulture) + ")";
        bool free = FreeNow;
        SetActive(buttonFree?.GameObject, free);
        SetActive(buttonAd?.GameObject, !free);
        // Coins are offered beside the video; a free revive needs no other way.
        SetActive(buttonCoin?.GameObject, !free);
        timeOut = CountdownSeconds;
        isCountdown = true;
        SetActive(textCountdown?.GameObject, true);
        ShowCountdown();
    }

    /// <summary>This revive is the free one: the first of the run, in the skin that gives it.</summary>
    public static bool FreeNow => DataManager.CurrentSkin == FreeReviveSkin && GameManager.Instance.numberRevive == 0;

    protected override void Update()
    {
        if (!isCountdown || _settled) return;
        var menus = GameManager.Instance.gameMenusController;
        // Only while the offer is the top panel: a video, a popup or the shop over it holds the count.
        if (menus is not null && !ReferenceEquals(menus.Panels.Top?.Panel, GameObject)) return;
        timeOut -= Engine.Time.UnscaledDeltaTime;
        if (timeOut <= 0f)
        {
            timeOut = 0f;
            isCountdown = false;
            OnClickClose();
            return;
        }
        ShowCountdown();
    }

    private void ShowCountdown()
    {
        if (textCountdown is not null) textCountdown.Text = ((int)MathF.Ceiling(timeOut)).ToString(CultureInfo.InvariantCulture);
    }

    // A button answers the offer: the count stops and goes from view.
    private void StopCountdown()
    {
        isCountdown = false;
        SetActive(textCountdown?.GameObject, false);
    }

    /// <summary>The free revive (only while it is the free one).</summary>
    public void OnClickFree()
    {
        if (_settled || !FreeNow) return;
        StopCountdown();
        DoRevive();
    }

    /// <summary>The revive paid by a rewarded video: it happens only when the video was watched to its end.</summary>
    public void OnClickVideo()
    {
        if (_settled) return;
        StopCountdown();
        Services.Context.ShowVideoAds("revive", () =>
        {
            if (!_settled && IsOpen) DoRevive();
        }, null);
    }

    /// <summary>The revive for coins; too few coins bring the "NOT ENOUGH" question, whose "Go Shop" opens the level's shop.</summary>
    public void OnClickCoin()
    {
        if (_settled) return;
        StopCountdown();
        if (!FrameItemBoost.PayCoins(RevivePrice))
        {
            FrameItemBoost.AskForMoreCoins();
            return;
        }
        DoRevive();
    }

    public void OnClickClose()
    {
        if (_settled) return;
        _settled = true;
        isCountdown = false;
        GameManager.Instance.gameMenusController?.OnReviveDeclined(isTimeOut);
    }

    private bool IsOpen => GameObject.ActiveInHierarchy;

    private void DoRevive()
    {
        _settled = true;
        isCountdown = false;
        var gm = GameManager.Instance;
        gm.numberRevive += 1;
        gm.gameMenusController?.OnRevived();
        gm.playerController?.Revive();
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }
}
