/*
 * Checks the analytics service from its log file of JSON lines to its upload to an HTTP collector.
 * The tests build a LocalAnalyticsService on a temporary folder, log events and call Flush before
 * they look at the result, because events pass through a queue and are not in the file when
 * LogEvent returns. Upload goes on after Flush, so those tests poll with Until for what the server
 * side has received. Collector plays the server inside the process, while the last test uses a
 * real HttpListener. The shared Log has its echo off, and its History shows how many lines a
 * problem cost.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.Analytics;
using Tangleleap.Platform.Tests.Storage;

namespace Tangleleap.Platform.Tests.Services;

public sealed class LocalAnalyticsServiceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// Clone copies the element out of its JsonDocument, so it stays usable although the document
    /// is not kept. Empty lines are skipped, and any other line that is not whole JSON throws and
    /// fails the test.
    /// </summary>
    private static List<JsonElement> Lines(string path) =>
        File.ReadAllLines(path).Where(l => l.Length > 0).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList();

    [Fact]
    public void Events_are_appended_as_json_lines_and_are_on_disk_once_flushed()
    {
        using var s = new LocalAnalyticsService(new AnalyticsOptions { Folder = _dir.Path }, _log);
        s.LogEvent("video_revive");
        s.LogEvent("claim_daily_login", "index", 3);
        // The quotes and the newline in this name have to be escaped in the file. A raw newline
        // would split the event over two lines, and Lines could parse neither.
        s.LogEvent("SHOW_CROSS_ICONTwo_\"Words\"\n");
        Assert.True(s.Flush(TimeSpan.FromSeconds(5)));

        var lines = Lines(s.LogPath);
        Assert.Equal(["video_revive", "claim_daily_login", "SHOW_CROSS_ICONTwo_\"Words\"\n"], lines.Select(l => l.GetProperty("name").GetString()));
        Assert.Equal(3, lines[1].GetProperty("params").GetProperty("index").GetInt32());
        // An event logged without a parameter has no "params" property at all, not a null or empty
        // one.
        Assert.False(lines[0].TryGetProperty("params", out _));
        Assert.True(DateTime.TryParse(lines[0].GetProperty("time").GetString(), out _));
    }

    [Fact]
    public void A_later_run_appends_and_a_line_cut_short_by_a_kill_does_not_swallow_the_next_event()
    {
        string path = Path.Combine(_dir.Path, LocalAnalyticsService.LogFileName);
        // One whole line, then a record that stops inside its name with no newline after it, as a
        // process killed in mid-write leaves it.
        File.WriteAllText(path, "{\"name\":\"first\",\"time\":\"2026-01-01T00:00:00.000Z\"}\n{\"name\":\"cut");
        using (var s = new LocalAnalyticsService(new AnalyticsOptions { Folder = _dir.Path }, _log))
        {
            s.LogEvent("second");
            Assert.True(s.Flush(TimeSpan.FromSeconds(5)));
        }
        var text = File.ReadAllLines(path);
        // The three lines are the whole one, the fragment and the new event. Appending straight
        // after the fragment would give two lines, with "second" lost inside text that is not
        // JSON.
        Assert.Equal(3, text.Length);
        Assert.Contains("\"second\"", text[2]);
    }

    [Fact]
    public void A_full_queue_drops_new_events_with_one_line_and_never_blocks()
    {
        // With a capacity of 0 all 50 events are dropped, so the count does not depend on how fast
        // the queue is emptied.
        using var s = new LocalAnalyticsService(new AnalyticsOptions { Folder = _dir.Path, QueueCapacity = 0 }, _log);
        for (int i = 0; i < 50; i++) s.LogEvent("e");
        Assert.Equal(50, s.DroppedCount);
        Assert.Single(_log.History, l => l.Message.Contains("queue"));
    }

    [Fact]
    public void An_unwritable_folder_costs_one_line_and_a_failed_flush()
    {
        // A regular file stands where the folder should be, so the log cannot be created inside it
        // whatever rights the test runs with.
        string blocker = _dir.File("blocker");
        File.WriteAllText(blocker, "not a folder");
        using var s = new LocalAnalyticsService(new AnalyticsOptions { Folder = blocker }, _log);
        s.LogEvent("a");
        s.LogEvent("b");
        Assert.False(s.Flush(TimeSpan.FromSeconds(5)));
        Assert.Single(_log.History);
    }

    /// <summary>
    /// Answers with the queued status codes in order, then with OK once the queue is empty. Only
    /// bodies answered with OK are kept, so Bodies holds what a server would have accepted and
    /// Calls counts the refused attempts too.
    /// </summary>
    private sealed class Collector : HttpMessageHandler
    {
        public readonly List<string> Bodies = new();
        public readonly Queue<HttpStatusCode> Answers = new();
        public int Calls;

        protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancel)
        {
            // Requests arrive on threads other than the test's own, hence the interlocked count
            // here and the lock around Bodies below.
            Interlocked.Increment(ref Calls);
            var code = Answers.TryDequeue(out var c) ? c : HttpStatusCode.OK;
            if (code == HttpStatusCode.OK)
            {
                string body = await request.Content!.ReadAsStringAsync(cancel);
                lock (Bodies) Bodies.Add(body);
            }
            return new HttpResponseMessage(code);
        }
    }

    private static async Task Until(Func<bool> done)
    {
        // Up to 500 waits of 10 ms, so about five seconds at least before giving up. The condition
        // is evaluated once more by the assertion, so it must stay true once it has become true.
        for (int i = 0; i < 500 && !done(); i++) await Task.Delay(10);
        Assert.True(done());
    }

    [Fact]
    public async Task The_collector_gets_every_event_in_batches_after_retries_and_a_restart_sends_only_what_is_left()
    {
        var collector = new Collector();
        // The first two posts are refused, which forces two retries, with waits starting at 10 ms
        // and capped at 40 ms.
        collector.Answers.Enqueue(HttpStatusCode.ServiceUnavailable);
        collector.Answers.Enqueue(HttpStatusCode.ServiceUnavailable);
        var options = new AnalyticsOptions
        {
            Folder = _dir.Path, Collector = new Uri("https://collector.example/events"), BatchSize = 4,
            RetryFirst = TimeSpan.FromMilliseconds(10), RetryMax = TimeSpan.FromMilliseconds(40),
        };
        // The handler outlives this client because the second run below sends to the same
        // collector.
        using (var http = new HttpClient(collector, disposeHandler: false))
        using (var s = new LocalAnalyticsService(options, _log, http))
        {
            for (int i = 0; i < 10; i++) s.LogEvent("e" + i);
            s.Flush(TimeSpan.FromSeconds(5));
            // Counts events and not bodies, since a batch may be sent before it is full and the
            // number of batches is not fixed.
            await Until(() => { lock (collector.Bodies) return collector.Bodies.Sum(b => b.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length) == 10; });
        }
        // Ten events in batches of at most four need three posts or more (4 + 4 + 2), and the two
        // refused ones make five.
        Assert.True(collector.Calls >= 5);
        Assert.All(collector.Bodies, b => Assert.True(b.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length <= 4));
        // Two refusals in a row cost a single "retrying" line.
        Assert.Single(_log.History, l => l.Message.Contains("retrying"));

        // Same folder and options as before, so this service finds the log of the first run and
        // has to go on from where its upload ended.
        using (var http = new HttpClient(collector, disposeHandler: false))
        using (var s = new LocalAnalyticsService(options, _log, http))
        {
            s.LogEvent("after restart");
            s.Flush(TimeSpan.FromSeconds(5));
            await Until(() => { lock (collector.Bodies) return collector.Bodies.Any(b => b.Contains("after restart")); });
        }
        var names = collector.Bodies.SelectMany(b => b.Split('\n', StringSplitOptions.RemoveEmptyEntries))
            .Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()).ToList();
        // The exact sequence proves order and no repeats: a second run that began at the start of
        // the log would deliver e0 to e9 twice.
        Assert.Equal(Enumerable.Range(0, 10).Select(i => "e" + i).Append("after restart"), names);
    }

    [Fact]
    public async Task A_real_http_collector_receives_the_events_as_newline_separated_json()
    {
        using var listener = new HttpListener();
        int port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/events/");
        listener.Start();
        // Takes a single request, so both events must come in one body. The answer is 204, which
        // shows that a success code other than 200 also counts as delivered.
        var received = Task.Run(async () =>
        {
            var ctx = await listener.GetContextAsync();
            using var reader = new StreamReader(ctx.Request.InputStream);
            string body = await reader.ReadToEndAsync();
            string? type = ctx.Request.ContentType;
            string method = ctx.Request.HttpMethod;
            ctx.Response.StatusCode = 204;
            ctx.Response.Close();
            return (method, type, body);
        });

        using var http = new HttpClient();
        using (var s = new LocalAnalyticsService(new AnalyticsOptions { Folder = _dir.Path, Collector = new Uri($"http://127.0.0.1:{port}/events/") }, _log, http))
        {
            s.LogEvent("video_revive");
            s.LogEvent("claim_daily_login", "index", 2);
            Assert.True(s.Flush(TimeSpan.FromSeconds(5)));
            var (method, type, body) = await received.WaitAsync(TimeSpan.FromSeconds(20));
            Assert.Equal("POST", method);
            Assert.Equal("application/x-ndjson", type);
            var lines = body.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal(["video_revive", "claim_daily_login"], lines.Select(l => JsonDocument.Parse(l).RootElement.GetProperty("name").GetString()));
            // The position is stored only after the answer has come, so the test waits for its
            // file while the service is still alive.
            await Until(() => File.Exists(s.PositionPath));
        }
        // The position file holds the byte length of the log as plain digits, which means that
        // everything written has also been sent.
        Assert.Equal(new FileInfo(Path.Combine(_dir.Path, LocalAnalyticsService.LogFileName)).Length.ToString(System.Globalization.CultureInfo.InvariantCulture),
            File.ReadAllText(Path.Combine(_dir.Path, LocalAnalyticsService.PositionFileName)));
    }

    private static int FreePort()
    {
        // Port 0 lets the system pick an unused port. The listener is closed on return, so that
        // the HttpListener can then bind the number.
        using var l = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        l.Start();
        return ((IPEndPoint)l.LocalEndpoint).Port;
    }
}
