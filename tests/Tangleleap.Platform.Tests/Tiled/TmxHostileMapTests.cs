/*
 * Feeds the reader small inputs that would expand into huge structures and checks that it stops
 * with a TmxException naming the element at fault. Refusal runs a read and also measures what it
 * allocated, so a test can tell an early refusal from one that comes after the memory was taken.
 * The limits are tried both at their defaults and, through TmxReadOptions, at small values where
 * the exact boundary can be counted by hand. One test reads modest nesting to show that ordinary
 * files still pass.
 */
using System.IO.Compression;
using System.Text;
using Tangleleap.Platform.Tiled;
using static Tangleleap.Platform.Tests.Tiled.TmxTestFiles;

namespace Tangleleap.Platform.Tests.Tiled;

/// <summary>
/// Small files built to exhaust the process: deep nesting, and many layers or far-apart chunks whose cells add up.
/// Each must end in a clear <see cref="TmxException"/> before the memory is taken.
/// </summary>
public class TmxHostileMapTests
{
    /// <summary>Bytes allocated on this thread while <paramref name="read"/> runs, and what it threw.</summary>
    private static (long Bytes, TmxException Error) Refusal(Action read)
    {
        // The counter covers this thread alone and adds up everything allocated, including memory
        // already collected. The read must therefore run synchronously here, and the figure is an
        // upper bound on what was held at once.
        long before = GC.GetAllocatedBytesForCurrentThread();
        var e = Assert.Throws<TmxException>(read);
        return (GC.GetAllocatedBytesForCurrentThread() - before, e);
    }

    [Fact]
    public void Class_properties_nested_thousands_deep_are_refused_instead_of_overflowing_the_stack()
    {
        // Far beyond the limit of 32. A reader that recursed once per level would run out of
        // stack, and .NET ends the process on that instead of throwing something the test could
        // catch.
        const int depth = 50_000;
        var sb = new StringBuilder("""<objectgroup id="3" name="things"><object id="7" x="0" y="0">""");
        for (int i = 0; i < depth; i++) sb.Append("""<properties><property name="p" type="class" propertytype="Nest">""");
        for (int i = 0; i < depth; i++) sb.Append("</property></properties>");
        sb.Append("</object></objectgroup>");
        using var files = new TmxTestFiles();

        // The byte count is dropped because the input text itself is several megabytes and would
        // drown the reader's own share.
        var (_, e) = Refusal(() => files.ReadMap("deep.tmx", Map(2, 2, sb.ToString())));

        Assert.Equal("object 7 in layer 'things' (id 3)", e.Element);
        Assert.Contains("class properties nested deeper than 32", e.Problem);
    }

    [Fact]
    public void Class_properties_nested_a_few_deep_still_read()
    {
        // Three levels, a, b and c, well inside the limit of 32.
        string nest = """<properties><property name="a" type="class"><properties><property name="b" type="class"><properties><property name="c" type="int" value="5"/></properties></property></properties></property></properties>""";
        using var files = new TmxTestFiles();
        var map = files.ReadMap("ok.tmx", Map(2, 2, $"""<objectgroup id="3" name="o"><object id="7" x="0" y="0">{nest}</object></objectgroup>"""));
        var o = map.FindObjectLayer("o")!.Objects[0];
        Assert.Equal(5, o.Properties.GetClass("a").GetClass("b").GetInt("c"));
    }

    [Fact]
    public void An_infinite_map_with_far_apart_chunks_and_a_hundred_empty_layers_is_refused_before_allocating()
    {
        // Two chunks of 256 cells, one at (0, 0) and one at (4000, 4000), span 4016 x 4016 =
        // 16,128,256 cells. That is just under the limit of 16,777,216, so one such layer would
        // pass and only the sum over the layers can trigger the refusal.
        uint[] cells = Enumerable.Repeat(1u, 16 * 16).ToArray();
        var body = new StringBuilder(Tileset());
        body.Append($"""<layer id="1" name="far" width="0" height="0">{ChunkedData("csv", (0, 0, 16, 16, cells), (4000, 4000, 16, 16, cells))}</layer>""");
        for (int i = 0; i < 100; i++) body.Append($"""<layer id="{i + 2}" name="empty{i}" width="0" height="0"><data encoding="csv"/></layer>""");
        string text = Map(0, 0, body.ToString()).Replace("infinite=\"0\"", "infinite=\"1\"");
        Assert.True(text.Length < 12_000, $"the file is small ({text.Length} characters)");
        using var files = new TmxTestFiles();

        var (bytes, e) = Refusal(() => files.ReadMap("far.tmx", text));

        Assert.Equal("map", e.Element);
        Assert.Contains("more than the limit of 16777216 cells", e.Problem);
        Assert.Contains("whole map", e.Problem);
        // One grid of that span at 4 bytes a cell would take about 61 MiB, so staying within 16
        // MiB proves that the total was worked out before a grid was made.
        Assert.InRange(bytes, 0, 16L << 20);
    }

    [Fact]
    public void Forty_large_compressed_layers_are_refused_at_the_layer_that_passes_the_whole_maps_limit()
    {
        // 4096 x 4096 is 16,777,216 cells, exactly the limit for the whole map.
        const int side = 4096;
        string packed;
        using (var output = new MemoryStream())
        {
            // 64 MiB of zeros shrink to a small string. The stream must be disposed before
            // ToArray, since that writes the last compressed block, and leaveOpen keeps output
            // readable afterwards.
            using (var z = new ZLibStream(output, CompressionLevel.Optimal, leaveOpen: true)) z.Write(new byte[side * side * 4]);
            packed = Convert.ToBase64String(output.ToArray());
        }
        var body = new StringBuilder(Tileset());
        for (int i = 0; i < 40; i++)
            body.Append($"""<layer id="{i + 1}" name="l{i}" width="{side}" height="{side}"><data encoding="base64" compression="zlib">{packed}</data></layer>""");
        using var files = new TmxTestFiles();
        // Written outside Refusal, so that preparing the file does not count towards the measured
        // bytes.
        string path = files.Write("big.tmx", Map(side, side, body.ToString()));
        Assert.True(new FileInfo(path).Length < 16 << 20);

        var (bytes, e) = Refusal(() => TmxReader.ReadFile(path, new TmxReadOptions { RootDirectory = files.Root }));

        // The first layer alone fills the limit; the second is refused before its cells are made.
        Assert.Equal("layer 'l1' (id 2)", e.Element);
        Assert.Contains("more than the limit of 16777216 cells", e.Problem);
        // 160 MiB leaves room for one layer's 64 MiB of cells and its unpacking buffers, but not
        // for forty layers, which would need 2.5 GiB.
        Assert.InRange(bytes, 0, 160L << 20);
    }

    [Fact]
    public void Many_finite_layers_each_within_the_layer_limit_are_refused_by_the_whole_maps_limit()
    {
        var body = new StringBuilder(Tileset());
        for (int i = 0; i < 5; i++) body.Append(TileLayer($"l{i}", 10, 10, new uint[100], id: i + 1));
        using var files = new TmxTestFiles();
        // Each layer has 100 cells, just what MaxLayerCells allows. Four add up to 400 and pass;
        // the fifth makes 500, above 450.
        var options = new TmxReadOptions { RootDirectory = files.Root, MaxLayerCells = 100, MaxMapCells = 450 };

        var e = Assert.Throws<TmxException>(() => TmxReader.ReadFile(files.Write("m.tmx", Map(10, 10, body.ToString())), options));

        Assert.Equal("layer 'l4' (id 5)", e.Element);
        Assert.Contains("500 tile cells in all, more than the limit of 450", e.Problem);
        // The same file reads with a limit of 500, so a total equal to the limit is accepted.
        Assert.Equal(5, TmxReader.ReadFile(Path.Combine(files.Root, "m.tmx"), options with { MaxMapCells = 500 }).TileLayers.Count);
    }

    [Fact]
    public void A_file_over_the_size_limit_is_refused_before_it_is_parsed()
    {
        using var files = new TmxTestFiles();
        // The 5000 spaces push the tile set over 4000 bytes while the map that refers to it stays
        // below, so the limit is shown to apply to referenced files too.
        string tsx = files.Write("big.tsx", """<tileset name="t" tilewidth="16" tileheight="16" tilecount="1" columns="1">""" + new string(' ', 5000) + "</tileset>");
        string map = files.Write("m.tmx", Map(1, 1, """<tileset firstgid="1" source="big.tsx"/>"""));
        var options = new TmxReadOptions { RootDirectory = files.Root, MaxFileBytes = 4000 };

        var inSet = Assert.Throws<TmxException>(() => TmxReader.ReadFile(map, options));
        // The error is placed at the map's reference to the set, and the problem text names the
        // file that was too big.
        Assert.Equal("tileset (firstgid 1)", inSet.Element);
        Assert.Contains("'big.tsx': file is", inSet.Problem);
        Assert.Contains("more than the limit of 4000 bytes", inSet.Problem);

        var whole = Assert.Throws<TmxException>(() => TmxReader.ReadFile(tsx.Replace("big.tsx", "m.tmx"), options with { MaxFileBytes = 100 }));
        Assert.Contains("more than the limit of 100 bytes", whole.Problem);

        using var stream = File.OpenRead(map);
        // Reading from a stream goes by a different entry point, which has to keep the same limit;
        // the path is passed alongside the stream.
        var fromStream = Assert.Throws<TmxException>(() => TmxReader.Read(stream, map, options with { MaxFileBytes = 100 }));
        Assert.Contains("more than the limit of 100", fromStream.Problem);
    }
}
