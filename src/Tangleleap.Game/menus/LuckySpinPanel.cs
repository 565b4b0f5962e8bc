using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Menus;

/// <summary>
/// The lucky-spin panel: the wheel of eight sectors, the gem balance and the spin button. A spin costs
/// <see cref="GameConst.GEM_SPIN"/> gems; its target is drawn when it starts, the wheel moves on the physics step
/// (<see cref="WheelMotion"/>) and the sector it rests on pays its rewards as the result panel shows them.
/// </summary>
/// <remarks>The drawn sector is stored with the charge (<see cref="DataManager.SpinPending"/>), so a spin cut short by a kill is paid at the
/// next opening of the panel instead of losing its gems.</remarks>
public sealed class LuckySpinController : Component
{
    public const float GemInfoSeconds = 3f;

    public AudioSource? audioSource;
    public AudioClip? soundItem;
    public UIButton? buttonClose, buttonGem, buttonSpin;
    public CellLuckySpinController[] cells = Array.Empty<CellLuckySpinController>();
    public Transform? rouletteCenter;
    public UIText? textNumberGem, textPriceSpin;
    public PanelResultLuckySpin? panelResult;
    public GameObject? panelGemInfo;
    public float angleAcceleration = 200f, minSpeed = 120f, maxSpeed = 440f;

    public bool isSpin;
    public List<int> listData = new();
    public WheelMotion? motion;

    private float _gemInfoLeft;

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(() => { if (!Busy) RewardPanels.Close(this); });
        buttonGem?.OnClick.AddListener(OnClickGem);
        buttonSpin?.OnClick.AddListener(OnClickSpin);
        listData.Clear();
        for (int i = 0; i < cells.Length; i++)
        {
            cells[i].luckySpinController = this;
            for (int n = 0; n < cells[i].rate; n++) listData.Add(i);
        }
        motion = new WheelMotion(angleAcceleration, minSpeed, maxSpeed);
        if (textPriceSpin is not null) textPriceSpin.Text = GameConst.GEM_SPIN.ToString(CultureInfo.InvariantCulture);
        ShowGems();
    }

    protected override void OnEnable()
    {
        ShowGems();
        if (!Busy) PayPending();
        RewardPanels.FocusFirst(this, buttonSpin, buttonClose);
    }

    /// <summary>Whether the wheel is moving: the panel's back and close wait for it to rest.</summary>
    public bool Busy => motion is { Moving: true };

    private void ShowGems()
    {
        if (textNumberGem is not null) textNumberGem.Text = DataManager.NumberGem.ToString(CultureInfo.InvariantCulture);
    }

    public void OnClickGem()
    {
        if (panelGemInfo is null || panelGemInfo.ActiveSelf) return;
        panelGemInfo.SetActive(true);
        _gemInfoLeft = GemInfoSeconds;
    }

    /// <summary>Pays and starts a spin, or says that the gems are not enough (and changes nothing).</summary>
    public void OnClickSpin()
    {
        if (Busy || motion is null || cells.Length == 0) return;
        var gm = GameManager.Instance;
        gm.gems = DataManager.NumberGem;
        if (gm.gems < GameConst.GEM_SPIN)
        {
            ConfirmPopup.Ask(PopupTexts.NotEnoughGems);
            return;
        }
        int spins = DataManager.NumberSpin + 1;
        int target = WheelDraw.Target(spins, listData);
        if (target < 0 || target >= cells.Length) target = 0;
        // Charge, count and the drawn sector are written together, before the wheel moves.
        RewardPanels.SetGems(gm.gems - GameConst.GEM_SPIN);
        DataManager.NumberSpin = spins;
        DataManager.SpinPending = target;
        DataManager.Save();
        ShowGems();
        StartSpin(target, WheelDraw.RunUp());
    }

    /// <summary>Starts the wheel towards <paramref name="target"/> (already paid for).</summary>
    public void StartSpin(int target, int runUpSeconds)
    {
        isSpin = true;
        if (buttonSpin is not null) buttonSpin.Interactable = false;
        motion!.angle = rouletteCenter is null ? 0f : WheelMotion.Normalize(rouletteCenter.LocalRotation);
        motion.Start(target, runUpSeconds);
    }

    protected override void FixedUpdate()
    {
        if (motion is null || !motion.Moving) return;
        var step = motion.Step(Engine.Time.FixedDeltaTime);
        if (rouletteCenter is not null) rouletteCenter.LocalRotation = motion.angle;
        if (step == WheelStep.Landed) Land(motion.indexStop);
    }

    protected override void Update()
    {
        if (_gemInfoLeft <= 0f) return;
        _gemInfoLeft -= Engine.Time.UnscaledDeltaTime;
        if (_gemInfoLeft <= 0f) panelGemInfo?.SetActive(false);
    }

    private void Land(int index)
    {
        isSpin = false;
        if (buttonSpin is not null) buttonSpin.Interactable = true;
        PaySector(index);
    }

    /// <summary>Shows the result of sector <paramref name="index"/> and pays it, once: the stored pending spin is cleared with the payment.</summary>
    public void PaySector(int index)
    {
        if (index < 0 || index >= cells.Length) return;
        var cell = cells[index];
        panelResult?.ShowRewards(cell.itemData);
        cell.GetReward();
        DataManager.SpinPending = -1;
        DataManager.Save();
        if (panelResult is not null) RewardPanels.FocusFirst(panelResult, panelResult.buttonClaim, null);
    }

    /// <summary>A spin that was charged but never landed (the game was ended during it) is paid now.</summary>
    public void PayPending()
    {
        int pending = DataManager.SpinPending;
        if (pending < 0) return;
        if (pending >= cells.Length) { DataManager.SpinPending = -1; return; }
        if (rouletteCenter is not null) rouletteCenter.LocalRotation = pending * WheelMotion.SectorAngle;
        PaySector(pending);
    }

    /// <summary>Pays one reward: coins through the one money path, items to their stock.</summary>
    public void ClaimReward(ITEM typeReward, int amount)
    {
        Rewards.Give(typeReward, amount);
        RewardPanels.Play(audioSource, soundItem);
    }
}

/// <summary>One sector of the wheel: its picture, chance weight and rewards.</summary>
public sealed class CellLuckySpinController : Component
{
    public GameObject? objItem;
    public int rate = 10;
    public ItemData[] itemData = Array.Empty<ItemData>();
    public LuckySpinController? luckySpinController;

    public void GetReward()
    {
        if (itemData.Length == 0 || luckySpinController is null) return;
        foreach (var item in itemData) luckySpinController.ClaimReward(item.type, item.amount);
        objItem?.GetComponent<PopBack>()?.Play();
    }
}

/// <summary>The result of a spin: a row per reward, or the no-reward notice.</summary>
public sealed class PanelResultLuckySpin : Component
{
    public Func<UIBuilder, ItemRewardLuckySpin>? itemRewardTemplate;
    public UIBuilder? itemContainer;
    public GameObject? panelNoReward;
    public UIButton? buttonClaim;
    public Func<ITEM, Sprite?>? rewardSprites;
    public readonly List<ItemRewardLuckySpin> listItemReward = new();

    protected override void Awake()
    {
        buttonClaim?.OnClick.AddListener(() => GameObject.SetActive(false));
        FocusScope.On(GameObject, () => GameObject.SetActive(false), buttonClaim);
    }

    protected override void OnEnable() => PanelStack.Of(Engine).Open(GameObject, MenuPanel.PanelReason);

    protected override void OnDisable()
    {
        if (!GameObject.IsDestroyed) PanelStack.Of(Engine).Close(GameObject);
    }

    public void ShowRewards(ItemData[] items)
    {
        GameObject.Transform.SetAsLastSibling();
        GameObject.SetActive(true);
        if (items.Length == 0)
        {
            panelNoReward?.SetActive(true);
            itemContainer?.GameObject.SetActive(false);
            return;
        }
        panelNoReward?.SetActive(false);
        itemContainer?.GameObject.SetActive(true);
        while (listItemReward.Count < items.Length && itemRewardTemplate is not null && itemContainer is not null)
        {
            var row = itemRewardTemplate(itemContainer);
            row.Transform.LocalScale = System.Numerics.Vector3.One;
            listItemReward.Add(row);
        }
        for (int i = 0; i < listItemReward.Count; i++)
        {
            var row = listItemReward[i];
            bool used = i < items.Length;
            row.GameObject.SetActive(used);
            if (!used) continue;
            if (row.imageReward is not null) row.imageReward.Sprite = rewardSprites?.Invoke(items[i].type);
            if (row.textAmount is not null) row.textAmount.Text = items[i].amount.ToString(CultureInfo.InvariantCulture);
        }
    }
}

/// <summary>One row of the spin result: the reward's picture and amount.</summary>
public sealed class ItemRewardLuckySpin : Component
{
    public UIImage? imageReward;
    public UIText? textAmount;
}
