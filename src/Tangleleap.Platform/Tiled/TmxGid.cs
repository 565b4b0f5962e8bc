namespace Tangleleap.Platform.Tiled;

/// <summary>Flip flags of a placed tile, decoded from the top bits of its global id.</summary>
[Flags]
public enum TileFlip : byte
{
    None = 0,
    /// <summary>Mirrored left to right (bit 31).</summary>
    Horizontal = 1,
    /// <summary>Mirrored top to bottom (bit 30).</summary>
    Vertical = 2,
    /// <summary>Mirrored across the top-left to bottom-right diagonal (bit 29), applied before the others.</summary>
    Diagonal = 4,
}

/// <summary>
/// Helpers for raw global tile ids as stored in a map: the low 28 bits are the global id (0 = empty),
/// bits 31, 30 and 29 flip the tile, bit 28 (hexagonal 120° rotation) is cleared when reading.
/// </summary>
public static class TmxGid
{
    public const uint FlipHorizontalBit = 0x8000_0000;
    public const uint FlipVerticalBit = 0x4000_0000;
    public const uint FlipDiagonalBit = 0x2000_0000;
    public const uint RotateHex120Bit = 0x1000_0000;

    /// <summary>All four flag bits.</summary>
    public const uint FlagMask = FlipHorizontalBit | FlipVerticalBit | FlipDiagonalBit | RotateHex120Bit;

    /// <summary>The global id without flags.</summary>
    public static uint Clean(uint raw) => raw & ~FlagMask;

    /// <summary>The flip flags of a raw id.</summary>
    public static TileFlip Flip(uint raw)
    {
        var flip = TileFlip.None;
        if ((raw & FlipHorizontalBit) != 0) flip |= TileFlip.Horizontal;
        if ((raw & FlipVerticalBit) != 0) flip |= TileFlip.Vertical;
        if ((raw & FlipDiagonalBit) != 0) flip |= TileFlip.Diagonal;
        return flip;
    }

    /// <summary>A raw id from a global id and flip flags.</summary>
    public static uint Compose(uint gid, TileFlip flip) =>
        Clean(gid)
        | ((flip & TileFlip.Horizontal) != 0 ? FlipHorizontalBit : 0)
        | ((flip & TileFlip.Vertical) != 0 ? FlipVerticalBit : 0)
        | ((flip & TileFlip.Diagonal) != 0 ? FlipDiagonalBit : 0);
}
