/*
 * Checks how the shipped ad settings and an optional override file in a data folder combine. Each
 * test writes its override into a temporary folder, then calls AdsSetup.Read for the resulting
 * settings or AdsSetup.InstallLocal to see whether a network is set up. The shipped file, loaded
 * through the engine's data, supplies most of the expected values. xUnit makes a new instance for
 * each test case, so the game and the folder start fresh, and Dispose removes both.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Ads;
using Tangleleap.Services;

namespace Tangleleap.Tests.Services;

/// <summary>The local ad network's settings: the shipped file, the data folder's override, turning ads off.</summary>
public sealed class AdSettingsTests : IDisposable
{
    private readonly TestGame _game = new();
    private readonly string _folder = Directory.CreateTempSubdirectory("tangleleap-ads-").FullName;

    public void Dispose()
    {
        _game.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    private void Override(string json) => File.WriteAllText(Path.Combine(_folder, AdNetworkSettings.FileName), json);

    [Fact]
    public void TheShippedSettingsAreSoundAndServeEveryLoad()
    {
        var shipped = _game.Engine.Data.Load<AdNetworkSettings>(AdNetworkSettings.FileName);
        Assert.True(shipped.Enabled);
        Assert.Equal(1.0, shipped.FillRate);
        Assert.All(new[] { AdFormat.Banner, AdFormat.Interstitial, AdFormat.Rewarded, AdFormat.AppOpen },
            f => Assert.False(string.IsNullOrWhiteSpace(shipped.Units.Of(f))));
    }

    [Fact]
    public void AnOverrideChangesOnlyTheFieldsItNamesNestedOnesToo()
    {
        // The key in capitals must still match fillRate, and naming only the rewarded unit must
        // leave the banner unit as shipped, so the merge goes down into nested objects instead of
        // replacing them.
        Override("""{ "FILLRATE": 0.25, "units": { "rewarded": "mine" } }""");
        var s = AdsSetup.Read(_game.Engine, _folder)!;
        var shipped = _game.Engine.Data.Load<AdNetworkSettings>(AdNetworkSettings.FileName);
        Assert.Equal(0.25, s.FillRate);
        Assert.Equal("mine", s.Units.Rewarded);
        Assert.Equal(shipped.Units.Banner, s.Units.Banner);
        Assert.Equal(shipped.RewardedSeconds, s.RewardedSeconds);
    }

    [Theory]
    [InlineData("""{ "fillRate": 1.5 }""", "fillRate")]
    [InlineData("""{ "showFailureRate": -0.1 }""", "showFailureRate")]
    [InlineData("""{ "rewardedSeconds": 0 }""", "rewardedSeconds")]
    [InlineData("""{ "units": { "banner": "" } }""", "units.banner")]
    [InlineData("""{ "fillRate": "lots" }""", "fillRate")]
    [InlineData("""{ "noSuchSetting": 1 }""", "noSuchSetting")]
    [InlineData("""[1, 2]""", "JSON object")]
    [InlineData("""{ "fillRate": """, "not valid JSON")]
    public void ABrokenOverrideGivesOneLineNamingTheProblemAndTheShippedSettings(string json, string named)
    {
        Override(json);
        var s = AdsSetup.Read(_game.Engine, _folder)!;
        // 1.0 is the shipped fill rate pinned by the first test, so a change to the shipped file
        // has to be made in both places.
        Assert.Equal(1.0, s.FillRate);
        var line = Assert.Single(_game.Log.History, l => l.Message.Contains("the shipped ad settings are"));
        Assert.Contains(named, line.Message, StringComparison.OrdinalIgnoreCase);
    }

    [Fact]
    public void AnOverrideFileTooLargeIsNotRead()
    {
        // The JSON is valid and its field is known, so only the size can rule it out: the value
        // alone fills MaxOverrideBytes, and the 15 characters around it push the file over.
        Override("{ \"appId\": \"" + new string('a', AdNetworkSettings.MaxOverrideBytes) + "\" }");
        Assert.Equal(_game.Engine.Data.Load<AdNetworkSettings>(AdNetworkSettings.FileName).AppId, AdsSetup.Read(_game.Engine, _folder)!.AppId);
    }

    [Theory]
    [InlineData(null, null, true)]
    [InlineData("off", null, false)]
    [InlineData(" OFF ", null, false)]
    [InlineData("on", null, true)]
    [InlineData(null, """{ "enabled": false }""", false)]
    public void AdsAreInstalledUnlessTheEnvironmentOrTheSettingsTurnThemOff(string? variable, string? overrideJson, bool installed)
    {
        if (overrideJson is not null) Override(overrideJson);
        // The variable is answered by a function, so the real environment is neither read nor
        // changed.
        var network = AdsSetup.InstallLocal(_game.Engine, _folder, name => name == AdsSetup.EnvironmentVariable ? variable : null);
        Assert.Equal(installed, network is not null);
        Assert.Equal(installed, AdNetworks.Of(_game.Engine) is not null);
    }
}
