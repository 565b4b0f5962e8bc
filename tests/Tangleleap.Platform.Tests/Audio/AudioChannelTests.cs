/*
 * Checks the volume sent to the audio device, which combines a source's own volume with the music
 * or the sound volume. A recording backend stands in for the device: the test sets volumes and
 * plays through the audio system and its sources, then compares the numbers that arrived. The
 * steps build on each other, since sources started early keep playing while the channel volumes
 * change.
 */
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Audio;

/// <summary>Music and sound volumes: what the device is told for music sources, other sources and one-shots.</summary>
public sealed class AudioChannelTests
{
    /// <summary>
    /// Main holds the latest volume of each source that has been played and not stopped; OneShots
    /// keeps its volumes in order, so the last entry is the newest.
    /// </summary>
    private sealed class VolumeBackend : IAudioBackend
    {
        public readonly Dictionary<AudioSource, float> Main = new();
        public readonly List<float> OneShots = new();
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Main[source] = volume;
        public void Stop(AudioSource source) => Main.Remove(source);
        public void SetVolume(AudioSource source, float volume) => Main[source] = volume;
        public void PlayOneShot(AudioClip clip, float volume) => OneShots.Add(volume);
        public void SetMasterVolume(float volume) { }
    }

    [Fact]
    public void Music_and_sounds_follow_their_own_volume_and_a_change_reaches_what_plays_at_once()
    {
        using var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
        var backend = new VolumeBackend();
        var audio = engine.GetOrAddSystem<AudioSystem>();
        // Set before anything plays, so that each volume reaches the recorder.
        audio.Backend = backend;
        var music = new GameObject("music").AddComponent<AudioSource>();
        music.Clip = new AudioClip("theme", 10f);
        music.Loop = true;
        music.IsMusic = true;
        music.Volume = 0.8f;
        var effect = new GameObject("effect").AddComponent<AudioSource>();
        effect.Clip = new AudioClip("engine", 10f);
        effect.Loop = true;

        audio.MusicVolume = 0.5f;
        audio.SoundVolume = 0.25f;
        music.Play();
        effect.Play();
        effect.PlayOneShot(new AudioClip("coin", 0.2f), 0.8f);
        // Expected values are products: 0.8 * 0.5 = 0.4 for the music, 1 * 0.25 for the effect,
        // and 0.8 * 0.25 = 0.2 for the one-shot.
        Assert.Equal(0.4f, backend.Main[music], 3);
        Assert.Equal(0.25f, backend.Main[effect], 3);
        Assert.Equal(0.2f, backend.OneShots[^1], 3);

        // Changes reach the playing sources at once; one channel leaves the other alone.
        audio.MusicVolume = 0f;
        Assert.Equal(0f, backend.Main[music], 3);
        Assert.Equal(0.25f, backend.Main[effect], 3);
        audio.SoundVolume = 1f;
        Assert.Equal(1f, backend.Main[effect], 3);
        Assert.Equal(0f, backend.Main[music], 3);
        // A one-shot from a music source is a sound.
        music.PlayOneShot(new AudioClip("jingle", 0.2f));
        // The source's own 0.8 still counts, times the sound volume of 1; the music volume of 0
        // would have silenced it.
        Assert.Equal(0.8f, backend.OneShots[^1], 3);
        // Out-of-range and non-numbers are kept within 0 to 1.
        audio.MusicVolume = float.NaN;
        // NaN becomes full volume, while a negative number becomes silence.
        Assert.Equal(1f, audio.MusicVolume);
        audio.SoundVolume = -3f;
        Assert.Equal(0f, audio.SoundVolume);
    }
}
