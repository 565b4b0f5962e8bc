/*
 * Measures reading a generated tile map and building its tile layers, once with CSV cell data and
 * once with zlib-compressed base64. Run writes a tileset and a map into a temporary folder, then
 * times parsing from the file, parsing from text in memory, building alone, and parsing with
 * building. MakeMap produces the map from a fixed seed, so both encodings describe the same
 * content and differ only in how the cells are stored. FourExtraRows is handed to the builder as
 * its rewriter, which puts the cost of a per-layer rewrite into the build figures.
 */
using System.IO.Compression;
using System.Text;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.Bench;

/// <summary>Parse and build cost of a level-sized map: 400 × 26 tiles, three tile layers, 500 objects.</summary>
public sealed class TmxBench : IBenchmark
{
    public string Name => "tmx";
    public string Description => "TMX parse and tile-layer build of a 400x26 map with 3 tile layers and 500 objects";

    private const int Width = 400, Height = 26;

    public void Run(string[] args)
    {
        int iterations = args.Length > 0 && int.TryParse(args[0], out int n) ? n : 200;
        // The process id keeps runs going on at the same time out of each other's folder.
        string dir = Path.Combine(Path.GetTempPath(), "tmx-bench-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        try
        {
            // The map refers to this tileset by name, so it is written before the first read. Its
            // numbers agree with each other: 832 / 32 = 26 columns, 320 / 32 = 10 rows, 260 tiles.
            File.WriteAllText(Path.Combine(dir, "tiles.tsx"),
                """<tileset name="tiles" tilewidth="32" tileheight="32" tilecount="260" columns="26"><image source="tiles.png" width="832" height="320"/><tile id="12"><animation><frame tileid="12" duration="100"/><frame tileid="13" duration="100"/></animation></tile></tileset>""");
            foreach (string encoding in new[] { "csv", "zlib" })
            {
                string text = MakeMap(encoding);
                string path = Path.Combine(dir, $"level-{encoding}.tmx");
                File.WriteAllText(path, text);
                var map = TmxReader.ReadFile(path);

                var file = Measure.Loop(iterations, () => TmxReader.ReadFile(path), warmup: 300);
                var fromText = Measure.Loop(iterations, () => TmxReader.ReadText(text, path), warmup: 300);
                // One builder over the map already parsed is used for all build iterations, so
                // that figure holds neither parsing nor construction. The combined measurement
                // below makes a new map and a new builder each time.
                var builder = new TileLayerBuilder(map) { TopWorldY = 12, Rewriter = FourExtraRows };
                var build = Measure.Loop(iterations, () => builder.BuildAll(), warmup: 300);
                var both = Measure.Loop(iterations, () => new TileLayerBuilder(TmxReader.ReadText(text, path)) { TopWorldY = 12, Rewriter = FourExtraRows }.BuildAll());

                Console.WriteLine($"{encoding,-5} map text {text.Length / 1024.0:0} KiB, {map.TileLayers.Sum(l => l.Grid.CountNonEmpty())} cells, {map.ObjectLayers.Sum(l => l.Objects.Count)} objects");
                Print("parse file", file);
                Print("parse text", fromText);
                Print("build 3 layers (+4 rows)", build);
                Print("parse text + build", both);
            }
        }
        finally
        {
            // Runs after a failed parse or build too, so the folder does not outlive the bench.
            Directory.Delete(dir, recursive: true);
        }
    }

    private static void Print(string what, (double Micros, double Bytes) r) =>
        Console.WriteLine($"  {what,-26} {r.Micros,9:0.0} us  {r.Bytes / 1024.0,9:0.0} KiB allocated");

    /// <summary>Stand-in for the game's rewrite: four rows below the map copying its last two.</summary>
    private static TileGrid FourExtraRows(TmxMap map, TmxTileLayer layer)
    {
        var grid = layer.Grid.WithExtraRows(4);
        for (int k = 0; k < 4; k++)
        {
            // k % 2 alternates between the last two rows: with a height of 26, new rows 26 to 29
            // copy rows 24, 25, 24 and 25.
            var source = layer.Grid.Row(layer.Height - 2 + k % 2);
            var target = grid.Row(layer.Height + k);
            for (int x = 0; x < source.Length; x++)
            {
                uint id = source[x];
                // Ids up to 6 and from 26 to 32 move up by 52, and others are copied as they are:
                // 3 becomes 55, 30 becomes 82, 10 stays 10.
                target[x] = id <= 6 || id is >= 26 and <= 32 ? id + 52 : id;
            }
        }
        return grid;
    }

    private static string MakeMap(string encoding)
    {
        // The seed is fixed and no draw depends on the encoding, so each call yields the same
        // cells and objects. A draw made in only one encoding's branch would break the comparison.
        var rng = new Random(7);
        var sb = new StringBuilder(256 * 1024);
        sb.Append($"""<?xml version="1.0" encoding="UTF-8"?><map version="1.10" orientation="orthogonal" renderorder="right-down" width="{Width}" height="{Height}" tilewidth="32" tileheight="32" infinite="0">""");
        sb.Append("""<tileset firstgid="1" source="tiles.tsx"/>""");
        for (int l = 0; l < 3; l++)
        {
            var cells = new uint[Width * Height];
            for (int y = 0; y < Height; y++)
                for (int x = 0; x < Width; x++)
                {
                    // Layer 0 is solid from row 18 down (8 rows, 3200 cells), layer 1 fills about
                    // a quarter of its cells at random, and layer 2 is solid from row 20 with
                    // about a tenth filled above. Cells left out keep 0, the empty tile.
                    bool filled = l switch { 0 => y >= 18, 1 => rng.Next(4) == 0, _ => y >= 20 || rng.Next(10) == 0 };
                    // The upper bound is exclusive, giving 1 to 260, which matches firstgid 1 and
                    // 260 tiles. About one filled cell in twenty also carries the horizontal flip
                    // bit.
                    if (filled) cells[y * Width + x] = (uint)rng.Next(1, 261) | (rng.Next(20) == 0 ? TmxGid.FlipHorizontalBit : 0);
                }
            sb.Append($"""<layer id="{l + 1}" name="layer{l}" width="{Width}" height="{Height}">""");
            if (encoding == "csv")
            {
                sb.Append("<data encoding=\"csv\">\n");
                for (int y = 0; y < Height; y++)
                {
                    // Row ends need a comma as well, since the line break does not separate
                    // values; only the very last cell of the layer goes without.
                    for (int x = 0; x < Width; x++) { sb.Append(cells[y * Width + x]); if (y < Height - 1 || x < Width - 1) sb.Append(','); }
                    sb.Append('\n');
                }
                sb.Append("</data>");
            }
            else
            {
                var raw = new MemoryStream();
                // The compressor must be disposed before the bytes are taken, because that writes
                // out the end of the zlib data. It closes the memory stream too, but ToArray still
                // works on a closed one.
                using (var z = new ZLibStream(raw, CompressionLevel.Optimal))
                    foreach (uint c in cells) z.Write(BitConverter.GetBytes(c));
                sb.Append($"""<data encoding="base64" compression="zlib">{Convert.ToBase64String(raw.ToArray())}</data>""");
            }
            sb.Append("</layer>");
        }
        string[] layers = ["physics", "enemies", "coins", "bonus_blocks", "destroyable_blocks"];
        // Counts on across the groups, so the 500 objects get ids 1 to 500 without repeats. The
        // groups take 11, 111, 211 and so on from it.
        int id = 1;
        foreach (string name in layers)
        {
            sb.Append($"""<objectgroup id="{id + 10}" name="{name}">""");
            for (int i = 0; i < 100; i++, id++)
            {
                sb.Append($"""<object id="{id}" x="{rng.Next(Width * 32)}" y="{rng.Next(Height * 32)}" width="32" height="32">""");
                sb.Append($"""<properties><property name="1" value="kind{i % 7}"/><property name="2" value="{i % 3}"/></properties></object>""");
            }
            sb.Append("</objectgroup>");
        }
        sb.Append("</map>");
        return sb.ToString();
    }
}
