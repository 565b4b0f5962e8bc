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
/// marker starts: the whole map is built by then.
/// </remarks>
public class EnemyObstacle : Component
{
    private static readonly List<Collider2D> Hits = new();
    private BoxCollider2D? _coll;

    protected override void Start()
    {
        _coll = GetComponent<BoxCollider2D>();
        if (_coll is not null && OverlapsOtherMarker()) _coll.Enabled = false;
    }

    /// <summary>Whether another enabled marker overlaps this one.</summary>
    public bool OverlapsOtherMarker()
    {
        if (_coll is null) return false;
        var p = Transform.Position;
        var centre = new Vector2(p.X + _coll.Offset.X, p.Y + _coll.Offset.Y);
        Hits.Clear();
        Physics2D.OverlapBox(centre, _coll.Size * 0.98f, 0f, Hits);
        foreach (var c in Hits)
            if (c != _coll && c.CompareTag(Tags.EnemyObstacle) && c.GetComponent<EnemyObstacle>() is not null) return true;
        return false;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (_coll is not null && other.CompareTag(Tags.EnemyObstacle) && other.GetComponent<EnemyObstacle>() is not null) _coll.Enabled = false;
    }
}
