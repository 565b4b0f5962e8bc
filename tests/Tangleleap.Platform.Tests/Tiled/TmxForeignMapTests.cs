/*
 * Builds maps in older styles and checks that the reader copes with what they leave out. Level
 * puts a chosen prolog and tile set around a fixed 3 x 2 layer, and PngHeader fakes just enough of
 * an image for its size to be read. The DOCTYPE tests show that the declaration is passed over
 * while its entities stay undefined. The image tests cover sizes and counts taken from the PNG
 * header, the refusal when that is impossible, and the milder rule for image collections.
 */
using System.Buffers.Binary;
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

/// <summary>Maps written by other and older editor versions: a DOCTYPE line, tile sets that leave counts and image sizes out.</summary>
public class TmxForeignMapTests
{
    /// <summary>
    /// Id 8 is included on purpose: it is valid only if the first tile set is found to have 8
    /// tiles, so a wrong derived count would break the read.
    /// </summary>
    private static readonly uint[] Six = [1, 2, 3, 4, 5, 8];

    /// <summary>
    /// The swap relies on Map writing exactly this XML declaration. With different text Replace
    /// would change nothing, and the DOCTYPE cases would pass without testing a DOCTYPE.
    /// </summary>
    private static string Level(string tileset, string prolog = "<?xml version=\"1.0\" encoding=\"UTF-8\"?>") =>
        Map(3, 2, tileset + TileLayer("ground", 3, 2, Six)).Replace("<?xml version=\"1.0\" encoding=\"UTF-8\"?>", prolog);

    /// <summary>A PNG header (signature and IHDR) of the given size, followed by <paramref name="rest"/> bytes.</summary>
    private static byte[] PngHeader(uint width, uint height, int rest = 13)
    {
        // 8 bytes of signature, 8 for the chunk's length and type, then rest. The default of 13 is
        // the IHDR data without its checksum, 29 bytes in all. rest must be at least 8, or writing
        // the width and height below throws.
        var bytes = new byte[8 + 8 + rest];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        // PNG stores its numbers big-endian: the chunk length 13 at offset 8, the type at 12, the
        // width at 16 and the height at 20.
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteUInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    [Theory]
    [InlineData("<!DOCTYPE map SYSTEM \"http://mapeditor.org/dtd/1.0/map.dtd\">")]
    [InlineData("<?xml version=\"1.0\"?>\n<!DOCTYPE map SYSTEM \"http://mapeditor.org/dtd/1.0/map.dtd\">")]
    [InlineData("<!DOCTYPE map [<!ENTITY e SYSTEM \"/etc/passwd\"><!ELEMENT map ANY>]>")]
    public void A_doctype_line_is_skipped_and_the_map_reads(string prolog)
    {
        using var files = new TmxTestFiles();
        var map = files.ReadMap("old.tmx", Level(Tileset(), prolog));
        Assert.Equal(Six, map.TileLayers[0].Grid.Cells.ToArray());
    }

    [Fact]
    public void An_entity_a_doctype_declares_is_never_expanded()
    {
        using var files = new TmxTestFiles();
        // The file really exists beside the map, so an expanded entity would find it and its text
        // could surface in the message.
        files.Write("secret.txt", "the secret");
        string text = Level(Tileset(), "<!DOCTYPE map [<!ENTITY e SYSTEM \"secret.txt\"><!ENTITY big \"xxxxxxxxxx\">]>")
            .Replace("name=\"ground\"", "name=\"&e;&big;\"");

        // Because the DOCTYPE is skipped, &e; and &big; are undeclared when the layer name is
        // parsed, and that makes the XML malformed.
        var e = Assert.Throws<TmxException>(() => files.ReadMap("old.tmx", text));

        Assert.Contains("malformed XML", e.Problem);
        Assert.DoesNotContain("the secret", e.Message);
    }

    private const string CountlessTsx = """<tileset version="1.0" name="old" tilewidth="16" tileheight="16"><image source="tiles.png"/></tileset>""";

    [Fact]
    public void A_tile_set_without_counts_or_image_size_takes_them_from_the_png_header()
    {
        using var files = new TmxTestFiles();
        // 64 x 32 pixels at 16 x 16 per tile give 4 columns and 2 rows, the 8 tiles expected
        // below.
        File.WriteAllBytes(Path.Combine(files.Root, "tiles.png"), PngHeader(64, 32));
        files.Write("old.tsx", CountlessTsx);
        // An embedded set with a margin and spacing in the same old style: 2 px margin, 1 px apart, 3 × 2 tiles.
        File.WriteAllBytes(Path.Combine(files.Root, "spaced.png"), PngHeader(2 + 16 * 3 + 2 + 2, 2 + 16 * 2 + 1 + 2));
        string spaced = """<tileset firstgid="9" name="spaced" tilewidth="16" tileheight="16" margin="2" spacing="1"><image source="spaced.png"/></tileset>""";

        var map = files.ReadMap("old.tmx", Level("""<tileset firstgid="1" source="old.tsx"/>""" + spaced));

        var old = map.Tilesets[0];
        Assert.Equal((4, 8, 64, 32), (old.Columns, old.TileCount, old.Image!.Width, old.Image.Height));
        // Tile 7 is the last one: column 3, row 1, so 3 * 16 = 48 and 1 * 16 = 16.
        Assert.Equal(new TmxRect(48, 16, 16, 16), old.GetSourceRect(7));
        // Width 54 holds 3 tiles because 2 + 3 * 16 + 2 gaps + 2 = 54; height 37 holds 2 because 2
        // + 2 * 16 + 1 gap + 2 = 37. Dividing by 16 alone would give the same 3 and 2, so the
        // pixel sizes matter less than the layout they describe.
        Assert.Equal((3, 6), (map.Tilesets[1].Columns, map.Tilesets[1].TileCount));
        Assert.Equal(Six, map.TileLayers[0].Grid.Cells.ToArray()); // id 8 is a tile of the first set
    }

    /// <summary>Each case: what lies where the image should be (null: nothing), and what the refusal says.</summary>
    public static TheoryData<byte[]?, string> BadImages => new()
    {
        { null, "the image file is missing" },
        { "GIF89a not a png at all, no"u8.ToArray(), "not a PNG" },
        { PngHeader(64, 32)[..20], "too short to be a PNG" },
        { PngHeader(0, 32), "0 x 32 pixels" },
        { PngHeader(100_000, 1), "100000 x 1 pixels" },
        { PngHeader(uint.MaxValue, uint.MaxValue), "4294967295 x 4294967295 pixels" },
    };

    /// <summary>
    /// The cases fail at different stages: no file, wrong signature, a header cut after the width
    /// (20 bytes), and sizes of zero or far too large. The last one also shows that sizes are read
    /// unsigned, since 4294967295 would come out as -1 in a signed int.
    /// </summary>
    [Theory]
    [MemberData(nameof(BadImages))]
    public void A_tile_set_whose_size_cannot_be_read_from_its_image_is_refused_naming_it(byte[]? image, string problem)
    {
        using var files = new TmxTestFiles();
        if (image is not null) File.WriteAllBytes(Path.Combine(files.Root, "tiles.png"), image);
        files.Write("old.tsx", CountlessTsx);

        var e = Assert.Throws<TmxException>(() => files.ReadMap("old.tmx", Level("""<tileset firstgid="1" source="old.tsx"/>""")));

        // The error names the tile set file that refers to the image, not the map that was opened.
        Assert.Equal("old.tsx", e.File);
        Assert.Equal("tileset 'old'", e.Element);
        Assert.Contains("tiles.png", e.Problem);
        Assert.Contains(problem, e.Problem);
    }

    [Fact]
    public void Image_collection_tiles_without_a_size_take_it_from_their_image()
    {
        using var files = new TmxTestFiles();
        File.WriteAllBytes(Path.Combine(files.Root, "tree.png"), PngHeader(40, 72));
        // Tile 1 points to an image that is never written. In a collection this does not refuse
        // the map, as it does for a set cut from one image; the tile falls back to 16 x 16.
        string set = """<tileset firstgid="1" name="things" tilewidth="16" tileheight="16"><tile id="0"><image source="tree.png"/></tile><tile id="1"><image source="gone.png"/></tile></tileset>""";

        var map = files.ReadMap("c.tmx", Map(1, 1, set + TileLayer("g", 1, 1, [2])));

        Assert.Equal(new TmxRect(0, 0, 40, 72), map.Tilesets[0].GetSourceRect(0));
        Assert.Equal(new TmxRect(0, 0, 16, 16), map.Tilesets[0].GetSourceRect(1)); // unreadable: the tile's own size
    }
}
