using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>
/// Hands its object back to its pool <see cref="DelTime"/> seconds of game time after it was switched on
/// (so a pause holds it on screen), or as soon as something else switches it off.
/// </summary>
public sealed class AutoDestroy : Component
{
    /// <summary>Life time in seconds of game time.</summary>
    public float DelTime = 1.0f;

    private float _temp_del;
    private bool isDestroy;

    protected override void OnEnable()
    {
        _temp_del = Time.GameTime + DelTime;
        isDestroy = false;
    }

    protected override void Update()
    {
        if (isDestroy || Time.GameTime <= _temp_del) return;
        isDestroy = true;
        SimplePool.Despawn(GameObject);
    }

    protected override void OnDisable()
    {
        if (isDestroy) return;
        isDestroy = true;
        // Requeues the object only when it is itself still on (a parent was switched off); an object
        // switched off directly stays out of the queue.
        SimplePool.Despawn(GameObject);
    }
}
