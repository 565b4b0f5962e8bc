using Tangleleap.Level;
using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>
/// Plain left and right buttons instead of the pad: wire a button's press to <see cref="SetMove"/> with -1 or 1
/// and its release with 0. Goes on any HUD object; it needs no fields.
/// </summary>
public class ButtonMoveController : Component
{
    /// <summary>Non-zero starts a walk (left when negative); 0 ends it.</summary>
    public void SetMove(int move)
    {
        var player = GameManager.Instance.playerController;
        if (player is null) return;
        if (move != 0) player.StartWalk(move < 0);
        else player.CancelWalk();
    }
}

/// <summary>Sets the transparency of its object's <see cref="Platform.UI.CanvasGroup"/> from button events wired in the scene.</summary>
public class ButtonCanvasGroup : Component
{
    public Platform.UI.CanvasGroup? canvasGroup;

    protected override void Awake() => canvasGroup ??= GetComponent<Platform.UI.CanvasGroup>();

    public void SetCanvasGroup(float alpha)
    {
        if (canvasGroup is not null) canvasGroup.Alpha = alpha;
    }
}
