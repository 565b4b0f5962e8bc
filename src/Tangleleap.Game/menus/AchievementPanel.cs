using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;

namespace Tangleleap.Menus;

/// <summary>
/// The achievement panel: one row per achievement showing its current tier. Rows that can be claimed (or are
/// finished) gather at the start of the list; a row just claimed goes to the end unless its next tier is claimable too.
/// </summary>
public sealed class AchievementController : Component
{
    public AchievementManager? achievementManager;
    public UIButton? buttonClose;
    /// <summary>Makes one row inside the container.</summary>
    public Func<UIBuilder, PanelAchievementItem>? achievementTemplate;
    public UIBuilder? achievementContainer;
    public AudioSource? audioSource;
    public AudioClip? soundCoin;

    /// <summary>The rows, in definition order (their place in the list is the container's order).</summary>
    public readonly List<PanelAchievementItem> rows = new();

    protected override void Awake() => buttonClose?.OnClick.AddListener(() => RewardPanels.Close(this));

    protected override void OnEnable()
    {
        var counter = AchievementCounter.Instance;
        counter.Init();
        achievementManager ??= counter.achievementManager;
        if (rows.Count == 0 && achievementManager is not null && achievementTemplate is not null && achievementContainer is not null)
            foreach (var d in achievementManager.data)
            {
                var row = achievementTemplate(achievementContainer);
                row.Transform.LocalScale = System.Numerics.Vector3.One;
                rows.Add(row);
                row.Init(this, d);
            }
        else
            foreach (var row in rows) row.Refresh();
        var first = Ordered().FirstOrDefault(r => r.buttonClaim is { } b && b.GameObject.ActiveSelf && b.Interactable);
        RewardPanels.FocusFirst(this, first?.buttonClaim, buttonClose);
    }

    /// <summary>The rows in the order the list shows them.</summary>
    public IEnumerable<PanelAchievementItem> Ordered() => rows.OrderBy(r => r.Transform.GetSiblingIndex());

    /// <summary>Pays one tier's coins (once: a tier that was already claimed pays nothing) and moves the row to the end.</summary>
    public bool Claim(PanelAchievementItem row, AchievementData data, int reward)
    {
        if (!AchievementCounter.Instance.ClaimAchievement(data.type)) return false;
        Rewards.AddCoins(reward);
        DataManager.Save();
        RewardPanels.Play(audioSource, soundCoin);
        row.Transform.SetAsLastSibling();
        return true;
    }

    public void OnAchievementCompleted(PanelAchievementItem row, AchievementData data) => row.Transform.SetAsFirstSibling();
}

/// <summary>One achievement row: icon, the tier's text, progress on the lifetime count, coin reward and claim button.</summary>
public sealed class PanelAchievementItem : Component
{
    public UIImage? imageIcon;
    public UIText? textContent, textProgress, textReward;
    public UISlider? sliderProgress;
    public UIButton? buttonClaim;
    public Sprite? spriteButtonNormal, spriteButtonActive;
    public AchievementController? achievementController;
    public AchievementData? achievementData;
    public int currentAchievementIndex;
    public Func<string, Sprite?>? sprites;

    protected override void Awake() => buttonClaim?.OnClick.AddListener(OnClickClaim);

    public void Init(AchievementController controller, AchievementData data)
    {
        achievementController = controller;
        achievementData = data;
        if (imageIcon is not null) imageIcon.Sprite = sprites?.Invoke(data.spriteIcon);
        Refresh();
    }

    public void Refresh()
    {
        if (achievementData is null) return;
        currentAchievementIndex = AchievementCounter.Instance.GetCurrentAchievementIndex(achievementData.id);
        ShowTier(currentAchievementIndex);
    }

    public void ShowTier(int i)
    {
        if (achievementData is not { TierCount: > 0 } data) return;
        var c = CultureInfo.InvariantCulture;
        buttonClaim?.GameObject.SetActive(i < data.TierCount);
        int m = Math.Clamp(i, 0, data.TierCount - 1);
        int target = data.value[m];
        if (textContent is not null) textContent.Text = data.FormatContent(target);
        int count = AchievementCounter.Instance.GetCurrentAchivementValue(data.id);
        if (textProgress is not null) textProgress.Text = count.ToString(c) + "/" + target.ToString(c);
        float fill = Math.Clamp((float)count / target, 0f, 1f);
        sliderProgress?.SetValueWithoutNotify(fill);
        if (textReward is not null) textReward.Text = "x" + data.reward[m].ToString(c);
        RewardPanels.SetClaimable(buttonClaim, i < data.TierCount && count >= target, spriteButtonActive, spriteButtonNormal);
        if (fill >= 1f) achievementController?.OnAchievementCompleted(this, data);
    }

    public void OnClickClaim()
    {
        if (achievementController is null || achievementData is not { } data) return;
        int i = currentAchievementIndex;
        if (i >= data.TierCount || !achievementController.Claim(this, data, data.reward[i])) return;
        currentAchievementIndex = i + 1;
        ShowTier(currentAchievementIndex);
        if (buttonClaim is not { GameObject.ActiveSelf: true, Interactable: true })
            RewardPanels.FocusFirst(achievementController, null, achievementController.buttonClose);
    }
}
