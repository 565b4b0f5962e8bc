/*
 * Tests a built font by rasterizing it, and draws sample text with it for viewing. The check loads
 * the font bytes, compares metrics and advances with the constants in TrueTypeWriter, then renders
 * each glyph at one font pixel per screen pixel and compares it with its source rows. The preview
 * is separate: it measures the lines, merges glyph coverage into one buffer, colours it and
 * encodes a PNG by hand.
 */
using System.IO.Compression;
using StbTrueTypeSharp;
using static StbTrueTypeSharp.StbTrueType;

namespace Tangleleap.FontGen;

/// <summary>Loads the built font with the rasterizer the game's text renderer uses and inspects it.</summary>
public static unsafe class FontCheck
{
    /// <summary>
    /// Problems found: a code point without a glyph, a wrong advance, or a glyph whose rendering at
    /// 10 px (one font pixel per screen pixel) differs from its pixel source.
    /// </summary>
    public static IEnumerable<string> Problems(byte[] font, IReadOnlyList<PixelGlyph> glyphs)
    {
        var problems = new List<string>();
        var info = CreateFont(font, 0);
        if (info == null) { problems.Add("the rasterizer cannot load the font"); return problems; }
        // The scale is the height divided by ascent minus descent: 10 / (800 + 200) = 0.01, so one
        // 100-unit font pixel covers exactly one screen pixel.
        float scale = stbtt_ScaleForPixelHeight(info, 10);
        int ascent, descent, gap;
        stbtt_GetFontVMetrics(info, &ascent, &descent, &gap);
        if (ascent != TrueTypeWriter.Ascender || descent != TrueTypeWriter.Descender)
            problems.Add($"vertical metrics {ascent}/{descent}, expected {TrueTypeWriter.Ascender}/{TrueTypeWriter.Descender}");
        for (int cp = 32; cp <= 126; cp++)
            if (stbtt_FindGlyphIndex(info, cp) == 0) problems.Add($"U+{cp:X4} '{(char)cp}' has no glyph");
        foreach (var g in glyphs)
        {
            if (stbtt_FindGlyphIndex(info, g.CodePoint) == 0) { problems.Add($"U+{g.CodePoint:X4} has no glyph"); continue; }
            int adv, lsb;
            stbtt_GetCodepointHMetrics(info, g.CodePoint, &adv, &lsb);
            if (adv != (g.Width + 1) * TrueTypeWriter.Unit) problems.Add($"U+{g.CodePoint:X4} advance {adv}, expected {(g.Width + 1) * TrueTypeWriter.Unit}");
            // Render into a box of the whole cell and compare pixel by pixel.
            int w = g.Width, h = PixelGlyphs.CapHeight + PixelGlyphs.Descent + 1;
            var bmp = new byte[w * h];
            fixed (byte* p = bmp)
            {
                // Origin: x 0, baseline after the air row and the cap rows.
                int baseline = 1 + PixelGlyphs.CapHeight;
                int x0, y0, x1, y1;
                stbtt_GetCodepointBitmapBox(info, g.CodePoint, scale, scale, &x0, &y0, &x1, &y1);
                // Box y is relative to the baseline and grows downwards, so a full-height capital
                // has y0 = -7 and starts in row 8 - 7 = 1. The rasterizer writes through a raw
                // pointer and cannot know the size of bmp, so the box must fit first. A glyph with
                // no ink has an empty box, skips both branches and is compared as blank.
                if (x1 > x0 && y1 > y0 && x0 >= 0 && baseline + y0 >= 0 && x1 <= w && baseline + y1 <= h)
                    stbtt_MakeCodepointBitmap(info, p + (baseline + y0) * w + x0, x1 - x0, y1 - y0, w, scale, scale, g.CodePoint);
                else if (g.Rows.Any(r => r.Any(b => b))) { problems.Add($"U+{g.CodePoint:X4} box {x0},{y0}..{x1},{y1} outside its cell"); continue; }
            }
            for (int r = 0; r < h; r++)
                for (int c = 0; c < w; c++)
                {
                    int row = r - 1; // the air row above the caps
                    // Rows may be fewer than the cell's or shorter than the glyph is wide; what
                    // they don't cover must render empty.
                    bool want = row >= 0 && row < g.Rows.Length && c < g.Rows[row].Length && g.Rows[row][c];
                    byte got = bmp[r * w + c];
                    if (want ? got < 200 : got > 55)
                    {
                        problems.Add($"U+{g.CodePoint:X4} pixel ({c},{row}) renders {got}, expected {(want ? "ink" : "empty")}");
                        // Setting r to h ends the outer loop too, so a glyph reports only its
                        // first bad pixel.
                        r = h; break;
                    }
                }
        }
        return problems;
    }

    /// <summary>Sample lines rendered at <paramref name="px"/> pixels, dark on a light background, as a PNG.</summary>
    public static byte[] Preview(byte[] font, string[] lines, int px)
    {
        var info = CreateFont(font, 0) ?? throw new InvalidOperationException("font does not load");
        float scale = stbtt_ScaleForPixelHeight(info, px);
        // The factor 1.2 matches the font's own line height, (800 + 200 + 200) / 1000 em; the
        // result is truncated, so 16 px gives 19.
        int lineH = (int)(px * 1.2), pad = px;
        int width = 0;
        foreach (string s in lines) width = Math.Max(width, Measure(info, s, scale));
        int W = width + pad * 2, H = lineH * lines.Length + pad * 2;
        var img = new byte[W * H];
        Array.Fill(img, (byte)0);
        int ascentU, descentU, gapU;
        stbtt_GetFontVMetrics(info, &ascentU, &descentU, &gapU);
        for (int li = 0; li < lines.Length; li++)
        {
            float x = pad;
            int baseline = pad + li * lineH + (int)Math.Round(ascentU * scale);
            foreach (int cp in Codepoints(lines[li]))
            {
                int adv, lsb, x0, y0, x1, y1;
                stbtt_GetCodepointHMetrics(info, cp, &adv, &lsb);
                stbtt_GetCodepointBitmapBox(info, cp, scale, scale, &x0, &y0, &x1, &y1);
                int gw = x1 - x0, gh = y1 - y0;
                if (gw > 0 && gh > 0)
                {
                    var g = new byte[gw * gh];
                    fixed (byte* p = g) stbtt_MakeCodepointBitmap(info, p, gw, gh, gw, scale, scale, cp);
                    // Only the drawn position is rounded; x keeps its fraction, so errors do not
                    // add up along the line.
                    int ox = (int)Math.Round(x) + x0, oy = baseline + y0;
                    for (int yy = 0; yy < gh; yy++)
                        for (int xx = 0; xx < gw; xx++)
                        {
                            int X = ox + xx, Y = oy + yy;
                            if (X >= 0 && X < W && Y >= 0 && Y < H) img[Y * W + X] = Math.Max(img[Y * W + X], g[yy * gw + xx]);
                        }
                }
                x += adv * scale;
            }
        }
        // Grey page, dark ink.
        var rgb = new byte[W * H * 3];
        for (int i = 0; i < img.Length; i++)
        {
            int a = img[i];
            // Coverage 0 gives the page colour (238, 232, 215) and 255 the ink colour (38, 42,
            // 65), with a linear blend between.
            rgb[i * 3] = (byte)(238 - a * 200 / 255); rgb[i * 3 + 1] = (byte)(232 - a * 190 / 255); rgb[i * 3 + 2] = (byte)(215 - a * 150 / 255);
        }
        return Png(rgb, W, H);
    }

    /// <summary>
    /// Sums the same scaled advances as the drawing loop in Preview; if the two differ, the canvas
    /// no longer fits the text.
    /// </summary>
    private static int Measure(stbtt_fontinfo info, string s, float scale)
    {
        float x = 0;
        foreach (int cp in Codepoints(s)) { int adv, lsb; stbtt_GetCodepointHMetrics(info, cp, &adv, &lsb); x += adv * scale; }
        return (int)Math.Ceiling(x);
    }

    private static IEnumerable<int> Codepoints(string s)
    {
        // A code point above U+FFFF takes two chars, hence the extra step. ConvertToUtf32 throws
        // on an unpaired surrogate.
        for (int i = 0; i < s.Length; i++) { int cp = char.ConvertToUtf32(s, i); if (cp > 0xFFFF) i++; yield return cp; }
    }

    private static byte[] Png(byte[] rgb, int w, int h)
    {
        var raw = new MemoryStream();
        // Each scanline starts with filter byte 0, meaning unfiltered, so raw ends up with h * (1
        // + 3w) bytes.
        for (int y = 0; y < h; y++) { raw.WriteByte(0); raw.Write(rgb, y * w * 3, w * 3); }
        var z = new MemoryStream();
        using (var zs = new ZLibStream(z, CompressionLevel.Optimal, true)) raw.WriteTo(zs);
        var png = new MemoryStream();
        png.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr, w);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), h);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(png, "IHDR", ihdr); Chunk(png, "IDAT", z.ToArray()); Chunk(png, "IEND", Array.Empty<byte>());
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        // The length field counts the data alone, while the CRC covers type and data, so these two
        // are joined first.
        var td = System.Text.Encoding.ASCII.GetBytes(type).Concat(data).ToArray();
        s.Write(td);
        var crc = new byte[4];
        System.Buffers.Binary.BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32Compat.Compute(td));
        s.Write(crc);
    }
}
