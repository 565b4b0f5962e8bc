using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Scenes;

/// <summary>
/// The promotion widgets: the small icon with its install caption "UI/AppPromotion" (lower left, a close control at
/// its corner) and the larger picture "UI/PanelPromotion" (in the middle, closed by its corner button). Each is a
/// canvas of its own over the menu; the pressable part stays hidden until a picture has been shown.
/// </summary>
public static class PromotionTemplates
{
    public const string IconPath = "UI/AppPromotion";
    public const string PopupPath = "UI/PanelPromotion";
    public const int SortOrder = 30;

    /// <summary>Seconds after start-up before the menu reveals the promotion icon.</summary>
    public const float IconDelay = 3f;

    public static void Register(Engine engine)
    {
        engine.Templates.Register(IconPath, BuildIcon);
        engine.Templates.Register(PopupPath, BuildPopup);
    }

    private static GameObject BuildIcon()
    {
        var sprites = AssetLibrary.Current.Sprites;
        var root = Ui.Canvas("AppPromotion", SortOrder);
        var holder = root.Child("Widget", stretch: false).At(Anchor.LowerRight, -24, 24, 180, 220);
        var widget = holder.Add<AppPromotionController>();
        var button = holder.Button("Button", null, widget.OnClick, sprites.Get("panel")).At(Anchor.UpperCenter, 0, 0, 180, 220);
        widget.icon = button.Child("Icon", stretch: false).At(Anchor.UpperCenter, 0, -12, 150, 150).Add<UIRawImage>();
        widget.icon.RaycastTarget = false;
        widget.textName = button.Text("Name", "", 20, new Color(0.15f, 0.12f, 0.1f)).At(Anchor.LowerCenter, 0, 8, 170, 50).Get<UIText>();
        widget.button = button.GameObject;
        widget.buttonClose = button.Button("Close", "X", null, sprites.Get("button_round"), labelSize: 20, labelColor: Color.White)
            .At(Anchor.UpperRight, 10, 10, 40, 40).Get<UIButton>();
        button.Active(false);
        return root.GameObject;
    }

    private static GameObject BuildPopup()
    {
        var sprites = AssetLibrary.Current.Sprites;
        var root = Ui.Canvas("PanelPromotion", SortOrder);
        var widget = root.Add<PanelPromotion>();
        var button = root.Button("Button", null, widget.OnClick, sprites.Get("panel")).At(Anchor.MiddleCenter, 0, 0, 680, 460);
        widget.icon = button.Child("Picture", stretch: false).At(Anchor.UpperCenter, 0, -20, 640, 360).Add<UIRawImage>();
        widget.icon.RaycastTarget = false;
        widget.textName = button.Text("Name", "", 30, new Color(0.15f, 0.12f, 0.1f)).At(Anchor.LowerCenter, 0, 14, 640, 50).Get<UIText>();
        widget.button = button.GameObject;
        button.Button("Close", "X", widget.Close, sprites.Get("button_round"), labelSize: 26, labelColor: Color.White)
            .At(Anchor.UpperRight, 14, 14, 56, 56);
        button.Active(false);
        return root.Active(false);
    }

    /// <summary>
    /// Puts the promotion icon into the scene being built, hidden, with the controller that reveals it
    /// <see cref="IconDelay"/> seconds after start-up.
    /// </summary>
    public static GameObject PlaceIcon(Engine engine)
    {
        var icon = engine.Templates.Get(IconPath).Instantiate();
        icon.SetActive(false);
        var reveal = new GameObject("LoadAppController").AddComponent<LoadAppController>();
        reveal.app = icon;
        reveal.timeToShowAppPromotion = IconDelay;
        return icon;
    }
}
