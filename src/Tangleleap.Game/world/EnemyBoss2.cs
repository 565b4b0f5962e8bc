using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// A boss that leaps the way it faces at a steady beat: it crouches (its first jump sprite) for
/// <see cref="crouchSeconds"/>, springs with (<see cref="xVel"/>, <see cref="yVel"/>), lands and walks on at
/// <see cref="xVel"/> until the next jump. Paused-aware. Its landing is reported by <see cref="EnemyBossTrigger"/>.
/// </summary>
public class EnemyBoss2 : Component
{
    public float xVel = 10f;
    public float yVel = 10f;
    /// <summary>Seconds from waking to the first jump.</summary>
    public float firstJumpDelay = 1.5f;
    /// <summary>Seconds from one jump to the next (shortened by <see cref="EnemyBossAngryMovement"/> as it weakens).</summary>
    public float jumpEvery = 4.5f;
    /// <summary>Seconds it crouches before it springs: the tell.</summary>
    public float crouchSeconds = 0.5f;
    public List<Sprite> jumpSprites = new();
    public Rigidbody2D? rigid;
    public SpriteRenderer? render;
    public bool started;
    public EnemyControllerBase? baseScript;
    /// <summary>Has landed at least once.</summary>
    public bool firstGround;
    public AudioClip? jumpClip, fightClip, groundClip;
    /// <summary>The boss's own looping sound, optional.</summary>
    public AudioSource? audioSource;

    protected override void Start()
    {
        rigid ??= GetComponent<Rigidbody2D>();
        render ??= GetComponent<SpriteRenderer>();
        baseScript ??= GetComponent<EnemyControllerBase>();
    }

    protected override void Update()
    {
        if (Time.TimeScale == 0f || baseScript is null || !baseScript.Started()) return;
        if (baseScript.isDead())
        {
            if (_stopped) return;
            _stopped = true;
            CancelInvoke();
            return;
        }
        if (started) return;
        started = true;
        InvokeRepeating(nameof(Jump), firstJumpDelay, jumpEvery);
    }

    /// <summary>Changes the beat; the next jump comes one new beat from now.</summary>
    public void SetJumpEvery(float seconds)
    {
        if (!(seconds > 0f)) return;
        jumpEvery = seconds;
        if (!started || baseScript is null || baseScript.isDead()) return;
        CancelInvoke(nameof(Jump));
        InvokeRepeating(nameof(Jump), jumpEvery, jumpEvery);
    }

    public void Jump()
    {
        if (baseScript is null || baseScript.isDead()) return;
        audioSource?.Stop();
        Music?.PlayClip(fightClip);
        baseScript.CancelInvoke();
        if (rigid is not null) rigid.Velocity = Vector2.Zero;
        baseScript.setPaused(true);
        if (jumpSprites.Count > 0 && render is not null) render.Sprite = jumpSprites[0];
        Invoke(nameof(AddVelocity), crouchSeconds);
    }

    public void AddVelocity()
    {
        if (baseScript is null || baseScript.isDead()) return;
        Music?.PlayClip(jumpClip);
        baseScript.setPaused(false);
        if (rigid is not null) rigid.Velocity = new Vector2(baseScript.isFlipped() ? xVel : -xVel, yVel);
        baseScript.movementVelocity = xVel;
    }

    /// <summary>The feet touched something: on the ground it thuds and walks on.</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        if (!started || other is null || !other.CompareTag(Tags.Physics) || baseScript is null || baseScript.isDead()) return;
        Music?.PlayClip(groundClip);
        audioSource?.Play();
        firstGround = true;
        baseScript.CancelInvoke();
        baseScript.WalkAnimation();
    }

    private bool _stopped;

    // Its sounds carry as far as any enemy's: within hearing of the view.
    private GameMusicManager? Music => baseScript is { } b && b.IsNearCamera() ? GameManager.Instance.MusicManager : null;
}

/// <summary>The feet of a jumping boss: forwards each trigger contact that begins to its <see cref="EnemyBoss2"/>.</summary>
public class EnemyBossTrigger : Component
{
    public GameObject? mainEnemy;
    private EnemyBoss2? _boss;

    protected override void Start() => _boss = mainEnemy?.GetComponent<EnemyBoss2>();

    protected override void OnTriggerEnter2D(Collider2D other) => _boss?.TriggerEnter2D(other);
}
