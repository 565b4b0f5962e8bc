/*
 * Holds the values of one boss fight as read from JSON and checks that they fit together. The
 * properties are init-only, so they are set while the object is built, and Validate has to run
 * after that because it compares the finished values with each other. It hands each condition to
 * DataErrors under the name of the field, with Speed, Seconds and Cue holding the range rules that
 * several fields share. Movement decides which group of values is checked, and the angry lists are
 * matched to one another by index.
 */
using System.Text.Json.Serialization;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>How a boss moves between its hits.</summary>
public enum BossMovement
{
    /// <summary>Walks to and fro, turning at the walls.</summary>
    Walk,
    /// <summary>Crouches and leaps the way it faces at a steady beat (<see cref="EnemyBoss2"/>).</summary>
    Jump,
    /// <summary>Waits on a perch and swoops along an arc (<see cref="EnemyBoss6"/>).</summary>
    Swoop,
}

/// <summary>One boss fight's values, read from "Data/bosses/&lt;n&gt;.json".</summary>
public sealed class BossSettings : IValidatedData
{
    public const int MaxLives = 20;
    public const float MaxSpeed = 30f;

    /// <summary>The data file of boss <paramref name="n"/> (1 to 8).</summary>
    public static string FileName(int n) => $"bosses/{n.ToString(System.Globalization.CultureInfo.InvariantCulture)}.json";

    /// <summary>The sprite prefix in the art set ("boss1": boss1_walk_0, boss1_jump, boss1_die_0, …).</summary>
    [JsonRequired] public string look { get; init; } = "";
    [JsonRequired] public int lifes { get; init; }
    /// <summary>
    /// Required because a missing key would otherwise leave the enum at its zero value, Walk,
    /// without a word; with the attribute, deserializing fails instead.
    /// </summary>
    [JsonRequired] public BossMovement movement { get; init; }
    /// <summary>Walking speed before it is angry (0 for a boss that only swoops).</summary>
    public float walkSpeed { get; init; } = 3f;
    /// <summary>Seconds per walk frame.</summary>
    public float animationSpeed { get; init; } = 0.2f;
    public bool isFinalBoss { get; init; }

    // jumping
    public float jumpX { get; init; } = 10f;
    public float jumpY { get; init; } = 10f;
    public float firstJumpDelay { get; init; } = 1.5f;
    public float jumpEvery { get; init; } = 4.5f;
    public float crouchSeconds { get; init; } = 0.5f;

    // swooping
    public float swoopWait { get; init; } = 4f;
    public float swoopSeconds { get; init; } = 2f;

    // getting angry
    public List<float> lifeAngry { get; init; } = new();
    /// <summary>
    /// Runs parallel to lifeAngry, entry i belonging to threshold i. It may stay empty even when
    /// thresholds are given.
    /// </summary>
    public List<float> speedAngry { get; init; } = new();
    public List<float> waitAngry { get; init; } = new();

    // sounds: cue names of the sound table
    public string? fightCue { get; init; }
    public string? jumpCue { get; init; }
    public string? groundCue { get; init; }
    public string? swoopCue { get; init; }

    public void Validate(DataErrors errors)
    {
        errors.Check(!string.IsNullOrWhiteSpace(look), "look", "a sprite prefix such as \"boss1\" is needed");
        errors.Check(lifes is >= 1 and <= MaxLives, "lifes", $"{lifes}; a boss needs 1 to {MaxLives} lives");
        Speed(errors, "walkSpeed", walkSpeed, allowZero: true);
        Seconds(errors, "animationSpeed", animationSpeed);
        // The general check above lets 0 through for bosses that do not walk, so a walker needs
        // this stricter one.
        if (movement == BossMovement.Walk) errors.Check(walkSpeed > 0f, "walkSpeed", "a walking boss needs a speed above 0");
        // Jump values are checked only for a jumping boss: a walker with jumpEvery 0 still passes.
        if (movement == BossMovement.Jump)
        {
            Speed(errors, "jumpX", jumpX, allowZero: true);
            Speed(errors, "jumpY", jumpY, allowZero: false);
            Seconds(errors, "firstJumpDelay", firstJumpDelay);
            Seconds(errors, "jumpEvery", jumpEvery);
            Seconds(errors, "crouchSeconds", crouchSeconds);
            // Equal values fail too. The defaults pass, with 0.5 against 4.5.
            errors.Check(crouchSeconds < jumpEvery, "crouchSeconds", "the crouch must be shorter than the beat between jumps");
        }
        if (movement == BossMovement.Swoop)
        {
            Seconds(errors, "swoopWait", swoopWait);
            Seconds(errors, "swoopSeconds", swoopSeconds);
        }
        for (int i = 0; i < lifeAngry.Count; i++)
        {
            // With 5 lives, 1 and 4.5 pass but 5 does not. A boss with 1 life can have no
            // threshold, so its list must be empty.
            errors.Check(lifeAngry[i] >= 1f && lifeAngry[i] < lifes, $"lifeAngry[{i}]", $"{lifeAngry[i]}; a threshold lies from 1 to below the boss's {lifes} lives");
            // Strictly rising: 1, 3 passes, while 3, 1 and 2, 2 are reported at index 1.
            if (i > 0) errors.Check(lifeAngry[i] > lifeAngry[i - 1], $"lifeAngry[{i}]", "the thresholds must rise");
        }
        // An empty list skips the count check; otherwise thresholds 1, 3 need exactly two speeds.
        if (speedAngry.Count > 0)
            errors.Check(speedAngry.Count == lifeAngry.Count, "speedAngry", $"{speedAngry.Count} speeds for {lifeAngry.Count} thresholds");
        if (waitAngry.Count > 0)
            errors.Check(waitAngry.Count == lifeAngry.Count, "waitAngry", $"{waitAngry.Count} pauses for {lifeAngry.Count} thresholds");
        for (int i = 0; i < speedAngry.Count; i++) Speed(errors, $"speedAngry[{i}]", speedAngry[i], allowZero: false);
        for (int i = 0; i < waitAngry.Count; i++) Seconds(errors, $"waitAngry[{i}]", waitAngry[i]);
        Cue(errors, "fightCue", fightCue);
        Cue(errors, "jumpCue", jumpCue);
        Cue(errors, "groundCue", groundCue);
        Cue(errors, "swoopCue", swoopCue);
    }

    /// <summary>
    /// Both limits are inclusive where allowed: 30 passes, 30.5 fails, and 0 depends on allowZero.
    /// </summary>
    private static void Speed(DataErrors errors, string field, float v, bool allowZero) =>
        errors.Check(float.IsFinite(v) && (allowZero ? v >= 0f : v > 0f) && v <= MaxSpeed, field, $"{v}; a speed lies {(allowZero ? "from 0" : "above 0")} up to {MaxSpeed}");

    private static void Seconds(DataErrors errors, string field, float v) =>
        errors.Check(float.IsFinite(v) && v > 0f && v <= 60f, field, $"{v}; seconds lie above 0 up to 60");

    /// <summary>
    /// A cue left out is null and passes; a name that is given must be in the sound table.
    /// </summary>
    private static void Cue(DataErrors errors, string field, string? cue) =>
        errors.Check(cue is null || AudioLibrary.Table.Contains(cue), field, $"\"{cue}\" is no cue of the sound table");
}
