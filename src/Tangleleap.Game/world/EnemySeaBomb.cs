using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>
/// The sea bomb: a mine that bobs <see cref="moveDistance"/> up and back, a second each way, once the enemy base
/// has woken; when it is beaten it stops where it is and goes off (the explosion is heard only near the view).
/// </summary>
public class EnemySeaBomb : Component
{
    public const float BobSeconds = 1f;

    // ---- editor-set ----
    public float moveDistance = 1f;

    // ---- run-time ----
    public bool started;
    public EnemyControllerBase? baseScript;
    public float initY;
    public float moveTo;
    public SpriteRenderer? render;
    /// <summary>It has gone off.</summary>
    public bool stoped;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        render = GetComponent<SpriteRenderer>();
        initY = Transform.Position.Y;
        moveTo = initY + moveDistance;
    }

    protected override void FixedUpdate()
    {
        if (baseScript is null || stoped) return;
        if (baseScript.isDead())
        {
            stoped = true;
            Tweens.Kill(Transform);
            if (baseScript.IsNearCamera()) GameManager.Instance.MusicManager?.PlayExplosionSound();
            return;
        }
        if (started || !baseScript.Started()) return;
        started = true;
        // One endless tween: up, down, up … without a new one per bob.
        Transform.MoveYTo(moveTo, BobSeconds).SetEase(Ease.Linear).SetLoops(-1, LoopType.Yoyo);
    }
}
