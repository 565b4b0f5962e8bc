namespace Tangleleap.Desktop;

/// <summary>
/// Bytes the frame loop's thread allocates per frame, counted from the end of one frame to the end of the next
/// once the warm-up frames are over; keeps its figures in fixed storage, so that measuring allocates nothing.
/// </summary>
internal sealed class AllocationMeter
{
    private readonly int _warmUp;
    private readonly long[] _samples = new long[16384];
    private long _last = -1, _total, _max;
    private int _seen, _gen0, _gen1, _gen2;

    public AllocationMeter(int warmUpFrames) => _warmUp = warmUpFrames;

    /// <summary>Frames measured (after the warm-up).</summary>
    public int Frames { get; private set; }

    public double MeanBytes => Frames == 0 ? 0 : _total / (double)Frames;

    /// <summary>Marks the end of a frame.</summary>
    public void Frame()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        _seen++;
        if (_seen == _warmUp + 1)
        {
            _gen0 = GC.CollectionCount(0); _gen1 = GC.CollectionCount(1); _gen2 = GC.CollectionCount(2);
        }
        if (_seen > _warmUp + 1 && _last >= 0)
        {
            long delta = now - _last;
            if (Frames < _samples.Length) _samples[Frames] = delta;
            Frames++;
            _total += delta;
            _max = Math.Max(_max, delta);
        }
        _last = now;
    }

    /// <summary>Mean, median and largest bytes per frame, frames measured, and the collections during them.</summary>
    public Dictionary<string, object> Summary()
    {
        int n = Math.Min(Frames, _samples.Length);
        var sorted = _samples[..n];
        Array.Sort(sorted);
        return new Dictionary<string, object>
        {
            ["frames"] = Frames,
            ["warmUpFrames"] = _warmUp,
            ["meanBytesPerFrame"] = Math.Round(MeanBytes, 1),
            ["medianBytesPerFrame"] = n == 0 ? 0 : sorted[n / 2],
            ["maxBytesPerFrame"] = _max,
            ["gen0Collections"] = Frames == 0 ? 0 : GC.CollectionCount(0) - _gen0,
            ["gen1Collections"] = Frames == 0 ? 0 : GC.CollectionCount(1) - _gen1,
            ["gen2Collections"] = Frames == 0 ? 0 : GC.CollectionCount(2) - _gen2,
        };
    }
}
