/*
 * Checks which outside files a map may pull in when TmxReader reads it: tile sets, templates and
 * images. The tests write small maps into scratch folders through TmxTestFiles, then read them
 * with a chosen RootDirectory, with extra AlsoAllowed folders, or with no options. Refused
 * references must surface as a TmxException whose File, Element and Problem tell a map maker where
 * to look. Allowed ones are checked through the tile sets and gids of the map that comes back.
 */
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

public class TmxResourceRootTests
{
    /// <summary>
    /// Four 16 px tiles in two columns, so it takes up gids 1 to 4 when its firstgid is 1. The
    /// image t.png is never written to disk, so the reads that succeed do so without it.
    /// </summary>
    private const string Tsx = """<tileset name="t" tilewidth="16" tileheight="16" tilecount="4" columns="2"><image source="t.png" width="32" height="32"/></tileset>""";

    /// <summary>Each case: how the map names the outside file, and the words the refusal must contain.</summary>
    public static TheoryData<string, string, string> Escapes => new()
    {
        { """<tileset firstgid="1" source="../outside.tsx"/>""", "tileset (firstgid 1)", "leaves the resources root" },
        { """<tileset firstgid="1" source="sub/../../outside.tsx"/>""", "tileset (firstgid 1)", "leaves the resources root" },
        { """<tileset firstgid="1" source="/etc/passwd"/>""", "tileset (firstgid 1)", "absolute path '/etc/passwd'" },
        { Tileset() + """<objectgroup id="3" name="o"><object id="9" template="../t.tx"/></objectgroup>""", "object 9 in layer 'o' (id 3)", "leaves the resources root" },
        { """<tileset firstgid="1" name="x" tilewidth="16" tileheight="16" tilecount="1" columns="1"><image source="../../img.png" width="16" height="16"/></tileset>""", "tileset 'x'", "leaves the resources root" },
    };

    [Theory]
    [MemberData(nameof(Escapes))]
    public void A_reference_outside_the_root_is_refused_naming_file_element_and_problem(string body, string element, string problem)
    {
        using var files = new TmxTestFiles();
        // The root is a sub-folder, so "../outside.tsx" from the map would exist but lies outside.
        string mapPath = files.Write("levels/level1.tmx", Map(2, 2, body));
        // Puts a real file where the first two cases point, so their refusal comes from its
        // location and not from a missing file.
        File.WriteAllText(Path.Combine(files.Root, "outside.tsx"), Tsx);

        var e = Assert.Throws<TmxException>(() =>
            TmxReader.ReadFile(mapPath, new TmxReadOptions { RootDirectory = Path.Combine(files.Root, "levels") }));

        // File holds the bare file name, without the levels folder it was written to.
        Assert.Equal("level1.tmx", e.File);
        Assert.Equal(element, e.Element);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void A_tile_set_reached_through_a_link_pointing_outside_is_refused()
    {
        // Declared before files, so it is disposed after it: the folder holding the link goes
        // first, then the link's target.
        using var outside = new TmxTestFiles();
        using var files = new TmxTestFiles();
        outside.Write("real/t.tsx", Tsx);
        Directory.CreateSymbolicLink(Path.Combine(files.Root, "linked"), Path.Combine(outside.Root, "real"));
        // As text, linked/t.tsx stays below the map's folder. Only following the link shows that
        // it ends in the other scratch folder.
        string mapPath = files.Write("m.tmx", Map(2, 2, """<tileset firstgid="1" source="linked/t.tsx"/>"""));

        var e = Assert.Throws<TmxException>(() => TmxReader.ReadFile(mapPath));

        Assert.Contains("link outside the resources root", e.Message);
    }

    [Fact]
    public void A_template_inside_the_root_may_name_a_tile_set_in_another_folder_of_the_root()
    {
        using var files = new TmxTestFiles();
        files.Write("sets/t.tsx", Tsx);
        files.Write("templates/a.tx", """<template><tileset firstgid="1" source="../sets/t.tsx"/><object name="a" gid="2" width="16" height="16"/></template>""");
        // Both references climb with "..", yet both end inside files.Root, so climbing alone must
        // not be refused.
        string mapPath = files.Write("levels/m.tmx", Map(2, 2, """<objectgroup id="1" name="o"><object id="1" template="../templates/a.tx" x="0" y="16"/></objectgroup>"""));

        var map = TmxReader.ReadFile(mapPath, new TmxReadOptions { RootDirectory = files.Root });

        // The map has no tile set of its own: the template's is added to it.
        Assert.Equal(Path.Combine(files.Root, "sets", "t.tsx"), map.Tilesets.Single().Source);
        Assert.Equal((1, 2u), (map.Tilesets[0].FirstGid, map.ObjectLayers[0].Objects[0].Gid));
    }

    [Fact]
    public void A_map_kept_elsewhere_may_name_files_beside_it_and_in_the_root_but_nowhere_else()
    {
        using var game = new TmxTestFiles();
        using var own = new TmxTestFiles();
        game.Write("sets/t.tsx", Tsx);
        own.Write("mine/beside.tsx", Tsx);
        own.Write("secret.tsx", Tsx);
        // Scratch folders have random names, so the path from mine to the game's set is worked out
        // at run time. Backslashes become the forward slashes used in map files.
        string gameSet = Path.GetRelativePath(Path.Combine(own.Root, "mine"), Path.Combine(game.Root, "sets", "t.tsx")).Replace('\\', '/');
        // Only the mine folder is added, not own.Root, which leaves secret.tsx one level above it
        // outside both allowed places.
        var options = new TmxReadOptions { RootDirectory = game.Root, AlsoAllowed = [Path.Combine(own.Root, "mine")] };

        // The second set starts at 5 because the first has four tiles and fills gids 1 to 4.
        string both = own.Write("mine/m.tmx", Map(2, 2, $"""<tileset firstgid="1" source="beside.tsx"/><tileset firstgid="5" source="{gameSet}"/>"""));
        Assert.Equal(2, TmxReader.ReadFile(both, options).Tilesets.Count);

        string escape = own.Write("mine/e.tmx", Map(2, 2, """<tileset firstgid="1" source="../secret.tsx"/>"""));
        var e = Assert.Throws<TmxException>(() => TmxReader.ReadFile(escape, options));
        Assert.Contains("leaves the resources root", e.Problem);
        Assert.Equal("e.tmx", e.File);
    }
}
