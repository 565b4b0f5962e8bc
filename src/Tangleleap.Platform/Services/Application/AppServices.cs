using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services.Application;

/// <summary>
/// What the game asks of the application around it: quitting, the background and foreground notices the host
/// raises, opening outside addresses, the product identifier and keeping the screen awake.
/// </summary>
/// <remarks>
/// The host calls <see cref="NotifyWentToBackground"/>, <see cref="NotifyCameBack"/> and, as the last thing before
/// the process ends, <see cref="NotifyQuitting"/>. The settings store given to the constructor is saved (flushed
/// to disk) when the app goes to the background, when the game asks to quit and when the host quits; the
/// handlers of <see cref="WentToBackground"/> and <see cref="Quitting"/> run first, so what they write is saved too.
/// </remarks>
public sealed class AppServices
{
    /// <summary>The product (package) identifier of the game.</summary>
    public const string ProductIdentifier = "com.quorvex.tangleleap";

    /// <summary>The game's page in the app store.</summary>
    public const string StorePageAddress = "market://details?id=" + ProductIdentifier;

    private readonly Log _log;
    private readonly ISettingsStore? _store;
    private readonly IUrlLauncher _launcher;
    private readonly DesktopKind _desktop;
    private bool _keepScreenAwake;

    /// <param name="log">Where refused addresses and failures are written.</param>
    /// <param name="store">The store saved on background and quit; null when there is none.</param>
    /// <param name="launcher">Starts the opener; the real process launcher when null.</param>
    /// <param name="desktop">Which desktop's opener to use; the current one when null.</param>
    public AppServices(Log log, ISettingsStore? store = null, IUrlLauncher? launcher = null, DesktopKind? desktop = null)
    {
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _store = store;
        _launcher = launcher ?? new ProcessUrlLauncher();
        _desktop = desktop ?? UrlOpening.CurrentDesktop;
    }

    /// <summary>Raised once when the game asks to quit; the host ends the run when it sees it.</summary>
    public event Action? QuitRequested;

    /// <summary>Raised when the host quits, after a quit request or because the window was closed.</summary>
    public event Action? Quitting;

    /// <summary>Raised when the app loses the foreground (window minimised or hidden).</summary>
    public event Action? WentToBackground;

    /// <summary>Raised when the app is back in the foreground.</summary>
    public event Action? CameBack;

    /// <summary>Raised when <see cref="KeepScreenAwake"/> changes, for a host whose desktop can act on it.</summary>
    public event Action<bool>? KeepScreenAwakeChanged;

    /// <summary>Whether the game has asked to quit.</summary>
    public bool IsQuitRequested { get; private set; }

    /// <summary>Whether the app is in the background.</summary>
    public bool IsInBackground { get; private set; }

    /// <summary>
    /// Whether the screen should stay on while the game runs. Only recorded and passed to the host through
    /// <see cref="KeepScreenAwakeChanged"/>; on a desktop with no such thing it does nothing.
    /// </summary>
    public bool KeepScreenAwake
    {
        get => _keepScreenAwake;
        set
        {
            if (_keepScreenAwake == value) return;
            _keepScreenAwake = value;
            KeepScreenAwakeChanged?.Invoke(value);
        }
    }

    /// <summary>The game asks to quit: saves the store and raises <see cref="QuitRequested"/> (once).</summary>
    public void Quit()
    {
        if (IsQuitRequested) return;
        IsQuitRequested = true;
        _store?.Save();
        QuitRequested?.Invoke();
    }

    /// <summary>Called by the host when the app goes to the background: raises the event, then saves the store.</summary>
    public void NotifyWentToBackground()
    {
        if (IsInBackground) return;
        IsInBackground = true;
        WentToBackground?.Invoke();
        _store?.Save();
    }

    /// <summary>Called by the host when the app is back in the foreground.</summary>
    public void NotifyCameBack()
    {
        if (!IsInBackground) return;
        IsInBackground = false;
        CameBack?.Invoke();
    }

    /// <summary>Called by the host just before the process ends: raises <see cref="Quitting"/>, then saves the store.</summary>
    public void NotifyQuitting()
    {
        Quitting?.Invoke();
        _store?.Save();
    }

    /// <summary>
    /// Opens an http, https or market address with the desktop's opener (see <see cref="UrlOpening"/>); the
    /// address is passed as one argument and never through a shell. Anything else is refused with a log line.
    /// Returns whether the opener was started.
    /// </summary>
    public bool OpenUrl(string url)
    {
        if (!UrlOpening.IsAllowed(url, out string reason))
        {
            _log.Warning($"OpenUrl refused '{Printable(url)}': {reason}.");
            return false;
        }
        try
        {
            _launcher.Launch(UrlOpening.CreateStartInfo(url, _desktop));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException or PlatformNotSupportedException)
        {
            _log.Error($"OpenUrl could not start the opener for '{url}': {e.Message}.");
            return false;
        }
    }

    // A refused address may hold control characters; keep the log line on one line.
    private static string Printable(string? s)
    {
        if (s is null) return "(null)";
        var chars = s.Length > 200 ? s[..200].ToCharArray() : s.ToCharArray();
        for (int i = 0; i < chars.Length; i++) if (char.IsControl(chars[i])) chars[i] = '?';
        return new string(chars);
    }
}
