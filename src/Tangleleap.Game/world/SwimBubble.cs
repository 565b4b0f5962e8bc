using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.World;

/// <summary>A bubble a swimming player breathes out: it rises at <see cref="RiseSpeed"/> to <see cref="TopY"/> and bursts there.</summary>
public class SwimBubble : Component
{
    public const float TopY = 15f, RiseSpeed = 10f;

    protected override void Start()
    {
        float y = Transform.Position.Y;
        if (y >= TopY)
        {
            Destroy(GameObject);
            return;
        }
        Transform.MoveYTo(TopY, (TopY - y) / RiseSpeed).SetEase(Ease.Linear).OnComplete(() => Destroy(GameObject));
    }
}
