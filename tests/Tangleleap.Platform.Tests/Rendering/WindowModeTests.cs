/*
 * Follows a window request from the game to the host and into the settings store. Each test builds
 * an engine over an in-memory store and takes the WindowMode that belongs to it. The test plays
 * both sides by hand: it makes requests as the game, then takes them, reports the result or sets
 * the display size as the host. The store outlives the engine in the first test, so a second
 * engine on it stands for the next start.
 */
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Rendering;

/// <summary>The seam through which the game asks the host for full screen and a window size.</summary>
public sealed class WindowModeTests
{
    private static Engine NewEngine(ISettingsStore store) =>
        new(new EngineOptions { ResourcesRoot = Path.GetTempPath(), Settings = store }) { RethrowExceptions = true };

    [Fact]
    public void A_request_is_taken_once_is_stored_for_the_next_start_and_what_the_host_reports_is_what_shows()
    {
        var store = new MemorySettingsStore();
        using (var engine = NewEngine(store))
        {
            var mode = WindowMode.Of(engine);
            Assert.False(mode.TakeRequest(out _, out _, out _));
            mode.RequestWindowSize(100, 50_000);
            Assert.True(mode.TakeRequest(out bool full, out int w, out int h));
            Assert.False(full);
            // The width of 100 is raised to the minimum, while the height of 50,000 stays, since
            // no display size was set on this mode.
            Assert.Equal((WindowSize.MinWidth, 50_000), (w, h));
            Assert.False(mode.TakeRequest(out _, out _, out _));
            mode.RequestFullscreen(true);
            Assert.True(mode.TakeRequest(out full, out _, out _));
            Assert.True(full);

            // The host could not go full screen: what it reports wins.
            mode.Shown(false, 1280, 720);
            Assert.True(mode.HasWindow);
            Assert.False(mode.Fullscreen);
            Assert.Equal((1280, 720), (mode.WindowWidth, mode.WindowHeight));
        }
        // The report of a plain window did not overwrite the stored wish: 1 is still there, and
        // the second engine starts from the requested size, not from 1280 by 720.
        Assert.Equal(1, store.GetInt(WindowMode.KeyFullscreen, 0));
        store.SetInt(WindowMode.KeyIntegerScale, 1);
        using (var engine = NewEngine(store))
        {
            var mode = WindowMode.Of(engine);
            Assert.True(mode.Fullscreen);
            Assert.True(mode.IntegerScale);
            Assert.Equal((WindowSize.MinWidth, 50_000), (mode.WindowWidth, mode.WindowHeight));
        }
    }

    /// <summary>
    /// A display of 0 by 0 counts as unknown and leaves all five sizes. On 1366 by 768 the 1600
    /// wide size drops out, and on 800 by 600 nothing fits, so the smallest stays as the one
    /// choice.
    /// </summary>
    [Theory]
    [InlineData(0, 0, new[] { 960, 1280, 1600, 1920, 2560 })]
    [InlineData(1920, 1080, new[] { 960, 1280, 1600, 1920 })]
    [InlineData(1366, 768, new[] { 960, 1280 })]
    [InlineData(800, 600, new[] { 960 })]
    public void Only_the_offered_sizes_that_fit_the_display_are_offered_and_never_none(int displayWidth, int displayHeight, int[] widths)
    {
        using var engine = NewEngine(new MemorySettingsStore());
        var mode = WindowMode.Of(engine);
        mode.DisplayWidth = displayWidth;
        mode.DisplayHeight = displayHeight;
        Assert.Equal(widths, mode.SizesThatFit.Select(s => s.Width));
    }
}
