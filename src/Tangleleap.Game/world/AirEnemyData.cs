using System.Text.Json.Serialization;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The values of one enemy in the air or hazard ("Data/enemies/KIND.json"): bee, bird, vertical bird, the two
/// chains, fireball, saw, the snowman cannon and its cannon ball. Every file gives the look and the body; the fields
/// of the other kinds keep their defaults and are not read.
/// </summary>
public sealed class AirEnemyData : IValidatedData
{
    /// <summary>The file of a kind: "enemies/" + its map word + ".json".</summary>
    public static string FileOf(string kind) => "enemies/" + kind + ".json";

    /// <summary>The largest speed, distance or time a file may give: anything beyond is a typing slip.</summary>
    public const float MaxValue = 1000f;

    // ---- every kind ----

    /// <summary>Lives (1 or more).</summary>
    public int lifes { get; init; } = 1;

    /// <summary>Walking or flying speed in units per second (0: it stays where it is).</summary>
    public float movementVelocity { get; init; }

    /// <summary>Seconds per animation frame of the walk and shot frames.</summary>
    public float animationSpeed { get; init; } = 0.1f;

    /// <summary>The picture it is drawn with when it has no walk frames, and the one its size is taken from.</summary>
    [JsonRequired]
    public string sprite { get; init; } = "";

    /// <summary>A clip of the art set that plays on the picture (a spinning blade, a flickering flame); empty: none.</summary>
    public string animation { get; init; } = "";

    /// <summary>Walk (or flight) frames; none: the picture stands still.</summary>
    public List<string> walkSprites { get; init; } = new();

    /// <summary>Death frames (one: shown while it fades).</summary>
    public List<string> dieSprites { get; init; } = new();

    /// <summary>Size of its body and contact area in units (width, height).</summary>
    [JsonRequired]
    public float[] collider { get; init; } = Array.Empty<float>();

    /// <summary>Whether the player can defeat it at all (stomp, bullet, star); false: a hazard that only hurts.</summary>
    public bool killable { get; init; } = true;

    /// <summary>Whether it flies: no gravity pulls it down while it lives.</summary>
    public bool flies { get; init; }

    // ---- bee and vertical bird: the bob ----

    /// <summary>How far it rises above where it was placed, in units.</summary>
    public float moveDistance { get; init; } = 1f;

    /// <summary>Seconds for the way up (and again for the way down); for the fireball, the rest between two jumps.</summary>
    public float delay { get; init; } = 3f;

    // ---- bird: the patrol ----

    /// <summary>How far left of where it was placed it patrols, in whole units.</summary>
    public int changeDirectionAfterDistance { get; init; } = 5;

    // ---- chains and saw ----

    /// <summary>Saw: degrees it turns per frame. Chain with <see cref="staticSpeed"/>: degrees per second.</summary>
    public float rotateAngle { get; init; } = 1f;

    /// <summary>Chain: turn at <see cref="rotateAngle"/> to the left instead of a speed and way drawn at random.</summary>
    public bool staticSpeed { get; init; }

    /// <summary>Chain: the slowest and fastest turn drawn, whole degrees per second (both included).</summary>
    public int[] turnSpeed { get; init; } = { 50, 79 };

    /// <summary>Chain: links between the anchor and the ball.</summary>
    public int links { get; init; } = 4;

    /// <summary>Chain: distance from the anchor to the ball's centre, in units.</summary>
    public float length { get; init; } = 3f;

    /// <summary>Chain: the picture of one link.</summary>
    public string linkSprite { get; init; } = "chain_segment";

    /// <summary>Chain: the picture of the anchor it turns about (the ball is <see cref="sprite"/>).</summary>
    public string anchorSprite { get; init; } = "chain_anchor";

    // ---- snowman cannon and its ball ----

    /// <summary>Cannon: shot frames (the wind-up, then the throw).</summary>
    public List<string> shotSprites { get; init; } = new();

    /// <summary>Cannon: walk loops between two shots.</summary>
    public int shotEveryLoopCount { get; init; } = -1;

    /// <summary>Cannon: shot frame on which the ball leaves (below 0: the last).</summary>
    public int shotOnFrame { get; init; } = -1;

    /// <summary>Cannon: where the ball appears, from the cannon's foot point (x, y).</summary>
    public float[] spawnBulletAt { get; init; } = { 0f, 0f };

    /// <summary>Cannon ball: speed to the left in units per second.</summary>
    public float ballSpeed { get; init; } = 10f;

    /// <summary>Cannon ball: degrees it spins per frame.</summary>
    public float spinPerFrame { get; init; } = 5f;

    public void Validate(DataErrors errors)
    {
        errors.Check(lifes is >= 1 and <= 100, nameof(lifes), $"{lifes} lives: give 1 to 100");
        Range(errors, nameof(movementVelocity), movementVelocity, 0f);
        Range(errors, nameof(animationSpeed), animationSpeed, 0.01f);
        errors.Check(!string.IsNullOrWhiteSpace(sprite), nameof(sprite), "the picture is missing");
        Names(errors, nameof(walkSprites), walkSprites);
        Names(errors, nameof(dieSprites), dieSprites);
        Names(errors, nameof(shotSprites), shotSprites);
        if (errors.Holds(collider is { Length: 2 }, nameof(collider), "give the width and height (two numbers)"))
        {
            Range(errors, "collider[0]", collider[0], 0.05f);
            Range(errors, "collider[1]", collider[1], 0.05f);
        }
        Range(errors, nameof(moveDistance), moveDistance, 0f);
        Range(errors, nameof(delay), delay, 0f);
        errors.Check(changeDirectionAfterDistance is >= 1 and <= 1000, nameof(changeDirectionAfterDistance), "give 1 to 1000 units");
        errors.Check(float.IsFinite(rotateAngle) && MathF.Abs(rotateAngle) <= 360f, nameof(rotateAngle), "give -360 to 360 degrees");
        if (errors.Holds(turnSpeed is { Length: 2 }, nameof(turnSpeed), "give the slowest and fastest turn (two whole numbers)"))
            errors.Check(turnSpeed[0] >= 0 && turnSpeed[0] <= turnSpeed[1] && turnSpeed[1] <= 720, nameof(turnSpeed),
                $"{turnSpeed[0]} to {turnSpeed[1]}: the slowest must be 0 or more and at most the fastest, at most 720");
        errors.Check(links is >= 0 and <= 32, nameof(links), "give 0 to 32 links");
        Range(errors, nameof(length), length, 0f);
        errors.Check(!string.IsNullOrWhiteSpace(linkSprite), nameof(linkSprite), "the picture is missing");
        errors.Check(!string.IsNullOrWhiteSpace(anchorSprite), nameof(anchorSprite), "the picture is missing");
        errors.Check(shotEveryLoopCount <= 1000, nameof(shotEveryLoopCount), "at most 1000 loops");
        errors.Check(shotOnFrame < Math.Max(1, shotSprites.Count), nameof(shotOnFrame), $"there are {shotSprites.Count} shot frames");
        errors.Check(spawnBulletAt is { Length: 2 } && float.IsFinite(spawnBulletAt[0]) && float.IsFinite(spawnBulletAt[1]),
            nameof(spawnBulletAt), "give x and y (two numbers)");
        Range(errors, nameof(ballSpeed), ballSpeed, 0f);
        errors.Check(float.IsFinite(spinPerFrame) && MathF.Abs(spinPerFrame) <= 360f, nameof(spinPerFrame), "give -360 to 360 degrees");
    }

    private static void Range(DataErrors errors, string field, float value, float min) =>
        errors.Check(float.IsFinite(value) && value >= min && value <= MaxValue, field, $"{value} is outside {min} to {MaxValue}");

    private static void Names(DataErrors errors, string field, List<string> names)
    {
        for (int i = 0; i < names.Count; i++)
            errors.Check(!string.IsNullOrWhiteSpace(names[i]), $"{field}[{i}]", "the picture's name is empty");
    }
}

internal static class DataErrorsExtensions
{
    /// <summary>Like <see cref="DataErrors.Check"/>, and says whether the condition held.</summary>
    public static bool Holds(this DataErrors errors, bool condition, string field, string problem)
    {
        errors.Check(condition, field, problem);
        return condition;
    }
}
