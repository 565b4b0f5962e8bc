using System.Collections;
using System.Globalization;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Level;

/// <summary>
/// One boost item offered in a level panel: used from the stock ("item_&lt;NAME&gt;"), bought with coins or paid by a
/// rewarded video, and used at once. Using it reveals <see cref="nextItem"/>, the offer chained after it. Each kind of
/// boost is used at most once per level (<see cref="GameMenusController.UsedBoosts"/>); an offer of a kind already
/// used shows its tick and takes no more presses.
/// </summary>
public sealed class FrameItemBoost : Component
{
    public TypeBoost typeBoost;
    /// <summary>The price in coins.</summary>
    public int numberCoin;
    /// <summary>The offer revealed once this one is used, or none.</summary>
    public FrameItemBoost? nextItem;
    /// <summary>The offer's contents, shown by the show routine (the slide-in).</summary>
    public GameObject? body;
    public UIImage? imageItem;
    public Sprite? spriteNormal, spriteActive;
    public UIButton? buttonUse, buttonBuyCoin, buttonVideo;
    /// <summary>The tick shown once the offer is used.</summary>
    public GameObject? panelCheck;
    public UIText? textNumberItem, textNumberCoin;

    /// <summary>Seconds of real time before an offer slides in.</summary>
    public const float ShowDelaySeconds = 1f;
    /// <summary>Seconds of real time the slide-in takes.</summary>
    public const float SlideSeconds = 0.2f;

    private bool _wired;
    private Coroutine? _show;

    /// <summary>The offer is shown ("Show" set): its slide-in has run and it has not been used since.</summary>
    public bool Shown { get; private set; }

    /// <summary>This offer was used in this level.</summary>
    public bool Used { get; private set; }

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        buttonUse?.OnClick.AddListener(OnClickUse);
        buttonBuyCoin?.OnClick.AddListener(OnClickBuy);
        buttonVideo?.OnClick.AddListener(OnClickVideo);
        if (imageItem is not null) imageItem.Sprite = spriteNormal;
    }

    protected override void OnEnable()
    {
        SetActive(panelCheck, false);
        if (imageItem is not null) imageItem.Sprite = spriteNormal;
    }

    protected override void OnDisable()
    {
        SetActive(buttonUse?.GameObject, false);
        _show = null;
        Shown = false;
        SetActive(body, false);
    }

    /// <summary>Starts the show routine: after <see cref="ShowDelaySeconds"/> of real time the offer slides in.</summary>
    public void ShowButtonUse()
    {
        if (!GameObject.ActiveInHierarchy) return;
        if (KindUsed)
        {
            // Already used in this level: the tick, and the offer chained after it comes forward.
            ShowAsUsed();
            if (nextItem is not null && !ReferenceEquals(nextItem, this)) nextItem.ShowButtonUse();
            return;
        }
        if (_show is not null) StopCoroutine(_show);
        _show = StartCoroutine(ShowRoutine());
    }

    /// <summary>Shows the offer as used (its tick, no buttons), without using anything.</summary>
    public void ShowAsUsed()
    {
        if (_show is not null) StopCoroutine(_show);
        _show = null;
        SetActive(body, true);
        if (body is not null) body.Transform.LocalScale = Vector3.One;
        Shown = false;
        SetActive(panelCheck, true);
        SetActive(buttonUse?.GameObject, false);
        SetActive(buttonBuyCoin?.GameObject, false);
        SetActive(buttonVideo?.GameObject, false);
        if (imageItem is not null) imageItem.Sprite = spriteActive ?? spriteNormal;
    }

    private IEnumerator ShowRoutine()
    {
        yield return new WaitForSecondsRealtime(ShowDelaySeconds);
        _show = null;
        if (KindUsed)
        {
            ShowAsUsed();
            nextItem?.ShowButtonUse();
            yield break;
        }
        Shown = true;
        SetActive(body, true);
        if (body is not null)
        {
            var t = body.Transform;
            t.LocalScale = new Vector3(0.6f, 0.6f, 1f);
            Platform.Tweening.Tweens.To(t, () => t.LocalScale, s => t.LocalScale = s, Vector3.One, SlideSeconds).SetUpdate(true);
        }
        RefreshButtons();
    }

    /// <summary>Use when the stock has one, else Buy and Video; the labels show the stock and the price.</summary>
    public void RefreshButtons()
    {
        int n = DataManager.GetNumberItem(typeBoost);
        SetActive(panelCheck, false);
        SetActive(buttonUse?.GameObject, n > 0);
        SetActive(buttonBuyCoin?.GameObject, n <= 0);
        SetActive(buttonVideo?.GameObject, n <= 0);
        if (textNumberItem is not null) textNumberItem.Text = n.ToString(CultureInfo.InvariantCulture) + " left";
        if (textNumberCoin is not null) textNumberCoin.Text = numberCoin.ToString(CultureInfo.InvariantCulture);
    }

    // An offer takes presses only while it is shown, not used, and its kind was not used in this level by another.
    private bool CanTake => Shown && !Used && !KindUsed && Character is not null;

    private static Player.PlayerController? Character => GameManager.Instance.playerController is { isDead: false } p ? p : null;

    private bool KindUsed => GameManager.Instance.gameMenusController?.UsedBoosts.Contains(typeBoost) == true;

    public void OnClickUse()
    {
        if (!CanTake || DataManager.GetNumberItem(typeBoost) <= 0) return;
        UseItem(fromStock: true);
    }

    /// <summary>Buys the item with coins and uses it; too few coins bring the "NOT ENOUGH" question and change nothing.</summary>
    public void OnClickBuy()
    {
        if (!CanTake) return;
        if (!PayCoins(numberCoin))
        {
            AskForMoreCoins();
            return;
        }
        UseItem(fromStock: false);
    }

    public void OnClickVideo()
    {
        if (!CanTake) return;
        Context.ShowVideoAds("boost_item", () =>
        {
            if (CanTake) UseItem(fromStock: false);
        }, null);
    }

    /// <summary>
    /// Takes <paramref name="price"/> coins on the shop's money path and counts them as spent (achievement and
    /// mission, both saved). False, with nothing changed, when the balance is short.
    /// </summary>
    public static bool PayCoins(int price)
    {
        if (!ShopMoney.TryBuy(price, () => { })) return false;
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.SPEND_COIN, price);
        AchievementCounter.Instance.SaveAchievementData();
        MissionCounter.Instance.AddMission(MISSION.SPEND_COIN, price);
        MissionCounter.Instance.SaveData();
        return true;
    }

    /// <summary>The "NOT ENOUGH" question, whose "Go Shop" opens the level's shop.</summary>
    public static void AskForMoreCoins()
    {
        ConfirmPopup.Ask(PopupTexts.NotEnoughCoins, yes: () => GameManager.Instance.gameMenusController?.ShowStoreGUI());
    }

    private void UseItem(bool fromStock)
    {
        var player = Character;
        if (player is null) return;
        player.isUsingBoostingItem = true;
        if (fromStock)
        {
            int n = DataManager.GetNumberItem(typeBoost);
            if (n > 0) DataManager.SetNumberItem(typeBoost, n - 1);
        }
        GameManager.Instance.gameMenusController?.UsedBoosts.Add(typeBoost);
        Used = true;
        ShowAsUsed();
        nextItem?.ShowButtonUse();
        switch (typeBoost)
        {
            case TypeBoost.MUSHROOM:
            case TypeBoost.BULLET:
                player.IncreaseLife();
                break;
            case TypeBoost.STAR:
                player.StartProtectedByStar(0);
                break;
            case TypeBoost.COIN:
                // Coins are no boost: nothing happens in a level.
                break;
        }
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }
}
