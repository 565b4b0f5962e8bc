/*
 * Runs five playtime gifts that open one after another as today's play time grows. Init, called
 * when the panel is enabled or a new day arrives while it shows, rebuilds the cells from the play
 * time and the stored number of the last claimed cell. Update then opens cells as thresholds pass
 * and refreshes both time texts. A press on a cell goes to the controller's ClaimReward, which
 * checks time and order, stores the claim and gives the reward; the cell then updates itself and
 * the next one becomes pressable. Thresholds are in minutes, play time in seconds.
 */
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// The playtime panel: five gift cells at 5, 10, 15, 20 and 30 minutes of today's play, the time played and the time
/// until the gifts start again at the trusted clock's midnight.
/// </summary>
public sealed class PlaytimeRewardController : Component
{
    /// <summary>
    /// The prefix opens the colour and size tags that the suffix closes, so the two must be changed
    /// together.
    /// </summary>
    public const string RefreshPrefix = "Reward refreshes in\n<color=brown><size=25>", RefreshSuffix = "</size></color>";

    public UIButton? buttonClose;
    public UIText? textPlayTime, textRefresh;
    public PanelTimeReward[] panelTimeReward = Array.Empty<PanelTimeReward>();
    public int[] timeReward = PlayTimeCounter.timeReward;
    public AudioSource? audioSource;
    public AudioClip? soundCoin;
    /// <summary>
    /// How many cells have been reached, and so also the 0-based position of the next cell to wait
    /// for. The field of the same name in a cell is that cell's own number, counted from 1.
    /// </summary>
    public int indexReward;
    public TimeSpan timeSpanPlay, timeSpanNewDay;
    public DateTime timeNextDay;
    /// <summary>
    /// The last threshold in seconds: 30 minutes give 1800. From there on Update stops counting and
    /// opens whatever is still closed.
    /// </summary>
    public float maxTime;
    public bool hasShowButtonClaimAll;

    private Action? _onNewDay;
    /// <summary>
    /// The seconds last written to each text; -1 matches no clamped value and so forces a rewrite
    /// after Init.
    /// </summary>
    private int _shownPlay = -1, _shownLeft = -1;

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(() => RewardPanels.Close(this));
        // Kept in a field so that OnDestroy can take the same delegate off the static event, which
        // would otherwise hold on to the destroyed panel.
        PlayTimeCounter.onNewDay += _onNewDay = () => { if (GameObject.ActiveInHierarchy) Init(); };
    }

    protected override void OnDestroy()
    {
        if (_onNewDay is not null) PlayTimeCounter.onNewDay -= _onNewDay;
    }

    protected override void OnEnable() => Init();

    private static float Total => PlayTimeCounter.Instance.totalTime;

    public void Init()
    {
        indexReward = 0;
        hasShowButtonClaimAll = false;
        timeReward = PlayTimeCounter.timeReward;
        maxTime = timeReward[^1] * 60f;
        int cells = Math.Min(panelTimeReward.Length, timeReward.Length);
        for (int i = 0; i < cells; i++)
        {
            panelTimeReward[i].playtimeRewardController = this;
            // The cell's Init does not touch its claim button, so one left visible from an earlier
            // showing has to be hidden here.
            panelTimeReward[i].HideButtonClaim();
            panelTimeReward[i].Init(this, i + 1, timeReward[i]);
        }
        if (cells > 0) panelTimeReward[0].MarkActive();
        // Catches up on thresholds passed before the panel opened. MarkActive comes before
        // ShowButtonClaim because the first starts the pulse and the second stops it. A total
        // exactly on a threshold is left to the Update call below, which tests with >=.
        for (int i = 0; i < cells; i++)
            if (Total > timeReward[i] * 60f)
            {
                panelTimeReward[i].MarkActive();
                indexReward = i + 1;
                panelTimeReward[i].ShowButtonClaim();
            }
        // The next cell to be reached pulses. After 12 minutes the 5 and 10 minute cells are open,
        // indexReward is 2 and the 15 minute cell is marked.
        if (indexReward < cells) panelTimeReward[indexReward].MarkActive();
        timeNextDay = TrustedTime.Today.AddDays(1);
        _shownPlay = _shownLeft = -1;
        // Update may still open a cell, so it runs before the focus looks for a claimable button.
        Update();
        FocusClaimable();
    }

    /// <summary>Only the first unclaimed cell takes presses; the later reached ones wait their turn.</summary>
    public void RefreshClaimable()
    {
        // With two cells claimed only cell 3 takes presses. ClaimReward demands the same order, so
        // button and check must stay in step.
        int next = DataManager.IndexClaimedTimeReward + 1;
        foreach (var c in panelTimeReward)
            if (c.buttonClaim is { } b) b.Interactable = c.indexReward == next;
    }

    private void FocusClaimable()
    {
        // Interactable must be current before the search below, which relies on it to find the
        // claimable cell.
        RefreshClaimable();
        var cell = panelTimeReward.FirstOrDefault(c => c.buttonClaim is { GameObject.ActiveSelf: true, Interactable: true });
        RewardPanels.FocusFirst(this, cell?.buttonClaim, buttonClose);
    }

    protected override void Update()
    {
        float total = Total;
        int cells = Math.Min(panelTimeReward.Length, timeReward.Length);
        if (total < maxTime)
        {
            // Opens at most one cell a frame; if several thresholds were passed at once, the
            // following frames open the rest.
            if (indexReward < cells && total >= timeReward[indexReward] * 60f)
            {
                panelTimeReward[indexReward].ShowButtonClaim();
                indexReward++;
                RefreshClaimable();
                if (indexReward < cells) panelTimeReward[indexReward].MarkActive();
            }
            ShowPlay((int)total);
        }
        else
        {
            // The shown play time stops at the last threshold, however long play goes on.
            ShowPlay((int)maxTime);
            // The flag lets this run once per Init. It opens the cells not yet reached, normally
            // just the last, since its threshold equals maxTime and the branch above no longer
            // runs.
            if (!hasShowButtonClaimAll)
            {
                hasShowButtonClaimAll = true;
                for (int i = indexReward; i < cells; i++) panelTimeReward[i].ShowButtonClaim();
                indexReward = cells;
                RefreshClaimable();
            }
        }
        timeSpanNewDay = timeNextDay - TrustedTime.Now;
        int left = (int)Math.Max(0, timeSpanNewDay.TotalSeconds);
        if (left != _shownLeft && textRefresh is not null)
        {
            _shownLeft = left;
            textRefresh.Text = RefreshPrefix + PlayTimeCounter.HoursMinutesSeconds(timeSpanNewDay) + RefreshSuffix;
        }
    }

    private void ShowPlay(int seconds)
    {
        // Called every frame, but the text is rebuilt only when the whole second changes.
        if (seconds == _shownPlay || textPlayTime is null) return;
        _shownPlay = seconds;
        timeSpanPlay = TimeSpan.FromSeconds(seconds);
        textPlayTime.Text = PlayTimeCounter.MinutesSeconds(seconds);
    }

    /// <summary>
    /// Pays cell <paramref name="indexClaim"/> (1-based) once its threshold is reached and it is not yet claimed
    /// today; false (nothing paid) otherwise.
    /// </summary>
    public bool ClaimReward(int indexClaim, ITEM typeReward, int amount)
    {
        // Keeps the array access below in range. Cell 3, for example, reads timeReward[2]: 15
        // minutes, so 900 seconds of play, with the stored claim number at exactly 2.
        if (indexClaim < 1 || indexClaim > timeReward.Length) return false;
        // The claims are kept as one number, the last cell claimed: cells are claimed in order, so that number says
        // exactly which are paid and none can be paid twice.
        if (Total < timeReward[indexClaim - 1] * 60f || DataManager.IndexClaimedTimeReward != indexClaim - 1) return false;
        DataManager.IndexClaimedTimeReward = indexClaim;
        Rewards.Give(typeReward, amount);
        if (typeReward == ITEM.COIN) RewardPanels.Play(audioSource, soundCoin);
        // Saved after both the claim number and the reward are set, so the two are written
        // together.
        DataManager.Save();
        return true;
    }
}

/// <summary>One playtime gift cell: its threshold, its reward, the claim button or the claimed marker.</summary>
public sealed class PanelTimeReward : Component
{
    public ITEM typeReward;
    public int amount;
    public PulseWhileActive? animator;
    public int timeToGetReward = 5;
    public UIText? textTime, textNumberReward;
    public UIImage? imageReward;
    public GameObject? panelActive, objectClaimed;
    public UIButton? buttonClaim;
    public PlaytimeRewardController? playtimeRewardController;
    public int indexReward;
    public bool hasClaimed;
    public Func<string, Sprite?>? sprites;

    protected override void Awake() => buttonClaim?.OnClick.AddListener(OnClickClaim);

    public void Init(PlaytimeRewardController controller, int index, int time)
    {
        playtimeRewardController = controller;
        indexReward = index;
        timeToGetReward = time;
        if (textTime is not null) textTime.Text = time.ToString(CultureInfo.InvariantCulture) + " MIN";
        if (textNumberReward is not null) textNumberReward.Text = "x" + amount.ToString(CultureInfo.InvariantCulture);
        // The cell's art shows a coin; a reward of another kind lays its own picture over it.
        if (imageReward is not null)
        {
            imageReward.GameObject.SetActive(typeReward != ITEM.COIN);
            imageReward.Sprite = sprites?.Invoke(RewardIcons.Of(typeReward));
        }
        // One stored number covers all cells: with 2 stored, cells 1 and 2 count as claimed.
        // MarkActive and ShowButtonClaim read this flag, so Init has to run before them.
        hasClaimed = DataManager.IndexClaimedTimeReward >= index;
        panelActive?.SetActive(hasClaimed);
        objectClaimed?.SetActive(hasClaimed);
        if (animator is not null) animator.Active = false;
    }

    public void MarkActive()
    {
        // A claimed cell still gets its active look, but only an unclaimed one pulses.
        panelActive?.SetActive(true);
        if (!hasClaimed && animator is not null) animator.Active = true;
    }

    public void ShowButtonClaim()
    {
        // A claimed cell keeps its marker and never gets its button back, so the controller can
        // call this for every reached cell.
        if (hasClaimed) return;
        if (animator is not null) animator.Active = false;
        objectClaimed?.SetActive(false);
        buttonClaim?.GameObject.SetActive(true);
    }

    public void HideButtonClaim() => buttonClaim?.GameObject.SetActive(false);

    public void OnClickClaim()
    {
        if (playtimeRewardController is null || hasClaimed) return;
        if (!playtimeRewardController.ClaimReward(indexReward, typeReward, amount)) return;
        hasClaimed = true;
        // Hidden before the search below, so the focus cannot land on this cell's button again.
        HideButtonClaim();
        objectClaimed?.SetActive(true);
        if (animator is not null) animator.Active = false;
        // The stored claim number has risen by now, so this makes the next cell pressable; the
        // search for a focus target depends on it.
        playtimeRewardController.RefreshClaimable();
        RewardPanels.FocusFirst(playtimeRewardController, playtimeRewardController.panelTimeReward
            .FirstOrDefault(c => c.buttonClaim is { GameObject.ActiveSelf: true, Interactable: true })?.buttonClaim, playtimeRewardController.buttonClose);
    }
}

/// <summary>The picture of each reward kind.</summary>
public static class RewardIcons
{
    /// <summary>
    /// Kinds without a picture of their own fall back to the star. The names are passed to a cell's
    /// sprite lookup.
    /// </summary>
    public static string Of(ITEM item) => item switch
    {
        ITEM.COIN => "icon_coin",
        ITEM.MUSHROOM => "icon_mushroom",
        ITEM.BULLET => "icon_weapon",
        _ => "icon_star",
    };
}
