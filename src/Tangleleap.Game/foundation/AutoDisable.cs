using Tangleleap.Platform.Core;

namespace Tangleleap.Foundation;

/// <summary>Switches its object off after <see cref="timeDiable"/> seconds of real time, pause or not.</summary>
public sealed class AutoDisable : Component
{
    /// <summary>Seconds of real time until the object goes off.</summary>
    public float timeDiable;

    private float timeOut;

    protected override void OnEnable() => timeOut = timeDiable;

    protected override void Update()
    {
        if (timeOut > 0f) timeOut -= Time.UnscaledDeltaTime;
        if (timeOut <= 0f) GameObject.SetActive(false);
    }
}
