using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Scenes;

/// <summary>The popup templates: the confirmation popup at "Popup/ConfirmPopup".</summary>
public static class PopupTemplates
{
    /// <summary>Popups draw over every screen of a scene (the store's trouble bar stays above them).</summary>
    public const int SortOrder = 50;

    public static void Register(Engine engine) =>
        engine.Templates.Register(GameResourceConfig.CONFIRM_POPUP_PATH, BuildConfirmPopup);

    /// <summary>
    /// The confirmation popup, hidden: a dimmed screen that takes every touch, a box with the title and message,
    /// yes and no side by side at its foot and a round close button at its corner.
    /// </summary>
    private static GameObject BuildConfirmPopup()
    {
        var sprites = AssetLibrary.Current.Sprites;
        var ink = new Color(0.15f, 0.12f, 0.1f);
        var root = Ui.Canvas("ConfirmPopup", SortOrder);
        var popup = root.Add<ConfirmPopup>();
        var dim = root.Panel("Dim", new Color(0f, 0f, 0f, 0.6f));
        var box = dim.Image("Box", sprites.Get("panel"), raycastTarget: false).At(Anchor.MiddleCenter, 0, 0, 640, 380);
        popup.textTitle = box.Text("Title", "", 56, ink).At(Anchor.UpperCenter, 0, -40, 560, 80).Get<UIText>();
        popup.textMessage = box.Text("Message", "", 30, ink).At(Anchor.MiddleCenter, 0, 20, 560, 110).Get<UIText>();
        var yes = box.Button("ButtonYes", PopupTexts.DefaultYes, null, sprites.Get("button_green"), labelSize: 32, labelColor: Color.White)
            .At(Anchor.LowerCenter, popup.yesBesideNoX, 50, 220, 84);
        var no = box.Button("ButtonNo", PopupTexts.DefaultNo, null, sprites.Get("button_orange"), labelSize: 32, labelColor: Color.White)
            .At(Anchor.LowerCenter, -popup.yesBesideNoX, 50, 220, 84);
        var close = box.Button("ButtonClose", "X", null, sprites.Get("button_round"), labelSize: 30, labelColor: Color.White)
            .At(Anchor.UpperRight, -14, -14, 60, 60);
        popup.buttonYes = yes.Get<UIButton>();
        popup.buttonNo = no.Get<UIButton>();
        popup.buttonClose = close.Get<UIButton>();
        popup.textYes = yes.GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        popup.textNo = no.GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        PlaySoundOnClick.AttachAll(root);
        return root.Active(false);
    }
}
