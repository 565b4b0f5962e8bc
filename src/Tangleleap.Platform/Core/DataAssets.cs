using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tangleleap.Platform.Core;

/// <summary>Problems found while validating a data asset; each names the field it is about.</summary>
public sealed class DataErrors
{
    private readonly List<string> _errors = new();
    public IReadOnlyList<string> Errors => _errors;
    public bool Any => _errors.Count > 0;

    /// <summary>Records a problem with <paramref name="field"/> (a path like "missions[3].target").</summary>
    public void Add(string field, string problem) => _errors.Add($"{field}: {problem}");

    /// <summary>Records a problem when <paramref name="condition"/> is false.</summary>
    public void Check(bool condition, string field, string problem)
    {
        if (!condition) Add(field, problem);
    }
}

/// <summary>A data asset that checks itself after loading.</summary>
public interface IValidatedData
{
    void Validate(DataErrors errors);
}

/// <summary>A data file that could not be read or failed its checks. The message names file, field and problem.</summary>
public sealed class DataAssetException : Exception
{
    public DataAssetException(string file, string message, Exception? inner = null) : base($"{file}: {message}", inner) => File = file;
    public string File { get; }
}

/// <summary>
/// Typed records read from JSON files under the resources' "Data" folder, validated on load and cached per path.
/// </summary>
public sealed class DataAssets
{
    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    };

    private readonly string _root;
    private readonly Dictionary<string, object> _cache = new(StringComparer.Ordinal);

    public DataAssets(string resourcesRoot) => _root = resourcesRoot;

    /// <summary>Loads "Data/<paramref name="name"/>" (e.g. "missions.json") as <typeparamref name="T"/>.</summary>
    /// <exception cref="DataAssetException">The file is missing, is not valid JSON of that shape, or fails its checks.</exception>
    public T Load<T>(string name) where T : class
    {
        var relative = "Data/" + name;
        if (_cache.TryGetValue(relative, out var cached)) return (T)cached;
        string path;
        try { path = ResourceLocator.Resolve(_root, relative); }
        catch (UnauthorizedAccessException e) { throw new DataAssetException(relative, e.Message); }
        if (!System.IO.File.Exists(path)) throw new DataAssetException(relative, "file not found");
        var value = Parse<T>(relative, System.IO.File.ReadAllText(path));
        _cache[relative] = value;
        return value;
    }

    /// <summary>Parses JSON text as <typeparamref name="T"/> and validates it; <paramref name="file"/> names it in errors.</summary>
    public static T Parse<T>(string file, string json) where T : class
    {
        T? value;
        try { value = JsonSerializer.Deserialize<T>(json, Options); }
        catch (JsonException e)
        {
            var where = string.IsNullOrEmpty(e.Path) ? "" : e.Path + ": ";
            throw new DataAssetException(file, where + FirstLine(e.Message), e);
        }
        if (value is null) throw new DataAssetException(file, "the file holds no data (null)");
        if (value is IValidatedData v)
        {
            var errors = new DataErrors();
            v.Validate(errors);
            if (errors.Any) throw new DataAssetException(file, string.Join("; ", errors.Errors));
        }
        return value;
    }

    private static string FirstLine(string s)
    {
        int i = s.IndexOf(" Path:", StringComparison.Ordinal);
        return i > 0 ? s[..i] : s;
    }
}
