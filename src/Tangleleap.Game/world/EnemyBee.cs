using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The bee: once awake it bobs up <see cref="moveDistance"/> above where it was placed in <see cref="delay"/> s and
/// back in as long, without end, while the enemy base flies it sideways. Dead, it stops bobbing. The vertical bird
/// carries the same bob without the sideways flight.
/// </summary>
/// <remarks>The bob runs on the physics step, so it stands still while the game is paused.</remarks>
public sealed class EnemyBee : Component
{
    public float delay = 3f;
    public float moveDistance = 1f;

    // ---- run-time ----
    public float moveTo;
    public float initY;
    public bool started;
    public EnemyControllerBase? baseScript;

    // Seconds into the current up-and-down cycle.
    private float _cycle;

    protected override void Start()
    {
        baseScript ??= GetComponent<EnemyControllerBase>();
        initY = Transform.Position.Y;
        moveTo = initY + moveDistance;
    }

    protected override void FixedUpdate()
    {
        if (baseScript is null || !baseScript.Started() || baseScript.isDead()) return;
        if (!started)
        {
            started = true;
            _cycle = 0f;
        }
        var p = Transform.Position;
        Transform.Position = new Vector3(p.X, HeightAfter(_cycle += Time.DeltaTime), p.Z);
    }

    /// <summary>The height <paramref name="seconds"/> into the bob: up to <see cref="moveTo"/>, then back, linearly.</summary>
    public float HeightAfter(float seconds)
    {
        if (delay <= 0f) return initY;
        float phase = seconds % (2f * delay);
        float t = phase <= delay ? phase / delay : 2f - phase / delay;
        return initY + (moveTo - initY) * t;
    }
}
