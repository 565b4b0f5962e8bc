using System.Collections;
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
/// What every block kind shares: the hit test from below, the bump of its visible part (which also switches on the
/// block's "BlockTrigger" area on its top for the length of the bump, so that enemies standing there die and walking
/// items hop), and the release of its contents.
/// </summary>
public static class BlockRules
{
    /// <summary>How far the visible part rises in a bump, and how long the bump lasts.</summary>
    public const float BumpHeight = 0.3f, BumpSeconds = 0.3f;

    /// <summary>Where a balloon appears: above the top of the view.</summary>
    public const float BalloonStartY = 14f;

    /// <summary>
    /// A vertical speed this close to 0 counts as 0: a head stopped by a block's underside comes out of the solver
    /// with a speed of a few millionths either way.
    /// </summary>
    public const float StillSpeed = 1e-3f;

    /// <summary>
    /// Whether a trigger contact with <paramref name="other"/> is the living player's head coming from below: moving
    /// up, or (when <paramref name="stillHits"/>) standing still against the block.
    /// </summary>
    public static bool HitFromBelow(Collider2D other, bool stillHits)
    {
        if (other is null || !other.CompareTag(Tags.PlayerHead)) return false;
        var gm = GameManager.Instance;
        if (gm.playerController is not { } pc || pc.isDead) return false;
        var rigid = gm.player?.GetComponent<Rigidbody2D>() ?? pc.Rigid;
        float vy = rigid.Velocity.Y;
        return stillHits ? vy >= -StillSpeed : vy > StillSpeed;
    }

    /// <summary>The bump path of a block's visible part: up, then back to its place.</summary>
    public static Vector3[] PathOf(GameObject? child, Transform block)
    {
        var p = child?.Transform.Position ?? block.Position;
        return new[] { new Vector3(p.X, p.Y + BumpHeight, p.Z), p };
    }

    /// <summary>Moves the visible part along its path and switches the block's bump area on meanwhile.</summary>
    public static void Bump(GameObject? child, Vector3[] path, GameObject? bumpArea)
    {
        if (child is not null)
        {
            Tweens.Kill(child.Transform);
            child.Transform.Position = path[^1];
            // Slowing to the top and speeding back down, like a thing knocked up that falls back into place.
            child.Transform.PathTo(path, BumpSeconds).SetEase(Ease.OutInQuad);
        }
        if (bumpArea is null) return;
        bumpArea.SetActive(true);
        bumpArea.GetComponent<BlockBumpArea>()?.SwitchOffAfter(BumpSeconds);
    }

    /// <summary>
    /// Releases a block's contents at <paramref name="at"/>: the item of <paramref name="type"/> (a mushroom for a small
    /// player, a flower otherwise), or a balloon above the block's column that comes down to it.
    /// </summary>
    public static GameObject? Release(Enums.BonusType type, Vector3 at, Template? coin, Template? diamond, Template? star,
        Template? mushroom, Template? flower, Template? baloon)
    {
        if (type == Enums.BonusType.Baloon)
        {
            if (baloon is null) return null;
            var b = GameObject.Instantiate(baloon, new Vector3(at.X, BalloonStartY, 0f), 0f);
            b.GetComponent<Baloon_Bonus_Block>()?.StartFrom(at.Y);
            return b;
        }
        bool small = GameManager.Instance.playerController is not { } pc || pc.lifes == GameConst.LIFE_SMALL;
        var template = type switch
        {
            Enums.BonusType.Coin => coin,
            Enums.BonusType.Diamond => diamond,
            Enums.BonusType.Star => star,
            Enums.BonusType.Mushroom => small ? mushroom : flower,
            _ => null,
        };
        return template is null ? null : GameObject.Instantiate(template, at, 0f);
    }

    /// <summary>
    /// Hides an item that rises out of a block until its bottom has come up to the block's underside (the block, one
    /// unit tall, hides it from then on): <paramref name="depth"/> is how far below the block's top its bottom starts
    /// (as a negative local height, or the distance), and it rises <paramref name="rise"/> in <paramref name="seconds"/>.
    /// </summary>
    public static void ShowWhenOutOfBlock(Component item, float rise, float depth, float seconds)
    {
        float below = MathF.Abs(depth) - 1f;
        if (below <= 0f || rise <= 0f) return;
        var renderers = item.GameObject.GetComponentsInChildren<SpriteRenderer>();
        foreach (var r in renderers) r.Enabled = false;
        item.StartCoroutine(ShowAfter(renderers, MathF.Min(1f, below / rise) * seconds));
    }

    private static IEnumerator ShowAfter(IReadOnlyList<SpriteRenderer> renderers, float seconds)
    {
        yield return new WaitForSeconds(seconds);
        foreach (var r in renderers) if (r.IsAlive) r.Enabled = true;
    }

    internal static void PlayHit() => GameManager.Instance.MusicManager?.PlayHitBlockSound();
}

/// <summary>The "BlockTrigger" area on a block's top: on during a bump, then off again.</summary>
public class BlockBumpArea : Component
{
    public void SwitchOffAfter(float seconds)
    {
        CancelInvoke(nameof(SwitchOff));
        Invoke(nameof(SwitchOff), seconds);
    }

    public void SwitchOff() => GameObject.SetActive(false);
}

/// <summary>A bonus block: hit from below it bumps, gives its one item and shows as used.</summary>
public class Block_Bonus : Component
{
    public Vector3[] path = Array.Empty<Vector3>();
    public bool active = true;
    public SpriteRenderer? render;
    public Animator? anim;
    public GameObject? child;
    /// <summary>The "BlockTrigger" area on the block's top (switched on while it bumps).</summary>
    public GameObject? bumpArea;
    public Sprite? emptySprite;
    public Enums.BonusType type = Enums.BonusType.Coin;
    public Template? coin, diamond, star, mushroom, flower, baloon;

    protected override void Start()
    {
        render = child?.GetComponent<SpriteRenderer>();
        anim = child?.GetComponent<Animator>();
        path = BlockRules.PathOf(child, Transform);
    }

    /// <summary>Hit test: the living player's head from below, not falling.</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        if (active && BlockRules.HitFromBelow(other, stillHits: true)) Collision();
    }

    public void Collision()
    {
        BlockRules.PlayHit();
        active = false;
        if (anim is not null) anim.Enabled = false;
        if (render is not null) render.Sprite = emptySprite;
        BlockRules.Bump(child, path, bumpArea);
        instBonus();
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.SMASH_BOX, 1);
        MissionCounter.Instance.AddMission(MISSION.SMASH_BOX, 1);
    }

    public GameObject? instBonus() => BlockRules.Release(type, Transform.Position, coin, diamond, star, mushroom, flower, baloon);
}

/// <summary>
/// A hidden bonus block: invisible and not solid until hit from below (moving up), then a used bonus block with its
/// solid edges and its near detectors switched on.
/// </summary>
public class Block_Bonus_Hidden : Component
{
    public Vector3[] path = Array.Empty<Vector3>();
    public bool active = true;
    public SpriteRenderer? render;
    public Animator? anim;
    public GameObject? child;
    public GameObject? bumpArea;
    public Sprite? emptySprite;
    public Enums.BonusType type = Enums.BonusType.Coin;
    public GameObject? edges;
    public GameObject? nearDetectors;
    public Template? coin, diamond, star, mushroom, flower, baloon;

    protected override void Start()
    {
        render = child?.GetComponent<SpriteRenderer>();
        anim = child?.GetComponent<Animator>();
        path = BlockRules.PathOf(child, Transform);
    }

    /// <summary>Hit test: the living player's head from below, moving up.</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        if (active && BlockRules.HitFromBelow(other, stillHits: false)) Collision();
    }

    public void Collision()
    {
        if (render is not null)
        {
            bool drawn = render.Enabled;
            render.Sprite = emptySprite;
            if (drawn) BlockRules.Bump(child, path, bumpArea);
            else render.Enabled = true;
        }
        BlockRules.PlayHit();
        edges?.SetActive(true);
        nearDetectors?.SetActive(true);
        active = false;
        instBonus();
    }

    public GameObject? instBonus() => BlockRules.Release(type, Transform.Position, coin, diamond, star, mushroom, flower, baloon);
}

/// <summary>
/// A brick: a small player's hit bumps it; a big one breaks it into four flying pieces. A brick with contents gives
/// them instead; a coin brick gives a coin per hit for 3 s after its first hit, and one more.
/// </summary>
public class DestroyBlock : Component
{
    /// <summary>How long a coin brick keeps giving coins after its first hit.</summary>
    public const float CoinSeconds = 3f;
    /// <summary>How long a broken brick stays (invisible) before it goes.</summary>
    public const float BreakSeconds = 0.2f;

    /// <summary>
    /// The four flying pieces: offset from the brick's centre, velocity, spin (degrees per second). They burst
    /// apart, the upper pair higher and wider, each tumbling over once or twice on its way down out of the view.
    /// </summary>
    public static readonly (Vector2 Offset, Vector2 Velocity, float Spin)[] Pieces =
    {
        (new(-0.5f, 0.5f), new(-3.5f, 17f), 600f),
        (new(0.5f, 0.5f), new(3.5f, 17f), -600f),
        (new(-0.5f, -0.5f), new(-2.5f, 14f), 480f),
        (new(0.5f, -0.5f), new(2.5f, 14f), -480f),
    };

    public List<Sprite> normalSprites = new();
    public List<Sprite> bonusSprites = new();
    public List<Sprite> destroyedSprites = new();
    /// <summary>Index of the sprite set; the map gives it.</summary>
    public int spriteType;
    public Template? destroyTile;
    public Vector3[] path = Array.Empty<Vector3>();
    public bool active = true;
    public SpriteRenderer? render;
    public Animator? anim;
    public GameObject? child;
    public GameObject? bumpArea;
    public Sprite? emptySprite;
    public bool canCoin = true;
    public bool hasBonus;
    public Enums.BonusType type = Enums.BonusType.Coin;
    public Template? coin, diamond, star, mushroom, flower, baloon;
    /// <summary>Where the brick's centre is relative to its position (its cell hangs right and down from it).</summary>
    public Vector2 centre = new(0.5f, -0.5f);

    private bool _coinTimerStarted;

    protected override void Start()
    {
        render = child?.GetComponent<SpriteRenderer>() ?? GetComponent<SpriteRenderer>();
        anim = child?.GetComponent<Animator>();
        path = BlockRules.PathOf(child, Transform);
        // The map picks the brick's look; show it (clamped, so a bad index shows the first set rather than nothing).
        if (normalSprites.Count > 0 && render is not null) render.Sprite = normalSprites[SetIndex(normalSprites)];
        if (bonusSprites.Count > 0) emptySprite = bonusSprites[SetIndex(bonusSprites)];
    }

    private int SetIndex<T>(List<T> list) => Math.Clamp(spriteType, 0, list.Count - 1);

    /// <summary>Hit test: the living player's head from below, not falling.</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        if (active && BlockRules.HitFromBelow(other, stillHits: true)) Collision();
    }

    public void Collision()
    {
        if (render is not null) render.SortingOrder = 0;
        var music = GameManager.Instance.MusicManager;
        if (hasBonus)
        {
            BlockRules.PlayHit();
            BlockRules.Bump(child, path, bumpArea);
            instBonus();
            return;
        }
        var pc = GameManager.Instance.playerController;
        if (pc is null || pc.lifes <= GameConst.LIFE_SMALL)
        {
            BlockRules.PlayHit();
            BlockRules.Bump(child, path, bumpArea);
            return;
        }
        music?.PlayBlockDestroySound();
        BlockRules.Bump(child, path, bumpArea);
        Break();
    }

    /// <summary>The brick's own release: a coin per hit while coins last, otherwise its item once.</summary>
    public GameObject? instBonus()
    {
        if (type != Enums.BonusType.Coin)
        {
            if (render is not null) render.Sprite = emptySprite;
            active = false;
            return BlockRules.Release(type, Transform.Position, coin, diamond, star, mushroom, flower, baloon);
        }
        if (!_coinTimerStarted)
        {
            _coinTimerStarted = true;
            Invoke(nameof(StopCoins), CoinSeconds);
        }
        if (!canCoin)
        {
            if (render is not null) render.Sprite = emptySprite;
            active = false;
        }
        return BlockRules.Release(Enums.BonusType.Coin, Transform.Position, coin, diamond, star, mushroom, flower, baloon);
    }

    /// <summary>The coin brick's time is up: its next hit gives the last coin.</summary>
    public void StopCoins() => canCoin = false;

    private void Break()
    {
        active = false;
        var p = Transform.Position;
        var c = new Vector2(p.X + centre.X, p.Y + centre.Y);
        if (destroyTile is not null)
        {
            var look = destroyedSprites.Count > 0 ? destroyedSprites[SetIndex(destroyedSprites)] : null;
            foreach (var (offset, velocity, spin) in Pieces)
            {
                var piece = SimplePool.Spawn(destroyTile, new Vector3(c + offset, p.Z), 0f);
                piece.GetComponent<DestroyBlockTile>()?.Launch(look, velocity, spin);
            }
        }
        StartCoroutine(BreakAway());
    }

    private IEnumerator BreakAway()
    {
        // Hidden at once, still solid until it goes: the head that broke it is stopped like at any block.
        if (render is not null) render.Enabled = false;
        yield return new WaitForSeconds(BreakSeconds);
        Destroy(GameObject);
        AchievementCounter.Instance.AddAchievement(ACHIEVEMENT.SMASH_BRICK, 1);
        MissionCounter.Instance.AddMission(MISSION.SMASH_BRICK, 1);
    }
}

/// <summary>A flying piece of a broken brick: thrown up, spinning, it falls under gravity and goes below the floor.</summary>
/// <remarks>It touches nothing, so it moves itself instead of carrying a body; pieces are pooled.</remarks>
public class DestroyBlockTile : Component
{
    /// <summary>Below this height a piece goes (the level's floor).</summary>
    public const float FloorY = -14f;

    public Vector2 velocity;
    public float angularVelocity;
    private SpriteRenderer? _render;

    public void Launch(Sprite? look, Vector2 startVelocity, float spin)
    {
        _render ??= GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
        if (_render is not null && look is not null) _render.Sprite = look;
        velocity = startVelocity;
        angularVelocity = spin;
        Transform.Rotation = 0f;
    }

    protected override void FixedUpdate()
    {
        float dt = Engine.Time.FixedDeltaTime;
        velocity += Physics2D.Gravity * dt;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X + velocity.X * dt, p.Y + velocity.Y * dt, p.Z);
        Transform.Rotation += angularVelocity * dt;
    }

    protected override void Update()
    {
        if (Transform.Position.Y <= FloorY) SimplePool.Despawn(GameObject);
    }
}

/// <summary>The contact area of a bonus block: hands every contact that begins on it to the block's hit test.</summary>
public class BonusBlockTrigger : Component
{
    public GameObject? parent;
    private Block_Bonus? _block;

    protected override void OnTriggerEnter2D(Collider2D other) =>
        (_block ??= parent?.GetComponent<Block_Bonus>())?.TriggerEnter2D(other);
}

/// <summary>The contact area of a hidden bonus block.</summary>
public class BonusBlockHiddenTrigger : Component
{
    public GameObject? parent;
    private Block_Bonus_Hidden? _block;

    protected override void OnTriggerEnter2D(Collider2D other) =>
        (_block ??= parent?.GetComponent<Block_Bonus_Hidden>())?.TriggerEnter2D(other);
}

/// <summary>The contact area of a brick.</summary>
public class DestroyBlockTrigger : Component
{
    public GameObject? parent;
    private DestroyBlock? _block;

    protected override void OnTriggerEnter2D(Collider2D other) =>
        (_block ??= parent?.GetComponent<DestroyBlock>())?.TriggerEnter2D(other);
}
