using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// A frog: it sits, and every 1.5 to 3 s hops the way it faces (turning where the base turns it: at walls, other
/// enemies and turn-around markers); it sits again where it lands. Its feet (<see cref="EnemyFrogTrigger"/>) say
/// when it lands.
/// </summary>
/// <remarks>Driven by delayed calls on game time and the physics step, so it stands still while play is stopped.</remarks>
public sealed class EnemyFrog : Component
{
    /// <summary>Seconds from waking to the first hop.</summary>
    public const float FirstJumpDelay = 3f;
    /// <summary>Seconds between hops, drawn anew after each.</summary>
    public const float MinJumpInterval = 1.5f, MaxJumpInterval = 3f;
    /// <summary>Seconds each jump picture shows.</summary>
    public const float JumpFrameSeconds = 0.2f;

    // ---- editor-set ----
    public float xVel = 10f;
    public float yVel = 10f;
    public List<Sprite> jumpSprites = new();

    // ---- run-time ----
    public Rigidbody2D? rigid;
    public SpriteRenderer? render;
    public bool started;
    public EnemyControllerBase? baseScript;
    public float timeJump;

    /// <summary>In the air between a hop and its landing.</summary>
    public bool IsJumping { get; private set; }

    /// <summary>Hops made so far.</summary>
    public int Jumps { get; private set; }

    private int _jumpFrame;
    private Action? _jump, _nextJumpFrame;

    protected override void Start()
    {
        render = GetComponent<SpriteRenderer>();
        rigid = GetComponent<Rigidbody2D>();
        baseScript ??= GetComponent<EnemyControllerBase>();
        _jump = Jump;
        _nextJumpFrame = NextJumpFrame;
    }

    protected override void FixedUpdate()
    {
        if (baseScript is null || !baseScript.Started()) return;
        if (baseScript.isDead())
        {
            if (IsInvoking()) CancelInvoke();
            return;
        }
        if (started) return;
        started = true;
        Invoke(_jump!, FirstJumpDelay);
    }

    /// <summary>Hops the way it faces and schedules the next hop.</summary>
    public void Jump()
    {
        if (baseScript is null || baseScript.isDead() || rigid is null) return;
        baseScript.setPaused(false);
        rigid.Velocity = new Vector2(baseScript.isFlipped() ? xVel : -xVel, yVel);
        baseScript.movementVelocity = xVel;
        baseScript.CancelInvoke();
        IsJumping = true;
        Jumps++;
        _jumpFrame = 0;
        ShowJumpFrame();
        timeJump = Rand.Range(MinJumpInterval, MaxJumpInterval);
        Invoke(_jump!, timeJump);
    }

    private void ShowJumpFrame()
    {
        if (_jumpFrame >= jumpSprites.Count || render is null) return;
        render.Sprite = jumpSprites[_jumpFrame];
        if (_jumpFrame + 1 < jumpSprites.Count) Invoke(_nextJumpFrame!, JumpFrameSeconds);
    }

    private void NextJumpFrame()
    {
        if (!IsJumping) return;
        _jumpFrame++;
        ShowJumpFrame();
    }

    /// <summary>Its feet touched something (sent by <see cref="EnemyFrogTrigger"/>): on ground, it sits until the next hop.</summary>
    public void FeetTouched(Collider2D other)
    {
        if (!started || baseScript is null || baseScript.isDead() || rigid is null) return;
        if (!other.CompareTag(Tags.Physics) || other.IsTrigger) return;
        baseScript.movementVelocity = 0f;
        rigid.Velocity = Vector2.Zero;
        baseScript.setPaused(true);
        baseScript.CancelInvoke();
        CancelInvoke(nameof(NextJumpFrame));
        IsJumping = false;
        baseScript.WalkAnimation();
    }
}

/// <summary>The frog's feet: a thin trigger under it that hands the contacts that begin to <see cref="EnemyFrog"/>.</summary>
public sealed class EnemyFrogTrigger : Component
{
    /// <summary>The frog object (the parent when not set).</summary>
    public GameObject? mainEnemy;

    private EnemyFrog? _frog;

    protected override void Start()
    {
        mainEnemy ??= Transform.Parent?.GameObject;
        _frog = mainEnemy?.GetComponent<EnemyFrog>();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => _frog?.FeetTouched(other);
}
