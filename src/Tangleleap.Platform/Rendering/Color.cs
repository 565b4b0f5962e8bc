/*
 * Holds colours as four float channels and turns text or 8-bit values into them. TryParse takes
 * either the hex route, which packs the digits into one 32-bit value and splits it through
 * FromBytes, or the name route, a fixed lookup that ignores case. Values are immutable, so
 * WithAlpha and Lerp return new colours. Nothing here clamps a channel to its range.
 */
using System.Globalization;

namespace Tangleleap.Platform.Rendering;

/// <summary>An RGBA colour with float channels in [0, 1].</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1, 1, 1);
    public static readonly Color Black = new(0, 0, 0);
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Red = new(1, 0, 0);
    public static readonly Color Green = new(0, 1, 0);
    public static readonly Color Blue = new(0, 0, 1);
    /// <summary>
    /// Differs from the parsed name "yellow", which gives full red and green with no blue.
    /// </summary>
    public static readonly Color Yellow = new(1, 0.92f, 0.016f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float a) => this with { A = a };

    /// <summary>
    /// Blends alpha like the other channels. t is not clamped: 0.25 between 0.2 and 0.6 gives 0.3,
    /// while 1.5 overshoots to 0.8.
    /// </summary>
    public static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    /// <summary>From 8-bit channels.</summary>
    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>Parses "#rrggbb", "#rrggbbaa" or a colour name used in rich text (white, black, red, green, blue,
    /// yellow, brown, orange, purple, grey/gray, cyan, magenta, lime, …).</summary>
    public static bool TryParse(string text, out Color color)
    {
        // A failed parse leaves the caller with white.
        color = White;
        if (string.IsNullOrEmpty(text)) return false;
        text = text.Trim().Trim('"');
        if (text[0] == '#')
        {
            var hex = text.AsSpan(1);
            // Eight digits at most fit a uint exactly, so the length check also rules out
            // overflow.
            if ((hex.Length != 6 && hex.Length != 8) || !uint.TryParse(hex, NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits gain a full alpha byte: "#ff8000" becomes 0xFF8000FF, read below as 255,
            // 128, 0, 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = FromBytes((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        switch (text.ToLowerInvariant())
        {
            case "white": color = White; return true;
            case "black": color = Black; return true;
            case "red": color = Red; return true;
            // Half-strength green, unlike the Green field; "lime" gives the full one.
            case "green": color = FromBytes(0, 128, 0); return true;
            case "blue": color = Blue; return true;
            case "yellow": color = FromBytes(255, 255, 0); return true;
            case "brown": color = FromBytes(165, 42, 42); return true;
            case "orange": color = FromBytes(255, 165, 0); return true;
            case "purple": color = FromBytes(128, 0, 128); return true;
            case "grey" or "gray": color = FromBytes(128, 128, 128); return true;
            case "cyan" or "aqua": color = FromBytes(0, 255, 255); return true;
            case "magenta" or "fuchsia": color = FromBytes(255, 0, 255); return true;
            case "lime": color = FromBytes(0, 255, 0); return true;
            case "silver": color = FromBytes(192, 192, 192); return true;
            case "maroon": color = FromBytes(128, 0, 0); return true;
            case "navy": color = FromBytes(0, 0, 128); return true;
            case "olive": color = FromBytes(128, 128, 0); return true;
            case "teal": color = FromBytes(0, 128, 128); return true;
            default: return false;
        }
    }
}
