using System.Diagnostics;

namespace Tangleleap.Platform.Tests.Storage;

/// <summary>
/// Makes files and folders refuse writes in a way that holds for root too (the tests run as root in CI): the
/// immutable attribute (chattr +i), which even root cannot write through. Undone on dispose.
/// </summary>
public sealed class ReadOnlyPlace : IDisposable
{
    private readonly List<string> _locked = new();

    /// <summary>Whether this machine's temp folder supports it (probed once).</summary>
    public static bool Supported => Probe.Value;

    private static readonly Lazy<bool> Probe = new(() =>
    {
        if (!OperatingSystem.IsLinux()) return false;
        using var dir = new TempFolder();
        if (!Chattr("+i", dir.Path)) return false;
        bool refused;
        try { File.WriteAllText(dir.File("x"), ""); refused = false; }
        catch (UnauthorizedAccessException) { refused = true; }
        catch (IOException) { refused = true; }
        Chattr("-i", dir.Path);
        return refused;
    });

    /// <summary>Makes <paramref name="path"/> (a file or a folder) refuse writes until dispose.</summary>
    public void Lock(string path)
    {
        Assert.True(Chattr("+i", path), "chattr +i " + path);
        _locked.Add(path);
    }

    /// <summary>Lets every locked path take writes again.</summary>
    public void UnlockAll()
    {
        foreach (var p in _locked) Chattr("-i", p);
        _locked.Clear();
    }

    public void Dispose() => UnlockAll();

    private static bool Chattr(string flag, string path)
    {
        try
        {
            var info = new ProcessStartInfo("chattr") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
            info.ArgumentList.Add(flag);
            info.ArgumentList.Add(path);
            using var p = Process.Start(info)!;
            p.WaitForExit();
            return p.ExitCode == 0;
        }
        catch (System.ComponentModel.Win32Exception) { return false; }
    }
}

/// <summary>A fact that needs <see cref="ReadOnlyPlace"/>; skipped where the file system has no immutable attribute.</summary>
public sealed class ReadOnlyPlaceTheoryAttribute : TheoryAttribute
{
    public ReadOnlyPlaceTheoryAttribute()
    {
        if (!ReadOnlyPlace.Supported) Skip = "chattr +i is not supported here";
    }
}
