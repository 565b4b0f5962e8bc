using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Scenes;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>
/// A fresh game with the scriptable ad network installed, the game registered, a plain scene loaded and the
/// process start-up run (<see cref="Context.Init"/>). The analytics events the ad code logs are collected in
/// <see cref="Events"/>. Frames are physics steps of 0.02 s of real time.
/// </summary>
internal sealed class AdsRig : IDisposable
{
    public const float Step = 0.02f;

    public AdsRig(string scene = "AdsTest", Action<Platform.Storage.MemorySettingsStore>? seed = null, bool init = true, bool ready = true,
        Action<Engine>? setup = null)
    {
        Game = new TestGame();
        seed?.Invoke(Game.Store);
        GameBoot.Register(Game.Engine);
        setup?.Invoke(Game.Engine);
        Ads = AdNetworks.Install(Game.Engine, new FakeAdNetwork());
        Game.LoadScene(scene, _ => { });
        if (!init) return;
        Context.Init();
        if (!ready) return;
        Ads.CompleteInit();
        Steps(2);
    }

    public TestGame Game { get; }
    public Engine Engine => Game.Engine;
    public FakeAdNetwork Ads { get; }
    /// <summary>The analytics events logged so far, in order.</summary>
    public IReadOnlyList<string> Events => ((FakeAnalyticsService)OutsideServices.Of(Engine).Analytics).Names;
    public AdsManager Manager => AdsManager.Instance;
    public AdNetworkAdapter Adapter => AdNetworkAdapter.Instance;

    public void Steps(int count)
    {
        for (int i = 0; i < count; i++) Engine.Tick(Step);
    }

    public void Seconds(float seconds) => Steps((int)MathF.Round(seconds / Step));

    /// <summary>Fills the waiting load of <paramref name="format"/> and runs the frame that delivers it.</summary>
    public void Fill(AdFormat format)
    {
        Assert.True(Ads.Fill(format), $"no {format} load is waiting");
        Steps(1);
    }

    /// <summary>Title and message of the confirmation popup on screen, or null when none shows.</summary>
    public (string Title, string Message)? Popup =>
        ConfirmPopup.Instance is { GameObject.ActiveSelf: true } p ? (p.textTitle!.Text, p.textMessage!.Text) : null;

    public void Dispose() => Game.Dispose();
}
