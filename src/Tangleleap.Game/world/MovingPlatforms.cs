using Tangleleap.Platform.Core;
using Tangleleap.Platform.Physics;

namespace Tangleleap.World;

/// <summary>Shared state of the moving platforms; the movement itself comes with the platforms.</summary>
public class MovingPlatformBase : Component
{
    public bool collidesWithPlayer;
    public Rigidbody2D? playerRigid;
    public GameObject? player;
    public Rigidbody2D? rigid;
    public bool goUp = true;
    public bool goRight = true;
    public float lastXPos;
    public bool started;
}

/// <summary>A platform that travels <see cref="distance"/> units right and back.</summary>
public class MovingPlatformHorizontal : MovingPlatformBase
{
    /// <summary>Travel in units; the map gives it.</summary>
    public int distance = 10;
    public float timeDelay = 0.5f;
}
