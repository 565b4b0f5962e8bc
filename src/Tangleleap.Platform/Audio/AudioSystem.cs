using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Audio;

/// <summary>What the host's audio device does for the engine. A missing device is a backend that does nothing.</summary>
/// <remarks>
/// A non-looping clip ends by the engine's clock (<see cref="AudioSource.IsPlaying"/> goes false when its length has
/// played), but the device may still hold its last milliseconds in its output buffer. So a natural end is not a
/// <see cref="Stop"/>: the backend's instance finishes on its own, and <see cref="Stop"/> comes
/// <see cref="AudioSystem.TailSeconds"/> later to release it, unless the source was played again meanwhile.
/// </remarks>
public interface IAudioBackend
{
    /// <summary>Plays the source's main clip, replacing whatever that source was playing.</summary>
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);

    /// <summary>Stops the source's main clip at once and releases it.</summary>
    void Stop(AudioSource source);

    /// <summary>Sets the volume of the source's main clip.</summary>
    void SetVolume(AudioSource source, float volume);

    /// <summary>Plays a clip once, overlapping whatever plays.</summary>
    void PlayOneShot(AudioClip clip, float volume);

    /// <summary>Sets the volume every sound is multiplied by.</summary>
    void SetMasterVolume(float volume);
}

/// <summary>One thing the engine asked the audio device to play (kept for tests and state dumps).</summary>
public readonly record struct PlayedSound(string Clip, bool OneShot, float Volume, double At);

/// <summary>
/// Keeps the engine's audio sources going: hands play and stop to the backend, advances playback positions in real
/// time (ending non-looping clips), holds the master volume, and records what was played.
/// </summary>
/// <remarks>
/// A non-looping clip ends when the engine's real-time clock has run its length; the backend is then left to play
/// out what it still buffers and is told to stop (release) the source <see cref="TailSeconds"/> later.
/// </remarks>
public sealed class AudioSystem : EngineSystem
{
    /// <summary>Real seconds after a natural end before the backend is told to release the source's sound.</summary>
    public const float TailSeconds = 0.5f;

    private readonly List<AudioSource> _playing = new();
    private readonly List<(AudioSource Source, double Release)> _finishing = new();
    private readonly List<PlayedSound> _played = new();
    private float _master = 1f;

    /// <summary>The device; null headless.</summary>
    public IAudioBackend? Backend { get; set; }

    /// <summary>Master volume in [0, 1].</summary>
    public float MasterVolume
    {
        get => _master;
        set { _master = Math.Clamp(value, 0f, 1f); Backend?.SetMasterVolume(_master); }
    }

    /// <summary>Volume in [0, 1] of the music sources (<see cref="AudioSource.IsMusic"/>), on top of their own; changes what plays at once.</summary>
    public float MusicVolume
    {
        get => _musicVolume;
        set { _musicVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); Revolume(); }
    }

    /// <summary>Volume in [0, 1] of every other sound: one-shots and the main clips of sources that are not music.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set { _soundVolume = Math.Clamp(float.IsFinite(value) ? value : 1f, 0f, 1f); Revolume(); }
    }

    private float _musicVolume = 1f, _soundVolume = 1f;

    /// <summary>The volume the device gets for a source's main clip: its own, muted, and its channel's.</summary>
    public float EffectiveVolume(AudioSource s) => s.Mute ? 0f : s.Volume * (s.IsMusic ? _musicVolume : _soundVolume);

    private void Revolume()
    {
        for (int i = 0; i < _playing.Count; i++)
            if (_playing[i].IsAlive && _playing[i].IsPlaying) Backend?.SetVolume(_playing[i], EffectiveVolume(_playing[i]));
    }

    /// <summary>The last sounds played (bounded), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public void ClearPlayed() => _played.Clear();

    internal void Started(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
        CancelRelease(s);
        Record(s.Clip!.Name, false, s.Volume);
        Backend?.Play(s, s.Clip!, s.Loop, EffectiveVolume(s));
    }

    internal void Stopped(AudioSource s)
    {
        _playing.Remove(s);
        CancelRelease(s);
        Backend?.Stop(s);
    }

    private void CancelRelease(AudioSource s)
    {
        for (int i = _finishing.Count - 1; i >= 0; i--)
            if (_finishing[i].Source == s) _finishing.RemoveAt(i);
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (s.IsPlaying) Backend?.SetVolume(s, EffectiveVolume(s));
    }

    internal void OneShot(AudioSource s, AudioClip clip, float scale)
    {
        float v = Math.Clamp(s.Volume * scale * _soundVolume, 0f, 1f);
        if (s.Mute) return;
        Record(clip.Name, true, v);
        Backend?.PlayOneShot(clip, v);
    }

    private void Record(string clip, bool oneShot, float volume)
    {
        if (_played.Count >= 512) _played.RemoveAt(0);
        _played.Add(new PlayedSound(clip, oneShot, volume, Engine.Time.UnscaledTimeExact));
    }

    /// <inheritdoc />
    protected internal override void OnFrame()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        double now = Engine.Time.UnscaledTimeExact;
        for (int i = _finishing.Count - 1; i >= 0; i--)
        {
            if (_finishing[i].Release > now) continue;
            var s = _finishing[i].Source;
            _finishing.RemoveAt(i);
            Backend?.Stop(s);
        }
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (!s.IsAlive || s.Clip is null) { _playing.RemoveAt(i); continue; }
            s.Time += dt;
            if (s.Time < s.Clip.Length) continue;
            if (s.Loop) s.Time %= Math.Max(0.001f, s.Clip.Length);
            else
            {
                // Ended by the engine's clock; the device plays out its buffer and is released later.
                s.IsPlaying = false;
                s.Time = 0;
                _playing.RemoveAt(i);
                _finishing.Add((s, now + TailSeconds));
            }
        }
    }
}
