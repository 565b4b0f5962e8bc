using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Services.Ads;

/// <summary>The ad network's unit identifier of each format.</summary>
public sealed class AdUnitIds
{
    public string Banner { get; init; } = "";
    public string Interstitial { get; init; } = "";
    public string Rewarded { get; init; } = "";
    public string AppOpen { get; init; } = "";

    public string Of(AdFormat format) => format switch
    {
        AdFormat.Banner => Banner,
        AdFormat.Interstitial => Interstitial,
        AdFormat.Rewarded => Rewarded,
        _ => AppOpen,
    };
}

/// <summary>
/// The settings of the local ad network: whether it serves ads at all, the app and unit identifiers, how often a load
/// fills and a show fails (to try the retry rule, the caps and the failure notices for real), and the timings of the
/// cards. Shipped as the data file "Data/ads.json"; a file "ads.json" in the data folder overrides any of its
/// fields (see <see cref="WithOverride"/>).
/// </summary>
public sealed class AdNetworkSettings : IValidatedData
{
    /// <summary>The shipped settings file under the resources' Data folder, and the override's name in the data folder.</summary>
    public const string FileName = "ads.json";

    /// <summary>Largest override file read from the data folder.</summary>
    public const int MaxOverrideBytes = 64 * 1024;

    /// <summary>Whether the network serves ads in a window run (headless runs never install it).</summary>
    public bool Enabled { get; init; } = true;

    public string AppId { get; init; } = "";
    public AdUnitIds Units { get; init; } = new();

    /// <summary>Share of loads that bring an ad, 0 to 1 (1: every load fills; 0: every load fails with "No fill").</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Share of shows that fail before the ad opens, 0 to 1.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Seconds of real time a load takes.</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>Seconds before an interstitial or app-open card can be closed.</summary>
    public double CloseDelaySeconds { get; init; } = 3;

    /// <summary>Seconds a rewarded video runs before its reward is earned.</summary>
    public double RewardedSeconds { get; init; } = 5;

    public void Validate(DataErrors errors)
    {
        errors.Check(!string.IsNullOrWhiteSpace(AppId), "appId", "must not be empty");
        if (Units is null) errors.Add("units", "missing");
        else
        {
            errors.Check(!string.IsNullOrWhiteSpace(Units.Banner), "units.banner", "must not be empty");
            errors.Check(!string.IsNullOrWhiteSpace(Units.Interstitial), "units.interstitial", "must not be empty");
            errors.Check(!string.IsNullOrWhiteSpace(Units.Rewarded), "units.rewarded", "must not be empty");
            errors.Check(!string.IsNullOrWhiteSpace(Units.AppOpen), "units.appOpen", "must not be empty");
        }
        Range(errors, "fillRate", FillRate, 0, 1);
        Range(errors, "showFailureRate", ShowFailureRate, 0, 1);
        Range(errors, "loadSeconds", LoadSeconds, 0, 60);
        Range(errors, "closeDelaySeconds", CloseDelaySeconds, 0, 30);
        Range(errors, "rewardedSeconds", RewardedSeconds, 0.5, 120);
    }

    private static void Range(DataErrors errors, string field, double value, double min, double max)
    {
        if (double.IsNaN(value) || value < min || value > max)
            errors.Add(field, $"must be from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}, not {value.ToString(CultureInfo.InvariantCulture)}");
    }

    /// <summary>
    /// The shipped settings (<paramref name="shippedJson"/>) with the fields of <paramref name="overrideJson"/> laid
    /// over them: an object whose fields replace the shipped ones (nested "units" field by field). The result is
    /// checked as a whole. Throws <see cref="DataAssetException"/> naming <paramref name="overrideName"/> when the
    /// override is not a JSON object or the merged settings fail their checks.
    /// </summary>
    public static AdNetworkSettings WithOverride(string shippedJson, string overrideJson, string overrideName)
    {
        JsonNode? baseNode, over;
        var options = new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 8 };
        try
        {
            baseNode = JsonNode.Parse(shippedJson, documentOptions: options);
            over = JsonNode.Parse(overrideJson, documentOptions: options);
        }
        catch (JsonException e)
        {
            throw new DataAssetException(overrideName, "not valid JSON (" + e.Message.ReplaceLineEndings(" ") + ")", e);
        }
        if (baseNode is not JsonObject merged) throw new DataAssetException(FileName, "the shipped settings are not a JSON object");
        if (over is not JsonObject fields) throw new DataAssetException(overrideName, "must be a JSON object of settings");
        Overlay(merged, fields);
        return DataAssets.Parse<AdNetworkSettings>(overrideName, merged.ToJsonString());
    }

    // Field names match without regard to case, as the data reader does.
    private static void Overlay(JsonObject target, JsonObject fields)
    {
        foreach (var (name, value) in fields.ToArray())
        {
            string key = target.Select(p => p.Key).FirstOrDefault(k => string.Equals(k, name, StringComparison.OrdinalIgnoreCase)) ?? name;
            if (value is JsonObject inner && target[key] is JsonObject existing) Overlay(existing, inner);
            else
            {
                fields.Remove(name);
                target[key] = value;
            }
        }
    }
}
