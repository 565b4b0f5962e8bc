using System.Globalization;

namespace Tangleleap.Proofs;

/// <summary>
/// A soak: hours of game time of headless play, every level by its routes (main, and bonus every other loop) in a loop, in parallel helper processes
/// (each one game, as a player's session). After the warm-up loops the managed heap after a full collection stays
/// within 5 % of the first checkpoint in each process, nothing throws or logs an error, and the routes carry the play
/// (a few may miss in a long session; each is listed).
/// TANGLELEAP_SOAK_HOURS sets the total (default 10 hours of game time).
/// </summary>
public sealed class SoakTests
{
    private const int Processes = 3;
    private const int WarmUpLoops = 2;

    private static double Hours =>
        double.TryParse(Environment.GetEnvironmentVariable("TANGLELEAP_SOAK_HOURS"), NumberStyles.Float, CultureInfo.InvariantCulture, out double h) ? h : 10;

    [Fact]
    public async Task Hours_of_play_keep_memory_flat_and_log_no_error()
    {
        double share = Hours * 3600 / Processes;
        var runs = Enumerable.Range(0, Processes).Select(p => Task.Factory.StartNew(() => Run(share, 1 + p * 80 / Processes), TaskCreationOptions.LongRunning)).ToArray();
        await Task.WhenAll(runs);
        var problems = new List<string>();
        var misses = new List<string>();
        double played = 0;
        int runs_ = 0;
        foreach (var (r, p) in runs.Select((t, p) => (t.Result, p)))
        {
            played += r.Played;
            _out.WriteLine($"process {p}: {r.Played:0} s of game time after the warm-up in {r.Runs} level runs; managed heap at the checkpoints: {string.Join(", ", r.Heaps)} bytes");
            problems.AddRange(r.Errors.Select(e => $"process {p}: {e}"));
            runs_ += r.Runs;
            misses.AddRange(r.Misses.Select(m => $"process {p}: {m}"));
            if (r.Heaps.Count < 3) { problems.Add($"process {p}: {r.Heaps.Count} memory checkpoints"); continue; }
            // The first checkpoint stands after the warm-up; none after it may be more than 5 % above it.
            long baseline = r.Heaps[0], max = r.Heaps.Max();
            if (max > baseline * 1.05)
                problems.Add($"process {p}: the managed heap grew from {baseline} to {max} bytes ({100.0 * (max - baseline) / baseline:0.0} %): {string.Join(", ", r.Heaps)}");
        }
        Assert.True(problems.Count == 0, string.Join("\n", problems.Take(30)));
        // A route planned from a fresh start may meet an enemy elsewhere in a long session (its level started at a
        // later game time); that is the plan's miss, not the game's fault, yet the routes must still carry the play.
        foreach (var m in misses.Distinct()) _out.WriteLine("route missed: " + m);
        Assert.True(misses.Count <= runs_ / 20, $"{misses.Count} of {runs_} routes missed:\n" + string.Join("\n", misses.Distinct().Take(20)));
        Assert.True(played >= Hours * 3600, $"{played:0} s of game time played");
    }

    private readonly Xunit.Abstractions.ITestOutputHelper _out;
    public SoakTests(Xunit.Abstractions.ITestOutputHelper output) => _out = output;

    private sealed record SoakResult(double Played, List<long> Heaps, List<string> Errors, List<string> Misses, int Runs);

    private static SoakResult Run(double gameSeconds, int firstLevel)
    {
        using var child = Child.Start(["soak", gameSeconds.ToString("0", CultureInfo.InvariantCulture),
            WarmUpLoops.ToString(CultureInfo.InvariantCulture), firstLevel.ToString(CultureInfo.InvariantCulture)]);
        var heaps = new List<long>();
        var errors = new List<string>();
        var misses = new List<string>();
        double played = 0;
        int runs = 0;
        foreach (var line in child.RestOfOutput())
        {
            var w = line.Split(' ');
            if (w[0] == "heap") heaps.Add(long.Parse(w[2], CultureInfo.InvariantCulture));
            else if (w[0] == "soak") played = double.Parse(w[1], CultureInfo.InvariantCulture);
            else if (w[0] == "level") runs++;
            else if (w[0] == "miss") misses.Add(line);
            else if (w[0] is "error" or "crash") errors.Add(line);
        }
        if (child.ExitCode != 0 && errors.Count == 0) errors.Add($"exit {child.ExitCode}: {child.Errors}");
        return new SoakResult(played, heaps, errors, misses, runs);
    }
}
