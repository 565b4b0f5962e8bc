namespace Tangleleap.Platform.Audio.Synth;

/// <summary>
/// The few transcendental functions the synthesizer needs, written with plain arithmetic so that
/// a render gives the same bits on every machine and runtime (the C library's sin and pow may not).
/// </summary>
public static class SynthMath
{
    private const double TwoPi = 6.283185307179586;

    /// <summary>sin(2π·cycles).</summary>
    public static double SinCycles(double cycles)
    {
        double p = cycles - Math.Floor(cycles);          // [0, 1)
        // Fold into a quarter wave: x in [-0.25, 0.25] cycles.
        double sign = 1;
        if (p >= 0.5) { p -= 0.5; sign = -1; }           // [0, 0.5)
        if (p > 0.25) p = 0.5 - p;                         // [0, 0.25]
        double x = p * TwoPi;                              // [0, π/2]
        double x2 = x * x;
        // Taylor series to x^11: error below 6e-8 on [0, π/2].
        double s = x * (1 - x2 / 6 * (1 - x2 / 20 * (1 - x2 / 42 * (1 - x2 / 72 * (1 - x2 / 110)))));
        return sign * s;
    }

    /// <summary>2^x.</summary>
    public static double Exp2(double x)
    {
        double n = Math.Floor(x);
        double f = (x - n) * 0.6931471805599453;           // f·ln2 in [0, ln2)
        // e^f by Taylor series to f^10: relative error below 1e-10 for f < ln 2.
        double e = 1 + f * (1 + f / 2 * (1 + f / 3 * (1 + f / 4 * (1 + f / 5 * (1 + f / 6 * (1 + f / 7 * (1 + f / 8 * (1 + f / 9 * (1 + f / 10)))))))));
        return Math.ScaleB(e, (int)n);
    }

    /// <summary>Frequency of a MIDI note number (69 = A4 = 440 Hz); fractional notes are allowed.</summary>
    public static double NoteHz(double midi) => 440.0 * Exp2((midi - 69.0) / 12.0);

    /// <summary>Per-sample factor of an exponential decay with time constant <paramref name="seconds"/> (1/e).</summary>
    public static double DecayFactor(double seconds, int sampleRate) =>
        seconds <= 0 ? 0 : Exp2(-1.4426950408889634 / (seconds * sampleRate));

    /// <summary>Coefficient of a one-pole low-pass at <paramref name="hz"/>.</summary>
    public static double OnePole(double hz, int sampleRate)
    {
        if (hz <= 0) return 1;
        double a = 1 - Exp2(-1.4426950408889634 * TwoPi * hz / sampleRate);
        return Math.Clamp(a, 0, 1);
    }
}

/// <summary>A small deterministic random source (xorshift32) for noise.</summary>
public struct NoiseSource
{
    private uint _state;
    public NoiseSource(uint seed) { _state = seed == 0 ? 0x9E3779B9u : seed; }

    /// <summary>Next value in [-1, 1).</summary>
    public double Next()
    {
        uint x = _state;
        x ^= x << 13; x ^= x >> 17; x ^= x << 5;
        _state = x;
        return (x >> 8) * (2.0 / 16777216.0) - 1.0;
    }
}
