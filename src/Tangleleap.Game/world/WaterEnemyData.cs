using System.Text.Json.Serialization;
using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>
/// The values of one kind of the enemies in the water (the sea fish, the flying fish, the octopus, the sea bomb),
/// read from resources/Data/enemies/&lt;kind&gt;.json by its template (scenes/EnemyTemplates.Water.cs).
/// </summary>
/// <remarks>Every field is required: a file that leaves one out is refused at start, naming the field.</remarks>
public class WaterEnemyData : IValidatedData
{
    public const int MaxLives = 10;
    public const float MaxSpeed = 20f;
    public const float MaxFrameSeconds = 2f;
    public const float MaxColliderSide = 4f;
    public const int MaxSprites = 16;

    /// <summary>Lives (hits it takes).</summary>
    [JsonRequired] public int lives { get; init; }

    /// <summary>Swimming speed of the enemy base, units per second; 0 stays where the map puts it.</summary>
    [JsonRequired] public float walkSpeed { get; init; }

    /// <summary>Seconds per frame of its animation (and of a frame-by-frame death).</summary>
    [JsonRequired] public float frameSeconds { get; init; }

    /// <summary>Frames of its swim (or blink) animation; empty for a kind that shows its own pictures.</summary>
    [JsonRequired] public List<string> walkSprites { get; init; } = new();

    /// <summary>Its death pictures: one is shown and faded, several are played in turn.</summary>
    [JsonRequired] public List<string> dieSprites { get; init; } = new();

    /// <summary>The harmful box, centred on the picture; a little smaller than the picture, so near misses are misses.</summary>
    [JsonRequired] public ColliderData collider { get; init; } = new();

    /// <summary>Whether landing on it takes a life (otherwise landing on it hurts).</summary>
    [JsonRequired] public bool stompable { get; init; }

    /// <summary>Whether the character's bullets take effect.</summary>
    [JsonRequired] public bool shootable { get; init; }

    /// <summary>Whether it loses a life when it touches the character (a mine that goes off).</summary>
    [JsonRequired] public bool hurtByTouch { get; init; }

    /// <summary>Whether a killing bullet knocks it off upside down (otherwise it plays its death where it is).</summary>
    [JsonRequired] public bool knockedOffByBullet { get; init; }

    public virtual void Validate(DataErrors errors)
    {
        errors.Check(lives is >= 1 and <= MaxLives, "lives", $"{lives} lives; from 1 to {MaxLives}");
        errors.Check(walkSpeed is >= 0f and <= MaxSpeed, "walkSpeed", $"{walkSpeed} units per second; from 0 to {MaxSpeed}");
        errors.Check(frameSeconds is > 0f and <= MaxFrameSeconds, "frameSeconds", $"{frameSeconds} s; more than 0 and at most {MaxFrameSeconds}");
        Sprites(errors, "walkSprites", walkSprites, allowEmpty: true);
        Sprites(errors, "dieSprites", dieSprites, allowEmpty: false);
        if (collider is null) errors.Add("collider", "the box is missing");
        else
        {
            errors.Check(collider.width is > 0f and <= MaxColliderSide, "collider.width", $"{collider.width}; more than 0 and at most {MaxColliderSide}");
            errors.Check(collider.height is > 0f and <= MaxColliderSide, "collider.height", $"{collider.height}; more than 0 and at most {MaxColliderSide}");
        }
    }

    private static void Sprites(DataErrors errors, string field, List<string>? list, bool allowEmpty)
    {
        if (list is null) { errors.Add(field, "the list is missing"); return; }
        errors.Check(allowEmpty || list.Count > 0, field, "at least one sprite is needed");
        errors.Check(list.Count <= MaxSprites, field, $"{list.Count} sprites; at most {MaxSprites}");
        for (int i = 0; i < list.Count; i++) SpriteName(errors, $"{field}[{i}]", list[i]);
    }

    /// <summary>Checks that <paramref name="name"/> names a sprite at all (whether the art set has it is checked by the tests).</summary>
    protected static void SpriteName(DataErrors errors, string field, string? name) =>
        errors.Check(!string.IsNullOrWhiteSpace(name), field, "a sprite name is needed");

    /// <summary>Every sprite the file names, for the check that the art set has them all.</summary>
    public virtual IEnumerable<string> SpriteNames() => walkSprites.Concat(dieSprites);
}

/// <summary>A box's size in world units.</summary>
public sealed class ColliderData
{
    [JsonRequired] public float width { get; init; }
    [JsonRequired] public float height { get; init; }
}

/// <summary>The sea fish: swims left through the water area and is gone near the area's left wall.</summary>
public sealed class SeaFishData : WaterEnemyData
{
    public const string FileName = "enemies/sea_fish.json";
}

/// <summary>The flying fish: waits below the water and leaps up when the character passes over it.</summary>
public sealed class FlyingFishData : WaterEnemyData
{
    public const string FileName = "enemies/ffish.json";
    public const float MaxSecondsPerUnit = 1f;
    public const float MaxDelay = 10f;

    /// <summary>Seconds it stays up before it falls back.</summary>
    [JsonRequired] public float delayGoDown { get; init; }

    /// <summary>Seconds per unit of the leap up.</summary>
    [JsonRequired] public float moveSpeedUp { get; init; }

    /// <summary>Seconds per unit of the fall back.</summary>
    [JsonRequired] public float moveSpeedDown { get; init; }

    public override void Validate(DataErrors errors)
    {
        base.Validate(errors);
        errors.Check(delayGoDown is >= 0f and <= MaxDelay, "delayGoDown", $"{delayGoDown} s; from 0 to {MaxDelay}");
        errors.Check(moveSpeedUp is > 0f and <= MaxSecondsPerUnit, "moveSpeedUp", $"{moveSpeedUp} s per unit; more than 0 and at most {MaxSecondsPerUnit}");
        errors.Check(moveSpeedDown is > 0f and <= MaxSecondsPerUnit, "moveSpeedDown", $"{moveSpeedDown} s per unit; more than 0 and at most {MaxSecondsPerUnit}");
    }
}

/// <summary>The octopus: sinks slowly and jumps up at the character.</summary>
public sealed class OctopusData : WaterEnemyData
{
    public const string FileName = "enemies/octopus.json";
    public const float MaxGravityScale = 2f;
    public const float MaxDrag = 10f;

    /// <summary>The picture while it rests and sinks.</summary>
    [JsonRequired] public string restingSprite { get; init; } = "";

    /// <summary>The picture while it jumps.</summary>
    [JsonRequired] public string jumpingSprite { get; init; } = "";

    /// <summary>Share of the level's gravity it feels in the water: with <see cref="drag"/>, how high a jump takes it.</summary>
    [JsonRequired] public float gravityScale { get; init; }

    /// <summary>The water's drag on its body (the engine's linear drag).</summary>
    [JsonRequired] public float drag { get; init; }

    public override void Validate(DataErrors errors)
    {
        base.Validate(errors);
        SpriteName(errors, "restingSprite", restingSprite);
        SpriteName(errors, "jumpingSprite", jumpingSprite);
        errors.Check(gravityScale is > 0f and <= MaxGravityScale, "gravityScale", $"{gravityScale}; more than 0 and at most {MaxGravityScale}");
        errors.Check(drag is >= 0f and <= MaxDrag, "drag", $"{drag}; from 0 to {MaxDrag}");
    }

    public override IEnumerable<string> SpriteNames() => base.SpriteNames().Append(restingSprite).Append(jumpingSprite);
}

/// <summary>The sea bomb: a mine that bobs where it is moored and goes off when touched or shot.</summary>
public sealed class SeaBombData : WaterEnemyData
{
    public const string FileName = "enemies/sea_bomb.json";
    public const float MaxMoveDistance = 4f;

    /// <summary>How far above its mooring it bobs, units.</summary>
    [JsonRequired] public float moveDistance { get; init; }

    public override void Validate(DataErrors errors)
    {
        base.Validate(errors);
        errors.Check(moveDistance is > 0f and <= MaxMoveDistance, "moveDistance", $"{moveDistance} units; more than 0 and at most {MaxMoveDistance}");
    }
}
