using System.Globalization;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Level;

/// <summary>
/// The level-start panel of every level after the first: it names the level and starts play with its start
/// button. The boost items it will offer arrive with the in-level panels.
/// </summary>
public sealed class PanelBoost2Controller : Component
{
    public UIButton? buttonStart;
    public UIText? textLevel;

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
