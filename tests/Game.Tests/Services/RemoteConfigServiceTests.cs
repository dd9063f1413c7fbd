/*
 * Drives RemoteConfigService against a loopback server that can answer well, badly, late or not at
 * all, and checks the status, the log and the values read back. A value passes through three
 * stages: a fetch brings it in, an activation makes it readable and stores it in the folder, and a
 * later service over the same folder reads it again. GetString answers from the activated values,
 * then from the defaults, then with an empty string. Tests therefore build a second service to
 * stand for the next launch, and wait for a fetch with Await before looking at its result.
 */
using System.Diagnostics;
using LittleFixes.Game.Tests.App;
using LittleFixes.Game.Tests.TestSupport;

namespace LittleFixes.Game.Tests.Services;

/// <summary>
/// The desktop remote-configuration service over a loopback server: which replies it takes, what its last
/// fetch status says, that a refused reply changes nothing held, and that activated values outlive the run.
/// </summary>
public sealed class RemoteConfigServiceTests : IDisposable
{
    /// <summary>
    /// Seconds. The expected log line of the Hang row spells out 1.5 s, so the two must change
    /// together.
    /// </summary>
    private const double TimeOut = 1.5;

    /// <summary>
    /// Shared by all services a test builds, which is how one of them finds what another has
    /// stored.
    /// </summary>
    private readonly TempFolder _folder = new();
    private readonly RecordingLog _log = new();
    private readonly HttpService _http = new() { Timeout = TimeSpan.FromSeconds(TimeOut) };

    public void Dispose()
    {
        _http.Dispose();
        _folder.Dispose();
    }

    /// <summary>
    /// The address is handed over as a function. An empty one means that no address is set, which
    /// the tests also use to read stored values without a server.
    /// </summary>
    private RemoteConfigService Service(string address) =>
        new(_folder.Path, _http, () => address, new SystemWallClock(), _log);

    /// <summary>
    /// Polls until the task ends, however it ends; a caller that cares about a fault must check
    /// IsFaulted itself. After 11.5 seconds (the 1.5 of the client plus 10) the test fails instead
    /// of hanging.
    /// </summary>
    private static void Await(ServiceTask task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(TimeOut + 10), "the fetch never ended");
            Thread.Sleep(5);
        }
    }

    /// <summary>
    /// Builds a valid JSON object of exactly the given size. The head is 35 characters and the tail
    /// 2, all ASCII and so one byte each; for 65536 bytes that leaves 65499 times x. A size below
    /// 37 would make the count negative and throw.
    /// </summary>
    private static string Padded(int bytes)
    {
        const string head = "{\"time_delay_show_ads\":\"30\",\"pad\":\"";
        return head + new string('x', bytes - head.Length - 2) + "\"}";
    }

    /// <summary>
    /// A null body leaves the answer to the server mode. The two padded rows sit on either side of
    /// the limit: a reply of exactly MaxReplyBytes is taken, one byte more is refused. HTTP 429 is
    /// the one row whose reason is Throttled and not Error.
    /// </summary>
    public static TheoryData<ServerMode, string?, LastFetchStatus, FetchFailureReason, string> Replies => new()
    {
        // server, reply body, status, reason, the one log line (empty: none)
        { ServerMode.Good, """{"time_delay_show_ads":"30","on_app_open":"1"}""", LastFetchStatus.Success, FetchFailureReason.None, "" },
        { ServerMode.Good, Padded(RemoteConfigService.MaxReplyBytes), LastFetchStatus.Success, FetchFailureReason.None, "" },
        { ServerMode.Good, Padded(RemoteConfigService.MaxReplyBytes + 1), LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration not fetched: the reply is larger than the 65536-byte limit; the values held stay" },
        { ServerMode.Good, """["time_delay_show_ads","30"]""", LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration reply refused: it holds a list, not an object of key to text; the values held stay" },
        { ServerMode.Good, """{"time_delay_show_ads":30}""", LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration reply refused: key \"time_delay_show_ads\" holds a number, not text; the values held stay" },
        { ServerMode.Good, """{"on_app_open":false}""", LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration reply refused: key \"on_app_open\" holds true or false, not text; the values held stay" },
        { ServerMode.NotJson, null, LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration reply refused: it is not valid JSON (line 1, column 1: a malformed number); the values held stay" },
        { ServerMode.Hang, null, LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration not fetched: no complete reply within 1.5 s; the values held stay" },
        { ServerMode.OversizedStreamed, null, LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration not fetched: the reply is larger than the 65536-byte limit; the values held stay" },
        { ServerMode.Status500, null, LastFetchStatus.Failure, FetchFailureReason.Error,
            "remote configuration not fetched: HTTP 500 Internal Server Error; the values held stay" },
        { ServerMode.Status429, null, LastFetchStatus.Failure, FetchFailureReason.Throttled,
            "remote configuration not fetched: the server asks to be asked later (HTTP 429); the values held stay" },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void A_reply_is_taken_whole_or_refused_with_one_line_and_the_values_held_stay(
        ServerMode mode, string? body, LastFetchStatus status, FetchFailureReason reason, string logged)
    {
        // Must be written before the service is built, as it stands for the last run's values. The
        // three sources hold different numbers, so the value read tells where it came from: 30
        // from the reply, 40 from this stored text, 25 from the defaults.
        File.WriteAllText(Path.Combine(_folder.Path, RemoteConfigService.FileName), """{"time_delay_show_ads":"40"}""");
        using var server = new CatalogueServer(mode, body);
        // The query carries a marker text, so that the check below can prove that no log line
        // repeats the address with its key.
        var service = Service(server.Url("/remote?key=SECRET-77"));
        service.SetDefaultsAsync(new Dictionary<string, string> { ["time_delay_show_ads"] = "25", ["on_app_open"] = "0" });

        var fetch = service.FetchAsync(TimeSpan.Zero);
        // Pending until the reply is read; a loopback reply may already be in when the call looks once before returning.
        var first = service.Info.LastFetchStatus;
        Assert.True(first == LastFetchStatus.Pending || fetch.IsCompleted, $"the fetch reports {first} before it is done");
        Await(fetch);
        Assert.Equal(status, service.Info.LastFetchStatus);
        Assert.Equal(reason, service.Info.LastFetchFailureReason);
        // The task and the status must agree: any status but Success goes with a faulted task.
        Assert.Equal(status != LastFetchStatus.Success, fetch.IsFaulted);
        // With an empty expectation there must be no error at all, otherwise exactly one with this
        // text. On a mismatch the errors logged are shown.
        Assert.True((logged == "" ? 0 : 1) == _log.Errors.Count && (logged == "" || logged == _log.Errors[0]), string.Join("\n", _log.Errors));
        Assert.DoesNotContain(_log.Errors.Concat(_log.Infos), l => l.Contains("SECRET-77", StringComparison.Ordinal));

        // Fetched values wait for an activation; a refused reply leaves what was held.
        Assert.Equal("40", service.GetString("time_delay_show_ads"));
        // The error count was checked before this call, so a further failed request made here
        // would not disturb it.
        Await(service.FetchAndActivateAsync());
        Assert.Equal(status == LastFetchStatus.Success ? "30" : "40", service.GetString("time_delay_show_ads"));
        // Only the first row's reply names on_app_open; the padded replies do not, so there the
        // default "0" shows through. The status is tested first, which keeps the null bodies of
        // refused rows from being read.
        Assert.Equal(status == LastFetchStatus.Success && body!.Contains("on_app_open") ? "1" : "0", service.GetString("on_app_open"));
    }

    [Fact]
    public void Activated_values_are_held_by_the_next_launch_offline_and_a_failed_fetch_keeps_them()
    {
        // The block ends the server before the second half, so the values read there can only come
        // from the folder.
        using (var server = new CatalogueServer(ServerMode.Good, """{"time_delay_show_ads":"12.5","extra":"x"}"""))
        {
            var first = Service(server.Url("/remote"));
            Await(first.FetchAsync(TimeSpan.Zero));
            var activation = first.FetchAndActivateAsync();
            Assert.True(activation.IsCompleted); // values fetched a moment ago are taken, not asked for again
            Assert.Equal(1, server.Requests);
            // The temporary neighbour of the stored values must be gone once the activation is
            // done.
            Assert.False(File.Exists(first.HeldFile + ".tmp"));
        }

        // The next launch: the server is gone.
        var next = Service("http://127.0.0.1:1/remote");
        // One key is both stored and a default, one is only stored and one only a default. The
        // reads below show the stored 12.5 winning over 25, and an unknown key giving an empty
        // string.
        next.SetDefaultsAsync(new Dictionary<string, string> { ["time_delay_show_ads"] = "25", ["on_hint_button"] = "1" });
        Assert.Equal("12.5", next.GetString("time_delay_show_ads"));
        Assert.Equal("x", next.GetString("extra"));
        Assert.Equal("1", next.GetString("on_hint_button"));
        Assert.Equal("", next.GetString("unknown"));
        var fetch = next.FetchAsync(TimeSpan.Zero);
        Await(fetch);
        Assert.True(fetch.IsFaulted);
        Await(next.FetchAndActivateAsync());
        // A new service reads the folder again, which shows that the failed fetch and activation
        // did not overwrite what was stored.
        Assert.Equal("12.5", Service("").GetString("time_delay_show_ads"));
    }

    [Fact]
    public void A_held_file_that_cannot_be_read_is_kept_aside_once_and_the_defaults_apply()
    {
        string held = Path.Combine(_folder.Path, RemoteConfigService.FileName);
        // The braces, quotes and colon are in place, but the bytes 0xFF and 0xFE cannot occur in
        // UTF-8, so the text is refused as a whole and its value is not used.
        File.WriteAllBytes(held, [(byte)'{', (byte)'"', 0xFF, 0xFE, (byte)'"', (byte)':', (byte)'"', (byte)'1', (byte)'"', (byte)'}']);
        var service = Service("");
        service.SetDefaultsAsync(new Dictionary<string, string> { ["on_app_open"] = "0" });

        Assert.Equal("0", service.GetString("on_app_open"));
        Assert.True(File.Exists(held + ".bad"));
        // Matches both the start and the end of the line, leaving the reason in the middle open.
        Assert.Single(_log.Errors, l => l.StartsWith(held + " is not valid JSON", StringComparison.Ordinal) && l.EndsWith("starting with no remote values held", StringComparison.Ordinal));
    }

    [Fact]
    public void No_address_fails_the_fetch_as_a_network_error_without_an_error_line()
    {
        var service = Service("");
        var fetch = service.FetchAsync(TimeSpan.Zero);
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus); // said at once, before anyone waits
        Await(fetch);
        Assert.True(fetch.IsFaulted);
        Assert.Equal(new FetchInfo(LastFetchStatus.Failure, FetchFailureReason.Error), service.Info);
        // A missing address fails the fetch, yet it is logged as information, unlike the failures
        // of a server that was asked.
        Assert.Empty(_log.Errors);
        Assert.Single(_log.Infos, l => l.StartsWith("remote configuration: no address set", StringComparison.Ordinal));
    }

    // held file, reply, the values after an activation as "key=value" for a, b and c ("" where none is held)
    [Theory]
    [InlineData("""{"a":"1","b":"2"}""", """{"a":"3","b":"2"}""", "a=3 b=2 c=")]
    [InlineData("""{"a":"1","b":"2"}""", """{"a":"1","c":"5"}""", "a=1 b= c=5")]
    [InlineData("""{"a":"1","b":"2"}""", """{"a":"1"}""", "a=1 b= c=")]
    [InlineData("""{"a":"1"}""", """{"a":"1","b":"2"}""", "a=1 b=2 c=")]
    [InlineData("""{"a":"1","b":"2"}""", """{"a":"1","b":"2"}""", "a=1 b=2 c=")]
    public void An_activation_holds_exactly_the_values_the_server_sent_last(string held, string reply, string expected)
    {
        // No defaults are set in this test, so a key that is not held reads as empty. In the
        // second row b is stored but missing from the reply, and it must disappear: an activation
        // replaces the whole set and does not merge.
        File.WriteAllText(Path.Combine(_folder.Path, RemoteConfigService.FileName), held);
        using var server = new CatalogueServer(ServerMode.Good, reply);
        var service = Service(server.Url("/remote"));
        Await(service.FetchAndActivateAsync());

        string Values(RemoteConfigService s) => string.Join(" ", new[] { "a", "b", "c" }.Select(k => k + "=" + s.GetString(k)));
        Assert.Equal(expected, Values(service));
        // The second reading goes through a new service without an address, so it checks what was
        // stored and not just what is in memory.
        Assert.Equal(expected, Values(Service("")));
    }

    [Fact]
    public void Defaults_set_again_replace_the_ones_before()
    {
        var service = Service("");
        service.SetDefaultsAsync(new Dictionary<string, string> { ["a"] = "1", ["b"] = "2" });
        // The second set does not name a, so a must read as empty and not keep its 1.
        service.SetDefaultsAsync(new Dictionary<string, string> { ["b"] = "3" });

        Assert.Equal(("", "3"), (service.GetString("a"), service.GetString("b")));
    }

    /// <summary>
    /// The boundary is exact to one tick of 100 nanoseconds: one tick short of twelve hours the
    /// values are used again, and at twelve hours sharp the server is asked a second time.
    /// </summary>
    [Theory]
    [InlineData(-1, 1)]
    [InlineData(0, 2)]
    [InlineData(1, 2)]
    public void Fetched_values_are_used_again_until_they_are_as_old_as_the_cache_allows(long ticksPastExpiry, int requests)
    {
        using var server = new CatalogueServer(ServerMode.Good, """{"a":"1"}""");
        var clock = new VirtualWallClock(new DateTime(2025, 1, 1, 0, 0, 0, DateTimeKind.Utc));
        // Built here and not by the Service helper, because the age of the values has to follow
        // the virtual clock.
        var service = new RemoteConfigService(_folder.Path, _http, () => server.Url("/remote"), clock, _log);
        Await(service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(1, server.Requests);

        var start = clock.UtcNow;
        clock.Advance((TimeSpan.FromHours(12) + TimeSpan.FromTicks(ticksPastExpiry)).TotalSeconds);
        // Advance takes seconds as a double. This proves that the conversion lost no tick;
        // otherwise the rows at -1 and 1 might test the same age as 0.
        Assert.Equal(TimeSpan.FromHours(12).Ticks + ticksPastExpiry, (clock.UtcNow - start).Ticks);
        var fetch = service.FetchAsync(TimeSpan.FromHours(12));
        Await(fetch);

        Assert.Equal(requests, server.Requests);
        Assert.False(fetch.IsFaulted);
        Assert.Equal(new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None), service.Info);
    }

    [Fact]
    public void Values_fetched_a_moment_ago_are_a_success_even_after_a_fetch_that_failed()
    {
        using var server = new CatalogueServer(ServerMode.Good, """{"a":"1"}""");
        var service = Service(server.Url("/remote"));
        Await(service.FetchAsync(TimeSpan.Zero));
        server.Mode = ServerMode.Status500;
        // A cache time of zero forces a request although values are at hand, so the failure really
        // comes from the server.
        Await(service.FetchAsync(TimeSpan.Zero));
        Assert.Equal(LastFetchStatus.Failure, service.Info.LastFetchStatus);

        var cached = service.FetchAsync(RemoteConfigService.DefaultCacheExpiration);

        Assert.True(cached.IsCompleted && !cached.IsFaulted);
        Assert.Equal(new FetchInfo(LastFetchStatus.Success, FetchFailureReason.None), service.Info);
        // The good fetch and the failed one make two requests; the cached answer adds none.
        Assert.Equal(2, server.Requests);
    }

    [Fact]
    public void A_fetch_asked_for_while_one_is_on_its_way_is_the_same_fetch()
    {
        // The late answer keeps the first fetch open while the second is asked for. Callers then
        // share one task, and so its outcome, with a single request.
        using var server = new CatalogueServer(ServerMode.LateGood, """{"a":"1"}""");
        var service = Service(server.Url("/remote"));
        var first = service.FetchAsync(TimeSpan.Zero);
        var second = service.FetchAsync(TimeSpan.Zero);
        Assert.Same(first, second);
        Await(second);

        Assert.Equal(1, server.Requests);
        Assert.Equal(LastFetchStatus.Success, service.Info.LastFetchStatus);
    }
}
