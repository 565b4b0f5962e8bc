using System.Diagnostics;

namespace Tangleleap.Platform.Services.Application;

/// <summary>Starts the desktop's opener for an address. Tests pass a recording launcher that starts nothing.</summary>
public interface IUrlLauncher
{
    /// <summary>Starts the process described by <paramref name="startInfo"/>; throws when it cannot.</summary>
    void Launch(ProcessStartInfo startInfo);
}

/// <summary>Starts the process for real and does not wait for it.</summary>
public sealed class ProcessUrlLauncher : IUrlLauncher
{
    public void Launch(ProcessStartInfo startInfo)
    {
        using var process = Process.Start(startInfo);
    }
}

/// <summary>The desktops the opener knows.</summary>
public enum DesktopKind { Linux, MacOS, Windows }

/// <summary>Which addresses may be opened and how the opener is started for them.</summary>
public static class UrlOpening
{
    /// <summary>The desktop this process runs on (anything that is neither Windows nor macOS counts as Linux).</summary>
    public static DesktopKind CurrentDesktop =>
        OperatingSystem.IsWindows() ? DesktopKind.Windows : OperatingSystem.IsMacOS() ? DesktopKind.MacOS : DesktopKind.Linux;

    /// <summary>
    /// Whether <paramref name="url"/> may be opened: an absolute http or https address with a host, or a market
    /// address with something after "market://", written only with the characters an address may contain unescaped
    /// (no spaces, quotes, angle brackets, backslashes, backquotes, braces, pipes, carets, control or non-ASCII
    /// characters). The reason is given when it may not.
    /// </summary>
    public static bool IsAllowed(string? url, out string reason)
    {
        reason = "";
        if (string.IsNullOrEmpty(url)) { reason = "empty address"; return false; }
        foreach (char c in url)
        {
            if (c <= ' ' || c >= 0x7F || "\"<>\\^`{|}".Contains(c))
            {
                reason = $"character U+{(int)c:X4} is not allowed in an address";
                return false;
            }
        }
        int colon = url.IndexOf(':');
        string scheme = colon > 0 ? url[..colon].ToLowerInvariant() : "";
        switch (scheme)
        {
            case "http":
            case "https":
                if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || string.IsNullOrEmpty(uri.Host)
                    || !url.AsSpan(colon).StartsWith("://"))
                {
                    reason = "not a well-formed web address";
                    return false;
                }
                return true;
            case "market":
                if (!url.AsSpan(colon).StartsWith("://") || url.Length <= colon + 3)
                {
                    reason = "not a well-formed market address";
                    return false;
                }
                return true;
            default:
                reason = scheme.Length == 0 ? "no scheme" : $"scheme '{scheme}' is not opened";
                return false;
        }
    }

    /// <summary>
    /// How to start the opener of <paramref name="desktop"/> for an allowed address: <c>xdg-open</c> or
    /// <c>open</c> with the address as its one argument and no shell; on Windows the shell's open verb on the
    /// address itself (no command interpreter is involved).
    /// </summary>
    public static ProcessStartInfo CreateStartInfo(string url, DesktopKind desktop)
    {
        if (desktop == DesktopKind.Windows)
            return new ProcessStartInfo { FileName = url, UseShellExecute = true };
        var info = new ProcessStartInfo
        {
            FileName = desktop == DesktopKind.MacOS ? "open" : "xdg-open",
            UseShellExecute = false,
            RedirectStandardInput = false,
        };
        info.ArgumentList.Add(url);
        return info;
    }
}
