using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// A platform that moves by its kinematic body's velocity and carries the player standing on it. It stays still
/// until it comes within <see cref="WakeDistance"/> view widths of the camera, then moves for the rest of the level.
/// </summary>
/// <remarks>
/// <para>Everything runs on the physics step, so a ride ends at the same place at any frame rate.</para>
/// <para>Carrying: the engine already hands a body standing on a kinematic body the changes of that body's velocity.
/// On top of that, after every step in which the player's feet stay on the platform and the player is not walking,
/// the player's x is moved so that it has travelled exactly as far as the platform, and its horizontal velocity is
/// made the platform's: a standing rider neither slips nor drifts, whatever it did before (stopping a walk, a
/// landing). A walking player moves by its own walking only: when the platform stops, starts or turns under it, the
/// change of speed the engine hands it is taken back, so it does not lurch.</para>
/// <para>Vertical carrying is the platform's <see cref="setPlayerVelocity"/> whenever it turns downwards or slows
/// its climb, so a rider never floats off; going up, the platform itself pushes the rider. A step that would carry a
/// platform past an end of its way (or a corner of the wheel) is cut short to end exactly on it, so a platform
/// never overshoots and jumps back under its rider; where it is put onto a place at once, the rider goes along.</para>
/// <para>A player squeezed into the platform (between it and a solid) backs out on the side it came from, or to the
/// left or right, whichever free way is nearest; with no free way the squeeze kills it.</para>
/// </remarks>
public class MovingPlatformBase : Component
{
    /// <summary>Waking distance, in view widths.</summary>
    public const float WakeDistance = 0.75f;

    /// <summary>How deep (on both axes) the player's box may sit in the platform before it counts as squeezed.</summary>
    public const float SquashDepth = 0.3f;

    public bool collidesWithPlayer;
    public Rigidbody2D? playerRigid;
    public GameObject? player;
    public Rigidbody2D? rigid;
    public bool goUp = true;
    public bool goRight = true;
    public float lastXPos;
    public bool started;

    private float _lastPlayerX, _lastPlayerVx, _lastStepVx;
    private BoxCollider2D? _box;
    private static readonly List<Collider2D> Found = new();

    public bool Started() => started;

    public void setStarted() => started = true;

    protected override void Start()
    {
        rigid ??= GetComponent<Rigidbody2D>();
        _box = GetComponent<BoxCollider2D>();
        lastXPos = Transform.Position.X;
        player = GameObject.FindWithTag(Tags.Player);
        playerRigid = player?.GetComponent<Rigidbody2D>();
        Init();
    }

    protected override void FixedUpdate()
    {
        update();
        if (!started && Camera.Main is { } cam
            && MathF.Abs(Transform.Position.X - cam.Transform.Position.X) <= WakeDistance * GameManager.Instance.cameraWidth)
        {
            StartMovement();
            started = true;
        }
        Unsquash();
    }

    /// <summary>Each physics step, before the step moves the platform.</summary>
    public virtual void update() { }

    /// <summary>When the platform starts.</summary>
    public virtual void Init() { }

    /// <summary>Once, when the platform wakes.</summary>
    public virtual void StartMovement() { }

    protected Vector2 Velocity
    {
        get => rigid?.Velocity ?? Vector2.Zero;
        set { if (rigid is not null) rigid.Velocity = value; }
    }

    /// <summary>Only while the player stands on it: the player's vertical velocity becomes <paramref name="vy"/>; its horizontal one is kept.</summary>
    public void setPlayerVelocity(float vx, float vy)
    {
        if (!collidesWithPlayer || playerRigid is null) return;
        playerRigid.Velocity = new Vector2(playerRigid.Velocity.X, vy);
    }

    /// <summary>Turns the vertical sense; a rider of a platform that now goes down goes down with it.</summary>
    public void ChangeVerticalVelocity()
    {
        var old = Velocity;
        Velocity = new Vector2(old.X, -old.Y);
        if (goUp && collidesWithPlayer && Velocity.Y < 0f) setPlayerVelocity(0f, Velocity.Y);
        goUp = Velocity.Y > 0f;
    }

    public void ChangeHorizontalVelocity()
    {
        var v = Velocity;
        Velocity = new Vector2(-v.X, v.Y);
        goRight = Velocity.X > 0f;
    }

    /// <summary>Sets a new velocity and, when <paramref name="carryRider"/>, gives a rider its vertical part.</summary>
    protected void SetVelocityCarrying(Vector2 v, bool carryRider)
    {
        Velocity = v;
        if (carryRider) setPlayerVelocity(0f, v.Y);
    }

    /// <summary>Closer than this to an end of its way, a platform is on it.</summary>
    public const float OnEnd = 1e-3f;

    /// <summary>
    /// Whether this step, at the current velocity, would take the platform onto or past <paramref name="target"/>
    /// along the current velocity; if so this step's velocity is cut to end the step exactly on it (a rider slowed
    /// with it), so it never runs past an end and never has to jump back.
    /// </summary>
    protected bool ArriveAt(Vector3 target)
    {
        var v = Velocity;
        float dt = Time.DeltaTime;
        if (v == Vector2.Zero || dt <= 0f) return false;
        var p = Transform.Position;
        var to = new Vector2(target.X - p.X, target.Y - p.Y);
        float along = Vector2.Dot(to, v) / v.LengthSquared();
        if (along > dt) return false;
        var cut = to / dt;
        Velocity = cut;
        if (cut.Y < v.Y) setPlayerVelocity(0f, cut.Y);
        return true;
    }

    /// <summary>Whether the platform is on <paramref name="target"/>; if so it is put exactly there.</summary>
    protected bool IsOn(Vector3 target)
    {
        var p = Transform.Position;
        if (MathF.Abs(p.X - target.X) > OnEnd || MathF.Abs(p.Y - target.Y) > OnEnd) return false;
        if (p.X != target.X || p.Y != target.Y) SnapTo(new Vector3(target.X, target.Y, p.Z));
        return true;
    }

    /// <summary>Moves the platform at once to <paramref name="to"/> (an end of its way), taking a rider along.</summary>
    protected void SnapTo(Vector3 to)
    {
        var from = Transform.Position;
        Transform.Position = to;
        if (!collidesWithPlayer || player is null) return;
        var d = to - from;
        bool walking = GameManager.Instance.playerController?.walkActivated == true;
        var p = player.Transform.Position;
        player.Transform.Position = new Vector3(walking ? p.X : p.X + d.X, p.Y + d.Y, 0f);
        if (!walking) _lastPlayerX += d.X;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.PlayerFeet)) return;
        collidesWithPlayer = true;
        lastXPos = Transform.Position.X;
        _lastStepVx = Velocity.X;
        if (player is not null) _lastPlayerX = player.Transform.Position.X;
        if (playerRigid is not null) _lastPlayerVx = playerRigid.Velocity.X;
    }

    protected override void OnTriggerStay2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.PlayerFeet)) return;
        collidesWithPlayer = true;
        float x = Transform.Position.X;
        if (player is not null && playerRigid is not null)
        {
            var p = player.Transform.Position;
            bool walking = GameManager.Instance.playerController?.walkActivated == true;
            if (!walking && x != lastXPos)
            {
                float behind = (x - lastXPos) - (p.X - _lastPlayerX);
                if (behind != 0f) player.Transform.Position = new Vector3(p.X + behind, p.Y, 0f);
                playerRigid.Velocity = new Vector2(Velocity.X, playerRigid.Velocity.Y);
            }
            else if (walking && Velocity.X != _lastStepVx)
            {
                // The engine handed the walker this step's change of the platform's speed: a walker keeps its own
                // pace instead of lurching when the platform stops, starts or turns under it.
                float pace = _lastPlayerVx;
                float lurch = (pace - playerRigid.Velocity.X) * Time.DeltaTime;
                player.Transform.Position = new Vector3(p.X + lurch, p.Y, 0f);
                playerRigid.Velocity = new Vector2(pace, playerRigid.Velocity.Y);
            }
            _lastPlayerX = player.Transform.Position.X;
            _lastPlayerVx = playerRigid.Velocity.X;
        }
        _lastStepVx = Velocity.X;
        lastXPos = x;
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.PlayerFeet)) collidesWithPlayer = false;
    }

    // Also right after the step that pressed the player in, before anything reads its place.
    protected override void OnCollisionStay2D(Collision2D collision)
    {
        if (collision.Rigidbody is { } rb && rb == playerRigid) Unsquash();
    }

    // A player pressed into the platform by a solid: out to the nearest free side, or dead when there is none.
    private void Unsquash()
    {
        if (_box is null || player is null || playerRigid is null || !player.IsAlive) return;
        var pc = GameManager.Instance.playerController;
        if (pc is null || pc.isDead || playerRigid.BodyType != RigidbodyType2D.Dynamic) return;
        var body = player.GetComponent<BoxCollider2D>();
        if (body is null || !body.Enabled) return;
        var a = body.Bounds;
        var b = _box.Bounds;
        float overlapX = MathF.Min(a.Max.X, b.Max.X) - MathF.Max(a.Min.X, b.Min.X);
        float overlapY = MathF.Min(a.Max.Y, b.Max.Y) - MathF.Max(a.Min.Y, b.Min.Y);
        if (overlapX < SquashDepth || overlapY < SquashDepth) return;

        var centre = (a.Min + a.Max) * 0.5f;
        var size = a.Max - a.Min;
        // Back out on the side it came from (above or below the platform) or to the left or right, nearest first;
        // never through the platform to its other side.
        bool above = centre.Y >= (b.Min.Y + b.Max.Y) * 0.5f;
        Span<Vector2> ways =
        [
            above ? new(0f, b.Max.Y - a.Min.Y + 0.02f) : new(0f, b.Min.Y - a.Max.Y - 0.02f),
            new(b.Min.X - a.Max.X - 0.02f, 0f),
            new(b.Max.X - a.Min.X + 0.02f, 0f),
        ];
        for (int i = 1; i < ways.Length; i++)
            for (int j = i; j > 0 && ways[j].LengthSquared() < ways[j - 1].LengthSquared(); j--)
                (ways[j], ways[j - 1]) = (ways[j - 1], ways[j]);
        foreach (var way in ways)
        {
            if (!IsFree(centre + way, size * 0.96f)) continue;
            var p = player.Transform.Position;
            player.Transform.Position = new Vector3(p.X + way.X, p.Y + way.Y, 0f);
            _lastPlayerX += way.X;
            return;
        }
        pc.Squashed();
    }

    private bool IsFree(Vector2 centre, Vector2 size)
    {
        Found.Clear();
        Physics2D.OverlapBox(centre, size, 0f, Found, Physics2D.AllLayers, includeTriggers: false);
        foreach (var c in Found)
        {
            if (c.AttachedRigidbody == playerRigid) continue;
            if (c.AttachedRigidbody is { BodyType: RigidbodyType2D.Dynamic }) continue;
            return false;
        }
        return true;
    }
}

/// <summary>A platform that travels <see cref="distance"/> units right and back, resting <see cref="timeDelay"/> s at each end.</summary>
public class MovingPlatformHorizontal : MovingPlatformBase
{
    /// <summary>Travel in units; the map gives it.</summary>
    public int distance = 10;
    public float timeDelay = 0.5f;
    public float initX, maxX, HorizontalVelocity, timeOut, lastVelocity;

    public override void Init()
    {
        // A negative distance (the map may give one) is a way to the left of the platform's place.
        float x = Transform.Position.X;
        initX = MathF.Min(x, x + distance);
        maxX = MathF.Max(x, x + distance);
        HorizontalVelocity = 6f + 2f * Engine.Random.Value;
    }

    /// <summary>Starts to the right, or to the left when its place is the right end of its way.</summary>
    public override void StartMovement()
    {
        bool left = Transform.Position.X >= maxX && maxX > initX;
        Velocity = new Vector2(left ? -HorizontalVelocity : HorizontalVelocity, 0f);
        goRight = !left;
    }

    public override void update()
    {
        if (!started) return;
        if (timeOut > 0f) timeOut -= Time.DeltaTime;
        else if (Velocity.X == 0f) Velocity = new Vector2(lastVelocity, 0f);
        var p = Transform.Position;
        bool right = Velocity.X > 0f, left = Velocity.X < 0f;
        if (!right && !left) return;
        var end = new Vector3(right ? maxX : initX, p.Y, p.Z);
        // On an end: turn and rest. About to reach one: this step ends exactly on it.
        if (IsOn(end) || (right && p.X > maxX) || (left && p.X < initX))
        {
            if (p.X != end.X) SnapTo(end);
            ChangeHorizontalVelocity();
            timeOut = timeDelay;
            lastVelocity = right ? -MathF.Abs(HorizontalVelocity) : MathF.Abs(HorizontalVelocity);
            Velocity = Vector2.Zero;
        }
        else ArriveAt(end);
    }
}

/// <summary>A platform that goes up to world height <see cref="TopY"/> and back down to where it started.</summary>
public class MovingPlatformVertical : MovingPlatformBase
{
    /// <summary>The height every vertical platform turns at, whatever its start.</summary>
    public const float TopY = 7f;

    public float VerticalVelocity, initY;

    // The two heights it turns at: its start and TopY (a platform placed above TopY goes down to it first).
    private float Low => MathF.Min(initY, TopY);
    private float High => MathF.Max(initY, TopY);

    public override void Init()
    {
        VerticalVelocity = 6f + 2f * Engine.Random.Value;
        initY = Transform.Position.Y;
    }

    public override void StartMovement()
    {
        // A platform placed at the turning height itself has no way to travel: it stays put.
        if (High - Low < 0.01f) return;
        bool up = initY < TopY;
        Velocity = new Vector2(0f, up ? VerticalVelocity : -VerticalVelocity);
        goUp = up;
    }

    public override void update()
    {
        var p = Transform.Position;
        if (goUp && Velocity.Y > 0f)
        {
            var top = new Vector3(p.X, High, p.Z);
            if (IsOn(top) || p.Y > High) Turn(VerticalVelocity);
            else ArriveAt(top);
        }
        else if (!goUp && Velocity.Y < 0f)
        {
            var bottom = new Vector3(p.X, Low, p.Z);
            if (IsOn(bottom) || p.Y < Low) Turn(VerticalVelocity);
            else ArriveAt(bottom);
        }
    }

    // A step cut short to end on a turning height left a slower velocity: the turn goes back to full speed.
    private void Turn(float speed)
    {
        Velocity = new Vector2(0f, goUp ? speed : -speed);
        ChangeVerticalVelocity();
    }
}

/// <summary>A platform that zig-zags up four legs between two columns <see cref="distance"/> apart and back down four.</summary>
public class MovingPlatformZigZag : MovingPlatformBase
{
    public float distance = 4f;
    public float initX, initY;
    /// <summary>Leg number 0 … 7.</summary>
    public int direction;

    public override void Init()
    {
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X - distance / 2f, p.Y, p.Z);
        initY = Transform.Position.Y;
        initX = Transform.Position.X;
    }

    /// <summary>Speed along each axis.</summary>
    public const float Speed = 5f;

    public override void StartMovement() => Velocity = new Vector2(Speed, Speed);

    public override void update()
    {
        if (!started) return;
        // A step cut short to end on a column left a slower velocity: each leg runs at full speed again.
        var full = Velocity;
        if (full.X != 0f && full.Y != 0f) Velocity = new Vector2(MathF.Sign(full.X) * Speed, MathF.Sign(full.Y) * Speed);
        float d = distance, I = initY, y = Transform.Position.Y;
        // Between two heights, the one the platform comes from included (it may arrive exactly on it).
        bool Up(float lo, float hi) => y >= lo - OnEnd && y < hi;
        bool Down(float lo, float hi) => y > lo && y <= hi + OnEnd;
        switch (direction)
        {
            case 0 when Up(I + d, I + 2 * d): Turn(1, initX + d); break;
            case 1 when Up(I + 2 * d, I + 3 * d): Turn(2, initX); break;
            case 2 when Up(I + 3 * d, I + 4 * d): Turn(3, initX + d); break;
            case 3 when Up(I + 4 * d, I + 5 * d):
                Turn(4, initX);
                ChangeVerticalVelocity();
                goUp = false;
                break;
            case 4 when Down(I + 2 * d, I + 3 * d): Turn(5, initX + d); break;
            case 5 when Down(I + d, I + 2 * d): Turn(6, initX); break;
            case 6 when Down(I, I + d): Turn(7, initX + d); break;
            case 7 when Down(I - d, I):
                var v = Velocity;
                Velocity = new Vector2(-v.X, -v.Y);
                goRight = Velocity.X > 0f;
                goUp = true;
                direction = 0;
                Snap(initX);
                break;
            default:
                // Not turning: a step that would carry it past the column this leg ends at ends on the column.
                var vel = Velocity;
                if (vel.X == 0f) break;
                float column = direction % 2 == 0 ? initX + d : initX;
                var p = Transform.Position;
                ArriveAt(new Vector3(column, p.Y + (column - p.X) * vel.Y / vel.X, p.Z));
                break;
        }
    }

    private void Turn(int next, float snapX)
    {
        ChangeHorizontalVelocity();
        direction = next;
        Snap(snapX);
    }

    private void Snap(float x)
    {
        var p = Transform.Position;
        SnapTo(new Vector3(x, p.Y, p.Z));
    }
}

/// <summary>
/// The controller of an endless descending column: once within a view width of the camera it sends every platform
/// of <see cref="smalls"/> down.
/// </summary>
public class MovingPlatformVerticalMultiMain : Component
{
    public GameObject? player;
    public List<GameObject> smalls = new();
    public bool started;
    /// <summary>The platform at the top of the column now.</summary>
    public GameObject? last;

    protected override void Start() => player = GameObject.FindWithTag(Tags.Player);

    // On the physics step (which does not run while the time scale is 0), so the column starts at the same
    // moment at any frame rate.
    protected override void FixedUpdate()
    {
        if (started || Camera.Main is not { } cam) return;
        if (MathF.Abs(Transform.Position.X - cam.Transform.Position.X) >= GameManager.Instance.cameraWidth) return;
        started = true;
        foreach (var s in smalls) s.GetComponent<MovingPlatformVerticalMultiSub>()?.startGoDown();
    }
}

/// <summary>One platform of a descending column; below −14 it comes back <see cref="spacing"/> above the top one.</summary>
public class MovingPlatformVerticalMultiSub : MovingPlatformBase
{
    /// <summary>Below this height a platform of the column comes back on top.</summary>
    public const float BottomY = -14f;
    public const float TopY = 14f;

    public GameObject? mainPar;
    public MovingPlatformVerticalMultiMain? main;
    /// <summary>Place in the column, 0 at the top.</summary>
    public int index;
    public float spacing = 7.8f;

    public override void Init()
    {
        Transform.Position = new Vector3(Transform.Position.X, TopY - spacing * index, 0f);
        main = mainPar?.GetComponent<MovingPlatformVerticalMultiMain>();
        if (main is not null && index == 0) main.last ??= GameObject;
    }

    public void startGoDown() => Velocity = new Vector2(0f, -6f);

    public override void update()
    {
        if (main is null || Transform.Position.Y >= BottomY) return;
        float top = main.last is { } l ? l.Transform.Position.Y : TopY;
        Transform.Position = new Vector3(Transform.Position.X, top + spacing, 0f);
        main.last = GameObject;
    }
}

/// <summary>
/// One of the four platforms running clockwise round an octagonal wheel of radius <see cref="distance"/>, started
/// by the wheel (<see cref="PlatformQuad"/>). Positions are local to the wheel's centre.
/// </summary>
public class Moving_Platform_Big : MovingPlatformBase
{
    public GameObject? parent;
    public float y_init, x_init;
    public float distance = 6.25f;
    public float velocity = 7f;
    /// <summary>Which of the four platforms (0 … 3).</summary>
    public int index;
    /// <summary>Leg 0 … 7.</summary>
    public int direction;
    /// <summary>Rotating.</summary>
    public bool sta;
    public float[] velX = new float[4], velY = new float[4];

    /// <summary>The corner a platform of <paramref name="index"/> starts on: L, T, R, B.</summary>
    public static Vector2 StartCorner(int index, float radius) => Corner(2 * index, radius);

    /// <summary>Corner at the start of leg <paramref name="leg"/>: L, UL, T, UR, R, DR, B, DL.</summary>
    public static Vector2 Corner(int leg, float D)
    {
        float k = 2f * D / 3f;
        return (leg & 7) switch
        {
            0 => new(-D, 0f), 1 => new(-k, k), 2 => new(0f, D), 3 => new(k, k),
            4 => new(D, 0f), 5 => new(k, -k), 6 => new(0f, -D), _ => new(-k, -k),
        };
    }

    public override void Init()
    {
        x_init = y_init = 0f;
        direction = 2 * index;
        float v = velocity;
        velX = [v / 3f, 2f * v / 3f, -v / 3f, -2f * v / 3f];
        velY = [2f * v / 3f, -v / 3f, -2f * v / 3f, v / 3f];
    }

    public void StartRotation()
    {
        Velocity = LegVelocity(direction);
        sta = true;
    }

    /// <summary>Velocity on leg <paramref name="leg"/> (clockwise from L).</summary>
    public Vector2 LegVelocity(int leg)
    {
        float v = velocity;
        return (leg & 7) switch
        {
            0 => new(v / 3f, 2f * v / 3f), 1 => new(2f * v / 3f, v / 3f), 2 => new(2f * v / 3f, -v / 3f),
            3 => new(v / 3f, -2f * v / 3f), 4 => new(-v / 3f, -2f * v / 3f), 5 => new(-2f * v / 3f, -v / 3f),
            6 => new(-2f * v / 3f, v / 3f), _ => new(-v / 3f, 2f * v / 3f),
        };
    }

    private Vector3 Centre => parent?.Transform.Position ?? Transform.Parent?.Position ?? Vector3.Zero;

    public override void update()
    {
        if (!sta) return;
        var c = Centre;
        var p = Transform.Position;
        // Arrival is tested where this step would take the platform, so it is put onto the corner instead of past it.
        var v = Velocity * Time.DeltaTime;
        float x = p.X + v.X - c.X - x_init, y = p.Y + v.Y - c.Y - y_init, D = distance, k = 2f * D / 3f;
        bool arrived = direction switch
        {
            0 => y > k && x > -k,
            1 => y > D && x > 0f,
            2 => y < k && x > k,
            3 => y < 0f && x > D,
            4 => y < -k && x < k,
            5 => y < -D && x < 0f,
            6 => y > -k && x < -k,
            _ => y > 0f && x < -D,
        };
        int next = (direction + 1) & 7;
        var corner = Corner(next, D);
        var at = new Vector3(c.X + x_init + corner.X, c.Y + y_init + corner.Y, p.Z);
        if (IsOn(at))
        {
            direction = next;
            // No vertical carry on arriving at the bottom and at the left: the next leg rises, the platform lifts the rider.
            SetVelocityCarrying(LegVelocity(next), carryRider: next != 6 && next != 0);
        }
        else if (arrived) ArriveAt(at);
    }
}

/// <summary>The wheel's centre: once within a view width of the camera it sets its four platforms turning.</summary>
public class PlatformQuad : Component
{
    public GameObject? player;
    public List<GameObject> smalls = new();
    public bool started;

    protected override void Start() => player = GameObject.FindWithTag(Tags.Player);

    protected override void FixedUpdate()
    {
        if (started || Camera.Main is not { } cam) return;
        if (MathF.Abs(Transform.Position.X - cam.Transform.Position.X) >= GameManager.Instance.cameraWidth) return;
        started = true;
        foreach (var s in smalls) s.GetComponent<Moving_Platform_Big>()?.StartRotation();
    }
}

/// <summary>A spoke of the wheel: a line from the centre to its platform, drawn behind both.</summary>
public class PlatformQuadLine : Component
{
    public GameObject? platform, parent;
    public LineRenderer? line;
    /// <summary>Where on the platform the spoke meets it, from the platform's point.</summary>
    public Vector3 platformAnchor;

    protected override void Start()
    {
        line ??= GetComponent<LineRenderer>();
        if (line is null) return;
        line.SortingOrder = -1;
        line.PositionCount = 2;
        Draw();
    }

    protected override void LateUpdate()
    {
        if (Time.TimeScale == 0f) return;
        Draw();
    }

    private void Draw()
    {
        if (line is null || platform is null || parent is null) return;
        line.SetPosition(0, platform.Transform.Position + platformAnchor);
        line.SetPosition(1, parent.Transform.Position);
    }
}
