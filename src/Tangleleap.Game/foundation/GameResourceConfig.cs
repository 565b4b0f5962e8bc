namespace Tangleleap.Foundation;

/// <summary>Resource paths the game loads templates from.</summary>
public static class GameResourceConfig
{
    /// <summary>Template of the confirmation popup.</summary>
    public const string CONFIRM_POPUP_PATH = "Popup/ConfirmPopup";
}
