/*
 * Carries rendered audio from floating-point samples to 16-bit ones, to and from WAV bytes, and
 * into loudness figures. ToPcm16 produces the samples that Wav wraps in a fixed 44-byte header and
 * Measure summarises; ReadWav walks the chunks to get samples and rate back. The methods keep no
 * state and return new arrays or values, leaving their inputs untouched.
 */
using System.Buffers.Binary;

namespace Tangleleap.Platform.Audio.Synth;

/// <summary>Loudness figures of a clip.</summary>
public readonly record struct ClipStats(double Rms, double Peak, double ClippedFraction, double FirstSample, double LastSample, double Seconds);

/// <summary>16-bit PCM conversion, WAV files and clip measurements.</summary>
public static class Pcm
{
    /// <summary>Converts to 16-bit with rounding and a hard limit at full scale.</summary>
    public static short[] ToPcm16(float[] x)
    {
        var o = new short[x.Length];
        // Scaling by 32767 maps 1.0 to 32767 and -1.0 to -32767. Clamping comes before the
        // narrowing cast because an overshoot such as 1.5 gives 49150, which would wrap to a
        // negative short.
        for (int i = 0; i < x.Length; i++)
            o[i] = (short)Math.Clamp((int)Math.Round(x[i] * 32767.0), -32768, 32767);
        return o;
    }

    /// <summary>A mono 16-bit PCM WAV file.</summary>
    public static byte[] Wav(short[] pcm, int sampleRate)
    {
        var b = new byte[44 + pcm.Length * 2];
        var s = b.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out the first 8 bytes of the file: 100 samples make 244 bytes, so
        // this holds 236 and the data size below holds 200.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + pcm.Length * 2);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], 1);   // PCM
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], 1);   // mono
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], sampleRate * 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], 2);
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], 16);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], pcm.Length * 2);
        for (int i = 0; i < pcm.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(s[(44 + i * 2)..], pcm[i]);
        return b;
    }

    /// <summary>Reads the samples of a mono 16-bit PCM WAV file written by <see cref="Wav"/>.</summary>
    public static (short[] pcm, int sampleRate) ReadWav(byte[] b)
    {
        if (b.Length < 44 || !b.AsSpan(0, 4).SequenceEqual("RIFF"u8) || !b.AsSpan(8, 4).SequenceEqual("WAVE"u8))
            throw new FormatException("not a WAV file");
        // Chunks start after the 12-byte RIFF/WAVE header. Channels and bits stay 0 until a format
        // chunk is read, so a data chunk that comes first is rejected.
        int pos = 12, rate = 0, channels = 0, bits = 0;
        while (pos + 8 <= b.Length)
        {
            var id = b.AsSpan(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 4));
            if (id.SequenceEqual("fmt "u8))
            {
                channels = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 10));
                rate = BinaryPrimitives.ReadInt32LittleEndian(b.AsSpan(pos + 12));
                bits = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 22));
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels != 1 || bits != 16) throw new FormatException("expected mono 16-bit PCM");
                var o = new short[size / 2];
                for (int i = 0; i < o.Length; i++) o[i] = BinaryPrimitives.ReadInt16LittleEndian(b.AsSpan(pos + 8 + i * 2));
                return (o, rate);
            }
            // Skips the 8-byte chunk header, the body and the pad byte that follows an odd-sized
            // body, so a 5-byte chunk advances by 14.
            pos += 8 + size + (size & 1);
        }
        throw new FormatException("no data chunk");
    }

    /// <summary>
    /// Levels are fractions of 32768: samples 0 and 16384 give a peak of 0.5 and an RMS of about
    /// 0.354. An empty clip returns zeros before the divisions by length.
    /// </summary>
    public static ClipStats Measure(short[] pcm, int sampleRate)
    {
        if (pcm.Length == 0) return new ClipStats(0, 0, 0, 0, 0, 0);
        double sum = 0; int peak = 0, clipped = 0;
        foreach (short v in pcm)
        {
            sum += (double)v * v;
            // Widening to int matters because Math.Abs on a short of -32768 throws.
            int a = Math.Abs((int)v);
            if (a > peak) peak = a;
            // Counts samples within 68 steps of full scale too, not just those at the limit.
            if (a >= 32700) clipped++;
        }
        return new ClipStats(Math.Sqrt(sum / pcm.Length) / 32768.0, peak / 32768.0, (double)clipped / pcm.Length,
            pcm[0] / 32768.0, pcm[^1] / 32768.0, (double)pcm.Length / sampleRate);
    }
}
