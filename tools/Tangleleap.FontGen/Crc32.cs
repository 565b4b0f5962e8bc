/*
 * Computes the checksum a byte at a time from a 256-entry table built once.
 */
namespace Tangleleap.FontGen;

/// <summary>The CRC-32 of PNG chunks.</summary>
internal static class Crc32Compat
{
    private static readonly uint[] Table = Enumerable.Range(0, 256).Select(n =>
    {
        uint c = (uint)n;
        // Bits leave at the low end, so the polynomial is in its reflected form.
        for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
        return c;
    }).ToArray();

    public static uint Compute(byte[] data)
    {
        uint c = 0xFFFFFFFFu;
        foreach (byte b in data) c = Table[(c ^ b) & 0xFF] ^ (c >> 8);
        // Undoes the starting inversion for empty data, which gives 0.
        return c ^ 0xFFFFFFFFu;
    }
}
