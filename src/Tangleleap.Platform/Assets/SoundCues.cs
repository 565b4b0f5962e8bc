using System.Collections;
using Tangleleap.Platform.Audio;

namespace Tangleleap.Platform.Assets;

/// <summary>
/// An explicit table of sound cues: cue name → clip, a path under the resources folder ("Sounds/coin.wav" for a
/// sound, "Music/main.song" for a track rendered at start-up). Written as a collection initializer; a cue named
/// twice is refused.
/// </summary>
public sealed class SoundCueTable : IEnumerable<KeyValuePair<string, string>>
{
    private readonly List<KeyValuePair<string, string>> _entries = new();
    private readonly Dictionary<string, string> _clips = new(StringComparer.Ordinal);

    /// <summary>Adds the cue <paramref name="cue"/> played from <paramref name="clip"/>.</summary>
    /// <exception cref="ArgumentException">The cue is already in the table, or a name is empty.</exception>
    public void Add(string cue, string clip)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(cue);
        ArgumentException.ThrowIfNullOrWhiteSpace(clip);
        if (!_clips.TryAdd(cue, clip)) throw new ArgumentException($"sound cue '{cue}' is in the table twice", nameof(cue));
        _entries.Add(new(cue, clip));
    }

    public int Count => _entries.Count;

    /// <summary>Whether the table names <paramref name="cue"/>.</summary>
    public bool Contains(string cue) => _clips.ContainsKey(cue);

    /// <summary>The clip path of <paramref name="cue"/>, or null when the table does not name it.</summary>
    public string? ClipOf(string cue) => _clips.GetValueOrDefault(cue);

    public IEnumerator<KeyValuePair<string, string>> GetEnumerator() => _entries.GetEnumerator();
    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();
}

/// <summary>The clips of a <see cref="SoundCueTable"/>, every one loaded and checked when the table was loaded.</summary>
public sealed class SoundCues
{
    private readonly Dictionary<string, AudioClip> _clips;

    internal SoundCues(SoundCueTable table, Dictionary<string, AudioClip> clips)
    {
        Table = table;
        _clips = clips;
    }

    public SoundCueTable Table { get; }

    /// <summary>Every cue with its clip.</summary>
    public IReadOnlyDictionary<string, AudioClip> Clips => _clips;

    /// <summary>The clip of <paramref name="cue"/>.</summary>
    /// <exception cref="AssetException">The table has no such cue (a renamed field, a typing error).</exception>
    public AudioClip this[string cue] =>
        _clips.TryGetValue(cue, out var clip) ? clip : throw new AssetException(cue, "no such sound cue in the cue table");

    public bool TryGet(string cue, out AudioClip clip) => _clips.TryGetValue(cue, out clip!);
}
