using Tangleleap.Platform.Rendering;

namespace Tangleleap.Desktop;

/// <summary>A piece of text drawn with one colour and size; null means the element's own.</summary>
internal readonly record struct TextRun(string Text, Color? Color, float? Size);

/// <summary>
/// Splits text with the rich-text tags the game writes, <c>&lt;color=yellow&gt;…&lt;/color&gt;</c> (names and
/// #rrggbb) and <c>&lt;size=40&gt;…&lt;/size&gt;</c>, into runs. Tags nest; anything that is not one of these
/// well-formed tags stays in the text as written.
/// </summary>
internal static class RichText
{
    public static List<TextRun> Parse(string text)
    {
        var runs = new List<TextRun>();
        var colours = new Stack<Color>();
        var sizes = new Stack<float>();
        var current = new System.Text.StringBuilder();
        void Flush()
        {
            if (current.Length == 0) return;
            runs.Add(new TextRun(current.ToString(), colours.Count > 0 ? colours.Peek() : null, sizes.Count > 0 ? sizes.Peek() : null));
            current.Clear();
        }

        int i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                int close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), colours, sizes, Flush))
                {
                    i = close + 1;
                    continue;
                }
            }
            current.Append(text[i++]);
        }
        Flush();
        return runs;
    }

    private static bool TryTag(ReadOnlySpan<char> tag, Stack<Color> colours, Stack<float> sizes, Action flush)
    {
        if (tag.Equals("/color", StringComparison.OrdinalIgnoreCase))
        {
            if (colours.Count == 0) return false;
            flush();
            colours.Pop();
            return true;
        }
        if (tag.Equals("/size", StringComparison.OrdinalIgnoreCase))
        {
            if (sizes.Count == 0) return false;
            flush();
            sizes.Pop();
            return true;
        }
        if (tag.StartsWith("color=", StringComparison.OrdinalIgnoreCase))
        {
            if (!Color.TryParse(tag[6..].ToString(), out var c)) return false;
            flush();
            colours.Push(c);
            return true;
        }
        if (tag.StartsWith("size=", StringComparison.OrdinalIgnoreCase))
        {
            var v = tag[5..].Trim().Trim('"');
            if (v.EndsWith("px", StringComparison.OrdinalIgnoreCase)) v = v[..^2];
            if (!float.TryParse(v, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var s) || s <= 0) return false;
            flush();
            sizes.Push(s);
            return true;
        }
        return false;
    }
}
