using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Progression;

/// <summary>One daily mission definition.</summary>
public sealed class MissionData
{
    /// <summary>The counter this mission follows.</summary>
    public MISSION type { get; init; }

    /// <summary>Identity in the stored lists; unique among definitions.</summary>
    public int id { get; init; }

    /// <summary>Sprite name of the row and notification icon.</summary>
    public string spriteIcon { get; init; } = "";

    /// <summary>Description; {0} receives the target.</summary>
    public string content { get; init; } = "";

    /// <summary>Target count.</summary>
    public int value { get; init; }

    /// <summary>Gems paid on claiming.</summary>
    public int reward { get; init; }

    /// <summary>The description with the target filled in.</summary>
    public string FormatContent() => string.Format(System.Globalization.CultureInfo.InvariantCulture, content, value);
}

/// <summary>All mission definitions ("Data/missions.json"): exactly one per <see cref="MISSION"/> kind.</summary>
public sealed class MissionManager : IValidatedData
{
    public const string FileName = "missions.json";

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
            errors.Check(d.value > 0, at + ".value", "the target must be above 0");
            errors.Check(d.reward >= 0, at + ".reward", "the reward must not be negative");
            errors.Check(d.content.Contains("{0}", StringComparison.Ordinal), at + ".content", "the text needs the {0} placeholder for the target");
            errors.Check(!string.IsNullOrWhiteSpace(d.spriteIcon), at + ".spriteIcon", "an icon name is needed");
        }
        foreach (var kind in Enum.GetValues<MISSION>())
        {
            int n = data.Count(d => d.type == kind);
            errors.Check(n == 1, "data", $"{kind} has {n} definitions; every mission kind needs exactly one");
        }
    }
}
