/*
 * Builds a Markdown table with one row per generated level, joining the generator's summary to
 * route results read from JSON files. Write loads the results first, then looks up each level's
 * main and bonus run by level number. A level without results still gets its row.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Tangleleap.LevelGen;

/// <summary>
/// The table of the 80 levels for notes and reviews: what each holds (from the generator) and how its routes went
/// (from the route results the route tests write when TANGLELEAP_ROUTE_REPORT names a folder).
/// </summary>
public static class LevelTable
{
    /// <summary>
    /// Default serializer options match JSON names case-sensitively, so the mixed casing here is
    /// part of the file format: a renamed parameter would silently stay at its default.
    /// </summary>
    private sealed record Result(int level, bool bonus, bool Finished, float seconds, int Score, int MaxScore, int TimeLeft);

    public static string Write(string reportFolder, int seed = LevelGenerator.DefaultSeed)
    {
        var results = Directory.Exists(reportFolder)
            ? Directory.GetFiles(reportFolder, "level*.json").Select(f => JsonSerializer.Deserialize<Result>(File.ReadAllText(f))!).ToList()
            : new List<Result>();
        var sb = new StringBuilder();
        sb.Append("| level | length | enemies by kind | props and platforms | bonus area | maxScore | main route: time, score | bonus route: time, score |\n");
        sb.Append("|---|---|---|---|---|---|---|---|\n");
        foreach (var level in LevelGenerator.All(seed))
        {
            var s = level.Summary;
            string R(bool bonus)
            {
                var r = results.FirstOrDefault(x => x.level == level.Level && x.bonus == bonus);
                // A blank cell means the level has no bonus area; "not run" means a route exists
                // without a result.
                if (r is null) return bonus && s.Bonus == BonusKind.None ? "" : "not run";
                if (!r.Finished) return "FAILED";
                // 100f keeps the division in floating point: 450 of 600 gives 75%, where dividing
                // the integers first would give 0.
                return string.Create(CultureInfo.InvariantCulture, $"{r.seconds:0.0} s, {r.Score} ({100f * r.Score / r.MaxScore:0}%)");
            }
            // Taken from whichever run of the level is found first, main or bonus; 0 when neither
            // has a result.
            int max = results.FirstOrDefault(x => x.level == level.Level)?.MaxScore ?? 0;
            string enemies = string.Join(", ", s.Enemies.Select(kv => $"{kv.Key} {kv.Value}"));
            string props = string.Join(", ", s.Props.Select(kv => $"{Short(kv.Key)} {kv.Value}"));
            string bonusKind = s.Bonus switch { BonusKind.Under => "underground (pipe)", BonusKind.Water => "water (pipe)", BonusKind.Cloud => "clouds (balloon)", _ => "" };
            sb.Append(CultureInfo.InvariantCulture, $"| {level.Level}{(level.Spec.Castle ? " (castle)" : "")} | {s.Length} | {enemies} | {props} | {bonusKind} | {max} | {R(false)} | {R(true)} |\n");
        }
        return sb.ToString();
    }

    /// <summary>
    /// Exact names must precede the fallback, which turns "platform_zigzag" into "zigzag platform"
    /// and leaves "trampoline" as it is.
    /// </summary>
    private static string Short(string layer) => layer switch
    {
        "stand_destroy_blocks" => "ice blocks",
        "platform_vertical_multiple" => "lift column",
        "platform_motor_big" => "wheel",
        "platform_motor" => "joint platform",
        _ => layer.Replace("platform_", "") + (layer.StartsWith("platform_", StringComparison.Ordinal) ? " platform" : ""),
    };
}
