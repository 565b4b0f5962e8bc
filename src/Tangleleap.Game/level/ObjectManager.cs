using System.Collections;
using System.Numerics;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.Level;

/// <summary>The gem drop of a defeated enemy. One per level scene, found on first use.</summary>
public sealed class ObjectManager : Component
{
    /// <summary>Template of the gem picture.</summary>
    public Template? gem;

    /// <summary>Seconds of game time between an enemy's death and its gem.</summary>
    public const float GemDelay = 0.2f;

    private static ObjectManager? _instance;

    public static ObjectManager? Instance
    {
        get
        {
            if (_instance is null || !_instance.IsAlive || !ReferenceEquals(_instance.Engine, Engine.CurrentOrNull))
                _instance = FindObjectOfType<ObjectManager>();
            return _instance;
        }
    }

    /// <summary>Forgets the instance (a fresh process, for tests).</summary>
    public static void ResetInstance() => _instance = null;

    public void SpawnGem(float x, float y, float z) => SpawnGem(new Vector3(x, y, z));

    /// <summary>After <see cref="GemDelay"/>, shows a pooled gem one unit above <paramref name="position"/> and counts it at once.</summary>
    public void SpawnGem(Vector3 position) => StartCoroutine(SpawnGemRoutine(position));

    private IEnumerator SpawnGemRoutine(Vector3 position)
    {
        yield return new WaitForSeconds(GemDelay);
        if (gem is not null) SimplePool.Spawn(gem, new Vector3(position.X, position.Y + 1f, position.Z), 0f, true);
        var gm = GameManager.Instance;
        gm.gems += 1;
        gm.gameMenusController?.UpdateGemText(gm.gems);
    }
}
