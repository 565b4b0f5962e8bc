using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services.Ads;

namespace Tangleleap.Services;

/// <summary>
/// Installs the local ad network in a run with a window. Its settings are the shipped "Data/ads.json" with the
/// fields of an "ads.json" in the data folder laid over them; the environment variable
/// <see cref="EnvironmentVariable"/> = "off" turns ads off for one run. Headless runs never call this, so they show no ads.
/// </summary>
public static class AdsSetup
{
    public const string EnvironmentVariable = "TANGLELEAP_ADS";

    /// <summary>
    /// Installs the local ad network in <paramref name="engine"/> unless ads are off; returns it, or null. A broken
    /// override file gives one log line and the shipped settings; a broken shipped file is reported by boot's data
    /// check, and the run then has no ads.
    /// </summary>
    public static LocalAdNetwork? InstallLocal(Engine engine, string? dataFolder, Func<string, string?>? environment = null)
    {
        environment ??= Environment.GetEnvironmentVariable;
        if (string.Equals(environment(EnvironmentVariable)?.Trim(), "off", StringComparison.OrdinalIgnoreCase))
        {
            engine.Log.Info($"ads: off for this run ({EnvironmentVariable}=off)");
            return null;
        }
        var settings = Read(engine, dataFolder);
        if (settings is null) return null;
        if (!settings.Enabled)
        {
            engine.Log.Info("ads: off in the ad settings (\"enabled\": false)");
            return null;
        }
        return AdNetworks.Install(engine, new LocalAdNetwork(settings, engine.Random.Seed));
    }

    /// <summary>The settings the run uses: the shipped ones with the data folder's override, or null when the shipped file is broken.</summary>
    public static AdNetworkSettings? Read(Engine engine, string? dataFolder)
    {
        AdNetworkSettings shipped;
        try { shipped = engine.Data.Load<AdNetworkSettings>(AdNetworkSettings.FileName); }
        catch (DataAssetException) { return null; }
        if (dataFolder is null) return shipped;
        string path = Path.Combine(dataFolder, AdNetworkSettings.FileName);
        if (!File.Exists(path)) return shipped;
        try
        {
            var info = new FileInfo(path);
            if (info.Length > AdNetworkSettings.MaxOverrideBytes)
                throw new DataAssetException(path, $"the file is {info.Length} bytes; at most {AdNetworkSettings.MaxOverrideBytes} are read");
            string shippedJson = File.ReadAllText(Path.Combine(engine.ResourcesRoot, "Data", AdNetworkSettings.FileName));
            var merged = AdNetworkSettings.WithOverride(shippedJson, File.ReadAllText(path), path);
            engine.Log.Info($"ads: settings of {path} in force");
            return merged;
        }
        catch (Exception e) when (e is DataAssetException or IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"ads: the override {path} is not used, the shipped ad settings are: {e.Message.ReplaceLineEndings(" ")}");
            return shipped;
        }
    }
}
