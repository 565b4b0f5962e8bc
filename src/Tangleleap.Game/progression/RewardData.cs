using System.Text.Json.Serialization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Progression;

/// <summary>One reward: a kind and an amount.</summary>
public sealed class ItemData
{
    [JsonRequired]
    public ITEM type { get; init; }

    [JsonRequired]
    public int amount { get; init; }

    /// <summary>The largest amount one reward may pay.</summary>
    public const int MaxAmount = 100_000;

    internal void Check(DataErrors errors, string at)
    {
        errors.Check(Enum.IsDefined(type), at + ".type", $"{(int)type} is not a reward kind");
        errors.Check(amount is > 0 and <= MaxAmount, at + ".amount", $"the amount must be above 0 and at most {MaxAmount}");
    }
}

/// <summary>The five playtime gifts ("Data/playtime.json"), one per threshold of <see cref="PlayTimeCounter.timeReward"/>, in order.</summary>
public sealed class PlaytimeRewardData : IValidatedData
{
    public const string FileName = "playtime.json";

    [JsonRequired]
    public List<ItemData> cells { get; init; } = new();

    public void Validate(DataErrors errors)
    {
        int n = PlayTimeCounter.timeReward.Length;
        errors.Check(cells.Count == n, "cells", $"{cells.Count} cells; one per threshold ({n}) is needed");
        for (int i = 0; i < cells.Count; i++)
        {
            if (cells[i] is null) { errors.Add($"cells[{i}]", "an empty entry"); continue; }
            cells[i].Check(errors, $"cells[{i}]");
        }
    }
}

/// <summary>One sector of the lucky wheel: its chance weight and its rewards (none is allowed).</summary>
public sealed class WheelSectorData
{
    [JsonRequired]
    public int rate { get; init; } = 10;

    public List<ItemData> rewards { get; init; } = new();
}

/// <summary>The lucky wheel ("Data/luckyspin.json"): eight sectors in order (sector k sits at k × 45 degrees) and the speeds.</summary>
public sealed class LuckySpinData : IValidatedData
{
    public const string FileName = "luckyspin.json";
    public const int Sectors = 8;
    public const int MaxRate = 1000;

    [JsonRequired]
    public List<WheelSectorData> sectors { get; init; } = new();

    /// <summary>Degrees per second squared of the run-up.</summary>
    [JsonRequired]
    public float angleAcceleration { get; init; }

    /// <summary>Speed at the start and the cruise speed, degrees per second.</summary>
    [JsonRequired]
    public float minSpeed { get; init; }

    [JsonRequired]
    public float maxSpeed { get; init; }

    public void Validate(DataErrors errors)
    {
        errors.Check(sectors.Count == Sectors, "sectors", $"{sectors.Count} sectors; the wheel has {Sectors}");
        for (int i = 0; i < sectors.Count; i++)
        {
            var s = sectors[i];
            if (s is null) { errors.Add($"sectors[{i}]", "an empty entry"); continue; }
            errors.Check(s.rate is >= 0 and <= MaxRate, $"sectors[{i}].rate", $"the weight must be 0 to {MaxRate}");
            for (int r = 0; r < (s.rewards?.Count ?? 0); r++)
            {
                if (s.rewards![r] is null) { errors.Add($"sectors[{i}].rewards[{r}]", "an empty entry"); continue; }
                s.rewards[r].Check(errors, $"sectors[{i}].rewards[{r}]");
            }
        }
        errors.Check(sectors.Where(s => s is not null).Sum(s => s.rate) > 0, "sectors", "at least one sector needs a weight above 0");
        errors.Check(float.IsFinite(minSpeed) && minSpeed > 0f, "minSpeed", "must be above 0");
        errors.Check(float.IsFinite(maxSpeed) && maxSpeed >= minSpeed && maxSpeed <= WheelMotion.MaxSpeedLimit, "maxSpeed",
            $"must be at least minSpeed and at most {WheelMotion.MaxSpeedLimit}");
        errors.Check(float.IsFinite(angleAcceleration) && angleAcceleration > 0f, "angleAcceleration", "must be above 0");
        // The way to the target is planned at the cruise speed, so the run-up must reach it.
        errors.Check(angleAcceleration <= 0f || (maxSpeed - minSpeed) / angleAcceleration <= WheelMotion.ShortestRunUp, "angleAcceleration",
            $"too small: the run-up of {WheelMotion.ShortestRunUp} s must reach maxSpeed from minSpeed");
    }
}
