namespace Tangleleap.LevelGen;

/// <summary>The tiles a world is drawn in (global ids of resources/Tilesets/tiles.tsx, see tiles.json).</summary>
public sealed record Palette(
    int TopL, int Top, int TopR, int FillL, int Fill, int FillR,
    int PlatL, int PlatM, int PlatR,
    int PipeTL, int PipeTR, int PipeL, int PipeR,
    int BushL, int BushR, int Column, int[] Decor)
{
    public const int WaterTop = 7, WaterFill = 33, WaterDeep = 34, LavaTop = 9, LavaFill = 35, LavaDeep = 36;
    public const int Stone = 190, CaveTop = 165, CaveFill = 166, CloudL = 131, CloudM = 132, CloudR = 133;
    public const int CastleWall = 111, CastleWallDark = 138, CastlePillar = 137, CastleChain = 139, CastleTorch = 140, CastleWindow = 116;
    public const int SeaWeed = 177, Coral = 178, Shell = 179, Crystal = 180, Vine = 205;

    /// <summary>Grass and flowers.</summary>
    public static readonly Palette World1 = new(1, 2, 3, 27, 28, 29, 11, 12, 14, 67, 68, 15, 16, 161, 162, 190,
        new[] { 211, 209, 210, 213, 214, 212 });
    /// <summary>Dry sand and rock.</summary>
    public static readonly Palette World2 = new(17, 18, 19, 43, 44, 45, 23, 24, 25, 93, 94, 41, 42, 187, 188, 191,
        new[] { 202, 199, 235, 240 });
    /// <summary>Snow and ice.</summary>
    public static readonly Palette World3 = new(69, 70, 71, 95, 96, 97, 75, 76, 77, 67, 68, 15, 16, 173, 174, 192,
        new[] { 203, 200, 237, 238 });
    /// <summary>Embers and dead wood.</summary>
    public static readonly Palette World4 = new(121, 122, 123, 147, 148, 149, 101, 102, 103, 67, 68, 15, 16, 175, 176, 190,
        new[] { 204, 201, 239, 236 });
    /// <summary>The castle: stone floor and walls, a bridge for ledges.</summary>
    public static readonly Palette Castle = new(113, 113, 113, 114, 114, 114, 142, 142, 142, 67, 68, 15, 16, 0, 0, 111,
        new[] { 206, 236 });

    public static Palette ForWorld(int world) => world switch { 1 => World1, 2 => World2, 3 => World3, _ => World4 };
}
