/*
 * Turns a drum letter into sound by picking one or two fixed patches and having Voice.Render add
 * each into the caller's buffer at the same start sample. Hit works out a separate gate length for
 * each layer from that patch's attack and decay, so layers of one drum can end at different times.
 * The patches are immutable and shared by all hits; only the buffer changes. Volume, seed and wrap
 * go through to the renderer unchanged.
 */
namespace Tangleleap.Platform.Audio.Synth;

/// <summary>The drum kit: each letter is one or two synthesized layers.</summary>
public static class Drums
{
    /// <summary>
    /// The pitch offset begins at 30 semitones and shrinks with a 0.025 s time constant, so about
    /// 11 semitones remain after 25 ms. At 22050 Hz the gate is (int)(0.161 * 22050) + 1 = 3551
    /// samples.
    /// </summary>
    private static readonly Patch Kick = new()
    {
        Wave = Wave.Sine,
        Attack = 0.001,
        Decay = 0.16,
        Sustain = 0,
        Release = 0.02,
        Volume = 1.0,
        PitchStart = 30,
        PitchDecay = 0.025,
    };
    /// <summary>
    /// Far shorter than the body it is layered with: attack plus decay is 8.5 ms, a gate of 188
    /// samples at 22050 Hz.
    /// </summary>
    private static readonly Patch KickClick = new()
    {
        Wave = Wave.Noise,
        Attack = 0.0005,
        Decay = 0.008,
        Sustain = 0,
        Release = 0.002,
        Volume = 0.25,
        LowPass = 4000,
    };
    private static readonly Patch SnareNoise = new()
    {
        Wave = Wave.Noise,
        Attack = 0.001,
        Decay = 0.14,
        Sustain = 0,
        Release = 0.03,
        Volume = 0.55,
        HighPass = 900,
        LowPass = 9000,
    };
    private static readonly Patch SnareBody = new()
    {
        Wave = Wave.Triangle,
        Attack = 0.001,
        Decay = 0.07,
        Sustain = 0,
        Release = 0.01,
        Volume = 0.5,
        PitchStart = 7,
        PitchDecay = 0.02,
    };
    /// <summary>
    /// Also the base of HatOpen, so a change to the wave, attack, sustain or high-pass here alters
    /// both hats.
    /// </summary>
    private static readonly Patch HatClosed = new()
    {
        Wave = Wave.Noise,
        Attack = 0.0005,
        Decay = 0.035,
        Sustain = 0,
        Release = 0.01,
        Volume = 0.28,
        HighPass = 6000,
    };
    /// <summary>
    /// Static fields initialise in textual order, so this must stay below HatClosed; above it, the
    /// copy would be made from null and type initialisation would fail.
    /// </summary>
    private static readonly Patch HatOpen = HatClosed with { Decay = 0.22, Release = 0.05, Volume = 0.22 };
    private static readonly Patch Crash = new()
    {
        Wave = Wave.Noise,
        Attack = 0.001,
        Decay = 0.9,
        Sustain = 0,
        Release = 0.2,
        Volume = 0.3,
        HighPass = 3500,
    };
    private static readonly Patch Tom = new()
    {
        Wave = Wave.Sine,
        Attack = 0.001,
        Decay = 0.18,
        Sustain = 0,
        Release = 0.03,
        Volume = 0.8,
        PitchStart = 12,
        PitchDecay = 0.04,
    };
    private static readonly Patch Clap = new()
    {
        Wave = Wave.Noise,
        Attack = 0.004,
        Decay = 0.09,
        Sustain = 0,
        Release = 0.03,
        Volume = 0.5,
        HighPass = 1200,
        LowPass = 5000,
    };

    // A hit holds its gate through attack and decay; the release then ends it.
    private static int Gate(Patch p, int sampleRate) => (int)((p.Attack + p.Decay) * sampleRate) + 1;

    /// <summary>Adds the hit of drum letter <paramref name="letter"/>.</summary>
    public static void Hit(float[] buffer, int start, char letter, double volume, int sampleRate, uint seed, bool wrap = true)
    {
        // Letters are case-sensitive, and one without a case adds nothing and raises no error.
        // Song.ParseStep keeps its own list of accepted letters, so a new drum has to be added in
        // both places.
        switch (letter)
        {
            case 'k':
                Voice.Render(buffer, start, Kick, 33, Gate(Kick, sampleRate), volume, sampleRate, seed, wrap: wrap);
                Voice.Render(buffer, start, KickClick, 100, Gate(KickClick, sampleRate), volume, sampleRate, seed, wrap: wrap);
                break;
            // The noise is gated for 0.141 s and the body for 0.071 s, so the tail of the hit is
            // noise alone.
            case 's':
                Voice.Render(buffer, start, SnareNoise, 120, Gate(SnareNoise, sampleRate), volume, sampleRate, seed, wrap: wrap);
                Voice.Render(buffer, start, SnareBody, 52, Gate(SnareBody, sampleRate), volume, sampleRate, seed, wrap: wrap);
                break;
            case 'h': Voice.Render(buffer, start, HatClosed, 130, Gate(HatClosed, sampleRate), volume, sampleRate, seed, wrap: wrap); break;
            case 'o': Voice.Render(buffer, start, HatOpen, 130, Gate(HatOpen, sampleRate), volume, sampleRate, seed, wrap: wrap); break;
            case 'c': Voice.Render(buffer, start, Crash, 128, Gate(Crash, sampleRate), volume, sampleRate, seed, wrap: wrap); break;
            // The two toms share one patch and gate; only the number passed after the patch, 50 or
            // 41, sets them apart.
            case 't': Voice.Render(buffer, start, Tom, 50, Gate(Tom, sampleRate), volume, sampleRate, seed, wrap: wrap); break;
            case 'l': Voice.Render(buffer, start, Tom, 41, Gate(Tom, sampleRate), volume, sampleRate, seed, wrap: wrap); break;
            case 'p': Voice.Render(buffer, start, Clap, 120, Gate(Clap, sampleRate), volume, sampleRate, seed, wrap: wrap); break;
        }
    }
}
