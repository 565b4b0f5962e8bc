/*
 * Supplies the concrete tweens that TweenSystem creates, each differing only in what it reads and
 * writes. They share two hooks of Tween: Begin captures the start value from the target, and Apply
 * writes the value for a progress p. Begin has to run before Apply, since Apply works from the
 * state captured there and not from constructor arguments alone. End values are fixed at
 * construction, while start values are read late, so a change to the target between creating and
 * beginning a tween is respected.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tweening;

/// <summary>Which way a rotation tween turns.</summary>
public enum RotateMode
{
    /// <summary>The shorter way round (at most 180 degrees); the end angle is written exactly when the tween ends.</summary>
    Shortest,
    /// <summary>From the start angle to the end angle as numbers, so 0 → 720 turns twice.</summary>
    Full,
}

/// <summary>How a path tween joins its waypoints.</summary>
public enum PathType
{
    /// <summary>Straight segments, travelled at a speed set by their lengths.</summary>
    Linear,
    /// <summary>A smooth Catmull-Rom curve through every waypoint, travelled by arc length.</summary>
    CatmullRom,
}

/// <summary>A value read and written through a getter and a setter.</summary>
internal abstract class GetSetTween<T> : Tween where T : struct
{
    private readonly Func<T>? _getter;
    private readonly Action<T> _setter;
    private readonly T _end;
    private T _start;

    protected GetSetTween(TweenSystem system, object? target, Func<T>? getter, T from, Action<T> setter, T end, float duration)
        : base(system, target, duration)
    {
        _getter = getter;
        _setter = setter;
        _start = from;
        _end = end;
    }

    /// <summary>
    /// Without a getter the start passed to the constructor stands, which is how TweenSystem.Value
    /// supplies its from. With one, that argument is only a filler (0 or default) and is
    /// overwritten here.
    /// </summary>
    private protected override void Begin() { if (_getter is not null) _start = _getter(); }
    private protected override void Apply(float p) => _setter(Lerp(_start, _end, p));
    protected abstract T Lerp(T a, T b, float p);
}

internal sealed class FloatTween(TweenSystem system, object? target, Func<float>? getter, float from, Action<float> setter, float end, float duration)
    : GetSetTween<float>(system, target, getter, from, setter, end, duration)
{
    /// <summary>
    /// p is not clamped, so a value beyond 1 overshoots: from 2 to 6, p = 1.1 gives 6.4.
    /// </summary>
    protected override float Lerp(float a, float b, float p) => a + (b - a) * p;
}

internal sealed class Vector3Tween(TweenSystem system, object? target, Func<Vector3>? getter, Vector3 from, Action<Vector3> setter, Vector3 end, float duration)
    : GetSetTween<Vector3>(system, target, getter, from, setter, end, duration)
{
    protected override Vector3 Lerp(Vector3 a, Vector3 b, float p) => a + (b - a) * p;
}

internal sealed class ColorTween(TweenSystem system, object? target, Func<Color>? getter, Color from, Action<Color> setter, Color end, float duration)
    : GetSetTween<Color>(system, target, getter, from, setter, end, duration)
{
    protected override Color Lerp(Color a, Color b, float p) => Color.Lerp(a, b, p);
}

/// <summary>
/// Begin and Apply each switch on this with a catch-all: an unlisted channel would start from the
/// world position but be written to the local scale, so a new member needs a case in both.
/// </summary>
internal enum TransformChannel { Position, PositionX, PositionY, LocalPosition, Scale }

/// <summary>Position (whole, x or y alone), local position or scale of a transform.</summary>
internal sealed class TransformTween : Tween
{
    private readonly Transform _transform;
    private readonly TransformChannel _channel;
    private readonly Vector3 _end;
    private Vector3 _start;

    public TransformTween(TweenSystem system, Transform transform, TransformChannel channel, Vector3 end, float duration)
        : base(system, transform, duration)
    {
        _transform = transform;
        _channel = channel;
        _end = end;
    }

    private protected override void Begin() => _start = _channel switch
    {
        TransformChannel.LocalPosition => _transform.LocalPosition,
        TransformChannel.Scale => _transform.LocalScale,
        _ => _transform.Position,
    };

    private protected override void Apply(float p)
    {
        // For PositionX and PositionY the other components of _end are zero fillers, so only one
        // component of v is usable. Starting at (10, 50, 0) with x going to 20, p = 0.5 gives v =
        // (15, 25, 0), and only the 15 may be written.
        var v = _start + (_end - _start) * p;
        switch (_channel)
        {
            case TransformChannel.Position: _transform.Position = v; break;
            // The position is read again at each step so that y and z keep whatever others wrote
            // since the last one; the same holds for x and z in the case below.
            case TransformChannel.PositionX: { var q = _transform.Position; q.X = v.X; _transform.Position = q; break; }
            case TransformChannel.PositionY: { var q = _transform.Position; q.Y = v.Y; _transform.Position = q; break; }
            case TransformChannel.LocalPosition: _transform.LocalPosition = v; break;
            default: _transform.LocalScale = v; break;
        }
    }
}

/// <summary>World rotation about z, in degrees.</summary>
internal sealed class RotationTween(TweenSystem system, Transform transform, float end, RotateMode mode, float duration) : Tween(system, transform, duration)
{
    private float _start;
    private float _delta;

    private protected override void Begin()
    {
        _start = transform.Rotation;
        _delta = end - _start;
        if (mode == RotateMode.Shortest)
        {
            // The remainder keeps the sign of the dividend and lies strictly between -360 and 360,
            // so one correction is enough to reach the range above -180 up to 180. From 350 to 10
            // the difference -340 becomes +20; an exact half turn always goes the positive way.
            _delta %= 360f;
            if (_delta > 180f) _delta -= 360f;
            else if (_delta <= -180f) _delta += 360f;
        }
    }

    /// <summary>
    /// Start plus delta can differ from the end angle by whole turns: 350 + 20 is 370 where 10 was
    /// asked for, hence the exact write at p = 1.
    /// </summary>
    private protected override void Apply(float p) => transform.Rotation = p == 1f ? end : _start + _delta * p;
}

/// <summary>World position along a path from the start position through the waypoints, by arc length.</summary>
internal sealed class PathTween : Tween
{
    private const int CurveSamplesPerSegment = 16;
    private readonly Transform _transform;
    private readonly Vector3[] _waypoints;
    private readonly PathType _type;
    /// <summary>
    /// Empty until Begin fills both arrays, which run parallel; Apply indexes their last element
    /// and would throw before that.
    /// </summary>
    private Vector3[] _points = [];
    private float[] _lengths = []; // arc length from the start to each point

    public PathTween(TweenSystem system, Transform transform, IReadOnlyList<Vector3> waypoints, PathType type, float duration)
        : base(system, transform, duration)
    {
        if (waypoints.Count == 0) throw new ArgumentException("a path needs at least one waypoint", nameof(waypoints));
        _transform = transform;
        // Copied so that later changes to the caller's list do not alter the path.
        _waypoints = [.. waypoints];
        _type = type;
    }

    private protected override void Begin()
    {
        var nodes = new Vector3[_waypoints.Length + 1];
        nodes[0] = _transform.Position;
        _waypoints.CopyTo(nodes, 1);
        _points = _type == PathType.Linear ? nodes : SampleCurve(nodes);
        _lengths = new float[_points.Length];
        for (int i = 1; i < _points.Length; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(_points[i - 1], _points[i]);
    }

    private static Vector3[] SampleCurve(Vector3[] nodes)
    {
        int segments = nodes.Length - 1;
        // Each segment contributes its first node and 15 points after it, and the final node is
        // added once at the end: 2 waypoints make 3 nodes, 2 segments and 33 points.
        var points = new Vector3[segments * CurveSamplesPerSegment + 1];
        for (int s = 0; s < segments; s++)
        {
            // The curve needs a neighbour on either side of the segment; at the two ends the end
            // node itself is repeated.
            var p0 = nodes[Math.Max(0, s - 1)];
            var p1 = nodes[s];
            var p2 = nodes[s + 1];
            var p3 = nodes[Math.Min(nodes.Length - 1, s + 2)];
            for (int k = 0; k < CurveSamplesPerSegment; k++)
                points[s * CurveSamplesPerSegment + k] = CatmullRom(p0, p1, p2, p3, k / (float)CurveSamplesPerSegment);
        }
        points[^1] = nodes[^1];
        return points;
    }

    private static Vector3 CatmullRom(Vector3 p0, Vector3 p1, Vector3 p2, Vector3 p3, float t)
    {
        float t2 = t * t, t3 = t2 * t;
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }

    private protected override void Apply(float p)
    {
        float total = _lengths[^1];
        // A path without length has nothing to search or divide by, so it is settled here.
        // Overshoot from p above 1 is cut off at the last point.
        if (p >= 1f || total <= 0f) { _transform.Position = p >= 1f ? _points[^1] : _points[0]; return; }
        if (p <= 0f) { _transform.Position = _points[0]; return; }
        float at = p * total;
        // The lengths never decrease, as the search requires. A miss returns the complement of the
        // first larger entry. For lengths 0, 5, 11 and p = 0.5, at is 5.5, hi becomes 2, lo is 1
        // and f is 0.5 / 6. As at lies between 0 and the total, both indices stay in range.
        int hi = Array.BinarySearch(_lengths, at);
        if (hi >= 0) { _transform.Position = _points[hi]; return; }
        hi = ~hi;
        int lo = hi - 1;
        float span = _lengths[hi] - _lengths[lo];
        float f = span <= 0f ? 0f : (at - _lengths[lo]) / span;
        _transform.Position = Vector3.Lerp(_points[lo], _points[hi], f);
    }
}

/// <summary>A sprite renderer's colour, or its alpha alone (the colour channels are left to others).</summary>
internal sealed class SpriteColorTween(TweenSystem system, SpriteRenderer renderer, Color end, bool alphaOnly, float duration)
    : Tween(system, renderer, duration)
{
    private Color _start;

    private protected override void Begin() => _start = renderer.Color;

    private protected override void Apply(float p)
    {
        // Takes red, green and blue from the current colour rather than from _start, so a tint
        // running alongside is kept; those channels of end are ignored.
        if (alphaOnly) renderer.Color = renderer.Color with { A = _start.A + (end.A - _start.A) * p };
        else renderer.Color = Color.Lerp(_start, end, p);
    }
}
