using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;
using Tangleleap.Progression;

namespace Tangleleap.World;

/// <summary>
/// The coin a block gives: it pops up out of the block, counts itself at once (score, coin, mission, achievement)
/// and goes after its pop. It has no collider, so the player cannot pick it up a second time.
/// </summary>
public class Coin_Bonus_Block : Component
{
    public const float JumpHeight = 2f, RiseHeight = 2.8f, StepSeconds = 0.3f;

    /// <summary>What the coin adds, from the map kinds (the table the level's best score is counted from).</summary>
    public static int Score => MapKinds.CoinContents.Score;

    protected override void Start()
    {
        var gm = GameManager.Instance;
        gm.MusicManager?.PlayCoinSound();
        var p = Transform.Position;
        float top = p.Y + JumpHeight;
        Transform.Position = new Vector3(p.X, top, p.Z);
        // Back down it falls as if dropped, and vanishes in a glint.
        Transform.MoveYTo(top + RiseHeight, StepSeconds).SetEase(Ease.OutCubic).OnComplete(() =>
            Transform.MoveYTo(top, StepSeconds).SetDelay(StepSeconds).SetEase(Ease.InQuad).OnComplete(() =>
            {
                Effects.CoinSparkle(Transform.Position);
                Destroy(GameObject);
            }));
        gm.gameMenusController?.UpdateScoreText(Score, false);
        gm.gameMenusController?.UpdateCoinsText(1, false);
        MissionCounter.Instance.AddMission(MISSION.COLLECT_COIN, 1);
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.COLLECT_COIN, 1);
    }
}

/// <summary>The gem a block gives: rises out of it, bobs, and goes 10 s after reaching the top unless collected.</summary>
public class Diamond_Bonus_Block : Component
{
    public const float RiseHeight = 3.2f, RiseSeconds = 1f, BobDepth = 0.35f, BobSeconds = 1f, LifeSeconds = 10f;

    protected override void Start()
    {
        float top = Transform.Position.Y + RiseHeight;
        Transform.MoveYTo(top, RiseSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            Transform.MoveYTo(top - BobDepth, BobSeconds / 2f).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
            Invoke(nameof(Vanish), LifeSeconds);
        });
    }

    public void Vanish() => Destroy(GameObject);
}

/// <summary>The flower a block gives a big player: rises out of the block and stays until collected.</summary>
/// <remarks>It can be collected once it is out: the head that hit the block is right under its start.</remarks>
public class Flower_Bonus_Block : Component
{
    public float riseHeight = 2f;
    public const float RiseSeconds = 1f;

    protected override void Start()
    {
        GameManager.Instance.MusicManager?.PlayMushroomAppearSound();
        var box = GetComponent<BoxCollider2D>();
        if (box is not null) box.Enabled = false;
        BlockRules.ShowWhenOutOfBlock(this, riseHeight, riseHeight, RiseSeconds);
        Transform.MoveYTo(Transform.Position.Y + riseHeight, RiseSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (box is not null) box.Enabled = true;
        });
    }
}

/// <summary>
/// The mushroom a block gives a small player: rises out of the block, then walks at 5, turning at solid parts of the
/// level and hopping off a bumped block. It goes when it comes to a stop or falls below the floor.
/// </summary>
/// <remarks>The star uses the same walk with <see cref="hopSpeed"/> set: it bounces along.</remarks>
public class MushroomBonus : Component
{
    public const float RiseHeight = 1.62f, RiseSeconds = 1f, StartDelay = 0.1f, HopSpeed = 9f, FloorY = -14f;

    public GameObject? child;
    public float velocity = 5f;
    public BoxCollider2D? coll, collider2;
    public Rigidbody2D? rigid;
    public bool goRight = true;
    public bool started;
    /// <summary>The renderer that goes in front once the item is out of its block.</summary>
    public SpriteRenderer? render;
    /// <summary>When above 0, the item bounces up at this speed whenever it stands on something (the star).</summary>
    public float hopSpeed;

    protected override void Start()
    {
        GameManager.Instance.MusicManager?.PlayMushroomAppearSound();
        coll ??= GetComponent<BoxCollider2D>();
        collider2 ??= child?.GetComponent<BoxCollider2D>();
        rigid ??= GetComponent<Rigidbody2D>();
        // Out of the block first: nothing touches it and it does not fall while it rises.
        if (coll is not null) coll.Enabled = false;
        if (collider2 is not null) collider2.Enabled = false;
        if (rigid is not null) rigid.IsKinematic = true;
        if (coll is not null) BlockRules.ShowWhenOutOfBlock(this, RiseHeight, coll.Offset.Y - coll.Size.Y / 2f, RiseSeconds);
        Transform.MoveYTo(Transform.Position.Y + RiseHeight, RiseSeconds).SetEase(Ease.Linear).OnComplete(RiseDone);
    }

    private void RiseDone()
    {
        if (render is not null)
        {
            render.SortingLayer = SortingLayers.Default;
            render.SortingOrder = 5;
        }
        if (coll is not null) coll.Enabled = true;
        if (collider2 is not null) collider2.Enabled = true;
        if (rigid is not null) rigid.IsKinematic = false;
        Invoke(nameof(BeginWalk), StartDelay);
    }

    public void BeginWalk()
    {
        if (rigid is not null) rigid.Velocity = new Vector2(velocity, 0f);
        started = true;
    }

    protected override void FixedUpdate()
    {
        if (Transform.Position.Y <= FloorY) { Destroy(GameObject); return; }
        if (!started || rigid is null) return;
        if (rigid.Velocity.LengthSquared() < 1e-10f) Destroy(GameObject);
    }

    protected override void OnCollisionEnter2D(Collision2D collision) => Land(collision);
    protected override void OnCollisionStay2D(Collision2D collision) => Land(collision);

    // A bouncing item (the star) springs up again from whatever it lands on.
    private void Land(Collision2D collision)
    {
        if (hopSpeed <= 0f || !started || rigid is null || collision.Normal.Y < 0.7f) return;
        rigid.Velocity = new Vector2(rigid.Velocity.X, hopSpeed);
    }

    /// <summary>A trigger contact of the item (its own or forwarded by its <see cref="Mushroom_Trigger"/>).</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        if (rigid is null || other is null) return;
        var v = rigid.Velocity;
        if (other.CompareTag(Tags.Physics))
        {
            rigid.Velocity = new Vector2(goRight ? -velocity : velocity, v.Y);
            goRight = !goRight;
        }
        else if (other.CompareTag(Tags.BlockTrigger) && MathF.Abs(v.Y) < BlockRules.StillSpeed)
        {
            bool right = CentreX(coll) > CentreX(other);
            rigid.Velocity = new Vector2(right ? velocity : -velocity, HopSpeed);
            goRight = right;
        }
    }

    private float CentreX(Collider2D? c)
    {
        if (c is null) return Transform.Position.X;
        var (min, max) = c.Bounds;
        return (min.X + max.X) * 0.5f;
    }

    protected override void OnTriggerEnter2D(Collider2D other) => TriggerEnter2D(other);
}

/// <summary>
/// The mushroom's wall feeler: a trigger as wide as the mushroom (reaching a little beyond its sides, so it meets a
/// wall before the body stops against it) and 0.8 of its height, so it does not touch the ground under it.
/// </summary>
public class Mushroom_Trigger : Component
{
    /// <summary>How far the feeler reaches beyond each side of the item's box.</summary>
    public const float Reach = 0.1f;

    public GameObject? parent;
    public BoxCollider2D? coll;
    private MushroomBonus? _item;

    protected override void Start()
    {
        coll ??= GetComponent<BoxCollider2D>();
        var box = parent?.GetComponent<BoxCollider2D>();
        if (coll is null || box is null) return;
        coll.Size = new Vector2(box.Size.X + 2f * Reach, box.Size.Y * 0.8f);
        coll.Offset = box.Offset;
    }

    protected override void OnTriggerEnter2D(Collider2D other) =>
        (_item ??= parent?.GetComponent<MushroomBonus>())?.TriggerEnter2D(other);

    protected override void OnDestroy()
    {
        if (parent is { IsAlive: true } p) Destroy(p);
    }
}

/// <summary>
/// The balloon a block gives: it comes down from above the view to 6 above its block and only then can be caught
/// (the ride into the clouds is the player's).
/// </summary>
public class Baloon_Bonus_Block : Component
{
    public const float AboveBlock = 6f, DescentSeconds = 2f;

    public BoxCollider2D? collider;

    /// <summary>Whether it has arrived and can be caught.</summary>
    public bool Catchable => collider is { Enabled: true };

    /// <summary>Starts the descent towards the block whose top is at <paramref name="blockY"/>.</summary>
    public void StartFrom(float blockY)
    {
        collider ??= GetComponent<BoxCollider2D>();
        if (collider is not null) collider.Enabled = false;
        GameManager.Instance.MusicManager?.PlayBaloonSound();
        Transform.MoveYTo(blockY + AboveBlock, DescentSeconds).SetEase(Ease.Linear).OnComplete(() =>
        {
            if (collider is not null) collider.Enabled = true;
        });
    }
}

/// <summary>
/// One side of a revealed hidden block: it notes the solid part of the level beside it, and switches its enemy
/// turn-around marker on exactly when its own side is open and the other side is not.
/// </summary>
/// <remarks>The detectors and their neighbours do not move, and resting triggers report nothing to each other, so
/// the neighbour is looked up when the detector is switched on; a moving solid part reports itself by contact.</remarks>
public class BlockNearDetector : Component
{
    private static readonly List<Collider2D> Hits = new();

    public GameObject? enemyObstacle;
    public GameObject? otherTrigger;
    public Collider2D? other;
    private BlockNearDetector? _pair;
    private BoxCollider2D? _box;

    /// <summary>Whether this side has a solid neighbour that is still there.</summary>
    public bool HasNeighbour => other is { IsAlive: true, Enabled: true };

    protected override void OnEnable()
    {
        _box ??= GetComponent<BoxCollider2D>();
        if (_box is null || HasNeighbour) return;
        var p = Transform.Position;
        Hits.Clear();
        Physics2D.OverlapBox(new Vector2(p.X + _box.Offset.X, p.Y + _box.Offset.Y), _box.Size, 0f, Hits);
        foreach (var c in Hits)
            if (c != _box && c.CompareTag(Tags.Physics)) { Touch(c); break; }
        Hits.Clear();
    }

    protected override void OnTriggerEnter2D(Collider2D touching)
    {
        if (touching.CompareTag(Tags.Physics)) Touch(touching);
    }

    private void Touch(Collider2D touching)
    {
        other = touching;
        enemyObstacle?.SetActive(false);
    }

    protected override void Update()
    {
        if (enemyObstacle is null) return;
        _pair ??= otherTrigger?.GetComponent<BlockNearDetector>();
        bool open = !HasNeighbour && _pair is not null && _pair.HasNeighbour;
        if (enemyObstacle.ActiveSelf != open) enemyObstacle.SetActive(open);
    }
}
