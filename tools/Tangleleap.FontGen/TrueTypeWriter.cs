/*
 * Builds a complete TrueType file in memory from pixel glyphs. Glyphs are sorted by code point and
 * traced into rectangles, and the tables are then serialized from that one ordered list, so the
 * outlines, metrics and character map agree on glyph numbers. The table bytes go to a final step
 * that lays them out, checksums them and patches the checksum of the whole file into the head
 * table. Binary output goes through one big-endian writer, and nothing depends on time, so equal
 * input gives equal bytes.
 */
using System.Buffers.Binary;
using System.Text;

namespace Tangleleap.FontGen;

/// <summary>
/// Writes a TrueType font whose outlines are the lit pixels of the glyphs: every horizontal run of
/// ink becomes a rectangle contour, and runs repeated on the next rows grow into taller rectangles.
/// One pixel is <see cref="Unit"/> font units; the em is ten pixels (seven cap rows, one row of
/// air above them, two descender rows), so the font is pixel-exact at 10, 20, 30 … px.
/// </summary>
public static class TrueTypeWriter
{
    public const int Unit = 100;
    public const int UnitsPerEm = 1000;
    /// <summary>
    /// Ascender minus Descender equals UnitsPerEm, which makes a pixel height of 10 map to a scale
    /// of 0.01; FontCheck compares the built font with these two values.
    /// </summary>
    public const int Ascender = 800;
    public const int Descender = -200;
    public const int LineGap = 200;
    public const int SpaceAdvance = 4;   // pixels

    private sealed record Rect(int X0, int Y0, int X1, int Y1);

    private sealed class Outline
    {
        /// <summary>
        /// Empty for a glyph without ink, which then gets an advance but no glyf data.
        /// </summary>
        public List<Rect> Rects = new();
        public int Advance;
    }

    public static byte[] Build(IReadOnlyList<PixelGlyph> pixelGlyphs, string family, string version, string copyright, string licence)
    {
        var sorted = pixelGlyphs.OrderBy(g => g.CodePoint).ToList();
        if (!sorted.Any(g => g.CodePoint == ' '))
            sorted.Insert(0, new PixelGlyph(' ', SpaceAdvance - 1, Array.Empty<bool[]>()));
        // Glyph numbers come from this order: outlines puts .notdef first, and the character map
        // later uses list position + 1. Sorting again puts an inserted space in its place if a
        // lower code point exists.
        sorted = sorted.OrderBy(g => g.CodePoint).ToList();

        // Glyph 0 is .notdef: a hollow box.
        var outlines = new List<Outline> { NotDef() };
        foreach (var g in sorted) outlines.Add(Trace(g));
        int numGlyphs = outlines.Count;

        // glyf and loca
        var glyf = new Be();
        var loca = new List<uint>();
        int maxPoints = 0, maxContours = 0;
        short xMin = short.MaxValue, yMin = short.MaxValue, xMax = short.MinValue, yMax = short.MinValue;
        foreach (var o in outlines)
        {
            // The offset is stored before the outline is written. A glyph without rectangles adds
            // no bytes, so its offset equals the next one, which is how loca marks an empty glyph.
            loca.Add((uint)glyf.Length);
            if (o.Rects.Count == 0) continue;
            short gx0 = (short)o.Rects.Min(r => r.X0), gy0 = (short)o.Rects.Min(r => r.Y0);
            short gx1 = (short)o.Rects.Max(r => r.X1), gy1 = (short)o.Rects.Max(r => r.Y1);
            xMin = Math.Min(xMin, gx0); yMin = Math.Min(yMin, gy0); xMax = Math.Max(xMax, gx1); yMax = Math.Max(yMax, gy1);
            glyf.I16((short)o.Rects.Count); glyf.I16(gx0); glyf.I16(gy0); glyf.I16(gx1); glyf.I16(gy1);
            for (int c = 0; c < o.Rects.Count; c++) glyf.U16((ushort)(c * 4 + 3));
            glyf.U16(0); // no instructions
            var pts = new List<(int x, int y)>();
            foreach (var r in o.Rects)
            {
                // Clockwise, as TrueType wants for filled contours.
                pts.Add((r.X0, r.Y0)); pts.Add((r.X0, r.Y1)); pts.Add((r.X1, r.Y1)); pts.Add((r.X1, r.Y0));
            }
            foreach (var _ in pts) glyf.U8(0x01); // on-curve, coordinates as 16-bit deltas
            int px = 0, py = 0;
            // Coordinates are deltas from the previous point, carried on across contours, all x
            // before all y. The rectangle (0,500)-(200,700) as first contour gives x 0, 0, 200, 0
            // and y 500, 200, 0, -200.
            foreach (var p in pts) { glyf.I16((short)(p.x - px)); px = p.x; }
            foreach (var p in pts) { glyf.I16((short)(p.y - py)); py = p.y; }
            glyf.Pad4();
            maxPoints = Math.Max(maxPoints, pts.Count);
            maxContours = Math.Max(maxContours, o.Rects.Count);
        }
        // loca needs one entry more than there are glyphs, so that the last glyph has an end.
        loca.Add((uint)glyf.Length);
        var locaT = new Be();
        foreach (uint off in loca) locaT.U32(off);

        // hmtx
        var hmtx = new Be();
        foreach (var o in outlines)
        {
            hmtx.U16((ushort)o.Advance);
            hmtx.I16((short)(o.Rects.Count == 0 ? 0 : o.Rects.Min(r => r.X0)));
        }
        int advanceMax = outlines.Max(o => o.Advance);
        // The .notdef box has ink, so Min and Max have at least one element here even if no other
        // glyph does.
        int minLsb = outlines.Where(o => o.Rects.Count > 0).Min(o => o.Rects.Min(r => r.X0));
        int minRsb = outlines.Where(o => o.Rects.Count > 0).Min(o => o.Advance - o.Rects.Max(r => r.X1));
        int xMaxExtent = outlines.Where(o => o.Rects.Count > 0).Max(o => o.Rects.Max(r => r.X1));

        var head = new Be();
        // The third value, the whole-file checksum adjustment, must be zero until Assemble has
        // summed the file and fills it in.
        head.U32(0x00010000); head.U32(0x00010000); head.U32(0); head.U32(0x5F0F3CF5);
        head.U16(0x000B); head.U16(UnitsPerEm);
        head.U32(0); head.U32(0); head.U32(0); head.U32(0); // no dates: reproducible output
        head.I16(xMin); head.I16(yMin); head.I16(xMax); head.I16(yMax);
        // The 1 selects 32-bit loca offsets and must match the U32 entries written above.
        head.U16(0); head.U16(10); head.I16(2); head.I16(1); head.I16(0);

        var hhea = new Be();
        hhea.U32(0x00010000); hhea.I16(Ascender); hhea.I16(Descender); hhea.I16(LineGap);
        hhea.U16((ushort)advanceMax); hhea.I16((short)minLsb); hhea.I16((short)minRsb); hhea.I16((short)xMaxExtent);
        hhea.I16(1); hhea.I16(0); hhea.I16(0);
        for (int i = 0; i < 4; i++) hhea.I16(0);
        hhea.I16(0); hhea.U16((ushort)numGlyphs);

        var maxp = new Be();
        maxp.U32(0x00010000); maxp.U16((ushort)numGlyphs); maxp.U16((ushort)maxPoints); maxp.U16((ushort)maxContours);
        maxp.U16(0); maxp.U16(0); maxp.U16(2);
        for (int i = 0; i < 9; i++) maxp.U16(0);

        var os2 = new Be();
        int avg = (int)outlines.Skip(1).Average(o => o.Advance);
        os2.U16(4); os2.I16((short)avg); os2.U16(400); os2.U16(5); os2.U16(0);
        os2.I16(650); os2.I16(700); os2.I16(0); os2.I16(140);      // subscript
        os2.I16(650); os2.I16(700); os2.I16(0); os2.I16(480);      // superscript
        os2.I16(100); os2.I16(300);                                // strikeout
        os2.I16(0);
        for (int i = 0; i < 10; i++) os2.U8(0);                    // panose
        os2.U32(0x00000003); os2.U32(0x02000000); os2.U32(0); os2.U32(0); // Basic Latin, Latin-1; general punctuation/misc symbols bit
        os2.Bytes("TLLP"u8);
        os2.U16(0x0040);                                           // regular
        os2.U16((ushort)sorted.Min(g => g.CodePoint)); os2.U16((ushort)Math.Min(0xFFFF, sorted.Max(g => g.CodePoint)));
        os2.I16(Ascender); os2.I16(Descender); os2.I16(LineGap);
        os2.U16(Ascender); os2.U16(-Descender);
        os2.U32(1); os2.U32(0);
        os2.I16(5 * Unit); os2.I16(7 * Unit); os2.U16(0); os2.U16(32); os2.U16(0);

        var cmap = Cmap(sorted.Select((g, i) => (g.CodePoint, Glyph: i + 1)).ToList());
        var name = Name(family, version, copyright, licence);

        var post = new Be();
        post.U32(0x00030000); post.U32(0); post.I16(-100); post.I16(Unit);
        post.U32(0); post.U32(0); post.U32(0); post.U32(0); post.U32(0);

        var tables = new SortedDictionary<string, byte[]>(StringComparer.Ordinal)
        {
            ["OS/2"] = os2.ToArray(), ["cmap"] = cmap, ["glyf"] = glyf.ToArray(), ["head"] = head.ToArray(),
            ["hhea"] = hhea.ToArray(), ["hmtx"] = hmtx.ToArray(), ["loca"] = locaT.ToArray(), ["maxp"] = maxp.ToArray(),
            ["name"] = name, ["post"] = post.ToArray(),
        };
        return Assemble(tables);
    }

    private static Outline NotDef() => new()
    {
        Advance = 6 * Unit,
        Rects =
        {
            new Rect(0, 0, 5 * Unit, Unit), new Rect(0, 6 * Unit, 5 * Unit, 7 * Unit),
            new Rect(0, Unit, Unit, 6 * Unit), new Rect(4 * Unit, Unit, 5 * Unit, 6 * Unit),
        },
    };

    /// <summary>
    /// Turns rows of ink into rectangles. With '##.' on rows 0 and 1, row 0 opens (0, 2, 0, 0) and
    /// row 1 extends it to rBottom 1, giving x 0 to 200 and y 500 to 700.
    /// </summary>
    private static Outline Trace(PixelGlyph g)
    {
        var o = new Outline { Advance = (g.Width + 1) * Unit };
        // A space takes its advance from SpaceAdvance, not from the width or rows in the source.
        if (g.CodePoint == ' ') { o.Advance = SpaceAdvance * Unit; return o; }
        // Open rectangles keyed by their column span; a span that continues on the next row grows.
        var open = new Dictionary<(int, int), int>();
        var rects = new List<(int c0, int c1, int rTop, int rBottom)>();
        for (int r = 0; r < g.Rows.Length; r++)
        {
            var next = new Dictionary<(int, int), int>();
            var row = g.Rows[r];
            for (int c = 0; c < row.Length;)
            {
                if (!row[c]) { c++; continue; }
                int s = c;
                while (c < row.Length && row[c]) c++;
                if (open.TryGetValue((s, c), out int idx))
                {
                    rects[idx] = rects[idx] with { rBottom = r };
                    next[(s, c)] = idx;
                }
                else
                {
                    rects.Add((s, c, r, r));
                    next[(s, c)] = rects.Count - 1;
                }
            }
            // Only spans seen on this row stay open, so a gap of one row or a changed width ends a
            // rectangle and the next match starts a new one.
            open = next;
        }
        foreach (var (c0, c1, rTop, rBottom) in rects)
        {
            // Row r covers y from (CapHeight-1-r) to (CapHeight-r) pixels above the baseline.
            o.Rects.Add(new Rect(c0 * Unit, (PixelGlyphs.CapHeight - 1 - rBottom) * Unit, c1 * Unit, (PixelGlyphs.CapHeight - rTop) * Unit));
        }
        return o;
    }

    private static byte[] Cmap(List<(int CodePoint, int Glyph)> map)
    {
        // Segments of consecutive code points with consecutive glyphs, then the closing 0xFFFF segment.
        var segs = new List<(int start, int end, int delta)>();
        foreach (var (cp, gid) in map)
        {
            // The segment grows only while code point and glyph number rise together, which needs
            // map sorted by code point. 32 and 33 as glyphs 1 and 2 share delta -31; 65 as glyph 3
            // has delta -62 and starts a new segment.
            if (segs.Count > 0 && segs[^1].end == cp - 1 && segs[^1].delta == gid - cp)
                segs[^1] = segs[^1] with { end = cp };
            else segs.Add((cp, cp, gid - cp));
        }
        // 0xFFFF + 1 wraps to 0 in 16 bits, so the closing segment maps to .notdef.
        segs.Add((0xFFFF, 0xFFFF, 1));
        int segX2 = segs.Count * 2;
        int searchRange = 2 * (1 << (int)Math.Floor(Math.Log2(segs.Count)));
        var sub = new Be();
        sub.U16(4); sub.U16((ushort)(16 + segs.Count * 8)); sub.U16(0);
        // Binary-search hints: three segments give segX2 6, range 4, selector 1 and shift 2.
        sub.U16((ushort)segX2); sub.U16((ushort)searchRange); sub.U16((ushort)Math.Log2(searchRange / 2)); sub.U16((ushort)(segX2 - searchRange));
        foreach (var s in segs) sub.U16((ushort)s.end);
        sub.U16(0);
        foreach (var s in segs) sub.U16((ushort)s.start);
        // Lookup adds the delta modulo 65536: -31 is stored as 65505, and 32 + 65505 wraps to 1.
        // The zero range offsets below select this direct arithmetic.
        foreach (var s in segs) sub.U16((ushort)(s.delta & 0xFFFF));
        foreach (var _ in segs) sub.U16(0);
        var t = new Be();
        t.U16(0); t.U16(2);
        t.U16(0); t.U16(3); t.U32(20);
        t.U16(3); t.U16(1); t.U32(20);
        t.Bytes(sub.ToArray());
        return t.ToArray();
    }

    private static byte[] Name(string family, string version, string copyright, string licence)
    {
        var records = new (ushort id, string text)[]
        {
            (0, copyright), (1, family), (2, "Regular"), (3, family + " " + version), (4, family),
            (5, "Version " + version), (6, family.Replace(" ", "") + "-Regular"), (13, licence),
        };
        var strings = new Be();
        var t = new Be();
        t.U16(0); t.U16((ushort)records.Length); t.U16((ushort)(6 + 12 * records.Length));
        foreach (var (id, text) in records)
        {
            byte[] s = Encoding.BigEndianUnicode.GetBytes(text);
            // The string offset counts from the start of the string area, so it is read before the
            // text is appended. Records must stay sorted by id.
            t.U16(3); t.U16(1); t.U16(0x0409); t.U16(id); t.U16((ushort)s.Length); t.U16((ushort)strings.Length);
            strings.Bytes(s);
        }
        t.Bytes(strings.ToArray());
        return t.ToArray();
    }

    private static byte[] Assemble(SortedDictionary<string, byte[]> tables)
    {
        int n = tables.Count;
        // With the ten tables of Build this gives range 128, selector 3 and shift 32, and the
        // first table starts at 12 + 160 = 172.
        int searchRange = 16 * (1 << (int)Math.Floor(Math.Log2(n)));
        var f = new Be();
        f.U32(0x00010000); f.U16((ushort)n); f.U16((ushort)searchRange); f.U16((ushort)Math.Log2(searchRange / 16)); f.U16((ushort)(n * 16 - searchRange));
        int offset = 12 + 16 * n;
        var layout = new List<(string tag, int off, byte[] data)>();
        foreach (var (tag, data) in tables)
        {
            layout.Add((tag, offset, data));
            // Offsets advance by the padded length, 54 becoming 56, in step with the Pad4 calls
            // below, while the directory records the unpadded length.
            offset += (data.Length + 3) & ~3;
        }
        int headOffset = 0;
        foreach (var (tag, off, data) in layout)
        {
            f.Bytes(Encoding.ASCII.GetBytes(tag)); f.U32(Checksum(data)); f.U32((uint)off); f.U32((uint)data.Length);
            if (tag == "head") headOffset = off;
        }
        foreach (var (_, _, data) in layout) { f.Bytes(data); f.Pad4(); }
        byte[] file = f.ToArray();
        // Runs last, since it needs the sum of the finished file with the field still zero; offset
        // 8 in head is that field.
        uint adjust = unchecked(0xB1B0AFBA - Checksum(file));
        BinaryPrimitives.WriteUInt32BigEndian(file.AsSpan(headOffset + 8), adjust);
        return file;
    }

    private static uint Checksum(byte[] data)
    {
        uint sum = 0;
        for (int i = 0; i < data.Length; i += 4)
        {
            uint v = 0;
            // Bytes past the end count as zero, so the sum equals that of the padded table: 01 02
            // 03 04 05 gives 0x01020304 + 0x05000000.
            for (int k = 0; k < 4; k++) v = (v << 8) | (i + k < data.Length ? data[i + k] : 0u);
            sum = unchecked(sum + v);
        }
        return sum;
    }

    /// <summary>Big-endian byte writer.</summary>
    private sealed class Be
    {
        private readonly MemoryStream _s = new();
        public int Length => (int)_s.Length;
        public void U8(byte v) => _s.WriteByte(v);
        public void U16(int v) { U8((byte)(v >> 8)); U8((byte)v); }
        /// <summary>
        /// Keeps the low 16 bits in two's complement, so -200 is written as FF 38.
        /// </summary>
        public void I16(int v) => U16(v & 0xFFFF);
        public void U32(uint v) { U16((int)(v >> 16)); U16((int)(v & 0xFFFF)); }
        public void Bytes(ReadOnlySpan<byte> b) => _s.Write(b);
        public void Pad4() { while (_s.Length % 4 != 0) U8(0); }
        public byte[] ToArray() => _s.ToArray();
    }
}
