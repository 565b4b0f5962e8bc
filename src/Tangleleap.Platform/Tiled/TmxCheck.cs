using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Platform.Tiled;

/// <summary>
/// A headless check of a map file: reads it with its tile sets and templates and prints what it holds.
/// The desktop program runs it for <c>--check-map FILE</c>.
/// </summary>
public static class TmxCheck
{
    /// <summary>
    /// Reads the map at <paramref name="path"/> and prints its size, tile size, tile sets, each tile
    /// layer with its non-empty cell count and each object layer with its object count. Returns 0; on
    /// a bad file prints the error and returns 1.
    /// </summary>
    /// <param name="rootDirectory">The resources root; null means the map's directory.</param>
    /// <param name="errors">Where the error goes; null means <paramref name="output"/>.</param>
    /// <param name="options">How to read it, when <paramref name="rootDirectory"/> alone does not say (it then is not used).</param>
    public static int Run(string path, TextWriter output, string? rootDirectory = null, TextWriter? errors = null, TmxReadOptions? options = null)
    {
        TmxMap map;
        try
        {
            map = TmxReader.ReadFile(path, options ?? new TmxReadOptions { RootDirectory = rootDirectory });
        }
        catch (TmxException e)
        {
            (errors ?? output).WriteLine($"error: {ErrorLine(e)}");
            return 1;
        }

        output.WriteLine($"map {PathText.Short(path)}");
        output.WriteLine($"  size {map.Width} x {map.Height} tiles{(map.Infinite ? $" (infinite, origin {map.OriginX}, {map.OriginY})" : "")}");
        output.WriteLine($"  tile size {map.TileWidth} x {map.TileHeight} px");
        output.WriteLine($"  tilesets {map.Tilesets.Count}");
        foreach (var t in map.Tilesets)
        {
            string image = t.Image is null ? "image collection" : $"image {PathText.Short(Path.GetFileName(t.Image.Source))} {t.Image.Width} x {t.Image.Height}";
            output.WriteLine($"    '{Text(t.Name)}' firstgid {t.FirstGid}, {t.TileCount} tiles of {t.TileWidth} x {t.TileHeight}, {t.Columns} columns, {image}");
        }
        foreach (var layer in map.Layers)
        {
            switch (layer)
            {
                case TmxTileLayer tiles:
                    output.WriteLine($"  tile layer '{Text(tiles.Name)}' (id {tiles.Id}): {tiles.Grid.CountNonEmpty()} non-empty cells");
                    break;
                case TmxObjectLayer objects:
                    output.WriteLine($"  object layer '{Text(objects.Name)}' (id {objects.Id}): {objects.Objects.Count} objects");
                    break;
            }
        }
        return 0;
    }

    /// <summary>
    /// The error as one line: the file name shortened when it is very long (the message repeats it), and no
    /// control character from a name in the file can break the line.
    /// </summary>
    public static string ErrorLine(TmxException e)
    {
        string where = e.Line > 0 ? $"{PathText.Short(e.File)}, line {e.Line}" : PathText.Short(e.File);
        return $"{where}: {Text(e.Element)}: {Text(e.Problem)}";
    }

    // Names from inside the file: shown whole, with control characters masked.
    private static string Text(string s) => s.Length == 0 ? s : PathText.Short(s, int.MaxValue);
}
