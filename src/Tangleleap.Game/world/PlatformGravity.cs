using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>
/// A platform that drops <see cref="DropDelay"/> seconds after the player steps on it and, once it has fallen below
/// the kill floor, comes back to its place <see cref="ReturnSeconds"/> later. It comes back once: stepped on again it
/// drops for good, until it is switched off and on.
/// </summary>
public class Platform_Gravity : Component
{
    public const float DropDelay = 0.05f, ReturnSeconds = 3f, KillFloorY = -14f;

    public bool isActive;
    /// <summary>Where it stood when first stepped on; zero until then.</summary>
    public Vector3 startPos;

    private Rigidbody2D? _rigid;

    protected override void Awake() => _rigid = GetComponent<Rigidbody2D>();

    protected override void OnEnable() => isActive = true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.PlayerFeet)) return;
        Invoke(nameof(setDynamicBody), DropDelay);
        if (startPos == Vector3.Zero) startPos = Transform.Position;
    }

    protected override void FixedUpdate()
    {
        if (_rigid is null || _rigid.BodyType != RigidbodyType2D.Dynamic) return;
        // It falls straight down, whatever pushes it sideways.
        if (_rigid.Velocity.X != 0f) _rigid.Velocity = new Vector2(0f, _rigid.Velocity.Y);
    }

    protected override void Update()
    {
        if (Transform.Position.Y > KillFloorY) return;
        if (isActive)
        {
            isActive = false;
            Invoke(nameof(setKinematicBody), ReturnSeconds);
        }
        else if (!IsInvoking(nameof(setKinematicBody)) && _rigid is { BodyType: RigidbodyType2D.Dynamic })
        {
            // Gone for good: it waits below the floor instead of falling on for ever.
            _rigid.BodyType = RigidbodyType2D.Kinematic;
            _rigid.Velocity = Vector2.Zero;
        }
    }

    /// <summary>Lets it fall.</summary>
    public void setDynamicBody()
    {
        if (_rigid is null) return;
        _rigid.BodyType = RigidbodyType2D.Dynamic;
        _rigid.WakeUp();
    }

    /// <summary>Back at its place, held still; it will not come back a second time.</summary>
    public void setKinematicBody()
    {
        if (_rigid is not null)
        {
            _rigid.BodyType = RigidbodyType2D.Kinematic;
            _rigid.Velocity = Vector2.Zero;
        }
        isActive = false;
        Transform.Position = startPos;
    }
}
