using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Storage;
using Tangleleap.Platform.UI;

namespace Tangleleap.Foundation;

/// <summary>
/// The small bar at the foot of the screen that tells the player, in every scene, that progress cannot be saved (a
/// read-only data folder) or that the disk is full, for as long as the settings store is in that trouble. Made once
/// at boot on its own canvas above every scene's; it keeps across scene changes and takes no pointer events.
/// </summary>
public sealed class StoreNotice : Component
{
    public const string ObjectName = "StoreNotice";

    /// <summary>Above every canvas of the scenes.</summary>
    public const int SortOrder = 1000;

    public GameObject? bar;
    public UIText? message;

    private StoreTrouble _shown;

    /// <summary>What the bar says now; empty while it is hidden.</summary>
    public string ShownText => bar is { ActiveSelf: true } && message is not null ? message.Text : "";

    /// <summary>Builds the notice's canvas as a persistent object of <paramref name="engine"/>.</summary>
    public static StoreNotice Create(Engine engine)
    {
        engine.MakeCurrent();
        var root = Ui.Canvas(ObjectName, SortOrder);
        var notice = root.Add<StoreNotice>();
        // Between the on-screen pad and the A button of a level, below the menu's grid; two lines of text.
        var bar = root.Image("Bar", null, new Color(0.45f, 0.05f, 0.05f, 0.92f), raycastTarget: false).At(Anchor.LowerCenter, 0, 6, 520, 60);
        notice.message = bar.Text("Message", "", 20, Color.White).Stretch(12, 4, 12, 4).Get<UIText>();
        notice.bar = bar.Active(false);
        GameObject.DontDestroyOnLoad(root);
        notice.Refresh();
        return notice;
    }

    protected override void Update() => Refresh();

    /// <summary>Shows, changes or hides the bar when the store's trouble changed; otherwise does nothing.</summary>
    public void Refresh()
    {
        var trouble = Engine.Settings.Trouble;
        if (trouble == _shown && (bar is null || bar.ActiveSelf == (trouble != StoreTrouble.None))) return;
        _shown = trouble;
        if (message is not null) message.Text = StoreTroubleText.For(trouble);
        bar?.SetActive(trouble != StoreTrouble.None);
    }
}
