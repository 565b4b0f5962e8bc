namespace Tangleleap.Platform.Rendering;

/// <summary>
/// Window sizes the host may use: at least <see cref="MinWidth"/> × <see cref="MinHeight"/>, at most what the display
/// shows and the renderer can draw into. Sizes from the command line and the store pass through here both ways, so
/// that a damaged or absurd value never reaches the renderer and never gets stored.
/// </summary>
public static class WindowSize
{
    public const int MinWidth = 320, MinHeight = 180;
    public const int DefaultWidth = 1280, DefaultHeight = 720;

    /// <summary>
    /// The size to use for a requested one, given the largest the display and renderer allow (<paramref name="maxWidth"/>,
    /// <paramref name="maxHeight"/>; zero or less: no known limit). A side of zero or less means the value is missing
    /// or damaged: the default size is used for both sides.
    /// </summary>
    public static (int Width, int Height) Clamp(long width, long height, int maxWidth, int maxHeight)
    {
        if (width <= 0 || height <= 0) (width, height) = (DefaultWidth, DefaultHeight);
        long w = Math.Max(MinWidth, maxWidth > 0 ? Math.Min(width, maxWidth) : width);
        long h = Math.Max(MinHeight, maxHeight > 0 ? Math.Min(height, maxHeight) : height);
        return ((int)Math.Min(w, int.MaxValue), (int)Math.Min(h, int.MaxValue));
    }
}
