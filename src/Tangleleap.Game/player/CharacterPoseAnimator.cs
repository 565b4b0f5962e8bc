using System.Numerics;
using Tangleleap.Platform.Core;

namespace Tangleleap.Player;

/// <summary>
/// The character's action animator: moves the six body parts through the key frames of the named pose states
/// (Idle, Move, Jump, Squat, Swim, Die) on game time. On the body child, next to <see cref="CharacterCustome"/>.
/// </summary>
public sealed class CharacterPoseAnimator : Component
{
    private IReadOnlyDictionary<string, PoseState>? _states;
    private PoseState? _current;
    private float _time;
    private int _shownFrame = -1;

    /// <summary>The part transforms in the order of <see cref="CharacterCustome.ArtPartNames"/>.</summary>
    public Transform?[] parts = new Transform?[CharacterCustome.ArtPartNames.Length];

    /// <summary>The state playing now (empty before the first).</summary>
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>The key frame shown now (-1 before the first).</summary>
    public int CurrentFrame => _shownFrame;

    /// <summary>Game seconds spent in the current state.</summary>
    public float StateTime => _time;

    /// <summary>How often a state was entered; tells a restart from a state left running.</summary>
    public int PlayCount { get; private set; }

    public IReadOnlyDictionary<string, PoseState> States => _states ??= PlayerArt.PoseStates(Engine);

    /// <summary>Starts <paramref name="state"/> from its first key frame, also when it is playing.</summary>
    public void Play(string state)
    {
        if (!States.TryGetValue(state, out var s))
            throw new ArgumentException($"the character has no pose state '{state}'", nameof(state));
        _current = s;
        _time = 0f;
        PlayCount++;
        Show(force: true);
    }

    protected override void LateUpdate()
    {
        if (_current is null) return;
        _time += Engine.Time.ScaledFrameDelta;
        Show(force: false);
    }

    private void Show(bool force)
    {
        int frame = _current!.FrameAt(_time);
        if (!force && frame == _shownFrame) return;
        _shownFrame = frame;
        var poses = _current.Frames[frame];
        for (int i = 0; i < parts.Length && i < poses.Length; i++)
        {
            var t = parts[i];
            if (t is null) continue;
            var p = poses[i];
            t.LocalPosition = new Vector3(p.X, p.Y, 0f);
            t.LocalRotation = p.Rot;
        }
    }
}
