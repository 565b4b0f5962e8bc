namespace Tangleleap.EndToEnd;

/// <summary>The local ad network in the real window: the banner strip at the bottom of a level, and none when ads are off.</summary>
[Collection(ProgramCollection.Name)]
public sealed class AdsInWindowTests(DesktopProgram program)
{
    /// <summary>The banner strip's colour (drawn at 97 % over the level).</summary>
    private static readonly (int R, int G, int B) Strip = (41, 51, 87);

    [Theory]
    [InlineData("on", true)]
    [InlineData("off", false)]
    public void A_level_shows_the_banner_at_the_bottom_unless_ads_are_off(string ads, bool banner)
    {
        var shot = Path.Combine(program.TempDir(), "shot.png");
        var r = program.Run(["--level", "2", "--windowed", "--size", "1280x720", "--screenshot", shot, "--after-frames", "150"],
            env: new Dictionary<string, string> { ["TANGLELEAP_ADS"] = ads });
        Assert.True(r.ExitCode == 0, r.Output);
        var png = Png.Read(shot);
        // Near the right end of the strip, away from its text, and above it in the level.
        int stripPixels = 0;
        foreach (int x in new[] { 1180, 1220, 1260 })
            foreach (int y in new[] { 650, 690, 715 })
                if (Near(png, x, y, Strip)) stripPixels++;
        Assert.Equal(banner ? 9 : 0, stripPixels);
        Assert.False(Near(png, 1220, 600, Strip), "the strip is 80 units high, the level shows above it");
    }

    private static bool Near(Png png, int x, int y, (int R, int G, int B) c)
    {
        var d = png.Image.Data;
        int i = (y * png.Width + x) * 3;
        return Math.Abs(d[i] - c.R) <= 10 && Math.Abs(d[i + 1] - c.G) <= 10 && Math.Abs(d[i + 2] - c.B) <= 10;
    }
}
