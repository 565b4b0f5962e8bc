using System.Numerics;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// A region of a texture drawn as one picture: the texture's resource path, the pixel rectangle (origin top-left),
/// the pixels per world unit and the pivot (0..1, origin bottom-left).
/// </summary>
public sealed record Sprite(string Name, string Texture, int X, int Y, int Width, int Height, float PixelsPerUnit, Vector2 Pivot)
{
    /// <summary>Size in world units.</summary>
    public Vector2 WorldSize => new(Width / PixelsPerUnit, Height / PixelsPerUnit);

    /// <summary>A sprite covering a whole texture of the given size.</summary>
    public static Sprite Whole(string name, string texture, int width, int height, float pixelsPerUnit = 32f) =>
        new(name, texture, 0, 0, width, height, pixelsPerUnit, new Vector2(0.5f, 0.5f));
}

/// <summary>A named frame sequence from a sprite sheet.</summary>
public sealed record SpriteAnimation(string Name, IReadOnlyList<Sprite> Frames, float Fps, bool Loop)
{
    public float Length => Frames.Count / Math.Max(0.001f, Fps);

    /// <summary>The frame shown <paramref name="time"/> seconds into the animation.</summary>
    public Sprite FrameAt(float time)
    {
        if (Frames.Count == 0) throw new InvalidOperationException($"animation {Name} has no frames");
        int i = (int)MathF.Floor(time * Fps);
        i = Loop ? ((i % Frames.Count) + Frames.Count) % Frames.Count : Math.Clamp(i, 0, Frames.Count - 1);
        return Frames[i];
    }
}

/// <summary>
/// Every sprite and animation of the game's sprite sheets, by name. A sheet is a PNG under the resources' "Sprites"
/// folder with a JSON description beside it:
/// <c>{"texture":"items.png","pixelsPerUnit":32,"sprites":[{"name","x","y","w","h","pivotX","pivotY"}],"animations":[{"name","frames":[…],"fps","loop"}]}</c>.
/// </summary>
public sealed class SpriteLibrary
{
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<string, SpriteAnimation> _animations = new(StringComparer.Ordinal);

    public IReadOnlyDictionary<string, Sprite> Sprites => _sprites;
    public IReadOnlyDictionary<string, SpriteAnimation> Animations => _animations;

    private sealed record SheetJson(string Texture, float PixelsPerUnit, List<SpriteJson> Sprites, List<AnimationJson>? Animations);
    private sealed record SpriteJson(string Name, int X, int Y, int W, int H, float PivotX = 0.5f, float PivotY = 0.5f);
    private sealed record AnimationJson(string Name, List<string> Frames, float Fps = 10, bool Loop = true);

    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true, NumberHandling = JsonNumberHandling.AllowReadingFromString };

    /// <summary>Loads every "*.json" sheet description in "<paramref name="resourcesRoot"/>/Sprites". Missing folder: an empty library.</summary>
    public static SpriteLibrary LoadFolder(string resourcesRoot, Diagnostics.Log? log = null)
    {
        var lib = new SpriteLibrary();
        var dir = Path.Combine(resourcesRoot, "Sprites");
        if (!Directory.Exists(dir)) return lib;
        foreach (var file in Directory.GetFiles(dir, "*.json").OrderBy(f => f, StringComparer.Ordinal))
        {
            var text = File.ReadAllText(file);
            // Other descriptions live beside the sheets (pose tables and the like); only files naming a texture are sheets.
            if (!IsSheet(text)) continue;
            try { lib.AddSheet(text, "Sprites/"); }
            catch (Exception e) when (e is JsonException or InvalidDataException or KeyNotFoundException)
            {
                log?.Error($"sprite sheet {Path.GetFileName(file)} skipped: {e.Message}");
            }
        }
        return lib;
    }

    private static bool IsSheet(string json)
    {
        try
        {
            using var doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return doc.RootElement.ValueKind == JsonValueKind.Object && doc.RootElement.TryGetProperty("texture", out _);
        }
        catch (JsonException) { return true; }
    }

    /// <summary>Adds the sheet described by <paramref name="json"/>; its texture path is prefixed with <paramref name="folder"/>.</summary>
    public void AddSheet(string json, string folder)
    {
        var sheet = JsonSerializer.Deserialize<SheetJson>(json, Json) ?? throw new InvalidDataException("empty sheet description");
        if (sheet.Sprites is null) return;
        if (sheet.Texture is null) throw new InvalidDataException("sheet has no texture");
        // A few descriptions are tile-only and name no sprites; they simply add nothing.
        if (sheet.PixelsPerUnit <= 0) throw new InvalidDataException("pixelsPerUnit must be positive");
        foreach (var s in sheet.Sprites)
            _sprites[s.Name] = new Sprite(s.Name, folder + sheet.Texture, s.X, s.Y, s.W, s.H, sheet.PixelsPerUnit, new Vector2(s.PivotX, s.PivotY));
        if (sheet.Animations is null) return;
        foreach (var a in sheet.Animations)
        {
            var frames = new List<Sprite>(a.Frames.Count);
            foreach (var f in a.Frames)
                frames.Add(_sprites.TryGetValue(f, out var sp) ? sp : throw new KeyNotFoundException($"animation {a.Name} names unknown sprite {f}"));
            _animations[a.Name] = new SpriteAnimation(a.Name, frames, a.Fps, a.Loop);
        }
    }

    public void Add(Sprite sprite) => _sprites[sprite.Name] = sprite;

    public Sprite? Get(string name) => _sprites.GetValueOrDefault(name);

    public SpriteAnimation? GetAnimation(string name) => _animations.GetValueOrDefault(name);
}
