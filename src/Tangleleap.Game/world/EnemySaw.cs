using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>The saw: its blade turns <see cref="rotateAngle"/> degrees each frame; paused, it holds still.</summary>
/// <remarks>Only the blade's picture turns (<see cref="blade"/>, the object itself when not set): the round blade's
/// contact area stays put, so it hurts alike whatever its angle.</remarks>
public sealed class EnemySaw : Component
{
    public float rotateAngle = 1f;

    /// <summary>What turns: the blade's picture.</summary>
    public Transform? blade;

    protected override void Update()
    {
        if (Time.TimeScale == 0f) return;
        var t = blade ?? Transform;
        t.LocalRotation += rotateAngle;
    }
}
