using Tangleleap.Platform.Audio.Synth;

namespace Tangleleap.AudioGen;

/// <summary>Collects timed notes into one one-shot clip.</summary>
public sealed class ClipBuilder
{
    private readonly int _rate;
    private float[] _buf;
    private uint _seed;

    public ClipBuilder(int sampleRate, double seconds, uint seed)
    {
        _rate = sampleRate;
        _buf = new float[(int)(seconds * sampleRate)];
        _seed = seed;
    }

    /// <summary>A note at <paramref name="at"/> s, gate held for <paramref name="gate"/> s.</summary>
    public ClipBuilder Note(Patch p, double at, double gate, double midi, double velocity = 1)
    {
        _seed = _seed * 1664525u + 1013904223u;
        Voice.Render(_buf, (int)(at * _rate), p, midi, Math.Max(1, (int)(gate * _rate)), velocity, _rate, _seed);
        return this;
    }

    /// <summary>Notes one after another, each <paramref name="each"/> s long.</summary>
    public ClipBuilder Run(Patch p, double at, double each, double gateFraction, params double[] midis)
    {
        for (int i = 0; i < midis.Length; i++) Note(p, at + i * each, each * gateFraction, midis[i]);
        return this;
    }

    /// <summary>Mixes a rendered jingle in at <paramref name="at"/> s.</summary>
    public ClipBuilder Mix(float[] other, double at, double gain = 1)
    {
        int o = (int)(at * _rate);
        if (o + other.Length > _buf.Length) Array.Resize(ref _buf, o + other.Length);
        for (int i = 0; i < other.Length; i++) _buf[o + i] += (float)(other[i] * gain);
        return this;
    }

    /// <summary>
    /// The finished clip: DC removed, trailing silence trimmed, a short fade to exact zero at the
    /// end, normalised to <paramref name="peak"/>, as 16-bit samples.
    /// </summary>
    public short[] Finish(double peak)
    {
        var x = _buf;
        double a = SynthMath.OnePole(25, _rate), low = 0;
        for (int i = 0; i < x.Length; i++) { low += a * (x[i] - low); x[i] = (float)(x[i] - low); }
        int end = x.Length;
        float max = 0;
        foreach (float v in x) max = Math.Max(max, Math.Abs(v));
        while (end > 1 && Math.Abs(x[end - 1]) < max * 0.002f) end--;
        var y = new float[end];
        Array.Copy(x, y, end);
        int fade = Math.Min(end, _rate / 200);
        for (int i = 0; i < fade; i++) y[end - 1 - i] *= (float)i / fade;
        SongRenderer.Normalise(y, peak);
        return Pcm.ToPcm16(y);
    }
}
