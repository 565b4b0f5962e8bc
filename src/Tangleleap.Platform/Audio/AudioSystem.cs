using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Audio;

/// <summary>What the host's audio device does for the engine. A missing device is a backend that does nothing.</summary>
public interface IAudioBackend
{
    void Play(AudioSource source, AudioClip clip, bool loop, float volume);
    void Stop(AudioSource source);
    void SetVolume(AudioSource source, float volume);
    void PlayOneShot(AudioClip clip, float volume);
    void SetMasterVolume(float volume);
    /// <summary>Position of the source's main clip in seconds, or null when the backend cannot tell.</summary>
    float? GetPosition(AudioSource source);
}

/// <summary>One thing the engine asked the audio device to play (kept for tests and state dumps).</summary>
public readonly record struct PlayedSound(string Clip, bool OneShot, float Volume, double At);

/// <summary>
/// Keeps the engine's audio sources going: hands play and stop to the backend, advances playback positions in real
/// time (ending non-looping clips), holds the master volume, and records what was played.
/// </summary>
public sealed class AudioSystem : EngineSystem
{
    private readonly List<AudioSource> _playing = new();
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

    /// <summary>The last sounds played (bounded), oldest first.</summary>
    public IReadOnlyList<PlayedSound> Played => _played;

    public void ClearPlayed() => _played.Clear();

    internal void Started(AudioSource s)
    {
        if (!_playing.Contains(s)) _playing.Add(s);
        Record(s.Clip!.Name, false, s.Volume);
        Backend?.Play(s, s.Clip!, s.Loop, s.Mute ? 0f : s.Volume);
    }

    internal void Stopped(AudioSource s)
    {
        _playing.Remove(s);
        Backend?.Stop(s);
    }

    internal void VolumeChanged(AudioSource s)
    {
        if (s.IsPlaying) Backend?.SetVolume(s, s.Mute ? 0f : s.Volume);
    }

    internal void OneShot(AudioSource s, AudioClip clip, float scale)
    {
        float v = Math.Clamp(s.Volume * scale, 0f, 1f);
        if (s.Mute) return;
        Record(clip.Name, true, v);
        Backend?.PlayOneShot(clip, v);
    }

    private void Record(string clip, bool oneShot, float volume)
    {
        if (_played.Count >= 512) _played.RemoveAt(0);
        _played.Add(new PlayedSound(clip, oneShot, volume, Engine.Time.UnscaledTimeExact));
    }

    protected internal override void OnFrame()
    {
        float dt = Engine.Time.UnscaledDeltaTime;
        for (int i = _playing.Count - 1; i >= 0; i--)
        {
            var s = _playing[i];
            if (!s.IsAlive || s.Clip is null) { _playing.RemoveAt(i); continue; }
            s.Time += dt;
            if (s.Time < s.Clip.Length) continue;
            if (s.Loop) s.Time %= Math.Max(0.001f, s.Clip.Length);
            else { s.IsPlaying = false; s.Time = 0; _playing.RemoveAt(i); Backend?.Stop(s); }
        }
    }
}
