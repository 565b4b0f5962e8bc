using Tangleleap.Platform.Core;
using Transform = Tangleleap.Platform.Core.Transform;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tangleleap.Platform.Physics;

/// <summary>
/// Base of the collider components: a shape on the nearest <see cref="Rigidbody2D"/> of its object or a parent,
/// or on a static body of its own when there is none.
/// </summary>
/// <remarks>
/// <para>The shape follows its object's position, rotation and scale: moving the object (or a parent) by its
/// transform moves the shape at once. While the collider is disabled, its object is off or it is destroyed,
/// it is out of the world; its contacts then end at the next step, with exit callbacks (see Physics/README.md).</para>
/// <para>The object's <see cref="GameObject.Layer"/> picks the row of the layer collision matrix.</para>
/// </remarks>
public abstract partial class Collider2D
{
    private const int MaxOutline = 8;
    private readonly AVec[] _built = new AVec[MaxOutline];
    private int _builtCount;
    private bool _isTrigger;
    private Vector2 _offset;
    private PhysicsMaterial? _material;
    private PhysicsWorld? _world;
    private Body? _ownBody;
    private Vector3 _ownScale;
    // The shape last taken off a rigidbody's body: put back as it is when the collider comes back to that body
    // with the same outline (a pooled shot spawned again, an object switched off and on).
    private Fixture? _spare;
    private Body? _spareBody;

    internal int Id { get; private set; }
    internal Fixture? Fixture { get; private set; }

    /// <summary>The body this collider is a shape of (null: a static collider).</summary>
    public Rigidbody2D? AttachedRigidbody { get; private set; }

    /// <summary>A trigger reports overlaps (enter, stay, exit) and does not block.</summary>
    public bool IsTrigger
    {
        get => _isTrigger;
        set { if (_isTrigger == value) return; _isTrigger = value; Rebuild(); }
    }

    /// <summary>Centre of the shape in its object's local space (scaled with the object).</summary>
    public Vector2 Offset
    {
        get => _offset;
        set { if (_offset == value) return; _offset = value; Rebuild(); }
    }

    /// <summary>Friction and bounciness (null: <see cref="PhysicsMaterial.Default"/>).</summary>
    public PhysicsMaterial? Material
    {
        get => _material;
        set
        {
            _material = value;
            if (Fixture is null) return;
            var m = value ?? PhysicsMaterial.Default;
            Fixture.Friction = m.Friction;
            Fixture.Restitution = m.Bounciness;
        }
    }

    /// <summary>Whether the collider is in the physics world now.</summary>
    public bool InWorld => Fixture is not null && Fixture.Body.Enabled;

    /// <summary>World-space bounding box of the shape (the object's position when it is out of the world).</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            if (Fixture is null || Fixture.ProxyCount == 0)
            {
                var p = Transform.Position;
                return (new Vector2(p.X, p.Y), new Vector2(p.X, p.Y));
            }
            Fixture.Body.GetTransform(out var xf);
            Fixture.Shape.ComputeAABB(out var aabb, ref xf, 0);
            float skin = Fixture.Shape.Radius; // Aether's polygon skin is not part of the box we were given
            return (new Vector2(aabb.LowerBound.X + skin, aabb.LowerBound.Y + skin), new Vector2(aabb.UpperBound.X - skin, aabb.UpperBound.Y - skin));
        }
    }

    /// <summary>Whether the world point lies inside the shape.</summary>
    public bool OverlapPoint(Vector2 point)
    {
        if (!InWorld) return false;
        var p = new AVec(point.X, point.Y);
        return Fixture!.TestPoint(ref p);
    }

    /// <summary>Whether this collider touches (solid) or overlaps (trigger) <paramref name="other"/> after the last step.</summary>
    public bool IsTouching(Collider2D other) => _world is not null && _world.AreTouching(this, other);

    /// <summary>Writes the outline of the shape (counter-clockwise, in the object's local space, before scaling by
    /// the transform) into <paramref name="points"/> and returns the point count (at most 8).</summary>
    protected abstract int GetLocalOutline(Span<Vector2> points);

    /// <summary>Builds the shape again (call after a change of its size).</summary>
    protected void Rebuild()
    {
        if (_world is null) return;
        Reattach();
    }

    // ---- lifecycle ----

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _world = Engine.GetOrAddSystem<PhysicsWorld>();
        Id = _world.Register(this);
        Transform.Changed += OnTransformChanged;
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => Attach();

    /// <inheritdoc />
    protected internal override void OnDisable() => Detach();

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        Detach();
        _spare = null;
        _spareBody = null;
        if (_world is null) return;
        Transform.Changed -= OnTransformChanged;
        _world.Unregister(this);
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        _world = null; _ownBody = null; Fixture = null; AttachedRigidbody = null; Id = 0; _builtCount = 0;
        _spare = null; _spareBody = null;
    }

    internal Vector2 VelocityOfBody() => AttachedRigidbody?.Velocity ?? Vector2.Zero;

    internal void Reattach()
    {
        Detach();
        if (IsActiveAndEnabled && Awoken) Attach();
    }

    private void Attach()
    {
        if (_world is null || Fixture is not null || !IsAlive) return;
        var rb = FindBody();
        AttachedRigidbody = rb;
        Body body;
        if (rb is null)
        {
            var p = Transform.Position;
            _ownBody = _world.CreateBody(new Vector2(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f), BodyType.Static);
            body = _ownBody;
        }
        else body = rb.Body!;

        _ownScale = Transform.LossyScale;
        float density = rb is { BodyType: RigidbodyType2D.Dynamic } ? 1f : 0f;
        Span<AVec> outline = stackalloc AVec[MaxOutline];
        int n = ComputeOutline(rb, outline);
        Fixture fixture;
        if (_spare is { } spare && _spareBody == body && SameOutline(outline[..n]) && spare.Shape.Density == density)
        {
            body.Add(spare);
            fixture = spare;
        }
        else
        {
            outline[..n].CopyTo(_built);
            _builtCount = n;
            var vertices = new Vertices(n);
            for (int i = 0; i < n; i++) vertices.Add(outline[i]);
            fixture = body.CreateFixture(new PolygonShape(vertices, density));
        }
        _spare = null;
        _spareBody = null;
        fixture.Tag = this;
        fixture.IsSensor = _isTrigger;
        var m = _material ?? PhysicsMaterial.Default;
        fixture.Friction = m.Friction;
        fixture.Restitution = m.Bounciness;
        Fixture = fixture;
        if (_ownBody is not null) _ownBody.Enabled = true;
        rb?.ApplyMass();
        // What sleeps here (its own body included) looks again at the new shape.
        _world.WakeAround(fixture);
    }

    /// <summary>Takes the shape out of the world (disabling, destroying, rebuilding).</summary>
    internal void Detach()
    {
        if (Fixture is null) return;
        var fixture = Fixture;
        Fixture = null;
        // What sleeps on or against the shape notices that it is gone.
        if (fixture.Body.Enabled) _world!.WakeAround(fixture);
        if (_ownBody is not null)
        {
            _world!.RemoveBody(_ownBody);
            _ownBody = null;
        }
        else
        {
            var body = fixture.Body;
            body.Remove(fixture);
            _spare = fixture;
            _spareBody = body;
            AttachedRigidbody?.ApplyMass();
        }
        AttachedRigidbody = null;
    }

    /// <summary>Whether <paramref name="outline"/> is the outline the shape was last built with.</summary>
    private bool SameOutline(ReadOnlySpan<AVec> outline)
    {
        if (outline.Length != _builtCount) return false;
        for (int i = 0; i < outline.Length; i++)
            if (MathF.Abs(outline[i].X - _built[i].X) >= 1e-5f || MathF.Abs(outline[i].Y - _built[i].Y) >= 1e-5f) return false;
        return true;
    }

    private Rigidbody2D? FindBody()
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
                if (comps[i] is Rigidbody2D { Body: not null, PendingDestroy: false } rb) return rb;
        }
        return null;
    }

    private void OnTransformChanged(Transform t)
    {
        if (Fixture is null) return;
        if (_ownBody is not null)
        {
            var p = Transform.Position;
            // A static shape moved by hand: what sleeps where it was and where it is now looks again.
            _world!.WakeAround(Fixture);
            _ownBody.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f));
            _world.WakeAround(Fixture);
            if (Transform.LossyScale == _ownScale) return;
        }
        else if (AttachedRigidbody is not null && AttachedRigidbody.Transform == Transform)
        {
            // Moving the body's own object only moves the body; only a change of scale changes the shape.
            if (Transform.LossyScale == _ownScale) return;
        }
        Span<AVec> now = stackalloc AVec[MaxOutline];
        int n = ComputeOutline(AttachedRigidbody, now);
        if (!SameOutline(now[..n])) Reattach();
    }

    /// <summary>The outline in the frame of the body it goes on (the rigidbody's object, or this object for a static body).</summary>
    private int ComputeOutline(Rigidbody2D? rb, Span<AVec> result)
    {
        Span<Vector2> local = stackalloc Vector2[MaxOutline];
        int n = GetLocalOutline(local);
        var frame = rb?.Transform ?? Transform;
        var fp = frame.Position;
        float fr = -frame.Rotation * (MathF.PI / 180f);
        float c = MathF.Cos(fr), s = MathF.Sin(fr);
        for (int i = 0; i < n; i++)
        {
            var w = Transform.TransformPoint(new Vector3(local[i].X + _offset.X, local[i].Y + _offset.Y, 0f));
            float dx = w.X - fp.X, dy = w.Y - fp.Y;
            result[i] = new AVec(dx * c - dy * s, dx * s + dy * c);
        }
        // A mirrored scale turns the outline clockwise; Aether wants it counter-clockwise.
        float area = 0f;
        for (int i = 0; i < n; i++)
        {
            var a = result[i]; var b = result[(i + 1) % n];
            area += a.X * b.Y - b.X * a.Y;
        }
        if (area < 0f) result[..n].Reverse();
        return n;
    }
}
