using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tests.Rendering;

public sealed class PixelScaleTests
{
    // window, camera half height, strict → screen pixels per art pixel, prescale, filtered, target, where it lands, the camera's shape
    [Theory]
    [InlineData(1280, 720, 12f, false, 0.9375f, 1, true, 1366, 768, 0, 0, 1281, 720, 1280, 720)]
    [InlineData(1920, 1080, 12f, false, 1.40625f, 2, true, 2731, 1536, 0, 0, 1921, 1080, 1920, 1080)]
    [InlineData(2560, 1440, 12f, false, 1.875f, 2, true, 2731, 1536, 0, 0, 2561, 1440, 2560, 1440)]
    [InlineData(800, 600, 12f, false, 0.78125f, 1, true, 1024, 768, 0, 0, 800, 600, 800, 600)]
    [InlineData(2560, 1080, 12f, false, 1.40625f, 2, true, 3641, 1536, 0, 0, 2561, 1080, 2560, 1080)]
    [InlineData(1366, 768, 12f, false, 1f, 1, false, 0, 0, 0, 0, 1366, 768, 1366, 768)]       // a whole multiple: straight onto the window
    [InlineData(3072, 1536, 12f, false, 2f, 2, false, 0, 0, 0, 0, 3072, 1536, 3072, 1536)]
    [InlineData(1280, 720, 11.7f, false, 0.9615385f, 1, true, 1332, 749, 0, -1, 1281, 721, 1280, 720)] // a zoomed camera: the top fraction falls off
    [InlineData(4000, 4000, 12f, false, 5.2083335f, 5, true, 3840, 3840, 0, 0, 4000, 4000, 4000, 4000)] // six times would not fit a target
    // strict: the largest whole multiple, the window's shape, centred with borders
    [InlineData(1920, 1080, 12f, true, 1f, 1, false, 0, 0, 277, 156, 1365, 768, 1365, 768)]
    [InlineData(2560, 1440, 12f, true, 1f, 1, false, 0, 0, 597, 336, 1365, 768, 1365, 768)]
    [InlineData(3840, 2160, 12f, true, 2f, 2, false, 0, 0, 555, 312, 2730, 1536, 2730, 1536)]
    [InlineData(2560, 1080, 12f, true, 1f, 1, false, 0, 0, 370, 156, 1820, 768, 1820, 768)]
    [InlineData(1366, 768, 12f, true, 1f, 1, false, 0, 0, 0, 0, 1366, 768, 1366, 768)]        // fits exactly: no borders
    [InlineData(1280, 720, 12f, true, 0.9375f, 1, true, 1366, 768, 0, 0, 1281, 720, 1280, 720)] // smaller than the art: the filter
    public void Window_sizes_give_their_scale_target_and_place(int w, int h, float ortho, bool strict,
        float scale, int prescale, bool filtered, int tw, int th, int dx, int dy, int dw, int dh, int vw, int vh)
    {
        var p = PixelScale.For(w, h, ortho, strict);
        Assert.Equal(scale, p.Scale, 5);
        Assert.Equal((prescale, filtered, tw, th), (p.Prescale, p.Filtered, p.TargetWidth, p.TargetHeight));
        Assert.Equal((dx, dy, dw, dh), (p.DestX, p.DestY, p.DestWidth, p.DestHeight));
        Assert.Equal((vw, vh), (p.ViewWidth, p.ViewHeight));
        Assert.Equal(prescale * 32f, p.PixelsPerUnit);
    }

    public static TheoryData<int, int, float> ManyWindows()
    {
        var data = new TheoryData<int, int, float>();
        foreach (var (w, h) in new[] { (320, 180), (640, 480), (800, 600), (1024, 768), (1280, 720), (1280, 1024), (1366, 768),
                     (1440, 900), (1600, 900), (1920, 1080), (1920, 1200), (2560, 1080), (2560, 1440), (3440, 1440), (3840, 2160), (777, 1333) })
            foreach (float ortho in new[] { 12f, 10.5f, 7.3f })
                data.Add(w, h, ortho);
        return data;
    }

    [Theory]
    [MemberData(nameof(ManyWindows))]
    public void Every_art_pixel_covers_the_same_size_and_the_window_is_covered(int w, int h, float ortho)
    {
        var p = PixelScale.For(w, h, ortho, strictInteger: false);
        double artHeight = 2.0 * ortho * PixelScale.ArtPixelsPerUnit;
        Assert.Equal(h / artHeight, p.Scale, 4);
        Assert.InRange(p.Prescale, 1, int.MaxValue);
        Assert.Equal((w, h), (p.ViewWidth, p.ViewHeight));
        if (!p.Filtered)
        {
            // Straight onto the window only at a whole multiple.
            Assert.Equal(p.Prescale, p.Scale, 5);
            Assert.Equal((0, 0, w, h), (p.DestX, p.DestY, p.DestWidth, p.DestHeight));
            return;
        }
        // Drawn at or above the window's density (the filter only shrinks), unless one more would not fit a target.
        int more = p.Prescale + 1;
        Assert.True(p.Prescale >= p.Scale - 1e-4
            || Math.Max(Math.Ceiling(artHeight * more), Math.Ceiling(artHeight * w / h * more)) > PixelScale.MaxTargetSide);
        Assert.InRange(p.TargetWidth, 1, PixelScale.MaxTargetSide);
        Assert.InRange(p.TargetHeight, 1, PixelScale.MaxTargetSide);
        // One factor both ways, the same as the view's: the world is not stretched.
        double down = p.Scale / p.Prescale;
        Assert.InRange(p.DestWidth - p.TargetWidth * down, -1e-3, 1);
        Assert.InRange(p.DestHeight - p.TargetHeight * down, -1e-3, 1);
        // The whole window is covered, and what overhangs it is less than one art pixel.
        Assert.Equal(0, p.DestX);
        Assert.True(p.DestY <= 0 && p.DestY + p.DestHeight == h);
        Assert.InRange(p.DestWidth - w, 0, Math.Ceiling(p.Scale) + 1);
        Assert.InRange(-p.DestY, 0, Math.Ceiling(p.Scale) + 1);
        // The view's bottom-left corner is the target's: its width in target pixels is what the camera shows.
        Assert.InRange(p.TargetWidth - artHeight * w / h * p.Prescale, 0, 1);
    }

    [Theory]
    [MemberData(nameof(ManyWindows))]
    public void Strict_scaling_is_a_whole_multiple_inside_the_window_or_the_filter(int w, int h, float ortho)
    {
        var p = PixelScale.For(w, h, ortho, strictInteger: true);
        double artHeight = 2.0 * ortho * PixelScale.ArtPixelsPerUnit;
        if (h < artHeight)
        {
            Assert.Equal(PixelScale.For(w, h, ortho, false), p);
            return;
        }
        Assert.False(p.Filtered);
        Assert.Equal((int)(h / artHeight), p.Prescale);
        Assert.Equal(p.Prescale, p.Scale);
        Assert.True(p.DestX >= 0 && p.DestY >= 0 && p.DestX + p.DestWidth <= w && p.DestY + p.DestHeight <= h);
        Assert.InRange(p.DestX * 2 + p.DestWidth - w, -1, 0); // centred
        Assert.InRange(p.DestY * 2 + p.DestHeight - h, -1, 0);
        Assert.Equal((p.DestWidth, p.DestHeight), (p.ViewWidth, p.ViewHeight));
        // The window's shape, to within an art pixel.
        Assert.InRange(Math.Abs(p.ViewWidth / (double)p.ViewHeight - w / (double)h), 0, 2.0 / artHeight);
    }

    [Theory]
    [InlineData(0, 0, 12f)]
    [InlineData(-5, 720, 12f)]
    [InlineData(1280, 720, 0f)]
    [InlineData(1280, 720, float.NaN)]
    [InlineData(1280, 720, float.PositiveInfinity)]
    public void Damaged_sizes_give_a_usable_layout(int w, int h, float ortho)
    {
        var p = PixelScale.For(w, h, ortho, strictInteger: false);
        Assert.True(p.Prescale >= 1 && p.DestWidth >= 1 && p.DestHeight >= 1 && p.ViewWidth >= 1 && p.ViewHeight >= 1);
        Assert.True(float.IsFinite(p.Scale) && p.Scale > 0);
        if (w > 0 && h > 0) Assert.Equal(PixelScale.For(w, h, 12f, false), p);
    }
}
