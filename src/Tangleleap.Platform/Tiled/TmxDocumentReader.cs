/*
 * Runs one read of a map, from opening the XML to the finished TmxMap. ReadMap walks the root's
 * children and collects tile sets and layers in fields, with groups flattened into their layers.
 * Only after the last child can PlaceChunks size the grids of an infinite map and CheckGids test
 * each tile id, since both need everything that was read. Limits on file size, cells and nesting
 * are tested before the memory or stack is used. The fields build up and are not reset, so an
 * instance serves a single Run.
 */
using System.Xml;
using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Platform.Tiled;

/// <summary>One read of a map: the map file, the tile sets and templates it names, and the checks
/// done once everything is read.</summary>
internal sealed partial class TmxDocumentReader
{
    private readonly string _mapPath;
    private readonly TmxReadOptions _options;
    private readonly TmxPathGuard _guard;
    /// <summary>
    /// Keyed by full path, so a file named by several elements is parsed once per read.
    /// </summary>
    private readonly Dictionary<string, TmxTileset> _externalTilesets = new();
    private readonly Dictionary<string, Template> _templates = new();
    /// <summary>
    /// Grows while objects are read too, because a template can bring in a tile set the map lacks.
    /// </summary>
    private readonly List<TmxTileset> _tilesets = new();
    private readonly List<TmxLayer> _layers = new();
    /// <summary>
    /// Where each tile and object layer starts. CheckGids runs when the reader is already past them
    /// and takes the line from here.
    /// </summary>
    private readonly Dictionary<TmxLayer, int> _layerLines = new();
    /// <summary>
    /// Layers of an infinite map whose chunks wait for PlaceChunks, because the common bounds are
    /// known only after the last layer.
    /// </summary>
    private readonly List<PendingChunks> _chunkedLayers = new();
    /// <summary>
    /// The file being read at the moment, which Wrap names in its messages; null until ReadMap
    /// starts.
    /// </summary>
    private TmxXml? _current;
    private int _tileWidth = 1, _tileHeight = 1;
    private bool _infinite;
    private long _cells; // cells of every tile layer and chunk allocated so far

    public TmxDocumentReader(string mapPath, TmxReadOptions options)
    {
        _mapPath = mapPath;
        _options = options;
        // Without a root directory in the options, the folder of the map is the root.
        _guard = new TmxPathGuard(options.RootDirectory ?? Path.GetDirectoryName(mapPath) ?? ".", options.AlsoAllowed);
    }

    public string Display(string full) => _guard.Display(full);

    /// <summary>Reads the map and turns every failure into a <see cref="TmxException"/>.</summary>
    public TmxMap Run(Func<TextReader> open)
    {
        try
        {
            // If open() itself throws, _current is still null and Wrap falls back to the map's
            // path.
            using var xml = new TmxXml(open(), _mapPath, Display(_mapPath));
            return ReadMap(xml);
        }
        catch (TmxException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // The using has disposed xml by now, so Wrap may ask _current only for what outlives
            // disposal.
            throw Wrap(e);
        }
    }

    private TmxException Wrap(Exception e)
    {
        string file = _current?.Display ?? Display(_mapPath);
        string element = _current?.Describe() ?? "map";
        // An XmlException knows its own line; for the others the reader's present line is the best
        // available.
        return e switch
        {
            XmlException x => new TmxException(file, element, $"malformed XML: {x.Message}", x.LineNumber, x),
            IOException or UnauthorizedAccessException => new TmxException(file, element, $"cannot read file: {e.Message}", _current?.Line ?? 0, e),
            _ => new TmxException(file, element, $"cannot read: {e.GetType().Name}: {e.Message}", _current?.Line ?? 0, e),
        };
    }

    /// <summary>Runs <paramref name="body"/> with <paramref name="xml"/> as the file messages name.</summary>
    private T InFile<T>(TmxXml xml, Func<TmxXml, T> body)
    {
        // Kept because files nest: a map opens a template, which opens a tile set. Restoring it
        // makes later errors name the outer file again. The catch runs before the finally, so Wrap
        // still sees the inner file.
        var outer = _current;
        _current = xml;
        try { return body(xml); }
        catch (TmxException) { throw; }
        catch (Exception e) when (e is not OutOfMemoryException) { throw Wrap(e); }
        finally { _current = outer; xml.Dispose(); }
    }

    /// <summary>Opens a file a map, tile set or template names, after the root check.</summary>
    private TmxXml OpenReferenced(TmxXml from, string reference, string what)
    {
        // Problems with the reference are raised through 'from', so the message points at the
        // element that names the file and not at the file itself.
        string? full = _guard.Resolve(from.FullPath, reference, out string problem);
        if (full is null) throw from.Error(problem);
        if (!File.Exists(full)) throw from.Error($"{what} file '{PathText.Short(reference)}' not found");
        CheckFileSize(full, from);
        // The caller owns the result: InFile disposes it after reading, and a caller that skips
        // InFile must do so itself.
        return new TmxXml(File.OpenText(full), full, Display(full));
    }

    /// <summary>Refuses a file larger than <see cref="TmxReadOptions.MaxFileBytes"/> before any of it is read.</summary>
    public void CheckFileSize(string full, TmxXml? from = null)
    {
        long length = new FileInfo(full).Length;
        if (length <= _options.MaxFileBytes) return;
        string problem = $"file is {length} bytes, more than the limit of {_options.MaxFileBytes} bytes";
        // With a referring file the error points at the reference; without one the file is
        // reported by itself.
        if (from is not null) throw from.Error($"'{Path.GetFileName(full)}': {problem}");
        throw new TmxException(Display(full), "map", problem);
    }

    /// <summary>
    /// Counts <paramref name="cells"/> more cells against the whole map's limit before they are allocated, so that
    /// many layers (or far-apart chunks spread over many layers) cannot take the memory a layer alone may not.
    /// </summary>
    private void ReserveCells(TmxXml x, long cells, string what)
    {
        // Subtracting from the limit avoids a sum that could overflow. With a limit of 100 and 90
        // in use, 10 more pass and 11 are refused, and a refusal leaves the count unchanged.
        if (cells <= _options.MaxMapCells - _cells) { _cells += cells; return; }
        throw x.Error($"{what} would bring the map to {_cells + cells} tile cells in all, more than the limit of " +
            $"{_options.MaxMapCells} cells ({_options.MaxMapCells * 4 / (1 << 20)} MB decoded) for a whole map");
    }

    private string ResolveImage(TmxXml from, string reference)
    {
        // Only the path is worked out here; unlike OpenReferenced, this makes no File.Exists test
        // of its own.
        string? full = _guard.Resolve(from.FullPath, reference, out string problem);
        return full ?? throw from.Error(problem);
    }

    // ---- the map ----

    private TmxMap ReadMap(TmxXml x)
    {
        // Set first, so that any failure from here on names this file and its line.
        _current = x;
        x.Root("map");
        x.Element = "map";
        string orientation = x.Str("orientation", "orthogonal");
        if (orientation != "orthogonal")
            throw x.Error(orientation is "isometric" or "staggered" or "hexagonal"
                ? $"orientation '{orientation}' is not supported (only orthogonal maps)"
                : $"unknown orientation '{orientation}'");
        var renderOrder = x.Str("renderorder", "right-down") switch
        {
            "right-down" => TmxRenderOrder.RightDown,
            "right-up" => TmxRenderOrder.RightUp,
            "left-down" => TmxRenderOrder.LeftDown,
            "left-up" => TmxRenderOrder.LeftUp,
            var s => throw x.Error($"unknown render order '{TmxXml.Clip(s)}'"),
        };
        // Needed before the sizes: an infinite map may omit them, and PlaceChunks replaces them in
        // any case.
        _infinite = x.Flag("infinite", false);
        int width = _infinite ? x.Int("width") : x.RequiredInt("width", 1);
        int height = _infinite ? x.Int("height") : x.RequiredInt("height", 1);
        // Must be set before any object is read, because ReadObject hands both sizes to each
        // TmxObject.
        _tileWidth = x.RequiredInt("tilewidth", 1);
        _tileHeight = x.RequiredInt("tileheight", 1);
        if (!_infinite) CheckCells(x, width, height);
        var background = x.Color("backgroundcolor");
        string type = x.Str("class");
        var properties = TmxProperties.Empty;

        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            switch (x.R.Name)
            {
                case "properties": properties = ReadProperties(x); break;
                case "tileset": ReadMapTileset(x); x.Element = "map"; break;
                // Other elements land here too, and ReadLayerElement skips those it does not know.
                // The starting state is neutral (no offset, opacity 1, visible), so a top-level
                // layer keeps its own values.
                default: ReadLayerElement(x, new GroupState(0, 0, 1, true)); x.Element = "map"; break;
            }
        }

        int originX = 0, originY = 0;
        if (_infinite) (originX, originY, width, height) = PlaceChunks(x);
        // Built only now, since reading objects may have added tile sets and PlaceChunks has
        // settled the size and origin.
        var map = new TmxMap(_mapPath, width, height, _tileWidth, _tileHeight, _infinite, originX, originY,
            renderOrder, background, type, properties, _tilesets.ToArray(), _layers.ToArray());
        CheckGids(x, map);
        return map;
    }

    /// <summary>
    /// The parameters are long so that the product of two int sizes is not cut to 32 bits: 70000 ×
    /// 70000 is 4,900,000,000. A size exactly at the limit passes.
    /// </summary>
    private void CheckCells(TmxXml x, long width, long height)
    {
        if (width < 0 || height < 0) throw x.Error($"size {width}×{height} is negative");
        if (width * height > _options.MaxLayerCells)
            throw x.Error($"size {width}×{height} exceeds the limit of {_options.MaxLayerCells} cells per layer");
    }

    // ---- layers ----

    // Groups are read recursively; a hostile file must not be able to exhaust the stack.
    private const int MaxGroupDepth = 64;

    /// <summary>
    /// What a layer inherits from all the groups around it, already combined into single values.
    /// </summary>
    private readonly record struct GroupState(float OffsetX, float OffsetY, float Opacity, bool Visible);

    /// <summary>
    /// Offsets add up, opacities multiply, and one hidden level hides everything below it. A layer
    /// at offset 5 and opacity 0.5 inside a group at offset 10 and opacity 0.5 ends at 15 and 0.25.
    /// </summary>
    private GroupState Inherit(TmxXml x, GroupState outer) => new(
        outer.OffsetX + x.Float("offsetx"),
        outer.OffsetY + x.Float("offsety"),
        outer.Opacity * x.Float("opacity", 1),
        outer.Visible && x.Flag("visible", true));

    private void ReadLayerElement(TmxXml x, GroupState outer)
    {
        switch (x.R.Name)
        {
            case "layer": ReadTileLayer(x, outer); break;
            case "objectgroup": ReadObjectLayer(x, outer); break;
            case "imagelayer": ReadImageLayer(x, outer); break;
            case "group":
                {
                    // XmlReader counts depth from 0 at the root, so a group directly in the map
                    // has depth 1 and the 65th nested one is refused.
                    if (x.R.Depth > MaxGroupDepth) throw x.Error($"groups nested deeper than {MaxGroupDepth}");
                    x.Element = $"group '{x.Str("name")}' (id {x.Str("id", "0")})";
                    var inner = Inherit(x, outer);
                    // Children overwrite x.Element, so the group's own name is kept and put back
                    // after each of them.
                    string groupElement = x.Element;
                    int depth = x.Enter();
                    while (x.NextChild(depth))
                    {
                        // Only the layers inside a group reach the result, so there is no object
                        // that could hold the group's properties.
                        if (x.R.Name == "properties") x.Skip();
                        else ReadLayerElement(x, inner);
                        x.Element = groupElement;
                    }
                    break;
                }
            default: x.Skip(); break;
        }
    }

    /// <summary>
    /// Besides returning the header, this names the layer in x.Element for later errors, so it is
    /// called before the rest of the layer is read.
    /// </summary>
    private (int Id, string Name, string Type) LayerHeader(TmxXml x)
    {
        string name = x.Str("name");
        x.Element = $"layer '{name}' (id {x.Str("id", "0")})";
        return (x.Int("id"), name, x.Str("class"));
    }

    private void ReadTileLayer(TmxXml x, GroupState outer)
    {
        // Taken before the reader moves on, for the error about missing data and for CheckGids.
        int line = x.Line;
        var (id, name, type) = LayerHeader(x);
        var state = Inherit(x, outer);
        int width = _infinite ? x.Int("width") : x.RequiredInt("width", 0);
        int height = _infinite ? x.Int("height") : x.RequiredInt("height", 0);
        if (!_infinite) CheckCells(x, width, height);
        var properties = TmxProperties.Empty;
        TileGrid? grid = null;
        List<Chunk>? chunks = null;

        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            switch (x.R.Name)
            {
                case "properties": properties = ReadProperties(x); break;
                case "data":
                    if (_infinite) chunks = ReadChunks(x);
                    else
                    {
                        // Counted before ReadData allocates the array; the cast keeps the product
                        // in 64 bits.
                        ReserveCells(x, (long)width * height, $"its {width}×{height} cells");
                        grid = new TileGrid(width, height, ReadData(x, width * height, "data"));
                    }
                    break;
                default: x.Skip(); break;
            }
        }
        // An infinite layer may have no data, and a finite one may not.
        if (!_infinite && grid is null) throw x.Error("tile layer has no <data>", line);
        // For an infinite map this 0×0 grid is a placeholder, replaced in PlaceChunks once the
        // bounds are known. It stays when no layer has a chunk, and the map is then 0×0 as well.
        var layer = new TmxTileLayer(id, name, type, state.Visible, state.Opacity, state.OffsetX, state.OffsetY,
            properties, grid ?? new TileGrid(0, 0));
        _layers.Add(layer);
        _layerLines[layer] = line;
        if (chunks is not null) _chunkedLayers.Add(new PendingChunks(layer, chunks, x.Display));
    }

    private void ReadObjectLayer(TmxXml x, GroupState outer)
    {
        int line = x.Line;
        var (id, name, type) = LayerHeader(x);
        var state = Inherit(x, outer);
        var color = x.Color("color");
        var properties = TmxProperties.Empty;
        var objects = new List<TmxObject>();
        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            switch (x.R.Name)
            {
                case "properties": properties = ReadProperties(x); break;
                case "object": objects.Add(ReadObject(x)); break;
                default: x.Skip(); break;
            }
        }
        var layer = new TmxObjectLayer(id, name, type, state.Visible, state.Opacity, state.OffsetX, state.OffsetY,
            properties, color, objects.ToArray());
        _layers.Add(layer);
        // Object layers are recorded too, because their tile objects are checked in CheckGids.
        _layerLines[layer] = line;
    }

    private void ReadImageLayer(TmxXml x, GroupState outer)
    {
        var (id, name, type) = LayerHeader(x);
        var state = Inherit(x, outer);
        bool repeatX = x.Flag("repeatx", false), repeatY = x.Flag("repeaty", false);
        var properties = TmxProperties.Empty;
        TmxImage? image = null;
        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            switch (x.R.Name)
            {
                case "properties": properties = ReadProperties(x); break;
                case "image": image = ReadImage(x); break;
                default: x.Skip(); break;
            }
        }
        // No line is recorded, as CheckGids looks only at tile and object layers.
        _layers.Add(new TmxImageLayer(id, name, type, state.Visible, state.Opacity, state.OffsetX, state.OffsetY,
            properties, image, repeatX, repeatY));
    }

    // ---- tile data ----

    /// <summary>Reads a finite layer's &lt;data&gt; element holding exactly <paramref name="count"/> cells.</summary>
    private uint[] ReadData(TmxXml x, int count, string what)
    {
        string? encoding = x.Attr("encoding");
        return ReadChunkData(x, encoding, encoding == "base64" ? x.Attr("compression") : null, count, what);
    }

    /// <summary>
    /// Cells are stored row by row. X and Y are in map cells and can be negative.
    /// </summary>
    private sealed record Chunk(int X, int Y, int Width, int Height, uint[] Cells);

    private sealed record PendingChunks(TmxTileLayer Layer, List<Chunk> Chunks, string File);

    private List<Chunk> ReadChunks(TmxXml x)
    {
        var chunks = new List<Chunk>();
        // Read before entering the element, while the reader still stands on the tag that carries
        // the attributes.
        string? encoding = x.Attr("encoding");
        string? compression = encoding == "base64" ? x.Attr("compression") : null;
        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            if (x.R.Name != "chunk") { x.Skip(); continue; }
            int cx = x.Int("x"), cy = x.Int("y");
            int cw = x.RequiredInt("width", 1), ch = x.RequiredInt("height", 1);
            // The limit for one layer comes first, then the running total for the map, both before
            // ReadChunkData allocates anything.
            CheckCells(x, cw, ch);
            ReserveCells(x, (long)cw * ch, $"chunk ({cx}, {cy}) of {cw}×{ch} cells");
            // Chunks inherit the encoding of their <data>; XmlReader cannot see the parent's attributes here.
            chunks.Add(new Chunk(cx, cy, cw, ch, ReadChunkData(x, encoding, compression, cw * ch, $"chunk ({cx}, {cy})")));
        }
        return chunks;
    }

    /// <summary>
    /// Decodes one block of exactly count ids, for a whole finite layer and for a single chunk
    /// alike. 'what' names the block in messages.
    /// </summary>
    private uint[] ReadChunkData(TmxXml x, string? encoding, string? compression, int count, string what)
    {
        // Reading the content moves the reader on, so errors about the block use the line where it
        // starts.
        int line = x.Line;
        if (encoding is not (null or "csv" or "base64"))
            throw x.Error($"unknown encoding '{TmxXml.Clip(encoding)}' (expected csv, base64 or none)");
        var cells = new uint[count];
        if (encoding is null)
        {
            int n = 0;
            int depth = x.Enter();
            while (x.NextChild(depth))
            {
                // Surplus tiles are counted but not stored, so the message can give the true
                // number.
                if (x.R.Name == "tile") { uint gid = x.Gid("gid"); if (n < count) cells[n] = gid; n++; }
                x.Skip();
            }
            if (n != count) throw x.Error($"{what} has {n} tiles, expected {count}", line);
            return cells;
        }
        string text = x.ReadContent();
        try
        {
            if (encoding == "csv") TmxDataDecoder.DecodeCsv(text, cells);
            else TmxDataDecoder.DecodeBase64(text, compression, cells);
        }
        catch (TmxDataException e)
        {
            // A chunk is named in front of the problem, as in "chunk (16, 0): data has 255 tiles,
            // expected 256"; a whole layer's data needs no such prefix.
            throw x.Error(what == "data" ? e.Message : $"{what}: {e.Message}", line);
        }
        x.Leave();
        // CSV and base64 ids arrive with their flag bits. Only RotateHex120Bit is removed here;
        // the others stay in the cell, and CheckGids strips them just for its lookup.
        for (int i = 0; i < cells.Length; i++) cells[i] &= ~TmxGid.RotateHex120Bit;
        return cells;
    }

    /// <summary>Lays every chunked layer into one grid spanning the bounds of all chunks.</summary>
    private (int X, int Y, int Width, int Height) PlaceChunks(TmxXml x)
    {
        // The extreme start values give way to the first chunk, so minX still at long.MaxValue
        // afterwards means there were no chunks.
        long minX = long.MaxValue, minY = long.MaxValue, maxX = long.MinValue, maxY = long.MinValue;
        foreach (var p in _chunkedLayers)
            foreach (var c in p.Chunks)
            {
                minX = Math.Min(minX, c.X); minY = Math.Min(minY, c.Y);
                // The far edge is exclusive, and it is added up in long because X plus Width can
                // pass the int range. Chunks of 16×16 at (-16, 0) and (16, 0) give x from -16 to
                // 32, a width of 48 and an origin of (-16, 0).
                maxX = Math.Max(maxX, (long)c.X + c.Width); maxY = Math.Max(maxY, (long)c.Y + c.Height);
            }
        if (minX == long.MaxValue) return (0, 0, 0, 0);
        x.Element = "map";
        CheckCells(x, maxX - minX, maxY - minY);
        int w = (int)(maxX - minX), h = (int)(maxY - minY);
        // Counts tile layers without chunks as well, since they receive a grid of the full size
        // below.
        int tileLayers = _layers.Count(l => l is TmxTileLayer);
        // These cells come on top of those already counted for the chunks, whose arrays are still
        // held while the grids are filled.
        ReserveCells(x, (long)w * h * tileLayers, $"spreading its chunks over {w}×{h} cells in each of {tileLayers} tile layers");
        foreach (var p in _chunkedLayers)
        {
            // Chunks are copied row by row, shifted by the origin: a chunk at x = 16 with minX =
            // -16 starts in column 32. Where chunks overlap, the later one overwrites the earlier.
            var grid = new TileGrid(w, h);
            foreach (var c in p.Chunks)
                for (int row = 0; row < c.Height; row++)
                    c.Cells.AsSpan(row * c.Width, c.Width).CopyTo(grid.Row((int)(c.Y - minY + row)).Slice((int)(c.X - minX)));
            p.Layer.Grid = grid;
        }
        // Gives tile layers without chunks a grid of the common size, so that all tile layers of
        // the map match.
        foreach (var layer in _layers.OfType<TmxTileLayer>())
            if (layer.Grid.Width != w || layer.Grid.Height != h) layer.Grid = new TileGrid(w, h);
        // Both minimums come from int chunk positions, so these casts lose nothing.
        return ((int)minX, (int)minY, w, h);
    }

    // ---- checks once everything is read ----

    private void CheckGids(TmxXml x, TmxMap map)
    {
        _current = x;
        x.ObjectId = -1;
        foreach (var layer in map.Layers)
        {
            // The reader is past the layers by now, so the name and line for messages are taken
            // from the layer itself.
            x.Element = layer.ToString();
            int line = _layerLines.GetValueOrDefault(layer);
            if (layer is TmxTileLayer tiles)
            {
                var cells = tiles.Grid.Cells;
                // An empty range, so the first used cell always goes through the lookup. After
                // that, cells from the same tile set are passed by two comparisons.
                uint lastLo = 1, lastHi = 0; // the range of the tile set hit last
                for (int i = 0; i < cells.Length; i++)
                {
                    // The flag bits would put the id outside every range, so they are taken off
                    // first. An id of 0 is an empty cell.
                    uint gid = TmxGid.Clean(cells[i]);
                    if (gid == 0 || (gid >= lastLo && gid <= lastHi)) continue;
                    // The message gives map coordinates: with width 48 and origin (-16, 0), index
                    // 50 is cell (-14, 1).
                    if (!map.TryFindTile(gid, out int set, out _))
                        throw x.Error($"tile id {gid} at cell ({i % tiles.Width + map.OriginX}, {i / tiles.Width + map.OriginY}) belongs to no tile set{LastGid(map)}", line);
                    // A set with FirstGid 101 and 50 tiles gives the range 101 to 150, both ends
                    // included.
                    lastLo = (uint)map.Tilesets[set].FirstGid;
                    lastHi = lastLo + (uint)map.Tilesets[set].TileCount - 1;
                }
            }
            else if (layer is TmxObjectLayer objects)
            {
                foreach (var o in objects.Objects)
                    if (o.Gid != 0 && !map.TryFindTile(o.Gid, out _, out _))
                    {
                        // Set only for the failing object, so that the message names it.
                        x.ObjectId = o.Id;
                        throw x.Error($"tile object's id {o.Gid} belongs to no tile set{LastGid(map)}", line);
                    }
            }
        }
    }

    /// <summary>
    /// Adds the highest valid id to the message as a hint. The empty case is separate because Max
    /// throws on an empty sequence.
    /// </summary>
    private static string LastGid(TmxMap map) =>
        map.Tilesets.Count == 0 ? " (the map has none)" : $" (highest tile id is {map.Tilesets.Max(t => t.FirstGid + t.TileCount - 1)})";
}
