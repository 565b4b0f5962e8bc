/*
 * Runs TmxCheck.Run on temporary maps that have very long paths or control characters in a layer
 * name, and judges the text it writes. The error theory takes its rows from Cases and expects exit
 * code 1 with a single line; the good-map test expects 0 and a shortened first line. Deep supplies
 * the long paths for both.
 */
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

/// <summary>What the map check prints stays readable lines however long or strange the names in and of the file are.</summary>
public class TmxCheckMessageTests
{
    /// <summary>
    /// Six folders of 64 characters and five slashes make 389 characters, so an error line that
    /// quoted "/absent.tmx" behind it in full would already reach 400 and fail the length check.
    /// </summary>
    private static readonly string Deep = string.Join("/", Enumerable.Repeat("a-very-long-folder-name-" + new string('x', 40), 6));

    /// <summary>Each case: the map's place under the root, its text (null: no file), and what the one line must say.</summary>
    public static TheoryData<string, string?, string> Cases => new()
    {
        { Deep + "/absent.tmx", null, "map: file not found" },
        { Deep + "/broken.tmx", "<map orientation=\"orthogonal\" width=\"2\"", "malformed XML" },
        { Deep + "/escape.tmx", Map(1, 1, $"""<tileset firstgid="1" source="../../../../../../../{Deep}/out.tsx"/>"""), "leaves the resources root" },
        { "names.tmx", Map(1, 1, """<layer id="1" name="two&#10;lines&#13;&#9;end" width="1" height="1"><data encoding="csv">x</data></layer>"""), "layer 'two?lines??end' (id 1)" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void An_error_is_one_short_line_naming_the_file_and_the_problem(string relative, string? text, string expected)
    {
        using var files = new TmxTestFiles();
        // A null text leaves the path without a file, which is how the "file not found" case
        // arises.
        string path = text is null ? Path.Combine(files.Root, relative) : files.Write(relative, text);
        var output = new StringWriter();

        Assert.Equal(1, TmxCheck.Run(path, output, files.Root));

        // A line break leaking from a name, such as the one in "two&#10;lines", would show up here
        // as a second entry and fail Assert.Single.
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        var line = Assert.Single(lines);
        Assert.StartsWith("error: ", line);
        Assert.Contains(expected, line);
        Assert.Contains(Path.GetFileName(relative), line);
        Assert.True(line.Length < 400, $"{line.Length} characters: {line}");
        Assert.DoesNotContain('\u001b', line);
    }

    [Fact]
    public void A_good_map_under_a_very_long_path_prints_its_name_shortened()
    {
        using var files = new TmxTestFiles();
        string path = files.Write(Deep + "/good.tmx", Map(2, 1, Tileset() + TileLayer("ground", 2, 1, [1, 0])));
        var output = new StringWriter();

        Assert.Equal(0, TmxCheck.Run(path, output, files.Root));

        // Splitting on '\n' leaves a '\r' behind where the platform's line ending is "\r\n", hence
        // the TrimEnd before the file name is compared.
        string first = output.ToString().Split('\n')[0];
        Assert.StartsWith("map ", first);
        Assert.EndsWith("good.tmx", first.TrimEnd('\r'));
        Assert.Contains("…", first);
        Assert.True(first.Length <= 100, first);
        Assert.Contains("tile layer 'ground' (id 1): 1 non-empty cells", output.ToString());
    }
}
