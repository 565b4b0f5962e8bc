using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// The ice block that cracks under a standing player, one crack every <see cref="changeFrameDelay"/> seconds, drops
/// out of the way once it has cracked through and comes back whole <see cref="ReturnSeconds"/> later. A player who steps
/// off leaves the cracks as they are; the crack count is never reset, so a block that came back drops again 0.3 s
/// after its next touch.
/// </summary>
/// <remarks>
/// The player's ground contact with the block ends by itself when the block drops or is destroyed (the feet's
/// trigger contact ends), so nothing here takes a ground contact away a second time.
/// </remarks>
public class Stand_Destroy_Block : Component
{
    /// <summary>How far the block drops out of the way, and how long it stays away.</summary>
    public const float DropDistance = 20f, ReturnSeconds = 3f;

    public bool collidesWithPlayer;
    /// <summary>The drawn part.</summary>
    public GameObject? spriteObject;
    /// <summary>Crack frames; 0 is the whole block.</summary>
    public List<Sprite> sprites = new();
    public float changeFrameDelay = 0.3f;
    public SpriteRenderer? render;
    /// <summary>The next crack frame to show.</summary>
    public int currentFrame = 1;

    /// <summary>Whether the block is away (dropped, not yet back).</summary>
    public bool dropped { get; private set; }

    private Coroutine? _crumble;

    protected override void Awake()
    {
        render ??= spriteObject?.GetComponent<SpriteRenderer>() ?? GetComponentInChildren<SpriteRenderer>();
    }

    /// <summary>A contact on the block's top began (forwarded by <see cref="Stand_Destroy_Block_Top"/>).</summary>
    public void TriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.PlayerFeet) || dropped) return;
        collidesWithPlayer = true;
        // One crumble at a time: a quick step off and on again goes on from the same crack, not twice as fast.
        StopCoroutine(_crumble);
        _crumble = StartCoroutine(Crumble());
    }

    /// <summary>A contact on the block's top ended.</summary>
    public void TriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.PlayerFeet)) collidesWithPlayer = false;
    }

    private IEnumerator Crumble()
    {
        int i = currentFrame;
        yield return new WaitForSeconds(changeFrameDelay);
        while (i < sprites.Count)
        {
            Show(i);
            currentFrame = i + 1;
            GameManager.Instance.MusicManager?.PlayIceBlockSound();
            if (!collidesWithPlayer) yield break;
            i++;
            yield return new WaitForSeconds(changeFrameDelay);
        }
        _crumble = null;
        DisableObject();
    }

    /// <summary>Drops the block out of the way; it comes back whole <see cref="ReturnSeconds"/> later.</summary>
    public void DisableObject()
    {
        if (dropped) return;
        dropped = true;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y - DropDistance, p.Z);
        Invoke(nameof(Return), ReturnSeconds);
    }

    public void Return()
    {
        if (!dropped) return;
        dropped = false;
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, p.Y + DropDistance, p.Z);
        collidesWithPlayer = false;
        Show(0);
    }

    private void Show(int frame)
    {
        if (render is not null && frame >= 0 && frame < sprites.Count) render.Sprite = sprites[frame];
    }
}

/// <summary>The top of an ice block: a thin trigger that passes the contacts of feet standing on it to the block.</summary>
public class Stand_Destroy_Block_Top : Component
{
    public Stand_Destroy_Block? parent;

    protected override void OnTriggerEnter2D(Collider2D other) => parent?.TriggerEnter2D(other);
    protected override void OnTriggerExit2D(Collider2D other) => parent?.TriggerExit2D(other);
}
