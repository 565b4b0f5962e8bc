using System.Globalization;
using System.Text;
using System.Text.Json;
using Xunit.Abstractions;

namespace Tangleleap.EndToEnd;

/// <summary>
/// The sound check (every cue and the start of every track, in turn, with silence between) recorded by OpenAL Soft's
/// wave writer: each item is heard where the manifest says, at about the loudness of its samples, and the gaps are quiet.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class SoundCheckTests(DesktopProgram program, ITestOutputHelper output)
{
    /// <summary>Loudness windows of the envelope, in seconds.</summary>
    private const double Window = 0.005;

    /// <summary>Quiet floor of the gaps: −60 dB of full scale.</summary>
    private const double GapCeiling = 0.001;

    /// <summary>How much louder than the loudest gap each item must be.</summary>
    private const double OverGaps = 20;

    /// <summary>Time a stop takes to reach the output (the device mixes ahead), kept out of the gaps measured.</summary>
    private const double StopMargin = 0.08;

    private sealed record Item(string Name, string Kind, double Start, double Duration, double Stopped, double SourceRms);

    [Fact]
    public void Every_cue_and_track_sounds_in_its_stretch_and_the_gaps_between_are_quiet()
    {
        var dir = program.TempDir();
        string wav = Path.Combine(dir, "out.wav"), conf = Path.Combine(dir, "alsoft.conf"), manifestPath = Path.Combine(dir, "sounds.json");
        File.WriteAllText(conf, $"[general]\ndrivers=wave\n\n[wave]\nfile={wav}\n");
        var r = program.Run(["--sound-check", manifestPath], display: false,
            env: new Dictionary<string, string> { ["ALSOFT_CONF"] = conf }, timeout: TimeSpan.FromSeconds(150));
        Assert.True(r.ExitCode == 0, r.Output);

        using var doc = JsonDocument.Parse(File.ReadAllText(manifestPath));
        var root = doc.RootElement;
        Assert.True(root.GetProperty("complete").GetBoolean());
        Assert.Equal("device", root.GetProperty("clock").GetString());
        var items = root.GetProperty("items").EnumerateArray().Select(e => new Item(
            e.GetProperty("name").GetString()!, e.GetProperty("kind").GetString()!, e.GetProperty("start").GetDouble(),
            e.GetProperty("duration").GetDouble(), e.GetProperty("stopped").GetDouble(), e.GetProperty("sourceRms").GetDouble())).ToList();

        // Every file of the resources folder is in it, once.
        string Names(string folder, string pattern) => string.Join(' ', Directory.GetFiles(Path.Combine(program.RepoRoot, "resources", folder), pattern)
            .Select(Path.GetFileNameWithoutExtension).Order(StringComparer.Ordinal));
        string Played(string kind) => string.Join(' ', items.Where(i => i.Kind == kind).Select(i => i.Name).Order(StringComparer.Ordinal));
        Assert.Equal(Names("Sounds", "*.wav"), Played("cue"));
        Assert.Equal(Names("Music", "*.song"), Played("track"));
        for (int i = 1; i < items.Count; i++)
            Assert.True(items[i].Start >= items[i - 1].Stopped + 0.25, $"{items[i].Name} starts {items[i].Start:0.000} s, before the gap after {items[i - 1].Name}");

        var wave = Wave.Read(wav);
        var env = wave.Envelope(Window);

        // Where each item begins in the recording: the first loud window near its start on the device clock. The
        // device mixes ahead of its clock by a period or two, so a recording lags the clock by a steady amount.
        var lags = items.Select(i => Onset(env, i) - i.Start).ToArray();
        var found = lags.Where(l => !double.IsNaN(l)).Order().ToArray();
        Assert.True(found.Length > 0, "no item was heard at all");
        double lag = found[found.Length / 2];

        var table = new StringBuilder($"recording {wave.Seconds:0.0} s, {wave.SampleRate} Hz, {wave.Channels} channels; lag {lag * 1000:0} ms\n");
        var faults = new List<string>();
        double loudestGap = wave.Rms(0, items[0].Start + lag - 0.03);
        var gaps = new double[items.Count];
        for (int k = 0; k < items.Count; k++)
        {
            var it = items[k];
            double gapEnd = k + 1 < items.Count ? items[k + 1].Start : wave.Seconds - lag;
            gaps[k] = wave.Rms(it.Stopped + lag + StopMargin, gapEnd + lag - 0.03);
            loudestGap = Math.Max(loudestGap, gaps[k]);
        }
        for (int k = 0; k < items.Count; k++)
        {
            var it = items[k];
            double rms = wave.Rms(it.Start + lag, it.Start + lag + it.Duration);
            double ratio = rms / it.SourceRms;
            table.AppendLine(string.Create(CultureInfo.InvariantCulture,
                $"{it.Kind,-5} {it.Name,-22} onset {(lags[k] - lag) * 1000,6:0} ms  rms {rms:0.0000} (source {it.SourceRms:0.0000}, x{ratio:0.00})  gap after {gaps[k]:0.000000}"));
            if (double.IsNaN(lags[k])) faults.Add($"{it.Name}: no sound near {it.Start:0.000} s");
            else if (Math.Abs(lags[k] - lag) > 0.1) faults.Add($"{it.Name}: begins {(lags[k] - lag) * 1000:0} ms away from its time");
            if (rms < OverGaps * Math.Max(loudestGap, 1e-4)) faults.Add($"{it.Name}: rms {rms:0.0000} is not well above the gaps' {loudestGap:0.000000}");
            if (ratio < 0.3 || ratio > 2) faults.Add($"{it.Name}: rms {rms:0.0000} is far from its samples' {it.SourceRms:0.0000}");
            if (gaps[k] > GapCeiling) faults.Add($"{it.Name}: the gap after it is not quiet (rms {gaps[k]:0.000000})");
        }
        output.WriteLine(table.ToString());
        Assert.True(faults.Count == 0, string.Join('\n', faults) + "\n" + table);
    }

    /// <summary>Seconds of the first window from just before the item's start that is loud for it (NaN: none within half a second).</summary>
    private static double Onset(double[] env, Item item)
    {
        double level = Math.Max(0.002, item.SourceRms * 0.05);
        int from = Math.Max(0, (int)((item.Start - 0.05) / Window)), to = Math.Min(env.Length, (int)((item.Start + 0.5) / Window));
        for (int w = from; w < to; w++)
            if (env[w] > level) return w * Window;
        return double.NaN;
    }
}
