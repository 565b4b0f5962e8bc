/*
 * Parses the text source of the pixel font into glyph records, each a header line followed by rows
 * of '#' and '.' up to a blank line. A bad row, a wrong row count or a repeated code point stops
 * the parse with a FormatException, so callers get a complete list or none.
 */
using System.Globalization;

namespace Tangleleap.FontGen;

/// <summary>One pixel glyph: ink rows from the cap top down (row 6 stands on the baseline).</summary>
public sealed record PixelGlyph(int CodePoint, int Width, bool[][] Rows);

/// <summary>Reads the glyph source file.</summary>
public static class PixelGlyphs
{
    public const int CapHeight = 7;     // rows above the baseline
    public const int Descent = 2;       // rows below it

    public static List<PixelGlyph> Parse(string text)
    {
        var glyphs = new List<PixelGlyph>();
        var lines = text.Replace("\r", "").Split('\n');
        int i = 0;
        while (i < lines.Length)
        {
            string line = lines[i];
            // Comments are recognised only between glyphs, and a lone '#' is one, so the '#'
            // character itself needs the header U+0023.
            if (line.Length == 0 || line.StartsWith("# ", StringComparison.Ordinal) || line == "#") { i++; continue; }
            int cp = line.StartsWith("U+", StringComparison.Ordinal)
                ? int.Parse(line[2..], NumberStyles.HexNumber, CultureInfo.InvariantCulture)
                : line.Length == 1 ? line[0] : throw new FormatException($"line {i + 1}: bad glyph header '{line}'");
            i++;
            var rows = new List<bool[]>();
            while (i < lines.Length && lines[i].Length > 0)
            {
                string r = lines[i];
                if (r.Any(c => c != '#' && c != '.')) throw new FormatException($"line {i + 1}: only '#' and '.' allowed in rows");
                rows.Add(r.Select(c => c == '#').ToArray());
                i++;
            }
            if (rows.Count == 0 || rows.Count > CapHeight + Descent)
                throw new FormatException($"glyph U+{cp:X4}: {rows.Count} rows, expected 1 to {CapHeight + Descent}");
            if (glyphs.Any(g => g.CodePoint == cp)) throw new FormatException($"glyph U+{cp:X4} defined twice");
            // The longest row sets the width: '##' above '#..' gives 3. Shorter rows are not
            // padded, so readers must treat missing columns as empty.
            glyphs.Add(new PixelGlyph(cp, rows.Max(r => r.Length), rows.ToArray()));
        }
        return glyphs;
    }
}
