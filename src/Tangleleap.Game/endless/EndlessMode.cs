using Tangleleap.Foundation;

namespace Tangleleap.Endless;

/// <summary>
/// One endless mode: its scene, its words, where its best score is stored, its music and how a run of it is made.
/// A new mode is a new row of <see cref="EndlessModes"/>.
/// </summary>
public sealed record EndlessMode(
    string Scene,
    string Title,
    string BestKey,
    string Music,
    string StartHint,
    string LevelLabel,
    string LevelUpText,
    string TouchHint,
    Func<ulong, int, EndlessSim> NewRun)
{
    /// <summary>The best score stored for this mode (0 before the first run).</summary>
    public int Best => Math.Max(0, DataManager.GetInt(BestKey, 0));
}

/// <summary>The endless modes the main menu starts.</summary>
public static class EndlessModes
{
    public const string RunScene = "EndlessRun";
    public const string JetpackScene = "JetpackFly";

    public static readonly EndlessMode Run = new(
        RunScene,
        "ENDLESS RUN",
        StaticStrings.PrefsBestEndlessRun,
        "EndlessMusic",
        "Jump over the gaps and onto the enemies.\nHold the jump to jump higher.",
        "SPEED",
        "SPEED UP!",
        "TAP TO JUMP",
        (seed, step) => new RunSim(new RunCourse(seed, step)));

    public static readonly EndlessMode Jetpack = new(
        JetpackScene,
        "JETPACK FLY",
        StaticStrings.PrefsBestJetpackFly,
        "EndlessMusic",
        "Hold the jump to fly up, let go to drop.\nFly through the openings; a star shields you.",
        "LEVEL",
        "NARROWER!",
        "HOLD TO FLY",
        (seed, step) => new JetpackSim(new JetpackCourse(seed, step)));

    public static readonly IReadOnlyList<EndlessMode> All = new[] { Run, Jetpack };
}
