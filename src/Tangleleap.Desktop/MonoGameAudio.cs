using Microsoft.Xna.Framework.Audio;
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Audio.Synth;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Desktop;

/// <summary>
/// The engine's audio on MonoGame: a SoundEffect per clip (from its WAV file, its samples, or for a song source
/// <c>Music/NAME.song</c> the track rendered by the music library), an instance per playing source, fire-and-forget
/// instances for one-shots so that they overlap. Without an audio device every call becomes a no-op after one log line.
/// </summary>
internal sealed class MonoGameAudio : IAudioBackend, IDisposable
{
    private readonly string _root;
    private readonly Log _log;
    private readonly Dictionary<AudioSource, SoundEffectInstance> _instances = new();
    private readonly List<SoundEffectInstance> _oneShots = new();
    private bool _disabled;
    private MusicLibrary? _music;

    public MonoGameAudio(string root, Log log)
    {
        _root = root;
        _log = log;
        Probe();
    }

    /// <summary>The tracks of the resources folder's <c>Music</c>, rendered on first use and kept.</summary>
    public MusicLibrary Music => _music ??= new MusicLibrary(ResourceLocator.Resolve(_root, "Music"));

    /// <summary>Renders every track on a worker thread, so that a track's first play does not wait for it.</summary>
    public void WarmUpMusic()
    {
        if (_disabled) return;
        MusicLibrary music;
        try { music = Music; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"music folder not read ({e.Message}); tracks play silent");
            return;
        }
        var log = _log;
        Task.Run(() =>
        {
            foreach (var name in music.Names)
                try { music.GetPcm(name); }
                catch (FormatException e) { log.Error($"music track {name} could not be rendered: {e.Message}"); }
        });
    }

    /// <summary>Loads (or renders) a clip's sound now, so that its first play does not wait; false when it cannot play.</summary>
    public bool Prepare(AudioClip clip) => Effect(clip) is not null;

    /// <summary>Opens the device once at start, so that a missing device is known (and logged) before the first sound.</summary>
    private void Probe()
    {
        try
        {
            using var silence = new SoundEffect(new byte[4], 22050, AudioChannels.Mono);
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            Disable(e);
        }
    }

    /// <summary>Whether a device was found and sound really plays.</summary>
    public bool Available => !_disabled;

    private SoundEffect? Effect(AudioClip clip)
    {
        if (_disabled) return null;
        if (clip.BackendHandle is SoundEffect cached) return cached;
        try
        {
            SoundEffect effect;
            if (clip.Samples is { } samples)
            {
                var bytes = new byte[samples.Length * 2];
                Buffer.BlockCopy(samples, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, clip.SampleRate, clip.Channels == 2 ? AudioChannels.Stereo : AudioChannels.Mono);
            }
            else if (clip.ResourcePath is { } song && song.EndsWith(".song", StringComparison.Ordinal))
            {
                var pcm = Music.GetPcm(Path.GetFileNameWithoutExtension(song));
                var bytes = new byte[pcm.Length * 2];
                Buffer.BlockCopy(pcm, 0, bytes, 0, bytes.Length);
                effect = new SoundEffect(bytes, Music.SampleRate, AudioChannels.Mono);
            }
            else if (clip.ResourcePath is { } path)
            {
                using var stream = File.OpenRead(ResourceLocator.Resolve(_root, path));
                effect = SoundEffect.FromStream(stream);
            }
            else return null;
            clip.BackendHandle = effect;
            return effect;
        }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or DllNotFoundException or InvalidOperationException)
        {
            Disable(e);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or KeyNotFoundException or FormatException)
        {
            _log.Error($"sound {clip.Name} could not be loaded: {e.Message}");
            clip.BackendHandle = null;
            return null;
        }
    }

    private void Disable(Exception e)
    {
        if (_disabled) return;
        _disabled = true;
        _log.Warning($"no audio device ({e.GetType().Name}: {e.Message}); the game runs silent");
    }

    public void Play(AudioSource source, AudioClip clip, bool loop, float volume)
    {
        Stop(source);
        var effect = Effect(clip);
        if (effect is null) return;
        try
        {
            var inst = effect.CreateInstance();
            inst.IsLooped = loop;
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Play();
            _instances[source] = inst;
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException) { Disable(e); }
    }

    public void Stop(AudioSource source)
    {
        if (!_instances.Remove(source, out var inst)) return;
        try { inst.Stop(); inst.Dispose(); } catch (InvalidOperationException) { }
    }

    public void SetVolume(AudioSource source, float volume)
    {
        if (_instances.TryGetValue(source, out var inst)) inst.Volume = Math.Clamp(volume, 0f, 1f);
    }

    public void PlayOneShot(AudioClip clip, float volume)
    {
        var effect = Effect(clip);
        if (effect is null) return;
        try
        {
            for (int i = _oneShots.Count - 1; i >= 0; i--)
                if (_oneShots[i].State == SoundState.Stopped) { _oneShots[i].Dispose(); _oneShots.RemoveAt(i); }
            if (_oneShots.Count > 24) return;
            var inst = effect.CreateInstance();
            inst.Volume = Math.Clamp(volume, 0f, 1f);
            inst.Play();
            _oneShots.Add(inst);
        }
        catch (Exception e) when (e is NoAudioHardwareException or InstancePlayLimitException or InvalidOperationException) { Disable(e); }
    }

    public void SetMasterVolume(float volume)
    {
        if (_disabled) return;
        try { SoundEffect.MasterVolume = Math.Clamp(volume, 0f, 1f); }
        catch (Exception e) when (e is NoAudioHardwareException or TypeInitializationException or InvalidOperationException) { Disable(e); }
    }

    public void Dispose()
    {
        foreach (var i in _instances.Values) i.Dispose();
        foreach (var i in _oneShots) i.Dispose();
        _instances.Clear();
        _oneShots.Clear();
    }
}
