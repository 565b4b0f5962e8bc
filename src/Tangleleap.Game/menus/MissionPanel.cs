/*
 * Draws the day's missions as rows and pays gems for completed ones. When the panel is enabled, or
 * a new day arrives while it shows, ResetMission matches the counter's mission ids to their
 * definitions and hands each to a row's Init, which draws the progress read from MissionCounter. A
 * press on a row goes up to the controller's ClaimMission, which pays only if the counter accepts
 * the claim; the row then swaps its button for the claimed marker. Between resets, Update only
 * keeps the countdown text current.
 */
using System.Globalization;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Progression;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// The mission panel: today's three missions with their progress and claim buttons, and the time left until the
/// missions are replaced at the trusted clock's midnight. A claim pays its gems once.
/// </summary>
public sealed class MissionController : Component
{
    public const string RefreshPrefix = "New missions in ";

    public MissionManager? missionManager;
    /// <summary>
    /// Row i shows the mission whose id stands at position i in the counter's list, so the array
    /// order is the display order.
    /// </summary>
    public PanelMissionItem[] panelMissionItem = Array.Empty<PanelMissionItem>();
    public UIButton? buttonClose;
    public UIText? textTimeRefresh;
    public AudioSource? audioSource;
    public AudioClip? soundCoin;
    public DateTime timeNextDay;
    public TimeSpan timeSpanNewDay;

    private Action? _onNewDay;
    /// <summary>
    /// The whole second the countdown text was last written for. Update clamps its value to 0 or
    /// more, so -1 never matches and forces a rewrite.
    /// </summary>
    private int _shownSecond = -1;

    protected override void Awake()
    {
        buttonClose?.OnClick.AddListener(() => RewardPanels.Close(this));
        // The delegate is kept in a field so that OnDestroy can remove this same instance; the
        // event is static and would otherwise go on holding the destroyed panel. A hidden panel
        // skips the reset because OnEnable does it on the next showing.
        PlayTimeCounter.onNewDay += _onNewDay = () => { if (GameObject.ActiveInHierarchy) ResetMission(); };
    }

    protected override void OnDestroy()
    {
        if (_onNewDay is not null) PlayTimeCounter.onNewDay -= _onNewDay;
    }

    protected override void OnEnable() => ResetMission();

    /// <summary>Fills the rows with today's missions.</summary>
    public void ResetMission()
    {
        var counter = MissionCounter.Instance;
        // Runs before the ids and progress are read below, so the rows are filled from an
        // initialised counter.
        counter.Init();
        missionManager ??= counter.missionManager;
        timeNextDay = TrustedTime.Today.AddDays(1);
        _shownSecond = -1;
        for (int i = 0; i < panelMissionItem.Length; i++)
        {
            var row = panelMissionItem[i];
            // Rows beyond the number of stored ids get null as well, and are hidden like those
            // with an unknown id.
            MissionData? data = i < counter.missionID.Length ? missionManager?.data.FirstOrDefault(d => d.id == counter.missionID[i]) : null;
            // A stored id without a definition leaves its row out rather than showing an empty mission.
            row.GameObject.SetActive(data is not null);
            if (data is not null) row.Init(this, data);
        }
        // This search must follow the loop, because each row's Init decides whether its claim
        // button is active and pressable. With no such row, the focus falls to the close button.
        var claimable = panelMissionItem.FirstOrDefault(r => r.GameObject.ActiveSelf && r.buttonClaim is { } b && b.GameObject.ActiveSelf && b.Interactable);
        RewardPanels.FocusFirst(this, claimable?.buttonClaim, buttonClose);
        Update();
    }

    protected override void Update()
    {
        timeSpanNewDay = timeNextDay - TrustedTime.Now;
        // Truncates to whole seconds, so 59.9 left counts as 59 and the text is rebuilt once a
        // second, not every frame. Past midnight it stays at 0 until ResetMission sets the next
        // day.
        int second = (int)Math.Max(0, timeSpanNewDay.TotalSeconds);
        if (second == _shownSecond || textTimeRefresh is null) return;
        _shownSecond = second;
        textTimeRefresh.Text = RefreshPrefix + PlayTimeCounter.HoursMinutesSeconds(timeSpanNewDay);
    }

    /// <summary>Pays a completed mission's gems once; false when it was not claimable (nothing changes then).</summary>
    public bool ClaimMission(MissionData data)
    {
        // The counter is asked before any gems move, so a refused claim leaves the balance as it
        // was.
        if (!MissionCounter.Instance.ClaimMission(data.type)) return false;
        // SetGems takes the new balance, not the increase, so the reward is added here: 120 gems
        // and a reward of 30 write 150.
        int gems = DataManager.NumberGem + data.reward;
        RewardPanels.SetGems(gems);
        DataManager.Save();
        if (gems >= GameConst.GEM_SPIN) GameObject.FindObjectOfType<StartGame>()?.ShowAlertSpin();
        RewardPanels.Play(audioSource, soundCoin);
        return true;
    }
}

/// <summary>One mission row: icon, text, progress bar and count, gem reward, claim button or claimed marker.</summary>
public sealed class PanelMissionItem : Component
{
    public UIImage? imageIcon;
    public UIText? textContent, textProgress, textReward;
    public UISlider? sliderProgress;
    public UIButton? buttonClaim;
    public GameObject? objectClaimed;
    public Sprite? spriteButtonNormal, spriteButtonActive;
    public MissionController? missionController;
    public MissionData? missionData;
    /// <summary>Looks a sprite up by name (the icon of a definition).</summary>
    public Func<string, Sprite?>? sprites;

    protected override void Awake() => buttonClaim?.OnClick.AddListener(OnClickClaim);

    public void Init(MissionController controller, MissionData data)
    {
        // Both fields are set before Refresh, which draws nothing without missionData;
        // OnClickClaim later needs both.
        missionController = controller;
        missionData = data;
        Refresh();
    }

    public void Refresh()
    {
        if (missionData is not { } data) return;
        var c = CultureInfo.InvariantCulture;
        int p = MissionCounter.Instance.GetMissionValue(data.id);
        if (imageIcon is not null) imageIcon.Sprite = sprites?.Invoke(data.spriteIcon);
        if (textContent is not null) textContent.Text = data.FormatContent();
        // Progress beyond the goal is cut to it, so 7 of 5 reads 5/5. The claimed marker is
        // compared before the raise to 0 below, which could otherwise hide it.
        int s = Math.Min(p, data.value);
        string target = data.value.ToString(c);
        if (s == MissionCounter.Claimed)
        {
            buttonClaim?.GameObject.SetActive(false);
            objectClaimed?.SetActive(true);
            if (textProgress is not null) textProgress.Text = target + "/" + target;
            sliderProgress?.SetValueWithoutNotify(1f);
        }
        else
        {
            s = Math.Max(0, s);
            if (textProgress is not null) textProgress.Text = s.ToString(c) + "/" + target;
            // The cast keeps the division fractional: 3 of 5 fills the bar to 0.6, where whole
            // numbers would give 0.
            sliderProgress?.SetValueWithoutNotify((float)s / data.value);
            buttonClaim?.GameObject.SetActive(true);
            objectClaimed?.SetActive(false);
        }
        if (textReward is not null) textReward.Text = "x" + data.reward.ToString(c);
        RewardPanels.SetClaimable(buttonClaim, s >= data.value, spriteButtonActive, spriteButtonNormal);
    }

    public void OnClickClaim()
    {
        if (missionController is null || missionData is null) return;
        if (!missionController.ClaimMission(missionData)) return;
        objectClaimed?.SetActive(true);
        buttonClaim?.GameObject.SetActive(false);
        // The pressed button has just been hidden, so the focus must leave it. Passing null as the
        // first choice sends it to the close button.
        RewardPanels.FocusFirst(missionController, null, missionController.buttonClose);
    }
}
