using System.Globalization;
using System.Text;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// Finds the game's clips by name under the resources folder: sound cues in "Sounds/&lt;name&gt;.wav", music in
/// "Music/&lt;name&gt;.wav" or, for tracks rendered at start-up, the entry of "Music/tracks.txt" (its length in seconds)
/// with the song source "Music/&lt;name&gt;.song". A clip that is not there is a silent zero-length stand-in, reported
/// with one log line per name, so that the players work before (or without) the files.
/// </summary>
/// <remarks>One library per engine, clips cached by name.</remarks>
public sealed class AudioLibrary : EngineSystem
{
    private readonly Dictionary<string, AudioClip> _cache = new(StringComparer.Ordinal);
    private Dictionary<string, float>? _trackLengths;

    /// <summary>The library of the running engine.</summary>
    public static AudioLibrary Current => Engine.Current.GetOrAddSystem<AudioLibrary>();

    /// <summary>The sound cue "Sounds/<paramref name="name"/>.wav".</summary>
    public AudioClip Sound(string name) => Get("Sounds", name);

    /// <summary>The music track <paramref name="name"/>.</summary>
    public AudioClip Music(string name) => Get("Music", name);

    /// <summary>Whether the clip came from a file (false for a stand-in).</summary>
    public static bool IsStandIn(AudioClip clip) => clip.ResourcePath is null && clip.Samples is null;

    /// <summary>
    /// The file name a clip field is known by: the field name without its "Clip" or "Music" ending, in snake case
    /// (enemyStompClip → enemy_stomp, BossFightMusic → boss_fight, ButtonClick → button_click).
    /// </summary>
    public static string FileNameOf(string fieldName)
    {
        var name = fieldName;
        foreach (var suffix in new[] { "Clip", "Music" })
            if (name.Length > suffix.Length && name.EndsWith(suffix, StringComparison.Ordinal)) { name = name[..^suffix.Length]; break; }
        var sb = new StringBuilder(name.Length + 4);
        for (int i = 0; i < name.Length; i++)
        {
            char c = name[i];
            if (char.IsUpper(c))
            {
                if (i > 0) sb.Append('_');
                sb.Append(char.ToLowerInvariant(c));
            }
            else sb.Append(c);
        }
        return sb.ToString();
    }

    private AudioClip Get(string folder, string name)
    {
        var key = folder + "/" + name;
        if (_cache.TryGetValue(key, out var cached)) return cached;
        var clip = Load(folder, name) ?? StandIn(key, name);
        _cache[key] = clip;
        return clip;
    }

    private AudioClip? Load(string folder, string name)
    {
        var relative = folder + "/" + name + ".wav";
        var full = ResourceLocator.Resolve(Engine.ResourcesRoot, relative);
        if (File.Exists(full))
        {
            try { return AudioClip.FromWavFile(name, full, relative); }
            catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException)
            {
                Engine.Log.Warning($"sound {relative} could not be read ({e.Message}); playing silence instead");
                return new AudioClip(name, 0f);
            }
        }
        if (folder == "Music" && TrackLengths().TryGetValue(name, out var seconds))
            return new AudioClip(name, seconds, folder + "/" + name + ".song");
        return null;
    }

    private AudioClip StandIn(string key, string name)
    {
        Engine.Log.Warning($"sound {key} not found; playing silence instead");
        return new AudioClip(name, 0f);
    }

    private Dictionary<string, float> TrackLengths()
    {
        if (_trackLengths is not null) return _trackLengths;
        _trackLengths = new Dictionary<string, float>(StringComparer.Ordinal);
        var path = ResourceLocator.Resolve(Engine.ResourcesRoot, "Music/tracks.txt");
        if (!File.Exists(path)) return _trackLengths;
        // Lines: "name samples seconds checksum"; '#' starts a comment.
        foreach (var line in File.ReadLines(path))
        {
            if (line.StartsWith('#')) continue;
            var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length >= 3 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
                _trackLengths[parts[0]] = s;
        }
        return _trackLengths;
    }
}
