using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Assets;

/// <summary>
/// The one way game code reaches its pictures and sounds: every sprite and animation of the sprite sheets, the
/// whole-picture backgrounds, the description files read beside the sheets, sound clips and tracks, and checked
/// tables of sound cues. One per engine; each file is read once and kept.
/// </summary>
/// <remarks>
/// <para>Sprites: every sheet of "Sprites/*.json" (see <see cref="SpriteLibrary"/>) and the pictures listed in
/// "Backgrounds/backgrounds.json" (<c>{"pixelsPerUnit":32,"backgrounds":[{"name","file","w","h"}]}</c>). A name that
/// no sheet has gives null; the caller decides what stands in.</para>
/// <para>Clips are strict: a clip that is missing or cannot be read is an <see cref="AssetException"/> naming it.
/// "Sounds/name.wav" (any ".wav") is read from its header; "Music/name.song" is a track the host renders at start-up,
/// known by its length in "Music/tracks.txt" (lines "name samples seconds checksum", '#' starts a comment).</para>
/// <para>Thread-safe: a scene's preload may run off the main thread.</para>
/// </remarks>
public sealed class AssetLibrary : EngineSystem
{
    /// <summary>The list of whole-picture backgrounds.</summary>
    public const string BackgroundsFile = "Backgrounds/backgrounds.json";

    /// <summary>Lengths of the tracks rendered from their song sources.</summary>
    public const string TrackListFile = "Music/tracks.txt";

    private readonly object _gate = new();
    private SpriteLibrary? _sprites;
    private readonly Dictionary<string, AudioClip> _clips = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _sheets = new(StringComparer.Ordinal);
    private readonly Dictionary<SoundCueTable, SoundCues> _cues = new(ReferenceEqualityComparer.Instance);
    private Dictionary<string, float>? _trackLengths;

    /// <summary>The asset library of <paramref name="engine"/>.</summary>
    public static AssetLibrary Of(Engine engine) => engine.GetOrAddSystem<AssetLibrary>();

    /// <summary>The asset library of the running engine.</summary>
    public static AssetLibrary Current => Of(Engine.Current);

    // ---- sprites ----

    /// <summary>Every sprite and animation of the sheets and the backgrounds, read on first use.</summary>
    public SpriteLibrary Sprites
    {
        get
        {
            lock (_gate) return _sprites ??= LoadSprites();
        }
    }

    /// <summary>The sprite <paramref name="name"/>, or null when no sheet has it.</summary>
    public Sprite? Sprite(string name) => Sprites.Get(name);

    /// <summary>The animation <paramref name="name"/>, or null when no sheet has it.</summary>
    public SpriteAnimation? Animation(string name) => Sprites.GetAnimation(name);

    private SpriteLibrary LoadSprites()
    {
        var library = SpriteLibrary.LoadFolder(Engine.ResourcesRoot, Engine.Log);
        var path = ResourceLocator.Resolve(Engine.ResourcesRoot, BackgroundsFile);
        if (!File.Exists(path)) return library;
        try { AddBackgrounds(library, File.ReadAllText(path)); }
        catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            Engine.Log.Error($"{BackgroundsFile} skipped: {e.Message}");
        }
        return library;
    }

    private static void AddBackgrounds(SpriteLibrary library, string json)
    {
        using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var root = doc.RootElement;
        float ppu = root.TryGetProperty("pixelsPerUnit", out var p) ? p.GetSingle() : 32f;
        if (!(ppu > 0f)) throw new InvalidDataException("pixelsPerUnit must be positive");
        foreach (var b in root.GetProperty("backgrounds").EnumerateArray())
        {
            var name = b.GetProperty("name").GetString() ?? throw new InvalidDataException("a background has no name");
            var file = b.GetProperty("file").GetString() ?? throw new InvalidDataException($"background {name} has no file");
            int w = b.GetProperty("w").GetInt32(), h = b.GetProperty("h").GetInt32();
            if (w <= 0 || h <= 0) throw new InvalidDataException($"background {name} has no size");
            library.Add(new Sprite(name, "Backgrounds/" + file, 0, 0, w, h, ppu, new Vector2(0.5f, 0.5f)));
        }
    }

    // ---- sheets ----

    /// <summary>
    /// A description file read beside the sheets (the character's part poses and the like), parsed by
    /// <paramref name="read"/> from its full path on first use and kept.
    /// </summary>
    /// <exception cref="AssetException">The file is not there.</exception>
    public T Sheet<T>(string path, Func<string, T> read) where T : class
    {
        lock (_gate)
        {
            if (_sheets.TryGetValue(path, out var cached)) return (T)cached;
            var full = Full(path);
            if (!File.Exists(full)) throw new AssetException(path, "file not found");
            var value = read(full);
            _sheets[path] = value;
            return value;
        }
    }

    // ---- clips ----

    /// <summary>The clip at <paramref name="path"/> ("Sounds/coin.wav", "Music/main.song"), read on first use and kept.</summary>
    /// <exception cref="AssetException">The clip is not there or cannot be read.</exception>
    public AudioClip Clip(string path)
    {
        lock (_gate)
        {
            if (_clips.TryGetValue(path, out var cached)) return cached;
            var clip = LoadClip(path);
            _clips[path] = clip;
            return clip;
        }
    }

    /// <summary>
    /// The clips of <paramref name="table"/>, every one loaded now; kept for the table. A clip that is missing or
    /// unreadable fails the whole table, naming every such cue and clip.
    /// </summary>
    /// <exception cref="AssetException">Some clip of the table is missing or cannot be read.</exception>
    public SoundCues Cues(SoundCueTable table)
    {
        ArgumentNullException.ThrowIfNull(table);
        lock (_gate)
        {
            if (_cues.TryGetValue(table, out var cached)) return cached;
            var clips = new Dictionary<string, AudioClip>(table.Count, StringComparer.Ordinal);
            var problems = new List<string>();
            foreach (var (cue, path) in table)
            {
                try { clips[cue] = Clip(path); }
                catch (AssetException e) { problems.Add($"cue {cue}: {e.Message}"); }
            }
            if (problems.Count > 0)
                throw new AssetException("sound cue table", (problems.Count == 1 ? "a clip is" : $"{problems.Count} clips are") + " missing or unreadable: " + string.Join("; ", problems));
            var cues = new SoundCues(table, clips);
            _cues[table] = cues;
            return cues;
        }
    }

    private AudioClip LoadClip(string path)
    {
        var name = Path.GetFileNameWithoutExtension(path);
        var full = Full(path);
        if (path.EndsWith(".wav", StringComparison.OrdinalIgnoreCase))
        {
            if (!File.Exists(full)) throw new AssetException(path, "file not found");
            try { return AudioClip.FromWavFile(name, full, path); }
            catch (Exception e) when (e is InvalidDataException or IOException or EndOfStreamException)
            {
                throw new AssetException(path, "cannot be read: " + e.Message, e);
            }
        }
        if (path.EndsWith(".song", StringComparison.OrdinalIgnoreCase))
        {
            if (!File.Exists(full)) throw new AssetException(path, "file not found");
            if (!TrackLengths().TryGetValue(name, out var seconds))
                throw new AssetException(path, $"the track has no length in {TrackListFile}");
            return new AudioClip(name, seconds, path);
        }
        throw new AssetException(path, "not a clip (a .wav sound or a .song track)");
    }

    private Dictionary<string, float> TrackLengths()
    {
        if (_trackLengths is not null) return _trackLengths;
        var lengths = new Dictionary<string, float>(StringComparer.Ordinal);
        var path = Full(TrackListFile);
        if (File.Exists(path))
        {
            foreach (var line in File.ReadLines(path))
            {
                if (line.StartsWith('#')) continue;
                var parts = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
                if (parts.Length >= 3 && float.TryParse(parts[2], NumberStyles.Float, CultureInfo.InvariantCulture, out var s) && s > 0)
                    lengths[parts[0]] = s;
            }
        }
        return _trackLengths = lengths;
    }

    private string Full(string path)
    {
        try { return ResourceLocator.Resolve(Engine.ResourcesRoot, path); }
        catch (UnauthorizedAccessException e) { throw new AssetException(path, e.Message); }
    }
}
