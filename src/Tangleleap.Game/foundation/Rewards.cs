using Tangleleap.Level;

namespace Tangleleap.Foundation;

/// <summary>Hands out a reward of an <see cref="ITEM"/> kind: coins to the balance, the other kinds to the boost stock.</summary>
public static class Rewards
{
    /// <summary>
    /// Coins go to <see cref="GameManager.coins"/>, are written to "COINS" and announced with
    /// <see cref="GameDelegate.onCoinChange"/>; a boost item adds to the stock of the <see cref="TypeBoost"/> of the same name.
    /// </summary>
    public static void Give(ITEM item, int amount)
    {
        if (ItemKinds.TryToTypeBoost(item, out var boost))
        {
            DataManager.SetNumberItem(boost, DataManager.GetNumberItem(boost) + amount);
            return;
        }
        AddCoins(amount);
    }

    /// <summary>Changes the coin balance, writes it whole and announces it.</summary>
    public static void AddCoins(int amount) => SetCoins(GameManager.Instance.coins + amount);

    /// <summary>Sets the coin balance, writes it whole and announces it.</summary>
    public static void SetCoins(int balance)
    {
        var gm = GameManager.Instance;
        gm.coins = balance;
        DataManager.SetInt(StaticStrings.PrefsCoins, gm.coins);
        GameDelegate.RaiseCoinChange(gm.coins);
    }
}
