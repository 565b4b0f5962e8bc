namespace Tangleleap.Platform.Rendering;

/// <summary>
/// How the world's pixel art is put on a window: how many screen pixels an art pixel covers, at which whole multiple
/// of the art's density the world is drawn, into what, and where that lands on the window.
/// </summary>
/// <remarks>
/// <para>Drawn at a whole multiple of the art's density with point sampling, every art pixel covers the same square of
/// pixels. Where the window's height is a whole multiple of the view's art height, the world goes straight onto the
/// window. Elsewhere it is drawn at the next whole multiple above the window's scale into an off-screen target, and
/// that target is scaled down to the window with linear filtering: each art pixel then covers between one and two
/// target pixels' worth of the window, blended evenly at its edges only (a "sharp bilinear" filter), instead of some
/// art pixels getting one screen pixel and their neighbours two.</para>
/// <para>Strict integer scaling draws the world at the largest whole multiple that fits the window's height, with the
/// window's shape, centred, and borders around it. A window too small for even one screen pixel per art pixel cannot
/// be strict without hiding part of the view; it falls back to the filter.</para>
/// </remarks>
public readonly record struct PixelScale(
    float Scale, int Prescale, bool Filtered, int TargetWidth, int TargetHeight,
    int DestX, int DestY, int DestWidth, int DestHeight, int ViewWidth, int ViewHeight)
{
    /// <summary>The art's density: art pixels per world unit.</summary>
    public const float ArtPixelsPerUnit = 32f;

    /// <summary>The largest off-screen target side the renderer is sure to take.</summary>
    public const int MaxTargetSide = 4096;

    /// <summary>Pixels of the drawing surface (the target, or the window when drawn straight onto it) per world unit.</summary>
    public float PixelsPerUnit => Prescale * ArtPixelsPerUnit;

    /// <summary>Whether the world is drawn off-screen first and then scaled to the window.</summary>
    public bool UsesTarget => Filtered;

    /// <summary>
    /// The layout for a <paramref name="width"/> × <paramref name="height"/> window showing a camera of
    /// <paramref name="orthographicSize"/> (half the view height in world units).
    /// </summary>
    /// <remarks>
    /// <see cref="ViewWidth"/> × <see cref="ViewHeight"/> is the size whose shape the camera takes (the window, or the
    /// bordered area in strict mode). Non-positive sizes are treated as the smallest window; a non-positive or
    /// non-finite camera size as the default one.
    /// </remarks>
    public static PixelScale For(int width, int height, float orthographicSize, bool strictInteger, int maxTargetSide = MaxTargetSide)
    {
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        if (!(orthographicSize > 0) || !float.IsFinite(orthographicSize)) orthographicSize = 12f;
        maxTargetSide = Math.Max(1, maxTargetSide);
        // The view's height in art pixels, and the screen pixels each art pixel covers.
        double artHeight = 2.0 * orthographicSize * ArtPixelsPerUnit;
        double scale = height / artHeight;

        if (strictInteger && scale >= 1 - 1e-6)
        {
            int n = (int)Math.Floor(scale + 1e-6);
            int viewHeight = Math.Min(height, (int)Math.Ceiling(artHeight * n - 1e-6));
            // The window's shape, in whole art pixels, so that the border is the same on both sides where it can be.
            int artWide = (int)Math.Round(artHeight * width / height);
            int viewWidth = Math.Min(width, artWide * n);
            return new PixelScale(n, n, false, 0, 0, (width - viewWidth) / 2, (height - viewHeight) / 2,
                viewWidth, viewHeight, viewWidth, viewHeight);
        }

        int whole = (int)Math.Round(scale);
        if (whole >= 1 && Math.Abs(scale - whole) < 1e-6)
            return new PixelScale(whole, whole, false, 0, 0, 0, 0, width, height, width, height);

        // Off-screen: the next whole multiple above the window's scale, fewer where the target would be too big.
        double artWidth = artHeight * width / height;
        int k = Math.Max(1, (int)Math.Ceiling(scale));
        int targetWidth, targetHeight;
        while (true)
        {
            targetHeight = (int)Math.Ceiling(artHeight * k - 1e-6);
            targetWidth = (int)Math.Ceiling(artWidth * k - 1e-6);
            if (k == 1 || (targetWidth <= maxTargetSide && targetHeight <= maxTargetSide)) break;
            k--;
        }
        targetWidth = Math.Min(targetWidth, maxTargetSide);
        targetHeight = Math.Min(targetHeight, maxTargetSide);
        // One factor both ways; the target's last fraction of a pixel (right and top, beyond the view) falls off the window.
        double down = scale / k;
        int destWidth = (int)Math.Ceiling(targetWidth * down - 1e-6);
        int destHeight = (int)Math.Ceiling(targetHeight * down - 1e-6);
        return new PixelScale((float)scale, k, true, targetWidth, targetHeight, 0, height - destHeight,
            destWidth, destHeight, width, height);
    }
}
