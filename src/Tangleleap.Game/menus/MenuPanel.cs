using Tangleleap.Platform.Core;
using Tangleleap.Platform.UI;

namespace Tangleleap.Menus;

/// <summary>
/// A panel of the menu scene: opened over the menu on the panel stack (the menu waits behind it), with its own focus
/// scope whose back action closes it. Opening it again while it shows only brings its focus back.
/// </summary>
public sealed class MenuPanel : Component
{
    /// <summary>The reason menu panels stand in the panel stack with.</summary>
    public const string PanelReason = "menu panel";

    /// <summary>What the open panel does to the scene under it; a panel whose own motion runs on the physics step keeps play running.</summary>
    public PanelEffect effect = PanelEffect.Blocking;

    /// <summary>Runs each time the panel is shown.</summary>
    public Action? onShown;

    public bool IsShown => GameObject.ActiveInHierarchy;

    protected override void Awake()
    {
        Player.GameInput.Actions(Engine);
        var scope = FocusScope.On(GameObject);
        scope.OnCancel ??= Close;
    }

    protected override void OnEnable()
    {
        PanelStack.Of(Engine).Open(GameObject, PanelReason, effect);
        onShown?.Invoke();
    }

    protected override void OnDisable()
    {
        if (!GameObject.IsDestroyed) PanelStack.Of(Engine).Close(GameObject);
    }

    public void Show()
    {
        // Over every other screen of its canvas.
        GameObject.Transform.SetAsLastSibling();
        GameObject.SetActive(true);
    }

    public void Close() => GameObject.SetActive(false);
}
