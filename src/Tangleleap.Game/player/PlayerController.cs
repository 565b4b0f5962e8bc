using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Player;

/// <summary>
/// The player character's component, on the root of "Level/Player". It is split by concern over several files:
/// this one (fields, set-up, queries), .Movement, .Timer, .Power, .Contacts, .LevelEnd, .Looks and .Input.
/// Other objects of the level reach it through <see cref="GameManager.playerController"/>.
/// </summary>
public partial class PlayerController : Component
{
    // ---- tuning (template values) ----
    /// <summary>How often a running swim animation looks for ground, in seconds.</summary>
    public float animationSpeedSlow = 0.15f;
    public float moveVelocitySlow = 11f;
    public float moveVelocityFast = 18f;
    public float moveVelocitySwimSlow = 5f;
    public float moveVelocitySwimFast = 8f;
    public float jumpEnemyDistance = 20f;
    public float jumpDistance = 40f;
    public float jumpDistanceBig = 45f;
    public float jumpDistanceSmall = 40f;
    public float jumpDistanceSwim = 17f;
    public Vector3 smallScale = new(0.8f, 0.8f, 1f);
    public Vector3 bigScale = new(1.1f, 1.1f, 1f);
    /// <summary>Length of each of the five steps of a grow or shrink.</summary>
    public float growAnimationDelay = 0.06f;
    public float timeShot = 0.5f;

    // Fixed rules of the physics step and the scripted moves, not template values.
    public const float KillFloorY = -14f;
    public const float ExtraFallPerStep = 1.5f;
    public const float RisingDrag = 3f;
    public const float LedgeHopSpeed = 3.8f;
    public const float JumpLengthenHeight = 5.1f;
    public const float JumpLengthenMinSpeed = 3f;
    public const float TimerPeriod = 0.5f;
    public static readonly Vector2 BubbleOffset = new(1f, 1.4f);

    // ---- state read by other objects ----
    public int lifes = GameConst.LIFE_SMALL;
    public bool isDead;
    public bool levelFinished;
    public bool walkActivated;
    public bool walkRight;
    public bool isProtected;
    public bool isProtectedByStar;
    public bool canShot;
    public bool canShotNow = true;
    public float timeOutShot;
    public int time;
    public int feetContact;
    public bool canJumpOnAir;
    public bool canIncreaseJump;
    public float jumpStart;
    public bool isSwimming;
    public bool isEnteringBonus;
    public bool isFacingBoss;
    public bool exitedBonus;
    public bool growingUp;
    public bool isUsingBoostingItem;
    public bool collidesWithTrap;
    public bool collidesWithBonusEnter;
    public bool collidesWithBonusExit;
    public float bonusEnterXPos;
    public bool gameComplete;
    public float moveVelocity = 11f;
    /// <summary>Colour variant of the look: 0 normal, 1 powered.</summary>
    public int playerColor;

    // ---- parts and templates (set by the template) ----
    /// <summary>Child holding the visible character; the sign of its horizontal scale is the facing.</summary>
    public GameObject? body;
    /// <summary>The body part whose renderer counts as the character's sprite.</summary>
    public GameObject? spriteObject;
    public CharacterPoseAnimator? actionAnimator;
    /// <summary>Tint animator: its "Active" parameter switches the blinking on and off.</summary>
    public Animator? colorAnimator;
    public CharacterCustome? characterCustome;
    public Template? cameraColliderTemplate;
    public Template? bubble;
    /// <summary>The bullet; shooting arrives with the bullets and leaves this unused until then.</summary>
    public Template? bulletTemplate;
    public AudioClip? DiamondClip;

    // ---- found or made at set-up ----
    public GameObject? cameraCollider;
    /// <summary>The flag score label ("FinishScoreText").</summary>
    public GameObject? ScoreText;
    public GameObject? flagObject;
    public CameraFollowPlayer? cameraFollow;

    private Rigidbody2D _rigid = null!;
    private BoxCollider2D _box = null!;
    private SpriteRenderer? _spriteRenderer;

    private static GameManager Manager => GameManager.Instance;
    private static GameMenusController? Menus => GameManager.Instance.gameMenusController;
    private static GameMusicManager? Music => GameManager.Instance.MusicManager;

    /// <summary>The character's body (dynamic while it moves by itself).</summary>
    public Rigidbody2D Rigid => _rigid;

    /// <summary>The character's solid box.</summary>
    public BoxCollider2D Box => _box;

    protected override void Awake()
    {
        // The template brings its own body and box. A bare controller (a stand-in in tests of other parts) gets a
        // kinematic body, so it stays where it was put instead of falling out of an empty world.
        _rigid = GetComponent<Rigidbody2D>() ?? StandInBody();
        _box = GetComponent<BoxCollider2D>() ?? AddComponent<BoxCollider2D>();
        characterCustome ??= GetComponentInChildren<CharacterCustome>(true);
        actionAnimator ??= GetComponentInChildren<CharacterPoseAnimator>(true);
        _spriteRenderer = spriteObject?.GetComponent<SpriteRenderer>();
        // Registered at once so that objects starting before the character already find it.
        Manager.player = GameObject;
        Manager.playerController = this;
    }

    protected override void Start()
    {
        var gm = Manager;
        cameraFollow = Camera.Main?.GetComponent<CameraFollowPlayer>() ?? FindObjectOfType<CameraFollowPlayer>();
        cameraFollow?.SetPlayer(GameObject);
        IdleAnimation();
        time = StaticStrings.TimeForLevel;
        gm.player = GameObject;
        gm.playerController = this;

        gm.coins = DataManager.GetInt(StaticStrings.PrefsCoins, 0);
        Menus?.UpdateCoinsText(gm.coins, true);
        gm.gems = DataManager.NumberGem;
        Menus?.UpdateGemText(gm.gems);

        Transform.LocalScale = smallScale;
        jumpDistance = jumpDistanceSmall;
        gm.Reset();
        characterCustome?.ChangeCustom(GameConst.LIFE_SMALL);
        Menus?.UpdateScoreText(0, true);
        moveVelocity = moveVelocitySlow;

        if (cameraColliderTemplate is not null && cameraCollider is null)
        {
            cameraCollider = Instantiate(cameraColliderTemplate);
            PlaceCameraCollider(gm.mapBoundsMin);
        }
        isUsingBoostingItem = false;
    }

    private Rigidbody2D StandInBody()
    {
        var rigid = AddComponent<Rigidbody2D>();
        rigid.BodyType = RigidbodyType2D.Kinematic;
        return rigid;
    }

    private void PlaceCameraCollider(float x)
    {
        if (cameraCollider is null) return;
        var p = cameraCollider.Transform.Position;
        cameraCollider.Transform.Position = new Vector3(x, p.Y, p.Z);
    }

    // ---- queries ----
    public bool isFalling() => _rigid.Velocity.Y < 0f;
    public float GetXVelocity() => _rigid.Velocity.X;
    public float GetYVelocity() => _rigid.Velocity.Y;
    public bool isWalkActivated() => walkActivated;
    public bool isLevelFinished() => levelFinished;
    public bool GetDead() => isDead;
    public int GetLifesCount() => lifes;

    /// <summary>Facing left: the body's horizontal scale is negative.</summary>
    public bool isFlipped() => body is not null && body.Transform.LocalScale.X < 0f;

    /// <summary>Sets the facing; the body keeps the size of its scale.</summary>
    public void Flip(bool GoLeft)
    {
        if (body is null) return;
        var s = body.Transform.LocalScale;
        float size = MathF.Abs(s.X);
        body.Transform.LocalScale = new Vector3(GoLeft ? -size : size, s.Y, s.Z);
    }

    /// <summary>
    /// Whether the character stands horizontally over <paramref name="other"/>: the horizontal distance of the two
    /// positions is below half of both box widths. Both need a box collider.
    /// </summary>
    public bool isOverOtherObject(GameObject other)
    {
        var otherBox = other.GetComponent<BoxCollider2D>();
        if (otherBox is null) return false;
        float mine = _box.Size.X * MathF.Abs(Transform.LossyScale.X);
        float theirs = otherBox.Size.X * MathF.Abs(other.Transform.LossyScale.X);
        return MathF.Abs(Transform.Position.X - other.Transform.Position.X) < mine * 0.5f + theirs * 0.5f;
    }

    private void SetVelocity(float x, float y) => _rigid.Velocity = new Vector2(x, y);

    private void Stop() => _rigid.Velocity = Vector2.Zero;
}
