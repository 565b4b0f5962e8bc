/*
 * Turns one byte array into a damaged variant for feeding to JSON or XML readers. Mutate runs one
 * to four rounds, and each round passes the previous result to MutateOnce, which draws one
 * operation: a format-blind byte edit, a regex edit on the decoded text, or for JSON an edit of
 * the parsed node tree. Operations that find nothing to change hand back the array they received,
 * so a variant can equal its input. Randomness comes from the single Random passed along, so
 * adding, removing or reordering a draw, or resizing a value table, changes what existing seeds
 * produce.
 */
using System.Globalization;
using System.IO.Compression;
using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;

namespace ProofChild;

/// <summary>
/// Makes hostile variants of a sound input, reproducibly from a seeded random source: byte flips, truncation,
/// duplicated slices, deep nesting, huge and odd numbers, values of the wrong type, nulls, removed or repeated parts,
/// and for maps tile data replaced by base64 zlib "bombs" that inflate far beyond the layer.
/// </summary>
public static class Mutator
{
    /// <summary>
    /// Any value other than Json takes the XML branch in MutateOnce.
    /// </summary>
    public enum Kind { Json, Xml }

    /// <summary>
    /// Kept as text because several entries, such as NaN and 0x7fffffff, are not legal JSON numbers
    /// and can only be spliced in as characters. Many sit just past a type's limit: 2147483648 is
    /// int.MaxValue + 1, 4294967296 is 2^32, 1e309 overflows a double, and 16777217 is the first
    /// whole number a float cannot hold.
    /// </summary>
    private static readonly string[] HugeNumbers =
    {
        "1e309", "-1e309", "1e-400", "99999999999999999999999", "-9223372036854775809", "2147483648", "-2147483649",
        "4294967296", "NaN", "Infinity", "-0", "0.0000000000000000000001", "1" + new string('0', 400), "0x7fffffff", "1.5",
        "-1", "0", "65537", "16777217",
    };

    /// <summary>
    /// Each entry must be valid JSON: JsonStructuralOnce parses them, and a JsonException from
    /// there is not among the exceptions JsonStructural catches, so it would escape Mutate.
    /// </summary>
    private static readonly string[] JsonValues =
    {
        "null", "true", "false", "\"\"", "\"text\"", "{}", "[]", "[null]", "{\"x\":null}", "0", "-1", "1e309", "\"\\u0000\"",
        "\"" + new string('w', 5000) + "\"", "[1,2,3]", "{\"\":\"\"}",
    };

    private static readonly string[] XmlValues =
    {
        "", " ", "-1", "0", "abc", "1e9", "NaN", "99999999999999999999", "2147483647", "-2147483648", "4294967295", "1.5",
        "../../../etc/passwd", "/etc/passwd", "base64", "zlib", "gzip", "zstd", "csv", "&amp;", "\u0000", "true", "#zz",
        "#ff00ff00", "orthogonal", "isometric", "1", "65536",
    };

    /// <summary>One variant of <paramref name="input"/>; the same (input, random state) gives the same bytes.</summary>
    public static byte[] Mutate(byte[] input, Kind kind, Random r)
    {
        // Seven times in ten there is one round, otherwise two to four.
        int rounds = r.Next(10) < 7 ? 1 : r.Next(2, 5);
        byte[] data = input;
        for (int i = 0; i < rounds; i++) data = MutateOnce(data, kind, r);
        return data;
    }

    /// <summary>
    /// Of the twelve equal draws, JSON spends five on JsonStructural, and XML spends four on
    /// XmlAttribute and one on XmlElement.
    /// </summary>
    private static byte[] MutateOnce(byte[] data, Kind kind, Random r)
    {
        switch (r.Next(12))
        {
            case 0: return FlipBytes(data, r);
            case 1: return Truncate(data, r);
            case 2: return Duplicate(data, r);
            case 3: return kind == Kind.Json ? JsonNest(data, r) : XmlNest(data, r);
            case 4: return ReplaceNumber(data, r);
            case 5:
            case 6:
            case 7: return kind == Kind.Json ? JsonStructural(data, r) : XmlAttribute(data, r);
            case 8: return kind == Kind.Json ? JsonStructural(data, r) : XmlElement(data, r);
            case 9: return kind == Kind.Json ? JsonTextual(data, r) : XmlData(data, r);
            case 10: return kind == Kind.Json ? JsonStructural(data, r) : XmlAttribute(data, r);
            default: return Splice(data, r);
        }
    }

    private static byte[] FlipBytes(byte[] data, Random r)
    {
        if (data.Length == 0) return data;
        // The caller's array may be the original input, so the edits go to a copy.
        var copy = (byte[])data.Clone();
        int n = r.Next(1, 9);
        for (int i = 0; i < n; i++)
        {
            int at = r.Next(copy.Length);
            // Flips one bit, writes any byte, writes a character with meaning in JSON or XML
            // syntax, or writes 0x80 to 0xFF, which is invalid UTF-8 when it stands alone among
            // ASCII. Positions may repeat within one call.
            copy[at] = r.Next(4) switch
            {
                0 => (byte)(copy[at] ^ (1 << r.Next(8))),
                1 => (byte)r.Next(256),
                2 => (byte)"<>\"'{}[],:=&/\\0-9"[r.Next(17)],
                _ => (byte)(0x80 + r.Next(128)),
            };
        }
        return copy;
    }

    /// <summary>
    /// The kept length runs from 0 to Length - 1, so at least one byte is lost and the result may
    /// be empty.
    /// </summary>
    private static byte[] Truncate(byte[] data, Random r) => data.Length == 0 ? data : data[..r.Next(data.Length)];

    private static byte[] Duplicate(byte[] data, Random r)
    {
        if (data.Length < 2) return data;
        // The slice is 1 to 4095 bytes, clipped at the end of the data. With ABCD, from 1, length
        // 2, one copy and at 0, the result is BCABCD.
        int from = r.Next(data.Length), length = Math.Min(r.Next(1, 4096), data.Length - from);
        // One time in four the slice is inserted 2 to 199 times, which can add roughly 800 KB.
        int times = r.Next(4) == 0 ? r.Next(2, 200) : 1;
        int at = r.Next(data.Length);
        var slice = data.AsSpan(from, length).ToArray();
        var output = new List<byte>(data.Length + length * times);
        output.AddRange(data.AsSpan(0, at).ToArray());
        for (int i = 0; i < times; i++) output.AddRange(slice);
        output.AddRange(data.AsSpan(at).ToArray());
        return output.ToArray();
    }

    private static byte[] Splice(byte[] data, Random r)
    {
        if (data.Length < 2) return data;
        // Removes the bytes from index from up to but not including to. With 10 bytes, from 3 and
        // to 7, bytes 3 to 6 go and 6 remain. When both are equal nothing is removed, and the last
        // byte survives in every case.
        int from = r.Next(data.Length), to = r.Next(from, data.Length);
        return [.. data.AsSpan(0, from).ToArray(), .. data.AsSpan(to).ToArray()];
    }

    private static byte[] ReplaceNumber(byte[] data, Random r)
    {
        // Decoding turns invalid UTF-8 from an earlier round into U+FFFD, so the bytes written
        // back can differ outside the replaced number too.
        string text = Encoding.UTF8.GetString(data);
        // Matches digits anywhere, including in names and strings: in XML, the text utf-8 offers
        // -8 as a number.
        var numbers = Regex.Matches(text, @"-?\d+(\.\d+)?([eE][+-]?\d+)?");
        if (numbers.Count == 0) return data;
        var m = numbers[r.Next(numbers.Count)];
        return Encoding.UTF8.GetBytes(text[..m.Index] + HugeNumbers[r.Next(HugeNumbers.Length)] + text[(m.Index + m.Length)..]);
    }

    // ---- JSON ----

    private static byte[] JsonNest(byte[] data, Random r)
    {
        // The three ranges are equally likely. The 256 levels that JsonStructuralOnce accepts fall
        // inside the second, so a later structural round on a deeper result falls back to
        // JsonTextual.
        int depth = r.Next(3) switch { 0 => r.Next(10, 40), 1 => r.Next(100, 2000), _ => r.Next(10000, 200000) };
        bool objects = r.Next(2) == 0;
        var sb = new StringBuilder();
        for (int i = 0; i < depth; i++) sb.Append(objects ? "{\"a\":" : "[");
        sb.Append('1');
        for (int i = 0; i < depth; i++) sb.Append(objects ? '}' : ']');
        return JsonReplaceValue(data, r, sb.ToString());
    }

    private static byte[] JsonReplaceValue(byte[] data, Random r, string value)
    {
        // A value's place: after a colon or at the start of an array element.
        string text = Encoding.UTF8.GetString(data);
        // Works on text, so it also serves documents that no longer parse. A property name after a
        // comma matches as well: {"a":1,"b":2} offers 1, "b" and 2.
        var places = Regex.Matches(text, @"(?<=[:\[,]\s*)(""(?:[^""\\]|\\.)*""|-?\d[\d.eE+-]*|true|false|null)");
        // With no place to put it, the value becomes the whole document.
        if (places.Count == 0) return Encoding.UTF8.GetBytes(value);
        var m = places[r.Next(places.Count)];
        return Encoding.UTF8.GetBytes(text[..m.Index] + value + text[(m.Index + m.Length)..]);
    }

    private static byte[] JsonTextual(byte[] data, Random r)
    {
        string text = Encoding.UTF8.GetString(data);
        switch (r.Next(5))
        {
            case 0: return JsonReplaceValue(data, r, JsonValues[r.Next(JsonValues.Length)]);
            case 1: // a repeated field
                var fields = Regex.Matches(text, @"""[A-Za-z_]\w*""\s*:\s*(""[^""]*""|-?\d[\d.eE+-]*|true|false|null)");
                if (fields.Count == 0) return data;
                var f = fields[r.Next(fields.Count)];
                // Puts a copy in front of the chosen field, so {"id":1} becomes {"id":1,"id":1}.
                return Encoding.UTF8.GetBytes(text[..f.Index] + f.Value + "," + text[f.Index..]);
            case 2: return Encoding.UTF8.GetBytes("\uFEFF" + text);
            case 3: return Encoding.UTF8.GetBytes(text.Replace("\"", r.Next(2) == 0 ? "'" : "\"\""));
            default: return Encoding.UTF8.GetBytes(r.Next(2) == 0 ? "null" : text + text);
        }
    }

    private static byte[] JsonStructural(byte[] data, Random r)
    {
        // Earlier rounds may have left text the node model refuses (a repeated name, say): then a textual change.
        try { return JsonStructuralOnce(data, r); }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException or FormatException) { return JsonTextual(data, r); }
    }

    /// <summary>
    /// Parses the document, picks one non-null node, changes it through its parent and writes the
    /// whole tree back, which also drops comments and the original spacing.
    /// </summary>
    private static byte[] JsonStructuralOnce(byte[] data, Random r)
    {
        JsonNode? root;
        // Comments and trailing commas are tolerated so that such input still reaches the
        // structural edits; text that fails to parse gets a textual change instead.
        try { root = JsonNode.Parse(data, documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true, MaxDepth = 256 }); }
        catch (Exception) { return JsonTextual(data, r); }
        // A document that is just the literal null parses to a null reference and has no node to
        // pick.
        if (root is null) return data;
        var nodes = new List<JsonNode>();
        Collect(root, nodes);
        var target = nodes[r.Next(nodes.Count)];
        var parent = target.Parent;
        // Built before the operation is chosen, so it may go unused. JSON cannot write infinity,
        // so a table number that does not parse to a finite double gives way to 1e300. The
        // wrapping case clones the target because a JsonNode can have only one parent.
        JsonNode? replacement = r.Next(6) switch
        {
            0 => null,
            1 => JsonValue.Create(HugeNumbers[r.Next(HugeNumbers.Length)].Length > 0 && double.TryParse(HugeNumbers[r.Next(HugeNumbers.Length)], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d) ? d : 1e300),
            2 => JsonNode.Parse(JsonValues[r.Next(JsonValues.Length)]),
            3 => JsonValue.Create(r.Next(2) == 0 ? long.MaxValue : int.MinValue),
            4 => target.DeepClone() is var c && r.Next(2) == 0 ? new JsonArray(c) : new JsonObject { ["x"] = c },
            _ => JsonValue.Create("wrong"),
        };
        switch (parent)
        {
            case JsonObject o:
                string name = target.GetPropertyName();
                // A quarter of the draws remove the field, a quarter add an unknown one beside it,
                // and half overwrite its value.
                int op = r.Next(4);
                if (op == 0) o.Remove(name);
                else if (op == 1) o["unknown_" + r.Next(100).ToString(CultureInfo.InvariantCulture)] = replacement;
                else o[name] = replacement;
                break;
            case JsonArray a:
                int index = target.GetElementIndex();
                // Same odds as for objects, except that the second case appends 1 to 299 clones of
                // the element.
                int aop = r.Next(4);
                if (aop == 0) a.RemoveAt(index);
                else if (aop == 1) { for (int i = 0, n = r.Next(1, 300); i < n; i++) a.Add(target.DeepClone()); }
                else a[index] = replacement;
                break;
            default:
                // The root has no parent, so choosing it replaces the whole document.
                return Encoding.UTF8.GetBytes(replacement?.ToJsonString() ?? "null");
        }
        return Encoding.UTF8.GetBytes(root.ToJsonString());
    }

    /// <summary>
    /// Lists the node before its children. Null members are not nodes and are left out, so they are
    /// never chosen as the target. Enumerating an object with repeated names throws
    /// ArgumentException, which JsonStructural handles. The parse limit bounds the recursion.
    /// </summary>
    private static void Collect(JsonNode node, List<JsonNode> into)
    {
        into.Add(node);
        if (node is JsonObject o) foreach (var (_, v) in o) { if (v is not null) Collect(v, into); }
        else if (node is JsonArray a) foreach (var v in a) { if (v is not null) Collect(v, into); }
    }

    // ---- XML ----

    private static byte[] XmlAttribute(byte[] data, Random r)
    {
        string text = Encoding.UTF8.GetString(data);
        // The match includes the one whitespace character before the name, which is why the
        // replacements start with a space and removal leaves no gap.
        var attributes = Regex.Matches(text, @"\s([A-Za-z_:][\w:.-]*)=""([^""]*)""");
        if (attributes.Count == 0) return data;
        var m = attributes[r.Next(attributes.Count)];
        string replacement = r.Next(5) switch
        {
            0 => "",                                                     // the attribute removed
            1 => m.Value + m.Value,                                      // repeated
            2 => $" {m.Groups[1].Value}=\"{HugeNumbers[r.Next(HugeNumbers.Length)]}\"",
            _ => $" {m.Groups[1].Value}=\"{XmlValues[r.Next(XmlValues.Length)]}\"",
        };
        return Encoding.UTF8.GetBytes(text[..m.Index] + replacement + text[(m.Index + m.Length)..]);
    }

    private static byte[] XmlElement(byte[] data, Random r)
    {
        string text = Encoding.UTF8.GetString(data);
        // Treats each line as a unit without parsing, so removing or repeating one can leave tags
        // unbalanced.
        var lines = text.Split('\n').ToList();
        if (lines.Count < 3) return data;
        // Starts at 1 so that the first line, where an XML declaration would stand, keeps its
        // place.
        int at = r.Next(1, lines.Count);
        switch (r.Next(4))
        {
            case 0: lines.RemoveAt(at); break;
            case 1: for (int i = 0, n = r.Next(1, 50); i < n; i++) lines.Insert(at, lines[at]); break;
            case 2: lines.Insert(at, "<!DOCTYPE map [<!ENTITY a \"aaaaaaaaaa\"><!ENTITY b \"&a;&a;&a;&a;&a;&a;&a;&a;\">]>"); break;
            default: lines.Insert(at, r.Next(2) == 0 ? "<properties><property name=\"x\" type=\"int\" value=\"zz\"/></properties>" : "<object id=\"-5\" x=\"1e308\" y=\"NaN\" width=\"-3\" height=\"0\"/>"); break;
        }
        return Encoding.UTF8.GetBytes(string.Join('\n', lines));
    }

    private static byte[] XmlNest(byte[] data, Random r)
    {
        string text = Encoding.UTF8.GetString(data);
        // Nests in front of the first layer, or failing that just before the last closing tag,
        // which keeps the new elements inside the root of a well-formed document.
        int at = text.IndexOf("<layer", StringComparison.Ordinal);
        if (at < 0) at = text.LastIndexOf("</", StringComparison.Ordinal);
        if (at < 0) return data;
        int depth = r.Next(2) == 0 ? r.Next(10, 100) : r.Next(1000, 100000);
        string open = r.Next(3) switch { 0 => "<group>", 1 => "<properties><property name=\"p\" type=\"class\">", _ => "<x>" };
        // Must pair with the choice above, since equal counts of matching tags keep the nesting
        // balanced. The properties form adds two element levels per step.
        string close = open switch { "<group>" => "</group>", "<x>" => "</x>", _ => "</property></properties>" };
        var sb = new StringBuilder(text.Length + depth * (open.Length + close.Length));
        sb.Append(text, 0, at);
        for (int i = 0; i < depth; i++) sb.Append(open);
        for (int i = 0; i < depth; i++) sb.Append(close);
        sb.Append(text, at, text.Length - at);
        return Encoding.UTF8.GetBytes(sb.ToString());
    }

    /// <summary>
    /// 64 &lt;&lt; 20 is 67,108,864 bytes. Each bomb is compressed on first use and then reused, so
    /// runs that never draw one do not pay for it.
    /// </summary>
    private static readonly Lazy<string> Bomb = new(() => Compressed(64 << 20, zlib: true));
    private static readonly Lazy<string> GzipBomb = new(() => Compressed(64 << 20, zlib: false));

    /// <summary><paramref name="bytes"/> zero bytes compressed, as base64 (a few tens of kilobytes for 64 MiB).</summary>
    private static string Compressed(int bytes, bool zlib)
    {
        using var buffer = new MemoryStream();
        // The compressor must be disposed before the buffer is read, because closing it writes the
        // final block and checksum.
        using (Stream z = zlib ? new ZLibStream(buffer, CompressionLevel.SmallestSize, true) : new GZipStream(buffer, CompressionLevel.SmallestSize, true))
        {
            var zeros = new byte[1 << 20];
            // Writes whole 1 MiB chunks, 64 of them for 64 << 20; a remainder below 1 MiB would be
            // dropped.
            for (int i = 0; i < bytes / zeros.Length; i++) z.Write(zeros);
        }
        return Convert.ToBase64String(buffer.ToArray());
    }

    private static byte[] XmlData(byte[] data, Random r)
    {
        string text = Encoding.UTF8.GetString(data);
        // Singleline lets the match cross line breaks, and the lazy group stops at the first
        // closing tag. Only blocks with exactly this opening tag qualify, so one already changed
        // to base64 is not picked again.
        var blocks = Regex.Matches(text, @"<data encoding=""csv"">(.*?)</data>", RegexOptions.Singleline);
        if (blocks.Count == 0) return data;
        var m = blocks[r.Next(blocks.Count)];
        // Beyond the bombs, the cases reach different stages of a reader: text that is not base64,
        // valid base64 holding random bytes instead of a zlib stream, uncompressed bytes of
        // arbitrary length (0 to 3999), and 0 to 19,999 odd numbers as CSV.
        string data2 = r.Next(6) switch
        {
            0 => $"<data encoding=\"base64\" compression=\"zlib\">{Bomb.Value}</data>",
            1 => $"<data encoding=\"base64\" compression=\"gzip\">{GzipBomb.Value}</data>",
            2 => "<data encoding=\"base64\" compression=\"zlib\">eJzt wrong base64 ==</data>",
            3 => $"<data encoding=\"base64\" compression=\"zlib\">{Convert.ToBase64String(RandomBytes(r, r.Next(1, 2000)))}</data>",
            4 => $"<data encoding=\"base64\">{Convert.ToBase64String(RandomBytes(r, r.Next(0, 4000)))}</data>",
            _ => "<data encoding=\"csv\">" + string.Join(',', Enumerable.Range(0, r.Next(0, 20000)).Select(_ => HugeNumbers[r.Next(HugeNumbers.Length)])) + "</data>",
        };
        return Encoding.UTF8.GetBytes(text[..m.Index] + data2 + text[(m.Index + m.Length)..]);
    }

    /// <summary>
    /// Fills from the shared Random, so the payload repeats with the seed.
    /// </summary>
    private static byte[] RandomBytes(Random r, int n)
    {
        var b = new byte[n];
        r.NextBytes(b);
        return b;
    }
}
