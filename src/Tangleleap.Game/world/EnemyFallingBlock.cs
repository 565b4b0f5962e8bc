using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// A block hanging with an angry face: it drops when the player comes within <see cref="activateOnDistance"/> units
/// sideways, and where it lands it becomes ground ("Physics", the default layer, a static body) that can be stood on
/// and no longer hurts.
/// </summary>
/// <remarks>It looks for the player on the physics step, so it waits while play is stopped.</remarks>
public sealed class EnemyFallingBlock : Component
{
    /// <summary>Downward impulse it drops with.</summary>
    public static readonly Vector2 DropImpulse = new(0f, -20f);

    // ---- editor-set ----
    public float activateOnDistance = 4f;
    /// <summary>Its harmful contact area, destroyed when it lands.</summary>
    public GameObject? trigger;
    public Sprite? fallDownSprite;
    public Sprite? feltDownSprite;

    // ---- run-time ----
    public Rigidbody2D? rigid;
    public bool started;
    public EnemyControllerBase? baseScript;
    public SpriteRenderer? render;

    /// <summary>It has landed and is ground now.</summary>
    public bool Landed { get; private set; }

    protected override void Start()
    {
        render = GetComponent<SpriteRenderer>();
        baseScript ??= GetComponent<EnemyControllerBase>();
        rigid = GetComponent<Rigidbody2D>();
        if (render is not null)
        {
            feltDownSprite ??= render.Sprite;
            if (fallDownSprite is not null) render.Sprite = fallDownSprite;
        }
    }

    protected override void FixedUpdate()
    {
        if (started || rigid is null) return;
        var player = GameManager.Instance.player;
        if (player is null || player.IsDestroyed) return;
        if (MathF.Abs(Transform.Position.X - player.Transform.Position.X) > activateOnDistance) return;
        started = true;
        rigid.BodyType = RigidbodyType2D.Dynamic;
        rigid.GravityScale = 1f;
        rigid.AddImpulse(DropImpulse);
        if (baseScript is not null) baseScript.animationSpeed = 0.1f;
    }

    protected override void OnCollisionEnter2D(Collision2D collision)
    {
        if (Landed || !started || !collision.GameObject.CompareTag(Tags.Physics)) return;
        Land();
    }

    private void Land()
    {
        Landed = true;
        if (baseScript is null || baseScript.IsNearCamera()) GameManager.Instance.MusicManager?.PlayFallingBlockSound();
        if (render is not null && feltDownSprite is not null) render.Sprite = feltDownSprite;
        baseScript?.StopMovement();
        if (rigid is not null) rigid.BodyType = RigidbodyType2D.Static;
        if (trigger is not null) Destroy(trigger);
        GameObject.Tag = Tags.Physics;
        GameObject.Layer = WorldLayers.Default;
        if (baseScript is not null) baseScript.lifes = 0;
    }
}
