using Tangleleap.Platform.Diagnostics;

namespace Tangleleap.Platform.Services.Downloads;

/// <summary>A downloaded picture: the PNG bytes as they came, and its size.</summary>
public sealed record DownloadedImage(byte[] Png, int Width, int Height);

/// <summary>Downloads pictures from outside addresses.</summary>
public interface IImageDownloader
{
    /// <summary>The PNG behind <paramref name="address"/>; fails (never with a half picture) when it cannot be had.</summary>
    /// <exception cref="FetchException">Unreachable, too slow, too large, or not a PNG.</exception>
    Task<DownloadedImage> DownloadAsync(string address);
}

/// <summary>
/// Downloads over http(s) or from file addresses with a time limit and a size cap; only a well-formed PNG is
/// handed on.
/// </summary>
public sealed class ImageDownloader : IImageDownloader
{
    private readonly HttpClient? _http;

    public ImageDownloader(HttpClient? http, TimeSpan? timeout = null, long maxBytes = 2 * 1024 * 1024)
    {
        _http = http;
        Timeout = timeout ?? TimeSpan.FromSeconds(15);
        MaxBytes = maxBytes;
    }

    public TimeSpan Timeout { get; }
    public long MaxBytes { get; }

    public async Task<DownloadedImage> DownloadAsync(string address)
    {
        var uri = BoundedFetch.Resolve(address, out string reason) ?? throw new FetchException(reason);
        byte[] bytes = await BoundedFetch.ReadAsync(uri, MaxBytes, Timeout, _http).ConfigureAwait(false);
        if (!PngCheck.IsPng(bytes, out int w, out int h, out string why)) throw new FetchException(why);
        return new DownloadedImage(bytes, w, h);
    }
}

/// <summary>A downloader for tests: answers from a table of addresses, or fails.</summary>
public sealed class FakeImageDownloader : IImageDownloader
{
    public Dictionary<string, byte[]> Images { get; } = new(StringComparer.Ordinal);
    public List<string> Requested { get; } = new();

    public Task<DownloadedImage> DownloadAsync(string address)
    {
        lock (Requested) Requested.Add(address);
        if (!Images.TryGetValue(address, out var bytes)) return Task.FromException<DownloadedImage>(new FetchException($"{address}: not found"));
        if (!PngCheck.IsPng(bytes, out int w, out int h, out string why)) return Task.FromException<DownloadedImage>(new FetchException(why));
        return Task.FromResult(new DownloadedImage(bytes, w, h));
    }
}
