using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>A renderer's place in a <see cref="DrawList"/>.</summary>
internal sealed class DrawListEntry(Renderer renderer)
{
    public readonly Renderer Renderer = renderer;

    /// <summary>Creation sequence of the renderer's object, then of the renderer: the order within a bucket.</summary>
    public readonly long Sequence = System.Threading.Interlocked.Increment(ref _next);
    public long ObjectSequence;

    /// <summary>The list the renderer is in (null: not listed) and the bucket key it was filed under.</summary>
    public DrawList? List;
    public int Layer, Order;

    private static long _next;
}

/// <summary>
/// The world renderers of one engine that are shown now, in drawing order: by sorting layer, then order in layer,
/// then the creation order of their objects (and of the renderers on one object). Renderers join when enabled and
/// leave when disabled or destroyed; each (layer, order) pair is a bucket kept in order as renderers come and go, so
/// nothing is sorted per frame and walking the list allocates nothing.
/// </summary>
public sealed class DrawList : EngineSystem
{
    private readonly List<Bucket> _buckets = new();
    private int _count;

    private sealed class Bucket(int layer, int order)
    {
        public readonly int Layer = layer, Order = order;
        public readonly List<DrawListEntry> Items = new();
    }

    /// <summary>Renderers listed now.</summary>
    public int Count => _count;

    /// <summary>Times the order changed (a renderer joined, left or moved); a host may cache per-order work on it.</summary>
    public int Version { get; private set; }

    internal void Add(Renderer r)
    {
        var e = r.Entry;
        if (e.List == this) return;
        e.List?.Remove(r);
        e.ObjectSequence = r.GameObject.CreationSequence;
        Insert(e);
    }

    internal void Remove(Renderer r)
    {
        var e = r.Entry;
        if (e.List != this) return;
        int b = FindBucket(e.Layer, e.Order);
        if (b >= 0)
        {
            var items = _buckets[b].Items;
            int i = items.BinarySearch(e, BySequence);
            if (i >= 0) items.RemoveAt(i);
            // Empty buckets stay: a layer that empties tends to fill again (bullets, effects).
        }
        e.List = null;
        _count--;
        Version++;
    }

    /// <summary>A listed renderer's layer or order changed: it moves to its new bucket.</summary>
    internal void Move(Renderer r)
    {
        Remove(r);
        Insert(r.Entry);
    }

    private void Insert(DrawListEntry e)
    {
        e.Layer = e.Renderer.SortingLayer;
        e.Order = e.Renderer.SortingOrder;
        int b = FindBucket(e.Layer, e.Order);
        if (b < 0)
        {
            b = ~b;
            _buckets.Insert(b, new Bucket(e.Layer, e.Order));
        }
        var items = _buckets[b].Items;
        // New objects come last, so the common case is an append.
        if (items.Count == 0 || BySequence.Compare(items[^1], e) < 0) items.Add(e);
        else
        {
            int i = items.BinarySearch(e, BySequence);
            items.Insert(i < 0 ? ~i : i, e);
        }
        e.List = this;
        _count++;
        Version++;
    }

    private int FindBucket(int layer, int order)
    {
        int lo = 0, hi = _buckets.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            var m = _buckets[mid];
            int c = m.Layer != layer ? m.Layer.CompareTo(layer) : m.Order.CompareTo(order);
            if (c == 0) return mid;
            if (c < 0) lo = mid + 1;
            else hi = mid - 1;
        }
        return ~lo;
    }

    private static readonly IComparer<DrawListEntry> BySequence = Comparer<DrawListEntry>.Create(static (a, b) =>
        a.ObjectSequence != b.ObjectSequence ? a.ObjectSequence.CompareTo(b.ObjectSequence) : a.Sequence.CompareTo(b.Sequence));

    /// <summary>Walks the listed renderers in drawing order without allocating.</summary>
    public Enumerator GetEnumerator() => new(this);

    /// <summary>The listed renderers in drawing order (allocates; for checks and tests).</summary>
    public List<Renderer> ToList()
    {
        var list = new List<Renderer>(_count);
        foreach (var r in this) list.Add(r);
        return list;
    }

    public struct Enumerator
    {
        private readonly List<Bucket> _buckets;
        private int _bucket, _item;

        internal Enumerator(DrawList list)
        {
            _buckets = list._buckets;
            _bucket = 0;
            _item = -1;
        }

        public Renderer Current => _buckets[_bucket].Items[_item].Renderer;

        public bool MoveNext()
        {
            while (_bucket < _buckets.Count)
            {
                if (++_item < _buckets[_bucket].Items.Count) return true;
                _bucket++;
                _item = -1;
            }
            return false;
        }
    }
}
