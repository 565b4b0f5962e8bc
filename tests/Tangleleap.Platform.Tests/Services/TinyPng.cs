/*
 * Builds a greyscale PNG in memory: the signature, then the header, pixel and end chunks in the
 * order the format demands. Make prepares the content and Chunk frames it with length, type and
 * checksum, using PngCheck.Crc from the platform code.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Tangleleap.Platform.Services.Downloads;

namespace Tangleleap.Platform.Tests.Services;

/// <summary>Makes small, valid PNG files (grey pixels) for the download and cache tests.</summary>
public static class TinyPng
{
    public static byte[] Make(int width = 2, int height = 2)
    {
        using var png = new MemoryStream();
        png.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        // Bytes 9 to 12 stay zero: grey, and the standard compression, filter and no interlacing.
        var ihdr = new byte[13];
        BinaryPrimitives.WriteUInt32BigEndian(ihdr, (uint)width);
        BinaryPrimitives.WriteUInt32BigEndian(ihdr.AsSpan(4), (uint)height);
        ihdr[8] = 8; // bit depth; colour type 0 (grey)
        Chunk(png, "IHDR", ihdr);
        using var raw = new MemoryStream();
        // The compressor must be closed before raw is read, since closing writes the rest of the
        // data. Each row is a filter byte 0 and one byte per pixel, so 2 x 2 gives six bytes
        // before compression.
        using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            for (int y = 0; y < height; y++) { z.WriteByte(0); z.Write(new byte[width]); }
        Chunk(png, "IDAT", raw.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        var head = new byte[8];
        BinaryPrimitives.WriteUInt32BigEndian(head, (uint)data.Length);
        System.Text.Encoding.ASCII.GetBytes(type, head.AsSpan(4));
        s.Write(head);
        s.Write(data);
        var crc = new byte[4];
        // The checksum covers type and data but not the length, hence the slice from 4.
        BinaryPrimitives.WriteUInt32BigEndian(crc, PngCheck.Crc([.. head.AsSpan(4).ToArray(), .. data]));
        s.Write(crc);
    }
}
