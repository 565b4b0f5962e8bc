using System.Globalization;
using System.Xml;

namespace Tangleleap.Platform.Tiled;

/// <summary>
/// A streaming reader over one file (map, tile set or template) with the attribute parsing and error
/// reporting every part of the reader shares. Each element handler starts on its start tag and ends
/// after its end tag.
/// </summary>
internal sealed class TmxXml : IDisposable
{
    // Older editors write a <!DOCTYPE map SYSTEM "…map.dtd"> line. It is skipped unread: nothing it names is
    // fetched and no entity it declares is expanded (a reference to one is then an undeclared entity).
    private static readonly XmlReaderSettings Settings = new()
    {
        DtdProcessing = DtdProcessing.Ignore,
        XmlResolver = null,
        IgnoreComments = true,
        IgnoreProcessingInstructions = true,
        IgnoreWhitespace = true,
        CloseInput = true,
    };

    public TmxXml(TextReader text, string fullPath, string display)
    {
        R = XmlReader.Create(text, Settings);
        FullPath = fullPath;
        Display = display;
    }

    public XmlReader R { get; }
    public string FullPath { get; }

    /// <summary>The file as named in messages.</summary>
    public string Display { get; }

    /// <summary>The element being read, for messages: "map", "tileset 'x'", "layer 'y' (id 2)".</summary>
    public string Element { get; set; } = "map";

    /// <summary>Id of the object being read inside <see cref="Element"/>, or -1.</summary>
    public int ObjectId { get; set; } = -1;

    public int Line => R is IXmlLineInfo info ? info.LineNumber : 0;

    public string Describe() => ObjectId >= 0 ? $"object {ObjectId} in {Element}" : Element;

    public TmxException Error(string problem, int line = -1) => new(Display, Describe(), problem, line < 0 ? Line : line);

    public void Dispose() => R.Dispose();

    /// <summary>Moves to the root element and checks its name.</summary>
    public void Root(string name)
    {
        if (R.MoveToContent() != XmlNodeType.Element) throw Error("no root element");
        if (R.Name != name) throw Error($"root element is <{R.Name}>, expected <{name}>");
    }

    // ---- walking children ----
    //
    // XmlReader parses one node ahead when it leaves an element, so before leaving one the element
    // description goes back to the parent's: a fault in what follows is not blamed on the element
    // just finished.

    private (string Element, int ObjectId)[] _parents = new (string, int)[16];

    private void SaveParent(int depth)
    {
        if (depth >= _parents.Length) Array.Resize(ref _parents, depth * 2);
        _parents[depth] = (Element, ObjectId);
    }

    private void RestoreParent(int depth)
    {
        if (depth < _parents.Length && _parents[depth].Element is { } element)
            (Element, ObjectId) = (element, _parents[depth].ObjectId);
    }

    /// <summary>On a start tag: steps inside. Returns the element's depth, or -1 for an empty element (then consumed).</summary>
    public int Enter()
    {
        if (R.IsEmptyElement) { Leave(); return -1; }
        int depth = R.Depth;
        R.Read();
        return depth;
    }

    /// <summary>Moves to the next child element of the element entered at <paramref name="depth"/>;
    /// false once its end tag is consumed.</summary>
    public bool NextChild(int depth)
    {
        if (depth < 0) return false;
        while (true)
        {
            switch (R.NodeType)
            {
                case XmlNodeType.Element when R.Depth == depth + 1:
                    SaveParent(depth + 1);
                    return true;
                case XmlNodeType.EndElement when R.Depth == depth:
                    Leave();
                    return false;
            }
            if (!R.Read()) throw Error("unexpected end of file");
        }
    }

    /// <summary>Skips the current element with everything inside it.</summary>
    public void Skip()
    {
        RestoreParent(R.Depth);
        R.Skip();
    }

    /// <summary>On an end tag or an empty element: steps past it.</summary>
    public void Leave()
    {
        RestoreParent(R.Depth);
        R.Read();
    }

    /// <summary>
    /// The text inside the current element. Leaves the reader on its end tag (or on the empty element),
    /// so problems in the text can still be reported for this element; call <see cref="Leave"/> after.
    /// </summary>
    public string ReadContent()
    {
        if (R.IsEmptyElement) return "";
        int depth = R.Depth;
        R.Read();
        string text = "";
        System.Text.StringBuilder? more = null;
        while (!(R.NodeType == XmlNodeType.EndElement && R.Depth == depth))
        {
            switch (R.NodeType)
            {
                case XmlNodeType.Text or XmlNodeType.CDATA or XmlNodeType.SignificantWhitespace or XmlNodeType.Whitespace:
                    if (text.Length == 0) text = R.Value;
                    else (more ??= new System.Text.StringBuilder(text)).Append(R.Value);
                    break;
                case XmlNodeType.Element:
                    throw Error($"unexpected element <{R.Name}> inside text");
            }
            if (!R.Read()) throw Error("unexpected end of file");
        }
        return more?.ToString() ?? text;
    }

    // ---- attributes ----

    public string? Attr(string name) => R.GetAttribute(name);

    public string Str(string name, string fallback = "") => R.GetAttribute(name) ?? fallback;

    public int Int(string name, int fallback = 0)
    {
        string? s = R.GetAttribute(name);
        if (s is null) return fallback;
        if (!int.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v))
            throw Error($"attribute '{name}' is not a whole number: '{Clip(s)}'");
        return v;
    }

    public int RequiredInt(string name, int min)
    {
        if (R.GetAttribute(name) is null) throw Error($"attribute '{name}' is missing");
        int v = Int(name);
        if (v < min) throw Error($"attribute '{name}' is {v}, must be at least {min}");
        return v;
    }

    public float Float(string name, float fallback = 0) => FloatOrNull(name) ?? fallback;

    public float? FloatOrNull(string name)
    {
        string? s = R.GetAttribute(name);
        if (s is null) return null;
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw Error($"attribute '{name}' is not a number: '{Clip(s)}'");
        return v;
    }

    /// <summary>A 0/1 (or false/true) attribute.</summary>
    public bool? FlagOrNull(string name) => R.GetAttribute(name) switch
    {
        null => null,
        "1" or "true" => true,
        "0" or "false" => false,
        var s => throw Error($"attribute '{name}' is not 0 or 1: '{Clip(s)}'"),
    };

    public bool Flag(string name, bool fallback) => FlagOrNull(name) ?? fallback;

    /// <summary>A raw global id attribute (flip bits kept, the hexagonal bit cleared); 0 when missing.</summary>
    public uint Gid(string name)
    {
        string? s = R.GetAttribute(name);
        if (s is null) return 0;
        if (!uint.TryParse(s, NumberStyles.None, CultureInfo.InvariantCulture, out uint v))
            throw Error($"attribute '{name}' is not a tile id: '{Clip(s)}'");
        return v & ~TmxGid.RotateHex120Bit;
    }

    public TmxColor? Color(string name)
    {
        string? s = R.GetAttribute(name);
        if (string.IsNullOrEmpty(s)) return null;
        if (!TmxColor.TryParse(s, out var c)) throw Error($"attribute '{name}' is not a colour: '{Clip(s)}'");
        return c;
    }

    public static string Clip(string s) => s.Length <= 40 ? s : s[..40] + "…";
}
