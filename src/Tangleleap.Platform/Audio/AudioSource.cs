using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Audio;

/// <summary>
/// Plays clips at its object: one main clip (looping or not) and any number of overlapping one-shots.
/// Playback runs in real time, whatever the time scale. Headless, the position advances with the clock, so
/// <see cref="IsPlaying"/> ends when a non-looping clip has played its length; the device is left to play out
/// its buffer and is released <see cref="AudioSystem.TailSeconds"/> later.
/// </summary>
public sealed class AudioSource : Component
{
    private float _volume = 1f;

    public AudioClip? Clip { get; set; }

    public float Volume
    {
        get => _volume;
        set { _volume = Math.Clamp(value, 0f, 1f); Audio?.VolumeChanged(this); }
    }

    public bool Loop { get; set; }

    /// <summary>
    /// Whether the main clip is music: it plays at <see cref="AudioSystem.MusicVolume"/> rather than
    /// <see cref="AudioSystem.SoundVolume"/>. One-shots are always sounds.
    /// </summary>
    public bool IsMusic
    {
        get => _music;
        set { if (_music == value) return; _music = value; Audio?.VolumeChanged(this); }
    }

    private bool _music;
    public bool Mute { get; set; }
    public bool PlayOnAwake { get; set; }

    /// <summary>Whether the main clip is playing.</summary>
    public bool IsPlaying { get; internal set; }

    /// <summary>Position in the main clip, in seconds.</summary>
    public float Time { get; set; }

    private AudioSystem? Audio => GameObject is null ? null : Engine.GetOrAddSystem<AudioSystem>();

    /// <summary>Plays the main clip from the start (nothing when there is none).</summary>
    public void Play()
    {
        if (Clip is null) return;
        Time = 0;
        IsPlaying = true;
        Audio!.Started(this);
    }

    public void Stop()
    {
        if (!IsPlaying) return;
        IsPlaying = false;
        Time = 0;
        Audio?.Stopped(this);
    }

    /// <summary>Plays a clip once over whatever is playing, at <paramref name="volumeScale"/> times the source's volume.</summary>
    public void PlayOneShot(AudioClip? clip, float volumeScale = 1f)
    {
        if (clip is null) return;
        Audio!.OneShot(this, clip, volumeScale);
    }

    protected internal override void OnEnable()
    {
        if (PlayOnAwake && Clip is not null && !IsPlaying) Play();
    }

    protected internal override void OnDisable() => Stop();
}
