/*
 * Builds the input for the map reader tests: a temporary folder that lives as long as the object,
 * and static helpers that return TMX markup as strings. A test usually nests the helpers, with
 * Tileset and TileLayer output as the body of Map, and passes the result to Write or ReadMap.
 * TileLayer and ChunkedData both rely on Data to encode cells, which in turn uses Bytes and Pack
 * for the binary forms. Disposing the object deletes the folder with everything in it.
 */
using System.IO.Compression;
using Tangleleap.Platform.Tiled;

namespace Tangleleap.Platform.Tests.Tiled;

/// <summary>A scratch resources root holding small generated maps, tile sets and templates.</summary>
internal sealed class TmxTestFiles : IDisposable
{
    public TmxTestFiles()
    {
        // The fresh Guid keeps instances apart, so tests running in parallel, or one test with two
        // roots, do not share files.
        Root = Path.Combine(Path.GetTempPath(), "tmx-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
    }

    public string Root { get; }

    /// <summary>
    /// Creates missing parent folders, replaces a file that already exists and returns the full
    /// path, ready for TmxReader.ReadFile.
    /// </summary>
    public string Write(string relativePath, string content)
    {
        string full = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, content);
        return full;
    }

    /// <summary>Writes <paramref name="relativePath"/> and reads it as a map with this root.</summary>
    public TmxMap ReadMap(string relativePath, string content) =>
        TmxReader.ReadFile(Write(relativePath, content), new TmxReadOptions { RootDirectory = Root });

    public void Dispose()
    {
        // Clean-up must not fail a test: a file still in use, or a folder already gone, raises an
        // IOException that is dropped here.
        try { Directory.Delete(Root, recursive: true); } catch (IOException) { }
    }

    /// <summary>An embedded 8-tile set (4 columns of 16 px tiles) at <paramref name="firstGid"/>.</summary>
    public static string Tileset(int firstGid = 1, string name = "tiles") =>
        $"""<tileset firstgid="{firstGid}" name="{name}" tilewidth="16" tileheight="16" tilecount="8" columns="4"><image source="tiles.png" width="64" height="32"/></tileset>""";

    /// <summary>A finite orthogonal map with 16 px tiles around the given body.</summary>
    public static string Map(int width, int height, string body, string extraAttributes = "") =>
        $"""
        <?xml version="1.0" encoding="UTF-8"?>
        <map version="1.10" orientation="orthogonal" renderorder="right-down" width="{width}" height="{height}" tilewidth="16" tileheight="16" infinite="0"{extraAttributes}>
        {body}
        </map>
        """;

    /// <summary>
    /// Cells run row by row. Their number is not checked against width times height, so the caller
    /// must keep the two in step.
    /// </summary>
    public static string TileLayer(string name, int width, int height, uint[] cells, string encoding = "csv", int id = 1) =>
        $"""<layer id="{id}" name="{name}" width="{width}" height="{height}">{Data(cells, encoding)}</layer>""";

    /// <summary>A &lt;data&gt; element holding the cells in one of Tiled's encodings.</summary>
    public static string Data(uint[] cells, string encoding, string element = "data", string attributes = "") => encoding switch
    {
        "csv" => $"""<{element} encoding="csv"{attributes}>{"\n" + string.Join(",", cells) + "\n"}</{element}>""",
        "xml" => $"<{element}{attributes}>{string.Concat(cells.Select(c => c == 0 ? "<tile/>" : $"<tile gid=\"{c}\"/>"))}</{element}>",
        "base64" => $"""<{element} encoding="base64"{attributes}>{"\n   " + Convert.ToBase64String(Bytes(cells)) + "\n"}</{element}>""",
        "base64-zlib" => $"""<{element} encoding="base64" compression="zlib"{attributes}>{Convert.ToBase64String(Pack(cells, s => new ZLibStream(s, CompressionLevel.Optimal)))}</{element}>""",
        "base64-gzip" => $"""<{element} encoding="base64" compression="gzip"{attributes}>{Convert.ToBase64String(Pack(cells, s => new GZipStream(s, CompressionLevel.Optimal)))}</{element}>""",
        _ => throw new ArgumentException(encoding),
    };

    /// <summary>Data inside &lt;data&gt; of an infinite map: one &lt;chunk&gt; each.</summary>
    public static string ChunkedData(string encoding, params (int X, int Y, int W, int H, uint[] Cells)[] chunks)
    {
        // The encoding is declared once on the outer element. The xml form needs no attribute, as
        // its cells are plain tile elements.
        string dataAttributes = encoding switch
        {
            "csv" => " encoding=\"csv\"",
            "base64" => " encoding=\"base64\"",
            "base64-zlib" => " encoding=\"base64\" compression=\"zlib\"",
            _ => "",
        };
        var inner = chunks.Select(c =>
        {
            // Data writes the chunk element itself, with the position and size passed in as extra
            // attributes.
            string data = Data(c.Cells, encoding, "chunk", $" x=\"{c.X}\" y=\"{c.Y}\" width=\"{c.W}\" height=\"{c.H}\"");
            // Chunks inherit their encoding from <data>; strip the copies Data() wrote.
            return data.Replace(" encoding=\"csv\"", "").Replace(" encoding=\"base64\"", "").Replace(" compression=\"zlib\"", "");
        });
        return $"<data{dataAttributes}>{string.Concat(inner)}</data>";
    }

    /// <summary>
    /// Four bytes per cell in the machine's byte order, so on little-endian hardware cell 1 becomes
    /// 01 00 00 00 and 12 cells make 48 bytes.
    /// </summary>
    public static byte[] Bytes(uint[] cells)
    {
        var bytes = new byte[cells.Length * 4];
        for (int i = 0; i < cells.Length; i++) BitConverter.TryWriteBytes(bytes.AsSpan(i * 4), cells[i]);
        return bytes;
    }

    private static byte[] Pack(uint[] cells, Func<Stream, Stream> compressor)
    {
        var output = new MemoryStream();
        // The compressor must be disposed before the output is read, since that writes its last
        // block. It also closes the MemoryStream, but ToArray still works on a closed one.
        using (var s = compressor(output)) s.Write(Bytes(cells));
        return output.ToArray();
    }
}
