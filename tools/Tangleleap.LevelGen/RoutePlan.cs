using System.Text.Json;
using System.Text.Json.Serialization;

namespace Tangleleap.LevelGen;

/// <summary>What a route step asks the runner to do.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<RouteAction>))]
public enum RouteAction
{
    /// <summary>Walk right as a careful player does (jumping the gaps, walls and walkers ahead) until x ≥ <see cref="RouteStep.X"/>.</summary>
    Run,
    /// <summary>Walk right until x ≥ <see cref="RouteStep.X"/> on the ground, then jump holding the key <see cref="RouteStep.Hold"/> s, still walking right.</summary>
    Jump,
    /// <summary>Walk to the block whose left edge is at <see cref="RouteStep.X"/>, stop under it and jump into it from below.</summary>
    Bump,
    /// <summary>Step onto the pipe whose left edge is at <see cref="RouteStep.X"/> and go down it; done once standing at the other end.</summary>
    Pipe,
    /// <summary>Wait for the balloon out of the block at <see cref="RouteStep.X"/>, catch it and ride it into the clouds.</summary>
    Balloon,
    /// <summary>In the water: swim right (strokes every few steps) keeping near row <see cref="RouteStep.Row"/> until x ≥ <see cref="RouteStep.X"/>.</summary>
    Swim,
    /// <summary>Walk up to the flying fish at <see cref="RouteStep.X"/> until it leaps, step back, and go on once it has dropped back.</summary>
    Lure,
    /// <summary>Wait short of the fireball's pit at <see cref="RouteStep.X"/> until it has dropped back, then go on (it rests 2 s).</summary>
    Dodge,
    /// <summary>Wait at the edge of the pit at <see cref="RouteStep.X"/> for its platform, ride it over and step off.</summary>
    Ride,
    /// <summary>Walk right until the area is left (the clouds' exit or a pipe brought the character back).</summary>
    LeaveArea,
    /// <summary>Walk right until the level-complete panel shows (the flag).</summary>
    Finish,
    /// <summary>Walk to the boss arena, wait out the warning and fight the boss until the level is clear.</summary>
    Boss,
}

/// <summary>One step of a route: an action and where it ends.</summary>
public sealed record RouteStep(RouteAction Do, float X = 0f, float Hold = 0f, int Row = 0, string? Why = null);

/// <summary>A gap or a step up that a route must jump, for the fairness check against the measured reach.</summary>
public sealed record JumpNeed(float X, float Width, float Rise, string Piece);

/// <summary>
/// A level's route: the main route from the start to the flag (or the boss), and, when the level has a bonus area,
/// a second route through the area and back. Written beside the maps for the tests and read by the route runner.
/// </summary>
public sealed record RoutePlan(int Level, List<RouteStep> Main, List<RouteStep>? Bonus, List<JumpNeed> Jumps, List<string> Pieces)
{
    private static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = true,
        DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingDefault,
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
    };

    public string ToJson() => JsonSerializer.Serialize(this, Options) + "\n";

    public static RoutePlan FromJson(string json) =>
        JsonSerializer.Deserialize<RoutePlan>(json, Options) ?? throw new InvalidDataException("the route file is empty");
}
