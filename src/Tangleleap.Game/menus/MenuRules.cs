using System.Globalization;
using Tangleleap.Foundation;

namespace Tangleleap.Menus;

/// <summary>
/// The free-coin offer's cool-down, shared by the main menu and the shop: one reward every
/// <see cref="Services.Context.FreeCoinCooldownSeconds"/> seconds of real time, counted from
/// <see cref="Services.Context.timeLastFreeCoin"/>.
/// </summary>
public static class FreeCoinOffer
{
    /// <summary>The label of an offer that can be taken now.</summary>
    public const string FreeLabel = "Free";

    /// <summary>Smallest and largest reward, both included.</summary>
    public const int MinCoins = 50, MaxCoins = 149;

    /// <summary>Seconds left of the cool-down at real time <paramref name="now"/>; 0 once the offer is open.</summary>
    public static float SecondsLeft(float now, float lastClaim)
    {
        float a = lastClaim + Services.Context.FreeCoinCooldownSeconds;
        return now < a ? a - now : 0f;
    }

    public static bool IsAvailable(float now, float lastClaim) => SecondsLeft(now, lastClaim) <= 0f;

    /// <summary>"Free", or the time left as minutes and seconds of two digits each (65 seconds left read 01:05).</summary>
    public static string Label(float now, float lastClaim)
    {
        float timeOut = SecondsLeft(now, lastClaim);
        if (timeOut <= 0f) return FreeLabel;
        int minute = (int)MathF.Floor(timeOut / 60f);
        int second = (int)MathF.Ceiling(timeOut - 60f * minute);
        // A fraction just under a whole minute rounds up to 60 seconds; it reads as the next minute instead.
        if (second >= 60) { minute++; second -= 60; }
        return minute.ToString("00", CultureInfo.InvariantCulture) + ":" + second.ToString("00", CultureInfo.InvariantCulture);
    }
}

/// <summary>Which world page holds which levels, and the page the level selection opens on.</summary>
public static class WorldPages
{
    public const int LevelsPerPage = 20, Rows = 4, Columns = 5;

    public static int PageCount(int levels) => (levels + LevelsPerPage - 1) / LevelsPerPage;

    /// <summary>The page holding the highest unlocked level (0 when none was ever stored), kept within the pages.</summary>
    public static int StartPage(int maxUnlocked, int levels = StaticStrings.LevelsCount)
    {
        int p = (maxUnlocked - 1) / LevelsPerPage;
        if (maxUnlocked < 1 || p < 0) p = 0;
        return Math.Min(p, Math.Max(0, PageCount(levels) - 1));
    }

    /// <summary>The levels of page <paramref name="page"/> in button order (rows of five), stopping at the last level.</summary>
    public static IEnumerable<int> Levels(int page, int levels = StaticStrings.LevelsCount)
    {
        for (int r = 0; r < Rows; r++)
            for (int j = 1; j <= Columns; j++)
            {
                int level = LevelsPerPage * page + Columns * r + j;
                if (level > levels) yield break;
                yield return level;
            }
    }
}

/// <summary>What a level button shows.</summary>
public enum LevelLook { Locked, Number, Castle }

/// <summary>One level button's state, read from the stored unlock flag and stars.</summary>
public readonly record struct LevelButtonState(int Level, LevelLook Look, int Stars)
{
    public bool Locked => Look == LevelLook.Locked;

    /// <summary>The level's best time in milliseconds (0: none yet).</summary>
    public int BestTimeMs { get; init; }

    // In a field so that the switch is a plain branch, not unreachable code.
    private static readonly bool UnlockAll = StaticStrings.UnlockAllLevels;

    /// <summary>Level 1 is always open; others need their unlock flag. Stars are kept within 0 to 3.</summary>
    public static LevelButtonState Read(int level)
    {
        int unlocked = DataManager.GetInt(StaticStrings.UnlockedLevelKey(level), 0);
        int stars = Math.Clamp(DataManager.GetInt(StaticStrings.StarsKey(level), 0), 0, 3);
        if (unlocked == 0 && level >= 2 && !UnlockAll) return new LevelButtonState(level, LevelLook.Locked, 0);
        return new LevelButtonState(level, level % 10 == 0 ? LevelLook.Castle : LevelLook.Number, stars)
        {
            BestTimeMs = BestTimes.Get(Platform.Core.Engine.Current, level),
        };
    }
}

/// <summary>The rate question's turn: every <see cref="StaticStrings.ShowRateDialogEvery"/>-th completed level while switched on and not yet answered for good.</summary>
public static class RateDialogTurn
{
    /// <summary>Whether the rate dialog may come at all (the switch; tests and builds turn it on).</summary>
    public static bool Enabled = StaticStrings.EnableRateDialog;

    /// <summary>
    /// Counts one completed level and says whether the rate dialog is due now. Nothing is counted while the dialog is
    /// switched off or after the player rated or chose never.
    /// </summary>
    public static bool CountCompletedLevel()
    {
        if (!Enabled || DataManager.GetInt(StaticStrings.PrefsRateWasDone, 0) != 0) return false;
        int n = Math.Max(1, StaticStrings.ShowRateDialogEvery);
        // A damaged count (negative, huge) starts again from zero rather than never reaching the turn.
        int c = DataManager.GetInt(StaticStrings.PrefsRateDialog, 0);
        if (c < 0 || c >= n) c = 0;
        DataManager.SetInt(StaticStrings.PrefsRateDialog, (c + 1) % n);
        return c + 1 == n;
    }
}

/// <summary>The consent notice comes once, on the first start; that it came is stored under "COOKIES_DISPLAYED".</summary>
public static class ConsentNotice
{
    public static bool IsDue => StaticStrings.showCookiesDialog && DataManager.GetInt(StaticStrings.PrefsCookiesDialogDisplayed, 0) == 0;

    /// <summary>Records that the notice was shown (written at once, so a kill right after does not show it again).</summary>
    public static void MarkShown()
    {
        DataManager.SetInt(StaticStrings.PrefsCookiesDialogDisplayed, 1);
        DataManager.Save();
    }
}

/// <summary>When the main menu's badges are lit.</summary>
public static class MenuBadges
{
    /// <summary>The spin badge: more gems than a spin costs (exactly the price lights nothing).</summary>
    public static bool SpinLit(int gems) => gems > GameConst.GEM_SPIN;
}
