using System.Globalization;

namespace Tangleleap.Foundation;

/// <summary>Which buttons a question of the confirmation popup shows besides yes.</summary>
public enum PopupForm
{
    /// <summary>Yes, no and close.</summary>
    YesNoWithClose,
    /// <summary>Yes and close.</summary>
    ConfirmWithClose,
    /// <summary>Yes only.</summary>
    ConfirmBox,
}

/// <summary>
/// One of the game's questions or notices: its form, title, message (null where the caller supplies it) and button
/// labels (null for the default "Yes" and "No").
/// </summary>
public sealed record PopupQuestion(PopupForm Form, string Title, string? Message, string? Yes, string? No);

/// <summary>
/// Every text the confirmation popup shows anywhere in the game, kept in this one place so that each screen that asks
/// uses the same words.
/// </summary>
public static class PopupTexts
{
    public const string DefaultYes = "Yes";
    public const string DefaultNo = "No";

    /// <summary>Not enough coins for a boost item or a paid revive in a level.</summary>
    public static readonly PopupQuestion NotEnoughCoins = new(PopupForm.YesNoWithClose, "NOT ENOUGH", "Do you want to get more?", "Go Shop", "No");

    /// <summary>No rewarded video can be shown now.</summary>
    public static readonly PopupQuestion VideoNotAvailable = new(PopupForm.ConfirmBox, "Notice", "Video not available now. Wait a second and Try again!", null, null);

    /// <summary>The rewarded video was closed before its end.</summary>
    public static readonly PopupQuestion VideoSkipped = new(PopupForm.ConfirmBox, "Notice", "you have to watch until ending video", "OK", null);

    /// <summary>The rewarded video failed.</summary>
    public static readonly PopupQuestion VideoFailed = new(PopupForm.ConfirmBox, "Error", "Watching ad failed. Try again!", "OK", null);

    /// <summary>The main menu's free-coin offer; the message is the stored free-coin text.</summary>
    public static readonly PopupQuestion FreeCoinsOffer = new(PopupForm.YesNoWithClose, "Free Coins", null, "Yes", "No");

    /// <summary>Free coins paid in the main menu; the message is <see cref="CoinsGot"/>.</summary>
    public static readonly PopupQuestion FreeCoinsPaidMenu = new(PopupForm.ConfirmBox, "Congratulation", null, "Claim", null);

    /// <summary>Quitting from the main menu.</summary>
    public static readonly PopupQuestion Quit = new(PopupForm.YesNoWithClose, "NOTICE", "DO YOU WANT TO QUIT THIS GAME?", "Yes", "No");

    /// <summary>Free coins paid in the shop; the message is <see cref="CoinsGot"/>.</summary>
    public static readonly PopupQuestion FreeCoinsPaidShop = new(PopupForm.ConfirmBox, "Congratulations", null, "Great", null);

    /// <summary>Not enough gems for a lucky spin.</summary>
    public static readonly PopupQuestion NotEnoughGems = new(PopupForm.ConfirmBox, "OH NO", "Not enough SOUL TOKENS!", null, null);

    /// <summary>Not enough coins for a shop purchase.</summary>
    public static readonly PopupQuestion NotEnoughCoinsShop = new(PopupForm.ConfirmBox, "NOT ENOUGH", "You have not enough coins!!!", null, null);

    /// <summary>An endless mode whose scene is not part of this build.</summary>
    public static readonly PopupQuestion EndlessMissing = new(PopupForm.ConfirmBox, "Notice", "This endless mode is not available in this version of the game.", "OK", null);

    /// <summary>The message of paid free coins.</summary>
    public static string CoinsGot(int amount) => "You got " + amount.ToString(CultureInfo.InvariantCulture) + " coins";

    /// <summary>Every question, for checks over all of them.</summary>
    public static readonly IReadOnlyList<PopupQuestion> All = new[]
    {
        NotEnoughCoins, VideoNotAvailable, VideoSkipped, VideoFailed, FreeCoinsOffer, FreeCoinsPaidMenu, Quit,
        FreeCoinsPaidShop, NotEnoughGems, NotEnoughCoinsShop, EndlessMissing,
    };
}
