using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Desktop;

/// <summary>
/// The files a run writes for the command line (state dump, frame times, allocation report, screenshot, sound-check
/// manifest) and the data folder: what can be checked is checked before the run starts, so that a bad name costs
/// one line instead of a whole run; a write that still fails at the end is one line too, never an exception.
/// </summary>
internal static class OutputFiles
{
    /// <summary>Null when every output file of <paramref name="options"/> looks writable; else one line saying why not.</summary>
    public static string? Check(HostOptions options)
    {
        var seen = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (option, path) in options.OutputFiles)
        {
            if (CheckWritable(option, path, out string full) is { } problem) return problem;
            // Devices (/dev/null, /dev/stdout) may take several outputs; a file would keep only the last.
            if (full.StartsWith("/dev/", StringComparison.Ordinal)) continue;
            if (seen.TryGetValue(full, out var other)) return $"options {other} and {option} name the same file {PathText.Short(path)}";
            seen[full] = option;
        }
        return null;
    }

    /// <summary>Null when <paramref name="dataDir"/> (the <c>--data-dir</c> value, null when not given) can be used as the data folder.</summary>
    public static string? CheckDataDir(string? dataDir)
    {
        if (dataDir is null) return null;
        string full;
        try { full = Path.GetFullPath(dataDir); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"option --data-dir: {PathText.Short(dataDir)} is not a usable folder name";
        }
        if (File.Exists(full)) return $"option --data-dir: {PathText.Short(dataDir)} is a file, not a folder";
        return null;
    }

    private static string? CheckWritable(string option, string path, out string full)
    {
        full = "";
        try { full = Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return $"option {option}: {PathText.Short(path)} is not a usable file name";
        }
        if (Directory.Exists(full)) return $"option {option}: {PathText.Short(path)} is a folder, not a file";
        string? folder = Path.GetDirectoryName(full);
        if (folder is not null && !Directory.Exists(folder))
            return File.Exists(folder)
                ? $"option {option}: {PathText.Short(folder)} is a file, not a folder"
                : $"option {option}: the folder {PathText.Short(folder)} does not exist";
        try
        {
            if (File.Exists(full))
            {
                // Opened for writing without truncating: an existing file keeps its contents until the run writes it.
                using var _ = new FileStream(full, FileMode.Open, FileAccess.Write, FileShare.ReadWrite);
            }
            else
            {
                // Made and removed again, so that a run that fails later leaves no empty file behind.
                new FileStream(full, FileMode.CreateNew, FileAccess.Write).Dispose();
                File.Delete(full);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"option {option}: {PathText.Short(path)} cannot be written: {Reason(e, full)}";
        }
        return null;
    }

    /// <summary>
    /// Writes one output file; on failure prints one line on standard error and returns false. <paramref name="what"/>
    /// names the output ("state dump").
    /// </summary>
    public static bool TryWrite(string what, string path, Action<string> write)
    {
        try
        {
            write(path);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Tangleleap: the {what} could not be written to {PathText.Short(path)}: {Reason(e, path)}");
            return false;
        }
    }

    /// <summary>What went wrong, without the file name the runtime's message repeats (the caller's line names it already).</summary>
    public static string Reason(Exception e, string path)
    {
        switch (e)
        {
            case UnauthorizedAccessException: return "permission denied";
            case DirectoryNotFoundException: return "its folder does not exist";
            // Creating a file where the file system makes none (/proc, /sys) says "no such file".
            case FileNotFoundException: return "no file can be made there";
            case PathTooLongException: return "the name is too long";
        }
        string message = e.Message;
        foreach (var p in new[] { path, SafeFull(path) })
        {
            if (p.Length == 0) continue;
            message = message.Replace($" : '{p}'", "", StringComparison.Ordinal).Replace($"'{p}'", "the file", StringComparison.Ordinal);
        }
        message = message.Trim().TrimEnd('.');
        message = message.Length == 0 ? e.GetType().Name : char.ToLowerInvariant(message[0]) + message[1..];
        return message.ReplaceLineEndings(" ");
    }

    private static string SafeFull(string path)
    {
        try { return Path.GetFullPath(path); }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException) { return ""; }
    }
}
