using System.Globalization;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The level-start panel of every level after the first: it names the level, offers its boost items (the first
/// offer slides in, the others follow it as they are chained) and starts play with its start button.
/// </summary>
public sealed class PanelBoost2Controller : Component
{
    public UIButton? buttonStart;
    public UIText? textLevel;
    /// <summary>The offers; the first is shown first.</summary>
    public List<FrameItemBoost> items = new();

    private bool _wired;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        buttonStart?.OnClick.AddListener(OnClickStart);
    }

    protected override void OnEnable()
    {
        if (textLevel is not null)
            textLevel.Text = "Level " + GameManager.Instance.CurrentLevel.ToString(CultureInfo.InvariantCulture);
        // Once the level can be started the loading overlay has done its work.
        GameManager.Instance.gameMenusController?.HideLoading();
        _offersDue = true;
    }

    // The offers wake after their panel: they are set going in the first frame the panel is up.
    private bool _offersDue;

    protected override void Update()
    {
        if (!_offersDue) return;
        _offersDue = false;
        if (items.Count > 0) items[0].ShowButtonUse();
    }

    /// <summary>Starts play: the panel goes, the level music starts and the level flow starts the timer.</summary>
    public void OnClickStart()
    {
        var gm = GameManager.Instance;
        var menus = gm.gameMenusController;
        if (menus is null || menus.PlayStarted) return;
        gm.gameStarted = true;
        gm.MusicManager?.PlayMainClip();
        // The start comes first: the gem tutorial it may open goes up before this panel goes, so play never
        // runs for a step in between.
        menus.StartGame();
        menus.ClosePanel(GameObject);
    }
}

/// <summary>
/// The boost offer during play, opened from the HUD: the growth offer for a small character, the bullet offer for a
/// big one (growth shown as used), both shown as used for a powered one. Its start button, or back, goes on playing.
/// </summary>
public sealed class PanelBoostIngame : Component
{
    public UIButton? buttonStart;
    /// <summary>Index 0 the growth offer, index 1 the bullet offer.</summary>
    public List<FrameItemBoost> items = new();

    private bool _wired;

    protected override void Awake()
    {
        if (_wired) return;
        _wired = true;
        buttonStart?.OnClick.AddListener(StartGame);
    }

    private bool _offersDue;

    protected override void OnEnable()
    {
        Services.AdsManager.Instance.ShowBanner();
        _offersDue = true;
    }

    // The offers wake after their panel: they are set going in the first frame the panel is up.
    protected override void Update()
    {
        if (!_offersDue) return;
        _offersDue = false;
        var player = GameManager.Instance.playerController;
        int life = player?.lifes ?? Foundation.GameConst.LIFE_SMALL;
        var growth = items.Count > 0 ? items[0] : null;
        var bullet = items.Count > 1 ? items[1] : null;
        if (life <= Foundation.GameConst.LIFE_SMALL) growth?.ShowButtonUse();
        else if (life < Foundation.GameConst.LIFE_POWER)
        {
            growth?.ShowAsUsed();
            bullet?.ShowButtonUse();
        }
        else
        {
            growth?.ShowAsUsed();
            bullet?.ShowAsUsed();
        }
    }

    /// <summary>Opens the offer over play (from the HUD's button); only while play runs.</summary>
    public void Open()
    {
        var menus = GameManager.Instance.gameMenusController;
        if (menus is null || !menus.PlayStarted || !menus.Panels.PlayRuns || menus.IsDying) return;
        if (GameManager.Instance.playerController is not { isDead: false, levelFinished: false }) return;
        menus.OpenPanel(GameObject, "boost");
    }

    /// <summary>Play goes on: the panel goes and the HUD comes back.</summary>
    public void StartGame()
    {
        var menus = GameManager.Instance.gameMenusController;
        if (menus is null)
        {
            GameObject.SetActive(false);
            return;
        }
        menus.ClosePanel(GameObject);
        menus.ShowControlsGUI();
        if (!Services.GameAdConfig.SHOW_BANNER_INGAME) Services.AdsManager.Instance.HideBanner();
    }
}
