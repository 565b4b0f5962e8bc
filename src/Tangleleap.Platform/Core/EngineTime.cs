namespace Tangleleap.Platform.Core;

/// <summary>
/// The engine clock. One instance per <see cref="Engine"/>; read it through <see cref="Time"/>.
/// </summary>
/// <remarks>
/// <para>Time semantics:</para>
/// <list type="bullet">
/// <item><description>The host passes the real time since the previous frame into <see cref="Engine.Tick"/>.
/// It is clamped to <see cref="MaximumDeltaTime"/> so that a long stall does not turn into a burst of physics.</description></item>
/// <item><description><see cref="UnscaledDeltaTime"/> is that clamped real delta; <see cref="DeltaTime"/> is it times
/// <see cref="TimeScale"/>. Inside a physics step <see cref="DeltaTime"/> reads <see cref="FixedDeltaTime"/>.</description></item>
/// <item><description>Physics steps come from an accumulator fed with scaled time; at most
/// <see cref="MaxPhysicsStepsPerFrame"/> run in one frame and the leftover beyond that is dropped.
/// A time scale of 0 therefore runs no physics step at all.</description></item>
/// <item><description><see cref="GameTime"/> advances by the scaled delta (and is what scaled waits, delayed calls
/// and game-time tweens use); <see cref="UnscaledTime"/> and <see cref="RealtimeSinceStartup"/> advance by
/// the unscaled delta whatever the time scale.</description></item>
/// </list>
/// </remarks>
public sealed class EngineTime
{
    private float _timeScale = 1f;
    private float _fixedDeltaTime = 0.02f;

    /// <summary>Scaled seconds since the previous frame (the fixed step while a physics step runs).</summary>
    public float DeltaTime => InFixedStep ? _fixedDeltaTime : ScaledFrameDelta;

    /// <summary>Scaled seconds since the previous frame, also inside physics steps.</summary>
    public float ScaledFrameDelta { get; private set; }

    /// <summary>Real seconds since the previous frame (clamped).</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Scaled seconds since start, in double precision.</summary>
    public double GameTimeExact { get; private set; }

    /// <summary>Scaled seconds since start.</summary>
    public float GameTime => (float)GameTimeExact;

    /// <summary>Unscaled seconds since start, in double precision.</summary>
    public double UnscaledTimeExact { get; private set; }

    /// <summary>Unscaled seconds since start.</summary>
    public float UnscaledTime => (float)UnscaledTimeExact;

    /// <summary>Real seconds since the engine started, as fed by the host (not clamped).</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Scaled time of the physics steps run so far.</summary>
    public double FixedTimeExact { get; private set; }

    /// <summary>Frames run so far.</summary>
    public int FrameCount { get; private set; }

    /// <summary>Physics steps run so far.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Whether a physics step is running now.</summary>
    public bool InFixedStep { get; internal set; }

    /// <summary>Speed of game time; 0 freezes physics, scaled waits, delayed calls and game-time tweens.</summary>
    public float TimeScale
    {
        get => _timeScale;
        set => _timeScale = value < 0f || float.IsNaN(value) ? 0f : value;
    }

    /// <summary>Length of one physics step in seconds (project setting, default 0.02).</summary>
    public float FixedDeltaTime
    {
        get => _fixedDeltaTime;
        set
        {
            if (!(value > 0f) || value > 1f) throw new ArgumentOutOfRangeException(nameof(value), value, "fixed step must be in (0, 1] s");
            _fixedDeltaTime = value;
        }
    }

    /// <summary>Largest real delta accepted for one frame, in seconds.</summary>
    public float MaximumDeltaTime { get; set; } = 1f / 3f;

    /// <summary>Cap on physics steps per frame; leftover time beyond it is dropped.</summary>
    public int MaxPhysicsStepsPerFrame { get; set; } = 8;

    /// <summary>Frame rate the game asks for; the host honours it as far as it can (0 or less: the host's default).</summary>
    public int TargetFrameRate { get; set; } = -1;

    internal double Accumulator;

    internal void BeginFrame(float realDelta)
    {
        if (float.IsNaN(realDelta) || realDelta < 0f) realDelta = 0f;
        RealtimeSinceStartup += realDelta;
        float clamped = MathF.Min(realDelta, MaximumDeltaTime);
        UnscaledDeltaTime = clamped;
        ScaledFrameDelta = clamped * _timeScale;
        UnscaledTimeExact += clamped;
        GameTimeExact += ScaledFrameDelta;
        Accumulator += ScaledFrameDelta;
        FrameCount++;
    }

    internal void CompleteFixedStep()
    {
        FixedTimeExact += _fixedDeltaTime;
        FixedStepCount++;
    }
}

/// <summary>Static view of the current engine's clock (see <see cref="EngineTime"/>).</summary>
public static class Time
{
    private static EngineTime Clock => Engine.Current.Time;
    public static float DeltaTime => Clock.DeltaTime;
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;
    public static float GameTime => Clock.GameTime;
    public static float UnscaledTime => Clock.UnscaledTime;
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;
    public static float FixedDeltaTime { get => Clock.FixedDeltaTime; set => Clock.FixedDeltaTime = value; }
    /// <summary>Speed of game time. Read-only here: the panel stack (<see cref="PanelStack"/>) owns it.</summary>
    public static float TimeScale => Clock.TimeScale;
    public static int FrameCount => Clock.FrameCount;
    public static int TargetFrameRate { get => Clock.TargetFrameRate; set => Clock.TargetFrameRate = value; }
}
