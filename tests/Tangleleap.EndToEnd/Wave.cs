namespace Tangleleap.EndToEnd;

/// <summary>The samples of a wave file, mixed down to one channel, in full-scale units (−1 … 1).</summary>
public sealed record WaveData(float[] Mono, int SampleRate, int Channels, double Peak)
{
    public double Seconds => Mono.Length / (double)SampleRate;

    /// <summary>Root mean square of the samples from <paramref name="from"/> to <paramref name="to"/> seconds (clamped to the file).</summary>
    public double Rms(double from, double to)
    {
        int a = Math.Clamp((int)(from * SampleRate), 0, Mono.Length), b = Math.Clamp((int)(to * SampleRate), 0, Mono.Length);
        if (b <= a) return 0;
        double sum = 0;
        for (int i = a; i < b; i++) sum += (double)Mono[i] * Mono[i];
        return Math.Sqrt(sum / (b - a));
    }

    /// <summary>RMS of consecutive windows of <paramref name="window"/> seconds: the loudness envelope.</summary>
    public double[] Envelope(double window)
    {
        int n = Math.Max(1, (int)(window * SampleRate));
        var env = new double[Mono.Length / n];
        for (int w = 0; w < env.Length; w++)
        {
            double sum = 0;
            for (int i = w * n; i < (w + 1) * n; i++) sum += (double)Mono[i] * Mono[i];
            env[w] = Math.Sqrt(sum / n);
        }
        return env;
    }
}

/// <summary>Reads a RIFF WAVE file of 8, 16 or 32-bit integer or 32-bit float samples.</summary>
public static class Wave
{
    /// <summary>The loudest sample (0..1 of full scale) and the length in seconds.</summary>
    public static (double Peak, double Seconds) Peak(string path)
    {
        var w = Read(path);
        return (w.Peak, w.Seconds);
    }

    /// <summary>The whole file; channels are averaged, the peak is over every channel's samples.</summary>
    public static WaveData Read(string path)
    {
        Assert.True(File.Exists(path), $"no wave file at {path}");
        var b = File.ReadAllBytes(path);
        Assert.True(b.Length > 44 && b[0] == 'R' && b[8] == 'W', "not a RIFF WAVE file");
        int format = 0, channels = 0, rate = 0, bits = 0, pos = 12;
        while (pos + 8 <= b.Length)
        {
            string id = System.Text.Encoding.ASCII.GetString(b, pos, 4);
            long size = BitConverter.ToUInt32(b, pos + 4);
            int body = pos + 8;
            if (id == "fmt ")
            {
                format = BitConverter.ToUInt16(b, body);
                channels = BitConverter.ToUInt16(b, body + 2);
                rate = BitConverter.ToInt32(b, body + 4);
                bits = BitConverter.ToUInt16(b, body + 14);
                // WAVE_FORMAT_EXTENSIBLE keeps the real format in its sub-format GUID.
                if (format == 0xFFFE) format = BitConverter.ToUInt16(b, body + 24);
            }
            else if (id == "data")
            {
                // A writer that did not finish leaves the size unset: the data then runs to the end of the file.
                long end = size == 0 || size == uint.MaxValue || body + size > b.Length ? b.Length : body + size;
                int step = bits / 8, frame = step * channels;
                long frames = (end - body) / frame;
                var mono = new float[frames];
                double peak = 0;
                for (long f = 0; f < frames; f++)
                {
                    double sum = 0;
                    for (int c = 0; c < channels; c++)
                    {
                        int i = (int)(body + f * frame + c * step);
                        double v = (format, bits) switch
                        {
                            (3, 32) => BitConverter.ToSingle(b, i),
                            (1, 16) => BitConverter.ToInt16(b, i) / 32768.0,
                            (1, 32) => BitConverter.ToInt32(b, i) / 2147483648.0,
                            (1, 8) => (b[i] - 128) / 128.0,
                            _ => throw new InvalidDataException($"wave format {format}, {bits} bits"),
                        };
                        sum += v;
                        peak = Math.Max(peak, Math.Abs(v));
                    }
                    mono[f] = (float)(sum / channels);
                }
                return new WaveData(mono, rate, channels, peak);
            }
            pos = body + (int)((size + 1) & ~1L);
        }
        throw new InvalidDataException("the wave file has no data chunk");
    }
}
