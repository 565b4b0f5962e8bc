using Tangleleap.Platform.Core;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using AWorld = nkast.Aether.Physics2D.Dynamics.World;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using nkast.Aether.Physics2D.Dynamics.Contacts;
using Vector2 = System.Numerics.Vector2;

namespace Tangleleap.Platform.Physics;

/// <summary>
/// The engine's 2D physics: one Aether world, stepped once per engine physics step, with the bodies and
/// colliders of the scene as components. Reach it with <c>engine.GetOrAddSystem&lt;PhysicsWorld&gt;()</c>.
/// </summary>
/// <remarks>
/// <para>One step (<see cref="OnFixedStep"/>, after the FixedUpdate callbacks):</para>
/// <list type="number">
/// <item><description>Bodies and colliders destroyed since the last step leave the simulation.</description></item>
/// <item><description>Each awake dynamic body gets gravity × its gravity scale, the carry of the kinematic ground
/// it stands on, and its linear drag (applied to its velocity relative to that ground).</description></item>
/// <item><description>The Aether world steps; kinematic bodies sent with <see cref="Rigidbody2D.MovePosition"/>
/// get their own velocity back.</description></item>
/// <item><description>Body positions and rotations are written back into the transforms (silently).</description></item>
/// <item><description>This step's touching solid pairs and overlapping trigger pairs are compared with the last
/// step's: begin and stay go out in the order found, then the ends.</description></item>
/// </list>
/// <para>Trigger pairs are found around the colliders of awake non-static bodies through Aether's tree, each pair of
/// two such bodies tested once. Sleeping bodies (<see cref="Rigidbody2D.Sleep"/>) are not moved nor queried; a
/// trigger pair whose two sides rest is parked until one of them wakes, and pairs of two resting sides get no stay
/// callbacks, so the step costs what is awake.</para>
/// <para>Before Aether steps, the static and kinematic bodies that a dynamic body could pass through or sink into
/// this step are switched into its continuous (time-of-impact) pass; all others stay out of it.</para>
/// <para>Contact rules: see Physics/README.md. Nothing here allocates per step once the pair pools have grown; Aether's
/// continuous pass allocates a little for each pair it examines.</para>
/// </remarks>
public sealed class PhysicsWorld : EngineSystem
{
    private readonly AWorld _world;
    private readonly uint[] _layerMasks = new uint[PhysicsSettings.LayerCount];
    private readonly List<Rigidbody2D> _bodies = new(128);
    private readonly List<Collider2D> _colliders = new(512);

    // Contact pairs: this step's and the last step's, keyed by the two collider ids.
    private readonly Dictionary<long, ContactPair> _pairs = new(256);
    private List<ContactPair> _current = new(256);
    private List<ContactPair> _previous = new(256);
    // Trigger pairs whose two sides rest: kept without being looked at until a side wakes (see GatherTriggerPairs).
    private readonly List<ContactPair> _parked = new(256);
    private bool _restChanged;
    private readonly Stack<ContactPair> _pairPool = new();
    private readonly List<ContactPair> _ended = new(64);
    private readonly Dictionary<long, Vector2> _approach = new(64);
    private readonly List<Rigidbody2D> _restCandidates = new(16);
    private int _stamp;
    private int _nextColliderId = 1;
    private bool _dispatching;

    // Continuous pass state: the static and kinematic bodies switched into Aether's time-of-impact pass for this step.
    private readonly QueryReportFixtureDelegate _continuousQuery;
    private readonly List<Body> _continuous = new(16);
    private Body? _sweepBody;
    private AABB _sweepStart, _sweepPath;
    private AVec _sweepTravel;
    private float _sweepDt;

    // Trigger query state (the query delegate is made once).
    private readonly QueryReportFixtureDelegate _triggerQuery;
    private Collider2D? _queryCollider;
    private int _queryIndex;
    private nkast.Aether.Physics2D.Common.Transform _queryTransform;

    // Waking the sleeping bodies around a shape that changed (the query delegate is made once).
    private readonly QueryReportFixtureDelegate _wakeQuery;

    /// <summary>Makes an empty world with the project's gravity.</summary>
    public PhysicsWorld()
    {
        // Aether's own gravity stays zero: every dynamic body gets gravity × its scale from us, once per step.
        _world = new AWorld(new AVec(0f, 0f));
        Gravity = PhysicsSettings.DefaultGravity;
        Array.Fill(_layerMasks, uint.MaxValue);
        _world.ContactManager.ContactFilter = ShouldCollide;
        _world.ContactManager.PreSolve = PreSolve;
        // One thread: the same inputs give the same positions, and the step allocates nothing for task fan-out.
        _world.ContactManager.VelocityConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.PositionConstraintsMultithreadThreshold = int.MaxValue;
        _world.ContactManager.CollideMultithreadThreshold = int.MaxValue;
        _triggerQuery = OnTriggerCandidate;
        _continuousQuery = OnContinuousCandidate;
        _wakeQuery = OnWakeCandidate;
    }

    /// <summary>Physics runs before the frame's other systems in each hook.</summary>
    public override int Order => -100;

    /// <summary>World gravity in units/s² (scaled per body by <see cref="Rigidbody2D.GravityScale"/>).</summary>
    public Vector2 Gravity { get; set; }

    /// <summary>The wrapped Aether world (for queries the components do not cover; do not add bodies to it directly).</summary>
    public AWorld World => _world;

    /// <summary>Physics steps run so far.</summary>
    public int StepCount => _stamp;

    /// <summary>Static and kinematic bodies switched into Aether's continuous pass, added up over all steps.</summary>
    internal long ContinuousMarks { get; private set; }

    /// <summary>Number of contact pairs (solid and trigger) touching after the last step.</summary>
    public int ContactPairCount
    {
        get
        {
            int n = _current.Count;
            for (int i = 0; i < _parked.Count; i++) if (_parked[i].Parked) n++;
            return n;
        }
    }

    /// <summary>A body fell asleep or woke: the resting pairs are looked over in the next trigger pass.</summary>
    internal void NoteRestChanged() => _restChanged = true;

    // ---- layer matrix ----

    /// <summary>Whether objects on layers <paramref name="a"/> and <paramref name="b"/> collide and trigger each other.</summary>
    public void SetLayerCollision(int a, int b, bool collide)
    {
        CheckLayer(a); CheckLayer(b);
        if (collide) { _layerMasks[a] |= 1u << b; _layerMasks[b] |= 1u << a; }
        else { _layerMasks[a] &= ~(1u << b); _layerMasks[b] &= ~(1u << a); }
        // Pairs at rest are not looked at again until a side wakes: a new matrix is looked at everywhere.
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].WakeUp();
    }

    /// <summary>Whether layers <paramref name="a"/> and <paramref name="b"/> collide.</summary>
    public bool GetLayerCollision(int a, int b)
    {
        CheckLayer(a); CheckLayer(b);
        return (_layerMasks[a] & (1u << b)) != 0;
    }

    internal bool LayersCollide(int a, int b) =>
        (uint)a < PhysicsSettings.LayerCount && (uint)b < PhysicsSettings.LayerCount && (_layerMasks[a] & (1u << b)) != 0;

    internal bool LayerInMask(int layer, int mask) => (uint)layer < 32 && (mask & (1 << layer)) != 0;

    private static void CheckLayer(int layer)
    {
        if ((uint)layer >= PhysicsSettings.LayerCount)
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "layers are 0–31");
    }

    // ---- registration (called by the components) ----

    internal void Register(Rigidbody2D body) => _bodies.Add(body);
    internal void Unregister(Rigidbody2D body) => _bodies.Remove(body);

    internal int Register(Collider2D collider)
    {
        _colliders.Add(collider);
        return _nextColliderId++;
    }

    internal void Unregister(Collider2D collider) => _colliders.Remove(collider);

    internal Body CreateBody(Vector2 position, float radians, BodyType type)
    {
        if (_world.IsLocked) throw new InvalidOperationException("bodies cannot be made while the physics world steps");
        var body = _world.CreateBody(new AVec(position.X, position.Y), radians, type);
        body.SleepingAllowed = false; // we feed gravity ourselves; a sleeping body would miss the loss of its ground
        // Out of Aether's time-of-impact pass unless a step needs it there (see MarkContinuousPairs).
        body.IgnoreCCD = true;
        return body;
    }

    internal void RemoveBody(Body body)
    {
        if (body.World == _world) _world.Remove(body);
    }

    // ---- sleeping bodies ----

    /// <summary>
    /// Wakes every sleeping body whose shapes are near <paramref name="fixture"/> where it is now: called when a shape
    /// appears, leaves, moves by itself or changes, so that what rests on it or against it looks again.
    /// </summary>
    internal void WakeAround(Fixture fixture)
    {
        if (fixture.Body is not { } body || body.World != _world) return;
        body.GetTransform(out var xf);
        fixture.Shape.ComputeAABB(out var box, ref xf, 0);
        var margin = new AVec(WakeMargin, WakeMargin);
        var query = new AABB(box.LowerBound - margin, box.UpperBound + margin);
        _world.QueryAABB(_wakeQuery, ref query);
    }

    /// <summary><see cref="WakeAround(Fixture)"/> for every shape of <paramref name="body"/>.</summary>
    internal void WakeAround(Body body)
    {
        var fixtures = body.FixtureList;
        for (int f = 0; f < fixtures.Count; f++) WakeAround(fixtures[f]);
    }

    // More than a shape's skin and the seam tolerance: a body resting on a shape is within this of it.
    private const float WakeMargin = 0.1f;

    private static bool OnWakeCandidate(Fixture fixture)
    {
        if (fixture.Body is { Awake: false, Tag: Rigidbody2D rb }) rb.WakeUp();
        return true;
    }

    /// <summary>Whether <paramref name="c"/> neither moves nor can start moving by itself: static, or on a sleeping body.</summary>
    private static bool Rests(Collider2D c) => c.AttachedRigidbody is not { } rb || rb.AtRest;

    /// <summary>Whether a trigger pair may stay parked: both sides in the world and at rest since the last trigger pass
    /// looked at them, and still a pair that the layers and trigger flags allow.</summary>
    private bool StillParked(ContactPair p) =>
        p.A.IsAlive && p.B.IsAlive && p.A.InWorld && p.B.InWorld
        && RestedSinceLastPass(p.A) && RestedSinceLastPass(p.B)
        && (p.A.IsTrigger || p.B.IsTrigger)
        && LayersCollide(p.A.GameObject.Layer, p.B.GameObject.Layer);

    /// <summary>Whether <paramref name="c"/> has been at rest since the last trigger pass looked at it.</summary>
    private static bool RestedSinceLastPass(Collider2D c) =>
        c.AttachedRigidbody is not { } rb || rb.BodyType == RigidbodyType2D.Static || rb.IsSleeping && !rb.TriggerPassDue;

    /// <summary>Re-resolves the body of every collider on <paramref name="root"/>'s object and below it.</summary>
    /// <summary>
    /// Gives the shapes on <paramref name="body"/> the density a body of <paramref name="type"/> has (only a dynamic
    /// body's shapes weigh), in place: a body that changes its type every jump keeps its shapes and their contacts
    /// (the body's own type change lets the contacts be found anew), and wakes what rests against it.
    /// </summary>
    internal void RefreshDensities(Body body, RigidbodyType2D type)
    {
        float density = type == RigidbodyType2D.Dynamic ? 1f : 0f;
        var fixtures = body.FixtureList;
        for (int f = 0; f < fixtures.Count; f++) fixtures[f].Shape.Density = density;
        WakeAround(body);
    }

    internal void ReattachColliders(Transform root)
    {
        for (int i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            for (var t = c.Transform; t is not null; t = t.Parent)
                if (t == root) { c.Reattach(); break; }
        }
    }

    // ---- the step ----

    /// <inheritdoc />
    protected internal override void OnFixedStep(float dt)
    {
        RemoveDestroyed();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].BeforeStep(dt);
        _approach.Clear();
        MarkContinuousPairs(dt);
        _world.Step(dt);
        ContinuousMarks += _continuous.Count;
        for (int i = 0; i < _continuous.Count; i++) _continuous[i].IgnoreCCD = true;
        _continuous.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].AfterStep();
        _stamp++;
        GatherSolidPairs();
        GatherTriggerPairs();
        Dispatch();
    }

    private void RemoveDestroyed()
    {
        for (int i = 0; i < _bodies.Count; i++)
            if (!_bodies[i].IsAlive) _bodies[i].Suspend();
        for (int i = 0; i < _colliders.Count; i++)
            if (!_colliders[i].IsAlive) _colliders[i].Detach();
    }

    /// <summary>
    /// Picks the static and kinematic bodies that take part in Aether's time-of-impact pass this step: those a dynamic
    /// body could sink into by more than <see cref="PhysicsSettings.ContinuousTolerance"/>, or pass through, within
    /// the step while not touching them yet. Everything else is left to the discrete solver, which keeps touching
    /// bodies apart by itself; Aether's pass copies both shapes' vertices into new arrays for every pair it
    /// examines, so examining only these keeps the step free of allocation. Bullets keep the whole pass.
    /// </summary>
    private void MarkContinuousPairs(float dt)
    {
        float kinematicTravel = 0f;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (rb.InSimulation && rb.BodyType == RigidbodyType2D.Kinematic)
                kinematicTravel = MathF.Max(kinematicTravel, rb.Body!.LinearVelocity.Length() * dt);
        }
        _sweepDt = dt;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.InSimulation || rb.BodyType != RigidbodyType2D.Dynamic) continue;
            var body = rb.Body!;
            if (body.IsBullet || !body.Awake) continue; // Aether examines every pair of a bullet anyway
            // The solver may change the velocity within the step: allow for twice the travel the body starts with,
            // less what goes into the surfaces it touches (the solver stops that part: a body standing on the
            // ground does not sink into the next box ahead).
            var travel = Unblocked(body, body.LinearVelocity * (2f * dt));
            float reach = travel.Length() + 2f * kinematicTravel;
            if (reach <= PhysicsSettings.ContinuousTolerance) continue; // cannot sink deeper than that this step
            if (!SolidBounds(body, out _sweepStart)) continue;
            _sweepBody = body;
            _sweepTravel = travel;
            var moved = new AABB(_sweepStart.LowerBound + travel, _sweepStart.UpperBound + travel);
            _sweepPath = Union(_sweepStart, moved);
            // Kinematic bodies move too: look as far as they travel around the path.
            var grow = new AVec(2f * kinematicTravel, 2f * kinematicTravel);
            var query = new AABB(_sweepPath.LowerBound - grow, _sweepPath.UpperBound + grow);
            _world.QueryAABB(_continuousQuery, ref query);
        }
        _sweepBody = null;
    }

    /// <summary><paramref name="travel"/> without its part into the surfaces the body touches now.</summary>
    private static AVec Unblocked(Body body, AVec travel)
    {
        for (var e = body.ContactList; e is not null; e = e.Next)
        {
            var c = e.Contact;
            if (!c.IsTouching || !c.Enabled || c.Manifold.PointCount == 0) continue;
            c.GetWorldManifold(out var n, out _);
            if (c.FixtureA.Body == body) n = -n; // Aether's normal points from A to B; this one points into the body
            float into = travel.X * n.X + travel.Y * n.Y;
            if (into < 0f) travel -= n * into;
        }
        return travel;
    }

    /// <summary>The box around the body's solid shapes where it is now.</summary>
    private static bool SolidBounds(Body body, out AABB bounds)
    {
        bounds = default;
        bool any = false;
        body.GetTransform(out var xf);
        var fixtures = body.FixtureList;
        for (int f = 0; f < fixtures.Count; f++)
        {
            if (fixtures[f].IsSensor) continue;
            fixtures[f].Shape.ComputeAABB(out var box, ref xf, 0);
            if (any) bounds = Union(bounds, box);
            else bounds = box;
            any = true;
        }
        return any;
    }

    private static AABB Union(in AABB a, in AABB b) => new(
        new AVec(MathF.Min(a.LowerBound.X, b.LowerBound.X), MathF.Min(a.LowerBound.Y, b.LowerBound.Y)),
        new AVec(MathF.Max(a.UpperBound.X, b.UpperBound.X), MathF.Max(a.UpperBound.Y, b.UpperBound.Y)));

    private bool OnContinuousCandidate(Fixture fixture)
    {
        var other = fixture.Body;
        if (other == _sweepBody || other.BodyType == BodyType.Dynamic || fixture.IsSensor || !other.IgnoreCCD) return true;
        // Already touching: the discrete solver keeps the two apart.
        for (var e = _sweepBody!.ContactList; e is not null; e = e.Next)
            if (e.Other == other && e.Contact.IsTouching && e.Contact.Enabled) return true;
        other.GetTransform(out var xf);
        fixture.Shape.ComputeAABB(out var box, ref xf, 0);
        var path = _sweepPath;
        if (other.BodyType == BodyType.Kinematic)
        {
            // Sweep relative to the kinematic body.
            var travel = _sweepTravel - other.LinearVelocity * (2f * _sweepDt);
            var moved = new AABB(_sweepStart.LowerBound + travel, _sweepStart.UpperBound + travel);
            path = Union(_sweepStart, moved);
        }
        float ox = MathF.Min(path.UpperBound.X, box.UpperBound.X) - MathF.Max(path.LowerBound.X, box.LowerBound.X);
        float oy = MathF.Min(path.UpperBound.Y, box.UpperBound.Y) - MathF.Max(path.LowerBound.Y, box.LowerBound.Y);
        if (MathF.Min(ox, oy) <= PhysicsSettings.ContinuousTolerance) return true;
        other.IgnoreCCD = false;
        _continuous.Add(other);
        return true;
    }

    private bool ShouldCollide(Fixture a, Fixture b)
    {
        // Triggers are found by our own overlap pass; Aether only handles solid contacts.
        if (a.IsSensor || b.IsSensor) return false;
        if (a.Tag is not Collider2D ca || b.Tag is not Collider2D cb) return false;
        return LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer);
    }

    private void PreSolve(Contact contact, ref Manifold oldManifold)
    {
        var fa = contact.FixtureA; var fb = contact.FixtureB;
        if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) return;
        // Layers can change after a contact was made; the matrix is checked again each step.
        if (!LayersCollide(ca.GameObject.Layer, cb.GameObject.Layer)) { contact.Enabled = false; return; }
        if (contact.Manifold.PointCount == 0) return;
        contact.GetWorldManifold(out var normal, out _);
        // Our decisions are made afresh each time: a contact dropped as a seam graze may become a real one.
        contact.Enabled = true;
        if (IsSeamGraze(fa, fb, normal)) { contact.Enabled = false; return; }
        if (MathF.Abs(normal.Y) < PhysicsSettings.WallNormalLimit) contact.Friction = 0f;
        else contact.ResetFriction();
        var key = PairKey(ca.Id, cb.Id);
        if (!_pairs.TryGetValue(key, out var pair) || pair.Stamp != _stamp)
        {
            // Not touching last step: remember the approach speed for the begin callback.
            var va = fa.Body.LinearVelocity; var vb = fb.Body.LinearVelocity;
            _approach[key] = ca.Id < cb.Id ? new Vector2(va.X - vb.X, va.Y - vb.Y) : new Vector2(vb.X - va.X, vb.Y - va.Y);
        }
    }

    /// <summary>
    /// A contact along an axis whose shapes overlap by less than <see cref="PhysicsSettings.SeamTolerance"/> across
    /// that axis: a body sliding over the seam between two adjacent boxes grazes the next box's side. Such contacts
    /// are dropped, so walking over a row of boxes never catches (and a ledge lower than the tolerance is stepped up).
    /// </summary>
    private static bool IsSeamGraze(Fixture fa, Fixture fb, AVec normal)
    {
        bool horizontal = MathF.Abs(normal.X) > 0.99f, vertical = MathF.Abs(normal.Y) > 0.99f;
        if (!horizontal && !vertical) return false;
        // The shapes where they are now (the broad-phase boxes lag behind and are enlarged).
        fa.Body.GetTransform(out var xa);
        fb.Body.GetTransform(out var xb);
        fa.Shape.ComputeAABB(out var a, ref xa, 0);
        fb.Shape.ComputeAABB(out var b, ref xb, 0);
        float overlap = horizontal
            ? MathF.Min(a.UpperBound.Y, b.UpperBound.Y) - MathF.Max(a.LowerBound.Y, b.LowerBound.Y)
            : MathF.Min(a.UpperBound.X, b.UpperBound.X) - MathF.Max(a.LowerBound.X, b.LowerBound.X);
        return overlap < PhysicsSettings.SeamTolerance;
    }

    private static long PairKey(int a, int b) => a < b ? ((long)a << 32) | (uint)b : ((long)b << 32) | (uint)a;

    private ContactPair Touch(Collider2D a, Collider2D b, bool trigger, out bool isNew)
    {
        if (a.Id > b.Id) (a, b) = (b, a);
        var key = PairKey(a.Id, b.Id);
        if (_pairs.TryGetValue(key, out var pair) && pair.A == a && pair.B == b && pair.IsTrigger == trigger)
        {
            if (pair.Parked)
            {
                // A side stopped resting without the world being told: the pair goes on. (The parked list drops it
                // when it is next looked over.)
                pair.Parked = false;
                pair.Stamp = _stamp - 1;
                _restChanged = true;
            }
            isNew = pair.Stamp != _stamp - 1;
            if (pair.Stamp == _stamp) return pair;
        }
        else
        {
            if (pair is not null) { pair.Stamp = -1; }
            pair = _pairPool.Count > 0 ? _pairPool.Pop() : new ContactPair();
            pair.Init(a, b, trigger, key);
            _pairs[key] = pair;
            isNew = true;
        }
        pair.IsNew = isNew;
        pair.Stamp = _stamp;
        _current.Add(pair);
        return pair;
    }

    private void GatherSolidPairs()
    {
        (_previous, _current) = (_current, _previous);
        _current.Clear();
        for (int i = 0; i < _bodies.Count; i++) _bodies[i].ClearGround();
        for (var c = _world.ContactList.Next; c is not null && c != _world.ContactList; c = c.Next)
        {
            if (!c.IsTouching || !c.Enabled) continue;
            var fa = c.FixtureA; var fb = c.FixtureB;
            if (fa.Tag is not Collider2D ca || fb.Tag is not Collider2D cb) continue;
            if (!ca.IsAlive || !cb.IsAlive) continue;
            var pair = Touch(ca, cb, false, out bool isNew);
            c.GetWorldManifold(out var n, out var points);
            // Aether's normal points from A to B; ours is stored pointing from pair.B into pair.A.
            var normal = new Vector2(n.X, n.Y);
            if (pair.A == ca) normal = -normal;
            int count = c.Manifold.PointCount;
            pair.SetContact(normal, count, new Vector2(points[0].X, points[0].Y), new Vector2(points[1].X, points[1].Y));
            if (isNew && _approach.TryGetValue(pair.Key, out var rel)) pair.RelativeVelocity = rel;
            else if (isNew) pair.RelativeVelocity = pair.A.VelocityOfBody() - pair.B.VelocityOfBody();
            pair.A.AttachedRigidbody?.NoteGround(pair.B.AttachedRigidbody, normal);
            pair.B.AttachedRigidbody?.NoteGround(pair.A.AttachedRigidbody, -normal);
            if (normal.Y >= PhysicsSettings.GroundNormalLimit) NoteSupport(pair.A.AttachedRigidbody, pair.B.AttachedRigidbody);
            else if (-normal.Y >= PhysicsSettings.GroundNormalLimit) NoteSupport(pair.B.AttachedRigidbody, pair.A.AttachedRigidbody);
        }
        SleepThoseAtRest();
    }

    /// <summary>
    /// The body stands on something solid after this step: one that may sleep at rest falls asleep when still, unless
    /// what it stands on can move (a platform that starts again must carry it from the first step).
    /// </summary>
    private void NoteSupport(Rigidbody2D? rb, Rigidbody2D? ground)
    {
        if (rb is null || !rb.SleepWhenAtRest) return;
        if (ground is not null && ground.BodyType != RigidbodyType2D.Static) { rb.MovingSupportStamp = _stamp; return; }
        if (rb.SupportedStamp == _stamp) return;
        rb.SupportedStamp = _stamp;
        _restCandidates.Add(rb);
    }

    /// <summary>Puts to sleep the bodies that may sleep at rest and stood still on static ground only in this step.</summary>
    private void SleepThoseAtRest()
    {
        for (int i = 0; i < _restCandidates.Count; i++)
        {
            var rb = _restCandidates[i];
            if (rb.MovingSupportStamp == _stamp || rb.BodyType != RigidbodyType2D.Dynamic || rb.Body is not { Awake: true } body) continue;
            if (body.LinearVelocity.LengthSquared() < PhysicsSettings.RestSpeed * PhysicsSettings.RestSpeed) rb.Sleep();
        }
        _restCandidates.Clear();
    }

    private void GatherTriggerPairs()
    {
        // Pairs whose two sides are at rest (static or asleep) cannot change: they are parked, kept as they are
        // without being looked at, until a side wakes. Anything that changes, moves or removes a side wakes the
        // sleeping bodies around it first, so a parked pair with a side that is not at rest any more goes back among
        // last step's pairs, to be found again (a stay) or to end (an exit) like any other.
        if (_restChanged)
        {
            _restChanged = false;
            int kept = 0;
            for (int i = 0; i < _parked.Count; i++)
            {
                var p = _parked[i];
                if (!p.Parked) continue; // found again by a query already
                if (StillParked(p)) { _parked[kept++] = p; continue; }
                p.Parked = false;
                p.Stamp = _stamp - 1;
                _previous.Add(p);
            }
            _parked.RemoveRange(kept, _parked.Count - kept);
        }
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (!p.IsTrigger || !StillParked(p)) continue;
            p.Parked = true;
            _parked.Add(p);
        }

        // Every other trigger pair has an awake non-static body on at least one side: query around those bodies'
        // colliders. A pair of two such bodies is tested once, from the one queried first.
        int order = 0;
        for (int i = 0; i < _bodies.Count; i++)
        {
            var rb = _bodies[i];
            if (!rb.InSimulation || rb.BodyType == RigidbodyType2D.Static || !rb.Body!.Awake && !rb.TriggerPassDue) continue;
            rb.TriggerPassDue = false;
            var fixtures = rb.Body!.FixtureList;
            if (fixtures.Count == 0) continue;
            rb.TriggerPassStamp = _stamp;
            rb.TriggerPassIndex = _queryIndex = order++;
            rb.Body.GetTransform(out _queryTransform);
            for (int f = 0; f < fixtures.Count; f++)
            {
                if (fixtures[f].Tag is not Collider2D c || !c.IsAlive) continue;
                _queryCollider = c;
                // The shape where it is now (Aether's per-fixture box is not kept up to date).
                fixtures[f].Shape.ComputeAABB(out var aabb, ref _queryTransform, 0);
                _world.QueryAABB(_triggerQuery, ref aabb);
            }
        }
        _queryCollider = null;
    }

    private bool OnTriggerCandidate(Fixture other)
    {
        var self = _queryCollider!;
        if (other.Tag is not Collider2D oc || oc == self || !oc.IsAlive) return true;
        if (!self.IsTrigger && !oc.IsTrigger) return true;
        var ownBody = self.Fixture!.Body;
        if (other.Body == ownBody) return true;
        // Tested already from the other body's side this step.
        if (other.Body.Tag is Rigidbody2D { } otherRb && otherRb.TriggerPassStamp == _stamp && otherRb.TriggerPassIndex < _queryIndex) return true;
        if (!LayersCollide(self.GameObject.Layer, oc.GameObject.Layer)) return true;
        other.Body.GetTransform(out var xfOther);
        bool overlap = self.Fixture.Shape is PolygonShape pa && other.Shape is PolygonShape pb
            ? ShapeOverlap.Test(pa, ref _queryTransform, pb, ref xfOther)
            : Collision.TestOverlap(self.Fixture.Shape, 0, other.Shape, 0, ref _queryTransform, ref xfOther);
        if (!overlap) return true;
        Touch(self, oc, true, out _);
        return true;
    }

    private void Dispatch()
    {
        _ended.Clear();
        for (int i = 0; i < _previous.Count; i++)
        {
            var p = _previous[i];
            if (p.Stamp != _stamp && !p.Parked) _ended.Add(p);
        }
        _dispatching = true;
        try
        {
            // Begin and stay in the order found, then the ends: a body moving from one ground box to the next
            // touches the new one before it leaves the old one.
            int count = _current.Count;
            for (int i = 0; i < count; i++)
            {
                var p = _current[i];
                // Two sides at rest: the pair is kept, but reported again only when one of them wakes.
                if (!p.IsNew && Rests(p.A) && Rests(p.B)) continue;
                if (p.IsTrigger)
                {
                    if (p.IsNew) { SendTrigger(p.A, p.B, ContactEvent.Enter); SendTrigger(p.B, p.A, ContactEvent.Enter); }
                    else { SendTrigger(p.A, p.B, ContactEvent.Stay); SendTrigger(p.B, p.A, ContactEvent.Stay); }
                }
                else
                {
                    var ev = p.IsNew ? ContactEvent.Enter : ContactEvent.Stay;
                    SendCollision(p.A, p.ForA, ev);
                    SendCollision(p.B, p.ForB, ev);
                }
            }
            for (int i = 0; i < _ended.Count; i++)
            {
                var p = _ended[i];
                if (p.IsTrigger) { SendTrigger(p.A, p.B, ContactEvent.Exit); SendTrigger(p.B, p.A, ContactEvent.Exit); }
                else { SendCollision(p.A, p.ForA, ContactEvent.Exit); SendCollision(p.B, p.ForB, ContactEvent.Exit); }
            }
        }
        finally { _dispatching = false; }
        for (int i = 0; i < _ended.Count; i++) Recycle(_ended[i]);
        _ended.Clear();
    }

    private void Recycle(ContactPair p)
    {
        if (_pairs.TryGetValue(p.Key, out var stored) && stored == p) _pairs.Remove(p.Key);
        p.Clear();
        _pairPool.Push(p);
    }

    private enum ContactEvent { Enter, Stay, Exit }

    private void SendTrigger(Collider2D self, Collider2D other, ContactEvent ev) => Send(self, other, ev, TriggerCall);

    private void SendCollision(Collider2D self, Collision2D collision, ContactEvent ev) => Send(self, collision, ev, CollisionCall);

    private static readonly Action<Component, Collider2D, ContactEvent> TriggerCall = static (c, other, ev) =>
    {
        switch (ev)
        {
            case ContactEvent.Enter: c.OnTriggerEnter2D(other); break;
            case ContactEvent.Stay: c.OnTriggerStay2D(other); break;
            default: c.OnTriggerExit2D(other); break;
        }
    };

    private static readonly Action<Component, Collision2D, ContactEvent> CollisionCall = static (c, collision, ev) =>
    {
        switch (ev)
        {
            case ContactEvent.Enter: c.OnCollisionEnter2D(collision); break;
            case ContactEvent.Stay: c.OnCollisionStay2D(collision); break;
            default: c.OnCollisionExit2D(collision); break;
        }
    };

    /// <summary>Sends one contact callback to every live component of <paramref name="self"/>'s object, as long as it lives.</summary>
    private void Send<T>(Collider2D self, T arg, ContactEvent ev, Action<Component, T, ContactEvent> call) where T : class
    {
        var go = self.GameObject;
        var comps = go.Components;
        int n = comps.Count;
        for (int i = 0; i < n && i < comps.Count; i++)
        {
            if (go.IsDestroyed) return;
            var c = comps[i];
            if (c.PendingDestroy) continue;
            try { call(c, arg, ev); }
            catch (Exception e) { Engine.ReportException(c, CallbackName(arg is Collider2D, ev), e); }
        }
    }

    private static string CallbackName(bool trigger, ContactEvent ev) => (trigger, ev) switch
    {
        (true, ContactEvent.Enter) => nameof(Component.OnTriggerEnter2D),
        (true, ContactEvent.Stay) => nameof(Component.OnTriggerStay2D),
        (true, _) => nameof(Component.OnTriggerExit2D),
        (false, ContactEvent.Enter) => nameof(Component.OnCollisionEnter2D),
        (false, ContactEvent.Stay) => nameof(Component.OnCollisionStay2D),
        _ => nameof(Component.OnCollisionExit2D),
    };

    /// <summary>Whether contact callbacks are being sent now.</summary>
    internal bool Dispatching => _dispatching;

    /// <summary>Whether the Aether world is inside its step (bodies may not be added or removed then).</summary>
    internal bool Locked => _world.IsLocked;

    /// <summary>Whether the two colliders touched (solid) or overlapped (trigger) after the last step.</summary>
    public bool AreTouching(Collider2D a, Collider2D b) =>
        _pairs.TryGetValue(PairKey(a.Id, b.Id), out var p) && (p.Stamp == _stamp || p.Parked) && (p.A == a || p.B == a);

    /// <summary>The colliders touching or overlapping <paramref name="collider"/> after the last step, added to <paramref name="results"/>.</summary>
    public int GetContacts(Collider2D collider, List<Collider2D> results)
    {
        int n = 0;
        for (int i = 0; i < _current.Count; i++)
        {
            var p = _current[i];
            if (p.A == collider) { results.Add(p.B); n++; }
            else if (p.B == collider) { results.Add(p.A); n++; }
        }
        for (int i = 0; i < _parked.Count; i++)
        {
            var p = _parked[i];
            if (!p.Parked) continue; // back among the step's pairs (counted above)
            if (p.A == collider) { results.Add(p.B); n++; }
            else if (p.B == collider) { results.Add(p.A); n++; }
        }
        return n;
    }

    /// <inheritdoc />
    protected internal override void OnRemoved() => _world.Clear();

    /// <summary>One touching collider pair and the two views of it handed to each side.</summary>
    private sealed class ContactPair
    {
        public Collider2D A = null!, B = null!;
        public bool IsTrigger, IsNew;
        /// <summary>Both sides rest: kept in the parked list, out of the step's pairs, until a side wakes.</summary>
        public bool Parked;
        public long Key;
        public int Stamp = -1;
        public readonly Collision2D ForA = new(), ForB = new();

        public Vector2 RelativeVelocity
        {
            set { ForA.RelativeVelocity = value; ForB.RelativeVelocity = -value; }
        }

        public void Init(Collider2D a, Collider2D b, bool trigger, long key)
        {
            A = a; B = b; IsTrigger = trigger; Key = key; Stamp = -1; IsNew = true; Parked = false;
            ForA.Set(own: a, other: b);
            ForB.Set(own: b, other: a);
        }

        /// <summary>Normal points from B into A.</summary>
        public void SetContact(Vector2 normal, int count, Vector2 p0, Vector2 p1)
        {
            ForA.SetContacts(normal, count, p0, p1);
            ForB.SetContacts(-normal, count, p0, p1);
        }

        public void Clear()
        {
            A = null!; B = null!;
            Parked = false;
            ForA.Set(null, null);
            ForB.Set(null, null);
            Stamp = -1;
        }
    }
}
