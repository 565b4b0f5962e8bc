using Tangleleap.Platform.Audio.Synth;

namespace Tangleleap.AudioGen;

/// <summary>What a finished cue or music loop must satisfy.</summary>
public static class Quality
{
    public static readonly string[] RequiredTracks =
        { "main", "clouds", "underground", "water", "castle", "boss", "star", "boss_fight", "menu" };

    public static IEnumerable<string> CueProblems(ClipStats s)
    {
        if (s.Rms < 0.02) yield return $"too quiet (rms {s.Rms:F3})";
        if (s.ClippedFraction > 0.001) yield return $"clips ({s.ClippedFraction:P2} of samples)";
        if (Math.Abs(s.FirstSample) > 0.02) yield return $"starts with a click ({s.FirstSample:F3})";
        if (Math.Abs(s.LastSample) > 0.02) yield return $"ends with a click ({s.LastSample:F3})";
    }

    /// <summary>
    /// A loop must be loud enough, not clip, start near zero, and the jump from its last sample back
    /// to its first must be no bigger than ordinary sample-to-sample movement inside it.
    /// </summary>
    public static IEnumerable<string> LoopProblems(short[] pcm, ClipStats s)
    {
        if (s.Rms < 0.05) yield return $"too quiet (rms {s.Rms:F3})";
        if (s.ClippedFraction > 0.001) yield return $"clips ({s.ClippedFraction:P2} of samples)";
        if (Math.Abs(s.FirstSample) > 0.05) yield return $"loop starts far from zero ({s.FirstSample:F3})";
        double jump = Math.Abs(pcm[^1] - pcm[0]) / 32768.0;
        // The 99.9th percentile of the step between neighbouring samples.
        var steps = new int[pcm.Length - 1];
        for (int i = 1; i < pcm.Length; i++) steps[i - 1] = Math.Abs(pcm[i] - pcm[i - 1]);
        Array.Sort(steps);
        double typical = steps[(int)(steps.Length * 0.999)] / 32768.0;
        if (jump > Math.Max(0.01, typical)) yield return $"loop seam jumps {jump:F3} (typical step {typical:F3})";
    }
}
