using System.Globalization;
using System.Text.Json.Serialization;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// What every template of the enemies on the ground (cactus, frog, spider, falling block, ghost, stone) takes from its
/// data file under "Data/enemies/": its pictures, its box and the values its <see cref="EnemyControllerBase"/> starts
/// with. Each kind adds its own numbers in a record of its own.
/// </summary>
public abstract class GroundEnemySettings : IValidatedData
{
    /// <summary>The picture the template shows before anything moves (and its box is measured against).</summary>
    [JsonRequired]
    public string sprite { get; init; } = "";

    /// <summary>Frames of the base's walk (or idle) animation; none: the base does not animate.</summary>
    public List<string> walkSprites { get; init; } = new();

    /// <summary>Frames shown when it dies (one: shown, then faded; more: played in turn).</summary>
    public List<string> dieSprites { get; init; } = new();

    /// <summary>Width and height of its solid box in world units.</summary>
    [JsonRequired]
    public float width { get; init; }

    [JsonRequired]
    public float height { get; init; }

    [JsonRequired]
    public int lifes { get; init; }

    public float movementVelocity { get; init; }
    public float animationSpeed { get; init; } = 0.2f;

    /// <summary>Height above the map point its feet are put at (negative: below the ground, for kinds that rise out of it).</summary>
    public float adjustYPos { get; init; }

    public bool isKillable { get; init; } = true;
    public bool isKillableByStomp { get; init; } = true;
    public bool isKillableByBullet { get; init; } = true;
    public bool isKillableWhenPlayerProtectedByStar { get; init; } = true;

    // Bounds that keep a typing slip from making a kind that cannot be seen, caught or escaped.
    public const int MaxLifes = 10;
    public const float MaxSize = 8f, MaxSpeed = 40f, MaxSeconds = 30f, MaxOffset = 12f;

    public void Validate(DataErrors errors)
    {
        Name(errors, "sprite", sprite);
        Names(errors, "walkSprites", walkSprites, allowEmpty: true);
        Names(errors, "dieSprites", dieSprites, allowEmpty: true);
        Range(errors, "width", width, 0.1f, MaxSize);
        Range(errors, "height", height, 0.1f, MaxSize);
        errors.Check(lifes is >= 1 and <= MaxLifes, "lifes", $"must be 1 to {MaxLifes} (is {lifes})");
        Range(errors, "movementVelocity", movementVelocity, 0f, MaxSpeed);
        Range(errors, "animationSpeed", animationSpeed, 0f, 5f);
        Range(errors, "adjustYPos", adjustYPos, -MaxOffset, MaxOffset);
        ValidateKind(errors);
    }

    /// <summary>The checks of the kind's own numbers.</summary>
    protected abstract void ValidateKind(DataErrors errors);

    /// <summary>Records a problem unless <paramref name="min"/> ≤ value ≤ <paramref name="max"/>.</summary>
    protected static void Range(DataErrors errors, string field, float value, float min, float max) =>
        errors.Check(value >= min && value <= max, field,
            $"must be {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)} (is {value.ToString(CultureInfo.InvariantCulture)})");

    /// <summary>Records a problem unless 0 &lt; value ≤ <paramref name="max"/>.</summary>
    protected static void Positive(DataErrors errors, string field, float value, float max) =>
        errors.Check(value > 0f && value <= max, field,
            $"must be more than 0 and at most {max.ToString(CultureInfo.InvariantCulture)} (is {value.ToString(CultureInfo.InvariantCulture)})");

    protected static void Name(DataErrors errors, string field, string? name) =>
        errors.Check(!string.IsNullOrWhiteSpace(name), field, "a sprite name is needed");

    protected static void Names(DataErrors errors, string field, List<string>? names, bool allowEmpty)
    {
        if (names is null) return; // named by the loader's null check
        errors.Check(allowEmpty || names.Count > 0, field, "at least one sprite name is needed");
        for (int i = 0; i < names.Count; i++)
            errors.Check(!string.IsNullOrWhiteSpace(names[i]), $"{field}[{i}]", "a sprite name is needed");
    }
}

/// <summary>"Data/enemies/cactus.json": the plant that rises out of a pipe or the ground and sinks back.</summary>
public sealed class CactusSettings : GroundEnemySettings
{
    public const string FileName = "enemies/cactus.json";

    /// <summary>How far it rises, in units.</summary>
    [JsonRequired]
    public float moveYDistance { get; init; }

    /// <summary>Seconds a rise (and a sinking) takes.</summary>
    [JsonRequired]
    public float moveTime { get; init; }

    /// <summary>Seconds it stays hidden, and stays up, between moves.</summary>
    [JsonRequired]
    public float moveDelay { get; init; }

    protected override void ValidateKind(DataErrors errors)
    {
        Positive(errors, "moveYDistance", moveYDistance, MaxSize);
        Positive(errors, "moveTime", moveTime, MaxSeconds);
        // A zero wait would test the player's distance in a loop with no time passing.
        Positive(errors, "moveDelay", moveDelay, MaxSeconds);
    }
}

/// <summary>"Data/enemies/frog.json": the frog that sits and hops.</summary>
public sealed class FrogSettings : GroundEnemySettings
{
    public const string FileName = "enemies/frog.json";

    /// <summary>Horizontal speed of a hop.</summary>
    [JsonRequired]
    public float xVel { get; init; }

    /// <summary>Upward speed of a hop.</summary>
    [JsonRequired]
    public float yVel { get; init; }

    /// <summary>Pictures shown in turn during a hop.</summary>
    [JsonRequired]
    public List<string> jumpSprites { get; init; } = new();

    protected override void ValidateKind(DataErrors errors)
    {
        Range(errors, "xVel", xVel, 0f, MaxSpeed);
        Positive(errors, "yVel", yVel, MaxSpeed);
        Names(errors, "jumpSprites", jumpSprites, allowEmpty: false);
    }
}

/// <summary>"Data/enemies/spider.json": the spider that climbs its web and lets itself down again.</summary>
public sealed class SpiderSettings : GroundEnemySettings
{
    public const string FileName = "enemies/spider.json";

    /// <summary>Seconds it hangs at the bottom before each climb (not before the first).</summary>
    [JsonRequired]
    public float delay { get; init; }

    /// <summary>Walking speed once it has dropped off its web.</summary>
    public float crawlVelocity { get; init; }

    [JsonRequired]
    public string webSprite { get; init; } = "";

    /// <summary>Width of the web, as drawn and as bullets meet it.</summary>
    public float webWidth { get; init; } = 0.25f;

    protected override void ValidateKind(DataErrors errors)
    {
        Range(errors, "delay", delay, 0f, MaxSeconds);
        Range(errors, "crawlVelocity", crawlVelocity, 0f, MaxSpeed);
        Name(errors, "webSprite", webSprite);
        Positive(errors, "webWidth", webWidth, 1f);
        // Two lives: cutting the web (or a stomp) takes the first and drops it.
        errors.Check(lifes >= 2, "lifes", $"a spider needs at least 2 lives, one for its web (is {lifes})");
    }
}

/// <summary>"Data/enemies/fblock.json": the block that drops when the player comes near and then is ground.</summary>
public sealed class FallingBlockSettings : GroundEnemySettings
{
    public const string FileName = "enemies/fblock.json";

    /// <summary>Horizontal distance to the player at which it drops.</summary>
    [JsonRequired]
    public float activateOnDistance { get; init; }

    /// <summary>The picture while it hangs and falls (<see cref="GroundEnemySettings.sprite"/> is the one once landed).</summary>
    [JsonRequired]
    public string fallDownSprite { get; init; } = "";

    protected override void ValidateKind(DataErrors errors)
    {
        Positive(errors, "activateOnDistance", activateOnDistance, 20f);
        Name(errors, "fallDownSprite", fallDownSprite);
    }
}

/// <summary>"Data/enemies/ghost.json": the ghost that sinks from above and sweeps left across the view.</summary>
public sealed class GhostSettings : GroundEnemySettings
{
    public const string FileName = "enemies/ghost.json";

    /// <summary>How far right of the camera, in units, it may be and still start.</summary>
    [JsonRequired]
    public float startWhenDistance { get; init; }

    protected override void ValidateKind(DataErrors errors) => Positive(errors, "startWhenDistance", startWhenDistance, 10_000f);
}

/// <summary>"Data/enemies/stone.json": the stone an enemy's shot drops.</summary>
public sealed class StoneSettings : GroundEnemySettings
{
    public const string FileName = "enemies/stone.json";

    protected override void ValidateKind(DataErrors errors) { }
}
