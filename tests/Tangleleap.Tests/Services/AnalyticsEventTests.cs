/*
 * Checks the exact names and parameters of the analytics events that FBAnalytics sends. The
 * constructor puts a fake service in the engine's outside services, the test calls a logging
 * method, and the fake's event list is read back.
 */
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

public sealed class AnalyticsEventTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly FakeAnalyticsService _analytics = new();

    public AnalyticsEventTests() => OutsideServices.Of(_game.Engine).Analytics = _analytics;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each row holds an action, not a result, so nothing is logged until the test runs it, after
    /// the constructor has installed the fake. In the promotion rows each space becomes its own
    /// underscore, so two spaces give two, while letters, dashes and dots pass unchanged.
    /// </summary>
    public static TheoryData<Action, string> Events => new()
    {
        { () => FBAnalytics.LogVideoAd("shop_bullet_" + 3), "video_shop_bullet_3" },
        { () => FBAnalytics.LogVideoAd("shop_item_" + global::Tangleleap.Foundation.TypeBoost.STAR), "video_shop_item_STAR" },
        { () => FBAnalytics.LogEvent(FBAnalytics.EventLimitAppOpen), "limit app open" },
        { () => FBAnalytics.LogEvent(FBAnalytics.PromotionEventName(FBAnalytics.PrefixShowCrossIcon, "Jungle  Run 2")), "SHOW_CROSS_ICONJungle__Run_2" },
        { () => FBAnalytics.LogEvent(FBAnalytics.PromotionEventName(FBAnalytics.PrefixClickPopup, "Ä-b.c")), "CLICK_POPUPÄ-b.c" },
    };

    [Theory]
    [MemberData(nameof(Events))]
    public void Event_names_are_formed_as_the_game_reports_them(Action log, string name)
    {
        log();
        // Assert.Single also fails when one call logs a second event.
        var e = Assert.Single(_analytics.Events);
        Assert.Equal(name, e.Name);
        Assert.Null(e.Parameter);
    }

    [Fact]
    public void The_daily_claim_carries_its_index()
    {
        FBAnalytics.LogClaimDailyLogin(0);
        var e = Assert.Single(_analytics.Events);
        Assert.Equal(("claim_daily_login", "index", 0), (e.Name, e.Parameter, e.Value));
    }
}
