using System.Collections.Concurrent;

namespace Tangleleap.Platform.Audio.Synth;

/// <summary>
/// The game's music, rendered from the song sources (<c>*.song</c>) of a folder when first asked for.
/// Each track is rendered once and then kept; <see cref="GetPcm"/> is safe to call from several
/// threads, so the host may warm tracks up in the background.
/// </summary>
public sealed class MusicLibrary
{
    public const int DefaultSampleRate = 22050;

    private readonly Dictionary<string, string> _sources = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<short[]>> _cache = new(StringComparer.Ordinal);

    public int SampleRate { get; }

    /// <summary>Track names (file names without <c>.song</c>), sorted.</summary>
    public IReadOnlyList<string> Names { get; }

    public MusicLibrary(string folder, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        foreach (string f in Directory.GetFiles(folder, "*.song"))
            _sources[Path.GetFileNameWithoutExtension(f)] = File.ReadAllText(f);
        Names = _sources.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    /// <summary>A library over in-memory sources (name → song text).</summary>
    public MusicLibrary(IReadOnlyDictionary<string, string> sources, int sampleRate = DefaultSampleRate)
    {
        SampleRate = sampleRate;
        foreach (var kv in sources) _sources[kv.Key] = kv.Value;
        Names = _sources.Keys.OrderBy(n => n, StringComparer.Ordinal).ToArray();
    }

    public bool Contains(string name) => _sources.ContainsKey(name);

    /// <summary>The parsed song of a track.</summary>
    public Song GetSong(string name) => Song.Parse(Source(name), name);

    /// <summary>Loop length of a track in seconds, without rendering it.</summary>
    public double LengthSeconds(string name) => (double)SongRenderer.LoopSamples(GetSong(name), SampleRate) / SampleRate;

    /// <summary>The track as one seamless mono 16-bit loop at <see cref="SampleRate"/>.</summary>
    public short[] GetPcm(string name)
    {
        string src = Source(name);
        return _cache.GetOrAdd(name, n => new Lazy<short[]>(
            () => Pcm.ToPcm16(SongRenderer.Render(Song.Parse(src, n), SampleRate)))).Value;
    }

    private string Source(string name) =>
        _sources.TryGetValue(name, out string? s) ? s : throw new KeyNotFoundException($"no music track '{name}'");
}
