namespace Tangleleap.Tests.World;

/// <summary>The castle arena fixture (Maps/bosses.tmx) with the boss of a given number in it.</summary>
internal static class BossArena
{
    public static string Map => Path.Combine(WorldFixture.MapsFolder, "bosses.tmx");

    /// <summary>A copy of the arena with boss <paramref name="boss"/> (1 to 8), in the test run's temporary folder.</summary>
    public static string For(int boss)
    {
        var text = File.ReadAllText(Map);
        const string one = "<property name=\"2\" value=\"1\"/>";
        if (!text.Contains(one)) throw new InvalidOperationException("the arena fixture names no boss 1");
        var dir = Path.Combine(Path.GetTempPath(), "tangleleap-boss-arenas");
        Directory.CreateDirectory(dir);
        var file = Path.Combine(dir, $"boss{boss}.tmx");
        // The copy lies elsewhere: its tile set is named from there.
        var tileset = Path.GetRelativePath(dir, Path.Combine(TestGame.ResourcesRoot, "Tilesets", "tiles.tsx")).Replace('\\', '/');
        text = text.Replace("source=\"../../../../resources/Tilesets/tiles.tsx\"", $"source=\"{tileset}\"");
        File.WriteAllText(file, text.Replace(one, $"<property name=\"2\" value=\"{boss}\"/>"));
        return file;
    }
}
