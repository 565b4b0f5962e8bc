using System.Security.Cryptography;
using System.Text;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services.Downloads;

/// <summary>
/// A folder of downloaded pictures named by an outside id ("Apps/" and "AppsPromotion/" of the data folder). The id
/// never reaches the file system as a path: an id made only of letters, digits, '_', '-' and '.' (not starting with a
/// dot, at most 64 characters, not a device name) is the file name as it is; any other id (one with '/', '\', "..",
/// spaces, control or other characters, or an over-long one) is encoded as "~" followed by a hash of it, so it still
/// caches but can never name a path outside the folder.
/// </summary>
public sealed class ImageCache
{
    public const int MaxPlainIdLength = 64;
    private static readonly string[] DeviceNames = { "CON", "PRN", "AUX", "NUL", "COM1", "COM2", "COM3", "COM4", "COM5", "COM6", "COM7", "COM8", "COM9", "LPT1", "LPT2", "LPT3", "LPT4", "LPT5", "LPT6", "LPT7", "LPT8", "LPT9" };

    /// <param name="folder">Absolute path of the cache folder (made when the first picture is kept).</param>
    public ImageCache(string folder)
    {
        Folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder));
    }

    /// <summary>The cache folder for <paramref name="subfolder"/> of the data folder's files ("Apps").</summary>
    public static ImageCache In(DataFolder data, string subfolder) => new(data.GetFilePath(subfolder));

    public string Folder { get; }

    /// <summary>Whether the id is used as the file name unchanged.</summary>
    public static bool IsPlainId(string? id)
    {
        if (string.IsNullOrEmpty(id) || id.Length > MaxPlainIdLength || id[0] == '.') return false;
        foreach (char c in id)
            if (!(c is >= 'a' and <= 'z' or >= 'A' and <= 'Z' or >= '0' and <= '9' or '_' or '-' or '.')) return false;
        if (id.Contains("..", StringComparison.Ordinal)) return false;
        string stem = id.Split('.')[0];
        return !DeviceNames.Contains(stem, StringComparer.OrdinalIgnoreCase);
    }

    /// <summary>The file name kept for <paramref name="id"/> (without the folder), ".png" included.</summary>
    public static string FileNameOf(string? id)
    {
        if (IsPlainId(id)) return id + ".png";
        byte[] hash = SHA256.HashData(Encoding.UTF8.GetBytes(id ?? ""));
        return "~" + Convert.ToHexStringLower(hash.AsSpan(0, 16)) + ".png";
    }

    /// <summary>The full path of <paramref name="id"/>'s picture; always a file directly inside <see cref="Folder"/>.</summary>
    public string PathOf(string? id)
    {
        string path = Path.GetFullPath(Path.Combine(Folder, FileNameOf(id)));
        if (!string.Equals(Path.GetDirectoryName(path), Folder, StringComparison.Ordinal))
            throw new InvalidOperationException("a cache name left its folder"); // cannot happen with the names above
        return path;
    }

    public bool Contains(string? id) => File.Exists(PathOf(id));

    /// <summary>Keeps <paramref name="png"/> for <paramref name="id"/>, replacing any earlier picture whole.</summary>
    /// <exception cref="IOException">The folder refuses the write.</exception>
    /// <exception cref="UnauthorizedAccessException">The folder may not be written.</exception>
    public string Store(string? id, ReadOnlySpan<byte> png)
    {
        Directory.CreateDirectory(Folder);
        string path = PathOf(id);
        AtomicFile.Write(path, png);
        return path;
    }

    /// <summary>The kept picture of <paramref name="id"/> when it is there and still a PNG; null otherwise.</summary>
    public byte[]? Load(string? id, long maxBytes = 2 * 1024 * 1024)
    {
        string path = PathOf(id);
        try
        {
            var info = new FileInfo(path);
            if (!info.Exists || info.Length > maxBytes) return null;
            byte[] bytes = File.ReadAllBytes(path);
            return PngCheck.IsPng(bytes, out _, out _, out _) ? bytes : null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
