using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Player;

/// <summary>On the feet child (tag "PlayerFeet", a trigger box at the bottom of the character): reports ground contacts.</summary>
public sealed class PlayerFeetController : Component
{
    /// <summary>The character's object; its <see cref="PlayerController"/> is looked up at creation.</summary>
    public GameObject? player;
    public PlayerController? playerController;

    protected override void Awake()
    {
        playerController ??= player?.GetComponent<PlayerController>() ?? GetComponentInParent<PlayerController>();
    }

    protected override void OnTriggerEnter2D(Collider2D other) => playerController?.TriggerEnter2DPlayerFeet(other);
    protected override void OnTriggerStay2D(Collider2D other) => playerController?.TriggerStay2DPlayerFeet(other);
    protected override void OnTriggerExit2D(Collider2D other) => playerController?.TriggerExit2DPlayerFeet(other);
}
