using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tweening;

/// <summary>Tweens started from the thing they move. Each runs in the tween system of the target's own engine.</summary>
public static class TweenExtensions
{
    private static TweenSystem SystemOf(GameObject go) => go.Engine.GetOrAddSystem<TweenSystem>();

    /// <summary>Moves the world position to <paramref name="end"/>.</summary>
    public static Tween MoveTo(this Transform t, Vector3 end, float duration) =>
        SystemOf(t.GameObject).Move(t, TransformChannel.Position, end, duration);

    /// <summary>Moves the world x alone (y and z are left to others).</summary>
    public static Tween MoveXTo(this Transform t, float x, float duration) =>
        SystemOf(t.GameObject).Move(t, TransformChannel.PositionX, new Vector3(x, 0, 0), duration);

    /// <summary>Moves the world y alone (x and z are left to others).</summary>
    public static Tween MoveYTo(this Transform t, float y, float duration) =>
        SystemOf(t.GameObject).Move(t, TransformChannel.PositionY, new Vector3(0, y, 0), duration);

    /// <summary>Moves the position relative to the parent.</summary>
    public static Tween LocalMoveTo(this Transform t, Vector3 end, float duration) =>
        SystemOf(t.GameObject).Move(t, TransformChannel.LocalPosition, end, duration);

    /// <summary>Moves the world position from where it is at the start through each waypoint in turn, ending on the last.
    /// The easing applies to the distance travelled along the whole path.</summary>
    public static Tween PathTo(this Transform t, IReadOnlyList<Vector3> waypoints, float duration, PathType type = PathType.Linear) =>
        SystemOf(t.GameObject).Path(t, waypoints, type, duration);

    /// <summary>Turns the world rotation about z to <paramref name="degrees"/>.</summary>
    public static Tween RotateTo(this Transform t, float degrees, float duration, RotateMode mode = RotateMode.Shortest) =>
        SystemOf(t.GameObject).Rotate(t, degrees, mode, duration);

    /// <summary>Scales the local scale to <paramref name="end"/>.</summary>
    public static Tween ScaleTo(this Transform t, Vector3 end, float duration) =>
        SystemOf(t.GameObject).Move(t, TransformChannel.Scale, end, duration);

    /// <summary>Scales the local scale to (s, s, s).</summary>
    public static Tween ScaleTo(this Transform t, float uniform, float duration) =>
        t.ScaleTo(new Vector3(uniform), duration);

    /// <summary>Tints the renderer's colour (alpha included) to <paramref name="end"/>.</summary>
    public static Tween ColorTo(this SpriteRenderer r, Color end, float duration) =>
        SystemOf(r.GameObject).SpriteColor(r, end, alphaOnly: false, duration);

    /// <summary>Fades the renderer's alpha alone to <paramref name="alpha"/>.</summary>
    public static Tween FadeTo(this SpriteRenderer r, float alpha, float duration) =>
        SystemOf(r.GameObject).SpriteColor(r, new Color(0, 0, 0, alpha), alphaOnly: true, duration);
}
