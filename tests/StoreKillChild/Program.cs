using System.Globalization;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

// Usage: StoreKillChild <database path> <PerWrite|Batched>
// Writes numbered values for ever and prints "n" on its own line once value n is durable under the mode's
// guarantee: after the setters returned (PerWrite) or after the commit that covers it (Batched).
// Each run goes on from the last stored number. The parent kills this process with SIGKILL and then
// checks that every printed value is in the file.
//
// Usage: StoreKillChild --analytics <folder> <prefix>
// Logs analytics events "<prefix>-n" for ever and prints "n" once a flush that covers event n has returned.
if (args.Length == 3 && args[0] == "--analytics")
{
    using var analytics = new Tangleleap.Platform.Services.Analytics.LocalAnalyticsService(
        new Tangleleap.Platform.Services.Analytics.AnalyticsOptions { Folder = args[1] }, new Log { Echo = true });
    var output = Console.Out;
    for (int n = 0; ; n++)
    {
        analytics.LogEvent(args[2] + "-" + n.ToString(CultureInfo.InvariantCulture), "n", n);
        if (n % 5 != 4) continue;
        if (!analytics.Flush(TimeSpan.FromSeconds(10))) return 4;
        output.WriteLine(n);
        output.Flush();
    }
}
if (args.Length != 2) { Console.Error.WriteLine("usage: StoreKillChild <db> <PerWrite|Batched>"); return 2; }
var durability = Enum.Parse<StoreDurability>(args[1]);
var log = new Log { Echo = true };
using var store = new SqliteSettingsStore(args[0], log, durability);
if (!store.IsPersistent) return 3;
var stdout = Console.Out;
const int Batch = 7;
int start = store.GetInt("last", -1) + 1, unprinted = start;
for (int n = start; ; n++)
{
    store.SetInt("int_" + n, n);
    store.SetFloat("float_" + n, n + 0.25f);
    store.SetString("text_" + n, "värde " + n.ToString(CultureInfo.InvariantCulture));
    store.SetInt("last", n);
    if (durability == StoreDurability.PerWrite)
    {
        stdout.WriteLine(n);
        stdout.Flush();
    }
    else if (n % Batch == Batch - 1)
    {
        store.Commit();
        for (; unprinted <= n; unprinted++) stdout.WriteLine(unprinted);
        stdout.Flush();
    }
}
