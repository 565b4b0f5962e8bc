/*
 * Keeps three things in step with MapVocabulary: the generated Tiled project and templates, maps
 * built from those templates, and the authors' readme. The first test compares the files in
 * resources/Maps with what TiledProject makes, and can rewrite them on request. The map tests
 * write a fresh project into a temporary folder, place objects by template, then read the map
 * through TmxReader and pass it to MapValidator. They delete that folder even when an assertion
 * fails.
 */
using System.Text.Json;
using System.Xml.Linq;
using Tangleleap.Platform.Tiled;
using Tangleleap.World;

namespace Tangleleap.Tests.World;

/// <summary>
/// The Tiled project and its templates in resources/Maps: in step with the game's table, and a map made of the
/// templates reads back as the kinds they stand for.
/// </summary>
public class TiledProjectTests
{
    private static string MapsRoot => Path.Combine(TestGame.ResourcesRoot, "Maps");

    /// <summary>Set to 1 to rewrite the project files from the table instead of failing on a difference.</summary>
    private const string RewriteVariable = "TANGLELEAP_WRITE_TILED";

    [Fact]
    public void The_project_and_templates_in_the_maps_folder_are_the_ones_the_table_makes()
    {
        // Writing comes before the comparison, so a rewriting run then checks the files it has
        // just written. Templates of no kind still fail it and must be deleted by hand.
        if (Environment.GetEnvironmentVariable(RewriteVariable) == "1") TiledProject.Write(MapsRoot);
        var expected = TiledProject.Files();
        var stale = new List<string>();
        foreach (var (path, text) in expected)
        {
            string full = Path.Combine(MapsRoot, path);
            // The text must match exactly, so a difference in line endings or spacing alone counts
            // as stale.
            if (!File.Exists(full) || File.ReadAllText(full) != text) stale.Add(path);
        }
        // The paths are rebuilt with a forward slash so that they compare equal to the table's
        // paths on every system. What remains after Except is a template on disk that no kind
        // produces.
        var extra = Directory.GetFiles(Path.Combine(MapsRoot, TiledProject.TemplatesFolder), "*.tx")
            .Select(f => $"{TiledProject.TemplatesFolder}/{Path.GetFileName(f)}")
            .Except(expected.Select(e => e.Path)).ToList();
        Assert.True(stale.Count == 0 && extra.Count == 0,
            $"out of step with the map kinds: {string.Join(", ", stale.Concat(extra.Select(e => e + " (no kind)")))}; " +
            $"run `{RewriteVariable}=1 dotnet test --filter TiledProjectTests` and delete templates of no kind");
    }

    [Fact]
    public void Every_property_type_a_template_names_is_declared_in_the_project()
    {
        // Parses the generated text and not the file on disk, so this test holds even while the
        // folder is out of step.
        using var project = JsonDocument.Parse(TiledProject.Project());
        var types = project.RootElement.GetProperty("propertyTypes").EnumerateArray()
            .ToDictionary(t => t.GetProperty("name").GetString()!, t => t.GetProperty("values").EnumerateArray().Select(v => v.GetString()!).ToList());
        // Ids must be unique, or the distinct count falls below the number of types. A repeated
        // name fails earlier, since ToDictionary throws on a duplicate key.
        Assert.Equal(types.Count, project.RootElement.GetProperty("propertyTypes").EnumerateArray().Select(t => t.GetProperty("id").GetInt32()).Distinct().Count());
        foreach (var kind in MapVocabulary.Kinds)
        {
            var doc = XDocument.Parse(TiledProject.Template(kind));
            foreach (var p in doc.Descendants("property"))
            {
                // Plain properties carry no propertytype attribute and have nothing to look up.
                if (p.Attribute("propertytype")?.Value is not { } type) continue;
                Assert.True(types.ContainsKey(type), $"{kind.Name}: property type {type} is not declared");
                // The template's default must also be one of the values the type declares.
                Assert.Contains(p.Attribute("value")!.Value, types[type]);
            }
        }
    }

    /// <summary>
    /// A map of one object per kind, each placed from its template into its layer, as an author does in Tiled: every
    /// object reads back with the kind's name, size and properties, and the validator finds nothing wrong with them.
    /// </summary>
    [Fact]
    public void A_map_made_from_the_templates_reads_back_as_the_kinds_and_passes_the_validator()
    {
        string dir = Directory.CreateTempSubdirectory("tangleleap-tiled").FullName;
        try
        {
            TiledProject.Write(dir);
            // Kinds of the bonus layer are left out here; their markers are placed together in a
            // map of their own in the next test.
            var kinds = MapVocabulary.Kinds.Where(k => k.Layer != MapVocabulary.BonusLayer).ToList();
            // The physics and finish layers are written by hand, because the ground has to span
            // the whole map: 200 tiles of 32 make 6400 wide, and 608 + 224 = 832 is the bottom of
            // row 26. The loop below skips both layers.
            var layers = new List<string>
            {
                "<objectgroup id=\"1\" name=\"physics\"><object id=\"1\" x=\"0\" y=\"608\" width=\"6400\" height=\"224\"/></objectgroup>",
                "<objectgroup id=\"2\" name=\"finish\"><object id=\"2\" template=\"templates/finish.tx\" x=\"5600\" y=\"608\"/></objectgroup>",
            };
            // Object ids start at 10 and layer ids at 3, clear of the ids used by the two
            // handwritten layers.
            int id = 10, lid = 3;
            var placed = new Dictionary<int, MapObjectKind>();
            foreach (var group in kinds.Where(k => k.Layer is not ("physics" or "finish")).GroupBy(k => k.Layer))
            {
                var objects = new List<string>();
                foreach (var kind in group)
                {
                    var spec = MapVocabulary.Layer(kind.Layer)!;
                    // Each a few tiles apart: things that stand go on the ground line (row 19), the rest up in the air.
                    int x = 32 * (4 + 3 * (id - 10)), y = spec.Anchor == MapAnchor.Ground ? 608 : 320;
                    // The element carries only id, template and position, so name, size and
                    // properties can reach the reader only through the template. The id also sets
                    // x: 10 gives 128, 11 gives 224, three tiles further on. It must therefore be
                    // raised only after this line.
                    objects.Add($"<object id=\"{id}\" template=\"{TiledProject.TemplatePath(kind)}\" x=\"{x}\" y=\"{y}\"/>");
                    placed[id++] = kind;
                }
                layers.Add($"<objectgroup id=\"{lid++}\" name=\"{group.Key}\">{string.Join("", objects)}</objectgroup>");
            }
            string map = Path.Combine(dir, "made.tmx");
            File.WriteAllText(map, "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"200\" height=\"26\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">"
                + string.Join("\n", layers) + "</map>\n");

            // The root is the temporary folder, where the templates were written next to the map.
            var read = TmxReader.ReadFile(map, new TmxReadOptions { RootDirectory = dir });
            foreach (var layer in read.ObjectLayers)
                foreach (var o in layer.Objects)
                {
                    // The handwritten ground and finish objects are not in the dictionary and are
                    // passed over.
                    if (!placed.TryGetValue(o.Id, out var kind)) continue;
                    Assert.Equal(kind.Layer, layer.Name);
                    Assert.Equal(kind.Name, o.Name);
                    Assert.Equal((float)kind.Width, o.TileRect.Width);
                    Assert.Equal((float)kind.Height, o.TileRect.Height);
                    // Compared as sequences, so the order of the properties counts as well as
                    // their names and values.
                    Assert.Equal(kind.Values.Select(v => (v.Name, v.Value)), o.Properties.Items.Select(p => (p.Name, p.Text)));
                }
            // The two missing kinds are those of the physics and finish layers. A further kind in
            // either layer would break this count until the handwritten part is revised.
            Assert.Equal(kinds.Count - 2, placed.Count);
            var issues = MapValidator.Check(read, null);
            Assert.True(issues.Count == 0, string.Join("\n", issues));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_bonus_markers_from_their_templates_make_a_sound_underground_area()
    {
        string dir = Directory.CreateTempSubdirectory("tangleleap-tiled").FullName;
        try
        {
            TiledProject.Write(dir);
            string T(string marker) => $"templates/bonus_{marker}.tx";
            string map = Path.Combine(dir, "area.tmx");
            // The ground is at 608 and three boxes of 64 by 64 stand on it with their tops at 544.
            // The enter and exit markers sit at the left corners of the boxes at 320 and 2880, and
            // spawn at 672 is the middle of the box at 640. The finish at 1120 lies left of the
            // isHiddenBonus marker at 1920.
            File.WriteAllText(map, "<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n<map version=\"1.10\" orientation=\"orthogonal\" renderorder=\"right-down\" width=\"100\" height=\"26\" tilewidth=\"32\" tileheight=\"32\" infinite=\"0\">"
                + "<objectgroup id=\"1\" name=\"physics\"><object id=\"1\" x=\"0\" y=\"608\" width=\"3200\" height=\"224\"/><object id=\"2\" x=\"320\" y=\"544\" width=\"64\" height=\"64\"/>"
                + "<object id=\"3\" x=\"640\" y=\"544\" width=\"64\" height=\"64\"/><object id=\"4\" x=\"2880\" y=\"544\" width=\"64\" height=\"64\"/></objectgroup>"
                + "<objectgroup id=\"2\" name=\"player\"><object id=\"5\" template=\"templates/player.tx\" x=\"96\" y=\"544\"/></objectgroup>"
                + $"<objectgroup id=\"3\" name=\"hidden_bonus_level\"><object id=\"6\" template=\"{T("enter")}\" x=\"320\" y=\"544\"/><object id=\"7\" template=\"{T("spawn")}\" x=\"672\" y=\"544\"/>"
                + $"<object id=\"8\" template=\"{T("isHiddenBonus")}\" x=\"1920\" y=\"0\"/><object id=\"9\" template=\"{T("fall")}\" x=\"2048\" y=\"128\"/><object id=\"10\" template=\"{T("exit")}\" x=\"2880\" y=\"544\"/></objectgroup>"
                + "<objectgroup id=\"4\" name=\"finish\"><object id=\"11\" template=\"templates/finish.tx\" x=\"1120\" y=\"608\"/></objectgroup></map>\n");
            var issues = MapValidator.Check(TmxReader.ReadFile(map, new TmxReadOptions { RootDirectory = dir }), null);
            Assert.True(issues.Count == 0, string.Join("\n", issues));
        }
        finally { Directory.Delete(dir, true); }
    }

    [Fact]
    public void The_authors_readme_names_every_layer_word_and_property_type()
    {
        string readme = File.ReadAllText(Path.Combine(MapsRoot, "README.md"));
        // Looks for each word in backticks, so a mention in running text does not count. Single
        // digits are exempt, and Distinct lists a word shared by several types once.
        var missing = MapVocabulary.Layers.Select(l => l.Layer)
            .Concat(MapVocabulary.PropertyTypes.SelectMany(t => t.Words.Select(w => w).Append(t.Name)))
            .Where(w => !readme.Contains($"`{w}`") && !(w.Length == 1 && char.IsDigit(w[0])))
            .Distinct().ToList();
        Assert.True(missing.Count == 0, "resources/Maps/README.md does not name: " + string.Join(", ", missing));
    }
}
