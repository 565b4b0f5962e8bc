namespace Tangleleap.EndToEnd;

/// <summary>Reads a RIFF WAVE file of 16-bit, 32-bit integer or 32-bit float samples.</summary>
public static class Wave
{
    /// <summary>The loudest sample (0..1 of full scale) and the length in seconds.</summary>
    public static (double Peak, double Seconds) Peak(string path)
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
                int step = bits / 8;
                double peak = 0;
                for (long i = body; i + step <= end; i += step)
                {
                    double v = (format, bits) switch
                    {
                        (3, 32) => BitConverter.ToSingle(b, (int)i),
                        (1, 16) => BitConverter.ToInt16(b, (int)i) / 32768.0,
                        (1, 32) => BitConverter.ToInt32(b, (int)i) / 2147483648.0,
                        (1, 8) => (b[i] - 128) / 128.0,
                        _ => throw new InvalidDataException($"wave format {format}, {bits} bits"),
                    };
                    peak = Math.Max(peak, Math.Abs(v));
                }
                return (peak, (end - body) / (double)(step * channels * rate));
            }
            pos = body + (int)((size + 1) & ~1L);
        }
        throw new InvalidDataException("the wave file has no data chunk");
    }
}
