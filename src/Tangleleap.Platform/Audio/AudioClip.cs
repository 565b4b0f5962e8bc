namespace Tangleleap.Platform.Audio;

/// <summary>
/// A sound or tune: a name, a length, and where its samples come from (a WAV file under the resources folder or
/// samples made in memory). Headless runs only need the length.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? resourcePath = null, short[]? samples = null, int sampleRate = 22050, int channels = 1)
    {
        Name = name;
        Length = length;
        ResourcePath = resourcePath;
        Samples = samples;
        SampleRate = sampleRate;
        Channels = channels;
    }

    public string Name { get; }

    /// <summary>Length in seconds.</summary>
    public float Length { get; }

    /// <summary>Resource-relative path of the WAV file, when the clip comes from one.</summary>
    public string? ResourcePath { get; }

    /// <summary>16-bit samples (interleaved), when the clip was made in memory.</summary>
    public short[]? Samples { get; }

    public int SampleRate { get; }
    public int Channels { get; }

    /// <summary>Backend data (the host's sound object); the platform never reads it.</summary>
    public object? BackendHandle { get; set; }

    /// <summary>Makes a clip from 16-bit samples.</summary>
    public static AudioClip FromSamples(string name, short[] samples, int sampleRate, int channels = 1) =>
        new(name, samples.Length / (float)(sampleRate * channels), null, samples, sampleRate, channels);

    /// <summary>Reads a PCM WAV file's header for its length. Throws <see cref="InvalidDataException"/> for anything else.</summary>
    public static AudioClip FromWavFile(string name, string fullPath, string resourcePath)
    {
        using var s = File.OpenRead(fullPath);
        using var r = new BinaryReader(s);
        if (new string(r.ReadChars(4)) != "RIFF") throw new InvalidDataException($"{resourcePath}: not a RIFF file");
        r.ReadInt32();
        if (new string(r.ReadChars(4)) != "WAVE") throw new InvalidDataException($"{resourcePath}: not a WAVE file");
        int rate = 0, channels = 0, bits = 0;
        while (s.Position + 8 <= s.Length)
        {
            var id = new string(r.ReadChars(4));
            int size = r.ReadInt32();
            if (id == "fmt ")
            {
                long start = s.Position;
                if (r.ReadInt16() != 1) throw new InvalidDataException($"{resourcePath}: only PCM WAV files are read");
                channels = r.ReadInt16();
                rate = r.ReadInt32();
                r.ReadInt32(); r.ReadInt16();
                bits = r.ReadInt16();
                s.Position = start + size;
            }
            else if (id == "data")
            {
                if (rate <= 0 || channels <= 0 || bits <= 0) throw new InvalidDataException($"{resourcePath}: data before format");
                float length = size / (float)(rate * channels * (bits / 8));
                return new AudioClip(name, length, resourcePath, null, rate, channels);
            }
            else s.Position += size + (size & 1);
        }
        throw new InvalidDataException($"{resourcePath}: no data chunk");
    }

    public override string ToString() => $"{Name} ({Length:0.00} s)";
}
