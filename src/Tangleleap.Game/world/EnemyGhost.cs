using System.Numerics;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>
/// A ghost that sinks from above until it is level with the player's head, hangs there half a second, and then
/// sweeps 62 units left across the view in 4 s and is gone. It starts once it is less than
/// <see cref="startWhenDistance"/> world units right of the camera (or anywhere left of it). It is not placed by
/// maps: whatever brings one in puts it above the view where it should come down.
/// </summary>
/// <remarks>
/// It sinks on the physics step (<see cref="SinkPerStep"/> each), not per drawn frame, so it comes down at the same
/// speed whatever the display's rate, and not at all while play is stopped. Leaving by its sweep, or sinking out
/// below the level, counts no kill.
/// </remarks>
public sealed class EnemyGhost : Component
{
    /// <summary>How far it sinks each physics step (0.02 s): 16 units a second.</summary>
    public const float SinkPerStep = 0.32f;
    /// <summary>It stops sinking once it is less than this above the player.</summary>
    public const float AttackHeight = 1.5f;
    /// <summary>Seconds it hangs before it sweeps: the warning.</summary>
    public const float AttackWait = 0.5f;
    public const float SweepDistance = 62f, SweepSeconds = 4f;

    // ---- editor-set ----
    public float startWhenDistance = 400f;

    // ---- run-time ----
    public bool started;
    public EnemyControllerBase? baseScript;
    public bool startedAttack;

    /// <summary>Sweeping across the view now.</summary>
    public bool Sweeping { get; private set; }

    private Action? _attack, _vanish;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        _attack = Attack;
        _vanish = Vanish;
    }

    protected override void FixedUpdate()
    {
        if (baseScript is null) return;
        if (!started)
        {
            if (baseScript.isDead() || Camera.Main is not { } cam) return;
            if (!(startWhenDistance > Transform.Position.X - cam.Transform.Position.X)) return;
            started = true;
        }
        if (startedAttack) return;

        var p = Transform.Position;
        float y = p.Y - SinkPerStep;
        if (y <= EnemyControllerBase.KillFloorY && !baseScript.isDead())
        {
            // It sank past everything without meeting the player (who fell): it leaves, as it would by its sweep.
            Vanish();
            return;
        }
        Transform.Position = new Vector3(p.X, y, 0f);

        var gm = GameManager.Instance;
        if (gm.player is not { IsDestroyed: false } player) return;
        float playerVy = gm.playerController is { IsAlive: true } pc ? pc.GetYVelocity() : 0f;
        if (y < player.Transform.Position.Y + AttackHeight && playerVy >= 0f)
        {
            if (!baseScript.isDead()) Invoke(_attack!, AttackWait);
            startedAttack = true;
        }
    }

    private void Attack()
    {
        if (baseScript is null || baseScript.isDead()) return;
        if (baseScript.IsNearCamera()) GameManager.Instance.MusicManager?.PlayGhostSound();
        Sweeping = true;
        Transform.MoveXTo(Transform.Position.X - SweepDistance, SweepSeconds).SetEase(Ease.Linear).OnComplete(_vanish!);
    }

    private void Vanish()
    {
        if (!IsAlive) return;
        GameObject.SetActive(false);
        Destroy(GameObject);
    }
}
