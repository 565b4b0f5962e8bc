using System.Collections;
using System.Globalization;
using System.Text.Json;
using Tangleleap.Foundation;
using Tangleleap.Platform.Core;
using Tangleleap.Platform.Services;
using Tangleleap.Platform.Services.Downloads;

namespace Tangleleap.Services;

/// <summary>
/// The promotion list: turns the remote promotion JSON into the list of promoted apps (leaving out the installed
/// ones), caches their icons under "Apps/" of the data folder, and is shared by every promotion widget.
/// </summary>
/// <remarks>
/// <para>The JSON comes from outside, so it is bounded: at most <see cref="MaxTextLength"/> characters and
/// <see cref="MaxApps"/> apps (the rest are left out with a log line), a score above <see cref="MaxScore"/> counts as
/// <see cref="MaxScore"/> and one below 0 as 0 (the weighted pick list holds an entry per point, so an unbounded score
/// could fill the memory). Text that is not a JSON array leaves the list as it was, with one log line.</para>
/// <para>Ids name the cached files only through <see cref="ImageCache"/>, which never lets one become a path.</para>
/// </remarks>
public sealed class GetAppPromotion : PersistentSingleton<GetAppPromotion>
{
    public const int MaxTextLength = 256 * 1024;
    public const int MaxApps = 50;
    public const int MaxScore = 1000;
    public const string IconFolder = "Apps";
    public const string PopupFolder = "AppsPromotion";

    public List<AppPromotionData> listAppData = new();

    /// <summary>Icon downloads started and not yet finished (tests wait on it).</summary>
    public int PendingDownloads { get; private set; }

    /// <summary>
    /// Rebuilds <see cref="listAppData"/> from <paramref name="data"/>. An element without a required key, or with a
    /// score that is not a whole number, stops the conversion there (the apps before it stay); returns false then or
    /// when the text is refused.
    /// </summary>
    public bool ConvertDataToAppData(string data)
    {
        if (string.IsNullOrEmpty(data)) return true;
        var log = Engine.Log;
        log.Info(data.Length > 500 ? data[..500] + "…" : data);
        if (data.Length > MaxTextLength)
        {
            log.Warning($"promotion: the list is {data.Length} characters, more than the {MaxTextLength} allowed; the earlier list stays");
            return false;
        }
        JsonDocument doc;
        try { doc = JsonDocument.Parse(data, new JsonDocumentOptions { MaxDepth = 8 }); }
        catch (JsonException e)
        {
            log.Warning($"promotion: the list is not JSON ({e.Message}); the earlier list stays");
            return false;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Array)
            {
                log.Warning($"promotion: the list must be a JSON array, not {doc.RootElement.ValueKind}; the earlier list stays");
                return false;
            }
            listAppData.Clear();
            int index = 0;
            foreach (var element in doc.RootElement.EnumerateArray())
            {
                if (index == MaxApps)
                {
                    log.Warning($"promotion: only the first {MaxApps} apps of the list are used");
                    break;
                }
                if (!TryRead(element, out var app, out string problem))
                {
                    log.Warning($"promotion: app {index} of the list {problem}; the apps after it are left out");
                    return false;
                }
                if (!IsAppInstalled(app.package)) listAppData.Add(app);
                StartCoroutine(IEDownloadImage(app.image, app.id));
                index++;
            }
        }
        return true;
    }

    private static readonly string[] Required = { "name", "link", "image", "id", "package", "score" };

    private static bool TryRead(JsonElement e, out AppPromotionData app, out string problem)
    {
        app = new AppPromotionData();
        problem = "";
        if (e.ValueKind != JsonValueKind.Object) { problem = "is not an object"; return false; }
        foreach (var key in Required)
            if (!e.TryGetProperty(key, out _)) { problem = $"has no \"{key}\""; return false; }
        app.name = Text(e, "name");
        app.link = Text(e, "link");
        app.image = Text(e, "image");
        app.fullImage = e.TryGetProperty("full_image", out _) ? Text(e, "full_image") : "";
        app.id = Text(e, "id");
        app.package = Text(e, "package");
        string score = Text(e, "score");
        if (!long.TryParse(score, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long s))
        {
            problem = $"has a score \"{(score.Length > 40 ? score[..40] : score)}\" that is not a whole number";
            return false;
        }
        app.score = (int)Math.Clamp(s, 0, MaxScore);
        return true;
    }

    // Each value in its string form: a string as it is, anything else as its JSON text.
    private static string Text(JsonElement e, string key)
    {
        var v = e.GetProperty(key);
        return v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : v.GetRawText();
    }

    /// <summary>Whether the app with <paramref name="bundleID"/> is installed; a failed query counts as not.</summary>
    public bool IsAppInstalled(string bundleID)
    {
        Engine.Log.Info(" ********LaunchOtherApp ");
        try { return OutsideServices.Of(Engine).InstalledApps.IsInstalled(bundleID); }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            Engine.Log.Info("exception" + e.Message);
            return false;
        }
    }

    /// <summary>The cache of <paramref name="folder"/> ("Apps" or "AppsPromotion"), or null without a data folder.</summary>
    public static ImageCache? CacheOf(Engine engine, string folder) =>
        OutsideServices.Of(engine).Files is { } files ? ImageCache.In(files, folder) : null;

    /// <summary>Downloads one icon into the "Apps" cache; a failed download keeps nothing.</summary>
    public IEnumerator IEDownloadImage(string url, string id)
    {
        var cache = CacheOf(Engine, IconFolder);
        var downloader = OutsideServices.Of(Engine).Images;
        if (cache is null || downloader is null) yield break;
        Engine.Log.Info(url);
        PendingDownloads++;
        var task = Download(downloader, url);
        yield return new WaitUntil(() => task.IsCompleted);
        PendingDownloads--;
        if (task.Result is not { } image) yield break;
        Engine.Log.Info("Download done: " + id);
        TryStore(Engine, cache, id, image.Png);
    }

    /// <summary>The download's picture, or null (with a log line) when it failed; never throws.</summary>
    public static async Task<DownloadedImage?> Download(IImageDownloader downloader, string address)
    {
        try { return await downloader.DownloadAsync(PromotionAddress.Resolve(address)).ConfigureAwait(false); }
        catch (FetchException e)
        {
            Engine.CurrentOrNull?.Log.Info($"promotion: {Short(address)}: {e.Message}");
            return null;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            return null;
        }
    }

    /// <summary>Keeps a picture in a cache; a folder that refuses it costs one log line.</summary>
    public static string? TryStore(Engine engine, ImageCache cache, string id, byte[] png)
    {
        try { return cache.Store(id, png); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Warning($"promotion: the picture of '{Short(id)}' cannot be kept in {cache.Folder} ({e.Message})");
            return null;
        }
    }

    private static string Short(string s) => s.Length > 80 ? s[..80] + "…" : s;
}

/// <summary>Where a promotion picture address leads: absolute addresses as they are, relative ones beside the remote parameters' source.</summary>
public static class PromotionAddress
{
    /// <summary>The address the downloader is given for <paramref name="address"/>.</summary>
    public static string Resolve(string address)
    {
        if (string.IsNullOrWhiteSpace(address) || Uri.TryCreate(address, UriKind.Absolute, out _) || Path.IsPathFullyQualified(address))
            return address;
        var baseUri = Engine.CurrentOrNull is { } e ? OutsideServices.Of(e).RemoteConfigBase : null;
        if (baseUri is null) return address;
        // A relative address names a picture beside the source, never one above it.
        if (address.Replace('\\', '/').Split('/').Contains("..")) return address;
        return new Uri(baseUri, address).ToString();
    }
}
