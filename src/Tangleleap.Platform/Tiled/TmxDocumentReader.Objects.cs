/*
 * Reads objects, the templates they build on, and the custom properties that maps, layers, tile
 * sets, tiles and objects carry. ReadObject takes most values from the element first, then from
 * the template's object, then from a default. LoadTemplate reads a .tx file by calling ReadObject
 * on its object and caches the result by full path; MapTemplateGid then renumbers the template's
 * tile id for the map, which can append to _tilesets. The Read methods expect to stand on an
 * element's start tag and take its attributes before they enter or skip it.
 */
using System.Globalization;
using System.Numerics;

namespace Tangleleap.Platform.Tiled;

internal sealed partial class TmxDocumentReader
{
    /// <summary>A parsed .tx file: its object and the tile set its gid refers to.</summary>
    private sealed record Template(string Path, TmxObject Object, TmxTileset? Tileset);

    private static readonly Vector2[] NoPoints = [];

    private TmxObject ReadObject(TmxXml x)
    {
        int id = x.Int("id");
        // Set before anything can fail, so that an error raised while reading names this object;
        // the finally block clears it again.
        x.ObjectId = id;
        try
        {
            string? templateRef = x.Attr("template");
            // The template is read through its own TmxXml, so x stays on this object and its
            // attributes can still be read afterwards.
            Template? template = templateRef is null ? null : LoadTemplate(x, templateRef);
            var proto = template?.Object;

            string name = x.Attr("name") ?? proto?.Name ?? "";
            string type = x.Attr("type") ?? x.Attr("class") ?? proto?.Type ?? "";
            // Position is the one placement value with no template fallback; it belongs to the
            // object placed in the map.
            float px = x.Float("x"), py = x.Float("y");
            // Null means the attribute is absent, so an explicit 0 in the map still overrides the
            // template's value.
            float width = x.FloatOrNull("width") ?? proto?.Width ?? 0;
            float height = x.FloatOrNull("height") ?? proto?.Height ?? 0;
            float rotation = x.FloatOrNull("rotation") ?? proto?.Rotation ?? 0;
            bool visible = x.FlagOrNull("visible") ?? proto?.Visible ?? true;
            uint gid = x.Gid("gid");
            // The template's tile id counts from the template's own firstgid and would mean
            // another tile in the map, so it is renumbered. An id given on the object itself is
            // already the map's.
            if (gid == 0 && proto is { RawGid: not 0 }) gid = MapTemplateGid(template!, proto.RawGid);

            // Stays null until a child element names a shape, which lets the template's shape
            // apply only when the object gives none. With several shape children the last one
            // wins.
            TmxObjectShape? shape = null;
            Vector2[]? points = null;
            TmxText? text = null;
            var properties = TmxProperties.Empty;
            int depth = x.Enter();
            while (x.NextChild(depth))
            {
                switch (x.R.Name)
                {
                    case "properties": properties = ReadProperties(x); break;
                    case "ellipse": shape = TmxObjectShape.Ellipse; x.Skip(); break;
                    case "point": shape = TmxObjectShape.Point; x.Skip(); break;
                    case "polygon": shape = TmxObjectShape.Polygon; points = ReadPoints(x); break;
                    case "polyline": shape = TmxObjectShape.Polyline; points = ReadPoints(x); break;
                    case "text": shape = TmxObjectShape.Text; text = ReadObjectText(x); break;
                    default: x.Skip(); break;
                }
            }
            // A tile id outranks a shape child, so an object with both is a Tile.
            if (gid != 0) shape = TmxObjectShape.Tile;
            shape ??= proto?.Shape ?? TmxObjectShape.Rectangle;
            if (shape is TmxObjectShape.Polygon or TmxObjectShape.Polyline)
                points ??= proto?.Points as Vector2[] ?? NoPoints;
            // The template's text is used only when the object has no text element; the two are
            // not mixed field by field.
            if (shape == TmxObjectShape.Text) text ??= proto?.Text;
            if (proto is not null) properties = proto.Properties.MergedWith(properties);

            return new TmxObject(id, name, type, px, py, width, height, rotation, visible, gid, shape.Value,
                points ?? NoPoints, text, properties, template?.Path, _tileWidth, _tileHeight);
        }
        finally
        {
            // Runs on failure too, so later errors in this file are not pinned on this object.
            x.ObjectId = -1;
        }
    }

    /// <summary>
    /// Turns "0,0 16,0 16,8" into three vectors; an empty list gives an empty array.
    /// </summary>
    private Vector2[] ReadPoints(TmxXml x)
    {
        string s = x.Str("points");
        x.Skip();
        var list = new List<Vector2>();
        foreach (var pair in s.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            int comma = pair.IndexOf(',');
            // The split is at the first comma and NumberStyles.Float allows no thousands
            // separators, so "1,2,3" fails on "2,3" instead of being read as a number.
            if (comma < 0
                || !float.TryParse(pair.AsSpan(0, comma), NumberStyles.Float, CultureInfo.InvariantCulture, out float px)
                || !float.TryParse(pair.AsSpan(comma + 1), NumberStyles.Float, CultureInfo.InvariantCulture, out float py))
                throw x.Error($"point '{TmxXml.Clip(pair)}' is not 'x,y'");
            list.Add(new Vector2(px, py));
        }
        return list.ToArray();
    }

    private static TmxText ReadObjectText(TmxXml x)
    {
        string font = x.Str("fontfamily", "sans-serif");
        int size = x.Int("pixelsize", 16);
        bool wrap = x.Flag("wrap", false), bold = x.Flag("bold", false), italic = x.Flag("italic", false);
        bool underline = x.Flag("underline", false), strikeout = x.Flag("strikeout", false);
        // Opaque black when the element gives no colour.
        var color = x.Color("color") ?? new TmxColor(255, 0, 0, 0);
        string halign = x.Str("halign", "left"), valign = x.Str("valign", "top");
        // Reading the content moves the reader off the start tag, so the attributes above have to
        // be taken first.
        string content = x.ReadContent();
        x.Leave();
        return new TmxText(content, font, size, wrap, color, bold, italic, underline, strikeout, halign, valign);
    }

    // ---- templates ----

    private Template LoadTemplate(TmxXml from, string reference)
    {
        var file = OpenReferenced(from, reference, "template");
        // The file has been opened by now even on a cache hit, and only InFile would dispose it,
        // so it is closed here.
        if (_templates.TryGetValue(file.FullPath, out var cached)) { file.Dispose(); return cached; }
        var template = InFile(file, t =>
        {
            t.Element = "template";
            t.Root("template");
            TmxTileset? tileset = null;
            TmxObject? obj = null;
            int depth = t.Enter();
            while (t.NextChild(depth))
            {
                switch (t.R.Name)
                {
                    case "tileset":
                        {
                            int firstGid = t.RequiredInt("firstgid", 1);
                            string? source = t.Attr("source");
                            // An embedded set gets its first id while it is read. An external one
                            // comes from a cache shared with the map and is given this template's
                            // firstgid through WithFirstGid.
                            tileset = source is null ? ReadTilesetBody(t, firstGid, null) : LoadExternalTileset(t, source).WithFirstGid(firstGid);
                            // ReadTilesetBody has already consumed an embedded element; a
                            // reference still has to be skipped.
                            if (source is not null) t.Skip();
                            // ReadTilesetBody renames the element used in messages, so the name is
                            // put back for what follows.
                            t.Element = "template";
                            break;
                        }
                    case "object":
                        // This also ends recursion: a template is cached only once it is fully
                        // read, so one that named itself would otherwise be loaded without end.
                        if (t.Attr("template") is not null) throw t.Error("a template cannot use another template");
                        obj = ReadObject(t);
                        break;
                    default: t.Skip(); break;
                }
            }
            if (obj is null) throw t.Error("template has no <object>");
            // Checked after the loop because the tile set may follow the object. MapTemplateGid
            // relies on it, as it uses Tileset without a null test.
            if (obj.RawGid != 0 && (tileset is null || !tileset.Contains(obj.Gid)))
                throw t.Error($"tile id {obj.Gid} of the template's object belongs to no tile set of the template");
            return new Template(t.FullPath, obj, tileset);
        });
        _templates[file.FullPath] = template;
        return template;
    }

    /// <summary>Turns a template's tile id (of the template's own tile set) into one of the map,
    /// adding that tile set to the map when the map does not have it yet.</summary>
    private uint MapTemplateGid(Template template, uint rawGid)
    {
        var set = template.Tileset!;
        TmxTileset? mapSet = null;
        // Sets are matched by the full path of their .tsx file, so a template reuses the map's own
        // numbering where the map already names that file.
        if (set.Source is not null)
            foreach (var s in _tilesets)
                if (s.Source == set.Source) { mapSet = s; break; }
        if (mapSet is null)
        {
            // The first id above every range in use: with sets 1 to 100 and 101 to 150 it is 151,
            // and with no sets it is 1.
            int next = 1;
            foreach (var s in _tilesets) next = Math.Max(next, s.FirstGid + s.TileCount);
            mapSet = set.WithFirstGid(next);
            _tilesets.Add(mapSet);
        }
        uint flags = rawGid & TmxGid.FlagMask;
        // With a template firstgid of 1 and a map set starting at 101, id 5 becomes local 4 and
        // then 105. The flag bits are taken off for the arithmetic and put back at the end.
        uint local = TmxGid.Clean(rawGid) - (uint)set.FirstGid;
        return ((uint)mapSet.FirstGid + local) | flags;
    }

    // ---- properties ----

    /// <param name="nesting">How many class properties this list sits inside; bounded, so that a file of
    /// classes nested thousands deep is refused instead of exhausting the stack.</param>
    private TmxProperties ReadProperties(TmxXml x, int nesting = 0)
    {
        // Created on the first property, so elements without any share TmxProperties.Empty.
        List<TmxProperty>? list = null;
        int depth = x.Enter();
        while (x.NextChild(depth))
        {
            if (x.R.Name == "property") (list ??= new()).Add(ReadProperty(x, nesting));
            else x.Skip();
        }
        return list is null ? TmxProperties.Empty : new TmxProperties(list.ToArray());
    }

    private TmxProperty ReadProperty(TmxXml x, int nesting)
    {
        string name = x.Str("name");
        string typeName = x.Str("type", "string");
        string? propertyType = x.Attr("propertytype");
        string? valueAttribute = x.Attr("value");
        var type = typeName switch
        {
            "string" => TmxPropertyType.String,
            "int" => TmxPropertyType.Int,
            "float" => TmxPropertyType.Float,
            "bool" => TmxPropertyType.Bool,
            "color" => TmxPropertyType.Color,
            "file" => TmxPropertyType.File,
            "object" => TmxPropertyType.Object,
            "class" => TmxPropertyType.Class,
            _ => throw x.Error($"property '{name}' has unknown type '{TmxXml.Clip(typeName)}'"),
        };

        if (type == TmxPropertyType.Class)
        {
            // Tested before entering the element. The outermost list has nesting 0, so with a
            // limit of 2 a class inside a class is accepted and a third level is refused.
            if (nesting >= _options.MaxPropertyDepth)
                throw x.Error($"property '{TmxXml.Clip(name)}': class properties nested deeper than {_options.MaxPropertyDepth}");
            TmxProperties members = TmxProperties.Empty;
            int depth = x.Enter();
            while (x.NextChild(depth))
            {
                if (x.R.Name == "properties") members = ReadProperties(x, nesting + 1);
                else x.Skip();
            }
            // A class carries its members instead of a value; for the other types the members are
            // null.
            return new TmxProperty(name, type, "", propertyType, 0, 0, default, members);
        }

        // Multi-line strings are written as element text instead of a value attribute.
        bool fromContent = valueAttribute is null;
        string value = valueAttribute ?? x.ReadContent();
        // With a value attribute the element is finished here. With element text it is left only
        // at the end, after the value has been checked.
        if (!fromContent) x.Skip();

        // Filled according to the type: Int and Object set integer and number, Float sets number
        // alone, and Bool sets integer to 1 or 0. String and File keep just the text.
        long integer = 0;
        double number = 0;
        TmxColor color = default;
        switch (type)
        {
            case TmxPropertyType.Int:
            case TmxPropertyType.Object:
                if (!long.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out integer))
                    throw x.Error($"property '{name}' of type {typeName} is not a whole number: '{TmxXml.Clip(value)}'");
                number = integer;
                break;
            case TmxPropertyType.Float:
                if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out number))
                    throw x.Error($"property '{name}' of type float is not a number: '{TmxXml.Clip(value)}'");
                break;
            case TmxPropertyType.Bool:
                // The match is case-sensitive, so "True" is refused.
                integer = value switch
                {
                    "true" or "1" => 1,
                    "false" or "0" => 0,
                    _ => throw x.Error($"property '{name}' of type bool is not true or false: '{TmxXml.Clip(value)}'"),
                };
                break;
            case TmxPropertyType.Color:
                // An empty value counts as a colour not set and leaves the default, with all four
                // channels 0.
                if (value.Length > 0 && !TmxColor.TryParse(value, out color))
                    throw x.Error($"property '{name}' of type color is not a colour: '{TmxXml.Clip(value)}'");
                break;
        }
        if (fromContent) x.Leave();
        return new TmxProperty(name, type, value, propertyType, integer, number, color, null);
    }
}
