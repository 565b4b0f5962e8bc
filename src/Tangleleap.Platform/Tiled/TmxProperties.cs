using System.Globalization;

namespace Tangleleap.Platform.Tiled;

/// <summary>The type of a custom property, as Tiled names it.</summary>
public enum TmxPropertyType { String, Int, Float, Bool, Color, File, Object, Class }

/// <summary>
/// One custom property. <see cref="Text"/> is the value as written in the file (a class property has
/// none); the typed value is checked when reading, so a non-numeric int is an error of the map.
/// </summary>
public sealed class TmxProperty
{
    internal TmxProperty(string name, TmxPropertyType type, string text, string? propertyType,
        long integer, double number, TmxColor color, TmxProperties? members)
    {
        Name = name;
        Type = type;
        Text = text;
        PropertyType = propertyType;
        _integer = integer;
        _number = number;
        _color = color;
        Members = members ?? TmxProperties.Empty;
    }

    private readonly long _integer;
    private readonly double _number;
    private readonly TmxColor _color;

    public string Name { get; }
    public TmxPropertyType Type { get; }

    /// <summary>The value as written; "" for a class property.</summary>
    public string Text { get; }

    /// <summary>The custom type name of a class (or enum) property, else null.</summary>
    public string? PropertyType { get; }

    /// <summary>Members of a class property (empty for other types).</summary>
    public TmxProperties Members { get; }

    /// <summary>Int, object id, or bool (1/0) value; 0 for other types.</summary>
    public long Integer => _integer;

    /// <summary>Float value; int values widen; 0 for other types.</summary>
    public double Number => _number;

    /// <summary>Colour value; transparent black for an empty colour or other types.</summary>
    public TmxColor Color => _color;

    public bool Bool => Type == TmxPropertyType.Bool && _integer != 0;

    public override string ToString() => $"{Name} ({Type}) = {Text}";
}

/// <summary>
/// Custom properties of a map, layer, tile set, tile or object, in file order. Lookups by name are
/// exact and case-sensitive. A missing property reads as empty text from <see cref="GetString"/> and as
/// the given default from the typed getters.
/// </summary>
public sealed class TmxProperties
{
    /// <summary>The shared empty set.</summary>
    public static readonly TmxProperties Empty = new([]);

    private readonly TmxProperty[] _items;

    internal TmxProperties(TmxProperty[] items) => _items = items;

    public int Count => _items.Length;
    public IReadOnlyList<TmxProperty> Items => _items;

    public TmxProperty? Find(string name)
    {
        foreach (var p in _items)
            if (string.Equals(p.Name, name, StringComparison.Ordinal)) return p;
        return null;
    }

    public bool Contains(string name) => Find(name) is not null;

    /// <summary>The property's text, or "" when there is no such property.</summary>
    public string GetString(string name) => Find(name)?.Text ?? "";

    /// <summary>An int (or object) property, or an int-looking string; else <paramref name="fallback"/>.</summary>
    public long GetInt(string name, long fallback = 0) => Find(name) switch
    {
        { Type: TmxPropertyType.Int or TmxPropertyType.Object or TmxPropertyType.Bool } p => p.Integer,
        { Type: TmxPropertyType.String } p when long.TryParse(p.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out long v) => v,
        _ => fallback,
    };

    /// <summary>A float or int property, or a number-looking string; else <paramref name="fallback"/>.</summary>
    public double GetFloat(string name, double fallback = 0) => Find(name) switch
    {
        { Type: TmxPropertyType.Float or TmxPropertyType.Int } p => p.Number,
        { Type: TmxPropertyType.String } p when double.TryParse(p.Text, NumberStyles.Float, CultureInfo.InvariantCulture, out double v) => v,
        _ => fallback,
    };

    public bool GetBool(string name, bool fallback = false) => Find(name) switch
    {
        { Type: TmxPropertyType.Bool } p => p.Bool,
        { Type: TmxPropertyType.String } p when bool.TryParse(p.Text, out bool v) => v,
        _ => fallback,
    };

    public TmxColor GetColor(string name, TmxColor fallback = default) =>
        Find(name) is { Type: TmxPropertyType.Color } p ? p.Color : fallback;

    /// <summary>The object id an object property refers to; 0 when none.</summary>
    public int GetObjectId(string name) =>
        Find(name) is { Type: TmxPropertyType.Object } p ? (int)p.Integer : 0;

    /// <summary>The members of a class property; empty when missing.</summary>
    public TmxProperties GetClass(string name) => Find(name)?.Members ?? Empty;

    /// <summary>These properties with <paramref name="overrides"/> laid over them by name; class
    /// properties present on both sides merge member by member.</summary>
    internal TmxProperties MergedWith(TmxProperties overrides)
    {
        if (overrides.Count == 0) return this;
        if (Count == 0) return overrides;
        var list = new List<TmxProperty>(_items);
        foreach (var o in overrides._items)
        {
            int i = list.FindIndex(p => p.Name == o.Name);
            if (i < 0) { list.Add(o); continue; }
            var b = list[i];
            list[i] = b.Type == TmxPropertyType.Class && o.Type == TmxPropertyType.Class
                ? new TmxProperty(o.Name, o.Type, o.Text, o.PropertyType ?? b.PropertyType, 0, 0, default, b.Members.MergedWith(o.Members))
                : o;
        }
        return new TmxProperties(list.ToArray());
    }
}
