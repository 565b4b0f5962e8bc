/*
 * Draws short labels by turning each character into a grid of filled squares. Draw looks each
 * character up in Glyphs and paints its set cells, and DrawBold repeats Draw for an outline. Width
 * uses the same advance of four cells per character.
 */
namespace Tangleleap.ArtGen;

/// <summary>A 3x5 pixel font for labels on the contact sheet and small numbers in the UI art.</summary>
public static class Font
{
    /// <summary>
    /// Fifteen cells per glyph, row by row from the top left: index 7 is column 7 % 3 = 1 in row 7
    /// / 3 = 2. Draw reads all 15, so a shorter string would throw.
    /// </summary>
    static readonly Dictionary<char, string> Glyphs = new()
    {
        ['A'] = "010101111101101", ['B'] = "110101110101110", ['C'] = "011100100100011", ['D'] = "110101101101110",
        ['E'] = "111100110100111", ['F'] = "111100110100100", ['G'] = "011100101101011", ['H'] = "101101111101101",
        ['I'] = "111010010010111", ['J'] = "001001001101010", ['K'] = "101101110101101", ['L'] = "100100100100111",
        ['M'] = "101111111101101", ['N'] = "110101101101101", ['O'] = "010101101101010", ['P'] = "110101110100100",
        ['Q'] = "010101101110011", ['R'] = "110101110101101", ['S'] = "011100010001110", ['T'] = "111010010010010",
        ['U'] = "101101101101111", ['V'] = "101101101101010", ['W'] = "101101111111101", ['X'] = "101101010101101",
        ['Y'] = "101101010010010", ['Z'] = "111001010100111", ['0'] = "111101101101111", ['1'] = "010110010010111",
        ['2'] = "110001010100111", ['3'] = "110001010001110", ['4'] = "101101111001001", ['5'] = "111100110001110",
        ['6'] = "011100111101111", ['7'] = "111001010010010", ['8'] = "111101111101111", ['9'] = "111101111001110",
        ['_'] = "000000000000111", ['-'] = "000000111000000", ['.'] = "000000000000010", [':'] = "000010000010000",
        ['+'] = "000010111010000", ['x'] = "000101010101000", ['!'] = "010010010000010", ['?'] = "110001010000010",
        [' '] = "000000000000000",
    };

    /// <summary>
    /// Counts the blank column after the last character too: two characters at scale 2 give 16,
    /// though their cells end at 14.
    /// </summary>
    public static int Width(string s, int scale = 1) => s.Length * 4 * scale;

    /// <summary>
    /// Text is upper-cased first. A character without a glyph draws nothing but still advances.
    /// </summary>
    public static void Draw(Canvas c, int x, int y, string text, Rgba color, int scale = 1)
    {
        foreach (var ch in text.ToUpperInvariant())
        {
            if (Glyphs.TryGetValue(ch, out var g))
                for (int i = 0; i < 15; i++)
                    if (g[i] == '1') c.Rect(x + (i % 3) * scale, y + (i / 3) * scale, scale, scale, color);
            x += 4 * scale;
        }
    }

    /// <summary>Text with a dark one-pixel shadow outline, for numbers drawn onto UI art.</summary>
    public static void DrawBold(Canvas c, int x, int y, string text, Rgba color, Rgba outline, int scale)
    {
        // The offset grows with scale through integer division: 1 pixel at scale 1, 2 at scales 2
        // and 3. The coloured text must come last to cover the middle.
        for (int oy = -1; oy <= 1; oy++) for (int ox = -1; ox <= 1; ox++) Draw(c, x + ox * scale / 2 + ox, y + oy * scale / 2 + oy, text, outline, scale);
        Draw(c, x, y, text, color, scale);
    }
}
