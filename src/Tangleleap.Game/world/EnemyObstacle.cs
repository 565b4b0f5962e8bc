using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>
/// An invisible marker that turns walking enemies round. Markers that overlap another marker switch themselves off
/// (both of them), so the markers of two boxes that join cancel and enemies walk across the joint.
/// </summary>
/// <remarks>
/// Markers are static, and static triggers never report each other, so the overlap is looked up once when the
/// marker starts: the whole map is built by then. The first of two overlapping markers to start switches off both:
/// a marker switched off is out of the world, so the second would no longer find the first and stay on.
/// Nothing switches a marker back on: the solid boxes never move.
/// </remarks>
public class EnemyObstacle : Component
{
    private static readonly List<Collider2D> Hits = new();
    private BoxCollider2D? _coll;

    protected override void Start()
    {
        _coll ??= GetComponent<BoxCollider2D>();
        if (_coll is null || !_coll.Enabled) return;
        Hits.Clear();
        OverlappingMarkers(Hits);
        if (Hits.Count == 0) return;
        _coll.Enabled = false;
        foreach (var c in Hits) c.Enabled = false;
        Hits.Clear();
    }

    /// <summary>Whether another enabled marker overlaps this one.</summary>
    public bool OverlapsOtherMarker()
    {
        Hits.Clear();
        OverlappingMarkers(Hits);
        bool any = Hits.Count > 0;
        Hits.Clear();
        return any;
    }

    /// <summary>The colliders of the other enabled markers overlapping this one (the list is not cleared first).</summary>
    private void OverlappingMarkers(List<Collider2D> into)
    {
        _coll ??= GetComponent<BoxCollider2D>();
        if (_coll is null) return;
        var p = Transform.Position;
        var centre = new Vector2(p.X + _coll.Offset.X, p.Y + _coll.Offset.Y);
        int from = into.Count;
        Physics2D.OverlapBox(centre, _coll.Size * 0.98f, 0f, into);
        for (int i = into.Count - 1; i >= from; i--)
            if (!IsOtherMarker(into[i])) into.RemoveAt(i);
    }

    private bool IsOtherMarker(Collider2D c) =>
        c != _coll && c.CompareTag(Tags.EnemyObstacle) && c.GetComponent<EnemyObstacle>() is not null;
}
