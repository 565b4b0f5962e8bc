using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Tangleleap.Desktop;

/// <summary>
/// The audio device's own clock: OpenAL Soft's device clock (the samples it has mixed, in seconds since the device
/// opened) through the same library MonoGame plays with. Where the library lacks it, a stopwatch started when the
/// clock is made stands in, and <see cref="FromDevice"/> says so.
/// </summary>
internal sealed unsafe class AudioClock
{
    private const int AlcFrequency = 0x1007;
    private const int AlcDeviceClockSoft = 0x1600;

    private readonly nint _device;
    private readonly delegate* unmanaged<nint, int, int, long*, void> _getInteger64;
    private readonly Stopwatch _wall = Stopwatch.StartNew();

    private AudioClock(nint device, delegate* unmanaged<nint, int, int, long*, void> getInteger64, int sampleRate)
    {
        _device = device;
        _getInteger64 = getInteger64;
        SampleRate = sampleRate;
    }

    /// <summary>Whether the times come from the device (false: wall-clock time since the clock was made).</summary>
    public bool FromDevice => _getInteger64 != null;

    /// <summary>The device's mixing rate in samples per second (0 when unknown).</summary>
    public int SampleRate { get; }

    /// <summary>Seconds on the clock.</summary>
    public double Now
    {
        get
        {
            if (_getInteger64 == null) return _wall.Elapsed.TotalSeconds;
            long ns = 0;
            _getInteger64(_device, AlcDeviceClockSoft, 1, &ns);
            return ns / 1e9;
        }
    }

    /// <summary>The clock of the device of the current OpenAL context (open one first, e.g. by making a sound).</summary>
    public static AudioClock Open()
    {
        if (!NativeLibrary.TryLoad("libopenal.so", typeof(AudioClock).Assembly, null, out var lib)
            && !NativeLibrary.TryLoad("libopenal.so.1", out lib))
            return new AudioClock(0, null, 0);
        try
        {
            var currentContext = (delegate* unmanaged<nint>)NativeLibrary.GetExport(lib, "alcGetCurrentContext");
            var contextsDevice = (delegate* unmanaged<nint, nint>)NativeLibrary.GetExport(lib, "alcGetContextsDevice");
            var isExtensionPresent = (delegate* unmanaged<nint, byte*, byte>)NativeLibrary.GetExport(lib, "alcIsExtensionPresent");
            var getProcAddress = (delegate* unmanaged<nint, byte*, nint>)NativeLibrary.GetExport(lib, "alcGetProcAddress");
            var getIntegerv = (delegate* unmanaged<nint, int, int, int*, void>)NativeLibrary.GetExport(lib, "alcGetIntegerv");
            nint context = currentContext();
            nint device = context == 0 ? 0 : contextsDevice(context);
            if (device == 0) return new AudioClock(0, null, 0);
            int rate = 0;
            getIntegerv(device, AlcFrequency, 1, &rate);
            nint proc = 0;
            fixed (byte* ext = "ALC_SOFT_device_clock\0"u8)
            fixed (byte* name = "alcGetInteger64vSOFT\0"u8)
                if (isExtensionPresent(device, ext) != 0) proc = getProcAddress(device, name);
            return new AudioClock(device, (delegate* unmanaged<nint, int, int, long*, void>)proc, rate);
        }
        catch (EntryPointNotFoundException)
        {
            return new AudioClock(0, null, 0);
        }
    }
}
