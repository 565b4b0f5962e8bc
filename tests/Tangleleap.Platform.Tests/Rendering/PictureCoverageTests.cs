using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tests.Rendering;

public sealed class PictureCoverageTests
{
    /// <summary>
    /// A picture 3 pixels wide from runs of rows: "20." is 20 empty rows, "5#" 5 opaque rows, "4+" 4 rows with one
    /// half-transparent pixel in the middle and nothing else.
    /// </summary>
    private static (byte[] Rgba, int Height) Picture(string runs)
    {
        var rows = new List<byte[]>();
        foreach (var run in runs.Split(' '))
        {
            int n = int.Parse(run[..^1]);
            char kind = run[^1];
            for (int i = 0; i < n; i++)
            {
                var row = new byte[12];
                for (int x = 0; x < 3; x++)
                    row[x * 4 + 3] = kind switch { '#' => 255, '+' when x == 1 => 128, _ => 0 };
                rows.Add(row);
            }
        }
        return (rows.SelectMany(r => r).ToArray(), rows.Count);
    }

    [Theory]
    // A foreground picture: the top and the bottom hold pixels, the middle rows are empty.
    [InlineData("160+ 533. 75#", new[] { 0, 160, 693, 768 }, false, true)]
    [InlineData("100#", new[] { 0, 100 }, true, false)]                   // a full opaque picture: one band, drawn opaque
    [InlineData("10# 15. 10+", new[] { 0, 35 }, false, false)]            // a gap shorter than the limit stays in the band
    [InlineData("10# 16. 10+", new[] { 0, 10, 26, 36 }, false, true)]     // one just long enough is left out
    [InlineData("3. 40+ 3.", new[] { 3, 43 }, false, true)]               // empty edges are left out even when short
    [InlineData("50.", new int[0], false, true)]                          // nothing visible: nothing to draw
    [InlineData("20# 1+ 20#", new[] { 0, 41 }, false, false)]             // one pixel that is not opaque spoils opaque
    public void Row_bands_and_opacity_are_found_from_the_pixels(string runs, int[] bands, bool opaque, bool hasGaps)
    {
        var (rgba, height) = Picture(runs);
        var c = PictureCoverage.Of(rgba, 3, height);
        Assert.Equal(bands, c.Bands);
        Assert.Equal(opaque, c.Opaque);
        Assert.Equal(hasGaps, c.HasGaps);
    }

    [Fact]
    public void Too_few_bytes_for_the_size_is_refused()
    {
        var e = Assert.Throws<ArgumentException>(() => PictureCoverage.Of(new byte[10], 3, 1));
        Assert.Contains("3x1 picture needs 12 bytes", e.Message);
    }
}
