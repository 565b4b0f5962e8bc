using System.Globalization;
using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// The best time of each finished level, beside its best score: the level's own play time (game time while the level
/// timer runs), stored in whole milliseconds under "BEST_TIME" + the level number. A stored value that is not a
/// positive whole number reads as none, with one log line.
/// </summary>
public static class BestTimes
{
    public const string KeyPrefix = "BEST_TIME";

    public static string KeyOf(int level) => KeyPrefix + level.ToString(CultureInfo.InvariantCulture);

    /// <summary>The level's best time in milliseconds, or 0 when it has none.</summary>
    public static int Get(Engine engine, int level) => GameSettings.ReadChecked(engine, KeyOf(level), 0, v => v > 0);

    /// <summary>Stores <paramref name="seconds"/> as the level's best time when it has none or this one is shorter; returns whether it did.</summary>
    public static bool Record(Engine engine, int level, double seconds)
    {
        if (!double.IsFinite(seconds) || seconds <= 0) return false;
        int ms = (int)Math.Clamp(Math.Round(seconds * 1000.0), 1, int.MaxValue);
        int best = Get(engine, level);
        if (best > 0 && best <= ms) return false;
        engine.Settings.SetInt(KeyOf(level), ms);
        return true;
    }

    /// <summary>A time as minutes, seconds and hundredths: "1:05.32".</summary>
    public static string Format(int milliseconds)
    {
        int cs = Math.Max(0, milliseconds) / 10;
        int minutes = cs / 6000, seconds = cs / 100 % 60, hundredths = cs % 100;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + seconds.ToString("00", CultureInfo.InvariantCulture)
            + "." + hundredths.ToString("00", CultureInfo.InvariantCulture);
    }

    /// <summary>A running time as minutes, seconds and tenths: "1:05.3" (for the HUD).</summary>
    public static string FormatTenths(double seconds)
    {
        int ds = (int)Math.Max(0, Math.Floor(seconds * 10.0));
        int minutes = ds / 600, secs = ds / 10 % 60, tenths = ds % 10;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + secs.ToString("00", CultureInfo.InvariantCulture)
            + "." + tenths.ToString(CultureInfo.InvariantCulture);
    }
}
