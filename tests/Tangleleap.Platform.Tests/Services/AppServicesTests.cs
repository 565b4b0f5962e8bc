/*
 * Checks which addresses the application services open and how, and in what order their lifecycle
 * events and saves happen. A recording launcher takes the place of the real one, so no process
 * starts and the tests can read the exact ProcessStartInfo that would have been used. The desktop
 * kind is passed in, which lets the Linux, macOS and Windows paths be tested on any machine.
 * Refusals and failures are read back from the log's history, which starts empty for each case
 * because xUnit builds a new instance of the class.
 */
using System.Diagnostics;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Application;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Tests.Services;

public sealed class AppServicesTests
{
    private sealed class RecordingLauncher : IUrlLauncher
    {
        public List<ProcessStartInfo> Started { get; } = [];
        public void Launch(ProcessStartInfo startInfo) => Started.Add(startInfo);
    }

    private readonly Log _log = new() { Echo = false };
    private readonly RecordingLauncher _launcher = new();

    /// <summary>
    /// Linux is the default, so tests that name no desktop expect xdg-open. The store may be null,
    /// which the address tests rely on.
    /// </summary>
    private AppServices Make(DesktopKind desktop = DesktopKind.Linux, ISettingsStore? store = null) =>
        new(_log, store, _launcher, desktop);

    [Theory]
    [InlineData("https://quorvex.example/privacy")]
    [InlineData("http://example.com")]
    [InlineData("HTTPS://example.com/a?b=c&d=e#f")]
    [InlineData(AppServices.StorePageAddress)]
    [InlineData("https://example.com/a;b&c=$(id)")] // harmless without a shell, passed as it is
    public void An_allowed_address_reaches_the_opener_as_its_one_argument(string url)
    {
        Assert.True(Make().OpenUrl(url));

        var info = Assert.Single(_launcher.Started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        // The address must be one entry of ArgumentList, with Arguments left empty: the list hands
        // each entry over whole, so characters such as ; & and $( in the last case are not split
        // or interpreted on the way.
        Assert.Equal([url], info.ArgumentList);
        Assert.Equal("", info.Arguments);
        Assert.Empty(_log.History);
    }

    /// <summary>
    /// The cases cover other schemes, a missing scheme or host, characters such as backtick, pipe,
    /// quote, space and newline, text in front of an allowed scheme, and a host with a letter
    /// outside ASCII. An allowed prefix alone is therefore not enough to pass.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/x")]
    [InlineData("example.com")]
    [InlineData("https:relative")]
    [InlineData("https://")]
    [InlineData("market:")]
    [InlineData("https://example.com/`reboot`")]
    [InlineData("https://example.com/x|rm -rf ~")]
    [InlineData("https://example.com/ ; rm -rf ~")]
    [InlineData("https://example.com/\"; xcalc; \"")]
    [InlineData("https://example.com/\nsecond line")]
    [InlineData("--help https://example.com")]
    [InlineData("; xdg-open https://example.com")]
    [InlineData("https://exämple.com")]
    public void Any_other_address_is_refused_with_a_log_line_and_nothing_is_started(string url)
    {
        Assert.False(Make().OpenUrl(url));

        Assert.Empty(_launcher.Started);
        var line = Assert.Single(_log.History);
        Assert.Contains("refused", line.Message);
        // The address with a newline must not carry it into the message, or one refusal would read
        // as two log lines.
        Assert.DoesNotContain('\n', line.Message);
    }

    [Theory]
    [InlineData(DesktopKind.Linux, "xdg-open")]
    [InlineData(DesktopKind.MacOS, "open")]
    public void Unix_desktops_start_their_opener_without_a_shell(DesktopKind desktop, string opener)
    {
        Make(desktop).OpenUrl(AppServices.StorePageAddress);

        var info = Assert.Single(_launcher.Started);
        Assert.Equal(opener, info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal([AppServices.StorePageAddress], info.ArgumentList);
    }

    [Fact]
    public void Windows_hands_the_address_itself_to_the_shell_open_verb()
    {
        Make(DesktopKind.Windows).OpenUrl("https://example.com/");

        var info = Assert.Single(_launcher.Started);
        // With UseShellExecute on, Windows looks up the handler for whatever FileName holds, so
        // the address goes there and both argument forms stay empty.
        Assert.Equal("https://example.com/", info.FileName);
        Assert.True(info.UseShellExecute);
        Assert.Empty(info.ArgumentList);
        Assert.Equal("", info.Arguments);
    }

    [Fact]
    public void A_missing_opener_is_logged_and_not_thrown()
    {
        var app = new AppServices(_log, launcher: new ThrowingLauncher(), desktop: DesktopKind.Linux);

        // The launcher's Win32Exception turns into a false result and one entry at error level, so
        // a caller needs no try block around OpenUrl.
        Assert.False(app.OpenUrl("https://example.com"));
        Assert.Equal(LogLevel.Error, Assert.Single(_log.History).Level);
    }

    private sealed class ThrowingLauncher : IUrlLauncher
    {
        public void Launch(ProcessStartInfo startInfo) => throw new System.ComponentModel.Win32Exception(2, "No such file or directory");
    }

    /// <summary>
    /// Each handler notes the save count it sees, which shows the order. The background handler
    /// sees 0, so the save comes after it and includes the value it just wrote. The quitting
    /// handler sees 2 and the final count is 3, so the last save comes after that one too.
    /// </summary>
    [Fact]
    public void The_store_is_saved_after_the_background_and_quit_handlers_ran()
    {
        var store = new MemorySettingsStore();
        var app = Make(store: store);
        var seen = new List<string>();
        app.WentToBackground += () => { store.SetInt("written_on_background", 1); seen.Add($"background saves={store.SaveCount}"); };
        app.CameBack += () => seen.Add("back");
        app.QuitRequested += () => seen.Add($"quit requested saves={store.SaveCount}");
        app.Quitting += () => seen.Add($"quitting saves={store.SaveCount}");

        app.NotifyWentToBackground();
        app.NotifyWentToBackground(); // a repeated notice is not a second trip to the background
        Assert.True(app.IsInBackground);
        app.NotifyCameBack();
        app.Quit();
        // The second request adds no entry to the list, so QuitRequested is raised once however
        // often Quit is called.
        app.Quit();
        app.NotifyQuitting();

        Assert.Equal(["background saves=0", "back", "quit requested saves=2", "quitting saves=2"], seen);
        Assert.Equal(3, store.SaveCount);
        Assert.True(app.IsQuitRequested);
        Assert.False(app.IsInBackground);
    }

    [Fact]
    public void Keeping_the_screen_awake_is_recorded_and_passed_to_the_host_on_change()
    {
        var app = Make();
        var changes = new List<bool>();
        app.KeepScreenAwakeChanged += changes.Add;

        app.KeepScreenAwake = true;
        // Setting the same value again raises no event, which is why three assignments give two
        // changes.
        app.KeepScreenAwake = true;
        app.KeepScreenAwake = false;

        Assert.Equal([true, false], changes);
        Assert.Equal("com.quorvex.tangleleap", AppServices.ProductIdentifier);
        Assert.Equal("market://details?id=com.quorvex.tangleleap", AppServices.StorePageAddress);
    }
}
