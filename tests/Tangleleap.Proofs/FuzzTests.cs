using System.Diagnostics;
using System.Globalization;

namespace Tangleleap.Proofs;

/// <summary>
/// Fuzzing of the game's readers: the map reader, the map loader, every data file, the remote parameters and the
/// cross-promotion list get thousands of seeded variants of the repository's own maps and data. Each must end in the
/// reader's own error or a result; another exception, an abort of the process, more than <see cref="Hang"/> on one
/// input or more than <see cref="MemoryCap"/> of memory is a failure, named by target, seed and input number, with the
/// input written beside the tests (<c>fuzz-failures/</c>) to keep as a fixture. The inputs run in helper processes
/// under a watchdog; a process that failed is replaced and the run goes on with the next input.
/// </summary>
public sealed class FuzzTests
{
    public static readonly TimeSpan Hang = TimeSpan.FromSeconds(2);
    public const long MemoryCap = 1L << 30;
    private static readonly TimeSpan StartUp = TimeSpan.FromSeconds(90);

    /// <summary>The seed of every target's inputs; TANGLELEAP_FUZZ_SEED runs another set.</summary>
    private static int Seed =>
        int.TryParse(Environment.GetEnvironmentVariable("TANGLELEAP_FUZZ_SEED"), NumberStyles.Integer, CultureInfo.InvariantCulture, out int s) ? s : 22;

    [Theory]
    [InlineData("tmx", 20000, 4)]
    [InlineData("maploader", 4000, 6)]
    [InlineData("data", 20000, 4)]
    [InlineData("remote", 20000, 2)]
    [InlineData("promotion", 20000, 2)]
    public async Task Every_generated_input_ends_in_the_readers_own_error_or_a_result(string target, int inputs, int processes)
    {
        var scratch = Directory.CreateTempSubdirectory("tangleleap-fuzz-").FullName;
        try
        {
            int share = (inputs + processes - 1) / processes;
            var parts = Enumerable.Range(0, processes)
                .Select(p => Task.Factory.StartNew(() => RunRange(target, Seed, p * share, Math.Min(share, inputs - p * share), Path.Combine(scratch, "p" + p.ToString(CultureInfo.InvariantCulture))),
                    TaskCreationOptions.LongRunning))
                .ToArray();
            await Task.WhenAll(parts);
            var failures = parts.SelectMany(t => t.Result.Failures).ToList();
            int accepted = parts.Sum(t => t.Result.Accepted), refused = parts.Sum(t => t.Result.Refused);
            foreach (var f in failures) Keep(target, f, Path.Combine(scratch, "dump"));
            Assert.True(failures.Count == 0,
                $"{target}, seed {Seed}: {failures.Count} of {inputs} inputs failed:\n" + string.Join("\n", failures.Take(20).Select(f => $"  input {f.Index}: {f.What}")));
            Assert.Equal(inputs, accepted + refused);
            // The variants reach past the first check: some are still accepted, most are refused.
            Assert.True(refused > inputs / 10, $"{target}: only {refused} of {inputs} refused");
        }
        finally
        {
            try { Directory.Delete(scratch, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }

    private sealed record Failure(int Index, string What);

    private sealed record RangeResult(List<Failure> Failures, int Accepted, int Refused);

    private static RangeResult RunRange(string target, int seed, int first, int count, string scratch)
    {
        var failures = new List<Failure>();
        int accepted = 0, refused = 0;
        int next = first, end = first + count;
        while (next < end)
        {
            Directory.CreateDirectory(scratch);
            using var child = Child.Start(["fuzz", target, seed.ToString(CultureInfo.InvariantCulture), next.ToString(CultureInfo.InvariantCulture),
                (end - next).ToString(CultureInfo.InvariantCulture), scratch],
                // The managed heap may not outgrow the cap: a reader that tries meets an OutOfMemoryException, a failure.
                new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x" + MemoryCap.ToString("x", CultureInfo.InvariantCulture) });
            string? ready = child.ReadLine(StartUp);
            if (ready != "ready") throw new InvalidOperationException($"{target}: the helper did not start: '{ready}' {child.Errors}");
            int current = -1;
            var watch = Stopwatch.StartNew();
            while (true)
            {
                string? line = child.ReadLine(TimeSpan.FromMilliseconds(20));
                if (line is null)
                {
                    if (child.Ended)
                    {
                        // The process ended in the middle of an input: an abort.
                        if (current >= 0) failures.Add(new Failure(current, $"the process ended (exit {child.ExitCode}): {Last(child.Errors)}"));
                        else throw new InvalidOperationException($"{target}: the helper ended between inputs (exit {child.ExitCode}): {Last(child.Errors)}");
                        next = current >= 0 ? current + 1 : end;
                        break;
                    }
                    if (current >= 0 && watch.Elapsed > Hang)
                    {
                        child.Kill();
                        failures.Add(new Failure(current, $"no result after {Hang.TotalSeconds} s"));
                        next = current + 1;
                        break;
                    }
                    if (current >= 0 && child.ResidentBytes > MemoryCap)
                    {
                        child.Kill();
                        failures.Add(new Failure(current, $"more than {MemoryCap >> 20} MiB of memory"));
                        next = current + 1;
                        break;
                    }
                    continue;
                }
                var words = line.Split(' ', 3);
                if (words[0] == "start") { current = int.Parse(words[1], CultureInfo.InvariantCulture); watch.Restart(); }
                else if (words[0] == "ok") { if (words[2].StartsWith("accepted", StringComparison.Ordinal)) accepted++; else refused++; current = -1; }
                else if (words[0] == "bad") { failures.Add(new Failure(int.Parse(words[1], CultureInfo.InvariantCulture), words.Length > 2 ? words[2] : "")); refused++; current = -1; }
                else if (words[0] == "end") { next = end; break; }
            }
        }
        return new RangeResult(failures, accepted, refused);
    }

    private static string Last(string errors)
    {
        var lines = errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        return string.Join(" | ", lines.Take(3));
    }

    /// <summary>Writes a failed input beside the tests, to be kept as a fixture of the reader's own tests.</summary>
    private static void Keep(string target, Failure f, string scratch)
    {
        try
        {
            string folder = Path.Combine(AppContext.BaseDirectory, "fuzz-failures");
            Directory.CreateDirectory(folder);
            Directory.CreateDirectory(scratch);
            using var child = Child.Start(["fuzz-dump", target, Seed.ToString(CultureInfo.InvariantCulture), f.Index.ToString(CultureInfo.InvariantCulture), scratch,
                Path.Combine(folder, $"{target}-{Seed}-{f.Index}.bin")]);
            child.RestOfOutput();
        }
        catch (Exception) { }
    }
}
