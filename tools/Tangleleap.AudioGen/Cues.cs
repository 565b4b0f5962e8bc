/*
 * Turns a sample rate into finished 16-bit sound effects through a table of recipes. A caller
 * picks a Cue and invokes Make with the rate; the lambda opens a fresh ClipBuilder, layers notes
 * on it or mixes in a small rendered song, and ends with Finish, whose array becomes the result.
 * The recipes share only the read-only patches at the top, which they vary through
 * with-expressions that leave the shared patch unchanged. Nothing is cached, so each Make call
 * synthesizes its clip again.
 */
using Tangleleap.Platform.Audio.Synth;

namespace Tangleleap.AudioGen;

/// <summary>One sound cue: its file name (without .wav), the game clip it serves, and how it is made.</summary>
public sealed record Cue(string File, string Clip, string Description, Func<int, short[]> Make);

/// <summary>Every one-shot sound of the game, synthesized from code.</summary>
public static class Cues
{
    // Shared voices.
    private static readonly Patch Pulse = new() { Wave = Wave.Square, Duty = 0.25, Attack = 0.002, Decay = 0.05, Sustain = 0.8, Release = 0.03, Volume = 0.5 };
    /// <summary>
    /// Must stay below Pulse: static fields initialise in textual order, and the with-expression
    /// copies Pulse at that moment. Only Duty differs, so a change to Pulse's Attack also reaches
    /// the cues built on this patch, while Volume, Decay and Sustain are set again by each of them.
    /// </summary>
    private static readonly Patch Pulse8 = Pulse with { Duty = 0.125 };
    /// <summary>
    /// Copies Pulse, so it too has to follow it. Several cues set Duty again on top of this one;
    /// enemy_stomp and hit_block do not, so they are the ones whose tone changes if the 0.5 here is
    /// edited.
    /// </summary>
    private static readonly Patch Sq = Pulse with { Duty = 0.5 };
    /// <summary>
    /// The high Sustain suits held bass notes: the Tri runs in player_growup and
    /// player_decrease_life override only Volume and keep this envelope as it stands. Percussive
    /// uses set Sustain to 0 instead, so the note dies away within its Decay rather than holding
    /// until the gate closes.
    /// </summary>
    private static readonly Patch Tri = new() { Wave = Wave.Triangle, Attack = 0.002, Decay = 0.05, Sustain = 0.9, Release = 0.03, Volume = 0.7 };
    /// <summary>
    /// Cues built on this patch choose their own Decay and Sustain, so what carries over from here
    /// is mainly Attack, Release and Volume. enemy_stomp, for example, replaces Decay and Sustain
    /// but keeps the 0.003 attack, 0.05 release and 0.7 volume.
    /// </summary>
    private static readonly Patch SineV = new() { Wave = Wave.Sine, Attack = 0.003, Decay = 0.05, Sustain = 0.9, Release = 0.05, Volume = 0.7 };
    /// <summary>
    /// With Sustain at 0 the burst is over once Decay has run, even if the gate is still open, so
    /// cues shape its length through Decay. The baloon cue is the exception that raises Sustain, to
    /// keep a faint hiss under the note.
    /// </summary>
    private static readonly Patch Noise = new() { Wave = Wave.Noise, Attack = 0.001, Decay = 0.1, Sustain = 0, Release = 0.02, Volume = 0.6 };

    /// <summary>
    /// Gives every Make call its own builder, so no samples or seed state carry over between clips.
    /// The length must cover the last note's start, gate and release, because Note cannot lengthen
    /// the buffer: coin needs 0.055 + 0.4 + 0.05 = 0.505 s and asks for 0.6. Spare room costs
    /// little, since Finish trims a quiet tail. The seed is only a starting point; Note advances it
    /// before each render, so layers in one cue get different seeds.
    /// </summary>
    private static ClipBuilder B(int rate, double seconds, uint seed) => new(rate, seconds, seed);

    /// <summary>
    /// Parses the song text and renders it once through. The rate has to be the one given to the
    /// builder, because Mix adds sample to sample without resampling. Mix also enlarges the buffer
    /// when the jingle is longer, so the seconds passed to B in these cues are a minimum, not a
    /// limit. In the raw string literals, the indentation of the closing quotes is stripped from
    /// each line before the parser sees it.
    /// </summary>
    private static float[] Jingle(string source, string name, int rate) =>
        SongRenderer.Render(Song.Parse(source, name), rate, loop: false);

    /// <summary>
    /// Building the list only creates delegates; no sound is rendered until Make runs. Each cue has
    /// its own seed, 1 to 29 in list order, so a new cue should take an unused one to avoid
    /// repeating another's seed sequence. Patch volumes balance layers within a clip, while the
    /// Finish peak, from 0.5 for click to 0.85 for explosion, sets its overall level. Start times
    /// are often chained: in highscore the second run starts at 0.6 with three notes of 0.14 s, so
    /// the final note enters at 1.02.
    /// </summary>
    public static readonly IReadOnlyList<Cue> All = new Cue[]
    {
        new("coin", "coinClip", "two bright pulse notes, the second rings", r => B(r, 0.6, 1)
            .Note(Pulse with { Decay = 0.02, Sustain = 0.9 }, 0, 0.055, 83)
            .Note(Pulse with { Decay = 0.35, Sustain = 0, Release = 0.05, VibratoRate = 12, VibratoDepth = 0.08 }, 0.055, 0.4, 88)
            .Note(Pulse8 with { Decay = 0.25, Sustain = 0, Volume = 0.15 }, 0.07, 0.3, 100)
            .Finish(0.7)),
        new("enemy_stomp", "enemyStompClip", "squashy downward blip with a thump", r => B(r, 0.3, 2)
            .Note(Sq with { Slide = -70, Decay = 0.12, Sustain = 0, Release = 0.02 }, 0, 0.14, 76)
            .Note(SineV with { PitchStart = 18, PitchDecay = 0.02, Decay = 0.1, Sustain = 0 }, 0, 0.1, 40)
            .Note(Noise with { Decay = 0.03, LowPass = 3000 }, 0, 0.03, 110, 0.6)
            .Finish(0.75)),
        new("jump_normal", "jumpNormalClip", "rising square chirp", r => B(r, 0.35, 3)
            .Note(Pulse with { Slide = 55, Decay = 0.2, Sustain = 0.3, Release = 0.05, Duty = 0.3, DutySweep = 0.8 }, 0, 0.2, 67)
            .Finish(0.6)),
        new("jump_water", "jumpWaterClip", "soft bubbly swim stroke", r => B(r, 0.4, 4)
            .Note(SineV with { PitchStart = -10, PitchDecay = 0.04, Slide = 30, Decay = 0.12, Sustain = 0.2, Release = 0.05 }, 0, 0.12, 72)
            .Note(SineV with { PitchStart = -8, PitchDecay = 0.03, Slide = 40, Decay = 0.08, Sustain = 0.1, Volume = 0.45 }, 0.09, 0.08, 79)
            .Note(Noise with { Decay = 0.12, LowPass = 1200, Volume = 0.25 }, 0, 0.1, 100)
            .Finish(0.55)),
        new("hit_block", "hitBlockClip", "woody knock from below", r => B(r, 0.3, 5)
            .Note(Tri with { PitchStart = 12, PitchDecay = 0.015, Decay = 0.1, Sustain = 0, Release = 0.02 }, 0, 0.1, 45)
            .Note(Sq with { Decay = 0.04, Sustain = 0, Volume = 0.25, LowPass = 2500 }, 0, 0.04, 57)
            .Note(Noise with { Decay = 0.025, LowPass = 2500 }, 0, 0.03, 105, 0.7)
            .Finish(0.8)),
        new("destroy_block", "destroyBlockClip", "brick crunch and falling bits", r =>
        {
            // Note returns the same builder, so b is the object the loop below keeps adding to,
            // and the loop can ignore the return values. These two layers both start at 0 and form
            // the initial crunch.
            var b = B(r, 0.6, 6)
                .Note(Noise with { Decay = 0.18, Release = 0.05, LowPass = 3500, Volume = 0.8 }, 0, 0.2, 96)
                .Note(Tri with { PitchStart = 10, PitchDecay = 0.02, Decay = 0.12, Sustain = 0 }, 0, 0.12, 38);
            // Uneven gaps of 0.05 to 0.07 s keep the debris from sounding like a steady beat. The
            // first three bits fall inside the 0.2 s gate of the crunch, the last two after it.
            // The final one ends near 0.3 + 0.03 + 0.02 = 0.35 s, well within the 0.6 s buffer.
            double[] at = { 0.05, 0.11, 0.16, 0.23, 0.3 };
            // Each bit is quieter and higher than the one before: volume goes 0.5, 0.43, 0.36,
            // 0.29, 0.22 while the note number climbs from 110 to 122. The volume formula limits
            // the list to eight times, as a ninth (i = 8) would give -0.06.
            for (int i = 0; i < at.Length; i++)
                b.Note(Noise with { Decay = 0.03, HighPass = 1500, Volume = 0.5 - i * 0.07 }, at[i], 0.03, 110 + i * 3);
            // Has to come after the last Note, and once per builder: the DC filter rewrites the
            // builder's own buffer, so a second call would filter it again. The unused end of the
            // 0.6 s is cut where samples stay below 0.2% of the loudest one, then the last 5 ms
            // fade to zero.
            return b.Finish(0.8);
        }),
        new("mushroom_appear", "mushroomAppearClip", "rising bubbling sweep as an item pops out", r => B(r, 0.8, 7)
            .Note(Pulse8 with { Slide = 24, Arp = new double[] { 0, 7, 12 }, ArpStep = 0.035, Decay = 0.6, Sustain = 0.3, Release = 0.1, Volume = 0.4 }, 0, 0.55, 60)
            .Note(Tri with { Slide = 24, Decay = 0.5, Sustain = 0.2, Volume = 0.4 }, 0, 0.5, 48)
            .Finish(0.65)),
        new("player_growup", "playerGrowupClip", "stepped climbing arpeggio", r => B(r, 1.0, 8)
            .Run(Pulse with { Decay = 0.04, Sustain = 0.7 }, 0, 0.055, 0.9, 60, 67, 64, 72, 67, 76, 72, 79, 76, 84, 79, 88)
            .Run(Tri with { Volume = 0.35 }, 0, 0.11, 0.9, 48, 52, 55, 60, 64, 67)
            .Finish(0.65)),
        new("shot", "shotClip", "quick falling zap", r => B(r, 0.2, 9)
            .Note(Sq with { Slide = -140, Decay = 0.08, Sustain = 0, Release = 0.02, Duty = 0.25 }, 0, 0.09, 91)
            .Note(Noise with { Decay = 0.02, HighPass = 3000, Volume = 0.3 }, 0, 0.02, 120)
            .Finish(0.55)),
        new("enemy_dead", "enemyDeadClip", "knock and a tumbling whistle down", r => B(r, 0.6, 10)
            .Note(Noise with { Decay = 0.05, LowPass = 3000 }, 0, 0.05, 100)
            .Note(Sq with { Duty = 0.25, Slide = -40, Decay = 0.35, Sustain = 0.2, Release = 0.08, VibratoRate = 18, VibratoDepth = 0.5 }, 0.02, 0.4, 84)
            .Finish(0.65)),
        new("player_decrease_life", "playerDecreaseLifeClip", "stepped falling arpeggio", r => B(r, 1.0, 11)
            .Run(Pulse with { Decay = 0.04, Sustain = 0.7 }, 0, 0.06, 0.9, 84, 79, 80, 75, 76, 71, 72, 67, 68, 63, 64, 60)
            .Run(Tri with { Volume = 0.35 }, 0, 0.12, 0.9, 60, 56, 53, 50, 48, 44)
            .Finish(0.65)),
        new("enter_pipe", "enterPipeClip", "three bwomps going down", r =>
        {
            // The length leaves room for three notes: the last starts at 0.4 and is done by about
            // 0.4 + 0.14 + 0.04 = 0.58 s. At the same spacing a fourth would still fit, ending
            // near 0.78, but a fifth would run past 0.9.
            var b = B(r, 0.9, 12);
            // Starts fall at 0, 0.2 and 0.4 s on notes 55, 52 and 49, and each one slides down as
            // well. Gate plus release is 0.18 s, shorter than the 0.2 s spacing, so every bwomp
            // dies away before the next begins.
            for (int i = 0; i < 3; i++)
                b.Note(Sq with { Duty = 0.5, Slide = -30, Decay = 0.12, Sustain = 0.3, Release = 0.04, LowPass = 1800, Volume = 0.6 }, i * 0.2, 0.14, 55 - i * 3);
            // Trimming works backwards from the end and stops at the first sample loud enough, so
            // the short gaps between the bwomps survive and only the silence after the third is
            // removed.
            return b.Finish(0.7);
        }),
        new("ice_block", "iceBlockClip", "icy crack and ping", r => B(r, 0.4, 13)
            .Note(Noise with { Decay = 0.04, HighPass = 4000, Volume = 0.7 }, 0, 0.04, 125)
            .Note(Tri with { Decay = 0.25, Sustain = 0, Release = 0.05, Volume = 0.5, VibratoRate = 30, VibratoDepth = 0.1 }, 0.005, 0.25, 98)
            .Note(Tri with { Decay = 0.2, Sustain = 0, Release = 0.05, Volume = 0.3 }, 0.04, 0.2, 103)
            .Finish(0.6)),
        new("running_time", "runningTimeClip", "urgent hurry-up jingle", r => B(r, 2.5, 14).Mix(Jingle("""
            tempo 180
            beat 4
            bar 16
            inst lead square duty=0.25 a=0.002 d=0.05 s=0.8 r=0.04 vol=0.5
            inst harm square duty=0.125 a=0.002 d=0.05 s=0.7 r=0.04 vol=0.25
            inst bass triangle a=0.002 d=0.05 s=0.9 r=0.03 vol=0.6
            pat M: E5 G5 B5 E6 . . E5 G5 B5 E6 . . F5 A5 C6 F6 | . . F5 A5 C6 F6 . . G5 B5 D6 G6 - - - .
            pat H: B4 E5 G5 B5 . . B4 E5 G5 B5 . . C5 F5 A5 C6 | . . C5 F5 A5 C6 . . D5 G5 B5 D6 - - - .
            pat L: E3 . . . E3 . . . F3 . . . F3 . . . | F3 . . . F3 . . . G3 - - - - - - .
            play lead: M
            play harm: H
            play bass: L
            """, "hurry", r), 0).Finish(0.7)),
        new("trampoline1", "trampoline1Clip", "spring pressed down", r => B(r, 0.3, 15)
            .Note(SineV with { Slide = -60, Decay = 0.15, Sustain = 0.2, Release = 0.04, VibratoRate = 25, VibratoDepth = 0.6 }, 0, 0.16, 62)
            .Note(Tri with { Decay = 0.06, Sustain = 0, Volume = 0.4, PitchStart = 5 }, 0, 0.05, 43)
            .Finish(0.6)),
        new("trampoline2", "trampoline2Clip", "springy boing launch", r => B(r, 0.7, 16)
            .Note(SineV with { Slide = 40, Decay = 0.45, Sustain = 0.1, Release = 0.08, VibratoRate = 16, VibratoDepth = 1.2 }, 0, 0.45, 55)
            .Note(Sq with { Duty = 0.25, Slide = 40, Decay = 0.3, Sustain = 0, Volume = 0.2, VibratoRate = 16, VibratoDepth = 1.2 }, 0, 0.3, 67)
            .Finish(0.65)),
        new("sliding_enemy_bounce", "slidingEnemyBounceClip", "hard shell clack", r => B(r, 0.2, 17)
            .Note(Sq with { Duty = 0.5, PitchStart = 7, PitchDecay = 0.01, Decay = 0.05, Sustain = 0, LowPass = 3000 }, 0, 0.05, 60)
            .Note(Noise with { Decay = 0.015, HighPass = 2000 }, 0, 0.015, 110)
            .Finish(0.65)),
        new("baloon", "baloonClip", "squeaky balloon inflating", r => B(r, 0.9, 18)
            .Note(SineV with { Slide = 18, Attack = 0.05, Decay = 0.5, Sustain = 0.5, Release = 0.1, VibratoRate = 9, VibratoDepth = 0.7, Detune = 0.15 }, 0, 0.6, 70)
            .Note(Noise with { Attack = 0.05, Decay = 0.4, Sustain = 0.2, LowPass = 2500, HighPass = 800, Volume = 0.15 }, 0, 0.5, 110)
            .Finish(0.6)),
        new("enemy_stone", "enemyStoneClip", "grinding rock rumble", r => B(r, 0.9, 19)
            .Note(Noise with { Attack = 0.01, Decay = 0.6, Sustain = 0, Release = 0.1, LowPass = 500, Volume = 1.0, TremoloRate = 14, TremoloDepth = 0.6 }, 0, 0.6, 80)
            .Note(Tri with { PitchStart = 8, PitchDecay = 0.05, Decay = 0.3, Sustain = 0, Volume = 0.7 }, 0, 0.3, 31)
            .Finish(0.75)),
        new("explosion", "explosionClip", "deep boom with a crackling tail", r => B(r, 1.6, 20)
            .Note(Noise with { Attack = 0.002, Decay = 1.1, Sustain = 0, Release = 0.2, LowPass = 1400, Volume = 1.0 }, 0, 1.1, 70)
            .Note(SineV with { PitchStart = 20, PitchDecay = 0.06, Decay = 0.6, Sustain = 0, Release = 0.1, Volume = 0.9 }, 0, 0.6, 28)
            .Note(Noise with { Decay = 0.5, Sustain = 0, HighPass = 2500, Volume = 0.25, TremoloRate = 23, TremoloDepth = 0.9 }, 0.05, 0.5, 100)
            .Finish(0.85)),
        new("falling_block", "fallingBlockClip", "heavy landing thud", r => B(r, 0.6, 21)
            .Note(SineV with { PitchStart = 16, PitchDecay = 0.03, Decay = 0.35, Sustain = 0, Release = 0.05, Volume = 1.0 }, 0, 0.35, 33)
            .Note(Noise with { Decay = 0.15, LowPass = 900, Volume = 0.8 }, 0, 0.15, 90)
            .Note(Noise with { Decay = 0.05, HighPass = 2000, Volume = 0.3 }, 0.12, 0.05, 110)
            .Finish(0.8)),
        new("flying_fish", "flyingFishClip", "splash and upward whoosh", r => B(r, 0.7, 22)
            .Note(Noise with { Attack = 0.005, Decay = 0.3, Sustain = 0, Release = 0.05, LowPass = 4000, HighPass = 600, Volume = 0.8 }, 0, 0.3, 110)
            .Note(SineV with { Slide = 48, Decay = 0.25, Sustain = 0, Volume = 0.4 }, 0.02, 0.25, 72)
            .Note(Noise with { Attack = 0.1, Decay = 0.2, Sustain = 0, HighPass = 3000, Volume = 0.3 }, 0.1, 0.3, 120)
            .Finish(0.65)),
        new("ghost", "ghostClip", "wavering spooky wail", r => B(r, 1.4, 23)
            .Note(SineV with { Attack = 0.15, Decay = 0.6, Sustain = 0.5, Release = 0.3, Slide = -6, VibratoRate = 6, VibratoDepth = 0.8, Detune = 0.3 }, 0, 0.9, 76)
            .Note(Tri with { Attack = 0.2, Decay = 0.5, Sustain = 0.4, Release = 0.3, Slide = -6, VibratoRate = 5, VibratoDepth = 0.6, Volume = 0.35 }, 0.05, 0.85, 69)
            .Finish(0.6)),
        new("game_over", "gameOverClip", "sad falling little tune", r => B(r, 3, 24).Mix(Jingle("""
            tempo 132
            beat 4
            bar 16
            inst lead square duty=0.25 a=0.004 d=0.1 s=0.7 r=0.12 vol=0.5 vib=5:0.15:0.15
            inst bass triangle a=0.003 d=0.1 s=0.8 r=0.1 vol=0.6
            pat M: C5 - B4 - Bb4 - A4 - - - F4 - G4 - E4 - | D4 - - - C4 - - - - - - - - - - .
            pat L: A2 - - - - - - - F2 - - - G2 - - - | C3 - - - C2 - - - - - - - - - - .
            play lead: M
            play bass: L
            """, "gameover", r), 0).Finish(0.7)),
        new("flag_down", "flagDownClip", "long sliding fall down the pole", r => B(r, 1.3, 25)
            .Note(Pulse with { Slide = -26, Arp = new double[] { 0, 4, 7, 12 }, ArpStep = 0.03, Decay = 0.9, Sustain = 0.6, Release = 0.1, Volume = 0.4 }, 0, 1.0, 96)
            .Note(Tri with { Slide = -26, Decay = 0.9, Sustain = 0.6, Volume = 0.35 }, 0, 1.0, 72)
            .Finish(0.6)),
        new("level_clear", "levelClearClip", "triumphant fanfare", r => B(r, 4, 26).Mix(Jingle("""
            tempo 150
            beat 4
            bar 16
            inst lead square duty=0.25 a=0.004 d=0.08 s=0.75 r=0.12 vol=0.45 vib=5.5:0.12:0.2
            inst harm square duty=0.125 a=0.004 d=0.08 s=0.6 r=0.12 vol=0.25
            inst bass triangle a=0.003 d=0.08 s=0.9 r=0.1 vol=0.6
            inst drums kit vol=0.55
            pat M: G4 C5 E5 G5 - . E5 G5 | C6 - - - - - - - | A4 D5 F5 A5 - . F5 A5 | D6 - - - - - - - | B5 - C6 - D6 - - - E6 - - - - - - .
            pat H: E4 G4 C5 E5 - . C5 E5 | G5 - - - - - - - | F4 A4 D5 F5 - . D5 F5 | A5 - - - - - - - | G5 - A5 - B5 - - - C6 - - - - - - .
            pat L: C3 - . C3 C3 - . . | C3 - G2 - C3 - . . | D3 - . D3 D3 - . . | D3 - A2 - D3 - . . | G2 - A2 - B2 - - - C3 - - - - - - .
            pat D: k . h . s . h k | k . h . s . h . | k . h . s . h k | k . h . s . s s | k . k . k . s . c . . . . . . .
            play lead: M
            play harm: H
            play bass: L
            play drums: D
            """, "clear", r), 0).Finish(0.7)),
        new("highscore", "highscoreClip", "sparkling rising flourish", r => B(r, 2.2, 27)
            .Run(Pulse8 with { Decay = 0.2, Sustain = 0.2, Release = 0.15, Volume = 0.35 }, 0, 0.07, 1.5, 72, 76, 79, 84, 88, 91, 96, 100)
            .Run(Pulse with { Decay = 0.1, Sustain = 0.7, Release = 0.3, Volume = 0.45, VibratoRate = 6, VibratoDepth = 0.15, VibratoDelay = 0.2 }, 0.6, 0.14, 0.95, 84, 88, 91)
            .Note(Pulse with { Decay = 0.2, Sustain = 0.6, Release = 0.4, Volume = 0.5, VibratoRate = 6, VibratoDepth = 0.2, VibratoDelay = 0.2 }, 1.02, 0.7, 96)
            .Note(Tri with { Decay = 0.3, Sustain = 0.6, Release = 0.4 }, 1.02, 0.7, 60)
            .Finish(0.7)),
        new("click", "clickClip", "tiny bright tick for counting", r => B(r, 0.1, 28)
            .Note(Pulse with { Decay = 0.025, Sustain = 0, Release = 0.01 }, 0, 0.025, 96)
            .Finish(0.5)),
        new("button_click", "ButtonClick (menus)", "soft two-tone pop for menu buttons", r => B(r, 0.15, 29)
            .Note(SineV with { PitchStart = 5, PitchDecay = 0.01, Decay = 0.04, Sustain = 0, Release = 0.015 }, 0, 0.04, 79)
            .Note(Tri with { Decay = 0.04, Sustain = 0, Release = 0.015, Volume = 0.4 }, 0.035, 0.04, 86)
            .Finish(0.55)),
    };
}
