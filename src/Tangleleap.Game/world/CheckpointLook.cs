using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.World;

/// <summary>Shows the checkpoint as reached once the character has touched it (its area is switched off then).</summary>
public class CheckpointLook : Component
{
    public BoxCollider2D? area;
    public SpriteRenderer? look;
    public Sprite? inactive;
    public Sprite? active;
    public bool reached;

    protected override void Update()
    {
        if (reached || area is null || area.Enabled) return;
        reached = true;
        if (look is not null && active is not null) look.Sprite = active;
    }
}
