/*
 * Runs an AudioSource on an engine whose audio backend is replaced by a recorder, and checks two
 * separate moments: when IsPlaying turns false and when the device gets its stop call. Setup wires
 * the pieces and leaves a one-second clip ready but not started; the tests then play it, advance
 * the clock in 1/60 s frames and compare the recorded calls. After a natural end the stop call
 * waits for AudioSystem.TailSeconds, while an explicit stop or switching the object off sends it
 * at once.
 */
using Tangleleap.Platform.Audio;
using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Tests.Audio;

/// <summary>When a source's main clip ends by the engine clock and when the device is told to stop it.</summary>
public sealed class AudioSourceTests
{
    private const float Frame = 1f / 60f;

    /// <summary>Records the calls the engine makes, with the real time they came at.</summary>
    private sealed class FakeBackend : IAudioBackend
    {
        private readonly Engine _engine;
        public readonly List<string> Calls = new();
        public FakeBackend(Engine engine) => _engine = engine;
        private string At => _engine.Time.UnscaledTimeExact.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture);
        public void Play(AudioSource source, AudioClip clip, bool loop, float volume) => Calls.Add($"play {clip.Name} @{At}");
        public void Stop(AudioSource source) => Calls.Add($"stop @{At}");
        public void SetVolume(AudioSource source, float volume) { }
        public void PlayOneShot(AudioClip clip, float volume) { }
        public void SetMasterVolume(float volume) { }
    }

    private static (Engine Engine, FakeBackend Backend, AudioSource Source) Setup(bool loop = false)
    {
        var engine = new Engine(new EngineOptions { ResourcesRoot = Path.GetTempPath() }) { RethrowExceptions = true };
        var backend = new FakeBackend(engine);
        engine.GetOrAddSystem<AudioSystem>().Backend = backend;
        var source = new GameObject("music").AddComponent<AudioSource>();
        source.Clip = new AudioClip("star", 1f);
        source.Loop = loop;
        return (engine, backend, source);
    }

    [Fact]
    public void A_natural_end_stops_IsPlaying_by_the_engine_clock_and_leaves_the_device_a_tail_before_releasing_it()
    {
        var (engine, backend, source) = Setup();
        using var _ = engine;
        source.Play();
        double ended = -1;
        // At most 200 frames, about 3.3 s: a source that never ends leaves -1 in ended and fails
        // the range check instead of hanging the test.
        for (int i = 0; i < 200 && ended < 0; i++)
        {
            engine.Tick(Frame);
            if (!source.IsPlaying) ended = engine.Time.UnscaledTimeExact;
        }
        Assert.InRange(ended, 1.0 - 1e-6, 1.0 + Frame + 1e-6);
        Assert.Equal(new[] { "play star @0.00" }, backend.Calls);

        // Stays two frames short of the tail, then four more frames land two past it; the margin
        // absorbs the up to one frame by which the end is noticed late.
        engine.Run(AudioSystem.TailSeconds - 2 * Frame, Frame);
        Assert.Equal(new[] { "play star @0.00" }, backend.Calls);
        engine.Run(4 * Frame, Frame);
        Assert.Equal(2, backend.Calls.Count);
        Assert.StartsWith("stop", backend.Calls[1]);
        engine.Run(1f, Frame);
        Assert.Equal(2, backend.Calls.Count);
    }

    public static TheoryData<string> DuringTheTail => new() { "play again", "stop", "destroy" };

    [Theory]
    [MemberData(nameof(DuringTheTail))]
    public void What_happens_during_the_tail_does_not_cut_a_new_play_nor_release_twice(string action)
    {
        var (engine, backend, source) = Setup();
        using var _ = engine;
        source.Play();
        engine.Run(1.1f, Frame);
        Assert.False(source.IsPlaying);
        switch (action)
        {
            case "play again": source.Play(); break;
            case "stop": source.Stop(); break;
            default: GameObject.Destroy(source.GameObject); break;
        }
        // The clock goes from 1.1 s to 1.9 s. A second play begun at 1.1 s lasts until about 2.1
        // s, so it still sounds here, and its own stop call falls within the next 2 s.
        engine.Run(0.8f, Frame);
        int Stops() => backend.Calls.Count(c => c.StartsWith("stop", StringComparison.Ordinal));
        // The first play's release time has passed; a play in between owns the device's sound now.
        Assert.Equal(action == "play again" ? 0 : 1, Stops());
        Assert.Equal(action == "play again", source.IsPlaying);
        engine.Run(2f, Frame);
        Assert.Equal(1, Stops());
    }

    [Fact]
    public void An_explicit_stop_or_switching_off_stops_the_device_at_once_and_a_loop_never_ends()
    {
        var (engine, backend, source) = Setup(loop: true);
        using var _ = engine;
        source.Play();
        engine.Run(3.5f, Frame);
        Assert.True(source.IsPlaying);
        Assert.Single(backend.Calls);

        source.Stop();
        Assert.Equal("stop @3.50", backend.Calls[^1]);
        source.Play();
        source.GameObject.SetActive(false);
        Assert.False(source.IsPlaying);
        // Play, stop, play, stop: switching the object off sends the same single stop call as Stop
        // does.
        Assert.Equal(4, backend.Calls.Count);
        Assert.StartsWith("stop", backend.Calls[^1]);
    }
}
