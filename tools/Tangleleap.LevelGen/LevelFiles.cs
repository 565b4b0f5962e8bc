namespace Tangleleap.LevelGen;

/// <summary>Where the generated files live, and writing them.</summary>
public static class LevelFiles
{
    /// <summary>The maps, relative to the repository root.</summary>
    public const string MapsFolder = "resources/Maps";
    /// <summary>The route plans, relative to the repository root (the tests' data).</summary>
    public const string RoutesFolder = "tests/Tangleleap.Tests/Level/Routes";

    public static string MapPath(string root, int level) => Path.Combine(root, MapsFolder, $"level{level}.tmx");
    public static string RoutePath(string root, int level) => Path.Combine(root, RoutesFolder, $"level{level}.route.json");

    /// <summary>Writes every level's map and route; returns how many levels were written.</summary>
    public static int WriteAll(string root, int seed = LevelGenerator.DefaultSeed)
    {
        Directory.CreateDirectory(Path.Combine(root, MapsFolder));
        Directory.CreateDirectory(Path.Combine(root, RoutesFolder));
        int n = 0;
        foreach (var level in LevelGenerator.All(seed))
        {
            File.WriteAllText(MapPath(root, level.Level), level.Tmx);
            File.WriteAllText(RoutePath(root, level.Level), level.Route.ToJson());
            n++;
        }
        return n;
    }

    /// <summary>The nearest folder at or above <paramref name="start"/> that holds Tangleleap.sln.</summary>
    public static string? FindRepositoryRoot(string start)
    {
        for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            if (File.Exists(Path.Combine(dir.FullName, "Tangleleap.sln"))) return dir.FullName;
        return null;
    }
}
