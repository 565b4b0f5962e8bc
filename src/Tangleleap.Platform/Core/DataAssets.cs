using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.RegularExpressions;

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
/// <remarks>
/// A JSON null can reach any reference field or list element. <see cref="Validate"/> may name such nulls in its own
/// words; those it does not look at, or trips over (an exception), the loader names by their paths ("data[2]:
/// missing (null)"), walking every list and nested record.
/// </remarks>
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
/// <remarks>
/// A file is refused, with a <see cref="DataAssetException"/> naming file, field and problem, when it is missing or
/// unreadable, larger than <see cref="MaxFileBytes"/>, nested deeper than <see cref="MaxDepth"/>, not valid UTF-8
/// JSON of the record's shape (wrong types, unknown or repeated fields, fields marked <c>[JsonRequired]</c> left
/// out), holds a null where the record's types allow none (a field or a list element), or fails the record's own
/// checks. Only the first <see cref="MaxListedProblems"/> problems are listed.
/// </remarks>
public sealed class DataAssets
{
    /// <summary>The largest data file read; the game's own are a few kilobytes.</summary>
    public const int MaxFileBytes = 1 << 20;

    /// <summary>The deepest nesting of objects and lists a data file may have.</summary>
    public const int MaxDepth = 16;

    public const int MaxListedProblems = 8;

    private static readonly JsonSerializerOptions Options = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        Converters = { new JsonStringEnumConverter() },
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        MaxDepth = MaxDepth,
        AllowDuplicateProperties = false,
        RespectRequiredConstructorParameters = true,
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
        var value = Parse<T>(relative, ReadFile(relative));
        _cache[relative] = value;
        return value;
    }

    private byte[] ReadFile(string relative)
    {
        string path;
        try { path = ResourceLocator.Resolve(_root, relative); }
        catch (UnauthorizedAccessException e) { throw new DataAssetException(relative, e.Message); }
        if (Directory.Exists(path)) throw new DataAssetException(relative, "is a folder, not a file");
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists) throw new DataAssetException(relative, "file not found");
            if (info.Length > MaxFileBytes)
                throw new DataAssetException(relative, $"the file is {info.Length.ToString(CultureInfo.InvariantCulture)} bytes; a data file may have at most {MaxFileBytes.ToString(CultureInfo.InvariantCulture)}");
            using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            // Read at most one byte past the limit, in case the file grew since it was measured.
            var buffer = new byte[Math.Min(info.Length, MaxFileBytes) + 1];
            int total = 0, n;
            while (total < buffer.Length && (n = stream.Read(buffer, total, buffer.Length - total)) > 0) total += n;
            if (total > MaxFileBytes) throw new DataAssetException(relative, $"the file is larger than {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes");
            return buffer.AsSpan(0, total).ToArray();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new DataAssetException(relative, "cannot be read (" + OneLine(e.Message) + ")", e);
        }
    }

    /// <summary>Parses JSON text as <typeparamref name="T"/> and validates it; <paramref name="file"/> names it in errors.</summary>
    public static T Parse<T>(string file, string json) where T : class => Parse<T>(file, System.Text.Encoding.UTF8.GetBytes(json));

    /// <summary>Parses UTF-8 JSON as <typeparamref name="T"/> and validates it; <paramref name="file"/> names it in errors.</summary>
    public static T Parse<T>(string file, ReadOnlySpan<byte> utf8) where T : class
    {
        if (utf8.Length > MaxFileBytes)
            throw new DataAssetException(file, $"the file is larger than {MaxFileBytes.ToString(CultureInfo.InvariantCulture)} bytes");
        if (utf8.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) utf8 = utf8[3..];
        T? value;
        try { value = JsonSerializer.Deserialize<T>(utf8, Options); }
        catch (JsonException e)
        {
            throw new DataAssetException(file, Describe(e), e);
        }
        catch (Exception e) when (e is InvalidOperationException or NotSupportedException or ArgumentException or FormatException or OverflowException)
        {
            throw new DataAssetException(file, "cannot be read as data (" + OneLine(e.Message) + ")", e);
        }
        if (value is null) throw new DataAssetException(file, "the file holds no data (null)");

        var errors = new DataErrors();
        string? tripped = null;
        if (value is IValidatedData v)
        {
            try { v.Validate(errors); }
            catch (Exception e) when (e is not OutOfMemoryException) { tripped = OneLine(e.Message); }
        }
        // Nulls the record's own checks did not look at, or tripped over, are named by their paths.
        if (!errors.Any || tripped is not null) NullCheck.Walk(value, "", errors, 0);
        if (tripped is not null && !errors.Any) errors.Add("(file)", "cannot be checked (" + tripped + ")");
        if (errors.Any) throw new DataAssetException(file, List(errors.Errors));
        return value;
    }

    private static string List(IReadOnlyList<string> problems)
    {
        if (problems.Count <= MaxListedProblems) return string.Join("; ", problems);
        return string.Join("; ", problems.Take(MaxListedProblems))
            + $"; and {(problems.Count - MaxListedProblems).ToString(CultureInfo.InvariantCulture)} more problem(s)";
    }

    private static readonly Regex MissingRequired = new(@"missing required properties,? including: (?<names>.+?)\.?$", RegexOptions.CultureInvariant);

    /// <summary>A reader's complaint in the words of a data file: where (the JSON path) and what.</summary>
    private static string Describe(JsonException e)
    {
        string message = OneLine(e.Message);
        int cut = message.IndexOf(" Path:", StringComparison.Ordinal);
        if (cut > 0) message = message[..cut];
        if (MissingRequired.Match(message) is { Success: true } m)
            message = "the field(s) " + m.Groups["names"].Value.Trim() + " are missing";
        const string converted = "could not be converted to ";
        int at = message.IndexOf(converted, StringComparison.Ordinal);
        if (at >= 0)
        {
            string type = message[(at + converted.Length)..].TrimEnd('.');
            message = message[..(at + converted.Length)] + Friendly(type) + ".";
        }
        string where = string.IsNullOrEmpty(e.Path) ? "" : e.Path + ": ";
        if (e.LineNumber is { } line) message += $" (line {(line + 1).ToString(CultureInfo.InvariantCulture)})";
        return where + message;
    }

    private static string OneLine(string s) => s.ReplaceLineEndings(" ").Trim();

    /// <summary>A .NET type name as a data file's author thinks of it.</summary>
    private static string Friendly(string type)
    {
        if (type.Contains("Dictionary", StringComparison.Ordinal)) return "a table of named entries";
        if (type.EndsWith("[]", StringComparison.Ordinal) || type.Contains("List`1", StringComparison.Ordinal))
            return type.Contains("Int32", StringComparison.Ordinal) ? "a list of whole numbers" : "a list";
        switch (type)
        {
            case "System.Int32" or "System.Int64" or "System.Int16" or "System.Byte": return "a whole number";
            case "System.Single" or "System.Double" or "System.Decimal": return "a number";
            case "System.Boolean": return "true or false";
            case "System.String": return "a text";
        }
        // A record or a word list of the game: its own short name ("a GameAction", "a MissionData").
        int dot = type.LastIndexOf('.');
        string name = dot >= 0 ? type[(dot + 1)..] : type;
        return name.Length > 0 && "AEIOU".Contains(char.ToUpperInvariant(name[0])) ? "an " + name : "a " + name;
    }

    /// <summary>Finds nulls that the record's types do not allow, in fields and in list elements, with their paths.</summary>
    private static class NullCheck
    {
        public static void Walk(object value, string at, DataErrors errors, int depth) =>
            Walk(new NullabilityInfoContext(), value, at, errors, depth);

        private static void Walk(NullabilityInfoContext nullability, object value, string at, DataErrors errors, int depth)
        {
            if (depth > MaxDepth || errors.Errors.Count > MaxListedProblems) return;
            var type = value.GetType();
            if (type.IsPrimitive || type.IsEnum || value is string) return;
            if (value is IList list)
            {
                var element = ElementNullability(type);
                for (int i = 0; i < list.Count; i++)
                {
                    string item = $"{at}[{i.ToString(CultureInfo.InvariantCulture)}]";
                    if (list[i] is { } x) Walk(nullability, x, item, errors, depth + 1);
                    else if (element != NullabilityState.Nullable) errors.Add(item, "missing (null)");
                }
                return;
            }
            if (type.Namespace?.StartsWith("Tangleleap", StringComparison.Ordinal) != true) return;
            foreach (var p in type.GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                if (p.GetIndexParameters().Length > 0 || p.GetMethod is null || p.PropertyType.IsValueType) continue;
                if (p.GetCustomAttribute<JsonIgnoreAttribute>() is not null) continue;
                string field = at.Length == 0 ? JsonName(p) : at + "." + JsonName(p);
                if (p.GetValue(value) is { } child) Walk(nullability, child, field, errors, depth + 1);
                else if (nullability.Create(p).ReadState != NullabilityState.Nullable) errors.Add(field, "missing (null)");
            }
        }

        private static string JsonName(PropertyInfo p) =>
            p.GetCustomAttribute<JsonPropertyNameAttribute>()?.Name ?? (p.Name.Length > 0 ? char.ToLowerInvariant(p.Name[0]) + p.Name[1..] : p.Name);

        // The element types of the lists in data records are declared without '?'; a null element is never meant.
        private static NullabilityState ElementNullability(Type listType)
        {
            var element = listType.IsArray ? listType.GetElementType() : listType.GetGenericArguments().FirstOrDefault();
            return element is not null && Nullable.GetUnderlyingType(element) is not null ? NullabilityState.Nullable : NullabilityState.NotNull;
        }
    }
}
