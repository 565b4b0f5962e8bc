using System.Globalization;

namespace Tangleleap.Platform.Tiled;

/// <summary>A colour as Tiled writes it (<c>#RRGGBB</c> or <c>#AARRGGBB</c>).</summary>
public readonly record struct TmxColor(byte A, byte R, byte G, byte B)
{
    /// <summary>Parses <c>#RRGGBB</c> or <c>#AARRGGBB</c>, the leading '#' optional.</summary>
    public static bool TryParse(ReadOnlySpan<char> text, out TmxColor color)
    {
        color = default;
        if (text.Length > 0 && text[0] == '#') text = text[1..];
        if (text.Length is not (6 or 8)) return false;
        if (!uint.TryParse(text, NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out uint v)) return false;
        if (text.Length == 6) v |= 0xFF00_0000;
        color = new TmxColor((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
        return true;
    }

    /// <summary>The colour as <c>#AARRGGBB</c>.</summary>
    public override string ToString() => $"#{A:x2}{R:x2}{G:x2}{B:x2}";
}
