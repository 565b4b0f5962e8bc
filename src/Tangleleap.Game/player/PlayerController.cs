using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Player;

/// <summary>What the character is doing, as far as the controls go (see <see cref="PlayerController.Mode"/>).</summary>
public enum PlayerMode
{
    /// <summary>Under the player's control.</summary>
    Playing,
    /// <summary>A grow or shrink runs: frozen, the controls wait.</summary>
    Growing,
    /// <summary>A pipe, the balloon or the level end moves the character.</summary>
    ScriptedMove,
    /// <summary>The death routine has begun; a revive brings it back.</summary>
    Dead,
}

/// <summary>
/// The player character's component, on the root of "Level/Player". It is split by concern over several files:
/// this one (fields, set-up, queries), .Movement, .Timer, .Power, .Contacts, .LevelEnd, .Looks, .Input and .Shooting.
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
    /// <summary>Upward speed a jump is cut to when its control is let go while it still rises faster.</summary>
    public const float JumpCutSpeed = 8f;
    /// <summary>Physics steps a jump rises at least before a release cuts it (the shortest tap's hop).</summary>
    public const int JumpCutAfterSteps = 3;
    public static readonly Vector2 BubbleOffset = new(1f, 1.4f);

    // ---- state read by other objects ----
    public int lifes = GameConst.LIFE_SMALL;
    public bool levelFinished;
    public bool walkActivated;
    public bool isProtected;
    public bool isProtectedByStar;
    public bool canShotNow = true;
    public int time;
    public bool isSwimming;
    public bool exitedBonus;
    public bool isUsingBoostingItem;
    public bool collidesWithTrap;
    public bool gameComplete;

    // ---- state others may read; only the character changes it ----
    public bool walkRight { get; private set; }
    public bool canShot { get; private set; }
    public int feetContact { get; private set; }
    public bool canJumpOnAir { get; private set; }
    public bool isFacingBoss { get; private set; }
    public bool collidesWithBonusEnter { get; private set; }
    public bool collidesWithBonusExit { get; private set; }
    /// <summary>x of the pipe mouth touched last; a pipe move starts there.</summary>
    public float bonusEnterXPos { get; private set; }
    public float moveVelocity { get; private set; } = 11f;
    /// <summary>Colour variant of the look: 0 normal, 1 powered.</summary>
    public int playerColor { get; private set; }

    // ---- the character's own ----
    private float timeOutShot;
    private bool canIncreaseJump;
    private float jumpStart;
    // The jump control was let go during the jump's own rise: the next physics steps cut it (see CutJump).
    private bool _cutJump;
    // Physics steps since the last jump began.
    private int _jumpSteps = int.MaxValue;

    /// <summary>
    /// What the character is doing, as far as control goes: playing, growing or shrinking, in a scripted move
    /// (pipe, balloon, flag and castle walk) or dead. Only <see cref="PlayerMode.Playing"/> accepts the controls.
    /// </summary>
    public PlayerMode Mode { get; private set; }

    /// <summary>Whether the player may act now: the one question every control and command asks.</summary>
    public bool CanAct => Mode == PlayerMode.Playing;

    /// <summary>The death routine has started; cleared only by <see cref="Revive"/>.</summary>
    public bool isDead => Mode == PlayerMode.Dead;

    /// <summary>A grow or shrink is running; the character is frozen and ignores the controls.</summary>
    public bool growingUp => Mode == PlayerMode.Growing;

    /// <summary>A scripted move (pipe, balloon, level end) owns the character; the controls are ignored.</summary>
    public bool isEnteringBonus => Mode == PlayerMode.ScriptedMove;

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
    /// <summary>The bullet (see PlayerController.Shooting); without one the fire control does nothing.</summary>
    public Template? bulletTemplate;
    public AudioClip? DiamondClip;

    // ---- found or made at set-up ----
    public GameObject? cameraCollider { get; private set; }
    /// <summary>The flag score label ("FinishScoreText").</summary>
    public GameObject? ScoreText;
    private GameObject? flagObject;
    private CameraFollowPlayer? cameraFollow;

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
