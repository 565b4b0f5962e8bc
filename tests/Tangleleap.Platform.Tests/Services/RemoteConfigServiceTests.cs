/*
 * Checks how remote parameters are fetched, activated, kept and read. FetchAsync takes a JSON
 * object from a file or an HTTP address, but its values can be read only after ActivateAsync,
 * which also keeps them in the state folder for the next start. Make uses the same state folder
 * throughout a test, so calling it twice acts as a restart. A failed fetch does not throw: it
 * shows in LastFetchStatus, LastFailure and one log line, and the active values stay. The last
 * tests cover RemoteValue, which turns the text of a parameter into numbers.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;
using Tangleleap.Platform.Diagnostics;
using Tangleleap.Platform.Services.RemoteConfig;
using Tangleleap.Platform.Tests.Storage;

namespace Tangleleap.Platform.Tests.Services;

public sealed class RemoteConfigServiceTests : IDisposable
{
    private readonly TempFolder _dir = new();
    private readonly Log _log = new() { Echo = false };

    public void Dispose() => _dir.Dispose();

    /// <summary>
    /// The cap of 1024 bytes and the timeout of five seconds are small so that the failure tests
    /// end quickly; tests about either pass their own value.
    /// </summary>
    private RemoteConfigService Make(string source, TimeSpan? timeout = null, long maxBytes = 1024, HttpClient? http = null) =>
        new(new RemoteConfigOptions { Source = source, Timeout = timeout ?? TimeSpan.FromSeconds(5), MaxBytes = maxBytes },
            _dir.File("state"), _log, http);

    /// <summary>
    /// The path is the same at every call, so a second call within a test replaces the first
    /// content.
    /// </summary>
    private string Source(string json)
    {
        string path = _dir.File("config.json");
        File.WriteAllText(path, json);
        return path;
    }

    /// <summary>
    /// An expiry of zero makes the call fetch even if another fetch has just ended. The limit of
    /// ten seconds lies above the default timeout of the service, so it is reached only if that
    /// timeout fails.
    /// </summary>
    private static Task Fetch(RemoteConfigService s) => s.FetchAsync(TimeSpan.Zero).WaitAsync(TimeSpan.FromSeconds(10));

    [Fact]
    public async Task A_fetched_set_is_read_only_after_activation_and_is_kept_for_the_next_start()
    {
        string source = Source("""{"max_revive": 3, "time_noti": "24:48", "ShowCross": true, "AppPromotion": [{"id": "a"}]}""");
        var s = Make(source);
        await Fetch(s);

        Assert.Equal(RemoteFetchStatus.Success, s.LastFetchStatus);
        // A successful fetch alone changes nothing that can be read; the values are still waiting
        // for activation.
        Assert.False(s.TryGetValue("max_revive", out _));
        Assert.True(await s.ActivateAsync());
        Assert.True(s.TryGetValue("max_revive", out var revive) && revive.TryGetLong(out long r) && r == 3);
        // A JSON true reads as the whole number 1.
        Assert.True(s.TryGetValue("ShowCross", out var cross) && cross.TryGetLong(out long c) && c == 1);
        Assert.True(s.TryGetValue("AppPromotion", out var promo));
        // Nested JSON is kept as its source text, including the space after the colon, and not
        // written anew.
        Assert.Equal("""[{"id": "a"}]""", promo.Text);

        // With the source gone, the values of the next service can come only from the state
        // folder.
        File.Delete(source);
        var next = Make(source);
        Assert.True(next.TryGetValue("time_noti", out var noti));
        Assert.Equal("24:48", noti.Text);
        Assert.False(await next.ActivateAsync()); // nothing fetched yet in this run
    }

    /// <summary>
    /// A cut-off object and an empty file count as not JSON. The list is valid JSON and is refused
    /// for its shape, with a different reason.
    /// </summary>
    [Theory]
    [InlineData("not json at all", "not JSON")]
    [InlineData("[1, 2, 3]", "must be a JSON object")]
    [InlineData("{\"a\": ", "not JSON")]
    [InlineData("", "not JSON")]
    public async Task Garbage_fails_the_fetch_with_one_line_and_the_earlier_values_stay(string content, string reason)
    {
        string source = Source("""{"max_revive": 4}""");
        var s = Make(source);
        await Fetch(s);
        await s.ActivateAsync();

        File.WriteAllText(source, content);
        // Cleared so that the single line counted below belongs to the failed fetch.
        _log.Clear();
        await Fetch(s);

        Assert.Equal(RemoteFetchStatus.Failure, s.LastFetchStatus);
        Assert.Contains(reason, s.LastFailure);
        Assert.Single(_log.History);
        // The failed fetch left nothing to activate, so this returns false and the earlier value 4
        // remains.
        Assert.False(await s.ActivateAsync());
        Assert.True(s.TryGetValue("max_revive", out var v) && v.Text == "4");
    }

    [Fact]
    public async Task A_source_larger_than_the_cap_is_refused()
    {
        // The document is well formed and 5,011 bytes long, so its size is the only ground for
        // refusing it.
        var s = Make(Source("{\"big\": \"" + new string('x', 5000) + "\"}"), maxBytes: 1024);
        await Fetch(s);
        Assert.Equal(RemoteFetchStatus.Failure, s.LastFetchStatus);
        Assert.Contains("1024 bytes", s.LastFailure);
    }

    /// <summary>
    /// Bad addresses are reported when fetching: neither the constructor nor the awaited fetch
    /// throws.
    /// </summary>
    [Theory]
    [InlineData("ftp://example.com/config.json", "scheme 'ftp'")]
    [InlineData("relative/config.json", "not an absolute")]
    [InlineData("", "no address")]
    public async Task A_source_that_cannot_be_fetched_from_fails_cleanly(string source, string reason)
    {
        var s = Make(source);
        await Fetch(s);
        Assert.Equal(RemoteFetchStatus.Failure, s.LastFetchStatus);
        Assert.Contains(reason, s.LastFailure);
    }

    [Fact]
    public async Task A_missing_file_fails_the_fetch()
    {
        var s = Make(_dir.File("nowhere.json"));
        await Fetch(s);
        Assert.Equal(RemoteFetchStatus.Failure, s.LastFetchStatus);
        Assert.Contains("no such file", s.LastFailure);
    }

    [Fact]
    public async Task A_server_that_never_answers_fails_the_fetch_at_the_timeout_without_holding_up_the_caller()
    {
        // The connection succeeds, so the fetch cannot fail early with a refused connection and
        // has to run into its own timeout.
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var accepted = listener.AcceptTcpClientAsync(); // accepts, then says nothing
        int port = ((IPEndPoint)listener.LocalEndpoint).Port;
        using var http = new HttpClient();
        var s = Make($"http://127.0.0.1:{port}/config.json", timeout: TimeSpan.FromMilliseconds(300), http: http);

        var fetch = s.FetchAsync(TimeSpan.Zero);
        // The task must come back unfinished, well before the 300 ms are over; a fetch that
        // blocked its caller would already be complete here.
        Assert.False(fetch.IsCompleted);
        // The delay bounds the test: if the timeout did not work, the delay would win and the
        // assertion would fail instead of hanging.
        Assert.True(await Task.WhenAny(fetch, Task.Delay(TimeSpan.FromSeconds(10))) == fetch);

        Assert.Equal(RemoteFetchStatus.Failure, s.LastFetchStatus);
        Assert.Contains("no answer within", s.LastFailure);
        (await accepted).Dispose();
    }

    [Fact]
    public void A_damaged_kept_set_is_set_aside_with_one_line()
    {
        // The broken set is written before the service is made, as a restart would find it.
        Directory.CreateDirectory(_dir.File("state"));
        File.WriteAllText(Path.Combine(_dir.File("state"), RemoteConfigService.ActiveFileName), "{broken");
        var s = Make(Source("{}"));
        Assert.Empty(s.ActiveKeys);
        Assert.Single(_log.History);
    }

    /// <summary>Bytes that are not UTF-8 in a name or a text: inputs the fuzzing found (kept in Fuzzed/) and small ones like them.</summary>
    public static IEnumerable<object[]> NotUtf8 =>
    [
        [Encoding.UTF8.GetBytes("{\"ab\": 1}").Select(b => b == (byte)'b' ? (byte)0xC8 : b).ToArray()],
        [Encoding.UTF8.GetBytes("{\"a\": \"xyz\"}").Select(b => b == (byte)'y' ? (byte)0xFF : b).ToArray()],
        [File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Services", "Fuzzed", "remote-22-183.json"))],
        [File.ReadAllBytes(Path.Combine(AppContext.BaseDirectory, "Services", "Fuzzed", "remote-22-195.json"))],
    ];

    /// <summary>
    /// In the first case 0xC8 opens a two-byte sequence that the quote after it cannot continue. In
    /// the second, 0xFF is a byte that never occurs in UTF-8.
    /// </summary>
    [Theory]
    [MemberData(nameof(NotUtf8))]
    public void Parameters_that_are_not_utf8_are_refused_as_a_format_error(byte[] json)
    {
        // Parse must raise this one exception type, whatever the JSON reader itself would throw
        // for such bytes.
        var e = Assert.Throws<FormatException>(() => RemoteConfigService.Parse(json));
        Assert.Contains("not valid UTF-8", e.Message);

        // The kept set of an earlier start in that state: the service starts without it, with one line.
        Directory.CreateDirectory(_dir.File("state"));
        File.WriteAllBytes(Path.Combine(_dir.File("state"), RemoteConfigService.ActiveFileName), json);
        var s = Make(Source("{}"));
        Assert.Empty(s.ActiveKeys);
        Assert.Single(_log.History);
    }

    [Fact]
    public async Task A_fetch_inside_the_cache_expiry_is_not_repeated()
    {
        // The service reads this variable through the lambda, so assigning to it moves the
        // service's clock.
        var now = new DateTime(2026, 1, 1, 0, 0, 0, DateTimeKind.Utc);
        string source = Source("""{"a": 1}""");
        var s = new RemoteConfigService(new RemoteConfigOptions { Source = source }, null, _log, utcNow: () => now);
        await Fetch(s);
        var first = s.LastFetchTime;
        now = now.AddSeconds(0.5);
        // Half a second after the fetch lies inside the expiry of one second, so the task is
        // already complete and the fetch time stays the same.
        Assert.True(s.FetchAsync(TimeSpan.FromSeconds(1)).IsCompleted);
        Assert.Equal(first, s.LastFetchTime);
        // Now 1.5 seconds after the first fetch and past the expiry, so the next call fetches
        // again and records the new time.
        now = now.AddSeconds(1);
        await s.FetchAsync(TimeSpan.FromSeconds(1));
        Assert.Equal(now, s.LastFetchTime);
    }

    /// <summary>
    /// What counts is the value and not the spelling: "5.0" and "1e2" are whole numbers, "5.5" is
    /// not. Twenty nines exceed the range of a long. A refused text leaves 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData("5", true, 5L)]
    [InlineData(" -7 ", true, -7L)]
    [InlineData("5.0", true, 5L)]
    [InlineData("1e2", true, 100L)]
    [InlineData("true", true, 1L)]
    [InlineData("5.5", false, 0L)]
    [InlineData("five", false, 0L)]
    [InlineData("", false, 0L)]
    [InlineData("99999999999999999999", false, 0L)]
    public void Whole_number_reads_take_only_what_is_a_whole_number(string text, bool ok, long expected)
    {
        Assert.Equal(ok, new RemoteValue(text).TryGetLong(out long v));
        Assert.Equal(expected, v);
    }

    /// <summary>
    /// "1e400" is beyond the range of a double and would become infinity, so it is refused like
    /// NaN, and the out value is 0.
    /// </summary>
    [Theory]
    [InlineData("0.75", true, 0.75)]
    [InlineData("60", true, 60.0)]
    [InlineData("NaN", false, 0.0)]
    [InlineData("1e400", false, 0.0)]
    [InlineData("sixty", false, 0.0)]
    public void Number_reads_take_only_finite_numbers(string text, bool ok, double expected)
    {
        Assert.Equal(ok, new RemoteValue(text).TryGetDouble(out double v));
        Assert.Equal(expected, v);
    }
}
