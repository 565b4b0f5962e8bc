/*
 * Runs the program headless on maps that lie outside the repository's resources and judges each
 * run by its exit code, its output and the state it dumps as JSON. One test feeds the same broken
 * text in twice, as a built-in level of a copied resource folder and as a loose file, then
 * compares panel and message of the two dumps. The other puts a working map beside its tile set,
 * passes it through the map check and then plays it.
 */
namespace Tangleleap.EndToEnd;

/// <summary>A player's own map through <c>--map</c>: played like a level, and when broken, the same error screen as a broken level of the game.</summary>
[Collection(ProgramCollection.Name)]
public sealed class MapFileTests(DesktopProgram program)
{
    /// <summary>
    /// The text stops inside the map element's start tag, so it is not well-formed XML. Both runs
    /// get this same text, which lets their messages be compared word for word.
    /// </summary>
    private const string Broken = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" width=\"10\"";

    /// <summary>
    /// A missing or null mapError becomes an empty string, so a run without an error fails at the
    /// caller's assertions on the text, not here with a lookup exception.
    /// </summary>
    private static (string Panel, string Error) MapError(string dump)
    {
        var game = StateDump.Read(dump).GetProperty("game");
        return (game.GetProperty("panel").GetString() ?? "", game.TryGetProperty("mapError", out var e) ? e.GetString() ?? "" : "");
    }

    [Fact]
    public void A_broken_map_of_the_command_line_shows_the_error_screen_of_a_broken_level_of_the_game()
    {
        // The game's own resources, copied, with level 1's map broken.
        string resources = Path.Combine(program.TempDir(), "resources");
        foreach (var file in Directory.GetFiles(Path.Combine(program.RepoRoot, "resources"), "*", SearchOption.AllDirectories))
        {
            string to = Path.Combine(resources, Path.GetRelativePath(Path.Combine(program.RepoRoot, "resources"), file));
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            // Copying without overwrite throws if the target exists, so the folder must not hold
            // these files beforehand.
            File.Copy(file, to);
        }
        File.WriteAllText(Path.Combine(resources, "Maps", "level1.tmx"), Broken);
        string builtIn = Path.Combine(program.TempDir(), "builtin.json");
        var r = program.Run(["--level", "1", "--headless", "--frames", "30", "--dump-state", builtIn], display: false,
            env: new Dictionary<string, string> { ["TANGLELEAP_RESOURCES"] = resources });
        Assert.True(r.ExitCode == 0, r.Output);

        string mine = Path.Combine(program.TempDir(), "mine.tmx");
        File.WriteAllText(mine, Broken);
        string own = Path.Combine(program.TempDir(), "own.json");
        r = program.Run(["--map", mine, "--headless", "--frames", "30", "--dump-state", own], display: false);
        Assert.True(r.ExitCode == 0, r.Output);

        var (panel, error) = MapError(builtIn);
        var (ownPanel, ownError) = MapError(own);
        Assert.Equal("MapErrorGUI", panel);
        Assert.Equal(panel, ownPanel);
        Assert.Contains("Maps/level1.tmx", error);
        // The message may give the full path or only the name. The comparison below replaces the
        // path first: with the name gone, the path would no longer match.
        Assert.Contains("mine.tmx", ownError);
        // The same words, each naming its own file.
        Assert.Equal(error.Replace("Maps/level1.tmx", "FILE"), ownError.Replace(mine, "FILE").Replace("mine.tmx", "FILE"));
    }

    [Fact]
    public void A_map_kept_elsewhere_with_its_tile_set_beside_it_plays_as_a_level()
    {
        string dir = program.TempDir();
        foreach (var f in new[] { "tiles.tsx", "tiles.png" })
            File.Copy(Path.Combine(program.RepoRoot, "resources", "Tilesets", f), Path.Combine(dir, f));
        string map = Path.Combine(dir, "mine.tmx");
        // The reference must lose its folder part, since the tile set now lies next to the map.
        File.WriteAllText(map, File.ReadAllText(Path.Combine(program.RepoRoot, "resources", "Maps", "gallery.tmx")).Replace("../Tilesets/tiles.tsx", "tiles.tsx"));

        var check = program.Run(["--check-map", map], display: false);
        Assert.True(check.ExitCode == 0, check.Output);
        Assert.Contains("vocabulary: no faults", check.Stdout);

        string dump = Path.Combine(dir, "state.json");
        var r = program.Run(["--map", map, "--headless", "--frames", "120", "--dump-state", dump], display: false);
        Assert.True(r.ExitCode == 0, r.Output);
        var game = StateDump.Read(dump).GetProperty("game");
        // The failure text is built even when the check passes; e is then a default element, whose
        // ToString gives an empty string.
        Assert.False(game.TryGetProperty("mapError", out var e), e.ToString());
        Assert.True(game.TryGetProperty("player", out _), "the map made no character");
    }
}
