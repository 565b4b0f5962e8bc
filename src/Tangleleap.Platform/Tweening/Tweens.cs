/*
 * Forwards static calls to the tween system of whichever engine is current, holding no state of
 * its own. The system is looked up anew on each call, so after Engine.Current changes, the
 * defaults, kills and queries concern the new engine's tweens only. Even a query adds the system
 * when it is missing. TweenExtensions differs in choosing the engine of the target object.
 */
using System.Numerics;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Rendering;

namespace Tangleleap.Platform.Tweening;

/// <summary>The <see cref="TweenSystem"/> of the current engine (<see cref="Engine.Current"/>), as static calls.</summary>
public static class Tweens
{
    /// <summary>The current engine's tween system (added on first use).</summary>
    public static TweenSystem System => Engine.Current.GetOrAddSystem<TweenSystem>();

    /// <inheritdoc cref="TweenSystem.DefaultRealTime"/>
    public static bool DefaultRealTime { get => System.DefaultRealTime; set => System.DefaultRealTime = value; }

    /// <inheritdoc cref="TweenSystem.DefaultEase"/>
    public static Ease DefaultEase { get => System.DefaultEase; set => System.DefaultEase = value; }

    /// <summary>
    /// The getter supplies the start value when the tween begins, not during this call; target is
    /// never read or written for the value.
    /// </summary>
    public static Tween To(object? target, Func<float> getter, Action<float> setter, float end, float duration) =>
        System.To(target, getter, setter, end, duration);

    /// <summary>
    /// The setter receives the whole vector, so it must itself skip any axis meant to be left to
    /// others.
    /// </summary>
    public static Tween To(object? target, Func<Vector3> getter, Action<Vector3> setter, Vector3 end, float duration) =>
        System.To(target, getter, setter, end, duration);

    /// <summary>
    /// Blends through Color.Lerp, whereas the float and vector overloads compute a + (b - a) * p
    /// directly.
    /// </summary>
    public static Tween To(object? target, Func<Color> getter, Action<Color> setter, Color end, float duration) =>
        System.To(target, getter, setter, end, duration);

    /// <inheritdoc cref="TweenSystem.Value"/>
    public static Tween Value(float from, float to, float duration, Action<float> onValue, object? target = null) =>
        System.Value(from, to, duration, onValue, target);

    /// <inheritdoc cref="TweenSystem.Kill"/>
    public static int Kill(object target, bool complete = false) => System.Kill(target, complete);

    /// <inheritdoc cref="TweenSystem.KillById"/>
    public static int KillById(object id, bool complete = false) => System.KillById(id, complete);

    /// <inheritdoc cref="TweenSystem.KillAll"/>
    public static int KillAll(bool complete = false) => System.KillAll(complete);

    /// <inheritdoc cref="TweenSystem.IsTweening"/>
    public static bool IsTweening(object target) => System.IsTweening(target);

    /// <inheritdoc cref="TweenSystem.IsTweeningId"/>
    public static bool IsTweeningId(object id) => System.IsTweeningId(id);
}
