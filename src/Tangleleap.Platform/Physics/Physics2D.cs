using Tangleleap.Platform.Core;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Tangleleap.Platform.Physics;

/// <summary>The result of a ray cast; false (no <see cref="Collider"/>) when nothing was hit.</summary>
public readonly record struct RaycastHit2D(Collider2D? Collider, Vector2 Point, Vector2 Normal, float Distance, float Fraction)
{
    /// <summary>Whether something was hit.</summary>
    public static implicit operator bool(RaycastHit2D hit) => hit.Collider is not null;

    /// <summary>The hit collider's body, if it has one.</summary>
    public Rigidbody2D? Rigidbody => Collider?.AttachedRigidbody;
}

/// <summary>
/// Queries over the current engine's physics world: overlap of a box or a point, and ray casts.
/// Layer masks are bit masks of <see cref="GameObject.Layer"/> values (−1: every layer).
/// </summary>
/// <remarks>Queries see the positions of the last step, and of transforms set since then. Triggers are reported
/// unless <c>includeTriggers</c> is false. The list overloads do not allocate.</remarks>
public static class Physics2D
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    private static PhysicsWorld World => Engine.Current.GetOrAddSystem<PhysicsWorld>();

    /// <summary>World gravity of the current engine.</summary>
    public static Vector2 Gravity { get => World.Gravity; set => World.Gravity = value; }

    /// <summary>Sets whether two layers collide in the current engine (see <see cref="PhysicsSettings.SetLayerCollision"/>).</summary>
    public static void IgnoreLayerCollision(int a, int b, bool ignore = true) => World.SetLayerCollision(a, b, !ignore);

    /// <summary>The first collider (in world order) overlapping the box, or null.</summary>
    public static Collider2D? OverlapBox(Vector2 center, Vector2 size, float angleDegrees = 0f, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var q = Query.For(World);
        q.Collect(center, size, angleDegrees, layerMask, includeTriggers, null, firstOnly: true);
        return q.First;
    }

    /// <summary>Adds every collider overlapping the box to <paramref name="results"/> and returns how many were added.</summary>
    public static int OverlapBox(Vector2 center, Vector2 size, float angleDegrees, List<Collider2D> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var q = Query.For(World);
        return q.Collect(center, size, angleDegrees, layerMask, includeTriggers, results, firstOnly: false);
    }

    /// <summary>The first collider containing the point, or null.</summary>
    public static Collider2D? OverlapPoint(Vector2 point, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var q = Query.For(World);
        q.CollectPoint(point, layerMask, includeTriggers, null, firstOnly: true);
        return q.First;
    }

    /// <summary>Adds every collider containing the point to <paramref name="results"/> and returns how many were added.</summary>
    public static int OverlapPoint(Vector2 point, List<Collider2D> results, int layerMask = AllLayers, bool includeTriggers = true)
    {
        var q = Query.For(World);
        return q.CollectPoint(point, layerMask, includeTriggers, results, firstOnly: false);
    }

    /// <summary>The nearest collider hit by the ray from <paramref name="origin"/> along <paramref name="direction"/>
    /// within <paramref name="distance"/>. A ray starting inside a collider does not hit it.</summary>
    public static RaycastHit2D Raycast(Vector2 origin, Vector2 direction, float distance = 1000f, int layerMask = AllLayers, bool includeTriggers = true)
    {
        if (direction == Vector2.Zero || !(distance > 0f)) return default;
        var q = Query.For(World);
        return q.Ray(origin, Vector2.Normalize(direction), distance, layerMask, includeTriggers);
    }

    /// <summary>Reusable query state, one per world (queries run on the engine's thread).</summary>
    private sealed class Query
    {
        private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<PhysicsWorld, Query> Table = new();
        private readonly PhysicsWorld _world;
        private readonly QueryReportFixtureDelegate _boxCallback, _pointCallback;
        private readonly RayCastReportFixtureDelegate _rayCallback;
        // The query box in world space, with the skin every Aether polygon has.
        private readonly AVec[] _box = new AVec[4];
        private AVec _point;
        private int _mask;
        private bool _triggers, _firstOnly;
        private List<Collider2D>? _results;
        private int _count;
        private Fixture? _hit;
        private AVec _hitPoint, _hitNormal;
        private float _hitFraction;

        private static readonly float BoxRadius = nkast.Aether.Physics2D.Settings.PolygonRadius;

        public Collider2D? First;

        private Query(PhysicsWorld world)
        {
            _world = world;
            _boxCallback = OnBox;
            _pointCallback = OnPoint;
            _rayCallback = OnRay;
        }

        public static Query For(PhysicsWorld world) => Table.GetValue(world, static w => new Query(w));

        private bool Accepts(Fixture f, out Collider2D collider)
        {
            collider = null!;
            if (f.Tag is not Collider2D c || !c.IsAlive) return false;
            if (f.IsSensor && !_triggers) return false;
            if (!_world.LayerInMask(c.GameObject.Layer, _mask)) return false;
            collider = c;
            return true;
        }

        private bool Add(Collider2D c)
        {
            if (First is null) First = c;
            _results?.Add(c);
            _count++;
            return !_firstOnly;
        }

        public int Collect(Vector2 center, Vector2 size, float angle, int mask, bool triggers, List<Collider2D>? results, bool firstOnly)
        {
            Begin(mask, triggers, results, firstOnly);
            float hx = MathF.Abs(size.X) * 0.5f, hy = MathF.Abs(size.Y) * 0.5f;
            hx = MathF.Max(hx, 1e-4f); hy = MathF.Max(hy, 1e-4f);
            float radians = angle * (MathF.PI / 180f), c = MathF.Cos(radians), s = MathF.Sin(radians);
            // Corners counter-clockwise from the lower left, rotated about the centre.
            ReadOnlySpan<float> cx = [-hx, hx, hx, -hx], cy = [-hy, -hy, hy, hy];
            var lower = new AVec(float.MaxValue, float.MaxValue);
            var upper = new AVec(float.MinValue, float.MinValue);
            for (int i = 0; i < 4; i++)
            {
                var p = new AVec(center.X + cx[i] * c - cy[i] * s, center.Y + cx[i] * s + cy[i] * c);
                _box[i] = p;
                lower = new AVec(MathF.Min(lower.X, p.X), MathF.Min(lower.Y, p.Y));
                upper = new AVec(MathF.Max(upper.X, p.X), MathF.Max(upper.Y, p.Y));
            }
            var skin = new AVec(BoxRadius, BoxRadius);
            var aabb = new AABB(lower - skin, upper + skin);
            _world.World.QueryAABB(_boxCallback, ref aabb);
            return _count;
        }

        public int CollectPoint(Vector2 point, int mask, bool triggers, List<Collider2D>? results, bool firstOnly)
        {
            Begin(mask, triggers, results, firstOnly);
            _point = new AVec(point.X, point.Y);
            var aabb = new AABB(new AVec(point.X - 1e-4f, point.Y - 1e-4f), new AVec(point.X + 1e-4f, point.Y + 1e-4f));
            _world.World.QueryAABB(_pointCallback, ref aabb);
            return _count;
        }

        public RaycastHit2D Ray(Vector2 origin, Vector2 dir, float distance, int mask, bool triggers)
        {
            Begin(mask, triggers, null, true);
            _hit = null;
            _hitFraction = 1f;
            var p1 = new AVec(origin.X, origin.Y);
            var p2 = new AVec(origin.X + dir.X * distance, origin.Y + dir.Y * distance);
            _world.World.RayCast(_rayCallback, p1, p2);
            if (_hit is null) return default;
            return new RaycastHit2D((Collider2D)_hit.Tag, new Vector2(_hitPoint.X, _hitPoint.Y), new Vector2(_hitNormal.X, _hitNormal.Y),
                _hitFraction * distance, _hitFraction);
        }

        private void Begin(int mask, bool triggers, List<Collider2D>? results, bool firstOnly)
        {
            _mask = mask; _triggers = triggers; _results = results; _firstOnly = firstOnly; _count = 0; First = null;
        }

        private bool OnBox(Fixture f)
        {
            if (!Accepts(f, out var c)) return true;
            f.Body.GetTransform(out var xf);
            if (f.Shape is not PolygonShape shape) return true;
            Span<AVec> other = stackalloc AVec[ShapeOverlap.MaxVertices];
            int n = ShapeOverlap.ToWorld(shape, ref xf, other);
            if (!ShapeOverlap.Test(_box, BoxRadius, other[..n], shape.Radius)) return true;
            return Add(c);
        }

        private bool OnPoint(Fixture f)
        {
            if (!Accepts(f, out var c)) return true;
            if (!f.TestPoint(ref _point)) return true;
            return Add(c);
        }

        private float OnRay(Fixture f, AVec point, AVec normal, float fraction)
        {
            if (!Accepts(f, out _)) return -1f; // ignore this fixture and go on
            if (fraction < _hitFraction || _hit is null)
            {
                _hit = f; _hitPoint = point; _hitNormal = normal; _hitFraction = fraction;
            }
            return fraction; // clip the ray to the nearest hit so far
        }
    }
}
