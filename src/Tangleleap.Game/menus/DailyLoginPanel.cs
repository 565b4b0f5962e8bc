using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>The login panel: the week of seven day cells holding the offered gift; today's cell pays it once.</summary>
public sealed class PanelDailyLoginController : Component
{
    public PanelDailyGift[] panelDailyGifts = Array.Empty<PanelDailyGift>();
    public UIButton? buttonClose;
    /// <summary>Index of the gift being claimed.</summary>
    public int indexDailyDift;
    public AudioSource? audioSource;
    public AudioClip? soundCoin;

    protected override void Awake() => buttonClose?.OnClick.AddListener(() => RewardPanels.Close(this));

    protected override void OnEnable()
    {
        int g = Math.Max(0, Context.indexDailyGift);
        int week = g / DailyGifts.DaysPerWeek * DailyGifts.DaysPerWeek;
        PanelDailyGift? today = null;
        for (int i = 0; i < panelDailyGifts.Length; i++)
        {
            var cell = panelDailyGifts[i];
            cell.controller = this;
            cell.Init(week + i, Context.hasDailyReward, g);
            if (cell.isActive && !cell.hasClaimed) today = cell;
        }
        RewardPanels.FocusFirst(this, today?.buttonDailyGift, buttonClose);
    }

    /// <summary>Pays the cell's gift and records the claim; a cell that is not today's unclaimed one pays nothing.</summary>
    public bool ClaimDailyGift(PanelDailyGift cell)
    {
        // The day test decides, not the cell alone: a second press, or a press after the day's claim, pays nothing.
        if (!Context.hasDailyReward || cell.index != Context.indexDailyGift) return false;
        RewardPanels.Play(audioSource, soundCoin);
        indexDailyDift = cell.index;
        DataManager.IndexDailyGift = indexDailyDift;
        Context.ClaimDailyReward();
        FBAnalytics.LogClaimDailyLogin(indexDailyDift);
        var gift = DailyGifts.Of(indexDailyDift);
        DailyGifts.Pay(gift);
        if (gift.Kind == DailyGiftKind.Coins) RewardPanels.Play(audioSource, soundCoin);
        DataManager.Save();
        return true;
    }
}

/// <summary>One day cell of the login panel.</summary>
public sealed class PanelDailyGift : Component
{
    public int index;
    public UIText? textDay, textGift;
    public UIButton? buttonDailyGift;
    public GameObject? objectActive, objectClaimed, panelCoin, panelItem;
    public UIImage? imageGift, background;
    public Sprite? normalLook, claimedLook;
    public PulseWhileActive? animator;
    public PanelDailyLoginController? controller;
    public bool isActive, hasClaimed;
    public Func<string, Sprite?>? sprites;

    protected override void Awake() => buttonDailyGift?.OnClick.AddListener(OnClick);

    /// <summary>Shows the cell of gift <paramref name="n"/>, given whether a gift is due (<paramref name="due"/>) and the offered one (<paramref name="offered"/>).</summary>
    public void Init(int n, bool due, int offered)
    {
        index = n;
        if (textDay is not null) textDay.Text = "Day " + (n + 1).ToString(CultureInfo.InvariantCulture);
        int day = n % DailyGifts.DaysPerWeek, offeredDay = offered % DailyGifts.DaysPerWeek;
        isActive = day == offeredDay;
        hasClaimed = day < offeredDay || (isActive && !due);
        if (buttonDailyGift is not null) buttonDailyGift.Interactable = isActive;
        objectActive?.SetActive(isActive);
        if (animator is not null) animator.Active = isActive && !hasClaimed;
        objectClaimed?.SetActive(hasClaimed);
        var gift = DailyGifts.Of(n);
        // The cell's art shows a coin; a gift of another kind lays its own picture over it.
        if (imageGift is not null)
        {
            imageGift.GameObject.SetActive(gift.Kind != DailyGiftKind.Coins);
            imageGift.Sprite = sprites?.Invoke(gift.Kind == DailyGiftKind.Item && gift.Item == TypeBoost.MUSHROOM ? "icon_mushroom" : "icon_weapon");
        }
        if (claimedLook is not null && background is not null) background.Sprite = hasClaimed ? claimedLook : normalLook;
        if (textGift is not null) textGift.Text = gift.Label;
        panelItem?.SetActive(false);
        panelCoin?.SetActive(true);
    }

    public void OnClick()
    {
        if (!isActive || hasClaimed || controller is null) return;
        if (!controller.ClaimDailyGift(this)) return;
        hasClaimed = true;
        objectClaimed?.SetActive(true);
        if (claimedLook is not null && background is not null) background.Sprite = claimedLook;
        if (animator is not null) animator.Active = false;
        RewardPanels.FocusFirst(controller, null, controller.buttonClose);
    }
}
