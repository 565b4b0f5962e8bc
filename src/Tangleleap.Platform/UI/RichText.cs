using System.Globalization;
using System.Text;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.UI;

/// <summary>A piece of text drawn in one style. Null colour or size: the text's own.</summary>
public readonly record struct TextRun(string Text, Color? Color = null, float? Size = null, bool Bold = false, bool Italic = false);

/// <summary>
/// Rich-text markup: <c>&lt;color=yellow&gt;</c>, <c>&lt;color=#ffcc00&gt;</c>, <c>&lt;color="brown"&gt;</c>,
/// <c>&lt;size=40&gt;</c>, <c>&lt;b&gt;</c> and <c>&lt;i&gt;</c>, each closed by its own closing tag, nested freely.
/// </summary>
/// <remarks>
/// <para>Each tag kind keeps its own stack, so a closing tag ends the most recent open tag of its kind even when the
/// tags are closed out of order. An opening tag that is never closed applies to the end of the text.</para>
/// <para>Anything that is not a recognised tag stays literal text: unknown tags, a colour or size that does not
/// parse, a closing tag with nothing open, and a lone '&lt;'. Parsing never throws.</para>
/// </remarks>
public static class RichText
{
    /// <summary>Splits <paramref name="text"/> into styled runs (empty runs are dropped; null or empty text gives none).</summary>
    public static List<TextRun> Parse(string? text)
    {
        var runs = new List<TextRun>();
        Parse(text, runs);
        return runs;
    }

    /// <summary>Like <see cref="Parse(string?)"/>, appending to <paramref name="runs"/>.</summary>
    public static void Parse(string? text, List<TextRun> runs)
    {
        if (string.IsNullOrEmpty(text)) return;
        var state = new State();
        var sb = new StringBuilder(text.Length);
        int i = 0;
        while (i < text.Length)
        {
            char c = text[i];
            if (c == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && IsTag(text.AsSpan(i + 1, close - i - 1), ref state, out var apply))
                {
                    Flush(sb, state, runs);
                    apply(ref state);
                    i = close + 1;
                    continue;
                }
            }
            sb.Append(c);
            i++;
        }
        Flush(sb, state, runs);
    }

    /// <summary>The text without its markup (what is measured and what a plain renderer would show).</summary>
    public static string Strip(string? text)
    {
        if (string.IsNullOrEmpty(text)) return "";
        if (!text.Contains('<')) return text;
        var runs = Parse(text);
        if (runs.Count == 1) return runs[0].Text;
        var sb = new StringBuilder(text.Length);
        foreach (var r in runs) sb.Append(r.Text);
        return sb.ToString();
    }

    private delegate void Apply(ref State s);

    private struct State
    {
        public List<Color>? Colors;
        public List<float>? Sizes;
        public int Bold, Italic;
        public readonly Color? Color => Colors is { Count: > 0 } c ? c[^1] : null;
        public readonly float? Size => Sizes is { Count: > 0 } s ? s[^1] : null;
    }

    private static void Flush(StringBuilder sb, in State s, List<TextRun> runs)
    {
        if (sb.Length == 0) return;
        runs.Add(new TextRun(sb.ToString(), s.Color, s.Size, s.Bold > 0, s.Italic > 0));
        sb.Clear();
    }

    private static bool IsTag(ReadOnlySpan<char> tag, ref State s, out Apply apply)
    {
        apply = static (ref State _) => { };
        var t = tag.Trim();
        if (t.Equals("b", StringComparison.OrdinalIgnoreCase)) { apply = static (ref State st) => st.Bold++; return true; }
        if (t.Equals("i", StringComparison.OrdinalIgnoreCase)) { apply = static (ref State st) => st.Italic++; return true; }
        if (t.Equals("/b", StringComparison.OrdinalIgnoreCase))
        {
            if (s.Bold == 0) return false;
            apply = static (ref State st) => st.Bold--; return true;
        }
        if (t.Equals("/i", StringComparison.OrdinalIgnoreCase))
        {
            if (s.Italic == 0) return false;
            apply = static (ref State st) => st.Italic--; return true;
        }
        if (t.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (s.Colors is not { Count: > 0 }) return false;
            apply = static (ref State st) => st.Colors!.RemoveAt(st.Colors.Count - 1); return true;
        }
        if (t.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (s.Sizes is not { Count: > 0 }) return false;
            apply = static (ref State st) => st.Sizes!.RemoveAt(st.Sizes.Count - 1); return true;
        }
        if (TryValue(t, "color", out var colorText))
        {
            if (!Color.TryParse(colorText.ToString(), out var color)) return false;
            apply = (ref State st) => (st.Colors ??= new List<Color>(2)).Add(color);
            return true;
        }
        if (TryValue(t, "size", out var sizeText))
        {
            var v = sizeText.Trim().Trim('"').Trim('\'');
            if (!float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) || !(size > 0) || float.IsInfinity(size)) return false;
            apply = (ref State st) => (st.Sizes ??= new List<float>(2)).Add(size);
            return true;
        }
        return false;
    }

    private static bool TryValue(ReadOnlySpan<char> tag, string name, out ReadOnlySpan<char> value)
    {
        value = default;
        if (!tag.StartsWith(name, StringComparison.OrdinalIgnoreCase)) return false;
        var rest = tag[name.Length..].TrimStart();
        if (rest.Length == 0 || rest[0] != '=') return false;
        value = rest[1..].Trim();
        return value.Length > 0;
    }
}
