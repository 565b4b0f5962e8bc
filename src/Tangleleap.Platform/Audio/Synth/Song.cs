using System.Globalization;

namespace Tangleleap.Platform.Audio.Synth;

/// <summary>An instrument of a song: a note patch, or the drum kit when <see cref="IsKit"/> is set.</summary>
public sealed record SongInstrument(string Name, Patch Patch, bool IsKit, double Gate);

/// <summary>One step of a channel.</summary>
public readonly record struct Step(StepKind Kind, int Midi, string Drums)
{
    public static readonly Step Rest = new(StepKind.Rest, 0, "");
    public static readonly Step Hold = new(StepKind.Hold, 0, "");
}

/// <summary>What one step of a track holds: silence, the previous note held on, a note, or drum hits.</summary>
public enum StepKind { Rest, Hold, Note, Drums }

/// <summary>The steps one instrument plays over the whole loop.</summary>
public sealed record SongChannel(SongInstrument Instrument, IReadOnlyList<Step> Steps);

/// <summary>
/// A tracker-like song parsed from its text source. The source is line based:
/// <code>
/// tempo 140            # quarter notes per minute ('#' after a space starts a comment)
/// beat 4               # steps per quarter note
/// bar 16               # steps per bar; the loop must be whole bars
/// swing 0.1            # delay of every second step, as a fraction of a step
/// gain 1               # relative loudness after normalising
/// inst lead square duty=0.25 a=0.005 d=0.1 s=0.6 r=0.08 vol=0.3 vib=5.5:0.15:0.2
/// inst drums kit vol=0.8
/// pat A: C5 - E5 . G5 - - - | ...    # notes, '-' holds, '.' rests, '|' is only for the eye
/// pat D: k . h . s . h . | ...        # drum letters, several per step allowed: "kh"
/// play lead: A A*2 B+5 A-12           # pattern order: *n repeats, +n/-n transposes
/// </code>
/// Drum letters: k kick, s snare, h closed hat, o open hat, c crash, t high tom, l low tom, p clap.
/// </summary>
public sealed class Song
{
    public string Name { get; }
    public double Tempo { get; private set; } = 120;
    public int StepsPerBeat { get; private set; } = 4;
    public int StepsPerBar { get; private set; } = 16;
    public double Swing { get; private set; }
    public double Gain { get; private set; } = 1;
    public IReadOnlyList<SongChannel> Channels => _channels;
    public int TotalSteps => _channels.Count == 0 ? 0 : _channels[0].Steps.Count;

    private readonly List<SongChannel> _channels = new();

    private Song(string name) { Name = name; }

    /// <summary>Parses a song source; throws <see cref="FormatException"/> with the line number on errors.</summary>
    public static Song Parse(string text, string name)
    {
        var song = new Song(name);
        var instruments = new Dictionary<string, SongInstrument>(StringComparer.Ordinal);
        var patterns = new Dictionary<string, List<string>>(StringComparer.Ordinal);
        var plays = new List<(string inst, List<string> items, int line)>();
        var lines = text.Replace("\r", "").Split('\n');
        for (int ln = 0; ln < lines.Length; ln++)
        {
            string line = lines[ln];
            int hash = CommentStart(line);
            if (hash >= 0) line = line[..hash];
            line = line.Trim();
            if (line.Length == 0) continue;
            try
            {
                string[] w = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
                switch (w[0])
                {
                    case "tempo": song.Tempo = Num(w[1]); if (song.Tempo <= 0) throw new FormatException("tempo must be positive"); break;
                    case "beat": song.StepsPerBeat = (int)Num(w[1]); if (song.StepsPerBeat <= 0) throw new FormatException("beat must be positive"); break;
                    case "bar": song.StepsPerBar = (int)Num(w[1]); if (song.StepsPerBar <= 0) throw new FormatException("bar must be positive"); break;
                    case "swing": song.Swing = Math.Clamp(Num(w[1]), 0, 0.5); break;
                    case "gain": song.Gain = Num(w[1]); break;
                    case "inst":
                        if (w.Length < 3) throw new FormatException("inst needs a name and a wave");
                        if (instruments.ContainsKey(w[1])) throw new FormatException($"instrument '{w[1]}' defined twice");
                        instruments[w[1]] = ParseInstrument(w);
                        break;
                    case "pat":
                        {
                            var (head, rest) = SplitColon(line[3..]);
                            if (!patterns.TryGetValue(head, out var list)) patterns[head] = list = new List<string>();
                            list.AddRange(rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).Where(t => t != "|"));
                            break;
                        }
                    case "play":
                        {
                            var (head, rest) = SplitColon(line[4..]);
                            plays.Add((head, rest.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries).ToList(), ln + 1));
                            break;
                        }
                    default: throw new FormatException($"unknown word '{w[0]}'");
                }
            }
            catch (Exception e) when (e is FormatException or IndexOutOfRangeException or ArgumentException)
            {
                throw new FormatException($"{name} line {ln + 1}: {e.Message}", e);
            }
        }

        // Channels in the order of their first play line.
        var order = new List<string>();
        var steps = new Dictionary<string, List<Step>>();
        foreach (var (instName, items, line) in plays)
        {
            if (!instruments.TryGetValue(instName, out var inst))
                throw new FormatException($"{name} line {line}: unknown instrument '{instName}'");
            if (!steps.TryGetValue(instName, out var list)) { steps[instName] = list = new List<Step>(); order.Add(instName); }
            foreach (string item in items)
            {
                var (pat, times, transpose) = ParsePlayItem(item, name, line);
                if (!patterns.TryGetValue(pat, out var tokens))
                    throw new FormatException($"{name} line {line}: unknown pattern '{pat}'");
                for (int r = 0; r < times; r++)
                    foreach (string tok in tokens)
                        list.Add(ParseStep(tok, inst.IsKit, transpose, name, line));
            }
        }
        if (order.Count == 0) throw new FormatException($"{name}: no play lines");
        int total = steps[order[0]].Count;
        foreach (string ch in order)
        {
            if (steps[ch].Count != total)
                throw new FormatException($"{name}: channel '{ch}' has {steps[ch].Count} steps, '{order[0]}' has {total}");
            song._channels.Add(new SongChannel(instruments[ch], steps[ch]));
        }
        if (total == 0 || total % song.StepsPerBar != 0)
            throw new FormatException($"{name}: {total} steps is not a whole number of {song.StepsPerBar}-step bars");
        return song;
    }

    // A comment starts with '#' at the line start or after white space; F#4 is a note, not a comment.
    private static int CommentStart(string line)
    {
        for (int i = 0; i < line.Length; i++)
            if (line[i] == '#' && (i == 0 || char.IsWhiteSpace(line[i - 1]))) return i;
        return -1;
    }

    private static (string head, string rest) SplitColon(string s)
    {
        int c = s.IndexOf(':');
        if (c < 0) throw new FormatException("missing ':'");
        string head = s[..c].Trim();
        if (head.Length == 0) throw new FormatException("missing name before ':'");
        return (head, s[(c + 1)..]);
    }

    private static (string pat, int times, int transpose) ParsePlayItem(string item, string song, int line)
    {
        int times = 1, transpose = 0;
        string pat = item;
        int star = pat.IndexOf('*');
        if (star >= 0) { times = int.Parse(pat[(star + 1)..], CultureInfo.InvariantCulture); pat = pat[..star]; }
        int sign = pat.IndexOfAny(new[] { '+', '-' });
        if (sign > 0) { transpose = int.Parse(pat[sign..], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture); pat = pat[..sign]; }
        if (times < 1) throw new FormatException($"{song} line {line}: repeat count must be at least 1");
        return (pat, times, transpose);
    }

    private static Step ParseStep(string tok, bool kit, int transpose, string song, int line)
    {
        if (tok == ".") return Step.Rest;
        if (tok == "-") return Step.Hold;
        if (kit)
        {
            foreach (char c in tok)
                if ("kshoctlp".IndexOf(c) < 0) throw new FormatException($"{song} line {line}: unknown drum '{c}' in '{tok}'");
            return new Step(StepKind.Drums, 0, tok);
        }
        int? midi = NoteNumber(tok);
        if (midi is null) throw new FormatException($"{song} line {line}: '{tok}' is not a note");
        return new Step(StepKind.Note, midi.Value + transpose, "");
    }

    /// <summary>MIDI number of a note name such as C4 (60), F#3, Bb5; null if it is not one.</summary>
    public static int? NoteNumber(string tok)
    {
        if (tok.Length < 2) return null;
        int[] baseOf = { 9, 11, 0, 2, 4, 5, 7 }; // A B C D E F G
        char l = char.ToUpperInvariant(tok[0]);
        if (l < 'A' || l > 'G') return null;
        int n = baseOf[l - 'A'];
        int i = 1;
        if (tok[i] == '#') { n++; i++; }
        else if (tok[i] == 'b') { n--; i++; }
        if (i >= tok.Length || !int.TryParse(tok[i..], NumberStyles.None, CultureInfo.InvariantCulture, out int oct) || oct > 9) return null;
        return (oct + 1) * 12 + n;
    }

    private static SongInstrument ParseInstrument(string[] w)
    {
        string name = w[1];
        bool kit = w[2] == "kit";
        var p = new Patch();
        if (!kit)
            p = p with
            {
                Wave = w[2] switch
                {
                    "square" => Wave.Square,
                    "pulse" => Wave.Square,
                    "triangle" => Wave.Triangle,
                    "saw" => Wave.Saw,
                    "sine" => Wave.Sine,
                    "noise" => Wave.Noise,
                    _ => throw new FormatException($"unknown wave '{w[2]}'"),
                },
            };
        double gate = 0.92;
        double vol = p.Volume;
        for (int i = 3; i < w.Length; i++)
        {
            int eq = w[i].IndexOf('=');
            if (eq <= 0) throw new FormatException($"expected key=value, got '{w[i]}'");
            string key = w[i][..eq];
            double[] v = w[i][(eq + 1)..].Split(':').Select(Num).ToArray();
            p = key switch
            {
                "duty" => p with { Duty = v[0] },
                "dsweep" => p with { DutySweep = v[0] },
                "a" => p with { Attack = v[0] },
                "d" => p with { Decay = v[0] },
                "s" => p with { Sustain = v[0] },
                "r" => p with { Release = v[0] },
                "vol" => p with { Volume = v[0] },
                "vib" => p with { VibratoRate = v[0], VibratoDepth = v[1], VibratoDelay = v.Length > 2 ? v[2] : 0 },
                "pitch" => p with { PitchStart = v[0], PitchDecay = v.Length > 1 ? v[1] : 0.02 },
                "slide" => p with { Slide = v[0] },
                "arp" => p with { Arp = v },
                "arpstep" => p with { ArpStep = v[0] },
                "lp" => p with { LowPass = v[0] },
                "hp" => p with { HighPass = v[0] },
                "detune" => p with { Detune = v[0] },
                "trem" => p with { TremoloRate = v[0], TremoloDepth = v[1] },
                "bits" => p with { Bits = (int)v[0] },
                "gate" => p,
                _ => throw new FormatException($"unknown setting '{key}'"),
            };
            if (key == "gate") gate = Math.Clamp(v[0], 0.05, 1);
            if (key == "vol") vol = v[0];
        }
        return new SongInstrument(name, kit ? p with { Volume = vol } : p, kit, gate);
    }

    private static double Num(string s) =>
        double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            ? d : throw new FormatException($"'{s}' is not a number");
}
