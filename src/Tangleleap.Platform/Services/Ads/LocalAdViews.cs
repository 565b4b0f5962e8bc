using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Input;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.UI;

namespace Tangleleap.Platform.Services.Ads;

/// <summary>
/// What the <see cref="LocalAdNetwork"/> draws: the banner strip at the bottom and the full-screen card, each on a
/// canvas of its own that lives across scene changes. The card counts down in real time (play stands still under it)
/// and takes the keys, the gamepad and the pointer while it is up.
/// </summary>
public sealed class LocalAdViews : Component
{
    /// <summary>The banner draws over the scenes' screens and under their popups.</summary>
    public const int BannerSortOrder = 45;

    /// <summary>The full-screen card draws over every screen of the scenes (the store's trouble bar stays above).</summary>
    public const int CardSortOrder = 900;

    public const float BannerHeight = 80f;

    /// <summary>Real seconds after a card opens during which its keys are ignored (the press that opened it).</summary>
    public const float KeyGuardSeconds = 0.25f;

    /// <summary>Name of the card's panel (the top panel's name while it shows).</summary>
    public const string CardName = "AdCard";

    /// <summary>The panel stack's reason for an open card.</summary>
    public const string PanelReason = "ad";

    public enum CardKind { Interstitial, AppOpen, Rewarded, BannerPage }

    /// <summary>The house ads the cards and the banner advertise: a name and a line.</summary>
    public static readonly (string Name, string Line)[] HouseAds =
    {
        ("Pebble Pals", "The calm puzzle of stones and rivers."),
        ("Orbit Bakery", "Bake bread on a tiny planet. Mind the gravity!"),
        ("Lantern Lake", "Light the lanterns, guide the fish home."),
    };

    public GameObject? bannerRoot, banner, cardRoot;
    public UIText? bannerText, cardTitle, cardLine, cardCountdown, cardFooter, buttonLabel;
    public UIButton? bannerButton, cardButton, cardBody;
    public UIImage? progressFill;
    public GameObject? progressBar;

    private LocalAdNetwork? _network;
    private LocalBannerAd? _bannerOwner;
    private CardKind _kind;
    private float _left;
    private bool _earned, _shown;
    private double _openedAt;
    private int _openedFrame;
    private int _adIndex;
    private Action<bool>? _onEnd;
    private Action? _onClick;

    /// <summary>A card is on screen.</summary>
    public bool CardShown => _shown;

    /// <summary>The kind of the card on screen.</summary>
    public CardKind ShownKind => _kind;

    /// <summary>The reward of the rewarded card on screen is earned (its countdown ran out).</summary>
    public bool Earned => _earned;

    /// <summary>Seconds of real time left on the card's countdown.</summary>
    public float SecondsLeft => _left;

    /// <summary>Whether the card's button can be pressed now (a close control waits for its delay; skip is always there).</summary>
    public bool ButtonEnabled => cardButton is { Interactable: true };

    /// <summary>Whether the banner strip is on screen.</summary>
    public bool BannerShown => banner is { ActiveInHierarchy: true };

    internal static LocalAdViews Create(Engine engine, LocalAdNetwork network)
    {
        var previous = Engine.CurrentOrNull;
        engine.MakeCurrent();
        try { return Build(network); }
        finally { previous?.MakeCurrent(); }
    }

    private static LocalAdViews Build(LocalAdNetwork network)
    {
        var ink = new Color(0.12f, 0.1f, 0.16f);
        var accent = new Color(0.98f, 0.78f, 0.2f);

        // The banner: a strip of full width at the bottom; the whole strip is the ad's click area.
        var bannerCanvas = Ui.Canvas("AdBanner", BannerSortOrder);
        var strip = bannerCanvas.Button("Banner", null, null, null, new Color(0.16f, 0.2f, 0.34f, 0.97f));
        var r = strip.Rect;
        r.AnchorMin = new Vector2(0, 0);
        r.AnchorMax = new Vector2(1, 0);
        r.Pivot = new Vector2(0.5f, 0);
        r.SizeDelta = new Vector2(0, BannerHeight);
        r.AnchoredPosition = Vector2.Zero;
        strip.Image("Badge", null, accent, raycastTarget: false).At(Anchor.MiddleLeft, 16, 0, 56, 36)
            .Text("Text", "Ad", 20, ink);
        var bannerText = strip.Text("Text", "", 30, Color.White).Stretch(90, 8, 20, 8).Get<UIText>()!;

        // The card: the whole screen, a box in the middle, one button at its foot.
        var cardCanvas = Ui.Canvas("AdCards", CardSortOrder);
        var card = cardCanvas.Panel(CardName, new Color(0.05f, 0.04f, 0.08f, 0.97f));
        var body = card.Button("Body", null, null, null, new Color(0.93f, 0.9f, 0.84f)).At(Anchor.MiddleCenter, 0, 10, 960, 560);
        body.Image("Badge", null, accent, raycastTarget: false).At(Anchor.UpperLeft, 20, -20, 70, 40).Text("Text", "Ad", 24, ink);
        var title = body.Text("Title", "", 60, ink).At(Anchor.UpperCenter, 0, -70, 880, 90).Get<UIText>()!;
        var line = body.Text("Line", "", 30, ink).At(Anchor.UpperCenter, 0, -180, 880, 80).Get<UIText>()!;
        var countdown = body.Text("Countdown", "", 40, ink).At(Anchor.MiddleCenter, 0, -40, 880, 60).Get<UIText>()!;
        var bar = body.Image("Progress", null, new Color(0.75f, 0.72f, 0.66f), raycastTarget: false).At(Anchor.MiddleCenter, 0, -100, 700, 24);
        var fill = bar.Image("Fill", null, new Color(0.2f, 0.62f, 0.3f), raycastTarget: false).Stretch().Get<UIImage>()!;
        fill.Type = UIImageType.Filled;
        fill.FillMethod = UIFillMethod.Horizontal;
        var footer = body.Text("Footer", "", 20, new Color(0.35f, 0.33f, 0.38f)).At(Anchor.LowerLeft, 20, 20, 600, 40).Get<UIText>()!;
        footer.Alignment = Anchor.MiddleLeft;
        var button = body.Button("Button", "", null, null, new Color(0.85f, 0.3f, 0.22f), labelSize: 32, labelColor: Color.White)
            .At(Anchor.LowerRight, -24, 24, 300, 84);

        var views = cardCanvas.Add<LocalAdViews>();
        views._network = network;
        views.bannerRoot = bannerCanvas;
        views.banner = strip.Active(false);
        views.bannerText = bannerText;
        views.bannerButton = strip.Get<UIButton>();
        views.cardRoot = card.Active(false);
        views.cardBody = body.Get<UIButton>();
        views.cardTitle = title;
        views.cardLine = line;
        views.cardCountdown = countdown;
        views.progressBar = bar;
        views.progressFill = fill;
        views.cardFooter = footer;
        views.cardButton = button.Get<UIButton>();
        views.buttonLabel = button.GameObject.GetComponentInChildren<UIText>(includeInactive: true);
        views.bannerButton!.OnClick.AddListener(views.OnBannerClicked);
        views.cardButton!.OnClick.AddListener(views.OnButton);
        views.cardBody!.OnClick.AddListener(views.OnBodyClicked);
        GameObject.DontDestroyOnLoad(bannerCanvas);
        GameObject.DontDestroyOnLoad(cardCanvas);
        return views;
    }

    internal void SetBanner(LocalBannerAd ad, bool visible)
    {
        if (visible)
        {
            _bannerOwner = ad;
            if (bannerText is not null && bannerText.Text.Length == 0)
            {
                var (name, line) = HouseAds[_adIndex++ % HouseAds.Length];
                bannerText.Text = name + "  -  " + line;
            }
        }
        else if (!ReferenceEquals(_bannerOwner, ad)) return;
        if (banner is not null && banner.ActiveSelf != visible) banner.SetActive(visible);
    }

    internal void OpenCard(CardKind kind, string unitId, float seconds, Action<bool> onEnd, Action? onClick)
    {
        _kind = kind;
        _left = seconds;
        _earned = false;
        _onEnd = onEnd;
        _onClick = onClick;
        _openedAt = Engine.Time.RealtimeSinceStartup;
        _openedFrame = Engine.Time.FrameCount;
        var (name, line) = HouseAds[_adIndex++ % HouseAds.Length];
        Set(cardTitle, kind switch
        {
            CardKind.BannerPage => "The advertiser's page",
            CardKind.AppOpen => "Welcome back!  " + name,
            _ => name,
        });
        Set(cardLine, kind == CardKind.BannerPage ? "This page stands in for the web page a banner click opens." : line);
        Set(cardFooter, "app " + (_network?.AppId ?? "") + "\nunit " + unitId);
        progressBar?.SetActive(kind == CardKind.Rewarded);
        _shown = true;
        // The canvas (and this component) stays on; the card is the panel that opens and closes.
        if (cardRoot is not null) PanelStack.Of(Engine).Open(cardRoot, PanelReason, PanelEffect.Blocking | PanelEffect.Overlay);
        Refresh();
    }

    private void Refresh()
    {
        switch (_kind)
        {
            case CardKind.Rewarded:
                if (progressFill is not null) progressFill.FillAmount = Progress;
                Set(cardCountdown, _earned ? "Reward earned!" : "Reward in " + LocalFullScreenAd.Seconds(_left) + " s");
                Set(buttonLabel, _earned ? "Close" : "Skip");
                if (cardButton is not null) cardButton.Interactable = true;
                break;
            case CardKind.BannerPage:
                Set(cardCountdown, "");
                Set(buttonLabel, "Back to game");
                if (cardButton is not null) cardButton.Interactable = true;
                break;
            default:
                bool closable = _left <= 0;
                Set(cardCountdown, "");
                Set(buttonLabel, closable ? "Close X" : "Close in " + LocalFullScreenAd.Seconds(_left));
                if (cardButton is not null) cardButton.Interactable = closable;
                break;
        }
    }

    protected internal override void Update()
    {
        // A card taken off the screen by anything but its own button (the stack cleared) still ends, unwatched
        // unless its reward was earned, so that its ad delivers its end.
        if (_shown && cardRoot is { ActiveSelf: false }) End();
        if (!_shown || _left <= 0) return;
        int shownSecond = (int)MathF.Ceiling(_left);
        _left -= Time.UnscaledDeltaTime;
        if (_left <= 0)
        {
            _left = 0;
            if (_kind == CardKind.Rewarded) _earned = true;
        }
        // The texts change once a second; only the progress bar moves every frame (and allocates nothing).
        if ((int)MathF.Ceiling(_left) != shownSecond) Refresh();
        else if (_kind == CardKind.Rewarded && progressFill is not null) progressFill.FillAmount = Progress;
    }

    private float Progress
    {
        get
        {
            float total = (float)(_network?.Settings.RewardedSeconds ?? 1);
            return total <= 0 ? 1 : 1f - _left / total;
        }
    }

    // After the scene's own Update callbacks: a key that ends the card is not seen again by what shows beneath it.
    protected internal override void LateUpdate()
    {
        if (!_shown || Engine.Time.FrameCount == _openedFrame || Engine.Time.RealtimeSinceStartup - _openedAt < KeyGuardSeconds) return;
        var input = Engine.Input;
        bool back = input.GetKeyDown(Key.Escape) || input.GetKeyDown(Key.Backspace) || input.GetButtonDown(GamepadButton.B);
        bool confirm = input.GetKeyDown(Key.Enter) || input.GetKeyDown(Key.Space)
                       || input.GetButtonDown(GamepadButton.A) || input.GetButtonDown(GamepadButton.Start);
        if (back && ButtonEnabled) OnButton();
        // Confirm never skips a video by accident: it closes what may be closed.
        else if (confirm && ButtonEnabled && (_kind != CardKind.Rewarded || _earned)) OnButton();
    }

    /// <summary>The card's button: skip or close. A close control still waiting for its delay does nothing.</summary>
    public void OnButton()
    {
        if (!_shown || !ButtonEnabled) return;
        End();
    }

    private void End()
    {
        bool watched = _kind != CardKind.Rewarded || _earned;
        _shown = false;
        PanelStack.Of(Engine).Close(cardRoot);
        var end = _onEnd;
        _onEnd = null;
        _onClick = null;
        end?.Invoke(watched);
    }

    private void OnBodyClicked()
    {
        if (_shown) _onClick?.Invoke();
    }

    private void OnBannerClicked() => _bannerOwner?.OnClicked();

    private static void Set(UIText? text, string value)
    {
        if (text is not null && text.Text != value) text.Text = value;
    }
}
