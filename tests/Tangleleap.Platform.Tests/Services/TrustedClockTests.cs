/*
 * Checks a clock that the player cannot turn back by changing the device time. While running, it
 * advances by the monotonic count of the source; across starts, it compares the device time with a
 * mark saved in the folder and takes the later one. Start plays a new process on the same folder
 * and device, and the tests move FakeClockSource between calls.
 */
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Clock;
using Tangleleap.Platform.Tests.Storage;

namespace Tangleleap.Platform.Tests.Services;

public sealed class TrustedClockTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { Echo = false };
    private readonly FakeClockSource _device = new();

    public void Dispose() => _dir.Dispose();

    private TrustedClock Start()
    {
        _device.Monotonic = TimeSpan.FromSeconds(3); // a new process: the monotonic count starts over
        return new TrustedClock(_device, _dir.Path, _log);
    }

    [Fact]
    public void Moving_the_device_clock_while_running_moves_nothing()
    {
        var clock = Start();
        var start = clock.UtcNow;
        // The date jumps back 30 days while the monotonic count gains five minutes; only the five
        // minutes may show.
        _device.DeviceUtcNow = start.AddDays(-30);
        _device.Monotonic += TimeSpan.FromMinutes(5);
        Assert.Equal(start.AddMinutes(5), clock.UtcNow);
        _device.DeviceUtcNow = start.AddDays(30);
        Assert.Equal(start.AddMinutes(5), clock.UtcNow);
    }

    [Fact]
    public void Across_starts_time_never_runs_backwards_but_follows_a_device_clock_ahead_of_the_mark()
    {
        var first = Start();
        _device.Pass(TimeSpan.FromHours(2));
        // Writes the mark that the next start compares with the device time. Without it, the
        // second clock would have no record of the two hours.
        first.Save();
        var reached = first.UtcNow;

        _device.DeviceUtcNow = reached.AddDays(-3); // set back while the game was closed
        var second = Start();
        Assert.True(second.WasBehindMark);
        // The device is three days behind the mark, so the clock resumes at the mark itself.
        Assert.Equal(reached, second.UtcNow);

        _device.DeviceUtcNow = reached.AddDays(2); // real days passed (or the clock was set ahead)
        var third = Start();
        Assert.False(third.WasBehindMark);
        // A device time ahead of the mark is accepted as it is, so days spent closed do count.
        Assert.Equal(reached.AddDays(2), third.UtcNow);
    }

    [Fact]
    public void Local_time_is_the_trusted_time_in_the_device_zone()
    {
        // Only the zone offset is taken from the device; the result is the trusted time shifted by
        // it.
        _device.Offset = TimeSpan.FromHours(-5);
        var clock = Start();
        Assert.Equal(_device.DeviceUtcNow.AddHours(-5), clock.Now);
        Assert.Equal(DateTimeKind.Local, clock.Now.Kind);
    }

    /// <summary>
    /// Not a number, negative, empty, and too large for a 64-bit integer.
    /// </summary>
    [Theory]
    [InlineData("garbage")]
    [InlineData("-5")]
    [InlineData("")]
    [InlineData("99999999999999999999999")]
    public void A_damaged_mark_starts_from_the_device_clock_with_one_line(string content)
    {
        File.WriteAllText(Path.Combine(_dir.Path, TrustedClock.FileName), content);
        var clock = Start();
        Assert.Equal(_device.DeviceUtcNow, clock.UtcNow);
        Assert.Single(_log.History);
    }

    [Fact]
    public void An_unwritable_folder_still_gives_a_running_clock_and_one_line()
    {
        string blocker = Path.Combine(_dir.Path, "blocker");
        // A file in place of the folder makes reading and saving the mark fail. Neither may throw,
        // and both together cost one line.
        File.WriteAllText(blocker, "x");
        var clock = new TrustedClock(_device, blocker, _log);
        _device.Pass(TimeSpan.FromMinutes(3));
        clock.Save();
        Assert.Equal(_device.DeviceUtcNow, clock.UtcNow);
        Assert.Single(_log.History);
    }
}
