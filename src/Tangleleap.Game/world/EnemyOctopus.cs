using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;
using Tangleleap.Player;

namespace Tangleleap.World;

/// <summary>
/// The octopus of the water area: once the enemy base has woken it sinks slowly and jumps up towards the
/// character whenever it has sunk <see cref="SinkBeforeJump"/> below the top of its last jump and is below the
/// character (or whenever it is near the bottom of the view). A jump goes up at <see cref="JumpUpSpeed"/> and
/// sideways towards the character at up to <see cref="MaxSideSpeed"/>, in proportion to how far off the character
/// is (full speed from <see cref="FullSpeedDistance"/> on). Its jumping picture tells a jump from a sink. Once the
/// character has left the water area it only sinks.
/// </summary>
public class EnemyOctopus : Component
{
    public const float JumpUpSpeed = 21f;
    public const double MaxSideSpeed = 11.0;
    public const double FullSpeedDistance = 7.8125;
    public const float SinkBeforeJump = 1.5625f;
    /// <summary>Share of its sinking speed kept each physics step: the water's hold on it.</summary>
    public const float SinkKeep = 0.9f;
    /// <summary>The sideways speed while it sinks: none to speak of, but never exactly none, so the base never takes
    /// it for a walker that ran into a wall.</summary>
    public const float SinkDrift = 0.000001f;
    public const float TopOfView = 0.75f;

    // ---- editor-set ----
    /// <summary>Resting (and sinking) picture.</summary>
    public Sprite? spr1;
    /// <summary>Jumping picture.</summary>
    public Sprite? spr2;

    // ---- run-time ----
    public EnemyControllerBase? baseScript;
    public Rigidbody2D? rigid;
    public bool started;
    public SpriteRenderer? render;
    public bool canJump = true;
    public float posFall;
    public GameObject? player;

    private float _viewHalfHeight = GameConst.CAM_SIZE;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        rigid = GetComponent<Rigidbody2D>();
        render = GetComponent<SpriteRenderer>();
        if (Camera.Main is { } cam) _viewHalfHeight = cam.OrthographicSize;
    }

    // On the physics step: it drives the body, and does nothing while the game stands still.
    protected override void FixedUpdate()
    {
        if (baseScript is null || rigid is null || baseScript.isDead() || !baseScript.Started()) return;
        var gm = GameManager.Instance;
        if (player is null || !player.IsAlive) player = gm.player;
        if (player is null) return;
        if (!started)
        {
            started = true;
            rigid.BodyType = RigidbodyType2D.Dynamic;
            return;
        }

        var pc = gm.playerController;
        var velocity = rigid.Velocity;
        float y = Transform.Position.Y;
        if (velocity.Y < 0f)
        {
            if (render is not null && spr2 is not null && render.Sprite == spr2)
            {
                posFall = y;
                render.Sprite = spr1;
            }
            rigid.Velocity = new System.Numerics.Vector2(pc is not null && pc.isFlipped() ? SinkDrift : -SinkDrift, SinkKeep * velocity.Y);
            if (posFall - y > SinkBeforeJump) canJump = true;
        }

        if (pc is not null && pc.exitedBonus) return;
        var p = player.Transform.Position;
        if ((y < p.Y && y < TopOfView * _viewHalfHeight && canJump) || y < -TopOfView * _viewHalfHeight) Jump(p.X);
    }

    /// <summary>Jumps up towards the character at <paramref name="playerX"/>.</summary>
    public void Jump(float playerX)
    {
        if (rigid is null) return;
        double x = Transform.Position.X;
        double d = Math.Min(Math.Abs(playerX - x), FullSpeedDistance);
        float speed = (float)(d * MaxSideSpeed / FullSpeedDistance);
        rigid.Velocity = new System.Numerics.Vector2(playerX >= x ? speed : -speed, JumpUpSpeed);
        if (render is not null && spr2 is not null) render.Sprite = spr2;
        canJump = false;
    }
}
