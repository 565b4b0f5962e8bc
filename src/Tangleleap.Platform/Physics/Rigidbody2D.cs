using Tangleleap.Platform.Core;
using nkast.Aether.Physics2D.Dynamics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;
using Vector2 = System.Numerics.Vector2;
using Vector3 = System.Numerics.Vector3;

namespace Tangleleap.Platform.Physics;

/// <summary>How a body moves.</summary>
public enum RigidbodyType2D
{
    /// <summary>Moved by gravity, velocity, impulses and contacts.</summary>
    Dynamic,
    /// <summary>Moved only by its velocity or <see cref="Rigidbody2D.MovePosition"/>; pushes and carries dynamic bodies, is never pushed.</summary>
    Kinematic,
    /// <summary>Does not move.</summary>
    Static,
}

/// <summary>
/// A physics body on its object: the colliders on the object and below it (down to the next body) become its shapes.
/// </summary>
/// <remarks>
/// <para>The body is made when the component awakes and removed when it is destroyed; it takes part in the
/// simulation while the component is enabled, its object is active and <see cref="Simulated"/> is on.</para>
/// <para>Setting the object's transform moves the body at once (a teleport: nothing is pushed on the way).
/// After each step the body's position and rotation are written back into the transform.</para>
/// <para>Gravity is applied here, once per step: <see cref="PhysicsWorld.Gravity"/> × <see cref="GravityScale"/>.
/// <see cref="LinearDrag"/> multiplies the velocity by 1 / (1 + dt × drag) each step, relative to the kinematic
/// ground the body stands on.</para>
/// </remarks>
public sealed class Rigidbody2D : Component
{
    private RigidbodyType2D _type = RigidbodyType2D.Dynamic;
    private Vector2 _velocity;
    private float _angularVelocity;
    private float _mass = 1f;
    private float _gravityScale = 1f;
    private float _linearDrag;
    private float _angularDrag = 0.05f;
    private bool _freezeRotation;
    private bool _simulated = true;
    private bool _isBullet;
    private PhysicsWorld? _world;

    // MovePosition target for the next step.
    private bool _hasMoveTarget;
    private Vector2 _moveTarget;
    private Vector2 _velocityBeforeMove;

    // Kinematic ground found in the last step, and the part of its velocity already given to this body.
    private Rigidbody2D? _ground;
    private Vector2 _groundNormal;
    private Vector2 _carried;

    internal Body? Body { get; private set; }

    /// <summary>Dynamic, kinematic or static.</summary>
    public RigidbodyType2D BodyType
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            if (Body is null) return;
            WakeUp();
            Body.BodyType = ToAether(value);
            _world?.RefreshDensities(Body, value); // shape densities depend on the type
            ApplyMass();
            if (value == RigidbodyType2D.Static) { Body.LinearVelocity = default; Body.AngularVelocity = 0; }
        }
    }

    /// <summary>Kinematic (true) or dynamic (false).</summary>
    public bool IsKinematic
    {
        get => _type == RigidbodyType2D.Kinematic;
        set => BodyType = value ? RigidbodyType2D.Kinematic : RigidbodyType2D.Dynamic;
    }

    /// <summary>Linear velocity in units/s (zero for a static body).</summary>
    public Vector2 Velocity
    {
        get => Body is null ? _velocity : ToNum(Body.LinearVelocity);
        set
        {
            _velocity = value;
            if (Body is not null && _type != RigidbodyType2D.Static) { WakeUp(); Body.LinearVelocity = new AVec(value.X, value.Y); }
        }
    }

    /// <summary>Angular velocity in degrees/s.</summary>
    public float AngularVelocity
    {
        get => Body is null ? _angularVelocity : Body.AngularVelocity * (180f / MathF.PI);
        set
        {
            _angularVelocity = value;
            if (Body is not null && _type != RigidbodyType2D.Static) { WakeUp(); Body.AngularVelocity = value * (MathF.PI / 180f); }
        }
    }

    /// <summary>Mass in mass units (default 1), whatever the collider sizes.</summary>
    public float Mass
    {
        get => _mass;
        set
        {
            if (!(value > 0f)) throw new ArgumentOutOfRangeException(nameof(value), value, "mass must be positive");
            _mass = value;
            ApplyMass();
        }
    }

    /// <summary>Multiplier of the world gravity for this body (0: no gravity).</summary>
    public float GravityScale
    {
        get => _gravityScale;
        set { if (_gravityScale == value) return; _gravityScale = value; WakeUp(); }
    }

    /// <summary>Linear drag: the velocity is multiplied by 1 / (1 + dt × drag) every step.</summary>
    public float LinearDrag { get => _linearDrag; set => _linearDrag = MathF.Max(0f, value); }

    /// <summary>Angular drag, as Aether's angular damping.</summary>
    public float AngularDrag
    {
        get => _angularDrag;
        set { _angularDrag = MathF.Max(0f, value); if (Body is not null) Body.AngularDamping = _angularDrag; }
    }

    /// <summary>Keeps the body from turning.</summary>
    public bool FreezeRotation
    {
        get => _freezeRotation;
        set { _freezeRotation = value; if (Body is not null) { Body.FixedRotation = value; ApplyMass(); } }
    }

    /// <summary>Whether the body takes part in the simulation at all (off: no movement, no contacts, no queries).</summary>
    public bool Simulated
    {
        get => _simulated;
        set { _simulated = value; RefreshEnabled(); }
    }

    /// <summary>Continuous collision also against other dynamic bodies (fast small bodies such as bullets).</summary>
    public bool IsBullet
    {
        get => _isBullet;
        set { _isBullet = value; if (Body is not null) Body.IsBullet = value; }
    }

    /// <summary>World position of the body (its object's position).</summary>
    public Vector2 Position
    {
        get => Body is null ? new Vector2(Transform.Position.X, Transform.Position.Y) : ToNum(Body.Position);
        set
        {
            var p = Transform.Position;
            Transform.Position = new Vector3(value.X, value.Y, p.Z);
        }
    }

    /// <summary>World rotation in degrees.</summary>
    public float Rotation
    {
        get => Body is null ? Transform.Rotation : Body.Rotation * (180f / MathF.PI);
        set => Transform.Rotation = value;
    }

    /// <summary>Whether the body is in the simulation now.</summary>
    public bool InSimulation => Body is not null && Body.Enabled;

    /// <summary>Adds an impulse at the centre of mass: the velocity changes by impulse / mass at once.</summary>
    public void AddImpulse(Vector2 impulse)
    {
        if (_type != RigidbodyType2D.Dynamic) return;
        Velocity += impulse / _mass;
    }

    /// <summary>Adds a force at the centre of mass for the next step (velocity changes by force / mass × dt).</summary>
    public void AddForce(Vector2 force)
    {
        if (Body is null || _type != RigidbodyType2D.Dynamic) return;
        WakeUp();
        Body.ApplyForce(new AVec(force.X, force.Y));
    }

    /// <summary>
    /// Moves the body to <paramref name="position"/> during the next step. A kinematic body travels there with the
    /// velocity that takes (pushing what is in its way) and keeps its own velocity afterwards; other bodies are placed there.
    /// </summary>
    public void MovePosition(Vector2 position)
    {
        if (_type == RigidbodyType2D.Kinematic && Body is not null) { WakeUp(); _moveTarget = position; _hasMoveTarget = true; }
        else Position = position;
    }

    /// <summary>The kinematic body this one stood on after the last step, if any.</summary>
    public Rigidbody2D? Ground => _ground;

    // ---- sleeping ----

    /// <summary>
    /// Whether the body is asleep: it does not move, gets no gravity, and its contacts with what is at rest too
    /// (static colliders and other sleeping bodies) are kept as they are without being looked at or reported again
    /// until it wakes. Bodies never fall asleep by themselves unless <see cref="SleepWhenAtRest"/> is set.
    /// </summary>
    public bool IsSleeping => Body is { Enabled: true, Awake: false };

    /// <summary>Not asleep (also true while the body is out of the simulation).</summary>
    public bool IsAwake => !IsSleeping;

    /// <summary>
    /// Puts the body to sleep after the first step in which it stands on static ground only (a contact whose normal
    /// points up; not on a body that can move, such as a platform) at a speed below <see cref="PhysicsSettings.RestSpeed"/>: for things that wait, such as enemies not
    /// woken yet, so that a level full of them costs only what is awake. Off by default.
    /// </summary>
    public bool SleepWhenAtRest { get; set; }

    /// <summary>Puts the body to sleep now (its velocity becomes zero). Anything that moves or changes it wakes it.</summary>
    public void Sleep()
    {
        if (Body is not { Enabled: true } body || !body.Awake) return;
        _hasMoveTarget = false;
        _velocity = default;
        // Aether keeps a body awake while sleeping is not allowed; it is allowed only while we keep it asleep.
        body.LinearVelocity = default;
        body.AngularVelocity = 0f;
        body.SleepingAllowed = true;
        body.Awake = false;
        TriggerPassDue = true;
        _world?.NoteRestChanged();
    }

    /// <summary>Wakes the body (nothing happens when it is awake).</summary>
    public void WakeUp()
    {
        var body = Body;
        if (body is null) return;
        if (!body.Awake) { body.Awake = true; TriggerPassDue = true; _world?.NoteRestChanged(); }
        body.SleepingAllowed = false;
    }

    /// <summary>Whether the body neither moves nor can start moving in a step by itself: static, or asleep.</summary>
    internal bool AtRest => _type == RigidbodyType2D.Static || IsSleeping;

    /// <summary>
    /// Whether the body's trigger pairs must be looked at in the next trigger pass even if it sleeps then: it fell
    /// asleep or woke since the last one (a body woken and asleep again within one step may have moved or have had
    /// something change around it). Cleared by the world's trigger pass.
    /// </summary>
    internal bool TriggerPassDue;

    /// <summary>Stamps of the last steps in which it stood on static ground, and on a body that can move (set by the world).</summary>
    internal int SupportedStamp, MovingSupportStamp;

    /// <summary>Order of the body in this step's trigger pass; <see cref="TriggerPassStamp"/> says which step.</summary>
    internal int TriggerPassIndex;
    internal int TriggerPassStamp = -1;

    // ---- lifecycle ----

    /// <inheritdoc />
    protected internal override void Awake()
    {
        _world = Engine.GetOrAddSystem<PhysicsWorld>();
        var p = Transform.Position;
        Body = _world.CreateBody(new Vector2(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f), ToAether(_type));
        Body.Tag = this;
        Body.Enabled = false;
        Body.FixedRotation = _freezeRotation;
        Body.IsBullet = _isBullet;
        Body.AngularDamping = _angularDrag;
        Body.LinearDamping = 0f;
        if (_type != RigidbodyType2D.Static)
        {
            Body.LinearVelocity = new AVec(_velocity.X, _velocity.Y);
            Body.AngularVelocity = _angularVelocity * (MathF.PI / 180f);
        }
        _world.Register(this);
        Transform.Changed += OnTransformChanged;
        _world.ReattachColliders(Transform);
        ApplyMass();
    }

    /// <inheritdoc />
    protected internal override void OnEnable() => RefreshEnabled();

    /// <inheritdoc />
    protected internal override void OnDisable() => RefreshEnabled();

    /// <inheritdoc />
    protected internal override void OnDestroy()
    {
        if (_world is null || Body is null) return;
        Transform.Changed -= OnTransformChanged;
        _world.Unregister(this);
        var body = Body;
        _velocity = ToNum(body.LinearVelocity);
        Body = null;
        // Colliders that were its shapes become static (or join a body further up).
        _world.ReattachColliders(Transform);
        _world.RemoveBody(body);
    }

    /// <inheritdoc />
    protected internal override void OnCloned(Component source)
    {
        Body = null; _world = null; _hasMoveTarget = false; _ground = null; _carried = default;
        TriggerPassDue = false; TriggerPassStamp = -1; SupportedStamp = 0; MovingSupportStamp = 0;
    }

    private void RefreshEnabled()
    {
        if (Body is null) return;
        bool on = _simulated && IsActiveAndEnabled;
        if (Body.Enabled == on) return;
        if (on) SyncFromTransform();
        else _world?.WakeAround(Body); // what sleeps on it notices that it is gone
        Body.Enabled = on;
        if (on) WakeUp();
        if (!on) { _ground = null; _carried = default; }
    }

    /// <summary>Takes a destroyed body out of the simulation before the end of the frame removes it.</summary>
    internal void Suspend()
    {
        if (Body is not null && Body.Enabled)
        {
            _world?.WakeAround(Body);
            Body.Enabled = false;
        }
    }

    private void OnTransformChanged(Transform t)
    {
        if (Body is null) return;
        // A static body moved by hand: what sleeps where it was and where it is now looks again. (A moving body wakes
        // itself, and its pairs with sleeping bodies are looked at from its side.)
        bool wake = Body.Enabled && _type == RigidbodyType2D.Static;
        if (wake) _world?.WakeAround(Body);
        SyncFromTransform();
        if (wake) _world?.WakeAround(Body);
    }

    private void SyncFromTransform()
    {
        var p = Transform.Position;
        Body!.SetTransform(new AVec(p.X, p.Y), Transform.Rotation * (MathF.PI / 180f));
        _hasMoveTarget = false;
        WakeUp();
    }

    internal void ApplyMass()
    {
        if (Body is null || _type != RigidbodyType2D.Dynamic) return;
        Body.ResetMassData();
        float computed = Body.Mass;
        float inertia = Body.Inertia;
        Body.Mass = _mass;
        if (!_freezeRotation && computed > 0f && inertia > 0f) Body.Inertia = inertia * (_mass / computed);
    }

    // ---- the step (called by the world) ----

    internal void BeforeStep(float dt)
    {
        var body = Body;
        if (body is null || !body.Enabled) return;
        if (_type == RigidbodyType2D.Kinematic && _hasMoveTarget)
        {
            _velocityBeforeMove = ToNum(body.LinearVelocity);
            var p = ToNum(body.Position);
            var v = (_moveTarget - p) / dt;
            body.LinearVelocity = new AVec(v.X, v.Y);
            return;
        }
        if (_type != RigidbodyType2D.Dynamic) return;
        if (!body.Awake) return; // asleep: no gravity, no carry

        var vel = ToNum(body.LinearVelocity) + _world!.Gravity * (_gravityScale * dt);

        // Carry: the ground's velocity along its surface is given to the body, and drag works relative to it.
        // Leaving the ground keeps the velocity it gave (jumping off a moving platform keeps its speed).
        var carry = Vector2.Zero;
        if (_ground is { InSimulation: true, BodyType: RigidbodyType2D.Kinematic } g)
        {
            var gv = ToNum(g.Body!.LinearVelocity);
            carry = gv - Vector2.Dot(gv, _groundNormal) * _groundNormal;
            vel += carry - _carried;
        }
        _carried = carry;
        if (_linearDrag > 0f) vel = carry + (vel - carry) * (1f / (1f + dt * _linearDrag));
        body.LinearVelocity = new AVec(vel.X, vel.Y);
    }

    internal void AfterStep()
    {
        var body = Body;
        if (body is null || !body.Enabled || !body.Awake && !_hasMoveTarget) return;
        if (body.SleepingAllowed)
        {
            // Aether woke it in this step (something awake ran into it): from now on it may not fall asleep by
            // itself, and its resting pairs are looked at again.
            body.SleepingAllowed = false;
            TriggerPassDue = true;
            _world?.NoteRestChanged();
        }
        if (_hasMoveTarget)
        {
            _hasMoveTarget = false;
            body.LinearVelocity = new AVec(_velocityBeforeMove.X, _velocityBeforeMove.Y);
        }
        if (_type == RigidbodyType2D.Static) return;
        var p = body.Position;
        var t = Transform;
        t.SetPositionSilently(new Vector3(p.X, p.Y, t.Position.Z));
        if (!_freezeRotation || body.AngularVelocity != 0f) t.SetRotationSilently(body.Rotation * (180f / MathF.PI));
    }

    internal void ClearGround() { _ground = null; }

    /// <summary>Notes a solid contact whose normal points from <paramref name="other"/> into this body.</summary>
    internal void NoteGround(Rigidbody2D? other, Vector2 normalIntoThis)
    {
        if (_type != RigidbodyType2D.Dynamic || other is null || other._type != RigidbodyType2D.Kinematic) return;
        if (normalIntoThis.Y < PhysicsSettings.GroundNormalLimit) return;
        if (_ground is not null && _groundNormal.Y >= normalIntoThis.Y) return;
        _ground = other;
        _groundNormal = normalIntoThis;
    }

    private static BodyType ToAether(RigidbodyType2D t) => t switch
    {
        RigidbodyType2D.Kinematic => nkast.Aether.Physics2D.Dynamics.BodyType.Kinematic,
        RigidbodyType2D.Static => nkast.Aether.Physics2D.Dynamics.BodyType.Static,
        _ => nkast.Aether.Physics2D.Dynamics.BodyType.Dynamic,
    };

    internal static Vector2 ToNum(AVec v) => new(v.X, v.Y);
}
