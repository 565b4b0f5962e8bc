using System.Buffers.Binary;
using System.Text;

namespace Tangleleap.Platform.Storage;

/// <summary>
/// Reads the rows of a damaged settings database page by page, without SQLite: every b-tree page of the settings
/// table that is still well formed gives its rows, whatever happened to the pages around it (a broken root page,
/// a damaged schema page, a truncated file). Pages on the free list are skipped, so deleted rows do not come back.
/// </summary>
/// <remarks>
/// Only the database file itself is read; a log file lying beside it is not replayed. A row is taken only when it
/// has exactly the table's three columns with the types the store writes (text key, kind 1 to 3, a value of that
/// kind) and its texts are valid UTF-8, so damaged bytes do not turn into made-up keys or values.
/// </remarks>
internal static class StoreSalvage
{
    /// <summary>One row as the table holds it: kind 1 integer, 2 float bits, 3 text (UTF-8 text or UTF-16 bytes).</summary>
    internal readonly record struct Row(string Key, int Kind, long Number, string? Text, byte[]? Bytes);

    private const int DefaultPageSize = 4096;
    private const int MaxRows = 1_000_000;
    private static readonly UTF8Encoding StrictUtf8 = new(false, throwOnInvalidBytes: true);

    /// <summary>
    /// The readable rows of the file at <paramref name="path"/>; the first copy wins when a key shows twice. A file
    /// whose intact header names another program (<paramref name="applicationId"/> differs) gives none.
    /// </summary>
    public static List<Row> Read(string path, int applicationId)
    {
        var rows = new List<Row>();
        byte[] file;
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length < 512 || info.Length > 256L << 20) return rows;
            file = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return rows; }

        if (file.Length >= 100 && Encoding.ASCII.GetString(file, 0, 15) == "SQLite format 3"
            && BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(68)) != applicationId)
            return rows;
        int pageSize = PageSize(file);
        int reserved = file.Length > 20 ? file[20] : 0;
        int usable = pageSize - reserved;
        if (usable < 480) usable = pageSize;
        int pages = file.Length / pageSize;
        var free = FreePages(file, pageSize, pages);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (int p = 2; p <= pages && rows.Count < MaxRows; p++)
        {
            if (free.Contains(p)) continue;
            ReadPage(file, pageSize, usable, pages, p, rows, seen);
        }
        return rows;
    }

    private static int PageSize(byte[] file)
    {
        if (file.Length >= 100 && Encoding.ASCII.GetString(file, 0, 15) == "SQLite format 3")
        {
            int v = BinaryPrimitives.ReadUInt16BigEndian(file.AsSpan(16));
            int size = v == 1 ? 65536 : v;
            if (size >= 512 && (size & (size - 1)) == 0) return size;
        }
        return DefaultPageSize;
    }

    private static HashSet<int> FreePages(byte[] file, int pageSize, int pages)
    {
        var free = new HashSet<int>();
        if (file.Length < 100) return free;
        int trunk = (int)BinaryPrimitives.ReadUInt32BigEndian(file.AsSpan(32));
        var visited = new HashSet<int>();
        while (trunk >= 2 && trunk <= pages && visited.Add(trunk))
        {
            free.Add(trunk);
            var page = file.AsSpan((trunk - 1) * pageSize, pageSize);
            int next = (int)BinaryPrimitives.ReadUInt32BigEndian(page);
            int count = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(page[4..]), (uint)(pageSize / 4 - 2));
            for (int i = 0; i < count; i++)
            {
                int leaf = (int)BinaryPrimitives.ReadUInt32BigEndian(page[(8 + 4 * i)..]);
                if (leaf >= 2 && leaf <= pages) free.Add(leaf);
            }
            trunk = next;
        }
        return free;
    }

    private static void ReadPage(byte[] file, int pageSize, int usable, int pages, int number, List<Row> rows, HashSet<string> seen)
    {
        var page = file.AsSpan((number - 1) * pageSize, pageSize);
        byte type = page[0];
        // Index b-tree pages hold the rows of a table without row ids: 10 a leaf, 2 an interior page.
        if (type != 10 && type != 2) return;
        int header = type == 10 ? 8 : 12;
        int cells = BinaryPrimitives.ReadUInt16BigEndian(page[3..]);
        if (header + 2 * cells > usable) return;
        for (int i = 0; i < cells && rows.Count < MaxRows; i++)
        {
            int at = BinaryPrimitives.ReadUInt16BigEndian(page[(header + 2 * i)..]);
            if (at < header + 2 * cells || at >= usable) continue;
            int pos = at + (type == 2 ? 4 : 0);
            if (!TryVarint(page[..usable], ref pos, out long payloadSize) || payloadSize <= 0 || payloadSize > 64L << 20) continue;
            byte[]? payload = Payload(file, page[..usable], pageSize, usable, pages, pos, (int)payloadSize);
            if (payload is null || !TryRow(payload, out var row)) continue;
            if (seen.Add(row.Key)) rows.Add(row);
        }
    }

    /// <summary>The cell's whole payload: the part on the page and the chain of overflow pages; null when broken.</summary>
    private static byte[]? Payload(byte[] file, ReadOnlySpan<byte> page, int pageSize, int usable, int pages, int pos, int size)
    {
        int maxLocal = (usable - 12) * 64 / 255 - 23;
        int minLocal = (usable - 12) * 32 / 255 - 23;
        int local = size;
        if (size > maxLocal)
        {
            int k = minLocal + (size - minLocal) % (usable - 4);
            local = k <= maxLocal ? k : minLocal;
        }
        if (pos + local > page.Length) return null;
        var payload = new byte[size];
        page.Slice(pos, local).CopyTo(payload);
        if (local == size) return payload;
        if (pos + local + 4 > page.Length) return null;
        int next = (int)BinaryPrimitives.ReadUInt32BigEndian(page[(pos + local)..]);
        int filled = local;
        int hops = 0;
        while (filled < size)
        {
            if (next < 2 || next > pages || ++hops > pages) return null;
            var overflow = file.AsSpan((next - 1) * pageSize, usable);
            int take = Math.Min(size - filled, usable - 4);
            overflow.Slice(4, take).CopyTo(payload.AsSpan(filled));
            filled += take;
            next = (int)BinaryPrimitives.ReadUInt32BigEndian(overflow);
        }
        return payload;
    }

    private static bool TryRow(byte[] record, out Row row)
    {
        row = default;
        int pos = 0;
        if (!TryVarint(record, ref pos, out long headerSize) || headerSize < 4 || headerSize > record.Length) return false;
        Span<long> types = stackalloc long[3];
        for (int i = 0; i < 3; i++)
            if (pos >= headerSize || !TryVarint(record.AsSpan(0, (int)headerSize), ref pos, out types[i])) return false;
        if (pos != headerSize) return false;
        int body = (int)headerSize;
        if (!TryValue(record, ref body, types[0], out _, out byte[]? keyBytes, out bool keyIsText) || !keyIsText) return false;
        if (!TryValue(record, ref body, types[1], out long kind, out _, out _) || kind is < 1 or > 3 || types[1] is 0 or >= 10) return false;
        if (!TryValue(record, ref body, types[2], out long number, out byte[]? valueBytes, out bool valueIsText)) return false;
        if (body != record.Length) return false;
        string key;
        try { key = StrictUtf8.GetString(keyBytes!); } catch (DecoderFallbackException) { return false; }
        if (key.Length == 0) return false;
        if (kind is 1 or 2)
        {
            if (types[2] is 0 or >= 10 || number is < int.MinValue or > int.MaxValue) return false;
            row = new Row(key, (int)kind, number, null, null);
            return true;
        }
        if (valueBytes is null) return false;
        if (valueIsText)
        {
            try { row = new Row(key, 3, 0, StrictUtf8.GetString(valueBytes), null); }
            catch (DecoderFallbackException) { return false; }
            return true;
        }
        if (valueBytes.Length % 2 != 0) return false;
        row = new Row(key, 3, 0, null, valueBytes);
        return true;
    }

    /// <summary>One value of a record body by its serial type: integers in <paramref name="number"/>, texts and blobs as bytes.</summary>
    private static bool TryValue(byte[] record, ref int pos, long serialType, out long number, out byte[]? bytes, out bool isText)
    {
        number = 0; bytes = null; isText = false;
        int length = serialType switch
        {
            0 or 8 or 9 => 0,
            1 => 1, 2 => 2, 3 => 3, 4 => 4, 5 => 6, 6 => 8, 7 => 8,
            >= 12 when serialType <= int.MaxValue => (int)((serialType - 12) / 2),
            _ => -1,
        };
        if (length < 0 || pos + length > record.Length) return false;
        var span = record.AsSpan(pos, length);
        pos += length;
        switch (serialType)
        {
            case 0: return true;
            case 8: number = 0; return true;
            case 9: number = 1; return true;
            case 7: return false; // the store never writes a real number
            case <= 6:
                long v = (sbyte)span[0];
                for (int i = 1; i < length; i++) v = (v << 8) | span[i];
                number = v;
                return true;
            default:
                bytes = span.ToArray();
                isText = serialType % 2 == 1;
                return true;
        }
    }

    private static bool TryVarint(ReadOnlySpan<byte> data, ref int pos, out long value)
    {
        value = 0;
        for (int i = 0; i < 9; i++)
        {
            if (pos >= data.Length) return false;
            byte b = data[pos++];
            if (i == 8) { value = (value << 8) | b; return true; }
            value = (value << 7) | (long)(b & 0x7F);
            if ((b & 0x80) == 0) return true;
        }
        return true;
    }
}
