namespace Tangleleap.Foundation;

// The integer values of these enumerations are stored in settings and passed between subsystems:
// never renumber a member.

/// <summary>Kind of a reward handed out by the lucky spin, playtime gifts and result panels.</summary>
public enum ITEM
{
    COIN = 0,
    MUSHROOM = 1,
    BULLET = 2,
    STAR = 3,
}

/// <summary>Kind of a boost item kept in stock. Same words as <see cref="ITEM"/>, other numbers: convert with <see cref="ItemKinds"/>.</summary>
public enum TypeBoost
{
    MUSHROOM = 0,
    BULLET = 1,
    STAR = 2,
    COIN = 3,
}

/// <summary>Counters the daily missions follow.</summary>
public enum MISSION
{
    KILL_ENEMY = 0,
    SMASH_BRICK = 1,
    COLLECT_COIN = 2,
    SMASH_BOX = 3,
    NO_BOOST = 4,
    STOMP_ENEMY = 5,
    KILL_ENEMY_BOMB = 6,
    STAR_3 = 7,
    SPEND_COIN = 8,
    WATCH_VIDEO = 9,
}

/// <summary>Counters the lifetime achievements follow.</summary>
public enum ACHIEVEMENT
{
    COLLECT_COIN = 0,
    SPEND_COIN = 1,
    KILL_ENEMY = 2,
    SMASH_BRICK = 3,
    INTO_PIPE = 4,
    THROW_BOMB = 5,
    COLLECT_ITEM = 6,
    SMASH_BOX = 7,
    WATCH_VIDEO = 8,
    DEATH = 9,
}

/// <summary>Outcome of a rewarded video.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}

/// <summary>Bonus content kinds.</summary>
public static class Enums
{
    /// <summary>What a bonus block or breakable block releases.</summary>
    public enum BonusType
    {
        Coin = 0,
        Diamond = 1,
        Star = 2,
        Mushroom = 3,
        Baloon = 4,
    }

    /// <summary>Kind of a level's hidden bonus area.</summary>
    public enum BonusLevelType
    {
        Underground = 0,
        Water = 1,
        Clouds = 2,
    }
}

/// <summary>
/// The one place where a reward kind becomes a stock kind. The conversion goes by member name, never by number
/// (<c>ITEM.BULLET</c> is 2, which as a number would be <c>TypeBoost.STAR</c>).
/// </summary>
public static class ItemKinds
{
    /// <summary>The stock kind with the reward's name; false for <see cref="ITEM.COIN"/>, which goes to the coin balance instead.</summary>
    public static bool TryToTypeBoost(ITEM item, out TypeBoost boost)
    {
        boost = default;
        if (item == ITEM.COIN) return false;
        return Enum.TryParse(item.ToString(), ignoreCase: false, out boost) && Enum.IsDefined(boost);
    }

    /// <summary>The reward kind with the stock kind's name.</summary>
    public static ITEM ToItem(TypeBoost boost) => Enum.Parse<ITEM>(boost.ToString());
}

/// <summary>Names of the stored keys of the ad policy, the start counter and cross-promotion.</summary>
public static class GameEnums
{
    /// <summary>The key text differs from the member name.</summary>
    public const string APP_PROMOTION = "APP_PROMOTION_DATA";
    public const string REVIVE = "REVIVE";
    public const string DELAY_FULLBANNER = "DELAY_FULLBANNER";
    public const string FIRST_TIME_PLAY = "FIRST_TIME_PLAY";
    public const string SHOW_CROSS = "SHOW_CROSS";
    public const string PERCENT_SHOW_START = "PERCENT_SHOW_START";
    public const string PERCENT_SHOW_CROSS = "PERCENT_SHOW_CROSS";
    public const string NUMBER_PLAY = "NUMBER_PLAY";
}
