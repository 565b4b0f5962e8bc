using Tangleleap.Level;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The sea fish: the enemy base swims it left through the water area; once it comes within
/// <see cref="VanishDistance"/> of the area's left edge it is gone (it swam off, no kill is counted).
/// </summary>
public class EnemyFish : Component
{
    /// <summary>How far right of where the bonus area begins the fish leaves it.</summary>
    public const float VanishDistance = 4f;

    public EnemyControllerBase? baseScript;

    protected override void Start() => baseScript ??= GetComponent<EnemyControllerBase>();

    protected override void FixedUpdate()
    {
        // A fish already beaten goes the base's way (faded or knocked off), which counts the kill.
        if (baseScript is null || !baseScript.Started() || baseScript.isDead()) return;
        if (Transform.Position.X <= GameManager.Instance.bonusMapPosition + VanishDistance) Destroy(GameObject);
    }
}
