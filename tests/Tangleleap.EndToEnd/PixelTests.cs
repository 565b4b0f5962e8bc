namespace Tangleleap.EndToEnd;

/// <summary>
/// The world's pixel art on windows whose height is not a whole multiple of the art's: every art pixel must cover the
/// same amount of screen. Measured on the brick block of level 1's start, whose dark mortar lines are two art pixels
/// high: the ink of each line (how much of a pixel's height is mortar, summed across the line) is two art pixels'
/// worth of screen everywhere. Drawn with nearest pixels at a fractional scale, some lines would be a pixel thinner
/// or thicker than their neighbours.
/// </summary>
[Collection(ProgramCollection.Name)]
public sealed class PixelTests(DesktopProgram program)
{
    /// <summary>The mortar of the red brick block, and the brick colours above (its shade) and below (its light top).</summary>
    private const int Mortar = 0x4A263C, BrickBottom = 0x8A463B, BrickTop = 0xDA946E;

    private const double ArtHeight = 768; // the level camera's view height in art pixels

    [Theory]
    [InlineData(1280, 720, false)]
    [InlineData(1920, 1080, false)]
    [InlineData(2560, 1440, false)]
    [InlineData(1920, 1080, true)]
    public void Every_mortar_line_of_a_brick_block_is_the_same_height(int width, int height, bool strict)
    {
        var shot = Path.Combine(program.TempDir(), "shot.png");
        // A player who has seen the gem tutorial: nothing opens over the world, however long the level takes to load
        // on a busy machine.
        var data = Path.Combine(program.TempDir(), "data");
        using (var saved = new Platform.Storage.SqliteSettingsStore(Path.Combine(data, "settings.db"), new Platform.Diagnostics.Log { Echo = false }))
            saved.SetInt("ShowGemTutorial", 1);
        var args = new List<string> { "--level", "1", "--data-dir", data, "--windowed", "--size", $"{width}x{height}", "--screenshot", shot, "--after-frames", "45" };
        if (strict) args.Add("--integer-scale");
        // The fixture's display is 1920×1080 and the program fits its window to the display: a larger window gets a
        // display of its own.
        using var big = width > 1920 || height > 1080 ? VirtualDisplay.Start(VirtualDisplay.FirstNumber + 40, $"{width}x{height}") : null;
        var r = big is null ? program.Run(args) : program.Run(args, env: new Dictionary<string, string> { ["DISPLAY"] = big.Name });
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Read(shot);
        Assert.Equal((width, height), (png.Width, png.Height));

        double scale = strict ? Math.Floor(height / ArtHeight) : height / ArtHeight;
        if (strict)
            // The world at one screen pixel per art pixel, centred: black borders around it.
            foreach (var (x, y) in new[] { (5, 5), (width - 5, height / 2), (width / 2, height - 5), (5, height / 2) })
                Assert.Equal(0, Rgb(png, x, y));

        var (left, top, right, bottom) = FindBlock(png, width, height, scale);
        // The lines between the courses of bricks, down a column through the first brick of every course.
        int column = left + (int)Math.Round((right - left) * 0.12);
        // From just above the top line of pure mortar to just below the bottom one: the outline, where it is inside, ends the scan.
        top = Math.Max(0, top - 2);
        bottom = Math.Min(height - 1, bottom + 2);
        var inks = LineInks(Enumerable.Range(top, bottom - top + 1).Select(y => Red(png, column, y)).ToList(), scale);
        Assert.True(inks.Count == 3, $"{inks.Count} mortar lines in column {column} from {top} to {bottom}: {string.Join(", ", inks)}");
        double expected = 2 * scale;
        foreach (var ink in inks)
            Assert.True(Math.Abs(ink - expected) < (strict ? 0.01 : 0.22),
                $"a mortar line of {ink:0.00} pixels where two art pixels are {expected:0.00} (lines: {string.Join(", ", inks.Select(i => i.ToString("0.00")))})");
        Assert.True(inks.Max() - inks.Min() < (strict ? 0.01 : 0.3), $"mortar lines of {string.Join(", ", inks.Select(i => i.ToString("0.00")))} pixels");
    }

    /// <summary>
    /// The box of the red block's pure mortar pixels, searched where the level's start shows the block: the first run
    /// of columns holding mortar that is as wide as a block (one world unit, 32 art pixels).
    /// </summary>
    private static (int Left, int Top, int Right, int Bottom) FindBlock(Png png, int width, int height, double scale)
    {
        int x0 = (int)(width * 0.2), x1 = (int)(width * 0.6), y0 = (int)(height * 0.45), y1 = (int)(height * 0.8);
        double blockWidth = 32 * scale;
        int left = -1, top = int.MaxValue, bottom = -1, last = -1;
        var seen = new List<string>();
        for (int x = x0; x <= x1; x++)
        {
            int colTop = int.MaxValue, colBottom = -1;
            if (x < x1)
                for (int y = y0; y < y1; y++)
                    if (Rgb(png, x, y) == Mortar) { colTop = Math.Min(colTop, y); colBottom = Math.Max(colBottom, y); }
            if (colBottom >= 0 && (left < 0 || x - last <= 3))
            {
                if (left < 0) left = x;
                last = x;
                top = Math.Min(top, colTop);
                bottom = Math.Max(bottom, colBottom);
                continue;
            }
            // The outline, one art pixel, may hold no pure mortar once scaled down.
            if (left >= 0 && last - left + 1 >= blockWidth - 2 * scale - 3 && last - left + 1 <= blockWidth + 3)
                return (left, top, last, bottom);
            if (left >= 0) seen.Add($"{left}-{last} x {top}-{bottom}");
            (left, top, bottom, last) = colBottom >= 0 ? (x, colTop, colBottom, x) : (-1, int.MaxValue, -1, -1);
        }
        Assert.Fail($"no brick block at the start of level 1 ({string.Join(", ", seen)})");
        return default;
    }

    /// <summary>
    /// Each dark line crossing a column of the block (its red values from the top outline to the bottom one, both
    /// left out), as the sum of its pixels' mortar fractions: a pixel blended from mortar and the brick's shade above
    /// or its light top below counts for the share of mortar in it.
    /// </summary>
    private static List<double> LineInks(IReadOnlyList<int> red, double scale)
    {
        const int mortarRed = Mortar >> 16, shadeRed = BrickBottom >> 16, lightRed = BrickTop >> 16, dark = shadeRed - 8;
        var inks = new List<double>();
        for (int i = 0; i < red.Count; i++)
        {
            if (red[i] >= dark) continue;
            int start = i;
            while (i < red.Count && red[i] < dark) i++;
            int end = i - 1;
            if (start == 0 || i >= red.Count) continue; // an outline at either end of the scan
            double ink = 0;
            // One pixel beyond each end: a blend whose red is still near the brick's.
            for (int k = start - 1; k <= end + 1; k++)
            {
                double reference = k < (start + end) / 2.0 ? shadeRed : lightRed;
                ink += Math.Clamp((reference - red[k]) / (reference - mortarRed), 0, 1);
            }
            // The block's outline is one art pixel: only the two-pixel mortar lines are kept.
            if (ink > 1.5 * scale) inks.Add(ink);
        }
        return inks;
    }

    private static int Red(Png png, int x, int y) => Rgb(png, x, y) >> 16;

    private static int Rgb(Png png, int x, int y)
    {
        var d = png.Image.Data;
        int i = (y * png.Width + x) * 3;
        return d[i] << 16 | d[i + 1] << 8 | d[i + 2];
    }
}
