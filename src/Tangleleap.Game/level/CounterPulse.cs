using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Level;

/// <summary>
/// Makes a HUD counter swell and settle when its number changes: the scale rises from 1 to <see cref="Peak"/> and
/// back in <see cref="Seconds"/> of game time. A change during a pulse starts it again from the beginning.
/// </summary>
public class CounterPulse : Component
{
    /// <summary>Largest scale of the pulse, reached halfway.</summary>
    public const float Peak = 1.3f;

    /// <summary>Length of one pulse in game seconds.</summary>
    public const float Seconds = 0.25f;

    // Time into the pulse; at or past Seconds the counter rests at its own size.
    private float _time = Seconds;

    public bool IsPulsing => _time < Seconds;

    /// <summary>Scale of the counter <paramref name="t"/> seconds into a pulse.</summary>
    public static float ScaleAt(float t)
    {
        if (t <= 0f || t >= Seconds) return 1f;
        return 1f + (Peak - 1f) * MathF.Sin(MathF.PI * t / Seconds);
    }

    public void Pulse()
    {
        _time = 0f;
        Apply();
    }

    protected override void Update()
    {
        if (!IsPulsing) return;
        _time += Engine.Time.ScaledFrameDelta;
        Apply();
    }

    private void Apply()
    {
        float s = ScaleAt(_time);
        Transform.LocalScale = new Vector3(s, s, 1f);
    }
}
