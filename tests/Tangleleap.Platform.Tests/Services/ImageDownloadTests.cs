/*
 * Checks the path of a downloaded picture: the PNG test, the capped download and the cache on
 * disk. The inputs are generated by TinyPng or written to a temporary folder, so no network is
 * needed. The cache tests store under an id, look at the file name that results and load it back,
 * since the id comes from outside and must not choose where the file lands.
 */
using Tangleleap.Platform.Services.Downloads;
using Tangleleap.Platform.Tests.Storage;

namespace Tangleleap.Platform.Tests.Services;

public sealed class ImageDownloadTests : IDisposable
{
    private readonly TempFolder _dir = new();

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Each row holds a function that builds the bytes and a fragment of the expected reason, so a
    /// file refused for the wrong cause fails the test. Flipping a bit of byte 20 changes the
    /// height inside IHDR, yet the expected reason is the checksum, so that is checked before the
    /// size. Dropping the last 12 bytes removes exactly the IEND chunk: length, type and checksum
    /// of 4 bytes each, with no data.
    /// </summary>
    public static TheoryData<string, Func<byte[]>, string> Broken => new()
    {
        { "jpeg", () => [0xFF, 0xD8, 0xFF, 0xE0, .. new byte[40]], "signature" },
        { "cut short", () => TinyPng.Make()[..47], "past the end" },
        { "bad checksum", () => { var b = TinyPng.Make(); b[20] ^= 1; return b; }, "checksum" },
        { "no end", () => TinyPng.Make()[..^12], "IEND" },
        { "enormous", () => TinyPng.Make(5000, 1), "outside 1 to 4096" },
        { "empty", () => [], "signature" },
    };

    [Theory]
    [MemberData(nameof(Broken))]
    public void Only_a_well_formed_png_passes(string what, Func<byte[]> bytes, string reason)
    {
        Assert.True(PngCheck.IsPng(TinyPng.Make(3, 5), out int w, out int h, out _));
        Assert.Equal((3, 5), (w, h));
        Assert.False(PngCheck.IsPng(bytes(), out _, out _, out string why), what);
        Assert.Contains(reason, why);
    }

    [Fact]
    public async Task A_download_beyond_the_cap_or_not_a_png_fails_and_a_good_one_comes_whole()
    {
        string good = _dir.File("good.png"), big = _dir.File("big.png"), text = _dir.File("text.png");
        File.WriteAllBytes(good, TinyPng.Make(4, 4));
        File.WriteAllBytes(big, TinyPng.Make(400, 400));
        File.WriteAllText(text, "<html>not found</html>");
        // The cap of 200 bytes lets the 4 by 4 picture through and stops the 400 by 400 one. The
        // sources are given both as a file URI and as bare paths.
        var d = new ImageDownloader(null, maxBytes: 200);

        var image = await d.DownloadAsync(new Uri(good).ToString());
        Assert.Equal(TinyPng.Make(4, 4), image.Png);
        Assert.Contains("bytes allowed", (await Assert.ThrowsAsync<FetchException>(() => d.DownloadAsync(big))).Message);
        Assert.Contains("not a PNG", (await Assert.ThrowsAsync<FetchException>(() => d.DownloadAsync(text))).Message);
        await Assert.ThrowsAsync<FetchException>(() => d.DownloadAsync("javascript:alert(1)"));
    }

    /// <summary>
    /// These include path separators, dot names, device names reserved on Windows, a drive prefix
    /// and a name too long for common file systems. The id "~abc" is here because encoded names
    /// start with a tilde: as it is not plain, no plain id can take the name of an encoded one.
    /// </summary>
    public static TheoryData<string> HostileIds => new()
    {
        "../../x", "/etc/passwd", "a/b", "a\\b", "..", ".", "", ".hidden", "CON", "nul.txt", "a\0b", "C:evil",
        "x y", "é", new string('a', 300), "~abc",
    };

    [Theory]
    [MemberData(nameof(HostileIds))]
    public void An_id_that_is_not_a_plain_name_is_encoded_and_its_file_stays_directly_in_the_cache(string id)
    {
        var cache = new ImageCache(_dir.File("Files/Apps"));
        Assert.False(ImageCache.IsPlainId(id));
        string path = cache.Store(id, TinyPng.Make());

        Assert.Equal(cache.Folder, Path.GetDirectoryName(path));
        Assert.Matches("^~[0-9a-f]{32}\\.png$", Path.GetFileName(path));
        // The search covers the whole temporary folder, not just the cache, so a file that escaped
        // to a parent would show up as a second path or a different one.
        Assert.Equal([path], Directory.GetFiles(_dir.Path, "*", SearchOption.AllDirectories));
        Assert.NotNull(cache.Load(id));
        Assert.Null(cache.Load(id + "other"));
    }

    [Theory]
    [InlineData("app_1")]
    [InlineData("com.quorvex.run-2")]
    public void A_plain_id_names_its_file_as_it_is(string id)
    {
        var cache = new ImageCache(_dir.File("Apps"));
        Assert.Equal(Path.Combine(cache.Folder, id + ".png"), cache.Store(id, TinyPng.Make()));
    }

    [Fact]
    public void A_kept_file_that_is_no_longer_a_png_is_not_used()
    {
        var cache = new ImageCache(_dir.File("Apps"));
        // Store returns the path it wrote, and the test overwrites that file with text. Load must
        // then give null, so it checks the content again and does not rely on the check made when
        // storing.
        File.WriteAllText(cache.Store("a", TinyPng.Make()), "damaged");
        Assert.Null(cache.Load("a"));
    }
}
