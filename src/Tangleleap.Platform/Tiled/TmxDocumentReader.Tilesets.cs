/*
 * Reads tile sets, embedded in the map or a template or kept in .tsx files, along with their tiles
 * and images. ReadMapTileset and LoadTemplate both end in ReadTilesetBody, going through
 * LoadExternalTileset when a source is named. An external set is read once with first id 0 and
 * cached by full path, and each user then gives it its own first id. ReadTilesetBody collects the
 * children first and works out missing column and tile counts afterwards, since those depend on
 * the image.
 */
namespace Tangleleap.Platform.Tiled;

internal sealed partial class TmxDocumentReader
{
    /// <summary>A &lt;tileset&gt; of the map: embedded, or naming a .tsx file.</summary>
    private void ReadMapTileset(TmxXml x)
    {
        int firstGid = x.RequiredInt("firstgid", 1);
        // Names the set by its first id for errors raised before ReadTilesetBody knows its name,
        // or while an external file is being opened.
        x.Element = $"tileset (firstgid {firstGid})";
        string? source = x.Attr("source");
        var set = source is null ? ReadTilesetBody(x, firstGid, null) : LoadExternalTileset(x, source).WithFirstGid(firstGid);
        // For an external set the body was read from the other file, so this element is still
        // unread here.
        if (source is not null) x.Skip();
        _tilesets.Add(set);
    }

    /// <summary>Reads (once per read) the .tsx file <paramref name="source"/> names, relative to the current file.</summary>
    private TmxTileset LoadExternalTileset(TmxXml from, string source)
    {
        var file = OpenReferenced(from, source, "tile set");
        // The path is known only once the file is opened, so a cache hit has to close it again.
        if (_externalTilesets.TryGetValue(file.FullPath, out var cached)) { file.Dispose(); return cached; }
        var set = InFile(file, t =>
        {
            t.Element = "tileset";
            t.Root("tileset");
            // One level of reference only, so two files cannot name each other in a circle.
            if (t.Attr("source") is not null) throw t.Error("a tile set file cannot name another tile set file");
            // First id 0 keeps the cached set free of any one user's numbering. The path becomes
            // its Source, by which MapTemplateGid recognises the same set in map and template.
            return ReadTilesetBody(t, 0, t.FullPath);
        });
        _externalTilesets[file.FullPath] = set;
        return set;
    }

    private TmxTileset ReadTilesetBody(TmxXml x, int firstGid, string? sourcePath)
    {
        string name = x.Str("name");
        x.Element = $"tileset '{name}'";
        int tileWidth = x.RequiredInt("tilewidth", 1);
        int tileHeight = x.RequiredInt("tileheight", 1);
        int spacing = x.Int("spacing"), margin = x.Int("margin");
        if (spacing < 0 || margin < 0) throw x.Error("spacing and margin cannot be negative");
        // Null means not given, which is kept apart from an explicit 0 because only a missing
        // count is worked out below.
        int? columns = x.Attr("columns") is null ? null : x.Int("columns");
        int? tileCount = x.Attr("tilecount") is null ? null : x.Int("tilecount");
        if (columns < 0 || tileCount < 0) throw x.Error("columns and tilecount cannot be negative");
        int offsetX = 0, offsetY = 0;
        TmxImage? image = null;
        var properties = TmxProperties.Empty;
        var tiles = new Dictionary<int, TmxTile>();

        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            switch (x.R.Name)
            {
                case "tileoffset":
                    offsetX = x.Int("x");
                    offsetY = x.Int("y");
                    x.Skip();
                    break;
                case "image": image = ReadImage(x); break;
                case "properties": properties = ReadProperties(x); break;
                case "tile":
                    var tile = ReadTile(x);
                    // A repeated id replaces the earlier tile.
                    tiles[tile.Id] = tile;
                    break;
                default: x.Skip(); break;
            }
        }

        // The size matters only when a count is missing. ReadImage has already tried the PNG
        // header; this second try also yields the reason that goes into the message.
        if (image is not null && (columns is null || tileCount is null) && (image.Width <= 0 || image.Height <= 0))
        {
            // Older files leave the counts and the image size out; the counts then follow from the image itself.
            var size = TmxPng.TryReadSize(image.Source, out string problem);
            if (size is null)
                throw x.Error($"tile set image '{Path.GetFileName(image.Source)}' gives no width and height and the tile set no columns and tilecount; {problem}");
            image = image with { Width = size.Value.Width, Height = size.Value.Height };
        }
        if (image is not null)
        {
            // Adding one spacing makes up for the last tile, which has none after it. For 16-pixel
            // tiles, margin 2, spacing 1 and width 275 this is (275 - 4 + 1) / 17 = 16. A partial
            // tile at the edge is dropped.
            int fitX = (image.Width - 2 * margin + spacing) / (tileWidth + spacing);
            int fitY = (image.Height - 2 * margin + spacing) / (tileHeight + spacing);
            columns ??= Math.Max(0, fitX);
            // Uses the declared columns when there are any, and only the rows come from the image.
            // The clamp turns the negative fit of an image smaller than its margins into 0.
            tileCount ??= columns.Value * Math.Max(0, fitY);
            // A tile is located in the image by dividing its id by the column count, so tiles
            // without columns have no place.
            if (columns == 0 && tileCount > 0)
                throw x.Error("tile set with an image has no columns (give 'columns' or the image width)");
        }
        int count = tileCount ?? 0;
        foreach (var id in tiles.Keys)
        {
            if (id < 0) throw x.Error($"tile id {id} is negative");
            // The count must reach past the highest id: three tiles with ids 0, 3 and 7 give 8.
            // With a shared image the count stays as declared or worked out.
            if (image is null) count = Math.Max(count, id + 1); // image collections may have gaps
        }
        return new TmxTileset(firstGid, name, sourcePath, tileWidth, tileHeight, spacing, margin,
            columns ?? 0, count, offsetX, offsetY, image, properties, tiles);
    }

    private TmxTile ReadTile(TmxXml x)
    {
        int id = x.Int("id");
        // Takes the type attribute first and falls back to class.
        string type = x.Attr("type") ?? x.Str("class");
        var properties = TmxProperties.Empty;
        TmxAnimationFrame[] animation = [];
        TmxImage? image = null;
        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            switch (x.R.Name)
            {
                case "properties": properties = ReadProperties(x); break;
                case "image": image = ReadImage(x); break;
                case "animation":
                    {
                        var frames = new List<TmxAnimationFrame>();
                        int d = x.Enter();
                        while (x.NextChild(d))
                        {
                            if (x.R.Name == "frame")
                            {
                                int tileId = x.Int("tileid"), duration = x.Int("duration");
                                if (tileId < 0 || duration < 0) throw x.Error($"animation frame of tile {id} has a negative tile id or duration");
                                frames.Add(new TmxAnimationFrame(tileId, duration));
                            }
                            // Frames are consumed here as well, since only their attributes have
                            // been read.
                            x.Skip();
                        }
                        animation = frames.ToArray();
                        break;
                    }
                default: x.Skip(); break;
            }
        }
        return new TmxTile(id, type, properties, animation, image);
    }

    private TmxImage? ReadImage(TmxXml x)
    {
        string? source = x.Attr("source");
        int width = x.Int("width"), height = x.Int("height");
        var trans = x.Color("trans");
        // The attributes are already copied, so the element can be consumed before the early
        // return below.
        x.Skip();
        if (string.IsNullOrEmpty(source)) return null; // embedded image data is not supported; nothing to point at
        // Relative to the file that holds the element, so an image in a .tsx file is found from
        // that file and not from the map.
        string full = ResolveImage(x, source);
        // A size left out is taken from the PNG header where that can be read; where it cannot, it stays 0 and only
        // a tile set that needs it to count its tiles refuses it.
        if ((width <= 0 || height <= 0) && TmxPng.TryReadSize(full, out _) is { } size) (width, height) = size;
        return new TmxImage(full, width, height, trans);
    }
}
