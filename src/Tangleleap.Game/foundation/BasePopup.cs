using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Foundation;

/// <summary>
/// A popup: a question or notice with yes, no and close buttons, shown as a blocking panel on the engine's
/// <see cref="PanelStack"/>. All popups share one stack: opening a popup over another hides the lower one (its close
/// action runs), and closing the upper one brings the lower one back.
/// </summary>
/// <remarks>
/// <para>Keyboard and gamepad: the directions move the focus between the yes and no buttons (the focused one is shown a
/// little larger), confirm (Enter, Space, the gamepad's A) presses it, and back (Escape, Backspace, the gamepad's B)
/// closes the popup, or answers no when it has no close button, or presses yes when yes is its only button. Only the
/// popup on top answers, the key that opened it does nothing to it in the same frame, and a confirm in its first
/// quarter second is ignored.</para>
/// <para>Play stands still from the moment the first popup opens until the last one closes, also while one popup
/// gives way to another.</para>
/// </remarks>
public class BasePopup : Component
{
    private static readonly List<BasePopup> Stack = new();

    /// <summary>The popups opened and not yet closed, bottom first; the last one is the current popup.</summary>
    public static IReadOnlyList<BasePopup> StackPopup => Stack;

    /// <summary>The top of the stack, or null when no popup is open.</summary>
    public static BasePopup? CurrentPopup => Stack.Count == 0 ? null : Stack[^1];

    public UIButton? buttonClose, buttonYes, buttonNo;
    /// <summary>The labels of the yes and no buttons.</summary>
    public UIText? textYes, textNo;
    public Action? callBackClose, callBackYes, callBackNo;

    /// <summary>Real seconds after the popup opens during which confirm is ignored.</summary>
    public const float ConfirmGuardSeconds = 0.25f;

    /// <summary>The reason popups stand in the panel stack with.</summary>
    public const string PanelReason = "popup";

    // Held while one popup gives way to another, so that play cannot run for a moment in between.
    private static readonly object ChangeKey = new();

    private bool _connected;
    private (bool Yes, bool No)? _hiddenButtons;
    private UIButton? _focus;
    private FocusScope? _scope;

    /// <summary>The button that confirm presses now.</summary>
    public UIButton? FocusedButton =>
        FocusNavigator.Of(Engine).Current is UIButton b && (ReferenceEquals(b, buttonYes) || ReferenceEquals(b, buttonNo)) ? b : _focus;

    /// <summary>Empties the shared stack, as in a fresh process (tests).</summary>
    public static void ResetStack() => Stack.Clear();

    /// <summary>Whether <paramref name="popup"/> still stands in a live scene of the running engine.</summary>
    protected static bool Exists(BasePopup? popup) =>
        popup is not null && popup.IsAlive && ReferenceEquals(popup.Engine, Engine.Current);

    protected override void OnEnable()
    {
        // Open on the panel stack before the lower popup leaves it: play stays stopped all along.
        PanelStack.Of(Engine).Open(GameObject, PanelReason);
        var current = CurrentPopup;
        if (current is not null && !ReferenceEquals(current, this) && Exists(current)) current.Hide();
        // A popup shown again while it waits lower in the stack moves to the top; it is never in the stack twice.
        Stack.Remove(this);
        Stack.Add(this);
        if (!_connected) ConnectButtons();
        Focus(buttonYes);
    }

    protected override void OnDisable()
    {
        if (!GameObject.IsDestroyed) PanelStack.Of(Engine).Close(GameObject);
    }

    // A destroyed popup would be passed over when the stack unwinds; it leaves at once instead.
    protected override void OnDestroy() => Stack.Remove(this);

    /// <summary>
    /// Runs the close action and hides the popup with its yes and no buttons. A popup that is hidden already stays so
    /// and its close action does not run again.
    /// </summary>
    public void Hide()
    {
        if (!GameObject.ActiveSelf) return;
        callBackClose?.Invoke();
        PanelStack.Of(Engine).Close(GameObject);
        if (GameObject.ActiveSelf) GameObject.SetActive(false);
        _hiddenButtons = (buttonYes is { GameObject.ActiveSelf: true }, buttonNo is { GameObject.ActiveSelf: true });
        buttonYes?.GameObject.SetActive(false);
        buttonNo?.GameObject.SetActive(false);
    }

    /// <summary>
    /// Shows the popup, which puts it on top of the stack, with the yes and no buttons it had when it was last hidden
    /// (a popup brought back from under another one must still be answerable).
    /// </summary>
    public void Show()
    {
        if (_hiddenButtons is var (yes, no))
        {
            _hiddenButtons = null;
            buttonYes?.GameObject.SetActive(yes);
            buttonNo?.GameObject.SetActive(no);
        }
        GameObject.SetActive(true);
    }

    /// <summary>
    /// Closes the popup on top of the stack, whichever popup's button asked, and shows the next one below that still
    /// exists (popups of a scene that is gone are passed over). Nothing happens when no popup is open.
    /// </summary>
    public static void CloseCurrentPopup()
    {
        if (Stack.Count == 0) return;
        var engine = Engine.Current;
        var panels = PanelStack.Of(engine);
        panels.Hold(ChangeKey, "popup change", PanelReason, PanelEffect.Blocking);
        try
        {
            var top = Stack[^1];
            Stack.RemoveAt(Stack.Count - 1);
            if (Exists(top)) top.Hide();
            while (Stack.Count > 0)
            {
                var next = Stack[^1];
                Stack.RemoveAt(Stack.Count - 1);
                if (!Exists(next)) continue;
                // One still shown (it was never hidden) keeps its place on top; any other one shows and pushes itself.
                if (next.GameObject.ActiveSelf) Stack.Add(next);
                else next.Show();
                break;
            }
        }
        finally { panels.Release(ChangeKey); }
    }

    /// <summary>Gives the keyboard focus to <paramref name="button"/> (one of this popup's yes and no buttons).</summary>
    public void Focus(UIButton? button)
    {
        _focus = button;
        if (_scope is not null) _scope.DefaultFocus = button;
        FocusNavigator.Of(Engine).Focus(button);
    }

    private void ConnectButtons()
    {
        _connected = true;
        // The keys go through the UI's one focus: yes and no in turn, back answers as below.
        Player.GameInput.Actions(Engine);
        _scope = FocusScope.On(GameObject, Back);
        _scope.ConfirmGuardSeconds = ConfirmGuardSeconds;
        _scope.Order.Clear();
        if (buttonYes is not null) _scope.Order.Add(buttonYes);
        if (buttonNo is not null) _scope.Order.Add(buttonNo);
        _scope.Wrap = true;
        buttonClose?.OnClick.AddListener(CloseCurrentPopup);
        buttonYes?.OnClick.AddListener(() =>
        {
            // Taken before closing: the close action may show this popup again with other actions.
            var yes = callBackYes;
            CloseCurrentPopup();
            yes?.Invoke();
        });
        buttonNo?.OnClick.AddListener(() =>
        {
            var no = callBackNo;
            CloseCurrentPopup();
            no?.Invoke();
        });
    }

    // Back closes the popup, or answers no when it has no close button, or presses yes when yes is its only button.
    private void Back()
    {
        var answer = Shown(buttonClose) ? buttonClose : Shown(buttonNo) ? buttonNo : Shown(buttonYes) && !Shown(buttonNo) ? buttonYes : null;
        answer?.Press();
    }

    private static bool Shown(UIButton? b) => b is not null && b.GameObject.ActiveInHierarchy;
}
