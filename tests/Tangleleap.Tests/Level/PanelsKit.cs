using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Services;

namespace Tangleleap.Tests.Level;

/// <summary>Helpers of the level panel tests: the level with a scriptable ad network, videos, the popup.</summary>
public static class PanelsKit
{
    /// <summary>The level scene on the fixture map at <paramref name="level"/> (tutorial seen), every ad filled at once.</summary>
    public static (LevelHarness H, FakeAdNetwork Ads) WithAds(int level = 2, Action<Platform.Storage.MemorySettingsStore>? seed = null)
    {
        FakeAdNetwork? ads = null;
        var h = LevelHarness.Map(FlowTestKit.FixtureMap, level, s => { FlowTestKit.TutorialSeen(s); seed?.Invoke(s); }, e =>
        {
            ads = AdNetworks.Install(e, new FakeAdNetwork { AutoFill = true });
            Context.Init();
        });
        h.Steps(3);
        return (h, ads!);
    }

    public enum Video { Watched, Skipped }

    /// <summary>Plays the rewarded video now on screen to its end or closes it early.</summary>
    public static void Finish(LevelHarness h, FakeAdNetwork ads, Video video)
    {
        h.Steps(2);
        var ad = ads.Showing(AdFormat.Rewarded) ?? throw new InvalidOperationException("no rewarded video is showing");
        if (video == Video.Watched) ad.Earn();
        h.Steps(1);
        ad.Close();
        h.Steps(3);
    }

    /// <summary>The title of the confirmation popup when it shows, else null.</summary>
    public static string? PopupTitle => ConfirmPopup.Instance is { GameObject.ActiveInHierarchy: true } p ? p.textTitle!.Text : null;

    /// <summary>The stored coin balance.</summary>
    public static int Coins(LevelHarness h) => h.Game.Store.GetInt("COINS", 0);

    /// <summary>Runs frames until the offer has slid in (its show routine waits a second of real time).</summary>
    public static void UntilShown(LevelHarness h, FrameItemBoost offer) =>
        Assert.True(h.RunUntil(() => offer.Shown, 200), $"the {offer.typeBoost} offer does not come forward");

    public static bool Visible(Platform.UI.UIButton? b) => b is { GameObject.ActiveInHierarchy: true };
}
