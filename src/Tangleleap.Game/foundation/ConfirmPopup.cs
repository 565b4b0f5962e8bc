using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Foundation;

/// <summary>
/// The game's one confirmation popup: a title, a message and a yes button, with a no and a close button when the
/// question asks for them. It is made from the template at <see cref="GameResourceConfig.CONFIRM_POPUP_PATH"/> on first
/// use in a scene and goes with that scene; opening it again while it shows replaces its texts and actions.
/// </summary>
/// <example>
/// <code>
/// ConfirmPopup.Init().ShowPopupYesNoWithClose("NOTICE", "DO YOU WANT TO QUIT THIS GAME?", Quit, null, "Yes", "No", null);
/// ConfirmPopup.Ask(PopupTexts.VideoFailed);
/// </code>
/// </example>
public sealed class ConfirmPopup : BasePopup
{
    private static ConfirmPopup? _instance;

    public UIText? textTitle, textMessage;

    /// <summary>Where the yes button sits beside the no button, and alone (local x in the popup's box).</summary>
    public float yesBesideNoX = -140f, yesAloneX;

    /// <summary>The live confirmation popup of the running scene, or null before its first use there.</summary>
    public static ConfirmPopup? Instance => Exists(_instance) ? _instance : null;

    /// <summary>Forgets the popup, as in a fresh process (tests).</summary>
    public static void ResetInstance() => _instance = null;

    /// <summary>
    /// The confirmation popup shown on top of the popups: made from its template when the scene has none yet, then
    /// shown. Call one of the show operations on the result.
    /// </summary>
    /// <exception cref="InvalidOperationException">No template is registered at the popup's path.</exception>
    public static ConfirmPopup Init()
    {
        if (!Exists(_instance))
        {
            var template = Resources.Load(GameResourceConfig.CONFIRM_POPUP_PATH)
                ?? throw new InvalidOperationException($"no template is registered under '{GameResourceConfig.CONFIRM_POPUP_PATH}' for the confirmation popup");
            var go = template.Instantiate();
            _instance = go.GetComponent<ConfirmPopup>()
                ?? throw new InvalidOperationException($"the template '{GameResourceConfig.CONFIRM_POPUP_PATH}' makes no {nameof(ConfirmPopup)}");
        }
        _instance!.Show();
        return _instance;
    }

    /// <summary>
    /// Fills the popup: the yes button always shows, the no and close buttons as asked; the actions are replaced (a
    /// missing one does nothing); the labels are "Yes" and "No" unless others are given.
    /// </summary>
    public void ShowPopup(string title, string message, Action? callBackYes, Action? callBackNo, string? stringYes, string? stringNo,
        Action? callBackClose, bool isShowClose, bool isShowNo)
    {
        buttonYes?.GameObject.SetActive(true);
        buttonNo?.GameObject.SetActive(isShowNo);
        buttonClose?.GameObject.SetActive(isShowClose);
        this.callBackYes = callBackYes;
        this.callBackNo = callBackNo;
        this.callBackClose = callBackClose;
        if (textTitle is not null) textTitle.Text = title ?? "";
        if (textMessage is not null) textMessage.Text = message ?? "";
        if (textYes is not null) textYes.Text = string.IsNullOrEmpty(stringYes) ? PopupTexts.DefaultYes : stringYes;
        if (textNo is not null) textNo.Text = string.IsNullOrEmpty(stringNo) ? PopupTexts.DefaultNo : stringNo;
        if (buttonYes is not null)
        {
            var p = buttonYes.Transform.LocalPosition;
            buttonYes.Transform.LocalPosition = p with { X = isShowNo ? yesBesideNoX : yesAloneX };
        }
        Focus(buttonYes);
    }

    /// <summary>A question with yes, no and close.</summary>
    public void ShowPopupYesNoWithClose(string title, string message, Action? callBackYes = null, Action? callBackNo = null,
        string? stringYes = null, string? stringNo = null, Action? callBackClose = null) =>
        ShowPopup(title, message, callBackYes, callBackNo, stringYes, stringNo, callBackClose, isShowClose: true, isShowNo: true);

    /// <summary>A notice with yes and close.</summary>
    public void ShowPopupConfirmWithClose(string title, string message, Action? callBackYes = null, Action? callBackNo = null,
        string? stringYes = null, string? stringNo = null, Action? callBackClose = null) =>
        ShowPopup(title, message, callBackYes, callBackNo, stringYes, stringNo, callBackClose, isShowClose: true, isShowNo: false);

    /// <summary>A notice with the yes button only.</summary>
    public void ShowConfirmBox(string title, string message, Action? callBackYes = null, Action? callBackNo = null,
        string? stringYes = null, string? stringNo = null, Action? callBackClose = null) =>
        ShowPopup(title, message, callBackYes, callBackNo, stringYes, stringNo, callBackClose, isShowClose: false, isShowNo: false);

    /// <summary>
    /// Opens the popup with one of the game's questions: its form, title, message and labels.
    /// <paramref name="message"/> stands in for the question's own message (the stored free-coin text, an amount).
    /// </summary>
    public static ConfirmPopup Ask(PopupQuestion question, Action? yes = null, Action? no = null, Action? close = null, string? message = null)
    {
        var popup = Init();
        var text = message ?? question.Message ?? "";
        switch (question.Form)
        {
            case PopupForm.YesNoWithClose: popup.ShowPopupYesNoWithClose(question.Title, text, yes, no, question.Yes, question.No, close); break;
            case PopupForm.ConfirmWithClose: popup.ShowPopupConfirmWithClose(question.Title, text, yes, no, question.Yes, question.No, close); break;
            default: popup.ShowConfirmBox(question.Title, text, yes, no, question.Yes, question.No, close); break;
        }
        return popup;
    }

    protected override void OnDestroy()
    {
        base.OnDestroy();
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
