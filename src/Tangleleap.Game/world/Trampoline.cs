using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Level;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>
/// A spring the player stands on: it presses down frame by frame and throws a player still on it up at
/// <see cref="LaunchSpeed"/>. A player who stepped off before the end is not thrown.
/// </summary>
public class Trampoline : Component
{
    /// <summary>How far each compression frame lowers the top, and how fast a player still on it is thrown up.</summary>
    public const float FrameDrop = 0.3f, LaunchSpeed = 60f;

    public BoxCollider2D? coll;
    public SpriteRenderer? render;
    /// <summary>Seconds per frame.</summary>
    public float time = 0.1f;
    /// <summary>Compression frames; 0 is the spring at rest.</summary>
    public List<Sprite> sprites = new();
    public bool started;
    /// <summary>The collider's offset at rest.</summary>
    public Vector2 initOffset;
    /// <summary>The player's feet are on it.</summary>
    public bool collides;

    protected override void Awake()
    {
        coll ??= GetComponent<BoxCollider2D>();
        if (coll is not null) initOffset = coll.Offset;
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!other.CompareTag(Tags.PlayerFeet)) return;
        collides = true;
        if (started || GameManager.Instance.playerController is not { isDead: false }) return;
        StartCoroutine(Bounce());
    }

    protected override void OnTriggerExit2D(Collider2D other)
    {
        if (other.CompareTag(Tags.PlayerFeet)) collides = false;
    }

    private IEnumerator Bounce()
    {
        var music = GameManager.Instance.MusicManager;
        music?.PlayTrampoline1Sound();
        started = true;
        for (int i = 1; i < sprites.Count; i++)
        {
            yield return new WaitForSeconds(time);
            Show(i);
            moveColliders();
        }
        yield return new WaitForSeconds(time);
        Show(0);
        started = false;
        if (collides && GameManager.Instance.playerController is { isDead: false } player)
        {
            player.LaunchUp(LaunchSpeed);
            music?.PlayTrampoline2Sound();
        }
        if (coll is not null) coll.Offset = initOffset;
    }

    /// <summary>Lowers the top by one frame, and the player standing on it with it.</summary>
    public void moveColliders()
    {
        if (coll is not null) coll.Offset -= new Vector2(0f, FrameDrop);
        if (!collides || GameManager.Instance.player is not { } player) return;
        var p = player.Transform.Position;
        player.Transform.Position = new Vector3(p.X, p.Y - FrameDrop, 0f);
    }

    private void Show(int frame)
    {
        if (render is not null && frame < sprites.Count) render.Sprite = sprites[frame];
    }
}
