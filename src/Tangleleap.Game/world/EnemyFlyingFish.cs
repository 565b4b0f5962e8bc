using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>
/// The flying fish: waits in the water where the map puts it and leaps up to three quarters of the view's
/// half-height when the character passes within <see cref="AttackDistance"/>, stays up <see cref="delayGoDown"/> s
/// and falls back. It leaps once per pass: after it is back it rests <see cref="RestSeconds"/> s before it can leap
/// again. The splash of the leap is its warning (heard only near the view).
/// </summary>
public class EnemyFlyingFish : Component
{
    public const float AttackDistance = 4f;
    public const float RestSeconds = 2f;
    public const float LeapHeightOfView = 0.75f;

    // ---- editor-set ----
    /// <summary>Seconds it stays up.</summary>
    public float delayGoDown = 3f;
    /// <summary>Seconds per unit of the leap up.</summary>
    public float moveSpeedUp = 2f;
    /// <summary>Seconds per unit of the fall back.</summary>
    public float moveSpeedDown = 1f;

    // ---- run-time ----
    public bool started;
    public EnemyControllerBase? baseScript;
    public float initY;
    public float moveTo;
    public SpriteRenderer? render;
    public bool canAttack = true;

    // Made once, so a leap allocates only its two tweens.
    private Action? _goDown, _landed;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        moveTo = LeapHeightOfView * (Camera.Main?.OrthographicSize ?? GameConst.CAM_SIZE);
        initY = Transform.Position.Y;
    }

    // On the physics step, so it never acts while the game stands still (time scale 0).
    protected override void FixedUpdate()
    {
        if (started || !canAttack || baseScript is null || baseScript.isDead()) return;
        var player = GameManager.Instance.player;
        if (player is null || !player.IsAlive) return;
        if (MathF.Abs(Transform.Position.X - player.Transform.Position.X) > AttackDistance) return;
        canAttack = false;
        started = true;
        Leap();
    }

    private float Height => MathF.Abs(initY - moveTo);

    private void Leap()
    {
        if (baseScript!.IsNearCamera()) GameManager.Instance.MusicManager?.PlayFlyingFishSound();
        Transform.MoveYTo(moveTo, Height * moveSpeedUp).SetEase(Ease.Linear).OnComplete(_goDown ??= GoDown);
    }

    private void GoDown() =>
        Transform.MoveYTo(initY, Height * moveSpeedDown).SetEase(Ease.Linear).SetDelay(delayGoDown).OnComplete(_landed ??= Landed);

    private void Landed()
    {
        started = false;
        Invoke(nameof(AllowAttack), RestSeconds);
    }

    /// <summary>The rest after a leap is over.</summary>
    public void AllowAttack() => canAttack = true;
}
