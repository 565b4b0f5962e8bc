using Tangleleap.Foundation;

namespace Tangleleap.Progression;

/// <summary>What one login gift is.</summary>
public enum DailyGiftKind { Coins, Weapon, Item }

/// <summary>One login gift: coins, a weapon to own, or boost items.</summary>
public readonly record struct DailyGift(DailyGiftKind Kind, int Amount, int WeaponId = 0, TypeBoost Item = TypeBoost.BULLET)
{
    public static DailyGift Coins(int n) => new(DailyGiftKind.Coins, n);
    public static DailyGift Weapon(int id) => new(DailyGiftKind.Weapon, 1, id);
    public static DailyGift Items(TypeBoost kind, int n) => new(DailyGiftKind.Item, n, 0, kind);

    /// <summary>What the cell says it gives.</summary>
    public string Label => Kind switch
    {
        DailyGiftKind.Coins => "x" + Amount.ToString(System.Globalization.CultureInfo.InvariantCulture),
        DailyGiftKind.Weapon => "WEAPON",
        _ => Amount.ToString(System.Globalization.CultureInfo.InvariantCulture) + (Item == TypeBoost.MUSHROOM ? " GROW" : " FIRE"),
    };
}

/// <summary>
/// The seven-day login gifts: the first week has its own table, every later week repeats the second. The sequence only
/// moves on, one gift per claim, whatever the gap between claims.
/// </summary>
public static class DailyGifts
{
    public const int DaysPerWeek = 7;

    /// <remarks>
    /// The two weapon gifts are the two dearest weapons of the shop after the starting one (its weapons are 0 to 4;
    /// a gift of a weapon the shop does not have would show "WEAPON" and give nothing).
    /// </remarks>
    public static readonly DailyGift[] FirstWeek =
    {
        DailyGift.Coins(100), DailyGift.Weapon(4), DailyGift.Items(TypeBoost.BULLET, 1), DailyGift.Coins(400),
        DailyGift.Weapon(3), DailyGift.Items(TypeBoost.BULLET, 2), DailyGift.Coins(1000),
    };

    public static readonly DailyGift[] LaterWeeks =
    {
        DailyGift.Coins(100), DailyGift.Items(TypeBoost.MUSHROOM, 1), DailyGift.Items(TypeBoost.BULLET, 1), DailyGift.Coins(400),
        DailyGift.Items(TypeBoost.MUSHROOM, 2), DailyGift.Items(TypeBoost.BULLET, 2), DailyGift.Coins(1000),
    };

    /// <summary>The gift of sequence index <paramref name="index"/> (0 is Day 1); a negative index reads as Day 1.</summary>
    public static DailyGift Of(int index)
    {
        if (index < 0) index = 0;
        return index < DaysPerWeek ? FirstWeek[index] : LaterWeeks[index % DaysPerWeek];
    }

    /// <summary>Pays a gift: coins through the one money path, a weapon to own, items to the stock.</summary>
    public static void Pay(DailyGift gift)
    {
        switch (gift.Kind)
        {
            case DailyGiftKind.Coins: Rewards.AddCoins(gift.Amount); break;
            case DailyGiftKind.Weapon: DataManager.OwnWeapon(gift.WeaponId); break;
            case DailyGiftKind.Item: DataManager.SetNumberItem(gift.Item, DataManager.GetNumberItem(gift.Item) + gift.Amount); break;
        }
    }
}
