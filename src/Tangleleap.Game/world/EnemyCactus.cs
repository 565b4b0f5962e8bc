using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>
/// A plant that rises out of a pipe or the ground and sinks back: hidden <see cref="moveDelay"/> s, rising
/// <see cref="moveTime"/> s, up <see cref="moveDelay"/> s, sinking <see cref="moveTime"/> s. It never comes up while
/// the player stands within <see cref="PlayerClearance"/> units of it sideways; it tests again every
/// <see cref="moveDelay"/> s and rises at the first test that finds the player gone.
/// </summary>
/// <remarks>Everything runs on game time (delayed calls and tweens), so it stands still while play is stopped.</remarks>
public sealed class EnemyCactus : Component
{
    /// <summary>Sideways distance within which a waiting player keeps it down.</summary>
    public const float PlayerClearance = 3f;
    /// <summary>Id of its rise and sinking tweens.</summary>
    public const string MoveTweenId = "cactusMove";

    // ---- editor-set ----
    public float moveYDistance = 5f;
    public float moveTime = 1.5f;
    public float moveDelay = 3f;

    // ---- run-time ----
    public float initY;
    public float moveToY;
    public EnemyControllerBase? baseScript;
    public bool firstStart;

    /// <summary>Whether it is above its hidden height (rising, up or sinking).</summary>
    public bool IsOut => Transform.Position.Y > initY + 1e-4f;

    private Action? _check, _risen, _sunk;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        initY = Transform.Position.Y;
        moveToY = initY + moveYDistance;
        _check = CheckPlayer;
        _risen = Risen;
        _sunk = Sunk;
    }

    protected override void FixedUpdate()
    {
        if (firstStart || baseScript is null || !baseScript.Started()) return;
        firstStart = true;
        // A little spread, so that a row of cacti does not rise as one.
        Invoke(_check!, moveDelay + (Rand.Value + 0.01f) * 0.5f);
    }

    /// <summary>Rises when the player is more than <see cref="PlayerClearance"/> away sideways, else tests again later.</summary>
    private void CheckPlayer()
    {
        if (IsGone()) return;
        if (PlayerIsClose())
        {
            Invoke(_check!, moveDelay);
            return;
        }
        Transform.MoveYTo(moveToY, moveTime).SetEase(Ease.Linear).SetId(MoveTweenId).OnComplete(_risen!);
    }

    private void Risen()
    {
        if (IsGone()) return;
        Transform.MoveYTo(initY, moveTime).SetDelay(moveDelay).SetEase(Ease.Linear).SetId(MoveTweenId).OnComplete(_sunk!);
    }

    private void Sunk()
    {
        if (IsGone()) return;
        Invoke(_check!, moveDelay);
    }

    private bool IsGone() => baseScript is null || baseScript.isDead() || !IsAlive;

    private bool PlayerIsClose()
    {
        var player = GameManager.Instance.player;
        if (player is null || player.IsDestroyed) return false;
        return MathF.Abs(Transform.Position.X - player.Transform.Position.X) <= PlayerClearance;
    }
}
