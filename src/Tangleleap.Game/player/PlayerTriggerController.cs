using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.Player;

/// <summary>
/// On the trigger child of the character: a trigger box copying the root's box, so it covers exactly the
/// character; passes the contacts that begin and end to <see cref="PlayerController"/>.
/// </summary>
public sealed class PlayerTriggerController : Component
{
    public GameObject? player;
    public PlayerController? playerController;

    protected override void Awake()
    {
        var root = player ?? Transform.Parent?.GameObject;
        playerController ??= root?.GetComponent<PlayerController>();
        var own = GetComponent<BoxCollider2D>();
        var source = root?.GetComponent<BoxCollider2D>();
        if (own is null || source is null) return;
        own.Size = source.Size;
        own.Offset = source.Offset;
        own.IsTrigger = true;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        playerController ??= (player ?? Transform.Parent?.GameObject)?.GetComponent<PlayerController>();
        playerController?.TriggerEnter2D(other);
    }

    protected override void OnTriggerExit2D(Collider2D other) => playerController?.TriggerExit2D(other);
}
