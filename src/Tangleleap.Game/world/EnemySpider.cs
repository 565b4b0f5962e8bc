using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>
/// A spider hanging on its web: it climbs to three quarters of the view's half-height (y 9 in the normal view) and
/// lets itself down to where it was placed, waiting there <see cref="delay"/> s before each climb. It has two lives:
/// losing one (its web cut by a bullet, or a stomp) switches the web off and drops it, and it crawls on along the
/// ground.
/// </summary>
/// <remarks>Its moves are tweens and delayed calls on game time, so it hangs still while play is stopped.</remarks>
public sealed class EnemySpider : Component
{
    /// <summary>Fraction of the camera's half-height it climbs to.</summary>
    public const float ClimbFraction = 0.75f;
    /// <summary>The climb (and the descent) takes 1 + r seconds, r uniform in this range.</summary>
    public const float MinExtraTime = 1f, MaxExtraTime = 2f;
    private const float NormalHalfHeight = 12f;

    // ---- editor-set ----
    public float delay = 3f;
    public GameObject? spiderWeb;
    /// <summary>Walking speed once it has dropped off its web.</summary>
    public float crawlVelocity;

    // ---- run-time ----
    public float time = 2f;
    public bool started;
    public EnemyControllerBase? baseScript;
    public float initY;
    public float moveTo;
    public SpriteRenderer? render;
    public float delayInit;
    public bool disabledWeb;

    private Action? _descend, _climb;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        var cam = Camera.Main;
        float h = cam?.OrthographicSize ?? NormalHalfHeight;
        moveTo = ClimbFraction * h;
        initY = Transform.Position.Y;
        time = Rand.Range(MinExtraTime, MaxExtraTime) + 1f;
        _descend = Descend;
        _climb = Climb;
        float viewTop = cam is null ? NormalHalfHeight : cam.Transform.Position.Y + h;
        spiderWeb?.GetComponent<EnemySpiderWeb>()?.HangFrom(this, viewTop);
    }

    protected override void FixedUpdate()
    {
        if (baseScript is null || !baseScript.Started()) return;
        if (!disabledWeb && baseScript.lifes <= 1)
        {
            Drop();
            return;
        }
        if (!started && baseScript.lifes > 1)
        {
            started = true;
            Climb();
        }
    }

    private void Climb()
    {
        if (disabledWeb) return;
        Transform.MoveYTo(moveTo, time).SetDelay(delayInit).SetEase(Ease.Linear).OnComplete(_descend!);
        delayInit = delay;
    }

    private void Descend()
    {
        if (disabledWeb) return;
        Transform.MoveYTo(initY, time).SetEase(Ease.Linear).OnComplete(_climb!);
    }

    /// <summary>Off its web: the web goes, the moves stop, and it falls (and, alive, crawls on).</summary>
    private void Drop()
    {
        disabledWeb = true;
        if (spiderWeb is { IsDestroyed: false }) spiderWeb.SetActive(false);
        Tweens.Kill(Transform);
        if (baseScript?.rigid is not { } rigid) return;
        rigid.BodyType = RigidbodyType2D.Dynamic;
        rigid.GravityScale = 1f;
        if (baseScript.isDead() || crawlVelocity <= 0f) return;
        baseScript.movementVelocity = crawlVelocity;
        baseScript.StartWalk();
    }
}

/// <summary>
/// The spider's web: a thread from the spider up past the top of the view. A bullet cuts it; when it is destroyed the
/// spider loses a life (and so drops).
/// </summary>
public sealed class EnemySpiderWeb : Component
{
    /// <summary>The spider object (the parent when not set).</summary>
    public GameObject? mainSpider;

    private EnemyControllerBase? _spider;

    /// <summary>Stretches the thread from the spider up past <paramref name="viewTop"/>, the top edge of the view.</summary>
    internal void HangFrom(EnemySpider spider, float viewTop)
    {
        mainSpider ??= spider.GameObject;
        _spider = spider.baseScript;
        // Measured where it hangs lowest: as it climbs, the thread's end only goes further out of sight.
        float length = MathF.Max(1f, viewTop + 1f - Transform.Position.Y);
        if (GetComponent<SpriteRenderer>() is { } sr && sr.DrawSize is { } size) sr.DrawSize = new Vector2(size.X, length);
        if (GetComponent<BoxCollider2D>() is { } box)
        {
            box.Size = new Vector2(box.Size.X, length);
            box.Offset = new Vector2(0f, length * 0.5f);
        }
    }

    protected override void Start()
    {
        mainSpider ??= Transform.Parent?.GameObject;
        _spider ??= mainSpider?.GetComponent<EnemyControllerBase>();
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.Bullet) || other.GetComponentInParent<BulletController>() is not { isActive: true } bullet) return;
        bullet.Disable();
        Destroy(GameObject);
    }

    protected override void OnDestroy()
    {
        // Only a cut web costs a life: not the spider's own removal, nor the level's.
        if (_spider is { IsAlive: true } spider && !spider.isDead()) spider.DecreaseLife();
    }
}
