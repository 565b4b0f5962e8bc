using System.Diagnostics;
using System.Globalization;
using System.Text;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services.Clock;

/// <summary>What a clock can be read from: the device's wall clock, its time zone, and a monotonic count.</summary>
public interface IClockSource
{
    /// <summary>The device's wall clock (UTC); the player can set it to anything.</summary>
    DateTime DeviceUtcNow { get; }

    /// <summary>The device's local offset from UTC at <paramref name="utc"/>.</summary>
    TimeSpan LocalOffset(DateTime utc);

    /// <summary>Time elapsed since some fixed moment of this process; never jumps and never runs backwards.</summary>
    TimeSpan Monotonic { get; }
}

/// <summary>The real clocks of the machine.</summary>
public sealed class SystemClockSource : IClockSource
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();
    public DateTime DeviceUtcNow => DateTime.UtcNow;
    public TimeSpan LocalOffset(DateTime utc) => TimeZoneInfo.Local.GetUtcOffset(utc);
    public TimeSpan Monotonic => _watch.Elapsed;
}

/// <summary>A clock source the test sets: the device clock and the monotonic count move only when told.</summary>
public sealed class FakeClockSource : IClockSource
{
    public DateTime DeviceUtcNow { get; set; } = new(2026, 12, 24, 10, 0, 0, DateTimeKind.Utc);
    public TimeSpan Offset { get; set; } = TimeSpan.Zero;
    public TimeSpan Monotonic { get; set; }
    public TimeSpan LocalOffset(DateTime utc) => Offset;

    /// <summary>Real time passes: both clocks move on.</summary>
    public void Pass(TimeSpan t)
    {
        DeviceUtcNow += t;
        Monotonic += t;
    }
}

/// <summary>The time the game's daily logic reads.</summary>
public interface ITrustedClock
{
    /// <summary>Trusted time now (UTC).</summary>
    DateTime UtcNow { get; }

    /// <summary>Trusted time now, in the device's local time.</summary>
    DateTime Now { get; }

    /// <summary>Keeps the time reached so far, so that a later start never begins before it.</summary>
    void Save();
}

/// <summary>
/// Local time that moving the device clock cannot move back: at start it is anchored at the device's time, or at
/// the time the game had reached in an earlier run when the device clock is behind that (the high-water mark kept
/// in a file); from then on it runs on the monotonic count, so changing the device clock while the game runs does
/// nothing.
/// </summary>
/// <remarks>
/// <para>Moving the device clock back between runs therefore never makes a day come again. Moving it forward between
/// runs is taken at its word (nothing on the desktop could tell it from real time passing without asking a time
/// server), and the mark then holds the clock there until real time catches up.</para>
/// <para>The mark is written at start, by <see cref="Save"/> (the game calls it when it goes to the background and
/// when it quits) and when the time is read more than a minute after the last write.</para>
/// </remarks>
public sealed class TrustedClock : ITrustedClock
{
    public const string FileName = "clock.txt";
    private static readonly TimeSpan SaveEvery = TimeSpan.FromMinutes(1);

    private readonly IClockSource _source;
    private readonly string? _file;
    private readonly Log? _log;
    private readonly DateTime _anchorUtc;
    private readonly TimeSpan _anchorMonotonic;
    private readonly object _gate = new();
    private TimeSpan _lastSave;
    private bool _saveFailed;

    /// <param name="source">The clocks to read.</param>
    /// <param name="stateFolder">Folder of the mark's file; none kept when null.</param>
    /// <param name="log">Where a mark that cannot be read or written is reported.</param>
    public TrustedClock(IClockSource source, string? stateFolder, Log? log = null)
    {
        _source = source ?? throw new ArgumentNullException(nameof(source));
        _log = log;
        _file = stateFolder is null ? null : Path.Combine(stateFolder, FileName);
        _anchorMonotonic = source.Monotonic;
        DateTime device = source.DeviceUtcNow;
        DateTime? mark = ReadMark();
        _anchorUtc = mark is { } m && m > device ? m : device;
        WasBehindMark = mark is { } h && h > device;
        Save();
    }

    /// <summary>Whether the device clock was behind the kept mark at start (it had been set back).</summary>
    public bool WasBehindMark { get; }

    public DateTime UtcNow
    {
        get
        {
            var now = _source.Monotonic;
            if (_file is not null && now - _lastSave > SaveEvery) Save();
            return _anchorUtc + (now - _anchorMonotonic);
        }
    }

    public DateTime Now
    {
        get
        {
            var utc = UtcNow;
            return DateTime.SpecifyKind(utc + _source.LocalOffset(utc), DateTimeKind.Local);
        }
    }

    public void Save()
    {
        if (_file is null) return;
        lock (_gate)
        {
            var mono = _source.Monotonic;
            _lastSave = mono;
            var at = _anchorUtc + (mono - _anchorMonotonic);
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(_file)!);
                AtomicFile.Write(_file, Encoding.ASCII.GetBytes(at.Ticks.ToString(CultureInfo.InvariantCulture)));
                _saveFailed = false;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                if (!_saveFailed) _log?.Warning($"clock: the time reached cannot be kept in {PathText.Short(_file)} ({e.Message})");
                _saveFailed = true;
            }
        }
    }

    private DateTime? ReadMark()
    {
        if (_file is null || !File.Exists(_file)) return null;
        try
        {
            string text = File.ReadAllText(_file).Trim();
            if (long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out long ticks)
                && ticks > 0 && ticks <= DateTime.MaxValue.Ticks - TimeSpan.TicksPerDay * 36500)
                return new DateTime(ticks, DateTimeKind.Utc);
            _log?.Warning($"clock: the kept time in {PathText.Short(_file)} is not readable; starting from the device clock");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log?.Warning($"clock: the kept time in {PathText.Short(_file)} cannot be read ({e.Message}); starting from the device clock");
        }
        return null;
    }
}
