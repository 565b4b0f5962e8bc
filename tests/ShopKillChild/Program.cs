using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Menus;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

// Usage: ShopKillChild <database path> <resources folder>
// Buys character 1 and a star in the shop on the durable store, prints "bought" once both purchases returned, then
// waits to be killed. The parent kills it with SIGKILL and checks that both purchases and their price are in the file.
if (args.Length != 2) { Console.Error.WriteLine("usage: ShopKillChild <db> <resources>"); return 2; }
var log = new Log { Echo = true };
using var store = new SqliteSettingsStore(args[0], log);
if (!store.IsPersistent) return 3;
var engine = new Engine(new EngineOptions { Settings = store, ResourcesRoot = args[1], Log = log });
engine.MakeCurrent();
GameManager.Instance.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0);

var character = new GameObject("character").AddComponent<PanelShopCharacter>();
character.id = 1;
character.numberCoin = 800;
character.OnClickBuy();
var star = new GameObject("star").AddComponent<PanelShopItem>();
star.type = TypeBoost.STAR;
star.numberCoin = 350;
star.OnClickBuy();

Console.Out.WriteLine("bought");
Console.Out.Flush();
Thread.Sleep(Timeout.Infinite);
return 0;
