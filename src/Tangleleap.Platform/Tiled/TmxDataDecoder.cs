/*
 * Turns the text of tile data into uint ids, written straight into a span the caller has sized, so
 * a wrong count is an error and not a resize. CSV is parsed by hand in one pass; base64 goes
 * through a pooled byte buffer and, when compressed, through a decompression stream. Both paths
 * throw TmxDataException with a bare problem text, which TmxDocumentReader.ReadChunkData catches
 * and completes with the element and line. After a failure the span may be partly filled.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.IO.Compression;
using System.Runtime.InteropServices;

namespace Tangleleap.Platform.Tiled;

/// <summary>A problem in tile data; the reader adds file and layer to it.</summary>
internal sealed class TmxDataException(string problem) : Exception(problem);

/// <summary>Decodes the text of a <c>&lt;data&gt;</c> or <c>&lt;chunk&gt;</c> element into raw ids.</summary>
internal static class TmxDataDecoder
{
    /// <summary>Parses comma-separated ids into <paramref name="dest"/>, which must be filled exactly.</summary>
    public static void DecodeCsv(ReadOnlySpan<char> text, Span<uint> dest)
    {
        int n = 0, i = 0, len = text.Length;
        while (true)
        {
            while (i < len && char.IsWhiteSpace(text[i])) i++;
            // A comma after the last value is accepted: "1,2," stops here with n = 2, while "1,,2"
            // fails below as value 2.
            if (i == len) break;
            ulong value = 0;
            int start = i;
            // A character below '0' wraps to a huge uint, so the one comparison rejects both sides
            // of the digit range.
            while (i < len && (uint)(text[i] - '0') <= 9)
            {
                value = value * 10 + (uint)(text[i] - '0');
                // Testing after each digit keeps value within uint before the next multiplication,
                // so the ulong cannot wrap however long the digit run is.
                if (value > uint.MaxValue) throw new TmxDataException($"CSV value {n + 1} is larger than a tile id can be");
                i++;
            }
            if (i == start)
            {
                int end = i;
                while (end < len && text[end] != ',' && !char.IsWhiteSpace(text[end])) end++;
                throw new TmxDataException($"CSV value {n + 1} is not a tile id: '{text[start..Math.Min(end, start + 20)]}'");
            }
            // Surplus values are counted but not stored, so the final check can report the real
            // total.
            if (n < dest.Length) dest[n] = (uint)value;
            n++;
            while (i < len && char.IsWhiteSpace(text[i])) i++;
            if (i == len) break;
            if (text[i] != ',') throw new TmxDataException($"CSV value {n} is followed by '{text[i]}' instead of a comma");
            i++;
        }
        if (n != dest.Length) throw new TmxDataException($"data has {n} tiles, expected {dest.Length}");
    }

    /// <summary>Decodes base64 (optionally zlib or gzip compressed) little-endian ids into <paramref name="dest"/>.</summary>
    public static void DecodeBase64(string text, string? compression, Span<uint> dest)
    {
        if (compression is "zstd")
            throw new TmxDataException("unsupported compression 'zstd' (save the map with zlib, gzip or CSV)");
        if (compression is not (null or "" or "zlib" or "gzip"))
            throw new TmxDataException($"unknown compression '{compression}'");
        int expectedBytes = dest.Length * 4;
        // Four base64 characters give at most three bytes, and the extra 3 covers a remainder of
        // one to three characters. The rented array may be longer than asked for, so only its
        // first 'written' bytes are data.
        byte[] buffer = ArrayPool<byte>.Shared.Rent(Math.Max(16, text.Length / 4 * 3 + 3));
        try
        {
            if (!Convert.TryFromBase64String(text, buffer, out int written))
                throw new TmxDataException("data is not valid base64");
            var bytes = MemoryMarshal.AsBytes(dest);
            switch (compression)
            {
                case null or "":
                    if (written != expectedBytes)
                        throw new TmxDataException($"data has {written} bytes ({written / 4.0:0.##} tiles), expected {expectedBytes} bytes ({dest.Length} tiles)");
                    buffer.AsSpan(0, written).CopyTo(bytes);
                    break;
                case "zlib":
                case "gzip":
                    using (var raw = new MemoryStream(buffer, 0, written, writable: false))
                    using (Stream unpacked = compression == "zlib" ? new ZLibStream(raw, CompressionMode.Decompress) : new GZipStream(raw, CompressionMode.Decompress))
                    {
                        int got = ReadFully(unpacked, bytes);
                        Span<byte> extra = stackalloc byte[1];
                        // Trying for one more byte detects surplus data without unpacking the rest
                        // of it.
                        if (got < expectedBytes || unpacked.Read(extra) > 0)
                            throw new TmxDataException(got < expectedBytes
                                ? $"data unpacks to {got} bytes, expected {expectedBytes} bytes ({dest.Length} tiles)"
                                : $"data unpacks to more than {expectedBytes} bytes ({dest.Length} tiles)");
                    }
                    break;
                default:
                    throw new TmxDataException($"unknown compression '{compression}'");
            }
        }
        catch (InvalidDataException e)
        {
            throw new TmxDataException($"{compression} data is corrupt: {e.Message}");
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(buffer);
        }
        // The bytes were copied in as little-endian, so a big-endian machine has to swap each id.
        if (!BitConverter.IsLittleEndian)
            for (int i = 0; i < dest.Length; i++) dest[i] = BinaryPrimitives.ReverseEndianness(dest[i]);
    }

    /// <summary>
    /// A stream may return fewer bytes than asked for before its end, so this loops until dest is
    /// full or Read gives 0; a result below dest.Length means the data ended early.
    /// </summary>
    private static int ReadFully(Stream s, Span<byte> dest)
    {
        int total = 0;
        while (total < dest.Length)
        {
            int n = s.Read(dest[total..]);
            if (n == 0) break;
            total += n;
        }
        return total;
    }
}
