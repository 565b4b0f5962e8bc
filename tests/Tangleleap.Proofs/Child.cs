using System.Collections.Concurrent;
using System.Diagnostics;

namespace Tangleleap.Proofs;

/// <summary>
/// The ProofChild helper (built next to the proofs) as a child process: its standard output read line by line with
/// a time limit, its memory watched, and SIGKILL to end it.
/// </summary>
public sealed class Child : IDisposable
{
    private readonly Process _process;
    private readonly BlockingCollection<string> _lines = new();
    private readonly Task<string> _errors;

    private Child(Process process)
    {
        _process = process;
        _errors = process.StandardError.ReadToEndAsync();
        var reader = new Thread(() =>
        {
            try
            {
                string? line;
                while ((line = process.StandardOutput.ReadLine()) is not null) _lines.Add(line);
            }
            catch (Exception) { }
            finally { _lines.CompleteAdding(); }
        }) { IsBackground = true, Name = "child output" };
        reader.Start();
    }

    /// <summary>The repository's resources folder, found from the binaries upwards.</summary>
    public static string ResourcesRoot { get; } = Tangleleap.Tests.TestGame.ResourcesRoot;

    public static Child Start(IEnumerable<string> arguments, IReadOnlyDictionary<string, string>? environment = null)
    {
        string child = Path.Combine(AppContext.BaseDirectory, "ProofChild.dll");
        Assert.True(File.Exists(child), $"helper not built next to the proofs: {child}");
        var info = new ProcessStartInfo(Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        info.ArgumentList.Add(child);
        foreach (var a in arguments) info.ArgumentList.Add(a);
        info.Environment.Remove("DISPLAY");
        info.Environment.Remove("WAYLAND_DISPLAY");
        foreach (var (k, v) in environment ?? new Dictionary<string, string>()) info.Environment[k] = v;
        return new Child(Process.Start(info)!);
    }

    public int Id => _process.Id;
    public bool HasExited => _process.HasExited;

    /// <summary>The next line, or null when the child's output ended or nothing came within <paramref name="timeout"/> (see <see cref="Ended"/>).</summary>
    public string? ReadLine(TimeSpan timeout) => _lines.TryTake(out var line, timeout) ? line : null;

    /// <summary>Whether the child's output has ended and every line was read.</summary>
    public bool Ended => _lines.IsCompleted;

    /// <summary>The child's resident memory now, in bytes (0 once it ended).</summary>
    public long ResidentBytes
    {
        get
        {
            try
            {
                foreach (var line in File.ReadLines($"/proc/{_process.Id}/status"))
                    if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                        return long.Parse(line[6..].Trim().Split(' ')[0], System.Globalization.CultureInfo.InvariantCulture) * 1024;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException) { }
            return 0;
        }
    }

    /// <summary>SIGKILL: no handler, no finaliser, no chance to flush anything.</summary>
    public void Kill()
    {
        try { if (!_process.HasExited) _process.Kill(); } catch (InvalidOperationException) { }
    }

    /// <summary>Every line still to come, after the child ended (or was killed).</summary>
    public List<string> RestOfOutput()
    {
        _process.WaitForExit();
        return _lines.GetConsumingEnumerable().ToList();
    }

    public int ExitCode
    {
        get
        {
            _process.WaitForExit();
            return _process.ExitCode;
        }
    }

    public string Errors => _errors.Wait(TimeSpan.FromSeconds(10)) ? _errors.Result : "";

    public void Dispose()
    {
        Kill();
        _process.WaitForExit(10000);
        _process.Dispose();
    }
}
