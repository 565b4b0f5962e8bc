using System.Globalization;
using System.Text;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;
using Tangleleap.Player;

namespace ProofChild;

/// <summary>
/// Writes progress for ever through the game's own code on the durable store: coins paid in, levels finished (best
/// score, stars, the next level unlocked, the balance) and shop purchases, chosen by a seeded random source. Each
/// step is announced on standard output before it starts ("begin key=value ..." with the values it will leave) and
/// after the game's call returned ("done key=value ..." with the values the game now holds). The parent kills this
/// process with SIGKILL at a random moment; every "done" value must then be in the file, and a key of the step in
/// flight holds either its old or its new value. Each run goes on from what the file holds.
/// </summary>
public static class ProgressWriter
{
    public static int Run(string database, string resources, ulong seed)
    {
        var log = new Log { Echo = false };
        using var store = new SqliteSettingsStore(database, log);
        if (!store.IsPersistent) { Console.Out.WriteLine("crash the store is not on disk: " + store.MovedAsidePath); return 3; }
        var engine = new Engine(new EngineOptions { Settings = store, ResourcesRoot = resources, Log = log, Seed = seed });
        engine.MakeCurrent();
        var gm = GameManager.Instance;
        gm.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0);
        var player = new GameObject("player").AddComponent<PlayerController>();
        var star = new GameObject("star").AddComponent<PanelShopItem>();
        star.type = TypeBoost.STAR;
        star.numberCoin = 350;
        var random = new Random(unchecked((int)seed));
        var output = Console.Out;
        output.WriteLine("ready");
        output.Flush();

        for (long step = 0; ; step++)
        {
            var expected = new SortedDictionary<string, string>(StringComparer.Ordinal);
            int op = random.Next(10);
            if (op < 4)
            {
                int amount = random.Next(1, 300);
                expected[StaticStrings.PrefsCoins] = I(gm.coins + amount);
                Announce(output, "begin", expected);
                Rewards.AddCoins(amount);
            }
            else if (op < 7)
            {
                int level = random.Next(1, StaticStrings.LevelsCount + 1);
                int maxScore = 10000, score = random.Next(0, maxScore + 1);
                int best = DataManager.GetInt(StaticStrings.PointsKey(level), 0);
                gm.CurrentLevel = level;
                gm.score = score;
                gm.maxScore = maxScore;
                gm.coins += random.Next(0, 40); // the coins picked up in the level
                if (best < score)
                {
                    expected[StaticStrings.PointsKey(level)] = I(score);
                    expected[StaticStrings.StarsKey(level)] = I(PlayerController.StarsFor(score, maxScore));
                }
                int unlocked = DataManager.GetInt(StaticStrings.PrefsMaxUnlockedLvl, 0);
                if (unlocked < level + 1 && level + 1 <= StaticStrings.LevelsCount) unlocked = level + 1;
                expected[StaticStrings.PrefsMaxUnlockedLvl] = I(unlocked);
                expected[StaticStrings.UnlockedLevelKey(level + 1)] = "1";
                expected[StaticStrings.PrefsCoins] = I(gm.coins);
                Announce(output, "begin", expected);
                player.LevelFinished(false);
            }
            else if (op < 9 || gm.coins < 800)
            {
                if (gm.coins < star.numberCoin) { step--; continue; }
                expected[StaticStrings.PrefsCoins] = I(gm.coins - star.numberCoin);
                expected[DataManager.ItemKey(TypeBoost.STAR)] = I(DataManager.GetNumberItem(TypeBoost.STAR) + 1);
                Announce(output, "begin", expected);
                star.OnClickBuy();
            }
            else
            {
                var character = new GameObject("character").AddComponent<PanelShopCharacter>();
                character.numberCoin = 800;
                character.id = random.Next(1, 4);
                string skin = "Skin_" + I(character.id);
                if (DataManager.GetInt(skin, 0) == 1) { step--; continue; }
                expected[StaticStrings.PrefsCoins] = I(gm.coins - character.numberCoin);
                expected[skin] = "1";
                Announce(output, "begin", expected);
                character.OnClickBuy();
            }
            // What the game now holds, read back through its own accessors.
            var held = new SortedDictionary<string, string>(StringComparer.Ordinal);
            foreach (var key in expected.Keys) held[key] = I(DataManager.GetInt(key, -1));
            foreach (var (key, value) in expected)
                if (held[key] != value)
                {
                    output.WriteLine($"crash step {step}: {key} is {held[key]} after the call, expected {value}");
                    output.Flush();
                    return 5;
                }
            Announce(output, "done", held);
        }
    }

    private static string I(int n) => n.ToString(CultureInfo.InvariantCulture);

    private static void Announce(TextWriter output, string word, SortedDictionary<string, string> values)
    {
        var line = new StringBuilder(word);
        foreach (var (k, v) in values) line.Append(' ').Append(k).Append('=').Append(v);
        output.WriteLine(line.ToString());
        output.Flush();
    }
}
