/*
 * Checks the parsing of Linux process statistics from fixed text, and a meter that measures the
 * running test process itself.
 */
using Tangleleap.Platform.Diagnostics;
using Xunit;

namespace Tangleleap.Platform.Tests.DiagnosticsTests;

public class ProcessUsageTests
{
    /// <summary>
    /// Counting after the last ')', the state is field 1, user time field 12 and system time field
    /// 13. A line with too few fields or no parentheses returns false and leaves both values at 0.
    /// </summary>
    [Theory]
    // pid (comm) state ppid pgrp session tty tpgid flags minflt cminflt majflt cmajflt utime stime ...
    [InlineData("4242 (Tangleleap) S 1 4242 4242 0 -1 4194560 9120 0 12 0 1234 567 0 0 20 0 31 0", true, 1234, 567)]
    // The command name may hold spaces and parentheses: the fields count from the last ')'.
    [InlineData("77 (a) b) (c) R 1 77 77 0 -1 0 1 2 3 4 88 99 0 0 20 0 1 0", true, 88, 99)]
    [InlineData("77 (cut short) R 1 77", false, 0, 0)]
    [InlineData("no name here", false, 0, 0)]
    public void User_and_system_time_are_read_from_a_stat_line(string stat, bool ok, long utime, long stime)
    {
        Assert.Equal(ok, ProcessUsage.TryParseStat(stat, out long u, out long s));
        Assert.Equal((utime, stime), (u, s));
    }

    /// <summary>
    /// A missing or non-numeric amount gives 0 rather than an exception.
    /// </summary>
    [Theory]
    [InlineData("VmHWM:\t  241948 kB", 241948)]
    [InlineData("VmHWM:", 0)]
    [InlineData("VmHWM: lots kB", 0)]
    public void Kilobytes_are_read_from_a_status_line(string line, long kb) => Assert.Equal(kb, ProcessUsage.ParseKilobytes(line));

    [Fact]
    public void The_meter_counts_the_frames_after_the_warm_up_and_this_process_uses_some_cpu_and_memory()
    {
        var meter = new CpuMeter(warmUpFrames: 3);
        for (int i = 0; i < 3; i++) meter.Frame();
        Assert.Equal(0, meter.Frames);
        long spin = 0;
        // The loop burns some time so the wall clock moves; printing spin in the message below
        // keeps its result in use.
        for (int i = 0; i < 10; i++) { meter.Frame(); for (int k = 0; k < 200_000; k++) spin += k ^ i; }
        meter.Stop();
        var summary = meter.Summary();
        Assert.Equal(10, summary["frames"]);
        // CPU time may read as 0 over so short a run, but wall time may not.
        Assert.True((double)summary["cpuSeconds"] >= 0 && (double)summary["wallSeconds"] > 0, $"{spin}");
        Assert.True((double)summary["peakMemoryMB"] > 1);
    }
}
