using System.Text.Json.Serialization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Progression;

/// <summary>One daily mission definition.</summary>
public sealed class MissionData
{
    /// <summary>The counter this mission follows.</summary>
    [JsonRequired]
    public MISSION type { get; init; }

    /// <summary>Identity in the stored lists; unique among definitions.</summary>
    [JsonRequired]
    public int id { get; init; }

    /// <summary>Sprite name of the row and notification icon.</summary>
    [JsonRequired]
    public string spriteIcon { get; init; } = "";

    /// <summary>Description; {0} receives the target.</summary>
    [JsonRequired]
    public string content { get; init; } = "";

    /// <summary>Target count.</summary>
    [JsonRequired]
    public int value { get; init; }

    /// <summary>Gems paid on claiming.</summary>
    [JsonRequired]
    public int reward { get; init; }

    /// <summary>The description with the target filled in.</summary>
    public string FormatContent() => string.Format(System.Globalization.CultureInfo.InvariantCulture, content, value);
}

/// <summary>All mission definitions ("Data/missions.json"): exactly one per <see cref="MISSION"/> kind.</summary>
public sealed class MissionManager : IValidatedData
{
    public const string FileName = "missions.json";

    /// <summary>The largest target and gem reward a mission may have.</summary>
    public const int MaxTarget = 100_000, MaxReward = 10_000;

    [JsonRequired]
    public List<MissionData> data { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        var ids = new HashSet<int>();
        for (int i = 0; i < data.Count; i++)
        {
            var d = data[i];
            var at = $"data[{i}]";
            errors.Check(Enum.IsDefined(d.type), at + ".type", $"{(int)d.type} is not a mission kind");
            errors.Check(ids.Add(d.id), at + ".id", $"id {d.id} is used twice");
            errors.Check(d.id >= 0, at + ".id", $"id {d.id} must not be negative");
            errors.Check(d.value is > 0 and <= MaxTarget, at + ".value", $"the target must be above 0 and at most {MaxTarget}");
            errors.Check(d.reward is >= 0 and <= MaxReward, at + ".reward", $"the reward must be 0 to {MaxReward}");
            errors.Check(d.content.Contains("{0}", StringComparison.Ordinal), at + ".content", "the text needs the {0} placeholder for the target");
            errors.Check(DataText.Formats(d.content), at + ".content", "the text has a placeholder other than {0} or an unpaired brace");
            errors.Check(!string.IsNullOrWhiteSpace(d.spriteIcon), at + ".spriteIcon", "an icon name is needed");
        }
        foreach (var kind in Enum.GetValues<MISSION>())
        {
            int n = data.Count(d => d.type == kind);
            errors.Check(n == 1, "data", $"{kind} has {n} definitions; every mission kind needs exactly one");
        }
    }
}

/// <summary>Checks on the texts of data files.</summary>
internal static class DataText
{
    /// <summary>Whether a description fills in with one value, as the rows and notifications do, without throwing.</summary>
    public static bool Formats(string content)
    {
        try
        {
            _ = string.Format(System.Globalization.CultureInfo.InvariantCulture, content, 1);
            return true;
        }
        catch (FormatException)
        {
            return false;
        }
    }
}
