using System.Net;

namespace Tangleleap.Platform.Services.Downloads;

/// <summary>Why a bounded fetch gave nothing.</summary>
public sealed class FetchException : Exception
{
    public FetchException(string message, Exception? inner = null) : base(message, inner) { }
}

/// <summary>
/// Reads the bytes behind an address (http, https, file, or a plain absolute path) with a time limit and a size
/// cap, for everything the game takes from outside (remote parameters, promotion images). One owner for the limits,
/// so no reader of outside data can be made to wait forever or to fill the memory.
/// </summary>
public static class BoundedFetch
{
    /// <summary>The address as a URI the fetch accepts, or null with the reason.</summary>
    public static Uri? Resolve(string? address, out string reason)
    {
        reason = "";
        if (string.IsNullOrWhiteSpace(address)) { reason = "no address"; return null; }
        if (address.IndexOf('\0') >= 0) { reason = "the address holds a NUL character"; return null; }
        if (Path.IsPathFullyQualified(address) && !address.Contains("://", StringComparison.Ordinal))
            return new Uri(Path.GetFullPath(address));
        if (!Uri.TryCreate(address, UriKind.Absolute, out var uri)) { reason = "not an absolute address or path"; return null; }
        if (uri.Scheme is "http" or "https" or "file") return uri;
        reason = $"scheme '{uri.Scheme}' is not fetched";
        return null;
    }

    /// <summary>
    /// The bytes behind <paramref name="uri"/>: at most <paramref name="maxBytes"/>, within <paramref name="timeout"/>.
    /// </summary>
    /// <exception cref="FetchException">Unreachable, too slow, too large, an http status other than success, a missing file.</exception>
    public static async Task<byte[]> ReadAsync(Uri uri, long maxBytes, TimeSpan timeout, HttpClient? http = null, CancellationToken cancel = default)
    {
        using var cts = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        cts.CancelAfter(timeout);
        try
        {
            if (uri.IsFile) return await ReadFileAsync(uri.LocalPath, maxBytes, cts.Token).ConfigureAwait(false);
            if (http is null) throw new FetchException("no http client to fetch with");
            using var request = new HttpRequestMessage(HttpMethod.Get, uri);
            using var response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, cts.Token).ConfigureAwait(false);
            if (!response.IsSuccessStatusCode)
                throw new FetchException($"the server answered {(int)response.StatusCode} {response.ReasonPhrase}");
            if (response.Content.Headers.ContentLength is long announced && announced > maxBytes)
                throw new FetchException($"it is {announced} bytes, more than the {maxBytes} allowed");
            await using var stream = await response.Content.ReadAsStreamAsync(cts.Token).ConfigureAwait(false);
            return await ReadCappedAsync(stream, maxBytes, cts.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (!cancel.IsCancellationRequested)
        {
            throw new FetchException($"no answer within {timeout.TotalSeconds:0.###} s");
        }
        catch (HttpRequestException e)
        {
            throw new FetchException(e.StatusCode is HttpStatusCode code ? $"http {(int)code}: {e.Message}" : e.Message, e);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new FetchException(e.Message, e);
        }
    }

    private static async Task<byte[]> ReadFileAsync(string path, long maxBytes, CancellationToken cancel)
    {
        if (Directory.Exists(path)) throw new FetchException($"{path} is a folder");
        if (!File.Exists(path)) throw new FetchException($"{path}: no such file");
        await using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 16384, useAsync: true);
        return await ReadCappedAsync(stream, maxBytes, cancel).ConfigureAwait(false);
    }

    private static async Task<byte[]> ReadCappedAsync(Stream stream, long maxBytes, CancellationToken cancel)
    {
        using var buffer = new MemoryStream();
        var chunk = new byte[16384];
        while (true)
        {
            int n = await stream.ReadAsync(chunk, cancel).ConfigureAwait(false);
            if (n == 0) break;
            if (buffer.Length + n > maxBytes) throw new FetchException($"it is more than the {maxBytes} bytes allowed");
            buffer.Write(chunk, 0, n);
        }
        return buffer.ToArray();
    }
}
