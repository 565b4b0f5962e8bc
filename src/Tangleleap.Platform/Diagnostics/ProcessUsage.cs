using System.Diagnostics;
using System.Globalization;

namespace Tangleleap.Platform.Diagnostics;

/// <summary>
/// What this process has used so far, as the kernel counts it: CPU time of all its threads (user and system, from
/// /proc/self/stat) and its peak resident memory (VmHWM in /proc/self/status). Where /proc is not there (not Linux)
/// the figures come from the runtime's own process view instead.
/// </summary>
public static class ProcessUsage
{
    /// <summary>Clock ticks per second of /proc/self/stat's times (USER_HZ: 100 on every Linux build in use).</summary>
    public const int ClockTicksPerSecond = 100;

    /// <summary>CPU seconds the process has used, all threads, user and system time.</summary>
    public static double CpuSeconds()
    {
        if (TryReadStat(out long utime, out long stime)) return (utime + stime) / (double)ClockTicksPerSecond;
        using var p = Process.GetCurrentProcess();
        return p.TotalProcessorTime.TotalSeconds;
    }

    /// <summary>Peak resident memory of the process in bytes (the high-water mark, VmHWM).</summary>
    public static long PeakResidentBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)) return ParseKilobytes(line) * 1024;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        using var p = Process.GetCurrentProcess();
        return p.PeakWorkingSet64;
    }

    /// <summary>The kilobytes of a /proc/self/status line such as "VmHWM:	  123456 kB" (0 when it has none).</summary>
    public static long ParseKilobytes(string line)
    {
        var parts = line.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
        return parts.Length >= 2 && long.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out long kb) ? kb : 0;
    }

    /// <summary>
    /// The user and system times of a /proc/PID/stat line (fields 14 and 15), counted after the command name, which
    /// is in parentheses and may itself hold spaces and parentheses.
    /// </summary>
    public static bool TryParseStat(string stat, out long utime, out long stime)
    {
        utime = stime = 0;
        int close = stat.LastIndexOf(')');
        if (close < 0) return false;
        // After ") ": state is field 3, so user time (field 14) is the 12th after the name.
        var fields = stat[(close + 1)..].Split(' ', StringSplitOptions.RemoveEmptyEntries);
        return fields.Length > 12
               && long.TryParse(fields[11], NumberStyles.None, CultureInfo.InvariantCulture, out utime)
               && long.TryParse(fields[12], NumberStyles.None, CultureInfo.InvariantCulture, out stime);
    }

    private static bool TryReadStat(out long utime, out long stime)
    {
        utime = stime = 0;
        try { return TryParseStat(File.ReadAllText("/proc/self/stat"), out utime, out stime); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return false; }
    }
}

/// <summary>
/// CPU time per drawn frame: after a warm-up (start, first loads, the JIT) it notes the process's CPU time and the
/// wall clock, and at the end divides what was used since by the frames drawn since. Reads /proc only twice, so
/// measuring costs nothing per frame.
/// </summary>
public sealed class CpuMeter
{
    private readonly int _warmUp;
    private int _seen;
    private double _cpuAtStart, _cpuAtEnd;
    private long _wallAtStart, _wallAtEnd;

    public CpuMeter(int warmUpFrames) => _warmUp = Math.Max(0, warmUpFrames);

    /// <summary>Frames drawn since the warm-up.</summary>
    public int Frames => Math.Max(0, _seen - _warmUp);

    /// <summary>Marks a drawn frame.</summary>
    public void Frame()
    {
        _seen++;
        if (_seen == _warmUp)
        {
            _cpuAtStart = ProcessUsage.CpuSeconds();
            _wallAtStart = Stopwatch.GetTimestamp();
        }
    }

    /// <summary>Ends the measurement (the figures of <see cref="Summary"/> are taken here).</summary>
    public void Stop()
    {
        _cpuAtEnd = ProcessUsage.CpuSeconds();
        _wallAtEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>Frames, CPU and wall seconds after the warm-up, CPU milliseconds per frame, frame rate and peak memory.</summary>
    public Dictionary<string, object> Summary()
    {
        int frames = Frames;
        double cpu = frames > 0 ? _cpuAtEnd - _cpuAtStart : 0;
        double wall = frames > 0 ? (_wallAtEnd - _wallAtStart) / (double)Stopwatch.Frequency : 0;
        return new Dictionary<string, object>
        {
            ["warmUpFrames"] = _warmUp,
            ["frames"] = frames,
            ["cpuSeconds"] = Math.Round(cpu, 3),
            ["wallSeconds"] = Math.Round(wall, 3),
            ["cpuMsPerFrame"] = frames > 0 ? Math.Round(cpu * 1000 / frames, 3) : 0,
            ["framesPerSecond"] = wall > 0 ? Math.Round(frames / wall, 1) : 0,
            ["peakMemoryMB"] = Math.Round(ProcessUsage.PeakResidentBytes() / (1024.0 * 1024.0), 1),
        };
    }
}
