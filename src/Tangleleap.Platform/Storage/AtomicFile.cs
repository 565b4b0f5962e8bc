namespace Tangleleap.Platform.Storage;

/// <summary>
/// Writes a whole file so that a reader (or the next start after a kill) finds either the old content or the new
/// one, never half of it: the bytes go to a temporary file beside it, reach the disk, and replace the file in one
/// rename.
/// </summary>
public static class AtomicFile
{
    /// <exception cref="IOException">The folder refuses the write (full, read-only).</exception>
    /// <exception cref="UnauthorizedAccessException">The folder or file may not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes)
    {
        string temp = path + ".tmp-" + Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            using (var f = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
        }
        catch
        {
            try { File.Delete(temp); } catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
            throw;
        }
    }
}
