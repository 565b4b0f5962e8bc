using System.Text.Json.Serialization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Progression;

/// <summary>One lifetime achievement with its ladder of tiers.</summary>
public sealed class AchievementData
{
    /// <summary>The counter it follows.</summary>
    [JsonRequired]
    public ACHIEVEMENT type { get; init; }

    /// <summary>Index into the stored lists; equals the definition's position in the list.</summary>
    [JsonRequired]
    public int id { get; init; }

    /// <summary>Sprite name of the row and notification icon.</summary>
    [JsonRequired]
    public string spriteIcon { get; init; } = "";

    /// <summary>Description; {0} receives the current tier's target.</summary>
    [JsonRequired]
    public string content { get; init; } = "";

    /// <summary>Tier targets on the cumulative count, ascending.</summary>
    [JsonRequired]
    public int[] value { get; init; } = Array.Empty<int>();

    /// <summary>Coins paid for each tier (same length as <see cref="value"/>).</summary>
    [JsonRequired]
    public int[] reward { get; init; } = Array.Empty<int>();

    public int TierCount => value.Length;

    /// <summary>The description with a target filled in.</summary>
    public string FormatContent(int target) => string.Format(System.Globalization.CultureInfo.InvariantCulture, content, target);
}

/// <summary>All achievement definitions ("Data/achievements.json"): one per <see cref="ACHIEVEMENT"/> kind, id = position.</summary>
public sealed class AchievementManager : IValidatedData
{
    public const string FileName = "achievements.json";

    /// <summary>Bounds of a ladder: tiers, the largest target and the largest coin reward of a tier.</summary>
    public const int MaxTiers = 20, MaxTarget = 100_000_000, MaxReward = 1_000_000;

    [JsonRequired]
    public List<AchievementData> data { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        var ids = new HashSet<int>();
        for (int i = 0; i < data.Count; i++)
        {
            var d = data[i];
            var at = $"data[{i}]";
            errors.Check(Enum.IsDefined(d.type), at + ".type", $"{(int)d.type} is not an achievement kind");
            errors.Check(ids.Add(d.id), at + ".id", $"id {d.id} is used twice");
            errors.Check(d.id == i, at + ".id", $"id {d.id} must equal the position {i}, since the stored lists are read by position");
            errors.Check(d.value.Length > 0, at + ".value", "at least one tier is needed");
            errors.Check(d.reward.Length == d.value.Length, at + ".reward", $"{d.reward.Length} rewards for {d.value.Length} tiers; one reward per tier is needed");
            errors.Check(d.value.Length == 0 || d.value[0] > 0, at + ".value", "tier targets must be above 0");
            for (int t = 1; t < d.value.Length; t++)
                errors.Check(d.value[t] > d.value[t - 1], $"{at}.value[{t}]", $"tier targets must ascend ({d.value[t - 1]} then {d.value[t]})");
            errors.Check(d.value.Length <= MaxTiers, at + ".value", $"at most {MaxTiers} tiers");
            errors.Check(d.value.All(v => v <= MaxTarget), at + ".value", $"tier targets must be at most {MaxTarget}");
            errors.Check(d.reward.All(r => r is >= 0 and <= MaxReward), at + ".reward", $"rewards must be 0 to {MaxReward}");
            errors.Check(d.content.Contains("{0}", StringComparison.Ordinal), at + ".content", "the text needs the {0} placeholder for the target");
            errors.Check(DataText.Formats(d.content), at + ".content", "the text has a placeholder other than {0} or an unpaired brace");
            errors.Check(!string.IsNullOrWhiteSpace(d.spriteIcon), at + ".spriteIcon", "an icon name is needed");
        }
        foreach (var kind in Enum.GetValues<ACHIEVEMENT>())
        {
            int n = data.Count(d => d.type == kind);
            errors.Check(n == 1, "data", $"{kind} has {n} definitions; every achievement kind needs exactly one");
        }
    }
}
