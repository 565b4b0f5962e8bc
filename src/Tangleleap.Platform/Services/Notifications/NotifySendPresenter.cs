using System.Diagnostics;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Application;

namespace Tangleleap.Platform.Services.Notifications;

/// <summary>
/// Shows reminders with <c>notify-send</c> when it is on the PATH: the program is started with its arguments as a
/// list (title and text are each one argument, never read by a shell). Without it, reminders are only logged.
/// </summary>
public sealed class NotifySendPresenter : INotificationPresenter
{
    public const string Program = "notify-send";

    private readonly Log _log;
    private readonly IUrlLauncher _starter;
    private readonly string? _path;
    private bool _reportedMissing;

    /// <param name="pathVariable">The PATH to search; the process's when null.</param>
    /// <param name="starter">Starts the program (the same process starter as the address opener); the real one when null.</param>
    public NotifySendPresenter(Log log, IUrlLauncher? starter = null, string? pathVariable = null)
    {
        _log = log;
        _starter = starter ?? new ProcessUrlLauncher();
        _path = Find(pathVariable ?? Environment.GetEnvironmentVariable("PATH") ?? "");
    }

    /// <summary>The full path of notify-send, or null when it is not on the PATH.</summary>
    public string? ProgramPath => _path;

    /// <summary>The full path of an executable file named <see cref="Program"/> in one of the PATH's folders.</summary>
    public static string? Find(string pathVariable)
    {
        foreach (var dir in pathVariable.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Path.IsPathFullyQualified(dir)) continue; // a relative PATH entry would depend on the working folder
            string candidate = Path.Combine(dir, Program);
            try
            {
                if (File.Exists(candidate)
                    && (OperatingSystem.IsWindows() || (File.GetUnixFileMode(candidate) & (UnixFileMode.UserExecute | UnixFileMode.GroupExecute | UnixFileMode.OtherExecute)) != 0))
                    return candidate;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        }
        return null;
    }

    /// <summary>How notify-send is started for <paramref name="n"/>.</summary>
    public static ProcessStartInfo StartInfo(string program, ScheduledNotification n)
    {
        var info = new ProcessStartInfo { FileName = program, UseShellExecute = false };
        info.ArgumentList.Add("--app-name=Tangleleap");
        info.ArgumentList.Add("--");
        info.ArgumentList.Add(n.Title);
        info.ArgumentList.Add(n.Body);
        return info;
    }

    public bool Show(ScheduledNotification n)
    {
        if (_path is null)
        {
            if (!_reportedMissing) _log.Info($"reminders: {Program} is not on the PATH; reminders are written to the log instead");
            _reportedMissing = true;
            return false;
        }
        try
        {
            _starter.Launch(StartInfo(_path, n));
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            _log.Warning($"reminders: {Program} could not be started ({e.Message})");
            return false;
        }
    }
}
