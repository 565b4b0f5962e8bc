using System.Globalization;
using System.Text.Json;

namespace Tangleleap.Platform.Services.RemoteConfig;

/// <summary>
/// One remote parameter as the service holds it: its text form. The typed reads convert that text and say
/// whether they could; a value that does not fit the kind asked for is never turned into a made-up number.
/// </summary>
public readonly record struct RemoteValue(string Text)
{
    /// <summary>
    /// The value as a 64-bit whole number: decimal digits with an optional sign, a number with no fraction
    /// ("5.0", "1e2"), or true/false as 1/0. False for anything else (fractions, words, an empty text, numbers
    /// beyond the 64-bit range).
    /// </summary>
    public bool TryGetLong(out long value)
    {
        var s = Text.Trim();
        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out value)) return true;
        if (TryGetBool(s, out bool b)) { value = b ? 1 : 0; return true; }
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double d)
            && double.IsFinite(d) && Math.Floor(d) == d && d >= long.MinValue && d < 9.2233720368547758E18)
        {
            value = (long)d;
            return true;
        }
        value = 0;
        return false;
    }

    /// <summary>The value as a finite double (invariant decimal form, or true/false as 1/0). False for anything else.</summary>
    public bool TryGetDouble(out double value)
    {
        var s = Text.Trim();
        if (double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value)) return true;
        if (TryGetBool(s, out bool b)) { value = b ? 1 : 0; return true; }
        value = 0;
        return false;
    }

    private static bool TryGetBool(string s, out bool value)
    {
        if (s.Equals("true", StringComparison.OrdinalIgnoreCase)) { value = true; return true; }
        if (s.Equals("false", StringComparison.OrdinalIgnoreCase)) { value = false; return true; }
        value = false;
        return false;
    }

    /// <summary>The text form of a JSON value: strings unquoted, numbers and true/false as written, arrays and objects as their JSON text.</summary>
    public static RemoteValue FromJson(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.String => new RemoteValue(e.GetString() ?? ""),
        JsonValueKind.True => new RemoteValue("true"),
        JsonValueKind.False => new RemoteValue("false"),
        JsonValueKind.Null => new RemoteValue(""),
        _ => new RemoteValue(e.GetRawText()),
    };
}
