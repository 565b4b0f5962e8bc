using System.Diagnostics;

namespace Tangleleap.Platform.Rendering;

/// <summary>
/// Finds out whether vertical sync really holds the frame rate: over a window of frames after a warm-up it measures
/// the rate achieved (from the median frame time, so that a slow frame such as a scene load does not hide a fast
/// swap); a rate well above the display's refresh means the swap does not wait (virtual displays, some drivers), and
/// the host has to pace its frames itself.
/// </summary>
/// <remarks>
/// A window that finds the rate held is followed by another, and so on: a window of slow frames (the first level
/// loading, a busy stretch) looks like a swap that waits, and only a later window of light frames shows that it does
/// not. Once a window finds the rate not held, the answer stays until <see cref="Restart"/>.
/// </remarks>
public sealed class VsyncProbe
{
    private readonly int _warmUpFrames, _measuredFrames;
    private readonly double _refreshHz;
    private readonly long[] _intervals;
    private int _frames, _measured;
    private long _lastTicks;

    /// <param name="refreshHz">The display's refresh rate (zero or less: unknown, 60 is assumed).</param>
    public VsyncProbe(double refreshHz, int warmUpFrames = 30, int measuredFrames = 60)
    {
        _refreshHz = refreshHz > 0 ? refreshHz : 60;
        _warmUpFrames = warmUpFrames;
        _measuredFrames = Math.Max(1, measuredFrames);
        _intervals = new long[_measuredFrames];
    }

    /// <summary>Rates this much above the refresh count as not held by vsync.</summary>
    public const double Tolerance = 1.25;

    /// <summary>Null until the first window is measured; then whether vsync holds the rate (so far).</summary>
    public bool? VsyncHolds { get; private set; }

    /// <summary>Frames per second measured in the last complete window (0 until one is complete).</summary>
    public double MeasuredRate { get; private set; }

    /// <summary>Counts a frame shown at <paramref name="timestamp"/> (in <see cref="Stopwatch"/> ticks).</summary>
    public void Frame(long timestamp)
    {
        if (VsyncHolds == false) return;
        _frames++;
        long interval = timestamp - _lastTicks;
        _lastTicks = timestamp;
        // The first interval is measured from the frame after the warm-up, against that frame's predecessor.
        if (_frames <= _warmUpFrames + 1) return;
        _intervals[_measured++] = interval;
        if (_measured < _measuredFrames) return;
        _measured = 0;
        Array.Sort(_intervals);
        double seconds = _intervals[_intervals.Length / 2] / (double)Stopwatch.Frequency;
        MeasuredRate = seconds > 0 ? 1 / seconds : double.PositiveInfinity;
        VsyncHolds = MeasuredRate <= _refreshHz * Tolerance;
    }

    /// <summary>Starts over (after a mode switch, which may change how the swap behaves).</summary>
    public void Restart()
    {
        _frames = 0;
        _measured = 0;
        VsyncHolds = null;
        MeasuredRate = 0;
    }
}

/// <summary>
/// Holds frames to a target rate by sleeping until each frame's deadline. Deadlines are absolute, so an oversleep
/// of one frame is made up by the next and the mean rate stays on target; a frame later than a whole period starts
/// the schedule afresh instead of rushing to catch up. It never spins.
/// </summary>
public sealed class FramePacer
{
    private readonly long _period;
    private readonly Func<long> _now;
    private readonly Action<TimeSpan> _sleep;
    private long _deadline;

    public FramePacer(double framesPerSecond, Func<long>? now = null, Action<TimeSpan>? sleep = null)
    {
        if (!(framesPerSecond > 0)) throw new ArgumentOutOfRangeException(nameof(framesPerSecond), framesPerSecond, "a frame rate must be positive");
        _period = (long)Math.Round(Stopwatch.Frequency / framesPerSecond);
        _now = now ?? Stopwatch.GetTimestamp;
        _sleep = sleep ?? Thread.Sleep;
    }

    /// <summary>Length of a frame in <see cref="Stopwatch"/> ticks.</summary>
    public long Period => _period;

    /// <summary>Waits until the current frame's time is up.</summary>
    public void Wait()
    {
        long now = _now();
        if (_deadline == 0 || now - _deadline > _period)
        {
            // First frame, or far behind: start the schedule here.
            _deadline = now + _period;
            return;
        }
        long remaining = _deadline - now;
        // Whole milliseconds only: the sleep itself overshoots by a fraction, which the next deadline absorbs.
        long ms = remaining * 1000 / Stopwatch.Frequency;
        if (ms >= 1) _sleep(TimeSpan.FromMilliseconds(ms));
        _deadline += _period;
    }
}
