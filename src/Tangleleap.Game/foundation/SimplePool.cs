using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// Object pool keyed by template, so that short-lived effects are reused instead of made and destroyed each time.
/// Reuse is first-in first-out; an object is only made when no despawned copy is waiting.
/// </summary>
/// <remarks>
/// Pools live for the whole process; their queued objects belong to whatever scene made them, so after a scene
/// change a queue may hold destroyed objects, which <see cref="Pool.Spawn"/> skips.
/// </remarks>
public static class SimplePool
{
    /// <summary>Initial capacity of a pool made by <see cref="Spawn"/>.</summary>
    public const int DEFAULT_POOL_SIZE = 3;

    private static Dictionary<Template, Pool>? pools;

    /// <summary>Makes the pool of <paramref name="template"/> if it has none yet.</summary>
    public static void Init(Template template, int qty = DEFAULT_POOL_SIZE)
    {
        ArgumentNullException.ThrowIfNull(template);
        pools ??= new Dictionary<Template, Pool>();
        if (!pools.ContainsKey(template)) pools[template] = new Pool(template, qty);
    }

    /// <summary>A copy of the template, reused when one is waiting, placed and switched as asked.</summary>
    public static GameObject Spawn(Template template, Vector3 position, float rotation = 0f, bool isActive = true)
    {
        Init(template, DEFAULT_POOL_SIZE);
        return pools![template].Spawn(position, rotation, isActive);
    }

    /// <summary>Hands an object back to its pool; one that no pool made is destroyed, with a log line.</summary>
    public static void Despawn(GameObject obj)
    {
        if (obj is null || obj.IsDestroyed) return;
        var member = obj.GetComponent<PoolMember>();
        if (member?.myPool is { } pool)
        {
            pool.Despawn(obj);
            return;
        }
        obj.Engine.Log.Info("Object '" + obj.Name + "' wasn't spawned from a pool. Destroying it instead.");
        GameObject.Destroy(obj);
    }

    /// <summary>The pool of a template, if it has one.</summary>
    public static Pool? GetPool(Template template) => pools is not null && pools.TryGetValue(template, out var p) ? p : null;

    /// <summary>Forgets every pool (a fresh process, for tests).</summary>
    public static void Reset() => pools = null;

    /// <summary>The copies of one template.</summary>
    public sealed class Pool
    {
        private int nextId = 1;
        private readonly Queue<GameObject> inactive;
        private readonly Template template;

        public Pool(Template template, int initialQty)
        {
            this.template = template;
            inactive = new Queue<GameObject>(Math.Max(0, initialQty));
        }

        public Template Template => template;

        /// <summary>Despawned objects waiting for reuse.</summary>
        public int InactiveCount => inactive.Count;

        public GameObject Spawn(Vector3 position, float rotation, bool isActive)
        {
            GameObject? obj = null;
            while (inactive.Count > 0)
            {
                var candidate = inactive.Dequeue();
                // Destroyed with its scene, or left over from another engine.
                if (candidate.IsDestroyed || !ReferenceEquals(candidate.Engine, Engine.CurrentOrNull)) continue;
                obj = candidate;
                break;
            }
            if (obj is null)
            {
                obj = GameObject.Instantiate(template, position, rotation);
                obj.Name = string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0} ({1})", template.Name, nextId++);
                obj.AddComponent<PoolMember>().myPool = this;
            }
            obj.Transform.Position = position;
            obj.Transform.Rotation = rotation;
            obj.SetActive(isActive);
            return obj;
        }

        /// <summary>Switches the object off and queues it, only while the object itself is on, so it never sits in the queue twice.</summary>
        public void Despawn(GameObject obj)
        {
            if (obj.IsDestroyed || !obj.ActiveSelf) return;
            obj.SetActive(false);
            inactive.Enqueue(obj);
        }
    }

    /// <summary>Marks an object a pool made, with the pool it goes back to.</summary>
    public sealed class PoolMember : Component
    {
        public Pool? myPool;
    }
}
