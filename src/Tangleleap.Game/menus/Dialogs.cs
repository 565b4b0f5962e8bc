using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Services.Application;
using Tangleleap.Platform.UI;
using Tangleleap.Services;

namespace Tangleleap.Menus;

/// <summary>
/// The rate question: one to five stars, then the store page; "later" closes it, "never" closes it for good. Shown
/// as a panel over the level-complete screen or the menu.
/// </summary>
public sealed class RateGUIController : Component
{
    /// <summary>The store page of the game.</summary>
    public const string StorePage = AppServices.StorePageAddress;

    public UIText? text;
    public GameObject? gui;
    public UIButton? buttonRate;
    public List<UIImage> imageStars = new();

    private int currentStar;

    public int CurrentStar => currentStar;

    protected override void Awake()
    {
        if (text is not null) text.Text = StaticStrings.RateDialogText;
        if (buttonRate is not null) buttonRate.Interactable = false;
    }

    protected override void OnEnable()
    {
        if (gui is not null) PanelStack.Of(Engine).Open(gui, "rate");
    }

    protected override void OnDisable()
    {
        if (gui is not null && !gui.IsDestroyed) PanelStack.Of(Engine).Close(gui);
    }

    /// <summary>Chooses <paramref name="star"/> stars (counted from 1): the stars up to it light, and rating is possible.</summary>
    public void RateStar(int star)
    {
        currentStar = star;
        if (buttonRate is not null) buttonRate.Interactable = star > 0;
        for (int i = 0; i < imageStars.Count; i++)
            imageStars[i].Color = i < star ? new Color(1, 1, 1, 1) : new Color(0, 0, 0, 1);
    }

    public void OpenStore()
    {
        DataManager.SetInt(StaticStrings.PrefsRateWasDone, 1);
        DataManager.Save();
        AdsManager.Instance.IsRate = true;
        Engine.App.OpenUrl(StorePage);
        Hide();
    }

    public void LaterShow() => Hide();

    public void NeverShow()
    {
        Hide();
        DataManager.SetInt(StaticStrings.PrefsRateWasDone, 1);
        DataManager.Save();
    }

    /// <summary>Shows the question from the start: no star chosen, rating not possible yet.</summary>
    public void Show()
    {
        RateStar(0);
        gui?.SetActive(true);
    }

    private void Hide() => gui?.SetActive(false);
}

/// <summary>
/// The consent notice: device identifiers are shared with advertising and analytics partners; "Read more" opens their
/// privacy policy (an address of the settings), OK closes it.
/// </summary>
public sealed class CookiesGUIController : Component
{
    /// <summary>The stored setting that holds the privacy-policy address; the built-in address when it is not set.</summary>
    public const string PolicyUrlKey = "CookiesPolicyUrl";

    public UIText? TitleText, messageText, okButton, readmoreButton;
    public GameObject? gui;

    /// <summary>The privacy-policy address in use: the setting when it is a web address the opener accepts, else the built-in one.</summary>
    public static string PolicyUrl
    {
        get
        {
            var stored = DataManager.GetString(PolicyUrlKey, "");
            return stored.StartsWith("https://", StringComparison.OrdinalIgnoreCase) && UrlOpening.IsAllowed(stored, out _)
                ? stored : StaticStrings.cookiesPolicyUrl;
        }
    }

    protected override void Awake()
    {
        if (TitleText is not null) TitleText.Text = StaticStrings.cookiesDialogTitle;
        if (messageText is not null) messageText.Text = StaticStrings.cookiesDialogMessage;
        if (okButton is not null) okButton.Text = StaticStrings.cookiesOkButton;
        if (readmoreButton is not null) readmoreButton.Text = StaticStrings.cookiesReadMoreButton;
    }

    protected override void OnEnable()
    {
        if (gui is not null) PanelStack.Of(Engine).Open(gui, "consent");
    }

    protected override void OnDisable()
    {
        if (gui is not null && !gui.IsDestroyed) PanelStack.Of(Engine).Close(gui);
    }

    /// <summary>Shows the notice when it is due (once, on the first start) and records that it was shown.</summary>
    public bool ShowIfDue()
    {
        if (!ConsentNotice.IsDue) return false;
        ConsentNotice.MarkShown();
        gui?.Transform.SetAsLastSibling();
        gui?.SetActive(true);
        return true;
    }

    public void OpenBrowserAndReadMore()
    {
        Engine.App.OpenUrl(PolicyUrl);
        CloseDialog();
    }

    public void CloseDialog() => gui?.SetActive(false);
}
