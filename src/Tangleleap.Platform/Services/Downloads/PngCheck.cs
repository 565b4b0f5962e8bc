using System.Buffers.Binary;

namespace Tangleleap.Platform.Services.Downloads;

/// <summary>
/// Checks that bytes are a well-formed PNG before they are kept: the signature, an IHDR chunk first with a sane
/// size, every chunk inside the bytes with a matching checksum, at least one IDAT and an IEND at the end.
/// </summary>
public static class PngCheck
{
    private static readonly byte[] Signature = { 137, 80, 78, 71, 13, 10, 26, 10 };

    /// <summary>The largest width or height accepted.</summary>
    public const int MaxSide = 4096;

    /// <summary>Whether <paramref name="bytes"/> is a PNG; its size when it is, the reason when it is not.</summary>
    public static bool IsPng(ReadOnlySpan<byte> bytes, out int width, out int height, out string reason)
    {
        width = height = 0;
        reason = "";
        if (bytes.Length < Signature.Length + 12 + 13 || !bytes[..Signature.Length].SequenceEqual(Signature))
        {
            reason = "not a PNG (no PNG signature)";
            return false;
        }
        int pos = Signature.Length;
        bool first = true, sawData = false;
        while (pos + 12 <= bytes.Length)
        {
            uint length = BinaryPrimitives.ReadUInt32BigEndian(bytes[pos..]);
            if (length > int.MaxValue || pos + 12L + length > bytes.Length) { reason = "a chunk runs past the end"; return false; }
            var type = bytes.Slice(pos + 4, 4);
            var data = bytes.Slice(pos + 8, (int)length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(bytes[(pos + 8 + (int)length)..]);
            if (Crc(bytes.Slice(pos + 4, 4 + (int)length)) != crc) { reason = "a chunk's checksum is wrong"; return false; }
            if (first)
            {
                if (!type.SequenceEqual("IHDR"u8) || length != 13) { reason = "the first chunk is not IHDR"; return false; }
                width = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data), int.MaxValue);
                height = (int)Math.Min(BinaryPrimitives.ReadUInt32BigEndian(data[4..]), int.MaxValue);
                if (width is < 1 or > MaxSide || height is < 1 or > MaxSide)
                {
                    reason = $"a picture of {width}x{height} is outside 1 to {MaxSide} pixels a side";
                    return false;
                }
                first = false;
            }
            else if (type.SequenceEqual("IDAT"u8)) sawData = true;
            else if (type.SequenceEqual("IEND"u8))
            {
                if (!sawData) { reason = "no image data"; return false; }
                return true;
            }
            pos += 12 + (int)length;
        }
        reason = "no IEND chunk";
        return false;
    }

    private static readonly uint[] Table = MakeTable();

    private static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    /// <summary>The CRC-32 PNG chunks carry.</summary>
    public static uint Crc(ReadOnlySpan<byte> bytes)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in bytes) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }
}
