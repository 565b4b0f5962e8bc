namespace Tangleleap.Platform.Audio.Synth;

/// <summary>Renders a song into one seamless loop.</summary>
public static class SongRenderer
{
    /// <summary>Samples of one step at <paramref name="sampleRate"/> (rounded, so the loop is a whole number of steps).</summary>
    public static int StepSamples(Song song, int sampleRate) =>
        (int)Math.Round(sampleRate * 60.0 / (song.Tempo * song.StepsPerBeat));

    /// <summary>Loop length in samples.</summary>
    public static int LoopSamples(Song song, int sampleRate) => StepSamples(song, sampleRate) * song.TotalSteps;

    /// <summary>
    /// Renders the loop. Release tails of the last notes wrap around onto the start, and the DC
    /// filter runs in its steady state, so playing the buffer end-to-start over and over is seamless.
    /// The result is normalised to a fixed peak (scaled by the song's gain).
    /// </summary>
    public static float[] Render(Song song, int sampleRate) => Render(song, sampleRate, loop: true);

    /// <summary>
    /// Renders the song; with <paramref name="loop"/> off it is a one-shot jingle whose last notes
    /// ring out past the final bar instead of wrapping.
    /// </summary>
    public static float[] Render(Song song, int sampleRate, bool loop)
    {
        int step = StepSamples(song, sampleRate);
        int total = song.TotalSteps;
        int tail = loop ? 0 : sampleRate;
        var mix = new float[step * total + tail];
        int swing = (int)Math.Round(song.Swing * step);
        uint seed = 0x5EED0000u;

        int StartOf(int s) => s * step + ((s & 1) == 1 ? swing : 0);

        for (int c = 0; c < song.Channels.Count; c++)
        {
            var ch = song.Channels[c];
            var steps = ch.Steps;
            var inst = ch.Instrument;
            for (int s = 0; s < total; s++)
            {
                var st = steps[s];
                seed = seed * 1664525u + 1013904223u;
                if (st.Kind == StepKind.Drums)
                {
                    foreach (char d in st.Drums) Drums.Hit(mix, StartOf(s), d, inst.Patch.Volume, sampleRate, seed ^ d, loop);
                }
                else if (st.Kind == StepKind.Note)
                {
                    int len = 1;
                    while (len < total && steps[(s + len) % total].Kind == StepKind.Hold && s + len < total) len++;
                    int gate = (int)((StartOf(s + len) - StartOf(s)) - step * (1 - inst.Gate));
                    Voice.Render(mix, StartOf(s), inst.Patch, st.Midi, Math.Max(1, gate), 1, sampleRate, seed, wrap: loop);
                }
            }
        }

        if (loop)
        {
            DcBlockCircular(mix, sampleRate);
            Normalise(mix, 0.89 * song.Gain);
            return StartAtZeroCrossing(mix, sampleRate / 50);
        }
        int end = mix.Length;
        while (end > 0 && Math.Abs(mix[end - 1]) < 1e-5f) end--;
        Array.Resize(ref mix, end);
        Normalise(mix, 0.89 * song.Gain);
        return mix;
    }

    /// <summary>A 20 Hz high-pass run once to settle, then again for the output: the loop stays continuous.</summary>
    internal static void DcBlockCircular(float[] x, int sampleRate)
    {
        double a = SynthMath.OnePole(20, sampleRate);
        double low = 0;
        for (int i = 0; i < x.Length; i++) low += a * (x[i] - low);
        for (int i = 0; i < x.Length; i++) { low += a * (x[i] - low); x[i] = (float)(x[i] - low); }
    }

    /// <summary>
    /// Rotates the loop so that it begins at the quietest zero crossing within its first
    /// <paramref name="window"/> samples: the first play starts without a click, and as the buffer
    /// is one period of the loop the seam stays where it was musically continuous.
    /// </summary>
    internal static float[] StartAtZeroCrossing(float[] x, int window)
    {
        int best = 0;
        float bestLevel = Math.Abs(x[0]);
        for (int i = 1; i < Math.Min(window, x.Length); i++)
        {
            bool crosses = (x[i - 1] <= 0) != (x[i] <= 0);
            float level = Math.Abs(x[i]);
            if ((crosses || level == 0) && level < bestLevel) { best = i; bestLevel = level; }
        }
        if (best == 0) return x;
        var y = new float[x.Length];
        Array.Copy(x, best, y, 0, x.Length - best);
        Array.Copy(x, 0, y, x.Length - best, best);
        return y;
    }

    /// <summary>Scales to the given peak.</summary>
    public static void Normalise(float[] x, double peak)
    {
        float max = 0;
        foreach (float v in x) max = Math.Max(max, Math.Abs(v));
        if (max <= 0) return;
        float k = (float)(peak / max);
        for (int i = 0; i < x.Length; i++) x[i] *= k;
    }
}
