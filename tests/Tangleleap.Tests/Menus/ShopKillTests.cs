/*
 * Starts a helper process on a database seeded with 2000 coins, waits for its one line of output,
 * kills it and examines what is on disk. The seeding store is closed before the helper starts, and
 * the file is opened again only after the killed process has exited. It is then read twice: by a
 * plain connection for SQLite's own check, and through the settings store for the values.
 */
using System.Diagnostics;
using Microsoft.Data.Sqlite;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Tests.Menus;

/// <summary>
/// A purchase is kept once the shop's button press returned: the ShopKillChild helper buys a character and a star on
/// the durable store, says so, and is killed with SIGKILL at once; the file must be intact and hold the character, the
/// star and the balance less both prices.
/// </summary>
public sealed class ShopKillTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("tangleleap-shopkill-").FullName;

    public void Dispose()
    {
        // Pooled connections can keep the file open after they are disposed, which on some systems
        // would stop the folder from being deleted.
        SqliteConnection.ClearAllPools();
        try { Directory.Delete(_dir, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    [Fact]
    public async Task A_purchase_survives_a_kill_right_after_it_returns()
    {
        string db = Path.Combine(_dir, "settings.db");
        using (var seed = new SqliteSettingsStore(db, new Log { Echo = false }))
            seed.SetInt("COINS", 2000);

        string child = Path.Combine(AppContext.BaseDirectory, "ShopKillChild.dll");
        Assert.True(File.Exists(child), $"helper not built next to the tests: {child}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        info.ArgumentList.Add(db);
        info.ArgumentList.Add(TestGame.ResourcesRoot);

        using (var process = Process.Start(info)!)
        {
            // Reading the error stream starts at once, so a helper that writes a lot cannot block
            // on a full pipe.
            var errors = process.StandardError.ReadToEndAsync();
            string? line;
            try
            {
                line = await process.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(2));
            }
            finally
            {
                // In a finally block, so a helper that says nothing for two minutes is stopped as
                // well.
                if (!process.HasExited) process.Kill(entireProcessTree: true);
                await process.WaitForExitAsync();
            }
            Assert.True(line == "bought", $"the helper said '{line}'; its errors: {await errors}");
        }

        using (var c = new SqliteConnection(new SqliteConnectionStringBuilder { DataSource = db }.ToString()))
        {
            c.Open();
            using var cmd = c.CreateCommand();
            cmd.CommandText = "PRAGMA integrity_check";
            Assert.Equal("ok", cmd.ExecuteScalar() as string);
        }
        var log = new Log { Echo = false };
        using var store = new SqliteSettingsStore(db, log);
        // Null means the store opened this very file and did not set it aside.
        Assert.Null(store.MovedAsidePath);
        Assert.Equal(1, store.GetInt("Skin_1", 0));
        Assert.Equal(1, store.GetInt("item_STAR", 0));
        // 850 coins must be left.
        Assert.Equal(2000 - 800 - 350, store.GetInt("COINS", -1));
    }
}
