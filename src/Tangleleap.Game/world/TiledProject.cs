using System.Globalization;
using System.Security;
using System.Text;
using System.Text.Json;

namespace Tangleleap.World;

/// <summary>
/// The Tiled project for map authors, made from the map vocabulary: a ".tiled-project" whose property types are the
/// words each property takes (so Tiled offers them in a list), and one object template (".tx") per kind, with its
/// name, size and properties. Written into the maps folder; a test keeps the files in step with the game's table.
/// </summary>
public static class TiledProject
{
    public const string ProjectFile = "tangleleap.tiled-project";
    public const string TemplatesFolder = "templates";

    /// <summary>The tile size of every map, in pixels.</summary>
    public const int TilePixels = 32;

    /// <summary>The template file of a kind, relative to the maps folder ("templates/enemy_worm.tx").</summary>
    public static string TemplatePath(MapObjectKind kind) => $"{TemplatesFolder}/{kind.Name}.tx";

    /// <summary>Every file of the project: its path relative to the maps folder (with '/') and its text.</summary>
    public static IReadOnlyList<(string Path, string Text)> Files()
    {
        var files = new List<(string, string)> { (ProjectFile, Project()) };
        foreach (var kind in MapVocabulary.Kinds) files.Add((TemplatePath(kind), Template(kind)));
        return files;
    }

    /// <summary>Writes the files into <paramref name="mapsFolder"/>; returns the paths whose contents changed.</summary>
    public static IReadOnlyList<string> Write(string mapsFolder)
    {
        var changed = new List<string>();
        foreach (var (path, text) in Files())
        {
            string full = Path.Combine(mapsFolder, path.Replace('/', Path.DirectorySeparatorChar));
            if (File.Exists(full) && File.ReadAllText(full) == text) continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text, new UTF8Encoding(false));
            changed.Add(path);
        }
        return changed;
    }

    /// <summary>The project file: the maps folder itself, and the property types (string enums, one per list of words).</summary>
    public static string Project()
    {
        var stream = new MemoryStream();
        using (var w = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true, IndentSize = 4, NewLine = "\n" }))
        {
            w.WriteStartObject();
            w.WriteString("automappingRulesFile", "");
            w.WriteStartArray("commands");
            w.WriteEndArray();
            w.WriteString("extensionsPath", "extensions");
            w.WriteStartArray("folders");
            w.WriteStringValue(".");
            w.WriteEndArray();
            w.WriteString("objectTypesFile", "");
            w.WriteStartArray("propertyTypes");
            int id = 1;
            foreach (var (name, words) in MapVocabulary.PropertyTypes)
            {
                w.WriteStartObject();
                w.WriteNumber("id", id++);
                w.WriteString("name", name);
                w.WriteString("storageType", "string");
                w.WriteString("type", "enum");
                w.WriteStartArray("values");
                foreach (var word in words) w.WriteStringValue(word);
                w.WriteEndArray();
                w.WriteBoolean("valuesAsFlags", false);
                w.WriteEndObject();
            }
            w.WriteEndArray();
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(stream.ToArray()) + "\n";
    }

    /// <summary>A kind's template: a rectangle of its size, named after it, with its properties typed as the vocabulary says.</summary>
    public static string Template(MapObjectKind kind)
    {
        var spec = MapVocabulary.Layer(kind.Layer) ?? throw new InvalidOperationException($"kind {kind.Name} names no layer of the vocabulary");
        var sb = new StringBuilder();
        sb.Append("<?xml version=\"1.0\" encoding=\"UTF-8\"?>\n");
        sb.Append("<template>\n");
        sb.Append(CultureInfo.InvariantCulture, $" <object name=\"{Xml(kind.Name)}\" width=\"{kind.Width * TilePixels}\" height=\"{kind.Height * TilePixels}\"");
        if (kind.Values.Count == 0)
        {
            sb.Append("/>\n");
        }
        else
        {
            sb.Append(">\n  <properties>\n");
            foreach (var (name, value) in kind.Values)
            {
                var p = spec.Properties.First(s => s.Name == name);
                string type = p.Value == MapValueKind.WholeNumber ? " type=\"int\"" : $" propertytype=\"{Xml(p.TypeName!)}\"";
                sb.Append(CultureInfo.InvariantCulture, $"   <property name=\"{Xml(name)}\"{type} value=\"{Xml(value)}\"/>\n");
            }
            sb.Append("  </properties>\n </object>\n");
        }
        sb.Append("</template>\n");
        return sb.ToString();
    }

    private static string Xml(string s) => SecurityElement.Escape(s);
}
