using System.Collections.Concurrent;
using System.Globalization;
using System.Net.Http.Headers;
using System.Text;
using System.Text.Json;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Storage;

namespace Tangleleap.Platform.Services.Analytics;

/// <summary>Where the events go and the limits of their queue and of the collector's batches.</summary>
public sealed record AnalyticsOptions
{
    /// <summary>Folder of the event log (<see cref="LocalAnalyticsService.LogFileName"/>) and the collector's position.</summary>
    public string Folder { get; init; } = "";

    /// <summary>An http(s) address the events are posted to in batches; none when null.</summary>
    public Uri? Collector { get; init; }

    /// <summary>Events waiting to be written at most; beyond it new events are dropped and counted in the log.</summary>
    public int QueueCapacity { get; init; } = 10_000;

    /// <summary>Events in one post to the collector at most.</summary>
    public int BatchSize { get; init; } = 100;

    /// <summary>A post that has not been answered by then counts as failed.</summary>
    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>The wait after the first failed post; it doubles with each failure in a row up to <see cref="RetryMax"/>.</summary>
    public TimeSpan RetryFirst { get; init; } = TimeSpan.FromSeconds(2);

    public TimeSpan RetryMax { get; init; } = TimeSpan.FromMinutes(5);
}

/// <summary>
/// The desktop's analytics: every event is appended as one JSON line (<c>{"name":…,"time":…,"params":{…}}</c>) to
/// <see cref="LogFileName"/> in the data folder by a background writer, and, when a collector is set, posted from
/// that file in batches (newline-separated JSON, <c>application/x-ndjson</c>) with retries.
/// </summary>
/// <remarks>
/// <para>Logging only queues the event; the caller never waits for the disk or the network. <see cref="Flush"/>
/// waits until what was logged is on disk, so it survives a kill from then on. The file is the collector's queue:
/// the position up to which the collector took the events is kept in <see cref="PositionFileName"/> (written whole
/// after each accepted batch), so a batch cut short by a kill is sent again at the next start rather than lost.</para>
/// <para>A collector that refuses a batch for good (a 4xx answer other than 408 and 429) is not asked again with it:
/// the batch is skipped with a log line and stays in the local log.</para>
/// </remarks>
public sealed class LocalAnalyticsService : IAnalyticsService, IDisposable
{
    public const string LogFileName = "analytics.jsonl";
    public const string PositionFileName = "analytics.sent";

    private readonly AnalyticsOptions _options;
    private readonly Log _log;
    private readonly HttpClient? _http;
    private readonly ConcurrentQueue<object> _queue = new();
    private readonly SemaphoreSlim _wake = new(0);
    private readonly SemaphoreSlim _uploadWake = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Thread _writer;
    private readonly Task? _uploader;
    private int _queued;
    private int _dropped;
    private bool _writeFailed;
    private bool _disposed;

    public LocalAnalyticsService(AnalyticsOptions options, Log log, HttpClient? http = null)
    {
        _options = options ?? throw new ArgumentNullException(nameof(options));
        if (string.IsNullOrWhiteSpace(options.Folder)) throw new ArgumentException("the analytics folder is not set", nameof(options));
        _log = log ?? throw new ArgumentNullException(nameof(log));
        LogPath = Path.Combine(options.Folder, LogFileName);
        PositionPath = Path.Combine(options.Folder, PositionFileName);
        _writer = new Thread(WriteLoop) { IsBackground = true, Name = "analytics writer" };
        _writer.Start();
        if (options.Collector is not null)
        {
            _http = http ?? throw new ArgumentException("a collector needs an http client", nameof(http));
            _uploader = Task.Run(UploadLoopAsync);
        }
    }

    /// <summary>Path of the event log.</summary>
    public string LogPath { get; }

    /// <summary>Path of the file that keeps how far the collector has taken the log.</summary>
    public string PositionPath { get; }

    /// <summary>Events dropped because the queue was full.</summary>
    public int DroppedCount => Volatile.Read(ref _dropped);

    /// <summary>Batches the collector accepted in this process.</summary>
    public int BatchesSent { get; private set; }

    public void LogEvent(string name) => Enqueue(new AnalyticsEvent(name, null, 0, DateTime.UtcNow));

    public void LogEvent(string name, string parameter, int value) => Enqueue(new AnalyticsEvent(name, parameter, value, DateTime.UtcNow));

    private void Enqueue(AnalyticsEvent e)
    {
        if (_disposed) return;
        if (Interlocked.Increment(ref _queued) > _options.QueueCapacity)
        {
            Interlocked.Decrement(ref _queued);
            if (Interlocked.Increment(ref _dropped) == 1)
                _log.Warning($"analytics: the queue of {_options.QueueCapacity} events is full; events are dropped (counted) until it drains");
            return;
        }
        _queue.Enqueue(e);
        _wake.Release();
    }

    public bool Flush(TimeSpan timeout)
    {
        if (_disposed) return true;
        var done = new TaskCompletionSource<bool>(TaskCreationOptions.RunContinuationsAsynchronously);
        _queue.Enqueue(done);
        _wake.Release();
        return done.Task.Wait(timeout) && done.Task.Result;
    }

    /// <summary>One JSON line of an event (no line break inside).</summary>
    public static string FormatLine(AnalyticsEvent e)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer))
        {
            w.WriteStartObject();
            w.WriteString("name", e.Name);
            w.WriteString("time", e.Time.ToUniversalTime().ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture));
            if (e.Parameter is not null)
            {
                w.WriteStartObject("params");
                w.WriteNumber(e.Parameter, e.Value);
                w.WriteEndObject();
            }
            w.WriteEndObject();
        }
        return Encoding.UTF8.GetString(buffer.ToArray());
    }

    private void WriteLoop()
    {
        FileStream? file = null;
        try
        {
            while (true)
            {
                try { _wake.Wait(_stop.Token); }
                catch (OperationCanceledException) { }
                bool wrote = false;
                while (_queue.TryDequeue(out var item))
                {
                    if (item is AnalyticsEvent e)
                    {
                        Interlocked.Decrement(ref _queued);
                        file ??= OpenLog();
                        if (file is null) continue;
                        if (!TryWrite(file, Encoding.UTF8.GetBytes(FormatLine(e) + "\n"))) { file.Dispose(); file = null; }
                        else wrote = true;
                    }
                    else if (item is TaskCompletionSource<bool> flush)
                    {
                        bool ok = !_writeFailed;
                        if (file is not null)
                        {
                            try { file.Flush(flushToDisk: true); }
                            catch (IOException) { ok = false; }
                        }
                        flush.TrySetResult(ok);
                    }
                }
                if (wrote)
                {
                    try { file!.Flush(); } catch (IOException) { }
                    _uploadWake.Release();
                }
                if (_stop.IsCancellationRequested && _queue.IsEmpty) break;
            }
        }
        finally
        {
            try { file?.Flush(flushToDisk: true); } catch (IOException) { }
            file?.Dispose();
        }
    }

    private FileStream? OpenLog()
    {
        try
        {
            Directory.CreateDirectory(_options.Folder);
            var f = new FileStream(LogPath, FileMode.Append, FileAccess.Write, FileShare.ReadWrite, 4096);
            // A line cut short by a kill in an earlier run is ended, so the next event starts a line of its own.
            if (f.Length > 0 && LastByte(LogPath) != '\n') f.WriteByte((byte)'\n');
            if (_writeFailed) _log.Info("analytics: the event log can be written again");
            _writeFailed = false;
            return f;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(e);
            return null;
        }
    }

    private static int LastByte(string path)
    {
        using var r = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
        if (r.Length == 0) return -1;
        r.Seek(-1, SeekOrigin.End);
        return r.ReadByte();
    }

    private bool TryWrite(FileStream file, byte[] line)
    {
        try { file.Write(line); return true; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            ReportWriteFailure(e);
            return false;
        }
    }

    private void ReportWriteFailure(Exception e)
    {
        if (_writeFailed) return;
        _writeFailed = true;
        _log.Warning($"analytics: the event log {PathText.Short(LogPath)} cannot be written ({e.Message}); events are lost until it can");
    }

    // ---- the collector ----

    private async Task UploadLoopAsync()
    {
        TimeSpan wait = _options.RetryFirst;
        bool failing = false;
        while (!_stop.IsCancellationRequested)
        {
            var (body, count, end) = ReadBatch();
            if (count == 0)
            {
                try { await _uploadWake.WaitAsync(TimeSpan.FromSeconds(5), _stop.Token).ConfigureAwait(false); }
                catch (OperationCanceledException) { break; }
                continue;
            }
            var outcome = await PostAsync(body).ConfigureAwait(false);
            if (outcome is PostOutcome.Accepted or PostOutcome.Refused)
            {
                if (outcome == PostOutcome.Refused)
                    _log.Warning($"analytics: the collector refused a batch of {count} events for good; they stay in the local log only");
                else BatchesSent++;
                SavePosition(end);
                if (failing) _log.Info("analytics: the collector takes events again");
                failing = false;
                wait = _options.RetryFirst;
                continue;
            }
            if (!failing) _log.Warning($"analytics: posting to {_options.Collector} failed; retrying with growing waits (the events are kept)");
            failing = true;
            try { await Task.Delay(wait, _stop.Token).ConfigureAwait(false); }
            catch (OperationCanceledException) { break; }
            wait = TimeSpan.FromTicks(Math.Min(wait.Ticks * 2, _options.RetryMax.Ticks));
        }
    }

    private enum PostOutcome { Accepted, Refused, Failed }

    private async Task<PostOutcome> PostAsync(byte[] body)
    {
        try
        {
            using var cts = CancellationTokenSource.CreateLinkedTokenSource(_stop.Token);
            cts.CancelAfter(_options.RequestTimeout);
            using var content = new ByteArrayContent(body);
            content.Headers.ContentType = new MediaTypeHeaderValue("application/x-ndjson");
            using var response = await _http!.PostAsync(_options.Collector, content, cts.Token).ConfigureAwait(false);
            int code = (int)response.StatusCode;
            if (code is >= 200 and < 300) return PostOutcome.Accepted;
            if (code is >= 400 and < 500 && code != 408 && code != 429) return PostOutcome.Refused;
            return PostOutcome.Failed;
        }
        catch (Exception e) when (e is HttpRequestException or OperationCanceledException or IOException)
        {
            return PostOutcome.Failed;
        }
    }

    /// <summary>Up to a batch of whole lines after the kept position: the body, the event count and the new position.</summary>
    private (byte[] Body, int Count, long End) ReadBatch()
    {
        long start = ReadPosition();
        try
        {
            if (!File.Exists(LogPath)) return (Array.Empty<byte>(), 0, start);
            using var f = new FileStream(LogPath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            if (start > f.Length) start = 0; // the log was replaced by a shorter one
            f.Seek(start, SeekOrigin.Begin);
            using var body = new MemoryStream();
            var line = new MemoryStream();
            int count = 0;
            long end = start;
            int b;
            while (count < _options.BatchSize && (b = f.ReadByte()) >= 0)
            {
                if (b != '\n') { line.WriteByte((byte)b); continue; }
                end = f.Position;
                if (line.Length > 0)
                {
                    line.WriteTo(body);
                    body.WriteByte((byte)'\n');
                    count++;
                }
                line.SetLength(0);
            }
            return (body.ToArray(), count, end);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (Array.Empty<byte>(), 0, start);
        }
    }

    private long ReadPosition()
    {
        try
        {
            if (File.Exists(PositionPath)
                && long.TryParse(File.ReadAllText(PositionPath).Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out long p))
                return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
        return 0;
    }

    private void SavePosition(long position)
    {
        try { AtomicFile.Write(PositionPath, Encoding.ASCII.GetBytes(position.ToString(CultureInfo.InvariantCulture))); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Warning($"analytics: the collector's position cannot be kept ({e.Message}); a batch may be sent twice");
        }
    }

    /// <summary>Writes what is queued, stops the writer and the collector's loop.</summary>
    public void Dispose()
    {
        if (_disposed) return;
        Flush(TimeSpan.FromSeconds(5));
        _disposed = true;
        _stop.Cancel();
        _wake.Release();
        _writer.Join(TimeSpan.FromSeconds(5));
        try { _uploader?.Wait(TimeSpan.FromSeconds(2)); } catch (AggregateException) { }
    }
}
