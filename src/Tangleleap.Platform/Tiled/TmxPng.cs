using System.Buffers.Binary;

namespace Tangleleap.Platform.Tiled;

/// <summary>
/// The pixel size of a PNG image, read from its header alone (the first 24 bytes), for tile sets whose files leave
/// the image's width and height out. Nothing else of the image is decoded.
/// </summary>
internal static class TmxPng
{
    /// <summary>The largest width or height believed; a header claiming more is refused.</summary>
    public const int MaxSide = 1 << 16;

    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A];

    /// <summary>Reads the size; returns null and says why in <paramref name="problem"/> when it cannot.</summary>
    public static (int Width, int Height)? TryReadSize(string fullPath, out string problem)
    {
        problem = "";
        Span<byte> head = stackalloc byte[24];
        try
        {
            var info = new FileInfo(fullPath);
            if (!info.Exists) { problem = "the image file is missing"; return null; }
            using var file = new FileStream(fullPath, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
            int got = 0;
            while (got < head.Length)
            {
                int n = file.Read(head[got..]);
                if (n == 0) break;
                got += n;
            }
            if (got < head.Length) { problem = "the image file is too short to be a PNG"; return null; }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"the image file cannot be read: {e.Message}";
            return null;
        }
        // Signature, then the first chunk: length 13, type IHDR, width and height big-endian.
        if (!head[..8].SequenceEqual(Signature) || !head.Slice(12, 4).SequenceEqual("IHDR"u8))
        {
            problem = "the image is not a PNG, so its size cannot be read from it";
            return null;
        }
        uint width = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(16, 4));
        uint height = BinaryPrimitives.ReadUInt32BigEndian(head.Slice(20, 4));
        if (width == 0 || height == 0 || width > MaxSide || height > MaxSide)
        {
            problem = $"the PNG header gives a size of {width} x {height} pixels (each side must be 1 to {MaxSide})";
            return null;
        }
        return ((int)width, (int)height);
    }
}
