/*
 * Checks that paths are shortened for display without losing their end, and that control
 * characters are masked.
 */
using Tangleleap.Platform.Diagnostics;
using Xunit;

namespace Tangleleap.Platform.Tests.DiagnosticsTests;

public class PathTextTests
{
    [Theory]
    [InlineData("", "\"\"")]
    [InlineData("/tmp/a.tmx", "/tmp/a.tmx")]
    [InlineData("a\nb\u001b[31m", "a?b?[31m")]
    public void ShortNamesStayWholeAndControlCharactersAreMasked(string path, string shown) =>
        Assert.Equal(shown, PathText.Short(path));

    [Fact]
    public void ALongNameKeepsItsEndAndFitsTheLimit()
    {
        // Builds 2513 characters, far over the limit of 60, so the middle has to give way to the
        // ellipsis.
        var path = "/" + string.Join("/", Enumerable.Repeat("deep", 500)) + "/level_07.tmx";
        var shown = PathText.Short(path, 60);
        Assert.Equal(60, shown.Length);
        Assert.EndsWith("/level_07.tmx", shown);
        Assert.StartsWith("/deep", shown);
        Assert.Contains("…", shown);
    }
}
