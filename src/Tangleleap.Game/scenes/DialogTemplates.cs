using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Menus;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Scenes;

/// <summary>The rate question, built into the level scene's screens (it comes with a completed level).</summary>
public static class DialogTemplates
{
    private static readonly Color Dim = new(0f, 0f, 0f, 0.6f);

    /// <summary>
    /// The rate dialog, hidden: the question, five stars to choose from, "Rate" (off until a star is chosen), "Later"
    /// and "Never". Back answers later.
    /// </summary>
    public static GameObject BuildRate(UIBuilder root, Func<string, Sprite?> S)
    {
        var panel = root.Panel("RateGUI", Dim);
        var c = panel.Add<RateGUIController>();
        c.gui = panel;
        var box = panel.Image("Box", S("panel"), raycastTarget: true).At(Anchor.MiddleCenter, 0, 0, 760, 460);
        c.text = box.Text("Text", "", 34, new Color(0.15f, 0.12f, 0.1f)).At(Anchor.UpperCenter, 0, -40, 680, 110).Get<UIText>();
        var stars = new UIButton[5];
        for (int i = 0; i < 5; i++)
        {
            int star = i + 1;
            var b = box.Button("Star" + star, null, () => c.RateStar(star), S("icon_star")).At(Anchor.MiddleCenter, (i - 2) * 100, 10, 80, 80);
            c.imageStars.Add(b.Get<UIImage>()!);
            stars[i] = b.Get<UIButton>()!;
        }
        var rate = box.Button("buttonRate", "Rate", c.OpenStore, S("button_green"), labelSize: 32, labelColor: Color.White).At(Anchor.LowerCenter, -230, 40, 200, 76);
        var later = box.Button("buttonLater", "Later", c.LaterShow, S("button_blue"), labelSize: 32, labelColor: Color.White).At(Anchor.LowerCenter, 0, 40, 200, 76);
        box.Button("buttonNever", "Never", c.NeverShow, S("button_orange"), labelSize: 32, labelColor: Color.White).At(Anchor.LowerCenter, 230, 40, 200, 76);
        c.buttonRate = rate.Get<UIButton>();
        FocusScope.On(panel, c.LaterShow, stars[4]);
        PlaySoundOnClick.AttachAll(panel);
        return panel.Active(false);
    }
}
