using System.Globalization;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Tweening;

namespace Tangleleap.Foundation;

/// <summary>Small shared helpers: the counting-up number text and the in-place shuffle.</summary>
public static class GameUtils
{
    /// <summary>
    /// Counts a number shown as text from <paramref name="start"/> to <paramref name="end"/> over
    /// <paramref name="duration"/> seconds with the tweens' default easing: each update shows <paramref name="prefix"/>
    /// and the current value truncated towards zero; at the end <paramref name="OnComplete"/> runs when given.
    /// It first switches the tweens' default to real time, so this count and every tween made after it keep
    /// running while the game is paused.
    /// </summary>
    /// <param name="setText">Writes the label's text.</param>
    /// <param name="target">What the tween belongs to (the label), so that killing the label's tweens stops the count.</param>
    public static Tween ChangeText(Action<string> setText, float start, float end, float duration, string prefix, Action? OnComplete = null, object? target = null)
    {
        ArgumentNullException.ThrowIfNull(setText);
        prefix ??= "";
        Tweens.DefaultRealTime = true;
        var tween = Tweens.Value(start, end, duration, v => setText(prefix + ((int)v).ToString(CultureInfo.InvariantCulture)), target);
        if (OnComplete is not null) tween.OnComplete(OnComplete);
        return tween;
    }

    /// <summary>Fisher-Yates shuffle in place, drawing from the engine's seedable random source.</summary>
    public static void Shuffle<T>(IList<T> list)
    {
        int n = list.Count;
        while (n > 1)
        {
            int k = Rand.Range(0, n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
    }
}
