using System.Numerics;

namespace Tangleleap.Platform.Core;

/// <summary>
/// A named recipe that builds an object tree with its components and field values. Every instance is built
/// afresh by the recipe, so copies share nothing but the assets (sprites, clips, data) the recipe hands them.
/// </summary>
public sealed class Template
{
    private readonly Func<GameObject> _build;

    public Template(string path, Func<GameObject> build)
    {
        Path = path;
        _build = build;
    }

    /// <summary>The resource path the template is registered under, e.g. "Popup/ConfirmPopup".</summary>
    public string Path { get; }

    /// <summary>The last part of the path.</summary>
    public string Name => Path[(Path.LastIndexOf('/') + 1)..];

    /// <summary>Builds an instance; position and rotation are world values, applied before Awake runs.</summary>
    public GameObject Instantiate(Vector3? position = null, float? rotation = null, Transform? parent = null)
    {
        var engine = Engine.Current;
        engine.BeginConstruction();
        try
        {
            var go = _build();
            if (parent is not null) go.Transform.SetParent(parent, false);
            if (position is { } p) go.Transform.Position = p;
            if (rotation is { } r) go.Transform.Rotation = r;
            return go;
        }
        finally { engine.EndConstruction(); }
    }

    public override string ToString() => Path;
}

/// <summary>The templates of a game, by resource path.</summary>
public sealed class TemplateCatalog
{
    private readonly Dictionary<string, Template> _templates = new(StringComparer.Ordinal);

    public Template Register(string path, Func<GameObject> build)
    {
        var t = new Template(path, build);
        _templates[path] = t;
        return t;
    }

    public Template? TryGet(string path) => _templates.GetValueOrDefault(path);

    public Template Get(string path) =>
        TryGet(path) ?? throw new KeyNotFoundException($"no template is registered under '{path}'");

    public bool Contains(string path) => _templates.ContainsKey(path);

    public IEnumerable<string> Paths => _templates.Keys;
}

/// <summary>Resources loaded by path from the current engine.</summary>
public static class Resources
{
    /// <summary>The template registered under the path, or null.</summary>
    public static Template? Load(string path) => Engine.Current.Templates.TryGet(path);
}
