using Tangleleap.Platform.Core;

namespace Tangleleap.Platform.Rendering;

/// <summary>Which clock an <see cref="Animator"/> follows.</summary>
public enum AnimatorUpdateMode
{
    /// <summary>Scaled game time: frozen at time scale 0.</summary>
    GameTime,
    /// <summary>Real time: goes on at time scale 0 (panels and banners shown during a pause).</summary>
    Unscaled,
}

/// <summary>One named state of an <see cref="Animator"/>: a frame clip (possibly without frames) and its timing.</summary>
public sealed class AnimatorState
{
    internal AnimatorState(string name, IReadOnlyList<Sprite> frames, float fps, bool loop, float length, string clipName)
    {
        Name = name;
        Frames = frames;
        Fps = fps;
        Loop = loop;
        Length = length;
        ClipName = clipName;
    }

    public string Name { get; }

    /// <summary>Name of the clip the state plays (the state's own name unless it was made from a named clip).</summary>
    public string ClipName { get; }

    /// <summary>The frames shown one after the other; empty for a state that only marks time.</summary>
    public IReadOnlyList<Sprite> Frames { get; }

    public float Fps { get; }
    public bool Loop { get; }

    /// <summary>Seconds of one pass through the clip.</summary>
    public float Length { get; }

    /// <summary>Multiplies the animator's speed while in this state.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Index of the frame shown <paramref name="seconds"/> into the state (-1 when there are no frames).</summary>
    public int FrameIndexAt(float seconds)
    {
        if (Frames.Count == 0) return -1;
        // A hair of tolerance so that 0.1 s into a 10 fps clip is frame 1, not 0 by rounding.
        int i = (int)MathF.Floor(seconds * Fps + 1e-4f);
        return Loop ? ((i % Frames.Count) + Frames.Count) % Frames.Count : Math.Clamp(i, 0, Frames.Count - 1);
    }
}

/// <summary>
/// A small state machine of frame clips that drives its object's <see cref="SpriteRenderer"/>.
/// </summary>
/// <remarks>
/// <para>States are named; the first one added is the state entered when the animator starts. Transitions are rules
/// (from a state, or from any state, to a state, when a condition holds) checked in the order they were added, once
/// per frame; the first rule that holds and leads elsewhere is taken.</para>
/// <para>Each frame, in its LateUpdate (after the Update callbacks, routines and tweens that set its parameters),
/// the animator checks its rules, then advances the current state's time by the frame's delta (game or real,
/// see <see cref="UpdateMode"/>) times <see cref="Speed"/> and the state's speed, and shows the frame for that time.
/// A state entered during a frame (by <see cref="Play"/> or a rule) counts its time from that frame, so it shows
/// its first frame in that frame.</para>
/// <para><see cref="Play"/> always starts the state from its beginning, also when it is the current state; callers
/// that must not restart a running state check <see cref="IsInState"/> first. A disabled animator stands still.</para>
/// </remarks>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly Dictionary<string, bool> _bools = new(StringComparer.Ordinal);
    private readonly List<(string? From, string To, Func<Animator, bool> When)> _rules = new();
    private AnimatorState? _first;
    private AnimatorState? _current;
    private SpriteRenderer? _renderer;
    private float _time;
    private int _enteredFrame = -1;
    private bool _finishedRaised;

    /// <summary>The renderer the frames go to; the object's own sprite renderer unless set.</summary>
    public SpriteRenderer? Renderer
    {
        get => _renderer ??= GetComponent<SpriteRenderer>();
        set => _renderer = value;
    }

    /// <summary>Speed of every state (1: as authored).</summary>
    public float Speed { get; set; } = 1f;

    public AnimatorUpdateMode UpdateMode { get; set; } = AnimatorUpdateMode.GameTime;

    /// <summary>The current state's name (empty before any state was entered).</summary>
    public string CurrentStateName => _current?.Name ?? "";

    /// <summary>The name of the clip the current state plays (empty before any state was entered).</summary>
    public string CurrentClipName => _current?.ClipName ?? "";

    public AnimatorState? CurrentState => _current;

    /// <summary>Seconds spent in the current state (scaled by the speeds).</summary>
    public float StateTime => _time;

    /// <summary>Passes through the current clip: 0 at its start, 1 at its end, above 1 for a looping clip that went round.</summary>
    public float NormalizedTime => _current is null || _current.Length <= 0f ? 0f : _time / _current.Length;

    /// <summary>Raised once when a non-looping state reaches the end of its clip, with the state's name.</summary>
    public event Action<string>? StateFinished;

    public IReadOnlyCollection<string> StateNames => _states.Keys;

    // ---- building ----

    /// <summary>Adds a state that plays a clip of the sprite library (the clip keeps its own name as the clip name).</summary>
    public AnimatorState AddState(string name, SpriteAnimation clip) =>
        Add(new AnimatorState(name, clip.Frames, clip.Fps, clip.Loop, clip.Length, clip.Name));

    /// <summary>Adds a state that shows <paramref name="frames"/> at <paramref name="fps"/>.</summary>
    public AnimatorState AddState(string name, IReadOnlyList<Sprite> frames, float fps, bool loop = true)
    {
        if (!(fps > 0f)) throw new ArgumentOutOfRangeException(nameof(fps), fps, "frames per second must be positive");
        return Add(new AnimatorState(name, frames, fps, loop, frames.Count / fps, name));
    }

    /// <summary>Adds a state without frames that lasts <paramref name="length"/> seconds (for objects animated otherwise).</summary>
    public AnimatorState AddState(string name, float length, bool loop = false) =>
        Add(new AnimatorState(name, Array.Empty<Sprite>(), 1f, loop, Math.Max(0f, length), name));

    private AnimatorState Add(AnimatorState state)
    {
        if (!_states.TryAdd(state.Name, state)) throw new ArgumentException($"animator of {GameObject?.Name} already has a state '{state.Name}'");
        _first ??= state;
        return state;
    }

    /// <summary>Goes from <paramref name="from"/> (null: any state) to <paramref name="to"/> when <paramref name="when"/> holds.</summary>
    public void AddTransition(string? from, string to, Func<Animator, bool> when)
    {
        if (!_states.ContainsKey(to)) throw new ArgumentException($"no state '{to}'", nameof(to));
        if (from is not null && !_states.ContainsKey(from)) throw new ArgumentException($"no state '{from}'", nameof(from));
        _rules.Add((from, to, when));
    }

    /// <summary>Goes from <paramref name="from"/> (null: any state) to <paramref name="to"/> while the boolean
    /// parameter <paramref name="parameter"/> equals <paramref name="value"/>.</summary>
    public void AddTransition(string? from, string to, string parameter, bool value = true) =>
        AddTransition(from, to, a => a.GetBool(parameter) == value);

    // ---- parameters ----

    public void SetBool(string name, bool value) => _bools[name] = value;

    /// <summary>The boolean parameter (false when never set).</summary>
    public bool GetBool(string name) => _bools.TryGetValue(name, out var v) && v;

    // ---- playing ----

    /// <summary>Enters <paramref name="stateName"/> from its beginning (or at <paramref name="normalizedTime"/> of its clip) and shows its frame at once.</summary>
    public void Play(string stateName, float normalizedTime = 0f)
    {
        if (!_states.TryGetValue(stateName, out var state))
            throw new ArgumentException($"animator of {GameObject.Name} has no state '{stateName}'", nameof(stateName));
        Enter(state, normalizedTime * state.Length);
    }

    /// <summary>Whether the current state has this name.</summary>
    public bool IsInState(string stateName) => _current is not null && _current.Name == stateName;

    private void Enter(AnimatorState state, float time)
    {
        _current = state;
        _time = time;
        _finishedRaised = false;
        _enteredFrame = GameObject.Engine.Time.FrameCount;
        Show();
    }

    protected internal override void Start()
    {
        if (_current is null && _first is not null) Enter(_first, 0f);
    }

    protected internal override void LateUpdate()
    {
        if (_current is null) { if (_first is null) return; Enter(_first, 0f); }
        for (int i = 0; i < _rules.Count; i++)
        {
            var rule = _rules[i];
            if (rule.From is not null && rule.From != _current!.Name) continue;
            if (rule.To == _current!.Name || !rule.When(this)) continue;
            Enter(_states[rule.To], 0f);
            break;
        }
        var time = GameObject.Engine.Time;
        if (_enteredFrame == time.FrameCount) return;
        float dt = UpdateMode == AnimatorUpdateMode.Unscaled ? time.UnscaledDeltaTime : time.ScaledFrameDelta;
        _time += dt * Speed * _current!.Speed;
        Show();
        if (!_current.Loop && !_finishedRaised && _time >= _current.Length)
        {
            _finishedRaised = true;
            StateFinished?.Invoke(_current.Name);
        }
    }

    private void Show()
    {
        int i = _current!.FrameIndexAt(_time);
        if (i >= 0 && Renderer is { } r) r.Sprite = _current.Frames[i];
    }
}
