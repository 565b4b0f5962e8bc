namespace Tangleleap.Platform.Audio.Synth;

/// <summary>Oscillator shapes.</summary>
public enum Wave { Square, Triangle, Saw, Sine, Noise }

/// <summary>
/// How one note sounds: oscillator, envelope, pitch movement and filtering. Times are in seconds,
/// pitch offsets in semitones, filter corners in Hz (0 = off). Immutable; tweak with <c>with</c>.
/// </summary>
public sealed record Patch
{
    public Wave Wave { get; init; } = Wave.Square;
    /// <summary>Pulse width of the square wave (0.5 = square).</summary>
    public double Duty { get; init; } = 0.5;
    /// <summary>Change of the pulse width per second (slow pulse-width sweep).</summary>
    public double DutySweep { get; init; }
    public double Attack { get; init; } = 0.002;
    public double Decay { get; init; } = 0.05;
    public double Sustain { get; init; } = 0.7;
    public double Release { get; init; } = 0.04;
    public double Volume { get; init; } = 0.3;
    /// <summary>Vibrato rate (Hz) and depth (semitones), starting after <see cref="VibratoDelay"/>.</summary>
    public double VibratoRate { get; init; }
    public double VibratoDepth { get; init; }
    public double VibratoDelay { get; init; }
    /// <summary>Pitch starts this many semitones off and decays to the note with time constant <see cref="PitchDecay"/>.</summary>
    public double PitchStart { get; init; }
    public double PitchDecay { get; init; } = 0.02;
    /// <summary>Constant pitch slide in semitones per second (for sweeps).</summary>
    public double Slide { get; init; }
    /// <summary>Arpeggio: semitone offsets cycled every <see cref="ArpStep"/> seconds.</summary>
    public double[]? Arp { get; init; }
    public double ArpStep { get; init; } = 0.05;
    public double LowPass { get; init; }
    public double HighPass { get; init; }
    /// <summary>A second oscillator detuned by this many semitones (0 = none), mixed equally.</summary>
    public double Detune { get; init; }
    /// <summary>Tremolo rate (Hz) and depth (0..1).</summary>
    public double TremoloRate { get; init; }
    public double TremoloDepth { get; init; }
    /// <summary>Steps of the volume quantisation (0 = smooth), for a stepped chip-like envelope.</summary>
    public int Bits { get; init; }
}
