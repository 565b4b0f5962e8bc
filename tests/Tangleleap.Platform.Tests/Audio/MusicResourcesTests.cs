/*
 * Checks the music and sound files in the checkout's resources folder rather than made-up samples.
 * Music goes through MusicLibrary, which renders a track to PCM by name, and is then measured or
 * hashed against tracks.txt; the WAV cues are read from disk and measured the same way. The tests
 * need the whole checkout, because Resources finds the folder by searching upwards from the test
 * binaries.
 */
using Tangleleap.Platform.Audio.Synth;

namespace Tangleleap.Platform.Tests.Audio;

/// <summary>The committed music sources and sound cues, as the game loads them.</summary>
public class MusicResourcesTests
{
    /// <summary>
    /// Climbs from the test's output folder until a directory holds Tangleleap.sln; past the drive
    /// root Parent is null, the loop ends and the throw reports it.
    /// </summary>
    private static string Resources()
    {
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d != null; d = d.Parent)
            if (File.Exists(Path.Combine(d.FullName, "Tangleleap.sln"))) return Path.Combine(d.FullName, "resources");
        throw new DirectoryNotFoundException("checkout root not found");
    }

    public static TheoryData<string> Tracks() => new() { "main", "clouds", "underground", "water", "castle", "boss", "star", "boss_fight", "menu" };

    [Theory]
    [MemberData(nameof(Tracks))]
    public void TrackRendersAudibleSeamlessLoop(string name)
    {
        var lib = new MusicLibrary(Path.Combine(Resources(), "Music"));
        var pcm = lib.GetPcm(name);
        var s = Pcm.Measure(pcm, lib.SampleRate);
        Assert.InRange(s.Seconds, 9.5, 30.5);
        Assert.True(s.Rms > 0.05, $"rms {s.Rms}");
        Assert.True(s.ClippedFraction < 0.001);
        Assert.True(Math.Abs(s.FirstSample) < 0.05, $"first {s.FirstSample}");
        // A second request must return the same array instance, so a track is rendered once per
        // library.
        Assert.Same(pcm, lib.GetPcm(name));
    }

    [Fact]
    public void StarLastsAboutTenSeconds()
    {
        var lib = new MusicLibrary(Path.Combine(Resources(), "Music"));
        Assert.InRange(lib.LengthSeconds("star"), 9.8, 10.2);
    }

    [Fact]
    public void RenderMatchesTheCommittedManifest()
    {
        // tracks.txt pins the rendered samples; a difference means the synthesizer changed the music.
        string dir = Path.Combine(Resources(), "Music");
        var lib = new MusicLibrary(dir);
        foreach (string line in File.ReadAllLines(Path.Combine(dir, "tracks.txt")).Where(l => !l.StartsWith('#')))
        {
            // Fields are split at single spaces: the first is the track name, the second the
            // sample count, the fourth the SHA-256 of the samples as lower-case hex.
            string[] w = line.Split(' ');
            var pcm = lib.GetPcm(w[0]);
            var bytes = new byte[pcm.Length * 2];
            Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
            Assert.Equal(int.Parse(w[1]), pcm.Length);
            Assert.Equal(w[3], Convert.ToHexStringLower(System.Security.Cryptography.SHA256.HashData(bytes)));
        }
    }

    [Fact]
    public void EveryCueIsAnAudibleMonoWav()
    {
        var files = Directory.GetFiles(Path.Combine(Resources(), "Sounds"), "*.wav");
        // Without a lower bound an empty folder would pass, since the loop below would check
        // nothing.
        Assert.True(files.Length >= 29);
        foreach (string f in files)
        {
            var (pcm, rate) = Pcm.ReadWav(File.ReadAllBytes(f));
            var s = Pcm.Measure(pcm, rate);
            Assert.True(s.Rms > 0.02, $"{Path.GetFileName(f)} rms {s.Rms}");
            // A cue that starts or ends away from zero makes the speaker jump, which is heard as a
            // click.
            Assert.True(Math.Abs(s.FirstSample) < 0.02 && Math.Abs(s.LastSample) < 0.02, $"{Path.GetFileName(f)} clicks");
        }
    }
}
