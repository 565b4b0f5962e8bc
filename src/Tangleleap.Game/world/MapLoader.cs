using Tangleleap.Platform.Core;

namespace Tangleleap.World;

/// <summary>Builds the level from the current level's map: tile layers, then every object from its template.</summary>
public class MapLoader : Component
{
    /// <summary>Number of levels with a map.</summary>
    public const int LevelCount = 80;

    // ---- templates (set by the level scene) ----
    public Template? mushroomTemplate, snailTemplate, turtleTemplate, frogTemplate, hedgehogTemplate, spiderTemplate,
        birdTemplate, verticalBirdTemplate, beeTemplate, chainTemplate, chainLongTemplate, fireballTemplate, sawTemplate,
        flyingFishTemplate, fallingBlockTemplate, seaBombTemplate, seaFishTemplate, octopusTemplate, crabTemplate,
        cactusTemplate, cannonTemplate;
    public Template? boss1Template, boss2Template, boss3Template, boss4Template, boss5Template, boss6Template,
        boss7Template, boss8Template;
    public Template? verticalPlatformTemplate, horizontalPlatformTemplate, gravityPlatformTemplate, jointPlatformTemplate,
        zigZagPlatformTemplate, quadPlatformTemplate, verticalMultiplePlatformTemplate;
    public Template? physicsTemplate, enemyObstacleTemplate, trapTemplate;
    public Template? coinTemplate, bonusBlockTemplate, hiddenBlockTemplate, destroyBlockTemplate, destroyBlockNightTemplate,
        standBlockTemplate, trampolineTemplate;
    public Template? checkpointTemplate, bonusEnterTemplate, bonusExitTemplate, bonusCloudsExitTemplate, levelFinishTemplate,
        playerTemplate;

    /// <summary>One map per level, as paths under <see cref="MapsRoot"/>; index = level − 1.</summary>
    public List<string> Maps = new();
    /// <summary>Directory the <see cref="Maps"/> paths are relative to; the engine's resources folder when null.</summary>
    public string? MapsRoot;
    /// <summary>Keeps the view from scrolling back left after each frame.</summary>
    public bool isInitBound;

    /// <summary>What went wrong with the last load, naming map, layer and object; null after a good load.</summary>
    public string? LoadError { get; private set; }

    /// <summary>Raised with <see cref="LoadError"/> when a map cannot be built.</summary>
#pragma warning disable CS0067 // raised by the loader once it builds maps
    public event Action<string>? MapLoadFailed;
#pragma warning restore CS0067
}
