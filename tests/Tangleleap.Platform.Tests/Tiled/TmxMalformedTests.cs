/*
 * Checks that a broken map ends in a TmxException that says which file, which element and what
 * problem. Good puts a layer between a tile set and an object group, and Valid is the correct map
 * that comes out of it. The rows of Cases either damage Valid with a text replacement or hand Good
 * a faulty layer, and one theory checks them all. Two facts complete it: an error inside an
 * external tile set, and Valid itself being readable.
 */
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

public class TmxMalformedTests
{
    /// <summary>
    /// These ids lie within the 8 tiles of the default tile set and fill the 3 x 2 layer exactly,
    /// so a row that drops, adds or changes one id has a single fault.
    /// </summary>
    private static readonly uint[] Six = [1, 2, 3, 4, 5, 6];

    /// <summary>
    /// Layer 2 and object 7 in layer 'things' (id 4) give the expected element names in Cases.
    /// Changing these ids or names means changing the table as well.
    /// </summary>
    private static string Good(string layer) =>
        Map(3, 2, Tileset() + layer + """<objectgroup id="4" name="things"><object id="7" x="16" y="16" width="16" height="16"/></objectgroup>""");

    /// <summary>
    /// Must stay below Six, because static fields are initialised in textual order and Six would
    /// still be null. The rows of Cases search this text literally; if a replacement no longer
    /// matches, the map stays valid and the theory fails because nothing is thrown.
    /// </summary>
    private static readonly string Valid = Good(TileLayer("ground", 3, 2, Six, id: 2));

    /// <summary>Each case: the broken map text, the element the message must name, and the problem.</summary>
    public static TheoryData<string, string, string> Cases => new()
    {
        { Valid.Replace("</map>", ""), "map", "malformed XML" },
        { Valid.Replace("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", "<!DOCTYPE map [<!ENTITY e SYSTEM \"/etc/passwd\">]>").Replace("name=\"ground\"", "name=\"&e;\""), "map", "malformed XML" },
        { "<tileset/>", "map", "root element is <tileset>, expected <map>" },
        { Valid.Replace("orientation=\"orthogonal\"", "orientation=\"diagonal\""), "map", "unknown orientation 'diagonal'" },
        { Valid.Replace("orientation=\"orthogonal\"", "orientation=\"isometric\""), "map", "orientation 'isometric' is not supported" },
        { Valid.Replace("width=\"3\" height=\"2\" tilewidth", "width=\"three\" height=\"2\" tilewidth"), "map", "attribute 'width' is not a whole number: 'three'" },
        { Valid.Replace("tilewidth=\"16\" tileheight=\"16\" infinite", "tileheight=\"16\" infinite"), "map", "attribute 'tilewidth' is missing" },
        { Valid.Replace("encoding=\"csv\"", "encoding=\"base32\""), "layer 'ground' (id 2)", "unknown encoding 'base32'" },
        { Good(TileLayer("ground", 3, 2, Six, "base64-zlib", 2).Replace("zlib", "zstd")), "layer 'ground' (id 2)", "unsupported compression 'zstd'" },
        { Good(TileLayer("ground", 3, 2, Six, "base64-zlib", 2).Replace("zlib", "lz4")), "layer 'ground' (id 2)", "unknown compression 'lz4'" },
        { Good(TileLayer("ground", 3, 2, [1, 2, 3, 4, 5], id: 2)), "layer 'ground' (id 2)", "data has 5 tiles, expected 6" },
        { Good(TileLayer("ground", 3, 2, [1, 2, 3, 4, 5, 6, 7], "xml", 2)), "layer 'ground' (id 2)", "data has 7 tiles, expected 6" },
        { Good(TileLayer("ground", 3, 2, [1, 2, 3, 4, 5], "base64", 2)), "layer 'ground' (id 2)", "data has 20 bytes (5 tiles), expected 24 bytes (6 tiles)" },
        { Good(TileLayer("ground", 3, 2, [1, 2, 3, 4, 5], "base64-gzip", 2)), "layer 'ground' (id 2)", "data unpacks to 20 bytes, expected 24 bytes" },
        { Good("""<layer id="2" name="ground" width="3" height="2"><data encoding="base64" compression="zlib">bm90IHpsaWI=</data></layer>"""), "layer 'ground' (id 2)", "zlib data is corrupt" },
        { Good("""<layer id="2" name="ground" width="3" height="2"><data encoding="base64">%%%</data></layer>"""), "layer 'ground' (id 2)", "data is not valid base64" },
        { Valid.Replace("1,2,3", "1,x2,3"), "layer 'ground' (id 2)", "CSV value 2 is not a tile id: 'x2'" },
        { Good(TileLayer("ground", 3, 2, [1, 2, 3, 4, 5, 99], id: 2)), "layer 'ground' (id 2)", "tile id 99 at cell (2, 1) belongs to no tile set (highest tile id is 8)" },
        { Valid.Replace("width=\"3\" height=\"2\">", "width=\"3\" height=\"2\" opacity=\"half\">"), "layer 'ground' (id 2)", "attribute 'opacity' is not a number: 'half'" },
        { Valid.Replace("x=\"16\" y=\"16\"", "x=\"16px\" y=\"16\""), "object 7 in layer 'things' (id 4)", "attribute 'x' is not a number: '16px'" },
        { Valid.Replace("<object id=\"7\" x=\"16\" y=\"16\" width=\"16\" height=\"16\"/>", "<object id=\"7\" gid=\"40\" x=\"0\" y=\"0\"/>"), "object 7 in layer 'things' (id 4)", "tile object's id 40 belongs to no tile set" },
        { Valid.Replace("height=\"16\"/></objectgroup>", "height=\"16\"><properties><property name=\"hp\" type=\"int\" value=\"lots\"/></properties></object></objectgroup>"), "object 7 in layer 'things' (id 4)", "property 'hp' of type int is not a whole number: 'lots'" },
        { Valid.Replace("height=\"16\"/></objectgroup>", "height=\"16\"><polygon points=\"0,0 1\"/></object></objectgroup>"), "object 7 in layer 'things' (id 4)", "point '1' is not 'x,y'" },
        { Valid.Replace(Tileset(), """<tileset firstgid="1" source="missing.tsx"/>"""), "tileset (firstgid 1)", "tile set file 'missing.tsx' not found" },
        { Valid.Replace("<object id=\"7\"", "<object id=\"7\" template=\"gone.tx\""), "object 7 in layer 'things' (id 4)", "template file 'gone.tx' not found" },
        { Valid.Replace("tilecount=\"8\"", "tilecount=\"eight\""), "tileset 'tiles'", "attribute 'tilecount' is not a whole number: 'eight'" },
        { Valid.Replace("width=\"3\" height=\"2\" tilewidth", "width=\"100000\" height=\"100000\" tilewidth"), "map", "exceeds the limit" },
    };

    /// <summary>
    /// The counts in the table follow from 3 x 2 = 6 tiles of 4 bytes: five tiles are 20 bytes
    /// where 24 are expected. Id 99 is the sixth value, index 5, so it is reported at column 5 % 3
    /// = 2 and row 5 / 3 = 1. Faults in the XML, the root or the map's own attributes are reported
    /// on "map", the others on the nearest layer, object or tile set.
    /// </summary>
    [Theory]
    [MemberData(nameof(Cases))]
    public void A_broken_map_gives_an_error_naming_file_element_and_problem(string text, string element, string problem)
    {
        using var files = new TmxTestFiles();

        var e = Assert.Throws<TmxException>(() => files.ReadMap("level.tmx", text));

        Assert.Equal("level.tmx", e.File);
        // The element must match exactly, while the problem is compared by a part of its text, as
        // the message may carry further detail.
        Assert.Equal(element, e.Element);
        Assert.Contains(problem, e.Problem);
        Assert.Contains($"level.tmx", e.Message);
        // File and element must also appear in Message, since that is what a plain log of the
        // exception shows.
        Assert.Contains(element, e.Message);
    }

    [Fact]
    public void A_problem_inside_an_external_tile_set_names_that_file()
    {
        using var files = new TmxTestFiles();
        // Only the tile height is wrong. The file sits in a sub-folder so that the test can see
        // how its path is reported.
        files.Write("sets/bad.tsx", """<tileset name="bad" tilewidth="16" tileheight="0" tilecount="1" columns="1"/>""");

        var e = Assert.Throws<TmxException>(() => files.ReadMap("level.tmx", Map(1, 1, """<tileset firstgid="1" source="sets/bad.tsx"/>""")));

        // The file is named relative to the root and with the platform's separator, hence
        // Path.Combine and not "sets/bad.tsx".
        Assert.Equal(Path.Combine("sets", "bad.tsx"), e.File);
        Assert.Equal("tileset 'bad'", e.Element);
        Assert.Contains("attribute 'tileheight' is 0, must be at least 1", e.Problem);
    }

    [Fact]
    public void A_valid_map_of_the_table_reads()
    {
        using var files = new TmxTestFiles();
        // Guards the table: if Valid itself were broken, rows could pass because of the wrong
        // fault.
        Assert.Equal(Six, files.ReadMap("level.tmx", Valid).TileLayers[0].Grid.Cells.ToArray());
    }
}
