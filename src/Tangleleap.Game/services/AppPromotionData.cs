namespace Tangleleap.Services;

/// <summary>One promoted app of the promotion list.</summary>
public sealed class AppPromotionData
{
    public string name = "";
    public string link = "";
    public string image = "";
    public string fullImage = "";
    public string id = "";
    public string package = "";

    /// <summary>Weight of the app in the first pick of a widget (0 to <see cref="GetAppPromotion.MaxScore"/>).</summary>
    public int score;
}
