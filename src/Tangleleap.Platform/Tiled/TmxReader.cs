using System.Xml;

namespace Tangleleap.Platform.Tiled;

/// <summary>
/// Reads Tiled maps (.tmx) with their external tile sets (.tsx) and object templates (.tx). Every file
/// a map names is resolved relative to the file naming it and must lie inside
/// <see cref="TmxReadOptions.RootDirectory"/>. Any problem with the input is reported as a
/// <see cref="TmxException"/>.
/// </summary>
public static class TmxReader
{
    /// <summary>Reads the map file at <paramref name="path"/>.</summary>
    public static TmxMap ReadFile(string path, TmxReadOptions? options = null)
    {
        string full = Path.GetFullPath(path);
        var reader = new TmxDocumentReader(full, options ?? new TmxReadOptions());
        return reader.Run(() =>
        {
            if (!File.Exists(full)) throw new TmxException(reader.Display(full), "map", "file not found");
            reader.CheckFileSize(full);
            return File.OpenText(full);
        });
    }

    /// <summary>
    /// Reads a map given as text. <paramref name="path"/> says where the map lives: references resolve
    /// relative to it and messages name it; the file itself is not opened.
    /// </summary>
    public static TmxMap ReadText(string xml, string path, TmxReadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(xml);
        var reader = new TmxDocumentReader(Path.GetFullPath(path), options ?? new TmxReadOptions());
        return reader.Run(() =>
        {
            long limit = (options ?? new TmxReadOptions()).MaxFileBytes;
            if (xml.Length > limit)
                throw new TmxException(reader.Display(Path.GetFullPath(path)), "map", $"text is {xml.Length} characters, more than the limit of {limit}");
            return new StringReader(xml);
        });
    }

    /// <summary>Reads a map from a stream (left open); <paramref name="path"/> as for <see cref="ReadText"/>.</summary>
    public static TmxMap Read(Stream stream, string path, TmxReadOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(stream);
        var reader = new TmxDocumentReader(Path.GetFullPath(path), options ?? new TmxReadOptions());
        return reader.Run(() =>
        {
            long limit = (options ?? new TmxReadOptions()).MaxFileBytes;
            if (stream.CanSeek && stream.Length - stream.Position > limit)
                throw new TmxException(reader.Display(Path.GetFullPath(path)), "map", $"stream holds {stream.Length - stream.Position} bytes, more than the limit of {limit}");
            return new StreamReader(stream, leaveOpen: true);
        });
    }
}
