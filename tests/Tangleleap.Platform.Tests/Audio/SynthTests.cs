/*
 * Covers the text-to-music path: Song.Parse turns a source into channels of steps, SongRenderer
 * turns those into samples, and Pcm writes and reads them as WAV. The parser tests check both the
 * expanded steps and the wording of the FormatException for bad input. The renderer tests look at
 * length, repeatability and the loop seam, and the last ones compare SynthMath with the standard
 * Math functions. Sources are written inline, so no resource files are needed.
 */
using Tangleleap.Platform.Audio.Synth;

namespace Tangleleap.Platform.Tests.Audio;

public class SynthTests
{
    private const int Rate = 22050;

    /// <summary>
    /// Both channels come to 16 steps: the lead plays the 8-step A and then A raised by two
    /// semitones, the drums play the 8-step D twice. Several tests rely on that length and on C5
    /// being the first note.
    /// </summary>
    private const string Minimal = """
        tempo 120
        beat 4
        bar 8
        inst lead square duty=0.25 vol=0.3
        inst drums kit vol=0.5
        pat A: C5 - E5 . G5 - - .
        pat D: k . h . s . h .
        play lead: A A+2
        play drums: D*2
        """;

    /// <summary>
    /// The number is 12 * (octave + 1) plus the semitone above C: F#3 gives 48 + 6 = 54 and Bb5
    /// gives 72 + 10 = 82. The letter may be lower case.
    /// </summary>
    [Theory]
    [InlineData("C4", 60)]
    [InlineData("A4", 69)]
    [InlineData("F#3", 54)]
    [InlineData("Bb5", 82)]
    [InlineData("c0", 12)]
    public void NoteNamesGiveMidiNumbers(string name, int midi) => Assert.Equal(midi, Song.NoteNumber(name));

    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C#")]
    [InlineData("-")]
    public void NonNotesAreRejected(string name) => Assert.Null(Song.NoteNumber(name));

    [Theory]
    [InlineData("play lead: A B", "unknown pattern")]
    [InlineData("play bass: A", "unknown instrument")]
    [InlineData("pat B: C5 Q5 . . . . . .\nplay lead: B", "not a note")]
    [InlineData("pat B: C5 . .\nplay lead: B", "whole number")]
    [InlineData("inst lead square", "defined twice")]
    [InlineData("pat B: k . x . . . . .\nplay drums: B", "unknown drum")]
    [InlineData("tempo fast", "not a number")]
    [InlineData("inst x square wobble=3", "unknown setting")]
    public void BadSourcesNameTheProblem(string extra, string expected)
    {
        // The source is valid until the extra lines are appended, so the exception can be put down
        // to them. The three-step pattern, for example, does not fill the bar of 8.
        string src = "tempo 120\nbar 8\ninst lead square\ninst drums kit\npat A: C5 . . . . . . .\nplay lead: A\n" + extra;
        var e = Assert.Throws<FormatException>(() => Song.Parse(src, "t"));
        Assert.Contains(expected, e.Message);
    }

    [Fact]
    public void ChannelsOfDifferentLengthAreRejected()
    {
        // Playing D once leaves the drums at 8 steps against the lead's 16.
        var e = Assert.Throws<FormatException>(() => Song.Parse(Minimal.Replace("play drums: D*2", "play drums: D"), "t"));
        Assert.Contains("channel", e.Message);
    }

    [Fact]
    public void SharpInsideANoteIsNotAComment()
    {
        // The same line holds a # inside a note name and one after a space that starts a comment;
        // F#4 must come out as 60 + 6 = 66, and the comment must add no steps.
        var s = Song.Parse("bar 4\ninst l square\npat A: F#4 . . .  # a comment\nplay l: A", "t");
        Assert.Equal(66, s.Channels[0].Steps[0].Midi);
        Assert.Equal(4, s.TotalSteps);
    }

    [Fact]
    public void TransposeAndRepeatExpandThePattern()
    {
        var s = Song.Parse(Minimal, "t");
        var lead = s.Channels[0].Steps;
        Assert.Equal(16, lead.Count);
        Assert.Equal(72, lead[0].Midi);
        Assert.Equal(StepKind.Hold, lead[1].Kind);
        // Step 8 is the first of the second pass, so C5 = 72 becomes 74 through the A+2.
        Assert.Equal(74, lead[8].Midi);
        Assert.Equal(StepKind.Drums, s.Channels[1].Steps[8].Kind);
    }

    [Fact]
    public void LoopIsWholeStepsAndRendersTheSameTwice()
    {
        var s = Song.Parse(Minimal, "t");
        var a = SongRenderer.Render(s, Rate);
        var b = SongRenderer.Render(s, Rate);
        // A step is a whole number of samples, so the loop length is an exact multiple with no
        // remainder to drift.
        Assert.Equal(SongRenderer.StepSamples(s, Rate) * 16, a.Length);
        Assert.Equal(a, b);
    }

    [Fact]
    public void LoopSeamIsContinuous()
    {
        // A note held across the loop end: its tail must continue at the start, not cut off.
        var s = Song.Parse("bar 4\ninst l triangle r=0.3 vol=0.5\npat A: . . . C5\nplay l: A*2", "t");
        var x = SongRenderer.Render(s, Rate);
        Assert.True(Math.Abs(x[0]) < 0.02, $"first sample {x[0]}");
        float maxStep = 0;
        for (int i = 1; i < x.Length; i++) maxStep = Math.Max(maxStep, Math.Abs(x[i] - x[i - 1]));
        // The jump across the seam is no bigger than the wave's own steps (a cut tail would be ~0.9).
        Assert.True(Math.Abs(x[^1] - x[0]) <= maxStep, $"seam jump {x[^1] - x[0]}, largest step {maxStep}");
    }

    /// <summary>
    /// Values below 0 and above 1 check that the phase wraps over whole cycles; the results must
    /// agree to six decimals.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.1)]
    [InlineData(0.25)]
    [InlineData(0.6)]
    [InlineData(-1.3)]
    [InlineData(17.77)]
    public void SineMatchesTheLibrary(double cycles) =>
        Assert.Equal(Math.Sin(2 * Math.PI * cycles), SynthMath.SinCycles(cycles), 6);

    /// <summary>
    /// The tolerance scales with the result, so small values such as 2^-3.25 are held to the same
    /// relative accuracy as large ones.
    /// </summary>
    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(-3.25)]
    [InlineData(7.9)]
    public void Exp2MatchesTheLibrary(double x) =>
        Assert.Equal(Math.Pow(2, x), SynthMath.Exp2(x), 1e-9 * Math.Pow(2, x));

    [Fact]
    public void WavRoundTrips()
    {
        // Includes both ends of the 16-bit range, where a sign or scaling error would show first.
        short[] pcm = { 0, 1000, -32768, 32767, -5 };
        var (back, rate) = Pcm.ReadWav(Pcm.Wav(pcm, Rate));
        Assert.Equal(pcm, back);
        Assert.Equal(Rate, rate);
    }
}
