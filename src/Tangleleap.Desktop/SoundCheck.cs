using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Tangleleap.Foundation;
using Tangleleap.Platform.Assets;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Audio.Synth;
using Tangleleap.Platform.Core;

namespace Tangleleap.Desktop;

/// <summary>
/// The sound check of the command line: plays every sound cue of <c>Sounds/*.wav</c> and the opening seconds of
/// every music track of <c>Music/*.song</c> one after another through the real audio device (the engine's audio
/// source and system on <see cref="MonoGameAudio"/>), with silence between, then writes a JSON manifest of what
/// played when and exits. Times are on the device's own clock (seconds of mixed samples since it opened), so a
/// recording of the device's output can be cut at them.
/// </summary>
internal static class SoundCheck
{
    public const string SceneName = "SoundCheck";

    /// <summary>Longest stretch of one cue; longer cues are stopped there.</summary>
    public const double CueLimit = 1.0;

    /// <summary>Stretch of each music track.</summary>
    public const double TrackSeconds = 1.5;

    /// <summary>Silence between two items, and before the first one.</summary>
    public const double Gap = 0.3;

    /// <summary>One thing to play: the clip, how long, and the loudness of that stretch of its samples.</summary>
    internal sealed record Item(string Name, string Kind, AudioClip Clip, double Duration, double SourceRms, double SourcePeak)
    {
        public double Start = double.NaN;
        public double Stopped = double.NaN;
    }

    public static int Run(Engine engine, string manifestPath)
    {
        var log = engine.Log;
        using var audio = new MonoGameAudio(engine.ResourcesRoot, log);
        if (!audio.Available)
        {
            Console.Error.WriteLine("Tangleleap: sound check: no audio device");
            return 1;
        }
        var system = engine.GetOrAddSystem<AudioSystem>();
        system.Backend = audio;
        system.MasterVolume = 1f;

        List<Item> items;
        try { items = Collect(engine, audio); }
        catch (Exception e) when (e is IOException or InvalidDataException or FormatException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"Tangleleap: sound check: {e.Message}");
            return 1;
        }
        if (items.Count == 0)
        {
            Console.Error.WriteLine("Tangleleap: sound check: no sounds or tracks under the resources folder");
            return 1;
        }

        // The device is open now (clips were made on it), so its clock can be read.
        var clock = AudioClock.Open();
        SoundCheckPlayer? player = null;
        engine.Scenes.Register(SceneName, e =>
        {
            var go = new GameObject("Sound check", e);
            go.AddComponent<AudioSource>();
            player = go.AddComponent<SoundCheckPlayer>();
            player.Setup(items, clock);
        });
        engine.Scenes.LoadSceneImmediately(SceneName);

        var frame = Stopwatch.StartNew();
        double limit = clock.Now + items.Sum(i => i.Duration + Gap) + 10;
        while (player is { Done: false } && clock.Now < limit)
        {
            float dt = (float)frame.Elapsed.TotalSeconds;
            frame.Restart();
            engine.RunFrame(dt);
            engine.EndFrame();
            Thread.Sleep(2);
        }
        // The last stretch of silence reaches the device's output before it closes.
        double end = clock.Now + Gap;
        while (clock.Now < end) Thread.Sleep(5);
        engine.App.NotifyQuitting();

        bool complete = player is { Done: true };
        Write(manifestPath, items, clock, complete);
        if (!complete)
        {
            Console.Error.WriteLine("Tangleleap: sound check: the device clock stopped before every item played");
            return 1;
        }
        foreach (var i in items)
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{i.Kind,-5} {i.Name,-22} at {i.Start,8:0.000} s for {i.Duration:0.000} s"));
        return 0;
    }

    /// <summary>Every cue (sorted by name), then every track, each loaded on the device before the clock starts.</summary>
    private static List<Item> Collect(Engine engine, MonoGameAudio audio)
    {
        var library = AssetLibrary.Of(engine);
        var items = new List<Item>();
        var sounds = ResourceLocator.Resolve(engine.ResourcesRoot, "Sounds");
        var cueFiles = Directory.Exists(sounds) ? Directory.GetFiles(sounds, "*.wav") : Array.Empty<string>();
        Array.Sort(cueFiles, StringComparer.Ordinal);
        foreach (var file in cueFiles)
        {
            var name = Path.GetFileNameWithoutExtension(file);
            var clip = library.Clip($"Sounds/{name}.wav");
            var (pcm, rate) = Pcm.ReadWav(File.ReadAllBytes(file));
            double duration = Math.Min(CueLimit, pcm.Length / (double)rate);
            items.Add(Measured(name, "cue", clip, pcm, rate, duration));
        }
        foreach (var name in audio.Music.Names)
        {
            var clip = library.Clip($"Music/{name}.song");
            var pcm = audio.Music.GetPcm(name);
            double duration = Math.Min(TrackSeconds, pcm.Length / (double)audio.Music.SampleRate);
            items.Add(Measured(name, "track", clip, pcm, audio.Music.SampleRate, duration));
        }
        foreach (var i in items)
        {
            if (!audio.Prepare(i.Clip)) throw new IOException($"{i.Kind} {i.Name}: the audio device cannot play it");
        }
        return items;
    }

    private static Item Measured(string name, string kind, AudioClip clip, short[] pcm, int rate, double duration)
    {
        int n = Math.Min(pcm.Length, (int)(duration * rate));
        var stats = Pcm.Measure(pcm[..n], rate);
        return new Item(name, kind, clip, duration, stats.Rms, stats.Peak);
    }

    private static void Write(string path, List<Item> items, AudioClock clock, bool complete)
    {
        var manifest = new Dictionary<string, object?>
        {
            ["clock"] = clock.FromDevice ? "device" : "wall",
            ["deviceSampleRate"] = clock.SampleRate,
            ["complete"] = complete,
            ["gap"] = Gap,
            ["items"] = items.Select(i => new Dictionary<string, object?>
            {
                ["name"] = i.Name,
                ["kind"] = i.Kind,
                ["start"] = double.IsNaN(i.Start) ? null : Math.Round(i.Start, 6),
                ["duration"] = Math.Round(i.Duration, 6),
                ["startSample"] = double.IsNaN(i.Start) || clock.SampleRate == 0 ? null : (long)Math.Round(i.Start * clock.SampleRate),
                ["durationSamples"] = clock.SampleRate == 0 ? null : (long)Math.Round(i.Duration * clock.SampleRate),
                ["stopped"] = double.IsNaN(i.Stopped) ? null : Math.Round(i.Stopped, 6),
                ["sourceRms"] = Math.Round(i.SourceRms, 6),
                ["sourcePeak"] = Math.Round(i.SourcePeak, 6),
            }).ToArray(),
        };
        var dir = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        File.WriteAllText(path, JsonSerializer.Serialize(manifest, new JsonSerializerOptions { WriteIndented = true }));
    }
}

/// <summary>
/// Plays the sound check's items on its object's audio source, each when the audio clock reaches its turn: a gap of
/// silence, the item for its duration (stopped there), the next gap.
/// </summary>
internal sealed class SoundCheckPlayer : Component
{
    private List<SoundCheck.Item> _items = new();
    private AudioClock _clock = null!;
    private int _next;
    private double _due;
    private SoundCheck.Item? _playing;

    public bool Done { get; private set; }

    public void Setup(List<SoundCheck.Item> items, AudioClock clock)
    {
        _items = items;
        _clock = clock;
        _due = clock.Now + SoundCheck.Gap;
    }

    protected override void Update()
    {
        if (Done) return;
        double now = _clock.Now;
        var source = GetComponent<AudioSource>()!;
        if (_playing is { } p)
        {
            if (now < p.Start + p.Duration) return;
            source.Stop();
            p.Stopped = now;
            _playing = null;
            _due = now + SoundCheck.Gap;
            if (_next >= _items.Count) { Done = true; return; }
        }
        if (now < _due || _next >= _items.Count) return;
        var item = _items[_next++];
        source.Loop = false;
        source.Volume = 1f;
        source.Clip = item.Clip;
        item.Start = _clock.Now;
        source.Play();
        _playing = item;
    }
}
