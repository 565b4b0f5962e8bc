/*
 * Synthesizes one note sample by sample and adds it to a buffer that may already hold other notes,
 * which is how SongRenderer layers its channels. For each sample, Render works out the pitch, then
 * the envelope, then the waveform from Osc, then the filters, and finally adds the scaled result.
 * Phases, filter memories and the noise source are locals that start afresh for each note, so
 * equal arguments add equal samples. PolyBlep smooths the jumps of the square and saw waves that
 * Osc builds.
 */
namespace Tangleleap.Platform.Audio.Synth;

/// <summary>Renders single notes additively into a mix buffer.</summary>
public static class Voice
{
    /// <summary>Samples a note occupies: its gate plus the release.</summary>
    public static int Length(Patch p, int gateSamples, int sampleRate) =>
        gateSamples + (int)Math.Ceiling(p.Release * sampleRate) + 1;

    /// <summary>
    /// Adds one note to <paramref name="buffer"/> starting at <paramref name="start"/>. The gate is
    /// held for <paramref name="gateSamples"/>, then the release runs. Samples past the buffer end
    /// wrap to its start when <paramref name="wrap"/> is set (for seamless loops), else they are dropped.
    /// </summary>
    public static void Render(float[] buffer, int start, Patch p, double midi, int gateSamples, double velocity,
        int sampleRate, uint seed, bool wrap = false)
    {
        int total = Length(p, gateSamples, sampleRate);
        double dt = 1.0 / sampleRate;
        double phase = 0, phase2 = 0;
        double noiseHold = 0;
        var noise = new NoiseSource(seed);
        double pitchOff = p.PitchStart;
        double pitchK = SynthMath.DecayFactor(p.PitchDecay, sampleRate);
        double lpA = SynthMath.OnePole(p.LowPass, sampleRate);
        double hpA = SynthMath.OnePole(p.HighPass, sampleRate);
        double lp = 0, hpLow = 0;
        double level = 0;
        double releaseFrom = 0;
        // At least one sample per stage, so the envelope divisions below stay defined when a time
        // is 0.
        int attackS = Math.Max(1, (int)(p.Attack * sampleRate));
        int decayS = Math.Max(1, (int)(p.Decay * sampleRate));
        int releaseS = Math.Max(1, (int)(p.Release * sampleRate));
        double amp = p.Volume * velocity;
        // Pitch changes only every few samples: the exponentials are the costly part.
        const int PitchEvery = 16;
        double freq = 0, freq2 = 0;
        int n = buffer.Length;

        for (int i = 0; i < total; i++)
        {
            double t = i * dt;
            if ((i & (PitchEvery - 1)) == 0)
            {
                double m = midi + pitchOff + p.Slide * t;
                // The arpeggio loops over its entries: with 3 entries and a step of 0.05 s, t =
                // 0.16 gives index 3 % 3 = 0.
                if (p.Arp is { Length: > 0 } arp) m += arp[(int)(t / p.ArpStep) % arp.Length];
                if (p.VibratoDepth > 0 && t > p.VibratoDelay)
                    m += p.VibratoDepth * SynthMath.SinCycles((t - p.VibratoDelay) * p.VibratoRate);
                freq = SynthMath.NoteHz(m);
                if (p.Detune != 0) freq2 = SynthMath.NoteHz(m + p.Detune);
            }
            // Decays on every sample, though the pitch reads it only every 16th, because pitchK is
            // a per-sample factor.
            if (p.PitchStart != 0) pitchOff *= pitchK;

            // Envelope.
            if (i < gateSamples)
            {
                if (i < attackS) level = (double)i / attackS;
                else if (i < attackS + decayS) level = 1 - (1 - p.Sustain) * (i - attackS) / decayS;
                else level = p.Sustain;
                // Remembered so that a gate ending mid-attack releases without a jump: attack 100
                // and gate 50 release from 0.49.
                releaseFrom = level;
            }
            else
            {
                int r = i - gateSamples;
                level = r >= releaseS ? 0 : releaseFrom * (1 - (double)r / releaseS);
            }
            double env = level;
            // Rounds the envelope up to one of Bits steps, so only a level of 0 is silent: with
            // Bits 4, 0.3 becomes 0.5.
            if (p.Bits > 0) env = Math.Ceiling(env * p.Bits) / p.Bits;
            if (p.TremoloDepth > 0) env *= 1 - p.TremoloDepth * 0.5 * (1 - SynthMath.SinCycles(t * p.TremoloRate));

            double duty = p.Duty + p.DutySweep * t;
            duty -= Math.Floor(duty);
            if (duty < 0.05) duty = 0.05; else if (duty > 0.95) duty = 0.95;

            double inc = freq * dt;
            double s;
            if (p.Wave == Wave.Noise)
            {
                phase += inc;
                // Draws a new noise value once per phase cycle and holds it, so the note's
                // frequency sets how fast the noise changes.
                if (phase >= 1 || i == 0) { phase -= Math.Floor(phase); noiseHold = noise.Next(); }
                s = noiseHold;
            }
            else
            {
                s = Osc(p.Wave, phase, inc, duty);
                phase += inc; phase -= Math.Floor(phase);
                if (p.Detune != 0)
                {
                    double inc2 = freq2 * dt;
                    s = 0.5 * (s + Osc(p.Wave, phase2, inc2, duty));
                    phase2 += inc2; phase2 -= Math.Floor(phase2);
                }
            }

            if (p.LowPass > 0) { lp += lpA * (s - lp); s = lp; }
            if (p.HighPass > 0) { hpLow += hpA * (s - hpLow); s -= hpLow; }

            int idx = start + i;
            if (idx >= n)
            {
                if (!wrap) break;
                // The remainder also handles a note longer than the whole buffer, which laps it
                // more than once.
                idx %= n;
            }
            buffer[idx] += (float)(s * env * amp);
        }
    }

    private static double Osc(Wave w, double phase, double inc, double duty)
    {
        switch (w)
        {
            case Wave.Square:
                {
                    double s = phase < duty ? 1 : -1;
                    s += PolyBlep(phase, inc);
                    // Shifts the phase so that the falling edge at duty sits at 0, where PolyBlep
                    // expects a step.
                    double q = phase - duty; if (q < 0) q += 1;
                    s -= PolyBlep(q, inc);
                    return s;
                }
            case Wave.Saw:
                return 2 * phase - 1 - PolyBlep(phase, inc);
            case Wave.Triangle:
                return phase < 0.5 ? 4 * phase - 1 : 3 - 4 * phase;
            default:
                return SynthMath.SinCycles(phase);
        }
    }

    // Band-limited step correction, so square and saw edges do not alias into hiss.
    private static double PolyBlep(double t, double dt)
    {
        if (dt <= 0) return 0;
        // Just after the step the correction runs from -1 to 0, and just before it from 0 to 1, so
        // a square wave passes through 0 at phase 0.
        if (t < dt) { t /= dt; return t + t - t * t - 1; }
        if (t > 1 - dt) { t = (t - 1) / dt; return t * t + t + t + 1; }
        return 0;
    }
}
