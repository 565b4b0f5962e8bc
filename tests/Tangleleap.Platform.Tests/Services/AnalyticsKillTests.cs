using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tangleleap.Platform.Tests.Storage;

namespace Tangleleap.Platform.Tests.Services;

/// <summary>
/// Runs the StoreKillChild helper in its analytics mode, kills it with SIGKILL while it logs, and checks the event
/// log: every event a returned flush covered is there, and every line but a cut-off last one is whole JSON. Several
/// rounds append to one log, each after a kill.
/// </summary>
public sealed class AnalyticsKillTests : IDisposable
{
    private const int LinesBeforeKill = 40;
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public void Events_flushed_before_a_kill_are_all_in_the_log_and_the_log_stays_readable()
    {
        var flushed = new List<string>();
        for (int round = 0; round < 3; round++)
        {
            int last = RunChildAndKill("r" + round);
            Assert.True(last >= 0);
            for (int n = 0; n <= last; n++) flushed.Add($"r{round}-{n}");

            var lines = File.ReadAllLines(Path.Combine(_dir.Path, "analytics.jsonl"));
            var names = new HashSet<string>();
            for (int i = 0; i < lines.Length; i++)
            {
                if (lines[i].Length == 0) continue;
                try { names.Add(JsonDocument.Parse(lines[i]).RootElement.GetProperty("name").GetString()!); }
                catch (JsonException) when (i == lines.Length - 1 || !lines[i].EndsWith('}'))
                {
                    // only a line the kill cut short may be broken; the next run starts after it
                }
            }
            Assert.All(flushed, name => Assert.Contains(name, names));
        }
    }

    private int RunChildAndKill(string prefix)
    {
        using var process = KillChild.Start("--analytics", _dir.Path, prefix);
        _ = process.StandardError.ReadToEndAsync();
        int last = -1, lines = 0;
        var deadline = Stopwatch.StartNew();
        try
        {
            while (lines < LinesBeforeKill)
            {
                string? line = process.StandardOutput.ReadLine();
                if (line is null) break;
                last = int.Parse(line, CultureInfo.InvariantCulture);
                lines++;
                Assert.True(deadline.Elapsed < TimeSpan.FromMinutes(2), "child too slow");
            }
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
        }
        return last;
    }
}
