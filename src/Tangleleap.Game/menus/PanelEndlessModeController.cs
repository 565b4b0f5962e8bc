using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;
using Tangleleap.Player;

namespace Tangleleap.Menus;

/// <summary>
/// The endless-mode panel: the character as it is dressed now, and the two endless scenes to start. A scene that is
/// not part of this build says so in the confirmation popup instead of failing.
/// </summary>
public sealed class PanelEndlessModeController : Component
{
    public const string SkatingScene = "EndlessRun";
    public const string JetpackScene = "JetpackFly";

    public UIButton? buttonClose, buttonSkating, buttonJetpack;
    /// <summary>The scenes the two buttons start.</summary>
    public string skatingScene = SkatingScene, jetpackScene = JetpackScene;
    public List<CharacterCustomGUI> characterCustomGUIs = new();

    /// <summary>The menu's loading screen shown while an endless scene loads.</summary>
    public GameObject? loadingGUI;

    private bool _bound;

    protected override void Start()
    {
        if (_bound) return;
        _bound = true;
        buttonClose?.OnClick.AddListener(OnClickClose);
        buttonSkating?.OnClick.AddListener(OnClickSkating);
        buttonJetpack?.OnClick.AddListener(OnClickJetpack);
    }

    protected override void OnEnable()
    {
        foreach (var preview in characterCustomGUIs) preview.ChangeCustom(GameConst.LIFE_SMALL);
    }

    public void OnClickClose()
    {
        if (GetComponent<MenuPanel>() is { } panel) panel.Close();
        else GameObject.SetActive(false);
    }

    public void OnClickSkating() => StartEndless(skatingScene);

    public void OnClickJetpack() => StartEndless(jetpackScene);

    private void StartEndless(string scene)
    {
        if (!Engine.Scenes.Exists(scene))
        {
            Engine.Log.Error($"the endless mode scene '{scene}' is not part of this build");
            ConfirmPopup.Ask(PopupTexts.EndlessMissing);
            return;
        }
        GameManager.Instance.isPlayingEndless = true;
        GameObject.Find(StartGame.MenuControllerName)?.GetComponent<Platform.Audio.AudioSource>()?.Stop();
        LoadingCanvas.LoadInBackground(loadingGUI ?? GameManager.Instance.loadingGUIMenu, scene);
    }
}
