using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;

namespace Tangleleap.Services;

/// <summary>
/// The game's reading of the tamper-resistant clock: every date of the daily logic (login gifts, playtime gifts,
/// missions) comes from here, never from the device clock directly.
/// </summary>
public static class TrustedTime
{
    /// <summary>Trusted local time now.</summary>
    public static DateTime Now => OutsideServices.Of(Engine.Current).Clock.Now;

    /// <summary>Trusted local date today (at 00:00).</summary>
    public static DateTime Today => Now.Date;

    /// <summary>Whole days from the date of <paramref name="earlier"/> to today's date (both at 00:00); negative when it lies ahead.</summary>
    public static int DaysSince(DateTime earlier) => (int)Math.Floor((Today - earlier.Date).TotalDays);
}
