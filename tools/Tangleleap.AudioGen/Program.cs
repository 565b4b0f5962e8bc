/*
 * Renders the game's sound cues to WAV files and pins the music in a text manifest, or checks,
 * times or exports that audio. The first argument picks one mode, and the local functions share
 * the folder paths found under the checkout root at start. Generating and checking go through the
 * same render routine: a check renders into a temporary folder, compares the result with the files
 * in resources, then measures each cue and track against the limits in Quality. Exit codes are 0
 * for success, 1 for a failed check or a format error, and 2 for bad usage.
 */
using System.Diagnostics;
using System.Security.Cryptography;
using Tangleleap.AudioGen;
using Tangleleap.Platform.Audio.Synth;

// Tangleleap sound generator.
//   (no arguments)         render every cue into resources/Sounds and the music manifest
//   --check                render into a temporary folder, compare byte for byte, check loudness and loops
//   --measure              time the start-up render of every music track
//   --export-music DIR     write the music tracks as WAV files for listening

const int Rate = MusicLibrary.DefaultSampleRate;
string root = FindRoot();
string sounds = Path.Combine(root, "resources", "Sounds");
string music = Path.Combine(root, "resources", "Music");

try
{
    if (args.Length == 0) { Generate(sounds, music); return 0; }
    switch (args[0])
    {
        case "--check": return Check();
        case "--measure": Measure(); return 0;
        // The guard sends --export-music without a folder to the default case, so it prints the
        // usage and returns 2.
        case "--export-music" when args.Length > 1: ExportMusic(args[1]); return 0;
        default:
            Console.Error.WriteLine("usage: Tangleleap.AudioGen [--check | --measure | --export-music DIR]");
            return 2;
    }
}
catch (FormatException e)
{
    // FormatException alone becomes a one-line message and exit code 1; other exceptions leave the
    // program unhandled.
    Console.Error.WriteLine(e.Message);
    return 1;
}

void Generate(string soundDir, string musicDir)
{
    Directory.CreateDirectory(soundDir);
    foreach (var cue in Cues.All)
    {
        var pcm = cue.Make(Rate);
        File.WriteAllBytes(Path.Combine(soundDir, cue.File + ".wav"), Pcm.Wav(pcm, Rate));
    }
    File.WriteAllText(Path.Combine(musicDir, "tracks.txt"), Manifest(new MusicLibrary(music, Rate)));
    Console.WriteLine($"wrote {Cues.All.Count} cues to {soundDir} and the music manifest");
}

// One line per track: name, loop length in samples and seconds, SHA-256 of the rendered samples.
// It pins the start-up render, so a change in the synthesizer that changes the music shows up.
static string Manifest(MusicLibrary lib)
{
    // The newline is fixed to \n because Check compares the manifest as an exact string, and a
    // platform newline would make it differ between systems.
    var w = new StringWriter { NewLine = "\n" };
    w.WriteLine("# track samples seconds sha256-of-pcm16 (rendered at start-up; regenerate with Tangleleap.AudioGen)");
    foreach (string n in lib.Names)
    {
        var pcm = lib.GetPcm(n);
        var bytes = new byte[pcm.Length * 2];
        // BlockCopy counts bytes, not samples, so the length is twice pcm.Length; the hash covers
        // the raw 16-bit samples with no WAV header.
        Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
        w.WriteLine($"{n} {pcm.Length} {(double)pcm.Length / lib.SampleRate:F3} {Convert.ToHexStringLower(SHA256.HashData(bytes))}");
    }
    return w.ToString();
}

int Check()
{
    int failures = 0;
    // Failures are counted instead of thrown, so one run reports every problem it reaches; the
    // count decides the exit code.
    void Fail(string msg) { Console.WriteLine("FAIL " + msg); failures++; }

    string tmp = Path.Combine(Path.GetTempPath(), "tangleleap-audiogen-" + Environment.ProcessId);
    string tmpSounds = Path.Combine(tmp, "Sounds"), tmpMusic = Path.Combine(tmp, "Music");
    // Generate creates only its sound folder, so the music folder must exist before tracks.txt is
    // written there.
    Directory.CreateDirectory(tmpMusic);
    foreach (string f in Directory.GetFiles(music, "*.song")) File.Copy(f, Path.Combine(tmpMusic, Path.GetFileName(f)));
    try
    {
        Generate(tmpSounds, tmpMusic);
        var expected = Directory.GetFiles(tmpSounds).Select(Path.GetFileName).Order().ToArray();
        // A missing sounds folder counts as empty, so each expected file is reported as missing.
        var actual = Directory.Exists(sounds) ? Directory.GetFiles(sounds).Select(Path.GetFileName).Order().ToArray() : [];
        foreach (string? f in expected.Except(actual)) Fail($"missing resources/Sounds/{f}");
        // A cue removed from Cues.All leaves its old WAV behind, which this line reports.
        foreach (string? f in actual.Except(expected)) Fail($"unexpected resources/Sounds/{f}");
        foreach (string? f in expected.Intersect(actual))
            if (!File.ReadAllBytes(Path.Combine(tmpSounds, f!)).AsSpan().SequenceEqual(File.ReadAllBytes(Path.Combine(sounds, f!))))
                Fail($"resources/Sounds/{f} differs from a fresh render");
        string manifestPath = Path.Combine(music, "tracks.txt");
        if (!File.Exists(manifestPath) || File.ReadAllText(manifestPath) != File.ReadAllText(Path.Combine(tmpMusic, "tracks.txt")))
            Fail("resources/Music/tracks.txt differs from a fresh render");
    }
    finally { Directory.Delete(tmp, true); }

    Console.WriteLine($"{"clip",-22} {"seconds",8} {"rms",6} {"peak",6} {"clip%",6} {"first",7} {"last",7}");
    foreach (var cue in Cues.All)
    {
        // Measured from the stored WAV, not from the fresh render, so the limits apply to the file
        // itself.
        var (pcm, rate) = Pcm.ReadWav(File.ReadAllBytes(Path.Combine(sounds, cue.File + ".wav")));
        var s = Pcm.Measure(pcm, rate);
        Print(cue.File, s);
        foreach (string problem in Quality.CueProblems(s)) Fail($"{cue.File}: {problem}");
    }
    var lib = new MusicLibrary(music, Rate);
    foreach (string n in lib.Names)
    {
        var pcm = lib.GetPcm(n);
        var s = Pcm.Measure(pcm, Rate);
        Print("music/" + n, s);
        foreach (string problem in Quality.LoopProblems(pcm, s)) Fail($"music {n}: {problem}");
    }
    // One-way difference: a required track that is absent fails, an extra track does not.
    foreach (string n in Quality.RequiredTracks.Except(lib.Names)) Fail($"music track '{n}' is missing");
    Console.WriteLine(failures == 0 ? "check passed" : $"check failed: {failures} problem(s)");
    return failures == 0 ? 0 : 1;
}

static void Print(string name, ClipStats s) =>
    Console.WriteLine($"{name,-22} {s.Seconds,8:F3} {s.Rms,6:F3} {s.Peak,6:F3} {s.ClippedFraction * 100,6:F2} {s.FirstSample,7:F4} {s.LastSample,7:F4}");

void Measure()
{
    // First pass warms up the JIT on a throw-away library; the second is timed per track.
    var warm = new MusicLibrary(music, Rate);
    foreach (string n in warm.Names) warm.GetPcm(n);
    var lib = new MusicLibrary(music, Rate);
    double total = 0; long samples = 0, sourceBytes = 0;
    foreach (string n in lib.Names)
    {
        var sw = Stopwatch.StartNew();
        var pcm = lib.GetPcm(n);
        double ms = sw.Elapsed.TotalMilliseconds;
        total += ms; samples += pcm.Length;
        long src = new FileInfo(Path.Combine(music, n + ".song")).Length;
        sourceBytes += src;
        // The WAV size is computed, not written: 44 header bytes plus two per sample, so 51,200
        // samples give (44 + 102,400) / 1024, shown as 100 KiB.
        Console.WriteLine($"{n,-12} {pcm.Length / (double)Rate,7:F2} s  render {ms,7:F1} ms  wav {(44 + pcm.Length * 2) / 1024.0,7:F0} KiB  source {src,6} B");
    }
    Console.WriteLine($"all tracks   {samples / (double)Rate,7:F2} s  render {total,7:F1} ms  wav {(samples * 2 + 44 * lib.Names.Count) / 1024.0,7:F0} KiB  source {sourceBytes,6} B");
    long cueBytes = Directory.GetFiles(sounds, "*.wav").Sum(f => new FileInfo(f).Length);
    Console.WriteLine($"cues         {Cues.All.Count} files, {cueBytes / 1024.0:F0} KiB");
}

void ExportMusic(string dir)
{
    Directory.CreateDirectory(dir);
    var lib = new MusicLibrary(music, Rate);
    foreach (string n in lib.Names) File.WriteAllBytes(Path.Combine(dir, n + ".wav"), Pcm.Wav(lib.GetPcm(n), Rate));
    Console.WriteLine($"wrote {lib.Names.Count} tracks to {dir}");
}

static string FindRoot()
{
    // The working directory is tried first, then the folder of the executable; from each the
    // search climbs to the drive root, and the nearest folder holding the solution file wins.
    foreach (string start in new[] { Environment.CurrentDirectory, AppContext.BaseDirectory })
        for (var d = new DirectoryInfo(start); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tangleleap.sln"))) return d.FullName;
    throw new InvalidOperationException("run inside the Tangleleap checkout");
}
